/*
 * Checks that the open store freezes the fight, and that Escape closes just the topmost layer when
 * an ad or the options lie over the pause panel. The constructor brings the real scene to the
 * point where level 1 is in play, with the house ads and the long-lived managers in place, and
 * every test starts from there. Input goes through taps and key presses on the host, so the game's
 * own routing decides who receives them. Frozen play shows as a time scale of 0 and an unchanged
 * game time while the host keeps advancing.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.EndLevel;

/// <summary>The in-game store and the back key over the panels of the real "GamePlay" scene.</summary>
public sealed class StoreAndBackKeyTests : IDisposable
{
    readonly TestHost _host;
    readonly HouseAds _ads;

    /// <summary>
    /// Prefs, managers and the chosen level are set up before the scene loads, because the scene is
    /// built from the level selected at that moment. xUnit creates a new instance for each test, so
    /// no test sees another's host.
    /// </summary>
    public StoreAndBackKeyTests()
    {
        GamePhrases.EnsureLoaded();
        _host = new TestHost(GameScenes.Register, frameTime: 1f / 60f);
        _host.Prefs.SetInt(PrefKeys.tutorialView, 2);
        _ads = _host.Runtime.System<HouseAds>();
        var keep = _host.Runtime.CreateObject("Managers");
        keep.AddComponent<StoreManager>();
        keep.AddComponent<AdsManager>();
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
        Clicks.TaptoPlay();
    }

    public void Dispose() => _host.Dispose();

    InGameclicks Clicks => _host.FindObjectOfType<InGameclicks>()!;

    /// <summary>
    /// Only an active object is matched, and First throws if there is none. The rect and the tap
    /// count Y from opposite edges, hence the flip: on a screen 720 high, a centre at 100 is tapped
    /// at 620.
    /// </summary>
    void TapButton(string name)
    {
        var b = _host.Runtime.AllObjects.First(o => o.name == name && o.activeInHierarchy).GetComponent<UIRect>()!.screenRect;
        _host.Tap(new Vector2(b.center.X, _host.Runtime.Screen.height - b.center.Y));
    }

    [Fact]
    public void The_fight_stands_still_while_the_store_is_open_and_until_it_has_gone()
    {
        _host.Advance(9f);
        var convoy = _host.Runtime.FindGameObjectsWithTag("Enemy").Where(e => EnemyNames.IsVehicle(e.name)).ToList();
        // With no vehicles on the road the position comparison below would compare two empty lists
        // and prove nothing.
        Assert.NotEmpty(convoy);
        UniversalController.Instance.ref_enemyAlerter!.alertAll();
        _host.Advance(1f);
        TapButton("StoreBtn");
        Assert.True(Clicks.ref_store!.activeInHierarchy);
        var before = convoy.Select(e => e.transform.position).ToList();
        float gameTime = _host.Time.time;
        int health = UniversalController.Instance.ref_PlayerHealth!.playerHealth;
        // Four seconds pass for the host but none for the game, so an alerted convoy must not move
        // at all.
        _host.Advance(4f);
        Assert.Equal(0f, _host.Time.timeScale);
        Assert.Equal(gameTime, _host.Time.time, 3);
        Assert.Equal(before, convoy.Select(e => e.transform.position).ToList());

        // Escape backs out; the store slides away while the game still stands
        _host.PressKey(Key.Escape);
        // 0.8 s after the key the store is still sliding out; it then has up to 1 s more to go,
        // and the clock restarts only afterwards.
        _host.Advance(0.8f);
        Assert.True(Clicks.ref_store!.activeInHierarchy);
        Assert.Equal(0f, _host.Time.timeScale);
        Assert.Equal(gameTime, _host.Time.time, 3);
        Assert.True(_host.StepUntil(() => !Clicks.ref_store!.activeInHierarchy, 1f));
        _host.Step();
        Assert.Equal(1f, _host.Time.timeScale);
        Assert.Equal(health, UniversalController.Instance.ref_PlayerHealth!.playerHealth);
    }

    [Fact]
    public void Escape_closes_the_ad_shown_over_the_pause_panel_before_the_pause_panel()
    {
        // Without an interval between ads, one is ready after the single second played here.
        _ads.interstitialInterval = 0f;
        _host.Advance(1f);
        Assert.True(_ads.IsInterstitialReady());
        _host.PressKey(Key.Escape);
        Assert.True(Clicks.PausePanel!.activeSelf);
        // the pause itself asks for none; a network may still put one up over it
        _ads.ShowInterstitial();
        _host.Step();
        Assert.True(_ads.interstitialShowing);

        // before its close button is there, Escape leaves both the card and the pause panel
        _host.PressKey(Key.Escape);
        Assert.True(_ads.interstitialShowing);
        Assert.True(Clicks.PausePanel.activeSelf);
        Assert.Equal(0f, _host.Time.timeScale);

        // Once the close delay has passed, the same key closes the card alone. The clock must stay
        // at 0, since the pause panel is still open beneath it; the next press resumes play.
        _host.Advance(_ads.interstitialCloseDelay);
        _host.PressKey(Key.Escape);
        Assert.False(_ads.interstitialShowing);
        Assert.True(Clicks.PausePanel.activeSelf);
        Assert.Equal(0f, _host.Time.timeScale);

        _host.PressKey(Key.Escape);
        _host.Advance(0.3f);
        Assert.False(Clicks.PausePanel.activeSelf);
        Assert.Equal(1f, _host.Time.timeScale);
    }

    [Fact]
    public void Escape_closes_the_options_before_the_pause_panel_behind_them()
    {
        _host.Step();
        _host.PressKey(Key.Escape);
        Assert.True(Clicks.PausePanel!.activeSelf);
        _host.Advance(0.6f);   // the panel's bars slide in
        TapButton("Options");
        var options = _host.Runtime.AllObjects.First(o => o.name == "Settings Panel");
        Assert.True(options.activeInHierarchy);
        // The options are on top, so this press closes them and leaves the pause panel open and
        // the game stopped.
        _host.PressKey(Key.Escape);
        _host.Step();
        Assert.False(options.activeInHierarchy);
        Assert.True(Clicks.PausePanel.activeSelf);
        Assert.Equal(0f, _host.Time.timeScale);
    }
}
