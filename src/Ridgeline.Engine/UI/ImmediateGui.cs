/*
 * Draws labels, boxes, textures and buttons by replaying a screen's OnGUI in two passes, with no
 * widget objects kept between them. LateUpdate runs the input pass, where buttons compare ended
 * touches with remembered press points; Draw runs the paint pass, where the same calls go to the
 * painter. Both passes go through one Gui per screen, which holds the current pass, the design
 * area, the tint and the press points. Each pass must open with its Begin method, because that
 * sets the mapping between design units and pixels that drawing and hit tests rely on.
 */
using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>Look of an immediate-mode element.</summary>
public sealed class GuiStyle
{
    public float fontSize = 24f;
    public Color textColor = Color.white;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public Color background = Color.clear;
    public Color pressedBackground = Color.clear;
    public Texture? backgroundTexture;
    public float cornerRadius;

    /// <summary>
    /// Each call builds a new style, so changing one through a Gui's style properties affects that
    /// Gui alone.
    /// </summary>
    public static GuiStyle Label() => new();
    public static GuiStyle Box() => new() { background = new Color(0f, 0f, 0f, 0.55f), alignment = TextAnchor.UpperCenter };
    public static GuiStyle Button() => new()
    {
        background = new Color(0.25f, 0.27f, 0.3f, 0.92f), pressedBackground = new Color(0.45f, 0.48f, 0.52f, 0.95f),
        alignment = TextAnchor.MiddleCenter, cornerRadius = 6f,
    };
}

public enum GuiPass { Input, Repaint }

/// <summary>
/// The immediate-mode drawing kit of the older screens. Rectangles are in a 1280 × 800 design
/// space (origin top left) stretched over the window less a banner's strip (<see cref="DesignArea"/>). <see cref="ImmediateScreen.OnGUI"/> runs twice a frame:
/// once for input (buttons report clicks, nothing draws) and once to paint.
/// </summary>
public sealed class Gui
{
    public const float DesignWidth = 1280f, DesignHeight = 800f;

    public GuiPass pass { get; internal set; }
    /// <summary>Tint of everything drawn after it is set.</summary>
    public Color color = Color.white;
    /// <summary>When false, buttons draw greyed and report no click.</summary>
    public bool enabled = true;

    readonly GuiStyle _label = GuiStyle.Label(), _box = GuiStyle.Box(), _button = GuiStyle.Button();
    internal IPainter2D? painter;
    internal float sx = 1f, sy = 1f;
    internal InputState? input;
    internal int screenHeight;
    DesignArea _area;
    internal GameRuntime? runtime;
    /// <summary>
    /// Indexed by finger id (0 to 9) and held in design units, so a press can be tested directly
    /// against button rectangles on a later frame.
    /// </summary>
    readonly Vector2[] _pressStart = new Vector2[10];
    readonly bool[] _pressed = new bool[10];

    public GuiStyle labelStyle => _label;
    public GuiStyle boxStyle => _box;
    public GuiStyle buttonStyle => _button;

    internal void BeginInput(InputState inp, int screenW, int screenH)
    {
        pass = GuiPass.Input;
        input = inp;
        Scale(screenW, screenH);
        for (int i = 0; i < inp.touchCount; i++)
        {
            var t = inp.GetTouch(i);
            // The unsigned cast turns a negative id into a huge number, so one comparison rejects
            // ids below 0 and above 9.
            if ((uint)t.fingerId >= _pressed.Length) continue;
            if (t.phase == TouchPhase.Began) { _pressStart[t.fingerId] = ToDesign(t.position); _pressed[t.fingerId] = true; }
        }
    }

    internal void EndInput()
    {
        if (input is null) return;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if ((uint)t.fingerId < _pressed.Length && (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled)) _pressed[t.fingerId] = false;
        }
    }

    internal void BeginRepaint(IPainter2D p)
    {
        pass = GuiPass.Repaint;
        painter = p;
        Scale(p.ScreenWidth, p.ScreenHeight);
    }

    /// <summary>
    /// Runs at the start of both passes. Resetting the tint and the enabled flag here keeps what
    /// OnGUI left behind in one pass from leaking into the next.
    /// </summary>
    void Scale(int w, int h)
    {
        screenHeight = h;
        _area = DesignArea.Of(runtime ?? GameRuntime.Current, w, h);
        sx = _area.sx;
        sy = _area.sy;
        color = Color.white;
        enabled = true;
    }

    Vector2 ToDesign(Vector2 bottomLeftScreen) => _area.ToDesign(bottomLeftScreen);

    /// <summary>Design rectangle to screen pixels.</summary>
    public Rect ToScreen(Rect r) => _area.ToScreen(r);

    public void Label(Rect r, string text, GuiStyle? style = null)
    {
        if (pass != GuiPass.Repaint) return;
        DrawContent(r, text, style ?? _label, false);
    }

    public void Box(Rect r, string text = "", GuiStyle? style = null)
    {
        if (pass != GuiPass.Repaint) return;
        DrawContent(r, text, style ?? _box, false);
    }

    public void DrawTexture(Rect r, Texture texture, bool keepAspect = false)
    {
        if (pass != GuiPass.Repaint || painter is null) return;
        var s = ToScreen(r);
        if (keepAspect && texture.height > 0 && s.height > 0)
        {
            float a = (float)texture.width / texture.height;
            float w = s.width, h = s.height;
            // Shrinks the side that is too long and centres the result. A 200 × 100 texture (ratio
            // 2) in a 300 × 300 pixel area keeps its width, gets height 150 and moves down by 75.
            if (w / h > a) w = h * a; else h = w / a;
            s = new Rect(s.x + (s.width - w) * 0.5f, s.y + (s.height - h) * 0.5f, w, h);
        }
        painter.DrawTexture(texture, new Rect(0, 0, texture.width, texture.height), s, color);
    }

    /// <summary>True in the input pass of the frame in which a touch that began on the button ends on it.</summary>
    public bool Button(Rect r, string text, GuiStyle? style = null) => ButtonCore(r, text, null, style ?? _button);
    public bool Button(Rect r, Texture image, GuiStyle? style = null) => ButtonCore(r, null, image, style ?? _button);

    bool ButtonCore(Rect r, string? text, Texture? image, GuiStyle style)
    {
        if (pass == GuiPass.Repaint)
        {
            bool held = enabled && IsHeldOver(r);
            // The tint is restored after the button, so the halved alpha of a disabled one does
            // not reach what is drawn next.
            var saved = color;
            if (!enabled) color = color * new Color(1f, 1f, 1f, 0.5f);
            if (image is not null)
            {
                DrawBackground(r, style, held);
                DrawTexture(r, image, true);
            }
            else DrawContent(r, text ?? "", style, held);
            color = saved;
            // Painting reports no click, so code behind a button runs from the input pass only.
            return false;
        }
        if (!enabled || input is null) return false;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.phase != TouchPhase.Ended || (uint)t.fingerId >= _pressStart.Length) continue;
            // Both ends of the touch must lie inside, so sliding onto or off the button cancels
            // the click. In a 1280 × 800 window with no strip, a release at pixel (100, 700) from
            // the bottom left is design point (100, 100).
            if (r.Contains(ToDesign(t.position)) && r.Contains(_pressStart[t.fingerId])) return true;
        }
        return false;
    }

    /// <summary>
    /// Looks only at where the finger is now, not where it began, so a touch sliding onto a button
    /// shows it pressed although releasing there gives no click.
    /// </summary>
    bool IsHeldOver(Rect r)
    {
        var inp = GameRuntime.Current?.Input;
        if (inp is null) return false;
        for (int i = 0; i < inp.touchCount; i++)
        {
            var t = inp.GetTouch(i);
            if ((t.phase == TouchPhase.Began || t.phase == TouchPhase.Moved || t.phase == TouchPhase.Stationary) && r.Contains(ToDesign(t.position))) return true;
        }
        return false;
    }

    void DrawBackground(Rect r, GuiStyle style, bool held)
    {
        if (painter is null) return;
        var s = ToScreen(r);
        // A fully transparent pressed colour means the style has no pressed look, and the normal
        // background stays.
        var bg = held && style.pressedBackground.a > 0f ? style.pressedBackground : style.background;
        // A texture replaces the colour fill and takes only the tint, so it looks the same pressed
        // or not.
        if (style.backgroundTexture is { } bt) painter.DrawTexture(bt, new Rect(0, 0, bt.width, bt.height), s, color);
        else if (bg.a > 0f)
        {
            if (style.cornerRadius > 0f) painter.FillRoundedRect(s, style.cornerRadius * sy, bg * color);
            else painter.FillRect(s, bg * color);
        }
    }

    void DrawContent(Rect r, string text, GuiStyle style, bool held)
    {
        if (painter is null) return;
        DrawBackground(r, style, held);
        if (text.Length == 0) return;
        var s = ToScreen(r);
        // Text follows the vertical stretch alone, so glyphs keep their proportions: size 24 with
        // a stretch of 1.5 gives 36 pixels.
        float px = style.fontSize * sy;
        var size = painter.MeasureText(text, px);
        // The anchors are numbered row by row, three to a row: MiddleRight is 5, giving row 1
        // (middle) and column 2 (right). Reordering the enum would break this.
        int v = (int)style.alignment / 3, h = (int)style.alignment % 3;
        // Text wider than its rectangle is neither wrapped nor shrunk; when centred, the offset
        // turns negative and it overhangs both sides equally.
        float x = h switch { 0 => s.x, 1 => s.x + (s.width - size.X) * 0.5f, _ => s.xMax - size.X };
        float y = v switch { 0 => s.y, 1 => s.y + (s.height - size.Y) * 0.5f, _ => s.yMax - size.Y };
        painter.DrawText(text, new Vector2(x, y), px, style.textColor * color);
    }
}

/// <summary>
/// An older screen drawn in immediate mode: override <see cref="OnGUI"/> and call the
/// <see cref="Gui"/> methods; buttons return true on the frame they are clicked.
/// </summary>
public abstract class ImmediateScreen : Behaviour, IScreenLayer
{
    /// <summary>Draw order among screen layers (higher on top).</summary>
    public int depth;
    readonly Gui _gui = new();

    public int SortOrder => depth;
    public bool LayerVisible => isActiveAndEnabled;
    protected Gui GUI => _gui;

    /// <summary>
    /// Called in both passes, so change game state only when a button returns true; anything
    /// unconditional happens once per pass.
    /// </summary>
    protected abstract void OnGUI(Gui gui);

    protected internal override void OnEnable() => Runtime.Render.AddLayer(this);
    protected internal override void OnDisable() => Runtime.Render.RemoveLayer(this);

    protected internal override void LateUpdate()
    {
        // Set before the pass begins, since the design area is worked out from this runtime's
        // reserved strips.
        _gui.runtime = Runtime;
        _gui.BeginInput(Input, Runtime.Screen.width, Runtime.Screen.height);
        // Catching here lets EndInput run even when the screen's code throws.
        try { OnGUI(_gui); }
        catch (Exception ex) { Runtime.ReportFault(this, "OnGUI", ex); }
        _gui.EndInput();
    }

    public void Draw(IPainter2D painter)
    {
        _gui.runtime = Runtime;
        _gui.BeginRepaint(painter);
        try { OnGUI(_gui); }
        catch (Exception ex) { Log.ErrorOnce("ongui-" + GetType().Name, $"'{name}' OnGUI failed: {ex.Message}"); }
        // The painter is held only while drawing; the drawing methods do nothing when it is null.
        _gui.painter = null;
    }
}
