using System.Diagnostics;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.Raylib;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// Ten minutes of the bot playing level 30, the level started afresh whenever it ends and at
/// least every two game minutes, headless (ten minutes of game time) and in the window (ten
/// minutes of wall time; software GL draws far fewer frames). Each runs in a process of its own.
/// Figures: growth of the managed heap (after a full collection) from the end of the first
/// level (or a quarter of the run, if that comes first) to the end, and resident memory at the
/// end and at most.
/// </summary>
public sealed class SoakSuite : IBenchSuite
{
    public const string ChildFlag = "--soak-child";
    public string Name => "soak";
    const float Frame = 1f / 60f;
    const double Minutes = 10;
    const float LevelSeconds = 120f;

    public void Run(BenchOutput output)
    {
        Report(output, "soak.headless", RenderSuite.RunChild(null, ChildFlag, new[] { "headless" }, 3_600_000));
        Process? xvfb = null;
        try
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                (xvfb, display) = StartupSuite.StartXvfb();
                if (xvfb is null) { Console.Error.WriteLine("soak: no display and no Xvfb; the windowed soak is left out"); return; }
            }
            Report(output, "soak.windowed", RenderSuite.RunChild(display, ChildFlag, new[] { "windowed" }, 3_600_000));
        }
        finally
        {
            if (xvfb is not null) { try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { } xvfb.Dispose(); }
        }
    }

    static void Report(BenchOutput output, string prefix, (int code, string text) run)
    {
        if (run.code != 0) { Console.Error.WriteLine($"{prefix}: the run failed ({run.code}):\n{run.text}"); return; }
        foreach (var line in run.text.Split('\n'))
        {
            if (!line.StartsWith("= ", StringComparison.Ordinal)) continue;
            var parts = line[2..].Trim().Split(' ');
            if (parts.Length >= 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                output.Figure(prefix + "." + parts[0], v, parts.Length > 2 ? parts[2] : "");
        }
    }

    public static int Child(string[] args)
    {
        bool windowed = args.Length > 0 && args[0] == "windowed";
        using var host = new TestHost(Ridgeline.Game.GameSetup.Install, seed: 30);
        var rt = host.Runtime;
        rt.Log.MinimumLevel = LogLevel.Error;
        PlayerBot.EnableFor(rt, shoot: true);
        host.Prefs.SetInt(PrefKeys.tutorialView, 2);
        GameController.Instance.SelectedMission = 1;
        GameController.Instance.SelectedLevel = 30;
        DesktopHost? desk = null;
        if (windowed)
        {
            desk = DesktopHost.Open(rt, new Ridgeline.Engine.Raylib.DesktopOptions { width = 1280, height = 720, vsync = false, frameCap = 0 });
            if (desk is null) { Console.Error.WriteLine("soak: the window did not open"); return 3; }
        }
        try
        {
            var wall = Stopwatch.StartNew();
            double gameEnd = Minutes * 60;
            bool Done() => windowed ? wall.Elapsed.TotalMinutes >= Minutes : rt.Time.realtimeSinceStartup >= gameEnd;
            bool Quarter() => windowed ? wall.Elapsed.TotalMinutes >= Minutes / 4 : rt.Time.realtimeSinceStartup >= gameEnd / 4;
            int levels = 0;
            long heapAfterFirst = 0, peakResident = 0;
            var me = Process.GetCurrentProcess();
            while (!Done())
            {
                rt.LoadSceneNow(GamePlayScene.Name);
                float started = (float)rt.Time.realtimeSinceStartup;
                // the bot taps through the start panel itself and plays until the level ends
                while (!Done() && rt.Time.realtimeSinceStartup - started < LevelSeconds)
                {
                    host.Clock.Advance(Frame);
                    if (desk is not null) desk.RunFrame(); else rt.Frame();
                    if (rt.Time.timeScale == 0f && rt.Time.realtimeSinceStartup - started > 5f) break;
                    if (heapAfterFirst == 0 && Quarter()) heapAfterFirst = GC.GetTotalMemory(true);
                }
                levels++;
                me.Refresh();
                peakResident = Math.Max(peakResident, me.WorkingSet64);
                if (heapAfterFirst == 0) heapAfterFirst = GC.GetTotalMemory(true);
            }
            long heapEnd = GC.GetTotalMemory(true);
            me.Refresh();
            peakResident = Math.Max(peakResident, me.WorkingSet64);
            Print("levels_played", levels, "");
            Print("game_seconds", rt.Time.realtimeSinceStartup, "s");
            Print("managed_heap_growth", heapAfterFirst > 0 ? (heapEnd - heapAfterFirst) * 100.0 / heapAfterFirst : 0, "%");
            Print("managed_heap_end", heapEnd / 1048576.0, "MB");
            Print("resident_end", me.WorkingSet64 / 1048576.0, "MB");
            Print("resident_peak", peakResident / 1048576.0, "MB");
        }
        finally
        {
            rt.Shutdown();
            desk?.Dispose();
        }
        return 0;
    }

    static void Print(string name, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"= {name} {value:0.####} {unit}"));
}
