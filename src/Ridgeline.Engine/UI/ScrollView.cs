using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>
/// A vertical scroll view: a <see cref="viewport"/> that clips, holding a taller <see cref="content"/>
/// pinned by its top edge. <see cref="verticalNormalizedPosition"/> 1 shows the top, 0 the bottom;
/// the content is moved up by (1 − position) × (content height − viewport height). Dragging and
/// the mouse wheel scroll it.
/// </summary>
public sealed class ScrollView : Behaviour, ILayoutController, IDragHandler, IScrollHandler
{
    public UIRect? viewport;
    public UIRect? content;
    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 40f;
    public readonly UIEvent<float> onValueChanged = new();

    float _normalized = 1f;
    float _scrollable;

    public float verticalNormalizedPosition
    {
        get => _normalized;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _normalized) return;
            _normalized = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>How far the content is moved up, in canvas units, at the last layout.</summary>
    public float contentOffset => (1f - _normalized) * _scrollable;
    /// <summary>Content height minus viewport height (0 when it all fits), at the last layout.</summary>
    public float scrollableHeight => _scrollable;

    protected internal override void Awake()
    {
        var r = GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
        r.layoutGroup = this;
    }

    /// <summary>Makes viewport and content children with the usual anchors when none were given.</summary>
    public void Build()
    {
        if (viewport is null)
        {
            var v = gameObject.CreateChild("Viewport").AddComponent<UIRect>();
            v.Stretch();
            v.clipChildren = true;
            viewport = v;
        }
        if (content is null)
        {
            var c = viewport.gameObject.CreateChild("Content").AddComponent<UIRect>();
            c.anchorMin = new Vector2(0f, 1f); c.anchorMax = new Vector2(1f, 1f); c.pivot = new Vector2(0.5f, 1f);
            c.sizeDelta = new Vector2(0f, 0f);
            content = c;
        }
        viewport.clipChildren = true;
    }

    public void Arrange(UIRect self)
    {
        if (viewport is null || content is null) return;
        float viewH = (viewport.anchorMax.Y - viewport.anchorMin.Y) * self.localRect.height + viewport.sizeDelta.Y;
        if (!ReferenceEquals(viewport.transform.parent, transform)) viewH = viewport.localRect.height;
        if (content.layoutGroup is LayoutGroup g) g.FitSize(content);
        float contentH = (content.anchorMax.Y - content.anchorMin.Y) * viewH + content.sizeDelta.Y;
        _scrollable = MathF.Max(0f, contentH - viewH);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, (1f - _normalized) * _scrollable);
    }

    float ScaleAt() => viewport is { canvas: { } c } ? c.scaleFactor : 1f;

    void ScrollBy(float units)
    {
        if (_scrollable <= 0f) return;
        float offset = Math.Clamp(contentOffset + units, 0f, _scrollable);
        verticalNormalizedPosition = 1f - offset / _scrollable;
    }

    public void OnBeginDrag(in PointerEvent e) { }
    // finger up (negative screen y) moves the content up
    public void OnDrag(in PointerEvent e) => ScrollBy(-e.delta.Y / ScaleAt());
    public void OnEndDrag(in PointerEvent e) { }
    public void OnScroll(float delta) => ScrollBy(-delta * scrollSensitivity);
}
