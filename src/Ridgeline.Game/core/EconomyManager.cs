using System.Globalization;
using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// Per-level economy table (entry i is level i + 1) with small lookups, and a reward pop-up
/// that shows what a level is worth. Nothing here credits the player.
/// </summary>
public class EconomyManager : Behaviour
{
    [Serializable]
    public class Economy
    {
        public int Level;
        public Enemy[] enemy = Array.Empty<Enemy>();
        public LevelDesign Leveldesign = new();
    }

    [Serializable]
    public class Enemy
    {
        public string EnemyName = "";
        public int EnemyTag;
        public int killReward;
        public int CountPerLevel;
        public int XP;
    }

    [Serializable]
    public class LevelDesign
    {
        public int Gold;
        public int Cash;
        public int Score;
        public int LevelXP;
        public int KillXP;
        public int ReplayCoins;
        public int ReplayMax;
        public int NoOfWaves;
        public int WavesCount;
    }

    [Serializable]
    public class PopUp
    {
        public GameObject? PopUpObject;
        public IUiText? Coin, Cash, XP, Level;
        public IUiButton? Home, Replay;
    }

    public Economy[] economymanager = EconomyTables.BuildEconomy();
    public PopUp popup = new();

    Economy Row(int Level) => economymanager[Level - 1];

    public int GoldforThisLevel(int Level) => Row(Level).Leveldesign.Gold;
    public int ScoreforThisLevel(int Level) => Row(Level).Leveldesign.Score;
    public int TotalXpforLevel(int Level) => Row(Level).Leveldesign.LevelXP + Row(Level).Leveldesign.KillXP;

    /// <summary>The full cash the first time a level pays (remembered in the store), a quarter afterwards.</summary>
    public int CashforThisLevel(int Level)
    {
        int cash = Row(Level).Leveldesign.Cash;
        string key = PrefKeys.Replay(Level);
        if (Prefs.HasKey(key)) return cash / 4;
        Prefs.SetString(key, PrefFlag.LowerTrue);
        return cash;
    }

    public int GetCurrentXPLevel(int Level) => Level * 2;

    public int KillXP(int CurrentLevel)
    {
        var list = Row(CurrentLevel).enemy;
        if (list is null) return 0;
        int sum = 0;
        foreach (var e in list) sum += e.CountPerLevel * e.XP;
        return sum;
    }

    /// <summary>Shows the level's worth; marks its first-time cash as paid. Each call adds one more close listener per button.</summary>
    public void OnGameOver(int Level)
    {
        popup.PopUpObject?.SetActive(true);
        SetText(popup.Coin, GoldforThisLevel(Level));
        SetText(popup.Cash, CashforThisLevel(Level));
        SetText(popup.XP, TotalXpforLevel(Level));
        SetText(popup.Level, Level * 2);
        popup.Home?.AddClickListener(HidePopUp);
        popup.Replay?.AddClickListener(HidePopUp);
    }

    public void HidePopUp() => popup.PopUpObject?.SetActive(false);

    static void SetText(IUiText? t, int value)
    {
        if (t is not null) t.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
