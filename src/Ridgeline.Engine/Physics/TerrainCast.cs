using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// A segment against the terrain's triangles, straight from the heights: the same two triangles
/// per cell the terrain collider gives Jitter, so a hit here is a hit there. Walks the cells the
/// segment crosses; the gap between segment and ground is linear on each triangle it passes over,
/// so the first crossing is exact.
/// </summary>
internal sealed class TerrainCast
{
    readonly float[] _h;
    readonly int _w, _d;
    readonly float _cell, _ox, _oy, _oz;
    readonly float _maxY;

    /// <summary>World height of the highest sample.</summary>
    public float top => _maxY;
    readonly float _minY;
    /// <summary>World bounds of the triangles.</summary>
    public Vector3 min => new(_ox, _minY, _oz);
    public Vector3 max => new(_ox + (_w - 1) * _cell, _maxY, _oz + (_d - 1) * _cell);

    /// <summary>Takes a copy of the heights: the collider's triangles do not follow later edits either.</summary>
    public TerrainCast(HeightField f)
    {
        _w = f.width; _d = f.depth; _cell = f.cellSize;
        _ox = f.origin.X; _oy = f.origin.Y; _oz = f.origin.Z;
        _h = (float[])f.heights.Clone();
        float max = float.MinValue, min = float.MaxValue;
        foreach (var h in _h) { max = MathF.Max(max, h); min = MathF.Min(min, h); }
        _maxY = _oy + max;
        _minY = _oy + min;
    }

    /// <summary>First point where the segment from <paramref name="o"/> along unit <paramref name="dir"/> goes from above the ground to on or below it, within <paramref name="maxDistance"/>.</summary>
    public bool Cast(Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.UnitY;
        // wholly above the highest sample: nothing to meet
        if (MathF.Min(o.Y, o.Y + dir.Y * maxDistance) > _maxY) return false;
        float inv = 1f / _cell;
        float gx0 = (o.X - _ox) * inv, gz0 = (o.Z - _oz) * inv;
        float dgx = dir.X * inv, dgz = dir.Z * inv;
        float t0 = 0f, t1 = maxDistance;
        if (!Clip(gx0, dgx, _w - 1, ref t0, ref t1) || !Clip(gz0, dgz, _d - 1, ref t0, ref t1)) return false;

        float gx = gx0 + dgx * t0, gz = gz0 + dgz * t0;
        int ix = Math.Clamp((int)MathF.Floor(gx), 0, _w - 2), iz = Math.Clamp((int)MathF.Floor(gz), 0, _d - 2);
        int sx = dgx > 0 ? 1 : dgx < 0 ? -1 : 0, sz = dgz > 0 ? 1 : dgz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dgx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dgz) : float.PositiveInfinity;
        float nextX = sx > 0 ? (ix + 1 - gx0) / dgx : sx < 0 ? (ix - gx0) / dgx : float.PositiveInfinity;
        float nextZ = sz > 0 ? (iz + 1 - gz0) / dgz : sz < 0 ? (iz - gz0) / dgz : float.PositiveInfinity;
        float ddiag = dgx + dgz;
        float t = t0;
        while (true)
        {
            float tc = MathF.Min(MathF.Min(nextX, nextZ), t1);
            if (tc < t) tc = t;
            int i00 = iz * _w + ix;
            float h00 = _h[i00], h10 = _h[i00 + 1], h01 = _h[i00 + _w], h11 = _h[i00 + _w + 1];
            float top = _oy + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
            if (MathF.Min(o.Y + dir.Y * t, o.Y + dir.Y * tc) <= top)
            {
                // the diagonal (u + v = 1) splits the cell into its two triangles
                float td = ddiag != 0f ? (ix + iz + 1 - gx0 - gz0) / ddiag : float.NaN;
                if (td > t && td < tc)
                {
                    if (Piece(o, dir, gx0, gz0, dgx, dgz, ix, iz, h00, h10, h01, h11, t, td, out distance, out normal)) return true;
                    if (Piece(o, dir, gx0, gz0, dgx, dgz, ix, iz, h00, h10, h01, h11, td, tc, out distance, out normal)) return true;
                }
                else if (Piece(o, dir, gx0, gz0, dgx, dgz, ix, iz, h00, h10, h01, h11, t, tc, out distance, out normal)) return true;
            }
            if (tc >= t1) return false;
            t = tc;
            if (nextX <= nextZ) { ix += sx; nextX += tdx; if (ix < 0 || ix > _w - 2) return false; }
            else { iz += sz; nextZ += tdz; if (iz < 0 || iz > _d - 2) return false; }
        }
    }

    /// <summary>One stretch of the segment over one triangle of cell (ix, iz).</summary>
    bool Piece(Vector3 o, Vector3 dir, float gx0, float gz0, float dgx, float dgz, int ix, int iz,
        float h00, float h10, float h01, float h11, float ta, float tb, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.UnitY;
        float tm = 0.5f * (ta + tb);
        bool lower = (gx0 + dgx * tm - ix) + (gz0 + dgz * tm - iz) <= 1f;
        float fa = Gap(o, dir, gx0, gz0, dgx, dgz, ix, iz, h00, h10, h01, h11, lower, ta);
        if (fa <= 0f) return false; // already under: not a crossing from above
        float fb = Gap(o, dir, gx0, gz0, dgx, dgz, ix, iz, h00, h10, h01, h11, lower, tb);
        if (fb > 0f) return false;
        distance = ta + (tb - ta) * (fa / (fa - fb));
        float du, dv;
        if (lower) { du = h10 - h00; dv = h01 - h00; }
        else { du = h11 - h01; dv = h11 - h10; }
        normal = Vector3.Normalize(new Vector3(-du / _cell, 1f, -dv / _cell));
        return true;
    }

    float Gap(Vector3 o, Vector3 dir, float gx0, float gz0, float dgx, float dgz, int ix, int iz,
        float h00, float h10, float h01, float h11, bool lower, float t)
    {
        float u = gx0 + dgx * t - ix, v = gz0 + dgz * t - iz;
        float h = lower ? h00 + (h10 - h00) * u + (h01 - h00) * v
                        : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
        return o.Y + dir.Y * t - (_oy + h);
    }

    /// <summary>Narrows [t0, t1] to where start + d·t lies in [0, max].</summary>
    static bool Clip(float start, float d, float max, ref float t0, ref float t1)
    {
        if (d == 0f) return start >= 0f && start <= max;
        float a = (0f - start) / d, b = (max - start) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
