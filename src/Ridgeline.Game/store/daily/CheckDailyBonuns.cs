using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// Decides, each time the main menu is entered, whether the login gift panel opens: on the
/// first visit, and more than 24 hours after the last collected gift; records collections.
/// </summary>
public class CheckDailyBonuns : Behaviour
{
    public GameObject? DailyBonus;
    public DailyBonusUiController? refDailyBonusUIController;

    public const float OpenDelay = 1f;
    public const int Steps = 7;
    public static readonly TimeSpan Wait = TimeSpan.FromHours(24);

    /// <summary>True when the next gift may be collected now.</summary>
    public bool isGiftDue { get; private set; }
    /// <summary>When the next gift becomes due (meaningful while none is due).</summary>
    public DateTime nextGiftAt { get; private set; }

    protected override void Awake()
    {
        if (DailyBonus is not null) refDailyBonusUIController = DailyBonus.GetComponent<DailyBonusUiController>();
        Decide();
    }

    void Decide()
    {
        var now = DailyClock.Now(Runtime);
        int g = Prefs.GetInt(PrefKeys.CurrentGiftCollected, 0);
        if (g < 0 || g >= Steps)
        {
            DailyClock.Bad(Runtime, PrefKeys.CurrentGiftCollected, g.ToString(CultureInfo.InvariantCulture), "a first visit");
            StartFresh();
        }
        if (Prefs.HasKey(PrefKeys.HasLogin))
        {
            string text = Prefs.GetString(PrefKeys.LoginDayTime, "");
            if (!DailyClock.TryParseRoundTripText(text, out var last))
            {
                DailyClock.Bad(Runtime, PrefKeys.LoginDayTime, text, "a first visit");
                StartFresh();
            }
            else
            {
                last = DailyClock.NotLaterThanNow(Runtime, last, PrefKeys.LoginDayTime, StoreTime);
                nextGiftAt = last + Wait;
                if (now - last > Wait) Open();
                return;
            }
        }
        ResetTime();
        Open();
    }

    void Open()
    {
        isGiftDue = true;
        Invoke(nameof(ShowDailyBonusPopUp), OpenDelay);
        Invoke(nameof(ShowRewardButton), OpenDelay);
    }

    /// <summary>The state of a new install: no gift collected, the ladder at step 1.</summary>
    void StartFresh()
    {
        Prefs.DeleteKey(PrefKeys.HasLogin);
        Prefs.SetInt(PrefKeys.CurrentGiftCollected, 0);
    }

    public int CurrentGiftStatus()
    {
        int g = Prefs.GetInt(PrefKeys.CurrentGiftCollected, 0);
        Log.Debug("Login gift step " + g.ToString(CultureInfo.InvariantCulture));
        return g;
    }

    /// <summary>Records a collection: the next step (back to the first after the seventh), the coins, the time.</summary>
    public void RewardCollected(int reward)
    {
        Prefs.SetInt(PrefKeys.HasLogin, 0);
        int g = Prefs.GetInt(PrefKeys.CurrentGiftCollected, 0);
        Prefs.SetInt(PrefKeys.CurrentGiftCollected, g + 1);
        Prefs.SetInt(PrefKeys.TotalCoins, Prefs.GetInt(PrefKeys.TotalCoins, 0) + reward);
        if (g > Steps - 2) Prefs.SetInt(PrefKeys.CurrentGiftCollected, 0);
        ResetTime();
        isGiftDue = false;
        nextGiftAt = DailyClock.Now(Runtime) + Wait;
    }

    public void ResetTime() => StoreTime(DailyClock.Now(Runtime));

    void StoreTime(DateTime t) => Prefs.SetString(PrefKeys.LoginDayTime, DailyClock.ToRoundTripText(t));

    public void ShowDailyBonusPopUp() => DailyBonus?.SetActive(true);
    public void ActiveDailyBonus() => DailyBonus?.SetActive(true);

    public void ShowRewardButton()
    {
        if (refDailyBonusUIController is not null) refDailyBonusUIController.ActiveRewardImage();
    }

    /// <summary>The menu's notifications button: the ladder at any time, with the next gift's button usable when one is due.</summary>
    public void OpenFromMenu()
    {
        ActiveDailyBonus();
        if (isGiftDue) ShowRewardButton();
    }
}
