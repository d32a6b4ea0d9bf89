using System.Diagnostics;
using System.Globalization;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Core;
using Ridgeline.Game.Rescue;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// Every rescue level flown by the person-like pilot (reaction time, limited thumbs, its own
/// pace and misjudgement, drawn from the seed), headless at 30 frames per second of game time:
/// ten seeds a level (a count after the suite's name changes that), a fresh save each, shared
/// out over four worker processes. Per level: the share of runs cleared, the share that crashed,
/// and the mean seconds left on the clock of the cleared ones; then the autoplayer's run of each
/// level for comparison. RIDGELINE_RESCUE_LEVELS picks
/// levels ("1,10,12").
/// </summary>
public sealed class RescueHumanSuite : IBenchSuite
{
    public string Name => "rescue-human";
    const int Workers = 4, DefaultSeeds = 10;
    const string SliceVariable = "RIDGELINE_RESCUE_SLICE", OnlyVariable = "RIDGELINE_RESCUE_LEVELS", SeedsVariable = "RIDGELINE_RESCUE_SEEDS";

    public readonly record struct Flight(int level, int seed, bool cleared, bool crashed, double secondsLeft, double rescued);

    public void Run(BenchOutput output)
    {
        int seeds = int.TryParse(Environment.GetEnvironmentVariable(SeedsVariable), out int sv) ? sv : output.CountFor(Name) ?? DefaultSeeds;
        var jobs = new List<(int level, int seed)>();
        foreach (int l in Levels())
            for (int s = 1; s <= seeds; s++) jobs.Add((l, s));

        var slice = Environment.GetEnvironmentVariable(SliceVariable);
        if (slice is not null)
        {
            var parts = slice.Split('/');
            int k = int.Parse(parts[0], CultureInfo.InvariantCulture), n = int.Parse(parts[1], CultureInfo.InvariantCulture);
            for (int i = k; i < jobs.Count; i += n)
            {
                var r = Play(jobs[i].level, jobs[i].seed);
                Console.WriteLine(FormattableString.Invariant($"@ {r.level} {r.seed} {(r.cleared ? 1 : 0)} {(r.crashed ? 1 : 0)} {r.secondsLeft:0.0} {r.rescued:0.0}"));
            }
            return;
        }

        var runs = RunWorkers(jobs.Count, seeds);
        foreach (var level in runs.GroupBy(r => r.level).OrderBy(g => g.Key))
        {
            string p = $"rescue.human.l{level.Key:00}";
            int n = level.Count(), won = level.Count(r => r.cleared);
            output.Figure(p + ".clear_share", (double)won / n, "share");
            output.Figure(p + ".crash_share", (double)level.Count(r => r.crashed) / n, "share");
            output.Figure(p + ".seconds_left", won == 0 ? 0 : Math.Round(level.Where(r => r.cleared).Average(r => r.secondsLeft), 1), "s");
            output.Figure(p + ".rescued_when_lost", won == n ? 100 : Math.Round(level.Where(r => !r.cleared).Average(r => r.rescued), 1), "%");
        }
        // beside it, the autoplayer that knows the jet's reach and the wind (one run a level)
        foreach (int l in Levels())
        {
            var b = Play(l, 1, bot: true);
            output.Figure($"rescue.bot.l{l:00}.cleared", b.cleared ? 1 : 0, "bool");
            output.Figure($"rescue.bot.l{l:00}.seconds_left", Math.Round(b.secondsLeft, 1), "s");
        }
    }

    static IEnumerable<int> Levels()
    {
        var only = Environment.GetEnvironmentVariable(OnlyVariable);
        for (int l = 1; l <= RescueLevels.Count; l++)
            if (only is null || only.Split(',', StringSplitOptions.TrimEntries).Contains(l.ToString(CultureInfo.InvariantCulture))) yield return l;
    }

    List<Flight> RunWorkers(int jobs, int seeds)
    {
        int n = Math.Clamp(jobs, 1, Workers);
        var workers = new List<Process>();
        var runs = new List<Flight>();
        var environment = new Dictionary<string, string> { [SeedsVariable] = seeds.ToString(CultureInfo.InvariantCulture) };
        for (int k = 0; k < n; k++)
            workers.Add(LevelsSuite.StartWorker(Name, new(environment) { [SliceVariable] = $"{k}/{n}" }, f =>
            {
                var r = new Flight(int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), f[3] == "1", f[4] == "1",
                    double.Parse(f[5], CultureInfo.InvariantCulture), double.Parse(f[6], CultureInfo.InvariantCulture));
                lock (runs) runs.Add(r);
            }));
        foreach (var w in workers) w.WaitForExit();
        return runs;
    }

    /// <summary>One level flown by the pilot from a fresh save (tutorial seen), until it is cleared or lost.</summary>
    public static Flight Play(int level, int seed, bool bot = false)
    {
        using var host = new TestHost(GameSetup.Install, seed: 7919 * level + seed, frameTime: 1f / 30f);
        host.Prefs.SetInt(PrefKeys.tut1, 1);
        host.Prefs.SetInt(PrefKeys.tut2, 1);
        if (bot) Ridgeline.Game.Player.PlayerBot.EnableFor(host.Runtime);
        else RescuePilot.EnableFor(host.Runtime);
        GameController.Instance.SelectedLevel = level;
        host.Load(RescueScene.Name);
        var refs = RescueScene.Last!;
        var sc = refs.scene;
        host.StepUntil(() => sc.isGameCompleted || sc.isGameOver, 60f * RescueLevels.Get(level).minutes + 30f);
        return new Flight(level, seed, sc.isGameCompleted, refs.heli.crashed, sc.isGameCompleted ? sc.remainingTime : 0, sc.rescued);
    }
}
