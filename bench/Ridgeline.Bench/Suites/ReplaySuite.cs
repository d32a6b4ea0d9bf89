using System.Diagnostics;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// Same seed, same frames, same game. RIDGELINE_REPLAY_TRAIL=1:28,1:30 plays those levels with
/// the bot twice in this process and twice more in two fresh processes, headless at 30 frames
/// per second, and prints where the world digests (every 5 s of game time) first part.
/// </summary>
public sealed class ReplaySuite : IBenchSuite
{
    public string Name => "replay";
    public const string TrailChild = "--replay-trail-child";
    const string TrailVariable = "RIDGELINE_REPLAY_TRAIL";
    static readonly bool _perFrame = Environment.GetEnvironmentVariable("RIDGELINE_REPLAY_FRAMES") == "1";

    public void Run(BenchOutput output)
    {
        var trail = Environment.GetEnvironmentVariable(TrailVariable);
        if (trail is not null) { Trails(trail, output); return; }
    }

    // ---- the world digest along a run ----

    /// <summary>The bot on one level from a fresh save: the digest every 5 s of game time, then the end.</summary>
    public static List<string> Trail(int mission, int level, float frameTime, float maxSeconds = LevelsSuite.MaxSeconds)
    {
        var lines = new List<string>();
        using var host = new TestHost(GameSetup.Install, seed: LevelsSuite.SeedOf(mission, level), frameTime: frameTime);
        var rt = host.Runtime;
        PlayerBot.EnableFor(rt);
        GameController.Instance.SelectedMission = mission;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        double nextMark = 5;
        int frames = (int)(maxSeconds / frameTime);
        for (int f = 0; f < frames && !RunDigest.LevelEnded(rt); f++)
        {
            host.Step();
            if (_perFrame) Console.Error.WriteLine(FormattableString.Invariant($"F {rt.Time.frameCount} {RunDigest.Of(rt):X16}"));
            if (rt.Time.time >= nextMark)
            {
                lines.Add(FormattableString.Invariant($"{nextMark:0} s: {RunDigest.Summarise(rt)}"));
                if (Environment.GetEnvironmentVariable("RIDGELINE_REPLAY_DESCRIBE") == FormattableString.Invariant($"{nextMark:0}"))
                    Console.Error.WriteLine(RunDigest.Describe(rt));
                nextMark += 5;
            }
        }
        lines.Add("end: " + RunDigest.Summarise(rt));
        return lines;
    }

    static void Trails(string only, BenchOutput output)
    {
        foreach (var item in only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var mk = item.Split(':');
            int m = int.Parse(mk[0], CultureInfo.InvariantCulture), l = int.Parse(mk[1], CultureInfo.InvariantCulture);
            var a = Trail(m, l, 1f / 30f);
            var b = Trail(m, l, 1f / 30f);
            var c = ChildTrail(m, l);
            var d = ChildTrail(m, l);
            Console.WriteLine($"m{m} l{l}: first run  {a[^1]}");
            Report("same process", a, b);
            Report("new process", a, c);
            Report("two new processes", c, d);
        }
    }

    static void Report(string what, List<string> a, List<string> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
        {
            if (a[i] == b[i]) continue;
            Console.WriteLine($"  {what}: parted at\n    {a[i]}\n    {b[i]}\n  and ended\n    {a[^1]}\n    {b[^1]}");
            return;
        }
        Console.WriteLine(a.Count == b.Count ? $"  {what}: identical ({a.Count} marks)" : $"  {what}: one run is longer ({a.Count} / {b.Count} marks)");
    }

    static List<string> ChildTrail(int mission, int level)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(ReplaySuite).Assembly.Location);
        psi.ArgumentList.Add(TrailChild);
        psi.ArgumentList.Add(mission.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null) if (line.Length > 0) lines.Add(line);
        p.WaitForExit();
        return lines;
    }

    /// <summary>The child side of <see cref="ChildTrail"/>.</summary>
    public static int Child(string[] args)
    {
        foreach (var line in Trail(int.Parse(args[0], CultureInfo.InvariantCulture), int.Parse(args[1], CultureInfo.InvariantCulture), 1f / 30f))
            Console.WriteLine(line);
        return 0;
    }
}
