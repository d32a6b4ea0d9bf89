using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>A named, tagged node of the scene with a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly GameRuntime runtime;
    internal readonly List<Component> components = new(4);
    string _name;
    string _tag = Untagged;
    bool _activeSelf = true;
    internal bool activeInHierarchyCached = true;
    internal bool persistent;       // survives scene loads (set on roots)
    internal int registryIndex = -1;
    internal bool pendingAwake;     // created inside a build; lifecycle deferred
    internal bool destroyQueued;
    internal Template? pool;        // a pooled template's copy: Destroy parks it instead
    internal bool parked;           // inactive in its pool
    internal int poolUse;           // bumped on every parking, so older delayed removals miss

    /// <summary>Bumped when components are added or removed; message routes check it.</summary>
    internal int componentsVersion;

    /// <summary>Recently sent message names with the bound calls of every receiver, so a repeated
    /// message is a pointer compare and one delegate call per receiver.</summary>
    internal sealed class MessageRoute
    {
        public string name = "";
        public int version = -1;
        public Type? argType;
        public Delegate[] calls = Array.Empty<Delegate>();
        public bool simple;   // every receiver is a plain bound call
    }

    // a soldier hears some eight names in a fight; fewer slots rebuilt routes over and over
    internal MessageRoute?[] routes = new MessageRoute?[8];

    public Transform transform { get; }
    public int layer;

    /// <summary>Creates an empty object in the current runtime's scene.</summary>
    public GameObject(string name = "GameObject") : this(GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running."), name) { }

    public GameObject(GameRuntime runtime, string name)
    {
        this.runtime = runtime;
        _name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        runtime.Register(this);
    }

    public override string name { get => _name; set => _name = value ?? ""; }

    public string tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (_tag == value) return;
            runtime.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public GameRuntime Runtime => runtime;

    public bool activeSelf => _activeSelf;
    /// <summary>True while a pooled template's copy waits, inactive, for its next use (it is not removed).</summary>
    public bool inPool => parked;
    /// <summary>
    /// How many times this pooled copy, or the pooled copy this object is part of, has gone back to
    /// its pool: a component that sees it change since its last use starts afresh.
    /// </summary>
    public int poolUses => pool is null && transform.parent is { } up ? up.gameObject.poolUses : poolUse;
    public bool activeInHierarchy => activeInHierarchyCached && !destroyed;

    /// <summary>True when this object's root survives scene loads.</summary>
    public bool survivesSceneLoad => transform.root.gameObject.persistent;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        runtime.RefreshActive(this);
    }

    internal void OnParentChanged() => runtime.RefreshActive(this);

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf) return false;
        var p = transform.parent;
        return p is null || p.gameObject.activeInHierarchyCached;
    }

    /// <summary>Creates a child object at the parent's origin.</summary>
    public GameObject CreateChild(string childName, Vector3 localPosition = default)
    {
        var child = new GameObject(runtime, childName);
        child.transform.SetParent(transform, false);
        child.transform.localPosition = localPosition;
        return child;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform)) throw new InvalidOperationException("An object has exactly one transform.");
        var c = new T();
        c.Attach(this);
        components.Add(c);
        componentsVersion++;
        runtime.OnComponentAdded(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal IReadOnlyList<Component> AllComponents => components;

    // ---- named messages ----

    /// <summary>Calls the method of that name on every component of this object; nobody answering is fine.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void SendMessage(string methodName) => runtime.Messages.Send(this, methodName);

    public void SendMessage(string methodName, object? arg) => runtime.Messages.Send(this, methodName, arg);

    /// <summary>As <see cref="SendMessage(string)"/>, for a message that must be answered: nobody answering is logged as an error.</summary>
    public void SendMessageRequired(string methodName)
    {
        if (!runtime.Messages.HasReceiver(this, methodName))
        {
            runtime.Log.Error($"Message '{methodName}' to '{name}' has no receiver.");
            return;
        }
        runtime.Messages.Send(this, methodName);
    }

    /// <summary>Typed form: no boxing when the receiver's parameter is exactly <typeparamref name="T"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void SendMessage<T>(string methodName, T arg) => runtime.Messages.Send(this, methodName, arg);

    // ---- static search, on the current runtime ----

    public static GameObject? FindWithTag(string tag) => Rt.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Rt.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Rt.FindGameObjectsWithTag(tag);
    public static GameObject? Find(string name) => Rt.Find(name);

    static GameRuntime Rt => GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running.");
}
