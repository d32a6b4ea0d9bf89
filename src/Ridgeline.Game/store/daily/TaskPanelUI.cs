/*
 * Keeps one tab visible at a time and shows what a claim paid on a reward screen. The selected
 * index, screenId, is what the methods share: enabling the panel shows that tab, disabling hides
 * it, and setSelectedBtn swaps it. Since screenId outlives a disable, the panel reopens on the tab
 * it was closed on. ShowReward has the same parameters as a row's paid callback.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>The tabbed panel holding the daily tasks (tab 0) and the achievements (tab 1), with the reward screen of a claim.</summary>
public class TaskPanelUI : Behaviour
{
    public int screenId;
    public GameObject?[] screens = Array.Empty<GameObject?>();
    public GameObject?[] selectionMarkers = Array.Empty<GameObject?>();
    public UITweener? TopTween, BottomTween;
    public GameObject? rewardScreen;
    public Label? rewardText;
    public Image? rewardImage;
    /// <summary>[0] the coin, [1] the spin token.</summary>
    public Sprite?[] rewardSprites = Array.Empty<Sprite?>();

    public const float ExitDelay = 0.5f;

    protected override void OnEnable()
    {
        Show(screenId, true);
        Replay(TopTween);
        Replay(BottomTween);
        // the sound controller checks the sound switch and plays at the listener
        GameController.Instance.soundController?.PlayOpeningSound();
    }

    protected override void OnDisable()
    {
        Show(screenId, false);
        // Closes the reward screen too, so an old reward is not showing when the panel opens
        // again.
        rewardScreen?.SetActive(false);
    }

    static void Replay(UITweener? t)
    {
        if (t is null) return;
        t.enabled = true;
        t.ResetToBeginning();
        t.PlayForward();
    }

    void Show(int id, bool on)
    {
        // Each array has its own range check, so a tab may lack a marker, or a marker its screen,
        // without failing.
        if (id >= 0 && id < screens.Length) screens[id]?.SetActive(on);
        if (id >= 0 && id < selectionMarkers.Length) selectionMarkers[id]?.SetActive(on);
    }

    public void setSelectedBtn(int id)
    {
        if (id == screenId) return;
        // The old tab has to be hidden while screenId still names it.
        Show(screenId, false);
        screenId = id;
        Show(screenId, true);
    }

    /// <summary>
    /// The panel stays active for ExitDelay seconds; Hide then deactivates it, which leads to
    /// OnDisable.
    /// </summary>
    public void Exit() => Invoke(nameof(Hide), ExitDelay);

    void Hide() => gameObject.SetActive(false);

    /// <summary>Announces what a claim paid: figure 0 coins, figure 1 spin tokens.</summary>
    public void ShowReward(int figure, int amount)
    {
        if (rewardScreen is null) return;
        string n = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (rewardText is not null)
            rewardText.text = figure == 0
                ? ScreenTexts.Format(Runtime, "claim_paid_coins", "You have got " + n + " coins", n)
                : ScreenTexts.Format(Runtime, "claim_paid_spins", "You have got " + n + " free spins", n);
        // A figure without a sprite keeps the picture from the previous reward.
        if (rewardImage is not null && figure >= 0 && figure < rewardSprites.Length) rewardImage.sprite = rewardSprites[figure];
        rewardScreen.SetActive(true);
    }

    public void HideReward() => rewardScreen?.SetActive(false);
}
