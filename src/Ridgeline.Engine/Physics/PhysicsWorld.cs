using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ridgeline.Engine;

/// <summary>What a ray or sweep query found.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => collider.transform;
}

/// <summary>
/// The physics of one runtime, on Jitter2. Stepped once per game physics step (0.02 s) as
/// several Jitter steps of at most 1/60 s, single-threaded. Bodies and colliders join as their
/// objects become active; settings made in code take effect at the next step or query.
/// Contact and trigger reports are gathered during the step and delivered after it, so game
/// code never runs inside Jitter.
/// </summary>
public sealed class PhysicsWorld : IRuntimeSystem, IBroadPhaseFilter
{
    readonly GameRuntime _runtime;
    readonly World _world;
    public int Order => 0;

    /// <summary>Jitter steps per game step (each 0.02 / n s).</summary>
    public int substeps { get; }
    public bool queriesHitTriggers = true;

    readonly List<PhysicsBody> _bodies = new(512);
    readonly List<Collider> _colliders = new(1024);
    readonly List<Collider> _dirty = new(64);
    readonly Dictionary<ulong, Collider> _byShape = new(4096);
    readonly Dictionary<long, PairState> _contactPairs = new(256);
    readonly Dictionary<long, PairState> _triggerPairs = new(64);
    readonly HashSet<long> _ignoredPairs = new();
    readonly uint[] _layerMatrix = new uint[32];
    readonly List<PhysicsEvent> _events = new(64), _dispatching = new(64);
    readonly List<long> _stale = new(32);
    readonly List<IDynamicTreeProxy> _candidates = new(256);
    readonly List<Component> _callTargets = new(16);
    readonly List<Collider> _tmpColliders = new(16);
    readonly Collision _collisionA = new(), _collisionB = new();
    int _nextColliderId = 1;
    int _queryStamp;
    float _lastStepDt = 0.02f;

    struct PairState { public Collider a, b; public int stamp; public int count; }
    readonly HashSet<Arbiter> _arbiters = new(256);
    readonly Action<Arbiter> _onBegin, _onEnd;

    enum EventKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    struct PhysicsEvent
    {
        public EventKind kind;
        public Collider a, b;
        public Vector3 point, normal, relativeVelocity;
    }

    // query filter state (kept in fields so the cached delegates need no closures)
    int _maskFilter;
    bool _hitTriggers;
    RigidBody? _skipBody;
    Collider? _sweeper;
    readonly List<long> _sweptKeys = new(16);
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly Func<Collider, bool> _mayHit;
    /// <summary>Lone terrain colliders: sweeps test them from their heights, not through Jitter's mesh.</summary>
    readonly List<TerrainCollider> _terrains = new(2);
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly Comparison<RaycastHit> _byDistance = static (x, y) => x.distance.CompareTo(y.distance);

    public PhysicsWorld(GameRuntime runtime) : this(runtime, 2) { }

    public PhysicsWorld(GameRuntime runtime, int substeps)
    {
        _runtime = runtime;
        this.substeps = Math.Max(1, substeps);
        _world = new World();
        _world.ThreadModel = World.ThreadModelType.Regular;
        _world.BroadPhaseFilter = this;
        _world.Gravity = new JVector(0, -9.81f, 0);
        for (int i = 0; i < 32; i++) _layerMatrix[i] = uint.MaxValue;
        _rayPre = RayPre;
        _mayHit = SweeperMayHit;
        _sweepPre = SweepPre;
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
    }

    /// <summary>The Jitter world underneath (tools, benchmarks).</summary>
    public World Jitter => _world;

    public Vector3 gravity
    {
        get => V(_world.Gravity);
        set { if (Maths.IsFinite(value)) _world.Gravity = J(value); else _runtime.Log.Warn("Physics: ignored a non-finite gravity."); }
    }

    public int BodyCount => _bodies.Count;

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion V(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ---------------------------------------------------------------- membership

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        if (c.colliderId == 0) c.colliderId = _nextColliderId++;
        c.registered = true;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.needsResolve) return;
        c.needsResolve = true;
        _dirty.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        c.needsResolve = false;
        _dirty.Remove(c);
        _colliders.Remove(c);
        Detach(c);
        PurgePairs(c.colliderId);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        var b = rb.parkedBody;
        rb.parkedBody = null;
        if (b is not null && !b.removed && b.jitter is not null) Unpark(b);
        else b = new PhysicsBody(rb);
        rb.body = b;
        rb.settingsDirty = true;
        _bodies.Add(b);
        ReresolveBelow(rb.gameObject);
    }

    /// <param name="keep">The object only went inactive: keep the Jitter body, without shapes and
    /// at rest, for when it comes back (pooled copies come and go many times a second).</param>
    internal void RemoveRigidbody(Rigidbody rb, bool keep = false)
    {
        if (!keep && rb.parkedBody is { } parked) { rb.parkedBody = null; DestroyBody(parked); }
        if (!rb.registered) return;
        rb.registered = false;
        var b = rb.body;
        rb.body = null;
        if (b is null) return;
        for (int i = b.colliders.Count - 1; i >= 0; i--)
        {
            var c = b.colliders[i];
            Detach(c, keepShapes: keep);
            if (c.registered) MarkDirty(c);
        }
        if (keep && b.jitter is not null && !b.removed) Park(b, rb);
        else DestroyBody(b);
    }

    void Park(PhysicsBody b, Rigidbody rb)
    {
        var j = b.jitter!;
        ForgetArbiters(j);
        _bodies.Remove(b);
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        j.MotionType = MotionType.Static;   // no shapes and no motion: it touches nothing until it is back
        rb.parkedBody = b;
    }

    void Unpark(PhysicsBody b)
    {
        var j = b.jitter!;
        j.Position = J(b.transform.position);
        j.Orientation = J(b.transform.rotation);
        j.MotionType = b.rigidbody!.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        j.SetActivationState(true);
        b.lastGoodPosition = b.transform.position;
        b.lastGoodRotation = b.transform.rotation;
        b.writtenVersion = b.transform.version;
        b.stepsAlive = 0;
        b.everMoved = false;
        b.massDirty = true;
        b.sweepRadius = 0f;
    }

    void ReresolveBelow(GameObject go)
    {
        _tmpColliders.Clear();
        go.GetComponentsInChildren(_tmpColliders, true);
        foreach (var c in _tmpColliders) if (c.registered) MarkDirty(c);
        _tmpColliders.Clear();
    }

    void Detach(Collider c, bool keepShapes = false)
    {
        var b = c.body;
        if (b is null) return;
        RemoveShapes(c, keepShapes);
        b.colliders.Remove(c);
        b.massDirty = true;
        c.body = null;
        if (b.owner == c) DestroyBody(b);
    }

    /// <summary>Drops our record of the body's contacts (all, or only those of one collider's shapes): Jitter reports no end for removed shapes.</summary>
    void ForgetArbiters(RigidBody j, Collider? only = null)
    {
        _forget.Clear();
        foreach (var a in j.Contacts)
        {
            if (only is not null)
            {
                ref var cd = ref a.Handle.Data;
                bool mine = _byShape.TryGetValue(cd.Key.Key1, out var c1) && c1 == only || _byShape.TryGetValue(cd.Key.Key2, out var c2) && c2 == only;
                if (!mine) continue;
            }
            _forget.Add(a);
        }
        foreach (var a in _forget) Forget(a);
        _forget.Clear();
    }
    readonly List<Arbiter> _forget = new(16);

    void Forget(Arbiter a)
    {
        if (!_arbiters.Remove(a)) return;
        ref var cd = ref a.Handle.Data;
        if (!_byShape.TryGetValue(cd.Key.Key1, out var ca) || !_byShape.TryGetValue(cd.Key.Key2, out var cb)) return;
        long key = PairKey(ca.colliderId, cb.colliderId);
        if (_contactPairs.TryGetValue(key, out var st))
        {
            if (--st.count <= 0) _contactPairs.Remove(key); else _contactPairs[key] = st;
        }
    }

    void RemoveShapes(Collider c, bool keepShapes = false)
    {
        if (c is TerrainCollider tc) _terrains.Remove(tc);
        if (c.shapes.Count > 0) c.spareShapes.Clear();   // superseded by the shapes going now
        var b = c.body;
        var j = b?.jitter;
        if (j is not null && b!.owner == c && !b.removed)
        {
            // a lone collider's body goes whole (the terrain has thousands of shapes; removing them one by one is slow)
            ForgetArbiters(j);
            foreach (var s in c.shapes) _byShape.Remove(s.ShapeId);
            c.shapes.Clear();
            _world.Remove(j);
            b.jitter = null;
            return;
        }
        if (j is not null && c.shapes.Count > 0) ForgetArbiters(j, c);
        bool detached = j is not null && !c.body!.removed;
        foreach (var s in c.shapes)
        {
            _byShape.Remove(s.ShapeId);
            if (detached) j!.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (keepShapes && detached) c.spareShapes.AddRange(c.shapes);
        c.shapes.Clear();
    }

    void DestroyBody(PhysicsBody b)
    {
        if (b.removed) return;
        b.removed = true;
        if (b.jitter is not null)
        {
            ForgetArbiters(b.jitter);
            foreach (var s in b.jitter.Shapes) _byShape.Remove(s.ShapeId);
            _world.Remove(b.jitter);
            b.jitter = null;
        }
        _bodies.Remove(b);
    }

    void PurgePairs(int id)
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

    // ---------------------------------------------------------------- structure sync

    /// <summary>Creates and rebuilds bodies and shapes for colliders added or changed since the last step.</summary>
    internal void SyncStructure()
    {
        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++)
            {
                var c = _dirty[i];
                c.needsResolve = false;
                if (!c.registered || c.destroyed) continue;
                Resolve(c);
            }
            _dirty.Clear();
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.massDirty) ApplyMass(b);
        }
    }

    void Resolve(Collider c)
    {
        // which body does it ride on: the nearest active rigid body above it, else its own
        Rigidbody? rb = null;
        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<Rigidbody>();
            if (r is not null && r.registered) { rb = r; break; }
        }
        PhysicsBody target;
        if (rb is not null) target = rb.body!;
        else if (c.body is not null && c.body.owner == c) target = c.body;
        else
        {
            target = new PhysicsBody(c);
            _bodies.Add(target);
        }
        if (c.body is not null && c.body != target) Detach(c);
        else RemoveShapes(c);
        EnsureJitter(target);
        c.body = target;
        if (!target.colliders.Contains(c)) target.colliders.Add(c);
        BuildShapes(c, target);
        target.massDirty = true;
    }

    void EnsureJitter(PhysicsBody b)
    {
        if (b.jitter is not null) return;
        var j = _world.CreateRigidBody();
        j.Tag = b;
        j.BeginCollide += _onBegin;
        j.EndCollide += _onEnd;
        if (b.worldSpace)
        {
            j.Position = JVector.Zero;
        }
        else
        {
            j.Position = J(b.transform.position);
            j.Orientation = J(b.transform.rotation);
        }
        b.lastGoodPosition = b.transform.position;
        b.lastGoodRotation = b.transform.rotation;
        b.writtenVersion = b.transform.version;
        if (b.rigidbody is null) j.MotionType = MotionType.Static;
        b.jitter = j;
    }

    void BuildShapes(Collider c, PhysicsBody b)
    {
        var t = c.transform;
        Vector3 scale = c is TerrainCollider ? Vector3.One : t.lossyScale;
        Vector3 off = Vector3.Zero; Quaternion rot = Quaternion.Identity;
        if (!b.worldSpace && b.transform != t)
        {
            var inv = Quaternion.Inverse(b.transform.rotation);
            off = Vector3.Transform(t.position - b.transform.position, inv);
            rot = Quaternion.Normalize(inv * t.rotation);
        }
        var j = b.jitter!;
        // back from inactive, unchanged: the very shapes it had
        if (c.spareShapes.Count > 0 && !c.shapeDirty && scale == c.builtScale && off == c.builtOffset && rot == c.builtRotation)
        {
            foreach (var s in c.spareShapes)
            {
                c.shapes.Add(s);
                _byShape[s.ShapeId] = c;
                j.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.spareShapes.Clear();
            UpdateSweep(b);
            return;
        }
        c.spareShapes.Clear();
        var raw = _rawShapes;
        raw.Clear();
        c.BuildShapes(raw, scale);
        c.builtScale = scale;
        c.builtOffset = off; c.builtRotation = rot;
        bool wrap = off.LengthSquared() > 1e-12f || Maths.Angle(rot, Quaternion.Identity) > 0.01f;
        foreach (var s0 in raw)
        {
            RigidBodyShape s = s0;
            if (wrap) s = new TransformedShape(s0, J(off), JMatrix.CreateFromQuaternion(J(rot)));
            c.shapes.Add(s);
            _byShape[s.ShapeId] = c;
            j.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        raw.Clear();
        c.ClearShapeDirty();
        if (c is TerrainCollider tc && tc.cast is not null && b.worldSpace && b.owner == c && !_terrains.Contains(tc)) _terrains.Add(tc);
        UpdateSweep(b);
    }
    readonly List<RigidBodyShape> _rawShapes = new(4);

    static void UpdateSweep(PhysicsBody b)
    {
        b.sweepRadius = 0f;
        b.extent = 0f;
        foreach (var cc in b.colliders)
        {
            if (cc.isTrigger) continue;
            b.sweepRadius = MathF.Max(b.sweepRadius, cc.SweepRadius(cc.builtScale));
            foreach (var s in cc.shapes) b.extent = MathF.Max(b.extent, LocalDiagonal(s));
        }
    }

    /// <summary>Diagonal of a shape's own-frame bounds, from its support points.</summary>
    static float LocalDiagonal(RigidBodyShape s)
    {
        var size = Vector3.Zero;
        for (int a = 0; a < 3; a++)
        {
            var d = a == 0 ? JVector.UnitX : a == 1 ? JVector.UnitY : JVector.UnitZ;
            var nd = -d;
            s.SupportMap(in d, out var hi);
            s.SupportMap(in nd, out var lo);
            float w = JVector.Dot(hi - lo, d);
            if (a == 0) size.X = w; else if (a == 1) size.Y = w; else size.Z = w;
        }
        return size.Length();
    }

    void ApplyMass(PhysicsBody b)
    {
        b.massDirty = false;
        var j = b.jitter;
        if (j is null) { EnsureJitter(b); j = b.jitter!; }
        var rb = b.rigidbody;
        if (rb is null) return;
        try { j.SetMassInertia(rb.mass); }
        catch (ArgumentException) { j.SetMassInertia(new JSymmetricMatrix(1, 0, 0, 1, 0, 1), rb.mass, false); }
        rb.settingsDirty = true;
    }

    void ApplySettings(PhysicsBody b, Rigidbody rb)
    {
        rb.settingsDirty = false;
        var j = b.jitter!;
        var mt = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != mt) j.MotionType = mt;
        j.AffectedByGravity = rb.useGravity && !rb.isKinematic;
        j.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        j.Friction = Maths.Clamp(rb.friction, 0f, 10f);
        j.Restitution = Maths.Clamp01(rb.bounciness);
        float h = _lastStepDt / substeps;
        j.Damping = (Maths.Clamp01(rb.drag * h), Maths.Clamp01(rb.angularDrag * h));
    }

    // ---------------------------------------------------------------- the step

    public void FixedStep(float dt)
    {
        if (dt <= 0f) return;
        _lastStepDt = dt;
        SyncStructure();
        PreStep(dt);
        float h = dt / substeps;
        for (int i = 0; i < substeps; i++) _world.Step(h, false);
        EndSweptPairs();
        PostStep(dt);
        CollectTriggers();
        Dispatch();
    }

    public void FrameUpdate(float dt) { }

    public void SceneUnloading()
    {
        _events.Clear();
        _contactPairs.Clear();
        _triggerPairs.Clear();
        _arbiters.Clear();
    }

    void PreStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var j = b.jitter;
            if (j is null) continue;
            b.stepsAlive++;
            var rb = b.rigidbody;
            if (rb is null) { PreStepLone(b, j, dt); continue; }
            if (rb.settingsDirty) ApplySettings(b, rb);
            if (rb.isKinematic) { PreStepKinematic(b, rb, j, dt); continue; }

            if (b.transform.version != b.writtenVersion)
            {
                // moved by game code: teleport (each Jitter pose setter refits the tree, so only what changed)
                var tp = b.transform.position; var tr = b.transform.rotation;
                if (V(j.Position) != tp) j.Position = J(tp);
                if (MathF.Abs(Quaternion.Dot(V(j.Orientation), tr)) < 0.999999f) j.Orientation = J(tr);
                b.writtenVersion = b.transform.version;
            }
            bool pushed = rb.pendingForce != Vector3.Zero || rb.pendingVelocityChange != Vector3.Zero;
            bool twisted = rb.pendingTorque != Vector3.Zero || rb.pendingAngularChange != Vector3.Zero;
            Vector3 v = rb.velocityDirty ? rb._velocity : V(j.Velocity);
            if (rb.velocityDirty || pushed)
            {
                // Jitter's setters wake islands and cost a little: only touch what changed
                v += rb.pendingForce / rb.mass * dt + rb.pendingVelocityChange;
                j.Velocity = J(v);
                rb.pendingForce = rb.pendingVelocityChange = Vector3.Zero;
            }
            if ((rb.angularDirty || twisted) && !rb.freezeRotation)
            {
                Vector3 w = rb.angularDirty ? rb._angularVelocity : V(j.AngularVelocity);
                if (twisted)
                {
                    var inv = j.Data.InverseInertiaWorld;
                    var tq = J(rb.pendingTorque * dt + rb.pendingAngularChange * rb.mass);
                    w += V(JVector.Transform(tq, inv));
                }
                j.AngularVelocity = J(w);
            }
            rb.pendingTorque = rb.pendingAngularChange = Vector3.Zero;
            if ((rb.velocityDirty || pushed) && !j.IsActive) j.SetActivationState(true);
            rb.velocityDirty = rb.angularDirty = false;

            if (rb.collisionDetectionMode != CollisionDetectionMode.Discrete && b.sweepRadius > 0f)
            {
                // a body moving less than its own size this step cannot jump past anything
                var motion = v * dt;
                float len = motion.Length();
                if (len >= 1e-5f && (rb.collisionDetectionMode == CollisionDetectionMode.Continuous || len >= b.sweepRadius))
                {
                    _pendingSweeps.Add((b, motion));
                    // it leaves its own place wholly this step: others' sweeps do not aim at where it was
                    b.sweptThisStep = len > 2f * b.extent;
                }
            }
        }
        sweepsLastStep = _pendingSweeps.Count;
        if (_pendingSweeps.Count == 0) return;
        // swept after every body has taken its pose for this step
        _sweepGrid.Build(_bodies);
        for (int i = 0; i < _pendingSweeps.Count; i++)
        {
            var (b, motion) = _pendingSweeps[i];
            if (b.jitter is { } j) Sweep(b, j, motion);
        }

        for (int i = 0; i < _pendingSweeps.Count; i++) _pendingSweeps[i].body.sweptThisStep = false;
        _pendingSweeps.Clear();
    }

    readonly List<(PhysicsBody body, Vector3 motion)> _pendingSweeps = new(64);
    readonly SweepGrid _sweepGrid = new();

    /// <summary>Bodies swept in the last step (tests).</summary>
    internal int sweepsLastStep;

    void PreStepKinematic(PhysicsBody b, Rigidbody rb, RigidBody j, float dt)
    {
        if (!rb.hasPendingMove && !rb.hasPendingRotate && b.transform.version == b.writtenVersion)
        {
            // not moved since the last step: hold still
            if (j.Velocity.LengthSquared() > 0f || j.AngularVelocity.LengthSquared() > 0f) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
            return;
        }
        Vector3 target = rb.hasPendingMove ? rb.pendingMovePosition : b.transform.position;
        Quaternion targetRot = rb.hasPendingRotate ? rb.pendingMoveRotation : b.transform.rotation;
        rb.pendingForce = rb.pendingTorque = rb.pendingVelocityChange = rb.pendingAngularChange = Vector3.Zero;
        DriveTowards(b, j, target, targetRot, dt);
    }

    void PreStepLone(PhysicsBody b, RigidBody j, float dt)
    {
        if (b.worldSpace || b.transform.version == b.writtenVersion) { if (b.everMoved) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; } return; }
        var p = b.transform.position; var r = b.transform.rotation;
        if (!b.everMoved)
        {
            if (b.stepsAlive <= 1)
            {
                // placed before its first step: still a static collider
                j.Position = J(p); j.Orientation = J(r);
                b.writtenVersion = b.transform.version;
                return;
            }
            b.everMoved = true;
            j.MotionType = MotionType.Kinematic;
        }
        DriveTowards(b, j, p, r, dt);
    }

    /// <summary>Kinematic motion: velocities that reach the target in one step, so contacts push; a jump teleports.</summary>
    void DriveTowards(PhysicsBody b, RigidBody j, Vector3 target, Quaternion targetRot, float dt)
    {
        Vector3 cur = V(j.Position);
        Vector3 d = target - cur;
        if (d.LengthSquared() > 400f * 400f * dt * dt)
        {
            j.Position = J(target); j.Orientation = J(targetRot);
            j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero;
            return;
        }
        j.Velocity = J(d / dt);
        var q = Quaternion.Normalize(targetRot * Quaternion.Inverse(V(j.Orientation)));
        if (q.W < 0) q = -q;
        float sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        if (sinHalf > 1e-6f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, q.W);
            var axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
            j.AngularVelocity = J(axis * (angle / dt));
        }
        else j.AngularVelocity = JVector.Zero;
        if ((d.LengthSquared() > 0 || sinHalf > 1e-6f) && !j.IsActive) j.SetActivationState(true);
    }

    void PostStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var j = b.jitter;
            if (j is null) continue;
            var rb = b.rigidbody;
            if (rb is null)
            {
                if (b.everMoved && !b.worldSpace) SnapKinematic(b, j);
                continue;
            }
            if (rb.isKinematic)
            {
                if (rb.hasPendingMove || rb.hasPendingRotate)
                {
                    if (rb.hasPendingMove) b.transform.position = rb.pendingMovePosition;
                    if (rb.hasPendingRotate) b.transform.rotation = rb.pendingMoveRotation;
                    rb.hasPendingMove = rb.hasPendingRotate = false;
                }
                SnapKinematic(b, j);
                rb._velocity = V(j.Velocity);
                rb._angularVelocity = V(j.AngularVelocity);
                continue;
            }
            var p = V(j.Position);
            var r = V(j.Orientation);
            var v = V(j.Velocity);
            if (!Maths.IsFinite(p) || !Maths.IsFinite(v) || !float.IsFinite(r.X + r.Y + r.Z + r.W))
            {
                _runtime.Log.Warn($"Physics: '{b.transform.gameObject.name}' reached a non-finite state; put back at its last good pose.");
                j.Position = J(b.lastGoodPosition); j.Orientation = J(b.lastGoodRotation);
                j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero;
                p = b.lastGoodPosition; r = b.lastGoodRotation; v = Vector3.Zero;
            }
            b.lastGoodPosition = p; b.lastGoodRotation = r;
            if (j.IsActive)
            {
                b.transform.position = p;
                b.transform.rotation = r;
            }
            rb._velocity = v;
            rb._angularVelocity = V(j.AngularVelocity);
            b.writtenVersion = b.transform.version;
        }
    }

    // ---------------------------------------------------------------- continuous collision

    /// <summary>
    /// Small fast bodies are swept along this step's motion with a ray; when it meets something
    /// solid the body is put at the contact, so Jitter resolves the touch in this step instead of
    /// the body jumping past it, and the contact is reported at once.
    /// </summary>
    void Sweep(PhysicsBody b, RigidBody j, Vector3 motion)
    {
        float len = motion.Length();
        float r = b.sweepRadius;
        var self = FirstSolid(b);
        if (self is null) return;
        var dir = motion / len;
        var start = V(j.Position);
        float lambda = len + r;
        Collider? other = null;
        Vector3 normal = default;
        // the ground from its heights (cheap, exact for its triangles); then the rest through Jitter, no farther than the ground
        float lowest = MathF.Min(start.Y, start.Y + dir.Y * lambda);
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (lowest > t.cast!.top || t.isTrigger || !MayTouch(self, t)) continue;
            if (t.cast!.Cast(start, dir, lambda, out float d, out var tn) && d < lambda) { lambda = d; normal = tn; other = t; }
        }
        _sweeper = self;
        if (_sweepGrid.Cast(start, dir, lambda, b, _mayHit, out var solid, out var n, out float jl)) { other = solid; lambda = jl; normal = n; }
        _sweeper = null;
        if (other is null) return;
        float travel = MathF.Max(0f, lambda - r * 0.9f);
        j.Position = J(start + dir * travel);
        long key = PairKey(self.colliderId, other.colliderId);
        if (_contactPairs.ContainsKey(key)) return;
        // reported now; Jitter's own contact in this step then keeps the pair going
        _contactPairs[key] = new PairState { a = self, b = other, count = 0 };
        _sweptKeys.Add(key);
        var ov = other.body?.jitter is { } oj ? V(oj.Velocity) : Vector3.Zero;
        _events.Add(new PhysicsEvent { kind = EventKind.CollisionEnter, a = self, b = other, point = start + dir * lambda, normal = -normal, relativeVelocity = V(j.Velocity) - ov });
    }

    /// <summary>Swept contacts Jitter did not take up (a glancing touch) end after their step.</summary>
    void EndSweptPairs()
    {
        for (int i = 0; i < _sweptKeys.Count; i++)
        {
            long key = _sweptKeys[i];
            if (!_contactPairs.TryGetValue(key, out var st) || st.count > 0) continue;
            _contactPairs.Remove(key);
            _events.Add(new PhysicsEvent { kind = EventKind.CollisionExit, a = st.a, b = st.b });
        }
        _sweptKeys.Clear();
    }

    static Collider? FirstSolid(PhysicsBody b)
    {
        foreach (var c in b.colliders) if (!c.isTrigger) return c;
        return null;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (_skipBody is not null && s.RigidBody == _skipBody) return false;
        if (!_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        if (c.isTrigger && !_hitTriggers) return false;
        var sw = _sweeper;
        if (sw is not null)
        {
            if ((_layerMatrix[sw.gameObject.layer & 31] & (1u << (c.gameObject.layer & 31))) == 0) return false;
            if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(sw.colliderId, c.colliderId))) return false;
        }
        return (_maskFilter & (1 << (c.gameObject.layer & 31))) != 0;
    }

    bool SweepPre(IDynamicTreeProxy proxy) => RayPre(proxy);

    bool SweeperMayHit(Collider c) => MayTouch(_sweeper!, c);

    bool MayTouch(Collider a, Collider b)
    {
        if ((_layerMatrix[a.gameObject.layer & 31] & (1u << (b.gameObject.layer & 31))) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a.colliderId, b.colliderId));
    }

    /// <summary>
    /// A kinematic body has moved by its velocity onto its target; put it exactly there only when
    /// it has drifted, since setting a Jitter pose throws away the contacts it carries.
    /// </summary>
    static void SnapKinematic(PhysicsBody b, RigidBody j)
    {
        var want = b.transform.position;
        var rot = b.transform.rotation;
        if (Vector3.DistanceSquared(V(j.Position), want) > 1e-6f) j.Position = J(want);
        var q = V(j.Orientation);
        if (MathF.Abs(Quaternion.Dot(q, rot)) < 0.99999f) j.Orientation = J(rot);
        b.writtenVersion = b.transform.version;
    }

    // ---------------------------------------------------------------- contacts and triggers

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Jitter asks whether two shapes may touch: triggers, ignored pairs and layers say no.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        if (!_byShape.TryGetValue(sa.ShapeId, out var ca) || !_byShape.TryGetValue(sb.ShapeId, out var cb)) return true;
        if (ca.isTrigger || cb.isTrigger) return false;
        int la = ca.gameObject.layer & 31, lb = cb.gameObject.layer & 31;
        if ((_layerMatrix[la] & (1u << lb)) == 0) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(ca.colliderId, cb.colliderId))) return false;
        return true;
    }

    // called inside Jitter's step: only note what happened; game code hears of it after the step
    void OnBeginCollide(Arbiter a)
    {
        if (!_arbiters.Add(a)) return; // raised for both bodies
        ref var cd = ref a.Handle.Data;
        if (!_byShape.TryGetValue(cd.Key.Key1, out var ca) || !_byShape.TryGetValue(cd.Key.Key2, out var cb)) return;
        if (ca.body == cb.body) return;
        long key = PairKey(ca.colliderId, cb.colliderId);
        if (_contactPairs.TryGetValue(key, out var st)) { st.count++; _contactPairs[key] = st; return; }
        _contactPairs[key] = new PairState { a = ca, b = cb, count = 1 };
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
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
        if (--st.count > 0) { _contactPairs[key] = st; return; }
        _contactPairs.Remove(key);
        _events.Add(new PhysicsEvent { kind = EventKind.CollisionExit, a = st.a, b = st.b });
    }

    void EndPairs(Dictionary<long, PairState> pairs, EventKind exit, int stamp)
    {
        _stale.Clear();
        foreach (var kv in pairs) if (kv.Value.stamp < stamp) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            var st = pairs[_stale[i]];
            pairs.Remove(_stale[i]);
            _events.Add(new PhysicsEvent { kind = exit, a = st.a, b = st.b });
        }
        _stale.Clear();
    }

    int _triggerStamp;

    void CollectTriggers()
    {
        _triggerStamp++;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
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
                    if ((_layerMatrix[la] & (1u << lb)) == 0) continue;
                    long key = PairKey(t.colliderId, other.colliderId);
                    if (_triggerPairs.TryGetValue(key, out var st) && st.stamp == _triggerStamp) continue;
                    if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(key)) continue;
                    var oj = other.body.jitter;
                    RigidBodyShape a = ts, bshape = os;
                    var qa = tj.Orientation; var qb = oj.Orientation; var pa = tj.Position; var pb = oj.Position;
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

    void Dispatch()
    {
        if (_events.Count == 0) return;
        _dispatching.Clear();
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
            if (_callTargets[i] is not Behaviour bh || bh.destroyed || !bh.awakeCalled) continue;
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

    // ---------------------------------------------------------------- layers and ignore lists

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        layerA &= 31; layerB &= 31;
        if (ignore) { _layerMatrix[layerA] &= ~(1u << layerB); _layerMatrix[layerB] &= ~(1u << layerA); }
        else { _layerMatrix[layerA] |= 1u << layerB; _layerMatrix[layerB] |= 1u << layerA; }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_layerMatrix[layerA & 31] & (1u << (layerB & 31))) == 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a.colliderId == 0) a.colliderId = _nextColliderId++;
        if (b.colliderId == 0) b.colliderId = _nextColliderId++;
        long key = PairKey(a.colliderId, b.colliderId);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool? hitTriggers = null)
    {
        hit = default;
        if (!Maths.IsFinite(origin) || !Maths.IsFinite(direction) || float.IsNaN(maxDistance)) { _runtime.Log.WarnOnce("physics-ray-nan", "Physics: ignored a ray cast with non-finite input."); return false; }
        var dir = Maths.Normalized(direction);
        if (dir == Vector3.Zero || maxDistance <= 0f) return false;
        SyncStructure();
        _maskFilter = layerMask; _hitTriggers = hitTriggers ?? queriesHitTriggers; _skipBody = null;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        if (!_world.DynamicTree.RayCast(J(origin), J(dir), max, _rayPre, null, out var proxy, out var n, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = V(n) };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool? hitTriggers = null)
    {
        results.Clear();
        var dir = Maths.Normalized(direction);
        if (!Maths.IsFinite(origin) || dir == Vector3.Zero || !(maxDistance > 0f)) return 0;
        SyncStructure();
        bool trig = hitTriggers ?? queriesHitTriggers;
        _candidates.Clear();
        var o = J(origin); var d = J(dir);
        _world.DynamicTree.Query(_candidates, o, d);
        _queryStamp++;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) continue;
            if (c.isTrigger && !trig) continue;
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (!s.RayCast(in o, in d, out var n, out float lambda) || lambda > maxDistance) continue;
            // one hit per collider (the terrain is many triangles)
            int existing = -1;
            for (int k = 0; k < results.Count; k++) if (results[k].collider == c) { existing = k; break; }
            var h = new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = V(n) };
            if (existing < 0) results.Add(h);
            else if (lambda < results[existing].distance) results[existing] = h;
        }
        _candidates.Clear();
        results.Sort(_byDistance);
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        var l = new List<RaycastHit>();
        RaycastAll(origin, direction, l, maxDistance, layerMask);
        return l.ToArray();
    }

    /// <summary>A sphere swept along a ray; the first solid it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        var dir = Maths.Normalized(direction);
        if (!Maths.IsFinite(origin) || dir == Vector3.Zero || !(radius > 0f) || !float.IsFinite(radius)) return false;
        SyncStructure();
        _maskFilter = layerMask; _hitTriggers = queriesHitTriggers; _skipBody = null;
        var o = J(origin); var d = J(dir);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        if (!_world.DynamicTree.SweepCastSphere(radius, in o, in d, max, _sweepPre, null, out var proxy, out _, out var pb, out var n, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit { collider = c, distance = lambda, point = V(pb), normal = -V(n) };
        return true;
    }

    /// <summary>Colliders touching a sphere, into <paramref name="results"/> (cleared first); no allocation.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1, bool? hitTriggers = null)
    {
        results.Clear();
        if (!Maths.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) { _runtime.Log.WarnOnce("physics-overlap-nan", "Physics: ignored a sphere overlap with non-finite input."); return 0; }
        SyncStructure();
        bool trig = hitTriggers ?? queriesHitTriggers;
        var box = new JBoundingBox(J(center - new Vector3(radius)), J(center + new Vector3(radius)));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        _queryStamp++;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var c0 = J(center);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) continue;
            if (c.queryStamp == _queryStamp) continue;
            if (c.isTrigger && !trig) continue;
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            var j = s.RigidBody;
            if (j is null) continue;
            var q = j.Orientation; var p = j.Position - c0;
            RigidBodyShape shape = s;
            if (!NarrowPhase.Overlap(in sphere, in shape, in q, in p)) continue;
            c.queryStamp = _queryStamp;
            results.Add(c);
        }
        _candidates.Clear();
        return results.Count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1)
    {
        var l = new List<Collider>();
        OverlapSphere(center, radius, l, layerMask);
        return l.ToArray();
    }
}
