/*
 * Produces its figures by running the game as child processes and reading what they print, or,
 * when a trail is asked for, by stepping the game inside this process. `Run` picks the mode: the
 * normal one hands levels to worker threads, each level going through `RecordAndReplay`, and sums
 * up once the threads have joined. The trail mode compares digest lists made by `Trail` here with
 * lists read from children of this same program, which enter through `Child`. Both sides must
 * print the same text for the same run, so formatting is culture-invariant throughout.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// Recorded runs played again. The bot plays every level of both missions through the game's
/// own command line (headless, 60 frames per second of game time, the levels bench's seeds),
/// recording each run; each file is then replayed in a new process. Figures: levels whose
/// replay ended as recorded (every 5 s digest and the end), the file's bytes per minute of
/// play, and game seconds replayed per wall second (headless, the replay loop without the
/// process start). Four levels at a time (the machine is shared). RIDGELINE_REPLAY_ONLY picks
/// levels as the levels bench's RIDGELINE_LEVELS_ONLY does.
/// RIDGELINE_REPLAY_TRAIL=1:28,1:30 instead plays those levels with the bot twice in this
/// process and twice more in two fresh processes (30 fps) and prints where the world digests
/// first part; RIDGELINE_REPLAY_FRAMES=1 adds the digest of every frame on stderr.
/// </summary>
public sealed class ReplaySuite : IBenchSuite
{
    public string Name => "replay";
    public const string TrailChild = "--replay-trail-child";
    const string TrailVariable = "RIDGELINE_REPLAY_TRAIL";
    /// <summary>
    /// Read once per process. Children started by `ChildTrail` inherit the environment, so they
    /// print their frames too.
    /// </summary>
    static readonly bool _perFrame = Environment.GetEnvironmentVariable("RIDGELINE_REPLAY_FRAMES") == "1";

    public void Run(BenchOutput output)
    {
        var trail = Environment.GetEnvironmentVariable(TrailVariable);
        if (trail is not null) { Trails(trail, output); return; }
        var only = Environment.GetEnvironmentVariable(OnlyVariable);
        var levels = new List<(int mission, int level)>();
        for (int m = 1; m <= LevelsSuite.Missions; m++)
            for (int l = 1; l <= LevelsSuite.LevelsPerMission; l++)
                if (only is null || LevelsSuite.Named(only, m, l)) levels.Add((m, l));
        // The process id keeps two benches running at the same time out of each other's folder.
        var work = Path.Combine(Path.GetTempPath(), "ridgeline-replay-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try
        {
            // One slot per level: results are reported in level order whichever worker finishes
            // first, and no two threads write the same slot, so no lock is needed.
            var results = new LevelRun[levels.Count];
            // Starts at -1 because `Interlocked.Increment` returns the new value: the first worker
            // to ask gets 0. A worker stops once its number reaches `levels.Count`.
            int next = -1;
            var workers = new List<Thread>();
            for (int w = 0; w < Math.Min(Workers, levels.Count); w++)
            {
                var t = new Thread(() =>
                {
                    for (int i; (i = Interlocked.Increment(ref next)) < levels.Count;)
                        results[i] = RecordAndReplay(levels[i].mission, levels[i].level, work);
                });
                t.Start();
                workers.Add(t);
            }
            // The totals below may only be read after every worker has finished writing its slots.
            foreach (var t in workers) t.Join();

            int same = 0;
            long bytes = 0;
            double minutes = 0, gameSeconds = 0, wallSeconds = 0;
            foreach (var r in results)
            {
                // A level whose replay differed still adds its file size and recorded length, but
                // zero game and wall seconds, so the speed covers identical replays only. A level
                // that failed to record adds nothing.
                if (r.identical) same++;
                else Console.WriteLine($"# m{r.mission} l{r.level:00}: {r.problem}");
                bytes += r.bytes;
                minutes += r.recordedSeconds / 60.0;
                gameSeconds += r.gameSeconds;
                wallSeconds += r.replayWallSeconds;
            }
            output.Figure("replay.levels", results.Length, "count");
            output.Figure("replay.levels_identical", same, "count");
            // For example, 60,000 bytes over 90 recorded seconds is 1.5 minutes, so 40,000 bytes a
            // minute. With no minutes recorded the figure is 0 instead of a division by zero.
            output.Figure("replay.bytes_per_minute", minutes > 0 ? Math.Round(bytes / minutes) : 0, "bytes");
            output.Figure("replay.speed", wallSeconds > 0 ? Math.Round(gameSeconds / wallSeconds, 1) : 0, "game s per s");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    const string OnlyVariable = "RIDGELINE_REPLAY_ONLY";
    const int Workers = 4;

    readonly record struct LevelRun(int mission, int level, bool identical, string problem, long bytes, double recordedSeconds, double gameSeconds, double replayWallSeconds);

    /// <summary>
    /// Tied to the wording the game prints at the end of a replay: if that changes, the match fails
    /// and levels count as not identical. Group 2, the wall seconds, is the one read.
    /// </summary>
    static readonly Regex ReplayLine = new(@"of game time in \d+ frames, digest [0-9A-F]+\. Checked \d+ marks; \d+ frames, ([0-9.]+) s of the recording in ([0-9.]+) s", RegexOptions.CultureInvariant);

    /// <summary>One level: the bot's run recorded by the game, then replayed by a new game process.</summary>
    static LevelRun RecordAndReplay(int mission, int level, string work)
    {
        string file = Path.Combine(work, $"m{mission}-l{level:00}.run");
        string home = Path.Combine(work, $"m{mission}-l{level:00}");
        var (code, text, _) = Game(home, "--headless", "--fixed-fps", "60", "--bot", "--scene", "GamePlay",
            "--mission", Inv(mission), "--level", Inv(level), "--seed", Inv(LevelsSuite.SeedOf(mission, level)), "--record", file);
        if (code != 0 || !File.Exists(file)) return new LevelRun(mission, level, false, $"recording failed ({code}): {Last(text)}", 0, 0, 0, 0);
        long bytes = new FileInfo(file).Length;
        var tape = Ridgeline.Engine.Replay.RunFile.ParseAnyBuild(File.ReadAllBytes(file), file);
        // Microseconds to seconds: 90,000,000 becomes 90.
        double recorded = tape.totalMicros / 1e6;
        // The replay gets a home folder of its own, so it starts without any save or settings the
        // recording run left behind.
        var (rc, replayed, _) = Game(home + "-replay", "--headless", "--replay", file);
        var m = ReplayLine.Match(replayed);
        // All three are required: a clean exit code, the game's own verdict, and the line that
        // carries the timing.
        bool same = rc == 0 && replayed.Contains("Replay ended as recorded", StringComparison.Ordinal) && m.Success;
        double wall = m.Success ? double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 0;
        return new LevelRun(mission, level, same, same ? "" : $"replay {rc}: {Last(replayed)}", bytes, recorded, same ? tape.end.gameSeconds : 0, same ? wall : 0);
    }

    static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    static string Last(string text)
    {
        // `Game` puts the error stream after standard output, so the last two lines are the
        // error's whenever there was one.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "(no output)" : string.Join(" / ", lines.TakeLast(2));
    }

    /// <summary>The game's executable, as a player starts it, on folders of its own.</summary>
    static (int code, string output, double seconds) Game(string home, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Ridgeline.AppOptions).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Separate data, config and log folders keep games running side by side from sharing
        // files.
        foreach (var (flag, sub) in new[] { ("--data-dir", "data"), ("--config-dir", "config"), ("--log-dir", "logs") })
        {
            psi.ArgumentList.Add(flag);
            psi.ArgumentList.Add(Path.Combine(home, sub));
        }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // The error stream is drained in the background while standard output is read. Reading
        // them one after the other could deadlock, with the child blocked on a full error pipe and
        // this side waiting for its output to close.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result, sw.Elapsed.TotalSeconds);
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
            // The mark falls on the first frame at or past the time, so the label is the nominal
            // time, not the frame's exact one.
            if (rt.Time.time >= nextMark)
            {
                lines.Add(FormattableString.Invariant($"{nextMark:0} s: {RunDigest.Summarise(rt)}"));
                // The value must equal the mark's label exactly: "15" prints the full description
                // at the 15 s mark.
                if (Environment.GetEnvironmentVariable("RIDGELINE_REPLAY_DESCRIBE") == FormattableString.Invariant($"{nextMark:0}"))
                    Console.Error.WriteLine(RunDigest.Describe(rt));
                nextMark += 5;
            }
        }
        // Added even when the level ended before the first mark, so a trail is never empty and its
        // last line is the outcome.
        lines.Add("end: " + RunDigest.Summarise(rt));
        return lines;
    }

    static void Trails(string only, BenchOutput output)
    {
        foreach (var item in only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var mk = item.Split(':');
            // "1:28" gives mission 1, level 28.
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
        // Stops at the first difference, since later lines follow from it. If one run ends sooner,
        // its "end:" line meets the other's next mark and they part there. The length message is
        // left for a list that is a prefix of the other, such as an empty one from a child that
        // printed nothing.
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
        // The error stream is not redirected, so a child's per-frame digests go straight to this
        // process's stderr and stay out of the compared lines.
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        // When the bench runs under the `dotnet` host, the process path is the host itself, which
        // needs the assembly as its first argument.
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
        // Expects mission and level only, without the flag. The frame time must match the one in
        // `Trails`, or runs would part for that reason alone.
        foreach (var line in Trail(int.Parse(args[0], CultureInfo.InvariantCulture), int.Parse(args[1], CultureInfo.InvariantCulture), 1f / 30f))
            Console.WriteLine(line);
        return 0;
    }
}
