using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

public sealed class DesktopOptions
{
    public int width = 1280, height = 720;
    public WindowMode windowMode = WindowMode.Windowed;
    public bool vsync = true;
    /// <summary>4× multisampling (raylib's window offers only that or none).</summary>
    public bool msaa = true;
    /// <summary>Frame cap when V-sync is off (0 = none).</summary>
    public int frameCap = 144;
    /// <summary>Stop after this many frames (0 = run until closed).</summary>
    public int frames;
    /// <summary>Write the last frame to this PNG and exit.</summary>
    public string? screenshotPath;
    /// <summary>Where F12 pictures go.</summary>
    public string screenshotFolder = "screenshots";
    /// <summary>Print the time from process start to the first drawn frame and exit.</summary>
    public bool exitAfterFirstFrame;
    /// <summary>At the end, print managed bytes allocated per frame over the second half of the run, and draw calls.</summary>
    public bool printStats;
}

/// <summary>
/// The desktop window: opens it, feeds input, runs the frame loop, draws the scene and the
/// screen layers, and takes screenshots. Nothing here is known to the game.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly GameRuntime _rt;
    readonly DesktopOptions _opt;
    readonly FontSet _fonts;
    readonly RaylibPainter _painter;
    readonly SceneRenderer _renderer;
    readonly RaylibInput _input = new();
    readonly EngineLog _log;
    string? _notice;
    double _noticeUntil;
    bool _screenshotWanted;
    volatile bool _closeRequested;
    readonly HashSet<IScreenLayer> _faultyLayers = new();

    /// <summary>A display to open a window on (X11 or Wayland on Linux; always on other systems).</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    DesktopHost(GameRuntime rt, DesktopOptions opt)
    {
        _rt = rt;
        _opt = opt;
        _log = rt.Log;
        _fonts = new FontSet(_log);
        _painter = new RaylibPainter(_fonts);
        _renderer = new SceneRenderer(_log) { textureUploader = t => _painter.Upload(t).Id };
        rt.Render.canDrawText = _fonts.CanDraw;
        rt.Scenes.unloadUnusedAssets += () => _renderer.UnloadUnused(_rt.Render);
    }

    /// <summary>Opens the window; null when it cannot be opened (the reason is logged).</summary>
    public static DesktopHost? Open(GameRuntime rt, DesktopOptions opt)
    {
        RaylibLog.RouteTo(rt.Log);
        var flags = ConfigFlags.ResizableWindow;
        if (opt.msaa) flags |= ConfigFlags.Msaa4xHint;
        if (opt.vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        // raylib's own F12 / Ctrl+F12 captures go to the working directory as it is when the window
        // opens; point that at a scratch folder the host empties, so only the game's pictures remain
        string? scratch = CaptureScratch();
        string cwd = Directory.GetCurrentDirectory();
        if (scratch is not null) Directory.SetCurrentDirectory(scratch);
        try { RL.InitWindow(opt.width, opt.height, "Ridgeline"); }
        finally { if (scratch is not null) Directory.SetCurrentDirectory(cwd); }
        if (!RL.IsWindowReady())
        {
            rt.Log.Error("The window could not be opened.");
            return null;
        }
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        RL.SetWindowMinSize(320, 240);
        RL.SetTargetFPS(opt.vsync ? 0 : Math.Max(0, opt.frameCap));
        if (!GlfwMouseHook.TryInstall(rt.Input, out var why))
            rt.Log.Info($"Mouse buttons are read once a frame ({why}); a click shorter than a frame may be missed.");
        var host = new DesktopHost(rt, opt) { _captureScratch = scratch };
        host.ApplyWindowMode(opt.windowMode);
        return host;
    }

    string? _captureScratch;

    static string? CaptureScratch()
    {
        try
        {
            var dir = Path.Combine(Path.GetTempPath(), $"ridgeline-capture-{Environment.ProcessId}");
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    // what raylib wrote there on its own is not ours to keep
    void EmptyCaptureScratch(bool removeFolder)
    {
        if (_captureScratch is null) return;
        try
        {
            if (!Directory.Exists(_captureScratch)) return;
            foreach (var f in Directory.EnumerateFiles(_captureScratch)) File.Delete(f);
            if (removeFolder) Directory.Delete(_captureScratch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    WindowMode _fullMode = WindowMode.Borderless;

    /// <summary>A window, a borderless window over the monitor, or the monitor taken over.</summary>
    public void ApplyWindowMode(WindowMode mode)
    {
        bool exclusive = RL.IsWindowFullscreen();
        bool borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (mode != WindowMode.Fullscreen && exclusive) RL.ToggleFullscreen();
        if (mode != WindowMode.Borderless && borderless) RL.ToggleBorderlessWindowed();
        if (mode == WindowMode.Borderless && !borderless) RL.ToggleBorderlessWindowed();
        if (mode == WindowMode.Fullscreen && !exclusive)
        {
            int m = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
            RL.ToggleFullscreen();
        }
        if (mode != WindowMode.Windowed) _fullMode = mode;
    }

    /// <summary>Follows changed settings (frame cap) while running.</summary>

    public void ApplyFramePacing(bool vsync, int frameCap)
    {
        if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
        RL.SetTargetFPS(vsync ? 0 : Math.Max(0, frameCap));
    }

    int _frame, _exit, _measured;
    long _allocated;

    /// <summary>The scene renderer, for its counters (draw calls, vertices) and recording.</summary>
    public SceneRenderer Renderer => _renderer;

    /// <summary>Asks the loop to end after the current frame; safe from another thread (a signal handler).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Runs until the window closes or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        while (RunFrame()) { }
        PrintStats();
        return _exit;
    }

    /// <summary>The exit code so far (1 when a screenshot asked for could not be written).</summary>
    public int ExitCode => _exit;

    /// <summary>Frames run so far.</summary>
    public int FramesRun => _frame;

    /// <summary>A line at the bottom left for a few seconds, as the screenshot notice shows.</summary>
    public void ShowNotice(string text, double seconds = 2.5)
    {
        _notice = text;
        _noticeUntil = _rt.Time.realtimeSinceStartup + seconds;
    }

    /// <summary>With <see cref="DesktopOptions.printStats"/>: allocation per frame, draw calls and frame time.</summary>
    public void PrintStats()
    {
        if (_opt.printStats)
        {
            Console.WriteLine(FormattableString.Invariant($"frame-alloc {(_measured > 0 ? _allocated / (double)_measured : 0):0.0} bytes"));
            Console.WriteLine(FormattableString.Invariant($"mesh-draw-calls {_renderer.MeshDrawCalls} calls"));
            Console.WriteLine(FormattableString.Invariant($"frame-time {RL.GetFrameTime() * 1000:0.00} ms"));
        }
    }

    /// <summary>One whole frame: input, the game's update, drawing and presenting. False once the run should end.</summary>
    public bool RunFrame()
    {
        var platform = Ridgeline.Engine.Services.GameServices.Of(_rt).Platform;
        if (_closeRequested || RL.WindowShouldClose() || platform.quitRequested) return false;
        int frame = ++_frame;
        bool measure = _opt.printStats && _opt.frames > 0 && frame > _opt.frames / 2 && frame < _opt.frames;
        long before = measure ? GC.GetAllocatedBytesForCurrentThread() : 0;
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        _input.Feed(_rt.Input, h);
        if (_input.f11Pressed)
        {
            ApplyWindowMode(RL.IsWindowFullscreen() || RL.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Windowed : _fullMode);
            w = RL.GetRenderWidth(); h = RL.GetRenderHeight();
        }
        bool f12 = _input.f12Pressed;
        if (f12) _screenshotWanted = true;

        _rt.Screen.width = w;
        _rt.Screen.height = h;
        _rt.Screen.fullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
        bool focused = RL.IsWindowFocused();
        _rt.Screen.hasFocus = focused;
        if (!focused) _rt.Input.ReleaseAll();

        _rt.Frame();
        _rt.Audio.Update();

        bool last = _opt.frames > 0 && frame >= _opt.frames;
        RL.BeginDrawing();
        _fonts.BeginFrame();
        _renderer.Draw(_rt.Render, w, h);
        DrawLayers(w, h);
        Rlgl.DrawRenderBatchActive();
        if (last && _opt.screenshotPath is { } shot && !Capture(shot)) _exit = 1;
        if (_screenshotWanted) { _screenshotWanted = false; CaptureTimestamped(); }
        if (_shotNext is { } next) { _shotNext = null; if (!Capture(next)) _exit = 1; }
        DrawNotice(w, h);
        RL.EndDrawing();
        if (f12) EmptyCaptureScratch(removeFolder: false);

        if (measure) { _allocated += GC.GetAllocatedBytesForCurrentThread() - before; _measured++; }
        if (frame == 1 && _opt.exitAfterFirstFrame)
        {
            var started = Process.GetCurrentProcess().StartTime;
            Console.WriteLine(FormattableString.Invariant($"first-frame {(DateTime.Now - started).TotalMilliseconds:0.0} ms"));
            return false;
        }
        return !last;
    }

    /// <summary>
    /// Draws and presents only the 3D scene as it stands, or a recorded draw list of it (no update,
    /// no screen layers); with <paramref name="shot"/>, writes the picture there too.
    /// </summary>
    public bool DrawSceneOnly(DrawList? replay = null, string? shot = null)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        RL.BeginDrawing();
        if (replay is null) _renderer.Draw(_rt.Render, w, h);
        else _renderer.Replay(replay, _rt.Render.settings, w, h);
        Rlgl.DrawRenderBatchActive();
        bool ok = shot is null || Capture(shot);
        RL.EndDrawing();
        return ok;
    }

    /// <summary>
    /// A frame of the bench's floor, presented like any other: only a clear, or with
    /// <paramref name="mesh"/> drawn alone in one call from the scene's camera.
    /// </summary>
    public void DrawFloorFrame(Mesh? mesh)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        RL.BeginDrawing();
        if (mesh is null) RL.ClearBackground(Raylib_cs.Color.Black);
        else _renderer.DrawAlone(_rt.Render, mesh, w, h);
        Rlgl.DrawRenderBatchActive();
        RL.EndDrawing();
    }

    /// <summary>
    /// Milliseconds a test frame takes here, the middle of about <paramref name="seconds"/> of them:
    /// the lit ground <paramref name="mesh"/> seen from <paramref name="eye"/>, drawn off screen
    /// (nothing shows) and read back, so the work is done, not only queued.
    /// </summary>
    public double MeasureTestFrame(Mesh mesh, Vector3 eye, Quaternion rotation, double seconds)
    {
        int w = Math.Max(1, RL.GetRenderWidth()), h = Math.Max(1, RL.GetRenderHeight());
        var target = RL.LoadRenderTexture(w, h);
        var times = new List<double>();
        var all = Stopwatch.StartNew();
        var one = new Stopwatch();
        try
        {
            while (all.Elapsed.TotalSeconds < seconds && times.Count < 600)
            {
                one.Restart();
                RL.BeginTextureMode(target);
                _renderer.DrawAlone(_rt.Render.settings, mesh, eye, rotation, 60f, 0.3f, 2000f, w, h);
                Rlgl.DrawRenderBatchActive();
                RL.EndTextureMode();
                // reading the picture back waits for the drawing to finish
                var img = RL.LoadImageFromTexture(target.Texture);
                RL.UnloadImage(img);
                one.Stop();
                times.Add(one.Elapsed.TotalMilliseconds);
            }
        }
        finally { RL.UnloadRenderTexture(target); }
        if (times.Count == 0) return double.PositiveInfinity;
        // the first frames carry the upload
        if (times.Count > 4) times.RemoveRange(0, 2);
        times.Sort();
        return times[times.Count / 2];
    }

    string? _shotNext;

    /// <summary>Writes the next frame's picture to a PNG (as drawn, before it is presented).</summary>
    public void ScreenshotNextFrame(string path) => _shotNext = path;

    void DrawLayers(int w, int h)
    {
        _painter.BeginFrame(w, h);
        var layers = _rt.Render.screenLayers;
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (!layer.LayerVisible) continue;
            try { layer.Draw(_painter); }
            catch (Exception ex)
            {
                if (_faultyLayers.Add(layer)) _log.Error($"Screen layer {layer.GetType().Name} failed to draw: {ex}");
            }
            _painter.EndFrame();
        }
    }

    void DrawNotice(int w, int h)
    {
        if (_notice is null) return;
        if (_rt.Time.realtimeSinceStartup > _noticeUntil) { _notice = null; return; }
        _painter.BeginFrame(w, h);
        var size = _painter.MeasureText(_notice, 20);
        var box = new Rect(16, h - 56, size.X + 24, 40);
        _painter.FillRoundedRect(box, 8, new Color(0, 0, 0, 0.65f));
        _painter.DrawText(_notice, new Vector2(box.x + 12, box.y + 10), 20, Color.white);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Reads what is drawn so far and writes it as a PNG (absolute paths as given).</summary>
    bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, full);
            RL.UnloadImage(img);
            if (ok) _log.Info($"Screenshot written to {full}");
            else _log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    void CaptureTimestamped()
    {
        var name = "ridgeline-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(_opt.screenshotFolder, name);
        bool ok = Capture(path);
        ShowNotice(ok ? "Screenshot saved: " + name : "Screenshot failed");
    }

    public void Dispose()
    {
        EmptyCaptureScratch(removeFolder: true);
        _renderer.Dispose();
        _painter.Dispose();
        _fonts.Dispose();
        RL.CloseWindow();
    }
}
