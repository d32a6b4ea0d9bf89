using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Rendering;

public class MeshSimplifyTests
{
    static IEnumerable<Vector3> Corners(Mesh m) => m.triangles.Select(i => m.vertices[i]);

    // a hull, a wheel close beside it, a long thin aerial and a small lamp: the parts a coarse level must keep apart
    static Mesh Vehicle()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1, 0), new Vector3(2, 1, 4), Color.green);
        b.At(new Vector3(1.08f, 0.5f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)).Cylinder(new Vector3(0, -0.15f, 0), 0.5f, 0.3f, 16, Color.black).Reset();
        b.Box(new Vector3(-0.8f, 2.5f, -1.5f), new Vector3(0.03f, 2f, 0.03f), Color.blue);
        b.Box(new Vector3(0.5f, 1.55f, 1.9f), new Vector3(0.06f, 0.06f, 0.06f), Color.yellow);
        return b.Build("vehicle");
    }

    [Fact]
    public void Levels_start_with_the_mesh_itself_and_each_saves_triangles_within_its_stated_error()
    {
        var mesh = Vehicle();
        var lod = MeshSimplify.Levels(mesh)!;
        Assert.Same(mesh, lod.levels[0]);
        Assert.Equal(0f, lod.detail[0]);
        Assert.True(lod.levels.Length >= 2);
        for (int l = 1; l < lod.levels.Length; l++)
        {
            var m = lod.levels[l];
            Assert.True(m.triangles.Length <= lod.levels[l - 1].triangles.Length * 3 / 4, $"level {l} saves too little");
            Assert.True(lod.detail[l] > 0f);
            // nothing strays outside the model by more than the level's error
            foreach (var p in Corners(m))
                Assert.True(p.X >= mesh.boundsMin.X - lod.detail[l] && p.X <= mesh.boundsMax.X + lod.detail[l]
                         && p.Y >= mesh.boundsMin.Y - lod.detail[l] && p.Y <= mesh.boundsMax.Y + lod.detail[l]
                         && p.Z >= mesh.boundsMin.Z - lod.detail[l] && p.Z <= mesh.boundsMax.Z + lod.detail[l], $"level {l}: {p}");
        }
    }

    [Fact]
    public void Parts_are_clustered_apart_thin_ones_kept_and_ones_smaller_than_a_cell_left_out()
    {
        var mesh = Vehicle();
        // cells of 0.4: wider than the gap between hull and wheel, than the aerial, than the lamp
        var coarse = MeshSimplify.Cluster(mesh, 0.4f, out float error);
        Assert.True(coarse.triangles.Length < mesh.triangles.Length);
        for (int i = 0; i < coarse.triangles.Length; i += 3)
        {
            var c = coarse.colors![coarse.triangles[i + 2]];
            var tri = new[] { coarse.vertices[coarse.triangles[i]], coarse.vertices[coarse.triangles[i + 1]], coarse.vertices[coarse.triangles[i + 2]] };
            // the hull keeps to the hull's box and the wheel to the wheel's: no face bridges the two
            if (c == Color.green) Assert.All(tri, p => Assert.InRange(p.X, -1.01f, 1.01f));
            if (c == Color.black) Assert.All(tri, p => Assert.InRange(p.X, 0.92f, 1.24f));
        }
        // the 2 m aerial is thinner than a cell yet still there; the 6 cm lamp is gone, and the error says so
        Assert.Contains(Color.blue, coarse.colors!);
        Assert.DoesNotContain(Color.yellow, coarse.colors!);
        Assert.True(error >= new Vector3(0.06f).Length() - 1e-4f);
        // no face is lost twice over: every face drawn once, every normal facing out of its corners' winding
        for (int i = 0; i < coarse.triangles.Length; i += 3)
        {
            var a = coarse.vertices[coarse.triangles[i]]; var b = coarse.vertices[coarse.triangles[i + 1]]; var c = coarse.vertices[coarse.triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), coarse.normals![coarse.triangles[i]]) > 0f);
        }
    }

    [Fact]
    public void A_blade_squashed_flat_counts_its_whole_thickness_as_the_error()
    {
        // four blades 6 long, 0.3 wide and 0.06 thick: cells of 0.1 flatten them, which seen edge on removes 0.06
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            b.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2)).Box(new Vector3(0, 0.03f, 3f), new Vector3(0.3f, 0.06f, 6f), Color.black);
        var coarse = MeshSimplify.Cluster(b.Reset().Build("rotor"), 0.1f, out float error);
        Assert.True(coarse.triangles.Length > 0);
        Assert.True(error >= 0.06f - 1e-4f, $"error {error}");
    }

    [Fact]
    public void A_plain_box_has_no_levels()
    {
        Assert.Null(MeshSimplify.Levels(new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build()));
        Assert.Null(MeshSimplify.Levels(new Mesh()));
    }

    [Fact]
    public void Merged_scenery_gets_levels_from_its_models_own()
    {
        using var host = new TestHost();
        var rt = host.Runtime;
        var root = rt.CreateObject("Cover");
        var model = Vehicle();
        model.lod = MeshSimplify.Levels(model);
        for (int i = 0; i < 6; i++)
            root.CreateChild("m" + i, new Vector3(i * 6f, 0, 0)).AddComponent<MeshRenderer>().mesh = model;
        var holder = StaticBatching.Combine(rt, new[] { root }, 100f, "Scenery");
        var merged = holder.GetComponentsInChildren<MeshRenderer>(true).Single().mesh!;
        var lod = merged.lod!;
        Assert.Same(merged, lod.levels[0]);
        Assert.Equal(6 * model.triangles.Length, merged.triangles.Length);
        // each coarser level is the six models at one of their own levels, within its stated error
        for (int l = 1; l < lod.levels.Length; l++)
        {
            int per = lod.levels[l].triangles.Length / 6;
            Assert.Equal(6 * per, lod.levels[l].triangles.Length);
            int k = Array.FindIndex(model.lod!.levels, m => m.triangles.Length == per);
            Assert.True(k > 0, $"level {l} is no level of the model");
            Assert.True(model.lod.detail[k] <= lod.detail[l] + 1e-6f);
        }
    }
}
