using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.EndLevel;

/// <summary>
/// The player's side of the gameplay scene as the game builds it: the rig with its health and
/// the level outcome, the HUD with its controls and the four panels with their real contents,
/// without the battlefield; plus an empty "MainMenu". Each load of "GamePlay" builds a fresh one
/// and counts itself.
/// </summary>
sealed class EndLevelRig : IDisposable
{
    public readonly TestHost host;
    // no interstitial is ever ready; one video at a time, ready when the test says so
    public readonly FakeAdNetwork ads = new() { interstitialReady = false, rewardedAvailable = false, videoUsedUpOnShow = true };
    public int gamePlayLoads, mainMenuLoads;
    public GameStateHandler outcome = null!;
    public InGameclicks controls = null!;
    public PlayerHealth health = null!;
    public LevelCompleteUi complete = null!;
    public GameOverContinuePanel offer = null!;
    public GameOverUIController over = null!;
    public BaseUI pause = null!;
    public GameObject loading = null!;
    public AdsManager? adsManager;
    public int levelAtLoad;

    /// <param name="level">The level chosen before the scene loads, as the level screen chooses it.</param>
    public EndLevelRig(bool withAds = true, int level = 1)
    {
        host = new TestHost(rt =>
        {
            rt.Scenes.Register(GamePlayScene.Name, Build);
            rt.Scenes.Register("MainMenu", _ => mainMenuLoads++);
        });
        GameServices.Of(host.Runtime).Ads = ads;
        // the long-lived objects the menus would have made
        var keep = host.Runtime.CreateObject("Managers");
        keep.AddComponent<StoreManager>();
        if (withAds) adsManager = keep.AddComponent<AdsManager>();
        var gc = GameController.Instance;
        gc.ChooseLevel(gc.SelectedMission, level);
        host.Load(GamePlayScene.Name);
        host.Step();
        host.Time.timeScale = 1f; // past the tap-to-play panel
    }

    void Build(GameRuntime rt)
    {
        gamePlayLoads++;
        var level = GameController.Instance.Level;
        levelAtLoad = level.Level;
        var rig = PlayerRigStage.Build(rt, level, PlayerRigStage.BarePosition(rt));
        var hud = HudStage.Build(rt, rig);
        var panels = PanelsStage.Build(rt, level, hud);
        pause = panels.Pause;
        over = panels.GameOver;
        offer = panels.Continue;
        complete = panels.LevelComplete;
        loading = panels.LoadingOverlay;
        controls = hud.InGameclicks;
        health = rig.PlayerHealth;
        outcome = rig.GameStateHandler;
    }

    public StoreManager store => GameController.Instance.storeManager!;
    public GameOverLabel label => over.GetComponentInChildren<GameOverLabel>(true)!;

    public void Dispose() => host.Dispose();
}
