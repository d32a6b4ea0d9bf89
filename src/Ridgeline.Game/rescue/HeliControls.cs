using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Rescue;

/// <summary>
/// Flying the rescue helicopter from keys, mouse, gamepad and the on-screen sticks: WASD or the
/// arrows fly, Q/E or a right-button drag turn, R/F climb and descend, Space, the left button on
/// open ground or the pad's right trigger spray; Escape, P or Start pause, and so does
/// the window losing focus (when the setting is on); Enter, Space or A
/// dismiss a tutorial panel. Every key works only while its on-screen control is shown.
/// </summary>
public class HeliControls : Behaviour
{
    public HeliController? heli;
    public UIController? ui;
    /// <summary>Left: fly; right: x turns, y climbs.</summary>
    public TouchStick? moveStick, turnStick;
    public GameObject? sprayButton, pauseButton;
    /// <summary>The tutorial panels' buttons, in order.</summary>
    public Button[] tutorialButtons = Array.Empty<Button>();

    public float mouseDegreesPerPixel = 0.15f;
    public float stickDeadZone = 0.15f;

    bool _keySpray;
    bool _spraying;
    bool _buttonSpray;
    /// <summary>The level has been paused for the window's current loss of focus.</summary>
    bool _pausedForFocus;
    UISystem? _uiSystem;

    /// <summary>The on-screen spray button's press and release.</summary>
    public void SprayPressed() { _buttonSpray = true; }
    public void SprayReleased() { _buttonSpray = false; }

    protected override void Update()
    {
        if (heli is null || ui is null) return;
        var input = Input;
        bool pad = input.gamepadConnected;

        if (ui.tutorialShowing)
        {
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || (pad && input.GetButtonDown(GamepadButton.South)))
                foreach (var b in tutorialButtons)
                    if (b.gameObject.activeInHierarchy) { b.Click(); break; }
            Idle();
            return;
        }
        if (Runtime.Screen.hasFocus) _pausedForFocus = false;
        if (Time.timeScale == 0f || ui.openPanel is not null || heli.crashed) { Idle(); return; }

        // a level left running in another window would burn its clock away: it stops as the pause
        // button does, once for each time the window loses focus (also when that was during loading)
        bool pauseForFocus = !Runtime.Screen.hasFocus && !_pausedForFocus && GameSettings.For(Runtime).current.pauseOnFocusLoss;
        if (Shown(pauseButton) && (pauseForFocus || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || (pad && input.GetButtonDown(GamepadButton.Start))))
        {
            if (pauseForFocus) _pausedForFocus = true;
            Idle();
            ui.ShowPauseUI();
            return;
        }

        var move = Vector3.Zero;
        float turn = 0f;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) move.Z += 1f;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) move.Z -= 1f;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) move.X += 1f;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) move.X -= 1f;
        if (input.GetKey(Key.R) || input.GetKey(Key.LeftShift)) move.Y += 1f;
        if (input.GetKey(Key.F) || input.GetKey(Key.LeftControl)) move.Y -= 1f;
        if (input.GetKey(Key.E)) turn += 1f;
        if (input.GetKey(Key.Q)) turn -= 1f;
        if (input.GetMouseButton((int)MouseButton.Right) && !input.GetMouseButtonDown((int)MouseButton.Right))
            heli.TurnBy(input.mouseDelta.X * mouseDegreesPerPixel * GameSettings.For(Runtime).current.mouseSensitivity);
        if (pad)
        {
            move.X += Dead(input.GetAxis(GamepadAxis.LeftX));
            move.Z += Dead(input.GetAxis(GamepadAxis.LeftY));
            turn += Dead(input.GetAxis(GamepadAxis.RightX));
            move.Y += Dead(input.GetAxis(GamepadAxis.RightY));
            if (input.GetButton(GamepadButton.RightShoulder)) move.Y += 1f;
            if (input.GetButton(GamepadButton.LeftShoulder)) move.Y -= 1f;
        }
        if (moveStick is not null && moveStick.isActiveAndEnabled) { move.X += moveStick.value.X; move.Z += moveStick.value.Y; }
        if (turnStick is not null && turnStick.isActiveAndEnabled) { turn += turnStick.value.X; move.Y += turnStick.value.Y; }
        heli.steer = Vector3.Clamp(move, new Vector3(-1f), new Vector3(1f));
        heli.turn = Math.Clamp(turn, -1f, 1f);

        // spraying: keys and pad, the left button on open ground, or the on-screen button
        bool sprayShown = Shown(sprayButton);
        bool mouse = input.GetMouseButton((int)MouseButton.Left);
        if (input.GetMouseButtonDown((int)MouseButton.Left))
            _keySpray = !OverUi(input.mousePosition);
        bool key = input.GetKey(Key.Space) || (pad && input.GetAxis(GamepadAxis.RightTrigger) > 0.5f);
        bool want = sprayShown && (key || (mouse && _keySpray) || _buttonSpray);
        if (!mouse) _keySpray = false;
        // only what these controls opened do they close
        if (want && !_spraying) { _spraying = true; if (!heli.isFireOn) ui.FirePessed(); }
        else if (!want && _spraying) { _spraying = false; if (heli.isFireOn) ui.FireReleased(); }
    }

    void Idle()
    {
        if (heli is null) return;
        heli.steer = Vector3.Zero;
        heli.turn = 0f;
        _buttonSpray = false;
        _spraying = false;
    }

    bool OverUi(Vector2 bottomLeft) => (_uiSystem ??= Runtime.GetSystem<UISystem>())?.IsPointerOverUI(bottomLeft) ?? false;

    float Dead(float v) => MathF.Abs(v) < stickDeadZone ? 0f : v;

    static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;
}
