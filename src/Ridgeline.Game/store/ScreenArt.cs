/*
 * Draws small square sprites from shape functions and keeps them for reuse. A property passes its
 * name, shape and colours to Get, which returns the cached sprite or has Draw make it. Draw
 * samples the shape at nine points per pixel to get soft edges, a darker rim and an optional mark.
 * Shapes share one coordinate space, centred on zero with y up.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Store;

/// <summary>
/// Small pictures of the store and end-of-level screens, drawn in code once: a star, a coin, a
/// medikit, a missile, a plane, a shield and the two armour markers (bought, selected).
/// </summary>
public static class ScreenArt
{
    const int N = 96;
    /// <summary>
    /// The name alone is the key, so the same shape in other colours needs its own name, as "star"
    /// and "star_empty" have.
    /// </summary>
    static readonly Dictionary<string, Sprite> Cache = new();
    static readonly object Gate = new();

    public static Sprite Star => Get("star", StarShape, 0xFFD23F, 0xB8860B);
    public static Sprite StarEmpty => Get("star_empty", StarShape, 0x3A3F44, 0x22262A);
    public static Sprite Coin => Get("coin", p => Circle(p, 0.46f), 0xF5C242, 0xA8741A);
    public static Sprite Medikit => Get("medikit", p => MathF.Max(Box(p, 0.44f, 0.36f), 0f), 0xEDEDED, 0x9A9A9A, Cross, 0xD32F2F);
    public static Sprite Missile => Get("missile", MissileShape, 0xB9C2B0, 0x55604A);
    public static Sprite Plane => Get("plane", PlaneShape, 0x9FB6C8, 0x46596A);
    public static Sprite Shield => Get("shield", ShieldShape, 0x7D9C5A, 0x3E5129);
    /// <summary>Marker of an armour that is bought but not selected.</summary>
    public static Sprite MarkerBought => Get("marker_bought", p => Circle(p, 0.45f), 0x8E969C, 0x50565B, Tick);
    /// <summary>Marker of the selected armour.</summary>
    public static Sprite MarkerSelected => Get("marker_selected", p => Circle(p, 0.45f), 0x39B54A, 0x1E6E2A, Tick);

    /// <summary>Coverage of the shape at a point (−0.5..0.5 each axis, y up): 1 inside, 0 outside.</summary>
    delegate float Shape(Vector2 p);

    static Sprite Get(string name, Shape shape, uint fill, uint edge, Shape? mark = null, uint markColor = 0xFFFFFF)
    {
        // Held while drawing too, so two threads asking for the same picture at once still draw it
        // once.
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            s = Sprite.Create(Draw(name, shape, Color.FromHex(fill), Color.FromHex(edge), mark, Color.FromHex(markColor)));
            Cache[name] = s;
            return s;
        }
    }

    static Texture Draw(string name, Shape shape, Color fill, Color edge, Shape? mark, Color markColor)
    {
        // Four bytes per pixel, in the order red, green, blue, alpha.
        var px = new byte[N * N * 4];
        const int sub = 3;
        for (int y = 0; y < N; y++)
        for (int x = 0; x < N; x++)
        {
            float cover = 0f, inner = 0f, marked = 0f;
            for (int sy = 0; sy < sub; sy++)
            for (int sx = 0; sx < sub; sx++)
            {
                // Samples sit at the centres of a 3×3 grid inside the pixel. Y is flipped, so row
                // 0 is the top: its first sample has y of about 0.498.
                var p = new Vector2((x + (sx + 0.5f) / sub) / N - 0.5f, 0.5f - (y + (sy + 0.5f) / sub) / N);
                if (shape(p) > 0f) cover++;
                // the rim: inside the shape but not inside a slightly smaller copy of it
                if (shape(p * 1.12f) > 0f) inner++;
                if (mark is not null && mark(p) > 0f) marked++;
            }
            // Hit counts become fractions: 6 hits of 9 give 0.667, which ends as an alpha of 170.
            cover /= sub * sub; inner /= sub * sub; marked /= sub * sub;
            // Scaling the point by 1.12 shrinks the shape, so the coin's radius of 0.46 becomes
            // about 0.41 and samples between the two take the edge colour.
            var c = Color.Lerp(edge, fill, inner);
            // The mark changes colour only; alpha comes from the shape, so a mark reaching past
            // the outline would not show there.
            if (marked > 0f) c = Color.Lerp(c, markColor, marked);
            int i = (y * N + x) * 4;
            px[i] = (byte)(Math.Clamp(c.r, 0f, 1f) * 255f);
            px[i + 1] = (byte)(Math.Clamp(c.g, 0f, 1f) * 255f);
            px[i + 2] = (byte)(Math.Clamp(c.b, 0f, 1f) * 255f);
            px[i + 3] = (byte)(cover * 255f);
        }
        return new Texture(N, N, px, name);
    }

    static float Circle(Vector2 p, float r) => p.Length() <= r ? 1f : 0f;
        static float Box(Vector2 p, float hx, float hy) => MathF.Abs(p.X) <= hx && MathF.Abs(p.Y) <= hy ? 1f : 0f;

    /// <summary>
    /// The bars overlap in the middle and add up to 2 there, which is harmless because Draw only
    /// tests for more than 0.
    /// </summary>
    static float Cross(Vector2 p) => Box(p, 0.08f, 0.24f) + Box(p, 0.24f, 0.08f);

    static float Tick(Vector2 p)
    {
        static float Seg(Vector2 p, Vector2 a, Vector2 b, float w)
        {
            var ab = b - a;
            // Clamping t to the segment gives the stroke round ends. The points a and b must
            // differ, as their squared distance is the divisor.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) <= w ? 1f : 0f;
        }
        // Both strokes share the point (-0.06, -0.16), so the corner of the tick is closed.
        return MathF.Max(Seg(p, new(-0.22f, 0.0f), new(-0.06f, -0.16f), 0.06f), Seg(p, new(-0.06f, -0.16f), new(0.24f, 0.18f), 0.06f));
    }

    static readonly Vector2[] StarPoints = MakeStar();

    static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Corners are 36° apart, starting at the top: even ones are tips, odd ones the notches
            // between. Corner 0 lands at (0, 0.46) after the shift down.
            float a = i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.49f : 0.21f;
            pts[i] = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r - 0.03f);
        }
        return pts;
    }

    static float StarShape(Vector2 p)
    {
        // even-odd test against the ten corners of a five-pointed star
        bool inside = false;
        var pts = StarPoints;
        // j trails i by one and starts at the last corner, which closes the outline.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            // The first test passes only when the edge's ends lie on different sides of p.Y, so
            // the division below cannot be by zero.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? 1f : 0f;
    }

    static float MissileShape(Vector2 p)
    {
        // Turning the point by -45° turns the picture the other way: the nose, upright at (0,
        // 0.37), appears at about (-0.26, 0.26), up and to the left.
        var q = Rotate(p, -45f);
        float body = Box(q, 0.07f, 0.30f);
        // The half-width falls evenly from 0.07 at the body to 0 at the tip; halfway, at 0.37, it
        // is 0.035.
        float nose = q.Y > 0.30f && q.Y < 0.44f && MathF.Abs(q.X) < 0.07f * (0.44f - q.Y) / 0.14f ? 1f : 0f;
        // The fins narrow upwards, from a half-width of 0.17 at the bottom to 0.08 where they end.
        float fins = q.Y < -0.16f && q.Y > -0.34f && MathF.Abs(q.X) < 0.17f - (q.Y + 0.34f) * 0.5f ? 1f : 0f;
        return MathF.Max(body, MathF.Max(nose, fins));
    }

    static float PlaneShape(Vector2 p)
    {
        float body = Box(p, 0.06f, 0.40f);
        // The wings thin out from a half-thickness of 0.09 at the body to 0.046 at the tips.
        float wings = MathF.Abs(p.Y - 0.02f) < 0.09f - MathF.Abs(p.X) * 0.1f && MathF.Abs(p.X) < 0.44f ? 1f : 0f;
        float tail = MathF.Abs(p.Y + 0.33f) < 0.05f && MathF.Abs(p.X) < 0.17f ? 1f : 0f;
        return MathF.Max(body, MathF.Max(wings, tail));
    }

    static float ShieldShape(Vector2 p)
    {
        if (p.Y > 0.4f || p.Y < -0.46f) return 0f;
        // Straight sides above the middle, half an ellipse below: at y = -0.23 the half-width is
        // about 0.33, and it reaches 0 at -0.46.
        float half = p.Y > 0f ? 0.38f : 0.38f * MathF.Sqrt(MathF.Max(0f, 1f - (p.Y * p.Y) / (0.46f * 0.46f)));
        return MathF.Abs(p.X) <= half ? 1f : 0f;
    }

    /// <summary>
    /// Positive degrees turn the point anticlockwise, with y up.
    /// </summary>
    static Vector2 Rotate(Vector2 p, float deg)
    {
        float r = deg * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }
}
