using System.Numerics;

namespace Ridgeline.Engine.UI;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a widget screen: an <see cref="IScreenLayer"/> that lays out the widgets below its
/// object and draws them in hierarchy order (later siblings on top). Laid out in a reference
/// resolution (1280 × 720 by default) scaled to the screen, matching width (0), height (1) or a
/// blend, times <see cref="uiScale"/> (the player's setting).
/// </summary>
public sealed class Canvas : Behaviour, IScreenLayer
{
    public int sortingOrder;
    public ScaleMode scaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 = match width, 1 = match height, between = a logarithmic blend.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Extra scale on top of the screen fit (a UI-scale setting; 1 = none).</summary>
    public float uiScale = 1f;
    /// <summary>When false the canvas draws but ignores touches.</summary>
    public bool receivesInput = true;
    /// <summary>Lays out between the banner strips the interface system keeps free (false: the banner and ad screens themselves).</summary>
    public bool keepsOutOfReservedStrip = true;

    internal readonly List<DrawItem> items = new(128);
    int _layoutStamp;
    int _registeredOrder;
    bool _registered;
    UIRect _root = null!;

    /// <summary>Canvas units to screen pixels, from the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;
    /// <summary>Canvas size in canvas units, from the last layout.</summary>
    public Vector2 size { get; private set; }
    public UIRect rectTransform => _root;

    public int SortOrder => sortingOrder;
    public bool LayerVisible => isActiveAndEnabled && _registered;

    bool IsNested => transform.parent?.gameObject.GetComponentInParent<Canvas>() is not null;

    protected internal override void Awake()
    {
        _root = GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
        _root.canvas = this;
    }

    protected internal override void OnEnable()
    {
        if (IsNested) return;
        Runtime.Render.AddLayer(this);
        Runtime.System<UISystem>().Register(this);
        _registered = true;
        _registeredOrder = sortingOrder;
    }

    protected internal override void OnDisable()
    {
        if (!_registered) return;
        Runtime.Render.RemoveLayer(this);
        Runtime.GetSystem<UISystem>()?.Unregister(this);
        _registered = false;
    }

    internal void CheckSortOrder()
    {
        if (!_registered || _registeredOrder == sortingOrder) return;
        Runtime.Render.RemoveLayer(this);
        Runtime.Render.AddLayer(this);
        _registeredOrder = sortingOrder;
        Runtime.GetSystem<UISystem>()?.Resort();
    }

    public static float ComputeScale(ScaleMode mode, Vector2 reference, float match, float uiScale, int screenW, int screenH)
    {
        float s = 1f;
        if (mode == ScaleMode.ScaleWithScreenSize && reference.X > 0 && reference.Y > 0 && screenW > 0 && screenH > 0)
        {
            float lw = MathF.Log2(screenW / reference.X), lh = MathF.Log2(screenH / reference.Y);
            s = MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
        }
        return s * (uiScale > 0f ? uiScale : 1f);
    }

    /// <summary>
    /// Canvas units to pixels before the player's scale: the width/height blend, held so that
    /// the reference layout always fits (on a wide or tall window the blend alone would make
    /// the canvas shorter or narrower than the layout it was made for).
    /// </summary>
    public static float FitScale(ScaleMode mode, Vector2 reference, float match, int screenW, int screenH)
    {
        float s = ComputeScale(mode, reference, match, 1f, screenW, screenH);
        if (mode == ScaleMode.ScaleWithScreenSize && reference.X > 0 && reference.Y > 0 && screenW > 0 && screenH > 0)
            s = MathF.Min(s, MathF.Min(screenW / reference.X, screenH / reference.Y));
        return s;
    }

    /// <summary>
    /// The largest player scale at which the reference layout still fits the screen: past it a
    /// full-width bar or a centred panel would leave the screen, so layouts hold to it.
    /// </summary>
    public static float MaxPlayerScale(Vector2 reference, float fit, int screenW, int screenH)
    {
        if (reference.X <= 0 || reference.Y <= 0 || fit <= 0f) return 3f;
        return MathF.Min(screenW / reference.X, screenH / reference.Y) / fit;
    }

    /// <summary>Lays out every active widget for a screen of the given size (pixels).</summary>
    public void Layout(int screenW, int screenH)
    {
        if (_root is null) return;
        CheckSortOrder();
        var ui = Runtime.GetSystem<UISystem>();
        float player = ui?.uiScale ?? 1f;
        if (player <= 0f) player = 1f;
        // the reserved strips are in reference units at the screen fit, without the player's scale
        float fit = FitScale(scaleMode, referenceResolution, matchWidthOrHeight, screenW, screenH);
        if (scaleMode == ScaleMode.ScaleWithScreenSize) player = MathF.Min(player, MaxPlayerScale(referenceResolution, fit, screenW, screenH));
        scaleFactor = fit * (uiScale > 0f ? uiScale : 1f) * player;
        float top = 0f, bottom = 0f;
        if (keepsOutOfReservedStrip && ui is not null)
        {
            top = MathF.Min(ui.reservedTop * fit, screenH * 0.4f);
            bottom = MathF.Min(ui.reservedBottom * fit, screenH * 0.4f);
        }
        float usable = screenH - top - bottom;
        size = new Vector2(screenW / scaleFactor, usable / scaleFactor);
        int stamp = ++_layoutStamp;
        items.Clear();
        _root.ComputeRoot(size.X, size.Y, scaleFactor, screenH - bottom, stamp);
        var full = new Rect(0, top, screenW, usable);
        AddItem(_root, DrawKind.Element, full, false);
        Walk(transform, _root, full, false, stamp);
    }

    void AddItem(UIRect r, DrawKind kind, Rect clip, bool clipped) =>
        items.Add(new DrawItem { rect = r, kind = kind, clip = clip, clipped = clipped });

    void Walk(Transform parent, UIRect parentRect, Rect clip, bool clipped, int stamp)
    {
        parentRect.layoutGroup?.Arrange(parentRect);
        var children = parent.children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var go = t.gameObject;
            if (!go.activeSelf || go.destroyed) continue;
            var r = go.GetComponent<UIRect>();
            if (r is null) { Walk(t, parentRect, clip, clipped, stamp); continue; }
            r.canvas = this;
            r.Compute(parentRect.localRect, parentRect.toScreen, stamp);
            AddItem(r, DrawKind.Element, clip, clipped);
            if (r.clipChildren)
            {
                var sr = r.screenRect;
                var c = clipped ? Intersect(clip, sr) : sr;
                AddItem(r, DrawKind.PushClip, c, true);
                Walk(t, r, c, true, stamp);
                AddItem(r, DrawKind.PopClip, c, true);
            }
            else Walk(t, r, clip, clipped, stamp);
        }
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public void Draw(IPainter2D painter)
    {
        Layout(painter.ScreenWidth, painter.ScreenHeight);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.kind)
            {
                case DrawKind.PushClip: painter.PushClip(it.clip); break;
                case DrawKind.PopClip: painter.PopClip(); break;
                default:
                    var g = it.rect.graphic;
                    if (g is null || !g.enabled || g.destroyed) continue;
                    try { g.Draw(painter, it.rect); }
                    catch (Exception ex) { Log.ErrorOnce("ui-draw-" + g.GetType().Name, $"Drawing {g.GetType().Name} on '{g.name}' failed: {ex.Message}"); }
                    break;
            }
        }
    }

    /// <summary>
    /// The topmost widget that takes touches at a screen point (pixels, top-left origin), or null.
    /// </summary>
    public UIRect? Raycast(Vector2 topLeftPoint)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.kind != DrawKind.Element) continue;
            var g = it.rect.graphic;
            if (g is null || !g.raycastTarget || !g.enabled || g.destroyed || !g.gameObject.activeInHierarchy) continue;
            if (it.clipped && !it.clip.Contains(topLeftPoint)) continue;
            if (it.rect.ContainsScreenPoint(topLeftPoint)) return it.rect;
        }
        return null;
    }

    /// <summary>Whether a screen point (pixels, origin bottom left, as touches give it) lies over this canvas's widgets.</summary>
    public bool IsPointerOverThis(Vector2 screenPoint) =>
        isActiveAndEnabled && receivesInput && Raycast(new Vector2(screenPoint.X, Runtime.Screen.height - screenPoint.Y)) is not null;

    /// <summary>
    /// Whether a screen point (pixels, origin bottom left) lies over any widget that takes touches,
    /// so gameplay can ignore touches meant for the interface.
    /// </summary>
    public static bool IsPointerOverUI(Vector2 screenPoint)
    {
        var rt = GameRuntime.Current;
        return rt?.GetSystem<UISystem>()?.IsPointerOverUI(screenPoint) ?? false;
    }

    /// <summary>Whether the touch with this finger id began on a widget (and so belongs to the interface).</summary>
    public static bool IsTouchOverUI(int fingerId)
    {
        var rt = GameRuntime.Current;
        return rt?.GetSystem<UISystem>()?.IsFingerCaptured(fingerId) ?? false;
    }

    /// <summary>Screen point (bottom-left origin) to canvas units (bottom-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / scaleFactor;
}

internal enum DrawKind : byte { Element, PushClip, PopClip }

internal struct DrawItem
{
    public UIRect rect;
    public DrawKind kind;
    public Rect clip;
    public bool clipped;
}
