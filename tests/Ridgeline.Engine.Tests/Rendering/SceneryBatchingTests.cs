/*
 * Tests two ways of regrouping scenery by ground squares: MeshChunks.Split cuts meshes into
 * pieces, and StaticBatching.Combine merges many renderers into a few. The checks rest on what
 * regrouping must not change, such as triangle count, surface area, colours and the side each face
 * points to. Combine must also switch off the renderers it replaces and leave objects with a
 * Rigidbody alone.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Rendering;

public class SceneryBatchingTests
{
    /// <summary>
    /// Sums half the length of each triangle's edge cross product. The total exposes triangles that
    /// were distorted, or swapped for others while the count stayed right.
    /// </summary>
    static float Area(Mesh m)
    {
        float a = 0;
        for (int i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            var p = m.vertices[m.triangles[i]]; var q = m.vertices[m.triangles[i + 1]]; var r = m.vertices[m.triangles[i + 2]];
            a += Vector3.Cross(q - p, r - p).Length() * 0.5f;
        }
        return a;
    }

    [Fact]
    public void Cutting_into_squares_keeps_every_triangle_once_in_the_square_of_its_centre()
    {
        var b = new MeshBuilder();
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
                b.Quad(new(x * 10, 0, z * 10), new(x * 10, 0, z * 10 + 10), new(x * 10 + 10, 1, z * 10 + 10), new(x * 10 + 10, 0, z * 10), new Color(x / 10f, z / 10f, 0));
        var whole = b.Build();
        // A long strip of two triangles whose centres lie at z of about 33 and 67, so they belong
        // to different squares although each spans the full 100 units.
        var road = new MeshBuilder().Quad(new(0, 1, 0), new(0, 1, 100), new(5, 1, 100), new(5, 1, 0), Color.red).Build();
        var pieces = MeshChunks.Split(new[] { whole, road }, Vector2.Zero, 40f, "piece");

        Assert.Equal(9, pieces.Count);   // 0-40, 40-80, 80-100 along each side
        Assert.Equal(whole.triangles.Length + road.triangles.Length, pieces.Sum(p => p.triangles.Length));
        Assert.Equal(Area(whole) + Area(road), pieces.Sum(Area), 1);
        foreach (var p in pieces)
        {
            // every triangle's centre in one 40-unit square, colours and normals carried along
            var first = (p.vertices[0] + p.vertices[1] + p.vertices[2]) / 3f;
            // Casting to int drops the fraction, which gives the square's index because all
            // coordinates here are zero or above: 53.3 / 40 becomes 1.
            int sx = (int)(first.X / 40), sz = (int)(first.Z / 40);
            for (int i = 0; i < p.triangles.Length; i += 3)
            {
                var c = (p.vertices[p.triangles[i]] + p.vertices[p.triangles[i + 1]] + p.vertices[p.triangles[i + 2]]) / 3f;
                Assert.Equal((sx, sz), ((int)(c.X / 40), (int)(c.Z / 40)));
            }
            Assert.Equal(p.vertices.Length, p.colors!.Length);
            Assert.Equal(p.vertices.Length, p.normals!.Length);
            // Triangles are sorted whole and not clipped at the border, so a piece may reach past
            // its square; 10 is the width of one tile.
            Assert.True(p.boundsMax.X >= p.boundsMin.X && p.boundsMax.X <= (sx + 1) * 40 + 10);
        }
        // the road's red triangles went with the ground's squares they lie in
        Assert.Equal(6, pieces.Sum(p => p.colors!.Count(c => c == Color.red)));
    }

    [Fact]
    public void Merged_scenery_draws_in_world_space_by_square_and_material_and_leaves_moving_things_alone()
    {
        using var host = new TestHost();
        var rt = host.Runtime;
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("box");
        var root = rt.CreateObject("Cover");
        // Every prop shares the one box mesh and differs only in placement and tint, so the merged
        // result can be worked out from the transforms.
        GameObject Prop(string name, Vector3 at, Color tint, Quaternion? rot = null, Vector3? scale = null)
        {
            var go = root.CreateChild(name);
            go.transform.position = at;
            go.transform.rotation = rot ?? Quaternion.Identity;
            go.transform.localScale = scale ?? Vector3.One;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = box;
            r.color = tint;
            return go;
        }
        var a = Prop("a", new Vector3(5, 0, 5), Color.red);
        var b = Prop("b", new Vector3(8, 0, 2), Color.blue, Maths.Euler(0, 90, 0), new Vector3(2, 1, 1));
        // A negative scale on one axis reverses the winding of the triangles, so the merge has to
        // turn them back or this box would be drawn inside out.
        var mirrored = Prop("m", new Vector3(3, 0, 3), Color.white, null, new Vector3(-1, 1, 1));
        // With squares of 50 units, x = 55 falls in the second square along X.
        var far = Prop("far", new Vector3(55, 0, 5), Color.white);
        var glass = Prop("glass", new Vector3(6, 0, 6), new Color(1, 1, 1, 0.5f));
        var moving = Prop("crate", new Vector3(4, 0, 4), Color.white);
        // The Rigidbody is what sets this prop apart from the others, and it keeps the prop out of
        // the merge.
        moving.AddComponent<Rigidbody>();
        rt.EndBuild();

        var holder = StaticBatching.Combine(rt, new[] { root }, 50f);
        var merged = holder.GetComponentsInChildren<MeshRenderer>();
        // square 0,0 opaque (a, b, m), square 1,0 (far), and the see-through one on its own
        Assert.Equal(3, merged.Length);
        Assert.All(new[] { a, b, mirrored, far, glass }, go => Assert.False(go.GetComponent<MeshRenderer>()!.enabled));
        Assert.True(moving.GetComponent<MeshRenderer>()!.enabled);

        // Opaque and ending before x = 20 leaves just the first square's mesh, as far begins at
        // 54.5.
        var near = merged.Single(r => r.color.a > 0.99f && r.mesh!.boundsMax.X < 20);
        Assert.Equal(3 * box.triangles.Length, near.mesh!.triangles.Length);
        // world-space corners: b is two wide along X before its quarter turn, so it reaches z = 2 ± 1
        Assert.Equal(new Vector3(2.5f, -0.5f, 1f), near.mesh.boundsMin, new Vec3Comparer());
        Assert.Equal(new Vector3(8.5f, 0.5f, 5.5f), near.mesh.boundsMax, new Vec3Comparer());
        // tints went into the vertex colours; every face still points out of its box (the mirrored one too)
        Assert.Contains(Color.red, near.mesh.colors!);
        Assert.Contains(Color.blue, near.mesh.colors!);
        for (int i = 0; i < near.mesh.triangles.Length; i += 3)
        {
            var p = near.mesh.vertices[near.mesh.triangles[i]]; var q = near.mesh.vertices[near.mesh.triangles[i + 1]]; var r = near.mesh.vertices[near.mesh.triangles[i + 2]];
            var centre = (p + q + r) / 3f;
            // The merged mesh does not say which prop a triangle came from, so the nearest prop
            // centre is taken as its owner; the boxes stand far enough apart for that to hold.
            var owner = new[] { a, b, mirrored }.OrderBy(g => Vector3.DistanceSquared(g.transform.position, centre)).First().transform.position;
            // The direction comes from the corner order and not from stored normals, so a mirrored
            // box with its winding left reversed would fail here.
            Assert.True(Vector3.Dot(Vector3.Cross(q - p, r - p), centre - owner) > 0f, $"face at {centre} points in");
        }
        var see = merged.Single(r => r.color.a < 0.99f);
        // Transparency stays on the merged renderer's own colour.
        Assert.Equal(0.5f, see.color.a);
    }

    /// <summary>
    /// Bounds pass through float rotations, so vectors within a thousandth count as equal. The
    /// constant hash keeps the rule that equal values must share a hash code.
    /// </summary>
    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
