/*
 * Base of what is attached to a GameObject, giving subclasses short access to their owner and to
 * the runtime behind it. It holds just the owner reference and a registry slot; the lookups,
 * messages, spawning and removal are forwarded to the owner or its runtime. Attach must therefore
 * run before a subclass uses the forwarding members. Two empty hooks let subclasses react to
 * removal and to changes of active state.
 */
using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until Attach runs; nothing in this class clears it again.
    /// </summary>
    GameObject? _gameObject;
    /// <summary>Place in the registry's list of its type; -1 when not listed.</summary>
    internal int typeSlot = -1;

    /// <summary>
    /// Throws instead of returning null, and the forwarding members below go through it, so a
    /// subclass constructor that reads Time or Log fails here.
    /// </summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;

    /// <summary>
    /// Only stores the reference: it neither checks for an earlier owner nor touches typeSlot.
    /// </summary>
    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>
    /// A component has no name of its own, so setting this renames the owner.
    /// </summary>
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    /// <summary>
    /// Exact, case-sensitive match: "Enemy" does not equal "enemy".
    /// </summary>
    public bool CompareTag(string t) => gameObject.tag == t;

    public GameRuntime Runtime => gameObject.runtime;
    public GameTime Time => gameObject.runtime.Time;
    public InputState Input => gameObject.runtime.Input;
    public GameRandom Random => gameObject.runtime.Random;
    public PreferenceStore Prefs => gameObject.runtime.Prefs;
    public SceneManager Scenes => gameObject.runtime.Scenes;
    public EngineLog Log => gameObject.runtime.Log;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    /// <summary>
    /// The "!" only quiets the compiler, so check the returned bool before using component.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component!);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public void SendMessage(string methodName) => gameObject.SendMessage(methodName);
    public void SendMessage(string methodName, object? arg) => gameObject.SendMessage(methodName, arg);
    /// <summary>
    /// SendMessage("Hit", 5) binds here with T as int, avoiding boxing at this call; an argument
    /// typed as object, or a bare null, picks the overload above.
    /// </summary>
    public void SendMessage<T>(string methodName, T arg) => gameObject.SendMessage(methodName, arg);

    // Object-wide helpers, the way game code is used to calling them from any component.
    public GameObject Instantiate(Template template) => gameObject.runtime.Instantiate(template);
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => gameObject.runtime.Instantiate(template, position, rotation);
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) => gameObject.runtime.Instantiate(template, position, rotation, parent);
    public void Destroy(EngineObject? obj, float delay = 0f) => gameObject.runtime.Destroy(obj, delay);
    public void DestroyImmediate(EngineObject? obj) => gameObject.runtime.DestroyImmediate(obj);
    public void DontDestroyOnLoad(GameObject obj) => gameObject.runtime.DontDestroyOnLoad(obj);
    public GameObject? FindWithTag(string t) => gameObject.runtime.FindWithTag(t);
    public GameObject[] FindGameObjectsWithTag(string t) => gameObject.runtime.FindGameObjectsWithTag(t);
    public GameObject? Find(string objectName) => gameObject.runtime.Find(objectName);
    /// <summary>
    /// Asks the runtime, not the owner, and can return null. The class constraint also admits
    /// interface types.
    /// </summary>
    public T? FindObjectOfType<T>() where T : class => gameObject.runtime.FindObjectOfType<T>();
    public T[] FindObjectsOfType<T>() where T : class => gameObject.runtime.FindObjectsOfType<T>();

    /// <summary>Called by the runtime when this component is removed (before <see cref="Behaviour.OnDestroy"/>); engine parts unregister here.</summary>
    internal protected virtual void OnRemovedInternal() { }

    /// <summary>Called when the owner's active-in-hierarchy state changes; engine parts (colliders, renderers) register here.</summary>
    internal protected virtual void OnActiveChangedInternal(bool active) { }
}
