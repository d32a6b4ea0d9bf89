using Ridgeline.Engine.Services;

namespace Ridgeline.Engine.Testing;

/// <summary>The system opener as a list: what would have been opened, and whether an opener exists at all.</summary>
public sealed class RecordingLauncher : IProcessLauncher
{
    public readonly List<string> opened = new();
    /// <summary>False plays a system without an opener (xdg-open missing): every launch fails.</summary>
    public bool exists = true;
    public readonly List<int> argumentCounts = new();

    public bool Launch(string fileName, IReadOnlyList<string> arguments)
    {
        if (!exists) return false;
        argumentCounts.Add(arguments.Count);
        opened.Add(arguments.Count > 0 ? arguments[0] : "");
        return true;
    }
}
