using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>The gameplay actions a player can rebind.</summary>
public enum GameAction { Fire, Rocket, SwitchWeapon, Medikit, Armour, Zoom, Pause }

/// <summary>A pad input an action can be bound to: a button, or one of the two triggers.</summary>
public enum PadInput
{
    South, East, West, North, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight, LeftTrigger, RightTrigger, None,
}

/// <summary>
/// Key and pad bindings of the gameplay actions, read from the settings file's name tables
/// (unknown names and values are dropped, so a hand-edited file cannot break the controls).
/// Escape always pauses and backs out as well, whatever is bound: it is the back key.
/// </summary>
public sealed class ControlBindings
{
    public static readonly GameAction[] Actions = (GameAction[])Enum.GetValues(typeof(GameAction));

    static readonly Key[] DefaultKeys = { Key.Space, Key.R, Key.Q, Key.H, Key.E, Key.Z, Key.P };
    static readonly PadInput[] DefaultPad =
        { PadInput.RightTrigger, PadInput.West, PadInput.North, PadInput.LeftShoulder, PadInput.RightShoulder, PadInput.LeftTrigger, PadInput.Start };

    /// <summary>Keys that are the game's own and cannot be bound (back, full screen, screenshot).</summary>
    public static bool Reserved(Key k) => k is Key.Escape or Key.F11 or Key.F12 or Key.None or Key.Count;

    readonly Key[] _keys = (Key[])DefaultKeys.Clone();
    readonly PadInput[] _pad = (PadInput[])DefaultPad.Clone();

    public Key KeyOf(GameAction a) => _keys[(int)a];
    public PadInput PadOf(GameAction a) => _pad[(int)a];
    public static Key DefaultKey(GameAction a) => DefaultKeys[(int)a];
    public static PadInput DefaultPadInput(GameAction a) => DefaultPad[(int)a];

    /// <summary>The bindings the settings hold, defaults for whatever they leave out or spoil.</summary>
    public static ControlBindings From(GameSettings s)
    {
        var b = new ControlBindings();
        foreach (var a in Actions)
        {
            string name = a.ToString();
            if (s.keyBindings.TryGetValue(name, out var k) && Enum.TryParse<Key>(k, false, out var key) && Enum.IsDefined(key) && !Reserved(key))
                b._keys[(int)a] = key;
            if (s.padBindings.TryGetValue(name, out var p) && Enum.TryParse<PadInput>(p, false, out var pad) && Enum.IsDefined(pad))
                b._pad[(int)a] = pad;
        }
        return b;
    }

    /// <summary>Writes one binding into the settings (names, so the file stays readable).</summary>
    public static void Bind(GameSettings s, GameAction a, Key key)
    {
        if (Reserved(key)) return;
        s.keyBindings[a.ToString()] = key.ToString();
    }

    public static void Bind(GameSettings s, GameAction a, PadInput pad) => s.padBindings[a.ToString()] = pad.ToString();

    public static void ResetAll(GameSettings s)
    {
        s.keyBindings.Clear();
        s.padBindings.Clear();
    }

    /// <summary>True when another action uses the same key (both are shown as a conflict).</summary>
    public bool KeyConflicts(GameAction a)
    {
        var k = _keys[(int)a];
        for (int i = 0; i < _keys.Length; i++) if (i != (int)a && _keys[i] == k) return true;
        return false;
    }

    public bool PadConflicts(GameAction a)
    {
        var p = _pad[(int)a];
        if (p == PadInput.None) return false;
        for (int i = 0; i < _pad.Length; i++) if (i != (int)a && _pad[i] == p) return true;
        return false;
    }

    // ---- reading the input ----

    public bool Held(InputState input, GameAction a)
    {
        if (input.GetKey(_keys[(int)a])) return true;
        if (a == GameAction.Fire && input.GetKey(Key.LeftControl) && !IsBound(Key.LeftControl)) return true;
        return input.gamepadConnected && PadHeld(input, _pad[(int)a]);
    }

    public bool Pressed(InputState input, GameAction a)
    {
        if (input.GetKeyDown(_keys[(int)a])) return true;
        if (a == GameAction.Pause && input.GetKeyDown(Key.Escape)) return true;
        return input.gamepadConnected && PadPressed(input, _pad[(int)a]);
    }

    static readonly Key[] NoteKeys = { Key.Enter, Key.Space, Key.Tab, Key.Backspace };

    /// <summary>
    /// The key that taps a note (a first-play step, the tip, a pop-up): Enter, or the first of
    /// Space, Tab and Backspace that no action has taken, so one press never both fires and skips.
    /// </summary>
    public Key NoteKey
    {
        get
        {
            foreach (var k in NoteKeys) if (!IsBound(k)) return k;
            return Key.Enter;
        }
    }

    bool IsBound(Key k)
    {
        for (int i = 0; i < _keys.Length; i++) if (_keys[i] == k) return true;
        return false;
    }

    static bool PadHeld(InputState input, PadInput p) => p switch
    {
        PadInput.None => false,
        PadInput.LeftTrigger => input.GetAxis(GamepadAxis.LeftTrigger) > 0.5f,
        PadInput.RightTrigger => input.GetAxis(GamepadAxis.RightTrigger) > 0.5f,
        _ => input.GetButton((GamepadButton)(int)p),
    };

    // triggers have no edge of their own: a press is "held now" with the caller's memory of last frame
    static bool PadPressed(InputState input, PadInput p) => p switch
    {
        PadInput.None => false,
        PadInput.LeftTrigger or PadInput.RightTrigger => false,
        _ => input.GetButtonDown((GamepadButton)(int)p),
    };

    /// <summary>The first pad input pressed this frame (for rebinding), or None.</summary>
    public static PadInput FirstPadPressed(InputState input, ref bool leftWas, ref bool rightWas)
    {
        for (int i = 0; i < (int)GamepadButton.Count; i++)
            if (input.GetButtonDown((GamepadButton)i)) return (PadInput)i;
        bool l = input.GetAxis(GamepadAxis.LeftTrigger) > 0.5f, r = input.GetAxis(GamepadAxis.RightTrigger) > 0.5f;
        var got = l && !leftWas ? PadInput.LeftTrigger : r && !rightWas ? PadInput.RightTrigger : PadInput.None;
        leftWas = l; rightWas = r;
        return got;
    }

    /// <summary>The first bindable key pressed this frame (for rebinding), or None.</summary>
    public static Key FirstKeyPressed(InputState input)
    {
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var k = (Key)i;
            if (!Reserved(k) && input.GetKeyDown(k)) return k;
        }
        return Key.None;
    }

    /// <summary>A key's name as the player reads it, in the shown language (letters, digits and F-keys as printed on the key).</summary>
    public static string KeyName(Key k)
    {
        if (KeyPhrase(k) is { } id && GameRuntime.Current is { } rt) return rt.System<Ridgeline.Engine.UI.LocalizationKit>().Get(id);
        return k switch
        {
            >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Key.LeftControl => "L-Ctrl", Key.RightControl => "R-Ctrl", Key.LeftShift => "L-Shift", Key.RightShift => "R-Shift",
            Key.LeftAlt => "L-Alt", Key.RightAlt => "R-Alt", Key.Backspace => "Bksp", Key.Escape => "Esc",
            _ => k.ToString(),
        };
    }

    /// <summary>The phrase of a key whose name is a word, null for one named by what is printed on it.</summary>
    public static string? KeyPhrase(Key k) => k switch
    {
        Key.Space => "key_space", Key.Enter => "key_enter", Key.Escape => "key_esc", Key.Tab => "key_tab", Key.Backspace => "key_backspace",
        Key.LeftShift => "key_lshift", Key.RightShift => "key_rshift", Key.LeftControl => "key_lctrl", Key.RightControl => "key_rctrl",
        Key.LeftAlt => "key_lalt", Key.RightAlt => "key_ralt", Key.Up => "key_up", Key.Down => "key_down", Key.Left => "key_left", Key.Right => "key_right",
        _ => null,
    };

    public static string PadName(PadInput p) => p switch
    {
        PadInput.South => "A", PadInput.East => "B", PadInput.West => "X", PadInput.North => "Y",
        PadInput.LeftShoulder => "LB", PadInput.RightShoulder => "RB", PadInput.LeftTrigger => "LT", PadInput.RightTrigger => "RT",
        PadInput.Back => "Back", PadInput.Start => "Start", PadInput.LeftStick => "LS", PadInput.RightStick => "RS",
        PadInput.DPadUp => "D-Up", PadInput.DPadDown => "D-Down", PadInput.DPadLeft => "D-Left", PadInput.DPadRight => "D-Right",
        _ => "-",
    };
}
