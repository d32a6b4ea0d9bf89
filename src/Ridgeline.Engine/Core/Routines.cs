/*
 * Runs iterator routines for behaviours and defines what they can yield. Start runs a routine up
 * to its first yield at once; from then on Tick polls it through Ready and calls Step when its
 * wait is over. Step advances the iterator and records the next wait in the Coroutine handle.
 * Stopping only sets the done flag, and Tick removes finished entries after its loop, so routines
 * can stop themselves or each other without disturbing a walk over the list.
 */
using System.Collections;

namespace Ridgeline.Engine;

/// <summary>Marker base of what a routine may yield besides null (next frame).</summary>
public abstract class YieldInstruction { }

/// <summary>Waits for scaled game seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits for real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Anything a routine can wait on that finishes by itself (a web request, say).</summary>
public interface IRoutineWait
{
    bool keepWaiting { get; }
}

/// <summary>Handle of a running routine; yielding it waits for the routine to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour owner = null!;
    internal IEnumerator routine = null!;
    internal string? methodName;
    internal object? waitingOn;
    /// <summary>
    /// Compared with scaled time for WaitForSeconds and with real time for WaitForSecondsRealtime;
    /// the other waits do not read it.
    /// </summary>
    internal double resumeAt;
    /// <summary>
    /// The earliest frame in which the routine may go on; 0 lifts that limit.
    /// </summary>
    internal int resumeFrame;
    internal bool done;

    public bool isDone => done;
}

/// <summary>Runs iterator routines once a frame after Update.</summary>
public sealed class RoutineRunner
{
    readonly GameRuntime _rt;
    readonly List<Coroutine> _running = new();
    /// <summary>
    /// Set whenever a routine ends, so that Tick sweeps the list only when there is something to
    /// remove.
    /// </summary>
    bool _hasDone;

    internal RoutineRunner(GameRuntime rt) { _rt = rt; }

    /// <summary>
    /// Includes routines that have ended but have not been swept yet.
    /// </summary>
    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName = null)
    {
        var c = new Coroutine { owner = owner, routine = routine, methodName = methodName };
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            _rt.Log.WarnOnce("routine-inactive:" + owner.GetType().Name,
                $"Routine on inactive '{owner.gameObject.name}' ({owner.GetType().Name}) not started.");
            // The handle is returned already done, so a routine that yields it is not held up for
            // ever.
            c.done = true;
            return c;
        }
        // Listed before its first step, so that code run in that step can already stop it through
        // its owner.
        _running.Add(c);
        Step(c); // the first part runs at once
        return c;
    }

    internal Coroutine? StartByName(Behaviour owner, string methodName)
    {
        var e = MethodCache.Get(owner.GetType(), methodName);
        if (e?.method is null || !e.isRoutine)
        {
            _rt.Log.WarnOnce("routine:" + owner.GetType().FullName + "." + methodName,
                $"Routine '{methodName}' on {owner.GetType().Name}: no such routine method.");
            return null;
        }
        IEnumerator it;
        // Reflection wraps an exception thrown by the method, so the inner one is reported as the
        // real cause.
        try { it = (IEnumerator)e.method.Invoke(owner, null)!; }
        catch (Exception ex) { _rt.ReportFault(owner, methodName, ex.InnerException ?? ex); return null; }
        return Start(owner, it, methodName);
    }

    internal void Stop(Coroutine c)
    {
        if (c.done) return;
        c.done = true;
        _hasDone = true;
    }

    internal void StopByName(Behaviour owner, string methodName)
    {
        foreach (var c in _running)
            if (!c.done && ReferenceEquals(c.owner, owner) && c.methodName == methodName) Stop(c);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running)
            if (!c.done && ReferenceEquals(c.owner, owner)) Stop(c);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in _running)
            if (!c.done && ReferenceEquals(c.owner.gameObject, go)) Stop(c);
    }

    internal void Tick()
    {
        // The count is taken up front: routines started during this pass have already run their
        // first part and wait for the next Tick.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c.done) { _hasDone = true; continue; }
            // Deactivating the object ends the routine rather than pausing it. Disabling only the
            // behaviour does not stop it here.
            if (c.owner.destroyed || !c.owner.gameObject.activeInHierarchy) { c.done = true; _hasDone = true; continue; }
            if (!Ready(c)) continue;
            Step(c);
        }
        if (_hasDone)
        {
            _running.RemoveAll(static c => c.done);
            _hasDone = false;
        }
    }

    bool Ready(Coroutine c)
    {
        var t = _rt.Time;
        // Comes before the wait itself, so even a wait of 0 seconds lasts until the next frame.
        if (t.frameCount < c.resumeFrame) return false;
        switch (c.waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return t.timeD >= c.resumeAt;
            case WaitForSecondsRealtime: return t.realtimeSinceStartup >= c.resumeAt;
            case WaitUntil wu: return Check(c, wu.condition, true);
            case WaitWhile ww: return Check(c, ww.condition, false);
            // Also true when the other routine was stopped or failed, so the waiting one goes on.
            case Coroutine other: return other.done;
            case IRoutineWait w: return !w.keepWaiting;
            // A yielded value of an unknown type acts like null and waits one frame.
            default: return true;
        }
    }

    bool Check(Coroutine c, Func<bool> cond, bool wantTrue)
    {
        // A condition that throws is reported and ends its routine, instead of failing again each
        // frame.
        try { return cond() == wantTrue; }
        catch (Exception ex) { _rt.ReportFault(c.owner, "routine condition", ex); c.done = true; _hasDone = true; return false; }
    }

    void Step(Coroutine c)
    {
        bool more;
        try { more = c.routine.MoveNext(); }
        catch (Exception ex)
        {
            _rt.ReportFault(c.owner, c.methodName ?? "routine", ex);
            more = false;
        }
        // The routine may have been stopped from inside its own MoveNext, in which case what it
        // yielded is ignored.
        if (!more || c.done) { c.done = true; _hasDone = true; return; }
        var y = c.routine.Current;
        var t = _rt.Time;
        // Yielding null in frame 20 gives 21. With WaitForSeconds(0.5) at time 10.0, resumeAt
        // becomes 10.5 and the routine goes on in the first Tick at or past that.
        c.resumeFrame = t.frameCount + 1;
        switch (y)
        {
            case WaitForSeconds w: c.resumeAt = t.timeD + w.seconds; break;
            case WaitForSecondsRealtime wr: c.resumeAt = t.realtimeSinceStartup + wr.seconds; break;
            // A nested iterator becomes a routine of its own with the same owner, and the parent
            // waits on its handle. The child is listed after the parent, so when it ends during a
            // Tick the parent goes on in the following one.
            case IEnumerator nested: y = Start(c.owner, nested); c.resumeFrame = 0; break;
            case Coroutine: c.resumeFrame = 0; break;
        }
        c.waitingOn = y;
    }

    internal void Clear() { _running.Clear(); _hasDone = false; }
}
