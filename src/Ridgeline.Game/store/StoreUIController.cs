/*
 * Drives the shop panel: fills labels from the store manager's price and count tables, swaps
 * sub-screens and turns button presses into coin spending. Awake finds or creates the manager
 * before filling anything, and OnEnable refills the labels when the panel opens. A purchase checks
 * the balance, spends, grants and redraws the totals; too small a balance leads to sub-screen 5
 * instead. Update picks up coin changes made elsewhere. Closing waits out a delay, then
 * InvokeForBack hides the panel and refreshes whichever menu or fight is present.
 */
using System.Collections;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Store;

/// <summary>
/// The store screen: sub-screens 0 (categories), 1–4 (item packs), 5 (not enough coins) and
/// 6 (coin packs). It owns no data: every number comes from the store manager, and every
/// purchase goes straight to it.
/// </summary>
public class StoreUIController : Behaviour, IStoreScreen
{
    /// <summary>
    /// When true, the coin total is also written to the totalCoinsCustom labels, not just to
    /// totalCoins.
    /// </summary>
    public bool custom;
    public GameObject?[] storeScreens = Array.Empty<GameObject?>();
    public Label? totalCoins;
    public Label?[] totalCoinsCustom = Array.Empty<Label?>();
    public Label? mediPackTotalCount, missilePackTotalCount, airStrikePackTotalCount;
    public Label?[] mediPackValues = Array.Empty<Label?>(), missilePackValues = Array.Empty<Label?>(), airStrikePackValues = Array.Empty<Label?>();
    public Label?[] mediPackCost = Array.Empty<Label?>(), missilePackCost = Array.Empty<Label?>(), airStrikePackCost = Array.Empty<Label?>();
    public Label?[] armourPackValues = Array.Empty<Label?>(), armourPackCost = Array.Empty<Label?>();
    /// <summary>[0] bought but not selected, [1] selected.</summary>
    public Sprite?[] armourEquippedTextures = new Sprite?[2];
    public Image?[] armourEquipBtns = Array.Empty<Image?>();
    public Label?[] coinsPackValues = Array.Empty<Label?>(), coinsPackCost = Array.Empty<Label?>();
    public TweenPosition? TopTween, BottomTween;
    /// <summary>
    /// Index into storeScreens of the sub-screen on show. Awake, OnEnable and OnDisable use it
    /// without a range check, so it must be a valid index whenever the array isn't empty.
    /// </summary>
    public int storeScreenId;
    /// <summary>
    /// One step of history, written by SwitchTo and read when Back is pressed on sub-screen 5.
    /// </summary>
    public int previousScreenId;
    public StoreManager? refStoreManager;
    StoreManager? IStoreScreen.storeManager => refStoreManager;
    public GameObject? playBtn;
    public GameObject? canvas;

    protected override void Awake()
    {
        refStoreManager = FindObjectOfType<StoreManager>();
        if (refStoreManager is null)
        {
            // A store manager keeps its object alive across scenes, so it gets an object of
            // its own rather than taking the whole store screen with it.
            var holder = Runtime.CreateObject("StoreManager");
            refStoreManager = holder.AddComponent<StoreManager>();
            // a copy removes itself when another one was made first in an earlier scene
            if (refStoreManager.IsDestroyed) refStoreManager = GameController.Instance.storeManager;
        }
        SetInitialValues();
        if (storeScreens.Length > 0) storeScreens[storeScreenId]?.SetActive(true);
        playBtn?.SetActive(true);
    }

    protected override void OnEnable()
    {
        var ads = AdsManager.Instance;
        if (ads is not null) ads.CanvasObj = canvas;
        SetInitialValues();
        if (storeScreens.Length > 0) storeScreens[storeScreenId]?.SetActive(true);
        TopTween?.PlayForward();
        BottomTween?.PlayForward();
        GameController.Instance.soundController?.PlayOpeningSound();
    }

    protected override void OnDisable()
    {
        // If hiding the panel cuts CloseOverFight short, a flag left set would stop the next Back
        // press over a stopped fight from starting a close.
        _closing = false;
        if (storeScreens.Length > 0)
        {
            // The current sub-screen is hidden before the index is reset, and the reset makes the
            // next opening start at the categories.
            storeScreens[storeScreenId]?.SetActive(false);
            storeScreenId = 0;
        }
        foreach (var s in storeScreens) s?.SetActive(false);
    }

    /// <summary>
    /// The panel's own reference comes first, then the game controller's. Update repeats this
    /// lookup by hand so that a missing manager is skipped there rather than thrown every frame.
    /// </summary>
    StoreManager Store => refStoreManager ?? GameController.Instance.storeManager
        ?? throw new InvalidOperationException("The store screen has no store manager.");

    static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Price text of a coin pack: the price plus 0.99, shortest plain form (1 → "1.99").</summary>
    public static string CoinPackPriceText(int price) => ((double)price + 0.99).ToString("R", CultureInfo.InvariantCulture);

    public void SetInitialValues()
    {
        var s = Store;
        UpdateUI();
        Fill(mediPackValues, s.mediPackItemCount);
        Fill(mediPackCost, s.mediPackCoinPrice);
        Fill(missilePackValues, s.missilePackItemCount);
        Fill(missilePackCost, s.missilePackCoinPrice);
        Fill(airStrikePackValues, s.airStrikePackItemCount);
        Fill(airStrikePackCost, s.airStrikePackCoinPrice);
        SetInitialForArmour();
        Fill(coinsPackValues, s.coinsPackItemCount);
        for (int i = 0; i < coinsPackCost.Length && i < s.coinsPackPrice.Length; i++)
            if (coinsPackCost[i] is { } t) t.text = CoinPackPriceText(s.coinsPackPrice[i]);
    }

    /// <summary>
    /// Pairs label i with table entry i and stops at the shorter array: with four labels and three
    /// numbers, the fourth label keeps its old text. Null labels are skipped.
    /// </summary>
    static void Fill(Label?[] texts, int[] table)
    {
        for (int i = 0; i < texts.Length && i < table.Length; i++)
            if (texts[i] is { } t) t.text = Dec(table[i]);
    }

    /// <summary>
    /// Works in two passes whose order matters: bought armours first get the plain marker, then the
    /// selected one is overwritten. With 0 and 2 bought and 2 selected, marker 2 gets sprite 0,
    /// then sprite 1. Markers of armours not bought are left untouched.
    /// </summary>
    public void SetInitialForArmour()
    {
        var s = Store;
        Fill(armourPackValues, s.armourPackItemCount);
        Fill(armourPackCost, s.armourPackCoinPrice);
        for (int i = 0; i < armourEquipBtns.Length; i++)
        {
            if (armourEquipBtns[i] is not { } marker || !s.isArmourPurchased(i)) continue;
            marker.gameObject.SetActive(true);
            marker.sprite = armourEquippedTextures[0];
        }
        // A selection outside the marker array, such as a negative one, simply leaves no marker
        // shown as selected.
        int selected = s.GetSelectedArmour();
        if (selected >= 0 && selected < armourEquipBtns.Length && armourEquipBtns[selected] is { } sel)
            sel.sprite = armourEquippedTextures[1];
    }

    public void UpdateUI()
    {
        updateTotalCoinsText();
        updateTotalMediPacksText();
        updateTotalMissilePacksText();
        updateTotalAirstrikeText();
    }

    /// <summary>
    /// Coin total last written to the labels, compared by Update so that text is rebuilt only on a
    /// change. Starting at -1 makes it differ from any real balance of zero or more.
    /// </summary>
    int _shownCoins = -1;

    protected override void Update()
    {
        // coins paid while the store is open (a video, a purchase's result) show at once
        var store = refStoreManager ?? GameController.Instance.storeManager;
        if (store is not null && !store.IsDestroyed && store.GetTotalCoinsCount() != _shownCoins) updateTotalCoinsText();
    }

    public void updateTotalCoinsText()
    {
        _shownCoins = Store.GetTotalCoinsCount();
        string text = Dec(_shownCoins);
        if (totalCoins is not null) totalCoins.text = text;
        if (!custom) return;
        foreach (var t in totalCoinsCustom) if (t is not null) t.text = text;
    }

    public void updateTotalMediPacksText() { if (mediPackTotalCount is not null) mediPackTotalCount.text = Dec(Store.GetMediPackCount()); }
    public void updateTotalMissilePacksText() { if (missilePackTotalCount is not null) missilePackTotalCount.text = Dec(Store.GetMissileCount()); }
    public void updateTotalAirstrikeText() { if (airStrikePackTotalCount is not null) airStrikePackTotalCount.text = Dec(Store.GetAirStrikeCount()); }

    /// <summary>Hides the shown sub-screen, remembers it and shows sub-screen <paramref name="id"/>.</summary>
    void SwitchTo(int id)
    {
        if (storeScreenId >= 0 && storeScreenId < storeScreens.Length) storeScreens[storeScreenId]?.SetActive(false);
        // Must be saved before storeScreenId is overwritten. Running short on sub-screen 3 stores
        // 3 here and 5 as current, so Back can return to 3.
        previousScreenId = storeScreenId;
        storeScreenId = id;
        if (id >= 0 && id < storeScreens.Length) storeScreens[id]?.SetActive(true);
    }

    static void ClickSound()
    {
        if (!Constants.isSoundOn()) return;
        GameController.Instance.soundController?.PlayButtonClick();
    }

    public void MainScreenitemClicked(int id)
    {
        ClickSound();
        SwitchTo(id);
    }

    public void StoreClicked()
    {
        ClickSound();
        // Activation brings up the sub-screen in storeScreenId, which OnDisable left at 0;
        // SwitchTo then replaces it with the coin packs. Back from there leads to the categories,
        // not straight out.
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        SwitchTo(6);
    }

    public void MediPackClicked(int id) => BuyPack(id, Store.mediPackCoinPrice, Store.mediPackItemCount, Store.GiveMediPack);
    public void MissilePackClicked(int id) => BuyPack(id, Store.missilePackCoinPrice, Store.missilePackItemCount, Store.GiveMissile);
    public void AirStrikePackClicked(int id) => BuyPack(id, Store.airStrikePackCoinPrice, Store.airStrikePackItemCount, Store.GiveAirStrike);

    /// <summary>
    /// Shared by the three consumable packs; id must be a valid index in both prices and counts. A
    /// balance equal to the price is enough: 300 coins buy a 300-coin pack and leave 0, while 299
    /// open sub-screen 5.
    /// </summary>
    void BuyPack(int id, int[] prices, int[] counts, Action<int> give)
    {
        ClickSound();
        var s = Store;
        int price = prices[id];
        if (s.GetTotalCoinsCount() < price) notEnoughCoins();
        else
        {
            s.consumeCoins(price);
            give(counts[id]);
        }
        UpdateUI();
    }

    /// <summary>
    /// Three outcomes: the selected armour does nothing, a bought one is selected for free, and any
    /// other is paid for and then selected.
    /// </summary>
    public void ArmourPackClicked(int id)
    {
        ClickSound();
        var s = Store;
        // Read before anything changes, because SelectArmour needs the old selection to put its
        // marker back to the plain sprite.
        int selected = s.GetSelectedArmour();
        if (id == selected) return;
        if (s.isArmourPurchased(id))
        {
            SelectArmour(id, selected);
            return;
        }
        int price = s.armourPackCoinPrice[id];
        if (s.GetTotalCoinsCount() < price) notEnoughCoins();
        else
        {
            s.consumeCoins(price);
            s.setArmourPurchased(id);
            // Selection follows only if the manager now reports the armour as bought.
            if (s.isArmourPurchased(id))
            {
                // The marker of an armour not yet bought may still be inactive, so it is switched
                // on before SelectArmour sets its sprite.
                if (id < armourEquipBtns.Length) armourEquipBtns[id]?.gameObject.SetActive(true);
                SelectArmour(id, selected);
            }
        }
        UpdateUI();
    }

    /// <summary>
    /// The two ids must differ, or the second assignment would undo the first; ArmourPackClicked
    /// ensures this by returning early. A negative previous means there is no old marker to
    /// restore.
    /// </summary>
    void SelectArmour(int id, int previous)
    {
        if (id < armourEquipBtns.Length && armourEquipBtns[id] is { } now) now.sprite = armourEquippedTextures[1];
        if (previous >= 0 && previous < armourEquipBtns.Length && armourEquipBtns[previous] is { } before) before.sprite = armourEquippedTextures[0];
        Store.SetSelectedArmour(id);
    }

    public void notEnoughCoins() => SwitchTo(5);

    public void BackClicked()
    {
        ClickSound();
        switch (storeScreenId)
        {
            case 0:
                GameController.Instance.soundController?.PlayLockSound();
                // over a stopped fight the fight stays stopped until the store has gone: a second of
                // play behind the panel is a second of being shot at unseen
                if (Time.timeScale == 0f && FindObjectOfType<InGameclicks>() is not null)
                {
                    // Further presses during the wait are ignored, so only one close runs at a
                    // time.
                    if (!_closing) StartCoroutine(CloseOverFight());
                    break;
                }
                // Invoke counts game time, so the scale has to be back at 1 or a stopped clock
                // would keep the close from ever happening.
                Time.timeScale = 1f;
                Invoke(nameof(InvokeForBack), CloseDelay);
                break;
            case 5:
                storeScreens.ElementAtOrDefault(5)?.SetActive(false);
                // Returns to where the player ran short of coins, whereas the other sub-screens go
                // back to the categories.
                storeScreenId = previousScreenId;
                storeScreens.ElementAtOrDefault(storeScreenId)?.SetActive(true);
                break;
            case 1: case 2: case 3: case 4: case 6:
                storeScreens.ElementAtOrDefault(storeScreenId)?.SetActive(false);
                storeScreenId = 0;
                storeScreens.ElementAtOrDefault(0)?.SetActive(true);
                break;
        }
    }

    /// <summary>Seconds from the back press to the store going away.</summary>
    public const float CloseDelay = 1.08f;
    bool _closing;

    IEnumerator CloseOverFight()
    {
        _closing = true;
        // Waits in real time because the game clock is stopped here; a wait in game time would not
        // end.
        yield return new WaitForSecondsRealtime(CloseDelay);
        _closing = false;
        // Time restarts in the same step that hides the panel, so the fight doesn't run on behind
        // it.
        Time.timeScale = 1f;
        InvokeForBack();
    }

    /// <summary>
    /// Hiding the panel comes first and resets it through OnDisable. Each lookup may find nothing
    /// and is then skipped, which lets one method serve both the menus and a fight, whose labels
    /// may be stale after purchases.
    /// </summary>
    public void InvokeForBack()
    {
        gameObject.SetActive(false);
        FindObjectOfType<ILevelMenu>()?.Tween_PlayFoward();
        FindObjectOfType<InGameclicks>()?.UpdateAllLabels();
        FindObjectOfType<IMenuCoins>()?.UpdateMainMenuCoins();
    }

    public void Play()
    {
        var ads = AdsManager.Instance;
        if (ads is not null)
        {
            ads.HideAdmobBanner();
            ads.OnLoading();
        }
        Invoke(nameof(InvokeForPlay), 1.05f);
        // Lets the Invoke above run down even if the store was opened with time stopped.
        Time.timeScale = 1f;
        GameController.Instance.soundController?.PlayLockSound();
    }

    public void InvokeForPlay()
    {
        FindObjectOfType<ILevelMenu>()?.Play();
        // The effect depends on the current sub-screen. On 0 it starts the usual close, so the
        // panel goes about 1.05 + 1.08 = 2.13 seconds after Play was pressed; on the others it
        // only steps back.
        BackClicked();
    }
}
