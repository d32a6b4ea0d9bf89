/*
 * Compares vehicles merged by ModelKit.MergeRigid with unmerged ones. Both versions of a kind are
 * built, one is merged, and the same turns are then given to both, after which Faces lists their
 * triangles in world space and Same pairs them off. Since the comparison is made on world
 * positions, it does not matter how the merge splits or orders its meshes. A second test covers
 * mesh sharing between copies and a piece with its own tint.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

/// <summary>Vehicles in play draw one mesh per moving part; merged, they must look and move as the parts did.</summary>
public class RigidMergeTests
{
    public static IEnumerable<object[]> Kinds => VehicleModels.Kinds.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Merged_vehicle_draws_the_same_faces_with_its_moving_parts_turned(string kind)
    {
        using var host = new TestHost();
        var plain = host.Runtime.CreateObject("plain");
        VehicleModels.Build(kind, plain);
        var merged = host.Runtime.CreateObject("merged");
        VehicleModels.Build(kind, merged);
        // The names passed here decide which parts keep a mesh of their own and can still turn;
        // the rest is folded into the group it moves with.
        ModelKit.MergeRigid(merged, VehicleModels.MovingParts);

        // turned after merging: a piece folded into the wrong group would be left behind
        foreach (var root in new[] { plain, merged })
        {
            ArtTestKit.Part(root, PartNames.Turret).transform.localRotation = Maths.Euler(-12f, 35f, 0f);
            // Not every kind has rotors, so these two are looked up with FindPart and skipped when
            // it returns null, while the turret is required.
            if (ModelKit.FindPart(root, PartNames.Rotor) is { } rotor) rotor.transform.localRotation = Maths.Euler(0f, 50f, 0f);
            if (ModelKit.FindPart(root, PartNames.TailRotor) is { } tail) tail.transform.localRotation = Maths.Euler(70f, 0f, 0f);
        }

        var want = Faces(plain);
        var got = Faces(merged);
        Assert.Equal(want.Count, got.Count);
        // Each merged face may be claimed only once. With equal counts, this makes the match one
        // to one, so a doubled face cannot hide a missing one.
        var used = new bool[got.Count];
        foreach (var f in want)
        {
            int hit = -1;
            for (int i = 0; i < got.Count && hit < 0; i++)
                if (!used[i] && Same(f, got[i])) hit = i;
            Assert.True(hit >= 0, $"{kind}: a face at {f.a} lost its place, winding or colour");
            used[hit] = true;
        }

        // one renderer for the hull and one per moving part; named points and pivots stay
        int movers = VehicleModels.MovingParts.Count(n => ModelKit.FindPart(merged, n) is not null);
        Assert.Equal(1 + movers, merged.GetComponentsInChildren<MeshRenderer>(true).Length);
        // The two roots have different names, so the plain root is paired with the merged root
        // directly and the others are found by name.
        foreach (var t in plain.GetComponentsInChildren<Transform>(true))
            Assert.NotNull(t == plain.transform ? merged : ModelKit.FindPart(merged, t.gameObject.name));
    }

    [Fact]
    public void Copies_share_the_merged_mesh_and_tinted_pieces_keep_their_own()
    {
        using var host = new TestHost();
        var a = host.Runtime.CreateObject("a"); VehicleModels.Build(VehicleModels.HamveName, a);
        var b = host.Runtime.CreateObject("b"); VehicleModels.Build(VehicleModels.HamveName, b);
        // The tint has to be set before the merge, which decides from it that this wheel cannot
        // share the hull's mesh.
        ArtTestKit.Part(b, PartNames.WheelFL).GetComponent<MeshRenderer>()!.color = new Color(1f, 0f, 0f);
        ModelKit.MergeRigid(a, VehicleModels.MovingParts);
        ModelKit.MergeRigid(b, VehicleModels.MovingParts);
        var hullA = ArtTestKit.Part(a, PartNames.Hull).GetComponent<MeshRenderer>()!.mesh;
        var again = host.Runtime.CreateObject("c"); VehicleModels.Build(VehicleModels.HamveName, again);
        ModelKit.MergeRigid(again, VehicleModels.MovingParts);
        Assert.Same(hullA, ArtTestKit.Part(again, PartNames.Hull).GetComponent<MeshRenderer>()!.mesh);

        // the red wheel is drawn on its own, in red; the other wheels went into the hull
        Assert.NotNull(ArtTestKit.Part(b, PartNames.WheelFL).GetComponent<MeshRenderer>());
        Assert.Null(ArtTestKit.Part(b, PartNames.WheelFR).GetComponent<MeshRenderer>());
        // This hull lacks the red wheel, so reusing the shared mesh would draw that wheel twice.
        Assert.NotSame(hullA, ArtTestKit.Part(b, PartNames.Hull).GetComponent<MeshRenderer>()!.mesh);
    }

    /// <summary>
    /// Corners are kept in winding order, in world space, and the colour already includes the
    /// renderer's tint.
    /// </summary>
    readonly record struct Face(Vector3 a, Vector3 b, Vector3 c, Color colour);

    /// <summary>
    /// Disabled renderers and those without a mesh are skipped, as they draw nothing. Each face
    /// takes the colour of its first corner multiplied by the renderer's colour, so a tint baked
    /// into the mesh and one left on the renderer compare alike.
    /// </summary>
    static List<Face> Faces(GameObject root)
    {
        var list = new List<Face>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!r.enabled || r.mesh is not { } m) continue;
            var world = r.transform.localToWorldMatrix;
            for (int i = 0; i + 2 < m.triangles.Length; i += 3)
                list.Add(new Face(Vector3.Transform(m.vertices[m.triangles[i]], world), Vector3.Transform(m.vertices[m.triangles[i + 1]], world),
                                  Vector3.Transform(m.vertices[m.triangles[i + 2]], world), m.colors![m.triangles[i]] * r.color));
        }
        return list;
    }

    /// <summary>
    /// Tries the three rotations of the corners, so (a, b, c) equals (b, c, a) but not (a, c, b),
    /// which faces the other way. Corners may differ by less than 0.0001, enough for rounding in
    /// the transforms, while colours must be exactly equal.
    /// </summary>
    static bool Same(Face x, Face y)
    {
        const float Tol = 1e-4f;
        static bool Near(Vector3 p, Vector3 q) => Vector3.DistanceSquared(p, q) < Tol * Tol;
        if (!x.colour.Equals(y.colour)) return false;
        // the same winding, starting at any corner
        return (Near(x.a, y.a) && Near(x.b, y.b) && Near(x.c, y.c))
            || (Near(x.a, y.b) && Near(x.b, y.c) && Near(x.c, y.a))
            || (Near(x.a, y.c) && Near(x.b, y.a) && Near(x.c, y.b));
    }
}
