namespace Ridgeline.Game.Core;

/// <summary>
/// Registry of the gameplay scene: each gameplay component puts itself in its slot when it is
/// created and the others read the slots later. Slots are overwritten by the next gameplay
/// scene, never cleared. The named slots of the enemies and the player (<c>ref_spawner</c>,
/// <c>ref_IngameClicks</c>, …) are declared beside their types (EnemySlots, PlayerSlots) and kept
/// here by type, so this core class knows none of them.
/// </summary>
public class UniversalController : Singleton<UniversalController>
{
    public GameStateHandler? ref_GameStatehandler;

    readonly Dictionary<Type, object> _slots = new();

    /// <summary>The component in the slot for <typeparamref name="T"/>, as stored (a removed one is still returned).</summary>
    public T? Get<T>() where T : class => _slots.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>Fills the slot for <typeparamref name="T"/>; null empties it.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value is null) _slots.Remove(typeof(T));
        else _slots[typeof(T)] = value;
    }
}
