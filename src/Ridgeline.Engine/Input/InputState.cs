using System.Numerics;

namespace Ridgeline.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger. Positions are screen pixels with the origin at the bottom left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public float deltaTime;
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight, Count,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>Size of the drawable screen in pixels.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public float dpi { get; set; } = 96f;
    public bool fullScreen { get; set; }
    /// <summary>The window has the keyboard focus (always true headless).</summary>
    public bool hasFocus { get; set; } = true;
}

/// <summary>
/// What the player does this frame. A backend (or a test) writes raw state between frames,
/// as often as it hears of a change; the runtime turns it into per-frame edges. A press and
/// release that both land between two frames still count: the button reads down for that
/// frame and up the next, so a quick click or tap is never lost. A held left mouse button is also finger 0 when
/// <see cref="pointerAsTouch"/> is on, so touch code runs unchanged with a mouse.
/// </summary>
public sealed class InputState
{
    readonly ScreenInfo _screen;
    readonly bool[] _keyRaw = new bool[(int)Key.Count];
    readonly bool[] _keyNow = new bool[(int)Key.Count];
    readonly bool[] _keyPrev = new bool[(int)Key.Count];
    readonly bool[] _mouseRaw = new bool[3];
    readonly bool[] _mouseNow = new bool[3];
    readonly bool[] _mousePrev = new bool[3];
    readonly bool[] _padRaw = new bool[(int)GamepadButton.Count];
    readonly bool[] _padNow = new bool[(int)GamepadButton.Count];
    readonly bool[] _padPrev = new bool[(int)GamepadButton.Count];
    readonly Latch _keys = new((int)Key.Count), _mouse = new(3), _pad = new((int)GamepadButton.Count);
    readonly float[] _axes = new float[(int)GamepadAxis.Count];
    readonly Touch[] _touches = new Touch[10];
    int _touchCount;
    readonly Touch[] _rawTouches = new Touch[10];
    int _rawTouchCount;
    bool _rawTouchesSet;
    Vector2 _mouseRawPos, _mousePos, _mouseDelta, _prevMousePos;
    float _scrollRaw, _scroll;
    bool _pointerDownPrev;
    readonly System.Text.StringBuilder _typed = new();
    string _typedThisFrame = "";

    internal InputState(ScreenInfo screen) { _screen = screen; }

    /// <summary>Turns the left mouse button into finger 0.</summary>
    public bool pointerAsTouch { get; set; } = true;

    public bool gamepadConnected { get; set; }

    // ---- written by the backend or a test, between frames ----

    public void SetKey(Key k, bool down) => _keys.Set(_keyRaw, (int)k, down);
    public void SetMouseButton(MouseButton b, bool down) => _mouse.Set(_mouseRaw, (int)b, down);

    /// <summary>
    /// A key press the backend heard of from its event queue, even when the key is up again by
    /// now. Pressed while it already read down means it was let go in between.
    /// </summary>
    public void PressedKeyEvent(Key k)
    {
        if (_keyRaw[(int)k]) _keys.Set(_keyRaw, (int)k, false);
        _keys.Set(_keyRaw, (int)k, true);
    }
    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public void SetMousePosition(Vector2 p) => _mouseRawPos = p;
    public void AddScroll(float delta) => _scrollRaw += delta;
    public void SetGamepadButton(GamepadButton b, bool down) => _pad.Set(_padRaw, (int)b, down);
    public void SetGamepadAxis(GamepadAxis a, float v) => _axes[(int)a] = Math.Clamp(v, -1f, 1f);
    public void AddTypedChar(char c) => _typed.Append(c);

    /// <summary>Real touches from a touch screen, replacing the pointer for this frame.</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _rawTouchCount = Math.Min(touches.Length, _rawTouches.Length);
        touches[.._rawTouchCount].CopyTo(_rawTouches);
        _rawTouchesSet = true;
    }

    /// <summary>Clears every held key and button (focus lost, scene switch in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keyRaw); Array.Clear(_mouseRaw); Array.Clear(_padRaw); Array.Clear(_axes);
        _keys.Clear(); _mouse.Clear(); _pad.Clear();
    }

    // ---- read by game code ----

    public bool GetKey(Key k) => _keyNow[(int)k];
    public bool GetKeyDown(Key k) => _keyNow[(int)k] && !_keyPrev[(int)k];
    public bool GetKeyUp(Key k) => !_keyNow[(int)k] && _keyPrev[(int)k];
    public bool anyKeyDown { get; private set; }

    public bool GetMouseButton(int b) => _mouseNow[b];
    public bool GetMouseButtonDown(int b) => _mouseNow[b] && !_mousePrev[b];
    public bool GetMouseButtonUp(int b) => !_mouseNow[b] && _mousePrev[b];
    public Vector2 mousePosition => _mousePos;
    public Vector2 mouseDelta => _mouseDelta;
    public float mouseScrollDelta => _scroll;

    public bool GetButton(GamepadButton b) => _padNow[(int)b];
    public bool GetButtonDown(GamepadButton b) => _padNow[(int)b] && !_padPrev[(int)b];
    public bool GetButtonUp(GamepadButton b) => !_padNow[(int)b] && _padPrev[(int)b];
    public float GetAxis(GamepadAxis a) => _axes[(int)a];

    /// <summary>Text typed this frame.</summary>
    public string inputString => _typedThisFrame;

    public int touchCount => _touchCount;
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool backPressed => GetKeyDown(Key.Escape);

    internal void BeginFrame(int frame)
    {
        _keys.Step(_keyRaw, _keyNow, _keyPrev);
        _mouse.Step(_mouseRaw, _mouseNow, _mousePrev);
        _pad.Step(_padRaw, _padNow, _padPrev);
        tape?.Stepped(this);
        bool any = false;
        for (int i = 0; i < _keyNow.Length; i++) if (_keyNow[i] && !_keyPrev[i]) { any = true; break; }
        anyKeyDown = any;
        _prevMousePos = _mousePos;
        _mousePos = _mouseRawPos;
        _mouseDelta = _mousePos - _prevMousePos;
        _scroll = _scrollRaw; _scrollRaw = 0;
        _typedThisFrame = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();

        if (_rawTouchesSet)
        {
            _touchCount = _rawTouchCount;
            Array.Copy(_rawTouches, _touches, _touchCount);
            _rawTouchesSet = false;
            _rawTouchCount = 0;
        }
        else if (pointerAsTouch) PointerTouch();
        else _touchCount = 0;
    }

    void PointerTouch()
    {
        bool down = _mouseNow[0];
        if (down && !_pointerDownPrev)
        {
            _touches[0] = new Touch { fingerId = 0, position = _mousePos, phase = TouchPhase.Began };
            _touchCount = 1;
        }
        else if (down)
        {
            var d = _mouseDelta;
            _touches[0] = new Touch
            {
                fingerId = 0, position = _mousePos, deltaPosition = d,
                phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            };
            _touchCount = 1;
        }
        else if (_pointerDownPrev)
        {
            _touches[0] = new Touch { fingerId = 0, position = _mousePos, deltaPosition = _mouseDelta, phase = TouchPhase.Ended };
            _touchCount = 1;
        }
        else _touchCount = 0;
        _pointerDownPrev = down;
    }

    internal ScreenInfo Screen => _screen;

    // ---- recording and replaying a run ----

    /// <summary>Hears each frame's input once the buttons are stepped, before anything reads it.</summary>
    internal IInputTape? tape;

    /// <summary>
    /// Copies what this frame's input is made of: the buttons as the frame reads them (presses
    /// and releases between frames already folded in), and the raw pointer, wheel, text,
    /// touches and pad sticks that the rest of <see cref="BeginFrame"/> turns into the frame's.
    /// </summary>
    internal void CaptureFrame(RawInput r)
    {
        Array.Copy(_keyNow, r.keys, _keyNow.Length);
        Array.Copy(_mouseNow, r.mouse, 3);
        Array.Copy(_padNow, r.pad, _padNow.Length);
        Array.Copy(_axes, r.axes, _axes.Length);
        r.pointer = _mouseRawPos;
        r.scroll = _scrollRaw;
        r.typed = _typed.Length == 0 ? "" : _typed.ToString();
        r.touchCount = _rawTouchesSet ? _rawTouchCount : -1;
        if (_rawTouchesSet) Array.Copy(_rawTouches, r.touches, _rawTouchCount);
        r.padConnected = gamepadConnected;
    }

    /// <summary>Puts a recorded frame's input in place of whatever the backend fed.</summary>
    internal void ApplyFrame(RawInput r)
    {
        Array.Copy(r.keys, _keyNow, _keyNow.Length);
        Array.Copy(r.mouse, _mouseNow, 3);
        Array.Copy(r.pad, _padNow, _padNow.Length);
        Array.Copy(r.axes, _axes, _axes.Length);
        _mouseRawPos = r.pointer;
        _scrollRaw = r.scroll;
        _typed.Clear().Append(r.typed);
        _rawTouchesSet = r.touchCount >= 0;
        _rawTouchCount = Math.Max(r.touchCount, 0);
        if (_rawTouchesSet) Array.Copy(r.touches, _rawTouches, _rawTouchCount);
        gamepadConnected = r.padConnected;
    }

    /// <summary>Presses and releases heard since the last frame, per button.</summary>
    sealed class Latch
    {
        readonly bool[] _pressed, _released;

        public Latch(int n) { _pressed = new bool[n]; _released = new bool[n]; }

        public void Set(bool[] raw, int i, bool down)
        {
            if (down && !raw[i]) _pressed[i] = true;
            else if (!down && raw[i]) _released[i] = true;
            raw[i] = down;
        }

        public void Clear() { Array.Clear(_pressed); Array.Clear(_released); }

        public void Step(bool[] raw, bool[] now, bool[] prev)
        {
            for (int i = 0; i < now.Length; i++)
            {
                bool was = now[i];
                prev[i] = was;
                if (was && _released[i])
                {
                    // let go (and maybe pressed again): up this frame, a press after it shows next frame
                    now[i] = false;
                    _released[i] = false;
                    continue;
                }
                now[i] = raw[i] || _pressed[i];
                _pressed[i] = false;
                _released[i] = false;
            }
        }
    }
}

/// <summary>A recorder or player of runs, called in every frame's input step.</summary>
internal interface IInputTape
{
    void Stepped(InputState input);
}

/// <summary>The input of one frame: buttons as the frame reads them, and the raw pointer, wheel, pad sticks, typed text and touches.</summary>
internal sealed class RawInput
{
    public readonly bool[] keys = new bool[(int)Key.Count];
    public readonly bool[] mouse = new bool[3];
    public readonly bool[] pad = new bool[(int)GamepadButton.Count];
    public readonly float[] axes = new float[(int)GamepadAxis.Count];
    public Vector2 pointer;
    public float scroll;
    public string typed = "";
    /// <summary>-1: no touch screen this frame (the pointer stands in).</summary>
    public int touchCount = -1;
    public readonly Touch[] touches = new Touch[10];
    public bool padConnected;
}
