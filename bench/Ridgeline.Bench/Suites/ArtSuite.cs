using System.Diagnostics;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;

namespace Ridgeline.Bench.Suites;

/// <summary>What the code-made models cost: building their meshes, making copies, and what a copy draws.</summary>
public sealed class ArtSuite : IBenchSuite
{
    public string Name => "art";

    public void Run(BenchOutput output)
    {
        var rt = new GameRuntime(new RuntimeOptions { Clock = new ManualClock(DateTime.Now), Seed = 1 });

        // cold: every mesh of the catalogue built from nothing (what the first level load pays)
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            StaticState.ResetAll();
            var sw = Stopwatch.StartNew();
            foreach (var m in ArtCatalogue.All) rt.Instantiate(m.ToTemplate(), Vector3.Zero, Quaternion.Identity);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        output.Figure("art.catalogue_cold_build", best, "ms");

        // warm: a copy of a vehicle once its meshes exist (what each wave spawn pays)
        foreach (var kind in VehicleModels.Kinds)
        {
            var t = ArtCatalogue.Get(kind).ToTemplate();
            rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
            const int n = 200;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
            double us = sw.Elapsed.TotalMilliseconds * 1000.0 / n;
            bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / n;
            var probe = rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
            var renderers = probe.GetComponentsInChildren<MeshRenderer>(true);
            string key = kind.Replace("-", "").ToLowerInvariant();
            output.Figure($"art.{key}.copy", us, "us");
            output.Figure($"art.{key}.copy_alloc", bytes, "B");
            output.Figure($"art.{key}.draws", renderers.Length, "draws");
            output.Figure($"art.{key}.triangles", renderers.Sum(r => r.mesh!.triangles.Length / 3), "tris");
            // the battlefield folds the rigid pieces of its copies into one mesh per moving part
            ModelKit.MergeRigid(probe, VehicleModels.MovingParts);
            output.Figure($"art.{key}.draws_in_play", probe.GetComponentsInChildren<MeshRenderer>(true).Length, "draws");
        }

        var soldier = rt.Instantiate(ArtCatalogue.Get(SoldierModel.Name).ToTemplate(), Vector3.Zero, Quaternion.Identity);
        var sr = soldier.GetComponentsInChildren<MeshRenderer>(true);
        output.Figure("art.soldier.draws", sr.Length, "draws");
        output.Figure("art.soldier.triangles", sr.Sum(r => r.mesh!.triangles.Length / 3), "tris");
        rt.Shutdown();
    }
}
