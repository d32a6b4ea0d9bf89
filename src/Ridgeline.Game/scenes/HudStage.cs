/*
 * Builds the in-game HUD under one canvas and wires it to the player's rig. Build creates the
 * widgets first, through small helpers that return a button, label or GameObject, then adds the
 * behaviours on the canvas object and hands them those widgets, and only then connects button
 * events to their methods. Much of the result is shared by reference: the same objects go to
 * InGameclicks, TutorialPanel, HealthTutorial and DesktopControls, which is why creation has to
 * come before wiring. The HUD starts in its mini-gun state with pop-ups and end panels hidden. The
 * returned HudParts carries the pieces that later stages fill or switch.
 */
using System.Numerics;
using Ridgeline.Engine.UI;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Scenes;

/// <summary>What the HUD stage made.</summary>
public sealed record HudParts(
    Canvas Canvas,
    InGameclicks InGameclicks,
    MouseLooking2 Look,
    // The scripted player, when the run was started with orders for it.
    PlayerBot? Bot,
    // The human-like player, when the run was started with orders for it.
    HumanBot? Human,
    Image HealthBar,
    Image ArmourBar,
    // The gameplay buttons and crosshairs, switched off at level clear.
    GameObject ButtonsList,
    GameObject TapPanel,
    // The panels whose contents come with the end-of-level screens and the store.
    GameObject PausePanel,
    GameObject GameOverPanel,
    GameObject ContinuePanel,
    GameObject LevelCompletePanel,
    GameObject StorePanel);

/// <summary>The gameplay HUD and controls, wired to the player's rig; the look goes on the player's camera.</summary>
public static class HudStage
{
    /// <summary>
    /// Backs the bar frames and the pause and store buttons; the alpha of 0.62 lets the battlefield
    /// show through.
    /// </summary>
    static readonly Color HudDark = new(0.05f, 0.07f, 0.06f, 0.62f);
    static readonly Color HudFire = new(0.72f, 0.16f, 0.10f, 0.86f);
    static readonly Color HudRocket = new(0.80f, 0.45f, 0.08f, 0.88f);
    static readonly Color HudSupply = new(0.16f, 0.38f, 0.22f, 0.86f);
    static readonly Color HudArmour = new(0.18f, 0.30f, 0.52f, 0.86f);
    static readonly Color HudSwitch = new(0.22f, 0.24f, 0.26f, 0.86f);
    /// <summary>
    /// Marks whatever concerns keys: the key names on buttons, the desktop lines and the border of
    /// the step notes.
    /// </summary>
    static readonly Color HudKey = new(1f, 0.86f, 0.45f);
    static readonly Color HudShade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color HudGreen = new(0.30f, 0.85f, 0.30f);
    /// <summary>Degrees per pixel of drag per second of the gameplay look.</summary>
    public const float LookSensitivity = 2.5f;

    /// <summary>
    /// The rig must already hold its camera, weapon controller, both weapons, health and outcome
    /// handler, because they are read here and stored in the HUD's behaviours. Each call creates a
    /// new canvas with its own set of behaviours.
    /// </summary>
    public static HudParts Build(GameRuntime runtime, PlayerRig rig)
    {
        var canvas = UIBuild.Canvas(runtime, "HUD", 10);
        var root = canvas.gameObject;
        root.tag = "game_gui";

        // ---- health and armour bars, top left ----
        var bars = UIBuild.Rect(root, "Bars", UIBuild.TopLeft, new Vector2(24, -20), new Vector2(340, 80));
        // Bar returns the innermost fill image, not the frame, because the fill is what the health
        // code needs further down.
        var healthFill = Bar(bars.gameObject, "HealthBar", "hud_health", new Vector2(0, 0), new Vector2(340, 32), HudGreen);
        var armourFill = Bar(bars.gameObject, "ArmourBar", "hud_armour", new Vector2(0, -42), new Vector2(340, 24), HudGreen);
        // Climbs from Fill to Back to the ArmourBar frame, so that hiding it takes the title and
        // background along. Another layer inside Bar would make this pick the wrong object.
        var armourBar = armourFill.transform.parent!.parent!.gameObject;
        armourBar.SetActive(false);

        // ---- the gameplay buttons (switched off together when the level is cleared) ----
        var list = UIBuild.Fill(root, "buttonsList").gameObject;

        var aimMini = Crosshair(list, "Aim_M_G", rocket: false);
        var aimRocket = Crosshair(list, "Aim_R_L", rocket: true);
        // The mini-gun is the starting weapon on screen: this crosshair, MissileBtn and the
        // switch2missile face are all hidden during the build while their mini-gun counterparts
        // stay on. Change the three together.
        aimRocket.SetActive(false);

        // A corner radius of 95 is half the 190 side, which makes the button round. It reports no
        // count, so the out label is discarded.
        var fire = HudButton(list, "FireBtn", "hud_fire", GameAction.Fire, Key.None, UIBuild.BottomRight, new Vector2(-40, 40), new Vector2(190, 190), HudFire, 95f, out _);
        // Occupies exactly the same rectangle as FireBtn, so only one of the two should be active
        // at a time.
        var missile = HudButton(list, "MissileBtn", "hud_rocket", GameAction.Rocket, Key.None, UIBuild.BottomRight, new Vector2(-40, 40), new Vector2(190, 190), HudRocket, 95f, out var missileCount);
        // The title is empty because the two Face children below carry the text, one for each
        // weapon.
        var swap = HudButton(list, "SwitchBtn", "", GameAction.SwitchWeapon, Key.None, UIBuild.BottomRight, new Vector2(-250, 40), new Vector2(150, 100), HudSwitch, 12f, out _);
        var faceMini = Face(swap.gameObject, "switch2mini", "hud_minigun");
        var faceRocket = Face(swap.gameObject, "switch2missile", "hud_rockets");
        faceRocket.SetActive(false);
        var medikit = HudButton(list, "MedikitBtn", "hud_medikit", GameAction.Medikit, Key.None, UIBuild.BottomRight, new Vector2(-40, 250), new Vector2(150, 90), HudSupply, 12f, out var medikitCount);
        // Sits beside the medikit button: that one covers 40 to 190 units from the right edge and
        // this one starts at 200, leaving a gap of 10. Both start 250 up, 20 above the top of the
        // fire button (40 + 190).
        var armourBtn = HudButton(list, "ArmourBtn", "hud_armour", GameAction.Armour, Key.None, UIBuild.BottomRight, new Vector2(-200, 250), new Vector2(150, 90), HudArmour, 12f, out var armourCount);
        medikit.gameObject.SetActive(false);
        armourBtn.gameObject.SetActive(false);
        var pause = HudButton(list, "PauseBtn", "II", null, Key.Escape, UIBuild.TopRight, new Vector2(-20, -20), new Vector2(90, 70), HudDark, 12f, out _);
        // With neither an action nor a fixed key, this is the one HudButton that gets no key hint.
        // Its offset of 122 clears PauseBtn, which ends 110 units from the right edge.
        var storeBtn = HudButton(list, "StoreBtn", "hud_store", null, Key.None, UIBuild.TopRight, new Vector2(-122, -20), new Vector2(130, 70), HudDark, 12f, out _);
        missile.gameObject.SetActive(false);
        // the fight's markers and lock labels keep out of these
        var keepOut = root.AddComponent<HudKeepOut>();
        // Buttons that are hidden at the start are listed too, since they appear later in these
        // same places. Entries are nullable because GetComponent can find nothing.
        keepOut.controls = new UIRect?[]
        {
            bars, fire.gameObject.GetComponent<UIRect>(), missile.gameObject.GetComponent<UIRect>(), swap.gameObject.GetComponent<UIRect>(),
            medikit.gameObject.GetComponent<UIRect>(), armourBtn.gameObject.GetComponent<UIRect>(),
            pause.gameObject.GetComponent<UIRect>(), storeBtn.gameObject.GetComponent<UIRect>(),
        };

        // ---- start panels ----
        var tap = UIBuild.Fill(root, "TapPanel").gameObject;
        var basic = UIBuild.Panel(tap, "basicPanel", HudShade);
        // The whole shaded panel is the button, so a tap anywhere on it counts and its texts are
        // only decoration.
        var basicBtn = basic.gameObject.AddComponent<Button>();
        basicBtn.targetGraphic = basic;
        Text(basic.gameObject, "Title", "hud_tap_to_play", 64, new Vector2(0, 40), new Vector2(900, 90));
        Text(basic.gameObject, "Hint", "hud_start_hint", 28, new Vector2(0, -40), new Vector2(1000, 44));
        var keys = Text(basic.gameObject, "Keys", "", 20, new Vector2(0, -90), new Vector2(1200, 34), HudKey);
        var keysHint = keys.gameObject.AddComponent<KeyHint>();
        keysHint.label = keys;
        keysHint.phraseId = "hud_keys";
        // Pairs by index with fixedKeys below: entries 0 to 4 have an action and Key.None, entry 5
        // has no action and uses Escape. Both arrays must keep the same length and order.
        keysHint.actions = new GameAction?[] { GameAction.Fire, GameAction.SwitchWeapon, GameAction.Rocket, GameAction.Medikit, GameAction.Armour, null };
        keysHint.fixedKeys = new[] { Key.None, Key.None, Key.None, Key.None, Key.None, Key.Escape };
        // Called by hand only after label, phrase and both arrays are set, since the component was
        // added before it had any of them.
        keysHint.Refresh();
        // The tap panel itself stays active while both of its children, this one and
        // tutorialpanels, start hidden. InGameclicks receives all three.
        basic.gameObject.SetActive(false);

        var tutorials = UIBuild.Fill(tap, "tutorialpanels").gameObject;
        var tutorial = tutorials.AddComponent<TutorialPanel>();
        // Slots 0 to 4 are the walk-through in order; slot 5 is filled further down with the tip
        // panel, which hangs under the HUD root instead of under tutorialpanels.
        var steps = new GameObject?[6];
        // the notes keep clear of the crosshair in the middle: the steps teach aiming with it
        steps[0] = Step(tutorials, "LookStep", "tut_look", UIBuild.Left, new Vector2(60, 170), out var b0);
        // left of the mini-gun, so the shots it asks for are seen leaving the barrels
        steps[1] = Step(tutorials, "FireStep", "tut_fire", UIBuild.BottomLeft, new Vector2(30, 230), out var b1);
        steps[2] = Step(tutorials, "SwitchStep", "tut_switch", UIBuild.BottomRight, new Vector2(-420, 160), out var b2);
        steps[3] = Step(tutorials, "PlayStep", "tut_play", UIBuild.Center, new Vector2(0, 170), out var b3);
        // Shares its place with PlayStep, so the two must not be shown together.
        steps[4] = Step(tutorials, "StartStep", "hud_tap_to_play", UIBuild.Center, new Vector2(0, 170), out var b4);
        // the walk-through speaks of touches; the desktop way goes beside each step
        DesktopHint(steps[0]!, "hint_look_desktop", null);
        DesktopHint(steps[1]!, "hint_fire_desktop", GameAction.Fire);
        DesktopHint(steps[2]!, "hint_switch_desktop", GameAction.SwitchWeapon);
        KeyHint.Note(DesktopHintLabel(steps[4]!), "hint_start_desktop");
        // Leaves the first step active inside the hidden parent, so the walk-through opens on it.
        // The bound is 5 and not steps.Length because slot 5 is still null here and would throw.
        for (int i = 1; i < 5; i++) steps[i]!.SetActive(false);
        tutorials.SetActive(false);

        // ---- tip and supply pop-ups ----
        var tip = Step(root, "TipPanel", "tip_rockets", UIBuild.Top, new Vector2(0, -110), out var tipBtn);
        DesktopHint(tip, "hint_rocket_desktop", GameAction.Rocket);
        tip.SetActive(false);
        // Being a child of the root, the tip can be shown while tutorialpanels is off, yet the
        // tutorial still reaches it through the same array.
        steps[5] = tip;
        // the supply pop-ups take the tip's place at the top (the tip gives way to them), clear of the crosshair
        var mediPop = Step(root, "MedikitPopUp", "pop_medikit", UIBuild.Center, new Vector2(0, 140), out var mediPopBtn);
        DesktopHint(mediPop, "hint_medikit_desktop", GameAction.Medikit);
        mediPop.SetActive(false);
        // Has the same position and size as the medikit pop-up, so showing both would stack them.
        var armourPop = Step(root, "ArmourPopUp", "pop_armour", UIBuild.Center, new Vector2(0, 140), out var armourPopBtn);
        DesktopHint(armourPop, "hint_armour_desktop", GameAction.Armour);
        // A second choice next to tapping the note itself. It hangs below the note: an offset of
        // -50 with a height of 44 puts its top 6 units under the note's edge. The literal caption
        // gives way to the phrase set on the next line.
        var armourJust = UIBuild.Button(armourPop, "JustButton", "LATER", UIBuild.BottomRight, new Vector2(-10, -50), new Vector2(120, 44), HudSwitch, null, 22f);
        Localize(UIBuild.ButtonLabel(armourJust), "hud_later");
        armourPop.SetActive(false);

        var healthTutorial = root.CreateChild("HealthTutorial").AddComponent<HealthTutorial>();
        // Groups each pop-up with the button it introduces, then adds the armour bar. Keep the
        // order, as the array carries no names to tell the entries apart.
        healthTutorial.healthObjs = new GameObject?[] { mediPop, medikit.gameObject, armourPop, armourBtn.gameObject, armourBar };
        healthTutorial.tip = tip;

        // ---- panels whose contents come with the end-of-level screens and the store ----
        var pausePanel = EmptyPanel(root, "PausePanel");
        var gameOverPanel = EmptyPanel(root, "GameOverPanel");
        var continuePanel = EmptyPanel(root, "Continue_GameOverpanel");
        var levelCompletePanel = EmptyPanel(root, "LevelComplete");
        var storePanel = EmptyPanel(root, "StorePanel");
        CaptionsHud.Build(root, new[] { tap, pausePanel, gameOverPanel, continuePanel, levelCompletePanel, storePanel });

        // ---- the controls ----
        var clicks = root.AddComponent<InGameclicks>();
        // These three labels come from HudButton's out parameter, which is non-null just for the
        // missile, medikit and armour buttons.
        clicks.missileLable = missileCount;
        clicks.healthLable = medikitCount;
        clicks.armourLable = armourCount;
        clicks.machine_btn = fire.gameObject;
        clicks.misile_btn = missile.gameObject;
        clicks.switch2mini = faceMini;
        clicks.switch2missile = faceRocket;
        clicks.Aim_M_G = aimMini;
        clicks.Aim_R_L = aimRocket;
        clicks.tapPanel = tap;
        clicks.tipPanel = tip;
        clicks.tutorialpanels = tutorials;
        clicks.basicPanel = basic.gameObject;
        clicks.PausePanel = pausePanel;
        clicks.GameOverPanel = gameOverPanel;
        clicks.Continue_GameOverpanel = continuePanel;
        clicks.LevelComplete = levelCompletePanel;
        clicks.ref_store = storePanel;
        clicks.ref_weaponController = rig.WeaponController;
        clicks.machine = rig.Machine;
        clicks.missiler = rig.Missiler;

        // The array is shared, not copied, and includes the tip in its last slot.
        tutorial.panels = steps;
        // hidden through the walk-through; the mini-gun set and the supply rules show them again once
        // play starts. The mini-gun's crosshair stays: the steps teach aiming with it
        tutorial.btns = new GameObject?[] { medikit.gameObject, armourBtn.gameObject, missile.gameObject, aimRocket, faceRocket, fire.gameObject, swap.gameObject };
        tutorial.clicks = clicks;

        // Fire listens to press and release separately so that it can be held down; the other
        // buttons act on a completed click.
        fire.onPress.AddListener(clicks.OnPressedState);
        fire.onRelease.AddListener(clicks.OnReleaseState);
        missile.onClick.AddListener(clicks.missileFire);
        swap.onClick.AddListener(clicks.switchWeapon);
        medikit.onClick.AddListener(clicks.resetHealth);
        armourBtn.onClick.AddListener(clicks.resetArmour);
        pause.onClick.AddListener(clicks.pauseClick);
        storeBtn.onClick.AddListener(clicks.storeCall);
        basicBtn.onClick.AddListener(clicks.TaptoPlay);
        b0.onClick.AddListener(tutorial.tapTouchArea);
        b1.onClick.AddListener(tutorial.tapFireArea);
        b2.onClick.AddListener(tutorial.tapSwitchWeaponArea);
        b3.onClick.AddListener(tutorial.tapSwitchPlay);
        // The last step starts play through the same method as the basic panel, so both ways in
        // end alike.
        b4.onClick.AddListener(clicks.TaptoPlay);
        tipBtn.onClick.AddListener(tutorial.ShowTips);
        mediPopBtn.onClick.AddListener(healthTutorial.taponHealthPOpUp);
        armourPopBtn.onClick.AddListener(healthTutorial.taponArmourPOpUp);
        armourJust.onClick.AddListener(healthTutorial.tapOnArmourJustActiveBtn);

        var desktop = root.AddComponent<DesktopControls>();
        desktop.clicks = clicks;
        // Every button that can stand between the player and the start of play: the basic panel
        // first, then the five steps in their order.
        desktop.startButtons = new[] { basicBtn, b0, b1, b2, b3, b4 };
        desktop.tipButton = tipBtn;
        desktop.popUpButtons = new[] { mediPopBtn, armourPopBtn };
        desktop.switchButton = swap.gameObject;
        desktop.medikitButton = medikit.gameObject;
        desktop.armourButton = armourBtn.gameObject;
        desktop.pauseButton = pause.gameObject;
        desktop.tutorial = tutorial;
        desktop.medikitPopUp = mediPop;
        desktop.armourPopUp = armourPop;

        // the bars and the buttons' switch-off belong to the health and outcome of the player's rig
        var health = rig.PlayerHealth;
        // Both fields get the same image, so the component that is resized and the one that is
        // recoloured are one object. The armour pair below works likewise.
        health.heakthBar = health.heakthBarColor = healthFill;
        health.armour_heakthBar = health.armour_heakthBarColor = armourFill;
        var outcome = rig.GameStateHandler;
        // Fills the list only when the rig has none, so one assigned earlier is kept.
        if (outcome.buttonsList is null) outcome.buttonsList = list;

        var feedback = root.AddComponent<BattleFeedback>();
        feedback.clicks = clicks;
        feedback.cam = rig.Camera;
        feedback.health = rig.PlayerHealth;
        feedback.keepOut = keepOut;

        var cam = rig.Camera;
        // Reuses a look component already on the camera, because a second one would apply every
        // drag twice.
        var look = cam.gameObject.GetComponent<MouseLooking2>() ?? cam.gameObject.AddComponent<MouseLooking2>();
        // a drag across the left half turns about 50° with the trailing point's glide
        look.sensitivityX = LookSensitivity;
        desktop.look = look;
        tutorial.look = look;
        desktop.zoomCamera = cam;
        PlayerBot? bot = null;
        // OrdersFor decides whether the run has a scripted player; without orders no component is
        // added and bot stays null in the result.
        if (PlayerBot.OrdersFor(runtime) is { } orders)
        {
            bot = root.AddComponent<PlayerBot>();
            bot.clicks = clicks;
            bot.look = look;
            bot.buttons = desktop;
            bot.orders = orders;
        }
        HumanBot? human = null;
        // The scripted player wins when orders for both exist: with bot set, the human-like orders
        // are not even asked for, so two bots never drive the same controls.
        if (bot is null && HumanBot.OrdersFor(runtime) is { } humanOrders)
        {
            human = root.AddComponent<HumanBot>();
            human.clicks = clicks;
            human.look = look;
            human.buttons = desktop;
            human.eye = cam;
            human.orders = humanOrders;
        }
        // The record is positional and its last seven arguments are all GameObjects, so the
        // compiler would not notice two of them swapped. Match the order of the HudParts
        // parameters when adding one.
        return new HudParts(canvas, clicks, look, bot, human, healthFill, armourFill, list, tap,
            pausePanel, gameOverPanel, continuePanel, levelCompletePanel, storePanel);
    }

    /// <summary>
    /// Three nested layers: a dark frame, a reddish back that shows as the bar empties, and the
    /// fill. None of the images takes raycasts, so pointer input passes through the bar.
    /// </summary>
    static Image Bar(GameObject parent, string name, string title, Vector2 pos, Vector2 size, Color fill)
    {
        var frame = UIBuild.Image(parent, name, UIBuild.TopLeft, pos, size, HudDark);
        frame.cornerRadius = 6f;
        frame.raycastTarget = false;
        var back = UIBuild.Panel(frame.gameObject, "Back", new Color(0.25f, 0.05f, 0.05f, 0.7f), 3f);
        back.raycastTarget = false;
        var img = UIBuild.Panel(back.gameObject, "Fill", fill);
        // Filled horizontally from the left, the image is cut off at its right end as the amount
        // drops and is not squeezed.
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = FillOrigin.Left;
        img.raycastTarget = false;
        // The title scales with the bar: 32 high gives a font size of 19.84 and 24 high gives
        // 14.88.
        var label = UIBuild.Label(frame.gameObject, "Title", "", size.Y * 0.62f, UIBuild.Left, new Vector2(10, 0), new Vector2(200, size.Y), TextAnchor.MiddleLeft);
        label.effect = TextEffect.Outline;
        Localize(label, title);
        return img;
    }

    /// <summary>
    /// Offsets and sizes are measured from the centre. Up is 16 long at 14, so it runs from 6 to 22
    /// and leaves a gap around the 3-unit dot for the target.
    /// </summary>
    static readonly (string name, Vector2 pos, Vector2 size)[] CrossStrokes =
    {
        ("Up", new(0, 14), new(3, 16)), ("Down", new(0, -14), new(3, 16)),
        ("Left", new(-14, 0), new(16, 3)), ("Right", new(14, 0), new(16, 3)), ("Dot", Vector2.Zero, new(3, 3)),
    };

    // a square sight with corner brackets
    static readonly (string name, Vector2 pos, Vector2 size)[] BracketStrokes =
    {
        ("TLH", new(-26, 36), new(22, 3)), ("TLV", new(-36, 26), new(3, 22)), ("TRH", new(26, 36), new(22, 3)), ("TRV", new(36, 26), new(3, 22)),
        ("BLH", new(-26, -36), new(22, 3)), ("BLV", new(-36, -26), new(3, 22)), ("BRH", new(26, -36), new(22, 3)), ("BRV", new(36, -26), new(3, 22)),
        ("Dot", Vector2.Zero, new(5, 5)),
    };

    /// <summary>The mini-gun's cross or the rocket's brackets, coloured from the HUD palette.</summary>
    static GameObject Crosshair(GameObject parent, string name, bool rocket)
    {
        // The 80-unit box just holds the larger sight: the vertical brackets sit at 36 and are 7
        // wide with their edge, reaching 39.5 of the 40 available on each side.
        var root = UIBuild.Rect(parent, name, UIBuild.Center, Vector2.Zero, new Vector2(80, 80)).gameObject;
        var marks = rocket ? BracketStrokes : CrossStrokes;
        // Parallel arrays: edges[i] is the rim of strokes[i]. Each edge is 4 larger than its
        // stroke, so a rim of 2 shows all round.
        var edges = new Image[marks.Length];
        var strokes = new Image[marks.Length];
        // every edge before any stroke, so no edge lies over a stroke where two meet
        for (int i = 0; i < marks.Length; i++) edges[i] = Tick(root, marks[i].name + "Edge", marks[i].pos, marks[i].size + new Vector2(4, 4), Color.clear);
        for (int i = 0; i < marks.Length; i++) strokes[i] = Tick(root, marks[i].name, marks[i].pos, marks[i].size, Color.white);
        // The edges start transparent and the strokes white; this component receives both sets to
        // colour them.
        var colours = root.AddComponent<CrosshairColours>();
        colours.rocket = rocket;
        colours.edges = edges;
        colours.strokes = strokes;
        return root;
    }

    /// <summary>
    /// Takes no raycasts, so a tap in the middle of the screen is not caught by the sight.
    /// </summary>
    static Image Tick(GameObject parent, string name, Vector2 pos, Vector2 size, Color c)
    {
        var img = UIBuild.Image(parent, name, UIBuild.Center, pos, size, c);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A HUD button with its title (a phrase id, or a sign such as "II") and the key that works it, an action's as bound or a fixed one.</summary>
    static Button HudButton(GameObject parent, string name, string title, GameAction? action, Key fixedKey, Vector2 anchor, Vector2 pos, Vector2 size,
                            Color colour, float corner, out Label? counter)
    {
        // The prefix alone decides: "hud_fire" is looked up as a phrase, while "II" and the empty
        // title are used as they stand. A phrase id without the prefix would be shown literally.
        bool phrase = title.StartsWith("hud_", StringComparison.Ordinal);
        // A height of 150 separates the big round weapon buttons (190) from the small ones (70 to
        // 100), here and in the layout choices below.
        var b = UIBuild.Button(parent, name, phrase ? "" : title, anchor, pos, size, colour, null, size.Y >= 150 ? 40f : 26f);
        if (phrase) Localize(UIBuild.ButtonLabel(b), title);
        var img = (Image)b.targetGraphic!;
        img.cornerRadius = corner;
        // the painter's outline is square: only square-cornered buttons get one
        img.borderWidth = corner <= 12f ? 2f : 0f;
        img.borderColor = new Color(1f, 1f, 1f, 0.35f);
        if (UIBuild.ButtonLabel(b) is { } l) l.effect = TextEffect.Outline;
        if (action is not null || fixedKey != Key.None)
        {
            // the title sits above the key hint, not on it, and on the small supply buttons clear of the count in their corner
            bool countInCorner = size.Y < 150 && name is "MedikitBtn" or "ArmourBtn";
            // On a big button the hint starts 30 up and is 22 high, so a bottom inset of 52 ends
            // the title exactly where the hint begins. The "or" joins the two names only, so the
            // height test applies to both.
            if (UIBuild.ButtonLabel(b) is { } title2) title2.rectTransform.Stretch(right: countInCorner ? 28f : 0f, bottom: size.Y >= 150 ? 52f : 24f);
            var k = UIBuild.Label(b.gameObject, "Key", "", 18f, UIBuild.Bottom, new Vector2(0, size.Y >= 150 ? 30 : 6), new Vector2(size.X, 22), TextAnchor.MiddleCenter, HudKey);
            k.effect = TextEffect.Outline;
            KeyHint.On(k, action, fixedKey);
        }
        counter = null;
        // The count is chosen by object name, so renaming one of these buttons would leave its
        // label null.
        if (name is "MissileBtn" or "MedikitBtn" or "ArmourBtn")
        {
            // On small buttons the pill hangs 10 out and 12 above the corner; on the round one it
            // moves 22 inward, because the rounding cuts the corner away. Its radius of 17 is half
            // its height, giving full round ends.
            var pill = UIBuild.Image(b.gameObject, "Count", UIBuild.TopRight, new Vector2(size.Y >= 150 ? -22 : 10, size.Y >= 150 ? -22 : 12), new Vector2(48, 34), new Color(0f, 0f, 0f, 0.8f));
            pill.cornerRadius = 17f;
            pill.raycastTarget = false;
            counter = UIBuild.Label(pill.gameObject, "Value", "0", 24f, UIBuild.Center, Vector2.Zero, new Vector2(48, 34), TextAnchor.MiddleCenter);
        }
        return b;
    }

    /// <summary>
    /// One of two full-size captions stacked on the switch button. The label is raised by 10, so on
    /// the 100-high button it spans 40 to 80 and clears the key hint, which ends at 28.
    /// </summary>
    static GameObject Face(GameObject button, string name, string text)
    {
        var face = UIBuild.Fill(button, name).gameObject;
        var l = UIBuild.Label(face, "Text", "", 26f, UIBuild.Center, new Vector2(0, 10), new Vector2(150, 40), TextAnchor.MiddleCenter);
        l.effect = TextEffect.Outline;
        Localize(l, text);
        return face;
    }

    static Label Text(GameObject parent, string name, string text, float size, Vector2 pos, Vector2 box, Color? colour = null)
    {
        var l = UIBuild.Label(parent, name, "", size, UIBuild.Center, pos, box, TextAnchor.MiddleCenter, colour);
        l.effect = TextEffect.Outline;
        l.wrap = false;
        // An empty text adds no LocalizedLabel, leaving the label to another writer; the Keys line
        // relies on this, as its KeyHint fills it.
        if (text.Length > 0) Localize(l, text);
        return l;
    }

    /// <summary>The label shows the phrase in the shown language and follows a switch.</summary>
    static void Localize(Label? l, string phraseId)
    {
        // A null label is skipped, so callers can pass ButtonLabel's result unchecked. Call it
        // once per label, since every call adds another component.
        if (l is not null) l.gameObject.AddComponent<LocalizedLabel>().phraseId = phraseId;
    }

    /// <summary>A dark rounded note with one line of text that is itself the button.</summary>
    static GameObject Step(GameObject parent, string name, string text, Vector2 anchor, Vector2 pos, out Button button)
    {
        button = UIBuild.Button(parent, name, "", anchor, pos, new Vector2(640, 86), new Color(0.04f, 0.05f, 0.05f, 0.86f), null, 26f);
        Localize(UIBuild.ButtonLabel(button), text);
        var img = (Image)button.targetGraphic!;
        img.cornerRadius = 14f;
        img.borderWidth = 2f;
        img.borderColor = HudKey;
        // Wraps, unlike the one-line labels from Text, so a long translation stays inside the
        // 640-wide note.
        if (UIBuild.ButtonLabel(button) is { } l) { l.wrap = true; l.effect = TextEffect.Outline; }
        return button.gameObject;
    }

    /// <summary>A line under a step's note telling the mouse-and-keys way of doing it, naming the action's key as bound.</summary>
    static void DesktopHint(GameObject step, string phraseId, GameAction? action)
    {
        var l = DesktopHintLabel(step);
        // Without an action there is no key to name, so the phrase is shown plainly. With one,
        // KeyHint.On returns the hint and the phrase is set on it.
        if (action is null) { Localize(l, phraseId); return; }
        KeyHint.On(l, action).phraseId = phraseId;
    }

    static Label DesktopHintLabel(GameObject step)
    {
        // Hangs below the note, from 10 to 40 units under its edge, and is a child of it, so it
        // appears and disappears with the step.
        var l = UIBuild.Label(step, "DesktopHint", "", 22f, UIBuild.Bottom, new Vector2(0, -40), new Vector2(640, 30), TextAnchor.MiddleCenter, HudKey);
        l.effect = TextEffect.Outline;
        l.raycastTarget = false;
        return l;
    }

    /// <summary>
    /// Hidden from the start, since it spans the whole HUD; whoever fills it also has to switch it
    /// on.
    /// </summary>
    static GameObject EmptyPanel(GameObject parent, string name)
    {
        var p = UIBuild.Fill(parent, name).gameObject;
        p.SetActive(false);
        return p;
    }
}
