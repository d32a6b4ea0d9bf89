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
