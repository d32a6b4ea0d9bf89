/*
 * Stands in for the ad network and the sound device so that tests can run game code without either
 * and then read what it asked for. The ad fake logs its void calls as text in one list, in call
 * order, and answers readiness questions from two fields the test sets. Events reach the
 * subscribed code only when the test calls one of the raising methods, and the handlers run
 * synchronously inside that call. The audio fake hands out voice numbers and keeps a voice alive
 * until it is stopped.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Services;

namespace Ridgeline.Game.Tests.Ads;

/// <summary>An ad network the test drives: what is ready, what was asked, and its events on demand.</summary>
sealed class FakeAds : IAdMediation
{
    /// <summary>
    /// Both flags start true and change only when a test writes them; showing an ad neither reads
    /// nor clears them.
    /// </summary>
    public bool interstitialReady = true;
    public bool rewardedAvailable = true;
    /// <summary>
    /// Entries keep call order and are matched as exact text, so rewording one breaks the
    /// assertions that name it.
    /// </summary>
    public readonly List<string> calls = new();
    public int interstitialsShown, videosShown;

    public void Init(string appKey, AdUnit unit) => calls.Add("Init " + unit);
    public void ValidateIntegration() => calls.Add("Validate");
    public void LoadInterstitial() => calls.Add("LoadInterstitial");
    public bool IsInterstitialReady() => interstitialReady;
    public void ShowInterstitial() { interstitialsShown++; calls.Add("ShowInterstitial"); }
    public void LoadBanner(BannerSize size, BannerPosition position) => calls.Add($"LoadBanner {size} {position}");
    public void DisplayBanner() => calls.Add("DisplayBanner");
    public void HideBanner() => calls.Add("HideBanner");
    public void DestroyBanner() => calls.Add("DestroyBanner");
    public bool IsRewardedVideoAvailable() => rewardedAvailable;
    public void ShowRewardedVideo(string placementName = "DefaultRewardedVideo") { videosShown++; calls.Add("ShowRewardedVideo"); }

    /// <summary>The network reports a watched video.</summary>
    public void Reward() => OnRewardedVideoAdRewarded?.Invoke(new RewardPlacement("DefaultRewardedVideo", "Reward", 1));
    /// <summary>The player closed the video early.</summary>
    public void Close() => OnRewardedVideoAdClosed?.Invoke();
    public void CloseInterstitial() => OnInterstitialAdClosed?.Invoke();
    /// <summary>
    /// Counts the handlers attached now, with a null event giving 0, so a test can spot a double
    /// subscription or a missed unsubscribe.
    /// </summary>
    public int rewardedListeners => OnRewardedVideoAdRewarded?.GetInvocationList().Length ?? 0;
    public int closedListeners => OnInterstitialAdClosed?.GetInvocationList().Length ?? 0;

#pragma warning disable CS0067 // the manager subscribes to all of them; the test raises a few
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

/// <summary>A silent sound device that remembers what it was asked to play and stop.</summary>
sealed class RecordingAudio : IAudioDevice
{
    public readonly List<string> played = new();
    public int stops;
    readonly Dictionary<int, string> _voices = new();
    int _next;
    public bool Available => false;
    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        played.Add(clip.name);
        // The number is raised before use, so the first voice is 1 and 0 is never handed out by a
        // fresh device.
        _voices[++_next] = clip.name;
        return _next;
    }
    /// <summary>
    /// Only a voice still in the table counts, so stopping the same voice twice adds one to stops.
    /// </summary>
    public void Stop(int voice) { if (_voices.Remove(voice)) stops++; }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPan(int voice, float pan) { }
    /// <summary>
    /// Nothing ends a voice on its own: even a clip played without loop reports as playing until
    /// Stop removes it.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);
    public float MasterVolume { get; set; } = 1f;
    public void Update() { }
    public int Count(string clip) => played.Count(p => p == clip);
}
