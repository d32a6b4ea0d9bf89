/*
 * Checks how many triangles a model costs as its size on screen changes. Each case builds a model
 * in a bare host, and Triangles adds up the level every part would pick for a given eye, field of
 * view and settings, so nothing has to be rendered. The last test guards the link between a mesh
 * and its chain of levels when a renderer's mesh is replaced.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

public class ModelLodTests
{
    public static IEnumerable<object[]> Models => VehicleModels.Kinds.Concat(new[] { "SoldierDesert", "RuinedHut", "PineTree" }).Select(k => new object[] { k });

    static int Triangles(IEnumerable<MeshRenderer> parts, Vector3 eye, float fov, RenderSettings set) =>
        parts.Sum(r =>
        {
            // LevelFor gets the eye in the part's own space, so the world position goes through
            // the inverse of the part's matrix. The index list holds three entries per triangle,
            // hence the division by 3.
            Matrix4x4.Invert(r.transform.localToWorldMatrix, out var toLocal);
            return r.LevelFor(Vector3.Transform(eye, toLocal), MeshLod.PixelsPerUnit(fov, 720), set)!.triangles.Length / 3;
        });

    [Theory]
    [MemberData(nameof(Models))]
    public void A_model_is_drawn_whole_up_close_and_simpler_as_it_shrinks_on_screen(string kind)
    {
        using var host = new TestHost();
        var root = ArtTestKit.Build(host, kind);
        var parts = root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.mesh is not null).ToList();
        var set = new RenderSettings();
        int whole = parts.Sum(r => r.mesh!.triangles.Length / 3);
        Assert.Contains(parts, r => r.levels is not null);
        foreach (var r in parts)
            if (r.levels is { } lod) Assert.Same(r.mesh, lod.levels[0]);   // the finest level is the model as built

        var eyeAt = (float d) => new Vector3(0, 2f, -d);
        Assert.Equal(whole, Triangles(parts, eyeAt(5f), 60f, set));
        var distances = new[] { 5f, 30f, 80f, 200f, 500f };
        int[] byDistance = distances.Select(d => Triangles(parts, eyeAt(d), 60f, set)).ToArray();
        // Equal counts pass, because two neighbouring distances may pick the same levels.
        for (int i = 1; i < byDistance.Length; i++) Assert.True(byDistance[i] <= byDistance[i - 1], string.Join(" ", byDistance));
        Assert.True(byDistance[^1] < whole / 2, string.Join(" ", byDistance));
        // the zoomed view's narrower angle brings the detail back; no limit means the whole model everywhere
        int[] zoomed = distances.Select(d => Triangles(parts, eyeAt(d), 20f, set)).ToArray();
        Assert.All(distances.Select((_, i) => i), i => Assert.True(zoomed[i] >= byDistance[i]));
        // Without one strict gain, a zoom that changed nothing would satisfy the check above.
        Assert.Contains(distances.Select((_, i) => i), i => zoomed[i] > byDistance[i]);
        // With the limit at zero even 500 units gives the full count, where the default settings
        // gave less than half.
        set.modelLodPixels = 0f;
        Assert.Equal(whole, Triangles(parts, eyeAt(500f), 60f, set));
    }

    [Fact]
    public void A_renderer_whose_mesh_was_swapped_draws_that_mesh_not_the_old_levels()
    {
        using var host = new TestHost();
        var root = ArtTestKit.Build(host, VehicleModels.TankName);
        var r = root.GetComponentsInChildren<MeshRenderer>(true).First(x => x.levels is not null);
        var other = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.red).Build("swapped");
        other.lod = null;
        var old = r.mesh!;
        r.mesh = other;
        // The chain handed over belongs to the old mesh, so levels must read null and LevelFor
        // must return the new mesh even from 1000 units away.
        r.lod = old.lod;   // even a stale chain handed over by hand
        Assert.Null(r.levels);
        Assert.Same(other, r.LevelFor(new Vector3(0, 0, -1000f), 100f, new RenderSettings()));
    }
}
