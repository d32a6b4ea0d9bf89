/*
 * Feed polls raylib and pushes the results into the InputState it is given: queued presses first,
 * then held keys, mouse, typed characters and the first gamepad. Two static tables drive the
 * keyboard. Keys pairs our keys with raylib's for polling, and ByRaylibCode turns a queued raylib
 * code back into our key. Feed empties raylib's press and character queues, so a second call in
 * the same frame would find them empty and would also clear f11Pressed and f12Pressed.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// Copies raylib's keyboard, mouse and gamepad state into the runtime's input, once a frame.
/// Key presses also come from raylib's queue of presses, so a key tapped and let go between
/// two frames still counts; mouse buttons come from <see cref="GlfwMouseHook"/> where it works.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>
    /// Must stay above ByRaylibCode: static fields are initialised in the order they are written,
    /// and BuildCodes walks this table.
    /// </summary>
    static readonly (Key key, KeyboardKey rl)[] Keys = BuildKeys();
    /// <summary>
    /// The lower triggers are missing here because Feed reads them as axes; raylib's LeftTrigger1
    /// and RightTrigger1 are the shoulder buttons.
    /// </summary>
    static readonly (GamepadButton ours, RlButton rl)[] Buttons =
    {
        (GamepadButton.South, RlButton.RightFaceDown), (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft), (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1), (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft), (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb), (GamepadButton.RightStick, RlButton.RightThumb),
        (GamepadButton.DPadUp, RlButton.LeftFaceUp), (GamepadButton.DPadDown, RlButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlButton.LeftFaceLeft), (GamepadButton.DPadRight, RlButton.LeftFaceRight),
    };

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var l = new List<(Key, KeyboardKey)>();
        // Adding i to both sides needs both enums to run without gaps in the same order; the digit
        // and F-key loops below rely on the same thing.
        for (int i = 0; i < 26; i++) l.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) l.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) l.Add((Key.F1 + i, KeyboardKey.F1 + i));
        l.Add((Key.Space, KeyboardKey.Space)); l.Add((Key.Escape, KeyboardKey.Escape));
        // Two raylib keys lead to one of ours here, which is why Feed gathers key states before
        // passing them on.
        l.Add((Key.Enter, KeyboardKey.Enter)); l.Add((Key.Enter, KeyboardKey.KpEnter));
        l.Add((Key.Tab, KeyboardKey.Tab)); l.Add((Key.Backspace, KeyboardKey.Backspace));
        l.Add((Key.LeftShift, KeyboardKey.LeftShift)); l.Add((Key.RightShift, KeyboardKey.RightShift));
        l.Add((Key.LeftControl, KeyboardKey.LeftControl)); l.Add((Key.RightControl, KeyboardKey.RightControl));
        l.Add((Key.LeftAlt, KeyboardKey.LeftAlt)); l.Add((Key.RightAlt, KeyboardKey.RightAlt));
        l.Add((Key.Up, KeyboardKey.Up)); l.Add((Key.Down, KeyboardKey.Down));
        l.Add((Key.Left, KeyboardKey.Left)); l.Add((Key.Right, KeyboardKey.Right));
        return l.ToArray();
    }

    /// <summary>
    /// Indexed by our Key and reused by each Feed, so polling allocates nothing.
    /// </summary>
    readonly bool[] _keyScratch = new bool[(int)Key.Count];
    static readonly Key[] ByRaylibCode = BuildCodes();

    static Key[] BuildCodes()
    {
        var codes = new Key[512];
        // The unsigned cast drops negative codes as well as those of 512 and above. Slots without
        // a pair keep the enum's zero value.
        foreach (var (key, rl) in Keys) if ((uint)rl < codes.Length) codes[(int)rl] = key;
        return codes;
    }

    /// <summary>A raylib window point (origin top left, y down) in our screen convention (origin bottom left, y up).</summary>
    public static Vector2 ToScreen(Vector2 windowPoint, int screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    /// <summary>The window's own keys (full screen, screenshot) went down since the last frame.</summary>
    public bool f11Pressed { get; private set; }
    public bool f12Pressed { get; private set; }

    public void Feed(InputState input, int screenHeight)
    {
        f11Pressed = f12Pressed = false;
        // raylib hands out one queued press per call and 0 once the queue is empty.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            // F11 and F12 are caught before the table lookup, so they raise no press event; their
            // held state still reaches SetKey through Keys.
            if (code == (int)KeyboardKey.F11) f11Pressed = true;
            else if (code == (int)KeyboardKey.F12) f12Pressed = true;
            else if ((uint)code < ByRaylibCode.Length && ByRaylibCode[code] != Key.None) input.PressedKeyEvent(ByRaylibCode[code]);
        }
        // A key counts as down if any raylib key paired with it is down. Calling SetKey straight
        // from the pairs would let a released keypad Enter overwrite a held main Enter.
        Array.Clear(_keyScratch);
        foreach (var (key, rl) in Keys) if (RL.IsKeyDown(rl)) _keyScratch[(int)key] = true;
        for (int i = 1; i < _keyScratch.Length - 1; i++) input.SetKey((Key)i, _keyScratch[i]);

        input.SetMouseButton(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        // Flips y: in a window 720 high, a pointer 20 below the top edge becomes y = 700.
        input.SetMousePosition(ToScreen(RL.GetMousePosition(), screenHeight));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // raylib gives whole code points, while AddTypedChar takes UTF-16 units. Those from
            // 0x10000 up go in as a surrogate pair, high half first: 0x1F600 becomes D83D, then
            // DE00.
            if (c < 0x10000) input.AddTypedChar((char)c);
            else { var s = char.ConvertFromUtf32(c); input.AddTypedChar(s[0]); input.AddTypedChar(s[1]); }
        }

        bool pad = RL.IsGamepadAvailable(0);
        input.gamepadConnected = pad;
        // A missing pad is written as all buttons up and all axes 0, so a stick or button held
        // while the pad was unplugged does not stay stuck. The return ends Feed, so anything that
        // must run without a pad belongs above this.
        if (!pad)
        {
            for (int i = 0; i < (int)GamepadButton.Count; i++) input.SetGamepadButton((GamepadButton)i, false);
            for (int i = 0; i < (int)GamepadAxis.Count; i++) input.SetGamepadAxis((GamepadAxis)i, 0f);
            return;
        }
        foreach (var (ours, rl) in Buttons) input.SetGamepadButton(ours, RL.IsGamepadButtonDown(0, rl));
        input.SetGamepadAxis(GamepadAxis.LeftX, RL.GetGamepadAxisMovement(0, RlAxis.LeftX));
        input.SetGamepadAxis(GamepadAxis.LeftY, -RL.GetGamepadAxisMovement(0, RlAxis.LeftY));   // up is positive
        input.SetGamepadAxis(GamepadAxis.RightX, RL.GetGamepadAxisMovement(0, RlAxis.RightX));
        input.SetGamepadAxis(GamepadAxis.RightY, -RL.GetGamepadAxisMovement(0, RlAxis.RightY));
        // raylib triggers rest at -1; ours run 0..1
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, (RL.GetGamepadAxisMovement(0, RlAxis.LeftTrigger) + 1f) * 0.5f);
        // Maps -1..1 to 0..1: released gives 0, a half pull (0) gives 0.5, a full pull gives 1.
        input.SetGamepadAxis(GamepadAxis.RightTrigger, (RL.GetGamepadAxisMovement(0, RlAxis.RightTrigger) + 1f) * 0.5f);
    }
}
