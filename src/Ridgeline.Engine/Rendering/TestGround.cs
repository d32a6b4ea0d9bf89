/*
 * Lays a grid of cells over the height field's extent, two triangles to a cell with corners at
 * sampled heights, and stops once the requested number is made.
 */
using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>A ground-like mesh of a given number of triangles over a height field: the load of a test frame.</summary>
public static class TestGround
{
    public static Mesh Grid(HeightField tf, int triangles)
    {
        triangles = Math.Max(2, triangles);
        // Rounded up, so an odd count gets a cell for its last lone triangle.
        int cells = (triangles + 1) / 2;
        // Scaling by the field's proportions keeps cells roughly square; 10 cells on a square
        // field give 3 across, then 4 along.
        int across = Math.Max(1, (int)MathF.Sqrt(cells * tf.SizeX / MathF.Max(1f, tf.SizeZ)));
        int along = (cells + across - 1) / across;
        float sx = tf.SizeX / across, sz = tf.SizeZ / along;
        var b = new MeshBuilder();
        int made = 0;
        Vector3 P(int ix, int iz)
        {
            float wx = tf.origin.X + ix * sx, wz = tf.origin.Z + iz * sz;
            return new Vector3(wx, tf.SampleHeight(wx, wz), wz);
        }
        for (int z = 0; z < along && made < triangles; z++)
            for (int x = 0; x < across && made < triangles; x++)
            {
                var c = new Color(0.42f + 0.08f * ((x * 7 + z * 3) % 5) / 4f, 0.6f, 0.3f);
                b.Triangle(P(x, z), P(x, z + 1), P(x + 1, z + 1), c); made++;
                if (made < triangles) { b.Triangle(P(x, z), P(x + 1, z + 1), P(x + 1, z), c); made++; }
            }
        return b.Build("test-ground");
    }
}
