/*
 * Plays the full gameplay scene through a TestHost, from the first tap to the continue offer, Game
 * Over or pause. The constructor prepares the services and managers and loads level 1 for each
 * test, and Dispose ends the host. Tests about dying start from KilledOnce, which leaves the offer
 * on screen. The shared fake ad network has no video at first, so the offer's ring ends the level
 * by itself unless a test makes one available.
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
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.EndLevel;

/// <summary>The continue offer, Game Over and the pause as a player meets them in the real "GamePlay" scene, by taps and keys.</summary>
public sealed class ContinueFlowTests : IDisposable
{
    readonly TestHost _host;
    readonly FakeAdNetwork _ads = new() { interstitialReady = false, rewardedAvailable = false, videoUsedUpOnShow = true };

    /// <summary>
    /// The ad network is set before AdsManager is added, and the managers and the chosen level are
    /// in place before the scene loads, so that nothing in the scene starts without them.
    /// </summary>
    public ContinueFlowTests()
    {
        GamePhrases.EnsureLoaded();
        _host = new TestHost(GameScenes.Register, frameTime: 0.02f);
        GameServices.Of(_host.Runtime).Ads = _ads;
        var keep = _host.Runtime.CreateObject("Managers");
        keep.AddComponent<StoreManager>();
        keep.AddComponent<AdsManager>();
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use because a reload replaces the scene's objects; a reference kept from
    /// before Replay would be the old one.
    /// </summary>
    InGameclicks Clicks => _host.FindObjectOfType<InGameclicks>()!;
    GameStateHandler Outcome => UniversalController.Instance.ref_GameStatehandler!;

    void TapOn(GameObject go)
    {
        var r = go.GetComponent<UIRect>()!.screenRect;
        // The rectangle and the tap count y from opposite edges, hence the flip: on a screen 1000
        // high, 300 becomes 700.
        _host.Tap(new Vector2(r.center.X, _host.Runtime.Screen.height - r.center.Y));
    }

    /// <summary>
    /// Searches inactive buttons too, and First throws if none has the name.
    /// </summary>
    static GameObject Child(GameObject panel, string name) =>
        panel.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == name).gameObject;

    /// <summary>Starts play and lets the player die; returns once the offer shows.</summary>
    void KilledOnce()
    {
        Clicks.TaptoPlay();
        _host.Step();
        var health = UniversalController.Instance.ref_PlayerHealth!;
        health.playerHealth = 1;
        health.DecreaseHealth(5);
        // The offer follows the death after a delay of about 2 s, so this waits for it with some
        // margin.
        Assert.True(_host.StepUntil(() => Clicks.Continue_GameOverpanel!.activeSelf, 5f));
    }

    [Theory]
    [InlineData("Replay")]
    [InlineData("Home")]
    public void No_thanks_hides_the_offer_and_game_overs_buttons_answer_a_tap(string button)
    {
        KilledOnce();
        var offer = Clicks.Continue_GameOverpanel!;
        // the ring starts full when the offer appears
        Assert.True(offer.GetComponent<GameOverContinuePanel>()!.ContinueCircle!.fillAmount > 0.95f);
        var before = Clicks;
        TapOn(Child(offer, "NoThanks"));
        Assert.False(offer.activeSelf);
        var over = Clicks.GameOverPanel!;
        Assert.True(over.activeSelf);

        _host.Advance(0.5f);           // the panel's bars slide in
        TapOn(Child(over, button));
        // Covers the wait of about 2.1 s between the press and the scene load.
        _host.Advance(2.5f);
        if (button == "Home") Assert.Equal("MainMenu", _host.Runtime.Scenes.activeSceneName);
        else Assert.NotSame(before, Clicks);   // the level started again
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_ring_starts_full_and_lasts_the_same_time_at_any_frame_rate(float frameTime)
    {
        _host.FrameTime = frameTime;
        KilledOnce();
        var circle = Clicks.Continue_GameOverpanel!.GetComponent<GameOverContinuePanel>()!.ContinueCircle!;
        // The ring drains 0.8 a second, so at most one frame's share may be gone: at 30 frames a
        // second it must still show about 0.973.
        Assert.True(circle.fillAmount >= 1f - 0.8f * frameTime - 1e-4f);
        float start = circle.fillAmount;
        _host.Advance(0.6f);
        // 0.6 s at 0.8 a second takes 0.48, compared to one decimal. A full ring lasts 1.25 s, so
        // the offer is still open.
        Assert.Equal(start - 0.48f, circle.fillAmount, 1);
        Assert.True(Clicks.Continue_GameOverpanel.activeSelf);
    }

    [Fact]
    public void The_ring_running_out_gives_game_over_without_the_offer_on_top()
    {
        KilledOnce();
        Assert.True(_host.StepUntil(() => Clicks.GameOverPanel!.activeSelf, 10f));
        Assert.False(Clicks.Continue_GameOverpanel!.activeSelf);
    }

    [Fact]
    public void Escape_pauses_and_escape_again_resumes()
    {
        Clicks.TaptoPlay();
        _host.Step();
        _host.PressKey(Key.Escape);
        Assert.True(Clicks.PausePanel!.activeSelf);
        Assert.Equal(0f, _host.Time.timeScale);
        _host.PressKey(Key.Escape);
        // Resuming closes the panel only after a short wait, so the check can't follow the key
        // press directly.
        _host.Advance(0.3f);
        Assert.False(Clicks.PausePanel.activeSelf);
        Assert.Equal(1f, _host.Time.timeScale);
        _host.PressKey(Key.P);
        Assert.True(Clicks.PausePanel.activeSelf);
    }

    [Fact]
    public void A_continue_after_a_vehicle_got_through_is_a_fight_again_not_a_second_failure()
    {
        _host.FrameTime = 0.1f;
        Clicks.TaptoPlay();
        var rt = _host.Runtime;
        var sp = UniversalController.Instance.ref_spawner!;
        // the opening convoy stays away: two vehicles of our own drive the road, close together
        sp.CancelInvoke();
        foreach (var e in rt.FindGameObjectsWithTag("Enemy")) rt.Destroy(e);
        rt.BeginBuild();
        var first = rt.Instantiate(sp.enemy_cars[1]!, sp.startPos!.position, Quaternion.Identity);
        rt.EndBuild();
        // The gap puts the second vehicle close behind, so it is near the checkpoint too when the
        // first one fails the level.
        _host.Advance(2.3f);
        rt.BeginBuild();
        var second = rt.Instantiate(sp.enemy_cars[2]!, sp.startPos!.position, Quaternion.Identity);
        rt.EndBuild();
        Assert.True(_host.StepUntil(() => Clicks.Continue_GameOverpanel!.activeSelf, 240f));
        Assert.False(Outcome.health);

        _ads.rewardedAvailable = true;
        Clicks.Continue_GameOverpanel!.GetComponent<GameOverContinuePanel>()!.WatchVideo();
        _ads.Reward();
        _ads.Close();
        _host.Step();
        Assert.False(Clicks.Continue_GameOverpanel.activeSelf);
        Assert.Equal(1f, _host.Time.timeScale);

        var zone = rt.FindObjectOfType<Enemy_Reached>()!.transform.position;
        // A vehicle left at the checkpoint could fail the level again right after the continue, so
        // both must have been moved well away.
        foreach (var car in new[] { first, second })
            Assert.True(Vector3.Distance(car.transform.position, zone) > 60f, $"{car.name} is still at the checkpoint");
        // the seconds after the continue are play, not Game Over
        _host.Advance(6f);
        // Six seconds outlast the roughly 2 s between a failure and its panel, so a repeated
        // failure would show by now.
        Assert.False(Clicks.GameOverPanel!.activeSelf);
        Assert.True(Outcome.canCall);
    }
}
