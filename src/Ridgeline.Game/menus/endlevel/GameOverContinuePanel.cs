using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The one continue offer of a level: the game stands still while a circle drains; a rewarded
/// video watched to the end continues the level, anything else ends it. While a video is ready
/// the offer waits for a button even after the circle has run out.
/// </summary>
public class GameOverContinuePanel : Behaviour
{
    public Image? ContinueCircle;
    public bool OnlyOnce;

    public const int VideoReward = 150;
    public const float DrainPerStep = 0.8f;

    bool _listening;

    protected override void OnEnable()
    {
        Time.timeScale = 0f;
    }

    protected override void Update()
    {
        if (ContinueCircle is null) return;
        if (ContinueCircle.fillAmount == 0f && !OnlyOnce && !VideoReady())
        {
            EndLevelLinks.Outcome(this)?.showGameOverPopUp();
            OnlyOnce = true;
        }
        // the fixed step, not the frame time: the drain follows the frame rate
        if (ContinueCircle.fillAmount > 0f) ContinueCircle.fillAmount -= DrainPerStep * Time.fixedUnscaledDeltaTime;
    }

    static bool VideoReady() => AdsManager.Instance is { } ads && ads.HasRewardedVideo();

    protected override void OnDisable()
    {
        if (ContinueCircle is not null) ContinueCircle.fillAmount = 1f;
    }

    public void WatchVideo()
    {
        var ads = AdsManager.Instance;
        if (ads is null) return;
        // a second press before the result must not continue the level twice
        if (!_listening)
        {
            ads.OnRewardedVideoCallBack += RewardedResult;
            _listening = true;
        }
        ads.ShowRewardedVideo(RewardType.Cash, VideoReward);
    }

    void RewardedResult(RewardVideoResults result, RewardType type, int amount)
    {
        var ads = AdsManager.Instance;
        if (ads is not null) ads.OnRewardedVideoCallBack -= RewardedResult;
        _listening = false;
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
        if (OnlyOnce) return;
        EndLevelLinks.Outcome(this)?.showGameOverPopUp();
        OnlyOnce = true;
    }

    protected override void OnDestroy()
    {
        if (_listening && AdsManager.Instance is { } ads) ads.OnRewardedVideoCallBack -= RewardedResult;
    }
}
