using System.Diagnostics;

namespace Ridgeline.App.Tests;

/// <summary>
/// An Xvfb server of the test's own on a display number no other server holds, so windowed
/// tests beside other Xvfb runs do not clash; stopped when disposed.
/// </summary>
sealed class TestDisplay : IDisposable
{
    public readonly int number;
    readonly Process _server;

    TestDisplay(int number, Process server) { this.number = number; _server = server; }

    public static TestDisplay Start(int from)
    {
        int n = Free(from);
        var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{n} -screen 0 1280x720x24 -nolisten tcp")
        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        var display = new TestDisplay(n, server);
        var socket = $"/tmp/.X11-unix/X{n}";
        for (int i = 0; i < 100 && !File.Exists(socket); i++) Thread.Sleep(50);
        if (!File.Exists(socket)) { display.Dispose(); throw new Xunit.Sdk.XunitException("Xvfb did not start"); }
        return display;
    }

    static int Free(int start)
    {
        for (int n = start; n < start + 200; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        return start;
    }

    public void Dispose()
    {
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
