/*
 * Checks the first-play tutorial, the tips panel and the medikit and armour buttons on a full
 * HudStage. The tests call the panel methods that taps would call and then look at which objects
 * are active. The number of tutorial views is kept in the preferences, so the test that follows it
 * across runs opens one store folder several times through HudStageOn. Panels and buttons are
 * found by array index, so reordering those arrays breaks these tests.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class TutorialTests
{
    [Fact]
    public void First_play_walks_through_the_steps_revealing_fire_and_switch_then_starts()
    {
        using var s = new HudStage();
        var t = s.clicks.tutorialpanels!.GetComponent<TutorialPanel>()!;
        Assert.True(s.clicks.tutorialpanels.activeSelf);
        Assert.False(s.clicks.basicPanel!.activeSelf);
        // the tutorial lets time run and hides the HUD buttons
        Assert.Equal(1f, s.host.Time.timeScale);
        Assert.All(t.btns, b => Assert.False(b!.activeSelf));
        Assert.True(t.panels[0]!.activeSelf);

        // The taps must come in this order, since each one closes the current panel and opens the
        // next. The first two also reveal a button, index 5 and then index 6.
        t.tapTouchArea();
        Assert.False(t.panels[0]!.activeSelf);
        Assert.True(t.panels[1]!.activeSelf);
        Assert.True(t.btns[5]!.activeSelf);
        // The array holds the very button the HUD uses, not a copy, so revealing it here reveals
        // it for play.
        Assert.Same(s.clicks.machine_btn, t.btns[5]);
        t.tapFireArea();
        Assert.True(t.panels[2]!.activeSelf && t.btns[6]!.activeSelf);
        t.tapSwitchWeaponArea();
        Assert.True(t.panels[3]!.activeSelf && !t.panels[2]!.activeSelf);
        t.tapSwitchPlay();
        Assert.True(t.panels[4]!.activeSelf && !t.panels[3]!.activeSelf);
        s.clicks.TaptoPlay();
        Assert.False(s.clicks.tapPanel!.activeSelf);
    }

    [Fact]
    public void The_tips_button_counts_and_after_two_the_ordinary_start_panel_shows()
    {
        using var saved = new Core.SharedStore();
        for (int run = 0; run < 3; run++)
        {
            // Disposed at the end of each pass, so the next stage opens the folder only after the
            // previous one has ended.
            using var host = new HudStageOn(saved.Dir);
            var s = host.stage;
            Assert.Equal(run < 2, s.clicks.tutorialpanels!.activeSelf);
            Assert.Equal(run >= 2, s.clicks.basicPanel!.activeSelf);
            s.clicks.TaptoPlay();
            // The tip panel is open once 7.1 seconds have been played.
            s.host.Advance(7.1f);
            Assert.True(s.clicks.tipPanel!.activeSelf);
            // ShowTips is what raises the stored count, to 1, 2 and 3. It works in the third run
            // too, where the tutorial object is inactive but its component can still be reached.
            s.clicks.tutorialpanels.GetComponent<TutorialPanel>()!.ShowTips();
            Assert.False(s.clicks.tipPanel.activeSelf);
            Assert.Equal(run + 1, s.host.Prefs.GetInt(PrefKeys.tutorialView, 0));
        }
    }

    [Fact]
    public void Medikit_and_armour_buttons_show_only_when_owned_and_their_pop_ups_lead_to_them()
    {
        // The count is written by the set-up callback, so the stage already finds two medikits
        // when the game starts. No armour is stored, which keeps slot 3 hidden.
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.MedicPackCount, 2));
        var ht = UniversalController.Instance.ref_healthTutorial!;
        Assert.False(ht.healthObjs[1]!.activeSelf);
        s.clicks.TaptoPlay();
        Assert.True(ht.healthObjs[1]!.activeSelf);
        Assert.False(ht.healthObjs[3]!.activeSelf);

        ht.showHealthPopUp();
        Assert.True(ht.healthObjs[0]!.activeSelf);
        // Time is stopped by hand to show that tapping the pop-up sets it running again.
        s.host.Time.timeScale = 0f;
        ht.taponHealthPOpUp();
        Assert.Equal(1f, s.host.Time.timeScale);
        Assert.False(ht.healthObjs[0]!.activeSelf);

        // Using armour turns the shield on and swaps slot 3 for slot 4.
        ht.ConsumedArmour();
        Assert.True(s.health.isShield);
        Assert.True(ht.healthObjs[4]!.activeSelf);
        Assert.False(ht.healthObjs[3]!.activeSelf);
    }

    /// <summary>
    /// There is nothing to assert: the test passes if the null slot causes no exception.
    /// </summary>
    [Fact]
    public void An_empty_medikit_slot_is_skipped()
    {
        using var s = new HudStage();
        var ht = UniversalController.Instance.ref_healthTutorial!;
        ht.healthObjs[1] = null;
        ht.showhealthBtnOnly();
    }
}

/// <summary>A stage on a store folder kept across runs.</summary>
sealed class HudStageOn : IDisposable
{
    public readonly HudStage stage;
    public HudStageOn(string dir) { stage = new HudStage(dataDirectory: dir); }
    /// <summary>
    /// Ends only the stage. The folder is the caller's and has to outlive it, or the next run would
    /// find no count.
    /// </summary>
    public void Dispose() => stage.Dispose();
}
