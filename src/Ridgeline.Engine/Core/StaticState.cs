namespace Ridgeline.Engine;

/// <summary>
/// Registry of resets for class-wide state (static counters, created flags, instance fields).
/// A host calls <see cref="ResetAll"/> when it starts a new game, so runs never leak into each other.
/// Register from a static field initialiser: <c>static readonly int _reset = StaticState.Register(() => count = 0);</c>
/// </summary>
public static class StaticState
{
    static readonly List<Action> _resets = new();

    public static int Register(Action reset)
    {
        lock (_resets) { _resets.Add(reset); return _resets.Count; }
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (_resets) copy = _resets.ToArray();
        foreach (var r in copy) r();
    }
}
