using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// One piece of scenery at several levels of detail, finest first. Each level states how far its
/// shape strays from the finest (a coarse ground grid's worst height error); a level is good
/// enough while that error covers no more than <see cref="RenderSettings.lodPixels"/> on screen
/// at the piece's nearest point, so a narrower view angle (a zoomed view) picks finer levels by
/// itself. For ground, distance is taken across the ground plan only: standing high above a piece
/// does not make its height errors matter less. A model's errors go every way, so its distance is
/// the eye's to its box.
/// </summary>
public sealed class MeshLod
{
    public readonly Mesh[] levels;
    /// <summary>World size of the error each level makes against the finest (0 for the finest), growing with the level.</summary>
    public readonly float[] detail;
    /// <summary>Bounds of the finest level, placed where the renderer's transform is the identity.</summary>
    public readonly Vector3 boundsMin, boundsMax;

    public MeshLod(Mesh[] levels, float[] detail)
    {
        if (levels.Length == 0 || levels.Length != detail.Length) throw new ArgumentException("one detail size per level, at least one level");
        for (int i = 1; i < detail.Length; i++)
            if (!(detail[i] >= detail[i - 1])) throw new ArgumentException("levels go from fine to coarse");
        this.levels = levels;
        this.detail = detail;
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        foreach (var p in levels[0].vertices) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        if (levels[0].vertices.Length == 0) mn = mx = Vector3.Zero;
        boundsMin = mn; boundsMax = mx;
    }

    /// <summary>
    /// The coarsest level whose error spans at most <paramref name="maxPixels"/> seen from
    /// <paramref name="eye"/>; <paramref name="pixelsPerUnit"/> is what one unit covers at unit
    /// distance (half the screen height over the tangent of half the vertical view angle).
    /// </summary>
    public int Pick(Vector3 eye, float pixelsPerUnit, float maxPixels, bool groundPlan = true)
    {
        float dx = MathF.Max(0f, MathF.Max(boundsMin.X - eye.X, eye.X - boundsMax.X));
        float dz = MathF.Max(0f, MathF.Max(boundsMin.Z - eye.Z, eye.Z - boundsMax.Z));
        float dy = groundPlan ? 0f : MathF.Max(0f, MathF.Max(boundsMin.Y - eye.Y, eye.Y - boundsMax.Y));
        float distance = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        for (int i = levels.Length - 1; i > 0; i--)
            if (detail[i] * pixelsPerUnit <= maxPixels * distance) return i;
        return 0;
    }

    /// <summary>Pixels a unit covers at unit distance for a view angle and screen height.</summary>
    public static float PixelsPerUnit(float fovYDeg, int screenHeight) =>
        screenHeight * 0.5f / MathF.Tan(fovYDeg * 0.5f * MathF.PI / 180f);
}
