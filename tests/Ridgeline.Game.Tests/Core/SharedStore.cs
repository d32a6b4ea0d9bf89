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
