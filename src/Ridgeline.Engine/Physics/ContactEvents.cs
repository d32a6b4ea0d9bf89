/*
 * Turns shape-level contacts and overlaps into enter and exit events for pairs of colliders.
 * Contact pairs open and close by a count of Jitter arbiters, which ContinuousCollision can start
 * early at 0; trigger pairs are looked for afresh by CollectTriggers and kept alive by a stamp.
 * Both kinds use CollisionFilter's PairKey and feed one event queue, which Dispatch empties. Swept
 * touches come before Jitter's own contacts, EndSweptIfUntaken and CollectTriggers after the step,
 * and Dispatch has to follow them for their events to go out in the same round. Forgetting or
 * purging a pair queues no exit.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using static Ridgeline.Engine.PhysicsWorld;
using static Ridgeline.Engine.CollisionFilter;

namespace Ridgeline.Engine;

/// <summary>
/// Which colliders touch and which overlap a trigger. Jitter's contact reports are only noted
/// during its step; the enter and exit calls go to the game's behaviours after it, so game code
/// never runs inside Jitter.
/// </summary>
internal sealed class ContactEvents
{
    readonly GameRuntime _runtime;
    readonly World _world;
    readonly Dictionary<ulong, Collider> _byShape;
    readonly CollisionFilter _filter;
    readonly Dictionary<long, PairState> _contactPairs = new(256);
    readonly Dictionary<long, PairState> _triggerPairs = new(64);
    /// <summary>
    /// Arbiters already counted. Begin, end and Forget test membership first, so an arbiter
    /// reported by both bodies changes its pair's count once.
    /// </summary>
    readonly HashSet<Arbiter> _arbiters = new(256);
    readonly List<PhysicsEvent> _events = new(64), _dispatching = new(64);
    readonly List<long> _stale = new(32);
    readonly List<IDynamicTreeProxy> _candidates = new(256);
    readonly List<Component> _callTargets = new(16);
    readonly List<Arbiter> _forget = new(16);
    /// <summary>
    /// Reused for each collision event, so a behaviour that keeps the object it was handed will see
    /// its values change with the next one.
    /// </summary>
    readonly Collision _collisionA = new(), _collisionB = new();
    int _triggerStamp;

    public readonly Action<Arbiter> onBegin, onEnd;

    /// <summary>
    /// Contact pairs use count, trigger pairs use stamp. As a struct, a looked-up state is a copy:
    /// a changed count or stamp must be written back to the dictionary.
    /// </summary>
    struct PairState { public Collider a, b; public int stamp; public int count; }

    enum EventKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    struct PhysicsEvent
    {
        public EventKind kind;
        public Collider a, b;
        /// <summary>
        /// Filled in for CollisionEnter only, and seen from a's side; Dispatch negates normal and
        /// relativeVelocity for b.
        /// </summary>
        public Vector3 point, normal, relativeVelocity;
    }

    public ContactEvents(GameRuntime runtime, World world, Dictionary<ulong, Collider> byShape, CollisionFilter filter)
    {
        _runtime = runtime;
        _world = world;
        _byShape = byShape;
        _filter = filter;
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
    }

    /// <summary>
    /// Drops open pairs and undelivered events together, so no exit calls follow for touches that
    /// were in progress.
    /// </summary>
    public void Clear()
    {
        _events.Clear();
        _contactPairs.Clear();
        _triggerPairs.Clear();
        _arbiters.Clear();
    }

    // ---- pairs from sweeps ----

    public bool Touching(long key) => _contactPairs.ContainsKey(key);

    /// <summary>A touch a sweep found before Jitter did: reported now; Jitter's own contact then keeps the pair going.</summary>
    public void BeginSwept(long key, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // Count 0 means no arbiter backs the touch yet. The caller checks Touching first, because
        // writing over an open pair would lose its count and report a second enter.
        _contactPairs[key] = new PairState { a = self, b = other, count = 0 };
        _events.Add(new PhysicsEvent { kind = EventKind.CollisionEnter, a = self, b = other, point = point, normal = normal, relativeVelocity = relativeVelocity });
    }

    /// <summary>Ends a swept touch that Jitter did not take up (a glancing touch).</summary>
    public void EndSweptIfUntaken(long key)
    {
        // If Jitter took the touch up, OnBeginCollide has raised the count from 0 to 1 or more,
        // and the pair now ends through OnEndCollide.
        if (!_contactPairs.TryGetValue(key, out var st) || st.count > 0) return;
        _contactPairs.Remove(key);
        _events.Add(new PhysicsEvent { kind = EventKind.CollisionExit, a = st.a, b = st.b });
    }

    // ---- forgetting what goes ----

    /// <summary>Drops our record of the body's contacts (all, or only those of one collider's shapes): Jitter reports no end for removed shapes.</summary>
    public void ForgetArbiters(RigidBody j, Collider? only = null)
    {
        _forget.Clear();
        foreach (var a in j.Contacts)
        {
            if (only is not null)
            {
                ref var cd = ref a.Handle.Data;
                // Either shape may be the collider's, as its place in the key is not fixed. The
                // lookup needs the shapes still in _byShape, so call this before they are taken
                // out.
                bool mine = _byShape.TryGetValue(cd.Key.Key1, out var c1) && c1 == only || _byShape.TryGetValue(cd.Key.Key2, out var c2) && c2 == only;
                if (!mine) continue;
            }
            _forget.Add(a);
        }
        foreach (var a in _forget) Forget(a);
        _forget.Clear();
    }

    /// <summary>Drops the body's arbiters on one shape (about to leave the body).</summary>
    public void ForgetShape(RigidBody j, ulong shapeId)
    {
        _forget.Clear();
        foreach (var a in j.Contacts)
        {
            ref var cd = ref a.Handle.Data;
            if (cd.Key.Key1 == shapeId || cd.Key.Key2 == shapeId) _forget.Add(a);
        }
        foreach (var a in _forget) Forget(a);
        _forget.Clear();
    }

    void Forget(Arbiter a)
    {
        // An arbiter found through one body is not counted down again through the other, and a
        // later end report from Jitter is ignored too.
        if (!_arbiters.Remove(a)) return;
        ref var cd = ref a.Handle.Data;
        if (!_byShape.TryGetValue(cd.Key.Key1, out var ca) || !_byShape.TryGetValue(cd.Key.Key2, out var cb)) return;
        long key = PairKey(ca.colliderId, cb.colliderId);
        if (_contactPairs.TryGetValue(key, out var st))
        {
            // With two arbiters on a pair, forgetting one leaves count 1 and the pair open;
            // forgetting the second removes it without an exit event.
            if (--st.count <= 0) _contactPairs.Remove(key); else _contactPairs[key] = st;
        }
    }

    /// <summary>
    /// Removes the open pairs that name this collider id, without exit events. Events already
    /// queued stay; Dispatch skips those whose collider is destroyed.
    /// </summary>
    public void PurgePairs(int id)
    {
        PurgeFrom(_contactPairs, id);
        PurgeFrom(_triggerPairs, id);
    }

    void PurgeFrom(Dictionary<long, PairState> pairs, int id)
    {
        _stale.Clear();
        foreach (var kv in pairs) if (kv.Value.a.colliderId == id || kv.Value.b.colliderId == id) _stale.Add(kv.Key);
        foreach (var k in _stale) pairs.Remove(k);
        _stale.Clear();
    }

    // ---- Jitter's reports ----

    // called inside Jitter's step: only note what happened; game code hears of it after the step
    void OnBeginCollide(Arbiter a)
    {
        if (!_arbiters.Add(a)) return; // raised for both bodies
        ref var cd = ref a.Handle.Data;
        if (!_byShape.TryGetValue(cd.Key.Key1, out var ca) || !_byShape.TryGetValue(cd.Key.Key2, out var cb)) return;
        // Colliders of one body move together, so a contact between them is not a touch to report.
        if (ca.body == cb.body) return;
        long key = PairKey(ca.colliderId, cb.colliderId);
        // Further shapes of the same two colliders, or a pair opened by a sweep, only raise the
        // count: the enter event has already been queued.
        if (_contactPairs.TryGetValue(key, out var st)) { st.count++; _contactPairs[key] = st; return; }
        _contactPairs[key] = new PairState { a = ca, b = cb, count = 1 };
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        // The contact point is stored relative to body 1, so adding that body's position gives the
        // world point.
        var p = V(cd.Contact0.RelativePosition1 + b1.Position);
        _events.Add(new PhysicsEvent { kind = EventKind.CollisionEnter, a = ca, b = cb, point = p, normal = V(cd.Contact0.Normal), relativeVelocity = V(b1.Velocity - b2.Velocity) });
    }

    void OnEndCollide(Arbiter a)
    {
        if (!_arbiters.Remove(a)) return;
        ref var cd = ref a.Handle.Data;
        if (!_byShape.TryGetValue(cd.Key.Key1, out var ca) || !_byShape.TryGetValue(cd.Key.Key2, out var cb)) return;
        long key = PairKey(ca.colliderId, cb.colliderId);
        if (!_contactPairs.TryGetValue(key, out var st)) return;
        // Only the last arbiter ends the touch: count 2 drops to 1 and is written back, count 1
        // drops to 0 and queues the exit.
        if (--st.count > 0) { _contactPairs[key] = st; return; }
        _contactPairs.Remove(key);
        _events.Add(new PhysicsEvent { kind = EventKind.CollisionExit, a = st.a, b = st.b });
    }

    // ---- triggers ----

    void EndPairs(Dictionary<long, PairState> pairs, EventKind exit, int stamp)
    {
        _stale.Clear();
        // A pair last seen at stamp 7 is stale once the stamp is 8. Keys are gathered first so
        // that the dictionary is not changed while it is walked.
        foreach (var kv in pairs) if (kv.Value.stamp < stamp) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            var st = pairs[_stale[i]];
            pairs.Remove(_stale[i]);
            _events.Add(new PhysicsEvent { kind = exit, a = st.a, b = st.b });
        }
        _stale.Clear();
    }

    /// <summary>Finds which moving colliders overlap which triggers after the step.</summary>
    public void CollectTriggers(List<Collider> colliders)
    {
        _triggerStamp++;
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.isTrigger || t.body?.jitter is null) continue;
            var tb = t.body;
            var tj = tb.jitter;
            for (int si = 0; si < t.shapes.Count; si++)
            {
                var ts = t.shapes[si];
                _candidates.Clear();
                var box = ts.WorldBoundingBox;
                _world.DynamicTree.Query(_candidates, box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape os || !_byShape.TryGetValue(os.ShapeId, out var other)) continue;
                    if (other == t || other.body == tb || other.body?.jitter is null) continue;
                    if (!tb.IsMoving && !other.body.IsMoving) continue;
                    int la = t.gameObject.layer & 31, lb = other.gameObject.layer & 31;
                    // A pair turned down here is not stamped, so if it was open, EndPairs closes
                    // it with an exit at the end of this pass.
                    if (!_filter.LayersTouch(la, lb)) continue;
                    long key = PairKey(t.colliderId, other.colliderId);
                    // The same pair can come up again through another shape, or from the other
                    // side when both are triggers; PairKey ignores order, so one confirmed overlap
                    // per pass is enough.
                    if (_triggerPairs.TryGetValue(key, out var st) && st.stamp == _triggerStamp) continue;
                    if (_filter.IsIgnored(key)) continue;
                    var oj = other.body.jitter;
                    RigidBodyShape a = ts, bshape = os;
                    var qa = tj.Orientation; var qb = oj.Orientation; var pa = tj.Position; var pb = oj.Position;
                    // The tree query compares bounding boxes only; this tests the real shapes at
                    // their bodies' poses.
                    if (!NarrowPhase.Overlap(in a, in bshape, in qa, in qb, in pa, in pb)) continue;
                    if (_triggerPairs.ContainsKey(key)) { st.stamp = _triggerStamp; _triggerPairs[key] = st; }
                    else
                    {
                        _triggerPairs[key] = new PairState { a = t, b = other, stamp = _triggerStamp };
                        _events.Add(new PhysicsEvent { kind = EventKind.TriggerEnter, a = t, b = other });
                    }
                }
            }
        }
        _candidates.Clear();
        EndPairs(_triggerPairs, EventKind.TriggerExit, _triggerStamp);
    }

    // ---- delivery ----

    /// <summary>Calls the behaviours of both sides, in the order the touches happened.</summary>
    public void Dispatch()
    {
        if (_events.Count == 0) return;
        _dispatching.Clear();
        // Works on a copy, so events queued by game code during the calls wait for the next
        // Dispatch instead of changing the list being walked.
        _dispatching.AddRange(_events);
        _events.Clear();
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            if (e.a.destroyed || e.b.destroyed) continue;
            switch (e.kind)
            {
                case EventKind.CollisionEnter:
                case EventKind.CollisionExit:
                    _collisionA.collider = e.b; _collisionA.point = e.point; _collisionA.normal = e.normal; _collisionA.relativeVelocity = e.relativeVelocity;
                    _collisionB.collider = e.a; _collisionB.point = e.point; _collisionB.normal = -e.normal; _collisionB.relativeVelocity = -e.relativeVelocity;
                    bool enter = e.kind == EventKind.CollisionEnter;
                    SendCollision(e.a, _collisionA, enter);
                    // Checked again because a's behaviours have just run and may have destroyed b.
                    if (!e.b.destroyed) SendCollision(e.b, _collisionB, enter);
                    break;
                default:
                    bool tEnter = e.kind == EventKind.TriggerEnter;
                    SendTrigger(e.a, e.b, tEnter);
                    if (!e.b.destroyed && !e.a.destroyed) SendTrigger(e.b, e.a, tEnter);
                    break;
            }
        }
        _dispatching.Clear();
    }

    /// <summary>
    /// Copies the components, so callbacks may add or remove some during the calls. A collider on a
    /// child object also reaches the components of the object holding its rigid body.
    /// </summary>
    void GatherTargets(Collider c)
    {
        _callTargets.Clear();
        var go = c.gameObject;
        _callTargets.AddRange(go.components);
        var rbo = c.attachedRigidbody?.gameObject;
        if (rbo is not null && rbo != go) _callTargets.AddRange(rbo.components);
    }

    void SendCollision(Collider self, Collision info, bool enter)
    {
        GatherTargets(self);
        for (int i = 0; i < _callTargets.Count; i++)
        {
            // Tested just before each call, since an earlier behaviour in the list may have
            // destroyed this one.
            if (_callTargets[i] is not Behaviour bh || bh.destroyed || !bh.awakeCalled) continue;
            // The try surrounds a single call, so a behaviour that throws is reported and the
            // remaining ones still get theirs.
            try { if (enter) bh.OnCollisionEnter(info); else bh.OnCollisionExit(info); }
            catch (Exception ex) { _runtime.ReportFault(bh, enter ? "OnCollisionEnter" : "OnCollisionExit", ex); }
        }
        _callTargets.Clear();
    }

    void SendTrigger(Collider self, Collider other, bool enter)
    {
        GatherTargets(self);
        for (int i = 0; i < _callTargets.Count; i++)
        {
            if (_callTargets[i] is not Behaviour bh || bh.destroyed || !bh.awakeCalled) continue;
            try { if (enter) bh.OnTriggerEnter(other); else bh.OnTriggerExit(other); }
            catch (Exception ex) { _runtime.ReportFault(bh, enter ? "OnTriggerEnter" : "OnTriggerExit", ex); }
        }
        _callTargets.Clear();
    }
}
