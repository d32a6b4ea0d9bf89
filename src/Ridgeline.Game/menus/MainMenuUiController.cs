using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The main menu: the coin balance, play (to the mission screen) and the menu's panels, the
/// free-coins video and three developer switches that rewrite the save when the menu opens.
/// </summary>
public class MainMenuUiController : Behaviour, ICoinsLabel, IMenuCoins
{
    public static MainMenuUiController? instance;
    static readonly int _reset = StaticState.Register(() => instance = null);

    public const int FreeCoinsReward = 75;

    public Label? coinsText;
    public GameObject? ExitUI;
    public GameObject? SettingsUI;
    public GameObject? StoreUI;
    public GameObject? DailySpin_GO;
    public GameObject? Notification_Panel;
    public GameObject? WatchVideoPanel;
    public GameObject? AchievementsPanel;
    public GameObject? MoreGamesPanel;
    public GameObject? noVideoPopUp;

    // developer switches, off in every shipped scene
    public bool isClearAll;
    public bool unlockAllLevels;
    public bool cashNeeded;
    public int cashAmount;

    // pages opened by the buttons; empty takes the settings file's addresses, the other games the catalogue's
    public string gamePageUrl = "";
    public string developerPageUrl = "";
    public string game1Url = "";
    public string game2Url = "";
    public string game3Url = "";
    /// <summary>Store address of the catalogue's game i (from 0); set by the scene.</summary>
    public Func<int, string>? otherGameLink;

    StoreManager? Store
    {
        get
        {
            var s = GameController.Instance.storeManager;
            return s is null || s.IsDestroyed ? null : s;
        }
    }

    protected override void OnEnable()
    {
        _ = _reset;
        if (instance is null || instance.IsDestroyed) instance = this;
        AdsManager.CashPaid -= OnCashPaid;
        AdsManager.CashPaid += OnCashPaid;
        if (isClearAll) Prefs.DeleteAll();
        if (unlockAllLevels) Prefs.SetString(PrefKeys.unlockedMissions, "1_10");
        if (cashNeeded) Store?.addCoins(cashAmount);
        var ads = AdsManager.Instance;
        ads?.SetCanvas(gameObject);
        FindObjectOfType<SoundController>()?.PlayMainMenuMusic();
        ads?.SetEvent("MainMenu");
        ads?.SetCanvas(gameObject);
    }

    // the live menu redraws the total after a rewarded video paid cash
    static void OnCashPaid()
    {
        var menu = instance;
        if (menu is not null && !menu.IsDestroyed) menu.UpdateCoinsText();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        var ads = AdsManager.Instance;
        if (ads is not null) ads.OnRewardedVideoCallBack -= OnFreeCoinsVideo;
    }

    protected override void Start()
    {
        UpdateMainMenuCoins();
        Invoke(nameof(AskForBanner), 2f);
    }

    void AskForBanner() => AdsManager.Instance?.ShowAdmobBannerBottom();

    int _shownCoins = -1;

    protected override void Update()
    {
        // whatever paid or spent coins (a claim, a gift, the store, a video), the top bar follows
        int coins = Store?.GetTotalCoinsCount() ?? Prefs.GetInt(PrefKeys.TotalCoins, 0);
        if (coins != _shownCoins) ShowCoins(coins);

        // the back key closes the exit panel; it never opens it
        if (Input.GetKeyDown(Key.Escape) && FindWithTag(QuitUIController.Tag) is not null) ExitUI?.SetActive(false);
    }

    public void Play()
    {
        MenuCalls.Click();
        Invoke(nameof(PlayFaderCompleteCB), 0.1f);
    }

    public void PlayFaderCompleteCB() => Scenes.LoadScene("MissionSelection");

    public void ratePressed()
    {
        MenuCalls.Click();
        Invoke(nameof(OpenGamePage), 0.1f);
    }

    void OpenGamePage() => MenuCalls.Open(Runtime, MenuCalls.GamePage(Runtime, gamePageUrl));

    public void settingPressed()
    {
        MenuCalls.Click();
        AdsManager.Instance?.OnSettingsScreen();
        SettingsUI?.SetActive(true);
        AdsManager.Instance?.ShowAdmobBanner();
    }

    public void storePressed()
    {
        MenuCalls.Click();
        StoreUI?.SetActive(true);
    }

    public void moreGamesPressed()
    {
        AdsManager.Instance?.OnMoreGames();
        OpenDeveloperPage();
        MenuCalls.Event("MoreGames_Button_Press");
    }

    public void OpenDeveloperPage() => MenuCalls.Open(Runtime, MenuCalls.DeveloperPage(Runtime, developerPageUrl));

    /// <summary>The catalogue's card of one game (the other-games strip leads here).</summary>
    public void OpenMoreGamesCard()
    {
        MenuCalls.Click();
        MoreGamesPanel?.SetActive(true);
    }

    public void moreGamesBackPressed()
    {
        MoreGamesPanel?.SetActive(false);
        gameObject.SetActive(true);
    }

    public void CrossPressed()
    {
        // no sound-switch test here, as the exit button always did
        SoundController.Current?.PlayButtonClick();
        ExitUI?.SetActive(true);
        MenuCalls.Event("ExitButton");
        AdsManager.Instance?.OnExitScreen();
        AdsManager.Instance?.ShowAdmobBanner();
    }

    public void OpenDailySpin()
    {
        DailySpin_GO?.SetActive(true);
        MenuCalls.Event("DailyBonus_Button_Press");
    }

    public void Achievements()
    {
        AchievementsPanel?.SetActive(true);
        MenuCalls.Event("Achievements_Button_Press");
    }

    public void OpenNotificationPanel(int coins)
    {
        MenuCalls.Event("Notifications_Button_Press");
        if (Notification_Panel is null) return;
        Notification_Panel.SetActive(true);
        Notification_Panel.SendMessage("Notifi_Gift_Amount", coins);
    }

    public void OpenWatchVideoPopUp()
    {
        var ads = AdsManager.Instance;
        if (ads is null) { noVideoPopUp?.SetActive(true); return; }
        var k = Ridgeline.Engine.UI.Localization.Kit;
        var dialog = ads.ShowPopUp("WatchVideoPopUp", k.Get("watch_video_to_earn"), k.Get("watch_video"), k.Get("no_button"), k.Get("watch_video_free_coins"));
        dialog?.positiveButton?.onClick.AddListener(WatchVideo);
    }

    public void WatchVideo()
    {
        var ads = AdsManager.Instance;
        if (ads is null) { noVideoPopUp?.SetActive(true); return; }
        // once only: a listener left by an offer with no video would otherwise pay twice
        ads.OnRewardedVideoCallBack -= OnFreeCoinsVideo;
        ads.OnRewardedVideoCallBack += OnFreeCoinsVideo;
        if (!ads.HasRewardedVideo()) noVideoPopUp?.SetActive(true);
        ads.ShowRewardedVideo(RewardType.Cash, FreeCoinsReward);
    }

    void OnFreeCoinsVideo(RewardVideoResults _result, RewardType _rewardType, int _valueOfReward)
    {
        var ads = AdsManager.Instance;
        if (ads is not null) ads.OnRewardedVideoCallBack -= OnFreeCoinsVideo;
        if (_result != RewardVideoResults.Completed) return;
        Store?.addCoins(_valueOfReward);
        UpdateMainMenuCoins();
        WatchVideoPanel?.SetActive(true);
    }

    public void Disable_WatchVideo() => WatchVideoPanel?.SetActive(false);

    public void UpdateCoinsText() => ShowCoins(Prefs.GetInt(PrefKeys.TotalCoins, 0));

    public void UpdateMainMenuCoins() => ShowCoins(Store?.GetTotalCoinsCount() ?? Prefs.GetInt(PrefKeys.TotalCoins, 0));

    void ShowCoins(int coins)
    {
        _shownCoins = coins;
        if (coinsText is not null) coinsText.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void Game1Pressed() => MenuCalls.Open(Runtime, MenuCalls.OtherGame(game1Url, otherGameLink, 1));
    public void Game2Pressed() => MenuCalls.Open(Runtime, MenuCalls.OtherGame(game2Url, otherGameLink, 2));
    public void Game3Pressed() => MenuCalls.Open(Runtime, MenuCalls.OtherGame(game3Url, otherGameLink, 3));
}
