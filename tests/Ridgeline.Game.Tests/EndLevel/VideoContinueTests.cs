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

/// <summary>
/// The continue offer with the game's own house-ad network and its real 5 s video, in the real
/// "GamePlay" scene: the ring and Game Over wait for the video, and the game stands still until it ends.
/// </summary>
public sealed class VideoContinueTests : IDisposable
{
    readonly TestHost _host;
    readonly HouseAds _ads;

    public VideoContinueTests()
    {
        GamePhrases.EnsureLoaded();
        _host = new TestHost(GameScenes.Register, frameTime: 1f / 60f);
        _host.Prefs.SetInt(PrefKeys.tutorialView, 2);
        _ads = _host.Runtime.System<HouseAds>();
        Assert.Same(_ads, GameServices.Of(_host.Runtime).Ads);
        var keep = _host.Runtime.CreateObject("Managers");
        keep.AddComponent<StoreManager>();
        keep.AddComponent<AdsManager>();
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
        Clicks.TaptoPlay();
        _host.Advance(1f);   // the network has its video loaded
        Assert.True(AdsManager.Instance!.HasRewardedVideo());
    }

    public void Dispose() => _host.Dispose();

    InGameclicks Clicks => _host.FindObjectOfType<InGameclicks>()!;
    GameStateHandler Outcome => UniversalController.Instance.ref_GameStatehandler!;
    GameOverContinuePanel Offer => Clicks.Continue_GameOverpanel!.GetComponent<GameOverContinuePanel>()!;

    void TapOn(string button)
    {
        var b = Clicks.Continue_GameOverpanel!.GetComponentsInChildren<Button>(true).First(x => x.gameObject.name == button);
        var r = b.GetComponent<UIRect>()!.screenRect;
        _host.Tap(new Vector2(r.center.X, _host.Runtime.Screen.height - r.center.Y));
    }

    void KilledAndOffered()
    {
        var health = UniversalController.Instance.ref_PlayerHealth!;
        _host.Prefs.SetInt(PrefKeys.HealthTutorial, 1);
        health.playerHealth = 1;
        // the first hit takes the last point, the next one kills
        health.DecreaseHealth(2);
        health.DecreaseHealth(2);
        Assert.True(_host.StepUntil(() => Clicks.Continue_GameOverpanel!.activeSelf, 5f));
        _host.Step(3);
        TapOn("WatchVideo");
        Assert.True(_ads.rewardedShowing, "the tap did not start the video");
    }

    [Fact]
    public void A_video_watched_to_the_end_continues_the_level_with_no_game_over_on_the_way()
    {
        KilledAndOffered();
        float gameTime = _host.Time.time;
        // longer than the ring lasts: the offer waits under the video and the game stands still
        _host.Advance(_ads.rewardedSeconds - 0.5f);
        Assert.True(_ads.rewardedShowing);
        Assert.True(Offer.watchingVideo);
        Assert.False(Clicks.GameOverPanel!.activeSelf);
        Assert.Equal(0f, _host.Time.timeScale);
        Assert.Equal(gameTime, _host.Time.time, 3);

        Assert.True(_host.StepUntil(() => !Clicks.Continue_GameOverpanel!.activeSelf, 2f));
        _host.Step(2);
        Assert.False(Clicks.GameOverPanel!.activeSelf);
        Assert.Equal(1f, _host.Time.timeScale);
        Assert.Equal(100, UniversalController.Instance.ref_PlayerHealth!.playerHealth);
        Assert.True(Outcome.canCall);
    }

    [Theory]
    [InlineData("skip button")]
    [InlineData("escape")]
    public void A_video_closed_early_shows_game_over_and_the_game_stays_stopped(string how)
    {
        KilledAndOffered();
        _host.Advance(2f);
        Assert.False(Clicks.GameOverPanel!.activeSelf);
        if (how == "escape") _host.PressKey(Key.Escape);
        else _ads.SkipRewardedVideo();
        _host.Step(2);
        Assert.False(_ads.rewardedShowing);
        Assert.True(Clicks.GameOverPanel!.activeSelf);
        Assert.False(Clicks.Continue_GameOverpanel!.activeSelf);
        Assert.False(Clicks.PausePanel!.activeSelf);
        Assert.Equal(0f, _host.Time.timeScale);
        Assert.Equal(0, _host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
    }

    [Fact]
    public void A_vehicle_that_got_through_an_alerted_convoy_is_sent_back_and_halts_so_the_continue_is_a_fight()
    {
        var rt = _host.Runtime;
        var sp = UniversalController.Instance.ref_spawner!;
        _host.Advance(7f);
        // the player opened fire: the convoy is alerted
        UniversalController.Instance.ref_enemyAlerter!.alertAll();
        var road = rt.Find("Path 1 (road)")!.GetComponent<WaypointPath>()!;
        var runner = rt.FindGameObjectsWithTag("Enemy").First(e => EnemyNames.IsVehicle(e.name) && e.GetComponent<PathFollower>()!.isMoving);
        // one of them gets past its halt: put it just short of the checkpoint, still driving
        int near = road.Count - 3;
        runner.transform.position = road[near];
        runner.GetComponent<PathFollower>()!.StartMoving(road, near + 1);
        _host.Prefs.SetInt(PrefKeys.HealthTutorial, 1);
        Assert.True(_host.StepUntil(() => Clicks.Continue_GameOverpanel!.activeSelf, 10f));
        Assert.False(Outcome.health);
        TapOn("WatchVideo");
        Assert.True(_host.StepUntil(() => !Clicks.Continue_GameOverpanel!.activeSelf, _ads.rewardedSeconds + 1f));
        Assert.False(Clicks.GameOverPanel!.activeSelf);

        var feed = UniversalController.Instance.Get<IBattleFeed>() as BattleFeedback;
        Assert.NotNull(feed);
        _host.Step();
        Assert.True(feed!.nearestToCheckpoint > 100f, $"a vehicle is {feed.nearestToCheckpoint:0} m from the checkpoint after the continue");
        // half a minute of play later nobody has driven through: the sent-back vehicle fights from where it is
        _host.Advance(30f);
        Assert.False(Clicks.Continue_GameOverpanel!.activeSelf);
        Assert.False(Clicks.GameOverPanel!.activeSelf && !Outcome.health, "a vehicle got through again");
        Assert.False(runner.GetComponent<PathFollower>()!.isMoving);
        _ = sp;
    }
}
