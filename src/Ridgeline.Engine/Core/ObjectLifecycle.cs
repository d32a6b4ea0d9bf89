/*
 * Runs objects through their life: built or taken from a pool, woken, switched on and off, parked
 * or removed. Objects registered while a build is open are queued, and closing the outermost build
 * wakes them as one batch; outside a build, components wake as they are added. The flags
 * awakeCalled, enableCalled and destroyCalled on each behaviour decide which callbacks are still
 * due, so the paths that overlap here do not repeat them. BeginBuild and EndBuild must pair up,
 * since an open depth holds back the waking of everything registered after it.
 */
using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Making, waking and removing objects: copies of templates (reusing parked ones), the build
/// batches that wake together, Awake/OnEnable/OnDisable/OnDestroy in their order, and removal at
/// once (a pooled copy is parked instead when its removal comes due).
/// </summary>
internal sealed class ObjectLifecycle
{
    readonly GameRuntime _rt;
    readonly ObjectRegistry _objects;
    readonly BehaviourLists _behaviours;
    /// <summary>
    /// Filled by Register only while _buildDepth is above 0, and emptied by the EndBuild that
    /// brings the depth back to 0.
    /// </summary>
    readonly List<GameObject> _buildQueue = new(256);
    int _buildDepth;

    public ObjectLifecycle(GameRuntime runtime, ObjectRegistry objects, BehaviourLists behaviours)
    {
        _rt = runtime;
        _objects = objects;
        _behaviours = behaviours;
    }

    public void Register(GameObject go)
    {
        _objects.Add(go);
        // pendingAwake makes OnComponentAdded, RefreshActive and OnBehaviourEnabledChanged hold
        // back until EndBuild has seen the object.
        if (_buildDepth > 0) { go.pendingAwake = true; _buildQueue.Add(go); }
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template.pooled)
        {
            if (_objects.Unpark(template, position, rotation, parent) is { } reused) return reused;
            // Reached only when no parked copy was left, so this counts the copies built on
            // demand; Prewarm does not count its own.
            _objects.CountGrowth(template);
        }
        BeginBuild();
        GameObject root;
        try
        {
            root = new GameObject(_rt, template.name);
            // Parent and place are set before Build, so build code can already read them; the
            // components wake later still, in EndBuild.
            if (parent is not null) root.transform.SetParent(parent, false);
            root.transform.position = position;
            root.transform.rotation = rotation;
            // A failed build is logged and not passed on: the partly built copy is still named,
            // tied to its pool, woken and returned.
            try { template.Build(root); }
            catch (Exception ex) { _rt.Log.Error($"Template '{template.name}' failed to build: {ex}"); }
            root.name = template.name + "(Clone)";
            if (template.pooled) root.pool = template;
        }
        finally { EndBuild(); }
        // Already awake if this was the outermost build. Inside another build the copy is still
        // pending and wakes when that one ends.
        return root;
    }

    /// <summary>
    /// Builds copies of a pooled template straight into its pool, switched off and not yet woken
    /// (they wake on first use, as a new copy would), with their particle buffers, their physics
    /// bodies (parked, as a used copy's are) and their calls by name made: a fight
    /// then takes them from the pool instead of building them.
    /// </summary>
    public void Prewarm(Template template, int count)
    {
        if (!template.pooled) return;
        for (int i = 0; i < count; i++)
        {
            BeginBuild();
            GameObject root;
            try
            {
                root = new GameObject(_rt, template.name);
                // Switched off before Build, so EndBuild finds it inactive and skips its wake.
                // Awake then runs when Unpark switches the copy on.
                root.SetActive(false);
                try { template.Build(root); }
                catch (Exception ex) { _rt.Log.Error($"Template '{template.name}' failed to build: {ex}"); }
                root.name = template.name + "(Clone)";
                root.pool = template;
            }
            finally { EndBuild(); }
            _particles.Clear();
            root.GetComponentsInChildren(_particles, true);
            foreach (var ps in _particles) ps.Reserve();
            _behavioursBelow.Clear();
            root.GetComponentsInChildren(_behavioursBelow, true);
            foreach (var b in _behavioursBelow) b.PrimeCalls();
            _behavioursBelow.Clear();
            // Comes after Build because a route is tied to componentsVersion; a component added
            // later would make it stale.
            foreach (var m in template.messages) MessageDispatcher.PrimeRoute(root, m);
            _bodies.Clear();
            root.GetComponentsInChildren(_bodies, true);
            if (_bodies.Count > 0)
            {
                var physics = _rt.System<PhysicsWorld>();
                foreach (var rb in _bodies) physics.Reserve(rb, root);
                _bodies.Clear();
            }
            // Must be set before the copy is used: Unpark throws away entries that are not marked
            // parked.
            root.parked = true;
            _objects.Keep(root);
        }
        _particles.Clear();
    }

    /// <summary>
    /// Scratch lists that Prewarm reuses for each copy; they carry nothing from one call to the
    /// next.
    /// </summary>
    readonly List<ParticleSystem> _particles = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Behaviour> _behavioursBelow = new();

    /// <summary>Deactivates a pooled copy and keeps it for the next Instantiate of its template.</summary>
    public void Park(GameObject go)
    {
        go.destroyQueued = false;
        // Keeps a copy from being pushed onto its pool's stack twice.
        if (go.destroyed || go.parked) return;
        go.SetActive(false);              // OnDisable, routines stopped, bodies and renderers out
        // After SetActive, so that calls an OnDisable has just scheduled are cancelled too.
        CancelCallsBelow(go);
        go.transform.SetParent(null, true);  // its holder may go while it waits
        go.parked = true;
        go.poolUse++;
        _objects.Keep(go);
    }

    void CancelCallsBelow(GameObject go)
    {
        var comps = go.components;
        // Switching off does not cancel scheduled calls, and RefreshActive passes over children
        // that were already inactive, so the whole tree is walked here whatever its state.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) { _rt.Scheduler.CancelAllFor(b); _rt.Routines.StopAll(b); }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) CancelCallsBelow(ch[i].gameObject);
    }

    // ---- waking ----

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        // With a build inside a build the depth goes 2, 1, 0, and only the last step wakes anyone.
        if (--_buildDepth > 0) return;
        // wake in creation order; a wake may create more objects, which join the queue
        for (int i = 0; i < _buildQueue.Count; i++)
        {
            var go = _buildQueue[i];
            go.pendingAwake = false;
            if (go.destroyed) continue;
            // Done for the whole batch before the first Awake, so an Awake can already send a
            // message to an object that wakes after it; Send tests this cached value.
            go.activeInHierarchyCached = go.ComputeActiveInHierarchy();
        }
        // Copied and cleared before anyone wakes: an Awake that instantiates opens a build of its
        // own, fills the empty queue and wakes that batch before this one goes on.
        var batch = _buildQueue.ToArray();
        _buildQueue.Clear();
        // Tested again for each object, since an earlier wake may have destroyed it or switched it
        // off.
        foreach (var go in batch)
            if (!go.destroyed && go.activeInHierarchyCached) WakeComponents(go);
    }

    public void OnComponentAdded(GameObject go, Component c)
    {
        // Components of an object not yet registered are indexed later, by the registry's Add.
        if (go.registryIndex >= 0) _objects.Index(c);
        if (c is Behaviour b) b.typeInfo = BehaviourTypeInfo.For(b.GetType());
        if (go.pendingAwake) return;
        if (go.activeInHierarchy)
        {
            c.OnActiveChangedInternal(true);
            if (c is Behaviour bb) WakeAndEnable(bb);
        }
    }

    void WakeComponents(GameObject go)
    {
        var comps = go.components;
        // Walks by index against the live Count, because an Awake may add components; those wake
        // in OnComponentAdded, and their flags stop a second Awake here.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            c.OnActiveChangedInternal(true);
            if (c is Behaviour b) WakeAndEnable(b);
            if (!go.activeInHierarchy || go.destroyed) break; // deactivated by a wake
        }
    }

    void WakeAndEnable(Behaviour b)
    {
        // Awake does not wait for b.enabled, only OnEnable does. The flag is set before the call,
        // so an Awake that toggles its object or itself cannot run twice.
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            _behaviours.Enlist(b);
            _rt.SafeCall(b, static x => x.Awake(), "Awake");
        }
        // Read after Awake, which may have disabled or destroyed the behaviour. If it set enabled
        // to false, OnEnable comes when enabled is set back to true.
        if (b.enabled && !b.enableCalled && !b.destroyed && b.gameObject.activeInHierarchy)
        {
            b.enableCalled = true;
            _rt.SafeCall(b, static x => x.OnEnable(), "OnEnable");
            _behaviours.QueueStart(b);
        }
    }

    void Disable(Behaviour b)
    {
        // OnDisable is delivered only to answer an earlier OnEnable.
        if (!b.enableCalled) return;
        b.enableCalled = false;
        _rt.SafeCall(b, static x => x.OnDisable(), "OnDisable");
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        // While the object is pending or inactive nothing is delivered; WakeAndEnable reads
        // b.enabled when the object wakes.
        if (b.destroyed || b.gameObject.pendingAwake || !b.gameObject.activeInHierarchy) return;
        if (b.enabled) WakeAndEnable(b);
        else Disable(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and delivers enable/disable.</summary>
    public void RefreshActive(GameObject go)
    {
        if (go.pendingAwake || go.destroyed) return;
        bool now = go.ComputeActiveInHierarchy();
        // An unchanged state ends the walk for this branch. A child switched off by itself stays
        // inactive when its parent comes on, so nothing below it is touched.
        if (now == go.activeInHierarchyCached) return;
        // Stored before the callbacks, so code they run sees the new state.
        go.activeInHierarchyCached = now;
        if (now) WakeComponents(go);
        else
        {
            _rt.Routines.StopAllOn(go);
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                comps[i].OnActiveChangedInternal(false);
                if (comps[i] is Behaviour b) Disable(b);
            }
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) RefreshActive(ch[i].gameObject);
    }

    // ---- removal at once ----

    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        // A Transform passed here is ignored; it goes with its object.
        if (obj is GameObject go) DestroyObjectNow(go);
        else if (obj is Component c && c is not Transform) DestroyComponentNow(c);
    }

    public void DestroyObjectNow(GameObject go)
    {
        if (go.destroyed) return;
        // children first, so a parent's OnDestroy still sees a consistent tree above it
        var ch = go.transform.children;
        // Runs backwards because each removed child takes itself out of this same list; with three
        // children the places 2, 1, 0 stay valid.
        for (int i = ch.Count - 1; i >= 0; i--) DestroyObjectNow(ch[i].gameObject);
        bool wasActive = go.activeInHierarchy;
        _rt.Routines.StopAllOn(go);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                if (wasActive) Disable(b);
                _rt.Scheduler.CancelAllFor(b);
                // Only a behaviour that was woken gets OnDestroy, so a prewarmed copy that was
                // never used goes without it. The flag is set first, in case OnDestroy removes the
                // same object again.
                if (b.awakeCalled && !b.destroyCalled) { b.destroyCalled = true; _rt.SafeCall(b, static x => x.OnDestroy(), "OnDestroy"); }
            }
            try { c.OnRemovedInternal(); } catch (Exception ex) { _rt.Log.Error($"'{go.name}': removing {c.GetType().Name} failed: {ex.Message}"); }
        }
        // Marked only after the loop above, so during an OnDestroy the sibling components do not
        // yet read as destroyed.
        foreach (var c in comps) { c.destroyed = true; _behaviours.Unlist(c); _objects.Unindex(c); }
        go.transform.parent?.children.Remove(go.transform);
        go.destroyed = true;
        _objects.Remove(go);
    }

    void DestroyComponentNow(Component c)
    {
        var go = c.gameObject;
        if (c is Behaviour b)
        {
            Disable(b);
            _rt.Scheduler.CancelAllFor(b);
            _rt.Routines.StopAll(b);
            if (b.awakeCalled && !b.destroyCalled) { b.destroyCalled = true; _rt.SafeCall(b, static x => x.OnDestroy(), "OnDestroy"); }
        }
        try { c.OnRemovedInternal(); } catch (Exception ex) { _rt.Log.Error($"'{go.name}': removing {c.GetType().Name} failed: {ex.Message}"); }
        c.destroyed = true;
        _behaviours.Unlist(c);
        _objects.Unindex(c);
        go.components.Remove(c);
        // Makes the object's cached message routes stale, as they may hold delegates of the
        // removed behaviour.
        go.componentsVersion++;
    }

    /// <summary>Removes the scene's objects (persistent ones stay) and forgets the parked copies.</summary>
    public void UnloadScene()
    {
        // Roots returns a new list, so removing objects during the loop is fine. Parked copies
        // have no parent and are among these roots, so the pools are cleared afterwards.
        foreach (var go in _objects.Roots(includePersistent: false)) DestroyObjectNow(go);
        _objects.ClearPools();
        _behaviours.DropRemovedStarts();
    }

    /// <summary>Removes every object, persistent ones included.</summary>
    public void RemoveAll()
    {
        foreach (var go in _objects.Roots(includePersistent: true)) DestroyObjectNow(go);
        _objects.ClearPools();
    }
}
