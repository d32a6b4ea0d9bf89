/*
 * Paints the convoy screen's textures from formulas. Each picture supplies a function that gives a
 * colour for a position u, v between 0 and 1, and Get runs it over the pixels on first use, then
 * returns the stored texture on later reads. Plain icons go through Icon, which turns a yes-or-no
 * shape test into a white image with softened edges. Names are the cache keys, so two pictures
 * must not share one.
 */
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Classic;

/// <summary>
/// Pictures of the convoy screen, drawn in code once: the binocular frame over the view, the
/// crosshair, the HVT marker and the button icons (binoculars, mine, jet, shield, fire, pause).
/// </summary>
public static class ConvoyArt
{
    static readonly Dictionary<string, Texture> Cache = new();
    /// <summary>
    /// Held during both lookup and painting, so two threads asking for the same picture cannot
    /// paint it twice or corrupt the dictionary.
    /// </summary>
    static readonly object Gate = new();

    /// <summary>Black outside two overlapping lenses, with a thin reticle; the view shows through the lenses.</summary>
    public static Texture BinocularFrame => Get("binocular_frame", 512, 320, (u, v) =>
    {
        // The 1.6 matches the 512 by 320 shape, so the lenses come out round. Their centres are
        // 0.56 apart with a radius of 0.44 each, hence the overlap.
        var p = new Vector2((u - 0.5f) * 1.6f, v - 0.5f);
        float dl = Vector2.Distance(p, new Vector2(-0.28f, 0f)), dr = Vector2.Distance(p, new Vector2(0.28f, 0f));
        float d = MathF.Min(dl, dr);
        const float r = 0.44f;
        if (d > r) return new Color(0f, 0f, 0f, 1f);
        // a soft dark rim inside the lenses, and the reticle's ticks
        float rim = Math.Clamp((d - (r - 0.05f)) / 0.05f, 0f, 1f);
        bool tick = (MathF.Abs(p.Y) < 0.0035f && MathF.Abs(p.X) < 0.32f) || (MathF.Abs(p.X) < 0.0025f && MathF.Abs(p.Y) < 0.2f);
        // Scale marks repeat every 0.06 along the horizontal line. The remainder keeps the sign of
        // X, so the outer Abs is what makes the left half match the right.
        bool scale = MathF.Abs(p.Y) < 0.02f && MathF.Abs(p.X) < 0.3f && MathF.Abs(p.X % 0.06f) < 0.003f;
        if (tick || scale) return new Color(0.05f, 0.08f, 0.05f, 0.75f);
        // The rim darkens over the last 0.05 of the radius: at d = 0.415 it is 0.5, giving an
        // alpha of 0.425, and nearer the centre the pixel is fully clear.
        return new Color(0f, 0f, 0f, rim * 0.85f);
    });

    public static Texture Crosshair => Get("convoy_crosshair", 64, 64, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        float d = p.Length();
        bool ring = MathF.Abs(d - 0.36f) < 0.03f;
        bool bars = (MathF.Abs(p.X) < 0.02f || MathF.Abs(p.Y) < 0.02f) && d > 0.12f && d < 0.48f;
        bool dot = d < 0.035f;
        return ring || bars || dot ? new Color(0.95f, 0.2f, 0.15f, 1f) : Color.clear;
    });

    /// <summary>The target marker over a vehicle: a red diamond with a light edge.</summary>
    public static Texture Marker => Get("hvt_marker", 64, 64, (u, v) =>
    {
        // Adding the two axis distances instead of taking the straight-line distance makes the
        // outline a diamond.
        float d = MathF.Abs(u - 0.5f) + MathF.Abs(v - 0.5f);
        if (d > 0.48f) return Color.clear;
        if (d > 0.4f) return new Color(1f, 0.95f, 0.85f, 1f);
        return d < 0.14f ? new Color(1f, 0.95f, 0.85f, 1f) : new Color(0.9f, 0.12f, 0.1f, 0.9f);
    });

    public static Texture BinocularIcon => Icon("icon_binoculars", p =>
        Circle(p, new(-0.2f, -0.08f), 0.19f) || Circle(p, new(0.2f, -0.08f), 0.19f) || Box(p, new(0f, 0.1f), 0.1f, 0.12f)
        || Box(p, new(-0.2f, 0.16f), 0.1f, 0.14f) || Box(p, new(0.2f, 0.16f), 0.1f, 0.14f));

    public static Texture MineIcon => Icon("icon_mine", p =>
        (Circle(p, new(0f, -0.05f), 0.3f) && p.Y < 0.02f) || Box(p, new(0f, -0.26f), 0.38f, 0.05f) || Box(p, new(0f, 0.08f), 0.06f, 0.08f));

    public static Texture JetIcon => Icon("icon_jet", p =>
        Box(p, new(0f, 0f), 0.06f, 0.42f) || Tri(p, new(-0.42f, -0.08f), new(0.42f, -0.08f), new(0f, 0.2f))
        || Tri(p, new(-0.18f, -0.42f), new(0.18f, -0.42f), new(0f, -0.24f)));

    public static Texture ShieldIcon => Icon("icon_shield", p =>
        (Box(p, new(0f, 0.12f), 0.32f, 0.26f) || Circle(p, new(0f, -0.06f), 0.32f)) && p.Y > -0.4f && p.Y < 0.38f);

    public static Texture FireIcon => Icon("icon_fire", p =>
    {
        float d = p.Length();
        return MathF.Abs(d - 0.3f) < 0.05f || ((MathF.Abs(p.X) < 0.04f || MathF.Abs(p.Y) < 0.04f) && d < 0.42f && d > 0.1f);
    });

    public static Texture PauseIcon => Icon("icon_pause", p => Box(p, new(-0.14f, 0f), 0.08f, 0.3f) || Box(p, new(0.14f, 0f), 0.08f, 0.3f));

    public static Texture CoinIcon => Get("convoy_coin", 64, 64, (u, v) =>
    {
        float d = new Vector2(u - 0.5f, v - 0.5f).Length();
        if (d > 0.47f) return Color.clear;
        return d > 0.38f ? Color.FromHex(0xA8741A) : d < 0.2f && d > 0.15f ? Color.FromHex(0xD9A233) : Color.FromHex(0xF5C242);
    });

    public static Texture LockIcon => Get("convoy_lock", 64, 76, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        // Here v grows downwards, unlike in the icon masks, so positive Y is the lower half: the
        // body sits below -0.05 and the shackle is the part of a ring above it.
        bool body = MathF.Abs(p.X) < 0.36f && p.Y > -0.05f && p.Y < 0.45f;
        float d = Vector2.Distance(p, new Vector2(0f, -0.1f));
        bool shackle = p.Y < -0.05f && d < 0.28f && d > 0.18f;
        bool hole = Vector2.Distance(p, new Vector2(0f, 0.17f)) < 0.07f;
        return (body && !hole) || shackle ? new Color(0.85f, 0.82f, 0.72f, 1f) : Color.clear;
    });

    public static Texture ZoomInIcon => Disc("icon_zoom_in", true, false);
    public static Texture ZoomInIconPressed => Disc("icon_zoom_in_p", true, true);
    public static Texture ZoomOutIcon => Disc("icon_zoom_out", false, false);
    public static Texture ZoomOutIconPressed => Disc("icon_zoom_out_p", false, true);

    /// <summary>A round dark button with a plus or a minus, lighter when pressed.</summary>
    static Texture Disc(string name, bool plus, bool pressed) => Get(name, 96, 96, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        float d = p.Length();
        if (d > 0.48f) return Color.clear;
        bool bar = MathF.Abs(p.Y) < 0.045f && MathF.Abs(p.X) < 0.24f;
        bool post = plus && MathF.Abs(p.X) < 0.045f && MathF.Abs(p.Y) < 0.24f;
        // The order of tests sets the layering: the sign is drawn over everything, then the pale
        // outer ring from 0.44 to 0.48, then the face.
        if (bar || post) return Color.white;
        if (d > 0.44f) return new Color(1f, 1f, 1f, 0.5f);
        return pressed ? new Color(0.35f, 0.4f, 0.36f, 0.9f) : new Color(0.08f, 0.1f, 0.09f, 0.72f);
    });

    delegate bool Mask(Vector2 p);

    static bool Circle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;
    /// <summary>
    /// hx and hy are half sizes, so a box with hx 0.08 is 0.16 wide; points on the edge count as
    /// inside.
    /// </summary>
    static bool Box(Vector2 p, Vector2 c, float hx, float hy) => MathF.Abs(p.X - c.X) <= hx && MathF.Abs(p.Y - c.Y) <= hy;
    /// <summary>
    /// Checks on which side of each edge the point lies. Mixed signs mean outside, so the corners
    /// may be given in either winding order, and a point exactly on an edge counts as inside.
    /// </summary>
    static bool Tri(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float S(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d1 = S(p, a, b), d2 = S(p, b, c), d3 = S(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>A white icon on clear ground (y up), tinted when drawn.</summary>
    static Texture Icon(string name, Mask mask) => Get(name, 96, 96, (u, v) =>
    {
        // Takes four samples a quarter pixel off the centre, since 0.5 / 192 is a quarter of 1 /
        // 96. Three hits out of four give an alpha of 0.75, which smooths the edges.
        int hits = 0;
        for (int sy = 0; sy < 2; sy++)
        for (int sx = 0; sx < 2; sx++)
            if (mask(new Vector2(u - 0.5f + (sx - 0.5f) / 192f, 0.5f - v + (sy - 0.5f) / 192f))) hits++;
        return new Color(1f, 1f, 1f, hits / 4f);
    });

    static Texture Get(string name, int w, int h, Func<float, float, Color> shade)
    {
        lock (Gate)
        {
            // A hit is decided by the name alone; size and shade function are ignored, so a
            // changed picture under a used name would return the old one.
            if (Cache.TryGetValue(name, out var t)) return t;
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Sampling at pixel centres keeps the picture symmetric: with w = 64 the first u
                // is 0.0078 and the last 0.9922.
                var c = shade((x + 0.5f) / w, (y + 0.5f) / h);
                int i = (y * w + x) * 4;
                // Four bytes per pixel in the order red, green, blue, alpha. Clamping keeps the
                // product within 0 to 255 before the cast, which drops the fraction, so 0.5 is
                // stored as 127.
                px[i] = (byte)(Math.Clamp(c.r, 0f, 1f) * 255f);
                px[i + 1] = (byte)(Math.Clamp(c.g, 0f, 1f) * 255f);
                px[i + 2] = (byte)(Math.Clamp(c.b, 0f, 1f) * 255f);
                px[i + 3] = (byte)(Math.Clamp(c.a, 0f, 1f) * 255f);
            }
            t = new Texture(w, h, px, name);
            Cache[name] = t;
            return t;
        }
    }
}
