using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Classic;

/// <summary>
/// A convoy-mode scope button drawn as a screen texture: zoom-in raises the rifle's shared
/// zoom step, zoom-out lowers it, within 0–3.
/// </summary>
public class ZoomInOut : Behaviour, IScreenLayer
{
    public enum ButtonType { zoomIn = 0, zoomOut = 1 }

    /// <summary>The scope step, read by the convoy mode's rifle.</summary>
    public static int IndexZoom;
    static readonly int _reset = StaticState.Register(() => IndexZoom = 0);

    /// <summary>Screen rectangle of the button, pixels from the top left.</summary>
    public Rect guiBtn = new(0, 0, 64, 64);
    public Texture? imgActive;
    public Texture? imgSimple;
    public Texture? shown;
    public ButtonType btnType;
    public int zoom = 20;
    public int normal = 60;
    public float smooth = 5f;

    protected override void Start()
    {
        _ = _reset;
        shown = imgSimple;
    }

    protected override void OnEnable() => Runtime.Render.AddLayer(this);
    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    protected override void Update()
    {
        var m = Input.mousePosition;
        var topLeft = new Vector2(m.X, Runtime.Screen.height - m.Y);
        if (!guiBtn.Contains(topLeft)) return;
        if (Input.GetMouseButtonDown(0)) shown = shown == imgActive ? imgSimple : imgActive;
        if (Input.GetMouseButtonUp(0)) ButtonPressedAction();
    }

    public void ButtonPressedAction()
    {
        if (btnType == ButtonType.zoomIn) { if (IndexZoom <= 2) IndexZoom++; }
        else if (IndexZoom > 0) IndexZoom--;
    }

    public int SortOrder => 5;
    public bool LayerVisible => isActiveAndEnabled && shown is not null;
    public void Draw(IPainter2D painter)
    {
        if (shown is { } t) painter.DrawTexture(t, new Rect(0, 0, t.width, t.height), guiBtn, Color.white);
    }
}
