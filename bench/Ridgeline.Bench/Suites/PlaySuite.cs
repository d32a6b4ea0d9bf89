using System.Diagnostics;
using System.Runtime;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// The autoplayer on level 30, headless at 60 frames per second of game time, as fast as the
/// machine runs it: game seconds per wall second over 120 game seconds, and bytes allocated per
/// frame over a steady stretch in the middle of the fight. The bot's player cannot die and the
/// failure zone is off, so the firing and the holding runs cover the same stretch of the same
/// level. Three runs first (not printed; RIDGELINE_PLAY_WARM_RUNS sets how many) warm the JIT:
/// after one, the runtime was still recompiling about a thousand hot methods at full optimisation
/// during the measured stretch, which ran much of its frame in unoptimised code, and the figure
/// swung with how far that had got. The measured runs print how many methods were compiled
/// while they ran, so a cold figure shows itself, and the suite prints the load average.
/// </summary>
public sealed class PlaySuite : IBenchSuite
{
    public string Name => "play";

    public void Run(BenchOutput output)
    {
        output.Figure("play.load_average_start", RenderChild.LoadAverage(), "");
        int warmRuns = int.TryParse(Environment.GetEnvironmentVariable("RIDGELINE_PLAY_WARM_RUNS"), out int w0) && w0 >= 0 ? w0 : 3;
        for (int w = 0; w < warmRuns; w++) Play(null, shoot: true, "warm-up");
        Play(output, shoot: true, "play.level30");
        // the same with the bot holding its fire: what the projectiles and their effects cost
        Play(output, shoot: false, "play.level30_no_fire");
        output.Figure("play.load_average_end", RenderChild.LoadAverage(), "");
    }

    static void Play(BenchOutput? output, bool shoot, string prefix)
    {
        using var host = new TestHost(GameSetup.Install);
        var rt = host.Runtime;
        PlayerBot.EnableFor(rt, shoot);
        host.Prefs.SetInt(PrefKeys.tutorialView, 2);
        GameController.Instance.SelectedMission = 1;
        GameController.Instance.SelectedLevel = 30;
        host.Load(GamePlayScene.Name);

        // warm up: tap to play, first convoy on the road, every path jitted
        host.StepUntil(() => rt.Time.timeScale > 0f && rt.FindObjectOfType<InGameclicks>()?.tapPanel?.activeSelf == false, 10f);
        Peak.Immortal(rt);
        host.Step(600);

        const int frames = 60 * 120;
        int ran = 0;
        long steadyBytes = 0;
        int steadyFrames = 0;
        long compiledBefore = JitInfo.GetCompiledMethodCount(false);
        var clock = Stopwatch.StartNew();
        double gameStart = rt.Time.time;
        for (; ran < frames; ran++)
        {
            bool measure = ran >= 600 && ran < 1800;
            long before = measure ? GC.GetAllocatedBytesForCurrentThread() : 0;
            host.Step();
            if (measure)
            {
                steadyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                steadyFrames++;
            }
            if (rt.Time.timeScale == 0f) break; // the level ended (won, or a panel up)
        }
        clock.Stop();
        long compiled = JitInfo.GetCompiledMethodCount(false) - compiledBefore;
        if (output is null) return;
        if (ran < frames) Console.Error.WriteLine($"{prefix}: the level ended after {ran} of {frames} frames");
        double game = rt.Time.time - gameStart;
        output.Figure(prefix + ".game_seconds_per_wall_second", game / clock.Elapsed.TotalSeconds, "x");
        output.Figure(prefix + ".game_seconds_run", game, "s");
        output.Figure(prefix + ".bytes_per_steady_frame", steadyFrames == 0 ? double.NaN : (double)steadyBytes / steadyFrames, "B");
        output.Figure(prefix + ".methods_compiled_during_run", compiled, "count");
        output.Figure(prefix + ".enemies_killed", rt.FindObjectOfType<GameStateHandler>()?.enemyCounter ?? 0, "count");
    }
}
