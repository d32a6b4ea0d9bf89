using System.Diagnostics;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Core;
using Ridgeline.Game.Rescue;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// A rescue level spraying at full rate: the helicopter hovers short of level 1's burning
/// settlement with both jets open, every flame and smoke system going, the water colliding with
/// the world. Figures: the cost of a whole simulated frame, managed bytes per steady frame after
/// a warm-up, water hits per game second, and the ray casts the jets make per frame.
/// </summary>
public sealed class RescueSuite : IBenchSuite
{
    public string Name => "rescue";
    const int WarmUp = 300, Measured = 1200;

    public void Run(BenchOutput output)
    {
        using var host = new TestHost(GameSetup.Install, frameTime: 1f / 60f);
        host.Prefs.SetInt(PrefKeys.tut1, 1);
        host.Prefs.SetInt(PrefKeys.tut2, 1);
        GameController.Instance.SelectedLevel = 1;
        host.Load(RescueScene.Name);
        var refs = RescueScene.Last!;
        host.StepUntil(() => refs.scene.isGameStarted, 10f);
        host.Advance(3f);

        // high short of the fire, facing it, spraying: the jets come down in the middle of it
        var target = refs.heli.target!.transform.position;
        var fwd = refs.helicopter.transform.forward;
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var at = new Vector3(target.X, target.Y + 18f, target.Z) - fwd * 14f;
        refs.body.position = at;
        refs.helicopter.transform.position = at;
        refs.ui.FirePessed();
        host.Step(WarmUp);

        int hits0 = refs.scene.hits;
        long casts = 0;
        long bytes = 0;
        double seconds = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            seconds += sw.Elapsed.TotalSeconds;
            foreach (var j in refs.jets) casts += j.collision.castsLastStep;
        }
        int hits = refs.scene.hits - hits0;
        int particles = 0;
        foreach (var ps in host.Runtime.FindObjectsOfType<ParticleSystem>()) particles += ps.particleCount;
        output.Figure("rescue.level1.spray_frame", seconds * 1000.0 / Measured, "ms");
        output.Figure("rescue.level1.bytes_per_steady_frame", (double)bytes / Measured, "B");
        output.Figure("rescue.level1.hits_per_second", hits / (Measured * host.FrameTime), "1/s");
        output.Figure("rescue.level1.casts_per_frame", (double)casts / Measured, "");
        output.Figure("rescue.level1.particles_alive", particles, "");
        output.Figure("rescue.level1.rescued_after_run", refs.scene.rescued, "%");
    }
}
