/*
 * Keeps listeners in an array that is not changed once stored: adding and removing build a new
 * array and swap the field. Invoke walks the array it read at its start, so a listener may alter
 * the list while running. The generic type works the same way and passes one value to each
 * listener.
 */
namespace Ridgeline.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. Adding or removing during a call
/// takes effect from the next call; calling allocates nothing.
/// </summary>
public sealed class UIEvent
{
    Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;
    /// <summary>
    /// There is no check for duplicates: a delegate added twice runs twice per call.
    /// </summary>
    public void AddListener(Action a) { var n = new Action[_listeners.Length + 1]; _listeners.CopyTo(n, 0); n[^1] = a; _listeners = n; }
    public void RemoveListener(Action a)
    {
        // Takes out the first match only. Removing B from [A, B, C] gives i = 1, so one item is
        // copied from before it and 3 - 1 - 1 = 1 from after.
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, _listeners.Length - i - 1);
        _listeners = n;
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var l = _listeners;
        for (int i = 0; i < l.Length; i++)
        {
            // Caught inside the loop, so a listener that throws does not stop the later ones.
            try { l[i](); }
            catch (Exception ex) { GameRuntime.Current?.Log.Error($"A widget listener failed: {ex}"); }
        }
    }
}

/// <summary>A listener list with one argument (value changes).</summary>
public sealed class UIEvent<T>
{
    Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;
    public void AddListener(Action<T> a) { var n = new Action<T>[_listeners.Length + 1]; _listeners.CopyTo(n, 0); n[^1] = a; _listeners = n; }
    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, _listeners.Length - i - 1);
        _listeners = n;
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var l = _listeners;
        for (int i = 0; i < l.Length; i++)
        {
            try { l[i](value); }
            catch (Exception ex) { GameRuntime.Current?.Log.Error($"A widget listener failed: {ex}"); }
        }
    }
}
