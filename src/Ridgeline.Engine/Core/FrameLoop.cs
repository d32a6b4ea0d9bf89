/*
 * Turns one call to Frame into a whole game step and holds back removals until that step's end.
 * Real time is clamped and scaled first, then feeds an accumulator that decides how many fixed
 * steps run before the single Update and LateUpdate passes. Behaviour callbacks run under a catch
 * that reports the fault, so one failing behaviour does not stop the others. Destroy only fills
 * two lists, one for later and one for now, which EndOfFrame empties before the scene and store
 * work.
 */
namespace Ridgeline.Engine;

/// <summary>
/// One frame in its order: time, the fixed steps (FixedUpdate, then the systems), Start,
/// Update, timed calls, routines, LateUpdate, the systems, then the removals that came due,
/// the scene switch and the store flush. Removal asked for during the frame waits here.
/// </summary>
internal sealed class FrameLoop
{
    readonly GameRuntime _rt;
    readonly BehaviourLists _behaviours;
    readonly RuntimeSystems _systems;
    readonly ObjectLifecycle _life;
    /// <summary>
    /// The due time is in scaled game seconds, and use is the pool count at the time of asking,
    /// compared again when the entry comes due.
    /// </summary>
    readonly List<(EngineObject obj, double due, int use)> _delayedDestroy = new();
    readonly List<EngineObject> _destroyQueue = new();

    public FrameLoop(GameRuntime runtime, BehaviourLists behaviours, RuntimeSystems systems, ObjectLifecycle life)
    {
        _rt = runtime;
        _behaviours = behaviours;
        _systems = systems;
        _life = life;
    }

    public bool InFrame { get; private set; }

    public void Frame()
    {
        _rt.MakeCurrent();
        InFrame = true;
        _rt.FrameTap?.BeforeFrame(_rt);
        var t = _rt.Time;
        double real = _rt.Clock.RealSeconds;
        // A clock that steps back gives 0, and a long stall counts as maximumDeltaTime at most.
        float udt = (float)Math.Min(Math.Max(real - t.lastReal, 0.0), t.maximumDeltaTime);
        t.lastReal = real;
        t.frameCount++;
        t.unscaledDeltaTime = udt;
        t.unscaledTimeD += udt;
        // With timeScale 0 this is 0: game time and the accumulator stand still, while Update
        // still runs and unscaled time advances.
        float dt = udt * t.timeScale;
        t.frameDeltaTime = dt;
        t.timeD += dt;

        _rt.Input.BeginFrame(t.frameCount);
        RunStarts();

        t.accumulator += dt;
        int steps = 0;
        float fdt = t.fixedDeltaTime;
        var fixedList = _behaviours.fixedUpdate;
        // The small tolerance keeps rounding from putting off a step that is due. With a step of
        // 0.02, an accumulator of 0.05 runs two steps and carries about 0.01 into the next frame.
        while (t.accumulator >= fdt - 1e-9 && steps < t.maxFixedStepsPerFrame)
        {
            t.accumulator -= fdt;
            t.fixedTimeD += fdt;
            t.inFixedTimeStep = true;
            RunStarts();
            for (int i = 0; i < fixedList.Count; i++)
            {
                var b = fixedList[i];
                if (b is null || !b.started || !b.isActiveAndEnabled) continue;
                try { b.FixedUpdate(); } catch (Exception ex) { _rt.ReportFault(b, "FixedUpdate", ex); }
            }
            _systems.FixedStep(fdt);
            t.inFixedTimeStep = false;
            steps++;
        }
        // At 8 steps of 0.02, a backlog of 0.5 runs 0.16 and the remaining 0.34 is cut to 0.02,
        // one step for the next frame.
        if (steps == t.maxFixedStepsPerFrame && t.accumulator > fdt) t.accumulator = fdt; // drop a backlog instead of spiralling

        // Behaviours queued during the fixed steps get Start here, before their first Update.
        RunStarts();
        var update = _behaviours.update;
        for (int i = 0; i < update.Count; i++)
        {
            var b = update[i];
            if (b is null || !b.started || !b.isActiveAndEnabled) continue;
            try { b.Update(); } catch (Exception ex) { _rt.ReportFault(b, "Update", ex); }
        }
        _rt.Scheduler.Tick();
        _rt.Routines.Tick();
        var late = _behaviours.lateUpdate;
        for (int i = 0; i < late.Count; i++)
        {
            var b = late[i];
            if (b is null || !b.started || !b.isActiveAndEnabled) continue;
            try { b.LateUpdate(); } catch (Exception ex) { _rt.ReportFault(b, "LateUpdate", ex); }
        }
        _systems.FrameUpdate(dt);
        EndOfFrame();
        InFrame = false;
    }

    void RunStarts()
    {
        if (_behaviours.startQueue.Count == 0) return;
        // swap buffers: starts may enable more behaviours
        while (_behaviours.startQueue.Count > 0)
        {
            (_behaviours.startQueue, _behaviours.startSwap) = (_behaviours.startSwap, _behaviours.startQueue);
            // After the swap this is the filled list; behaviours queued by a Start land in the
            // other one, and the outer loop takes them next.
            var batch = _behaviours.startSwap;
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                if (b.destroyed || b.started) { b.startQueued = false; continue; }
                if (!b.isActiveAndEnabled) { b.startQueued = false; continue; } // queued again on its next OnEnable
                // Set before the call, so a Start that throws is not run again.
                b.started = true;
                b.startQueued = false;
                _rt.SafeCall(b, static x => x.Start(), "Start");
            }
            batch.Clear();
        }
    }

    // ---- removal at the end of the frame ----

    public void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform) { _rt.Log.Warn("A transform cannot be removed on its own; remove its object."); return; }
        if (obj is GameObject { parked: true }) return;
        if (delay > 0f) { _delayedDestroy.Add((obj, _rt.Time.timeD + delay, UseOf(obj))); return; }
        // The flag keeps an object asked for twice from being queued twice.
        if (obj is GameObject go) { if (go.destroyQueued) return; go.destroyQueued = true; }
        _destroyQueue.Add(obj);
    }

    static int UseOf(EngineObject o) => o is GameObject g ? g.poolUse : o is Component c ? c.gameObject.poolUse : 0;

    void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = _rt.Time.timeD;
            // Backwards, because RemoveAt shifts the later entries down.
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].due <= now)
                {
                    var (o, _, use) = _delayedDestroy[i];
                    _delayedDestroy.RemoveAt(i);
                    // Asked for at use 3 and now at 4, the entry is dropped.
                    if (UseOf(o) == use) Destroy(o, 0f);   // else meant for an earlier use of a pooled copy
                }
            }
        }
        // removals may queue more removals (OnDestroy destroying others)
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            if (_destroyQueue[i] is GameObject { pool: not null } pooled) _life.Park(pooled);
            else _life.DestroyImmediate(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
        // Runs once the update loops are over, since they walk these lists by index.
        _behaviours.Compact();
        _rt.Scenes.EndOfFrame();
        _rt.Prefs.EndOfFrame();
    }
}
