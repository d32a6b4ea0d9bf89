using System.Diagnostics;
using System.Globalization;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// How long a player who never fires lasts: every level of both missions from a fresh save,
/// the autoplayer tapping through the start and the tutorial but holding its fire, game seconds
/// from the tap to play until the level is lost (a vehicle at the checkpoint, or the player
/// killed). Four worker processes share the levels. RIDGELINE_LEVELS_ONLY picks levels as for
/// <c>levels</c>. Goals: level 1 no sooner than 60 s, every level no sooner than 35 s.
/// </summary>
public sealed class NoFireSuite : IBenchSuite
{
    public string Name => "nofire";

    const string SliceVariable = "RIDGELINE_NOFIRE_SLICE";
    const int Workers = 4;

    public void Run(BenchOutput output)
    {
        var levels = LevelsSuite.Wanted();

        var slice = Environment.GetEnvironmentVariable(SliceVariable);
        if (slice is not null)
        {
            var parts = slice.Split('/');
            int k = int.Parse(parts[0], CultureInfo.InvariantCulture), n = int.Parse(parts[1], CultureInfo.InvariantCulture);
            for (int i = k; i < levels.Count; i += n)
            {
                var (m, l) = levels[i];
                Console.WriteLine(FormattableString.Invariant($"@ {m} {l} {Play(m, l):0.0}"));
            }
            return;
        }

        var results = new List<(int m, int l, double s)>();
        var workers = new List<Process>();
        int count = Math.Min(Workers, levels.Count);
        for (int k = 0; k < count; k++)
            workers.Add(LevelsSuite.StartWorker(Name, new() { [SliceVariable] = $"{k}/{count}" }, f =>
            {
                lock (results) results.Add((int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture),
                    double.Parse(f[3], CultureInfo.InvariantCulture)));
            }));
        foreach (var w in workers) w.WaitForExit();
        results.Sort((a, b) => a.m != b.m ? a.m.CompareTo(b.m) : a.l.CompareTo(b.l));

        double min = double.MaxValue, minFirst = double.MaxValue;
        foreach (var (m, l, s) in results)
        {
            output.Figure($"nofire.m{m}.l{l:00}.seconds_to_loss", Math.Round(s, 1), "s");
            min = Math.Min(min, s);
            if (l == 1) minFirst = Math.Min(minFirst, s);
        }
        if (results.Count > 0) output.Figure("nofire.min.seconds_to_loss", Math.Round(min, 1), "s");
        if (minFirst < double.MaxValue) output.Figure("nofire.l01.min.seconds_to_loss", Math.Round(minFirst, 1), "s");
    }

    /// <summary>Game seconds from the tap to play to the loss of a level nobody fires in (the cap when it is never lost).</summary>
    static double Play(int mission, int level)
    {
        using var host = new TestHost(GameSetup.Install, seed: LevelsSuite.SeedOf(mission, level), frameTime: 1f / 30f);
        var rt = host.Runtime;
        PlayerBot.EnableFor(rt, shoot: false);
        GameController.Instance.SelectedMission = mission;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        var clicks = rt.FindObjectOfType<InGameclicks>()!;
        var state = rt.FindObjectOfType<GameStateHandler>()!;
        host.StepUntil(() => clicks.tapPanel?.activeSelf == false && rt.Time.timeScale > 0f, 60f);
        double start = rt.Time.time, lost = -1;
        host.StepUntil(() =>
        {
            if (lost < 0 && !state.canCall) lost = rt.Time.time;
            return lost >= 0;
        }, LevelsSuite.MaxSeconds);
        return (lost < 0 ? rt.Time.time : lost) - start;
    }
}
