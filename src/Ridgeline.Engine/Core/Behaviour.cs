using System.Collections;

namespace Ridgeline.Engine;

/// <summary>
/// A component with a lifecycle. Override only what you need: the runtime calls Update,
/// FixedUpdate and LateUpdate only on types that override them.
/// Order: Awake (once, when the object is first active), OnEnable (each enabling), Start (once,
/// before the first Update), FixedUpdate / Update / LateUpdate, OnDisable, OnDestroy (once).
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awakeCalled;
    internal bool enableCalled;   // OnEnable delivered and not yet paired with OnDisable
    internal bool started;
    internal bool startQueued;
    internal bool destroyCalled;
    internal BehaviourTypeInfo typeInfo = null!;

    /// <summary>Methods called by name on this instance, bound once as closed delegates so a call
    /// by name costs about what a direct delegate call does.</summary>
    internal sealed class CallSlot
    {
        public string name = "";
        public MethodCache.Entry? entry;
        public Action? noArg;        // void M()
        public Delegate? typed;      // Action<T> for void M(T)
        public Type? typedFor;
    }

    CallSlot[] _calls = Array.Empty<CallSlot>();
    int _callCount;

    internal CallSlot Slot(string name)
    {
        var calls = _calls;
        for (int i = 0; i < _callCount; i++) if (ReferenceEquals(calls[i].name, name)) return calls[i];
        for (int i = 0; i < _callCount; i++) if (calls[i].name == name) return calls[i];
        var e = typeInfo.Lookup(GetType(), name);
        var slot = new CallSlot { name = name, entry = e };
        if (e?.method0 is { } m0 && m0.ReturnType == typeof(void))
            slot.noArg = (Action)Delegate.CreateDelegate(typeof(Action), this, m0);
        if (_callCount == _calls.Length) Array.Resize(ref _calls, Math.Max(4, _callCount * 2));
        _calls[_callCount++] = slot;
        return slot;
    }

    /// <summary>
    /// Makes the call slots of every method of the type that can be called by name with no
    /// argument (a pooled copy's, as it is built into its pool at load), so that its first use
    /// mid-fight makes none. Names are interned, as the literals of call sites are.
    /// </summary>
    internal void PrimeCalls()
    {
        for (var t = GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.ReturnType == typeof(void) && !m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetParameters().Length == 0)
                    Slot(string.Intern(m.Name));
    }

    /// <summary>The closed one-argument delegate for <typeparamref name="T"/>, or null when the method takes another type.</summary>
    internal Action<T>? TypedCall<T>(CallSlot slot)
    {
        if (slot.typedFor == typeof(T)) return slot.typed is null ? null : System.Runtime.CompilerServices.Unsafe.As<Action<T>>(slot.typed);
        slot.typedFor = typeof(T);
        slot.typed = slot.entry?.method1 is { } m1 && m1.ReturnType == typeof(void) && m1.GetParameters()[0].ParameterType == typeof(T)
            ? Delegate.CreateDelegate(typeof(Action<T>), this, m1)
            : null;
        return (Action<T>?)slot.typed;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject.runtime.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- timed calls by name (scaled game time) ----

    /// <summary>Calls the method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.
    /// Timed calls keep running while the object is inactive or the component disabled; they end when it is removed.</summary>
    public void Invoke(string methodName, float delay) => gameObject.runtime.Scheduler.Invoke(this, methodName, delay, 0f, false);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        gameObject.runtime.Scheduler.Invoke(this, methodName, delay, repeatRate, true);

    public void CancelInvoke(string methodName) => gameObject.runtime.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => gameObject.runtime.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => gameObject.runtime.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => gameObject.runtime.Scheduler.IsInvoking(this, null);

    // ---- timed routines ----

    /// <summary>Runs an iterator routine; it stops when the object is deactivated or removed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.runtime.Routines.Start(this, routine);

    /// <summary>Starts the routine method of this component by name (no arguments).</summary>
    public Coroutine? StartCoroutine(string methodName) => gameObject.runtime.Routines.StartByName(this, methodName);

    public void StopCoroutine(Coroutine? routine) { if (routine is not null) gameObject.runtime.Routines.Stop(routine); }
    public void StopCoroutine(string methodName) => gameObject.runtime.Routines.StopByName(this, methodName);
    public void StopAllCoroutines() => gameObject.runtime.Routines.StopAll(this);
}
