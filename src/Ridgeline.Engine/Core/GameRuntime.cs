using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>An engine part stepped by the runtime (physics, navigation, audio, particles...).</summary>
public interface IRuntimeSystem
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }
    /// <summary>After every behaviour's FixedUpdate, once per physics step.</summary>
    void FixedStep(float dt);
    /// <summary>After LateUpdate, once per frame.</summary>
    void FrameUpdate(float dt);
    /// <summary>The scene is about to be replaced.</summary>
    void SceneUnloading();
    /// <summary>A scene has been built and its objects woken: make now what its first frames would otherwise make.</summary>
    void SceneBuilt() { }
}

/// <summary>Sits at the start of every frame (recording and replaying runs).</summary>
public interface IFrameTap
{
    void BeforeFrame(GameRuntime runtime);
}

public sealed class RuntimeOptions
{
    public IClock? Clock;
    public int Seed = Environment.TickCount;
    /// <summary>Folder for the preference store; null keeps it in memory.</summary>
    public string? DataDirectory;
    public EngineLog? Log;
    public float FixedDeltaTime = 0.02f;
    public int MaxFixedStepsPerFrame = 8;
}

/// <summary>
/// One running game, and the front door to it: it holds the services (time, random numbers, the
/// preference store, scenes, input, timed calls, routines, messages, screen, drawing, sound)
/// and hands object, system and frame work to the parts that do it: <see cref="ObjectRegistry"/>
/// (objects, tags, search, pools), <see cref="ObjectLifecycle"/> (making, waking, removing),
/// <see cref="FrameLoop"/> (one frame in order) and <see cref="RuntimeSystems"/>.
/// </summary>
public sealed class GameRuntime
{
    [ThreadStatic] static GameRuntime? _current;

    /// <summary>The runtime class-wide game code talks to (singletons, static helpers).</summary>
    public static GameRuntime? Current => _current;

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public PreferenceStore Prefs { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public EngineLog Log { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public MessageDispatcher Messages { get; }
    public ScreenInfo Screen { get; } = new();
    public RenderRegistry Render { get; } = new();
    public IClock Clock { get; }
    /// <summary>Called first in every frame, before the clock is read: a recorder notes the frame's time and raw input, a player puts the recorded ones in place.</summary>
    public IFrameTap? FrameTap { get; set; }
    /// <summary>Sound output; silence until a backend sets a real device.</summary>
    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    readonly ObjectRegistry _objects = new();
    readonly BehaviourLists _behaviours = new();
    readonly RuntimeSystems _systems;
    readonly ObjectLifecycle _life;
    readonly FrameLoop _loop;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = options.Clock ?? new SystemClock();
        Log = options.Log ?? new EngineLog();
        Time = new GameTime(Clock) { fixedDeltaTime = options.FixedDeltaTime, maxFixedStepsPerFrame = options.MaxFixedStepsPerFrame };
        Time.startReal = Time.lastReal = Clock.RealSeconds;
        Random = new GameRandom(options.Seed);
        Prefs = new PreferenceStore(options.DataDirectory, Log, Clock);
        _systems = new RuntimeSystems(Log);
        _life = new ObjectLifecycle(this, _objects, _behaviours);
        _loop = new FrameLoop(this, _behaviours, _systems, _life);
        Scenes = new SceneManager(this);
        Input = new InputState(Screen);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Messages = new MessageDispatcher(this);
        MakeCurrent();
    }

    /// <summary>Makes this the runtime that class-wide code uses on this thread.</summary>
    public void MakeCurrent() => _current = this;

    public int ObjectCount => _objects.Count;

    // ---- systems ----

    public void AddSystem(IRuntimeSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IRuntimeSystem => _systems.Get<T>();

    /// <summary>The system of that type, created on first use.</summary>
    public T System<T>() where T : class, IRuntimeSystem => _systems.GetOrCreate<T>(this);

    // ---- objects ----

    internal void Register(GameObject go) { objectsMade++; _life.Register(go); objectMade?.Invoke(go); }

    /// <summary>Objects made since the runtime started, children and pooled copies included (a fight past its load should make none).</summary>
    public int objectsMade { get; private set; }

    /// <summary>Told of every object made (tests: what a fight still builds).</summary>
    public Action<GameObject>? objectMade;

    internal void Retag(GameObject go, string oldTag, string newTag) => _objects.Retag(go, oldTag, newTag);

    public GameObject CreateObject(string name) => new(this, name);

    /// <summary>Fills a pooled template's pool with <paramref name="count"/> copies now (scene build), so a fight builds none.</summary>
    public void Prewarm(Template template, int count) => _life.Prewarm(template, count);

    /// <summary>
    /// Copies of pooled templates built at an Instantiate because their pool was empty, in all
    /// and for one template, since the scene loaded: after a prewarm, what the prewarm lacked.
    /// </summary>
    public int poolGrowths => _objects.poolGrowths;
    public int PoolGrowths(Template template) => _objects.PoolGrowths(template);

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => Instantiate(template, position, rotation, null);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        _life.Instantiate(template, position, rotation, parent);

    /// <summary>Objects created between Begin and End wake together at the end, after their settings are in place.</summary>
    public void BeginBuild() => _life.BeginBuild();

    public void EndBuild() => _life.EndBuild();

    internal void OnComponentAdded(GameObject go, Component c) => _life.OnComponentAdded(go, c);

    internal void OnBehaviourEnabledChanged(Behaviour b) => _life.OnBehaviourEnabledChanged(b);

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and delivers enable/disable.</summary>
    internal void RefreshActive(GameObject go) => _life.RefreshActive(go);

    // ---- removal ----

    /// <summary>Removes an object or component at the end of the frame (or after a delay in game seconds).</summary>
    public void Destroy(EngineObject? obj, float delay = 0f) => _loop.Destroy(obj, delay);

    /// <summary>Removes at once (tests and scene unloads); a pooled copy is removed for good.</summary>
    public void DestroyImmediate(EngineObject? obj) => _life.DestroyImmediate(obj);

    /// <summary>The root of <paramref name="go"/> and everything under it survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.persistent = true;

    // ---- search ----

    /// <summary>First active object with the tag.</summary>
    public GameObject? FindWithTag(string tag) => _objects.FindWithTag(tag);

    public GameObject[] FindGameObjectsWithTag(string tag) => _objects.FindGameObjectsWithTag(tag);

    /// <summary>Active objects with the tag into a list the caller owns (no allocation); the list is cleared first.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results) => _objects.FindGameObjectsWithTag(tag, results);

    /// <summary>First active object with the name.</summary>
    public GameObject? Find(string name) => _objects.Find(name);

    /// <summary>First object with the name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name) => _objects.FindIncludingInactive(name);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => _objects.FindObjectOfType<T>(includeInactive);

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => _objects.FindObjectsOfType<T>(includeInactive);

    /// <summary>Every live object (for tools, the backend and tests).</summary>
    public IReadOnlyList<GameObject> AllObjects => _objects.All;

    // ---- scenes ----

    internal void UnloadSceneObjects()
    {
        _systems.SceneUnloading();
        _life.UnloadScene();
    }

    internal void BuildScene(SceneDefinition s)
    {
        BeginBuild();
        try { s.build(this); }
        catch (Exception ex) { Log.Error($"Scene '{s.name}' failed to build: {ex}"); }
        finally { EndBuild(); }
        _systems.SceneBuilt();
    }

    /// <summary>Loads a scene at once (start-up, tests); inside a frame use <see cref="SceneManager.LoadScene(string)"/>.</summary>
    public void LoadSceneNow(string name)
    {
        var s = Scenes.Get(name);
        if (s is null) { Log.Error($"Cannot load scene '{name}': no such scene."); return; }
        Scenes.LoadImmediately(s);
    }

    public void LoadSceneNow(int index)
    {
        var s = Scenes.Get(index);
        if (s is null) { Log.Error($"Cannot load scene at build index {index}: no such scene."); return; }
        Scenes.LoadImmediately(s);
    }

    // ---- the frame ----

    /// <summary>Runs one frame: time, physics steps, Update, timed calls, routines, LateUpdate, systems, removals, scene switch, store flush.</summary>
    public void Frame() => _loop.Frame();

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame => _loop.InFrame;

    // ---- faults ----

    internal void SafeCall(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); } catch (Exception ex) { ReportFault(b, what, ex); }
    }

    internal void ReportFault(Component c, string what, Exception ex)
    {
        string objName = c.destroyed && c is not null ? "(removed)" : SafeName(c!);
        Log.Error($"'{objName}' {c!.GetType().Name}.{what} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    static string SafeName(Component c)
    {
        try { return c.gameObject.name; } catch { return "?"; }
    }

    /// <summary>Removes every object, persistent ones included, and writes the store (shut-down).</summary>
    public void Shutdown()
    {
        _systems.SceneUnloading();
        _life.RemoveAll();
        Scheduler.Clear();
        Routines.Clear();
        Prefs.Flush();
    }
}
