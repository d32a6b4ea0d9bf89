using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// The convoy mode's shared switches, which the convoy vehicles obey. The ridge game leaves them
/// at their start values: <see cref="game_starting"/> holds, so the vehicles' swerve stays idle.
/// </summary>
public class InGameGUI : Behaviour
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

    /// <summary>The switches that halt the convoy's fire (pause, end screen, store).</summary>
    public static bool HaltsFire { get { _ = _reset; return is_paused || game_end || isStoreActive; } }
}
