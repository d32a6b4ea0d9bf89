/*
 * Lays out the screen where a rescue level is picked, and the mission screen's card that leads to
 * it. Build makes one card per RescueLevels.Table entry and hands the lock and tick objects to a
 * RescueLevelsUIController, which decides from the stored progress which of them show. Clicks on a
 * level card go to that controller as a level number. The info line on each card is a small
 * component of its own, so that it can rewrite its text when the language changes.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Menus;
using Ridgeline.Engine.UI;
using static Ridgeline.Game.Art.MenuStyle;

namespace Ridgeline.Game.Rescue;

/// <summary>"RescueLevels": the rescue levels as cards with their time, distance and wind; locked ones show a padlock.</summary>
public static class RescueLevelsScene
{
    /// <summary>
    /// RescuePanel keeps the same text in a constant of its own for its way back to the list, so
    /// the two must change together.
    /// </summary>
    public const string Name = "RescueLevels";
    const int Columns = 4;

    public static void Build(GameRuntime rt)
    {
        Ridgeline.Game.Localization.GamePhrases.EnsureLoaded(rt.Log);
        Backdrop(rt, new Vector3(10f, 12f, 4f), new Vector3(20f, Art.Valley.FloorY - 10f, 220f), 16f);
        var canvas = UIBuild.Canvas(rt, "RescueLevels");
        var root = canvas.gameObject;
        var ui = root.AddComponent<RescueLevelsUIController>();

        ui.TopTween = Bar(root, "Top Bar", top: true);
        var topBar = ui.TopTween.gameObject;
        Text(topBar, "Title", "rescue_select", 44f, UIBuild.Center, Vector2.Zero, new Vector2(700f, 80f), color: Accent).effect = TextEffect.Outline;
        Button(topBar, "Back", "back", UIBuild.Left, new Vector2(30f, 0f), new Vector2(190f, 62f), Dark, ui.Back, 26f);

        var lockSprite = LockSprite();
        int n = RescueLevels.Count;
        var locks = new GameObject[n];
        var ticks = new GameObject[n];
        // Rounds up so that a part-filled last row counts: 12 levels give (12 + 3) / 4 = 3 rows,
        // 13 would give 4.
        int rows = (n + Columns - 1) / Columns;
        const float w = 270f, h = 150f, gx = 24f, gy = 18f;
        for (int i = 0; i < n; i++)
        {
            var lv = RescueLevels.Table[i];
            int col = i % Columns, row = i / Columns;
            // The grid is centred on the canvas and then lowered by 40. With 12 cards the columns
            // step by 294 from x = -441 to 441, and the rows by 168 from y = 128 down to -208.
            var pos = new Vector2((col - (Columns - 1) * 0.5f) * (w + gx), ((rows - 1) * 0.5f - row) * (h + gy) - 40f);
            var card = UIBuild.Image(root, "Rescue " + lv.number, UIBuild.Center, pos, new Vector2(w, h), Color.FromHex(0x6B2E22, 0.92f));
            card.cornerRadius = 16f;
            card.borderWidth = 2f;
            card.borderColor = Accent.WithAlpha(0.6f);
            var b = card.gameObject.AddComponent<Button>();
            b.targetGraphic = card;
            // Declared inside the loop so that each click handler captures its own level;
            // capturing i would leave them all with its final value.
            int number = lv.number;
            b.onClick.AddListener(() => ui.LevelClicked(number));
            var go = card.gameObject;
            UIBuild.Label(go, "Number", number.ToString(CultureInfo.InvariantCulture), 60f, UIBuild.Center, new Vector2(0f, 18f), new Vector2(w, 70f), TextAnchor.MiddleCenter, Color.white).effect = TextEffect.Shadow;
            var info = UIBuild.Label(go, "Info", "", 19f, UIBuild.Bottom, new Vector2(0f, 16f), new Vector2(w - 16f, 30f), TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.85f));
            info.wrap = false;
            info.gameObject.AddComponent<InfoLine>().Set(info, lv);
            var tick = UIBuild.Label(go, "Won", "✓", 32f, UIBuild.TopRight, new Vector2(-14f, -8f), new Vector2(40f, 40f), TextAnchor.MiddleCenter, HudGreen);
            tick.gameObject.SetActive(false);
            ticks[i] = tick.gameObject;
            // Must stay a direct child of the card: the controller reaches the card's Button
            // through the lock's parent to make it clickable or not.
            var lk = UIBuild.Panel(go, "Lock", LockTint);
            lk.cornerRadius = 16f;
            UIBuild.Image(lk.gameObject, "Padlock", UIBuild.Center, Vector2.Zero, new Vector2(48f, 56f), Color.white, lockSprite).preserveAspect = true;
            locks[i] = lk.gameObject;
        }
        // Index i must stand for level i + 1 in both arrays, because the controller compares i
        // with the number of open levels and reads the wins of level i + 1.
        ui.locks = locks;
        ui.ticks = ticks;

        var loading = UIBuild.Panel(root, "Loading Panel", new Color(0.03f, 0.05f, 0.06f, 0.9f));
        Text(loading.gameObject, "Text", "loading", 44f, UIBuild.Center, Vector2.Zero, new Vector2(700f, 80f), color: Accent);
        loading.gameObject.SetActive(false);
        ui.loadingPanel = loading.gameObject;
    }

    /// <summary>The rescue card of the mission screen: opens the rescue level list.</summary>
    public static Button MissionCard(GameObject root, Vector2 position, Vector2 size)
    {
        var card = UIBuild.Image(root, "Rescue", UIBuild.Center, position, size, Color.FromHex(0x7A3224));
        card.cornerRadius = 20f;
        card.borderWidth = 3f;
        card.borderColor = Accent.WithAlpha(0.7f);
        var b = card.gameObject.AddComponent<Button>();
        b.targetGraphic = card;
        b.onClick.AddListener(() =>
        {
            MenuCalls.Click();
            MenuCalls.Event("rescue_clicked");
            b.Runtime.Scenes.LoadScene(Name);
        });
        var c = card.gameObject;
        Text(c, "Title", "rescue_title", 36f, UIBuild.Top, new Vector2(0f, -40f), new Vector2(size.X - 30f, 50f), color: Accent).effect = TextEffect.Outline;
        var art = UIBuild.Label(c, "Count", RescueLevels.Count.ToString(CultureInfo.InvariantCulture), 130f, UIBuild.Center, new Vector2(0f, 20f), new Vector2(size.X - 30f, 160f));
        art.effect = TextEffect.Shadow;
        art.effectDistance = new Vector2(4f, -4f);
        var caption = Text(c, "Caption", "rescue_card", 22f, UIBuild.Bottom, new Vector2(0f, 34f), new Vector2(size.X - 40f, 64f), color: new Color(1f, 1f, 1f, 0.9f));
        caption.wrap = true;
        return b;
    }

    /// <summary>Minutes on the clock as m:ss, rounded to the second.</summary>
    internal static string Clock(float minutes)
    {
        // Rounding before the split keeps the seconds below 60: 1.12 minutes is 67.2 s, shown as
        // "1:07", and 1.995 gives 120 s and "2:00", not "1:60".
        int s = (int)MathF.Round(minutes * 60f);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    static readonly Color HudGreen = new(0.3f, 0.85f, 0.3f);

    /// <summary>"2:30 min · 270 m · wind 3" in the shown language.</summary>
    sealed class InfoLine : Behaviour
    {
        Label? _label;
        RescueLevel _level;
        public void Set(Label label, RescueLevel level) { _label = label; _level = level; Refresh(); }
        protected override void Start() => Ridgeline.Engine.UI.Localization.Kit.LanguageChanged += Refresh;
        /// <summary>
        /// Without this the event, which is reached statically, could go on calling Refresh on a
        /// card whose scene is gone.
        /// </summary>
        protected override void OnDestroy() => Ridgeline.Engine.UI.Localization.Kit.LanguageChanged -= Refresh;
        void Refresh()
        {
            if (_label is null) return;
            var c = CultureInfo.InvariantCulture;
            // The invariant culture keeps the decimal point the same in every language, and "0.#"
            // drops an empty fraction: 3 stays "3", 3.5 stays "3.5".
            _label.text = Ridgeline.Engine.UI.Localization.Format("rescue_level_info", Clock(_level.minutes), _level.distance.ToString("0", c), _level.wind.ToString("0.#", c));
        }
    }
}
