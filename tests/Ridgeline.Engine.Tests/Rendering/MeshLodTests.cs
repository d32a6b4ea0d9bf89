using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Engine.Tests.Rendering;

public class MeshLodTests
{
    // a 10 x 10 square piece from (0, 0) to (10, 10), levels erring by 0, 1, 4 units
    static MeshLod Piece()
    {
        Mesh Square(string name) => new() { name = name, vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 5, 10), new Vector3(10, 0, 10) }, triangles = new[] { 0, 1, 2 } };
        return new MeshLod(new[] { Square("fine"), Square("mid"), Square("coarse") }, new[] { 0f, 1f, 4f });
    }

    [Theory]
    // eye x, eye z, view angle, pixel limit, level: the nearest point counts, across the ground plan only
    [InlineData(5f, 5f, 60f, 8f, 0)]      // over the piece
    [InlineData(-50f, 5f, 60f, 8f, 0)]    // 50 away: 1 unit is 12.5 px
    [InlineData(-100f, 5f, 60f, 8f, 1)]   // 100 away: 6.2 px for level 1, 25 px for level 2
    [InlineData(-400f, 5f, 60f, 8f, 2)]
    [InlineData(-400f, 5f, 20f, 8f, 1)]   // the zoomed view picks by its narrower angle
    [InlineData(-400f, 5f, 60f, 0f, 0)]   // no limit: full detail everywhere
    [InlineData(-20f, -20f, 60f, 1e6f, 2)]
    public void PicksTheCoarsestLevelWhoseErrorFitsThePixelLimit(float x, float z, float fov, float pixels, int level)
    {
        var lod = Piece();
        float ppu = MeshLod.PixelsPerUnit(fov, 720);
        Assert.Equal(level, lod.Pick(new Vector3(x, 0f, z), ppu, pixels));
        // height above the piece does not change the pick
        Assert.Equal(level, lod.Pick(new Vector3(x, 300f, z), ppu, pixels));
    }

    [Fact]
    public void A_model_counts_the_height_between_eye_and_box_as_distance()
    {
        var lod = Piece();
        float ppu = MeshLod.PixelsPerUnit(60f, 720);
        // straight over the piece: full detail for the ground, the coarsest for a model 400 below
        Assert.Equal(0, lod.Pick(new Vector3(5f, 400f, 5f), ppu, 8f));
        Assert.Equal(2, lod.Pick(new Vector3(5f, 400f, 5f), ppu, 8f, groundPlan: false));
        // beside it at its own height the two agree
        Assert.Equal(lod.Pick(new Vector3(-100f, 2f, 5f), ppu, 8f), lod.Pick(new Vector3(-100f, 2f, 5f), ppu, 8f, groundPlan: false));
    }

    [Fact]
    public void RefusesLevelsOutOfOrderOrWithoutTheirErrors()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero }, triangles = Array.Empty<int>() };
        Assert.Throws<ArgumentException>(() => new MeshLod(new[] { m, m }, new[] { 0f }));
        Assert.Throws<ArgumentException>(() => new MeshLod(new[] { m, m }, new[] { 2f, 1f }));
        Assert.Throws<ArgumentException>(() => new MeshLod(Array.Empty<Mesh>(), Array.Empty<float>()));
        Assert.Throws<ArgumentException>(() => new MeshLod(new[] { m, m }, new[] { 0f, float.NaN }));
    }
}
