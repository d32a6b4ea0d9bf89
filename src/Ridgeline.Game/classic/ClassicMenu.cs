/*
 * Draws and drives the convoy menu as a small state machine: the page field picks what OnGUI
 * draws, and the buttons drawn there change page, spend coins or load a scene. Progress, wallet
 * and stock live in the preferences and in SettingsGame and ConvoyMissions, and are read again on
 * each draw, so a purchase shows without any refresh step. Starting a level means storing mission,
 * level and game mode first and loading the convoy scene last. ChooseLevel makes the same
 * selection from static code, without a menu object or an unlock check.
 */
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using L = Ridgeline.Engine.UI.Localization;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The older convoy mode's menu set ("mainMenu"), drawn in immediate mode over the convoy
/// backdrop: a home page, the three missions, the ten levels of a mission and the convoy store
/// (air strikes and shields for coins from the one wallet). Back leads to mission selection.
/// </summary>
public class ClassicMenu : ImmediateScreen
{
    public enum Page { Home, Missions, Levels, Store }

    public const string ConvoyScene = "ConvoyGamePlay";
    public const string BackScene = "MissionSelection";
    public const int AirStrikePrice = 100, ShieldPrice = 150;

    public Page page = Page.Home;
    /// <summary>The page the next opening of the menus shows (the convoy screen's store button asks for the store).</summary>
    public static Page startPage = Page.Home;
    /// <summary>
    /// startPage is static and outlives a single menu object, so a reset to Home is registered for
    /// it with the shared static state.
    /// </summary>
    static ClassicMenu() => StaticState.Register(() => startPage = Page.Home);

    protected override void Start()
    {
        // The request is copied and then cleared, so it counts for one opening: a menu opened on
        // the store starts at Home the next time unless the store is asked for again.
        page = startPage;
        startPage = Page.Home;
    }
    public int mission = 1;

    /// <summary>The older mission menu's game mode, read by the convoy level.</summary>
    public static int gameMode { get => ConvoyMissions.gameMode; set => ConvoyMissions.gameMode = value; }

    /// <summary>Game mode of a convoy level: the fifth level of a mission checks colours, the tenth asks for coloured cars in order; both against the clock.</summary>
    public static int ModeFor(int level) => ((level - 1) % ConvoyMissions.LevelsPerMission) switch { 4 => 1, 9 => 2, _ => 0 };

    /// <summary>Names convoy level 1–30 for the level scene as the level page does: its mission, the mission's level, the game mode.</summary>
    public static void ChooseLevel(int level)
    {
        // Out-of-range numbers are pulled to the nearest valid level, so 0 becomes 1. The division
        // below then yields a valid mission: level 17 with ten levels per mission gives 16 / 10 +
        // 1 = 2.
        level = Math.Clamp(level, 1, ConvoyMissions.Count * ConvoyMissions.LevelsPerMission);
        int mission = (level - 1) / ConvoyMissions.LevelsPerMission + 1;
        GamePrefs.Store.SetInt(PrefKeys.GameMission, mission);
        ConvoyMissions.SetLevel(mission, level);
        gameMode = ModeFor(level);
    }

    readonly CachedNumber _coins = new(), _air = new(), _shield = new();
    /// <summary>
    /// Ready-made texts for 0 to 31, so drawing a number on a card or tile does not format a string
    /// on every pass. Levels index this by their running number, up to 30, so more missions or
    /// levels need a longer array.
    /// </summary>
    static readonly string[] Numbers = MakeNumbers();

    static string[] MakeNumbers()
    {
        var n = new string[32];
        for (int i = 0; i < n.Length; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }

    protected override void Update()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || (input.gamepadConnected && input.GetButtonDown(GamepadButton.East))) Back();
    }

    /// <summary>
    /// Shared by the Escape key, the gamepad and the on-screen button. Levels steps back to
    /// Missions, Missions and Store step back to Home, and Home leaves for the mission selection
    /// scene.
    /// </summary>
    public void Back()
    {
        Click();
        if (page == Page.Home) Scenes.LoadScene(BackScene);
        else if (page == Page.Levels) page = Page.Missions;
        else page = Page.Home;
    }

    public void OpenMission(int m)
    {
        // The unlock check is repeated here although the card's button is disabled when locked,
        // because this method is public and can be called without the button.
        if (m > SettingsGame.GetMissionUnlocked()) return;
        Click();
        mission = m;
        page = Page.Levels;
    }

    /// <summary>Plays a level of the open mission if it is unlocked: the convoy keys name mission and level for the level scene.</summary>
    public bool PlayLevel(int level)
    {
        // A level must be unlocked and belong to the open mission; Bound is exclusive, so a level
        // equal to it is refused. A refusal returns before the click sound and before anything is
        // stored.
        if (level > ConvoyMissions.Unlocked(mission) || level < ConvoyMissions.FirstLevel(mission) || level >= ConvoyMissions.Bound(mission)) return false;
        Click();
        Prefs.SetInt(PrefKeys.GameMission, mission);
        ConvoyMissions.SetLevel(mission, level);
        gameMode = ModeFor(level);
        // ClassicMusic plays the mission clip for any track other than 1, so 3 switches away from
        // the menu music. The selection above is stored before the scene load because the level
        // scene reads it.
        Find(InGameGUI.MusicObject)?.SendMessage("PlayMusic", 3);
        Scenes.LoadScene(ConvoyScene);
        return true;
    }

    public bool BuyAirStrike()
    {
        // Payment comes first: the stock grows only after Pay has taken the coins, so a refused
        // purchase changes nothing.
        if (!Pay(AirStrikePrice)) return false;
        Prefs.SetInt(PrefKeys.AirStrikeCount, Prefs.GetInt(PrefKeys.AirStrikeCount, 0) + 1);
        return true;
    }

    public bool BuyShield()
    {
        if (!Pay(ShieldPrice)) return false;
        SettingsGame.SetShield(SettingsGame.GetShield() + 1);
        return true;
    }

    bool Pay(int price)
    {
        // An unset wallet counts as 0 coins. Having exactly the price is enough: 100 coins buy one
        // air strike and leave 0, while 99 are refused with no sound and no write.
        int have = Prefs.GetInt(PrefKeys.TotalCoins, 0);
        if (have < price) return false;
        Click();
        Prefs.SetInt(PrefKeys.TotalCoins, have - price);
        return true;
    }

    /// <summary>
    /// Looked up by name on each click; when the scene has no sound object the click is silent and
    /// the action still goes ahead.
    /// </summary>
    void Click() => Find(InGameGUI.SoundsObject)?.SendMessage("PlayButtonClickSound");

    protected override void OnGUI(Gui gui)
    {
        gui.Box(new Rect(0, 0, 1280, 110), "", TopBar);
        gui.Label(new Rect(0, 12, 1280, 60), L.Get("convoy_title"), TitleStyle);
        gui.Label(new Rect(0, 66, 1280, 34), L.Get(page switch
        {
            Page.Missions => "select_mission", Page.Levels => "select_level", Page.Store => "store", _ => "convoy_subtitle",
        }), SubStyle);
        CoinsBadge(gui);
        // A button pressed inside a page changes the page field while this switch is already
        // running, so the new page is drawn from the next pass on. The back button comes after the
        // switch and is therefore available on all four pages.
        switch (page)
        {
            case Page.Home: Home(gui); break;
            case Page.Missions: Missions(gui); break;
            case Page.Levels: Levels(gui); break;
            case Page.Store: StorePage(gui); break;
        }
        if (gui.Button(new Rect(30, 700, 200, 70), L.Get("back"), BackStyle)) Back();
        gui.Label(new Rect(30, 772, 200, 24), "Esc", KeyHint);
    }

    void CoinsBadge(Gui gui)
    {
        var r = new Rect(1040, 26, 210, 58);
        gui.Box(r, "", Badge);
        gui.DrawTexture(new Rect(r.x + 10, r.y + 9, 40, 40), ConvoyArt.CoinIcon);
        gui.Label(new Rect(r.x + 56, r.y, r.width - 70, r.height), _coins.Plain(Prefs.GetInt(PrefKeys.TotalCoins, 0)), CoinsStyle);
    }

    void Home(Gui gui)
    {
        gui.Box(new Rect(60, 170, 460, 470), "", PanelStyle);
        if (gui.Button(new Rect(100, 210, 380, 90), L.Get("play"), PlayStyle)) { Click(); page = Page.Missions; }
        if (gui.Button(new Rect(100, 325, 380, 90), L.Get("store"), ButtonStyle)) { Click(); page = Page.Store; }
        gui.Label(new Rect(100, 440, 380, 40), L.Get("convoy_owned"), OwnedLabel);
        gui.DrawTexture(new Rect(100, 490, 56, 56), ConvoyArt.JetIcon);
        // The total here adds two counters, the stored count that BuyAirStrike raises and the one
        // from SettingsGame, whereas the store page shows the stored count alone.
        gui.Label(new Rect(160, 490, 110, 56), _air.Plain(Prefs.GetInt(PrefKeys.AirStrikeCount, 0) + SettingsGame.GetAirStrike()), OwnedValueLeft);
        gui.DrawTexture(new Rect(290, 490, 56, 56), ConvoyArt.ShieldIcon);
        gui.Label(new Rect(350, 490, 110, 56), _shield.Plain(SettingsGame.GetShield()), OwnedValueLeft);
        gui.Label(new Rect(0, 660, 1280, 30), L.Get("convoy_home_hint"), HintStyle);
    }

    void Missions(Gui gui)
    {
        int open = SettingsGame.GetMissionUnlocked();
        for (int m = 1; m <= ConvoyMissions.Count; m++)
        {
            // Cards are 320 wide at a pitch of 370, giving x = 110, 480 and 850. The last ends at
            // 1170, which leaves the same 110 margin on the right of the 1280 layout.
            var r = new Rect(110 + (m - 1) * 370, 190, 320, 420);
            bool locked = m > open;
            // Mission numbers start at 1 and the style array at 0. CardStyles has three entries,
            // so a fourth mission needs a fourth style or this index throws.
            gui.Box(r, "", CardStyles[m - 1]);
            gui.Label(new Rect(r.x, r.y + 24, r.width, 50), L.Get("mission"), CardWord);
            gui.Label(new Rect(r.x, r.y + 80, r.width, 150), Numbers[m], CardNumber);
            gui.Label(new Rect(r.x, r.y + 250, r.width, 40), L.Get("convoy_mission_" + Numbers[m]), CardCaption);
            gui.enabled = !locked;
            if (gui.Button(new Rect(r.x + 40, r.y + 320, r.width - 80, 70), L.Get(locked ? "locked" : "play"), PlayStyle)) OpenMission(m);
            // The enabled flag stays set on the shared gui object, so it has to be restored here
            // or the next card and the back button would inherit the locked state.
            gui.enabled = true;
        }
    }

    void Levels(Gui gui)
    {
        int first = ConvoyMissions.FirstLevel(mission), open = ConvoyMissions.Unlocked(mission), current = ConvoyMissions.Level(mission);
        gui.Label(new Rect(0, 150, 1280, 50), L.Get("convoy_mission_" + Numbers[mission]), CardCaption);
        for (int i = 0; i < ConvoyMissions.LevelsPerMission; i++)
        {
            int level = first + i;
            // Five tiles to a row: i = 7 lands in column 2 of row 1, at x = 170 + 2 * 194 = 558
            // and y = 240 + 210 = 450.
            var r = new Rect(170 + (i % 5) * 194, 240 + (i / 5) * 210, 164, 170);
            bool locked = level > open;
            // an opaque tile under the button, so a greyed (locked) one does not show the road through it
            gui.Box(r, "", LevelBacking);
            gui.enabled = !locked;
            // Locked wins over current, so a stored level that is not open yet is still drawn as
            // locked. Its number is left blank below to make room for the lock icon.
            var style = locked ? LockedLevel : level == current ? CurrentLevel : LevelStyle;
            if (gui.Button(r, locked ? "" : Numbers[level], style)) PlayLevel(level);
            gui.enabled = true;
            if (locked) gui.DrawTexture(new Rect(r.x + 52, r.y + 45, 60, 70), ConvoyArt.LockIcon);
            else if (ModeFor(level) != 0) gui.Label(new Rect(r.x, r.yMax - 40, r.width, 30), L.Get("convoy_colour_level"), SmallNote);
        }
    }

    void StorePage(Gui gui)
    {
        Item(gui, new Rect(230, 200, 380, 420), ConvoyArt.JetIcon, "convoy_air_strike", AirStrikePrice, _air.Plain(Prefs.GetInt(PrefKeys.AirStrikeCount, 0)), true);
        Item(gui, new Rect(670, 200, 380, 420), ConvoyArt.ShieldIcon, "convoy_shield", ShieldPrice, _shield.Plain(SettingsGame.GetShield()), false);
    }

    /// <summary>
    /// Draws one store card and handles its purchase. The air flag picks which purchase runs, while
    /// the price decides the button text and whether the button is enabled.
    /// </summary>
    void Item(Gui gui, Rect r, Texture icon, string name, int price, string owned, bool air)
    {
        gui.Box(r, "", PanelStyle);
        gui.DrawTexture(new Rect(r.x + 120, r.y + 30, 140, 140), icon, true);
        gui.Label(new Rect(r.x, r.y + 180, r.width, 50), L.Get(name), CardWord);
        gui.Label(new Rect(r.x + 30, r.y + 240, r.width - 60, 40), L.Get("convoy_owned"), OwnedLabel);
        // Caption and amount share one rectangle: the caption is aligned left and the amount
        // right, so they sit on one line.
        gui.Label(new Rect(r.x + 30, r.y + 240, r.width - 60, 40), owned, OwnedValue);
        // Greys the button out when the wallet is short; Pay checks the balance again when the
        // purchase runs.
        gui.enabled = Prefs.GetInt(PrefKeys.TotalCoins, 0) >= price;
        var buy = new Rect(r.x + 50, r.y + 310, r.width - 100, 80);
        if (gui.Button(buy, price == AirStrikePrice ? PriceAir : PriceShield, PlayStyle))
        {
            if (air) BuyAirStrike(); else BuyShield();
        }
        gui.enabled = true;
        gui.DrawTexture(new Rect(buy.x + 22, buy.y + 20, 40, 40), ConvoyArt.CoinIcon);
    }

    static readonly string PriceAir = AirStrikePrice.ToString(CultureInfo.InvariantCulture);
    static readonly string PriceShield = ShieldPrice.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The pressed colour moves each channel a quarter of the way to white, so 0.4 becomes 0.55.
    /// The styles built here are shared static objects, and changing one at run time would alter
    /// every button that uses it.
    /// </summary>
    static GuiStyle Btn(Color c, float size = 34f) => new()
    {
        background = c, pressedBackground = Color.Lerp(c, Color.white, 0.25f), alignment = TextAnchor.MiddleCenter, cornerRadius = 14f,
        fontSize = size, textColor = Color.white,
    };

    static readonly GuiStyle TopBar = new() { background = MenuStyle.BarColor };
    static readonly GuiStyle TitleStyle = new() { fontSize = 48f, alignment = TextAnchor.MiddleCenter, textColor = MenuStyle.Accent };
    static readonly GuiStyle SubStyle = new() { fontSize = 24f, alignment = TextAnchor.MiddleCenter, textColor = new Color(1f, 1f, 1f, 0.8f) };
    static readonly GuiStyle Badge = new() { background = new Color(0f, 0f, 0f, 0.5f), cornerRadius = 14f };
    static readonly GuiStyle CoinsStyle = new() { fontSize = 30f, alignment = TextAnchor.MiddleRight, textColor = MenuStyle.Accent };
    static readonly GuiStyle PanelStyle = new() { background = MenuStyle.PanelColor, cornerRadius = 20f };
    static readonly GuiStyle PlayStyle = Btn(MenuStyle.Green);
    static readonly GuiStyle ButtonStyle = Btn(MenuStyle.Olive);
    static readonly GuiStyle BackStyle = Btn(MenuStyle.Dark, 28f);
    static readonly GuiStyle HintStyle = new() { fontSize = 22f, alignment = TextAnchor.MiddleCenter, textColor = new Color(1f, 1f, 1f, 0.75f) };
    static readonly GuiStyle KeyHint = new() { fontSize = 17f, alignment = TextAnchor.UpperCenter, textColor = new Color(1f, 1f, 1f, 0.7f) };
    static readonly GuiStyle[] CardStyles =
    {
        new() { background = Color.FromHex(0x3D5A34, 0.95f), cornerRadius = 20f },
        new() { background = Color.FromHex(0x5B4A36, 0.95f), cornerRadius = 20f },
        new() { background = Color.FromHex(0x3E4F5E, 0.95f), cornerRadius = 20f },
    };
    static readonly GuiStyle CardWord = new() { fontSize = 34f, alignment = TextAnchor.MiddleCenter, textColor = MenuStyle.Accent };
    static readonly GuiStyle CardNumber = new() { fontSize = 130f, alignment = TextAnchor.MiddleCenter, textColor = Color.white };
    static readonly GuiStyle CardCaption = new() { fontSize = 24f, alignment = TextAnchor.MiddleCenter, textColor = new Color(1f, 1f, 1f, 0.85f) };
    static readonly GuiStyle LevelBacking = new() { background = Color.FromHex(0x1C2421, 1f), cornerRadius = 14f };
    static readonly GuiStyle LevelStyle = Btn(MenuStyle.Olive, 56f);
    static readonly GuiStyle CurrentLevel = Btn(MenuStyle.Green, 56f);
    static readonly GuiStyle LockedLevel = Btn(new Color(0.12f, 0.14f, 0.13f, 0.9f), 56f);
    static readonly GuiStyle SmallNote = new() { fontSize = 17f, alignment = TextAnchor.MiddleCenter, textColor = MenuStyle.Accent };
    static readonly GuiStyle OwnedLabel = new() { fontSize = 24f, alignment = TextAnchor.MiddleLeft, textColor = new Color(1f, 1f, 1f, 0.8f) };
    static readonly GuiStyle OwnedValueLeft = new() { fontSize = 30f, alignment = TextAnchor.MiddleLeft, textColor = MenuStyle.Accent };
    static readonly GuiStyle OwnedValue = new() { fontSize = 28f, alignment = TextAnchor.MiddleRight, textColor = MenuStyle.Accent };
}
