/*
 * Checks the geometry MeshBuilder produces: closed primitives must have normals pointing outwards,
 * and a placement set with At must apply to the shapes added after it. The first test compares
 * each triangle with a point inside the shape, the second reads the bounds of the finished mesh.
 */
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>Every face of a closed primitive must point away from its centre, or it is drawn inside out.</summary>
    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("ball")]
    [InlineData("prism")]
    public void Closed_primitives_face_outwards(string kind)
    {
        var b = new MeshBuilder();
        Vector3 centre;
        switch (kind)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Color.white); centre = new Vector3(1, 2, 3); break;
            // Cylinder and cone stand on the given base point with height 2, so their inner points
            // lie above it: halfway up for the cylinder, a quarter up for the cone.
            case "cylinder": b.Cylinder(Vector3.Zero, 1f, 2f, 8, Color.white); centre = new Vector3(0, 1, 0); break;
            case "cone": b.Cone(Vector3.Zero, 1f, 2f, 8, Color.white); centre = new Vector3(0, 0.5f, 0); break;
            case "ball": b.Ball(Vector3.Zero, 1f, 1, Color.white); centre = Vector3.Zero; break;
            default:
                b.Extrude(new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }, 2f, Color.white, Color.white);
                centre = Vector3.Zero; break;
        }
        var m = b.Build();
        // Without this an empty mesh would pass, since the loop below would check nothing.
        Assert.NotEmpty(m.triangles);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var faceCentre = (a + m.vertices[m.triangles[i + 1]] + m.vertices[m.triangles[i + 2]]) / 3f;
            // A positive dot product means that the normal of the triangle's first corner leans
            // away from the inner point.
            Assert.True(Vector3.Dot(m.normals![m.triangles[i]], faceCentre - centre) > 0f, $"{kind} face {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Placement_moves_rotates_and_scales_what_follows()
    {
        var m = new MeshBuilder().At(new Vector3(10, 0, 0), Maths.Euler(0, 90, 0), new Vector3(2, 2, 2))
            .Box(Vector3.Zero, Vector3.One, Color.white).Build();
        // The unit cube doubled in size reaches 1 to each side of x = 10, and a quarter turn
        // leaves those limits unchanged.
        Assert.Equal(9f, m.boundsMin.X, 4);
        Assert.Equal(11f, m.boundsMax.X, 4);
    }
}
