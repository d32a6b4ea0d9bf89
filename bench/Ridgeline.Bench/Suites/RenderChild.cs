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
/// The windowed side of the render bench: the game on a manual clock (1/60 s a frame, so the
/// same fight every run) drawn through the desktop host. Prints "= name value unit" lines.
/// Options: --width N --height N, --shot FILE (the picture at the start of the measured stretch),
/// --measure N frames, --warm N frames after the peak is reached, --peak 0 (measure the level as
/// it opens, for quick looks), --lod-pixels N (the ground's level-of-detail limit), --views DIR
/// (only pictures of the valley and the fight at full detail beside their levels of detail, at the
/// peak unless --peak 0, then exit), --preset
/// low|medium|high (the graphics preset, "high" by default; --lod-pixels overrides its terrain detail,
/// --model-lod-pixels its models' limit), --mission M (whose valley;
/// RIDGELINE_RENDER_MISSION=M sets it for the whole suite, 1 by default).
/// </summary>
public static class RenderChild
{
    const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int width = 1280, height = 720, measured = 900, warm = 600;
        bool peak = true;
        string? shot = null;
        float? lodPixels = null, modelLodPixels = null;
        string preset = "high";
        string? views = null;
        int mission = int.TryParse(Environment.GetEnvironmentVariable("RIDGELINE_RENDER_MISSION"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) && m is 1 or 2 ? m : 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--width": width = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--shot": shot = args[i + 1]; break;
                case "--measure": measured = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--warm": warm = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--peak": peak = args[i + 1] != "0"; break;
                case "--views": views = args[i + 1]; break;
                case "--preset": preset = args[i + 1]; break;
                case "--lod-pixels": lodPixels = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--model-lod-pixels": modelLodPixels = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--mission": mission = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            }
        }

        using var host = new TestHost(Ridgeline.Game.GameSetup.Install, seed: 30, screenWidth: width, screenHeight: height);
        var rt = host.Runtime;
        rt.Log.MinimumLevel = LogLevel.Error;
        PlayerBot.EnableFor(rt, shoot: true);
        host.Prefs.SetInt(PrefKeys.tutorialView, 2);
        GameController.Instance.SelectedMission = mission;
        GameController.Instance.SelectedLevel = 30;
        var graphics = GameSettings.For(rt).current;
        GraphicsPresets.Apply(graphics, preset);
        GraphicsPresets.ApplyTo(rt.Render.settings, graphics);
        using var desk = DesktopHost.Open(rt, new Ridgeline.Engine.Raylib.DesktopOptions { width = width, height = height, vsync = false, frameCap = 0, msaa = graphics.msaa > 0 });
        if (desk is null) { Console.Error.WriteLine("render: the window did not open"); return 3; }
        rt.LoadSceneNow(GamePlayScene.Name);
        if (lodPixels is { } lp) rt.Render.settings.lodPixels = lp;
        if (modelLodPixels is { } mp) rt.Render.settings.modelLodPixels = mp;

        bool Step()
        {
            host.Clock.Advance(Frame);
            return desk.RunFrame();
        }
        void Steps(int n) { for (int i = 0; i < n; i++) Step(); }
        // getting to the peak is not measured: the game runs without drawing until then
        void Updates(int n) { for (int i = 0; i < n; i++) { host.Clock.Advance(Frame); rt.Frame(); } }

        Steps(2);
        Peak.Immortal(rt);
        if (peak) Peak.Reach(rt, Updates);
        if (views is not null)
        {
            // the fight stands still while the pictures are taken: both sides show the same moment
            RenderViews.Run(rt, desk, views, rt.Render.settings.lodPixels, rt.Render.settings.modelLodPixels);
            rt.Shutdown();
            return 0;
        }
        // the JIT's later tiers and every pool and GPU copy settle before anything is timed
        Steps(warm);
        if (Peak.Ended(rt)) Console.Error.WriteLine("render: the level ended before the measured stretch");
        if (shot is not null) desk.ScreenshotNextFrame(shot);

        Print("render.load_average_start", LoadAverage(), "");
        var ms = new double[measured];
        int drawMax = 0, quadsMax = 0;
        long vertices = 0, ground = 0;
        var r = desk.Renderer;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < measured; i++)
        {
            sw.Restart();
            Step();
            sw.Stop();
            ms[i] = sw.Elapsed.TotalMilliseconds;
            drawMax = Math.Max(drawMax, r.MeshDrawCalls + r.BatchFlushes);
            vertices += r.VerticesDrawn;
            ground += r.GroundVerticesDrawn;
            quadsMax = Math.Max(quadsMax, r.BillboardQuads);
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)measured;
        Array.Sort(ms);
        Print("render.level30.frame_cpu_p50", Percentile(ms, 0.50), "ms");
        Print("render.level30.frame_cpu_p99", Percentile(ms, 0.99), "ms");
        Print("render.level30.draw_calls_max", drawMax, "");
        Print("render.level30.vertices_per_frame", vertices / (double)measured, "");
        // the ground's pieces apart from the fight (vehicles, soldiers, shells, cover, the gun)
        Print("render.level30.vertices_ground", ground / (double)measured, "");
        Print("render.level30.vertices_fight", (vertices - ground) / (double)measured, "");
        Print("render.level30.bytes_per_frame", bytes, "B");
        Print("render.level30.culled_renderers", r.CulledRenderers, "");
        Print("render.level30.billboards_max", quadsMax, "");
        Print("render.level30.enemies_alive", Peak.Enemies(rt), "");

        // our drawing of this very frame against a bare replay of its recorded draws, in turns
        var list = new DrawList();
        r.Record(list);
        desk.DrawSceneOnly();
        r.Record(null);
        double ours = 0, bare = 0;
        for (int round = 0; round < 10; round++)
        {
            bool replayFirst = round % 2 == 1;
            for (int k = 0; k < 2; k++)
            {
                bool replay = (k == 0) == replayFirst;
                desk.DrawSceneOnly(replay ? list : null);   // one untimed frame to settle the turn
                sw.Restart();
                for (int i = 0; i < 10; i++) desk.DrawSceneOnly(replay ? list : null);
                sw.Stop();
                if (replay) bare += sw.Elapsed.TotalMilliseconds; else ours += sw.Elapsed.TotalMilliseconds;
            }
        }
        Print("render.replay_ratio", ours / bare, "x");
        Print("render.replay_scene_ms", ours / 100, "ms");

        // the floor, in the same stretch: game frames, empty frames (clear and present) and frames
        // of the game's triangle count in one draw, in turns, all with the window's MSAA
        var same = TestGround.Grid(Ridgeline.Game.Art.Valley.Default.terrain, Math.Max(3, (int)(vertices / measured) / 3));
        const int rounds = 200;
        var game = new double[rounds]; var empty = new double[rounds]; var one = new double[rounds];
        for (int i = 0; i < 10; i++) { Step(); desk.DrawFloorFrame(null); desk.DrawFloorFrame(same); }
        for (int i = 0; i < rounds; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                int which = (k + i) % 3;
                sw.Restart();
                if (which == 0) Step(); else desk.DrawFloorFrame(which == 1 ? null : same);
                sw.Stop();
                (which == 0 ? game : which == 1 ? empty : one)[i] = sw.Elapsed.TotalMilliseconds;
            }
        }
        Array.Sort(game); Array.Sort(empty); Array.Sort(one);
        double emptyP50 = Percentile(empty, 0.5);
        Print("render.floor_game_p50", Percentile(game, 0.5), "ms");
        Print("render.floor_empty_p50", emptyP50, "ms");
        Print("render.floor_same_triangles_p50", Percentile(one, 0.5), "ms");
        Print("render.floor_same_triangles", same.triangles.Length / 3, "");
        Print("render.floor_ratio", Percentile(game, 0.5) / emptyP50, "x");
        Print("render.load_average_end", LoadAverage(), "");
        rt.Shutdown();
        return 0;
    }

    /// <summary>The machine's load over the last minute (what every timing here depends on), or -1 where it cannot be read.</summary>
    internal static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { return -1; }
    }

    static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    static void Print(string name, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"= {name} {value:0.####} {unit}"));
}
