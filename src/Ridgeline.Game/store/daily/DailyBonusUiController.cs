using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// The login gift panel: seven gift buttons in step order, each with its collected marker
/// (child 0), its "X" amount text (child 1) and its "Collect" tag (child 2, shown while usable);
/// only the next gift's button is usable when due.
/// </summary>
public class DailyBonusUiController : Behaviour
{
    public CheckDailyBonuns? refCheckDailyBonus;
    public List<Button> RewardImages = new();
    public List<int> RewardAmount = new();
    public Template? CoinsEffect;
    public AudioClip? CoinSound;
    public UITweener? TopTween, BottomTween;
    /// <summary>Called after a collection (the scene points it at the menu's coin text).</summary>
    public Action? coinsChanged;
    /// <summary>"Collect today's gift!" or the time left to the next gift.</summary>
    public Label? statusText;

    public const float CloseDelay = 1.05f, EffectLife = 2f;

    protected override void Awake()
    {
        refCheckDailyBonus = FindObjectOfType<CheckDailyBonuns>();
        if (refCheckDailyBonus is null) return;
        int g = refCheckDailyBonus.CurrentGiftStatus();
        for (int i = 0; i < RewardImages.Count; i++)
        {
            var b = RewardImages[i];
            b.interactable = false;
            ShowCollect(b);
            if (AmountText(b) is { } l && i < RewardAmount.Count) l.text = "X" + RewardAmount[i].ToString(CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < g && i < RewardImages.Count; i++) Marker(RewardImages[i])?.SetActive(true);
    }

    static GameObject? Marker(Button b) => b.transform.childCount > 0 ? b.transform.GetChild(0).gameObject : null;
    static void ShowCollect(Button b) { if (b.transform.childCount > 2) b.transform.GetChild(2).gameObject.SetActive(b.interactable); }

    static Label? AmountText(Button b) => b.transform.childCount > 1 ? b.transform.GetChild(1).gameObject.GetComponentInChildren<Label>(true) : null;

    protected override void OnEnable()
    {
        UpdateStatus();
        Replay(TopTween);
        Replay(BottomTween);
        // the sound controller checks the sound switch and plays at the listener
        GameController.Instance.soundController?.PlayOpeningSound();
    }

    static void Replay(UITweener? t)
    {
        if (t is null) return;
        t.enabled = true;
        t.ResetToBeginning();
        t.PlayForward();
    }

    /// <summary>Makes the next gift's button usable.</summary>
    public void ActiveRewardImage()
    {
        if (refCheckDailyBonus is null) return;
        int g = refCheckDailyBonus.CurrentGiftStatus();
        if (g < 0 || g >= RewardImages.Count) return;
        RewardImages[g].interactable = true;
        ShowCollect(RewardImages[g]);
    }

    public void RewardCollected_Day1() => Collect(1);
    public void RewardCollected_Day2() => Collect(2);
    public void RewardCollected_Day3() => Collect(3);
    public void RewardCollected_Day4() => Collect(4);
    public void RewardCollected_Day5() => Collect(5);
    public void RewardCollected_Day6() => Collect(6);
    public void RewardCollected_Day7() => Collect(7);

    void Collect(int n)
    {
        int i = n - 1;
        // only the usable button collects, so a second press of the same gift pays nothing
        if (refCheckDailyBonus is null || i < 0 || i >= RewardImages.Count || i >= RewardAmount.Count) return;
        var b = RewardImages[i];
        if (!b.interactable) return;
        refCheckDailyBonus.RewardCollected(RewardAmount[i]);
        Marker(b)?.SetActive(true);
        b.interactable = false;
        ShowCollect(b);
        ShowCoins_Effect_And_Sound(i);
        UpdateStatus();
        coinsChanged?.Invoke();
    }

    void UpdateStatus()
    {
        if (statusText is null || refCheckDailyBonus is null) return;
        if (refCheckDailyBonus.isGiftDue)
        {
            statusText.text = ScreenTexts.Get(Runtime, "gift_due", "Collect today's gift!");
            return;
        }
        var left = refCheckDailyBonus.nextGiftAt - DailyClock.Now(Runtime);
        // whole minutes, rounded up, so the wait never reads 0 before the gift is due
        left = left < TimeSpan.Zero ? TimeSpan.Zero : TimeSpan.FromMinutes(Math.Ceiling(left.TotalMinutes));
        string h = ((int)left.TotalHours).ToString(CultureInfo.InvariantCulture), m = left.Minutes.ToString(CultureInfo.InvariantCulture);
        statusText.text = ScreenTexts.Format(Runtime, "gift_next_in", "Next gift in " + h + " h " + m + " min", h, m);
    }

    public void ShowCoins_Effect_And_Sound(int id)
    {
        if (id < 0 || id >= RewardImages.Count) return;
        var button = RewardImages[id];
        if (CoinsEffect is not null)
        {
            var fx = Instantiate(CoinsEffect, transform.position, Quaternion.Identity);
            fx.transform.SetParent(button.transform, false);
            fx.transform.position = button.transform.position;
            // a flat burst on the panel: the half turn that faces a 3D effect to the camera would flip it here
            Destroy(fx, EffectLife);
        }
        if (CoinSound is not null && Constants.isSoundOn())
        {
            var cam = Camera.main;
            AudioSource.PlayClipAtPoint(CoinSound, cam is not null ? cam.transform.position : transform.position);
        }
    }

    public void ClosePress()
    {
        GameController.Instance.soundController?.PlayLockSound();
        Invoke(nameof(Hide), CloseDelay);
    }

    void Hide() => gameObject.SetActive(false);
}
