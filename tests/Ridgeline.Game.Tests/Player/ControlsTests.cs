/*
 * Drives the in-game controls by calling the button operations on InGameclicks directly, then
 * reads back panels, labels, launch counters and the time scale. Each test starts from a fresh
 * HudStage, whose scene waits at time scale 0 until TaptoPlay runs. In the launches array, index 0
 * counts missiles and index 1 mini-gun rounds. Supplies follow one pattern: a press spends what is
 * owned, and the first press with nothing left stops time and opens the store.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class ControlsTests
{
    [Fact]
    public void The_scene_waits_at_time_scale_0_on_the_start_panel_until_tap_to_play()
    {
        // Preferences are read from the host's store, so they are set in the callback that runs
        // before the scene loads. With the value 2 the basic panel shows and the tutorial panels
        // stay hidden.
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        Assert.True(s.clicks.basicPanel!.activeSelf);
        Assert.False(s.clicks.tutorialpanels!.activeSelf);
        Assert.Equal(0f, s.host.Time.timeScale);
        Assert.True(s.clicks.tapPanel!.activeSelf);
        Assert.False(s.clicks.canFire);
        Assert.Same(s.clicks, UniversalController.Instance.ref_IngameClicks);

        s.clicks.TaptoPlay();
        Assert.Equal(1f, s.host.Time.timeScale);
        Assert.False(s.clicks.tapPanel.activeSelf);
        Assert.True(s.clicks.machine_btn!.activeSelf);
        Assert.True(s.clicks.Aim_M_G!.activeSelf);
        Assert.False(s.clicks.misile_btn!.activeSelf);
        Assert.False(s.clicks.tipPanel!.activeSelf);
        // The tip panel is still hidden right after the tap and has to appear within 7.1 seconds
        // of game time.
        s.host.Advance(7.1f);
        Assert.True(s.clicks.tipPanel.activeSelf);
    }

    /// <summary>
    /// The interval also has to pass before the first round, so a 0.1 s press launches nothing and
    /// a 0.2 s press launches one. A full second holds 1 / 0.15 = 6.67 intervals, which gives six
    /// rounds.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 6)]
    [InlineData(0.1f, 0)]
    [InlineData(0.2f, 1)]
    public void Held_fire_launches_the_mini_gun_every_more_than_0_15_s(float holdSeconds, int expected)
    {
        using var s = new HudStage();
        s.clicks.TaptoPlay();
        s.host.Step(5);
        s.clicks.OnPressedState();
        s.host.Advance(holdSeconds);
        s.clicks.OnReleaseState();
        // A further second after the release would expose any round still launched once the button
        // is up.
        s.host.Advance(1f);
        Assert.Equal(expected, s.clicks.launches[1]);
        Assert.Equal(0, s.clicks.launches[0]);
    }

    [Fact]
    public void Nothing_fires_while_the_time_scale_is_0()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        // TaptoPlay has not run here, so the time scale is still 0 and a press held for a second
        // must add no launch.
        s.clicks.OnPressedState();
        s.host.Advance(1f);
        Assert.Equal(0, s.clicks.launches[1]);
    }

    [Fact]
    public void Switching_weapons_stops_the_automatic_fire_and_swaps_every_part_of_the_set()
    {
        using var s = new HudStage();
        s.clicks.TaptoPlay();
        s.clicks.OnPressedState();
        s.host.Advance(0.5f);
        int before = s.clicks.launches[1];
        Assert.True(before > 0);
        // No release is sent before the switch: switchWeapon itself has to clear canFire, or the
        // mini-gun would keep firing while the missile set shows.
        s.clicks.switchWeapon();
        Assert.False(s.clicks.canFire);
        s.host.Advance(1f);
        Assert.Equal(before, s.clicks.launches[1]);
        Assert.True(s.clicks.misile_btn!.activeSelf && s.clicks.switch2missile!.activeSelf && s.clicks.Aim_R_L!.activeSelf);
        Assert.False(s.clicks.machine_btn!.activeSelf || s.clicks.switch2mini!.activeSelf || s.clicks.Aim_M_G!.activeSelf);
        s.clicks.switchWeapon();
        Assert.True(s.clicks.machine_btn.activeSelf && s.clicks.Aim_M_G.activeSelf);
    }

    [Fact]
    public void Level_missiles_are_spent_before_inventory_missiles_then_the_store_opens()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.MissilesCount, 3));
        s.clicks.TaptoPlay();
        // Writing the field does not touch the label, hence the updateMissile call. The label
        // shows both stocks together: 2 from the level plus 3 from the inventory is 5.
        s.clicks.missileAvailabel = 2;
        s.clicks.updateMissile();
        Assert.Equal("5", s.clicks.missileLable!.text);

        // Three shots take the level's 2 missiles first and then 1 of the 3 in the inventory,
        // which leaves 2.
        for (int i = 0; i < 3; i++) s.clicks.missileFire();
        Assert.Equal(0, s.clicks.missileAvailabel);
        Assert.Equal(2, s.store.GetMissileCount());
        Assert.Equal("2", s.clicks.missileLable.text);
        Assert.Equal(3, s.clicks.launches[0]);

        s.clicks.missileFire();
        s.clicks.missileFire();
        Assert.Equal(0, s.store.GetMissileCount());
        Assert.Equal("0", s.clicks.missileLable.text);
        // Firing the last missile leaves the game running; the store waits for a press with
        // nothing left.
        Assert.Equal(1f, s.host.Time.timeScale);

        // The sixth press finds both stocks empty, so the launch count stays at 5 and time stops
        // for the store.
        s.clicks.missileFire();
        Assert.Equal(5, s.clicks.launches[0]);
        Assert.Equal(0f, s.host.Time.timeScale);
        Assert.True(s.clicks.ref_store!.activeSelf);
    }

    [Fact]
    public void Medikit_button_heals_once_per_medikit_and_opens_the_store_when_none_are_left()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.MedicPackCount, 1));
        s.clicks.TaptoPlay();
        Assert.Equal("1", s.clicks.healthLable!.text);
        // A medikit refills health to 100 whatever was left, here from 20.
        s.health.playerHealth = 20;
        s.clicks.resetHealth();
        Assert.Equal(100, s.health.playerHealth);
        Assert.Equal("0", s.clicks.healthLable.text);
        Assert.Equal(0, s.store.GetMediPackCount());

        // With no medikit left the press must not heal: health stays at 50 and the store opens
        // instead.
        s.health.playerHealth = 50;
        s.clicks.resetHealth();
        Assert.Equal(50, s.health.playerHealth);
        Assert.Equal(0f, s.host.Time.timeScale);
        Assert.True(s.clicks.ref_store!.activeSelf);
    }

    [Fact]
    public void Armour_button_spends_the_selected_armour_for_its_shield_then_opens_the_store()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.SelectedArmour, 3));
        s.clicks.TaptoPlay();
        // Index 3 is the slot of the armour button, not the armour type: the refresh test below
        // finds the same slot active with armour 1.
        var armourBtn = UniversalController.Instance.ref_healthTutorial!.healthObjs[3]!;
        Assert.True(armourBtn.activeSelf);
        s.clicks.resetArmour();
        Assert.True(s.health.isShield);
        Assert.Equal(200, s.health.playerShield);
        // Minus one means that no armour is selected, because 0 is itself a valid type. Slot 4
        // then takes the place of the armour button in slot 3.
        Assert.Equal(-1, s.store.GetSelectedArmour());
        Assert.False(armourBtn.activeSelf);
        Assert.True(UniversalController.Instance.ref_healthTutorial!.healthObjs[4]!.activeSelf);
        Assert.Equal(1f, s.host.Time.timeScale);

        s.clicks.resetArmour();
        Assert.Equal(0f, s.host.Time.timeScale);
        Assert.True(s.clicks.ref_store!.activeSelf);
    }

    [Fact]
    public void Counter_refreshes_follow_the_inventory_and_an_unknown_kind_changes_nothing()
    {
        using var s = new HudStage();
        s.clicks.TaptoPlay();
        s.store.GiveMissile(4);
        s.store.GiveMediPack(2);
        s.store.SetSelectedArmour(1);
        // Taken after the inventory changed, as the baseline against which kind 3 must alter
        // nothing.
        string m = s.clicks.missileLable!.text, h = s.clicks.healthLable!.text, a = s.clicks.armourLable!.text;
        s.clicks.updateAmmos(3);
        Assert.Equal((m, h, a), (s.clicks.missileLable.text, s.clicks.healthLable.text, s.clicks.armourLable!.text));
        // Kind 1 refreshes the medikit label alone; the missile label keeps its baseline text
        // until UpdateAllLabels runs.
        s.clicks.updateAmmos(1);
        Assert.Equal("2", s.clicks.healthLable.text);
        Assert.Equal(m, s.clicks.missileLable.text);
        s.clicks.UpdateAllLabels();
        Assert.Equal((s.clicks.missileAvailabel + 4).ToString(), s.clicks.missileLable.text);
        Assert.Equal("140", s.clicks.armourLable.text);   // the shield points of armour 1, not its type number
        // the refresh also reveals the supply buttons now owned
        Assert.True(UniversalController.Instance.ref_healthTutorial!.healthObjs[1]!.activeSelf);
        Assert.True(UniversalController.Instance.ref_healthTutorial!.healthObjs[3]!.activeSelf);
    }

    [Fact]
    public void Pause_stops_the_game_and_shows_the_pause_panel()
    {
        using var s = new HudStage();
        s.clicks.TaptoPlay();
        s.clicks.pauseClick();
        Assert.Equal(0f, s.host.Time.timeScale);
        Assert.True(s.clicks.PausePanel!.activeSelf);
    }
}
