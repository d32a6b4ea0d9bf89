using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>One touch as widgets see it. Positions are screen pixels with the origin at the top left.</summary>
public struct PointerEvent
{
    public int fingerId;
    public Vector2 position;
    public Vector2 delta;
    /// <summary>Where the touch began.</summary>
    public Vector2 pressPosition;
}

/// <summary>Press, release and click of a touch that began on the widget (or on a widget inside it).</summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e);
    /// <summary>The touch ended or was taken over by a drag (then no click follows).</summary>
    void OnPointerUp(in PointerEvent e);
    /// <summary>The touch ended over the widget it began on.</summary>
    void OnPointerClick(in PointerEvent e);
}

public interface IPointerHoverHandler
{
    void OnPointerEnter();
    void OnPointerExit();
}

/// <summary>Drags (scroll views). A touch that moves far enough becomes a drag of the nearest handler.</summary>
public interface IDragHandler
{
    void OnBeginDrag(in PointerEvent e);
    void OnDrag(in PointerEvent e);
    void OnEndDrag(in PointerEvent e);
}

/// <summary>The mouse wheel over the widget; positive is away from the player (scroll up).</summary>
public interface IScrollHandler
{
    void OnScroll(float delta);
}
