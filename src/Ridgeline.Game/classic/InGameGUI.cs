/*
 * Steers a convoy mission through running, paused, won and lost, and draws what each state calls
 * for. OnEnable clears shared static switches, Start reads the chosen mission, StartMission sets
 * it running, and an outcome method such as user_won ends it. OnGUI picks the HUD, pause menu or
 * end screen from those switches, and its buttons call the methods that pause, resume, restart or
 * leave. Running and pausing are each recorded twice, in the switches and in the SettingsGame
 * status (2 running, 3 paused); drawing tests both, so a new transition must set both.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using L = Ridgeline.Engine.UI.Localization;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The convoy screen, drawn in immediate mode on the 1280 × 800 canvas: the HUD (health, kills,
/// shield, pause), the pause menu and the end screens with their rewards. Its static switches
/// are the convoy mode's: every convoy component idles while the screen is paused, ended or
/// shows its store, and most while the mission is still starting. Sits on the object tagged "game_gui".
/// </summary>
public class InGameGUI : ImmediateScreen
{
    // the switches live below the mode, where the shared vehicles read them too
    public static bool is_paused { get => ConvoySwitches.is_paused; set => ConvoySwitches.is_paused = value; }
    public static bool game_end { get => ConvoySwitches.game_end; set => ConvoySwitches.game_end = value; }
    public static bool game_starting { get => ConvoySwitches.game_starting; set => ConvoySwitches.game_starting = value; }
    public static bool isStoreActive { get => ConvoySwitches.isStoreActive; set => ConvoySwitches.isStoreActive = value; }
    /// <summary>
    /// Static like the flags above, so the counts outlive this component; OnEnable zeroes them for
    /// each new run.
    /// </summary>
    public static int score { get => ConvoySwitches.score; set => ConvoySwitches.score = value; }
    public static int car_destroyed { get => ConvoySwitches.car_destroyed; set => ConvoySwitches.car_destroyed = value; }

    /// <summary>The switches that halt the convoy's fire (pause, end screen, store).</summary>
    public static bool HaltsFire => ConvoySwitches.HaltsFire;

    /// <summary>Pause, end or store, or the mission not yet running.</summary>
    public static bool Idle => ConvoySwitches.Idle;

    /// <summary>
    /// Both sound objects are looked up by name at each use and skipped when absent, so a scene
    /// without them still plays, only silently.
    /// </summary>
    public const string MusicObject = "__MusicGame";
    public const string SoundsObject = "__SoundsGame";
    /// <summary>The older menu set; its pause-menu button leads there.</summary>
    public const string OlderMenuScene = "mainMenu";
    public const string MainMenuScene = "MainMenu";

    // ---- settings ----
    public float native_width = 1280f, native_height = 800f;
    /// <summary>
    /// Screen pixels per canvas unit, taken separately for each axis: a 1920 × 1200 screen gives
    /// 1.5 for both, a 1280 × 720 one gives 1 and 0.9.
    /// </summary>
    public float rx, ry;
    public int MissionSelect;
    public int best_score;
    /// <summary>
    /// True for a win, false for a loss. It means something only once game_end is set.
    /// </summary>
    public bool game_status;
    /// <summary>
    /// The points shown on the end screen, taken from the mission's reward and not from score. Only
    /// a win fills it, so a loss shows the 0 set in Start.
    /// </summary>
    public int lecvelScore;
    public int coins_num;
    /// <summary>
    /// Whether the binoculars' exit button was showing when the pause began; Update uses it to
    /// bring back the right one of the two buttons.
    /// </summary>
    public bool is_pause_binocilar;
    public bool flag_once;
    public IConvoyButton? shoot_btn, binocular_btn, binocular_exit_btn;
    public IBinocularState? binocularbtn;
    public IConvoyPlayer? activity_player;
    /// <summary>Entry 1 the win banner, entry 2 the loss banner.</summary>
    public Texture?[] game_status_text = new Texture?[3];
    public Texture? final_game_text;
    /// <summary>Other screen buttons that go with the fire button (air strike, mine, shield, zoom).</summary>
    public IConvoyButton[] fire_group = Array.Empty<IConvoyButton>();

    public GuiStyle healthStyle = HudBox(), killStyle = HudBox(), shieldStyle = HudBox(new Color(0.25f, 0.45f, 0.7f, 0.85f));
    public GuiStyle pauseBtnStyle = RoundButton(new Color(0f, 0f, 0f, 0.55f));
    public GuiStyle pauseBgStyle = Panel(), pauseLblStyle = Title(), winBgStyle = Panel(), lossBgStyle = Panel();
    public GuiStyle winLblStyle = Title(MenuStyle.Accent), lossLblStyle = Title(new Color(1f, 0.45f, 0.4f));
    public GuiStyle msgStyle = Line(26f), valueLblStyle = Line(26f, TextAnchor.MiddleLeft), valueStyle = Line(28f, TextAnchor.MiddleRight, MenuStyle.Accent);
    public GuiStyle menuBtnStyle = RoundButton(MenuStyle.Dark), nextBtnStyle = RoundButton(MenuStyle.Green), storeBtnStyle = RoundButton(MenuStyle.Olive);

    /// <summary>
    /// Canvas units, as x, y, width and height with y growing downwards. The three HUD boxes leave
    /// gaps of 16: the first ends at 24 + 230 = 254 and the second starts at 270.
    /// </summary>
    public Rect healthR = new(24, 22, 230, 58), killsR = new(270, 22, 230, 58), shieldR = new(516, 22, 230, 58);
    public Rect pauseBtnR = new(1180, 20, 80, 80);
    /// <summary>
    /// Centred on the canvas: 390 + 500 + 390 = 1280 across and 170 + 460 + 170 = 800 down. Moving
    /// the panel means moving its title and buttons too, since none is placed relative to it.
    /// </summary>
    public Rect pauseBgR = new(390, 170, 500, 460), pauseLblR = new(390, 195, 500, 70);
    public Rect resumeR = new(490, 300, 300, 78), restartR = new(490, 400, 300, 78), menuR = new(490, 500, 300, 78);
    public Rect endBgR = new(340, 110, 600, 580), endBannerR = new(340, 130, 600, 80), lblGameOverMsg = new(360, 220, 560, 50);
    public Rect pointsLblR = new(410, 300, 260, 52), pointsR = new(670, 300, 200, 52);
    public Rect coinsLblR = new(410, 360, 260, 52), coinsR = new(670, 360, 200, 52);
    public Rect totalLblR = new(410, 420, 260, 52), totalR = new(670, 420, 200, 52);
    public Rect nextR = new(650, 560, 250, 84), endMenuR = new(380, 560, 250, 84), storeBtnR = new(515, 480, 250, 60);

    /// <summary>True on the frame its store button was pressed; the scene's store panel reads it.</summary>
    public event Action? storeRequested;

    /// <summary>
    /// One cache for each number on screen. Two values sharing a cache would overwrite each other
    /// and rebuild their text at every draw.
    /// </summary>
    readonly CachedNumber _health = new(), _kills = new(), _total = new(), _shield = new(), _points = new(), _coins = new(), _wallet = new();
    /// <summary>
    /// Remembers that the pause has already been handled, so Update acts only on the frame where
    /// is_paused changes.
    /// </summary>
    bool _buttonsHiddenForPause;

    protected override void OnEnable()
    {
        ConvoySwitches.Register();
        car_destroyed = 0;
        score = 0;
        // A restart from the pause menu or the end screen reloads the scene with its flag still
        // set; without this reset the new run would open paused or ended. game_starting is left as
        // it is.
        is_paused = game_end = isStoreActive = false;
        best_score = Prefs.GetInt(PrefKeys.best_score, 0);
        base.OnEnable();
    }

    protected override void Start()
    {
        rx = Runtime.Screen.width / native_width;
        ry = Runtime.Screen.height / native_height;
        MissionSelect = SettingsGame.GetGameMission();
        car_AI.i = 0;
        lecvelScore = 0;
    }

    protected override void Update()
    {
        // Worked out again each frame so that the scale follows a change of window size.
        rx = Runtime.Screen.width / native_width;
        ry = Runtime.Screen.height / native_height;
        // the buttons go while the pause menu is open and come back when it closes; fire only with the binoculars down
        if (is_paused && !_buttonsHiddenForPause)
        {
            _buttonsHiddenForPause = true;
            // Has to be read before the exit button is hidden below, or it would always come out
            // false. A missing button counts as binoculars down.
            is_pause_binocilar = binocular_exit_btn is { Shown: true };
            SetShown(binocular_btn, false);
            SetShown(binocular_exit_btn, false);
            SetFire(false);
        }
        else if (!is_paused && _buttonsHiddenForPause)
        {
            _buttonsHiddenForPause = false;
            // Once the mission is over the buttons stay hidden, even if the pause ends afterwards.
            if (game_end) return;
            bool up = is_pause_binocilar;
            SetShown(binocular_btn, !up);
            SetShown(binocular_exit_btn, up);
            // The pattern also holds when no binocular state is assigned, so a scene without
            // binoculars gets its fire buttons back.
            SetFire(binocularbtn is not { showBinoculra: true });
        }
    }

    /// <summary>
    /// The single buttons are optional, so a null one is passed over. Entries of fire_group get no
    /// such check and must not be null.
    /// </summary>
    static void SetShown(IConvoyButton? b, bool on) { if (b is not null) b.Shown = on; }

    void SetFire(bool on)
    {
        SetShown(shoot_btn, on);
        foreach (var b in fire_group) b.Shown = on;
    }

    void HideButtons()
    {
        SetShown(binocular_btn, false);
        SetShown(binocular_exit_btn, false);
        SetFire(false);
    }

    // ---- mission start, set by the briefing's start button ----

    /// <summary>Ends the starting state: the HUD, the pause button, the binoculars and the convoy's swerve come alive.</summary>
    public void StartMission()
    {
        // An ended mission cannot be started again; only a fresh OnEnable clears game_end.
        if (game_end) return;
        game_starting = false;
        // Hud is drawn only with status 2 and game_starting false, so both are set here.
        SettingsGame.SetGameStatus(2);
        Time.timeScale = 1f;
    }

    // ---- outcomes ----

    public void user_lost_the_game()
    {
        // The first outcome stands: a loss reported after a win, or a second loss, changes
        // nothing.
        if (game_end) return;
        HideButtons();
        car_AI.i = 0;
        game_end = true;
        game_status = false;
        // A missing entry leaves null, and EndScreen then writes the localized words in place of
        // the banner.
        final_game_text = game_status_text.Length > 2 ? game_status_text[2] : null;
    }

    public void user_won()
    {
        // Keeps the reward and the unlocks below from being given twice for one mission.
        if (game_end) return;
        Find(MusicObject)?.SendMessage("PauseMusic");
        Find(SoundsObject)?.SendMessage("ResultSound", 1);
        HideButtons();
        car_AI.i = 0;
        game_end = true;
        game_status = true;
        final_game_text = game_status_text.Length > 1 ? game_status_text[1] : null;

        // Brings a selection outside the known missions to the nearest one, so 0 is treated as
        // mission 1.
        int mission = Math.Clamp(MissionSelect, 1, ConvoyMissions.Count);
        int level = ConvoyMissions.Level(mission);
        // Only the newest level opens another. With level 5 unlocked, winning level 5 opens level
        // 6, while winning level 3 again changes nothing. The current level itself moves on later,
        // in NextOrReplay.
        if (ConvoyMissions.Unlocked(mission) == level) ConvoyMissions.SetUnlocked(mission, level + 1);
        // The next mission opens only when this is the furthest one unlocked and the level just
        // won is the one that unlocks it, so replaying an earlier mission cannot open more.
        if (SettingsGame.GetMissionUnlocked() == SettingsGame.GetGameMission() && level == ConvoyMissions.MissionUnlockLevel(mission))
            SettingsGame.SetMissionUnlocked(SettingsGame.GetMissionUnlocked() + 1);
        // The factor is drawn at random between the mission's two bounds, so the same level can
        // pay differently each time. Reward turns it into both points and coins.
        var (lo, hi) = ConvoyMissions.PointsFactor(mission);
        (lecvelScore, coins_num) = ConvoyMissions.Reward(mission, level, Random.Range(lo, hi));

        // The record compares the run's score, not the reward points shown on the end screen.
        if (score > best_score)
        {
            best_score = score;
            Prefs.SetInt(PrefKeys.best_score, best_score);
        }
        // The pay goes through the store manager when there is one; otherwise it is added straight
        // to the saved total.
        var store = GameController.Instance.storeManager;
        if (store != null) store!.addCoins(coins_num);
        else Prefs.SetInt(PrefKeys.TotalCoins, Prefs.GetInt(PrefKeys.TotalCoins, 0) + coins_num);
    }

    /// <summary>
    /// Ends the mission as won without paying: the best score is raised once. No part of the
    /// convoy mode calls it; the win goes through <see cref="user_won"/>.
    /// </summary>
    public void end_the_game()
    {
        if (game_end) return;
        car_AI.i = 0;
        game_end = true;
        game_status = true;
        if (flag_once) return;
        flag_once = true;
        if (best_score < score)
        {
            best_score = score;
            Prefs.SetInt(PrefKeys.best_score, best_score);
        }
    }

    // ---- buttons ----

    public void PauseClick()
    {
        // Refused while ended, already paused, starting or in the store, so Resume always returns
        // to a running mission.
        if (game_end || is_paused || game_starting || isStoreActive) return;
        is_paused = true;
        // Stops game time, while Update goes on running and can still hide the buttons.
        Time.timeScale = 0f;
        SettingsGame.SetGameStatus(3);
    }

    public void Resume()
    {
        // Without this check a stray call would set the time scale and the status to running
        // during the briefing or after the end.
        if (!is_paused) return;
        is_paused = false;
        Time.timeScale = 1f;
        Find(MusicObject)?.SendMessage("PlayMusic", 3);
        SettingsGame.SetGameStatus(2);
    }

    public void RestartLevel()
    {
        // The time scale is static and is 0 when this is called from the pause menu, so it is
        // restored before the scene loads.
        Time.timeScale = 1f;
        AudioListener.pause = false;
        car_AI.i = 0;
        Scenes.LoadScene(Scenes.activeSceneName);
    }

    public void PauseMenu()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        Find(MusicObject)?.SendMessage("PlayMusic", 1);
        Scenes.LoadScene(OlderMenuScene);
    }

    /// <summary>The end screen's continue: the next level below the mission's bound, else level bound − 1 again.</summary>
    public void NextOrReplay()
    {
        int mission = Math.Clamp(MissionSelect, 1, ConvoyMissions.Count);
        int level = ConvoyMissions.Level(mission);
        int bound = ConvoyMissions.Bound(mission);
        // With a bound of 5, level 4 leads to 5, and level 5 goes back to 4. The scene loaded
        // below is the same one; only the stored level differs.
        ConvoyMissions.SetLevel(mission, level < bound ? level + 1 : bound - 1);
        // Uses the level read before SetLevel, the one just finished. Mission 1 moving up a level
        // is the one case without the click sound.
        if (!(mission == 1 && level < bound)) Find(SoundsObject)?.SendMessage("PlayButtonClickSound");
        Time.timeScale = 1f;
        Scenes.LoadScene(Scenes.activeSceneName);
    }

    /// <summary>Whether the won screen offers Next (true) or a replay of the mission's last level.</summary>
    public bool OffersNext => ConvoyMissions.Level(Math.Clamp(MissionSelect, 1, ConvoyMissions.Count)) < ConvoyMissions.Bound(Math.Clamp(MissionSelect, 1, ConvoyMissions.Count));

    public void EndMenu()
    {
        Time.timeScale = 1f;
        Find(MusicObject)?.SendMessage("PlayMusic", 1);
        Scenes.LoadScene(MainMenuScene);
    }

    // ---- drawing ----

    protected override void OnGUI(Gui gui)
    {
        // The HUD needs all four switches off and status 2, whereas the other two screens each
        // depend on a single switch.
        if (!game_end && !is_paused && !game_starting && !isStoreActive && SettingsGame.GetGameStatus() == 2) Hud(gui);
        if (is_paused) PauseMenuGui(gui);
        if (game_end) EndScreen(gui);
    }

    void Hud(Gui gui)
    {
        var p = activity_player;
        // The readings are left out while the player looks through the binoculars or no player is
        // assigned; the pause button below is drawn in either case.
        if (p is not null && !p.is_Click_Binocular)
        {
            gui.Box(healthR, "", healthStyle);
            gui.Label(Inset(healthR), L.Get("convoy_health"), HudCaption);
            gui.Label(Inset(healthR), _health.Percent(p.playerHealth), HudValue);
            gui.Box(killsR, "", killStyle);
            gui.Label(Inset(killsR), L.Get("convoy_kills"), HudCaption);
            gui.Label(Inset(killsR), _kills.Fraction(spawner.kill_number_of_traffic, p.totalEnemiesOfThisLevel), HudValue);
            if (p.ShieldUp)
            {
                gui.Box(shieldR, "", shieldStyle);
                gui.Label(Inset(shieldR), L.Get("convoy_shield"), HudCaption);
                gui.Label(Inset(shieldR), _shield.Percent(p.shieldHealth), HudValue);
            }
        }
        if (gui.Button(pauseBtnR, ConvoyArt.PauseIcon, pauseBtnStyle)) PauseClick();
        gui.Label(new Rect(pauseBtnR.x - 20, pauseBtnR.yMax + 2, pauseBtnR.width + 40, 24), "Esc", KeyHint);
    }

    void PauseMenuGui(Gui gui)
    {
        Find(MusicObject)?.SendMessage("PauseMusic");
        gui.Box(new Rect(0, 0, native_width, native_height), "", Shade);
        gui.Box(pauseBgR, "", pauseBgStyle);
        gui.Label(pauseLblR, L.Get("convoy_paused"), pauseLblStyle);
        // The shade and title appear on is_paused alone, but the buttons wait for status 3, which
        // PauseClick sets.
        if (SettingsGame.GetGameStatus() != 3) return;
        if (gui.Button(resumeR, L.Get("resume"), nextBtnStyle)) Resume();
        if (gui.Button(restartR, L.Get("convoy_restart"), menuBtnStyle)) RestartLevel();
        if (gui.Button(menuR, L.Get("convoy_menu"), menuBtnStyle)) PauseMenu();
    }

    void EndScreen(Gui gui)
    {
        // Repeated at every draw, so the fire button stays hidden even if something shows it again
        // after the end.
        SetShown(shoot_btn, false);
        gui.Box(new Rect(0, 0, native_width, native_height), "", Shade);
        gui.Box(endBgR, "", game_status ? winBgStyle : lossBgStyle);
        if (final_game_text is not null) gui.DrawTexture(endBannerR, final_game_text, true);
        else gui.Label(endBannerR, L.Get(game_status ? "convoy_won" : "convoy_lost"), game_status ? winLblStyle : lossLblStyle);
        // A lost mission reads as killed when health is below 1. With health left, say 40, or with
        // no player assigned, the target escaped.
        string message = game_status ? L.Get("convoy_hvt_eliminated")
            : activity_player is { playerHealth: < 1 } ? L.Get("convoy_killed") : L.Get("convoy_escaped");
        gui.Label(lblGameOverMsg, message, msgStyle);
        gui.Label(pointsLblR, L.Get("convoy_points"), valueLblStyle);
        gui.Label(pointsR, _points.Plain(lecvelScore), valueStyle);
        gui.Label(coinsLblR, L.Get("convoy_coins"), valueLblStyle);
        gui.Label(coinsR, _coins.Plain(coins_num), valueStyle);
        gui.Label(totalLblR, L.Get("convoy_total_coins"), valueLblStyle);
        // the wallet after this mission's pay
        gui.Label(totalR, _wallet.Plain(Prefs.GetInt(PrefKeys.TotalCoins, 0)), valueStyle);
        // Only raises the event; with no subscriber the press does nothing.
        if (gui.Button(storeBtnR, L.Get("store"), storeBtnStyle)) storeRequested?.Invoke();

        // The same place holds Next or Replay after a win and Restart after a loss. Restart leaves
        // the stored level alone.
        if (game_status)
        {
            if (gui.Button(nextR, L.Get(OffersNext ? "next" : "replay"), nextBtnStyle)) NextOrReplay();
        }
        else if (gui.Button(nextR, L.Get("convoy_restart"), nextBtnStyle)) RestartLevel();
        if (gui.Button(endMenuR, L.Get("convoy_menu"), menuBtnStyle)) EndMenu();
        gui.Label(new Rect(nextR.x, nextR.yMax + 4, nextR.width, 26), "Enter", KeyHint);
        gui.Label(new Rect(endMenuR.x, endMenuR.yMax + 4, endMenuR.width, 26), "Esc", KeyHint);
    }

    /// <summary>
    /// Takes 14 units off each side so text keeps clear of the box edge: healthR's 230 becomes 202,
    /// starting at x = 38.
    /// </summary>
    static Rect Inset(Rect r) => new(r.x + 14, r.y, r.width - 28, r.height);

    static readonly GuiStyle HudCaption = Line(20f, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.8f));
    static readonly GuiStyle HudValue = Line(30f, TextAnchor.MiddleRight, Color.white);
    static readonly GuiStyle KeyHint = Line(17f, TextAnchor.UpperCenter, new Color(1f, 1f, 1f, 0.75f));
    static readonly GuiStyle Shade = new() { background = new Color(0f, 0f, 0f, 0.45f) };

    static GuiStyle HudBox(Color? c = null) => new() { background = c ?? new Color(0.08f, 0.1f, 0.09f, 0.72f), cornerRadius = 10f };
    static GuiStyle Panel() => new() { background = MenuStyle.PanelColor, cornerRadius = 18f };
    static GuiStyle Title(Color? c = null) => new() { fontSize = 46f, alignment = TextAnchor.MiddleCenter, textColor = c ?? MenuStyle.Accent };
    static GuiStyle Line(float size, TextAnchor a = TextAnchor.MiddleCenter, Color? c = null) => new() { fontSize = size, alignment = a, textColor = c ?? Color.white };
    static GuiStyle RoundButton(Color c) => new()
    {
        background = c, pressedBackground = Color.Lerp(c, Color.white, 0.25f), alignment = TextAnchor.MiddleCenter,
        cornerRadius = 12f, fontSize = 30f,
    };
}

/// <summary>A number's text, made again only when the number changes, so the HUD draws without allocating.</summary>
public sealed class CachedNumber
{
    /// <summary>
    /// Start values no ordinary reading has, so a first reading of 0 still builds its text.
    /// </summary>
    int _a = int.MinValue, _b = int.MinValue;
    string _text = "";

    /// <summary>
    /// Plain and Percent compare only the number, not the form. Keep each instance to one of them:
    /// after Plain(50), Percent(50) would return "50" without the sign.
    /// </summary>
    public string Plain(int v) { if (v != _a) { _a = v; _text = v.ToString(System.Globalization.CultureInfo.InvariantCulture); } return _text; }
    public string Percent(int v) { if (v != _a) { _a = v; _text = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%"; } return _text; }
    public string Fraction(int v, int of)
    {
        // A change in either number rebuilds the text, so a new total shows even if the count
        // stays at 3, as in "3 / 12" to "3 / 15".
        if (v != _a || of != _b) { _a = v; _b = of; _text = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + of.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        return _text;
    }
}
