/*
 * Runs the main menu scene in a MenuHost and checks its balance label, its start-up flags, the
 * rewarded video offer, its panels and the back key. Menu() opens the scene and hands back the
 * host with the menu controller; a test then calls the controller as a button would, advances game
 * time and reads the saved preferences, the recorded ad calls or a panel's active state. Much of
 * the menu acts a frame or more after the call, so the steps and waits between action and check
 * are part of what is tested.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// The callback fills the preferences before the scene loads, so the menu already sees them in
    /// its first frame. The caller owns the returned host and must dispose it.
    /// </summary>
    static (MenuHost m, MainMenuUiController menu) Menu(Action<PreferenceStore>? before = null)
    {
        var m = new MenuHost(before: before).Open("MainMenu");
        return (m, m.Get<MainMenuUiController>());
    }

    [Fact]
    public void OpensWithTheBalanceTheBannerAndItsPanelsClosed()
    {
        var (m, menu) = Menu(p => p.SetInt(PrefKeys.TotalCoins, 1234));
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the host at the end of the test.
        using var _ = m;
        Assert.Same(menu, MainMenuUiController.instance);
        Assert.Equal("1234", menu.coinsText!.text);
        Assert.Same(menu.gameObject, AdsManager.Instance!.GetCanvas());
        // The banner is asked for after a delay: it is absent after the first frame and present by
        // 2.1 seconds.
        Assert.DoesNotContain("DisplayBanner", m.ads.calls);
        m.host.Advance(2.1f);
        Assert.Contains("DisplayBanner", m.ads.calls);
        foreach (var p in new[] { menu.ExitUI, menu.SettingsUI, menu.StoreUI, menu.DailySpin_GO, menu.Notification_Panel,
                                  menu.WatchVideoPanel, menu.AchievementsPanel, menu.MoreGamesPanel, menu.noVideoPopUp })
        {
            Assert.NotNull(p);
            Assert.False(p!.activeSelf);
        }
        Assert.False(menu.isClearAll || menu.unlockAllLevels || menu.cashNeeded);
    }

    [Fact]
    public void TheBalanceFollowsCoinsPaidAnywhere()
    {
        var (m, menu) = Menu(p => p.SetInt(PrefKeys.TotalCoins, 211));
        using var _ = m;
        // a claim pays through the store manager, a video's cash straight into the save
        GameController.Instance.storeManager!.addCoins(100);
        // The label catches up in the next frame: 211 + 100 = 311, then 5 more make 316.
        m.host.Step();
        Assert.Equal("311", menu.coinsText!.text);
        // Goes past the store manager, so the label passes only if it follows the saved balance
        // itself.
        StoreManager.AddTo(m.Prefs, PrefKeys.TotalCoins, 5);
        m.host.Step();
        Assert.Equal("316", menu.coinsText.text);
    }

    [Fact]
    public void UnlockAllLevelsStoresOneTenAtEveryOpening()
    {
        var (m, menu) = Menu();
        using var _ = m;
        menu.unlockAllLevels = true;
        m.Reopen(menu.gameObject);
        Assert.Equal("1_10", m.Prefs.GetString(PrefKeys.unlockedMissions));
        // A different value is stored in between to show that the second opening overwrites it,
        // rather than filling in a missing key.
        m.Prefs.SetString(PrefKeys.unlockedMissions, "2_3");
        m.Reopen(menu.gameObject);
        Assert.Equal("1_10", m.Prefs.GetString(PrefKeys.unlockedMissions));
    }

    [Fact]
    public void ClearAllRunsBeforeTheCoinsAreAdded()
    {
        var (m, menu) = Menu(p => { p.SetInt(PrefKeys.TotalCoins, 500); p.SetInt(PrefKeys.MedicPackCount, 4); });
        using var _ = m;
        menu.isClearAll = true;
        menu.cashNeeded = true;
        menu.cashAmount = 300;
        // The flags were set after the first opening, so the menu has to be switched off and on to
        // act on them. Clearing first turns 500 into 0 and then adds 300; adding first would leave
        // 0, and no clearing would leave 800.
        m.Reopen(menu.gameObject);
        Assert.Equal(300, m.Coins);
        Assert.False(m.Prefs.HasKey(PrefKeys.MedicPackCount));
    }

    /// <summary>
    /// Opens the offer, checks its parent and its wording, and returns the dialog so that the
    /// caller can press one of its buttons.
    /// </summary>
    DialogBox OfferVideo(MenuHost m, MainMenuUiController menu)
    {
        menu.OpenWatchVideoPopUp();
        var dialog = m.host.FindObjectOfType<DialogBox>()!;
        Assert.Equal("WatchVideoPopUp", dialog.gameObject.name);
        Assert.Same(menu.transform, dialog.transform.parent);
        Assert.Equal("Watch Video to Earn!", dialog.headingText!.text);
        Assert.Equal("Watch video to get free coins of 150.", dialog.instructionText!.text);
        Assert.Equal("Watch Video", dialog.positiveButton!.GetComponentInChildren<Ridgeline.Engine.UI.Label>()!.text);
        Assert.Equal("NO", dialog.negativeButton!.GetComponentInChildren<Ridgeline.Engine.UI.Label>()!.text);
        return dialog;
    }

    [Fact]
    public void AWatchedFreeCoinsVideoPaysOneHundredFifty()
    {
        var (m, menu) = Menu();
        using var _ = m;
        var dialog = OfferVideo(m, menu);
        dialog.positiveButton!.Click();
        m.host.Step();
        Assert.True(dialog.IsDestroyed);
        // the offer asks first: its video is the only one, on "Watch Video"
        Assert.Equal(1, m.ads.videosShown);
        // The payment comes with the network's reward and not with the click: until this call the
        // video has merely been shown.
        m.ads.Reward();
        Assert.Equal(150, m.Coins);
        Assert.Equal("150", menu.coinsText!.text);
        Assert.True(menu.WatchVideoPanel!.activeSelf);
        // No listener may remain, or the reward of a later video would pay for this one again.
        Assert.Equal(0, AdsManager.Instance!.rewardedListenerCount);
        menu.Disable_WatchVideo();
        Assert.False(menu.WatchVideoPanel.activeSelf);
    }

    [Fact]
    public void ASkippedVideoPaysNothingAndOffersWithNoVideoDoNotPayTwiceLater()
    {
        var (m, menu) = Menu();
        using var _ = m;
        menu.WatchVideo();
        // Closes the video without a reward, as a player who skips it does.
        m.ads.Close();
        Assert.Equal(0, m.Coins);
        Assert.False(menu.WatchVideoPanel!.activeSelf);

        // Two attempts fail for want of a video before one succeeds. Had each failed attempt left
        // its reward listener behind, the single reward would pay 450 instead of 150.
        m.ads.rewardedAvailable = false;
        menu.WatchVideo();
        menu.WatchVideo();
        Assert.True(menu.noVideoPopUp!.activeSelf);
        m.ads.rewardedAvailable = true;
        menu.WatchVideo();
        m.ads.Reward();
        Assert.Equal(150, m.Coins);
    }

    [Fact]
    public void WithoutAnAdsManagerTheOfferSaysThereIsNoVideo()
    {
        var (m, menu) = Menu();
        using var _ = m;
        // Destroyed immediately so that Instance is already null for the calls below, with no
        // frame in between.
        m.Runtime.DestroyImmediate(AdsManager.Instance!.gameObject);
        Assert.Null(AdsManager.Instance);
        menu.OpenWatchVideoPopUp();
        Assert.True(menu.noVideoPopUp!.activeSelf);
        menu.settingPressed(); // every other ads call is skipped
        Assert.True(menu.SettingsUI!.activeSelf);
    }

    [Fact]
    public void TheBackKeyClosesTheExitPanelAndNeverOpensIt()
    {
        var (m, menu) = Menu();
        using var _ = m;
        // With no panel open the key must do nothing; the exit panel opens through CrossPressed
        // instead.
        m.host.PressKey(Key.Escape);
        Assert.False(menu.ExitUI!.activeSelf);
        menu.CrossPressed();
        Assert.True(menu.ExitUI.activeSelf);
        // the exit panel is the player's own: no ad over it
        Assert.Equal(0, m.ads.interstitialsShown);
        m.host.PressKey(Key.Escape);
        Assert.False(menu.ExitUI.activeSelf);
    }

    [Fact]
    public void PlayGoesToTheMissionScreen()
    {
        var (m, menu) = Menu();
        using var _ = m;
        menu.Play();
        // The scene change is delayed: one frame later the menu is still there, and within another
        // 0.15 seconds it has gone.
        m.host.Step();
        Assert.Equal("MainMenu", m.Scene);
        m.host.Advance(0.15f);
        Assert.Equal("MissionSelection", m.Scene);
        // The static reference must not outlive the scene that held the menu.
        Assert.Null(MainMenuUiController.instance);
    }

    [Fact]
    public void PanelsOpenAndTheirBackButtonsCloseThem()
    {
        var (m, menu) = Menu();
        using var _ = m;
        menu.storePressed();
        menu.OpenDailySpin();
        menu.Achievements();
        menu.OpenNotificationPanel(50);
        // the store is the real store screen; its own tests cover its back button
        Assert.True(menu.StoreUI!.activeSelf);
        Assert.NotNull(menu.StoreUI.GetComponent<StoreUIController>());
        // All three are open at once and are closed in the order they were opened, so a back
        // button works even when its panel is not the latest one.
        foreach (var p in new[] { menu.DailySpin_GO!, menu.AchievementsPanel!, menu.Notification_Panel! })
        {
            Assert.True(p.activeSelf);
            MenuStyle.Card(p).transform.Find("Back")!.gameObject.GetComponent<Button>()!.Click();
            // the wheel closes 1.05 s after its lock sound, the tasks panel 0.5 s after back
            m.host.Advance(1.1f);
            Assert.False(p.activeSelf);
        }
        menu.MoreGamesPanel!.SetActive(true);
        menu.moreGamesBackPressed();
        Assert.False(menu.MoreGamesPanel.activeSelf);
    }

    [Fact]
    public void EscapeBacksOutOfEachPanelTopmostFirst()
    {
        var (m, menu) = Menu();
        using var _ = m;
        // the day's gift may greet the player first: Escape closes it as its back button does
        m.host.Advance(5f);
        // Whatever greets the player is closed first, since it would take the presses meant for
        // the panels below. The check inside the loop fails on a greeting that stays open, so the
        // loop cannot run forever.
        while (m.Runtime.System<BackKeyStack>().Top is { } greeting && greeting.gameObject.activeInHierarchy)
        {
            m.host.PressKey(Key.Escape);
            m.host.Advance(1.2f);
            Assert.False(greeting.gameObject.activeInHierarchy);
        }
        var panels = new[] { menu.SettingsUI!, menu.StoreUI!, menu.DailySpin_GO!, menu.AchievementsPanel! };
        foreach (var p in panels)
        {
            // The step gives each panel a frame of its own, which makes the order of opening
            // plain: settings, store, spin, achievements.
            p.SetActive(true);
            m.host.Step();
        }
        // each press closes the panel opened last, and only that one
        for (int i = panels.Length - 1; i >= 0; i--)
        {
            // Going from the last index down mirrors the order of opening. After the press for
            // index 2, for example, panels 0 and 1 must still be open. The wait of 1.2 seconds
            // covers the slow close of the spin panel.
            m.host.PressKey(Key.Escape);
            m.host.Advance(1.2f);
            Assert.False(panels[i].activeSelf, panels[i].name + " stayed open");
            for (int j = 0; j < i; j++) Assert.True(panels[j].activeSelf, panels[j].name + " closed too early");
        }
    }
}
