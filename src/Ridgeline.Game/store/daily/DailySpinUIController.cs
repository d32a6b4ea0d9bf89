using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// The wheel panel: the play button (spin tokens first, then the free daily spin), the bought
/// spin for 3 coins, and the reward panel that announces the prize paid when the arrow stops.
/// </summary>
public class DailySpinUIController : Behaviour
{
    public DailyBonusController? refBonus;
    public Button? playBtn;
    public Button? buyspinBtn;
    public GameObject? rewardPanel;
    public Label? rewardText;
    public DailySpinManager? manager;
    public StoreManager? storeManager;
    public int spinsAvailable;
    public UITweener? TopTween;
    public UITweener? bottomTween;

    /// <summary>The prize's picture on the reward panel, from <see cref="prizeSprites"/> by prize id − 1.</summary>
    public Image? rewardImage;
    public Sprite?[] prizeSprites = Array.Empty<Sprite?>();
    /// <summary>Balances shown on the panel (coins, cash, spin tokens).</summary>
    public Label? coinsText, cashText, spinsText;
    /// <summary>Whether a free spin or tokens are ready.</summary>
    public Label? statusText;
    /// <summary>Called whenever the coin balance may have changed (the scene points it at the menu's coin text).</summary>
    public Action? coinsChanged;

    public const int SpinPrice = 3;
    public const float CloseDelay = 1.05f;

    /// <summary>The reward text of each prize id, English as shown when no phrase table is loaded.</summary>
    public static readonly string[] PrizeTexts =
    {
        "you have got 200 cash", "you have got a shield", "you have got 400 cash", "You have got 2 MediKit",
        "You have got a MediKit", "You have got free spin", "you have got 5 Missiles", "you have got 10 Missiles",
    };

    static readonly string[] PrizePhrases =
    {
        "got_200_cash", "got_shield", "got_400_cash", "got_2_medikits", "got_medikit", "got_free_spin", "got_5_missiles", "got_10_missiles",
    };

    public static string PrizePhrase(int id) => PrizePhrases[id - 1];

    protected override void Awake()
    {
        manager = FindObjectOfType<DailySpinManager>();
        storeManager = FindObjectOfType<StoreManager>();
    }

    protected override void OnEnable()
    {
        spinsAvailable = storeManager?.GetTotalSpins() ?? 0;
        bool busy = refBonus is not null && refBonus.isSpinning;
        SetUsable(playBtn, !busy && ((manager?.isSpinAvailable ?? false) || spinsAvailable > 0));
        SetUsable(buyspinBtn, !busy);
        Replay(TopTween);
        Replay(bottomTween);
        GameController.Instance.soundController?.PlayOpeningSound();
        UpdateBalances();
    }

    static void Replay(UITweener? t)
    {
        if (t is null) return;
        t.enabled = true;
        t.ResetToBeginning();
        t.PlayForward();
    }

    static void SetUsable(Button? b, bool usable) { if (b is not null) b.interactable = usable; }

    public void ButtonPressed(string action)
    {
        switch (action)
        {
            case "Play":
                SetUsable(playBtn, false);
                SetUsable(buyspinBtn, false);
                if (refBonus is null || !refBonus.ChoiceRandom(true)) OnEnableButtonsAgain();
                break;
            case "buySpin":
                checkAndSpin();
                break;
        }
    }

    // a wheel that cannot choose starts nothing, so the buttons stay as they were
    void OnEnableButtonsAgain()
    {
        SetUsable(playBtn, (manager?.isSpinAvailable ?? false) || spinsAvailable > 0);
        SetUsable(buyspinBtn, true);
    }

    /// <summary>The bought spin: more than 2 coins start it and take 3.</summary>
    public void checkAndSpin()
    {
        if (storeManager is null || storeManager.GetTotalCoinsCount() <= SpinPrice - 1) return;
        if (refBonus is null || !refBonus.ChoiceRandom(false)) return;
        SetUsable(playBtn, false);
        SetUsable(buyspinBtn, false);
        storeManager.consumeCoins(SpinPrice);
        UpdateBalances();
        coinsChanged?.Invoke();
    }

    /// <summary>The wheel stopped on prize <paramref name="choice"/>; <paramref name="val"/> is true for a play-button spin.</summary>
    public void spinComplete(int choice, bool val)
    {
        if (val)
        {
            if (spinsAvailable <= 0)
            {
                manager?.UpdateNextDay();
                Core.ProgressReports.Achievement(Core.ProgressReports.AchievementFreeSpin);
            }
            else
            {
                storeManager?.consumeSpin();
                spinsAvailable = storeManager?.GetTotalSpins() ?? 0;
            }
        }
        SetUsable(playBtn, manager?.isSpinAvailable ?? false);
        SetUsable(buyspinBtn, true);
        showRewardPopUp(choice);
    }

    /// <summary>Pays prize <paramref name="id"/> through the store manager and shows the reward panel.</summary>
    public void showRewardPopUp(int id)
    {
        var held = GameController.Instance.storeManager;
        bool known = true;
        switch (id)
        {
            case 1: storeManager?.addCash(200); break;
            case 2: held?.SetSelectedArmour(0); break;
            case 3: storeManager?.addCash(400); break;
            case 4: held?.GiveMediPack(2); break;
            case 5: held?.GiveMediPack(1); break;
            case 6:
                storeManager?.addSpins(1);
                // the won token is the next play-button spin's, not a second free daily spin
                spinsAvailable = storeManager?.GetTotalSpins() ?? spinsAvailable + 1;
                SetUsable(playBtn, true);
                break;
            case 7: storeManager?.GiveMissile(5); break;
            case 8: storeManager?.GiveMissile(10); break;
            default: known = false; break;
        }
        if (known)
        {
            if (rewardText is not null) rewardText.text = ScreenTexts.Get(Runtime, PrizePhrase(id), PrizeTexts[id - 1]);
            if (rewardImage is not null && id - 1 < prizeSprites.Length) rewardImage.sprite = prizeSprites[id - 1];
        }
        rewardPanel?.SetActive(true);
        UpdateBalances();
    }

    public void rewardOK() => rewardPanel?.SetActive(false);

    public void CloseDailySpinPanel()
    {
        GameController.Instance.soundController?.PlayLockSound();
        Invoke(nameof(HidePanel), CloseDelay);
    }

    void HidePanel()
    {
        rewardPanel?.SetActive(false);
        gameObject.SetActive(false);
    }

    void UpdateBalances()
    {
        if (storeManager is null) return;
        if (coinsText is not null) coinsText.text = storeManager.GetTotalCoinsCount().ToString(CultureInfo.InvariantCulture);
        if (cashText is not null) cashText.text = Prefs.GetInt(PrefKeys.TotalCash, 0).ToString(CultureInfo.InvariantCulture);
        if (spinsText is not null) spinsText.text = storeManager.GetTotalSpins().ToString(CultureInfo.InvariantCulture);
        if (statusText is not null)
        {
            int tokens = storeManager.GetTotalSpins();
            string n = tokens.ToString(CultureInfo.InvariantCulture);
            statusText.text = tokens > 0 ? ScreenTexts.Format(Runtime, "spin_tokens_ready", "Spin tokens: " + n, n)
                : manager is not null && manager.isSpinAvailable ? ScreenTexts.Get(Runtime, "free_spin_ready", "Free spin ready!")
                : ScreenTexts.Get(Runtime, "free_spin_tomorrow", "Next free spin tomorrow");
        }
    }
}
