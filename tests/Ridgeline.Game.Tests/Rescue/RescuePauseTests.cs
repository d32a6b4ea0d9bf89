/*
 * Runs whole rescue levels in the headless host to check the chase camera's spray view, pausing by
 * key and by lost focus, the coins and log line of each outcome, and an automatic pilot that
 * steers like a person. Most tests build a RescueRig, run to the start of the clock and then
 * advance simulated time, reading the scene controller, the panels and the preferences. The pilot
 * test sets up its own host, because the pilot must be enabled before the scene loads.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Rescue;
using Ridgeline.Game.Tests.Promo;

namespace Ridgeline.Game.Tests.Rescue;

public class RescueViewTests
{
    [Fact]
    public void Sprayed_water_comes_down_ahead_and_below_where_the_chase_camera_sees_it_past_the_helicopter()
    {
        using var r = new RescueRig(level: 1);
        r.ToClockStart();
        r.host.Advance(1.5f);
        var heli = r.refs.heli;
        var target = heli.target!.transform.position;
        var fwd = r.refs.helicopter.transform.forward;
        // The heading is flattened before use, so the helicopter is put exactly 14 units back and
        // 18 up from the target even if it is tilted.
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var at = new Vector3(target.X, target.Y + 18f, target.Z) - fwd * 14f;
        r.refs.body.position = at;
        r.refs.helicopter.transform.position = at;
        r.host.Step();
        r.ui.FirePessed();
        r.host.Advance(3f);
        Assert.True(r.scene.hits > 100, $"hits {r.scene.hits}");

        // the steam puff sits where the last drops landed
        var landed = r.host.Runtime.Find("Steam")!.transform.position;
        var rel = landed - r.refs.helicopter.transform.position;
        // The drops must land more than 8 units ahead along the heading and more than 5 below, so
        // water falling straight down from the nozzle would not pass.
        Assert.True(Vector3.Dot(rel, fwd) > 8f, $"landed {rel} from the helicopter");
        Assert.True(rel.Y < -5f, $"landed {rel} from the helicopter");

        var cam = r.refs.chaseCam.GetComponent<Camera>()!;
        Assert.Equal(1f, r.refs.chaseCam.GetComponent<ChaseCamera>()!.sprayView);
        var camAt = cam.transform.position;
        // Each spot must pass two tests: a ray against the helicopter's layer alone, ending at the
        // spot, hits nothing, and the projected point lies in front of the camera and inside the
        // 1280 by 720 screen.
        foreach (var spot in new[] { landed, target })
        {
            var d = spot - camAt;
            Assert.False(Physics.Raycast(camAt, Vector3.Normalize(d), d.Length(), 1 << RescueScene.HeliLayer), $"the helicopter hides {spot}");
            var s = cam.WorldToScreenPoint(spot);
            Assert.True(s.Z > 0f && s.X > 0f && s.X < 1280f && s.Y > 0f && s.Y < 720f, $"{spot} is off screen at {s}");
        }

        // the hose shut, the view goes back behind the helicopter
        r.ui.FireReleased();
        r.host.Advance(1.5f);
        Assert.Equal(0f, r.refs.chaseCam.GetComponent<ChaseCamera>()!.sprayView);
    }
}

public class RescuePauseTests
{
    [Fact]
    public void The_pause_opens_the_options_over_itself_escape_backs_out_of_them_first_and_the_clock_text_stands()
    {
        using var r = new RescueRig(level: 1);
        r.ToClockStart();
        r.host.Advance(2.5f);
        r.host.PressKey(Key.Escape);
        var pause = r.Panel("PauseUI")!;
        string shown = r.ui.gameTime!.text;
        float left = r.scene.remainingTime;

        pause.transform.Find("Card")!.Find("Options")!.GetComponent<Button>()!.Click();
        var options = pause.GetComponent<RescuePanel>()!.options!;
        Assert.True(options.activeInHierarchy);
        Assert.NotNull(options.GetComponent<OptionsUIController>());
        r.host.Advance(2f);
        // Escape closes only the topmost layer: this press shuts the options and leaves the pause
        // and its stopped time in place, and the later press resumes the level.
        r.host.PressKey(Key.Escape);
        Assert.False(options.activeSelf);
        Assert.NotNull(r.Panel("PauseUI"));
        Assert.Equal(0f, r.host.Time.timeScale);

        r.host.Advance(3f);
        // The comparison is exact, since a time scale of 0 must not let even one frame reach the
        // clock.
        Assert.Equal(left, r.scene.remainingTime);
        Assert.Equal(shown, r.ui.gameTime.text);
        r.host.PressKey(Key.Escape);
        r.host.Step();
        Assert.Null(r.Panel("PauseUI"));
        Assert.Equal(1f, r.host.Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_window_pauses_the_level_when_the_setting_is_on(bool setting)
    {
        using var r = new RescueRig(level: 1);
        GameSettings.For(r.host.Runtime).current.pauseOnFocusLoss = setting;
        r.ToClockStart();
        r.host.Advance(2.5f);
        float left = r.scene.remainingTime;
        r.host.Runtime.Screen.hasFocus = false;
        r.host.Advance(20f);
        if (!setting)
        {
            Assert.Null(r.Panel("PauseUI"));
            // With the setting off the 20 s simply run; one second is allowed for slack.
            Assert.True(r.scene.remainingTime < left - 19f);
            return;
        }
        Assert.NotNull(r.Panel("PauseUI"));
        // Compared to one decimal, because a frame may still count before the loss of focus is
        // noticed.
        Assert.Equal(left, r.scene.remainingTime, 1);
        string shown = r.ui.gameTime!.text;
        // back in the window, the pause waits for the player; resumed while away, it does not come again
        r.host.Runtime.Screen.hasFocus = true;
        r.host.Advance(1f);
        Assert.Equal(shown, r.ui.gameTime.text);
        r.host.PressKey(Key.Escape);
        r.host.Advance(1f);
        Assert.Null(r.Panel("PauseUI"));
        r.host.Runtime.Screen.hasFocus = false;
        r.host.Advance(0.5f);
        Assert.NotNull(r.Panel("PauseUI"));
        // Focus is still away when the player resumes, so the pause must follow the moment of
        // losing focus and not the state of being without it; otherwise it would return at once.
        r.host.PressKey(Key.Escape);
        r.host.Advance(1f);
        Assert.Null(r.Panel("PauseUI"));
        // The level ran about 1 s after the first resume and 1 s after the second, so clearly more
        // than 1.5 s must be gone.
        Assert.True(r.scene.remainingTime < left - 1.5f);
    }

    [Fact]
    public void A_window_lost_during_the_loading_pauses_the_level_as_its_clock_starts()
    {
        using var r = new RescueRig(level: 1);
        r.host.Step();
        r.host.Runtime.Screen.hasFocus = false;
        r.ToClockStart();
        r.host.Advance(0.5f);
        Assert.NotNull(r.Panel("PauseUI"));
        // The loss comes before there is a clock to stop. The pause has to be held until the clock
        // starts, and less than a second may be counted by then.
        Assert.True(r.scene.remainingTime > r.scene.totalTime - 1f);
    }
}

public class RescueOutcomeTests
{
    [Fact]
    public void Started_straight_into_the_scene_a_cleared_level_pays_its_coins_and_the_log_records_it()
    {
        using var r = new RescueRig(level: 1);
        var log = new LogRecorder();
        r.host.Log.AddSink(log);
        Assert.NotNull(GameController.Instance.storeManager);
        r.ToClockStart();
        r.host.Advance(1f);
        for (int i = 0; i < SceneController.HitsToRescue; i++) r.scene.incrementRescued();
        r.host.Step(2);
        var panel = r.Panel("LevelComplete")!.GetComponent<RescuePanel>()!;
        Assert.True(panel.paid > 100);
        Assert.Equal(panel.paid, r.host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        // The expected line is built with the game's own formatter, and the pattern below then
        // fixes its wording, so a change to the format cannot pass unnoticed.
        string line = RescuePanel.OutcomeLine(1, "won", r.scene.remainingTime, panel.paid);
        Assert.Contains(line, log.infos);
        Assert.Matches(@"^Rescue level 1 won: 0\d:\d\d left, \d+ coins$", line);
    }

    [Theory]
    [InlineData(false, "lost")]
    [InlineData(true, "crashed")]
    public void A_lost_level_records_whether_the_time_ran_out_or_the_helicopter_crashed(bool crash, string outcome)
    {
        using var r = new RescueRig(level: 1);
        var log = new LogRecorder();
        r.host.Log.AddSink(log);
        r.ToClockStart();
        r.host.Advance(1f);
        if (crash) r.refs.heli.Crash();
        // Both cases end in isGameOver, and only the logged word tells them apart. The 200 s limit
        // leaves room for level 1 to run out by itself.
        Assert.True(r.host.StepUntil(() => r.scene.isGameOver, 200f));
        r.host.Step(2);
        Assert.Single(log.infos, l => l.StartsWith("Rescue level 1 ", StringComparison.Ordinal));
        Assert.Contains(log.infos, l => l.StartsWith("Rescue level 1 " + outcome + ": ", StringComparison.Ordinal) && l.EndsWith(" left, 0 coins", StringComparison.Ordinal));
        Assert.Equal(0, r.host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
    }
}

public class RescuePilotTests
{
    [Fact]
    public void The_person_like_pilot_moves_the_sticks_at_thumb_speed_and_clears_level_one()
    {
        // A fixed seed keeps the pilot's run repeatable. Both tutorial flags are 0, so it also has
        // to get past the help panels unaided.
        using var host = new Ridgeline.Engine.Testing.TestHost(GameSetup.Install, seed: 11);
        host.Prefs.SetInt(PrefKeys.tut1, 0);
        host.Prefs.SetInt(PrefKeys.tut2, 0);
        RescuePilot.EnableFor(host.Runtime);
        GameController.Instance.SelectedLevel = 1;
        host.Load(RescueScene.Name);
        var refs = RescueScene.Last!;
        Assert.NotNull(refs.pilot);
        Assert.Null(refs.bot);
        var heli = refs.heli;
        var last = heli.steer;
        float most = 0f;
        // The condition doubles as a sampler: each time it is evaluated it compares the stick with
        // its last value and keeps the largest change on any axis, until the level is won or lost.
        Assert.True(host.StepUntil(() =>
        {
            var d = heli.steer - last;
            most = MathF.Max(most, MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))));
            last = heli.steer;
            return refs.scene.isGameCompleted || refs.scene.isGameOver;
        }, 200f));
        Assert.True(refs.scene.isGameCompleted, $"rescued {refs.scene.rescued}");
        Assert.False(heli.crashed);
        // never a jump of the stick: at most its thumb's travel in one frame
        Assert.True(most <= refs.pilot!.thumbRate * host.FrameTime + 1e-4f, $"stick moved {most} in a frame");
        Assert.InRange(refs.pilot.reaction, 0.2f, 0.5f);
    }
}
