using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// Pictures of the daily panels, drawn in code once: the wheel's arrow, a banknote for cash, a
/// spin token, a gift box; and the prize picture of each wheel prize id.
/// </summary>
public static class DailyArt
{
    static readonly Dictionary<string, Sprite> Cache = new();
    static readonly object Gate = new();

    /// <summary>Coverage test in −0.5..0.5 (y up) returning a colour, or null outside.</summary>
    delegate Color? Paint(Vector2 p);

    public static Sprite Arrow => Get("wheel_arrow", 64, 400, ArrowPaint);
    public static Sprite Cash => Get("cash", 96, 96, CashPaint);
    public static Sprite SpinToken => Get("spin_token", 96, 96, TokenPaint);
    public static Sprite Gift => Get("gift", 96, 96, GiftPaint);
    public static Sprite Hub => Get("wheel_hub", 96, 96, p => p.Length() <= 0.48f ? (p.Length() <= 0.36f ? Color.FromHex(0xF2D16B) : Color.FromHex(0x7A5A14)) : null);

    /// <summary>The picture of wheel prize <paramref name="id"/> (1–8).</summary>
    public static Sprite Prize(int id) => id switch
    {
        1 or 3 => Cash,
        2 => ScreenArt.Shield,
        4 or 5 => ScreenArt.Medikit,
        6 => SpinToken,
        _ => ScreenArt.Missile,
    };

    static Sprite Get(string name, int w, int h, Paint paint)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            s = Sprite.Create(Draw(name, w, h, paint));
            Cache[name] = s;
            return s;
        }
    }

    static Texture Draw(string name, int w, int h, Paint paint)
    {
        var px = new byte[w * h * 4];
        const int sub = 3;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < sub; sy++)
            for (int sx = 0; sx < sub; sx++)
            {
                var p = new Vector2((x + (sx + 0.5f) / sub) / w - 0.5f, 0.5f - (y + (sy + 0.5f) / sub) / h);
                // square space for round shapes: scale the long side
                if (w != h) p = w < h ? new Vector2(p.X * w / h, p.Y) : new Vector2(p.X, p.Y * h / w);
                if (paint(p) is not { } c) continue;
                r += c.r; g += c.g; b += c.b; a += 1f;
            }
            int i = (y * w + x) * 4;
            if (a > 0f) { r /= a; g /= a; b /= a; }
            px[i] = (byte)(Math.Clamp(r, 0f, 1f) * 255f);
            px[i + 1] = (byte)(Math.Clamp(g, 0f, 1f) * 255f);
            px[i + 2] = (byte)(Math.Clamp(b, 0f, 1f) * 255f);
            px[i + 3] = (byte)(a / (sub * sub) * 255f);
        }
        return new Texture(w, h, px, name);
    }

    // the arrow: a slim needle from the centre to the top with a short tail; the texture's centre is the pivot
    static Color? ArrowPaint(Vector2 p)
    {
        // p.X spans ±0.08 (64 of 400), p.Y ±0.5
        if (p.Y < -0.16f || p.Y > 0.49f) return null;
        float halfWidth = p.Y > 0.30f ? 0.075f * (0.49f - p.Y) / 0.19f : p.Y > 0.26f ? 0.075f : 0.028f;
        if (p.Y < 0f) halfWidth = 0.028f + 0.02f * (-p.Y / 0.16f);
        if (MathF.Abs(p.X) > halfWidth) return null;
        if (MathF.Abs(p.X) > halfWidth - 0.01f) return Color.FromHex(0x4A0C0C);
        return p.X < 0f ? Color.FromHex(0xE8503E) : Color.FromHex(0xB22E26);
    }

    static Color? CashPaint(Vector2 p)
    {
        var q = Rotate(p, 14f);
        if (MathF.Abs(q.X) > 0.44f || MathF.Abs(q.Y) > 0.24f) return null;
        if (MathF.Abs(q.X) > 0.40f || MathF.Abs(q.Y) > 0.20f) return Color.FromHex(0x2F6B34);
        float d = q.Length();
        if (d < 0.13f) return d < 0.09f ? Color.FromHex(0xE9F3DA) : Color.FromHex(0x2F6B34);
        return Color.FromHex(0x6DBB5E);
    }

    static Color? TokenPaint(Vector2 p)
    {
        float d = p.Length();
        if (d > 0.46f) return null;
        if (d > 0.40f) return Color.FromHex(0x7A5A14);
        if (d < 0.09f) return Color.FromHex(0xF2D16B);
        float a = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI + 360f;
        int seg = (int)(a / 45f) % 8;
        return seg % 2 == 0 ? Color.FromHex(0xD9534F) : Color.FromHex(0xF6E7B0);
    }

    static Color? GiftPaint(Vector2 p)
    {
        bool box = MathF.Abs(p.X) <= 0.38f && p.Y <= 0.12f && p.Y >= -0.42f;
        bool lid = MathF.Abs(p.X) <= 0.43f && p.Y > 0.12f && p.Y <= 0.24f;
        var l = new Vector2(p.X + 0.12f, p.Y - 0.32f);
        var r = new Vector2(p.X - 0.12f, p.Y - 0.32f);
        bool bow = (l.X * l.X / 0.016f + l.Y * l.Y / 0.006f <= 1f) || (r.X * r.X / 0.016f + r.Y * r.Y / 0.006f <= 1f);
        bool ribbon = MathF.Abs(p.X) <= 0.06f && (box || lid);
        if (bow || ribbon) return Color.FromHex(0xF2D16B);
        if (lid) return Color.FromHex(0xB23A34);
        if (box) return Color.FromHex(0xD9534F);
        return null;
    }

    static Vector2 Rotate(Vector2 p, float deg)
    {
        float r = deg * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }
}

/// <summary>
/// The prize wheel's face: one coloured slice per segment around the centre, the dividers and
/// the rim. Segment i is centred on <see cref="segmentAngles"/>[i] (degrees counter-clockwise
/// from the top, the arrow's sense).
/// </summary>
public sealed class WheelGraphic : Graphic
{
    public float[] segmentAngles = Array.Empty<float>();
    public Color[] segmentColors = Array.Empty<Color>();
    public Color rimColor = Color.FromHex(0x7A5A14);
    public Color rimLight = Color.FromHex(0xF2D16B);
    public Color dividerColor = Color.FromHex(0xF6E7B0);

    public WheelGraphic() { raycastTarget = false; }

    protected override void Draw(IPainter2D p, UIRect r)
    {
        var screen = LocalToScreen(r, r.rect);
        var c = screen.center;
        float radius = MathF.Min(screen.width, screen.height) * 0.5f;
        int n = segmentAngles.Length;
        if (n == 0 || radius <= 1f) return;
        p.FillCircle(c, radius, rimColor);
        p.FillCircle(c, radius * 0.965f, rimLight);
        float face = radius * 0.93f;
        float sweep = 360f / n;
        for (int i = 0; i < n; i++)
        {
            // the painter turns clockwise from the top, the arrow counter-clockwise
            float centre = 360f - segmentAngles[i];
            float start = ((centre - sweep * 0.5f) % 360f + 360f) % 360f;
            var col = segmentColors.Length > 0 ? segmentColors[i % segmentColors.Length] : Color.white;
            p.FillPie(c, face, start, sweep, col);
        }
        float w = MathF.Max(2f, radius * 0.012f);
        for (int i = 0; i < n; i++)
        {
            float edge = (360f - segmentAngles[i] - sweep * 0.5f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(edge), -MathF.Cos(edge));
            p.DrawLine(c, c + dir * face, w, dividerColor);
        }
        // studs on the rim between the segments
        for (int i = 0; i < n; i++)
        {
            float edge = (360f - segmentAngles[i] - sweep * 0.5f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(edge), -MathF.Cos(edge));
            p.FillCircle(c + dir * radius * 0.965f, MathF.Max(3f, radius * 0.022f), Color.white);
        }
    }
}
