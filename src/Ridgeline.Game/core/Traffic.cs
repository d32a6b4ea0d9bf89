using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// Enemies on the road in the running wave and killed this level. The spawner publishes these as
/// its own static counters; they live here so the outcome can count deaths without the spawner.
/// </summary>
public static class Traffic
{
    public static int number_of_traffic;
    public static int kill_number_of_traffic;

    // explicit so the reset hook is in place before the first read or write
    static Traffic() => StaticState.Register(() => { number_of_traffic = 0; kill_number_of_traffic = 0; });
}
