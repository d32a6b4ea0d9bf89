using System.Diagnostics;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// 40 foot soldiers of the spawner's behaviour mix on the gameplay battlefield, in steady fight
/// (patrolling, in cover, chasing, running the advanced loop): their behaviour and navigation
/// cost per physics step (the same scene without them is subtracted), and managed bytes per
/// steady step, with their guns firing and with the guns empty (a shot creates a bullet object).
/// The level is tapped into play (the convoy comes out in both runs alike), the player cannot
/// die and the failure zone is off, so every step is a running fight; a first pass warms the JIT.
/// </summary>
public sealed class SoldiersSuite : IBenchSuite
{
    public string Name => "soldiers";
    const int Soldiers = 40;
    const float Step = 0.02f;   // one physics step per frame
    const int Warm = 4000, Measured = 3000;

    public void Run(BenchOutput output)
    {
        Measure(Soldiers, guns: true);   // warm-up: later JIT tiers for every path measured below
        var (emptyMs, _, _) = Measure(0, guns: true);
        var (withMs, withBytes, shots) = Measure(Soldiers, guns: true);
        var (_, quietBytes, _) = Measure(Soldiers, guns: false);
        var (_, baseBytes, _) = Measure(0, guns: false);
        output.Figure("soldiers.40.behaviour_and_nav_per_step", withMs - emptyMs, "ms");
        output.Figure("soldiers.40.frame_per_step", withMs, "ms");
        output.Figure("soldiers.scene_without_them_per_step", emptyMs, "ms");
        output.Figure("soldiers.40.bytes_per_step_firing", withBytes, "B");
        output.Figure("soldiers.40.shots_per_second", shots / (Measured * Step), "1/s");
        output.Figure("soldiers.40.bytes_per_step_guns_empty", quietBytes, "B");
        output.Figure("soldiers.scene_without_them_bytes_per_step_guns_empty", baseBytes, "B");
    }

    static (double ms, double bytes, int shots) Measure(int soldiers, bool guns)
    {
        StaticState.ResetAll();
        var clock = new ManualClock();
        var rt = new GameRuntime(new RuntimeOptions { Clock = clock, Seed = 7, DataDirectory = null });
        rt.Log.MinimumLevel = LogLevel.Error;
        GameScenes.Register(rt);
        rt.LoadSceneNow(GamePlayScene.Name);
        clock.Advance(Step); rt.Frame();
        Peak.Immortal(rt);
        UniversalController.Instance.ref_IngameClicks!.TaptoPlay();
        var positions = UniversalController.Instance.ref_gameplayPostions!;
        var births = positions.getGenrationPOS(1).Concat(positions.getXGenrationPOS(1)).ToArray();
        var template = SoldiersStage.SoldierTemplate(SoldierRig.CreateController(), SoldiersStage.SoldierBullet());
        var made = new List<CharacterEnemyFiring>();
        for (int i = 0; i < soldiers; i++)
        {
            var at = births[i % births.Length].position + new Vector3(i % 3, 0, i / births.Length);
            var go = rt.Instantiate(template, at, Quaternion.Identity);
            var f = go.GetComponent<CharacterEnemyFiring>()!;
            if (!guns) f.bullet = null;
            made.Add(f);
        }
        // the soldiers placed in the scene itself are part of the baseline; empty guns means all of them
        if (!guns) foreach (var f in rt.FindObjectsOfType<CharacterEnemyFiring>()) f.bullet = null;
        for (int i = 0; i < Warm; i++) { clock.Advance(Step); rt.Frame(); }
        int shots0 = made.Sum(f => f.shots);
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++) { clock.Advance(Step); rt.Frame(); }
        double ms = sw.Elapsed.TotalMilliseconds / Measured;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Measured;
        int shots = made.Sum(f => f.shots) - shots0;
        int alive = made.Count(f => f != null);
        if (alive < soldiers) Console.Error.WriteLine($"soldiers: only {alive} of {soldiers} alive at the end");
        if (Peak.Ended(rt)) Console.Error.WriteLine("soldiers: the level ended; figures cover a stopped game");
        rt.Shutdown();
        return (ms, bytes, shots);
    }
}
