/*
 * Tests the static props, mostly by building them in a TestHost and measuring the mesh that comes
 * out. Seeded props go through the Seeded table and MeshOf, which check that a seed fixes the
 * shape, that the meshes are sound and that the base stays near the ground. Other tests build
 * props by name through ArtTestKit and check heights, the medikit's symmetry and the barrier's
 * hinge. SnowTests builds crates in pairs, snows one, and compares the two triangle by triangle.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

public class PropModelTests
{
    /// <summary>
    /// The table drives the seeded theories: SeededKinds hands out its keys as test cases and
    /// MeshOf looks the builder up again by the same key. A new entry is therefore tested for
    /// reproducibility and soundness with no further change.
    /// </summary>
    static readonly Dictionary<string, Action<GameObject, int>> Seeded = new()
    {
        ["rock"] = (r, s) => PropModels.Rock(r, s),
        ["boulder"] = (r, s) => PropModels.Boulder(r, s),
        ["sandbags"] = (r, s) => PropModels.SandbagWall(r, s),
        ["sandbag ring"] = (r, s) => PropModels.SandbagRing(r, s),
        ["ruined wall"] = (r, s) => PropModels.RuinedWall(r, s),
        ["ruined hut"] = PropModels.RuinedHut,
        ["crate"] = (r, s) => PropModels.Crate(r, s),
        ["pine"] = PropModels.PineTree,
        ["bush"] = PropModels.DryBush,
    };

    public static IEnumerable<object[]> SeededKinds => Seeded.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Each call builds on a new root, so several props can stand in one host without mixing. The
    /// mesh comes from the first renderer found, and a kind that is not a key of Seeded throws at
    /// the lookup.
    /// </summary>
    static Mesh MeshOf(TestHost host, string kind, int seed)
    {
        var root = host.Runtime.CreateObject(kind);
        Seeded[kind](root, seed);
        return root.GetComponentInChildren<MeshRenderer>()!.mesh!;
    }

    /// <summary>The same seed rebuilds the very same shape (after the cache is gone), another seed gives another.</summary>
    [Theory]
    [MemberData(nameof(SeededKinds))]
    public void Seeded_props_are_reproducible_and_vary_by_seed(string kind)
    {
        using var host = new TestHost();
        var first = MeshOf(host, kind, 7);
        // Without clearing the cache the second build could return the first mesh, and the
        // comparisons below would set it against itself. NotSame proves that the shape was really
        // built again.
        ModelKit.ClearCache();
        var again = MeshOf(host, kind, 7);
        Assert.NotSame(first, again);
        Assert.Equal(first.vertices, again.vertices);
        Assert.Equal(first.colors, again.colors);
        Assert.Equal(first.triangles, again.triangles);

        var other = MeshOf(host, kind, 8);
        // One moved vertex or one changed colour is enough to count as different. Triangle indices
        // are not compared, so a difference in those alone would not satisfy the test.
        bool differs = other.vertices.Length != first.vertices.Length
            || !other.vertices.SequenceEqual(first.vertices) || !other.colors!.SequenceEqual(first.colors!);
        Assert.True(differs, $"seeds 7 and 8 gave the same {kind}");
    }

    [Theory]
    [MemberData(nameof(SeededKinds))]
    public void Seeded_props_are_sound_for_many_seeds(string kind)
    {
        using var host = new TestHost();
        for (int seed = 0; seed < 12; seed++)
        {
            // The multiplier spreads the twelve loop values over distant seeds: 0 gives 3, 1 gives
            // 7922 and 11 gives 87112.
            var m = MeshOf(host, kind, seed * 7919 + 3);
            var problems = ArtTestKit.Problems(m);
            Assert.True(problems.Count == 0, $"{kind} seed {seed}: {string.Join("; ", problems.Take(3))}");
            // The lowest vertex may lie up to 0.6 below the origin, which lets a prop be bedded in
            // the ground, but no more than 0.05 above it, or the prop would seem to float.
            Assert.InRange(m.boundsMin.Y, -0.6f, 0.05f);
        }
    }

    [Theory]
    [InlineData("Rock", 0.6f, 2.2f)]
    [InlineData("Boulder", 1.8f, 4.5f)]
    [InlineData("SandbagWall", 0.8f, 1.3f)]
    [InlineData("SandbagRing", 0.8f, 1.3f)]
    [InlineData("RuinedHut", 1.5f, 3f)]
    [InlineData("Crate", 0.9f, 1.1f)]
    [InlineData("OilBarrel", 0.85f, 0.95f)]
    [InlineData("PineTree", 6f, 11.5f)]
    [InlineData("DryBush", 0.4f, 1.3f)]
    [InlineData("SignWarning", 2.2f, 2.8f)]
    public void Props_have_believable_heights(string name, float hMin, float hMax)
    {
        using var host = new TestHost();
        var (_, max) = ModelKit.Bounds(ArtTestKit.Build(host, name));
        // The height is the top measured from the root's origin, so whatever a prop has below the
        // ground does not count towards it.
        Assert.InRange(max.Y, hMin, hMax);
    }

    [Fact]
    public void Pine_heights_spread_over_their_range()
    {
        using var host = new TestHost();
        var heights = Enumerable.Range(0, 40).Select(seed => MeshOf(host, "pine", seed).boundsMax.Y).ToArray();
        // The range alone would also accept forty equal trees, so the next check asks that the
        // tallest and shortest differ by more than 3.
        Assert.All(heights, h => Assert.InRange(h, 6f, 11f));
        Assert.True(heights.Max() - heights.Min() > 3f, "a stand of pines is not all one height");
    }

    /// <summary>The crate turns itself to (270, 180, 0) when it appears; it must look the same and stay in place.</summary>
    [Fact]
    public void Medikit_crate_looks_the_same_after_its_own_turn()
    {
        using var host = new TestHost();
        var crate = ArtTestKit.Build(host, PropModels.MediKitName);
        Assert.Equal("GiveGiftOfMediPack(Clone)", crate.name);
        var before = ModelKit.Bounds(crate);
        var mesh = crate.GetComponentInChildren<MeshRenderer>()!.mesh!;
        var rot = Maths.Euler(270f, 180f, 0f);
        // The box starts inverted, so the first vertex replaces both corners. Each vertex is then
        // turned about the mesh's origin, and the resulting box must match the unturned one within
        // 0.01, which fails if the crate is off centre or its sides swap unequal lengths.
        var tMin = new Vector3(float.MaxValue); var tMax = new Vector3(float.MinValue);
        foreach (var v in mesh.vertices) { var p = Vector3.Transform(v, rot); tMin = Vector3.Min(tMin, p); tMax = Vector3.Max(tMax, p); }
        Assert.True(Vector3.Distance(before.min, tMin) < 0.01f && Vector3.Distance(before.max, tMax) < 0.01f);
        // red on every side: each of the six directions has red faces
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            bool red = false;
            // The first corner of a triangle stands for the whole face, in normal and in colour. A
            // dot product above 0.99 accepts normals within about 8 degrees of the direction.
            for (int i = 0; i < mesh.triangles.Length; i += 3)
                if (Vector3.Dot(mesh.normals![mesh.triangles[i]], n) > 0.99f && mesh.colors![mesh.triangles[i]] == ArtPalette.MedRed)
                    red = true;
            Assert.True(red, $"no red cross facing {n}");
        }
    }

    [Fact]
    public void Checkpoint_barrier_lifts_about_its_hinge()
    {
        using var host = new TestHost();
        var cp = ArtTestKit.Build(host, "Checkpoint");
        var arm = ArtTestKit.Part(cp, PartNames.Barrier);
        var (min, max) = ArtTestKit.MeshBounds(arm);
        Assert.True(max.X > 6f && min.X > -0.2f, "the arm lies along +X from its hinge");
        var tip = arm.transform.TransformPoint(new Vector3(max.X, 0, 0));
        // Half the road width gives the road's edges at -lane and +lane, so the hinge must stand
        // outside one and the tip outside the other.
        float lane = Valley.RoadWidth * 0.5f;
        Assert.True(arm.transform.position.X < -lane && tip.X > lane, "closed, it spans the whole road");
        arm.transform.localRotation = Maths.Euler(0, 0, 80f);
        // The tip is the same local point as before, so only the roll moves it. The sine of 80
        // degrees is about 0.985, so an arm just over 6 long rises nearly 6 above its hinge, and
        // the hinge's own height adds the rest.
        var lifted = arm.transform.TransformPoint(new Vector3(max.X, 0, 0));
        Assert.True(lifted.Y > 6f, "a positive roll lifts it");
    }
}

/// <summary>
/// Both crates in the first test use seed 3, so any difference between their meshes comes from the
/// snow.
/// </summary>
public class SnowTests
{
    [Fact]
    public void Snow_whitens_faces_that_look_up_and_keeps_the_shape()
    {
        using var host = new TestHost();
        var plain = host.Runtime.CreateObject("plain");
        PropModels.Crate(plain, 3);
        var snowy = host.Runtime.CreateObject("snowy");
        PropModels.Crate(snowy, 3);
        ModelKit.Snow(snowy);
        var a = plain.GetComponentInChildren<MeshRenderer>()!.mesh!;
        var b = snowy.GetComponentInChildren<MeshRenderer>()!.mesh!;
        Assert.NotSame(a, b);
        Assert.Equal(a.vertices, b.vertices);
        Assert.Empty(ArtTestKit.Problems(b));
        int whitened = 0;
        // Both meshes are walked with one index, which relies on snow keeping the triangle order.
        // Normals with Y above 0.9 (tilted less than about 26 degrees) must be white and those
        // below 0.5 (more than 60 degrees) must keep their colour; slopes between the two are left
        // open.
        for (int i = 0; i < b.triangles.Length; i += 3)
        {
            float up = b.normals![b.triangles[i]].Y;
            var ca = a.colors![a.triangles[i]]; var cb = b.colors![b.triangles[i]];
            if (up > 0.9f) { Assert.Equal(ArtPalette.Snow, cb); whitened++; }
            else if (up < 0.5f) Assert.Equal(ca, cb);
        }
        // Guards against a mesh with no upward faces, for which the loop would pass without seeing
        // any snow.
        Assert.True(whitened > 0);

        // snowing twice changes nothing more, and copies share the snowy mesh
        ModelKit.Snow(snowy);
        Assert.Same(b, snowy.GetComponentInChildren<MeshRenderer>()!.mesh);
        var again = host.Runtime.CreateObject("again");
        PropModels.Crate(again, 3);
        ModelKit.Snow(again);
        Assert.Same(b, again.GetComponentInChildren<MeshRenderer>()!.mesh);
    }

    /// <summary>A part turned on its side gets snow on what faces the sky now, not on its own top.</summary>
    [Fact]
    public void Snow_follows_the_part_orientation()
    {
        using var host = new TestHost();
        var root = host.Runtime.CreateObject("root");
        // The quarter turn about Z brings the box's local +X side to the top and lays its own +Y
        // side sideways, so snow placed by local normals would land on the wrong face.
        var part = ModelKit.Part(root, "Mesh", Vector3.Zero, new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.black).Build("test.box"), Maths.Euler(0, 0, 90f));
        ModelKit.Snow(root);
        var m = part.GetComponent<MeshRenderer>()!.mesh!;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var worldNormal = Vector3.Transform(m.normals![m.triangles[i]], part.transform.rotation);
            // Comparing two booleans checks both directions at once: a face towards the sky must
            // be snow, and any other face must not be.
            Assert.Equal(worldNormal.Y > 0.9f, m.colors![m.triangles[i]] == ArtPalette.Snow);
        }
    }
}
