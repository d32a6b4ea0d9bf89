/*
 * Presses and drags go through Follow, which sets the value and the knob together; pointer up,
 * drag end and disabling go through Release, which zeroes both.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Rescue;

/// <summary>An on-screen stick for touch: a finger pressed on the ring and dragged gives a value in the unit circle (y up).</summary>
public class TouchStick : Behaviour, IPointerHandler, IDragHandler
{
    /// <summary>The knob, moved with the finger.</summary>
    public UIRect? knob;
    /// <summary>
    /// A fraction of the ring's radius; past it the value is not rescaled, so it jumps from zero to
    /// about 0.12.
    /// </summary>
    public float deadZone = 0.12f;

    public Vector2 value { get; private set; }
    public bool held { get; private set; }

    UIRect? _rect;

    protected override void Awake() => _rect = GetComponent<UIRect>();

    public void OnPointerDown(in PointerEvent e) { held = true; Follow(e.position); }
    public void OnPointerUp(in PointerEvent e) => Release();
    public void OnPointerClick(in PointerEvent e) { }
    public void OnBeginDrag(in PointerEvent e) { held = true; Follow(e.position); }
    public void OnDrag(in PointerEvent e) => Follow(e.position);
    public void OnEndDrag(in PointerEvent e) => Release();

    protected override void OnDisable() => Release();

    void Follow(Vector2 topLeftPoint)
    {
        if (_rect is null) return;
        var r = _rect.screenRect;
        // At least 1, so a ring of zero width cannot divide by zero.
        float radius = MathF.Max(1f, r.width * 0.5f);
        var d = (topLeftPoint - new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f)) / radius;
        // On a ring 200 wide, a finger 50 right of and 50 above the centre gives (0.5, -0.5),
        // flipped here to (0.5, 0.5).
        d.Y = -d.Y;
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        value = d.Length() < deadZone ? Vector2.Zero : d;
        // Uses d, not value, so the knob still follows the finger inside the dead zone.
        if (knob is not null) knob.anchoredPosition = d * (_rect.size.X * 0.5f);
    }

    void Release()
    {
        held = false;
        value = Vector2.Zero;
        if (knob is not null) knob.anchoredPosition = Vector2.Zero;
    }
}
