namespace Ridgeline.Engine.Services;

public enum AdUnit { Interstitial, Banner, RewardedVideo }
public enum BannerPosition { Top, Bottom }
/// <summary>Banner sizes in canvas units: the standard banner is 320 × 50.</summary>
public enum BannerSize { Standard, Large, Rectangle, Smart }

/// <summary>Why an ad did not load or show.</summary>
public sealed class AdError
{
    public readonly int code;
    public readonly string description;
    public AdError(int code, string description) { this.code = code; this.description = description; }
    public override string ToString() => $"{code}: {description}";

    public const int NoFill = 509, NotReady = 520, NotInitialised = 508;
}

/// <summary>The rewarded placement a reward belongs to.</summary>
public sealed class RewardPlacement
{
    public readonly string placementName;
    public readonly string rewardName;
    public readonly int rewardAmount;
    public RewardPlacement(string placementName, string rewardName, int rewardAmount)
    { this.placementName = placementName; this.rewardName = rewardName; this.rewardAmount = rewardAmount; }
}

/// <summary>
/// The ad-mediation service the ads manager talks to: set-up, interstitials, banners,
/// rewarded videos and their events. Events are raised on the main thread.
/// </summary>
public interface IAdMediation
{
    void Init(string appKey, AdUnit unit);
    void ValidateIntegration();

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    void LoadBanner(BannerSize size, BannerPosition position);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string placementName = "DefaultRewardedVideo");

    // interstitial events
    event Action? OnInterstitialAdReady;
    event Action<AdError>? OnInterstitialAdLoadFailed;
    event Action? OnInterstitialAdShowSucceeded;
    event Action<AdError>? OnInterstitialAdShowFailed;
    event Action? OnInterstitialAdClicked;
    event Action? OnInterstitialAdOpened;
    event Action? OnInterstitialAdClosed;

    // banner events
    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    event Action? OnBannerAdClicked;
    event Action? OnBannerAdScreenPresented;
    event Action? OnBannerAdScreenDismissed;
    event Action? OnBannerAdLeftApplication;

    // rewarded-video events
    event Action? OnRewardedVideoAdOpened;
    event Action? OnRewardedVideoAdClosed;
    event Action<bool>? OnRewardedVideoAvailabilityChanged;
    event Action? OnRewardedVideoAdStarted;
    event Action? OnRewardedVideoAdEnded;
    event Action<RewardPlacement>? OnRewardedVideoAdRewarded;
    event Action<AdError>? OnRewardedVideoAdShowFailed;
}

public enum AdFillMode { Always, Never, Ratio }

/// <summary>Whether a house ad is there when asked for: always, never, or with a probability.</summary>
public struct AdFill
{
    public AdFillMode mode;
    /// <summary>Probability of a fill in <see cref="AdFillMode.Ratio"/> mode, 0..1.</summary>
    public float ratio;

    public static AdFill Always => new() { mode = AdFillMode.Always, ratio = 1f };
    public static AdFill Never => new() { mode = AdFillMode.Never, ratio = 0f };
    public static AdFill Ratio(float r) => new() { mode = AdFillMode.Ratio, ratio = Math.Clamp(r, 0f, 1f) };

    /// <summary>Parses "always", "never" or a number 0..1 (settings files).</summary>
    public static AdFill Parse(string? s)
    {
        s = s?.Trim().ToLowerInvariant();
        if (s == "never") return Never;
        if (s is not null && s != "always" && float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var r)) return Ratio(r);
        return Always;
    }
}
