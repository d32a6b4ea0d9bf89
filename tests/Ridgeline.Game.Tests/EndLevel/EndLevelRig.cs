using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.EndLevel;

/// <summary>An ad network under the test's hand: counts interstitial chances, holds a video ready or not, and pays or skips it on request.</summary>
sealed class ScriptedAds : IAdMediation
{
    public int interstitialChecks;
    public bool videoReady;
    public int videosShown;

    public void Init(string appKey, AdUnit unit) { }
    public void ValidateIntegration() { }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady() { interstitialChecks++; return false; }
    public void ShowInterstitial() { }
    public void LoadBanner(BannerSize size, BannerPosition position) { }
    public void DisplayBanner() { }
    public void HideBanner() { }
    public void DestroyBanner() { }
    public bool IsRewardedVideoAvailable() => videoReady;
    public void ShowRewardedVideo(string placementName = "DefaultRewardedVideo") { videosShown++; videoReady = false; }

    public void Reward() => OnRewardedVideoAdRewarded?.Invoke(new RewardPlacement("DefaultRewardedVideo", "Reward", 1));
    public void Skip() => OnRewardedVideoAdClosed?.Invoke();

#pragma warning disable CS0067 // the network's other events are not raised here
    public event Action? OnInterstitialAdReady;
    public event Action<AdError>? OnInterstitialAdLoadFailed;
    public event Action? OnInterstitialAdShowSucceeded;
    public event Action<AdError>? OnInterstitialAdShowFailed;
    public event Action? OnInterstitialAdClicked;
    public event Action? OnInterstitialAdOpened;
    public event Action? OnInterstitialAdClosed;
    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnBannerAdClicked;
    public event Action? OnBannerAdScreenPresented;
    public event Action? OnBannerAdScreenDismissed;
    public event Action? OnBannerAdLeftApplication;
    public event Action? OnRewardedVideoAdOpened;
    public event Action? OnRewardedVideoAdClosed;
    public event Action<bool>? OnRewardedVideoAvailabilityChanged;
    public event Action? OnRewardedVideoAdStarted;
    public event Action? OnRewardedVideoAdEnded;
    public event Action<RewardPlacement>? OnRewardedVideoAdRewarded;
    public event Action<AdError>? OnRewardedVideoAdShowFailed;
#pragma warning restore CS0067
}

/// <summary>
/// A small gameplay scene: the HUD's four panels with their real contents, the gameplay
/// controls, the level outcome and the player's health; plus an empty "MainMenu". Each load
/// of "GamePlay" builds a fresh one and counts itself.
/// </summary>
sealed class EndLevelRig : IDisposable
{
    public readonly TestHost host;
    public readonly ScriptedAds ads = new();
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

    public EndLevelRig(bool withAds = true)
    {
        host = new TestHost(rt =>
        {
            rt.Scenes.Register("GamePlay", Build);
            rt.Scenes.Register("MainMenu", _ => mainMenuLoads++);
        });
        GameServices.Of(host.Runtime).Ads = ads;
        // the long-lived objects the menus would have made
        var keep = host.Runtime.CreateObject("Managers");
        keep.AddComponent<StoreManager>();
        if (withAds) adsManager = keep.AddComponent<AdsManager>();
        host.Load("GamePlay");
        host.Step();
        host.Time.timeScale = 1f; // past the tap-to-play panel
    }

    void Build(GameRuntime rt)
    {
        gamePlayLoads++;
        levelAtLoad = GameController.Instance.SelectedLevel;
        var canvas = UIBuild.Canvas(rt, "HUD", 10).gameObject;
        GameObject Panel(string name)
        {
            var p = UIBuild.Fill(canvas, name).gameObject;
            p.SetActive(false);
            return p;
        }
        var pausePanel = Panel("PausePanel");
        var overPanel = Panel("GameOverPanel");
        var offerPanel = Panel("Continue_GameOverpanel");
        var completePanel = Panel("LevelComplete");
        pause = EndLevelScreens.BuildPause(pausePanel);
        over = EndLevelScreens.BuildGameOver(overPanel);
        offer = EndLevelScreens.BuildContinue(offerPanel);
        complete = EndLevelScreens.BuildLevelComplete(completePanel);
        loading = EndLevelScreens.BuildLoadingOverlay(canvas);

        controls = canvas.AddComponent<InGameclicks>();
        controls.GameOverPanel = overPanel;
        controls.Continue_GameOverpanel = offerPanel;
        controls.LevelComplete = completePanel;
        UniversalController.Instance.ref_IngameClicks = controls;

        var player = rt.CreateObject("Player");
        player.tag = "Player";
        health = player.AddComponent<PlayerHealth>();
        outcome = rt.CreateObject("GameState").AddComponent<GameStateHandler>();
    }

    public StoreManager store => GameController.Instance.storeManager!;
    public GameOverLabel label => over.GetComponentInChildren<GameOverLabel>(true)!;

    public void Dispose() => host.Dispose();
}
