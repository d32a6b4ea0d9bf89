using System.Collections;
using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// Owns the holder object on which singletons are created when no scene placed one.
/// The holder survives scene changes.
/// </summary>
public static class SingletonManager
{
    static GameObject? _gameObject;
    static readonly int _reset = StaticState.Register(() => _gameObject = null);

    /// <summary>The holder "-SingletonManager"; made again if the engine has removed it.</summary>
    public static GameObject gameObject
    {
        get
        {
            _ = _reset;
            // engine test on purpose: a removed holder counts as missing
            if (_gameObject == null)
            {
                var rt = GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running.");
                _gameObject = rt.CreateObject("-SingletonManager");
                rt.DontDestroyOnLoad(_gameObject);
            }
            return _gameObject;
        }
    }
}

/// <summary>
/// Base of components the game wants exactly one reachable instance of. Every constructed T
/// takes over <see cref="Instance"/>, so one placed in a scene wins as soon as it is created.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static T? _instance;

    static Singleton() { StaticState.Register(() => _instance = null); }

    protected Singleton() { _instance = (T)this; }

    /// <summary>
    /// The instance, created on the holder on first access. The test is a plain reference test:
    /// an instance removed with its scene is still returned while the field refers to it.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                var made = SingletonManager.gameObject.AddComponent<T>();
                _instance = made;
            }
            return _instance;
        }
    }

    /// <summary>Makes sure the instance exists.</summary>
    public static void Instantiate() => _instance = Instance;

    /// <summary>Runs <paramref name="routine"/> to its end on this instance, then calls <paramref name="action"/> once.</summary>
    public Coroutine ExecuteAfterCoroutine(IEnumerator routine, Action action) => StartCoroutine(RunThen(routine, action));

    static IEnumerator RunThen(IEnumerator routine, Action action)
    {
        yield return routine;
        action();
    }
}
