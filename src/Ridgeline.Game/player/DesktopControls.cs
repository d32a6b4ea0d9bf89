using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// Keyboard, mouse and gamepad on top of the touch controls. Every key calls the same
/// operation as its on-screen button and works only while that button is shown, so a key
/// can do nothing a finger could not. A left-button drag is a touch already (the pointer is
/// finger 0) and turns the view through <see cref="MouseLooking2"/> unchanged.
/// </summary>
public class DesktopControls : Behaviour
{
    public InGameclicks? clicks;
    public MouseLooking2? look;
    /// <summary>The start buttons in the order they appear (plain start, then the tutorial steps).</summary>
    public Button[] startButtons = System.Array.Empty<Button>();
    public Button? tipButton;
    /// <summary>The medikit and armour pop-ups' buttons (Enter presses the one showing).</summary>
    public Button[] popUpButtons = System.Array.Empty<Button>();

    /// <summary>Degrees per pixel of mouse movement at sensitivity 1 (right-button look).</summary>
    public float mouseDegreesPerPixel = 0.12f;
    /// <summary>Degrees per second at full right-stick deflection, sensitivity 1.</summary>
    public float stickYawSpeed = 110f;
    public float stickPitchSpeed = 70f;
    public float stickDeadZone = 0.15f;

    bool _fireHeld;
    ControlBindings _bindings = new();
    bool _wasFocused = true;

    /// <summary>The player's camera; Z, the middle button or the pad's left trigger narrow it to
    /// <see cref="zoomFieldOfView"/> (at the 60° reference, scaled by the setting) while held, so a
    /// convoy far down the valley can be aimed at.</summary>
    public Camera? zoomCamera;
    public float zoomFieldOfView = 30f;
    /// <summary>Degrees of field of view per second, in and out.</summary>
    public float zoomSpeed = 150f;
    float _unzoomedFov = -1f;

    // a field-of-view change in the options (from the pause panel) shows at once
    protected override void OnEnable()
    {
        var holder = GameSettings.For(Runtime);
        _bindings = ControlBindings.From(holder.current);
        holder.changed += FollowSettings;
    }

    protected override void OnDisable() => GameSettings.For(Runtime).changed -= FollowSettings;

    void FollowSettings(GameSettings s)
    {
        _bindings = ControlBindings.From(s);
        if (zoomCamera is null) return;
        bool running = pauseButton is null || pauseButton.activeInHierarchy || (clicks?.tapPanel?.activeInHierarchy ?? false) || Time.timeScale == 0f;
        if (!running) return;
        if (_unzoomedFov >= 0f) _unzoomedFov = s.fieldOfView;
        else zoomCamera.fieldOfView = s.fieldOfView;
    }

    protected override void Update()
    {
        if (clicks is null) return;
        var input = Input;
        bool pad = input.gamepadConnected;

        // the start panels: Enter, Space or the pad's A press whichever start button is showing
        if (clicks.tapPanel is { } tap && tap.activeInHierarchy)
        {
            // the pause button shows (with its key) over the start panels, so its key works there too
            if (!Shown(clicks.PausePanel) && pauseButton is not null && Shown(pauseButton) && _bindings.Pressed(input, GameAction.Pause))
            {
                clicks.pauseClick();
                return;
            }
            int step = tutorial is not null ? tutorial.currentStep : -1;
            if (step >= 0) { TutorialStep(input, pad, step); return; }
            if (input.GetKeyDown(_bindings.NoteKey) || input.GetKeyDown(Key.Space) || (pad && input.GetButtonDown(GamepadButton.South)))
                ClickFirstShown(startButtons);
            return;
        }
        var note = _bindings.NoteKey;
        if (tipButton is not null && tipButton.gameObject.activeInHierarchy && (input.GetKeyDown(note) || (pad && input.GetButtonDown(GamepadButton.South))))
            tipButton.Click();
        else if (input.GetKeyDown(note)) ClickFirstShown(popUpButtons);
        else if (PopUpKeys(input)) return;

        bool playing = Time.timeScale > 0f;
        // a level running while the player is in another window stops, as the pause button does
        bool focused = Runtime.Screen.hasFocus;
        if (!focused && _wasFocused && playing && pauseButton is not null && Shown(pauseButton)
            && GameSettings.For(Runtime).current.pauseOnFocusLoss)
        {
            _wasFocused = focused;
            clicks.pauseClick();
            return;
        }
        _wasFocused = focused;
        Look(input, pad, playing);
        Zoom(input, pad, playing);

        var b = _bindings;
        bool fire = b.Held(input, GameAction.Fire);
        bool fireDown = fire && !_fireHeld;
        bool miniShown = Shown(clicks.machine_btn);
        if (fire && !_fireHeld && miniShown && playing) clicks.OnPressedState();
        if (!fire && _fireHeld && clicks.canFire) clicks.OnReleaseState();
        _fireHeld = fire;
        if (!playing) return;

        // with the rocket set shown, the fire keys launch a rocket, as the button in the fire spot does
        if (Shown(clicks.misile_btn) && (b.Pressed(input, GameAction.Rocket) || fireDown))
            clicks.missileFire();
        if (SwitchShown() && b.Pressed(input, GameAction.SwitchWeapon))
            clicks.switchWeapon();
        if (medikitButton is not null && Shown(medikitButton) && b.Pressed(input, GameAction.Medikit))
            clicks.resetHealth();
        if (armourButton is not null && Shown(armourButton) && b.Pressed(input, GameAction.Armour))
            clicks.resetArmour();
        if (pauseButton is not null && Shown(pauseButton) && b.Pressed(input, GameAction.Pause))
            clicks.pauseClick();
    }

    public GameObject? switchButton, medikitButton, armourButton, pauseButton;
    /// <summary>The first-play walk-through; its steps take the inputs they name.</summary>
    public TutorialPanel? tutorial;
    /// <summary>The medikit and armour pop-ups, answered by H and E as well as Enter.</summary>
    public GameObject? medikitPopUp, armourPopUp;

    /// <summary>
    /// A walk-through step: the view turns (right button, stick; a drag turns it by itself), the
    /// fire keys fire once the fire button is shown, the switch key switches once the switch is
    /// shown; the step moves on when it sees its input. The note key (Enter unless an action took
    /// it) or A taps the step's note, and Space does too where it does not fire.
    /// </summary>
    void TutorialStep(InputState input, bool pad, int step)
    {
        bool playing = Time.timeScale > 0f;
        Look(input, pad, playing);
        var b = _bindings;
        bool fire = b.Held(input, GameAction.Fire);
        bool fireShown = Shown(clicks!.machine_btn);
        if (fire && !_fireHeld && fireShown && playing) clicks.OnPressedState();
        if (!fire && _fireHeld && clicks.canFire) clicks.OnReleaseState();
        _fireHeld = fire;
        if (playing && SwitchShown() && Shown(switchButton) && b.Pressed(input, GameAction.SwitchWeapon)) clicks.switchWeapon();
        // on the fire and switch steps Space is the fire key the player is learning
        bool spaceFires = fireShown && step <= 2;
        if (input.GetKeyDown(b.NoteKey) || (pad && input.GetButtonDown(GamepadButton.South)) || (input.GetKeyDown(Key.Space) && !spaceFires))
            ClickFirstShown(startButtons);
    }

    void Zoom(InputState input, bool pad, bool playing)
    {
        if (zoomCamera is null) return;
        // the gameplay buttons go when the level ends; from then on the field of view is the level outcome's
        bool running = pauseButton is null || Shown(pauseButton);
        if (!running) { _unzoomedFov = -1f; return; }
        if (!playing) return;
        bool held = _bindings.Held(input, GameAction.Zoom) || input.GetMouseButton((int)MouseButton.Middle);
        float step = zoomSpeed * Time.unscaledDeltaTime;
        if (held)
        {
            if (_unzoomedFov < 0f) _unzoomedFov = zoomCamera.fieldOfView;
            zoomCamera.fieldOfView = Maths.MoveTowards(zoomCamera.fieldOfView, ViewAngle.Scaled(Runtime, zoomFieldOfView), step);
        }
        else if (_unzoomedFov >= 0f)
        {
            zoomCamera.fieldOfView = Maths.MoveTowards(zoomCamera.fieldOfView, _unzoomedFov, step);
            if (zoomCamera.fieldOfView == _unzoomedFov) _unzoomedFov = -1f;
        }
    }

    /// <summary>
    /// The notes that name a key take it: R on the tip takes the rockets up, H on the medikit
    /// pop-up and E on the armour pop-up close it and use the supply, as its button would next.
    /// </summary>
    bool PopUpKeys(InputState input)
    {
        var b = _bindings;
        var c = clicks!;
        if (tipButton is not null && tipButton.gameObject.activeInHierarchy && b.Pressed(input, GameAction.Rocket))
        {
            tipButton.Click();
            if (Shown(c.machine_btn) && SwitchShown()) c.switchWeapon();
            return true;
        }
        var tut = UniversalController.Instance.ref_healthTutorial;
        if (tut is null) return false;
        if (Shown(medikitPopUp) && b.Pressed(input, GameAction.Medikit))
        {
            tut.taponHealthPOpUp();
            c.resetHealth();
            return true;
        }
        if (Shown(armourPopUp) && b.Pressed(input, GameAction.Armour))
        {
            tut.taponArmourPOpUp();
            c.resetArmour();
            return true;
        }
        return false;
    }

    bool SwitchShown() => switchButton is null || Shown(switchButton);

    void Look(InputState input, bool pad, bool playing)
    {
        if (look is null || !playing) return;
        if (look.player is not null && !look.player.player_isAlive) return;
        var settings = GameSettings.For(Runtime).current;
        var turn = Looking.Read(input, pad, settings.mouseSensitivity, settings.invertY, Time.deltaTime);
        if (turn != Vector2.Zero) look.Turn(turn.X, turn.Y);
    }

    LookInput Looking => new() { mouseDegreesPerPixel = mouseDegreesPerPixel, stickYawSpeed = stickYawSpeed, stickPitchSpeed = stickPitchSpeed, stickDeadZone = stickDeadZone };

    static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

    static void ClickFirstShown(Button[] buttons)
    {
        foreach (var b in buttons)
            if (b.gameObject.activeInHierarchy) { b.Click(); return; }
    }
}
