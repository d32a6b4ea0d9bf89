using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// Build index 0: the start-up screen. The valley is drawn behind a title and a progress bar
/// while "Valley" loads in the background; it is let in once the bar has filled.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";
    public const string ValleyName = "Valley";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, Build);
        scenes.Register(ValleyName, BuildValley);
    }

    static void Build(GameRuntime rt)
    {
        var valley = Valley.Default;
        valley.Dress(rt);
        var cam = AddCamera(rt, valley);
        cam.AddComponent<ValleyCameraDrift>().swing = 6f;
        rt.CreateObject("Startup").AddComponent<StartupLoader>();
    }

    static void BuildValley(GameRuntime rt)
    {
        var valley = Valley.Default;
        valley.Dress(rt);
        var cam = AddCamera(rt, valley);
        cam.AddComponent<ValleyCameraDrift>().swing = 28f;
    }

    static GameObject AddCamera(GameRuntime rt, Valley valley)
    {
        var go = rt.CreateObject("Main Camera");
        go.tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = GameSettings.For(rt).current.fieldOfView;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 2000f;
        go.transform.position = valley.ridge + new Vector3(0f, 9f, 2f);
        go.transform.LookAt(new Vector3(0f, Valley.FloorY - 25f, 230f));
        return go;
    }
}

/// <summary>Loads the next scene in the background and shows its progress.</summary>
public sealed class StartupLoader : Behaviour, IScreenLayer
{
    /// <summary>The bar takes at least this long to fill, so the screen can be read.</summary>
    public float minimumSeconds = 1.5f;
    public string nextScene = StartupScene.ValleyName;

    SceneLoadOperation? _op;
    float _shown, _started;

    public float displayedProgress => _shown;

    protected override void Start()
    {
        _started = Time.unscaledTime;
        _op = Scenes.LoadSceneAsync(nextScene);
        if (_op is not null) _op.allowSceneActivation = false;
    }

    protected override void OnEnable() => Runtime.Render.AddLayer(this);
    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    protected override void Update()
    {
        if (_op is null) return;
        // the load holds at 0.9 until let in; the bar shows it as full once the minimum time is up
        float loaded = Math.Clamp(_op.progress / 0.9f, 0f, 1f);
        float timed = minimumSeconds > 0 ? Math.Clamp((Time.unscaledTime - _started) / minimumSeconds, 0f, 1f) : 1f;
        _shown = MathF.Min(loaded, timed);
        if (_shown >= 1f) _op.allowSceneActivation = true;
    }

    public int SortOrder => 1000;
    public bool LayerVisible => isActiveAndEnabled;

    static readonly Color Shade = new(0.05f, 0.07f, 0.10f, 0.55f);
    static readonly Color Track = new(1f, 1f, 1f, 0.18f);
    static readonly Color Fill = Color.FromHex(0xF2B33D);

    public void Draw(IPainter2D p)
    {
        float w = p.ScreenWidth, h = p.ScreenHeight;
        float s = MathF.Max(0.5f, h / 720f);
        float title = 72f * s;
        var tsize = p.MeasureText("RIDGELINE", title);
        p.FillRect(new Rect(0, h * 0.62f, w, h * 0.38f), Shade);
        p.DrawText("RIDGELINE", new Vector2((w - tsize.X) * 0.5f + 3f * s, h * 0.68f + 3f * s), title, new Color(0, 0, 0, 0.5f));
        p.DrawText("RIDGELINE", new Vector2((w - tsize.X) * 0.5f, h * 0.68f), title, Color.white);
        float bw = MathF.Min(640f * s, w * 0.8f), bh = 18f * s;
        var bar = new Rect((w - bw) * 0.5f, h * 0.84f, bw, bh);
        p.FillRoundedRect(bar, bh * 0.5f, Track);
        if (_shown > 0f) p.FillRoundedRect(new Rect(bar.x, bar.y, MathF.Max(bh, bw * _shown), bh), bh * 0.5f, Fill);
        float label = 20f * s;
        var lsize = p.MeasureText("Loading...", label);
        p.DrawText("Loading...", new Vector2((w - lsize.X) * 0.5f, bar.yMax + 10f * s), label, new Color(1f, 1f, 1f, 0.85f));
    }
}
