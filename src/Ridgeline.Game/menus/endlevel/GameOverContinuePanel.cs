using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The one continue offer of a level: the game stands still while a circle drains; a rewarded
/// video watched to the end continues the level, anything else ends it. While a video is ready
/// the offer waits for a button even after the circle has run out. While the asked-for video
/// plays, the ring and Game Over wait for its end (a video lasts longer than the ring), and the
/// game stands still until then.
/// </summary>
public class GameOverContinuePanel : Behaviour
{
    public Image? ContinueCircle;
    public bool OnlyOnce;

    public const int VideoReward = 150;
    /// <summary>Fill lost per second of real time: 0.8 × the 0.02 s fixed step per 1/50 s.</summary>
    public const float DrainPerSecond = 0.8f;

    bool _listening;
    bool _watching;

    /// <summary>A video asked for from this offer is playing: the ring stands and Game Over waits.</summary>
    public bool watchingVideo => _watching;

    protected override void OnEnable()
    {
        Time.timeScale = 0f;
        // each offer starts with a full ring, whatever an earlier showing left behind
        if (ContinueCircle is not null) ContinueCircle.fillAmount = 1f;
    }

    protected override void Update()
    {
        if (ContinueCircle is null || _watching) return;
        if (ContinueCircle.fillAmount == 0f && !OnlyOnce && !VideoReady())
        {
            EndLevelLinks.Outcome(this)?.showGameOverPopUp();
            OnlyOnce = true;
        }
        // by real time, so the ring lasts 1.25 s at any frame rate (a drain per frame emptied it
        // in a blink at 144 frames per second); the game stands still, hence unscaled
        if (ContinueCircle.fillAmount > 0f) ContinueCircle.fillAmount = MathF.Max(0f, ContinueCircle.fillAmount - DrainPerSecond * Time.unscaledDeltaTime);
    }

    static bool VideoReady() => AdsManager.Instance is { } ads && ads.HasRewardedVideo();

    protected override void OnDisable()
    {
        if (ContinueCircle is not null) ContinueCircle.fillAmount = 1f;
    }

    public void WatchVideo()
    {
        var ads = AdsManager.Instance;
        // a second press while the video plays must not ask for another
        if (ads is null || _watching) return;
        // a second press before the result must not continue the level twice
        if (!_listening)
        {
            ads.OnRewardedVideoCallBack += RewardedResult;
            ads.OnRewardedVideoNotCompleted += VideoNotCompleted;
            _listening = true;
        }
        _watching = true;
        ads.ShowRewardedVideo(RewardType.Cash, VideoReward);
        // no video came after all (none ready): the ring runs on
        if (_watching && !ads.rewardedVideoShowing) _watching = false;
    }

    void VideoNotCompleted(RewardVideoResults result) => RewardedResult(result, RewardType.Cash, 0);

    void StopListening()
    {
        var ads = AdsManager.Instance;
        if (ads is not null)
        {
            ads.OnRewardedVideoCallBack -= RewardedResult;
            ads.OnRewardedVideoNotCompleted -= VideoNotCompleted;
        }
        _listening = false;
        _watching = false;
    }

    void RewardedResult(RewardVideoResults result, RewardType type, int amount)
    {
        var ads = AdsManager.Instance;
        StopListening();
        if (result == RewardVideoResults.Completed)
        {
            EndLevelLinks.Outcome(this)?.ContinueGame();
            gameObject.SetActive(false);
            ads?.HideAdmobBanner();
            return;
        }
        EndLevelLinks.Outcome(this)?.showGameOverPopUp();
        OnlyOnce = true;
    }

    /// <summary>The offer's "No thanks" button: the level ends without a video.</summary>
    public void NoThanks()
    {
        if (!OnlyOnce)
        {
            EndLevelLinks.Outcome(this)?.showGameOverPopUp();
            OnlyOnce = true;
        }
        // the offer must not stay over Game Over's buttons
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_listening) StopListening();
    }
}
