using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// The convoy screen's static switches and counters. They sit below the convoy mode because the
/// shared vehicles obey and count on them too; the mode's screen, `InGameGUI`, keeps its names
/// for them and writes them through here.
/// </summary>
public static class ConvoySwitches
{
    public static bool is_paused;
    public static bool game_end;
    public static bool game_starting = true;
    public static bool isStoreActive;
    public static int score;
    public static int car_destroyed;

    static readonly int _reset = StaticState.Register(() =>
    {
        is_paused = game_end = isStoreActive = false;
        game_starting = true;
        score = car_destroyed = 0;
    });

    /// <summary>Puts the switches on the list of class-wide state that a new game resets.</summary>
    public static void Register() => _ = _reset;

    /// <summary>The switches that halt the convoy's fire (pause, end screen, store).</summary>
    public static bool HaltsFire { get { _ = _reset; return is_paused || game_end || isStoreActive; } }

    /// <summary>Pause, end or store, or the mission not yet running.</summary>
    public static bool Idle { get { _ = _reset; return is_paused || game_end || isStoreActive || game_starting; } }
}
