using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;
namespace Ridgeline.Game.Tests.Core;

/// <summary>A data folder that outlives its hosts, so a second host on it is a restart.</summary>
sealed class SharedStore : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "ridgeline-restart-" + Guid.NewGuid().ToString("N"));

    public SharedStore() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
