/*
 * Holds the engine's systems in a list sorted by their Order, which sets the sequence they are
 * stepped in, and in a dictionary for lookup by type. The loops over FixedStep, FrameUpdate and
 * SceneBuilt catch and log a failure per system, so one that throws does not keep the rest from
 * running.
 */
namespace Ridgeline.Engine;

/// <summary>
/// The engine parts a runtime steps (physics, navigation, audio, particles, services...), kept in
/// their order and found by type.
/// </summary>
internal sealed class RuntimeSystems
{
    readonly List<IRuntimeSystem> _systems = new();
    readonly Dictionary<Type, IRuntimeSystem> _byType = new();
    readonly EngineLog _log;

    public RuntimeSystems(EngineLog log) { _log = log; }

    public void Add(IRuntimeSystem system)
    {
        _systems.Add(system);
        // Keyed by the concrete type, so Get with a base class or interface does not find it.
        _byType[system.GetType()] = system;
        // The sort is not stable: systems with equal Order may run in either order.
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public T? Get<T>() where T : class, IRuntimeSystem =>
        _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The system of that type, made with the runtime on first use.</summary>
    public T GetOrCreate<T>(GameRuntime runtime) where T : class, IRuntimeSystem
    {
        if (_byType.TryGetValue(typeof(T), out var s)) return (T)s;
        // The type needs a public constructor that accepts the runtime; otherwise CreateInstance
        // throws.
        var made = (T)Activator.CreateInstance(typeof(T), runtime)!;
        Add(made);
        return made;
    }

    public void FixedStep(float fdt)
    {
        // Walked by index, because a system may add another while stepping and a foreach would
        // then throw.
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].FixedStep(fdt); } catch (Exception ex) { _log.Error($"{_systems[i].GetType().Name} step failed: {ex}"); }
        }
    }

    public void FrameUpdate(float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].FrameUpdate(dt); } catch (Exception ex) { _log.Error($"{_systems[i].GetType().Name} update failed: {ex}"); }
        }
    }

    public void SceneUnloading()
    {
        foreach (var s in _systems) s.SceneUnloading();
    }

    public void SceneBuilt()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].SceneBuilt(); } catch (Exception ex) { _log.Error($"{_systems[i].GetType().Name} failed after the scene was built: {ex}"); }
        }
    }
}
