using System.Diagnostics;
using System.Globalization;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// The 30 levels of the older convoy mode played by its autoplayer, headless at 30 frames per
/// game second, each from a fresh save (only the level's own mines, strike and shield) at two
/// seeds, shared out over at most four worker processes. Per level: the seeds won (of two) and
/// the game seconds from Start to the end screen, the slower of the two runs.
/// RIDGELINE_CLASSIC_ONLY picks levels ("5,10"), RIDGELINE_CLASSIC_SEED moves both seeds,
/// RIDGELINE_CLASSIC_FPS sets the frame rate, RIDGELINE_CLASSIC_TURN the bot's turning rate (°/s).
/// </summary>
public sealed class ClassicSuite : IBenchSuite
{
    public string Name => "classic";

    public const int Levels = 30, Seeds = 2, MaxWorkers = 4;
    /// <summary>Game seconds after which an unfinished level counts as lost.</summary>
    public const float MaxSeconds = 300f;
    const string SliceVariable = "RIDGELINE_CLASSIC_SLICE";
    const string OnlyVariable = "RIDGELINE_CLASSIC_ONLY";

    public readonly record struct LevelRun(int level, int seed, bool won, double seconds, int health, string reason);

    public void Run(BenchOutput output)
    {
        var runs = new List<(int level, int seed)>();
        var only = Environment.GetEnvironmentVariable(OnlyVariable);
        for (int l = 1; l <= Levels; l++)
        {
            if (only is not null && !only.Split(',', StringSplitOptions.TrimEntries).Contains(l.ToString(CultureInfo.InvariantCulture))) continue;
            for (int s = 0; s < Seeds; s++) runs.Add((l, s));
        }
        var slice = Environment.GetEnvironmentVariable(SliceVariable);
        if (slice is not null)
        {
            var parts = slice.Split('/');
            int k = int.Parse(parts[0], CultureInfo.InvariantCulture), n = int.Parse(parts[1], CultureInfo.InvariantCulture);
            for (int i = k; i < runs.Count; i += n)
            {
                var r = Play(runs[i].level, runs[i].seed);
                Console.WriteLine(FormattableString.Invariant($"@ {r.level} {r.seed} {(r.won ? 1 : 0)} {r.seconds:0.0} {r.health} {r.reason}"));
            }
            return;
        }

        var results = RunWorkers(runs.Count);
        int won = 0;
        foreach (var r in results) if (r.won) won++;
        output.Figure("classic.runs", results.Count, "count");
        output.Figure("classic.won", won, "count");
        for (int l = 1; l <= Levels; l++)
        {
            int w = 0, n = 0;
            double seconds = 0;
            foreach (var r in results)
            {
                if (r.level != l) continue;
                n++;
                if (r.won) w++;
                seconds = Math.Max(seconds, r.seconds);
                if (!r.won) Console.WriteLine(FormattableString.Invariant($"# lost l{l:00} seed {r.seed}: {r.reason} at {r.seconds:0.0} s, health {r.health}"));
            }
            if (n == 0) continue;
            output.Figure($"classic.l{l:00}.won", w, $"of{n}");
            output.Figure($"classic.l{l:00}.seconds", Math.Round(seconds, 1), "s");
        }
    }

    static List<LevelRun> RunWorkers(int count)
    {
        int n = Math.Clamp(Math.Min(Environment.ProcessorCount / 2, MaxWorkers), 1, Math.Max(1, count));
        var workers = new List<Process>();
        var results = new List<LevelRun>();
        for (int k = 0; k < n; k++)
            workers.Add(LevelsSuite.StartWorker("classic", new() { [SliceVariable] = $"{k}/{n}" }, f =>
            {
                var r = new LevelRun(int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), f[3] == "1",
                    double.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture), f[6]);
                lock (results) results.Add(r);
            }));
        foreach (var w in workers) w.WaitForExit();
        results.Sort((a, b) => a.level != b.level ? a.level.CompareTo(b.level) : a.seed.CompareTo(b.seed));
        return results;
    }

    /// <summary>Seed of a run: fixed per level and seed index; RIDGELINE_CLASSIC_SEED moves them all.</summary>
    public static int SeedOf(int level, int seed) =>
        3000 + level + 100000 * (seed + (int.TryParse(Environment.GetEnvironmentVariable("RIDGELINE_CLASSIC_SEED"), out int k) ? k : 0));

    /// <summary>RIDGELINE_CLASSIC_TRACE=1: twice a second, to stderr, every vehicle (health, moving, metres off) and what the bot is on.</summary>
    static void Trace(Ridgeline.Engine.GameRuntime rt, double start)
    {
        var cam = ConvoyScene.Last!.Camera.transform.position;
        var sb = new System.Text.StringBuilder(FormattableString.Invariant($"t={rt.Time.time - start:0.0} ts={rt.Time.timeScale} "));
        foreach (var e in rt.FindGameObjectsWithTag("Enemy"))
        {
            var f = e.GetComponent<Ridgeline.Engine.PathFollower>();
            var d = e.GetComponent<Ridgeline.Game.Enemies.DamageManager>();
            sb.Append(FormattableString.Invariant($"[{e.name[..3]} hp{d?.HP} {(f?.isMoving == true ? "mv" : "st")} d{System.Numerics.Vector3.Distance(cam, e.transform.position):0}] "));
        }
        var look = ConvoyScene.Last!.Look;
        var bot = rt.FindObjectOfType<ConvoyBot>();
        sb.Append(FormattableString.Invariant($"yaw {look.rotationX:0} pitch {look.rotationY:0} tgt {bot?.current?.name} err {bot?.aimError:0.0} shots {bot?.shots} fov {ConvoyScene.Last!.Camera.fieldOfView:0}"));
        Console.Error.WriteLine(sb.ToString());
    }

    /// <summary>One level with the bot, from a fresh save, as the older level page starts it, until an end screen.</summary>
    public static LevelRun Play(int level, int seed)
    {
        float fps = float.TryParse(Environment.GetEnvironmentVariable("RIDGELINE_CLASSIC_FPS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0f ? f : 30f;
        using var host = new TestHost(GameSetup.Install, seed: SeedOf(level, seed), frameTime: 1f / fps);
        var rt = host.Runtime;
        PlayerBot.EnableFor(rt);
        ClassicMenu.ChooseLevel(level);
        host.Load(ConvoyScene.Name);
        var parts = ConvoyScene.Last!;
        // a slower hand on the view, to see how much the levels forgive
        if (float.TryParse(Environment.GetEnvironmentVariable("RIDGELINE_CLASSIC_TURN"), NumberStyles.Float, CultureInfo.InvariantCulture, out var turn) && turn > 0f
            && rt.FindObjectOfType<ConvoyBot>() is { } bot)
            bot.turnSpeed = turn;
        host.StepUntil(() => parts.Briefing.started, 60f);
        double start = rt.Time.time;
        bool trace = Environment.GetEnvironmentVariable("RIDGELINE_CLASSIC_TRACE") == "1";
        int frame = 0;
        host.StepUntil(() =>
        {
            if (trace && frame++ % 15 == 0) Trace(rt, start);
            return InGameGUI.game_end;
        }, MaxSeconds);
        double seconds = rt.Time.time - start;
        bool won = InGameGUI.game_end && parts.Gui.game_status;
        string reason = won ? "won" : !InGameGUI.game_end ? "timeout" : parts.Player.playerHealth < 1 ? "killed"
            : parts.Clock.running && parts.Clock.time_left <= 0 ? "clock" : "escaped";
        return new LevelRun(level, seed, won, seconds, parts.Player.playerHealth, reason);
    }
}
