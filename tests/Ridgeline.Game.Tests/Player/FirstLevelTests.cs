/*
 * Plays the opening of the real gameplay scene: the walk-through, the tip and pop-ups that shelter
 * the player, and the keys that answer them. The test framework makes a new FirstLevelTests for
 * each case, so the constructor gives each its own host with level 1 loaded. The tutorial's
 * currentStep goes from 0 (look) through 1 (fire) and 2 (weapon switch) to 3 and 4, notes closed
 * by a key, after which play begins. NoFireTests builds its own host and measures how long a level
 * lasts without a shot.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The first level as a new player meets it in the real "GamePlay" scene: a lesson, not an ambush.</summary>
public sealed class FirstLevelTests : IDisposable
{
    readonly TestHost _host;

    public FirstLevelTests()
    {
        GamePhrases.EnsureLoaded();
        _host = new TestHost(GameScenes.Register, frameTime: 1f / 60f);
        // The level is chosen once the host exists and before the scene is loaded, so that
        // GamePlay starts on level 1.
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    InGameclicks Clicks => _host.FindObjectOfType<InGameclicks>()!;
    TutorialPanel Tutorial => Clicks.tutorialpanels!.GetComponent<TutorialPanel>()!;

    /// <summary>
    /// Performs one look gesture in small moves, one per frame. The touch goes from x 200 to 200 +
    /// 20 x 12 = 440, the mouse from 900 to 900 + 20 x 8 = 1060. The frames after the release let
    /// the tutorial react before a test reads its step.
    /// </summary>
    void Look(bool drag)
    {
        if (drag)
        {
            // a drag across the left half of the screen, a touch as on a phone
            _host.PointerDown(new Vector2(200, 360));
            _host.Step();
            for (int i = 1; i <= 20; i++) { _host.PointerMove(new Vector2(200 + i * 12, 360)); _host.Step(); }
            _host.PointerUp();
        }
        else
        {
            _host.Input.SetMousePosition(new Vector2(900, 360));
            _host.Input.SetMouseButton(MouseButton.Right, true);
            _host.Step();
            for (int i = 1; i <= 20; i++) { _host.Input.SetMousePosition(new Vector2(900 + i * 8, 360)); _host.Step(); }
            _host.Input.SetMouseButton(MouseButton.Right, false);
        }
        _host.Step(2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_step_moves_on_when_the_player_does_what_it_says_with_the_crosshair_in_view(bool drag)
    {
        var t = Tutorial;
        Assert.Equal(0, t.currentStep);
        Assert.True(Clicks.Aim_M_G!.activeInHierarchy, "no crosshair to aim with during the steps");
        // a key the step does not name does nothing
        _host.PressKey(Key.Q);
        Assert.Equal(0, t.currentStep);

        Look(drag);
        Assert.Equal(1, t.currentStep);
        Assert.True(Clicks.machine_btn!.activeInHierarchy);

        _host.KeyDown(Key.Space);
        _host.Advance(0.4f);
        _host.KeyUp(Key.Space);
        _host.Step();
        Assert.True(Clicks.launches[1] > 0);
        Assert.Equal(2, t.currentStep);

        _host.PressKey(Key.Q);
        Assert.True(Clicks.misile_btn!.activeInHierarchy, "Q did not take the rockets up");
        Assert.Equal(3, t.currentStep);
        _host.PressKey(Key.Enter);
        Assert.Equal(4, t.currentStep);
        _host.PressKey(Key.Enter);
        Assert.False(Clicks.tapPanel!.activeSelf);
        Assert.Equal(1f, _host.Time.timeScale);
        Assert.True(Clicks.Aim_M_G!.activeInHierarchy);
    }

    [Fact]
    public void Through_the_steps_the_soldiers_already_on_the_field_hold_their_fire()
    {
        var rt = _host.Runtime;
        // The list is taken before the wait, so soldiers who arrive later are not counted.
        var soldiers = rt.FindObjectsOfType<Ridgeline.Game.Enemies.CharacterEnemyFiring>();
        Assert.NotEmpty(soldiers);
        var health = UniversalController.Instance.ref_PlayerHealth!;
        // a reader takes their time over the look step
        _host.Advance(25f);
        Assert.Equal(0, Tutorial.currentStep);
        // Game time runs at full speed, so the soldiers' silence is not simply the effect of a
        // stopped clock.
        Assert.Equal(1f, _host.Time.timeScale);
        Assert.Equal(0, soldiers.Sum(s => s.shots));
        Assert.Equal(100, health.playerHealth);
    }

    [Fact]
    public void The_tip_and_the_medikit_pop_up_shelter_the_player_and_answer_the_keys_they_name()
    {
        var store = Clicks.store;
        store.GiveMediPack(1);
        // Enter taps each step's note, the last one starts play
        for (int i = 0; i < 5; i++) _host.PressKey(Key.Enter);
        Assert.False(Clicks.tapPanel!.activeSelf);
        var health = UniversalController.Instance.ref_PlayerHealth!;
        Assert.True(_host.StepUntil(() => Clicks.tipPanel!.activeSelf, 8f));
        // Five hits while the tip shows must cost nothing; unsheltered they would leave 95, as a
        // call with 2 takes one point.
        for (int i = 0; i < 5; i++) health.DecreaseHealth(2);
        Assert.Equal(100, health.playerHealth);
        _host.PressKey(Key.R);
        Assert.False(Clicks.tipPanel!.activeSelf);
        Assert.True(Clicks.misile_btn!.activeInHierarchy, "R on the tip did not take the rockets up");

        // the first drop to 70 on level 1 brings the medikit pop-up; hits wait while it shows
        while (health.playerHealth > 70) health.DecreaseHealth(2);
        var ht = UniversalController.Instance.ref_healthTutorial!;
        Assert.True(ht.healthObjs[0]!.activeSelf);
        health.DecreaseHealth(2);
        Assert.Equal(70, health.playerHealth);
        _host.PressKey(Key.H);
        Assert.False(ht.healthObjs[0]!.activeSelf);
        Assert.Equal(100, health.playerHealth);
        Assert.Equal(0, store.GetMediPackCount());
        // With the pop-up gone the shelter ends and a hit counts again: 100 becomes 99.
        health.DecreaseHealth(2);
        Assert.Equal(99, health.playerHealth);

        // the armour pop-up takes E: closed, and the armour put on
        store.SetSelectedArmour(3);
        Clicks.UpdateAllLabels();
        ht.showArmourPopUp();
        _host.PressKey(Key.E);
        Assert.False(ht.healthObjs[2]!.activeSelf);
        Assert.True(health.isShield);
        Assert.Equal(200, health.playerShield);
    }

    /// <summary>
    /// Reads the key hint of the last note even while that note is hidden, since both searches
    /// include inactive objects. First throws if there is no label called DesktopHint.
    /// </summary>
    string StartHint() => _host.Runtime.FindIncludingInactive("StartStep")!
        .GetComponentsInChildren<Ridgeline.Engine.UI.Label>(true).First(l => l.gameObject.name == "DesktopHint").text;

    [Fact]
    public void With_fire_bound_to_Enter_the_notes_take_and_name_Space_and_firing_closes_none()
    {
        var settings = GameSettings.For(_host.Runtime);
        // Enter taps the notes by default. Once it fires the gun, the notes must move to Space, or
        // one press would both shoot and skip a note.
        ControlBindings.Bind(settings.current, GameAction.Fire, Key.Enter);
        settings.Apply(save: false);
        var t = Tutorial;
        // the fire key before the fire button is up skips nothing
        _host.PressKey(Key.Enter);
        Assert.Equal(0, t.currentStep);
        Look(drag: true);
        Assert.Equal(1, t.currentStep);
        _host.KeyDown(Key.Enter);
        _host.Advance(0.4f);
        _host.KeyUp(Key.Enter);
        _host.Step();
        Assert.True(Clicks.launches[1] > 0, "Enter bound to fire did not fire");
        Assert.Equal(2, t.currentStep);
        // Q completes step 2 and Space then closes the note of step 3, which takes the count from
        // 2 to 4.
        _host.PressKey(Key.Q);
        _host.PressKey(Key.Space);
        Assert.Equal(4, t.currentStep);
        Assert.Equal("or press Space", StartHint());
        _host.PressKey(Key.Space);
        Assert.False(Clicks.tapPanel!.activeSelf);

        // a burst in the fight leaves the tip up; the note key closes it
        Assert.True(_host.StepUntil(() => Clicks.tipPanel!.activeSelf, 8f));
        _host.PressKey(Key.Enter);
        Assert.True(Clicks.tipPanel!.activeSelf, "firing closed the tip");
        _host.PressKey(Key.Space);
        Assert.False(Clicks.tipPanel!.activeSelf);
    }

    [Fact]
    public void A_tip_nobody_closes_goes_by_itself_without_counting_the_tutorial_as_seen()
    {
        Clicks.TaptoPlay();
        Assert.True(_host.StepUntil(() => Clicks.tipPanel!.activeSelf, 8f));
        // The extra 0.1 takes the wait just past TipSeconds, so the tip has to be gone without a
        // key press.
        _host.Advance(InGameclicks.TipSeconds + 0.1f);
        Assert.False(Clicks.tipPanel!.activeSelf);
        // A value of 0, or none stored, means the walk-through is still due.
        Assert.Equal(0, _host.Prefs.GetInt(PrefKeys.tutorialView, 0));
    }
}

/// <summary>A player who never fires: how long the level lasts from the tap to play.</summary>
public class NoFireTests
{
    /// <summary>
    /// Each row is a level and the least game time in seconds it must last when nobody shoots, so a
    /// change that makes the enemies deadlier shows up here.
    /// </summary>
    [Theory]
    [InlineData(1, 60f)]
    [InlineData(3, 35f)]
    [InlineData(21, 35f)]
    public void A_level_nobody_fires_in_is_lost_no_sooner_than(int level, float seconds)
    {
        // The seed is fixed per level, 1001 for level 1 and 1021 for level 21, so that a failure
        // can be repeated.
        using var host = new TestHost(GameSetup.Install, seed: 1000 + level, frameTime: 1f / 30f);
        var rt = host.Runtime;
        // The bot is needed even though it holds its fire: the test itself does not tap the start
        // panel.
        PlayerBot.EnableFor(rt, shoot: false);
        GameController.Instance.SelectedMission = 1;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        var clicks = rt.FindObjectOfType<InGameclicks>()!;
        var outcome = rt.FindObjectOfType<GameStateHandler>()!;
        // The measurement starts when the panel is down and time is running. A missing tapPanel
        // compares as null == false, which is false, so the wait goes on.
        Assert.True(host.StepUntil(() => clicks.tapPanel?.activeSelf == false && rt.Time.timeScale > 0f, 60f));
        float start = rt.Time.time;
        Assert.True(host.StepUntil(() => !outcome.canCall, 200f), "the level was never lost");
        float lasted = rt.Time.time - start;
        Assert.True(lasted >= seconds, $"level {level} was lost {lasted:0.0} s after the tap");
        Assert.Equal(0, clicks.launches[0] + clicks.launches[1]);
    }
}
