/*
 * Builds one fixed screen in a test host and replays scripted frames against it, counting work
 * instead of showing pixels. The local function Frame does a whole frame: it changes the fills and
 * scroll position, moves the pointer, steps the host and draws the canvas into CountingPainter.
 * Run calls it in four stretches: a warm-up, a timed stretch with mouse presses, a short settling
 * stretch and a steady stretch without presses. Allocation is read from the current thread's
 * counter before and after a stretch, so work on other threads is not included.
 */
using System.Diagnostics;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.Tweening;
using Ridgeline.Engine.UI;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// A 60-widget screen (buttons with labels, counters, filled bars, a radial circle, a scroll
/// list, tweeners) laid out, routed and drawn every frame: bytes allocated per frame once warm,
/// time per frame, and text measurements per frame (the label cache should make it 0).
/// </summary>
public sealed class UiSuite : IBenchSuite
{
    public string Name => "ui";

    /// <summary>
    /// Stands in for a real renderer: each draw method only adds to a counter, so the timing covers
    /// the UI code and no rasterising. Clip calls are accepted but not counted.
    /// </summary>
    sealed class CountingPainter : IPainter2D
    {
        public int measures, draws;
        public int ScreenWidth => 1920;
        public int ScreenHeight => 1080;
        public void FillRect(Rect r, Color c) => draws++;
        public void FillRoundedRect(Rect r, float radius, Color c) => draws++;
        public void DrawRectLines(Rect r, float thickness, Color c) => draws++;
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => draws++;
        public void FillCircle(Vector2 center, float radius, Color c) => draws++;
        public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c) => draws++;
        public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f) => draws++;
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c) => draws++;
        /// <summary>
        /// Text size is a plain formula, so layout does not depend on a font: 11 characters at size
        /// 30 measure 11 * 30 * 0.55 = 181.5 wide and 30 high. The height is that of one line
        /// whatever the length.
        /// </summary>
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) { measures++; return new Vector2(text.Length * size * 0.55f, size); }
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    public void Run(BenchOutput output)
    {
        using var host = new TestHost(screenWidth: 1920, screenHeight: 1080);
        var rt = host.Runtime;
        var canvas = UIBuild.Canvas(rt, "Screen");
        var root = canvas.gameObject;
        // Kept by hand next to the code that builds the screen, so a new widget needs its own
        // increment: 1 + 24 + 6 + 1 + 8 + 1 + 16 + 1 + 2 = 60.
        int widgets = 0;
        UIBuild.Panel(root, "Backdrop", new Color(0, 0, 0, 0.4f)); widgets++;
        for (int i = 0; i < 12; i++)
        {
            // Four buttons to a row, with integer division giving the row: button 5 is in column
            // 1, row 1, at (340, -140).
            var b = UIBuild.Button(root, "Button" + i, "Button " + i, UIBuild.TopLeft, new Vector2(40 + (i % 4) * 300, -40 - (i / 4) * 100), new Vector2(260, 80), Color.gray);
            // An empty listener gives each click something to call.
            b.onClick.AddListener(() => { });
            widgets += 2;
        }
        var fills = new List<Image>();
        for (int i = 0; i < 6; i++)
        {
            var bar = UIBuild.Image(root, "Bar" + i, UIBuild.BottomLeft, new Vector2(40, 40 + i * 30), new Vector2(400, 20), Color.green);
            bar.type = ImageType.Filled;
            fills.Add(bar);
            widgets++;
        }
        var circle = UIBuild.Image(root, "Continue", UIBuild.Center, Vector2.Zero, new Vector2(200, 200), Color.yellow);
        circle.type = ImageType.Filled; circle.fillMethod = FillMethod.Radial360; circle.fillOrigin = FillOrigin.RadialTop;
        widgets++;
        for (int i = 0; i < 8; i++)
        {
            var l = UIBuild.Label(root, "Counter" + i, "Enemies killed: " + i * 7, 28, UIBuild.TopRight, new Vector2(-40, -340 - i * 40), new Vector2(360, 36), TextAnchor.MiddleRight);
            l.effect = i % 2 == 0 ? TextEffect.Outline : TextEffect.Shadow;
            widgets++;
        }
        var listRoot = UIBuild.Rect(root, "List", UIBuild.BottomRight, new Vector2(-40, 40), new Vector2(360, 300));
        listRoot.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        var sv = listRoot.gameObject.AddComponent<ScrollView>();
        // Build has to come before the next line, which relies on content being set.
        sv.Build();
        sv.content!.gameObject.AddComponent<VerticalLayoutGroup>().fitContent = true;
        widgets++;
        for (int i = 0; i < 8; i++)
        {
            var row = sv.content.gameObject.CreateChild("Row" + i).AddComponent<UIRect>();
            row.sizeDelta = new Vector2(0, 60);
            row.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f);
            var l = UIBuild.Label(row.gameObject, "Text", "A long row text that wraps inside its row " + i, 20, UIBuild.Center, Vector2.Zero, new Vector2(340, 56));
            widgets += 2;
        }
        var title = UIBuild.Label(root, "Title", "LEVEL COMPLETE", 64, UIBuild.Top, new Vector2(0, -360), new Vector2(800, 80));
        var tw = title.gameObject.AddComponent<TweenScale>();
        tw.from = new Vector3(0.8f, 0.8f, 1); tw.to = Vector3.One; tw.duration = 1f; tw.style = TweenStyle.PingPong; tw.ease = Ease.OutBack;
        tw.PlayForward();
        UIBuild.Label(root, "Hint", "Tap to Play", 30, UIBuild.Bottom, new Vector2(0, 120), new Vector2(400, 40));
        widgets++;
        var slide = UIBuild.Rect(root, "Slide", UIBuild.Top, new Vector2(0, -460), new Vector2(600, 60)).gameObject.AddComponent<Image>();
        var tp = slide.gameObject.AddComponent<TweenPosition>();
        tp.from = new Vector3(-500, -460, 0); tp.to = new Vector3(0, -460, 0); tp.duration = 0.5f; tp.style = TweenStyle.PingPong;
        tp.PlayForward();
        widgets += 2;

        var painter = new CountingPainter();
        // Frame captures this variable rather than its value, so clearing it later turns the
        // presses off without a second version of Frame.
        bool pressing = true;
        void Frame(int i)
        {
            // Runs from 0 to 0.99 and then drops back, so the fills and the scroll position differ
            // from one frame to the next. No label text is changed here, which is why cached
            // measurements can hold.
            float k = (i % 100) / 100f;
            for (int j = 0; j < fills.Count; j++) fills[j].fillAmount = k;
            circle.fillAmount = 1f - k;
            sv.verticalNormalizedPosition = 1f - k;
            // a pointer moving over the screen, pressing now and then
            host.Input.SetMousePosition(new Vector2(100 + (i * 13) % 1700, 100 + (i * 7) % 900));
            // The button is down for three frames in every forty, so the 2000 timed frames hold 50
            // presses.
            host.Input.SetMouseButton(MouseButton.Left, pressing && i % 40 < 3);
            // Input is set before the step that should see it, and drawing comes after, so the
            // painter gets this frame's state.
            host.Step();
            canvas.Draw(painter);
        }

        // Lets compilation and first-use allocations happen before measuring; the next stretch
        // carries on from index 120, so the motion has no jump.
        for (int i = 0; i < 120; i++) Frame(i);
        const int frames = 2000;
        painter.draws = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 120; i < 120 + frames; i++) Frame(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // the same frames without presses: what a steady screen costs
        pressing = false;
        // These frames are not measured; they give the effects of the last presses time to die
        // down.
        for (int i = 0; i < 50; i++) Frame(i);
        // Zeroed only here because measurements are reported for the steady stretch alone.
        painter.measures = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame(i);
        long steady = GC.GetAllocatedBytesForCurrentThread() - before;
        int steadyMeasures = painter.measures;

        output.Figure("ui.widgets", widgets, "widgets");
        output.Figure("ui.alloc_per_frame_steady", (double)steady / frames, "bytes");
        output.Figure("ui.text_measures_per_frame_steady", (double)steadyMeasures / frames, "calls");
        output.Figure("ui.alloc_per_frame_with_presses", (double)bytes / frames, "bytes");
        // Milliseconds times 1000 is microseconds: 500 ms over 2000 frames gives 250 us. The time
        // comes from the stretch with presses and covers input, step and draw.
        output.Figure("ui.frame_time", sw.Elapsed.TotalMilliseconds * 1000.0 / frames, "us");
        output.Figure("ui.draw_calls_per_frame", (double)painter.draws / frames, "calls");
        
    }
}
