/*
 * Drives the HUD by keyboard, mouse, gamepad and touch, and checks that the right operation
 * follows. Tests build a HudStage, whose callback sets preferences before the scene loads. Input
 * set on the host takes effect once frames run, so a test sets it, steps or advances, and then
 * reads panels, counters, camera or look angles. In the counters, launches[0] stands for rockets
 * and launches[1] for mini-gun rounds. The second class covers touches at screen positions and the
 * layout of the buttons.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class DesktopTests
{
    [Fact]
    public void Keys_call_the_same_operations_as_the_buttons_and_only_while_those_are_shown()
    {
        using var s = new HudStage(h => { h.Prefs.SetInt(PrefKeys.tutorialView, 2); h.Prefs.SetInt(PrefKeys.MissilesCount, 3); });
        var h = s.host;
        h.PressKey(Key.Q);                           // on the start panel nothing but starting works
        Assert.True(s.clicks.tapPanel!.activeSelf);
        h.PressKey(Key.Enter);
        Assert.False(s.clicks.tapPanel.activeSelf);
        h.Step(5);

        h.KeyDown(Key.Space);
        h.Advance(1f);
        h.KeyUp(Key.Space);
        h.Step();
        Assert.False(s.clicks.canFire);
        // One second of holding gives about six rounds; the range leaves one either way for how
        // the shots fall on the frames.
        Assert.InRange(s.clicks.launches[1], 5, 7);

        h.PressKey(Key.R);                           // rocket key does nothing while the mini-gun set shows
        Assert.Equal(0, s.clicks.launches[0]);
        h.PressKey(Key.Q);
        Assert.True(s.clicks.misile_btn!.activeSelf);
        h.PressKey(Key.R);
        h.PressKey(Key.Space);                       // in the rocket set the fire key launches a rocket
        // One rocket came from R and one from Space; the three stored at the start cover both.
        Assert.Equal(2, s.clicks.launches[0]);

        h.PressKey(Key.H);                           // no medikit owned: the button is hidden, so is the key
        Assert.False(s.clicks.ref_store!.activeSelf);
        h.PressKey(Key.Escape);
        Assert.True(s.clicks.PausePanel!.activeSelf);
        Assert.Equal(0f, h.Time.timeScale);
    }

    [Theory]
    [InlineData(0, Key.Escape)]   // first play: the walk-through's first step
    [InlineData(2, Key.Escape)]   // the plain start panel
    [InlineData(2, Key.P)]
    public void The_pause_key_pauses_over_the_start_panels_as_the_shown_pause_button_does(int tutorialView, Key key)
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, tutorialView));
        var h = s.host;
        Assert.True(s.clicks.tapPanel!.activeSelf);
        Assert.True(s.host.Find("PauseBtn")!.activeInHierarchy);
        h.PressKey(key);
        Assert.True(s.clicks.PausePanel!.activeSelf);
        Assert.Equal(0f, h.Time.timeScale);
        Assert.True(s.clicks.tapPanel.activeSelf);    // the level has not started behind the pause
    }

    [Fact]
    public void Taps_shorter_than_a_frame_start_pause_and_fire_in_play()
    {
        using var s = new HudStage(h => { h.Prefs.SetInt(PrefKeys.tutorialView, 2); h.Prefs.SetInt(PrefKeys.MissilesCount, 3); });
        var h = s.host;
        // each press and its release land between the same two frames
        void Tap(Key k) { h.KeyDown(k); h.KeyUp(k); h.Step(2); }
        // Press and release both arrive before a frame runs, so code that looked only at keys held
        // during a frame would miss these taps. The press has to be remembered until the next
        // frame.
        Tap(Key.Enter);
        Assert.False(s.clicks.tapPanel!.activeSelf);
        h.Step(5);
        Tap(Key.Q);
        Assert.True(s.clicks.misile_btn!.activeSelf);
        Tap(Key.R);
        Assert.Equal(1, s.clicks.launches[0]);
        Tap(Key.Escape);
        Assert.True(s.clicks.PausePanel!.activeSelf);
    }

    [Fact]
    public void Holding_zoom_narrows_the_view_and_letting_go_restores_it_until_the_level_ends()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        var h = s.host;
        var cam = s.rig.Camera;
        // A fixed start makes the expected angles plain: zoom halves 60 to 30. The comparison is
        // exact, so after a second the view must have arrived at its target, not just be near it.
        cam.fieldOfView = 60f;
        s.clicks.TaptoPlay();
        h.KeyDown(Key.Z);
        h.Advance(1f);
        Assert.Equal(30f, cam.fieldOfView);
        h.KeyUp(Key.Z);
        h.Advance(1f);
        Assert.Equal(60f, cam.fieldOfView);

        // once the buttons go (level cleared), the outcome's field of view is left alone
        cam.fieldOfView = 25f;
        // Hiding the button list plays the part of the level's end here; the zoom key pressed
        // afterwards must neither narrow the view nor bring back 60.
        s.hud.ButtonsList.SetActive(false);
        h.KeyDown(Key.Z);
        h.Advance(0.5f);
        Assert.Equal(25f, cam.fieldOfView);
    }

    /// <summary>
    /// Zoomed and cleared views scale with the setting, by 30/60 and 25/60: a setting of 90 gives
    /// 90 x 30/60 = 45 and 90 x 25/60 = 37.5.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f, 30f, 25f)]   // the reference: the stated angles exactly
    [InlineData(90f, 90f, 45f, 37.5f)]
    [InlineData(45f, 45f, 22.5f, 18.75f)]
    public void The_field_of_view_setting_sets_the_gameplay_view_and_zoom_stays_relative(float setting, float normal, float zoomed, float cleared)
    {
        using var s = new HudStage(h => { h.Prefs.SetInt(PrefKeys.tutorialView, 2); GameSettings.For(h.Runtime).current.fieldOfView = setting; });
        var h = s.host;
        var cam = s.rig.Camera;
        Assert.Equal(normal, cam.fieldOfView);
        s.clicks.TaptoPlay();
        h.KeyDown(Key.Z);
        h.Advance(1f);
        Assert.Equal(zoomed, cam.fieldOfView, 3);
        h.KeyUp(Key.Z);
        h.Advance(1f);
        Assert.Equal(normal, cam.fieldOfView, 3);
        // No frame runs between this call and the check, so the cleared view has to be set within
        // the call itself.
        s.rig.GameStateHandler.game_LevelClear();
        Assert.Equal(cleared, cam.fieldOfView, 3);
    }

    [Fact]
    public void A_field_of_view_change_during_play_shows_at_once()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        var h = s.host;
        s.clicks.TaptoPlay();
        h.Step();
        var holder = GameSettings.For(h.Runtime);
        holder.current.fieldOfView = 80f;
        // Apply passes a changed value on to the running game. The camera is read without a step,
        // so it must be updated before Apply returns.
        holder.Apply(save: false);
        Assert.Equal(80f, s.rig.Camera.fieldOfView);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 2f)]
    public void Right_button_look_follows_sensitivity_and_invert_y(bool invert, float sensitivity)
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        var settings = GameSettings.For(s.host.Runtime).current;
        // These values are set after the stage was built and without a call to Apply, so the look
        // controls have to pick them up from the current settings while playing.
        settings.invertY = invert;
        settings.mouseSensitivity = sensitivity;
        s.clicks.TaptoPlay();
        var h = s.host;
        h.Input.SetMousePosition(new Vector2(900, 300));
        h.Input.SetMouseButton(MouseButton.Right, true);
        // This frame sees the button go down at the starting point and must add no turn. The next
        // one sees the pointer moved by 50 and 20 pixels, the numbers the expected angles are
        // built from.
        h.Step();
        h.Input.SetMousePosition(new Vector2(950, 320));
        h.Step();
        h.Input.SetMouseButton(MouseButton.Right, false);
        h.Step();
        var d = s.clicks.GetComponent<DesktopControls>()!;
        Assert.Equal(50f * d.mouseDegreesPerPixel * sensitivity, s.look.rotationX, 3);
        // Sensitivity scales both axes, while invert flips the vertical one alone: with invert on
        // and sensitivity 1, 20 pixels give -20 times mouseDegreesPerPixel.
        Assert.Equal(20f * d.mouseDegreesPerPixel * sensitivity * (invert ? -1f : 1f), s.look.rotationY, 3);
    }

    [Fact]
    public void Gamepad_right_stick_looks_and_right_trigger_fires()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        var h = s.host;
        h.Input.gamepadConnected = true;
        h.Input.SetGamepadButton(GamepadButton.South, true);
        h.Step();
        h.Input.SetGamepadButton(GamepadButton.South, false);
        Assert.False(s.clicks.tapPanel!.activeSelf);
        h.Input.SetGamepadAxis(GamepadAxis.RightX, 1f);
        h.Input.SetGamepadAxis(GamepadAxis.RightY, 1f);
        h.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        h.Advance(0.5f);
        // Stick and trigger go back to zero and one more frame runs, because canFire can drop only
        // once the controls have read the released trigger.
        h.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        h.Input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        h.Input.SetGamepadAxis(GamepadAxis.RightY, 0f);
        h.Step();
        Assert.True(s.look.rotationX > 20f);
        Assert.True(s.look.rotationY > 10f);
        Assert.True(s.clicks.launches[1] >= 2);
        Assert.False(s.clicks.canFire);
    }

    [Fact]
    public void Hits_shorten_the_health_bar_on_the_hud()
    {
        // the medikit pop-up of the first level (which shelters the player while it shows) seen already
        using var s = new HudStage(h => { h.Prefs.SetInt(PrefKeys.tutorialView, 2); h.Prefs.SetInt(PrefKeys.HealthTutorial, 1); });
        s.clicks.TaptoPlay();
        GameController.Instance.SelectedLevel = 3;
        // Each call with 2 takes one point off 100 here: 31 calls leave 69, which the bar shows as
        // a fill of 0.69.
        for (int i = 0; i < 31; i++) s.health.DecreaseHealth(2);
        Assert.Equal(0.69f, s.hud.HealthBar.fillAmount, 3);
        // The bar PlayerHealth holds must be the HUD's own object, or hits would move a bar the
        // player does not see.
        Assert.Same(s.hud.HealthBar, s.health.heakthBar);
    }
}

public class HudWiringTests
{
    [Fact]
    public void Touches_on_the_hud_reach_the_controls_and_leave_the_view_alone()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        var h = s.host;
        h.Tap(new Vector2(300, 400));                       // the start panel covers the screen
        Assert.False(s.clicks.tapPanel!.activeSelf);
        h.Step(5);

        // Positions are worked out for the stage's default screen of 1280 by 720: here 1280 - 40 -
        // 95 = 1145 and 40 + 95 = 135. Moving or resizing a button means changing these sums too.
        var fire = new Vector2(1280 - 40 - 95, 40 + 95);    // centre of the fire button
        h.PointerDown(fire);
        h.Advance(1f);
        h.PointerUp();
        h.Step();
        Assert.InRange(s.clicks.launches[1], 5, 7);
        Assert.False(s.clicks.canFire);
        Assert.Equal(0f, s.look.rotationX);                 // the right half never turns the view

        h.Tap(new Vector2(1280 - 250 - 75, 40 + 50));       // weapon switch
        Assert.True(s.clicks.misile_btn!.activeSelf);
        Assert.True(s.clicks.switch2missile!.activeSelf);
        h.Tap(new Vector2(1280 - 20 - 45, 720 - 20 - 35));  // pause
        Assert.True(s.clicks.PausePanel!.activeSelf);
        Assert.Equal(0f, h.Time.timeScale);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Hud_buttons_stay_on_screen_and_clear_of_each_other(int w, int h)
    {
        using var s = new HudStage(x => { x.Prefs.SetInt(PrefKeys.tutorialView, 2); x.Prefs.SetInt(PrefKeys.MedicPackCount, 1); x.Prefs.SetInt(PrefKeys.SelectedArmour, 0); }, screenWidth: w, screenHeight: h);
        s.clicks.TaptoPlay();
        s.clicks.UpdateAllLabels();
        var names = new[] { "FireBtn", "SwitchBtn", "MedikitBtn", "ArmourBtn", "PauseBtn", "StoreBtn" };
        var rects = new List<Rect>();
        s.host.Step();
        foreach (var n in names)
        {
            // The search includes hidden buttons, so one that is not on show is held to the same
            // layout rules.
            var r = s.host.FindIncludingInactive(n)!.GetComponent<Ridgeline.Engine.UI.UIRect>()!.screenRect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h, n + " leaves the screen");
            // the left half is the look area
            Assert.True(r.x >= w / 2, n + " reaches into the look area");
            // Each rectangle is compared with those gathered so far, so a pair is tested once. The
            // comparisons are strict, so two buttons that just share an edge pass.
            foreach (var o in rects) Assert.False(r.x < o.xMax && o.x < r.xMax && r.y < o.yMax && o.y < r.yMax, n + " overlaps another button");
            rects.Add(r);
        }
    }
}
