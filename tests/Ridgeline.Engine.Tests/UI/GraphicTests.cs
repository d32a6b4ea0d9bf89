/*
 * Checks what images, labels, tweeners and immediate-mode screens draw, mostly by reading back the
 * calls a RecordingPainter wrote down as strings. A test builds widgets on a UiFixture canvas,
 * draws the canvas into a painter and compares the calls, clearing them before it draws again.
 * Coordinates in those calls have their origin at the top left. The tweener and immediate-mode
 * tests step the host instead, because time and touches only move on with its frames.
 */
using System.Numerics;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.Tweening;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Places the image at (100, 100) from the top left, so at the default size it spans 100 to 300
    /// on both axes with its centre at (200, 200). The caller owns the fixture and has to dispose
    /// it.
    /// </summary>
    static (UiFixture f, Image img) Make(float size = 200)
    {
        var f = new UiFixture();
        var img = UIBuild.Image(f.Canvas.gameObject, "Circle", UIBuild.TopLeft, new Vector2(100, -100), new Vector2(size, size), Color.white);
        img.type = ImageType.Filled;
        return (f, img);
    }

    /// <summary>
    /// Angles run clockwise from the top, and the sweep is positive in both directions. A
    /// counter-clockwise fill therefore starts at the origin less the sweep: from the top, a
    /// quarter gives 0 − 90, which is 270.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.RadialTop, true, 0.25f, 0f, 90f)]
    [InlineData(FillOrigin.RadialTop, false, 0.25f, 270f, 90f)]
    [InlineData(FillOrigin.RadialBottom, true, 0.5f, 180f, 180f)]
    [InlineData(FillOrigin.RadialRight, false, 1f, 90f, 360f)]
    public void Radial_fill_is_a_pie_from_the_origin_in_the_fill_direction(int origin, bool clockwise, float fill, float start, float sweep)
    {
        var (f, img) = Make();
        using var _ = f;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = fill;
        var p = new RecordingPainter();
        f.Canvas.Draw(p);
        // The radius of 100 is half the image's side.
        Assert.Contains($"pie {new Vector2(200, 200)} 100 {start} {sweep}", p.Calls);
    }

    [Fact]
    public void A_drained_radial_fill_draws_nothing_and_fill_is_clamped()
    {
        var (f, img) = Make();
        using var _ = f;
        img.fillMethod = FillMethod.Radial360;
        // Values outside 0 to 1 are clamped when set, so −0.3 reads back as 0 and 3 as 1. At 0 no
        // pie call may be made at all.
        img.fillAmount = -0.3f;
        Assert.Equal(0f, img.fillAmount);
        var p = new RecordingPainter();
        f.Canvas.Draw(p);
        Assert.DoesNotContain(p.Calls, c => c.StartsWith("pie"));
        img.fillAmount = 3f;
        Assert.Equal(1f, img.fillAmount);
    }

    /// <summary>
    /// A quarter of 200 is 50. Left and Top keep the edge at 100, while Right and Bottom start at
    /// 100 + 150 = 250.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, "rect (100, 100, 50, 200)")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, "rect (250, 100, 50, 200)")]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, "rect (100, 250, 200, 50)")]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, "rect (100, 100, 200, 50)")]
    public void Linear_fill_keeps_the_part_at_the_origin(FillMethod method, int origin, string expected)
    {
        var (f, img) = Make();
        using var _ = f;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.25f;
        var p = new RecordingPainter();
        f.Canvas.Draw(p);
        Assert.Contains(expected, p.Calls);
    }

    [Fact]
    public void A_sprite_draws_its_source_rectangle_and_native_size_takes_the_pixel_size()
    {
        using var f = new UiFixture();
        var tex = new Texture(64, 32, name: "icon");
        // The size of 10 × 10 differs from the 64 × 32 texture, so that SetNativeSize has
        // something to change.
        var img = UIBuild.Image(f.Canvas.gameObject, "Icon", UIBuild.TopLeft, Vector2.Zero, new Vector2(10, 10), Color.white, Sprite.Create(tex));
        img.SetNativeSize();
        var p = new RecordingPainter();
        f.Canvas.Draw(p);
        Assert.Contains("tex icon (0, 0, 64, 32)", p.Calls);
    }
}

public class LabelTests
{
    // the recording painter measures every character as half the font size wide
    [Fact]
    public void Words_wrap_at_spaces_and_cjk_text_between_characters()
    {
        using var f = new UiFixture();
        // At size 20 a character is 10 wide, so a width of 75 holds seven. "aaa bbb" fits with 70,
        // and "ccc" moves to the next line, 23 lower.
        var l = UIBuild.Label(f.Canvas.gameObject, "T", "aaa bbb ccc", 20, UIBuild.TopLeft, Vector2.Zero, new Vector2(75, 200), TextAnchor.UpperLeft);
        var p = new RecordingPainter();
        f.Canvas.Draw(p);
        Assert.Equal(new[] { "text aaa bbb <0, 0> 20", "text ccc <0, 23> 20" }, p.Calls.Where(c => c.StartsWith("text")).ToArray());

        l.text = "今日は良い天気です";
        // The painter keeps adding to its list, so old calls must go before the next comparison.
        p.Calls.Clear();
        f.Canvas.Draw(p);
        // With no spaces the break falls after the seventh character, leaving two of the nine for
        // the second line.
        Assert.Equal(new[] { "text 今日は良い天気 <0, 0> 20", "text です <0, 23> 20" }, p.Calls.Where(c => c.StartsWith("text")).ToArray());
    }

    [Fact]
    public void Alignment_places_lines_and_newlines_break()
    {
        using var f = new UiFixture();
        var l = UIBuild.Label(f.Canvas.gameObject, "T", "ab\nabcd", 20, UIBuild.TopLeft, Vector2.Zero, new Vector2(200, 100), TextAnchor.LowerRight);
        var p = new RecordingPainter();
        f.Canvas.Draw(p);
        // two lines: 23 apart, 20 tall: the block is 43 high and ends at y = 100
        Assert.Equal(new[] { "text ab <180, 57> 20", "text abcd <160, 80> 20" }, p.Calls.Where(c => c.StartsWith("text")).ToArray());
        // Each line is centred by its own width: (200 − 20) / 2 = 90 and (200 − 40) / 2 = 80. The
        // 43-high block starts at (100 − 43) / 2 = 28.5.
        l.alignment = TextAnchor.MiddleCenter;
        p.Calls.Clear();
        f.Canvas.Draw(p);
        Assert.Equal(new[] { "text ab <90, 28.5> 20", "text abcd <80, 51.5> 20" }, p.Calls.Where(c => c.StartsWith("text")).ToArray());
    }

    [Fact]
    public void Outline_and_shadow_draw_behind_the_text()
    {
        using var f = new UiFixture();
        var l = UIBuild.Label(f.Canvas.gameObject, "T", "Hi", 20, UIBuild.TopLeft, Vector2.Zero, new Vector2(200, 100), TextAnchor.UpperLeft);
        l.effect = TextEffect.Outline;
        var p = new RecordingPainter();
        f.Canvas.Draw(p);
        // An outline is four shifted copies plus the text itself, which has to come last so that
        // it covers them.
        Assert.Equal(5, p.Calls.Count(c => c.StartsWith("text Hi")));
        Assert.Equal("text Hi <0, 0> 20", p.Calls.Last());
        l.effect = TextEffect.Shadow;
        p.Calls.Clear();
        f.Canvas.Draw(p);
        // The whole call list is compared, so the shadow is a single copy, drawn first and shifted
        // by 1.5 both ways.
        Assert.Equal(new[] { "text Hi <1.5, 1.5> 20", "text Hi <0, 0> 20" }, p.Calls.ToArray());
    }

    /// <summary>Counts measurements; its fonts "load glyphs" when the version is bumped.</summary>
    sealed class VersionedPainter : IPainter2D, ITextMeasureVersion
    {
        /// <summary>
        /// Goes up with each MeasureText call, so an unchanged count between draws means the label
        /// used its cached layout.
        /// </summary>
        public int measures;
        public float charWidth = 10f;
        /// <summary>
        /// A label that sees a new number here must drop the widths it has cached. Changing
        /// charWidth alone gives no such signal.
        /// </summary>
        public int textMeasureVersion { get; set; }
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void FillRect(Rect r, Color c) { }
        public void FillRoundedRect(Rect r, float radius, Color c) { }
        public void DrawRectLines(Rect r, float thickness, Color c) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void FillCircle(Vector2 center, float radius, Color c) { }
        public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c) { }
        public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f) { }
        /// <summary>
        /// Holds the position of each drawn line in order; the tests read the last one.
        /// </summary>
        public readonly List<Vector2> textAt = new();
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c) => textAt.Add(position);
        /// <summary>
        /// The width depends on the character count and charWidth only; the font size sets just the
        /// height.
        /// </summary>
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) { measures++; return new Vector2(text.Length * charWidth, size); }
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    [Fact]
    public void Text_is_measured_once_until_text_size_width_or_the_fonts_change()
    {
        using var f = new UiFixture();
        // Anchored top right, the label has its right edge at x = 1280, the width of the screen.
        var l = UIBuild.Label(f.Canvas.gameObject, "T", "words", 20, UIBuild.TopRight, Vector2.Zero, new Vector2(100, 100), TextAnchor.UpperRight);
        var p = new VersionedPainter { charWidth = 0f }; // glyphs not loaded yet: no width
        f.Canvas.Draw(p);
        int first = p.measures;
        for (int i = 0; i < 5; i++) f.Canvas.Draw(p);
        Assert.Equal(first, p.measures);
        // A line of zero width that is aligned right starts at the right edge itself.
        Assert.Equal(1280f, p.textAt[^1].X);

        p.charWidth = 10f;
        // Without this bump the label would go on using the zero width.
        p.textMeasureVersion++;
        f.Canvas.Draw(p);
        Assert.Equal(1230f, p.textAt[^1].X); // right-aligned with the real width
        // "other" is as long as "words", so it is the changed text, not a changed width, that
        // calls for a new layout.
        l.text = "other";
        f.Canvas.Draw(p);
        l.rectTransform.sizeDelta = new Vector2(300, 100);
        f.Canvas.Draw(p);
        // This is the label's own count, not the painter's. It stands at 3 after a first draw, a
        // font change, a new text and a new width, so it is no plain tally of those four.
        Assert.Equal(3, l.measureCount);
    }

    [Fact]
    public void Without_a_font_version_a_label_measures_again_for_a_while_then_trusts_its_cache()
    {
        using var f = new UiFixture();
        var l = UIBuild.Label(f.Canvas.gameObject, "T", "some words to wrap here", 20, UIBuild.TopLeft, Vector2.Zero, new Vector2(100, 100));
        // Recording is off because only the label's counters matter over these 40 draws.
        var p = new RecordingPainter { Record = false };
        for (int i = 0; i < 40; i++) f.Canvas.Draw(p);
        Assert.Equal(1, l.measureCount);
        // A width of 100 holds ten characters: "some words" fills it exactly, then come "to wrap"
        // and "here".
        Assert.Equal(3, l.lineCount);
    }
}

/// <summary>
/// Steps tweener components through hand-set frame times, so that each assertion falls on a known
/// fraction of the animation.
/// </summary>
public class WidgetTweenerTests
{
    [Fact]
    public void Position_tweener_plays_forward_with_ease_out_back_on_real_time_after_its_delay()
    {
        using var f = new UiFixture();
        var r = UIBuild.Rect(f.Canvas.gameObject, "Entry", UIBuild.Center, new Vector2(-500, 0), new Vector2(100, 100));
        var tw = r.gameObject.AddComponent<TweenPosition>();
        tw.from = new Vector3(-500, 0, 0);
        tw.to = Vector3.Zero;
        tw.duration = 0.5f;
        tw.delay = 0.1f;
        tw.ease = Ease.OutBack;
        int finished = 0;
        tw.onFinished.AddListener(() => finished++);
        f.Host.FrameTime = 0.05f;
        f.Host.Time.timeScale = 0f; // panels animate while the game is paused
        f.Host.Step();
        tw.ResetToBeginning();
        tw.PlayForward();
        // Two frames of 0.05 s use up the delay of 0.1 s, so the position is still at its start.
        f.Host.Step(2);                     // the delay
        Assert.Equal(-500f, r.anchoredPosition.X, 2);
        Assert.True(tw.isPlaying);
        // Five frames make 0.25 s of the 0.5 s. OutBack is already at about 1.0877 there, which
        // puts x near 44.
        f.Host.Step(5);                     // half way
        Assert.Equal(-500f + 500f * Easing.Evaluate(Ease.OutBack, 0.5f), r.anchoredPosition.X, 1);
        // Now 0.4 s of 0.5 s have run, still inside the overshoot.
        f.Host.Step(3);
        Assert.True(r.anchoredPosition.X > 0f, "ease-out-back overshoots before settling");
        // This carries the time past the end, so the value rests on the target and the finish
        // event must have come exactly once.
        f.Host.Step(3);
        Assert.Equal(0f, r.anchoredPosition.X, 3);
        Assert.Equal(1, finished);
        Assert.False(tw.isPlaying);

        // Resetting applies the start value at once, with no frame in between.
        tw.ResetToBeginning();
        Assert.Equal(-500f, r.anchoredPosition.X, 3);
    }

    [Fact]
    public void Scale_and_rotation_tweeners_follow_their_curve()
    {
        using var f = new UiFixture();
        var r = UIBuild.Rect(f.Canvas.gameObject, "Star", UIBuild.Center, Vector2.Zero, new Vector2(100, 100));
        var s = r.gameObject.AddComponent<TweenScale>();
        s.from = Vector3.Zero; s.to = Vector3.One; s.duration = 1f;
        // Only the scale gets an explicit curve. The rotation is expected to be linear by default:
        // a quarter of 90 is 22.5.
        s.animationCurve = AnimationCurve.Linear();
        var rot = r.gameObject.AddComponent<TweenRotation>();
        rot.from = Vector3.Zero; rot.to = new Vector3(0, 0, 90); rot.duration = 1f;
        f.Host.FrameTime = 0.25f;
        s.PlayForward(); rot.PlayForward();
        f.Host.Step();
        Assert.Equal(0.25f, r.transform.localScale.X, 3);
        Assert.Equal(22.5f, r.transform.localEulerAngles.Z, 1);
        // Reverse play goes on from the current point, so one frame of 0.25 s takes the scale from
        // 0.25 back to 0.
        s.PlayReverse();
        f.Host.Step();
        Assert.Equal(0f, r.transform.localScale.X, 3);
    }
}

public class ImmediateGuiTests
{
    /// <summary>
    /// A small screen laid out in 1280 × 800 design units. OnGUI holds both the drawing and the
    /// button test, so the click counter shows whether painting alone can trigger a click.
    /// </summary>
    sealed class OldMenu : ImmediateScreen
    {
        public int clicks;
        public string label = "Mission 1";
        protected override void OnGUI(Gui gui)
        {
            gui.Box(new Rect(0, 0, 1280, 800));
            gui.Label(new Rect(640, 400, 200, 40), label);
            if (gui.Button(new Rect(100, 100, 200, 80), "Play")) clicks++;
        }
    }

    [Fact]
    public void Design_canvas_is_stretched_to_the_screen_and_buttons_report_one_click()
    {
        using var host = new TestHost(screenWidth: 1280, screenHeight: 720);
        var menu = host.Runtime.CreateObject("Menu").AddComponent<OldMenu>();
        // Adding the component is enough to register the screen as a layer; the test makes no
        // other call for it.
        Assert.Contains(menu, host.Runtime.Render.screenLayers);
        var p = new RecordingPainter();
        menu.Draw(p);
        // Height shrinks by 720 / 800 = 0.9, so y = 400 becomes 360 while x stays. The match is on
        // a prefix, so more digits may follow in the font size.
        Assert.Contains(p.Calls, c => c.StartsWith("text Mission 1 <640, 360> 21.5"));
        Assert.Contains("rect (0, 0, 1280, 720)", p.Calls);

        // (150, 130) in design units is (150, 117) on a 720-high screen; touches come bottom-left
        host.Tap(new Vector2(150, 720 - 117));
        Assert.Equal(1, menu.clicks);
        menu.Draw(p);
        Assert.Equal(1, menu.clicks); // painting never clicks

        // a touch that began elsewhere and ends on the button is not a click
        host.PointerDown(new Vector2(900, 100)); host.Step();
        host.PointerMove(new Vector2(150, 720 - 117)); host.Step();
        // The button covers y = 90 to 162 on the screen, so the release is well inside it. Only
        // the starting point of the touch rules out the click.
        host.PointerUp(); host.Step();
        Assert.Equal(1, menu.clicks);
    }
}
