using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Core;

/// <summary>The store of the running game, for class-wide accessors that have no component at hand.</summary>
public static class GamePrefs
{
    public static PreferenceStore Store =>
        (GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running.")).Prefs;
}
