using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Ads;

public enum RewardVideoResults { Completed = 0, Skipped = 1, Failed = 2 }

public enum RewardType { Cash = 0, Gold = 1, Coins = 2, Grenades = 3 }

/// <summary>A rewarded-video result; only <see cref="RewardVideoResults.Completed"/> is ever delivered.</summary>
public delegate void OnRewardedVideo(RewardVideoResults _result, RewardType _rewardType, int _valueOfReward);

public delegate void OnInappItemPurchase(bool _result, string _productID);

/// <summary>The ten places where the game may show an interstitial.</summary>
public interface AdsPlacement
{
    void OnLoading();
    void OnHomeButton();
    void OnNextButton();
    void OnReplayButton();
    void OnGamePause();
    void OnGameFail();
    void OnGameComplete();
    void OnMoreGames();
    void OnExitScreen();
    void OnSettingsScreen();
}

/// <summary>
/// The one long-lived way to the ad network and analytics. Screens reach it through
/// <see cref="Instance"/> and skip their call when there is none, so the game runs without ads.
/// The first instance survives scene changes; a later one removes its object at once.
/// </summary>
public partial class AdsManager : Behaviour, AdsPlacement
{
    /// <summary>Raised after a rewarded video paid coins, so the screen that shows the total can redraw it.</summary>
    public static event Action? CashPaid;
    static readonly int _resetCashPaid = StaticState.Register(() => CashPaid = null);

    public static AdsManager? Instance;
    static readonly int _reset = StaticState.Register(() => Instance = null);

    public string adAppKey = "";
    public RewardVideoResults _rewardVideoResults;
    public RewardType _rewardType;
    public int _rewardValue;
    /// <summary>Developer switch: every saved key is deleted when the component is created.</summary>
    public bool isPlayerPrefsDelete;
    /// <summary>Parent of pop-ups and the loading screen; set by the screen on show.</summary>
    public GameObject? CanvasObj;
    public string? countryCode;
    public Template? DialogBox;
    public Template? Loading;
    public bool analyticsReady;

    public event OnRewardedVideo? OnRewardedVideoCallBack;
    /// <summary>
    /// A rewarded video asked for with a reward ended without one: <see cref="RewardVideoResults.Skipped"/>
    /// when it was closed early, <see cref="RewardVideoResults.Failed"/> when it could not be shown.
    /// The reward listeners hear only completed videos; a screen that waits on the video hears this.
    /// </summary>
    public event Action<RewardVideoResults>? OnRewardedVideoNotCompleted;
    public event OnInappItemPurchase? OnItemPurchased;

    bool _handlersRegistered;
    bool _rewardPending;
    bool _videoShowing;

    /// <summary>True from a rewarded video's request until the network closes it or fails to show it.</summary>
    public bool rewardedVideoShowing => _videoShowing;

    IAdMediation Ads => GameServices.Of(Runtime).Ads;
    IAnalytics Analytics => GameServices.Of(Runtime).Analytics;

    /// <summary>Listeners registered now (tests and the debug view).</summary>
    public int rewardedListenerCount => OnRewardedVideoCallBack?.GetInvocationList().Length ?? 0;
    /// <summary>Whether a reward handler waits on the network's rewarded event.</summary>
    public bool rewardPending => _rewardPending;

    protected override void Awake()
    {
        _ = _reset;
        if (isPlayerPrefsDelete) Prefs.DeleteAll();
        if (Instance is not null && !Instance.IsDestroyed && !ReferenceEquals(Instance, this))
        {
            // at once, so the copy never sets the network up twice or hears its events
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        // the network keeps its listeners across a disable; adding them again would double them
        if (_handlersRegistered) return;
        _handlersRegistered = true;
        var ads = Ads;
        ads.OnInterstitialAdReady += InterstitialAdReadyEvent;
        ads.OnInterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        ads.OnInterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        ads.OnInterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        ads.OnInterstitialAdClicked += InterstitialAdClickedEvent;
        ads.OnInterstitialAdOpened += InterstitialAdOpenedEvent;
        ads.OnInterstitialAdClosed += InterstitialAdClosedEvent;
        ads.OnBannerAdLoaded += BannerAdLoadedEvent;
        ads.OnBannerAdLoadFailed += BannerAdLoadFailedEvent;
        ads.OnBannerAdClicked += BannerAdClickedEvent;
        ads.OnBannerAdScreenPresented += BannerAdScreenPresentedEvent;
        ads.OnBannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        ads.OnBannerAdLeftApplication += BannerAdLeftApplicationEvent;
        ads.OnRewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        ads.OnRewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        ads.OnRewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        ads.OnRewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        ads.OnRewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        ads.OnRewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
    }

    protected override void Start()
    {
        Init();
        LoadSettings();
        SetUpAnalytics();
        // the consent decision needs the country; the lookup runs once per run
        StartCoroutine(CheckConsent());
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        if (_rewardPending) Ads.OnRewardedVideoAdRewarded -= RewardBasedVideo_OnAdRewarded;
        Instance = null;
    }

    // ---- set-up ----

    void Init()
    {
        var ads = Ads;
        ads.Init(adAppKey, AdUnit.Interstitial);
        ads.Init(adAppKey, AdUnit.Banner);
        ads.Init(adAppKey, AdUnit.RewardedVideo);
    }

    void LoadSettings()
    {
        var ads = Ads;
        ads.ValidateIntegration();
        ads.LoadInterstitial();
        ads.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
    }

    void SetUpAnalytics()
    {
        Log.Info("Enabling data collection.");
        var a = Analytics;
        a.SetAnalyticsCollectionEnabled(true);
        a.SetUserProperty("sign_up_method", "Google");
        a.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        analyticsReady = true;
        a.LogEvent(LocalAnalytics.LoginEvent);
    }

    // ---- banners ----

    public void ShowAdmobBannerBottom()
    {
        Ads.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        Ads.DisplayBanner();
    }

    public void ShowAdmobBannerTop()
    {
        Ads.LoadBanner(BannerSize.Standard, BannerPosition.Top);
        Ads.DisplayBanner();
    }

    public void ShowAdmobBanner() => Ads.DisplayBanner();

    public void HideAdmobBanner()
    {
        Ads.HideBanner();
        Ads.DestroyBanner();
    }

    public void DestroyBanner() => Ads.DestroyBanner();

    public void HideBanner()
    {
        HideAdmobBanner();
        DestroyBanner();
    }

    // ---- interstitials ----

    public bool HasInterstitial() => Ads.IsInterstitialReady();

    /// <summary>Shows an interstitial when one is ready, unless a pop-up dialog is open.</summary>
    public void ShowIntersitialAd()
    {
        // never over a question the player is answering
        if (DialogOpen()) return;
        if (!Ads.IsInterstitialReady()) return;
        _lastAdAt = Time.realtimeSinceStartup;
        _anyAdShown = true;
        Ads.ShowInterstitial();
    }

    public void ShowAdmobInterstetials() => ShowIntersitialAd();

    public void OnLoading()
    {
        if (!ReturnTooSoon()) ShowIntersitialAd();
    }

    public void OnHomeButton()
    {
        if (!ReturnTooSoon()) ShowIntersitialAd();
    }

    public void OnNextButton() => ShowIntersitialAd();
    public void OnReplayButton() => ShowIntersitialAd();
    // the pause, exit and settings panels are the player's own: an ad over them would hide what they asked for
    public void OnGamePause() { }
    public void OnGameFail() => ShowIntersitialAd();
    public void OnGameComplete() => ShowIntersitialAd();
    public void OnMoreGames() => ShowIntersitialAd();
    public void OnExitScreen() { }
    public void OnSettingsScreen() { }

    // ---- pacing: the house-ad network is ours, so how often it breaks in is ours too ----

    /// <summary>Seconds between two ads the player did not ask for (interstitials and pop-up videos).</summary>
    public const float AdSpacing = 90f;
    /// <summary>Pop-up opening videos paid per local day, all pop-ups together.</summary>
    public const int PopUpVideosPerDay = 5;

    float _lastAdAt;
    bool _anyAdShown;
    bool _popUpVideoPending;

    /// <summary>Seconds since the last interstitial or pop-up video (since start-up before the first).</summary>
    public float secondsSinceLastAd => Time.realtimeSinceStartup - _lastAdAt;

    bool DialogOpen() => FindObjectOfType<DialogBox>() is not null;

    // on the way back to the main menu a second ad so soon after the last one only gets in the way
    bool ReturnTooSoon() => _anyAdShown && secondsSinceLastAd < AdSpacing;

    string Today() => Runtime.Clock.LocalNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Pop-up opening videos paid today.</summary>
    public int popUpVideosPaidToday =>
        Prefs.GetString(PrefKeys.PopUpVideoDay, "") == Today() ? Math.Max(0, Prefs.GetInt(PrefKeys.PopUpVideosPaid, 0)) : 0;

    /// <summary>
    /// A pop-up's opening video, which the player did not ask for: paced like an interstitial
    /// (not within <see cref="AdSpacing"/> seconds of start-up or of the last ad) and paid at most
    /// <see cref="PopUpVideosPerDay"/> times a day. False when it is not shown.
    /// </summary>
    public bool ShowPopUpVideo(int cash)
    {
        if (secondsSinceLastAd < AdSpacing || popUpVideosPaidToday >= PopUpVideosPerDay) return false;
        if (!Ads.IsRewardedVideoAvailable()) return false;
        ShowRewardedVideo(RewardType.Cash, cash);
        _popUpVideoPending = true;
        _lastAdAt = Time.realtimeSinceStartup;
        _anyAdShown = true;
        return true;
    }

    // ---- rewarded videos ----

    public bool HasRewardedVideo() => Ads.IsRewardedVideoAvailable();

    /// <summary>
    /// Shows a rewarded video when one is there; otherwise nothing happens and the caller's
    /// listener stays registered. A completed video is delivered once as <see cref="RewardVideoResults.Completed"/>.
    /// </summary>
    public void ShowRewardedVideo(RewardType rewardType, int rewardAmount)
    {
        var ads = Ads;
        if (!ads.IsRewardedVideoAvailable()) return;
        _rewardType = rewardType;
        _rewardValue = rewardAmount;
        DropPendingReward();
        _popUpVideoPending = false;
        ads.OnRewardedVideoAdRewarded += RewardBasedVideo_OnAdRewarded;
        _rewardPending = true;
        _videoShowing = true;
        ads.ShowRewardedVideo();
    }

    /// <summary>A video with no reward handling.</summary>
    public void ShowRewardedVideosNew()
    {
        var ads = Ads;
        if (!ads.IsRewardedVideoAvailable()) return;
        // a registration left by a skipped video must not pay for this one
        DropPendingReward();
        _popUpVideoPending = false;
        ads.ShowRewardedVideo();
    }

    void DropPendingReward()
    {
        if (!_rewardPending) return;
        Ads.OnRewardedVideoAdRewarded -= RewardBasedVideo_OnAdRewarded;
        _rewardPending = false;
    }

    public void RewardBasedVideo_OnAdRewarded(RewardPlacement placement)
    {
        DropPendingReward();
        bool popUpVideo = _popUpVideoPending;
        _popUpVideoPending = false;
        if (popUpVideo)
        {
            // the day's allowance is checked at the start; this keeps the count
            if (popUpVideosPaidToday >= PopUpVideosPerDay) return;
            int paid = popUpVideosPaidToday + 1;
            Prefs.SetString(PrefKeys.PopUpVideoDay, Today());
            Prefs.SetInt(PrefKeys.PopUpVideosPaid, paid);
        }
        _rewardVideoResults = RewardVideoResults.Completed;
        var listeners = OnRewardedVideoCallBack;
        if (listeners is not null)
        {
            foreach (var d in listeners.GetInvocationList())
            {
                try { ((OnRewardedVideo)d)(RewardVideoResults.Completed, _rewardType, _rewardValue); }
                catch (Exception ex) { Log.Error($"A rewarded-video listener failed: {ex}"); }
            }
        }
        // cash is paid here whether or not anyone listened: the player watched the video
        if (_rewardType == RewardType.Cash)
        {
            StoreManager.AddTo(Prefs, PrefKeys.TotalCoins, _rewardValue);
            CashPaid?.Invoke();
        }
    }

    // ---- purchases ----

    /// <summary>Raised by the store's payment connection with the result of a purchase.</summary>
    public void RaiseItemPurchased(bool result, string productId)
    {
        var listeners = OnItemPurchased;
        if (listeners is null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((OnInappItemPurchase)d)(result, productId); }
            catch (Exception ex) { Log.Error($"A purchase listener failed: {ex}"); }
        }
    }

    // ---- analytics ----

    public void SetEvent(string EventName) => Analytics.LogEvent(EventName);

    public void SetEventWithParam(string ScreenName, string EventName, int value) => Analytics.LogEvent(ScreenName, EventName, value);

    // ---- canvas and scenes ----

    public void SetCanvas(GameObject? parent) => CanvasObj = parent;

    public GameObject? GetCanvas() => CanvasObj;

    public void LoadScene(string sceneName)
    {
        var loader = MakeLoading();
        if (loader is null) { Scenes.LoadScene(sceneName); return; }
        loader.LoadScene(sceneName);
    }

    public void LoadScene(int sceneIndex)
    {
        var loader = MakeLoading();
        if (loader is null) { Scenes.LoadScene(sceneIndex); return; }
        loader.LoadScene(sceneIndex);
    }

    global::Ridgeline.Game.Ads.Loading? MakeLoading()
    {
        if (Loading is null)
        {
            Log.WarnOnce("ads-no-loading", "Ads manager has no loading screen; loading the scene directly.");
            return null;
        }
        var copy = Runtime.Instantiate(Loading);
        // under the screen that asked, unless that screen has closed since (a closed store): there the copy would never show
        if (CanvasObj is not null && !CanvasObj.IsDestroyed && CanvasObj.activeInHierarchy) copy.transform.SetParent(CanvasObj.transform, false);
        var loading = copy.GetComponentInChildren<global::Ridgeline.Game.Ads.Loading>(true);
        if (loading is null) Log.Error("The loading template has no Loading component.");
        return loading;
    }

    // ---- network events: all ignored except the closed interstitial, which loads the next ----

    void InterstitialAdReadyEvent() { }
    void InterstitialAdLoadFailedEvent(AdError error) { }
    void InterstitialAdShowSucceededEvent() { }
    void InterstitialAdShowFailedEvent(AdError error) { }
    void InterstitialAdClickedEvent() { }
    void InterstitialAdOpenedEvent() { }
    void InterstitialAdClosedEvent() => Ads.LoadInterstitial();
    void BannerAdLoadedEvent() { }
    void BannerAdLoadFailedEvent(AdError error) { }
    void BannerAdClickedEvent() { }
    void BannerAdScreenPresentedEvent() { }
    void BannerAdScreenDismissedEvent() { }
    void BannerAdLeftApplicationEvent() { }
    void RewardedVideoAdOpenedEvent() { }

    // closed with the reward still pending: the player left the video early
    void RewardedVideoAdClosedEvent() => EndVideo(RewardVideoResults.Skipped);
    void RewardedVideoAvailabilityChangedEvent(bool available) { }
    void RewardedVideoAdStartedEvent() { }
    void RewardedVideoAdEndedEvent() { }
    void RewardedVideoAdShowFailedEvent(AdError error) => EndVideo(RewardVideoResults.Failed);

    void EndVideo(RewardVideoResults result)
    {
        if (!_videoShowing) return;
        _videoShowing = false;
        if (!_rewardPending) return;
        DropPendingReward();
        _rewardVideoResults = result;
        var listeners = OnRewardedVideoNotCompleted;
        if (listeners is null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<RewardVideoResults>)d)(result); }
            catch (Exception ex) { Log.Error($"A rewarded-video listener failed: {ex}"); }
        }
    }
}
