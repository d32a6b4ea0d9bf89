using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>
/// The game's icon, drawn in code at any size: a crosshair over a sunlit ridge with the road
/// winding up to it, on the house colours. Sampled 4 × 4 per pixel so small sizes stay clean.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop asks for (menus, task bars, software centres).</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    static readonly Color Sky = Color.FromHex(0x3E5A6B), SkyLow = Color.FromHex(0xC9925A);
    static readonly Color FarRidge = Color.FromHex(0x4F6B4A), NearRidge = Color.FromHex(0x2B3A2F);
    static readonly Color Road = Color.FromHex(0xD9C39A), Sun = Color.FromHex(0xF2D16B), Mark = Color.FromHex(0xF2D16B);

    /// <summary>Straight (not premultiplied) RGBA bytes, rows from the top.</summary>
    public static byte[] Rgba(int size)
    {
        if (size < 1 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size));
        var px = new byte[size * size * 4];
        const int ss = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size);
                        var c = Sample(p, size);
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                int i = (y * size + x) * 4;
                if (a > 0) { px[i] = To8(r / a); px[i + 1] = To8(g / a); px[i + 2] = To8(b / a); }
                px[i + 3] = To8(a / (ss * ss));
            }
        return px;
    }

    static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // p in 0..1, y down
    static Color Sample(Vector2 p, int size)
    {
        // a rounded square: the usual icon shape
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - 0.18f);
        float corner = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 0.18f;
        if (corner > 0f) return new Color(0, 0, 0, 0);

        var c = Color.Lerp(Sky, SkyLow, Maths.Clamp01((p.Y - 0.1f) / 0.55f));
        if (Vector2.Distance(p, new Vector2(0.8f, 0.22f)) < 0.085f) c = Sun;
        float far = 0.52f + 0.06f * MathF.Sin(p.X * 9f + 1f) + 0.03f * MathF.Sin(p.X * 23f);
        if (p.Y > far) c = FarRidge;
        float near = 0.66f - 0.14f * MathF.Exp(-MathF.Pow((p.X - 0.3f) / 0.22f, 2f)) + 0.02f * MathF.Sin(p.X * 17f);
        if (p.Y > near) c = NearRidge;
        // the road: a band that narrows as it climbs towards the ridge
        if (p.Y > near + 0.02f)
        {
            float t = (p.Y - near) / (1f - near);
            float centre = 0.55f + 0.16f * MathF.Sin(t * 5.5f);
            if (MathF.Abs(p.X - centre) < 0.015f + 0.06f * t) c = Road;
        }
        // the crosshair: a ring with four ticks; thicker at small sizes so it still reads
        float w = size <= 32 ? 0.05f : 0.03f;
        var centreMark = new Vector2(0.5f, 0.46f);
        float d = Vector2.Distance(p, centreMark);
        bool ring = MathF.Abs(d - 0.22f) < w * 0.5f;
        var o = p - centreMark;
        bool ticks = (MathF.Abs(o.X) < w * 0.5f && MathF.Abs(o.Y) > 0.12f && MathF.Abs(o.Y) < 0.3f)
                  || (MathF.Abs(o.Y) < w * 0.5f && MathF.Abs(o.X) > 0.12f && MathF.Abs(o.X) < 0.3f);
        if (ring || ticks) c = Mark;
        return new Color(c.r, c.g, c.b, 1f);
    }
}
