using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// Per-level win and failure counters, the win/fail ratio, and a table of offers meant for
/// levels that prove hard (entry i is level i + 1). A chosen offer is only logged.
/// </summary>
public class LevelManager : Behaviour
{
    public enum InappType { Consumable = 0, NonConsumable = 1 }

    [Serializable]
    public class InAppsforLevel
    {
        public string BundleID = "";
        public int Amount;
        public InappType type;
    }

    [Serializable]
    public class Notifications
    {
        public int NotificationTime;
        public string NotificationMessage = "";
        public string AwardedItem_Prefs = "";
        public int AwardedItemAmount;
    }

    [Serializable]
    public class LevelBasedPopUp
    {
        public int Level_Number;
        public bool ShowPopUp;
        public float WinLoss_Ratio;
        public bool ShowCashPopUp;
        public float CashProbability;
        public InAppsforLevel Cash = new();
        public bool ShowCoinPopUp;
        public float CoinProbability;
        public InAppsforLevel Coin = new();
        public float NotificationProbability;
        public bool ShowNotification;
        public Notifications NotificatonDetails = new();
    }

    [Serializable]
    public class PopUpGrahics
    {
        public GameObject? PopUp;
        public IUiText? PopUpMessage, Price, Description, Title;
        public IUiButton? Buy, Cancel;
    }

    static LevelManager? _instance;
    static readonly int _reset = StaticState.Register(() => _instance = null);

    public LevelBasedPopUp[] LevelPopUpDeail = EconomyTables.BuildLevelOffers();
    public PopUpGrahics popupgraphics = new();

    /// <summary>Cached; searched for again when missing (a removed one counts as missing).</summary>
    public static LevelManager? Instance
    {
        get
        {
            _ = _reset;
            if (_instance == null) _instance = GameRuntime.Current?.FindObjectOfType<LevelManager>();
            return _instance;
        }
    }

    public void PostAWin(int CurrentLevel) => StoreManager.AddTo(Prefs, PrefKeys.LevelWin(CurrentLevel), 1);
    public void PostAFail(int CurrentLevel) => StoreManager.AddTo(Prefs, PrefKeys.LevelFail(CurrentLevel), 1);

    /// <summary>Wins over failures in whole numbers; 1 with no failures (then nothing is stored).</summary>
    public float GetWinFailRatio(int CurrentLevel)
    {
        int f = Prefs.GetInt(PrefKeys.LevelFail(CurrentLevel), 0);
        if (f <= 0) return 1f;
        int w = Prefs.GetInt(PrefKeys.LevelWin(CurrentLevel), 0);
        float r = w / f;
        Prefs.SetFloat(PrefKeys.WinLostRatioLevel(CurrentLevel), r);
        return r;
    }

    /// <summary>The offer chosen for the level this time, or null. Writes the chosen product id to the log.</summary>
    public InAppsforLevel? LevelPopUpManager(int Level)
    {
        var e = LevelPopUpDeail[Level - 1];
        if (!e.ShowPopUp) return null;
        if (!(GetWinFailRatio(Level) > e.WinLoss_Ratio)) return null;
        float coin = e.CoinProbability * 10f, cash = e.CashProbability * 10f, note = e.NotificationProbability * 10f;
        int b = Random.Range(1, (int)(coin + cash + note + 1f));
        InAppsforLevel? chosen = null;
        if (b <= coin) chosen = e.Coin;
        else if (b <= cash) chosen = e.Cash;
        if (chosen is not null) Log.Info(chosen.BundleID);
        return chosen;
    }

    public void OnCancel() => popupgraphics.PopUp?.SetActive(false);
}
