using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>
/// Base of the touchable widgets: an interactable flag and a colour tint on a target graphic
/// for the normal, hovered, pressed and disabled looks. A widget that is not interactable
/// still blocks touches but raises nothing.
/// </summary>
public abstract class Selectable : Behaviour, IPointerHandler, IPointerHoverHandler
{
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.72f, 0.72f, 0.72f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);

    bool _interactable = true;
    protected bool isPressed;
    protected bool isHovered;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) isPressed = false; ApplyTint(); }
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisable() { isPressed = false; isHovered = false; ApplyTint(); }

    protected void ApplyTint()
    {
        if (targetGraphic is null) return;
        targetGraphic.tint = !_interactable ? disabledColor : isPressed ? pressedColor : isHovered ? highlightedColor : normalColor;
    }

    public void OnPointerDown(in PointerEvent e)
    {
        if (!_interactable) return;
        isPressed = true;
        ApplyTint();
        Press(e);
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (!isPressed) return;
        isPressed = false;
        ApplyTint();
        if (_interactable) Release(e);
    }

    public void OnPointerClick(in PointerEvent e)
    {
        if (_interactable) Click(e);
    }

    public void OnPointerEnter() { isHovered = true; ApplyTint(); }
    public void OnPointerExit() { isHovered = false; ApplyTint(); }

    protected virtual void Press(in PointerEvent e) { }
    protected virtual void Release(in PointerEvent e) { }
    protected virtual void Click(in PointerEvent e) { }
}

/// <summary>A button: <see cref="onPress"/> when touched, <see cref="onRelease"/> when let go, <see cref="onClick"/> when let go over it.</summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();
    public readonly UIEvent onPress = new();
    public readonly UIEvent onRelease = new();

    protected override void Press(in PointerEvent e) => onPress.Invoke();
    protected override void Release(in PointerEvent e) => onRelease.Invoke();
    protected override void Click(in PointerEvent e) => onClick.Invoke();

    /// <summary>Clicks from code (keyboard and gamepad shortcuts), when interactable.</summary>
    public void Click() { if (interactable && isActiveAndEnabled) onClick.Invoke(); }
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable
{
    public Graphic? graphic;
    public ToggleGroup? group;
    public readonly UIEvent<bool> onValueChanged = new();
    bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && group is not null && !group.allowSwitchOff && group.IsOnlyOn(this)) return;
        _isOn = value;
        if (graphic is not null) graphic.enabled = value;
        if (value) group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (graphic is not null) graphic.enabled = _isOn;
        group?.Add(this);
    }

    protected override void Click(in PointerEvent e) => isOn = !_isOn;
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    readonly List<Toggle> _toggles = new();

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.isOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.isOn) o.isOnForce(false);
    }
}

internal static class ToggleExtensions
{
    internal static void isOnForce(this Toggle t, bool v)
    {
        var g = t.group;
        t.group = null;
        t.isOn = v;
        t.group = g;
    }
}
