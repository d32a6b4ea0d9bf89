using System.Runtime.CompilerServices;

namespace Ridgeline.Engine;

/// <summary>A window; a borderless window over the whole screen; the display taken over (exclusive).</summary>
public enum WindowMode { Windowed, Fullscreen, Borderless }

/// <summary>
/// The player's settings: window, frame pacing, volumes, look controls and UI scale. The
/// executable loads and saves them; the game reads them through <see cref="GameSettings.For"/>.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Window size limits, the same for the settings file and the command line.</summary>
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    public WindowMode windowMode { get; set; } = WindowMode.Windowed;
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public bool vsync { get; set; } = true;
    /// <summary>Frames per second when V-sync is off; 0 = no cap.</summary>
    public int frameCap { get; set; } = 144;
    public float masterVolume { get; set; } = 1f;
    public float musicVolume { get; set; } = 0.8f;
    public float effectsVolume { get; set; } = 1f;
    public float mouseSensitivity { get; set; } = 1f;
    public bool invertY { get; set; }
    /// <summary>Vertical field of view of the gameplay camera, degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float uiScale { get; set; } = 1f;
    /// <summary>No interstitials and no banners; a rewarded offer pays its reward at once.</summary>
    public bool noAds { get; set; }
    /// <summary>Seconds of play between two interstitials of the house-ad network.</summary>
    public float interstitialIntervalSeconds { get; set; } = 90f;
    /// <summary>Pause a running level when the window loses focus.</summary>
    public bool pauseOnFocusLoss { get; set; } = true;
    /// <summary>Show captions for gameplay sounds (what and from which side).</summary>
    public bool captions { get; set; }
    /// <summary>Markers and crosshairs from a palette that reads with colour-vision deficiency.</summary>
    public bool colorBlindMode { get; set; }
    /// <summary>"low", "medium", "high" or "custom" (values changed one by one); empty until the first start has measured the machine.</summary>
    public string graphicsPreset { get; set; } = "";
    /// <summary>Multisampling of the window: 0 (off) or 4; takes effect when the window next opens.</summary>
    public int msaa { get; set; } = 4;
    /// <summary>Ground detail: 0 low, 1 medium, 2 high (full detail wherever it shows).</summary>
    public int terrainDetail { get; set; } = 2;
    /// <summary>How far the scenery is drawn, metres; the fog closes in before it.</summary>
    public float drawDistance { get; set; } = 1100f;
    /// <summary>Share of smoke, fire and dust puffs drawn, 0.25 to 1.</summary>
    public float effectsAmount { get; set; } = 1f;
    /// <summary>Gameplay action name to key name; actions not named keep their default.</summary>
    public Dictionary<string, string> keyBindings { get; set; } = new();
    /// <summary>Gameplay action name to pad input name.</summary>
    public Dictionary<string, string> padBindings { get; set; } = new();
    /// <summary>Addresses of the remote files and the pages the game opens; all empty by default.</summary>
    public OnlineSettings online { get; set; } = new();

    /// <summary>Brings values read from a file into their sane ranges.</summary>
    public GameSettings Sanitized()
    {
        width = Math.Clamp(width, MinWidth, MaxSide);
        height = Math.Clamp(height, MinHeight, MaxSide);
        frameCap = frameCap <= 0 ? 0 : Math.Clamp(frameCap, 15, 1000);
        masterVolume = Clamp01(masterVolume);
        musicVolume = Clamp01(musicVolume);
        effectsVolume = Clamp01(effectsVolume);
        mouseSensitivity = float.IsFinite(mouseSensitivity) ? Math.Clamp(mouseSensitivity, 0.05f, 10f) : 1f;
        fieldOfView = float.IsFinite(fieldOfView) ? Math.Clamp(fieldOfView, 30f, 110f) : 60f;
        uiScale = float.IsFinite(uiScale) ? Math.Clamp(uiScale, 0.5f, 3f) : 1f;
        interstitialIntervalSeconds = float.IsFinite(interstitialIntervalSeconds) ? Math.Clamp(interstitialIntervalSeconds, 0f, 3600f) : 90f;
        if (!Enum.IsDefined(windowMode)) windowMode = WindowMode.Windowed;
        graphicsPreset = graphicsPreset is "low" or "medium" or "high" or "custom" ? graphicsPreset : "";
        msaa = msaa > 0 ? 4 : 0;
        terrainDetail = Math.Clamp(terrainDetail, 0, 2);
        drawDistance = float.IsFinite(drawDistance) ? Math.Clamp(drawDistance, GraphicsPresets.NearestDrawDistance, GraphicsPresets.FarthestDrawDistance) : GraphicsPresets.FarthestDrawDistance;
        effectsAmount = float.IsFinite(effectsAmount) ? Math.Clamp(effectsAmount, 0.25f, 1f) : 1f;
        keyBindings ??= new();
        padBindings ??= new();
        online = (online ?? new OnlineSettings()).Sanitized();
        return this;
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    public GameSettings Clone()
    {
        var c = (GameSettings)MemberwiseClone();
        c.keyBindings = new Dictionary<string, string>(keyBindings ?? new());
        c.padBindings = new Dictionary<string, string>(padBindings ?? new());
        c.online = (online ?? new OnlineSettings()).Clone();
        return c;
    }

    // ---- the runtime's settings ----

    static readonly ConditionalWeakTable<GameRuntime, SettingsHolder> _holders = new();

    /// <summary>The settings holder of a runtime (defaults when the executable gave none, as in tests).</summary>
    public static SettingsHolder For(GameRuntime runtime) => _holders.GetValue(runtime, static _ => new SettingsHolder(new GameSettings(), null));

    /// <summary>Hands a runtime its settings; <paramref name="save"/> writes them (null: never saved).</summary>
    public static SettingsHolder Attach(GameRuntime runtime, GameSettings settings, Action<GameSettings>? save)
    {
        var h = new SettingsHolder(settings, save);
        _holders.AddOrUpdate(runtime, h);
        return h;
    }
}

/// <summary>The settings of one run, as the game sees them.</summary>
public sealed class SettingsHolder
{
    readonly Action<GameSettings>? _save;

    internal SettingsHolder(GameSettings current, Action<GameSettings>? save) { this.current = current; _save = save; }

    public GameSettings current { get; }

    /// <summary>Raised by <see cref="Apply"/> so the backend can follow (volumes, frame cap, window).</summary>
    public event Action<GameSettings>? changed;

    /// <summary>Call after changing <see cref="current"/>: applies the change now and, when <paramref name="save"/>, writes the file.</summary>
    public void Apply(bool save = true)
    {
        current.Sanitized();
        changed?.Invoke(current);
        if (save) _save?.Invoke(current);
    }
}
