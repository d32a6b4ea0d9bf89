/*
 * Stands in for an ad service entirely in memory: commands are logged as text or counted, and
 * readiness questions are answered from public fields the test can set. Showing an ad raises no
 * event, so a test follows a show call with Reward, Close or CloseInterstitial to play the
 * network's reply. The load and availability helpers write the readiness field before they raise
 * their event, so a handler that asks again sees the new state.
 */
using Ridgeline.Engine.Services;

namespace Ridgeline.Engine.Testing;

/// <summary>
/// An ad network the test drives: what is ready, what was asked (in <see cref="calls"/>), and the
/// network's events raised on demand. A shown video stays available unless
/// <see cref="videoUsedUpOnShow"/> is set, as with a network that loads one video at a time.
/// </summary>
public sealed class FakeAdNetwork : IAdMediation
{
    public bool interstitialReady = true;
    public bool rewardedAvailable = true;
    public bool videoUsedUpOnShow;
    /// <summary>
    /// Readiness queries leave no entry here, so polling does not disturb an assertion on the order
    /// of commands.
    /// </summary>
    public readonly List<string> calls = new();
    public int interstitialChecks, interstitialsShown, videosShown;

    /// <summary>
    /// The app key is left out of the entry; only the unit can be asserted.
    /// </summary>
    public void Init(string appKey, AdUnit unit) => calls.Add("Init " + unit);
    public void ValidateIntegration() => calls.Add("Validate");
    public void LoadInterstitial() => calls.Add("LoadInterstitial");
    /// <summary>
    /// Counts every query, including those answered false, so a test can tell whether the caller
    /// asked at all.
    /// </summary>
    public bool IsInterstitialReady() { interstitialChecks++; return interstitialReady; }
    /// <summary>
    /// Neither consults nor clears interstitialReady: the show counts even when not ready, and the
    /// ad stays ready afterwards.
    /// </summary>
    public void ShowInterstitial() { interstitialsShown++; calls.Add("ShowInterstitial"); }
    public void LoadBanner(BannerSize size, BannerPosition position) => calls.Add($"LoadBanner {size} {position}");
    public void DisplayBanner() => calls.Add("DisplayBanner");
    public void HideBanner() => calls.Add("HideBanner");
    public void DestroyBanner() => calls.Add("DestroyBanner");
    public bool IsRewardedVideoAvailable() => rewardedAvailable;
    /// <summary>
    /// The placement name is not logged, and the show is counted even when rewardedAvailable is
    /// false.
    /// </summary>
    public void ShowRewardedVideo(string placementName = "DefaultRewardedVideo")
    {
        videosShown++;
        calls.Add("ShowRewardedVideo");
        // Changes the answer silently; call VideoAvailabilityChanged when the subscribers must
        // hear of it.
        if (videoUsedUpOnShow) rewardedAvailable = false;
    }

    // ---- the network's side ----

    /// <summary>The network reports a watched video.</summary>
    public void Reward() => OnRewardedVideoAdRewarded?.Invoke(new RewardPlacement("DefaultRewardedVideo", "Reward", 1));
    /// <summary>The player closed the video (early, unless <see cref="Reward"/> came first).</summary>
    public void Close() => OnRewardedVideoAdClosed?.Invoke();
    public void CloseInterstitial() => OnInterstitialAdClosed?.Invoke();
    public void InterstitialLoaded() { interstitialReady = true; OnInterstitialAdReady?.Invoke(); }
    public void InterstitialLoadFailed(AdError error) { interstitialReady = false; OnInterstitialAdLoadFailed?.Invoke(error); }
    public void VideoAvailabilityChanged(bool available) { rewardedAvailable = available; OnRewardedVideoAvailabilityChanged?.Invoke(available); }
    public void VideoShowFailed(AdError error) => OnRewardedVideoAdShowFailed?.Invoke(error);

    /// <summary>
    /// An event without subscribers is null, hence the zero. A handler added twice counts as two,
    /// which exposes repeated subscription.
    /// </summary>
    public int rewardedListeners => OnRewardedVideoAdRewarded?.GetInvocationList().Length ?? 0;
    /// <summary>
    /// Counts listeners of the interstitial's closed event, not the rewarded video's.
    /// </summary>
    public int closedListeners => OnInterstitialAdClosed?.GetInvocationList().Length ?? 0;

#pragma warning disable CS0067 // the ads manager subscribes to all of them; tests raise the few above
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
