using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// The player's currencies and consumables, and the coin price tables of the store. Every
/// operation goes straight to the store; nothing is cached. The first instance survives scene
/// changes and registers with the game controller; later ones remove their object at once.
/// </summary>
public class StoreManager : Behaviour
{
    public static bool isCreated;
    static readonly int _reset = StaticState.Register(() => isCreated = false);

    public int[] mediPackCoinPrice = { 200, 500, 800 };
    public int[] mediPackItemCount = { 1, 3, 5 };
    public int[] missilePackCoinPrice = { 100, 500, 1000 };
    public int[] missilePackItemCount = { 1, 3, 5 };
    public int[] airStrikePackCoinPrice = { 100, 500, 1000 };
    public int[] airStrikePackItemCount = { 1, 3, 5 };
    public int[] armourPackCoinPrice = { 200, 400, 600, 1000 };
    public int[] armourPackItemCount = { 120, 140, 160, 200 };
    public int[] coinsPackPrice = { 1, 2, 4, 7 };
    public int[] coinsPackItemCount = { 1000, 2000, 4000, 8000 };

    protected override void Awake()
    {
        _ = _reset;
        if (isCreated)
        {
            // at once, so the copy never runs OnEnable/Start or answers a call
            DestroyImmediate(gameObject);
            return;
        }
        isCreated = true;
        DontDestroyOnLoad(gameObject);
        GameController.Instance.storeManager = this;
    }

    /// <summary>a + b held at the int range: a count never wraps to the other sign.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Adds to an int key, held at the int range.</summary>
    public static void AddTo(PreferenceStore prefs, string key, int quantity) =>
        prefs.SetInt(key, SaturatingAdd(prefs.GetInt(key, 0), quantity));

    public int GetTotalCoinsCount() => Prefs.GetInt(PrefKeys.TotalCoins, 0);
    public void addCoins(int quantity) => AddTo(Prefs, PrefKeys.TotalCoins, quantity);

    /// <summary>A balance below 1 counts as 0 before the price is taken, so a negative balance does not sink further than −quantity.</summary>
    public void consumeCoins(int quantity)
    {
        int have = Prefs.GetInt(PrefKeys.TotalCoins, 0);
        if (have < 1) have = 0;
        Prefs.SetInt(PrefKeys.TotalCoins, SaturatingAdd(have, quantity == int.MinValue ? int.MaxValue : -quantity));
    }

    public void addCash(int quantity) => AddTo(Prefs, PrefKeys.TotalCash, quantity);

    public int GetTotalSpins() => Prefs.GetInt(PrefKeys.TotalSpins, 0);
    public void addSpins(int quantity) => AddTo(Prefs, PrefKeys.TotalSpins, quantity);

    public void consumeSpin()
    {
        int n = SaturatingAdd(Prefs.GetInt(PrefKeys.TotalSpins, 0), -1);
        Prefs.SetInt(PrefKeys.TotalSpins, n < 1 ? 0 : n);
    }

    public int GetMediPackCount() => Prefs.GetInt(PrefKeys.MedicPackCount, 0);
    /// <summary>Either sign; −1 uses one.</summary>
    public void GiveMediPack(int quantity) => AddTo(Prefs, PrefKeys.MedicPackCount, quantity);

    public int GetMissileCount() => Prefs.GetInt(PrefKeys.MissilesCount, 0);
    /// <summary>Either sign; −1 uses one.</summary>
    public void GiveMissile(int quantity) => AddTo(Prefs, PrefKeys.MissilesCount, quantity);

    public int GetAirStrikeCount() => Prefs.GetInt(PrefKeys.AirStrikeCount, 0);
    public void GiveAirStrike(int quantity) => AddTo(Prefs, PrefKeys.AirStrikeCount, quantity);

    public int GetSelectedArmour() => Prefs.GetInt(PrefKeys.SelectedArmour, PrefDefaults.SelectedArmour);
    /// <summary>−1 means none.</summary>
    public void SetSelectedArmour(int id) => Prefs.SetInt(PrefKeys.SelectedArmour, id);

    public bool isArmourPurchased(int id) => Prefs.GetInt(PrefKeys.PurchaseArmour(id), PrefFlag.IntFalse) != 0;
    public void setArmourPurchased(int id) => Prefs.SetInt(PrefKeys.PurchaseArmour(id), PrefFlag.IntTrue);
}
