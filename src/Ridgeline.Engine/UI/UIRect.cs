using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>
/// The rectangle of a widget, laid out inside its parent's rectangle. Canvas units, with the
/// y axis up and (0, 0) at the bottom left, as screen layouts are usually written: an anchor of
/// (0, 1) is the parent's top-left corner. Scale and z rotation come from the object's transform
/// (localScale, localEulerAngles.z, counter-clockwise) and act around the pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Pivot position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size minus the size the anchors span (the plain size when both anchors meet).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Drawn children are cut to this rectangle (scroll viewports).</summary>
    public bool clipChildren;

    // filled by the canvas each layout pass
    internal Rect localRect;               // in own space: origin at the pivot, y up
    internal Matrix3x2 toScreen;           // own space -> screen pixels (top-left origin, y down)
    internal Matrix3x2 fromScreen;
    internal bool invertible;
    internal int layoutStamp = -1;
    internal Canvas? canvas;
    internal Graphic? graphic;
    internal ILayoutController? layoutGroup;

    /// <summary>Width and height in canvas units as last laid out.</summary>
    public Vector2 size => new(localRect.width, localRect.height);
    /// <summary>The rectangle in own space (x, y = bottom-left relative to the pivot), as last laid out.</summary>
    public Rect rect => localRect;

    public void SetSize(float width, float height) => sizeDelta = new Vector2(width, height);

    /// <summary>Anchors stretched over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each axis, y up).</summary>
    public void Anchor(float ax, float ay, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = new Vector2(ax, ay);
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>Screen rectangle (pixels, top-left origin) of the last layout; bounding box when rotated.</summary>
    public Rect screenRect
    {
        get
        {
            var r = localRect;
            var a = Vector2.Transform(new Vector2(r.x, r.y), toScreen);
            var b = Vector2.Transform(new Vector2(r.xMax, r.y), toScreen);
            var c = Vector2.Transform(new Vector2(r.x, r.yMax), toScreen);
            var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), toScreen);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Screen rotation in degrees, clockwise (the painter's sense).</summary>
    internal float screenRotation => -MathF.Atan2(-toScreen.M12, toScreen.M11) * (180f / MathF.PI);

    /// <summary>Uniform scale from canvas units to screen pixels at this widget.</summary>
    internal float screenScale => MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);

    internal bool rotated => MathF.Abs(toScreen.M12) > 1e-4f || MathF.Abs(toScreen.M21) > 1e-4f;

    /// <summary>Whether a screen point (pixels, top-left origin) lies inside the last layout.</summary>
    public bool ContainsScreenPoint(Vector2 topLeftPoint)
    {
        if (!invertible) return false;
        var p = Vector2.Transform(topLeftPoint, fromScreen);
        var r = localRect;
        return p.X >= r.x && p.X < r.xMax && p.Y >= r.y && p.Y < r.yMax;
    }

    /// <summary>Screen point (top-left origin) to this widget's own space (canvas units from the pivot, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 topLeftPoint) => Vector2.Transform(topLeftPoint, fromScreen);

    internal void Compute(Rect parentLocal, in Matrix3x2 parentToScreen, int stamp)
    {
        var amin = new Vector2(parentLocal.x + anchorMin.X * parentLocal.width, parentLocal.y + anchorMin.Y * parentLocal.height);
        var amax = new Vector2(parentLocal.x + anchorMax.X * parentLocal.width, parentLocal.y + anchorMax.Y * parentLocal.height);
        var span = amax - amin;
        float w = span.X + sizeDelta.X, h = span.Y + sizeDelta.Y;
        var pivotPos = amin + span * pivot + anchoredPosition;
        localRect = new Rect(-pivot.X * w, -pivot.Y * h, w, h);
        var t = transform;
        var s = t.localScale;
        // most widgets are not turned: skip the quaternion-to-angles work for them (it gives 0 there)
        float rz = t.localRotation == Quaternion.Identity ? 0f : t.localEulerAngles.Z * (MathF.PI / 180f);
        var local = Matrix3x2.CreateScale(s.X, s.Y);
        if (rz != 0f) local *= Matrix3x2.CreateRotation(rz);
        local *= Matrix3x2.CreateTranslation(pivotPos);
        toScreen = local * parentToScreen;
        invertible = Matrix3x2.Invert(toScreen, out fromScreen);
        layoutStamp = stamp;
    }

    internal void ComputeRoot(float width, float height, float scale, float screenHeight, int stamp)
    {
        localRect = new Rect(-width * 0.5f, -height * 0.5f, width, height);
        // own space (origin at the centre, y up) -> screen (origin top left, y down)
        toScreen = Matrix3x2.CreateTranslation(width * 0.5f, height * 0.5f)
                 * Matrix3x2.CreateScale(scale, -scale)
                 * Matrix3x2.CreateTranslation(0f, screenHeight);
        invertible = Matrix3x2.Invert(toScreen, out fromScreen);
        layoutStamp = stamp;
    }
}
