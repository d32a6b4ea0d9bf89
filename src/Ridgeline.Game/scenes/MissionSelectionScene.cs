/*
 * Builds the mission selection screen: a backdrop, a canvas with its controller, two bars, then
 * one loop that makes a card for each mission and a separate card for the rescue levels. Clicking
 * a mission card passes its number, counted from 1, to the controller's MissionClicked. The lock
 * overlays are gathered in an array and handed to the controller once the loop is done. A small
 * behaviour on each mission card's caption keeps its level count in the current language.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Rescue;
using static Ridgeline.Game.Art.MenuStyle;

namespace Ridgeline.Game.Scenes;

/// <summary>"MissionSelection": two mission cards of 30 levels, the second locked until mission 1 is won.</summary>
public static class MissionSelectionScene
{
    public const string Name = "MissionSelection";
    /// <summary>
    /// Sets the loop and the size of the lock array, but raising it is not enough. A third mission
    /// would run past the two entries in tints, and its card would land at x = -420 + 2 * 420 =
    /// 420, where the rescue card stands.
    /// </summary>
    public const int MissionCount = 2;
    /// <summary>Size of the valley picture on a mission card.</summary>
    static readonly (int w, int h) ViewSize = (340, 230);

    public static void Build(GameRuntime rt)
    {
        GamePhrases.EnsureLoaded(rt.Log);
        Backdrop(rt, new Vector3(4f, 14f, -2f), new Vector3(-30f, Art.Valley.FloorY - 15f, 200f), 18f);
        var canvas = UIBuild.Canvas(rt, "MissionSelection");
        var root = canvas.gameObject;
        root.AddComponent<MissionSelectionLocalization>();
        var ui = root.AddComponent<MissionSelectionUIController>();

        // Bar returns the bar's tween, which the controller keeps; the bar's contents are attached
        // to the tween's game object.
        ui.TopTween = Bar(root, "Top Bar", top: true);
        var top = ui.TopTween.gameObject;
        Text(top, "Title", "select_mission", 46f, UIBuild.Center, Vector2.Zero, new Vector2(700f, 80f), color: Accent).effect = TextEffect.Outline;
        Button(top, "Home", "home", UIBuild.Left, new Vector2(30f, 0f), new Vector2(190f, 62f), Dark, ui.homePressed, 26f);
        ui.BottomTween = Bar(root, "Bottom Bar", top: false, height: 72f);
        Button(ui.BottomTween.gameObject, "Classic Convoy", "classic_convoy", UIBuild.Right, new Vector2(-30f, 0f), new Vector2(300f, 56f), Olive, ui.classicPressed, 24f);

        var locks = new GameObject[MissionCount];
        var lockSprite = LockSprite();
        var tints = new[] { Color.FromHex(0x3D5A34), Color.FromHex(0x5B4A36) };
        for (int i = 0; i < MissionCount; i++)
        {
            // A fresh variable on each pass, so each click handler keeps its own number. Capturing
            // i instead would make both cards report 2, its value after the loop.
            int n = i + 1;
            // Cards are 380 wide and 420 apart, which leaves gaps of 40: mission 1 is centred at
            // -420, mission 2 at 0, and the rescue card at 420.
            var card = UIBuild.Image(root, "Mission " + n, UIBuild.Center, new Vector2(-420f + i * 420f, -10f), new Vector2(380f, 380f), tints[i]);
            card.cornerRadius = 20f;
            card.borderWidth = 3f;
            card.borderColor = Accent.WithAlpha(0.7f);
            var b = card.gameObject.AddComponent<Button>();
            b.targetGraphic = card;
            b.onClick.AddListener(() => ui.MissionClicked(n));
            var c = card.gameObject;
            // the mission's own valley as the player will see it, under the card's words
            var view = Art.Valley.ForMission(n).ViewPicture(ViewSize.w, ViewSize.h);
            UIBuild.Image(c, "Valley View", UIBuild.Center, new Vector2(0f, -6f), new Vector2(ViewSize.w, ViewSize.h), Color.white,
                Sprite.Create(new Texture(ViewSize.w, ViewSize.h, view, "mission-" + n + "-view"))).cornerRadius = 12f;
            var word = Text(c, "Mission Word", "mission", 36f, UIBuild.Top, new Vector2(0f, -40f), new Vector2(350f, 50f), color: Accent);
            word.effect = TextEffect.Outline;
            var num = UIBuild.Label(c, "Number", n.ToString(CultureInfo.InvariantCulture), 150f, UIBuild.Center, new Vector2(0f, 10f), new Vector2(380f, 170f));
            num.effect = TextEffect.Shadow;
            num.effectDistance = new Vector2(4f, -4f);
            var levels = UIBuild.Label(c, "Levels", "", 26f, UIBuild.Bottom, new Vector2(0f, 36f), new Vector2(380f, 40f), color: new Color(1f, 1f, 1f, 0.85f));
            // The label is left blank above because LevelsCaption writes it. The field is set
            // right after the component is added, so the text is filled in Start.
            levels.gameObject.AddComponent<LevelsCaption>().label = levels;

            // the lock covers the card and takes its clicks
            var lk = UIBuild.Panel(c, "Lock", LockTint);
            lk.cornerRadius = 20f;
            UIBuild.Image(lk.gameObject, "Padlock", UIBuild.Center, new Vector2(0f, 20f), new Vector2(96f, 112f), Color.white, lockSprite).preserveAspect = true;
            Text(lk.gameObject, "Locked", "locked", 30f, UIBuild.Center, new Vector2(0f, -70f), new Vector2(380f, 44f));
            locks[i] = lk.gameObject;
        }
        // Entry i belongs to mission i + 1. Mission 1 gets a lock as well, so which locks show is
        // for the controller to settle, not this loop.
        ui.missionsArray = locks;
        // the timed rescue levels: a card of their own, not a mission
        RescueLevelsScene.MissionCard(root, new Vector2(420f, -10f), new Vector2(380f, 380f));
    }

    /// <summary>"30 levels" in the shown language, refreshed when it changes.</summary>
    sealed class LevelsCaption : Behaviour
    {
        public Label? label;
        protected override void Start()
        {
            Refresh();
            // The event fires on later changes, hence the direct Refresh first. It also outlives
            // this scene, so OnDestroy has to unsubscribe; otherwise the event would hold on to
            // the destroyed caption and keep calling it.
            Ridgeline.Engine.UI.Localization.Kit.LanguageChanged += Refresh;
        }
        protected override void OnDestroy() => Ridgeline.Engine.UI.Localization.Kit.LanguageChanged -= Refresh;
        void Refresh() { if (label is not null) label.text = Ridgeline.Engine.UI.Localization.Format("levels_n", GameController.LevelsPerMission); }
    }
}
