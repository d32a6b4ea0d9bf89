using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// One row of the tasks or achievements panel: heading, details, steps and progress bar, the
/// reward the claim pays, the claim button and the claimed marker.
/// </summary>
public abstract class ProgressRowUI : Behaviour
{
    public Label? heading;
    public Label? detailsText;
    public Label? stepsText;
    public Image? progressBar;
    public Button? claimBtn;
    public GameObject? claimedMarker;
    public Label? rewardText;
    public Image? rewardImage;
    /// <summary>[0] the coin, [1] the spin token.</summary>
    public Sprite?[] rewardSprites = Array.Empty<Sprite?>();
    /// <summary>Called after a claim paid something: the figure (0 coins, 1 spin tokens) and the amount.</summary>
    public Action<int, int>? paid;

    Label? _claimLabel;

    protected abstract ProgressModel? Model { get; }

    /// <summary>Whether a claimed row still shows its claim button (achievements do).</summary>
    protected abstract bool KeepsClaimButton { get; }

    public void updateUI()
    {
        var m = Model;
        if (m is null) return;
        m.getProgress();
        m.isTaskCompleted();
        m.getIsClaimed();
        if (heading is not null) heading.text = m.nameId.Length > 0 ? ScreenTexts.Get(Runtime, m.nameId, m.name) : m.name;
        if (detailsText is not null)
            detailsText.text = m.detailsId.Length > 0 ? ScreenTexts.Format(Runtime, m.detailsId, m.details, m.totalSteps) : m.details;
        float fill = m.totalSteps > 0 ? (float)m.currentStep / m.totalSteps : 0f;
        if (PlayMinutes(m) is var (played, of))
        {
            // a play-time task counts once at the end; the player wants the minutes on the way there
            if (stepsText is not null)
                stepsText.text = ScreenTexts.Format(Runtime, "minutes_of", played + " / " + of + " min", played.ToString(CultureInfo.InvariantCulture), of.ToString(CultureInfo.InvariantCulture));
            fill = of > 0 ? (float)played / of : 0f;
        }
        else if (stepsText is not null)
            stepsText.text = m.currentStep.ToString(CultureInfo.InvariantCulture) + " / " + m.totalSteps.ToString(CultureInfo.InvariantCulture);
        if (progressBar is not null) progressBar.fillAmount = fill;

        bool claimed = m.isCompleted && m.isClaimed;
        claimedMarker?.SetActive(claimed);
        if (claimBtn is not null)
        {
            if (claimed)
            {
                claimBtn.gameObject.SetActive(KeepsClaimButton);
            }
            else
            {
                claimBtn.gameObject.SetActive(true);
                claimBtn.interactable = m.isCompleted;
            }
            // the caption fades with the button, so a claim not yet earned reads as such
            _claimLabel ??= UIBuild.ButtonLabel(claimBtn);
            if (_claimLabel is not null) _claimLabel.color = claimBtn.interactable ? Color.white : new Color(1f, 1f, 1f, 0.45f);
        }

        var (figure, amount) = m.ShownReward();
        if (figure == 0)
        {
            if (rewardText is not null) rewardText.text = amount.ToString(CultureInfo.InvariantCulture);
            if (rewardImage is not null && rewardSprites.Length > 0) rewardImage.sprite = rewardSprites[0];
        }
        else if (figure == 1)
        {
            if (rewardText is not null) rewardText.text = "  " + amount.ToString(CultureInfo.InvariantCulture);
            if (rewardImage is not null && rewardSprites.Length > 1) rewardImage.sprite = rewardSprites[1];
        }
    }

    /// <summary>
    /// Records the claim and pays the figure the row shows, once: figure 0 as coins, figure 1
    /// as spin tokens, through the store manager. A record not yet completed is not claimable;
    /// one already claimed records again but pays nothing.
    /// </summary>
    public void ClaimPressed()
    {
        var m = Model;
        if (m is null || !m.isTaskCompleted()) return;
        bool first = !m.getIsClaimed();
        m.setClaimed();
        AfterClaim();
        if (first)
        {
            var (figure, amount) = m.ShownReward();
            var store = GameController.Instance.storeManager;
            if (store is not null && figure >= 0)
            {
                if (figure == 0) store.addCoins(amount);
                else store.addSpins(amount);
                paid?.Invoke(figure, amount);
            }
        }
        updateUI();
    }

    protected virtual void AfterClaim() { }

    /// <summary>Minutes played and the minutes asked, for a row that counts play time; null for the others.</summary>
    protected virtual (int played, int of)? PlayMinutes(ProgressModel m) => null;
}

/// <summary>A daily task's row.</summary>
public sealed class TaskModelUI : ProgressRowUI
{
    public TaskModel? model;
    protected override ProgressModel? Model => model;
    protected override bool KeepsClaimButton => false;

    public void SetModel(TaskModel? m) { model = m; updateUI(); }

    protected override void AfterClaim() => DailyTaskManager.instance?.getCurrentDayModel()?.RefreshFlags();

    protected override (int played, int of)? PlayMinutes(ProgressModel m)
    {
        float need = m.type switch
        {
            ProgressReports.TaskPlay10 => DailyTaskManager.TenMinutes,
            ProgressReports.TaskPlay20 => DailyTaskManager.TwentyMinutes,
            _ => 0f,
        };
        if (need <= 0f) return null;
        int of = (int)(need / 60f);
        if (m.isCompleted) return (of, of);
        var manager = DailyTaskManager.instance;
        float seconds = manager is null || manager.IsDestroyed ? 0f : manager.playedSeconds;
        // never "10 / 10" before the task has counted
        return (Math.Clamp((int)(seconds / 60f), 0, of - 1), of);
    }
}

/// <summary>An achievement's row.</summary>
public sealed class AchievementModelUI : ProgressRowUI
{
    public AchievementModel? model;
    protected override ProgressModel? Model => model;
    protected override bool KeepsClaimButton => true;

    public void SetModel(AchievementModel? m) { model = m; updateUI(); }
}
