/*
 * Builds the options panel in code and wires its controls to the components that do the work.
 * Build adds OptionsUIController for the music and sound switches, DesktopOptions for the stepped
 * settings and OptionsTabs for the pages, then fills the pages through Rows and Controls. The
 * components are handed their images and labels here, while the buttons hold callbacks into them.
 * Rows on the general and display pages share one grid, so hand-placed items must use the same row
 * numbers as the calls to Rows.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using static Ridgeline.Game.Art.MenuStyle;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The options panel, the same on the main menu and the pause panel: three pages (general,
/// display, controls) behind tabs. General holds the save's music and sound switches and the
/// settings file's volumes, look and accessibility switches; display the window and frame
/// pacing; controls the key and pad bindings.
/// </summary>
public static class OptionsScreen
{
    /// <summary>
    /// The right column starts at 560 and its last button ends at 560 + 408 + 46 = 1014, just
    /// inside the card's 1040. Wider rows need a wider card.
    /// </summary>
    public const float CardWidth = 1040f, CardHeight = 640f;
    /// <summary>
    /// Measured from the card's top edge, with negative values going down; row n sits at -176 -
    /// 60n.
    /// </summary>
    const float RowTop = -176f, RowStep = 60f;

    public static GameObject Build(GameObject root, bool inGame = false)
    {
        OptionsUIController? options = null;
        // The back action is needed before the component exists, so it captures the variable,
        // which is filled on the next line, before a click can come.
        var panel = Panel(root, "Settings Panel", "options", () => options!.BackPressed(), new Vector2(CardWidth, CardHeight));
        options = panel.AddComponent<OptionsUIController>();
        options.inGame = inGame;
        // The order matters: OptionsUIController reads index 0 as on and index 1 as off.
        options.onOffSprite = new Sprite?[] { SwitchSprite(true), SwitchSprite(false) };
        var card = Card(panel);
        // a see-through card lets the screen behind (the pause panel, the main menu's buttons) show between the rows
        card.GetComponent<Image>()!.color = PanelColor.WithAlpha(1f);
        var desk = panel.AddComponent<DesktopOptions>();

        var tabs = panel.AddComponent<OptionsTabs>();
        tabs.lit = Olive;
        tabs.unlit = Dark;
        string[] tabPhrases = { "general", "display", "controls" };
        tabs.pages = new GameObject[tabPhrases.Length];
        tabs.tabs = new Image[tabPhrases.Length];
        for (int i = 0; i < tabPhrases.Length; i++)
        {
            // A copy for each pass. The loop variable is shared by the callbacks, so without the
            // copy each tab would select page 3, past the end.
            int page = i;
            // The middle tab is centred: the offsets come out as -230, 0 and 230.
            var tab = Button(card, "Tab " + tabPhrases[i], tabPhrases[i], UIBuild.Top, new Vector2((i - 1) * 230f, -104f), new Vector2(210f, 50f), Dark, () => tabs.Select(page), 24f);
            tabs.tabs[i] = tab.GetComponent<Image>()!;
            tabs.pages[i] = UIBuild.Fill(card, "Page " + tabPhrases[i]).gameObject;
        }

        // general: the save's two switches, then the settings file's
        var general = tabs.pages[0];
        Text(general, "Music Label", "music", 26f, UIBuild.TopLeft, new Vector2(70f, RowTop), new Vector2(230f, 50f), TextAnchor.MiddleLeft);
        // At 70 + 286 the switch lines up with the value column that Rows uses on the left; the
        // sound switch does the same from 560.
        options.Music = SwitchButton(general, "Music Switch", new Vector2(70f + 286f, RowTop - 2f), options.MusicClicked);
        Text(general, "Sound Label", "sound", 26f, UIBuild.TopLeft, new Vector2(560f, RowTop), new Vector2(230f, 50f), TextAnchor.MiddleLeft);
        options.Sound = SwitchButton(general, "Sound Switch", new Vector2(560f + 286f, RowTop - 2f), options.SoundClicked);
        // Starts at row 1 because the music and sound switches take row 0. The fifth setting on
        // the left lands on row 5, at -476.
        Rows(general, desk, left: new[]
        {
            (DesktopOptions.Setting.MasterVolume, "master_volume"), (DesktopOptions.Setting.MusicVolume, "music_volume"),
            (DesktopOptions.Setting.EffectsVolume, "effects_volume"), (DesktopOptions.Setting.MouseSensitivity, "mouse_sensitivity"),
            (DesktopOptions.Setting.InvertY, "invert_y"),
        }, right: new[]
        {
            (DesktopOptions.Setting.Captions, "captions"), (DesktopOptions.Setting.ColourBlind, "colour_blind"),
            (DesktopOptions.Setting.PauseOnFocusLoss, "pause_on_focus"), (DesktopOptions.Setting.NoAds, "no_ads"),
        }, firstRow: 1);

        Rows(tabs.pages[1], desk, left: new[]
        {
            (DesktopOptions.Setting.Fullscreen, "window_mode"), (DesktopOptions.Setting.VSync, "vsync"),
            (DesktopOptions.Setting.FrameCap, "frame_cap"),
        }, right: new[]
        {
            (DesktopOptions.Setting.FieldOfView, "field_of_view"), (DesktopOptions.Setting.UiScale, "ui_scale"),
        }, firstRow: 0);
        // Continues at row 3, below the three left rows of the call above. The right column had
        // only two, which leaves its row 2 free for the scale hint.
        Rows(tabs.pages[1], desk, left: new[]
        {
            (DesktopOptions.Setting.GraphicsPreset, "graphics_preset"), (DesktopOptions.Setting.Msaa, "msaa"),
        }, right: new[]
        {
            (DesktopOptions.Setting.TerrainDetail, "terrain_detail"), (DesktopOptions.Setting.DrawDistance, "draw_distance"),
            (DesktopOptions.Setting.EffectsAmount, "effects_amount"),
        }, firstRow: 3);
        // Fills the free row 2 on the right, at -296. Its width of 454 matches a full row, from
        // the label to the end of the last button (408 + 46).
        desk.scaleHint = UIBuild.Label(tabs.pages[1], "UI Scale Hint", "", 20f, UIBuild.TopLeft, new Vector2(560f, RowTop - 2 * RowStep), new Vector2(454f, 50f),
                                       TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.75f));
        desk.scaleHint.wrap = true;

        Controls(tabs.pages[2]);
        return panel;
    }

    /// <summary>
    /// Lays out both columns from firstRow down: label, minus button, value and plus button. The
    /// value labels start empty and are handed to desk by setting; the buttons only call desk.Step.
    /// </summary>
    static void Rows(GameObject page, DesktopOptions desk, (DesktopOptions.Setting s, string phrase)[] left, (DesktopOptions.Setting s, string phrase)[] right, int firstRow)
    {
        for (int col = 0; col < 2; col++)
        {
            var rows = col == 0 ? left : right;
            float x = col == 0 ? 70f : 560f;
            for (int i = 0; i < rows.Length; i++)
            {
                var (setting, phrase) = rows[i];
                // For example, firstRow 3 and i = 2 give row 5: -176 - 5 * 60 = -476.
                float y = RowTop - (firstRow + i) * RowStep;
                Text(page, phrase, phrase, 22f, UIBuild.TopLeft, new Vector2(x, y), new Vector2(232f, 50f), TextAnchor.MiddleLeft);
                // A switch has no minus button; its single button steps by +1 and shows the swap
                // sign.
                bool flip = DesktopOptions.IsSwitch(setting);
                if (!flip)
                    UIBuild.Button(page, phrase + " -", "-", UIBuild.TopLeft, new Vector2(x + 236f, y - 2f), new Vector2(46f, 46f), Dark, () => desk.Step(setting, -1), 30f);
                var value = UIBuild.Label(page, phrase + " Value", "", 22f, UIBuild.TopLeft, new Vector2(x + 286f, y), new Vector2(118f, 50f), TextAnchor.MiddleCenter, Accent);
                // Keyed by setting, so a setting listed in two rows would leave only the later
                // label registered.
                desk.valueTexts[setting] = value;
                UIBuild.Button(page, phrase + " +", flip ? "⇄" : "+", UIBuild.TopLeft, new Vector2(x + 408f, y - 2f), new Vector2(46f, 46f), Dark, () => desk.Step(setting, 1), 30f);
            }
        }
    }

    /// <summary>
    /// One row per bindable action, with a key button and a pad button that start a capture for
    /// that action in ControlsOptions.
    /// </summary>
    static void Controls(GameObject page)
    {
        var controls = page.AddComponent<ControlsOptions>();
        controls.normal = Color.white;
        Text(page, "Keyboard", "keyboard", 22f, UIBuild.TopLeft, new Vector2(390f, -160f), new Vector2(200f, 36f), color: Accent);
        Text(page, "Gamepad", "gamepad", 22f, UIBuild.TopLeft, new Vector2(620f, -160f), new Vector2(180f, 36f), color: Accent);
        // Paired by position with ControlBindings.Actions: the order must match, and an action
        // added there needs a phrase here, or the loop runs past the end of this array.
        string[] phrases = { "act_fire", "act_rocket", "act_switch", "act_medikit", "act_armour", "act_zoom", "act_pause" };
        var actions = ControlBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop, so each button's callback keeps its own action.
            var a = actions[i];
            // Tighter than the other pages, at 48 a row: the seventh action sits at -200 - 6 * 48
            // = -488.
            float y = -200f - i * 48f;
            Text(page, phrases[i], phrases[i], 22f, UIBuild.TopLeft, new Vector2(130f, y), new Vector2(250f, 42f), TextAnchor.MiddleLeft);
            var key = UIBuild.Button(page, phrases[i] + " Key", "", UIBuild.TopLeft, new Vector2(390f, y), new Vector2(200f, 42f), Dark, () => controls.BeginKey(a), 22f);
            // The button's own label, created empty, is what ControlsOptions gets for showing the
            // binding.
            controls.keyTexts[a] = UIBuild.ButtonLabel(key)!;
            var pad = UIBuild.Button(page, phrases[i] + " Pad", "", UIBuild.TopLeft, new Vector2(620f, y), new Vector2(180f, 42f), Dark, () => controls.BeginPad(a), 22f);
            controls.padTexts[a] = UIBuild.ButtonLabel(pad)!;
        }
        // Set in by 300 to clear the reset button, which takes up 24 + 260 = 284 from the right
        // edge.
        controls.hint = UIBuild.Label(page, "Conflicts", "", 22f, UIBuild.BottomRight, new Vector2(-300f, 34f), new Vector2(300f, 44f), TextAnchor.MiddleRight, new Color(1f, 0.35f, 0.3f, 1f));
        Button(page, "Reset", "reset_controls", UIBuild.BottomRight, new Vector2(-24f, 24f), new Vector2(260f, 64f), Red, controls.ResetAll, 24f);
    }

    static Image SwitchButton(GameObject parent, string name, Vector2 position, Action onClick)
    {
        // Drawn as on at first; OptionsUIController sets the sprite from the stored value in its
        // Start. The returned image must therefore be assigned to its Music or Sound field.
        var img = UIBuild.Image(parent, name, UIBuild.TopLeft, position, new Vector2(112f, 50f), Color.white, SwitchSprite(true));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        return img;
    }
}
