/*
 * Builds the rescue scene's on-screen interface in code: the clock and percentage bar, touch
 * controls, loading cover, tutorial cards, end panels and the black cover for the camera switch.
 * BuildHud runs once per scene build, after the helicopter and cameras exist and before Connect,
 * which reads the ui, controls and fader it leaves in refs. Stick and TutorialCard make pieces for
 * it at once, while PanelTemplate describes a panel through a callback that is handed its root
 * object. Two small behaviours keep parts current afterwards: one rewrites a numbered phrase on a
 * language change, the other polls the scene controller for the bar.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Player;
using Ridgeline.Game.Core;
using Ridgeline.Game.Store;
using Ridgeline.Game.Menus;
using Ridgeline.Engine.Tweening;
using Ridgeline.Engine.UI;
using static Ridgeline.Game.Art.MenuStyle;

namespace Ridgeline.Game.Rescue;

public static partial class RescueScene
{
    static readonly Color HudDark = new(0.05f, 0.07f, 0.06f, 0.66f);
    static readonly Color HudWater = new(0.13f, 0.42f, 0.72f, 0.9f);
    static readonly Color HudKey = new(1f, 0.86f, 0.45f);
    static readonly Color Water = Color.FromHex(0x58B6F0);

    /// <summary>
    /// Needs refs.heli, refs.firstCam, refs.chaseCam and refs.level already filled, so it has to
    /// follow BuildHelicopter. The UIController is added first because button handlers further down
    /// are bound to its methods.
    /// </summary>
    static void BuildHud(GameRuntime rt, RescueRefs refs)
    {
        var canvas = UIBuild.Canvas(rt, "RescueUI", 10);
        var root = canvas.gameObject;
        var ui = root.AddComponent<UIController>();
        // The looping spray sound sits on the UI's root object and stays silent until something
        // plays it, since playOnAwake is off.
        var water = root.AddComponent<AudioSource>();
        water.clip = RescueSounds.Water;
        water.loop = true;
        water.playOnAwake = false;
        water.volume = 0.5f;
        refs.ui = ui;

        // ---- the clock and the rescue, top centre ----
        var top = UIBuild.Image(root, "TopBar", UIBuild.Top, new Vector2(0f, -14f), new Vector2(560f, 92f), HudDark);
        top.cornerRadius = 14f;
        top.raycastTarget = false;
        Text(top.gameObject, "TimeCaption", "rescue_time", 20f, UIBuild.TopLeft, new Vector2(90f, -14f), new Vector2(160f, 26f), color: HudKey);
        // Blank until text is written through ui.gameTime, which receives this label below.
        var time = UIBuild.Label(top.gameObject, "GameTime", "", 40f, UIBuild.Left, new Vector2(90f, -12f), new Vector2(180f, 50f), TextAnchor.MiddleCenter, Color.white);
        time.effect = TextEffect.Outline;
        Text(top.gameObject, "RescuedCaption", "rescue_rescued", 20f, UIBuild.TopRight, new Vector2(-150f, -14f), new Vector2(260f, 26f), color: HudKey);
        var barBack = UIBuild.Image(top.gameObject, "RescuedBar", UIBuild.Right, new Vector2(-30f, -14f), new Vector2(240f, 30f), new Color(0f, 0f, 0f, 0.55f));
        barBack.cornerRadius = 8f;
        barBack.raycastTarget = false;
        // Inset by 3 inside the dark backing. With a horizontal fill from the left, fillAmount
        // alone sets the visible width, so the bar is never resized.
        var fill = UIBuild.Panel(barBack.gameObject, "Fill", Water, 3f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var pct = UIBuild.Label(barBack.gameObject, "RescuedPercentage", "0 %", 24f, UIBuild.Center, Vector2.Zero, new Vector2(240f, 30f), TextAnchor.MiddleCenter, Color.white);
        pct.effect = TextEffect.Outline;
        // The behaviour lives on the bar's own object and gets its image straight after being
        // added; until then its Update returns early.
        fill.gameObject.AddComponent<RescuedBar>().fill = fill;
        ui.gameTime = time;
        ui.rescuedPercentage = pct;

        // ---- controls, shown from the clock's start ----
        var objective = Text(root, "Objective", "rescue_objective", 24f, UIBuild.Top, new Vector2(0f, -118f), new Vector2(900f, 34f), color: Color.white);
        objective.effect = TextEffect.Outline;
        var hints = Text(root, "KeyHints", "rescue_keys", 17f, UIBuild.Bottom, new Vector2(0f, 14f), new Vector2(1240f, 26f), color: HudKey);
        hints.effect = TextEffect.Outline;

        // No click handler is passed, because spraying lasts as long as the button is held: press
        // and release are wired separately once the HeliControls exist. The corner radius of 90 is
        // half of 180, which makes the button round.
        var spray = UIBuild.Button(root, "SprayBtn", "", UIBuild.BottomRight, new Vector2(-40f, 56f), new Vector2(180f, 180f), HudWater, null, 34f);
        ((Image)spray.targetGraphic!).cornerRadius = 90f;
        Text(spray.gameObject, "Caption", "rescue_spray", 34f, UIBuild.Center, new Vector2(0f, 12f), new Vector2(170f, 46f)).effect = TextEffect.Outline;
        var sprayKey = UIBuild.Label(spray.gameObject, "Key", "", 18f, UIBuild.Bottom, new Vector2(0f, 40f), new Vector2(170f, 22f), TextAnchor.MiddleCenter, HudKey);
        sprayKey.effect = TextEffect.Outline;
        KeyHint.On(sprayKey, null, Key.Space);

        var pause = UIBuild.Button(root, "PauseBtn", "II", UIBuild.TopRight, new Vector2(-20f, -20f), new Vector2(90f, 70f), HudDark, ui.ShowPauseUI, 30f);
        ((Image)pause.targetGraphic!).cornerRadius = 12f;
        var pauseKey = UIBuild.Label(pause.gameObject, "Key", "", 16f, UIBuild.Bottom, new Vector2(0f, 2f), new Vector2(90f, 20f), TextAnchor.MiddleCenter, HudKey);
        pauseKey.effect = TextEffect.Outline;
        KeyHint.On(pauseKey, null, Key.Escape);

        // the touch-steering control: a stick to fly on the left, one to turn and climb beside the spray button
        var easyTouch = UIBuild.Fill(root, "EasyTouch").gameObject;
        var moveStick = Stick(easyTouch, "MoveStick", UIBuild.BottomLeft, new Vector2(60f, 56f));
        var turnStick = Stick(easyTouch, "TurnStick", UIBuild.BottomRight, new Vector2(-260f, 56f));

        // ---- loading cover, first 2 s ----
        var loading = UIBuild.Panel(root, "Loading", new Color(0.04f, 0.05f, 0.05f, 1f));
        Text(loading.gameObject, "Title", "rescue_title", 54f, UIBuild.Center, new Vector2(0f, 60f), new Vector2(900f, 70f), color: Accent).effect = TextEffect.Outline;
        // The number comes from the table row this scene was built for, so the loading card agrees
        // with the heading Connect gives the helicopter.
        int lvl = refs.level.number;
        var levelText = UIBuild.Label(loading.gameObject, "Level", "", 34f, UIBuild.Center, new Vector2(0f, -6f), new Vector2(700f, 50f), TextAnchor.MiddleCenter, Color.white);
        levelText.gameObject.AddComponent<PhraseWithNumber>().Set(levelText, "rescue_level_n", lvl);
        Text(loading.gameObject, "Wait", "loading", 28f, UIBuild.Center, new Vector2(0f, -70f), new Vector2(700f, 40f), color: new Color(1f, 1f, 1f, 0.7f));

        // ---- the two tutorial panels ----
        var tutorialRoot = UIBuild.Panel(root, "TutorialRoot", new Color(0f, 0f, 0f, 0.45f)).gameObject;
        // The handlers are methods of ui, and the OK buttons come back through the out parameters
        // so that HeliControls can be given them too.
        var tut1 = TutorialCard(tutorialRoot, "Tut1", "rescue_tut1_title", "rescue_tut1_text", ui.tutorial1pressed, out var ok1);
        var tut2 = TutorialCard(tutorialRoot, "Tut2", "rescue_tut2_title", "rescue_tut2_text", ui.tutorial2pressed, out var ok2);
        // Both the cards and their shared root start switched off, so showing a card takes
        // switching on the root as well as that card. Activation is also what starts the card's
        // pop animation.
        tut1.SetActive(false);
        tut2.SetActive(false);
        tutorialRoot.SetActive(false);

        ui.loading = loading.gameObject;
        ui.tut1 = tut1;
        ui.tut2 = tut2;
        ui.tutorialRoot = tutorialRoot;
        ui.easyTouch = easyTouch;
        // This list and the next hold the same five objects, one for showing at the start and one
        // for hiding at game over. A new control that should behave like these belongs in both.
        // The top bar is in neither.
        ui.startControlls = new[] { spray.gameObject, pause.gameObject, easyTouch, hints.gameObject, objective.gameObject };
        ui.gameOverHideControls = new[] { spray.gameObject, pause.gameObject, easyTouch, hints.gameObject, objective.gameObject };
        // These three fields receive templates rather than finished objects, unlike the tutorial
        // and loading fields above.
        ui.pauseUI = PanelTemplate("PauseUI", RescuePanelKind.Pause);
        ui.gameOverUI = PanelTemplate("GameOver", RescuePanelKind.GameOver);
        ui.levelCompleteUI = PanelTemplate("LevelComplete", RescuePanelKind.LevelComplete);

        // Added last because it needs the sticks and buttons made above. Connect disables this
        // component again when a pilot or a bot flies the helicopter.
        var controls = root.AddComponent<HeliControls>();
        controls.heli = refs.heli;
        controls.ui = ui;
        controls.moveStick = moveStick;
        controls.turnStick = turnStick;
        controls.sprayButton = spray.gameObject;
        controls.pauseButton = pause.gameObject;
        // Same order as the cards: ok1 belongs to tut1, ok2 to tut2.
        controls.tutorialButtons = new[] { ok1, ok2 };
        spray.onPress.AddListener(controls.SprayPressed);
        spray.onRelease.AddListener(controls.SprayReleased);
        refs.controls = controls;

        // ---- the camera switch's cover, over everything ----
        var fadeCanvas = UIBuild.Canvas(rt, "CameraSwitcher", 40);
        var fader = fadeCanvas.gameObject.AddComponent<CameraFader>();
        // Starts fully transparent and switched off, and takes no raycasts, so the cover doesn't
        // swallow presses meant for the HUD beneath it. Its canvas is created with 40 against the
        // HUD's 10.
        var cover = UIBuild.Panel(fadeCanvas.gameObject, "Cover", new Color(0f, 0f, 0f, 0f));
        cover.raycastTarget = false;
        cover.gameObject.SetActive(false);
        fader.cover = cover;
        fader.fromCamera = refs.firstCam;
        fader.toCamera = refs.chaseCam;
        refs.fader = fader;
    }

    /// <summary>
    /// Makes a round touch stick and returns its behaviour for HeliControls to read. The ring takes
    /// the touches because TouchStick sits on it; the knob ignores raycasts so that it doesn't
    /// intercept them.
    /// </summary>
    static TouchStick Stick(GameObject parent, string name, Vector2 anchor, Vector2 pos)
    {
        // Shifts the given position by 80, half the ring's size, up and inwards from the nearer
        // side. The left stick at (60, 56) goes to (140, 136), the right one at (-260, 56) to
        // (-340, 136).
        var ring = UIBuild.Image(parent, name, anchor, pos + new Vector2(anchor.X > 0.5f ? -80f : 80f, 80f), new Vector2(160f, 160f), new Color(1f, 1f, 1f, 0.14f));
        ring.cornerRadius = 80f;
        ring.raycastTarget = true;
        var knob = UIBuild.Image(ring.gameObject, "Knob", UIBuild.Center, Vector2.Zero, new Vector2(70f, 70f), new Color(1f, 1f, 1f, 0.45f));
        knob.cornerRadius = 35f;
        knob.raycastTarget = false;
        var stick = ring.gameObject.AddComponent<TouchStick>();
        stick.knob = knob.GetComponent<UIRect>();
        return stick;
    }

    /// <summary>
    /// Returns the card's object for switching on and off, and its button through okButton. The
    /// caller decides whether the card starts visible.
    /// </summary>
    static GameObject TutorialCard(GameObject parent, string name, string titleId, string textId, Action ok, out Button okButton)
    {
        var card = UIBuild.Image(parent, name, UIBuild.Center, new Vector2(0f, -20f), new Vector2(760f, 330f), PanelColor);
        card.cornerRadius = 18f;
        card.borderWidth = 2f;
        card.borderColor = Accent.WithAlpha(0.7f);
        Text(card.gameObject, "Title", titleId, 40f, UIBuild.Top, new Vector2(0f, -24f), new Vector2(700f, 56f), color: Accent).effect = TextEffect.Outline;
        var body = Text(card.gameObject, "Text", textId, 26f, UIBuild.Center, new Vector2(0f, 8f), new Vector2(680f, 140f), color: Color.white);
        body.wrap = true;
        okButton = Button(card.gameObject, "OK", "rescue_got_it", UIBuild.Bottom, new Vector2(0f, 26f), new Vector2(240f, 64f), Green, ok, 28f);
        UIBuild.Label(okButton.gameObject, "Key", "[Enter]", 14f, UIBuild.Bottom, new Vector2(0f, -18f), new Vector2(240f, 18f), TextAnchor.MiddleCenter, HudKey);
        // Grows the card from 85 % to full size in a quarter of a second, overshooting slightly
        // before it settles. It ignores the time scale, so it still plays while game time is
        // stopped, and it restarts whenever the card is enabled.
        var pop = card.gameObject.AddComponent<TweenScale>();
        pop.from = new Vector3(0.85f, 0.85f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.25f;
        pop.ease = Ease.OutBack;
        pop.ignoreTimeScale = true;
        pop.playOnEnable = true;
        return card.gameObject;
    }

    /// <summary>A panel made under the UI object: shade, a card with a title, a line or the payout, and its buttons.</summary>
    static Template PanelTemplate(string name, RescuePanelKind kind) => new(name, root =>
    {
        // The root must cover its whole parent before anything is placed in it, since the shade
        // and the centred card are laid out against it.
        root.AddComponent<UIRect>().Stretch(0f, 0f, 0f, 0f);
        UIBuild.Panel(root, "Shade", new Color(0.02f, 0.03f, 0.03f, 0.72f));
        // Added before the buttons are described, because their handlers are bound to this
        // instance.
        var panel = root.AddComponent<RescuePanel>();
        panel.kind = kind;
        var titleBar = kind == RescuePanelKind.GameOver ? Red : kind == RescuePanelKind.LevelComplete ? Green : Dark;
        var card = UIBuild.Image(root, "Card", UIBuild.Center, Vector2.Zero, new Vector2(720f, 440f), PanelColor);
        card.cornerRadius = 18f;
        card.borderWidth = 2f;
        card.borderColor = Accent.WithAlpha(0.6f);
        var bar = UIBuild.Image(card.gameObject, "TitleBar", UIBuild.Top, new Vector2(0f, 0f), new Vector2(720f, 86f), titleBar);
        bar.cornerRadius = 18f;
        // LevelComplete is handled by the default arm here and in the button list. A new kind
        // would therefore get the "fire out" title and a Next button, but a dark title bar and no
        // payout labels.
        string title = kind switch { RescuePanelKind.Pause => "paused", RescuePanelKind.GameOver => "game_over", _ => "rescue_fire_out" };
        Text(bar.gameObject, "Title", title, 46f, UIBuild.Center, Vector2.Zero, new Vector2(680f, 70f), color: Color.white).effect = TextEffect.Outline;
        var c = card.gameObject;

        var levelCaption = UIBuild.Label(c, "Level", "", 28f, UIBuild.Top, new Vector2(0f, -104f), new Vector2(680f, 40f), TextAnchor.MiddleCenter, Accent);
        // There are no refs in this callback, so the level comes from the game controller. The
        // clamp keeps the caption within the table: a selected level of 0 shows as 1, one past the
        // end as the last.
        levelCaption.gameObject.AddComponent<PhraseWithNumber>().Set(levelCaption, "rescue_level_n", Math.Clamp(GameController.Instance.SelectedLevel, 1, RescueLevels.Count));

        if (kind == RescuePanelKind.GameOver)
        {
            var msg = Text(c, "Message", "rescue_over_text", 28f, UIBuild.Center, new Vector2(0f, 0f), new Vector2(640f, 110f), color: Color.white);
            msg.wrap = true;
        }
        else if (kind == RescuePanelKind.LevelComplete)
        {
            Text(c, "TimeCaption", "rescue_time_left", 30f, UIBuild.Center, new Vector2(-120f, 30f), new Vector2(340f, 44f), TextAnchor.MiddleLeft);
            // secondsLabel and coinsLabel are set for the LevelComplete kind alone; code that
            // writes to them has to allow for the other kinds.
            panel.secondsLabel = UIBuild.Label(c, "TimeLeft", "", 32f, UIBuild.Center, new Vector2(170f, 30f), new Vector2(200f, 44f), TextAnchor.MiddleLeft, Color.white);
            Text(c, "CoinsCaption", "coins", 34f, UIBuild.Center, new Vector2(-120f, -26f), new Vector2(340f, 48f), TextAnchor.MiddleLeft, Accent);
            UIBuild.Image(c, "Coin", UIBuild.Center, new Vector2(130f, -26f), new Vector2(38f, 38f), Color.white, ScreenArt.Coin);
            panel.coinsLabel = UIBuild.Label(c, "Coins", "0", 40f, UIBuild.Center, new Vector2(230f, -26f), new Vector2(160f, 50f), TextAnchor.MiddleLeft, Accent);
        }

        // Each entry is object name, phrase id, colour and handler, listed from left to right.
        var buttons = kind switch
        {
            RescuePanelKind.Pause => new (string, string, Color, Action)[] { ("Home", "home", Dark, panel.Home), ("Replay", "replay", SignGold, panel.Replay), ("Resume", "resume", Green, panel.Resume) },
            RescuePanelKind.GameOver => new (string, string, Color, Action)[] { ("Home", "home", Dark, panel.Home), ("Replay", "replay", SignGold, panel.Replay) },
            _ => new (string, string, Color, Action)[] { ("Home", "home", Dark, panel.Home), ("Replay", "replay", SignGold, panel.Replay), ("Next", "next", Green, panel.Next) },
        };
        // Width of the whole row: three buttons take 3 × 190 + 2 × 24 = 618, two take 404. The
        // card is 720 wide, so a fourth button at this size (832) would not fit.
        float w = 190f, gap = 24f, total = buttons.Length * w + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (bn, id, col, click) = buttons[i];
            // Centres the row on the card: x is -214, 0 and 214 for three buttons, -107 and 107
            // for two.
            var b = Button(c, bn, id, UIBuild.Bottom, new Vector2(-total * 0.5f + w * 0.5f + i * (w + gap), 30f), new Vector2(w, 66f), col, click, 30f);
            // Found by its object name, so renaming the "Next" entry would leave panel.nextButton
            // unset.
            if (bn == "Next") panel.nextButton = b.gameObject;
        }
        // The animation is on the card, not the root, so the shade keeps covering the screen while
        // the card grows.
        var pop = c.AddComponent<TweenScale>();
        pop.from = new Vector3(0.85f, 0.85f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.25f;
        pop.ease = Ease.OutBack;
        pop.ignoreTimeScale = true;
        pop.playOnEnable = true;

        if (kind == RescuePanelKind.Pause)
        {
            // the same options as the battlefield's pause, drawn over this panel; Escape closes them first
            panel.options = OptionsScreen.Build(root, inGame: true);
            Button(c, "Options", "options", UIBuild.Center, new Vector2(0f, -10f), new Vector2(300f, 66f), Olive, panel.OpenOptions, 30f);
        }
    });

    static readonly Color SignGold = Color.FromHex(0xB08D2A);

    /// <summary>A translated phrase with one number in it ("Rescue 3"), refreshed when the language changes.</summary>
    sealed class PhraseWithNumber : Behaviour
    {
        Label? _label;
        string _id = "";
        int _n;

        /// <summary>
        /// Writes the text at once instead of waiting for Start, which only subscribes to later
        /// language changes. Calling it again replaces the phrase and number.
        /// </summary>
        public void Set(Label label, string id, int n)
        {
            _label = label; _id = id; _n = n;
            Refresh();
        }

        /// <summary>
        /// The event holds a reference to this object, so OnDestroy has to remove it; otherwise a
        /// language change would still write to the label of a destroyed panel.
        /// </summary>
        protected override void Start() => Ridgeline.Engine.UI.Localization.Kit.LanguageChanged += Refresh;
        protected override void OnDestroy() => Ridgeline.Engine.UI.Localization.Kit.LanguageChanged -= Refresh;
        /// <summary>
        /// Does nothing before Set has supplied a label. The invariant culture keeps the number's
        /// text independent of the machine's regional settings.
        /// </summary>
        void Refresh() { if (_label is not null) _label.text = Ridgeline.Engine.UI.Localization.Format(_id, _n.ToString(CultureInfo.InvariantCulture)); }
    }

    /// <summary>The percentage bar: follows the scene controller's count.</summary>
    sealed class RescuedBar : Behaviour
    {
        public Image? fill;
        /// <summary>
        /// Polls each frame, so no one has to notify the bar. The HUD is built before Connect
        /// creates the scene controller; with none, or one of another type, the bar stays empty. A
        /// count of 35 fills 0.35 of the width, and values outside 0 to 100 are clamped.
        /// </summary>
        protected override void Update()
        {
            if (fill is null) return;
            var sc = GameController.Instance.sceneContoller as SceneController;
            fill.fillAmount = sc is null ? 0f : Math.Clamp(sc.rescued / 100f, 0f, 1f);
        }
    }
}
