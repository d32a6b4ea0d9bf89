/*
 * Loads the real scenes headless, lays out their canvases at a given window size and tests the
 * button rectangles for leaving the window or overlapping. Host builds the game at one size and
 * one end of the UI scale range, and each theory walks through screens and calls Check after each
 * has settled. Check relies on TopPanel to limit the search to what can be pressed, and on Clipped
 * and IsAncestor to drop buttons and pairs that would give false alarms.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Tests.Ads;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>
/// Every screen at the window sizes players use and at both ends of the UI scale they may
/// choose: no button leaves the window, and no two buttons a player can see at once overlap.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// Each window size appears twice, for the smallest and the largest UI scale.
    /// </summary>
    public static TheoryData<int, int, bool> Sizes() => new()
    {
        { 1280, 720, false }, { 1280, 720, true }, { 1920, 1080, false }, { 1920, 1080, true },
    };

    static TestHost Host(int w, int h, bool largest)
    {
        GamePhrases.EnsureLoaded();
        var host = new TestHost(GameScenes.Register, screenWidth: w, screenHeight: h);
        GameServices.Of(host.Runtime).Ads = new FakeAdNetwork();
        // The allowed scale range depends on the window size, so it is worked out for each case.
        // ApplyUiScale must follow the assignment to carry the setting over to the UI.
        var (lo, hi) = DesktopOptions.UiScaleRange(w, h);
        GameSettings.For(host.Runtime).current.uiScale = largest ? hi : lo;
        DesktopOptions.ApplyUiScale(host.Runtime);
        return host;
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_menus_and_their_panels_fit(int w, int h, bool largest)
    {
        using var host = Host(w, h, largest);
        host.Load("MainMenu");
        host.Advance(1.5f);
        CloseOpenPanels(host, w, h);            // the day's gift greets a fresh player; close it as they would
        Check(host, w, h, "main menu");
        var menu = host.FindObjectOfType<MainMenuUiController>()!;
        foreach (var (name, panel) in new[] { ("options", menu.SettingsUI), ("store", menu.StoreUI), ("exit", menu.ExitUI) })
        {
            if (panel is null) continue;
            panel.SetActive(true);
            host.Advance(1f);
            if (name == "options")
            {
                var tabs = panel.GetComponent<OptionsTabs>()!;
                // Only one options page shows at a time, so each is opened and given a frame
                // before it is checked.
                for (int t = 0; t < tabs.pages.Length; t++) { tabs.Show(t); host.Step(); Check(host, w, h, "options page " + t); }
            }
            else Check(host, w, h, name);
            // The panel is closed before the next one opens, or the two could be confused when the
            // topmost panel is sought.
            panel.SetActive(false);
            host.Step();
        }
        foreach (var scene in new[] { "MissionSelection", "LevelSelection" })
        {
            host.Load(scene);
            host.Advance(1.5f);
            Check(host, w, h, scene);
        }
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_gameplay_hud_and_pause_fit(int w, int h, bool largest)
    {
        using var host = Host(w, h, largest);
        host.Prefs.SetInt(Ridgeline.Game.Core.PrefKeys.tutorialView, 2);
        host.Load("GamePlay");
        host.Advance(1f);
        var clicks = host.FindObjectOfType<Ridgeline.Game.Player.InGameclicks>()!;
        clicks.TaptoPlay();
        host.Advance(1f);
        Check(host, w, h, "hud");
        clicks.pauseClick();
        host.Step(30);
        Check(host, w, h, "pause");
    }

    /// <summary>The buttons a player sees: those of the topmost open panel of each canvas, or the whole canvas when none is open.</summary>
    static void Check(TestHost host, int w, int h, string screen)
    {
        // Problems are gathered over all canvases and reported together, so one run lists every
        // faulty button of the screen.
        var problems = new List<string>();
        int seen = 0;
        foreach (var canvas in host.Runtime.System<UISystem>().Canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            // The rectangles read below are valid only after a layout for this window size.
            canvas.Layout(w, h);
            var scope = TopPanel(canvas, w, h) ?? canvas.gameObject;
            var rects = new List<(string name, Rect r, Transform t)>();
            foreach (var b in scope.GetComponentsInChildren<Button>(false))
            {
                var ui = b.GetComponent<UIRect>();
                // Buttons inside a clipping parent, such as a scrolled list, may rightly lie
                // outside the visible area, so they are left out.
                if (ui is null || Clipped(b.transform, canvas.transform)) continue;
                var r = ui.screenRect;
                if (r.width < 1f || r.height < 1f) continue;
                rects.Add((b.gameObject.name, r, b.transform));
                seen++;
                // Half a pixel of slack absorbs rounding: in a 1280 wide window a right edge at
                // 1280.5 passes and one at 1281 fails.
                if (r.x < -0.5f || r.y < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f)
                    problems.Add($"{screen}: '{b.gameObject.name}' leaves the {w}×{h} window at {r}");
            }
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i], rects[j]);
                    // A button nested in another covers part of it by design.
                    if (IsAncestor(a.t, b.t) || IsAncestor(b.t, a.t)) continue;
                    // The overlap on each axis is the smaller far edge minus the larger near edge.
                    // Spans 100–200 and 190–290 give 200 − 190 = 10, while separate spans give a
                    // negative number. Both axes must exceed one pixel, so buttons that merely
                    // touch pass.
                    float ox = MathF.Min(a.r.xMax, b.r.xMax) - MathF.Max(a.r.x, b.r.x);
                    float oy = MathF.Min(a.r.yMax, b.r.yMax) - MathF.Max(a.r.y, b.r.y);
                    if (ox > 1f && oy > 1f) problems.Add($"{screen}: '{a.name}' and '{b.name}' overlap ({a.r} / {b.r})");
                }
        }
        // Guards against an empty pass: a screen whose buttons were all skipped would otherwise
        // report no problems.
        Assert.True(seen > 0, screen + ": no button found to check");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static void CloseOpenPanels(TestHost host, int w, int h)
    {
        foreach (var canvas in host.Runtime.System<UISystem>().Canvases)
        {
            canvas.Layout(w, h);
            // Each pass switches off the panel it found, and TopPanel skips inactive children, so
            // the loop moves down the stack and ends.
            for (var top = TopPanel(canvas, w, h); top is not null; top = TopPanel(canvas, w, h)) top.SetActive(false);
        }
        host.Step();
    }

    // the last open child of the canvas that covers the window is a modal panel: only its buttons can be pressed
    static GameObject? TopPanel(Canvas canvas, int w, int h)
    {
        var t = canvas.transform;
        // Later children are drawn over earlier ones, so the search runs from the last to the
        // first.
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeSelf) continue;
            var r = go.GetComponent<UIRect>()?.screenRect;
            // At 1280×720 a panel must be at least 1279 wide and 576 high, with an image more
            // opaque than 0.3. Smaller or fainter children do not count as covering the screen.
            if (r is { } rr && rr.width >= w - 1 && rr.height >= h * 0.8f && go.GetComponent<Image>() is { } img && img.color.a > 0.3f) return go;
        }
        return null;
    }

    static bool Clipped(Transform t, Transform root)
    {
        // The walk starts at the parent and stops before the canvas, so neither the button's own
        // clipping nor the canvas's counts.
        for (var p = t.parent; p is not null && p != root; p = p.parent)
            if (p.gameObject.GetComponent<UIRect>() is { clipChildren: true }) return true;
        return false;
    }

    static bool IsAncestor(Transform a, Transform b)
    {
        for (var p = b.parent; p is not null; p = p.parent) if (p == a) return true;
        return false;
    }
}
