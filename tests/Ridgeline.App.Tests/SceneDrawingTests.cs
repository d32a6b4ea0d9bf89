using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Raylib;

namespace Ridgeline.App.Tests;

public class SceneDrawingTests
{
    static Frustum View(Vector3 eye, Quaternion look)
    {
        var f = new Frustum();
        f.Set(SceneRenderer.View(eye, look) * SceneRenderer.Perspective(60, 16f / 9f, 0.3f, 500f));
        return f;
    }

    [Theory]
    [InlineData(0, 0, 20, true)]      // straight ahead
    [InlineData(0, 0, -20, false)]    // behind
    [InlineData(60, 0, 20, false)]    // far out to the right
    [InlineData(18, 0, 20, true)]     // inside the wide side of a 16:9 view
    [InlineData(0, 0, 600, false)]    // past the far plane
    [InlineData(0, 30, 20, false)]    // above the top
    [InlineData(0, 0, 0.1, true)]     // the box round the eye reaches into the view
    public void A_box_is_left_out_only_when_wholly_outside_the_view(float x, float y, float z, bool drawn)
    {
        var f = View(Vector3.Zero, Quaternion.Identity);
        var at = Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(drawn, f.Intersects(new Vector3(-1), new Vector3(1), at));
    }

    [Fact]
    public void A_placed_box_is_tested_where_its_turn_and_scale_put_it()
    {
        var f = View(Vector3.Zero, Maths.Euler(0, 90, 0));   // looking along +X
        var thin = (min: new Vector3(-0.5f, -0.5f, -20f), max: new Vector3(0.5f, 0.5f, 20f));
        // a long rod along Z, standing 45 to the left of a view down +X: out of view...
        Assert.False(f.Intersects(thin.min, thin.max, Matrix4x4.CreateTranslation(0, 0, 45) * Matrix4x4.CreateTranslation(10, 0, 0)));
        // ...until it is turned to point along X, ahead of the eye
        Assert.True(f.Intersects(thin.min, thin.max, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(30, 0, 0)));
        // scaled up, a small box at the side reaches into the view
        var small = (min: new Vector3(-1), max: new Vector3(1));
        var aside = Matrix4x4.CreateTranslation(20, 0, 40);
        Assert.False(f.Intersects(small.min, small.max, aside));
        Assert.True(f.Intersects(small.min, small.max, Matrix4x4.CreateScale(30) * aside));
        Assert.True(f.Intersects(new Vector3(20, 0, 0), 2f));
        Assert.False(f.Intersects(new Vector3(-20, 0, 0), 2f));
    }

    [Theory]
    [InlineData(0.3f, 50f, false)]     // a shell close by
    [InlineData(0.3f, 400f, true)]     // a shell far down the valley: a third of a pixel at 720p
    [InlineData(3f, 400f, false)]      // a truck there is still a few pixels
    [InlineData(0.01f, 0.005f, false)] // the eye inside a tiny box
    public void What_would_cover_less_than_a_pixel_is_not_drawn(float size, float distance, bool left)
    {
        var f = View(Vector3.Zero, Quaternion.Identity);
        f.SetEye(Vector3.Zero, 60f, 720);
        var h = new Vector3(size * 0.5f);
        Assert.Equal(left, f.TooSmall(-h, h, Matrix4x4.CreateTranslation(0, 0, distance)));
        // scale counts: the same shell made ten times bigger is drawn
        if (left) Assert.False(f.TooSmall(-h, h, Matrix4x4.CreateScale(10) * Matrix4x4.CreateTranslation(0, 0, distance)));
    }

    [Fact]
    public void Shared_vertices_give_every_triangle_its_own_corners_winding_normal_and_colour()
    {
        // a grid with its own colour and normal on every triangle, as the valley's ground is made
        var b = new MeshBuilder();
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 12; z++)
            {
                Vector3 P(int i, int k) => new(i, MathF.Sin(i * 0.7f) * MathF.Cos(k * 0.5f), k);
                var col = new Color(x / 12f, z / 12f, 0.5f);
                b.Triangle(P(x, z), P(x, z + 1), P(x + 1, z + 1), col);
                b.Triangle(P(x, z), P(x + 1, z + 1), P(x + 1, z), col * 0.5f);
            }
        var m = b.Build();
        var s = MeshSharing.Build(m.vertices, m.normals, m.colors, m.triangles, m.triangles.Length);
        int triangles = m.triangles.Length / 3;
        Assert.Equal(m.triangles.Length, s.indices.Count);
        // about one vertex a triangle, not three
        Assert.InRange(s.positions.Count, 169, triangles + 30);
        for (int t = 0; t < triangles; t++)
        {
            var want = new[] { m.vertices[m.triangles[t * 3]], m.vertices[m.triangles[t * 3 + 1]], m.vertices[m.triangles[t * 3 + 2]] };
            var got = new[] { s.positions[s.indices[t * 3]], s.positions[s.indices[t * 3 + 1]], s.positions[s.indices[t * 3 + 2]] };
            // the same corners in the same turning order
            int k = Array.IndexOf(want, got[0]);
            Assert.True(k >= 0 && got[1] == want[(k + 1) % 3] && got[2] == want[(k + 2) % 3], $"triangle {t} changed");
            // the last vertex carries the triangle's values (flat shading reads only that one)
            int last = s.indices[t * 3 + 2];
            Assert.Equal(m.colors![m.triangles[t * 3 + 2]], s.colors[last]);
            Assert.Equal(m.normals![m.triangles[t * 3 + 2]], s.normals[last]);
        }
    }
}
