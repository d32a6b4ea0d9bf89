/*
 * Builds each model named by ArtTestKit in a TestHost and passes its renderers' meshes to
 * ArtTestKit.Problems, whose list of faults must be empty. That verdict is only worth something if
 * the checker notices damage, so a second test feeds it one good box and three boxes broken in
 * known ways. The last test checks that two builds of the tank use one hull mesh object.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

public class MeshSoundnessTests
{
    public static IEnumerable<object[]> AllModels => ArtTestKit.ModelNames();

    /// <summary>Culled back faces make holes in a model: every mesh must be closed solids facing out.</summary>
    [Theory]
    [MemberData(nameof(AllModels))]
    public void Every_mesh_is_closed_and_faces_outwards(string model)
    {
        using var host = new TestHost();
        var root = ArtTestKit.Build(host, model);
        var renderers = root.GetComponentsInChildren<MeshRenderer>(true);
        // A model that built no renderers would otherwise pass, as the loop would have nothing to
        // check.
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            Assert.NotNull(r.mesh);
            var problems = ArtTestKit.Problems(r.mesh!);
            Assert.True(problems.Count == 0, $"{model}/{r.gameObject.name}: {string.Join("; ", problems.Take(5))}");
        }
    }

    [Fact]
    public void The_checker_catches_a_flipped_face_and_a_hole()
    {
        var good = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build();
        Assert.Empty(ArtTestKit.Problems(good));

        // Reversing one triangle leaves its edges at odds with those of its neighbours.
        var flipped = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build();
        (flipped.triangles[1], flipped.triangles[2]) = (flipped.triangles[2], flipped.triangles[1]);
        Assert.Contains(ArtTestKit.Problems(flipped), p => p.Contains("unmatched"));

        // Dropping three indices removes one triangle, which leaves a gap with open edges.
        var holed = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build();
        holed.triangles = holed.triangles.Skip(3).ToArray();
        Assert.Contains(ArtTestKit.Problems(holed), p => p.Contains("unmatched"));

        // With each triangle reversed, neighbours still agree with one another, so this fault
        // needs a report of its own.
        var inside = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build();
        for (int i = 0; i < inside.triangles.Length; i += 3)
            (inside.triangles[i + 1], inside.triangles[i + 2]) = (inside.triangles[i + 2], inside.triangles[i + 1]);
        Assert.Contains(ArtTestKit.Problems(inside), p => p.Contains("inside out"));
    }

    /// <summary>Copies of a model share their meshes, so a convoy of ten tanks does not build ten hulls.</summary>
    [Fact]
    public void Copies_of_a_model_share_meshes()
    {
        using var host = new TestHost();
        var a = ArtTestKit.Build(host, VehicleModels.TankName);
        var b = ArtTestKit.Build(host, VehicleModels.TankName);
        Assert.Same(ArtTestKit.Part(a, PartNames.Hull).GetComponent<MeshRenderer>()!.mesh, ArtTestKit.Part(b, PartNames.Hull).GetComponent<MeshRenderer>()!.mesh);
    }
}
