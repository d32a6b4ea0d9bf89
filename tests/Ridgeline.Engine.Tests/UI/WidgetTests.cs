/*
 * Checks canvas layout, touch routing and the standard widgets on a simulated screen. UiFixture
 * owns the host and one canvas, turns top-left points into the bottom-left ones that the host
 * takes, and logs button events in order. Tests build widgets, step a frame so that layout places
 * them, then tap or drag and compare rectangles, events or painter calls. Layout sizes are in
 * canvas units, and screenRect gives them multiplied by the canvas scale.
 */
using System.Numerics;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.UI;

/// <summary>Builds a 1280 × 720 screen with one canvas; taps take top-left points.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly TestHost Host;
    public readonly Canvas Canvas;
    /// <summary>
    /// Buttons made by the fixture append "name:event" here, so a test can check order as well as
    /// presence.
    /// </summary>
    public readonly List<string> Events = new();
    public GameRuntime Rt => Host.Runtime;

    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new TestHost(screenWidth: width, screenHeight: height);
        Canvas = UIBuild.Canvas(Rt, "Canvas");
        // With 0 the scale follows the width alone: a 1920-wide screen gives 1920 / 1280 = 1.5.
        Canvas.matchWidthOrHeight = 0f;
    }

    /// <summary>
    /// Flips y only: on a 720-high screen, 130 from the top becomes 590 from the bottom.
    /// </summary>
    public Vector2 BL(float x, float y) => new(x, Rt.Screen.height - y);
    public void Tap(float x, float y) => Host.Tap(BL(x, y));
    /// <summary>
    /// Down, Move and Up each run a frame, so the interface handles one pointer state before the
    /// next arrives.
    /// </summary>
    public void Down(float x, float y) { Host.PointerDown(BL(x, y)); Host.Step(); }
    public void Move(float x, float y) { Host.PointerMove(BL(x, y)); Host.Step(); }
    public void Up() { Host.PointerUp(); Host.Step(); }

    /// <summary>
    /// Takes x and y from the top left and negates y, because anchored positions grow upwards. The
    /// name doubles as the caption, and without a parent the button goes on the canvas.
    /// </summary>
    public Button Button(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var b = UIBuild.Button(parent ?? Canvas.gameObject, name, name, UIBuild.TopLeft, new Vector2(x, -y), new Vector2(w, h), Color.gray);
        b.onPress.AddListener(() => Events.Add(name + ":press"));
        b.onRelease.AddListener(() => Events.Add(name + ":release"));
        b.onClick.AddListener(() => Events.Add(name + ":click"));
        return b;
    }

    public void Dispose() => Host.Dispose();
}

public class CanvasLayoutTests
{
    /// <summary>
    /// At 2560 × 720 the width ratio is 2 and the height ratio 1. Blending halfway on a log scale
    /// gives 2^0.5 × 1^0.5 = 1.41421, not the plain mean of 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void Scale_matches_width_height_or_a_log_blend(int w, int h, float match, float expected)
    {
        float s = Canvas.ComputeScale(ScaleMode.ScaleWithScreenSize, new Vector2(1280, 720), match, 1f, w, h);
        Assert.Equal(expected, s, 3);
        // The fourth argument is a plain factor on the matched scale.
        Assert.Equal(expected * 1.25f, Canvas.ComputeScale(ScaleMode.ScaleWithScreenSize, new Vector2(1280, 720), match, 1.25f, w, h), 3);
    }

    [Fact]
    public void Anchors_pivots_and_nesting_give_screen_rectangles_with_top_left_origin()
    {
        using var f = new UiFixture(1920, 1080); // scale 1.5
        var panel = UIBuild.Rect(f.Canvas.gameObject, "Panel", UIBuild.TopLeft, new Vector2(20, -10), new Vector2(400, 200));
        // Offsets from the bottom right point inwards: −10 moves left and 10 moves up.
        var child = UIBuild.Rect(panel.gameObject, "Child", UIBuild.BottomRight, new Vector2(-10, 10), new Vector2(100, 50));
        var stretched = panel.gameObject.CreateChild("Fill").AddComponent<UIRect>();
        // The arguments are the insets for left, right, top and bottom, as the expected rectangle
        // shows: 5 and 15 come off the width, 20 and 10 off the height.
        stretched.Stretch(5, 15, 20, 10);
        f.Host.Step();

        // Rectangles are compared as text. The panel's (20, 10) and 400 × 200 are multiplied by
        // 1.5.
        Assert.Equal(new Rect(30, 15, 600, 300).ToString(), panel.screenRect.ToString());
        // bottom-right child: right edge 10 in from the panel's right, bottom 10 up from its bottom
        Assert.Equal(new Rect(30 + (400 - 110) * 1.5f, 15 + (200 - 60) * 1.5f, 150, 75).ToString(), child.screenRect.ToString());
        Assert.Equal(new Rect(30 + 7.5f, 15 + 30, (400 - 20) * 1.5f, (200 - 30) * 1.5f).ToString(), stretched.screenRect.ToString());
    }

    [Fact]
    public void The_player_ui_scale_applies_to_every_canvas()
    {
        using var f = new UiFixture();
        var b = f.Button("Play", 100, 100, 200, 80);
        f.Rt.System<UISystem>().uiScale = 0.75f;
        f.Host.Step();
        Assert.Equal(0.75f, f.Canvas.scaleFactor);
        // Position and size both shrink by 0.75, and the tap that follows must hit the scaled
        // rectangle.
        Assert.Equal(new Rect(75, 75, 150, 60).ToString(), b.GetComponent<UIRect>()!.screenRect.ToString());
        f.Tap(200, 100);
        Assert.Contains("Play:click", f.Events);
    }

    [Theory]
    [InlineData(1280, 720, 1.5f, 1f)]      // 16:9: the reference layout already fills the screen
    [InlineData(1920, 1080, 2f, 1.5f)]
    [InlineData(1280, 1024, 1f, 1f)]       // 5:4: held to the width, so nothing leaves the sides
    [InlineData(2560, 1080, 1f, 1.5f)]     // ultra-wide: held to the height
    public void A_player_scale_past_what_fits_holds_to_the_screen(int w, int h, float player, float expected)
    {
        using var f = new UiFixture();
        f.Rt.System<UISystem>().uiScale = player;
        // Layout is called directly with the row's size, so the fixture's own 1280 × 720 screen
        // plays no part.
        f.Canvas.Layout(w, h);
        // The scale is capped at the smaller of the two ratios. For 2560 × 1080 these are 2 and
        // 1.5, so 1.5 is used even with a player scale of 1.
        Assert.Equal(expected, f.Canvas.scaleFactor, 3);
        // Whatever the scale, the canvas must keep room for the whole 1280 × 720 reference layout.
        Assert.True(f.Canvas.size.X >= 1280f - 0.01f && f.Canvas.size.Y >= 720f - 0.01f);
    }

    [Fact]
    public void Scale_and_rotation_act_around_the_pivot_and_hit_tests_follow_them()
    {
        using var f = new UiFixture();
        var r = UIBuild.Rect(f.Canvas.gameObject, "Box", UIBuild.Center, Vector2.Zero, new Vector2(100, 20));
        r.gameObject.AddComponent<Image>();
        r.transform.localScale = new Vector3(2, 2, 1);
        f.Host.Step();
        // Growth is even around the centre (640, 360): 100 × 20 doubled is 200 × 40, starting at
        // (540, 340).
        Assert.Equal(new Rect(540, 340, 200, 40).ToString(), r.screenRect.ToString());

        r.transform.localScale = Vector3.One;
        r.transform.localEulerAngles = new Vector3(0, 0, 90);
        f.Host.Step();
        // After the quarter turn the box spans x = 630 to 650 and y = 310 to 410. The point (600,
        // 360) was inside it before the turn and is now outside.
        Assert.True(r.ContainsScreenPoint(new Vector2(640, 320)));   // now tall and thin
        Assert.False(r.ContainsScreenPoint(new Vector2(600, 360)));
        Assert.True(Canvas.IsPointerOverUI(f.BL(640, 400)));
        Assert.False(Canvas.IsPointerOverUI(f.BL(600, 360)));
    }
}

/// <summary>
/// Follows touches from press to release and checks which widget gets them and which events come
/// out.
/// </summary>
public class ButtonInputTests
{
    [Fact]
    public void A_tap_raises_press_release_click_in_that_order()
    {
        using var f = new UiFixture();
        f.Button("Play", 100, 100, 200, 80);
        f.Host.Step();
        f.Tap(150, 130);
        Assert.Equal(new[] { "Play:press", "Play:release", "Play:click" }, f.Events);
    }

    [Fact]
    public void Releasing_away_from_the_button_gives_no_click()
    {
        using var f = new UiFixture();
        f.Button("Play", 100, 100, 200, 80);
        f.Host.Step();
        f.Down(150, 130);
        f.Move(900, 600);
        f.Up();
        // The release still goes to the button that took the press, although the pointer is
        // elsewhere by then; only the click needs both on the button.
        Assert.Equal(new[] { "Play:press", "Play:release" }, f.Events);
    }

    [Fact]
    public void A_button_that_is_not_interactable_raises_nothing_but_still_takes_the_touch()
    {
        using var f = new UiFixture();
        var b = f.Button("Play", 100, 100, 200, 80);
        b.interactable = false;
        f.Host.Step();
        // A disabled button still blocks what lies behind it, so the touch counts as one on the
        // interface.
        Assert.True(Canvas.IsPointerOverUI(f.BL(150, 130)));
        f.Tap(150, 130);
        Assert.Empty(f.Events);
        Assert.Equal(b.disabledColor, b.targetGraphic!.tint);
    }

    [Fact]
    public void Pressed_tint_shows_while_held()
    {
        using var f = new UiFixture();
        var b = f.Button("Play", 100, 100, 200, 80);
        f.Host.Step();
        f.Down(150, 130);
        Assert.Equal(b.pressedColor, b.targetGraphic!.tint);
        f.Up();
        Assert.NotEqual(b.pressedColor, b.targetGraphic.tint);
    }

    [Fact]
    public void The_topmost_widget_gets_the_touch_later_siblings_and_higher_canvases_first()
    {
        using var f = new UiFixture();
        f.Button("Under", 100, 100, 200, 80);
        f.Button("Over", 150, 110, 200, 80);
        f.Host.Step();
        // The point (180, 130) lies in both buttons, and the later sibling wins. The one below
        // gets no event at all.
        f.Tap(180, 130);
        Assert.Equal(new[] { "Over:press", "Over:release", "Over:click" }, f.Events);

        f.Events.Clear();
        // The higher sorting order puts this canvas above the fixture's, so its popup takes the
        // same point from "Over".
        var top = UIBuild.Canvas(f.Rt, "Top", sortingOrder: 5);
        var b = UIBuild.Button(top.gameObject, "Popup", "Popup", UIBuild.TopLeft, new Vector2(170, -120), new Vector2(50, 50), Color.gray);
        b.onClick.AddListener(() => f.Events.Add("Popup:click"));
        f.Host.Step();
        f.Tap(180, 130);
        Assert.Equal(new[] { "Popup:click" }, f.Events);
    }

    [Fact]
    public void Hidden_panels_neither_draw_nor_take_touches_and_touches_on_empty_screen_are_not_ui()
    {
        using var f = new UiFixture();
        var panel = UIBuild.Panel(f.Canvas.gameObject, "Panel", Color.black);
        // The button is a child of the panel, so switching the panel off has to hide the button
        // too.
        f.Button("Play", 100, 100, 200, 80, panel.gameObject);
        panel.gameObject.SetActive(false);
        f.Host.Step();
        Assert.False(Canvas.IsPointerOverUI(f.BL(150, 130)));
        f.Tap(150, 130);
        Assert.Empty(f.Events);
        var p = new RecordingPainter();
        f.Canvas.Draw(p);
        Assert.DoesNotContain(p.Calls, c => c.StartsWith("text Play"));

        panel.gameObject.SetActive(true);
        f.Host.Step();
        f.Tap(150, 130);
        Assert.Contains("Play:click", f.Events);
    }

    [Fact]
    public void A_touch_that_began_on_a_widget_stays_with_the_interface()
    {
        using var f = new UiFixture();
        f.Button("Play", 100, 100, 200, 80);
        f.Host.Step();
        f.Down(150, 130);
        Assert.True(Canvas.IsTouchOverUI(0));
        f.Move(900, 600);
        // Ownership is decided at the press: the touch stays with the interface over empty screen
        // until it is lifted.
        Assert.True(Canvas.IsTouchOverUI(0));
        f.Up();
        Assert.False(Canvas.IsTouchOverUI(0));
        f.Down(900, 600);
        // The reverse case: a press on empty screen does not belong to the interface.
        Assert.False(Canvas.IsTouchOverUI(0));
    }
}

public class ToggleAndDropdownTests
{
    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_mark()
    {
        using var f = new UiFixture();
        var img = UIBuild.Image(f.Canvas.gameObject, "Sound", UIBuild.TopLeft, new Vector2(100, -100), new Vector2(60, 60), Color.gray);
        var check = UIBuild.Image(img.gameObject, "Check", UIBuild.Center, Vector2.Zero, new Vector2(30, 30), Color.green);
        var t = img.gameObject.AddComponent<Toggle>();
        t.graphic = check;
        // Sets a known start of off, so the two taps give true, then false.
        t.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        f.Host.Step();
        f.Tap(130, 130);
        f.Tap(130, 130);
        Assert.Equal(new[] { true, false }, seen);
        // The check mark is shown and hidden through its enabled flag, which follows the toggle's
        // state.
        Assert.False(check.enabled);
    }

    /// <summary>
    /// Builds a closed dropdown whose caption is a label below it in the hierarchy, with the
    /// language list as options. The box covers y = 100 to 150.
    /// </summary>
    static Dropdown MakeDropdown(UiFixture f)
    {
        var img = UIBuild.Image(f.Canvas.gameObject, "Language", UIBuild.TopLeft, new Vector2(100, -100), new Vector2(300, 50), Color.gray);
        var caption = UIBuild.Label(img.gameObject, "Label", "", 22, UIBuild.Center, Vector2.Zero, new Vector2(280, 40));
        var d = img.gameObject.AddComponent<Dropdown>();
        d.captionText = caption;
        d.AddOptions(LocalizationKit.Languages);
        return d;
    }

    [Fact]
    public void Value_raises_the_change_event_only_on_a_change()
    {
        using var f = new UiFixture();
        var d = MakeDropdown(f);
        var seen = new List<int>();
        d.onValueChanged.AddListener(seen.Add);
        // 0 is already the current value, so no event comes.
        d.value = 0;
        d.value = 7;
        d.value = 7;
        // This moves the value silently, so assigning 3 on the next line is no change and raises
        // nothing either.
        d.SetValueWithoutNotify(3);
        d.value = 3;
        d.value = 99; // clamped to the last option
        // Only 7 and the clamped 99 count as changes. The last index is 11, so there are twelve
        // options.
        Assert.Equal(new[] { 7, 11 }, seen);
        Assert.Equal("Spanish", d.captionText!.text);
    }

    [Fact]
    public void Clicking_opens_the_list_and_an_option_chooses_it()
    {
        using var f = new UiFixture();
        var d = MakeDropdown(f);
        var seen = new List<int>();
        d.onValueChanged.AddListener(seen.Add);
        f.Host.Step();
        f.Tap(200, 125);
        Assert.True(d.isShowing);
        f.Host.Step();
        // the list opens under the caption: rows of 40 from y = 150
        f.Tap(200, 150 + 2 * 40 + 20);
        Assert.False(d.isShowing);
        // The tap at y = 250 is in the middle of the third row, which is index 2.
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal("French", d.captionText!.text);

        // a click beside the list closes it without a change
        f.Tap(200, 125);
        f.Host.Step();
        f.Tap(1000, 600);
        Assert.False(d.isShowing);
        Assert.Equal(new[] { 2 }, seen);
    }
}

public class ScrollViewTests
{
    /// <summary>
    /// Ten rows of 100 in a viewport 400 high leave 600 to scroll. The viewport spans y = 100 to
    /// 500 on the screen.
    /// </summary>
    static (ScrollView sv, UIRect[] rows) Make(UiFixture f)
    {
        var root = UIBuild.Rect(f.Canvas.gameObject, "Scroll", UIBuild.TopLeft, new Vector2(100, -100), new Vector2(300, 400));
        root.gameObject.AddComponent<Image>().color = Color.black;
        var sv = root.gameObject.AddComponent<ScrollView>();
        // Has to run before the content is used, since the layout group and the rows are added to
        // it.
        sv.Build();
        var g = sv.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        // Lets the content grow to the height of its rows, from which the scrollable height
        // follows.
        g.fitContent = true;
        var rows = new UIRect[10];
        for (int i = 0; i < 10; i++)
        {
            rows[i] = sv.content.gameObject.CreateChild("Row" + i).AddComponent<UIRect>();
            rows[i].sizeDelta = new Vector2(0, 100);
            rows[i].gameObject.AddComponent<Image>();
        }
        return (sv, rows);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 600f)]
    [InlineData(0.25f, 450f)]
    [InlineData(0.5f, 300f)]
    public void Normalised_position_maps_to_content_offset_one_is_top(float n, float offset)
    {
        using var f = new UiFixture();
        var (sv, rows) = Make(f);
        sv.verticalNormalizedPosition = n;
        f.Host.Step();
        Assert.Equal(600f, sv.scrollableHeight);
        // The offset is (1 − n) × 600, so 0.25 gives 450. Row i then sits at 100 − offset + 100 ×
        // i.
        Assert.Equal(offset, sv.contentOffset, 3);
        Assert.Equal(100f - offset, rows[0].screenRect.y, 3);
        Assert.Equal(100f - offset + 500f, rows[5].screenRect.y, 3);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_and_not_touchable()
    {
        using var f = new UiFixture();
        var (sv, _) = Make(f);
        f.Host.Step();
        Assert.True(Canvas.IsPointerOverUI(f.BL(150, 450)));
        // Row 6 would start at y = 700, but the viewport ends at 500, so the clipped part must not
        // take touches.
        Assert.False(Canvas.IsPointerOverUI(f.BL(150, 700))); // row 6 lies below the viewport
        var p = new RecordingPainter();
        f.Canvas.Draw(p);
        Assert.Contains("clip (100, 100, 300, 400)", p.Calls);
        // Each clip needs its matching unclip, or later widgets would be cut to this viewport.
        Assert.Equal(p.Calls.Count(c => c.StartsWith("clip")), p.Calls.Count(c => c == "unclip"));
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_and_a_drag_cancels_the_click()
    {
        using var f = new UiFixture();
        var (sv, rows) = Make(f);
        var b = rows[1].gameObject.AddComponent<Button>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        f.Host.Step();
        // Row 1 starts at y = 200 to 300 and moves with the finger. At the release it is at 100 to
        // 200, still under the pointer at 150, so only the drag itself can cancel the click.
        f.Down(200, 250);
        f.Move(200, 200);
        f.Move(200, 150);
        f.Up();
        Assert.Equal(100f, sv.contentOffset, 2);
        Assert.Equal(0, clicks);

        f.Host.PointerMove(f.BL(200, 300));
        f.Host.Input.AddScroll(1f); // up: towards the top
        f.Host.Step();
        // One wheel step moves 40 units, here from 100 back to 60.
        Assert.Equal(60f, sv.contentOffset, 2);
        // Far more than the content allows, so the offset stops at the bottom, where the
        // normalised position is 0.
        f.Host.Input.AddScroll(-100f);
        f.Host.Step();
        Assert.Equal(0f, sv.verticalNormalizedPosition);
    }
}

public class LayoutGroupTests
{
    [Fact]
    public void Vertical_horizontal_and_grid_groups_place_active_children_with_padding_and_spacing()
    {
        using var f = new UiFixture();
        var v = UIBuild.Rect(f.Canvas.gameObject, "V", UIBuild.TopLeft, Vector2.Zero, new Vector2(200, 500));
        var vg = v.gameObject.AddComponent<VerticalLayoutGroup>();
        // The third value is the top padding, which puts the first child at y = 20. The two tens
        // at the sides leave 180 of the 200 width.
        vg.padding = new Padding(10, 10, 20, 0);
        vg.spacing = 5;
        var a = v.gameObject.CreateChild("A").AddComponent<UIRect>(); a.sizeDelta = new Vector2(50, 30);
        var hidden = v.gameObject.CreateChild("H").AddComponent<UIRect>(); hidden.sizeDelta = new Vector2(50, 30);
        // An inactive child takes neither room nor spacing: B follows A directly, at 20 + 30 + 5 =
        // 55.
        hidden.gameObject.SetActive(false);
        var b = v.gameObject.CreateChild("B").AddComponent<UIRect>(); b.sizeDelta = new Vector2(50, 40);

        var h = UIBuild.Rect(f.Canvas.gameObject, "H", UIBuild.TopLeft, new Vector2(300, 0), new Vector2(500, 60));
        var hg = h.gameObject.AddComponent<HorizontalLayoutGroup>();
        hg.spacing = 8;
        // Keeps the children's own height of 20 in a row that is 60 high.
        hg.controlChildHeight = false;
        var c = h.gameObject.CreateChild("C").AddComponent<UIRect>(); c.sizeDelta = new Vector2(70, 20);
        var d = h.gameObject.CreateChild("D").AddComponent<UIRect>(); d.sizeDelta = new Vector2(30, 20);

        var g = UIBuild.Rect(f.Canvas.gameObject, "G", UIBuild.TopLeft, new Vector2(0, -600), new Vector2(250, 100));
        var gg = g.gameObject.AddComponent<GridLayoutGroup>();
        // Two columns need 100 + 10 + 100 = 210 of the 250; a third would need 320. The second row
        // starts at 600 + 40 + 5 = 645.
        gg.cellSize = new Vector2(100, 40); gg.cellSpacing = new Vector2(10, 5);
        var cells = new UIRect[3];
        for (int i = 0; i < 3; i++) cells[i] = g.gameObject.CreateChild("Cell" + i).AddComponent<UIRect>();
        f.Host.Step();

        // The child's own width of 50 gives way to the group's 180, while its height of 30 is
        // kept.
        Assert.Equal(new Rect(10, 20, 180, 30).ToString(), a.screenRect.ToString());
        Assert.Equal(new Rect(10, 55, 180, 40).ToString(), b.screenRect.ToString());
        Assert.Equal(new Rect(300, 0, 70, 20).ToString(), c.screenRect.ToString());
        // D follows C after the spacing: 300 + 70 + 8 = 378.
        Assert.Equal(new Rect(378, 0, 30, 20).ToString(), d.screenRect.ToString());
        Assert.Equal(new Rect(110, 600, 100, 40).ToString(), cells[1].screenRect.ToString());
        Assert.Equal(new Rect(0, 645, 100, 40).ToString(), cells[2].screenRect.ToString()); // two columns fit
    }
}
