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
/// Every level of both missions played by the autoplayer, headless at 30 frames per second of
/// game time as fast as the machine runs it: a fresh save each (only the level's free
/// supplies), a fixed seed per level. The levels are shared out over worker processes, since a
/// game runtime is one per process. Per level: cleared (0/1), game seconds from the tap to
/// play to the last kill (or to the failure), health left, kills. RIDGELINE_LEVELS_ONLY picks
/// levels ("1:25,2:30", or "25" for both missions).
/// </summary>
public sealed class LevelsSuite : IBenchSuite
{
    public string Name => "levels";

    public const int Missions = 2, LevelsPerMission = 30;
    /// <summary>Game seconds after which an unfinished level counts as lost.</summary>
    public const float MaxSeconds = 900f;
    internal const string SliceVariable = "RIDGELINE_LEVELS_SLICE";
    const string OnlyVariable = "RIDGELINE_LEVELS_ONLY";

    public void Run(BenchOutput output)
    {
        var slice = Environment.GetEnvironmentVariable(SliceVariable);
        var levels = Wanted();
        if (slice is not null)
        {
            var parts = slice.Split('/');
            int k = int.Parse(parts[0], CultureInfo.InvariantCulture), n = int.Parse(parts[1], CultureInfo.InvariantCulture);
            for (int i = k; i < levels.Count; i += n)
            {
                var r = Play(levels[i].mission, levels[i].level);
                Console.WriteLine(FormattableString.Invariant($"@ {r.mission} {r.level} {(r.cleared ? 1 : 0)} {r.seconds:0.0} {r.health} {r.kills}"));
            }
            return;
        }

        var results = RunWorkers(levels);
        int cleared = 0;
        foreach (var r in results) if (r.cleared) cleared++;
        output.Figure("levels.played", results.Count, "count");
        output.Figure("levels.cleared", cleared, "count");
        foreach (var r in results)
        {
            string p = $"levels.m{r.mission}.l{r.level:00}";
            output.Figure(p + ".cleared", r.cleared ? 1 : 0, "bool");
            output.Figure(p + ".seconds", Math.Round(r.seconds, 1), "s");
            output.Figure(p + ".health_left", r.health, "hp");
            output.Figure(p + ".kills", r.kills, "count");
        }
    }

    public readonly record struct LevelResult(int mission, int level, bool cleared, double seconds, int health, int kills);

    /// <summary>All 60, or those named in RIDGELINE_LEVELS_ONLY ("1:25,2:30", or "25" for both missions).</summary>
    internal static List<(int mission, int level)> Wanted()
    {
        var all = new List<(int, int)>();
        var only = Environment.GetEnvironmentVariable(OnlyVariable);
        for (int m = 1; m <= Missions; m++)
            for (int l = 1; l <= LevelsPerMission; l++)
                if (only is null || Named(only, m, l)) all.Add((m, l));
        return all;
    }

    internal static bool Named(string only, int m, int l)
    {
        foreach (var item in only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var mk = item.Split(':');
            if (mk.Length == 2 ? mk[0] == m.ToString(CultureInfo.InvariantCulture) && mk[1] == l.ToString(CultureInfo.InvariantCulture)
                               : mk[0] == l.ToString(CultureInfo.InvariantCulture)) return true;
        }
        return false;
    }

    static List<LevelResult> RunWorkers(List<(int mission, int level)> levels)
    {
        // four at a time: the machine is shared with other builds and benches
        int n = Math.Clamp(Math.Min(4, Environment.ProcessorCount / 2), 1, Math.Max(1, levels.Count));
        var results = new List<LevelResult>();
        var workers = new List<Process>();
        for (int k = 0; k < n; k++)
            workers.Add(StartWorker("levels", new() { [SliceVariable] = $"{k}/{n}" }, f =>
            {
                var r = new LevelResult(int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), f[3] == "1",
                    double.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture), int.Parse(f[6], CultureInfo.InvariantCulture));
                lock (results) results.Add(r);
            }));
        foreach (var w in workers) w.WaitForExit();
        results.Sort((a, b) => a.mission != b.mission ? a.mission.CompareTo(b.mission) : a.level.CompareTo(b.level));
        return results;
    }

    /// <summary>
    /// This bench again as a worker process running one suite with the given environment; every
    /// line it prints that starts with "@ " is handed over split at spaces (on a reader thread).
    /// </summary>
    internal static Process StartWorker(string suite, Dictionary<string, string> environment, Action<string[]> onResult)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        // run through the host when this is "dotnet Ridgeline.Bench.dll"
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(LevelsSuite).Assembly.Location);
        psi.ArgumentList.Add(suite);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        var w = Process.Start(psi)!;
        w.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.StartsWith("@ ", StringComparison.Ordinal)) onResult(e.Data.Split(' '));
        };
        w.BeginOutputReadLine();
        return w;
    }

    /// <summary>Seed of a level's run: fixed, different for every level; RIDGELINE_LEVELS_SEED moves them all, to try other runs.</summary>
    public static int SeedOf(int mission, int level) =>
        1000 * mission + level + 100000 * (int.TryParse(Environment.GetEnvironmentVariable("RIDGELINE_LEVELS_SEED"), out int k) ? k : 0);

    /// <summary>One level with the bot, from a fresh save, until it is cleared or lost.</summary>
    public static LevelResult Play(int mission, int level)
    {
        using var host = new TestHost(GameSetup.Install, seed: SeedOf(mission, level), frameTime: 1f / 30f);
        var rt = host.Runtime;
        PlayerBot.EnableFor(rt);
        GameController.Instance.SelectedMission = mission;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        var clicks = rt.FindObjectOfType<InGameclicks>()!;
        var state = rt.FindObjectOfType<GameStateHandler>()!;
        var health = rt.FindObjectOfType<PlayerHealth>();
        host.StepUntil(() => clicks.tapPanel?.activeSelf == false && rt.Time.timeScale > 0f, 30f);
        double start = rt.Time.time, ended = -1;
        host.StepUntil(() =>
        {
            // the outcome is settled when the handler stops taking calls; the panels come later
            if (ended < 0 && !state.canCall) ended = rt.Time.time;
            return clicks.LevelComplete!.activeSelf || clicks.Continue_GameOverpanel!.activeSelf;
        }, MaxSeconds);
        bool cleared = clicks.LevelComplete!.activeSelf;
        if (ended < 0) ended = rt.Time.time;
        return new LevelResult(mission, level, cleared, ended - start, health?.playerHealth ?? 0, state.enemyCounter);
    }
}
