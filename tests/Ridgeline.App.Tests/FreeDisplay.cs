namespace Ridgeline.App.Tests;

/// <summary>An X display number no other server holds, so tests beside other Xvfb runs do not clash.</summary>
static class FreeDisplay
{
    public static int From(int start)
    {
        for (int n = start; n < start + 200; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        return start;
    }
}
