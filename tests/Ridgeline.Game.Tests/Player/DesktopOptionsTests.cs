/*
 * Exercises the options panel and the pause flow with simulated key presses, window focus changes
 * and direct calls on the option components. Stage prepares the phrases and a HudStage, and
 * OpenControls walks from the pause click to the controls tab. Results are read both from the
 * displayed texts and from GameSettings, whose current object the option components edit. The
 * Escape tests fix the order in which one key unwinds the states: first a pending key capture,
 * then the options, then the pause.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The options a desktop player reaches from the pause panel: bindings, the back key, focus.</summary>
public class DesktopOptionsTests
{
    static HudStage Stage()
    {
        // The phrases are loaded before the scene is built because the tests compare displayed
        // texts such as "No cap".
        Ridgeline.Game.Localization.GamePhrases.EnsureLoaded();
        return new(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
    }

    /// <summary>
    /// Follows the player's route and steps the host after each change, so that newly activated
    /// objects have run a frame before the next one uses them. Tab 2 holds the bindings.
    /// </summary>
    static ControlsOptions OpenControls(HudStage s)
    {
        s.clicks.pauseClick();
        s.host.Step();
        s.panels.Options.SetActive(true);
        s.host.Step();
        s.panels.Options.GetComponent<OptionsTabs>()!.Select(2);
        s.host.Step();
        return s.panels.Options.GetComponentInChildren<ControlsOptions>()!;
    }

    [Fact]
    public void A_rebound_fire_key_fires_and_the_old_one_no_longer_does()
    {
        using var s = Stage();
        var h = s.host;
        var controls = OpenControls(s);
        // BeginKey only starts the wait; the next key pressed becomes the binding, stored under
        // the action's name.
        controls.BeginKey(GameAction.Fire);
        Assert.Equal("Press a key…", controls.keyTexts[GameAction.Fire].text);
        h.PressKey(Key.F);
        var settings = GameSettings.For(h.Runtime).current;
        Assert.Equal("F", settings.keyBindings["Fire"]);
        Assert.Equal("F", controls.keyTexts[GameAction.Fire].text);

        // The options were opened from the start panel, so both the options and the pause have to
        // be left before TaptoPlay can start the level.
        s.panels.Options.SetActive(false);
        s.panels.Pause.Resume();
        s.clicks.TaptoPlay();
        h.Step(5);
        // Space is the default fire key. Half a second would be enough for about three rounds, so
        // a count of 0 proves that the old key is dead.
        h.KeyDown(Key.Space);
        h.Advance(0.5f);
        h.KeyUp(Key.Space);
        h.Step();
        Assert.Equal(0, s.clicks.launches[1]);
        h.KeyDown(Key.F);
        h.Advance(1f);
        h.KeyUp(Key.F);
        h.Step();
        // One second of fire gives about six rounds; the range leaves one either way for frame
        // timing.
        Assert.InRange(s.clicks.launches[1], 5, 7);
    }

    [Fact]
    public void Two_actions_on_one_key_both_show_the_conflict_until_reset()
    {
        using var s = Stage();
        var controls = OpenControls(s);
        // Only Rocket is rebound, yet the switch action that already held Q must be flagged too,
        // as the player may want to change either one.
        controls.BeginKey(GameAction.Rocket);
        s.host.PressKey(Key.Q);                              // the weapon switch's key
        Assert.Equal("Q !", controls.keyTexts[GameAction.Rocket].text);
        Assert.Equal("Q !", controls.keyTexts[GameAction.SwitchWeapon].text);
        Assert.Contains("Used twice", controls.hint!.text);

        controls.ResetAll();
        Assert.Equal("R", controls.keyTexts[GameAction.Rocket].text);
        Assert.Equal("", controls.hint.text);
        // The dictionary holds only the player's changes, so a reset empties it and the defaults
        // apply again.
        Assert.Empty(GameSettings.For(s.host.Runtime).current.keyBindings);
    }

    [Fact]
    public void Escape_cancels_a_wait_for_a_key_without_closing_the_options()
    {
        using var s = Stage();
        var controls = OpenControls(s);
        controls.BeginKey(GameAction.Zoom);
        // The capture consumes this press. If it also reached the back handling, the options would
        // close.
        s.host.PressKey(Key.Escape);
        Assert.False(controls.capturing);
        Assert.True(s.panels.Options.activeSelf);
        Assert.Equal("Z", controls.keyTexts[GameAction.Zoom].text);
    }

    [Fact]
    public void Escape_backs_out_of_the_options_then_out_of_the_pause()
    {
        using var s = Stage();
        var h = s.host;
        s.clicks.TaptoPlay();
        h.Step(3);
        h.PressKey(Key.Escape);                              // pauses; the same press does not resume
        Assert.True(s.clicks.PausePanel!.activeSelf);
        Assert.Equal(0f, h.Time.timeScale);

        s.panels.Options.SetActive(true);
        h.Step();
        h.PressKey(Key.Escape);
        Assert.False(s.panels.Options.activeSelf);
        Assert.True(s.clicks.PausePanel.activeSelf);

        h.PressKey(Key.Escape);
        Assert.Equal(1f, h.Time.timeScale);
        // Time runs again at once on resuming, while the panel is given up to a second to
        // disappear.
        h.Advance(1f);
        Assert.False(s.clicks.PausePanel.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_window_focus_pauses_a_running_level_when_the_setting_is_on(bool setting, bool paused)
    {
        using var s = Stage();
        var h = s.host;
        GameSettings.For(h.Runtime).current.pauseOnFocusLoss = setting;
        s.clicks.TaptoPlay();
        h.Step(3);
        // Focus is lost while the level runs; two frames are allowed for the change to be noticed.
        h.Runtime.Screen.hasFocus = false;
        h.Step(2);
        Assert.Equal(paused, s.clicks.PausePanel!.activeSelf);
        Assert.Equal(paused ? 0f : 1f, h.Time.timeScale);
    }

    [Fact]
    public void Window_mode_and_frame_cap_step_through_what_is_offered()
    {
        using var s = Stage();
        s.panels.Options.SetActive(true);
        s.host.Step();
        var desk = s.panels.Options.GetComponent<DesktopOptions>()!;
        var c = GameSettings.For(s.host.Runtime).current;
        var modes = new List<WindowMode>();
        // Three steps go once round the cycle, so the third also shows that stepping past
        // Fullscreen wraps to Windowed.
        for (int i = 0; i < 3; i++) { desk.Step(DesktopOptions.Setting.Fullscreen, 1); modes.Add(c.windowMode); }
        Assert.Equal(new[] { WindowMode.Borderless, WindowMode.Fullscreen, WindowMode.Windowed }, modes);
        Assert.Equal(144, c.frameCap);
        desk.Step(DesktopOptions.Setting.FrameCap, 1);
        Assert.Equal(165, c.frameCap);
        // 240 is the last cap on offer: the next step wraps to 0, which stands for no cap and not
        // for a rate of zero.
        c.frameCap = 240;
        desk.Step(DesktopOptions.Setting.FrameCap, 1);
        Assert.Equal(0, c.frameCap);
        Assert.Equal("No cap", desk.ValueText(DesktopOptions.Setting.FrameCap));
    }
}
