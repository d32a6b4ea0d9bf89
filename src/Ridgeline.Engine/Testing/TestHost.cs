using System.Numerics;

namespace Ridgeline.Engine.Testing;

/// <summary>
/// Runs the real game without a window: null drawing, silent audio, scripted input, a manual
/// clock, a fixed seed and a store in a folder of its own. Tests step frames and read objects
/// and keys directly. Starting a host resets class-wide game state; a second host on the same
/// data folder is a restart that keeps only the store.
/// </summary>
public sealed class TestHost : IDisposable
{
    public GameRuntime Runtime { get; }
    public ManualClock Clock { get; }
    public string DataDirectory { get; }
    public float FrameTime { get; set; }
    readonly bool _ownsDir;

    /// <param name="registerScenes">Adds the game's scenes to the catalogue (index order = build order).</param>
    /// <param name="dataDirectory">Store folder; a fresh temporary one when null. Pass a previous host's to restart.</param>
    public TestHost(Action<GameRuntime>? registerScenes = null, string? dataDirectory = null, int seed = 12345,
                    float frameTime = 1f / 60f, DateTime? localNow = null, int screenWidth = 1280, int screenHeight = 720)
    {
        StaticState.ResetAll();
        _ownsDir = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "ridgeline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Clock = new ManualClock(localNow ?? new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local));
        FrameTime = frameTime;
        Runtime = new GameRuntime(new RuntimeOptions { Clock = Clock, Seed = seed, DataDirectory = DataDirectory });
        Runtime.Screen.width = screenWidth;
        Runtime.Screen.height = screenHeight;
        registerScenes?.Invoke(Runtime);
    }

    public InputState Input => Runtime.Input;
    public PreferenceStore Prefs => Runtime.Prefs;
    public GameTime Time => Runtime.Time;
    public EngineLog Log => Runtime.Log;

    /// <summary>Loads a scene at once, before any frame.</summary>
    public TestHost Load(string scene) { Runtime.LoadSceneNow(scene); return this; }
    public TestHost Load(int buildIndex) { Runtime.LoadSceneNow(buildIndex); return this; }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Runtime.Frame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int max = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Moves the wall clock (daily features) without running frames.</summary>
    public void SetWallClock(DateTime localNow) => Clock.SetLocalNow(localNow);
    public void AdvanceWallClock(TimeSpan by) => Clock.AdvanceWallClock(by);

    // ---- scripted input ----

    /// <summary>Presses and holds a key from the next frame on.</summary>
    public void KeyDown(Key k) => Input.SetKey(k, true);
    public void KeyUp(Key k) => Input.SetKey(k, false);

    /// <summary>A key pressed for one frame, then released.</summary>
    public void PressKey(Key k) { KeyDown(k); Step(); KeyUp(k); Step(); }

    /// <summary>Pointer down at a screen point (pixels, origin bottom left).</summary>
    public void PointerDown(Vector2 p) { Input.SetMousePosition(p); Input.SetMouseButton(MouseButton.Left, true); }
    public void PointerMove(Vector2 p) => Input.SetMousePosition(p);
    public void PointerUp() => Input.SetMouseButton(MouseButton.Left, false);

    /// <summary>A tap: down for one frame, up the next.</summary>
    public void Tap(Vector2 p) { PointerDown(p); Step(); PointerUp(); Step(); }

    public GameObject? Find(string name) => Runtime.Find(name);
    public GameObject? FindIncludingInactive(string name) => Runtime.FindIncludingInactive(name);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectOfType<T>(includeInactive);

    public void Dispose()
    {
        Runtime.Shutdown();
        if (_ownsDir) DeleteData();
    }

    /// <summary>Removes the data folder (for hosts given a folder to share across restarts).</summary>
    public void DeleteData()
    {
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A painter that draws nothing but records what it was asked (widget tests).</summary>
public sealed class RecordingPainter : IPainter2D
{
    public readonly List<string> Calls = new();
    public bool Record { get; set; } = true;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    void Add(string s) { if (Record) Calls.Add(s); }

    public void FillRect(Rect r, Color c) => Add($"rect {r}");
    public void FillRoundedRect(Rect r, float radius, Color c) => Add($"rrect {r}");
    public void DrawRectLines(Rect r, float thickness, Color c) => Add($"lines {r}");
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => Add($"line {a} {b}");
    public void FillCircle(Vector2 center, float radius, Color c) => Add($"circle {center} {radius}");
    public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c) => Add($"pie {center} {radius} {startDeg} {sweepDeg}");
    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f) => Add($"tex {texture.name} {dest}");
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c) => Add($"text {text.ToString()} {position} {size}");
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect r) => Add($"clip {r}");
    public void PopClip() => Add("unclip");
}
