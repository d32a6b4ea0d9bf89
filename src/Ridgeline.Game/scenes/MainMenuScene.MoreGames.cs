/*
 * Builds the menu's promotion of other games, plus the row of privacy and sharing buttons on the
 * options card. A catalogue object holds the games; the strip, the card panel and the exit panel's
 * buttons are views built here with empty texts and pictures, and their components fill them in.
 * Picture sizes are shared between the catalogue's download limits and the card's layout. The star
 * bar is drawn pixel by pixel, and a small behaviour ties one object's visibility to another's.
 */
using System.Numerics;
using Orvanta;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Crosspromo;
using Ridgeline.Game.Menus;
using static Ridgeline.Game.Art.MenuStyle;

namespace Ridgeline.Game.Scenes;

/// <summary>The main menu's other-games parts: the catalogue, the strip, the card panel, the exit panel's games; and the privacy row.</summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// Colour of the filled stars; StarBarSprite uses a faint white for the ones behind them.
    /// </summary>
    public static readonly Color StarGold = Color.FromHex(0xF2C230);

    /// <summary>One entry of the strip: icon, title and a download button.</summary>
    public static readonly Template MoreGamesEntry = new("More Games Entry", BuildEntry);

    // the card's icon and screenshot as laid out: downloaded pictures are kept no larger
    static readonly Vector2 CardIconSize = new(128f, 128f), CardShotSize = new(488f, 278f);

    /// <summary>
    /// Creates the catalogue and sets its picture limits from the card's layout, 128 by 128 for
    /// icons and 488 by 278 for screenshots. This is done before the loader component is added, so
    /// the limits are in place by the time it exists. Enlarging the card's pictures through the two
    /// constants raises the limits with them.
    /// </summary>
    static void BuildCatalogueManagers(GameRuntime rt)
    {
        var data = rt.CreateObject("MoreGameData").AddComponent<MoreGameData>();
        (data.iconMaxWidth, data.iconMaxHeight) = ((int)CardIconSize.X, (int)CardIconSize.Y);
        (data.screenshotMaxWidth, data.screenshotMaxHeight) = ((int)CardShotSize.X, (int)CardShotSize.Y);
        rt.CreateObject("Ads Settings").AddComponent<LoadXML>();
    }

    /// <summary>
    /// Build function of the MoreGamesEntry template. It leaves the title empty, the icon without a
    /// picture and the button without a handler, and stores all three on the MoreGamesList
    /// component to be filled per game.
    /// </summary>
    static void BuildEntry(GameObject root)
    {
        var r = root.AddComponent<UIRect>();
        // Centred, and slightly smaller than the strip's 460 by 128 item box: 10 is left at the
        // sides and 6 above and below.
        r.Anchor(0.5f, 0.5f, Vector2.Zero, new Vector2(440f, 116f));
        var bg = root.AddComponent<Image>();
        bg.color = PanelColor;
        bg.cornerRadius = 14f;
        bg.borderWidth = 2f;
        bg.borderColor = Accent.WithAlpha(0.45f);
        var entry = root.AddComponent<MoreGamesList>();
        entry.icon = UIBuild.Image(root, "Icon", UIBuild.Left, new Vector2(12f, 0f), new Vector2(92f, 92f), Color.white);
        entry.icon.preserveAspect = true;
        entry.title = UIBuild.Label(root, "Title", "", 26f, UIBuild.Left, new Vector2(116f, 18f), new Vector2(310f, 56f), TextAnchor.MiddleLeft);
        entry.title.effect = TextEffect.Shadow;
        entry.Download = Button(root, "Download", "download", UIBuild.BottomRight, new Vector2(-12f, 10f), new Vector2(190f, 48f), Green, null, 22f);
    }

    /// <summary>The rotating strip in the menu's lower right, with a heading and a line for when there are no games.</summary>
    static MoreGames_MainMenu BuildStrip(GameObject root, MainMenuUiController menu)
    {
        var box = UIBuild.Rect(root, "More Games Strip", UIBuild.BottomRight, new Vector2(-50f, 100f), new Vector2(460f, 160f));
        var go = box.gameObject;
        // the heading row leads to the catalogue's card; the chevron at its end says it does
        var row = UIBuild.Image(go, "Heading Row", UIBuild.Top, Vector2.Zero, new Vector2(460f, 36f), Color.clear);
        // The image is clear but still takes presses, so the whole width of the heading row acts
        // as a button. The chevron is wired to the same method.
        row.gameObject.AddComponent<Button>().onClick.AddListener(menu.OpenMoreGamesCard);
        var head = Text(row.gameObject, "Heading", "try_our_games", 24f, UIBuild.Left, Vector2.Zero, new Vector2(410f, 36f), TextAnchor.MiddleLeft, Accent);
        head.effect = TextEffect.Outline;
        // Lets a press on the words fall through to the row's button behind them.
        head.raycastTarget = false;
        var more = UIBuild.Button(row.gameObject, "Card", "›", UIBuild.Right, Vector2.Zero, new Vector2(44f, 34f), Dark, menu.OpenMoreGamesCard, 28f);
        var moreImg = more.GetComponent<Image>()!;
        moreImg.cornerRadius = 10f;
        moreImg.borderWidth = 2f;
        moreImg.borderColor = Accent.WithAlpha(0.5f);
        var items = UIBuild.Rect(go, "Items", UIBuild.Bottom, new Vector2(0f, 0f), new Vector2(460f, 128f));
        // Cuts off whatever reaches beyond the box, so an entry on its way in or out does not show
        // over the rest of the menu.
        items.clipChildren = true;
        var strip = go.AddComponent<MoreGames_MainMenu>();
        strip.itemPrefab = MoreGamesEntry;
        strip.itemsParent = items.gameObject;
        var status = UIBuild.Image(items.gameObject, "Status Box", UIBuild.Center, Vector2.Zero, new Vector2(440f, 96f), new Color(0f, 0f, 0f, 0.5f));
        status.cornerRadius = 12f;
        strip.statusText = UIBuild.Label(status.gameObject, "Status", "", 22f, UIBuild.Center, Vector2.Zero, new Vector2(420f, 86f));
        strip.statusText.effect = TextEffect.Shadow;
        // the line and its box come and go together
        strip.statusText.gameObject.AddComponent<FollowActive>().other = status.gameObject;
        return strip;
    }

    /// <summary>The more-games panel: one game's card with screenshot, icon, rating and download, and the developer's page.</summary>
    static GameObject BuildMoreGamesPanel(GameObject root, MainMenuUiController menu)
    {
        var panel = Panel(root, "More Games Panel", "more_games", menu.moreGamesBackPressed, new Vector2(1000f, 600f));
        var card = Card(panel);
        // The panel helper has already made the back button; it is found by name so that the view
        // can hold it as its exit button. Renaming that child would break this line.
        var back = card.transform.Find("Back")!.gameObject.GetComponent<Button>()!;
        Button(card, "Developer Page", "developer_page", UIBuild.BottomRight, new Vector2(-24f, 24f), new Vector2(260f, 64f), Olive, menu.OpenDeveloperPage, 24f);

        var view = card.AddComponent<MoreGames_Loading>();
        view.ExitButton = back;
        // The game's widgets hang under this one object, so the view can hide or show them
        // together.
        var content = UIBuild.Rect(card, "Game", UIBuild.Center, new Vector2(0f, 10f), new Vector2(940f, 400f)).gameObject;
        view.content = content;
        var shot = UIBuild.Image(content, "Screenshot Frame", UIBuild.Left, new Vector2(10f, 0f), new Vector2(500f, 290f), new Color(0f, 0f, 0f, 0.55f));
        shot.cornerRadius = 10f;
        // Uses the same constant as the download limit. Inside the 500 by 290 frame it leaves a
        // border of 6 all round.
        view.splash = UIBuild.Image(shot.gameObject, "Screenshot", UIBuild.Center, Vector2.Zero, CardShotSize, Color.white);
        view.splash.preserveAspect = true;
        view.icon = UIBuild.Image(content, "Icon", UIBuild.TopLeft, new Vector2(540f, -50f), CardIconSize, Color.white);
        view.icon.preserveAspect = true;
        view.title = UIBuild.Label(content, "Title", "", 34f, UIBuild.TopLeft, new Vector2(684f, -50f), new Vector2(250f, 84f), TextAnchor.MiddleLeft, Color.white);
        view.title.effect = TextEffect.Shadow;
        view.account = UIBuild.Label(content, "Account", "", 22f, UIBuild.TopLeft, new Vector2(684f, -136f), new Vector2(250f, 40f), TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.75f));
        Text(content, "Rating Label", "rating", 22f, UIBuild.TopLeft, new Vector2(540f, -200f), new Vector2(380f, 32f), TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.75f));
        UIBuild.Image(content, "Stars Back", UIBuild.TopLeft, new Vector2(540f, -236f), new Vector2(250f, 50f), Color.white, StarBarSprite(false));
        // Lies exactly over the dim stars and is uncovered from the left by its fill amount. A
        // star takes 50 of the 250 pixels, so a fill of 0.9 shows 225 pixels, or four and a half
        // stars.
        view.stars = UIBuild.Image(content, "Stars", UIBuild.TopLeft, new Vector2(540f, -236f), new Vector2(250f, 50f), Color.white, StarBarSprite(true));
        view.stars.type = ImageType.Filled;
        view.stars.fillMethod = FillMethod.Horizontal;
        view.stars.fillOrigin = FillOrigin.Left;
        view.download = Button(content, "Download", "download", UIBuild.TopLeft, new Vector2(540f, -310f), new Vector2(380f, 76f), Green, null, 32f);

        // Placed on the card and not inside the game content, so it can still be seen while that
        // content is hidden.
        var status = UIBuild.Label(card, "Status", "", 30f, UIBuild.Center, new Vector2(0f, 10f), new Vector2(800f, 200f));
        status.effect = TextEffect.Shadow;
        view.statusText = status;
        return panel;
    }

    /// <summary>Fills the exit panel's three game buttons from the catalogue.</summary>
    static void WireOtherGames(MainMenuUiController menu, QuitUIController quit, Button[] buttons)
    {
        // Looks the catalogue up at the time of the call, so it need not exist when the menu is
        // built. A missing or destroyed catalogue fails the pattern and gives an empty string,
        // which callers must take as no link.
        static string Link(int i) => MoreGameData.Instance is { IsDestroyed: false } d ? d.LinkOf(i) : "";
        menu.otherGameLink = Link;
        quit.otherGameLink = Link;
        var games = quit.gameObject.AddComponent<OtherGameButtons>();
        games.buttons = buttons;
    }

    /// <summary>Privacy policy, share and the two consent questions, along the options card's foot.</summary>
    static void PrivacyRow(GameObject root, GameObject card)
    {
        var policy = root.AddComponent<PolicyUI>();
        policy.accountName = PolicyUI.Accounts.Account1;
        var share = root.AddComponent<Share>();
        share.title = "Ridgeline";
        share.contentPhraseId = "share_text";
        // The buttons fill the row exactly: widths 220, 120, 140, 140 and 130 with gaps of 10 make
        // 790. The last three look up the ads manager when pressed and do nothing if there is
        // none.
        var row = UIBuild.Rect(card, "Privacy Row", UIBuild.BottomRight, new Vector2(-24f, 24f), new Vector2(790f, 64f)).gameObject;
        // the questions the ads manager records answers to, each asked again from here
        var buttons = new[]
        {
            Button(row, "Privacy Policy", "privacy_policy", UIBuild.Left, new Vector2(0f, 0f), new Vector2(220f, 64f), Dark, policy.PrivacyPolicyBtn, 18f),
            Button(row, "Share", "share", UIBuild.Left, new Vector2(230f, 0f), new Vector2(120f, 64f), Dark, share.share, 18f),
            Button(row, "Data Consent", "data_consent", UIBuild.Left, new Vector2(360f, 0f), new Vector2(140f, 64f), Dark, () => AdsManager.Instance?.AskConsent(), 18f),
            Button(row, "IP Permission", "ip_permission", UIBuild.Left, new Vector2(510f, 0f), new Vector2(140f, 64f), Dark, () => AdsManager.Instance?.ShowIPPermissionPopUp(), 18f),
            Button(row, "Rate Question", "rate_us", UIBuild.Left, new Vector2(660f, 0f), new Vector2(130f, 64f), Dark, () => AdsManager.Instance?.ShowRateUsPopUp(), 18f),
        };
        // long translations take two lines inside the button
        foreach (var b in buttons)
        {
            var l = UIBuild.ButtonLabel(b)!;
            l.wrap = true;
            l.lineSpacing = 1f;
        }
    }

    /// <summary>Five stars in a row, gold (the filled bar) or dim (behind it).</summary>
    public static Sprite StarBarSprite(bool filled)
    {
        const int w = 250, h = 50;
        // Four bytes a pixel: red, green, blue, alpha. A new array is all zero, so pixels that no
        // star touches stay transparent.
        var px = new byte[w * h * 4];
        var c = filled ? StarGold : new Color(1f, 1f, 1f, 0.22f);
        // Allocated once, outside the loop, and overwritten for each star; inside the loop the
        // stack would grow with every pass.
        Span<Vector2> star = stackalloc Vector2[10];
        for (int s = 0; s < 5; s++)
        {
            var centre = new Vector2(25f + s * 50f, 26f);
            for (int k = 0; k < 10; k++)
            {
                // Ten corners, 36 degrees apart, alternate between the outer radius 22 and the
                // inner 9.5. The first is at -90 degrees, which puts the tip at y = 26 - 22 = 4,
                // towards row 0.
                float a = -MathF.PI / 2f + k * MathF.PI / 5f;
                float rad = k % 2 == 0 ? 22f : 9.5f;
                star[k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
            }
            // Scans only this star's own 50-pixel column. The star reaches about 21 to either side
            // of its centre, so it does not spill into the next column.
            for (int y = 0; y < h; y++)
            for (int x = s * 50; x < s * 50 + 50; x++)
            {
                // four samples a pixel for a soft edge
                int hits = 0;
                // The low bit of q picks the x offset and the high bit the y offset, 0.25 or 0.75:
                // q = 2 samples at (0.25, 0.75).
                for (int q = 0; q < 4; q++)
                    if (Inside(star, new Vector2(x + 0.25f + (q & 1) * 0.5f, y + 0.25f + (q >> 1) * 0.5f))) hits++;
                if (hits == 0) continue;
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255);
                // Coverage scales only the alpha and leaves the colour at full strength. For the
                // dim bar, 0.22 * 255 gives 56 with four hits and 28 with two.
                px[i + 3] = (byte)(c.a * 255 * hits / 4);
            }
        }
        return Sprite.Create(new Texture(w, h, px, filled ? "stars-full" : "stars-empty"));
    }

    /// <summary>
    /// Even-odd test: counts the polygon's edges that a ray from p towards larger x crosses, where
    /// an odd count means inside. This handles the star's inward corners, which a test for convex
    /// shapes would not.
    /// </summary>
    static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is tested too.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}

/// <summary>Keeps another object's active flag equal to this one's (a label and its backing box).</summary>
public sealed class FollowActive : Behaviour
{
    /// <summary>
    /// The object to switch. While it is unset, both callbacks do nothing.
    /// </summary>
    public GameObject? other;
    /// <summary>
    /// The destroyed check matters when a scene is torn down, since the other object may be gone
    /// before this one is disabled.
    /// </summary>
    protected override void OnEnable() { if (other is not null && !other.IsDestroyed) other.SetActive(true); }
    protected override void OnDisable() { if (other is not null && !other.IsDestroyed) other.SetActive(false); }
}
