/*
 * Checks the panels that end or interrupt a level: the win panel's pay, unlock and stars, the
 * waits behind the closing buttons, and the continue offer with its video. Each test builds its
 * own EndLevelRig, calls the outcome, health or panel methods directly, and then advances the host
 * to the moment of interest. The rig's own start already loads the gameplay scene, so
 * gamePlayLoads begins at 1 and a reload makes it 2. Ad requests are counted against a figure
 * taken just before the press.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.EndLevel;

public class LevelCompleteTests
{
    [Fact]
    public void Level_7_with_23_kills_pays_723_and_unlocks_once()
    {
        using var rig = new EndLevelRig(level: 7);
        var gc = GameController.Instance;
        gc.SelectedMission = 1;
        gc.unlockedMissions = 1; gc.unlockedLevels = 7;
        // The controller's fields and the saved text must agree that level 7 of mission 1 is the
        // furthest one open; only then does winning it move the save on to 1_8.
        rig.host.Prefs.SetString(PrefKeys.unlockedMissions, "1_7");
        rig.outcome.enemyCounter = 23;
        // Coins held beforehand show that the pay is added to the balance: 7 x 100 for the level,
        // 23 for the kills, and 5 + 723 = 728.
        rig.store.addCoins(5);

        rig.outcome.showLevelClearPopUp(); // stops the game; the panel starts it again
        Assert.Equal(1f, rig.host.Time.timeScale);
        rig.host.Step();
        Assert.Equal("700", rig.complete.bonus!.text);
        Assert.Equal("23", rig.complete.enemiesKilled!.text);
        Assert.Equal("723", rig.complete.totalScore!.text);
        Assert.Equal(728, rig.store.GetTotalCoinsCount());
        Assert.Equal("1_8", rig.host.Prefs.GetString(PrefKeys.unlockedMissions));

        // shown again in the same scene: no second payment or unlock
        rig.complete.gameObject.SetActive(false);
        // Enabling the panel again repeats whatever it does when shown, which is where a double
        // payment would come from.
        rig.complete.gameObject.SetActive(true);
        rig.host.Step();
        Assert.Equal(728, rig.store.GetTotalCoinsCount());
        Assert.Equal("1_8", rig.host.Prefs.GetString(PrefKeys.unlockedMissions));
    }

    [Fact]
    public void Stars_pop_in_at_1_15_1_65_and_2_15_seconds()
    {
        using var rig = new EndLevelRig();
        rig.outcome.showLevelClearPopUp();
        var c = rig.complete;
        // Reads the flags afresh at each call, so one helper serves all four moments.
        bool[] Shown() => new[] { c.Star1!.activeSelf, c.Star2!.activeSelf, c.Star3!.activeSelf };
        // The advances add up to 1.1, 1.2, 1.7 and 2.2 s: one moment 0.05 s before the first star,
        // then one 0.05 s after each star is due.
        rig.host.Advance(1.1f);
        Assert.Equal(new[] { false, false, false }, Shown());
        rig.host.Advance(0.1f);
        Assert.Equal(new[] { true, false, false }, Shown());
        rig.host.Advance(0.5f);
        Assert.Equal(new[] { true, true, false }, Shown());
        rig.host.Advance(0.5f);
        Assert.Equal(new[] { true, true, true }, Shown());
    }

    /// <summary>
    /// 10 is the boundary: the first level that already has two digits and gets no zero.
    /// </summary>
    [Theory]
    [InlineData(7, "Complete_Level07")]
    [InlineData(12, "Complete_Level12")]
    [InlineData(10, "Complete_Level10")]
    public void The_completion_event_pads_levels_below_10(int level, string name) =>
        Assert.Equal(name, LevelCompleteUi.CompleteEvent(level));

    [Fact]
    public void Next_on_level_30_goes_home_and_keeps_the_level()
    {
        using var rig = new EndLevelRig(level: 30);
        rig.outcome.showLevelClearPopUp();
        rig.host.Step();
        rig.complete.NextPressed();
        // Two frames are enough here, unlike the Home button, which loads the menu only after
        // about 2.1 s.
        rig.host.Step(2);
        Assert.Equal(1, rig.mainMenuLoads);
        Assert.Equal(30, GameController.Instance.SelectedLevel);
    }

    [Fact]
    public void Next_on_level_29_reloads_gameplay_with_level_30()
    {
        using var rig = new EndLevelRig(level: 29);
        rig.outcome.showLevelClearPopUp();
        rig.host.Step();
        int checks = rig.ads.interstitialChecks;
        rig.complete.NextPressed();
        // The level moves on at the press, before the reload, so that the new scene is built for
        // level 30; levelAtLoad confirms it below.
        Assert.Equal(30, GameController.Instance.SelectedLevel);
        rig.host.Advance(2.2f);
        Assert.Equal(2, rig.gamePlayLoads);
        Assert.Equal(30, rig.levelAtLoad);
        Assert.Equal(0, rig.mainMenuLoads);
        Assert.Equal(checks + 3, rig.ads.interstitialChecks); // next, replay, and replay again after the wait
    }
}

public class ClosingButtonTests
{
    [Fact]
    public void Replay_reloads_2_1_s_after_the_press_asking_the_ads_manager_twice()
    {
        using var rig = new EndLevelRig();
        rig.outcome.showGameOverPopUp();
        rig.host.Step();
        int checks = rig.ads.interstitialChecks;
        rig.over.Replay();
        // Time must run again at once after the press, whatever the panel did to it.
        Assert.Equal(1f, rig.host.Time.timeScale);
        Assert.Equal(checks + 1, rig.ads.interstitialChecks);
        rig.host.Advance(0.15f);
        Assert.Equal(checks + 2, rig.ads.interstitialChecks);
        Assert.True(rig.loading.activeSelf);
        // The checks at 2.0 s and 2.2 s bracket the reload at 2.1 s. The second ad request came
        // within the first 0.15 s, and the reload itself adds none.
        rig.host.Advance(1.85f); // 2.0 s after the press
        Assert.Equal(1, rig.gamePlayLoads);
        rig.host.Advance(0.2f);
        Assert.Equal(2, rig.gamePlayLoads);
        Assert.Equal(checks + 2, rig.ads.interstitialChecks);
    }

    [Fact]
    public void Home_loads_the_main_menu_after_the_waits()
    {
        using var rig = new EndLevelRig();
        rig.controls.LevelComplete!.SetActive(true);
        rig.host.Step();
        rig.complete.Home();
        // Nothing may load at 2.0 s; by 2.2 s the menu must have loaded once.
        rig.host.Advance(2.0f);
        Assert.Equal(0, rig.mainMenuLoads);
        rig.host.Advance(0.2f);
        Assert.Equal(1, rig.mainMenuLoads);
    }

    [Fact]
    public void Resume_restores_time_and_closes_the_pause_panel_after_0_1_s()
    {
        using var rig = new EndLevelRig();
        // The paused state is set up by hand, with the loading overlay on as well, to show that
        // Resume clears both.
        rig.host.Time.timeScale = 0f;
        rig.pause.gameObject.SetActive(true);
        rig.loading.SetActive(true);
        rig.host.Step();
        rig.pause.Resume();
        Assert.Equal(1f, rig.host.Time.timeScale);
        Assert.True(rig.pause.gameObject.activeSelf);
        rig.host.Advance(0.12f);
        Assert.False(rig.pause.gameObject.activeSelf);
        Assert.False(rig.loading.activeSelf);
        // Still the rig's own load: resuming keeps the running level.
        Assert.Equal(1, rig.gamePlayLoads);
    }
}

public class ContinueOfferTests
{
    /// <summary>
    /// Brings a fresh rig to the continue offer and hands it to the caller, who disposes it.
    /// Whether a video is ready is settled before the death, since it decides what an empty circle
    /// does. 2.1 s passes the delay before the offer, which then stops game time.
    /// </summary>
    static EndLevelRig KilledOnce(bool videoReady)
    {
        var rig = new EndLevelRig();
        rig.ads.rewardedAvailable = videoReady;
        rig.health.playerHealth = 0;
        rig.health.DecreaseHealth(1);
        rig.host.Advance(2.1f);
        Assert.True(rig.offer.gameObject.activeSelf);
        Assert.Equal(0f, rig.host.Time.timeScale);
        return rig;
    }

    [Fact]
    public void A_completed_video_continues_with_full_health_and_pays_150()
    {
        using var rig = KilledOnce(videoReady: true);
        rig.offer.WatchVideo();
        Assert.Equal(1, rig.ads.videosShown);
        // The reward alone continues the level; the test never reports the video as closed.
        rig.ads.Reward();
        Assert.False(rig.offer.gameObject.activeSelf);
        Assert.Equal(100, rig.health.playerHealth);
        Assert.True(rig.health.player_isAlive);
        Assert.Equal(1f, rig.host.Time.timeScale);
        Assert.Equal(150, rig.store.GetTotalCoinsCount());
        Assert.True(rig.outcome.canCall);
        Assert.Equal(1f, rig.offer.ContinueCircle!.fillAmount);
        Assert.False(rig.over.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(RewardVideoResults.Skipped)]
    [InlineData(RewardVideoResults.Failed)]
    public void A_video_that_does_not_complete_leads_to_game_over_with_a_killed_player_text(RewardVideoResults result)
    {
        using var rig = KilledOnce(videoReady: true);
        // WatchVideo must come first, as it adds the listener to the event. An event can't be
        // raised from outside its class, so the test reads the private field behind it by name
        // through reflection; renaming the event breaks this lookup.
        rig.offer.WatchVideo();
        // deliver the result through the ads manager's event, as a network that reports them would
        var field = typeof(AdsManager).GetField("OnRewardedVideoCallBack", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        ((OnRewardedVideo)field.GetValue(rig.adsManager)!)(result, RewardType.Cash, 150);
        // The listener is gone after one result, so a later video can't act on this offer again.
        Assert.Equal(0, rig.adsManager!.rewardedListenerCount);
        rig.host.Step();
        Assert.True(rig.over.gameObject.activeSelf);
        Assert.True(rig.offer.OnlyOnce);
        // Any entry of gameOverText will do, so the test doesn't depend on which one was picked.
        Assert.Contains(rig.label.label!.text, rig.label.gameOverText);
        Assert.Equal(0, rig.store.GetTotalCoinsCount());
    }

    [Fact]
    public void The_circle_drains_by_real_time_and_running_out_without_a_video_ends_the_level_once()
    {
        using var rig = KilledOnce(videoReady: false);
        var circle = rig.offer.ContinueCircle!;
        float before = circle.fillAmount;
        rig.host.Step();
        // One frame lasts 1/60 s and takes about 0.0133, although the time scale is 0: the circle
        // runs on unscaled time.
        Assert.Equal(before - 0.8f / 60f, circle.fillAmount, 4);
        int gameOvers = 0;
        // The panel is still inactive here, so the callback is in place before its first OnEnable.
        rig.over.gameObject.AddComponent<CountEnables>().onEnable = () => gameOvers++;
        Assert.True(rig.host.StepUntil(() => circle.fillAmount == 0f, 10f));
        rig.host.Step(3);
        Assert.True(rig.over.gameObject.activeSelf);
        rig.over.gameObject.SetActive(false);
        // Game Over was hidden by hand; 30 more frames with an empty circle must not bring it
        // back.
        rig.host.Step(30);
        Assert.Equal(1, gameOvers);
        Assert.False(rig.over.gameObject.activeSelf);
    }

    [Fact]
    public void With_a_video_ready_the_empty_circle_waits_for_a_button()
    {
        using var rig = KilledOnce(videoReady: true);
        // Far longer than the 1.25 s a full circle lasts, so only the ready video keeps the offer
        // open.
        rig.host.Advance(5f);
        Assert.Equal(0f, rig.offer.ContinueCircle!.fillAmount);
        Assert.True(rig.offer.gameObject.activeSelf);
        Assert.False(rig.over.gameObject.activeSelf);
        rig.offer.NoThanks();
        rig.host.Step();
        Assert.True(rig.over.gameObject.activeSelf);
    }

    [Fact]
    public void An_enemy_getting_through_shows_the_convoy_text()
    {
        using var rig = new EndLevelRig();
        // Passing false reports a vehicle that got through rather than a death, and that choice
        // reaches the Game Over text.
        rig.outcome.game_LevelFailed(false);
        rig.host.Advance(2.1f);
        rig.offer.NoThanks();
        rig.host.Step();
        Assert.Equal("An army vehicle managed to escape. Always hit the convoy starting from first vehicle", rig.label.label!.text);
    }

    [Fact]
    public void A_second_death_after_a_continue_goes_straight_to_game_over_with_a_killed_text()
    {
        using var rig = KilledOnce(videoReady: true);
        new Steps()
            .Step("continue with a video", () => { rig.offer.WatchVideo(); rig.ads.Reward(); })
            .Step("die again", () =>
            {
                rig.health.playerHealth = 0;
                rig.health.DecreaseHealth(1);
                // The same 2.1 s that brought the first offer now leads directly to Game Over,
                // because the continue has been used.
                rig.host.Advance(2.1f);
            })
            .Step("no second offer: game over with a killed text", () =>
            {
                Assert.False(rig.offer.gameObject.activeSelf);
                Assert.True(rig.over.gameObject.activeSelf);
                Assert.Contains(rig.label.label!.text, rig.label.gameOverText);
            });
    }

    /// <summary>
    /// Reports each time its object is enabled, which lets a test count how often a panel was
    /// shown; without a callback it does nothing.
    /// </summary>
    sealed class CountEnables : Behaviour
    {
        public Action? onEnable;
        protected override void OnEnable() => onEnable?.Invoke();
    }
}
