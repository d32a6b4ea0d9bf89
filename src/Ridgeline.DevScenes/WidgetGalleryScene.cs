/*
 * Lays out one canvas with a sample of each UI widget, and a second scene that puts ad and share
 * screens over the same gallery. Build loads the phrases first, then works through the columns
 * with running offsets, giving most labels an empty text and a phrase id in place of fixed
 * wording. Small behaviours keep parts of it moving: one drains the circle, one steps the language
 * drop-down, and one waits for the rewarded video. The drop-down's listener is the link between
 * the chosen entry and the current language.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Tweening;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Localization;

namespace Ridgeline.DevScenes;

/// <summary>
/// A screen of every widget, for checking the kit by eye: buttons, toggle, the language
/// drop-down (it switches the bound texts), bars and the draining continue circle, a scroll
/// list, a sliding entry, and the same phrases in Russian, Chinese, Japanese and Korean.
/// </summary>
public static class WidgetGalleryScene
{
    public const string Name = "WidgetGallery";

    public const string AdsName = "AdGallery";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, Build);
        scenes.Register(AdsName, BuildAds);
    }

    /// <summary>The stand-in screens: a rewarded video counting down over a top banner, and the share notice.</summary>
    static void BuildAds(GameRuntime rt)
    {
        // The whole gallery is built first so that the ad screens have something to cover.
        Build(rt);
        var services = GameServices.Of(rt);
        // The cast throws if the runtime's ad service is of another type; this scene works only
        // with HouseAds.
        var ads = (HouseAds)services.Ads;
        ads.Init("", AdUnit.RewardedVideo);
        ads.LoadBanner(BannerSize.Standard, BannerPosition.Top);
        ads.DisplayBanner();
        rt.CreateObject("Ad Starter").AddComponent<AdStarter>();
    }

    /// <summary>
    /// Polls each frame because the video may not be available when the scene is built, then shows
    /// it and the share notice a single time.
    /// </summary>
    sealed class AdStarter : Behaviour
    {
        bool _shown;
        protected override void Update()
        {
            var services = GameServices.Of(Runtime);
            if (_shown || !services.Ads.IsRewardedVideoAvailable()) return;
            // Set before the calls, so they are not repeated on the next frame even if one of them
            // throws.
            _shown = true;
            services.Ads.ShowRewardedVideo();
            services.Platform.Share("Ridgeline", "", "Ridgeline");
        }
    }

    static readonly Color Panel = Color.FromHex(0x1C2421, 0.92f), Accent = Color.FromHex(0xF2D16B), Olive = Color.FromHex(0x4B5D3A);

    static void Build(GameRuntime rt)
    {
        GamePhrases.EnsureLoaded(rt.Log);
        var cam = rt.CreateObject("Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex(0x6F8FA8);

        var canvas = UIBuild.Canvas(rt, "Gallery");
        var root = canvas.gameObject;
        UIBuild.Panel(root, "Backdrop", Panel, 16f);

        var title = UIBuild.Label(root, "Title", "", 52f, UIBuild.Top, new Vector2(0, -34), new Vector2(900, 64), color: Accent);
        title.gameObject.AddComponent<LocalizedLabel>().phraseId = "level_complete";
        title.effect = TextEffect.Outline;
        var pulse = title.gameObject.AddComponent<TweenScale>();
        pulse.from = new Vector3(0.92f, 0.92f, 1f); pulse.to = Vector3.One; pulse.duration = 0.8f;
        pulse.style = TweenStyle.PingPong; pulse.ease = Ease.InOutSine;
        // Range, duration, style and easing are all assigned before the tween is started.
        pulse.PlayForward();

        // left column: buttons, toggle, language drop-down
        float x = 60, y = -120;
        // y is a running cursor that goes down as it becomes more negative. The three buttons land
        // at -120, -206 and -292, each 70 high with a gap of 16; the locked button follows at
        // -378, the toggle at -474 and the drop-down at -550. Changing one step moves everything
        // below it.
        foreach (var id in new[] { "play", "store", "settings" })
        {
            var b = UIBuild.Button(root, id, "", UIBuild.TopLeft, new Vector2(x, y), new Vector2(260, 70), Olive);
            UIBuild.ButtonLabel(b)!.gameObject.AddComponent<LocalizedLabel>().phraseId = id;
            y -= 86;
        }
        var off = UIBuild.Button(root, "Locked", "", UIBuild.TopLeft, new Vector2(x, y), new Vector2(260, 70), Olive);
        UIBuild.ButtonLabel(off)!.gameObject.AddComponent<LocalizedLabel>().phraseId = "locked";
        off.interactable = false;
        y -= 96;

        var toggleBox = UIBuild.Image(root, "Sound Toggle", UIBuild.TopLeft, new Vector2(x, y), new Vector2(50, 50), Color.FromHex(0x2E3B33));
        toggleBox.cornerRadius = 6f;
        var check = UIBuild.Image(toggleBox.gameObject, "Check", UIBuild.Center, Vector2.Zero, new Vector2(30, 30), Accent);
        var toggle = toggleBox.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.isOn = true;
        // The offsets line the label up with the 50-unit box: 66 leaves a gap of 16 to its right,
        // and lowering the 40-high label by 5 centres it.
        var soundLabel = UIBuild.Label(root, "Sound Label", "", 26f, UIBuild.TopLeft, new Vector2(x + 66, y - 5), new Vector2(200, 40), TextAnchor.MiddleLeft);
        soundLabel.gameObject.AddComponent<LocalizedLabel>().phraseId = "sound";
        y -= 76;

        var ddImage = UIBuild.Image(root, "Language", UIBuild.TopLeft, new Vector2(x, y), new Vector2(260, 54), Color.FromHex(0x2E3B33));
        ddImage.cornerRadius = 6f;
        var caption = UIBuild.Label(ddImage.gameObject, "Label", "", 24f, UIBuild.Center, Vector2.Zero, new Vector2(240, 48));
        var dropdown = ddImage.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.AddOptions(LocalizationKit.Languages);
        // The index is looked up in the same list that filled the options, so the two must keep
        // the same order. Sorting or filtering only the options would select the wrong language.
        dropdown.onValueChanged.AddListener(i => Ridgeline.Engine.UI.Localization.SetLanguage(LocalizationKit.Languages[i]));
        var cycler = root.AddComponent<LanguageCycler>();
        cycler.dropdown = dropdown;

        // middle: bars, the continue circle, a scroll list
        float mx = 400;
        var health = UIBuild.Label(root, "Health Label", "", 24f, UIBuild.TopLeft, new Vector2(mx, -120), new Vector2(300, 34), TextAnchor.MiddleLeft);
        health.gameObject.AddComponent<LocalizedLabel>().phraseId = "health";
        UIBuild.Image(root, "Bar Back", UIBuild.TopLeft, new Vector2(mx, -160), new Vector2(360, 24), new Color(0, 0, 0, 0.5f));
        // Lies exactly over the dark back image, which shows through where the bar is not filled:
        // 0.7 of 360 is 252 units of green.
        var bar = UIBuild.Image(root, "Bar", UIBuild.TopLeft, new Vector2(mx, -160), new Vector2(360, 24), Color.FromHex(0x6CC24A));
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.7f;

        // A corner radius of half the 200-unit side turns the square into a disc that matches the
        // radial image above it.
        UIBuild.Image(root, "Circle Back", UIBuild.TopLeft, new Vector2(mx + 80, -210), new Vector2(200, 200), new Color(0, 0, 0, 0.4f)).cornerRadius = 100f;
        var circle = UIBuild.Image(root, "Continue Circle", UIBuild.TopLeft, new Vector2(mx + 80, -210), new Vector2(200, 200), Accent);
        circle.type = ImageType.Filled;
        circle.fillMethod = FillMethod.Radial360;
        circle.fillOrigin = FillOrigin.RadialTop;
        var cont = UIBuild.Label(circle.gameObject, "Text", "", 24f, UIBuild.Center, Vector2.Zero, new Vector2(180, 40), color: Color.black);
        cont.gameObject.AddComponent<LocalizedLabel>().phraseId = "continue";
        circle.gameObject.AddComponent<DrainCircle>().image = circle;

        var listRoot = UIBuild.Rect(root, "List", UIBuild.TopLeft, new Vector2(mx, -440), new Vector2(360, 170));
        listRoot.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
        var scroll = listRoot.gameObject.AddComponent<ScrollView>();
        // Must run before the next line, which relies on content being present.
        scroll.Build();
        var group = scroll.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        // Seven rows of 48, six gaps of 4 and padding of 6 at both ends come to 372 units, more
        // than the 170-high view, so there is something to scroll.
        group.fitContent = true; group.spacing = 4; group.padding = new Padding(6);
        foreach (var id in new[] { "daily_spin", "daily_tasks", "achievements", "login_gift", "more_games", "privacy_policy", "rate_us" })
        {
            var row = scroll.content.gameObject.CreateChild(id).AddComponent<UIRect>();
            row.sizeDelta = new Vector2(0, 48);
            row.gameObject.AddComponent<Image>().color = Color.FromHex(0x33413A);
            var l = UIBuild.Label(row.gameObject, "Text", "", 22f, UIBuild.Center, Vector2.Zero, new Vector2(330, 44), TextAnchor.MiddleLeft);
            l.gameObject.AddComponent<LocalizedLabel>().phraseId = id;
        }

        // sliding entry (the more-games strip)
        var entry = UIBuild.Image(root, "Entry", UIBuild.Bottom, new Vector2(0, 40), new Vector2(520, 50), Olive);
        entry.cornerRadius = 10f;
        var el = UIBuild.Label(entry.gameObject, "Text", "", 24f, UIBuild.Center, Vector2.Zero, new Vector2(500, 46));
        el.gameObject.AddComponent<LocalizedLabel>().phraseId = "more_games";
        var slide = entry.gameObject.AddComponent<TweenPosition>();
        // Both ends keep y = 40, the height the entry was created at, so it moves only sideways.
        // OutBack runs slightly past the target before settling.
        slide.from = new Vector3(-500, 40, 0); slide.to = new Vector3(0, 40, 0); slide.duration = 0.5f; slide.ease = Ease.OutBack;
        slide.PlayForward();

        // right column: the same texts in four scripts
        var tables = PhraseTables.Shared;
        float rx = -60, ry = -120;
        // Each block is 130 high: a heading at ry and a 90-high text 30 below it. For the first,
        // the text runs from -150 to -240, which leaves 10 before the next heading at -250.
        foreach (var lang in new[] { "Russian", "Chinese", "Japanese", "Korean" })
        {
            UIBuild.Label(root, lang, lang, 20f, UIBuild.TopRight, new Vector2(rx, ry), new Vector2(400, 28), TextAnchor.MiddleRight, Accent);
            // Looked up by language name straight from the tables, so these texts do not follow
            // the drop-down. The success results are ignored; a null phrase would simply join as
            // empty text below.
            tables.TryGet(lang, "play", out var play);
            tables.TryGet(lang, "level_complete", out var done);
            tables.TryGet(lang, "watch_video_free_coins", out var coins);
            var l = UIBuild.Label(root, lang + " Text", play + " · " + done + "\n" + coins, 24f, UIBuild.TopRight, new Vector2(rx, ry - 30), new Vector2(400, 90), TextAnchor.UpperRight);
            l.effect = TextEffect.Shadow;
            ry -= 130;
        }

        // older immediate-mode layer on top
        rt.CreateObject("Old Screen").AddComponent<GalleryImmediate>().depth = 10;
    }

    /// <summary>Drains the continue circle on real time and refills it, like the continue offer.</summary>
    sealed class DrainCircle : Behaviour
    {
        public Image? image;
        protected override void Update()
        {
            if (image is null) return;
            // A quarter of the circle per second empties a full one in 4 seconds, whatever the
            // frame rate or time scale. At 0.003 left, a frame of 0.016 takes off 0.004, the
            // result falls below zero, and the circle starts again at 1.
            float f = image.fillAmount - 0.25f * Time.unscaledDeltaTime;
            image.fillAmount = f <= 0f ? 1f : f;
        }
    }

    /// <summary>Steps the drop-down through the languages every few seconds until the player uses it.</summary>
    sealed class LanguageCycler : Behaviour
    {
        public Dropdown? dropdown;
        public float every = 1.5f;
        /// <summary>
        /// Real time at which the next step is due, on the same clock as Time.realtimeSinceStartup.
        /// </summary>
        float _next;
        protected override void Start() => _next = Time.realtimeSinceStartup + every;
        protected override void Update()
        {
            // The assigned value is false in both cases that reach it, a missing drop-down or an
            // open one. The behaviour therefore switches itself off, and nothing in this class
            // turns it on again.
            if (dropdown is null || dropdown.isShowing) { enabled = dropdown is not null && !dropdown.isShowing; return; }
            if (Time.realtimeSinceStartup < _next) return;
            // Counts on from the due time and not from now, so late frames do not add up: a step
            // due at 10.0 but run at 10.02 is followed by one at 11.5. After a long stall, the
            // missed steps run on successive frames.
            _next += every;
            // The remainder wraps the last entry back to 0. It needs at least one option, since a
            // count of zero would throw.
            dropdown.value = (dropdown.value + 1) % dropdown.options.Count;
        }
    }

    sealed class GalleryImmediate : ImmediateScreen
    {
        /// <summary>
        /// Kept in a field because OnGUI describes its widgets afresh on each call; the label shows
        /// that clicks reach this layer.
        /// </summary>
        int _clicks;
        protected override void OnGUI(Gui gui)
        {
            gui.Box(new Rect(20, 720, 300, 60));
            if (gui.Button(new Rect(30, 728, 140, 44), "IMGUI")) _clicks++;
            gui.Label(new Rect(185, 738, 130, 40), "clicks " + _clicks);
        }
    }
}
