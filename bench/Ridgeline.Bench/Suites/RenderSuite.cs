using System.Diagnostics;
using System.Globalization;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// The real game in its window on level 30 at a scripted peak (convoy out and alerted, a wave
/// and a soldier group, the bot firing and unable to die), V-sync and frame cap off. Runs in a
/// child process on the display it is given, or on an Xvfb of its own when there is none.
/// Figures: CPU time of whole frames (update, drawing, submission and presenting), draw calls,
/// vertices and managed bytes per frame, and our scene drawing against a bare replay of the
/// draw list it recorded, and the floor (empty frames, the same triangles in one draw) in the same
/// stretch; once for each graphics preset.
/// </summary>
public sealed class RenderSuite : IBenchSuite
{
    public const string ChildFlag = "--render-child";
    public string Name => "render";

    public void Run(BenchOutput output)
    {
        Process? xvfb = null;
        try
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                (xvfb, display) = StartupSuite.StartXvfb();
                if (xvfb is null) { Console.Error.WriteLine("render: no display and no Xvfb; nothing measured"); return; }
            }
            // "high" under the figures' plain names, the other presets under render.<preset>.
            foreach (var preset in new[] { "high", "medium", "low" })
            {
                var (code, text) = RunChild(display, ChildFlag, new[] { "--preset", preset }, 1_800_000);
                if (code != 0) { Console.Error.WriteLine($"render: the game run on \"{preset}\" failed ({code}):\n{text}"); continue; }
                foreach (var line in text.Split('\n'))
                {
                    if (!line.StartsWith("= ", StringComparison.Ordinal)) continue;
                    var parts = line[2..].Trim().Split(' ');
                    var name = preset == "high" ? parts[0] : "render." + preset + parts[0]["render".Length..];
                    if (parts.Length >= 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                        output.Figure(name, v, parts.Length > 2 ? parts[2] : "");
                }
            }
        }
        finally
        {
            if (xvfb is not null) { try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { } xvfb.Dispose(); }
        }
    }

    /// <summary>Runs this bench's executable again as a child (the windowed game, a soak), on the display given.</summary>
    internal static (int, string) RunChild(string? display, string flag, string[] extra, int timeoutMs)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // under "dotnet run" the process is the apphost; under "dotnet x.dll" it is dotnet itself
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(RenderSuite).Assembly.Location);
        psi.ArgumentList.Add(flag);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var o = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { try { p.Kill(true); } catch (InvalidOperationException) { } return (-1, o + err.Result); }
        return (p.ExitCode, o + err.Result);
    }
}
