using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>A widget that draws into its <see cref="UIRect"/>: labels and images. One per object.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Takes touches (and blocks them from what lies below).</summary>
    public bool raycastTarget = true;
    /// <summary>Multiplied into <see cref="color"/> by buttons for their pressed / disabled look.</summary>
    public Color tint = Color.white;

    UIRect? _rect;

    public UIRect rectTransform => _rect ??= Attach();

    UIRect Attach()
    {
        var r = GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
        r.graphic = this;
        return r;
    }

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnDestroy()
    {
        if (_rect is not null && ReferenceEquals(_rect.graphic, this)) _rect.graphic = null;
    }

    protected Color drawColor => color * tint;

    /// <summary>Draws at the rectangle of the last layout.</summary>
    protected internal abstract void Draw(IPainter2D painter, UIRect r);

    static Texture? _white;
    /// <summary>A 1 × 1 white picture, for solid fills that must rotate.</summary>
    public static Texture WhiteTexture => _white ??= new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, "white");

    /// <summary>Solid rectangle, rotated when the widget is.</summary>
    protected static void FillLocalRect(IPainter2D p, UIRect r, Rect local, Color c)
    {
        if (c.a <= 0f) return;
        if (!r.rotated) { p.FillRect(LocalToScreen(r, local), c); return; }
        DrawRotated(p, r, WhiteTexture, new Rect(0, 0, 1, 1), local, c);
    }

    /// <summary>Screen rectangle of a part of the widget's own space (no rotation).</summary>
    protected static Rect LocalToScreen(UIRect r, Rect local)
    {
        var a = Vector2.Transform(new Vector2(local.x, local.yMax), r.toScreen);
        var b = Vector2.Transform(new Vector2(local.xMax, local.y), r.toScreen);
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>A rotated picture: the destination is the unrotated rectangle, turned about its centre.</summary>
    protected static void DrawRotated(IPainter2D p, UIRect r, Texture tex, Rect source, Rect local, Color c)
    {
        var centre = Vector2.Transform(local.center, r.toScreen);
        var m = r.toScreen;
        float w = local.width * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float h = local.height * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        p.DrawTexture(tex, source, new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h), c, r.screenRotation);
    }
}

/// <summary>Part of a texture used as a widget picture.</summary>
public sealed class Sprite
{
    public Texture texture;
    /// <summary>Source rectangle in texture pixels, top-left origin.</summary>
    public Rect rect;
    public Vector2 pivot;
    public float pixelsPerUnit = 100f;
    public string name;

    public Sprite(Texture texture, Rect rect, Vector2 pivot = default, float pixelsPerUnit = 100f)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit; name = texture.name;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector2 pivot = default, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), pivot, pixelsPerUnit);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);
}
