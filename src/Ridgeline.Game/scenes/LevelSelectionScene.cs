/*
 * Builds the level selection screen for the current mission: two bars, a scrolling list of level
 * rows, a play button, the store and a loading overlay. LevelUIController is the hub, receiving
 * the sprites, lock panels, buttons and overlay as they are made, while each row's LevelClick
 * passes its level number to it. The controller must therefore exist before the widgets that bind
 * to its methods. MissionCaption keeps the mission title in the shown language for as long as the
 * scene lives.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using static Ridgeline.Game.Art.MenuStyle;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Scenes;

/// <summary>"LevelSelection": the 30 levels of the selected mission in a scroll list, with locks, the chosen level and play.</summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";
    public const float RowHeight = 72f;
    /// <summary>
    /// At the smallest height of 645 the list, centred at -12, spans 218 down to -242, while the
    /// bars end at 226.5 and -250.5. That leaves 8.5 units on either side, so a taller list would
    /// run under them.
    /// </summary>
    public const float ListWidth = 600f, ListHeight = 460f;
    /// <summary>
    /// The list width less the viewport's inset of 10 and the layout's padding of 8 on both sides:
    /// 600 - 20 - 16 = 564. Change it along with those insets, or the row pictures get stretched.
    /// </summary>
    const float RowWidth = ListWidth - 20f - 16f;

    public static void Build(GameRuntime rt)
    {
        // Comes first because the captions below are given as phrase ids.
        GamePhrases.EnsureLoaded(rt.Log);
        Backdrop(rt, new Vector3(-4f, 10f, 1f), new Vector3(40f, Art.Valley.FloorY - 20f, 180f), 14f);
        var canvas = UIBuild.Canvas(rt, "LevelSelection");
        var root = canvas.gameObject;
        root.AddComponent<LevelSelectionLocalization>();
        // Added before any widget: the buttons bind to its methods, and the rows read their sprite
        // back from it.
        var ui = root.AddComponent<LevelUIController>();

        ui.TopTween = Bar(root, "Top Bar", top: true);
        var top = ui.TopTween.gameObject;
        Text(top, "Title", "select_level", 46f, UIBuild.Center, Vector2.Zero, new Vector2(560f, 80f), color: Accent).effect = TextEffect.Outline;
        Button(top, "Back", "back", UIBuild.Left, new Vector2(30f, 0f), new Vector2(190f, 62f), Dark, ui.BackClicked, 26f);
        var missionCaption = UIBuild.Label(top, "Mission", "", 28f, UIBuild.Right, new Vector2(-36f, 0f), new Vector2(300f, 60f), TextAnchor.MiddleRight);
        missionCaption.gameObject.AddComponent<MissionCaption>().label = missionCaption;
        ui.BottomTween = Bar(root, "Bottom Bar", top: false, height: 72f);

        // pictures at the rows' own size, so their corners are not stretched
        ui.unselectedLevelButton = BoxSprite("level-normal", (int)RowWidth, (int)RowHeight, 14, Color.FromHex(0x33443A), Color.FromHex(0x6F7F66), 2);
        ui.selectedLevelButton = BoxSprite("level-selected", (int)RowWidth, (int)RowHeight, 14, Color.FromHex(0x6A8A3A), Accent, 4);

        // the list
        // between the bars (96 and 72 high) even when a banner leaves only 645 units of height
        var frame = UIBuild.Image(root, "Levels", UIBuild.Center, new Vector2(-150f, -12f), new Vector2(ListWidth, ListHeight), new Color(0f, 0f, 0f, 0.5f));
        frame.cornerRadius = 14f;
        var scroll = frame.gameObject.AddComponent<ScrollView>();
        scroll.Build();
        scroll.viewport!.Stretch(10f, 10f, 10f, 10f);
        var group = scroll.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        // The content has to outgrow the frame: 30 rows of 72, 29 gaps of 8 and 16 of padding make
        // 2408 units, against a viewport of 440.
        group.fitContent = true;
        group.spacing = 8f;
        // level 1 sits at the top of the frame, level 30 at its foot: no empty band before either
        group.padding = new Padding(8f, 8f, 8f, 8f);
        ui.levelsSCroll = scroll;

        var lockSprite = LockSprite();
        // Index i holds the lock of level i + 1, as levels count from 1.
        var locks = new GameObject[GameController.LevelsPerMission];
        for (int i = 0; i < locks.Length; i++)
        {
            int n = i + 1;
            var row = scroll.content.gameObject.CreateChild("Level " + n);
            row.AddComponent<UIRect>().sizeDelta = new Vector2(0f, RowHeight);
            var img = row.AddComponent<Image>();
            img.sprite = ui.unselectedLevelButton;
            var b = row.AddComponent<Button>();
            b.targetGraphic = img;
            var click = row.AddComponent<LevelClick>();
            click.levelNo = n;
            click.levelUIController = ui;
            b.onClick.AddListener(click.ItemClick);
            Text(row, "Word", "level", 30f, UIBuild.Left, new Vector2(28f, 0f), new Vector2(220f, 60f), TextAnchor.MiddleLeft);
            var num = UIBuild.Label(row, "Number", n.ToString(CultureInfo.InvariantCulture), 40f, UIBuild.Right, new Vector2(-36f, 0f), new Vector2(120f, 60f), TextAnchor.MiddleRight, Accent);
            num.effect = TextEffect.Shadow;

            // Made after the word and number so that it covers them; the controller gets the same
            // panel through stagesArray and the row through lockImage.
            var lk = UIBuild.Panel(row, "Lock", LockTint);
            lk.cornerRadius = 12f;
            click.lockImage = lk;
            UIBuild.Image(lk.gameObject, "Padlock", UIBuild.Center, Vector2.Zero, new Vector2(40f, 46f), Color.white, lockSprite).preserveAspect = true;
            locks[i] = lk.gameObject;
        }
        ui.stagesArray = locks;

        // play, shown once a level is chosen
        var play = Button(root, "Play", "play", UIBuild.Center, new Vector2(330f, -8f), new Vector2(300f, 120f), Green, ui.Play, 48f);
        // Hidden until the controller shows it, so play cannot be pressed with no level chosen.
        play.gameObject.SetActive(false);
        ui.PlayButton = play.gameObject;

        // the store, with its own play button for the chosen level
        var store = StoreScreen.Build(rt, withPlayButton: true);
        // The store is built once and the button merely activates it, so reopening shows the same
        // instance.
        Button(root, "Store", "store", UIBuild.Center, new Vector2(330f, -150f), new Vector2(300f, 70f), Dark, () => store.gameObject.SetActive(true), 30f);

        // the overlay while "GamePlay" loads
        var loading = UIBuild.Panel(root, "Loading Panel", new Color(0.03f, 0.05f, 0.06f, 0.9f));
        Text(loading.gameObject, "Text", "loading", 44f, UIBuild.Center, Vector2.Zero, new Vector2(700f, 80f), color: Accent);
        loading.gameObject.SetActive(false);
        ui.loadingPanel = loading.gameObject;
    }

    /// <summary>"Mission n" in the shown language.</summary>
    sealed class MissionCaption : Behaviour
    {
        public Label? label;
        protected override void Start()
        {
            Refresh();
            Ridgeline.Engine.UI.Localization.Kit.LanguageChanged += Refresh;
        }
        /// <summary>
        /// Without this the static event would keep calling Refresh on a caption whose scene is
        /// gone. Removing a handler that was not added does nothing, so it also holds if Start
        /// never ran.
        /// </summary>
        protected override void OnDestroy() => Ridgeline.Engine.UI.Localization.Kit.LanguageChanged -= Refresh;
        void Refresh()
        {
            // Reads the selected mission anew at each refresh, but refreshes only at the start and
            // on a language switch, so a mission changed in between would not show.
            if (label is not null)
                label.text = Ridgeline.Engine.UI.Localization.Get("mission") + " " + GameController.Instance.SelectedMission.ToString(CultureInfo.InvariantCulture);
        }
    }
}
