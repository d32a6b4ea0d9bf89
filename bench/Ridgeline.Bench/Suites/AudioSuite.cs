using System.Diagnostics;
using System.Globalization;

namespace Ridgeline.Bench;

/// <summary>
/// The game's sound as a listener gets it: .ci/audio plays a level-1 fight, the mute switch and
/// the sliders through a PulseAudio null sink (its own server when none answers), records the
/// sink and measures it with sox. Figures: the fight's RMS, the loudest sample, the slider step
/// (the one of music and effects farthest from the -6 dB that 100 % to 50 % should give), and
/// the stereo pan (left minus right channel for a sound 60° to the listener's left).
/// </summary>
public sealed class AudioSuite : IBenchSuite
{
    public string Name => "audio";

    public void Run(BenchOutput output)
    {
        var root = StartupSuite.FindRoot();
        if (root is null) { Console.Error.WriteLine("audio: Ridgeline.sln not found"); return; }
        if (Exec(root, "dotnet", "build -c Release -v q -nologo src/Ridgeline", out var built) != 0) { Console.Error.WriteLine("audio: build failed\n" + built); return; }
        int code = Exec(root, "bash", ".ci/audio", out var text);
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 3 && parts[0].StartsWith("audio.", StringComparison.Ordinal)
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                output.Figure(parts[0], v, parts[2]);
            else if (line.StartsWith("audio: ", StringComparison.Ordinal)) Console.WriteLine("# " + line.Trim());
        }
        if (code != 0) Console.Error.WriteLine("audio: a check failed (see the lines above)");
    }

    static int Exec(string dir, string file, string args, out string text)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        text += err.Result;
        return p.ExitCode;
    }
}
