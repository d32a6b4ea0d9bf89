using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>Arranges an object's children each layout pass, before they are laid out.</summary>
public interface ILayoutController
{
    void Arrange(UIRect self);
}

public struct Padding
{
    public float left, right, top, bottom;
    public Padding(float all) { left = right = top = bottom = all; }
    public Padding(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

/// <summary>
/// Base of the layout groups: places the active children (their sizes kept, their anchors set to
/// the group's top-left) in reading order, with padding and spacing.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutController
{
    public Padding padding;
    public float spacing;
    /// <summary>Grows or shrinks the group itself along its main axis to hold the children (scroll content).</summary>
    public bool fitContent;

    protected internal override void Awake()
    {
        var r = GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
        r.layoutGroup = this;
    }

    /// <summary>Sets <see cref="fitContent"/> size without laying out (scroll views ask before their content).</summary>
    public abstract void FitSize(UIRect self);

    public abstract void Arrange(UIRect self);

    protected static void Place(UIRect child, float left, float top, float w, float h)
    {
        // top-left corner at (left, -top) from the parent's top-left, in canvas units
        child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = new Vector2(w, h);
        child.anchoredPosition = new Vector2(left + child.pivot.X * w, -top - (1f - child.pivot.Y) * h);
    }

    protected static UIRect? ChildRect(Transform t) =>
        t.gameObject.activeSelf && !t.gameObject.IsDestroyed ? t.gameObject.GetComponent<UIRect>() : null;
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <summary>Children take the group's inner width.</summary>
    public bool controlChildWidth = true;

    public override void FitSize(UIRect self)
    {
        if (!fitContent) return;
        float h = padding.top + padding.bottom;
        int n = 0;
        foreach (var t in transform.children) { var c = ChildRect(t); if (c is null) continue; h += c.sizeDelta.Y; n++; }
        if (n > 1) h += spacing * (n - 1);
        self.sizeDelta = new Vector2(self.sizeDelta.X, h);
    }

    public override void Arrange(UIRect self)
    {
        float inner = self.localRect.width - padding.left - padding.right;
        float y = padding.top;
        foreach (var t in transform.children)
        {
            var c = ChildRect(t);
            if (c is null) continue;
            float w = controlChildWidth ? inner : c.sizeDelta.X;
            float h = c.sizeDelta.Y;
            Place(c, padding.left, y, w, h);
            y += h + spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Children take the group's inner height.</summary>
    public bool controlChildHeight = true;

    public override void FitSize(UIRect self)
    {
        if (!fitContent) return;
        float w = padding.left + padding.right;
        int n = 0;
        foreach (var t in transform.children) { var c = ChildRect(t); if (c is null) continue; w += c.sizeDelta.X; n++; }
        if (n > 1) w += spacing * (n - 1);
        self.sizeDelta = new Vector2(w, self.sizeDelta.Y);
    }

    public override void Arrange(UIRect self)
    {
        float inner = self.localRect.height - padding.top - padding.bottom;
        float x = padding.left;
        foreach (var t in transform.children)
        {
            var c = ChildRect(t);
            if (c is null) continue;
            float h = controlChildHeight ? inner : c.sizeDelta.Y;
            float w = c.sizeDelta.X;
            Place(c, x, padding.top, w, h);
            x += w + spacing;
        }
    }
}

/// <summary>Children in cells of one size, row by row; a fixed column count, or as many as fit.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 cellSpacing = new(10f, 10f);
    /// <summary>0 = as many columns as fit the width.</summary>
    public int columns;

    int Columns(float width)
    {
        if (columns > 0) return columns;
        float inner = width - padding.left - padding.right;
        return Math.Max(1, (int)MathF.Floor((inner + cellSpacing.X) / (cellSize.X + cellSpacing.X)));
    }

    public override void FitSize(UIRect self)
    {
        if (!fitContent) return;
        int n = 0;
        foreach (var t in transform.children) if (ChildRect(t) is not null) n++;
        int cols = Columns(self.localRect.width > 0 ? self.localRect.width : self.sizeDelta.X);
        int rows = (n + cols - 1) / cols;
        float h = padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * cellSpacing.Y;
        self.sizeDelta = new Vector2(self.sizeDelta.X, h);
    }

    public override void Arrange(UIRect self)
    {
        int cols = Columns(self.localRect.width);
        int i = 0;
        foreach (var t in transform.children)
        {
            var c = ChildRect(t);
            if (c is null) continue;
            int row = i / cols, col = i % cols;
            Place(c, padding.left + col * (cellSize.X + cellSpacing.X), padding.top + row * (cellSize.Y + cellSpacing.Y), cellSize.X, cellSize.Y);
            i++;
        }
    }
}
