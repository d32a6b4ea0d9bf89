/*
 * Builds the main menu in code from one call to Build. The managers and the valley backdrop come
 * first, then a canvas whose root object carries MainMenuUiController. Helpers make the bars,
 * buttons and panels; Build wires the buttons mostly to that controller's methods and stores the
 * panels in its fields, so those fields are the link between what is drawn here and what reacts to
 * it. Panels are made after the bars and columns, and the login gift comes last because creation
 * order decides what lies on top.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Tweening;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using static Ridgeline.Game.Art.MenuStyle;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// "MainMenu": the long-lived managers (store, sound, ads), the valley behind the menu, the coin
/// balance and free-coins offer in the top bar, the play column, the bottom bar with settings,
/// language and exit, and the menu's panels.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(GameRuntime rt)
    {
        // Has to run before any text is made: the buttons and panel titles below are given phrase
        // keys such as "play", not finished words.
        GamePhrases.EnsureLoaded(rt.Log);
        DesktopOptions.ApplyUiScale(rt);
        BuildManagers(rt);
        BuildDailyManagers(rt);
        Backdrop(rt, new Vector3(-6f, 12f, 0f), new Vector3(20f, Art.Valley.FloorY - 10f, 260f), 24f);

        var canvas = UIBuild.Canvas(rt, "MainMenu");
        var root = canvas.gameObject;
        var menu = root.AddComponent<MainMenuUiController>();
        var loc = root.AddComponent<MainMenuLocalization>();

        // top bar: title, coins, free coins
        var top = Bar(root, "Top Bar", top: true, playOnEnable: true).gameObject;
        var title = UIBuild.Label(top, "Title", "RIDGELINE", 56f, UIBuild.Left, new Vector2(36f, 0f), new Vector2(460f, 80f), TextAnchor.MiddleLeft, Accent);
        title.effect = TextEffect.Outline;
        var coinBox = UIBuild.Image(top, "Coins", UIBuild.Right, new Vector2(-30f, 0f), new Vector2(200f, 60f), new Color(0f, 0f, 0f, 0.45f));
        // Half the box's height of 60, which rounds the ends into a pill; the coin inside does the
        // same with 21 for a size of 42 and becomes a circle. Change a size and its radius
        // together.
        coinBox.cornerRadius = 30f;
        var coin = UIBuild.Image(coinBox.gameObject, "Coin", UIBuild.Left, new Vector2(10f, 0f), new Vector2(42f, 42f), Accent);
        coin.cornerRadius = 21f;
        menu.coinsText = UIBuild.Label(coinBox.gameObject, "Coins Text", "0", 32f, UIBuild.Right, new Vector2(-18f, 0f), new Vector2(130f, 50f), TextAnchor.MiddleRight);
        menu.coinsText.effect = TextEffect.Shadow;
        // The top bar is packed from the right edge with gaps of 20. The coin box covers 30 to
        // 230, this button 250 to 460, and the language box starts at 480, so widening one means
        // moving those to its left.
        Button(top, "Free Coins", "free_coins", UIBuild.Right, new Vector2(-250f, 0f), new Vector2(210f, 60f), Green, menu.OpenWatchVideoPopUp, 24f);
        // the language box sits by the coins, so narrow windows keep it clear of the title
        loc.dropdown = LanguageDropdown(top, new Vector2(-480f, 0f));
        var dd = loc.dropdown;
        // The listener drops the index it is given and passes the drop-down itself. It is added
        // after LanguageDropdown has filled the options and refreshed the caption, so that set-up
        // cannot trigger a language change.
        dd.onValueChanged.AddListener(_ => loc.FuctionDropdown(dd));

        // play column, sliding in from the left
        var column = UIBuild.Rect(root, "Play Column", UIBuild.Left, new Vector2(60f, 10f), new Vector2(340f, 420f)).gameObject;
        var slide = column.AddComponent<TweenPosition>();
        // The end point repeats the column's own position (60, 10), so move both together or the
        // column will settle away from where it was laid out. At -420 the 340-wide column has its
        // right edge 80 outside the screen.
        slide.from = new Vector3(-420f, 10f, 0f); slide.to = new Vector3(60f, 10f, 0f);
        slide.duration = 0.5f; slide.ease = Ease.OutCubic; slide.playOnEnable = true;
        Button(column, "Play", "play", UIBuild.Top, new Vector2(0f, 0f), new Vector2(340f, 110f), Green, menu.Play, 46f);
        // Play is 110 tall, so this starts at -130 to leave 20. The 76-tall buttons then step down
        // by 92, a gap of 16, and the last ends at -390 inside the column's 420.
        Button(column, "Store", "store", UIBuild.Top, new Vector2(0f, -130f), new Vector2(340f, 76f), Olive, menu.storePressed);
        Button(column, "Daily Bonus", "daily_bonus", UIBuild.Top, new Vector2(0f, -222f), new Vector2(340f, 76f), Olive, menu.OpenDailySpin);
        Button(column, "Achievements", "achievements", UIBuild.Top, new Vector2(0f, -314f), new Vector2(340f, 76f), Olive, menu.Achievements);

        // right column
        // high enough to leave the lower right to the other-games strip
        var right = UIBuild.Rect(root, "Side Column", UIBuild.Right, new Vector2(-60f, 70f), new Vector2(280f, 260f)).gameObject;
        var slideR = right.AddComponent<TweenPosition>();
        // Mirror of the play column's slide: measured from the right edge, +360 puts the 280-wide
        // column wholly outside, and the end point must match its position (-60, 70).
        slideR.from = new Vector3(360f, 70f, 0f); slideR.to = new Vector3(-60f, 70f, 0f);
        slideR.duration = 0.5f; slideR.ease = Ease.OutCubic; slideR.playOnEnable = true;
        Button(right, "More Games", "more_games", UIBuild.Top, Vector2.Zero, new Vector2(280f, 70f), Dark, menu.moreGamesPressed, 26f);
        // Declared empty here because the button's handler needs it before the gift exists. The
        // lambda captures the variable, not its value, so a click sees what the last statement of
        // Build assigns; drop that assignment and the click throws.
        Store.CheckDailyBonuns? loginGift = null;
        // it opens the login gift, so it says so
        Button(right, "Login Gift", "login_gift", UIBuild.Top, new Vector2(0f, -86f), new Vector2(280f, 70f), Dark, () => { MenuCalls.Click(); loginGift!.OpenFromMenu(); }, 26f);
        Button(right, "Rate Us", "rate_us", UIBuild.Top, new Vector2(0f, -172f), new Vector2(280f, 70f), Dark, menu.ratePressed, 26f);

        // bottom bar: settings and exit, the middle left to the banner
        var bottom = Bar(root, "Bottom Bar", top: false, height: 88f, playOnEnable: true).gameObject;
        Button(bottom, "Settings", "settings", UIBuild.Left, new Vector2(36f, 0f), new Vector2(220f, 62f), Olive, menu.settingPressed, 26f);
        Button(bottom, "Exit", "exit", UIBuild.Right, new Vector2(-36f, 0f), new Vector2(200f, 62f), Red, menu.CrossPressed, 26f);

        // panels
        BuildStrip(root, menu);
        menu.SettingsUI = OptionsScreen.Build(root);
        // the privacy row sits along the foot of the general page
        PrivacyRow(menu.SettingsUI, Card(menu.SettingsUI).transform.Find("Page general")!.gameObject);
        menu.ExitUI = ExitPanel(root, menu);
        // Takes the runtime instead of the root because the store comes with a canvas of its own;
        // the controller keeps just its game object.
        menu.StoreUI = StoreScreen.Build(rt).gameObject;
        menu.DailySpin_GO = DailySpinPanel(root, menu);
        menu.Notification_Panel = EmptyPanel(root, "Notification Panel", "notifications");
        var gift = menu.Notification_Panel.AddComponent<NotifiGift>();
        // Starts blank and is handed to NotifiGift, which holds the label through Description.
        gift.Description = UIBuild.Label(Card(menu.Notification_Panel), "Description", "", 30f, UIBuild.Center, new Vector2(0f, 10f), new Vector2(560f, 140f));
        menu.AchievementsPanel = TasksPanel(root, menu);
        menu.MoreGamesPanel = BuildMoreGamesPanel(root, menu);
        menu.WatchVideoPanel = MessagePanel(root, "Watch Video Panel", "watch_video", "free_coins_reward", menu.Disable_WatchVideo);
        // Assigned null first because the close handler refers to the panel that the same call
        // returns; C# rejects a captured local that has no value yet.
        GameObject? noVideo = null;
        noVideo = MessagePanel(root, "No Video Panel", "watch_video", "no_video", () => noVideo!.SetActive(false));
        menu.noVideoPopUp = noVideo;
        // last, so the gift that opens by itself lies over everything
        loginGift = LoginGift(root, menu);
    }

    static void BuildManagers(GameRuntime rt)
    {
        rt.CreateObject("StoreManager").AddComponent<StoreManager>();

        var sound = rt.CreateObject("SoundController");
        sound.tag = SoundController.Tag;
        // The audio source goes on before SoundController, so it is already on the object when the
        // controller is added. It stays silent at creation, and looping suits the music tracks
        // handed over below.
        var src = sound.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.loop = true;
        var sc = sound.AddComponent<SoundController>();
        sc.buttonClickClip = Art.Sounds.buttonClick;
        sc.LockSound = Art.Sounds.lockOnBeep;
        sc.OpeningSound = Art.Sounds.panelWhoosh;
        sc.mainMenuBg = Art.Sounds.menuMusic;
        sc.gamePlay = Art.Sounds.gameplayMusic;
        sc.explosionClip = Art.Sounds.explosion;
        sc.playerDeathClip = Art.Sounds.bodyHit;
        sc.levelCompleteClip = Art.Sounds.starDing;
        sc.gameOverClip = Art.Sounds.beep;

        var ads = rt.CreateObject("AdsManager").AddComponent<AdsManager>();
        ads.DialogBox = AdsTemplates.Dialog;
        ads.Loading = AdsTemplates.LoadingScreen;
        BuildCatalogueManagers(rt);
    }

    /// <summary>The language drop-down: the twelve languages in the table's order, each in its own tongue.</summary>
    static Dropdown LanguageDropdown(GameObject parent, Vector2 position)
    {
        var box = UIBuild.Image(parent, "Language", UIBuild.Right, position, new Vector2(200f, 56f), Dark);
        box.cornerRadius = 10f;
        box.borderWidth = 2f;
        box.borderColor = Accent.WithAlpha(0.5f);
        var caption = UIBuild.Label(box.gameObject, "Label", "", 24f, UIBuild.Center, Vector2.Zero, new Vector2(190f, 50f));
        var dd = box.gameObject.AddComponent<Dropdown>();
        dd.captionText = caption;
        var tables = PhraseTables.Shared;
        // Options are added in table order, so option n stands for LanguageTable[n]; sorting or
        // skipping entries here would break that match. A language without a "language_name"
        // phrase shows its table key instead of a blank line.
        foreach (var lang in MainMenuLocalization.LanguageTable)
            dd.options.Add(new Dropdown.OptionData(tables.TryGet(lang, "language_name", out var native) ? native : lang));
        // The caption was created empty and the options went straight into the list, so the shown
        // text has to be refreshed by hand.
        dd.RefreshShownValue();
        dd.maxListHeight = 480f;
        return dd;
    }

    /// <summary>
    /// A titled panel with no content, for the caller to fill through Card. Its close handler
    /// clicks and hides the panel, using the same assign-null-first step as the no-video panel.
    /// </summary>
    static GameObject EmptyPanel(GameObject root, string name, string titlePhrase)
    {
        GameObject? panel = null;
        panel = Panel(root, name, titlePhrase, () => { MenuCalls.Click(); panel!.SetActive(false); });
        return panel;
    }

    /// <summary>
    /// The caller supplies the close action because the uses differ: the watch-video panel closes
    /// through the controller, the no-video panel simply hides itself.
    /// </summary>
    static GameObject MessagePanel(GameObject root, string name, string titlePhrase, string messagePhrase, Action close)
    {
        var panel = Panel(root, name, titlePhrase, close, new Vector2(640f, 340f));
        var card = Card(panel);
        Text(card, "Message", messagePhrase, 30f, UIBuild.Center, new Vector2(0f, 10f), new Vector2(560f, 140f));
        return panel;
    }

    /// <summary>
    /// The returned object is the full-screen shade, which carries the tag and the
    /// QuitUIController; the card and its buttons are children. Both tweens are handed to that
    /// controller through TopTween and BottomTween.
    /// </summary>
    static GameObject ExitPanel(GameObject root, MainMenuUiController menu)
    {
        var shade = UIBuild.Panel(root, "Exit Panel", Shade);
        var panel = shade.gameObject;
        panel.tag = QuitUIController.Tag;
        var quit = panel.AddComponent<QuitUIController>();

        // one card holds the question and, below it, the links row (rate us, more games, the catalogue's games)
        var card = UIBuild.Image(panel, "Card", UIBuild.Center, new Vector2(0f, 20f), new Vector2(1130f, 470f), PanelColor);
        card.cornerRadius = 18f;
        card.borderWidth = 2f;
        card.borderColor = Accent.WithAlpha(0.6f);
        var c = card.gameObject;
        Text(c, "Title", "quit_title", 46f, UIBuild.Top, new Vector2(0f, -26f), new Vector2(600f, 64f), color: Accent).effect = TextEffect.Outline;
        Text(c, "Question", "quit_question", 30f, UIBuild.Center, new Vector2(0f, 60f), new Vector2(900f, 60f));
        // Yes and No sit 140 above the card's foot, clear of the links row, whose top reaches 104
        // once it has risen (40 plus its height of 64).
        Button(c, "Yes", "yes", UIBuild.Bottom, new Vector2(-150f, 140f), new Vector2(240f, 74f), Red, quit.YesPressed);
        Button(c, "No", "no", UIBuild.Bottom, new Vector2(150f, 140f), new Vector2(240f, 74f), Green, quit.NoPressed);
        // the developer's button: no label, no look, in the card's top-right corner
        var dev = UIBuild.Image(c, "Developer", UIBuild.TopRight, Vector2.Zero, new Vector2(70f, 70f), Color.clear);
        dev.gameObject.AddComponent<Button>().onClick.AddListener(quit.DeveloperButton);
        var dropIn = c.AddComponent<TweenPosition>();
        // Ends at the card's own position (0, 20) after dropping from 540 higher; keep the two in
        // step when moving the card.
        dropIn.from = new Vector3(0f, 560f, 0f); dropIn.to = new Vector3(0f, 20f, 0f);
        dropIn.duration = 0.4f; dropIn.ease = Ease.OutCubic;
        quit.TopTween = dropIn;

        var links = UIBuild.Rect(c, "Links", UIBuild.Bottom, new Vector2(0f, 34f), new Vector2(1090f, 64f)).gameObject;
        Button(links, "Rate Us", "rate_us", UIBuild.Left, new Vector2(0f, 0f), new Vector2(200f, 64f), Dark, quit.RateUsPressed, 24f);
        Button(links, "More Games", "more_games", UIBuild.Left, new Vector2(220f, 0f), new Vector2(220f, 64f), Dark, quit.MoreGamesPressed, 24f);
        var games = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            int n = i + 1;
            // The loop gives n the values 1 to 3, so the catch-all arm means game 3; it is there
            // because a switch expression must cover other numbers too.
            Action open = n switch { 1 => quit.Game1Pressed, 2 => quit.Game2Pressed, _ => quit.Game3Pressed };
            // named after the catalogue's games, and hidden until it has them
            var b = UIBuild.Button(links, "Game " + n, "", UIBuild.Left, new Vector2(460f + i * 214f, 0f), new Vector2(200f, 64f), Olive, open, 22f);
            var img = b.GetComponent<Image>()!;
            img.cornerRadius = 12f;
            img.borderWidth = 2f;
            img.borderColor = new Color(1f, 1f, 1f, 0.18f);
            var name = UIBuild.ButtonLabel(b)!;
            name.effect = TextEffect.Shadow;
            // a game's name may be long: two lines in the button, never past it
            name.wrap = true;
            name.fontSize = 20f;
            name.lineSpacing = 1.05f;
            name.rectTransform.Stretch(8f, 8f, 4f, 4f);
            games[i] = b;
        }
        // Comes after the loop because it is given the whole array, which has empty slots until
        // then.
        WireOtherGames(menu, quit, games);
        var rise = links.AddComponent<TweenPosition>();
        // Starts with the 64-tall row entirely below the card's foot, its top at -56.
        rise.from = new Vector3(0f, -120f, 0f); rise.to = new Vector3(0f, 40f, 0f);
        rise.duration = 0.4f; rise.ease = Ease.OutCubic;
        quit.BottomTween = rise;
        // The dialog starts hidden; Build stores the returned object in menu.ExitUI, through which
        // it can be shown.
        panel.SetActive(false);
        return panel;
    }
}
