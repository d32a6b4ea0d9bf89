/*
 * Turns the frame's touches, mouse position and wheel into calls on widget handler interfaces.
 * FrameUpdate first lays out the canvases, then sends each touch to Begin, Move or End by its
 * phase, then updates the hover and the wheel. HitTest picks the widget under a point and FindUp
 * climbs from it to the nearest component that handles the event. A slot in _fingers carries a
 * touch's handlers from Begin to End, so later events go to the widget it began on, wherever the
 * finger is. Handler exceptions are caught and logged, so one bad widget does not stop the rest.
 */
using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>
/// Lays out the canvases and routes touches to widgets, once a frame after the game's
/// LateUpdate: the topmost canvas and, in it, the topmost widget that takes touches gets the
/// touch; a touch that began on a widget belongs to the interface until it ends.
/// </summary>
public sealed class UISystem : IRuntimeSystem
{
    /// <summary>Pixels a touch must move before it becomes a drag.</summary>
    public float dragThreshold = 8f;
    /// <summary>The player's interface scale (a setting), applied to every canvas on top of its own.</summary>
    public float uiScale = 1f;
    /// <summary>Strips (reference units, at the top and bottom) kept free for a banner; canvases lay out between them.</summary>
    public float reservedTop, reservedBottom;

    readonly GameRuntime _rt;
    readonly List<Canvas> _canvases = new(8);
    /// <summary>
    /// A slot is free when its active flag is false, so clearing one to default releases it. A
    /// touch that finds all ten taken is ignored until it ends.
    /// </summary>
    readonly Finger[] _fingers = new Finger[10];
    readonly List<Component> _scratch = new(8);
    IPointerHoverHandler? _hover;

    struct Finger
    {
        public bool active;
        public int id;
        public Canvas? canvas;
        public IPointerHandler? press;
        /// <summary>
        /// The same object as press, seen as a Component so that End can check whether it was
        /// destroyed and where it sits in the hierarchy; null when the handler is not a Component.
        /// </summary>
        public Component? pressComponent;
        public IDragHandler? drag;
        public bool dragging;
        public Vector2 start;
    }

    public UISystem(GameRuntime runtime) { _rt = runtime; }

    /// <summary>
    /// The part of a window of the given size (pixels, top-left origin) that the reserved strips
    /// leave free: the strips in 1280 × 720 reference units at the screen fit, as canvases take them.
    /// </summary>
    public Rect FreeArea(int screenW, int screenH)
    {
        float fit = Canvas.FitScale(ScaleMode.ScaleWithScreenSize, new Vector2(1280f, 720f), 0.5f, screenW, screenH);
        // Each strip is capped at 40% of the height, so at least a fifth stays free: on a 1000
        // pixel high window the strips take at most 400 each and leave 200.
        float top = MathF.Min(reservedTop * fit, screenH * 0.4f), bottom = MathF.Min(reservedBottom * fit, screenH * 0.4f);
        return new Rect(0f, top, screenW, screenH - top - bottom);
    }

    public int Order => 100;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) { _canvases.Add(c); Resort(); } }
    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        // Touches held by the leaving canvas are dropped without an up or end-drag call; their
        // later Move and End find no slot and do nothing.
        for (int i = 0; i < _fingers.Length; i++) if (_fingers[i].canvas == c) _fingers[i] = default;
    }
    // topmost first
    internal void Resort() => _canvases.Sort(static (a, b) => b.sortingOrder.CompareTo(a.sortingOrder));

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void FixedStep(float dt) { }

    public void SceneUnloading()
    {
        Array.Clear(_fingers);
        _hover = null;
    }

    public void FrameUpdate(float dt)
    {
        int w = _rt.Screen.width, h = _rt.Screen.height;
        // Layout comes before the input so that hit tests see this frame's rectangles.
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Layout(w, h);
        var input = _rt.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            // Input counts y from the bottom, canvases from the top: with a height of 720, y = 700
            // becomes 20. The delta is a direction, so only its sign flips.
            var p = new Vector2(t.position.X, h - t.position.Y);
            var d = new Vector2(t.deltaPosition.X, -t.deltaPosition.Y);
            switch (t.phase)
            {
                case TouchPhase.Began: Begin(t.fingerId, p); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: Move(t.fingerId, p, d); break;
                // Any other phase also frees the slot, but only Ended may lead to a click.
                default: End(t.fingerId, p, d, t.phase == TouchPhase.Ended); break;
            }
        }
        UpdateHover(new Vector2(input.mousePosition.X, h - input.mousePosition.Y));
        float wheel = input.mouseScrollDelta;
        if (wheel != 0f)
        {
            var target = HitTest(new Vector2(input.mousePosition.X, h - input.mousePosition.Y), out _);
            if (target is not null && FindUp<IScrollHandler>(target.gameObject) is { } sh)
            {
                try { sh.OnScroll(wheel); } catch (Exception ex) { Fault(ex); }
            }
        }
    }

    /// <summary>
    /// Canvases are sorted topmost first, so the first hit wins; one that is inactive, takes no
    /// input or has nothing at the point lets the search go on below it.
    /// </summary>
    UIRect? HitTest(Vector2 topLeft, out Canvas? canvas)
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.receivesInput) continue;
            var hit = c.Raycast(topLeft);
            if (hit is not null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    public bool IsPointerOverUI(Vector2 bottomLeftPoint) =>
        HitTest(new Vector2(bottomLeftPoint.X, _rt.Screen.height - bottomLeftPoint.Y), out _) is not null;

    public bool IsFingerCaptured(int fingerId)
    {
        for (int i = 0; i < _fingers.Length; i++) if (_fingers[i].active && _fingers[i].id == fingerId) return true;
        return false;
    }

    int Slot(int id)
    {
        for (int i = 0; i < _fingers.Length; i++) if (_fingers[i].active && _fingers[i].id == id) return i;
        return -1;
    }

    void Begin(int id, Vector2 p)
    {
        int old = Slot(id);
        // A finger id that begins again while still held loses its old record, so an id never has
        // two slots.
        if (old >= 0) _fingers[old] = default;
        var hit = HitTest(p, out var canvas);
        // A touch that misses every widget gets no slot, so it stays outside the interface even if
        // it later slides over a widget.
        if (hit is null) return;
        int slot = -1;
        for (int i = 0; i < _fingers.Length; i++) if (!_fingers[i].active) { slot = i; break; }
        if (slot < 0) return;
        var press = FindUp<IPointerHandler>(hit.gameObject);
        _fingers[slot] = new Finger
        {
            active = true, id = id, canvas = canvas, press = press, pressComponent = press as Component,
            drag = FindUp<IDragHandler>(hit.gameObject), start = p,
        };
        if (press is not null)
        {
            var e = new PointerEvent { fingerId = id, position = p, pressPosition = p };
            try { press.OnPointerDown(e); } catch (Exception ex) { Fault(ex); }
        }
    }

    void Move(int id, Vector2 p, Vector2 d)
    {
        int s = Slot(id);
        if (s < 0) return;
        // A reference, not a copy: the writes below must reach the array.
        ref var f = ref _fingers[s];
        var e = new PointerEvent { fingerId = id, position = p, delta = d, pressPosition = f.start };
        // Measured straight from the start point, not along the path: with a threshold of 8, a
        // move of (5, 5) is 7.07 and stays a press, (6, 6) is 8.49 and starts a drag.
        if (!f.dragging && f.drag is not null && Vector2.Distance(p, f.start) >= dragThreshold)
        {
            f.dragging = true;
            // The pressed widget gets its up call as the drag starts, and End returns early for a
            // drag, so a drag never clicks.
            var press = f.press;
            f.press = null;
            try { press?.OnPointerUp(e); } catch (Exception ex) { Fault(ex); }
            try { f.drag.OnBeginDrag(e); } catch (Exception ex) { Fault(ex); }
        }
        // Read again through the reference, because OnBeginDrag may have unregistered the canvas
        // and cleared the slot.
        if (f.dragging && f.drag is { } dh)
        {
            try { dh.OnDrag(e); } catch (Exception ex) { Fault(ex); }
        }
    }

    void End(int id, Vector2 p, Vector2 d, bool ended)
    {
        int s = Slot(id);
        if (s < 0) return;
        var f = _fingers[s];
        // Freed before any handler runs, so the finger no longer counts as captured inside the
        // callbacks.
        _fingers[s] = default;
        var e = new PointerEvent { fingerId = id, position = p, delta = d, pressPosition = f.start };
        if (f.dragging)
        {
            try { f.drag?.OnEndDrag(e); } catch (Exception ex) { Fault(ex); }
            return;
        }
        var press = f.press;
        if (press is null) return;
        try { press.OnPointerUp(e); } catch (Exception ex) { Fault(ex); }
        // Checked after OnPointerUp, which may itself destroy the widget.
        if (!ended || f.pressComponent is null || f.pressComponent.destroyed) return;
        // a click only when the touch ends over the widget it began on
        var hit = HitTest(p, out _);
        // Ending over a child of the pressed widget, such as a label on a button, still counts as
        // a click.
        if (hit is not null && IsSelfOrAncestor(f.pressComponent.gameObject, hit.gameObject))
        {
            try { press.OnPointerClick(e); } catch (Exception ex) { Fault(ex); }
        }
    }

    void UpdateHover(Vector2 p)
    {
        var hit = HitTest(p, out _);
        var h = hit is null ? null : FindUp<IPointerHoverHandler>(hit.gameObject);
        if (ReferenceEquals(h, _hover)) return;
        var old = _hover;
        // Stored before the calls, so a handler that throws is not called again next frame for the
        // same change.
        _hover = h;
        try
        {
            if (old is not null && old is not Component { destroyed: true }) old.OnPointerExit();
            h?.OnPointerEnter();
        }
        catch (Exception ex) { Fault(ex); }
    }

    static bool IsSelfOrAncestor(GameObject ancestor, GameObject node)
    {
        for (var t = node.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Nearest object first, then component order within it; destroyed components and inactive
    /// behaviours are passed over.
    /// </summary>
    static T? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && !comps[i].destroyed && (comps[i] is not Behaviour b || b.isActiveAndEnabled)) return found;
            // Tested after the object's own components, so a handler beside the Canvas is still
            // found but nothing above it is.
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    void Fault(Exception ex) => _rt.Log.Error($"A widget event failed: {ex}");
}
