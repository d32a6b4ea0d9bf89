/*
 * Builds the menus' widgets on top of UIBuild, draws a few of their pictures and sets up the
 * camera view behind them. Text and Button attach a LocalizedLabel that carries the phrase id, and
 * Panel assembles its title and back button from those two. Panels start inactive and bars start
 * off screen, so the caller shows a panel by activating it and a bar by playing its tween. The
 * sprite methods shade each pixel through RoundedDistance or plain distances and write it with
 * Put; they keep no cache, so every call makes a new texture.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Tweening;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Art;

/// <summary>The menus' look: colours, translated buttons and texts, slide-in bars, panels and the valley backdrop.</summary>
public static class MenuStyle
{
    public static readonly Color PanelColor = Color.FromHex(0x1C2421, 0.94f);
    public static readonly Color BarColor = Color.FromHex(0x141A17, 0.86f);
    public static readonly Color Accent = Color.FromHex(0xF2D16B);
    public static readonly Color Olive = Color.FromHex(0x4B5D3A);
    public static readonly Color Green = Color.FromHex(0x3E7D32);
    public static readonly Color Dark = Color.FromHex(0x2B3A2F);
    public static readonly Color Red = Color.FromHex(0x8E3030);
    /// <summary>
    /// Panel lays this over the whole screen behind its card, and what lies beneath still shows at
    /// 40 percent.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color LockTint = new(0.05f, 0.06f, 0.07f, 0.72f);

    public const float BarHeight = 96f;

    /// <summary>A label whose text follows the language.</summary>
    public static Label Text(GameObject parent, string name, string phraseId, float size, Vector2 anchor, Vector2 position, Vector2 box,
                             TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        // Created with an empty text because the wording comes from the LocalizedLabel added
        // below.
        var l = UIBuild.Label(parent, name, "", size, anchor, position, box, align, color);
        l.effect = TextEffect.Shadow;
        l.gameObject.AddComponent<LocalizedLabel>().phraseId = phraseId;
        return l;
    }

    /// <summary>A button with a translated caption.</summary>
    public static Button Button(GameObject parent, string name, string phraseId, Vector2 anchor, Vector2 position, Vector2 size,
                                Color background, Action? onClick = null, float fontSize = 28f)
    {
        var b = UIBuild.Button(parent, name, "", anchor, position, size, background, onClick, fontSize);
        var img = b.GetComponent<Image>()!;
        img.cornerRadius = 12f;
        img.borderWidth = 2f;
        img.borderColor = new Color(1f, 1f, 1f, 0.18f);
        // The caption is a label of its own, so the shadow and the phrase id go on that object and
        // not on the button.
        var l = UIBuild.ButtonLabel(b)!;
        l.effect = TextEffect.Shadow;
        l.gameObject.AddComponent<LocalizedLabel>().phraseId = phraseId;
        return b;
    }

    /// <summary>A bar along the top or bottom edge that slides in when its screen opens.</summary>
    public static TweenPosition Bar(GameObject root, string name, bool top, float height = BarHeight, bool playOnEnable = false)
    {
        var r = root.CreateChild(name).AddComponent<UIRect>();
        // Both anchors share one y and span x from 0 to 1, so the bar follows its parent's width;
        // the zero in sizeDelta adds nothing to it. The pivot on the same edge makes position 0
        // the place flush with that edge.
        r.anchorMin = new Vector2(0f, top ? 1f : 0f);
        r.anchorMax = new Vector2(1f, top ? 1f : 0f);
        r.pivot = new Vector2(0.5f, top ? 1f : 0f);
        r.sizeDelta = new Vector2(0f, height);
        // One bar height beyond the edge: a top bar of 96 waits at y = 96, a bottom bar at y =
        // -96, and both slide to 0. Unless playOnEnable is set, the bar stays there until the
        // returned tween is played.
        float off = top ? height : -height;
        r.anchoredPosition = new Vector2(0f, off);
        r.gameObject.AddComponent<Image>().color = BarColor;
        // The accent line sits on the side facing the screen's middle, and its 4000 units let it
        // reach across wide screens without stretching.
        var edge = UIBuild.Image(r.gameObject, "Edge", top ? UIBuild.Bottom : UIBuild.Top, Vector2.Zero, new Vector2(4000f, 3f), Accent);
        edge.raycastTarget = false;
        var t = r.gameObject.AddComponent<TweenPosition>();
        t.from = new Vector3(0f, off, 0f);
        t.to = Vector3.Zero;
        t.duration = 0.45f;
        t.ease = Ease.OutCubic;
        t.playOnEnable = playOnEnable;
        return t;
    }

    /// <summary>A full-screen panel: shade, a card with a title and a back button. Starts hidden.</summary>
    public static GameObject Panel(GameObject root, string name, string titlePhrase, Action onBack, Vector2? cardSize = null)
    {
        var shade = UIBuild.Panel(root, name, Shade);
        var size = cardSize ?? new Vector2(860f, 560f);
        var card = UIBuild.Image(shade.gameObject, "Card", UIBuild.Center, Vector2.Zero, size, PanelColor);
        card.cornerRadius = 18f;
        card.borderWidth = 2f;
        card.borderColor = Accent.WithAlpha(0.6f);
        // The 160 taken off leaves 80 free on each side of the centred title, so the default card
        // of 860 gives it 700.
        var title = Text(card.gameObject, "Title", titlePhrase, 44f, UIBuild.Top, new Vector2(0f, -24f), new Vector2(size.X - 160f, 64f), color: Accent);
        // Replaces the shadow that Text has just set.
        title.effect = TextEffect.Outline;
        Button(card.gameObject, "Back", "back", UIBuild.BottomLeft, new Vector2(24f, 24f), new Vector2(180f, 64f), Dark, onBack, 26f);
        var pop = card.gameObject.AddComponent<TweenScale>();
        pop.from = new Vector3(0.85f, 0.85f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.25f;
        // OutBack runs slightly past full size before settling, which gives the card its pop.
        pop.ease = Ease.OutBack;
        pop.playOnEnable = true;
        // Escape and the back button run the same action. Nothing here hides the panel, so onBack
        // has to do that itself.
        shade.gameObject.AddComponent<BackKey>().onBack = onBack;
        // Hiding also takes the BackKey off the stack through its OnDisable, so Escape reaches
        // this panel only while it is shown.
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    /// <summary>The card of a panel made by <see cref="Panel"/>.</summary>
    public static GameObject Card(GameObject panel) => panel.transform.Find("Card")!.gameObject;

    // ---- pictures ----

    /// <summary>A rounded box with an outline, as a picture.</summary>
    public static Sprite BoxSprite(string name, int w, int h, int radius, Color fill, Color border, int borderWidth)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, radius);
            // Distances are negative inside. With a border of 2, pixels at -0.5 and -1.5 take the
            // border colour and -2.5 takes the fill; a border of 0 leaves only fill.
            Color c = d > 0f ? Color.clear : d > -borderWidth ? border : fill;
            // Fades the outermost pixel: its centre lies at -0.5 along a straight side, so it gets
            // half the alpha and curves look smooth.
            float edge = Math.Clamp(-d, 0f, 1f);
            Put(px, (y * w + x) * 4, c, c.a * edge);
        }
        return Sprite.Create(new Texture(w, h, px, name));
    }

    /// <summary>An on/off switch picture: a pill with its knob right (on) or left (off).</summary>
    public static Sprite SwitchSprite(bool on)
    {
        const int w = 96, h = 48;
        var px = new byte[w * h * 4];
        var track = on ? Color.FromHex(0x5DAA44) : Color.FromHex(0x5A5F63);
        // The knob's centre is half a height from its end, x = 72 when on and 24 when off; its
        // radius of 19 leaves 5 pixels of track around it.
        var knobCentre = new Vector2(on ? w - h / 2f : h / 2f, h / 2f);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // A corner radius of half the height turns the box into a pill.
            float d = RoundedDistance(p.X, p.Y, w, h, h / 2);
            float kd = Vector2.Distance(p, knobCentre) - (h / 2f - 5f);
            Color c = kd < 0f ? Color.white : track;
            float a = Math.Clamp(-d, 0f, 1f);
            Put(px, (y * w + x) * 4, c, a);
        }
        return Sprite.Create(new Texture(w, h, px, on ? "switch-on" : "switch-off"));
    }

    /// <summary>A padlock: shackle and body.</summary>
    public static Sprite LockSprite()
    {
        const int w = 48, h = 56;
        var px = new byte[w * h * 4];
        var c = Color.FromHex(0xE8E2CF);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // Shifting the point places a 40 by 30 box at (4, 24), since RoundedDistance measures
            // from a box whose corner is at the origin.
            bool body = RoundedDistance(p.X - 4, p.Y - 24, 40, 30, 6) < 0f;
            float ring = Vector2.Distance(p, new Vector2(24, 24)) ;
            // The ring is cut at y = 26, two pixels into the body, so shackle and body join
            // without a gap.
            bool shackle = p.Y < 26 && ring > 9 && ring < 15;
            bool hole = Vector2.Distance(p, new Vector2(24, 37)) < 4 || (MathF.Abs(p.X - 24) < 2 && p.Y > 37 && p.Y < 46);
            // Pixels that are skipped keep the new array's zeros and so stay transparent.
            if ((body && !hole) || shackle) Put(px, (y * w + x) * 4, c, 1f);
        }
        return Sprite.Create(new Texture(w, h, px, "lock"));
    }

    /// <summary>
    /// Signed distance to the edge of a w by h box with corner radius r: negative inside, 0 on the
    /// edge, positive outside. For 96 by 48 with r = 24, the point (95.5, 24) gives qx = 23.5 and
    /// qy = 0, hence 23.5 - 24 = -0.5.
    /// </summary>
    static float RoundedDistance(float x, float y, int w, int h, int r)
    {
        float qx = MathF.Abs(x - w / 2f) - (w / 2f - r);
        float qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>
    /// Writes red, green, blue and alpha from index i on. The colour's own alpha is ignored, so a
    /// caller that wants it must multiply it in, as BoxSprite does.
    /// </summary>
    static void Put(byte[] px, int i, Color c, float alpha)
    {
        px[i] = (byte)(Math.Clamp(c.r, 0f, 1f) * 255);
        px[i + 1] = (byte)(Math.Clamp(c.g, 0f, 1f) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.b, 0f, 1f) * 255);
        px[i + 3] = (byte)(Math.Clamp(alpha, 0f, 1f) * 255);
    }

    // ---- the valley behind the menus ----

    /// <summary>The valley with a camera high on the ridge, turning slowly.</summary>
    public static Camera Backdrop(GameRuntime rt, Vector3 offset, Vector3 lookAt, float swing)
    {
        var valley = Valley.Default;
        valley.Dress(rt);
        var go = rt.CreateObject("Main Camera");
        go.tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        // Read once when the camera is made; a later change of the setting does not reach it from
        // here.
        cam.fieldOfView = GameSettings.For(rt).current.fieldOfView;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 2000f;
        go.AddComponent<AudioListener>();
        // The offset counts from the ridge, while lookAt is used as given. The position has to be
        // set first, because LookAt turns the camera from where it stands.
        go.transform.position = valley.ridge + offset;
        go.transform.LookAt(lookAt);
        go.AddComponent<ValleyCameraDrift>().swing = swing;
        return cam;
    }
}
