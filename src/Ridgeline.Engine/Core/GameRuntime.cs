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
/// One running game: objects, the frame loop, time, timed calls, routines, scenes, the
/// preference store, random numbers and input. Everything is stepped by <see cref="Frame"/>.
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
    /// <summary>Sound output; silence until a backend sets a real device.</summary>
    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    readonly List<GameObject> _objects = new(1024);
    readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    readonly List<Behaviour> _update = new(1024), _fixed = new(256), _late = new(256);
    int _updateHoles, _fixedHoles, _lateHoles;
    List<Behaviour> _startQueue = new(256), _startSwap = new(256);
    readonly List<GameObject> _buildQueue = new(256);
    int _buildDepth;
    readonly List<(EngineObject obj, double due, int use)> _delayedDestroy = new();
    readonly Dictionary<Template, Stack<GameObject>> _pools = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<IRuntimeSystem> _systems = new();
    readonly Dictionary<Type, IRuntimeSystem> _systemByType = new();
    bool _inFrame;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = options.Clock ?? new SystemClock();
        Log = options.Log ?? new EngineLog();
        Time = new GameTime(Clock) { fixedDeltaTime = options.FixedDeltaTime, maxFixedStepsPerFrame = options.MaxFixedStepsPerFrame };
        Time.startReal = Time.lastReal = Clock.RealSeconds;
        Random = new GameRandom(options.Seed);
        Prefs = new PreferenceStore(options.DataDirectory, Log, Clock);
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

    public void AddSystem(IRuntimeSystem system)
    {
        _systems.Add(system);
        _systemByType[system.GetType()] = system;
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IRuntimeSystem =>
        _systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The system of that type, created on first use.</summary>
    public T System<T>() where T : class, IRuntimeSystem
    {
        if (_systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = (T)Activator.CreateInstance(typeof(T), this)!;
        AddSystem(made);
        return made;
    }

    // ---- objects ----

    internal void Register(GameObject go)
    {
        go.registryIndex = _objects.Count;
        _objects.Add(go);
        TagList(go.tag).Add(go);
        if (_buildDepth > 0) { go.pendingAwake = true; _buildQueue.Add(go); }
    }

    List<GameObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) { l = new List<GameObject>(); _byTag[tag] = l; }
        return l;
    }

    internal void Retag(GameObject go, string oldTag, string newTag)
    {
        if (go.destroyed) return;
        TagList(oldTag).Remove(go);
        TagList(newTag).Add(go);
    }

    public GameObject CreateObject(string name) => new(this, name);

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => Instantiate(template, position, rotation, null);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template.pooled && Unpark(template, position, rotation, parent) is { } reused) return reused;
        BeginBuild();
        GameObject root;
        try
        {
            root = new GameObject(this, template.name);
            if (parent is not null) root.transform.SetParent(parent, false);
            root.transform.position = position;
            root.transform.rotation = rotation;
            try { template.Build(root); }
            catch (Exception ex) { Log.Error($"Template '{template.name}' failed to build: {ex}"); }
            root.name = template.name + "(Clone)";
            if (template.pooled) root.pool = template;
        }
        finally { EndBuild(); }
        return root;
    }

    GameObject? Unpark(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!_pools.TryGetValue(template, out var free)) return null;
        while (free.Count > 0)
        {
            var go = free.Pop();
            if (go.destroyed || !go.parked) continue;   // removed for good while parked (its old parent went)
            go.parked = false;
            go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            go.SetActive(true);
            return go;
        }
        return null;
    }

    /// <summary>Deactivates a pooled copy and keeps it for the next Instantiate of its template.</summary>
    void Park(GameObject go)
    {
        go.destroyQueued = false;
        if (go.destroyed || go.parked) return;
        go.SetActive(false);              // OnDisable, routines stopped, bodies and renderers out
        CancelCallsBelow(go);
        go.transform.SetParent(null, true);  // its holder may go while it waits
        go.parked = true;
        go.poolUse++;
        if (!_pools.TryGetValue(go.pool!, out var free)) { free = new Stack<GameObject>(); _pools[go.pool!] = free; }
        free.Push(go);
    }

    void CancelCallsBelow(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) { Scheduler.CancelAllFor(b); Routines.StopAll(b); }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) CancelCallsBelow(ch[i].gameObject);
    }

    /// <summary>Objects created between Begin and End wake together at the end, after their settings are in place.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // wake in creation order; a wake may create more objects, which join the queue
        for (int i = 0; i < _buildQueue.Count; i++)
        {
            var go = _buildQueue[i];
            go.pendingAwake = false;
            if (go.destroyed) continue;
            go.activeInHierarchyCached = go.ComputeActiveInHierarchy();
        }
        var batch = _buildQueue.ToArray();
        _buildQueue.Clear();
        foreach (var go in batch)
            if (!go.destroyed && go.activeInHierarchyCached) WakeComponents(go);
    }

    internal void OnComponentAdded(GameObject go, Component c)
    {
        if (c is Behaviour b) b.typeInfo = BehaviourTypeInfo.For(b.GetType());
        if (go.pendingAwake) return;
        if (go.activeInHierarchy)
        {
            c.OnActiveChangedInternal(true);
            if (c is Behaviour bb) WakeAndEnable(bb);
        }
    }

    void WakeComponents(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            c.OnActiveChangedInternal(true);
            if (c is Behaviour b) WakeAndEnable(b);
            if (!go.activeInHierarchy || go.destroyed) break; // deactivated by a wake
        }
    }

    void WakeAndEnable(Behaviour b)
    {
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            if (b.typeInfo.hasUpdate) _update.Add(b);
            if (b.typeInfo.hasFixedUpdate) _fixed.Add(b);
            if (b.typeInfo.hasLateUpdate) _late.Add(b);
            SafeCall(b, static x => x.Awake(), "Awake");
        }
        if (b.enabled && !b.enableCalled && !b.destroyed && b.gameObject.activeInHierarchy)
        {
            b.enableCalled = true;
            SafeCall(b, static x => x.OnEnable(), "OnEnable");
            if (!b.started && !b.startQueued) { b.startQueued = true; _startQueue.Add(b); }
        }
    }

    void Disable(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        SafeCall(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.destroyed || b.gameObject.pendingAwake || !b.gameObject.activeInHierarchy) return;
        if (b.enabled) WakeAndEnable(b);
        else Disable(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and delivers enable/disable.</summary>
    internal void RefreshActive(GameObject go)
    {
        if (go.pendingAwake || go.destroyed) return;
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.activeInHierarchyCached) return;
        go.activeInHierarchyCached = now;
        if (now) WakeComponents(go);
        else
        {
            Routines.StopAllOn(go);
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                comps[i].OnActiveChangedInternal(false);
                if (comps[i] is Behaviour b) Disable(b);
            }
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) RefreshActive(ch[i].gameObject);
    }

    // ---- removal ----

    /// <summary>Removes an object or component at the end of the frame (or after a delay in game seconds).</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform) { Log.Warn("A transform cannot be removed on its own; remove its object."); return; }
        if (obj is GameObject { parked: true }) return;
        if (delay > 0f) { _delayedDestroy.Add((obj, Time.timeD + delay, UseOf(obj))); return; }
        if (obj is GameObject go) { if (go.destroyQueued) return; go.destroyQueued = true; }
        _destroyQueue.Add(obj);
    }

    static int UseOf(EngineObject o) => o is GameObject g ? g.poolUse : o is Component c ? c.gameObject.poolUse : 0;

    /// <summary>Removes at once (tests and scene unloads); a pooled copy is removed for good.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is GameObject go) DestroyObjectNow(go);
        else if (obj is Component c && c is not Transform) DestroyComponentNow(c);
    }

    void DestroyObjectNow(GameObject go)
    {
        if (go.destroyed) return;
        // children first, so a parent's OnDestroy still sees a consistent tree above it
        var ch = go.transform.children;
        for (int i = ch.Count - 1; i >= 0; i--) DestroyObjectNow(ch[i].gameObject);
        bool wasActive = go.activeInHierarchy;
        Routines.StopAllOn(go);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                if (wasActive) Disable(b);
                Scheduler.CancelAllFor(b);
                if (b.awakeCalled && !b.destroyCalled) { b.destroyCalled = true; SafeCall(b, static x => x.OnDestroy(), "OnDestroy"); }
            }
            try { c.OnRemovedInternal(); } catch (Exception ex) { Log.Error($"'{go.name}': removing {c.GetType().Name} failed: {ex.Message}"); }
        }
        foreach (var c in comps) { c.destroyed = true; Unlist(c); }
        go.transform.parent?.children.Remove(go.transform);
        go.destroyed = true;
        TagList(go.tag).Remove(go);
        int idx = go.registryIndex;
        if (idx >= 0 && idx < _objects.Count && ReferenceEquals(_objects[idx], go))
        {
            int last = _objects.Count - 1;
            _objects[idx] = _objects[last];
            _objects[idx].registryIndex = idx;
            _objects.RemoveAt(last);
        }
        go.registryIndex = -1;
    }

    void DestroyComponentNow(Component c)
    {
        var go = c.gameObject;
        if (c is Behaviour b)
        {
            Disable(b);
            Scheduler.CancelAllFor(b);
            Routines.StopAll(b);
            if (b.awakeCalled && !b.destroyCalled) { b.destroyCalled = true; SafeCall(b, static x => x.OnDestroy(), "OnDestroy"); }
        }
        try { c.OnRemovedInternal(); } catch (Exception ex) { Log.Error($"'{go.name}': removing {c.GetType().Name} failed: {ex.Message}"); }
        c.destroyed = true;
        Unlist(c);
        go.components.Remove(c);
        go.componentsVersion++;
    }

    void Unlist(Component c)
    {
        if (c is not Behaviour b || !b.awakeCalled) return;
        if (b.typeInfo.hasUpdate) { Hole(_update, b); _updateHoles++; }
        if (b.typeInfo.hasFixedUpdate) { Hole(_fixed, b); _fixedHoles++; }
        if (b.typeInfo.hasLateUpdate) { Hole(_late, b); _lateHoles++; }
    }

    static void Hole(List<Behaviour> list, Behaviour b)
    {
        int i = list.IndexOf(b);
        if (i >= 0) list[i] = null!;
    }

    /// <summary>The root of <paramref name="go"/> and everything under it survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.persistent = true;

    // ---- search ----

    /// <summary>First active object with the tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return null;
        for (int i = 0; i < l.Count; i++) if (l[i].activeInHierarchy) return l[i];
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return Array.Empty<GameObject>();
        var r = new List<GameObject>(l.Count);
        for (int i = 0; i < l.Count; i++) if (l[i].activeInHierarchy) r.Add(l[i]);
        return r.ToArray();
    }

    /// <summary>Active objects with the tag into a list the caller owns (no allocation).</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return;
        for (int i = 0; i < l.Count; i++) if (l[i].activeInHierarchy) results.Add(l[i]);
    }

    /// <summary>First active object with the name.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].name == name && _objects[i].activeInHierarchy) return _objects[i];
        return null;
    }

    /// <summary>First object with the name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].name == name) return _objects[i];
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!includeInactive && !go.activeInHierarchy) continue;
            var comps = go.components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].destroyed && (includeInactive || comps[j] is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!includeInactive && !go.activeInHierarchy) continue;
            var comps = go.components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].destroyed && (includeInactive || comps[j] is not Behaviour b || b.enabled)) r.Add(t);
        }
        return r.ToArray();
    }

    /// <summary>Every live object (for tools, the backend and tests).</summary>
    public IReadOnlyList<GameObject> AllObjects => _objects;

    // ---- scenes ----

    internal void UnloadSceneObjects()
    {
        foreach (var s in _systems) s.SceneUnloading();
        var doomed = new List<GameObject>();
        foreach (var go in _objects)
            if (go.transform.parent is null && !go.persistent) doomed.Add(go);
        foreach (var go in doomed) DestroyObjectNow(go);
        _pools.Clear();
        _startQueue.RemoveAll(static b => b.destroyed);
    }

    internal void BuildScene(SceneDefinition s)
    {
        BeginBuild();
        try { s.build(this); }
        catch (Exception ex) { Log.Error($"Scene '{s.name}' failed to build: {ex}"); }
        finally { EndBuild(); }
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
    public void Frame()
    {
        MakeCurrent();
        _inFrame = true;
        var t = Time;
        double real = Clock.RealSeconds;
        float udt = (float)Math.Min(Math.Max(real - t.lastReal, 0.0), t.maximumDeltaTime);
        t.lastReal = real;
        t.frameCount++;
        t.unscaledDeltaTime = udt;
        t.unscaledTimeD += udt;
        float dt = udt * t.timeScale;
        t.frameDeltaTime = dt;
        t.timeD += dt;

        Input.BeginFrame(t.frameCount);
        RunStarts();

        t.accumulator += dt;
        int steps = 0;
        float fdt = t.fixedDeltaTime;
        while (t.accumulator >= fdt - 1e-9 && steps < t.maxFixedStepsPerFrame)
        {
            t.accumulator -= fdt;
            t.fixedTimeD += fdt;
            t.inFixedTimeStep = true;
            RunStarts();
            for (int i = 0; i < _fixed.Count; i++)
            {
                var b = _fixed[i];
                if (b is null || !b.started || !b.isActiveAndEnabled) continue;
                try { b.FixedUpdate(); } catch (Exception ex) { ReportFault(b, "FixedUpdate", ex); }
            }
            for (int i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].FixedStep(fdt); } catch (Exception ex) { Log.Error($"{_systems[i].GetType().Name} step failed: {ex}"); }
            }
            t.inFixedTimeStep = false;
            steps++;
        }
        if (steps == t.maxFixedStepsPerFrame && t.accumulator > fdt) t.accumulator = fdt; // drop a backlog instead of spiralling

        RunStarts();
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b is null || !b.started || !b.isActiveAndEnabled) continue;
            try { b.Update(); } catch (Exception ex) { ReportFault(b, "Update", ex); }
        }
        Scheduler.Tick();
        Routines.Tick();
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b is null || !b.started || !b.isActiveAndEnabled) continue;
            try { b.LateUpdate(); } catch (Exception ex) { ReportFault(b, "LateUpdate", ex); }
        }
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].FrameUpdate(dt); } catch (Exception ex) { Log.Error($"{_systems[i].GetType().Name} update failed: {ex}"); }
        }
        EndOfFrame();
        _inFrame = false;
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // swap buffers: starts may enable more behaviours
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startSwap) = (_startSwap, _startQueue);
            for (int i = 0; i < _startSwap.Count; i++)
            {
                var b = _startSwap[i];
                if (b.destroyed || b.started) { b.startQueued = false; continue; }
                if (!b.isActiveAndEnabled) { b.startQueued = false; continue; } // queued again on its next OnEnable
                b.started = true;
                b.startQueued = false;
                SafeCall(b, static x => x.Start(), "Start");
            }
            _startSwap.Clear();
        }
    }

    void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Time.timeD;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].due <= now)
                {
                    var (o, _, use) = _delayedDestroy[i];
                    _delayedDestroy.RemoveAt(i);
                    if (UseOf(o) == use) Destroy(o);   // else meant for an earlier use of a pooled copy
                }
            }
        }
        // removals may queue more removals (OnDestroy destroying others)
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            if (_destroyQueue[i] is GameObject { pool: not null } pooled) Park(pooled);
            else DestroyImmediate(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
        Compact(_update, ref _updateHoles);
        Compact(_fixed, ref _fixedHoles);
        Compact(_late, ref _lateHoles);
        Scenes.EndOfFrame();
        Prefs.EndOfFrame();
    }

    static void Compact(List<Behaviour> list, ref int holes)
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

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

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame => _inFrame;

    /// <summary>Removes every object, persistent ones included, and writes the store (shut-down).</summary>
    public void Shutdown()
    {
        foreach (var s in _systems) s.SceneUnloading();
        var roots = new List<GameObject>();
        foreach (var go in _objects) if (go.transform.parent is null) roots.Add(go);
        foreach (var go in roots) DestroyObjectNow(go);
        _pools.Clear();
        Scheduler.Clear();
        Routines.Clear();
        Prefs.Flush();
    }
}
