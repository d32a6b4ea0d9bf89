using System.Numerics;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Services;

/// <summary>
/// The ad-mediation stand-in: in-game house ads. An interstitial is a full-screen card that can
/// be closed after <see cref="interstitialCloseDelay"/> seconds; a rewarded "video" is a
/// countdown of <see cref="rewardedSeconds"/> seconds with a progress bar and Skip (skipping
/// closes it without the reward, as a real network does); a banner is a strip at the top or
/// bottom. Whether an ad is there is the <see cref="fill"/> setting. Timers run on real time and
/// every event is raised at the end of a frame, on the main thread.
/// Pacing, as real networks cap frequency: an interstitial is ready only once a level has started
/// and <see cref="interstitialInterval"/> seconds of play have passed since the last one. With
/// <see cref="noAds"/> no interstitial or banner shows and a rewarded offer pays at once.
/// </summary>
public sealed class HouseAds : IAdMediation, IRuntimeSystem
{
    /// <summary>
    /// Base of the overlay order: the banner sits one below it, the purchase dialog 5 above and the
    /// share notice 10 above, so a notice stays visible over an open ad.
    /// </summary>
    public const int ScreenSortOrder = 30000;

    /// <summary>
    /// Consulted once when a load runs out, not when an ad is shown; changing it leaves an ad that
    /// is already loaded available.
    /// </summary>
    public AdFill fill = AdFill.Always;
    public float loadSeconds = 0.25f;
    public float interstitialCloseDelay = 2f;
    public float rewardedSeconds = 5f;
    public int rewardAmount = 1;
    public string rewardName = "Reward";
    /// <summary>Page a banner click opens (the game's store page); none when empty.</summary>
    public string? bannerClickUrl;
    /// <summary>Seconds of play between two interstitials (the first needs this much play too).</summary>
    public float interstitialInterval = 90f;
    /// <summary>The player's "no ads" switch: no interstitials, no banners, rewards paid without a video.</summary>
    public bool noAds;

    /// <summary>
    /// Set by LevelStarted and not cleared again, so the play clock keeps counting across later
    /// levels and menus.
    /// </summary>
    bool _levelStarted;
    float _playSinceInterstitial;

    readonly GameRuntime _rt;
    readonly GameRandom _random;
    /// <summary>
    /// Events wait here until the end of FrameUpdate. The second list holds the batch being
    /// delivered, so a listener may call back into this class and queue more without changing the
    /// list under enumeration.
    /// </summary>
    readonly List<Action> _pending = new();
    readonly List<Action> _raising = new();
    /// <summary>
    /// Only answers IsInitialised; the load and show methods don't consult it.
    /// </summary>
    readonly HashSet<AdUnit> _initialised = new();

    // interstitial
    bool _interstitialLoading, _interstitialReady;
    float _interstitialLoadLeft;
    Canvas? _card;
    /// <summary>
    /// Set when the card is built and not cleared when it goes; FrameUpdate touches this button and
    /// its label only while _card is set, which keeps it off destroyed objects. The video's bar and
    /// countdown follow the same rule with _video.
    /// </summary>
    Button? _cardClose;
    Label? _cardCloseLabel;
    float _cardAge;

    // rewarded
    bool _rewardedLoading, _rewardedAvailable;
    float _rewardedLoadLeft;
    Canvas? _video;
    Image? _videoBar;
    Label? _videoCount;
    float _videoAge;
    string _placement = "DefaultRewardedVideo";

    // banner
    bool _bannerLoading, _bannerLoaded, _bannerShown;
    float _bannerLoadLeft;
    BannerPosition _bannerPosition;
    BannerSize _bannerSize;
    Canvas? _banner;

    public HouseAds(GameRuntime runtime)
    {
        _rt = runtime;
        _random = new GameRandom(7919);
        // Current settings are applied before subscribing, so the field defaults for interval and
        // no-ads are replaced at once. No banner exists yet, so this first call only sets values.
        var settings = GameSettings.For(runtime);
        FollowSettings(settings.current);
        settings.changed += FollowSettings;
    }

    void FollowSettings(GameSettings s)
    {
        interstitialInterval = s.interstitialIntervalSeconds;
        bool was = noAds;
        noAds = s.noAds;
        if (noAds == was) return;
        if (noAds && _banner is not null) _banner.gameObject.SetActive(false);
        if (!noAds && _bannerShown) DisplayBanner();
        // the strip goes with the banner (and comes back with it), so the screens lay out again at once
        ReserveStrip();
    }

    /// <summary>The game's card, from the services when they are there (read when a screen is built).</summary>
    HouseAdCard Card => _rt.GetSystem<GameServices>()?.HouseAdCard ?? HouseAdCard.Plain;

    public int Order => 200;

    public bool interstitialShowing => _card is not null;
    public bool rewardedShowing => _video is not null;
    public bool bannerShowing => _bannerShown && !noAds && _banner is not null;
    public BannerPosition bannerPosition => _bannerPosition;
    public bool IsInitialised(AdUnit unit) => _initialised.Contains(unit);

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

    /// <summary>
    /// Takes a random draw only in the ratio mode; Always and Never leave the generator untouched.
    /// </summary>
    bool Fills() => fill.mode switch
    {
        AdFillMode.Always => true,
        AdFillMode.Never => false,
        _ => _random.value < fill.ratio,
    };

    /// <summary>
    /// The queued lambdas read the event field at delivery, so a listener that subscribes after the
    /// call but before the frame's delivery still hears it.
    /// </summary>
    void Raise(Action a) => _pending.Add(a);

    public void Init(string appKey, AdUnit unit)
    {
        // Only the rewarded unit starts loading by itself; interstitials and banners wait for
        // their own load calls. The log tells whether a key was given but doesn't write the key.
        _initialised.Add(unit);
        _rt.Log.Info($"House ads: {unit} ready (app key {(string.IsNullOrEmpty(appKey) ? "not set" : "set")}).");
        if (unit == AdUnit.RewardedVideo) StartRewardedLoad();
    }

    public void ValidateIntegration() => _rt.Log.Info("House ads: integration is local; nothing to validate.");

    // ---- interstitial ----

    public void LoadInterstitial()
    {
        // One interstitial is held at a time: a call while one is loading or ready does nothing
        // and raises no event. Showing it uses it up and nothing reloads it here, so the game
        // calls this again for the next one.
        if (_interstitialLoading || _interstitialReady) return;
        _interstitialLoading = true;
        _interstitialLoadLeft = loadSeconds;
    }

    /// <summary>
    /// Loaded and paced are separate: a loaded ad stays in hand while pacing holds it back, and
    /// this turns true later without another ready event.
    /// </summary>
    public bool IsInterstitialReady() => _interstitialReady && Paced;

    /// <summary>Play time counts from the first level's start; until then no interstitial is offered.</summary>
    public void LevelStarted() => _levelStarted = true;

    /// <summary>Seconds of play since the last interstitial (or since the first level started).</summary>
    public float playSinceInterstitial => _playSinceInterstitial;

    bool Paced => !noAds && _levelStarted && _playSinceInterstitial >= interstitialInterval;

    public void ShowInterstitial()
    {
        // A refused call keeps the loaded ad and the play clock, so the same ad can be shown once
        // pacing allows.
        if (!_interstitialReady || !Paced || _card is not null)
        {
            Raise(() => OnInterstitialAdShowFailed?.Invoke(new AdError(AdError.NotReady, "No interstitial is ready.")));
            return;
        }
        _interstitialReady = false;
        _playSinceInterstitial = 0f;
        _card = BuildInterstitial();
        _cardAge = 0f;
        Raise(() => OnInterstitialAdOpened?.Invoke());
        Raise(() => OnInterstitialAdShowSucceeded?.Invoke());
    }

    /// <summary>Closes the card as its close button does, once closing is allowed.</summary>
    public bool CloseInterstitial()
    {
        // Uses the same limit as the button's state in FrameUpdate, so a call from code can't
        // close the card earlier than the player could.
        if (_card is null || _cardAge < interstitialCloseDelay) return false;
        Remove(ref _card);
        Raise(() => OnInterstitialAdClosed?.Invoke());
        return true;
    }

    // ---- rewarded ----

    void StartRewardedLoad()
    {
        // Called from Init and after each video ends or is skipped, which keeps the next one
        // loading without a call from the game.
        if (_rewardedLoading || _rewardedAvailable) return;
        _rewardedLoading = true;
        _rewardedLoadLeft = loadSeconds;
    }

    public bool IsRewardedVideoAvailable() => noAds || _rewardedAvailable;

    public void ShowRewardedVideo(string placementName = "DefaultRewardedVideo")
    {
        // If no-ads is switched on while a video is open, this branch is passed over and the call
        // is refused below; the open video runs on and pays as usual.
        if (noAds && _video is null)
        {
            // the offer's reward as a plain bonus: the same events, no video in between
            _placement = placementName;
            var bonus = new RewardPlacement(placementName, rewardName, rewardAmount);
            Raise(() => OnRewardedVideoAdOpened?.Invoke());
            Raise(() => OnRewardedVideoAdStarted?.Invoke());
            Raise(() => OnRewardedVideoAdEnded?.Invoke());
            Raise(() => OnRewardedVideoAdRewarded?.Invoke(bonus));
            Raise(() => OnRewardedVideoAdClosed?.Invoke());
            return;
        }
        if (!_rewardedAvailable || _video is not null)
        {
            Raise(() => OnRewardedVideoAdShowFailed?.Invoke(new AdError(AdError.NotReady, "No rewarded video is available.")));
            return;
        }
        _placement = placementName;
        // The loaded video is used up on opening, so listeners hear that availability is false
        // while it plays; true comes only after a new load fills.
        _rewardedAvailable = false;
        _video = BuildRewarded();
        _videoAge = 0f;
        Raise(() => OnRewardedVideoAdOpened?.Invoke());
        Raise(() => OnRewardedVideoAvailabilityChanged?.Invoke(false));
        Raise(() => OnRewardedVideoAdStarted?.Invoke());
    }

    /// <summary>Closes the video early: no reward.</summary>
    public void SkipRewardedVideo()
    {
        if (_video is null) return;
        Remove(ref _video);
        Raise(() => OnRewardedVideoAdClosed?.Invoke());
        StartRewardedLoad();
    }

    void FinishRewardedVideo()
    {
        Remove(ref _video);
        // Built before queuing, so the reward carries the placement, name and amount of this
        // moment even if a listener starts another offer or the fields change before delivery.
        var reward = new RewardPlacement(_placement, rewardName, rewardAmount);
        Raise(() => OnRewardedVideoAdEnded?.Invoke());
        Raise(() => OnRewardedVideoAdRewarded?.Invoke(reward));
        Raise(() => OnRewardedVideoAdClosed?.Invoke());
        StartRewardedLoad();
    }

    // ---- banner ----

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        // Loading anew drops the old banner and the wish to show one, so DisplayBanner has to be
        // called after this, not before.
        if (_banner is not null) Remove(ref _banner);
        _bannerLoaded = _bannerShown = false;
        _bannerSize = size;
        _bannerPosition = position;
        _bannerLoading = true;
        _bannerLoadLeft = loadSeconds;
    }

    public void DisplayBanner()
    {
        // The wish is recorded first, even when nothing can be shown yet. If the load is still
        // running, FrameUpdate calls this again on a fill; under no-ads, FollowSettings does so
        // when the switch goes off.
        _bannerShown = true;
        if (noAds) { ReserveStrip(); return; }
        if (_bannerLoaded) _banner ??= BuildBanner();
        if (_banner is not null) _banner.gameObject.SetActive(true);
        ReserveStrip();
    }

    public void HideBanner()
    {
        // Only hides: the canvas and the loaded state stay, so DisplayBanner can show it again
        // without a new load. DestroyBanner drops both and also stops a running load.
        _bannerShown = false;
        if (_banner is not null) _banner.gameObject.SetActive(false);
        ReserveStrip();
    }

    public void DestroyBanner()
    {
        _bannerShown = _bannerLoaded = _bannerLoading = false;
        if (_banner is not null) Remove(ref _banner);
        ReserveStrip();
    }

    /// <summary>Banner height in reference units (1280 × 720 layout) for a size.</summary>
    public static float BannerHeight(BannerSize size) => size switch
    {
        BannerSize.Large => 90f * 1.5f,
        BannerSize.Rectangle => 250f * 1.5f,
        BannerSize.Smart => 90f * 1.5f,
        _ => 50f * 1.5f,
    };

    // while a banner shows, the other screens lay out above (or below) its strip, so no button sits under it
    void ReserveStrip()
    {
        // Both edges are written each time, so a banner that moves from top to bottom frees the
        // old edge. A default-size banner at the bottom gives reservedTop 0 and reservedBottom 50
        // × 1.5 = 75.
        var ui = _rt.GetSystem<UISystem>();
        if (ui is null) return;
        bool on = bannerShowing;
        float h = on ? BannerHeight(_bannerSize) : 0f;
        ui.reservedTop = on && _bannerPosition == BannerPosition.Top ? h : 0f;
        ui.reservedBottom = on && _bannerPosition != BannerPosition.Top ? h : 0f;
    }

    void BannerClicked()
    {
        Raise(() => OnBannerAdClicked?.Invoke());
        if (string.IsNullOrEmpty(bannerClickUrl))
        {
            // no page to show: the "screen" opens and closes at once
            Raise(() => OnBannerAdScreenPresented?.Invoke());
            Raise(() => OnBannerAdScreenDismissed?.Invoke());
            return;
        }
        // Leaving the application is reported only when the address passed validation and the
        // opener started.
        if (GameServices.Of(_rt).Platform.OpenURL(bannerClickUrl)) Raise(() => OnBannerAdLeftApplication?.Invoke());
    }

    // ---- frame ----

    public void FixedStep(float dt) { }
    public void SceneUnloading() { }

    public void FrameUpdate(float dt)
    {
        float udt = _rt.Time.unscaledDeltaTime;
        // the back key belongs to the ad on top, as on a phone: it closes the card once its close
        // button is there, and a video closed early pays nothing
        if ((_card is not null || _video is not null) && _rt.Input.GetKeyDown(Key.Escape))
        {
            if (_video is not null) SkipRewardedVideo();
            else CloseInterstitial();
        }
        if (_levelStarted && _card is null && _video is null) _playSinceInterstitial += udt;
        if (_interstitialLoading && (_interstitialLoadLeft -= udt) <= 0f)
        {
            _interstitialLoading = false;
            if (Fills()) { _interstitialReady = true; Raise(() => OnInterstitialAdReady?.Invoke()); }
            else Raise(() => OnInterstitialAdLoadFailed?.Invoke(new AdError(AdError.NoFill, "No fill.")));
        }
        if (_rewardedLoading && (_rewardedLoadLeft -= udt) <= 0f)
        {
            _rewardedLoading = false;
            if (Fills()) { _rewardedAvailable = true; Raise(() => OnRewardedVideoAvailabilityChanged?.Invoke(true)); }
        }
        if (_bannerLoading && (_bannerLoadLeft -= udt) <= 0f)
        {
            _bannerLoading = false;
            if (Fills())
            {
                _bannerLoaded = true;
                if (_bannerShown) DisplayBanner();
                Raise(() => OnBannerAdLoaded?.Invoke());
            }
            else Raise(() => OnBannerAdLoadFailed?.Invoke(new AdError(AdError.NoFill, "No fill.")));
        }
        if (_card is not null)
        {
            _cardAge += udt;
            bool open = _cardAge >= interstitialCloseDelay;
            if (_cardClose is not null) _cardClose.interactable = open;
            if (_cardCloseLabel is not null) _cardCloseLabel.text = open ? "X" : CountText(interstitialCloseDelay - _cardAge);
        }
        if (_video is not null)
        {
            _videoAge += udt;
            if (_videoBar is not null) _videoBar.fillAmount = _videoAge / rewardedSeconds;
            if (_videoCount is not null) _videoCount.text = CountText(rewardedSeconds - _videoAge);
            if (_videoAge >= rewardedSeconds) FinishRewardedVideo();
        }
        if (_pending.Count == 0) return;
        _raising.AddRange(_pending);
        _pending.Clear();
        foreach (var a in _raising)
        {
            try { a(); }
            catch (Exception ex) { _rt.Log.Error($"An ad listener failed: {ex}"); }
        }
        _raising.Clear();
    }

    /// <summary>
    /// Ready-made digits spare a new string each frame, as the countdown text is set on every
    /// update.
    /// </summary>
    static readonly string[] _counts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    static string CountText(float secondsLeft)
    {
        // Rounds up, so 1.2 s left reads "2" and "0" appears only when the time is over; a
        // negative rest is held at 0.
        int n = (int)MathF.Ceiling(MathF.Max(0f, secondsLeft));
        return n < _counts.Length ? _counts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- screens ----

    void Remove(ref Canvas? c)
    {
        // The canvas may already be gone by other means, so it is destroyed only if still alive;
        // the field is nulled either way, since the showing properties and show methods test it
        // for null.
        if (c is not null && !c.gameObject.IsDestroyed) _rt.DestroyImmediate(c.gameObject);
        c = null;
    }

    Canvas NewScreen(string name, int order)
    {
        var c = UIBuild.Canvas(_rt, name, order);
        // Ad screens ignore the strip reserved for the banner; otherwise the banner would be
        // pushed out of the very space kept for it.
        c.keepsOutOfReservedStrip = false;
        _rt.DontDestroyOnLoad(c.gameObject);
        return c;
    }

    Canvas BuildInterstitial()
    {
        var c = NewScreen("House Interstitial", ScreenSortOrder);
        var root = c.gameObject;
        UIBuild.Panel(root, "Shade", new Color(0f, 0f, 0f, 0.82f));
        var look = Card;
        var card = UIBuild.Image(root, "Card", UIBuild.Center, Vector2.Zero, new Vector2(760f, 460f), look.CardColor);
        card.cornerRadius = 16f;
        // The whole card is a button that only reports the click; it neither opens a page nor
        // closes the card.
        var body = card.gameObject.AddComponent<Button>();
        body.onClick.AddListener(() => Raise(() => OnInterstitialAdClicked?.Invoke()));
        UIBuild.Label(card.gameObject, "Title", look.Title, 64f, UIBuild.Top, new Vector2(0, -70), new Vector2(700, 90), color: look.AccentColor);
        UIBuild.Label(card.gameObject, "Tagline", look.Tagline, 30f, UIBuild.Center, new Vector2(0, 10), new Vector2(700, 60));
        UIBuild.Label(card.gameObject, "Notice", look.Notice, 20f, UIBuild.Bottom, new Vector2(0, 30), new Vector2(700, 30), color: new Color(1, 1, 1, 0.6f));
        _cardClose = UIBuild.Button(card.gameObject, "Close", "2", UIBuild.TopRight, new Vector2(-16, -16), new Vector2(56, 56),
                                    new Color(0, 0, 0, 0.6f), () => CloseInterstitial());
        // Starts locked; FrameUpdate unlocks it and replaces the starting text with the real
        // countdown.
        _cardClose.interactable = false;
        _cardCloseLabel = UIBuild.ButtonLabel(_cardClose);
        return c;
    }

    Canvas BuildRewarded()
    {
        var c = NewScreen("House Rewarded Video", ScreenSortOrder);
        var root = c.gameObject;
        var look = Card;
        UIBuild.Panel(root, "Backdrop", Color.FromHex(0x101418));
        UIBuild.Label(root, "Title", look.Title, 72f, UIBuild.Center, new Vector2(0, 80), new Vector2(900, 100), color: look.AccentColor);
        UIBuild.Label(root, "Caption", look.RewardedCaption, 30f, UIBuild.Center, new Vector2(0, 0), new Vector2(900, 50));
        UIBuild.Image(root, "Bar Back", UIBuild.Bottom, new Vector2(0, 80), new Vector2(900, 16), new Color(1, 1, 1, 0.2f));
        _videoBar = UIBuild.Image(root, "Bar", UIBuild.Bottom, new Vector2(0, 80), new Vector2(900, 16), look.AccentColor);
        _videoBar.type = ImageType.Filled;
        _videoBar.fillMethod = FillMethod.Horizontal;
        _videoBar.fillAmount = 0f;
        _videoCount = UIBuild.Label(root, "Countdown", "5", 34f, UIBuild.TopLeft, new Vector2(30, -24), new Vector2(80, 50), TextAnchor.MiddleLeft);
        UIBuild.Button(root, "Skip", "Skip", UIBuild.TopRight, new Vector2(-24, -24), new Vector2(140, 56), new Color(0, 0, 0, 0.6f), SkipRewardedVideo);
        return c;
    }

    Canvas BuildBanner()
    {
        var c = NewScreen("House Banner", ScreenSortOrder - 1);
        var anchor = _bannerPosition == BannerPosition.Top ? UIBuild.Top : UIBuild.Bottom;
        // These heights times 1.5 must match BannerHeight, which sizes the reserved strip; change
        // one without the other and screens overlap the banner or leave a gap.
        var size = _bannerSize switch
        {
            BannerSize.Large => new Vector2(320, 90),
            BannerSize.Rectangle => new Vector2(300, 250),
            BannerSize.Smart => new Vector2(728, 90),
            _ => new Vector2(320, 50),
        };
        var look = Card;
        c.keepsOutOfReservedStrip = false;
        var band = UIBuild.Image(c.gameObject, "Band", anchor, Vector2.Zero, new Vector2(0f, size.Y * 1.5f), Color.FromHex(0x101418));
        // Anchors at 0 and 1 with zero width of its own stretch the band across the full screen
        // width behind the narrower strip.
        band.rectTransform.anchorMin = new Vector2(0f, band.rectTransform.anchorMin.Y);
        band.rectTransform.anchorMax = new Vector2(1f, band.rectTransform.anchorMax.Y);
        var strip = UIBuild.Image(c.gameObject, "Strip", anchor, Vector2.Zero, size * 1.5f, look.CardColor);
        strip.borderWidth = 2f;
        strip.borderColor = look.AccentColor;
        UIBuild.Label(strip.gameObject, "Text", look.BannerText, 24f, UIBuild.Center, Vector2.Zero, size * 1.5f, color: look.AccentColor);
        var b = strip.gameObject.AddComponent<Button>();
        b.onClick.AddListener(BannerClicked);
        return c;
    }
}
