/*
 * Builds the widget trees of a pop-up and a loading screen in code, each wrapped in a Template
 * whose builder is handed the root object. Both builders call OwnCanvas first, tint the root
 * itself as a backdrop, add child widgets and then pass references to the behaviour on the root,
 * DialogBox or Loading, which changes them at run time. Dialog texts start empty because
 * SetPopUpDetails fills them in later.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Ads;

/// <summary>The ads manager's two templates: the pop-up dialog and the loading screen.</summary>
public static class AdsTemplates
{
    public const string DialogName = "DialogBox";
    public const string LoadingName = "LoadingScreen";

    public static readonly Template Dialog = new(DialogName, BuildDialog);
    /// <summary>
    /// With 0.8 seconds, Loading caps the shown progress at 0.9 × elapsed / 0.8, so after 0.4 s the
    /// bar shows at most 0.45 even if the load is further on.
    /// </summary>
    public static readonly Template LoadingScreen = new(LoadingName, root => BuildLoadingScreen(root, 0.8f, opaque: true));

    /// <summary>Pop-ups and loading screens placed under no canvas get one of their own.</summary>
    static void OwnCanvas(GameObject root, int order)
    {
        var r = root.AddComponent<UIRect>();
        r.Stretch();
        // The search starts at the parent, and a root without a parent also counts as having no
        // canvas. Under an existing canvas the order argument is ignored.
        if (root.transform.parent?.gameObject.GetComponentInParent<Canvas>() is null)
            root.AddComponent<Canvas>().sortingOrder = order;
    }

    static void BuildDialog(GameObject root)
    {
        OwnCanvas(root, 500);
        root.AddComponent<Image>().color = MenuStyle.Shade;
        var card = UIBuild.Image(root, "Card", UIBuild.Center, Vector2.Zero, new Vector2(720f, 420f), MenuStyle.PanelColor);
        card.cornerRadius = 18f;
        card.borderWidth = 2f;
        card.borderColor = MenuStyle.Accent.WithAlpha(0.6f);
        var c = card.gameObject;
        // DialogBox goes on the root, not the card, because its buttons destroy their own game
        // object and the backdrop has to go with it.
        var d = root.AddComponent<DialogBox>();
        d.headingText = UIBuild.Label(c, "Heading", "", 40f, UIBuild.Top, new Vector2(0f, -30f), new Vector2(660f, 60f), color: MenuStyle.Accent);
        d.headingText.effect = TextEffect.Outline;
        d.displayImage = UIBuild.Image(c, "Picture", UIBuild.Center, new Vector2(-230f, 20f), new Vector2(160f, 160f), Color.white);
        d.instructionText = UIBuild.Label(c, "Instruction", "", 30f, UIBuild.Center, new Vector2(0f, 20f), new Vector2(640f, 160f));
        d.bottomLineText = UIBuild.Label(c, "Bottom Line", "", 20f, UIBuild.Bottom, new Vector2(0f, 16f), new Vector2(640f, 28f), color: new Color(1f, 1f, 1f, 0.7f));
        // Centres 300 apart and widths of 240 leave a gap of 60 between the buttons. DialogBox
        // moves them to the same 150 and -150 when there is no picture, so change both places
        // together.
        d.positiveButton = MenuStyle.Button(c, "Positive", "", UIBuild.Bottom, new Vector2(150f, 56f), new Vector2(240f, 72f), MenuStyle.Green);
        d.negativeButton = MenuStyle.Button(c, "Negative", "", UIBuild.Bottom, new Vector2(-150f, 56f), new Vector2(240f, 72f), MenuStyle.Dark);
    }

    /// <summary>Title, bar and percentage with the <see cref="Loading"/> component on <paramref name="root"/>.</summary>
    public static Loading BuildLoadingScreen(GameObject root, float minimumSeconds, bool opaque)
    {
        OwnCanvas(root, 900);
        root.AddComponent<Image>().color = opaque ? Color.FromHex(0x101512) : new Color(0f, 0f, 0f, 0f);
        var band = UIBuild.Image(root, "Band", UIBuild.Bottom, new Vector2(0f, 0f), new Vector2(4000f, 260f), new Color(0.03f, 0.05f, 0.06f, 0.62f));
        band.raycastTarget = false;
        var title = UIBuild.Label(root, "Title", "RIDGELINE", 84f, UIBuild.Bottom, new Vector2(0f, 168f), new Vector2(1000f, 100f), color: Color.white);
        title.effect = TextEffect.Shadow;
        title.effectDistance = new Vector2(3f, -3f);
        MenuStyle.Text(root, "Loading Text", "loading", 24f, UIBuild.Bottom, new Vector2(-200f, 108f), new Vector2(300f, 36f), TextAnchor.MiddleLeft,
                       new Color(1f, 1f, 1f, 0.85f));
        var track = UIBuild.Image(root, "Bar Back", UIBuild.Bottom, new Vector2(0f, 70f), new Vector2(680f, 22f), new Color(1f, 1f, 1f, 0.18f));
        track.cornerRadius = 11f;
        // Same place and size as the track, so the uncovered part of the track shows what is left:
        // at 0.9 the fill covers 612 of 680.
        var fill = UIBuild.Image(root, "Bar", UIBuild.Bottom, new Vector2(0f, 70f), new Vector2(680f, 22f), Color.FromHex(0xF2B33D));
        // Loading only writes fillAmount, so the fill type, direction and origin must be set here
        // for the bar to grow from the left.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;
        var pct = UIBuild.Label(root, "Percentage", "0 %", 26f, UIBuild.Bottom, new Vector2(260f, 108f), new Vector2(160f, 36f), TextAnchor.MiddleRight, MenuStyle.Accent);
        pct.effect = TextEffect.Shadow;
        var loading = root.AddComponent<Loading>();
        loading.LoadingFiller = fill;
        loading.LoadingPercentage = pct;
        loading.minimumSeconds = minimumSeconds;
        return loading;
    }
}
