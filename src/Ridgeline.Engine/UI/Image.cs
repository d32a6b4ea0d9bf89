using System.Numerics;

namespace Ridgeline.Engine.UI;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A picture (sprite) or a solid colour in a widget rectangle, optionally filled part-way:
/// horizontally, vertically or radially (a pie drained clockwise or anticlockwise from an origin).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Shown instead of <see cref="sprite"/> when set (pictures downloaded at run time).</summary>
    public Sprite? overrideSprite;
    public ImageType type;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units for solid images (0 = square corners).</summary>
    public float cornerRadius;
    /// <summary>Outline thickness in canvas units for solid images (0 = none).</summary>
    public float borderWidth;
    public Color borderColor = Color.black;

    float _fill = 1f;
    public float fillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }

    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sizes the widget to the picture's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        var r = rectTransform;
        r.anchorMax = r.anchorMin;
        r.sizeDelta = new Vector2(s.rect.width, s.rect.height);
    }

    protected internal override void Draw(IPainter2D p, UIRect r)
    {
        var c = drawColor;
        if (c.a <= 0f) return;
        var local = r.localRect;
        var s = activeSprite;
        if (s is not null && preserveAspect && s.rect.width > 0 && s.rect.height > 0)
        {
            float aspect = s.rect.width / s.rect.height;
            float w = local.width, h = local.height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            local = new Rect(local.x + (local.width - w) * 0.5f, local.y + (local.height - h) * 0.5f, w, h);
        }
        if (type == ImageType.Filled)
        {
            if (_fill <= 0f) return;
            if (fillMethod == FillMethod.Radial360) { DrawRadial(p, r, local, c); return; }
            if (_fill < 1f) { DrawLinearFill(p, r, local, s, c); return; }
        }
        DrawWhole(p, r, local, s, c);
    }

    void DrawWhole(IPainter2D p, UIRect r, Rect local, Sprite? s, Color c)
    {
        if (s is not null)
        {
            if (r.rotated) DrawRotated(p, r, s.texture, s.rect, local, c);
            else p.DrawTexture(s.texture, s.rect, LocalToScreen(r, local), c);
            return;
        }
        if (cornerRadius > 0f && !r.rotated) p.FillRoundedRect(LocalToScreen(r, local), cornerRadius * r.screenScale, c);
        else FillLocalRect(p, r, local, c);
        if (borderWidth > 0f && !r.rotated) p.DrawRectLines(LocalToScreen(r, local), borderWidth * r.screenScale, borderColor * tint);
    }

    void DrawLinearFill(IPainter2D p, UIRect r, Rect local, Sprite? s, Color c)
    {
        Rect part = local;
        Rect src = s?.rect ?? default;
        if (fillMethod == FillMethod.Horizontal)
        {
            part.width = local.width * _fill;
            float sw = src.width * _fill;
            if (fillOrigin == FillOrigin.Right) { part.x = local.xMax - part.width; src.x += src.width - sw; }
            src.width = sw;
        }
        else
        {
            part.height = local.height * _fill;
            float sh = src.height * _fill;
            // own space is y up; texture rows run top to bottom
            if (fillOrigin == FillOrigin.Top) part.y = local.yMax - part.height;
            else src.y += src.height - sh;
            src.height = sh;
        }
        if (s is not null)
        {
            if (r.rotated) DrawRotated(p, r, s.texture, src, part, c);
            else p.DrawTexture(s.texture, src, LocalToScreen(r, part), c);
        }
        else FillLocalRect(p, r, part, c);
    }

    void DrawRadial(IPainter2D p, UIRect r, Rect local, Color c)
    {
        var centre = Vector2.Transform(local.center, r.toScreen);
        float radius = MathF.Min(local.width, local.height) * 0.5f * r.screenScale;
        if (_fill >= 1f && activeSprite is { } s) { DrawWhole(p, r, local, s, c); return; }
        // painter angles: clockwise from up; the widget's own turn (anticlockwise) moves the origin back
        float originDeg = fillOrigin switch { FillOrigin.RadialRight => 90f, FillOrigin.RadialTop => 0f, FillOrigin.RadialLeft => 270f, _ => 180f };
        originDeg += r.screenRotation;
        float sweep = 360f * _fill;
        float start = fillClockwise ? originDeg : originDeg - sweep;
        start = ((start % 360f) + 360f) % 360f;
        p.FillPie(centre, radius, start, sweep, c);
    }
}
