using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Ground as a regular grid of heights: the terrain mesh, its collider and the walk grid are all
/// made from one of these. Sample (x, z) is at origin + (x * cellSize, height, z * cellSize).
/// </summary>
public sealed class HeightField
{
    public readonly int width, depth;     // samples along X and Z
    public readonly float cellSize;
    public readonly Vector3 origin;
    public readonly float[] heights;      // row-major: index = z * width + x

    public HeightField(int width, int depth, float cellSize, Vector3 origin, float[]? heights = null)
    {
        if (width < 2 || depth < 2) throw new ArgumentException("A height field needs at least 2 × 2 samples.");
        this.width = width;
        this.depth = depth;
        this.cellSize = cellSize;
        this.origin = origin;
        this.heights = heights ?? new float[width * depth];
        if (this.heights.Length != width * depth) throw new ArgumentException("Height count does not match the grid.");
    }

    public float this[int x, int z]
    {
        get => heights[z * width + x];
        set => heights[z * width + x] = value;
    }

    public float SizeX => (width - 1) * cellSize;
    public float SizeZ => (depth - 1) * cellSize;

    public bool Contains(float worldX, float worldZ)
    {
        float lx = worldX - origin.X, lz = worldZ - origin.Z;
        return lx >= 0 && lz >= 0 && lx <= SizeX && lz <= SizeZ;
    }

    /// <summary>World height at a point, bilinear between samples; clamped at the edges.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        float fx = Math.Clamp((worldX - origin.X) / cellSize, 0f, width - 1.0001f);
        float fz = Math.Clamp((worldZ - origin.Z) / cellSize, 0f, depth - 1.0001f);
        int x0 = (int)fx, z0 = (int)fz;
        float tx = fx - x0, tz = fz - z0;
        float h00 = this[x0, z0], h10 = this[x0 + 1, z0], h01 = this[x0, z0 + 1], h11 = this[x0 + 1, z0 + 1];
        float h = (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
        return origin.Y + h;
    }

    /// <summary>Surface normal at a point (from the neighbouring heights).</summary>
    public Vector3 SampleNormal(float worldX, float worldZ)
    {
        float e = cellSize;
        float hl = SampleHeight(worldX - e, worldZ), hr = SampleHeight(worldX + e, worldZ);
        float hd = SampleHeight(worldX, worldZ - e), hu = SampleHeight(worldX, worldZ + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * e, hd - hu));
    }
}
