using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>The store of the running game, for class-wide accessors that have no component at hand.</summary>
public static class GamePrefs
{
    public static PreferenceStore Store =>
        (GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running.")).Prefs;
}
