namespace Ridgeline.Engine;

/// <summary>A scene: a name, a build index and the code that fills it.</summary>
public sealed class SceneDefinition
{
    public string name { get; }
    public int buildIndex { get; internal set; } = -1;
    internal readonly Action<GameRuntime> build;

    public SceneDefinition(string name, Action<GameRuntime> build)
    {
        this.name = name;
        this.build = build;
    }
}

/// <summary>Progress of a background scene load; yield it from a routine to wait for it.</summary>
public sealed class SceneLoadOperation : YieldInstruction, IRoutineWait
{
    internal SceneDefinition scene = null!;
    internal int startFrame;
    internal bool activated;

    /// <summary>0..1; holds at 0.9 until <see cref="allowSceneActivation"/> is set.</summary>
    public float progress { get; internal set; }

    /// <summary>True once the new scene is in place.</summary>
    public bool isDone { get; internal set; }

    /// <summary>When false, the load stops at 0.9 and waits.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public string sceneName => scene.name;

    bool IRoutineWait.keepWaiting => !isDone;
}

/// <summary>Scene catalogue and loading. Only one scene is loaded at a time, plus the objects that survive loads.</summary>
public sealed class SceneManager
{
    readonly GameRuntime _rt;
    readonly List<SceneDefinition> _byIndex = new();
    readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    SceneDefinition? _pending;
    SceneLoadOperation? _async;

    internal SceneManager(GameRuntime rt) { _rt = rt; }

    /// <summary>The scene now loaded, or null before the first load.</summary>
    public SceneDefinition? activeScene { get; private set; }
    public string activeSceneName => activeScene?.name ?? "";
    public int activeSceneIndex => activeScene?.buildIndex ?? -1;
    public int sceneCountInBuild => _byIndex.Count;

    /// <summary>Raised after a scene has been built (its objects awake).</summary>
    public event Action<SceneDefinition>? sceneLoaded;

    /// <summary>Raised before the old scene's objects are removed.</summary>
    public event Action<SceneDefinition?>? sceneUnloading;

    /// <summary>Raised by <see cref="UnloadUnusedAssets"/>; a backend may drop cached meshes and textures.</summary>
    public event Action? unloadUnusedAssets;

    /// <summary>Adds a scene at the next build index.</summary>
    public SceneDefinition Register(string name, Action<GameRuntime> build)
    {
        if (_byName.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is already registered.");
        var s = new SceneDefinition(name, build) { buildIndex = _byIndex.Count };
        _byIndex.Add(s);
        _byName[name] = s;
        return s;
    }

    public SceneDefinition? Get(string name) => _byName.TryGetValue(name, out var s) ? s : null;
    public SceneDefinition? Get(int index) => index >= 0 && index < _byIndex.Count ? _byIndex[index] : null;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name) => Request(Get(name), $"'{name}'");
    public void LoadScene(int buildIndex) => Request(Get(buildIndex), $"build index {buildIndex}");

    void Request(SceneDefinition? s, string what)
    {
        if (s is null) { _rt.Log.Error($"Cannot load scene {what}: no such scene; staying in '{activeSceneName}'."); return; }
        _pending = s;
    }

    /// <summary>Loads in the background; the switch happens once progress reaches 0.9 and activation is allowed.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name) => StartAsync(Get(name), $"'{name}'");
    public SceneLoadOperation? LoadSceneAsync(int buildIndex) => StartAsync(Get(buildIndex), $"build index {buildIndex}");

    SceneLoadOperation? StartAsync(SceneDefinition? s, string what)
    {
        if (s is null) { _rt.Log.Error($"Cannot load scene {what}: no such scene; staying in '{activeSceneName}'."); return null; }
        _async = new SceneLoadOperation { scene = s, startFrame = _rt.Time.frameCount };
        return _async;
    }

    public void UnloadUnusedAssets() => unloadUnusedAssets?.Invoke();

    /// <summary>End of frame: advance a background load, then switch scenes if asked.</summary>
    internal void EndOfFrame()
    {
        if (_async is not null)
        {
            // Our scenes are built in one go on activation; the background part is ready after one frame.
            if (_rt.Time.frameCount > _async.startFrame) _async.progress = 0.9f;
            if (_async.progress >= 0.9f && _async.allowSceneActivation && _pending is null)
            {
                var op = _async;
                _async = null;
                Switch(op.scene);
                op.progress = 1f;
                op.isDone = true;
            }
        }
        if (_pending is not null)
        {
            var s = _pending;
            _pending = null;
            Switch(s);
        }
    }

    void Switch(SceneDefinition s)
    {
        sceneUnloading?.Invoke(activeScene);
        _rt.UnloadSceneObjects();
        activeScene = s;
        _rt.BuildScene(s);
        sceneLoaded?.Invoke(s);
    }

    /// <summary>Loads a scene right now (start-up and tests).</summary>
    internal void LoadImmediately(SceneDefinition s) => Switch(s);
}
