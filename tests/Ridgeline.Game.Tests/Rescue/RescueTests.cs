/*
 * Plays the helicopter rescue level headless and checks its clock, progress, payment, tutorial,
 * flight, controls and menu entry. RescueRig writes the preferences and the selected level, loads
 * the scene and exposes its parts through RescueRefs; most tests then call ToClockStart and
 * advance simulated time. Progress comes either from direct calls to incrementRescued, when exact
 * hit counts matter, or from real spraying. An outcome is read from the scene controller's flags,
 * the cloned panels and the saved preferences.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Rescue;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Tests.Rescue;

/// <summary>The rescue scene loaded for one level, with the tutorial flags set beforehand.</summary>
sealed class RescueRig : IDisposable
{
    public readonly TestHost host;
    public readonly RescueRefs refs;

    /// <summary>
    /// Order matters here: the tutorial flags, the bot and the selected level have to be in place
    /// before Load builds the scene, and RescueScene.Last is read after it so that it refers to
    /// this scene. Levels count from 1, so level 1 is refs.levels[0].
    /// </summary>
    public RescueRig(int level = 1, bool tut1 = true, bool tut2 = true, bool bot = false)
    {
        host = new TestHost(GameSetup.Install);
        host.Prefs.SetInt(PrefKeys.tut1, tut1 ? 1 : 0);
        host.Prefs.SetInt(PrefKeys.tut2, tut2 ? 1 : 0);
        if (bot) PlayerBot.EnableFor(host.Runtime);
        GameController.Instance.SelectedLevel = level;
        host.Load(RescueScene.Name);
        refs = RescueScene.Last!;
    }

    public SceneController scene => refs.scene;
    public UIController ui => refs.ui;

    /// <summary>Runs until the clock has started (2 s loading, 3 s more).</summary>
    public void ToClockStart() => Assert.True(host.StepUntil(() => scene.isGameStarted, 10f));

    /// <summary>
    /// Panels are found under their name plus "(Clone)", the name of a copy made from a template;
    /// tests read null as the panel not being open.
    /// </summary>
    public GameObject? Panel(string name) => host.Runtime.Find(name + "(Clone)");

    public void Dispose() => host.Dispose();
}

public class RescueClockTests
{
    /// <summary>
    /// The three forms are: from 60 s, "01:05"; from 10 s up to 60, a leading space and spaces
    /// round the colon; below 10 s, a leading space only. Fractions are cut off, so 59.9 stays in
    /// the middle form as 59 and 9.99 falls into the short one as 09.
    /// </summary>
    [Theory]
    [InlineData(45f, " 00 : 45")]
    [InlineData(10f, " 00 : 10")]
    [InlineData(59.9f, " 00 : 59")]
    [InlineData(9.99f, " 00:09")]
    [InlineData(5f, " 00:05")]
    [InlineData(0f, " 00:00")]
    [InlineData(60f, "01:00")]
    [InlineData(65f, "01:05")]
    [InlineData(120f, "02:00")]
    [InlineData(299f, "04:59")]
    [InlineData(300.7f, "05:00")]
    public void The_time_text_has_the_clocks_three_forms(float seconds, string text) =>
        Assert.Equal(text, SceneController.TimeText(seconds));

    [Fact]
    public void The_start_timeline_hides_loading_then_starts_clock_fade_and_controls()
    {
        using var r = new RescueRig(level: 1);
        var spray = r.refs.controls.sprayButton!;
        r.host.Step();
        Assert.True(r.ui.loading!.activeSelf);
        Assert.False(spray.activeSelf);
        // Loading lasts 2 s and the clock starts 3 s later, so the samples fall at just over 2 s
        // and just over 5 s, shortly after each change.
        r.host.Advance(2.05f);
        Assert.False(r.ui.loading.activeSelf);
        Assert.False(r.scene.isGameStarted);
        r.host.Advance(3f);
        Assert.True(r.scene.isGameStarted);
        Assert.True(spray.activeSelf);
        // The switch to the chase camera goes through a fade, so at this moment either the fade is
        // running or the camera has already changed; a second later the change must be complete.
        Assert.True(r.refs.fader.fading || r.refs.chaseCam.activeSelf);
        r.host.Advance(1f);
        Assert.True(r.refs.chaseCam.activeSelf);
        Assert.False(r.refs.firstCam.activeSelf);
        Assert.Same(r.refs.levels[0].target!.gameObject, r.refs.heli.target);
    }

    [Fact]
    public void A_two_minute_level_shows_02_00_at_the_start_and_00_10_ten_seconds_before_the_end()
    {
        // Turns the table's index into a level number: a match at index 3 is level 4.
        int level = Array.FindIndex(RescueLevels.Table, l => l.minutes == 2f) + 1;
        using var r = new RescueRig(level);
        Assert.Equal(120f, r.scene.totalTime);
        r.ToClockStart();
        r.host.Step();
        Assert.Equal("02:00", r.ui.gameTime!.text);
        Assert.True(r.host.StepUntil(() => r.scene.remainingTime <= 10.2f, 130f));
        r.host.Advance(0.6f);
        // About 9.6 s are left by now, yet the text still reads 10. The text shown is therefore
        // not simply TimeText of remainingTime at each frame.
        Assert.Equal(" 00 : 10", r.ui.gameTime.text);
    }

    [Fact]
    public void When_the_time_runs_out_the_level_is_lost_and_the_game_over_panel_shows()
    {
        using var r = new RescueRig(level: 1);
        r.ToClockStart();
        Assert.True(r.host.StepUntil(() => r.scene.isGameOver, 200f));
        Assert.Equal(" 00:00", r.ui.gameTime!.text);
        Assert.NotNull(r.Panel("GameOver"));
        Assert.Equal(0f, r.host.Time.timeScale);
        Assert.False(r.scene.isGameCompleted);
        // a late hit no longer counts as completion of a lost level's clock
        r.scene.GameOver();
        // A second GameOver on a lost level must not open another panel.
        Assert.Single(r.host.Runtime.FindObjectsOfType<RescuePanel>());
    }
}

public class RescueProgressTests
{
    /// <summary>
    /// With 5000 hits needed, each is worth 0.02 percent. The running totals checked are 2500 (50
    /// %, first fire out), 4000 (80 %, second out), 4750 (95 %, third out), 4999 (not complete) and
    /// 5000 (complete).
    /// </summary>
    [Fact]
    public void Five_thousand_hits_make_100_percent_with_50_halfway_and_the_fire_shrinking_in_steps()
    {
        using var r = new RescueRig(level: 1);
        // The probe sits on the object tagged Admob, where the game sends its ad messages, and
        // must be there before the win to count the one interstitial.
        var admob = r.host.Runtime.FindWithTag("Admob")!.AddComponent<AdmobProbe>();
        r.ToClockStart();
        var meta = r.refs.levels[0];
        for (int i = 0; i < 2500; i++) r.scene.incrementRescued();
        Assert.Equal(50f, r.scene.rescued);
        Assert.Equal("50 %", r.ui.rescuedPercentage!.text);
        Assert.False(meta.particles[0].emission.enabled);
        Assert.True(meta.particles[1].gameObject.activeSelf);
        Assert.True(meta.IsBurning(1));
        for (int i = 0; i < 1500; i++) r.scene.incrementRescued();
        Assert.False(meta.particles[1].emission.enabled);
        Assert.True(meta.IsBurning(2));
        for (int i = 0; i < 750; i++) r.scene.incrementRescued();
        Assert.False(meta.particles[2].emission.enabled);
        Assert.False(r.scene.isGameCompleted);
        for (int i = 0; i < 249; i++) r.scene.incrementRescued();
        Assert.False(r.scene.isGameCompleted);
        r.scene.incrementRescued();
        Assert.True(r.scene.isGameCompleted);
        Assert.Equal(1, admob.Count("ShowInterstitial"));
        Assert.Equal(100f, r.scene.rescued);
        Assert.Equal("100 %", r.ui.rescuedPercentage.text);
        r.host.Step();
        Assert.NotNull(r.Panel("LevelComplete"));
        // once complete, further hits change nothing and the clock does not lose the level
        r.scene.incrementRescued();
        // The hit count stays at 5000 after the extra call, and GameOver after a win is ignored,
        // so a level cannot be both won and lost.
        Assert.Equal(5000, r.scene.hits);
        r.scene.GameOver();
        Assert.False(r.scene.isGameOver);
    }

    [Fact]
    public void A_cleared_level_pays_its_coins_opens_the_next_and_leaves_the_missions_alone()
    {
        using var r = new RescueRig(level: 1);
        var store = r.host.Runtime.CreateObject("Store").AddComponent<StoreManager>();
        r.ToClockStart();
        r.host.Advance(1f);
        for (int i = 0; i < SceneController.HitsToRescue; i++) r.scene.incrementRescued();
        r.host.Step(2);
        var panel = r.Panel("LevelComplete")!.GetComponent<RescuePanel>()!;
        // Pay is 100 for level 1 plus the whole seconds left. This reads the clock after the win,
        // so it also relies on the clock having stopped.
        int left = (int)r.scene.remainingTime;
        Assert.Equal(100 + left, panel.paid);
        Assert.Equal(100 + left, r.host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal(2, r.host.Prefs.GetInt(PrefKeys.RescueLevelUnlocked, 1));
        Assert.Equal(1, r.host.Prefs.GetInt(PrefKeys.RescueLevelWin(1), 0));
        // Rescue levels keep their progress under keys of their own; the missions' key must still
        // read as its default "1_1".
        Assert.Equal("1_1", r.host.Prefs.GetString(PrefKeys.unlockedMissions, "1_1"));
        Assert.True(panel.nextButton!.activeSelf);
        Assert.NotNull(store);
    }

    [Fact]
    public void Levels_open_in_order_and_replaying_an_old_level_opens_nothing()
    {
        using var host = new TestHost();
        var p = host.Prefs;
        Assert.Equal(1, RescueLevels.Unlocked(p));
        Assert.False(RescueLevels.IsOpen(p, 2));
        // The pay is 100 × level plus whole seconds: level 3 with 42.9 s left gives 300 + 42.
        // Level 3 is ahead of the highest open level, so the win pays but opens nothing.
        Assert.Equal(300 + 42, RescueLevels.RecordWin(p, 3, 42.9f));
        Assert.Equal(1, RescueLevels.Unlocked(p));
        RescueLevels.RecordWin(p, 1, 0f);
        Assert.Equal(2, RescueLevels.Unlocked(p));
        // A second win of level 1 adds to its wins, but level 2 is already open, so level 3 stays
        // shut.
        RescueLevels.RecordWin(p, 1, 0f);
        Assert.Equal(2, RescueLevels.Unlocked(p));
        Assert.Equal(2, RescueLevels.Wins(p, 1));
        // Winning the last level must not push the unlocked number past the table's end.
        p.SetInt(PrefKeys.RescueLevelUnlocked, RescueLevels.Count);
        RescueLevels.RecordWin(p, RescueLevels.Count, 0f);
        Assert.Equal(RescueLevels.Count, RescueLevels.Unlocked(p));
    }

    /// <summary>
    /// Anyone adding a row to the table must keep this order: distance strictly grows, time never
    /// rises, and wind and obstacles never fall.
    /// </summary>
    [Fact]
    public void The_levels_rise_in_difficulty()
    {
        var t = RescueLevels.Table;
        Assert.True(t.Length >= 10);
        for (int i = 1; i < t.Length; i++)
        {
            Assert.True(t[i].minutes <= t[i - 1].minutes);
            Assert.True(t[i].distance > t[i - 1].distance);
            Assert.True(t[i].wind >= t[i - 1].wind);
            Assert.True(t[i].obstacles >= t[i - 1].obstacles);
        }
    }
}

public class RescueTutorialTests
{
    /// <summary>
    /// A panel already seen is skipped. The remaining one stops time until Enter dismisses it,
    /// which saves its flag, brings the touch controls back and lets the level run.
    /// </summary>
    [Fact]
    public void With_the_first_panel_seen_only_the_second_shows_and_the_game_waits_for_it()
    {
        using var r = new RescueRig(level: 1, tut1: true, tut2: false);
        r.ToClockStart();
        r.host.Advance(2.1f);
        Assert.True(r.ui.tut2!.activeSelf);
        Assert.False(r.ui.tut1!.activeSelf);
        Assert.False(r.ui.easyTouch!.activeSelf);
        Assert.Equal(0f, r.host.Time.timeScale);
        float left = r.scene.remainingTime;
        r.host.Advance(3f);
        Assert.Equal(left, r.scene.remainingTime);
        r.host.PressKey(Key.Enter);
        Assert.Equal(1f, r.host.Time.timeScale);
        Assert.Equal(1, r.host.Prefs.GetInt(PrefKeys.tut2, 0));
        Assert.True(r.ui.easyTouch.activeSelf);
        r.host.Step();
        // Searching inactive objects as well tells a destroyed tutorial from one that is only
        // hidden.
        Assert.Null(r.host.Runtime.FindIncludingInactive("TutorialRoot"));
    }

    [Fact]
    public void A_fresh_player_sees_panel_one_then_panel_two()
    {
        using var r = new RescueRig(level: 1, tut1: false, tut2: false);
        r.ToClockStart();
        r.host.Advance(2.1f);
        Assert.True(r.ui.tut1!.activeSelf);
        Assert.False(r.ui.tut2!.activeSelf);
        r.ui.tutorial1pressed();
        Assert.False(r.ui.tut1.activeSelf);
        Assert.True(r.ui.tut2.activeSelf);
        // Dismissing the first panel saves its flag but leaves time stopped; only the second panel
        // lets the game go on.
        Assert.Equal(0f, r.host.Time.timeScale);
        Assert.Equal(1, r.host.Prefs.GetInt(PrefKeys.tut1, 0));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void The_clock_waits_for_the_help_panels_before_it_counts(bool tut1, bool tut2)
    {
        using var r = new RescueRig(level: 1, tut1: tut1, tut2: tut2);
        r.ToClockStart();
        r.host.Advance(2.1f);
        Assert.True(r.ui.tutorialShowing);
        // The clock is marked as started 2.1 s earlier, but the panels only appear after a delay.
        // The full time must still be there, so the count has to be held during that delay as well
        // as while a panel is up.
        Assert.Equal(r.scene.totalTime, r.scene.remainingTime);
        // Panel one is pressed only in the case where it is showing; the other case starts at
        // panel two.
        if (!tut1) r.ui.tutorial1pressed();
        r.ui.tutorial2pressed();
        r.host.Advance(1f);
        Assert.InRange(r.scene.totalTime - r.scene.remainingTime, 0.9f, 1.1f);
    }

    [Fact]
    public void With_both_panels_seen_the_clock_counts_from_its_start()
    {
        using var r = new RescueRig(level: 1);
        r.ToClockStart();
        r.host.Advance(2f);
        Assert.InRange(r.scene.totalTime - r.scene.remainingTime, 1.9f, 2.1f);
    }
}

public class RescueFlightTests
{
    [Fact]
    public void The_crash_hides_the_controls_and_ends_the_level_through_the_scene_controller()
    {
        using var r = new RescueRig(level: 1);
        r.ToClockStart();
        r.host.Advance(1f);
        r.refs.heli.Crash();
        Assert.True(r.refs.heli.destroy);
        Assert.True(r.refs.crash.addForce);
        Assert.False(r.refs.controls.sprayButton!.activeSelf);
        // A crash marks the helicopter at once, but the level ends later, leaving time for the
        // fall. Ending it in the same frame would fail here.
        Assert.False(r.scene.isGameOver);
        Assert.True(r.host.StepUntil(() => r.scene.isGameOver, 12f));
        Assert.True(r.refs.crash.gameOver);
        Assert.NotNull(r.Panel("GameOver"));
    }

    [Fact]
    public void Flying_fast_into_a_pylon_brings_the_helicopter_down()
    {
        // Picks the first level that has any obstacles, since the test needs "Pylon 1" to exist.
        int level = Array.FindIndex(RescueLevels.Table, l => l.obstacles > 0) + 1;
        using var r = new RescueRig(level);
        r.ToClockStart();
        var pylon = r.host.Runtime.Find("Pylon 1")!;
        var heli = r.refs.helicopter;
        var p = pylon.transform.position;
        heli.transform.position = new System.Numerics.Vector3(p.X, p.Y + 15f, p.Z - 20f);
        r.refs.body.position = heli.transform.position;
        var yawTo = 0f;
        // Turns by the difference to reach yaw 0, which faces the pylon from its starting place 20
        // units back along Z.
        r.refs.heli.TurnBy(yawTo - r.refs.heli.yaw);
        for (int i = 0; i < 240 && !r.refs.heli.destroy; i++)
        {
            // The stick is set again before each step, because the controls write to it too and
            // could bring it back to rest. The loop ends early on the crash or gives up after 240
            // frames.
            r.refs.heli.steer = new System.Numerics.Vector3(0f, 0f, 1f);
            r.host.Step();
        }
        Assert.True(r.refs.heli.destroy);
    }

    [Fact]
    public void Spraying_over_the_fire_raises_the_rescue_through_real_particle_hits()
    {
        using var r = new RescueRig(level: 1);
        r.ToClockStart();
        var heli = r.refs.heli;
        var target = heli.target!.transform.position;
        // hovering high short of the burning houses, facing them, the jet comes down ahead inside the fire
        var fwd = r.refs.helicopter.transform.forward;
        fwd = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(fwd.X, 0f, fwd.Z));
        var at = new System.Numerics.Vector3(target.X, target.Y + 18f, target.Z) - fwd * 14f;
        // The physics body and the transform are moved together, so that neither pulls the
        // helicopter back to its old place on the next step.
        r.refs.body.position = at;
        heli.transform.position = at;
        r.host.Step();
        r.ui.FirePessed();
        r.host.Advance(4f);
        Assert.True(r.scene.hits > 200, $"hits {r.scene.hits}");
        Assert.True(r.ui.totalSprayedQuantity > 4f);
        r.ui.FireReleased();
        // Drops already in the air still land and count after the hose is shut, so they get 3 s to
        // run out before the hits are required to stand still.
        r.host.Advance(3f);
        int after = r.scene.hits;
        r.host.Advance(1f);
        Assert.Equal(after, r.scene.hits);
        // with the hose shut the nozzles only drip: the jets below them have run out
        foreach (var e in r.refs.heli.hose!.emiiters) Assert.True(e.isPlaying);
        foreach (var j in r.refs.jets) Assert.False(j.isEmitting);
        // the arrow rides on the fire's side of the helicopter and points at the fire
        var arrow = r.refs.heli.arrow!;
        var toFire = System.Numerics.Vector3.Normalize(target - arrow.position);
        // Both vectors have length 1, so a dot product above 0.99 means the arrow points within
        // about 8 degrees of the fire.
        Assert.True(System.Numerics.Vector3.Dot(arrow.forward, toFire) > 0.99f);
        var heliToArrow = arrow.position - heli.transform.position;
        // Height is left out, so this asks for more than 3 units ahead on the level and not merely
        // an arrow above or below.
        Assert.True(System.Numerics.Vector3.Dot(new System.Numerics.Vector3(heliToArrow.X, 0f, heliToArrow.Z), fwd) > 3f, $"arrow at {heliToArrow}");
    }

    [Fact]
    public void The_bot_flies_to_the_fire_and_clears_level_one_in_time()
    {
        // The tutorial flags are off, so the bot must also dismiss the help panels; the saved tut2
        // flag at the end proves that it did.
        using var r = new RescueRig(level: 1, tut1: false, tut2: false, bot: true);
        Assert.NotNull(r.refs.bot);
        r.host.Step();
        // the flight builds nothing until the level ends (then its outcome panel)
        var built = new List<string>();
        // The hook goes in after the first frame and ignores whatever is made once the level has
        // ended, so it collects only objects created during the flight. Anything found means
        // something should have been built beforehand.
        r.host.Runtime.objectMade = go => { if (!r.scene.isGameCompleted && !r.scene.isGameOver) built.Add(go.name); };
        Assert.True(r.host.StepUntil(() => r.scene.isGameCompleted || r.scene.isGameOver, 200f));
        Assert.True(r.scene.isGameCompleted, $"rescued {r.scene.rescued} with {r.scene.remainingTime} s left");
        Assert.True(built.Count == 0, $"built mid-level: {string.Join(", ", built.Take(12))}");
        Assert.False(r.refs.heli.destroy);
        Assert.True(r.scene.remainingTime > 0f);
        Assert.Equal(1, r.host.Prefs.GetInt(PrefKeys.tut2, 0));
    }
}

sealed class AdmobProbe : MessageRecorder
{
    /// <summary>
    /// The method name is the message the game sends and also the key passed to Count, so renaming
    /// it would break the progress test.
    /// </summary>
    public void ShowInterstitial() => Note();
}

public class RescueControlsTests
{
    [Fact]
    public void Keys_fly_turn_climb_and_spray_and_escape_pauses_until_resumed()
    {
        using var r = new RescueRig(level: 1);
        r.ToClockStart();
        r.host.Advance(2.5f);
        var heli = r.refs.heli;
        // W, D and R drive the stick's Z, X and Y, and E turns. They are held together to show
        // that no axis cuts down another: each must still reach almost 1.
        r.host.KeyDown(Key.W); r.host.KeyDown(Key.D); r.host.KeyDown(Key.R); r.host.KeyDown(Key.E);
        r.host.Step(2);
        Assert.True(heli.steer.Z > 0.99f && heli.steer.X > 0.99f && heli.steer.Y > 0.99f);
        Assert.Equal(1f, heli.turn);
        float yaw = heli.yaw;
        r.host.Advance(0.5f);
        Assert.True(heli.yaw > yaw + 20f);
        r.host.KeyUp(Key.W); r.host.KeyUp(Key.D); r.host.KeyUp(Key.R); r.host.KeyUp(Key.E);
        r.host.KeyDown(Key.Space);
        r.host.Step(2);
        Assert.True(heli.isFireOn);
        // Either jet may be the one emitting at the sampled frame, so one of the two is enough.
        Assert.True(r.refs.jets[0].isEmitting || r.refs.jets[1].isEmitting);
        r.host.KeyUp(Key.Space);
        r.host.Step(2);
        Assert.False(heli.isFireOn);

        r.host.PressKey(Key.Escape);
        Assert.NotNull(r.Panel("PauseUI"));
        Assert.Equal(0f, r.host.Time.timeScale);
        float left = r.scene.remainingTime;
        r.host.Advance(1f);
        Assert.Equal(left, r.scene.remainingTime);
        r.host.PressKey(Key.Escape);
        r.host.Step();
        Assert.Null(r.Panel("PauseUI"));
        Assert.Equal(1f, r.host.Time.timeScale);
        Assert.Null(r.ui.openPanel);
    }

    [Fact]
    public void The_gamepad_and_the_touch_sticks_steer_the_same_way()
    {
        using var r = new RescueRig(level: 1);
        r.ToClockStart();
        r.host.Advance(2.5f);
        var heli = r.refs.heli;
        r.host.Input.gamepadConnected = true;
        r.host.Input.SetGamepadAxis(GamepadAxis.LeftY, 1f);
        r.host.Input.SetGamepadAxis(GamepadAxis.RightX, -1f);
        r.host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        r.host.Step(2);
        Assert.True(heli.steer.Z > 0.99f);
        Assert.Equal(-1f, heli.turn);
        Assert.True(heli.isFireOn);
        // The axes go back to zero before the pad is disconnected, so no held input is left behind
        // to disturb the touch part.
        r.host.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        r.host.Input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        r.host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        r.host.Input.gamepadConnected = false;
        r.host.Step(2);
        Assert.False(heli.isFireOn);

        // a finger pressed at the right of the left stick's ring strafes right
        var stick = r.refs.controls.moveStick!;
        var rect = stick.GetComponent<Ridgeline.Engine.UI.UIRect>()!.screenRect;
        // The rectangle's Y and the pointer's Y run in opposite directions, hence 720 minus the
        // rectangle's middle. At 0.95 of the width the finger is close to the ring's right edge,
        // which should give nearly full strafe.
        var at = new System.Numerics.Vector2(rect.x + rect.width * 0.95f, 720f - (rect.y + rect.height * 0.5f));
        r.host.PointerDown(at);
        r.host.Step(2);
        Assert.True(heli.steer.X > 0.8f, $"steer {heli.steer}");
        r.host.PointerUp();
        r.host.Step(2);
        // Letting go must bring the stick to exactly 0, or the helicopter would keep drifting.
        Assert.Equal(0f, heli.steer.X);
    }
}

public class RescueMenuTests
{
    [Fact]
    public void The_mission_screen_card_opens_the_rescue_list_whose_open_levels_play_without_touching_the_missions()
    {
        using var host = new TestHost(GameSetup.Install);
        // Two levels are opened before the scenes load. The locks count from 0, so locks[1]
        // belongs to level 2 and is off, while locks[2] belongs to level 3 and is on.
        host.Prefs.SetInt(PrefKeys.RescueLevelUnlocked, 2);
        host.Load("MissionSelection");
        host.Step();
        host.Find("Rescue")!.GetComponent<Ridgeline.Engine.UI.Button>()!.Click();
        host.Step(2);
        Assert.Equal(RescueLevelsScene.Name, host.Runtime.Scenes.activeSceneName);
        var list = host.FindObjectOfType<RescueLevelsUIController>()!;
        host.Step();
        Assert.False(list.locks[1].activeSelf);
        Assert.True(list.locks[2].activeSelf);
        list.LevelClicked(3);
        host.Advance(0.5f);
        // A click on the locked level 3 gets the same half second as the valid click below, so
        // staying on the list means a refusal and not a slow load.
        Assert.Equal(RescueLevelsScene.Name, host.Runtime.Scenes.activeSceneName);
        list.LevelClicked(2);
        host.Advance(0.5f);
        Assert.Equal(RescueScene.Name, host.Runtime.Scenes.activeSceneName);
        Assert.Equal(2, GameController.Instance.SelectedLevel);
        Assert.Equal(1, GameController.Instance.SelectedMission);
        // Passes if the missions' key is either absent or still "1_1"; only a changed value fails.
        Assert.False(host.Prefs.HasKey(PrefKeys.unlockedMissions) && host.Prefs.GetString(PrefKeys.unlockedMissions, "1_1") != "1_1");
        Assert.Same(RescueScene.Last!.levels[1], RescueScene.Last.scene.currentLevelsMeta);
    }
}
