using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Enemies;
using L = Ridgeline.Engine.UI.Localization;

namespace Ridgeline.Game.Classic;

/// <summary>
/// A texture button of the convoy screen: a rectangle of the 1280 × 800 design canvas, scaled to
/// the screen, with an icon, a caption, an optional count and the key that presses it.
/// </summary>
public sealed class ScreenTexture : IConvoyButton
{
    public const float DesignWidth = 1280f, DesignHeight = 800f;

    public Rect design;
    public Texture? texture;
    /// <summary>Phrase id of the caption under the icon ("" for none).</summary>
    public string caption = "";
    public string keyHint = "";
    public Color background = new(0.08f, 0.1f, 0.09f, 0.7f);
    public Color iconTint = Color.white;
    /// <summary>Drawn edge to edge (the binocular frame) rather than as a round button.</summary>
    public bool fullScreen;
    public bool shown;
    /// <summary>A count shown in the corner (−1 for none).</summary>
    public int count = -1;
    readonly CachedNumber _count = new();

    public bool Shown { get => shown; set => shown = value; }

    /// <summary>Where the button is on a window of the given size: its design rectangle over the part a banner leaves free.</summary>
    public Rect ScreenRect(int w, int h) => fullScreen ? new Rect(0, 0, w, h) : DesignArea.Of(w, h).ToScreen(design);

    /// <summary>Whether a point in input space (pixels, origin bottom left) is on the shown button.</summary>
    public bool Hit(Vector2 bottomLeft, int w, int h) => shown && ScreenRect(w, h).Contains(new Vector2(bottomLeft.X, h - bottomLeft.Y));

    /// <summary>Whether any current touch is on the shown button.</summary>
    public bool Touched(InputState input, int w, int h)
    {
        for (int i = 0; i < input.touchCount; i++)
            if (Hit(input.GetTouch(i).position, w, h)) return true;
        return false;
    }

    public void Draw(IPainter2D p, bool pressed = false)
    {
        if (!shown) return;
        int w = p.ScreenWidth, h = p.ScreenHeight;
        var r = ScreenRect(w, h);
        if (fullScreen)
        {
            if (texture is { } full) p.DrawTexture(full, new Rect(0, 0, full.width, full.height), r, Color.white);
            return;
        }
        float s = DesignArea.Of(w, h).scale;
        var bg = pressed ? Color.Lerp(background, Color.white, 0.3f) : background;
        p.FillRoundedRect(r, MathF.Min(r.width, r.height) * 0.5f, bg);
        float captionH = caption.Length > 0 ? 22f * s : 0f;
        if (texture is { } t)
        {
            float side = MathF.Min(r.width, r.height - captionH) * 0.62f;
            var icon = new Rect(r.center.X - side / 2, r.y + (r.height - captionH - side) / 2 + 2f * s, side, side);
            p.DrawTexture(t, new Rect(0, 0, t.width, t.height), icon, iconTint);
        }
        if (caption.Length > 0) Centered(p, L.Get(caption), r.center.X, r.yMax - captionH - 8f * s, 18f * s, Color.white);
        if (count >= 0)
        {
            var c = new Vector2(r.xMax - 12f * s, r.y + 12f * s);
            p.FillCircle(c, 17f * s, count > 0 ? new Color(0.85f, 0.2f, 0.15f, 1f) : new Color(0.35f, 0.35f, 0.35f, 1f));
            var text = _count.Plain(count);
            var size = p.MeasureText(text, 22f * s);
            p.DrawText(text, c - size / 2, 22f * s, Color.white);
        }
        if (keyHint.Length > 0)
        {
            var size = p.MeasureText(keyHint, 17f * s);
            var box = new Rect(r.center.X - size.X / 2 - 6f * s, r.yMax + 4f * s, size.X + 12f * s, size.Y + 4f * s);
            p.FillRoundedRect(box, 4f * s, new Color(0f, 0f, 0f, 0.55f));
            p.DrawText(keyHint, new Vector2(box.x + 6f * s, box.y + 2f * s), 17f * s, new Color(1f, 1f, 1f, 0.85f));
        }
    }

    static void Centered(IPainter2D p, string text, float cx, float y, float size, Color c)
    {
        var m = p.MeasureText(text, size);
        p.DrawText(text, new Vector2(cx - m.X / 2, y), size, c);
    }
}
