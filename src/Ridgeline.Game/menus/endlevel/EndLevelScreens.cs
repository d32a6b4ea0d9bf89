/*
 * Builds the widget trees of the level-complete, continue, game-over and pause panels, plus the
 * loading overlay. Each of the four panel builders lays a shade over the given object, adds the
 * component that runs the panel, then creates the widgets and hands over the references and button
 * actions. Level complete, game over and pause share Frame for their sliding title and body and
 * Buttons for the bottom row; the continue offer lays out its own box. The builders count on an
 * inactive panel, because the added components do real work in their enable steps.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Tweening;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The contents of the end-of-level and pause panels, built into panel objects the HUD made
/// (each a full-screen rectangle, hidden). The panel's own component goes on the panel object,
/// so showing the panel runs its enable steps.
/// </summary>
public static class EndLevelScreens
{
    // the menus' look, with a deeper shade: the battle stands still behind these
    static readonly Color Shade = new(0.02f, 0.03f, 0.03f, 0.78f), Box = MenuStyle.PanelColor,
        Accent = MenuStyle.Accent, Green = MenuStyle.Green, Grey = MenuStyle.Dark,
        Red = MenuStyle.Red, Gold = MenuStyle.Olive;

    /// <summary>
    /// Changes the image it is given and returns that same image, so a call can wrap UIBuild.Image
    /// in one expression.
    /// </summary>
    static Image Framed(Image img)
    {
        img.cornerRadius = 18f;
        img.borderWidth = 2f;
        img.borderColor = Accent.WithAlpha(0.6f);
        return img;
    }

    /// <summary>
    /// Expects an Image on the button's own object; without one the border settings would throw. A
    /// button that has no label only goes without the shadow.
    /// </summary>
    static Button Styled(Button b)
    {
        var img = b.GetComponent<Image>()!;
        img.cornerRadius = 12f;
        img.borderWidth = 2f;
        img.borderColor = new Color(1f, 1f, 1f, 0.18f);
        if (UIBuild.ButtonLabel(b) is { } l) l.effect = TextEffect.Shadow;
        return b;
    }

    public static LevelCompleteUi BuildLevelComplete(GameObject panel)
    {
        UIBuild.Panel(panel, "Shade", Shade);
        // Enabling LevelCompleteUi starts the star sequence and reports the win, so the panel must
        // still be hidden here: the stars, labels and sound are only assigned further down.
        var ui = panel.AddComponent<LevelCompleteUi>();
        var (top, bottom) = Frame(panel, ui, "level_complete", "Level Complete", new Vector2(720, 520));
        ui.StarSound = Sounds.Get(Sounds.StarDing);

        // three stars popping in; the empty ones stay behind them
        var stars = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and sits higher: i = 0, 1, 2 gives x = -130, 0, 130 and,
            // after the extra -10, heights of -38, -18, -38.
            float x = (i - 1) * 130f, y = i == 1 ? -8f : -28f;
            float size = i == 1 ? 120f : 100f;
            UIBuild.Image(bottom, "StarSlot" + (i + 1), UIBuild.Top, new Vector2(x, y - 10), new Vector2(size, size), Color.white, ScreenArt.StarEmpty);
            var star = UIBuild.Image(bottom, "Star" + (i + 1), UIBuild.Top, new Vector2(x, y - 10), new Vector2(size, size), Color.white, ScreenArt.Star);
            // The star shrinks from 2.2 times to normal size, dipping a little below it on the way
            // because OutBack overshoots. At 0.3 s the pop is over before LevelCompleteUi shows
            // the next star, 0.5 s later.
            var pop = star.gameObject.AddComponent<TweenScale>();
            pop.from = new Vector3(2.2f, 2.2f, 1f);
            pop.to = Vector3.One;
            pop.duration = 0.3f;
            pop.ease = Ease.OutBack;
            star.gameObject.AddComponent<PlayOnShow>().tweener = pop;
            // Hidden until LevelCompleteUi.ShowStar activates it; that activation is what makes
            // PlayOnShow run the pop.
            star.gameObject.SetActive(false);
            stars[i] = star.gameObject;
        }
        ui.Star1 = stars[0]; ui.Star2 = stars[1]; ui.Star3 = stars[2];

        // LevelCompleteUi.Start fills these labels and parses the kills and bonus texts back to
        // form the total, so a value label holds bare digits and its caption is a separate label.
        ui.enemiesKilled = Row(bottom, "EnemiesKilled", "enemies_killed", "Enemies Killed", 40);
        ui.bonus = Row(bottom, "Bonus", "bonus", "Bonus", -10);
        ui.totalScore = Row(bottom, "Total", "total", "Total", -70, true);

        Buttons(bottom, ("Home", "home", "Home", Grey, ui.Home), ("Replay", "replay", "Replay", Gold, ui.Replay), ("Next", "next", "Next", Green, ui.NextPressed));
        return ui;
    }

    public static GameOverContinuePanel BuildContinue(GameObject panel)
    {
        UIBuild.Panel(panel, "Shade", Shade);
        // Enabling this component sets Time.timeScale to 0, so building into a visible panel could
        // stop the game.
        var ui = panel.AddComponent<GameOverContinuePanel>();
        var box = Framed(UIBuild.Image(panel, "Box", UIBuild.Center, Vector2.Zero, new Vector2(560, 480), Box));
        var continueTitle = UIBuild.Label(box.gameObject, "Title", "Continue", 46f, UIBuild.Top, new Vector2(0, -20), new Vector2(520, 60), color: Accent);
        continueTitle.effect = TextEffect.Outline;
        Localize(continueTitle, "continue");
        // The countdown is stacked on one centre in creation order: dark backing, draining circle,
        // box-coloured disc, icon.
        var ring = UIBuild.Image(box.gameObject, "CircleBack", UIBuild.Center, new Vector2(0, 30), new Vector2(200, 200), Color.FromHex(0x141A17), null);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        var circle = UIBuild.Image(box.gameObject, "ContinueCircle", UIBuild.Center, new Vector2(0, 30), new Vector2(200, 200), Accent);
        circle.type = ImageType.Filled;
        circle.fillMethod = FillMethod.Radial360;
        circle.fillOrigin = FillOrigin.RadialTop;
        circle.fillClockwise = false;
        circle.fillAmount = 1f;
        // A corner radius of half the 150 width turns the square into a disc; over the 200-wide
        // circle it leaves a ring 25 wide.
        UIBuild.Image(box.gameObject, "CircleHole", UIBuild.Center, new Vector2(0, 30), new Vector2(150, 150), Box).cornerRadius = 75f;
        UIBuild.Image(box.gameObject, "Icon", UIBuild.Center, new Vector2(0, 30), new Vector2(90, 90), Color.white, ScreenArt.Medikit);
        // The panel's Update returns at once without this reference, so the countdown would never
        // run out into Game Over.
        ui.ContinueCircle = circle;
        Localize(UIBuild.Label(box.gameObject, "Question", "Watch a video to continue?", 28f, UIBuild.Bottom, new Vector2(0, 120), new Vector2(520, 44), color: Color.white), "continue_question");
        // This button spans x = -240 to 20 and the next one 40 to 240, which leaves a gap of 20
        // and equal margins of 40 in the 560-wide box.
        var watch = Styled(UIBuild.Button(box.gameObject, "WatchVideo", "Watch Video", UIBuild.Bottom, new Vector2(-110, 36), new Vector2(260, 70), Green, ui.WatchVideo, 30f));
        Localize(UIBuild.ButtonLabel(watch), "watch_video");
        var no = Styled(UIBuild.Button(box.gameObject, "NoThanks", "No Thanks", UIBuild.Bottom, new Vector2(140, 36), new Vector2(200, 70), Grey, ui.NoThanks, 28f));
        Localize(UIBuild.ButtonLabel(no), "no_thanks");
        return ui;
    }

    public static GameOverUIController BuildGameOver(GameObject panel)
    {
        UIBuild.Panel(panel, "Shade", Shade);
        var ui = panel.AddComponent<GameOverUIController>();
        var (_, bottom) = Frame(panel, ui, "game_over", "Game Over", new Vector2(760, 460), Red);
        // Starts empty and gets no phrase id, because GameOverLabel.Start picks the text according
        // to whether the player was killed.
        var message = UIBuild.Label(bottom, "Message", "", 30f, UIBuild.Center, new Vector2(0, 10), new Vector2(680, 130), color: Color.white);
        message.wrap = true;
        var label = message.gameObject.AddComponent<GameOverLabel>();
        label.label = message;
        UIBuild.Image(bottom, "Icon", UIBuild.Top, new Vector2(0, -24), new Vector2(90, 90), Color.white, ScreenArt.Shield);
        Buttons(bottom, ("Home", "home", "Home", Grey, ui.Home), ("Replay", "replay", "Replay", Gold, ui.Replay));
        return ui;
    }

    public static BaseUI BuildPause(GameObject panel)
    {
        UIBuild.Panel(panel, "Shade", Shade);
        // Plain BaseUI is enough here: the three buttons use only its Home, Replay and Resume.
        var ui = panel.AddComponent<BaseUI>();
        var (_, bottom) = Frame(panel, ui, "paused", "Paused", new Vector2(700, 380));
        Buttons(bottom, ("Home", "home", "Home", Grey, ui.Home), ("Replay", "replay", "Replay", Gold, ui.Replay), ("Resume", "resume", "Resume", Green, ui.Resume));
        return ui;
    }

    /// <summary>The overlay shown while the next scene loads.</summary>
    public static GameObject BuildLoadingOverlay(GameObject parent, string name = "Loading_")
    {
        var overlay = UIBuild.Panel(parent, name, Color.FromHex(0x0B0F0D));
        Localize(UIBuild.Label(overlay.gameObject, "Text", "Loading...", 40f, UIBuild.Center, Vector2.Zero, new Vector2(600, 80), color: Accent), "loading");
        overlay.gameObject.SetActive(false);
        return overlay.gameObject;
    }

    /// <summary>A title bar sliding down and a body sliding up, as the panel's two tweeners.</summary>
    static (GameObject top, GameObject bottom) Frame(GameObject panel, BaseUI ui, string titleId, string title, Vector2 size, Color? titleBar = null)
    {
        // Bar and body together fill size.Y around the centre. For a height of 520 the bar covers
        // y = 170 to 260 and the body -260 to 160, a gap of 10 between them.
        var top = Framed(UIBuild.Image(panel, "Top", UIBuild.Center, new Vector2(0, size.Y * 0.5f - 45), new Vector2(size.X, 90), titleBar ?? Box));
        var heading = UIBuild.Label(top.gameObject, "Title", title, 46f, UIBuild.Center, Vector2.Zero, new Vector2(size.X - 40, 70), color: titleBar is null ? Accent : Color.white);
        heading.effect = TextEffect.Outline;
        Localize(heading, titleId);
        var body = Framed(UIBuild.Image(panel, "Body", UIBuild.Center, new Vector2(0, -50), new Vector2(size.X, size.Y - 100), Box));
        ui.TopTween = Slide(top.gameObject, new Vector2(0, size.Y * 0.5f - 45), 500f);
        ui.BottomTween = Slide(body.gameObject, new Vector2(0, -50), -600f);
        return (top.gameObject, body.gameObject);
    }

    /// <summary>
    /// Expects the object to stand at its resting place already; only the start is shifted, upwards
    /// for a positive offset. With a panel height of 520 the title travels from y = 715 to 215 and
    /// the body from -650 to -50.
    /// </summary>
    static TweenPosition Slide(GameObject go, Vector2 at, float offset)
    {
        var t = go.AddComponent<TweenPosition>();
        t.from = new Vector3(at.X, at.Y + offset, 0);
        t.to = new Vector3(at.X, at.Y, 0);
        t.duration = 0.35f;
        // the panels show while the game is stopped
        t.ignoreTimeScale = true;
        // Left disabled so that the slide does not run until the tween is started.
        t.enabled = false;
        return t;
    }

    /// <summary>
    /// Returns only the number's label, which shows "0" until the panel writes to it; the caption
    /// and coin need no later access.
    /// </summary>
    static Label Row(GameObject body, string name, string phraseId, string caption, float y, bool strong = false)
    {
        Localize(UIBuild.Label(body, name + "Caption", caption, strong ? 34f : 30f, UIBuild.Center, new Vector2(-120, y), new Vector2(360, 50), TextAnchor.MiddleLeft, strong ? Accent : Color.white), phraseId);
        UIBuild.Image(body, name + "Coin", UIBuild.Center, new Vector2(110, y), new Vector2(36, 36), Color.white, ScreenArt.Coin);
        return UIBuild.Label(body, name, "0", strong ? 40f : 34f, UIBuild.Center, new Vector2(210, y), new Vector2(160, 50), TextAnchor.MiddleLeft, strong ? Accent : Color.white);
    }

    static void Buttons(GameObject body, params (string name, string id, string text, Color color, Action click)[] buttons)
    {
        float w = 190f, gap = 24f;
        // The row is centred on the body whatever the number of buttons. Three take 3 × 190 + 2 ×
        // 24 = 618 and stand at x = -214, 0, 214; two take 404 and stand at -107 and 107.
        float total = buttons.Length * w + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            float x = -total * 0.5f + w * 0.5f + i * (w + gap);
            var button = Styled(UIBuild.Button(body, b.name, b.text, UIBuild.Bottom, new Vector2(x, 30), new Vector2(w, 66), b.color, b.click, 30f));
            Localize(UIBuild.ButtonLabel(button), b.id);
        }
    }

    /// <summary>
    /// Accepts null because UIBuild.ButtonLabel may find no label. Call it once per label, as it
    /// adds a new component each time.
    /// </summary>
    static void Localize(Label? label, string id)
    {
        if (label is null) return;
        label.gameObject.AddComponent<LocalizedLabel>().phraseId = id;
    }

    /// <summary>Plays a tweener from its start each time its object is shown (the star pop).</summary>
    sealed class PlayOnShow : Behaviour
    {
        public UITweener? tweener;
        protected override void OnEnable()
        {
            // The tweener is assigned only after AddComponent returns, so an enable before that
            // finds null and has nothing to play.
            if (tweener is null) return;
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }
}
