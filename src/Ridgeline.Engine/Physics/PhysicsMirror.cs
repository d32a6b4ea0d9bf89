using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Ridgeline.Engine.PhysicsWorld;

namespace Ridgeline.Engine;

/// <summary>
/// The Jitter side of our bodies and colliders: which collider rides on which body, the Jitter
/// bodies and shapes built for them (rebuilt when a collider changes), their mass, and bodies
/// kept at rest while their object is inactive so a pooled copy comes back cheaply.
/// </summary>
internal sealed class PhysicsMirror
{
    readonly World _world;
    readonly ContactEvents _contacts;
    readonly CollisionFilter _filter;
    readonly List<TerrainCollider> _terrains;
    /// <summary>
    /// Holds a collider at most once, because needsResolve is set while it waits here.
    /// </summary>
    readonly List<Collider> _dirty = new(64);
    readonly List<Collider> _tmpColliders = new(16);
    readonly List<RigidBodyShape> _rawShapes = new(4);

    public readonly List<PhysicsBody> bodies = new(512);
    public readonly List<Collider> colliders = new(1024);
    /// <summary>The collider each Jitter shape was built for.</summary>
    public readonly Dictionary<ulong, Collider> byShape;

    public PhysicsMirror(World world, Dictionary<ulong, Collider> byShape, ContactEvents contacts, CollisionFilter filter, List<TerrainCollider> terrains)
    {
        _world = world;
        this.byShape = byShape;
        _contacts = contacts;
        _filter = filter;
        _terrains = terrains;
    }

    // ---- membership ----

    public void AddCollider(Collider c)
    {
        if (c.registered) return;
        _filter.EnsureId(c);
        c.registered = true;
        colliders.Add(c);
        MarkDirty(c);
    }

    /// <summary>
    /// Cheap to call repeatedly: between two syncs the flag turns further calls into no-ops, so
    /// several changes cost one rebuild.
    /// </summary>
    public void MarkDirty(Collider c)
    {
        if (c.needsResolve) return;
        c.needsResolve = true;
        _dirty.Add(c);
    }

    /// <param name="keep">The object only went inactive: a collider riding on a rigid body keeps its
    /// shapes for when it comes back, whichever of the two goes first.</param>
    public void RemoveCollider(Collider c, bool keep = false)
    {
        if (!c.registered) return;
        c.registered = false;
        c.needsResolve = false;
        _dirty.Remove(c);
        colliders.Remove(c);
        Detach(c, keepShapes: keep && c.body?.rigidbody is not null);
        _contacts.PurgePairs(c.colliderId);
    }

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        var b = rb.parkedBody;
        rb.parkedBody = null;
        // A parked body is taken back only while it still has its Jitter body; otherwise a fresh
        // PhysicsBody starts with none and SyncStructure creates it.
        if (b is not null && !b.removed && b.jitter is not null) Unpark(b);
        else b = new PhysicsBody(rb);
        rb.body = b;
        rb.settingsDirty = true;
        bodies.Add(b);
        // Colliders below may have been riding on a body higher up or on one of their own, so they
        // must look for their nearest body again.
        ReresolveBelow(rb.gameObject);
    }

    readonly List<Collider> _reserving = new(8);

    /// <summary>
    /// Makes the body of a copy waiting, never woken, in its pool, with its colliders' shapes, and
    /// parks it as a used copy's is parked: its first use then builds nothing in Jitter either.
    /// Colliders switched off in the copy are left for when they come on.
    /// </summary>
    public void Reserve(Rigidbody rb, GameObject root)
    {
        if (rb.registered || rb.parkedBody is not null) return;
        _reserving.Clear();
        rb.gameObject.GetComponentsInChildren(_reserving, true);
        for (int i = _reserving.Count - 1; i >= 0; i--)
            if (!_reserving[i].enabled || !OnBelow(_reserving[i].gameObject, root)) _reserving.RemoveAt(i);
        AddRigidbody(rb);
        foreach (var c in _reserving) AddCollider(c);
        foreach (var c in _reserving)
        {
            if (!c.needsResolve) continue;
            c.needsResolve = false;
            _dirty.Remove(c);
            Resolve(c);
        }
        if (rb.body is { massDirty: true } b) ApplyMass(b);
        var body = rb.body!;
        for (int i = body.colliders.Count - 1; i >= 0; i--) Detach(body.colliders[i], keepShapes: true);
        rb.registered = false;
        rb.body = null;
        Park(body, rb, neverStepped: true);
        foreach (var c in _reserving) RemoveCollider(c);
        _reserving.Clear();
    }

    // switched on in itself and in every parent up to the copy's root (which waits switched off)
    static bool OnBelow(GameObject go, GameObject root)
    {
        for (var t = go.transform; t is not null && t.gameObject != root; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    /// <param name="keep">The object only went inactive: keep the Jitter body, without shapes and
    /// at rest, for when it comes back (pooled copies come and go many times a second).</param>
    public void RemoveRigidbody(Rigidbody rb, bool keep)
    {
        // Comes before the registered check because a body parked earlier belongs to a Rigidbody
        // that is already unregistered, and it would otherwise stay in the Jitter world.
        if (!keep && rb.parkedBody is { } parked) { rb.parkedBody = null; DestroyBody(parked); }
        if (!rb.registered) return;
        rb.registered = false;
        var b = rb.body;
        rb.body = null;
        if (b is null) return;
        // Runs backwards because Detach removes the collider from this same list.
        for (int i = b.colliders.Count - 1; i >= 0; i--)
        {
            var c = b.colliders[i];
            Detach(c, keepShapes: keep);
            // Colliders that are still active find another body at the next sync. This one is
            // passed over, since registered was cleared above.
            if (c.registered) MarkDirty(c);
        }
        if (keep && b.jitter is not null && !b.removed) Park(b, rb);
        else DestroyBody(b);
    }

    void Park(PhysicsBody b, Rigidbody rb, bool neverStepped = false)
    {
        var j = b.jitter!;
        _contacts.ForgetArbiters(j);
        bodies.Remove(b);
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        // no shapes and no motion: it touches nothing until it is back (a body that never stepped
        // waits kinematic: one switched to static before its first step never woke again)
        j.MotionType = neverStepped ? MotionType.Kinematic : MotionType.Static;
        rb.parkedBody = b;
    }

    /// <summary>
    /// The object may have been moved while inactive, so the pose is taken afresh from the
    /// transform and the per-life counters restart. The sweep radius stays 0 until BuildShapes puts
    /// the shapes back.
    /// </summary>
    static void Unpark(PhysicsBody b)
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
        // Emptied again so that the scratch list does not keep colliders alive.
        _tmpColliders.Clear();
    }

    /// <summary>
    /// RemoveShapes reads c.body, so the link is cut after it. A lone collider's body has no
    /// purpose without its owner and is destroyed too.
    /// </summary>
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

    void RemoveShapes(Collider c, bool keepShapes = false)
    {
        if (c is TerrainCollider tc) { _terrains.Remove(tc); tc.patch = null; }
        // When c.shapes is empty the spares are left alone, so the call from Resolve does not lose
        // what BuildShapes may reuse.
        if (c.shapes.Count > 0) c.spareShapes.Clear();   // superseded by the shapes going now
        var b = c.body;
        var j = b?.jitter;
        if (j is not null && b!.owner == c && !b.removed)
        {
            // a lone collider's body goes whole (the terrain has thousands of shapes; removing them one by one is slow)
            _contacts.ForgetArbiters(j);
            foreach (var s in c.shapes) byShape.Remove(s.ShapeId);
            c.shapes.Clear();
            _world.Remove(j);
            // The PhysicsBody itself lives on. With jitter null, EnsureJitter gives it a new
            // Jitter body during a rebuild.
            b.jitter = null;
            return;
        }
        if (j is not null && c.shapes.Count > 0) _contacts.ForgetArbiters(j, c);
        bool detached = j is not null && !c.body!.removed;
        foreach (var s in c.shapes)
        {
            byShape.Remove(s.ShapeId);
            // Preserve leaves mass and inertia untouched per shape; massDirty makes ApplyMass work
            // them out once afterwards.
            if (detached) j!.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (keepShapes && detached) c.spareShapes.AddRange(c.shapes);
        c.shapes.Clear();
    }

    /// <summary>
    /// May be called twice for one body, as the removed flag ends the second call. Map entries are
    /// dropped while the Jitter body can still list its shapes.
    /// </summary>
    void DestroyBody(PhysicsBody b)
    {
        if (b.removed) return;
        b.removed = true;
        if (b.jitter is not null)
        {
            _contacts.ForgetArbiters(b.jitter);
            foreach (var s in b.jitter.Shapes) byShape.Remove(s.ShapeId);
            _world.Remove(b.jitter);
            b.jitter = null;
        }
        bodies.Remove(b);
    }

    // ---- structure ----

    /// <summary>Creates and rebuilds bodies and shapes for colliders added or changed since the last step.</summary>
    public void SyncStructure()
    {
        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++)
            {
                var c = _dirty[i];
                // Cleared before the skip below, so a collider that is passed over now can be
                // queued again later.
                c.needsResolve = false;
                if (!c.registered || c.destroyed) continue;
                Resolve(c);
            }
            _dirty.Clear();
        }
        // Runs after the colliders are resolved, so a body that gained five colliders gets its
        // mass set once. It also creates the Jitter body of a Rigidbody without colliders.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.massDirty) ApplyMass(b);
        }
    }

    void Resolve(Collider c)
    {
        // which body does it ride on: the nearest active rigid body above it, else its own
        Rigidbody? rb = null;
        // Starts at the collider's own object and climbs, so a Rigidbody on the same object wins
        // over one on a parent. Unregistered ones are passed over.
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
            bodies.Add(target);
        }
        // Moving to another body needs a full Detach, which also destroys a lone body left behind.
        // Staying on the same body needs just the old shapes removed.
        if (c.body is not null && c.body != target) Detach(c);
        else RemoveShapes(c);
        EnsureJitter(target);
        c.body = target;
        // Must precede BuildShapes, whose sweep update walks this list and would otherwise miss
        // the collider.
        if (!target.colliders.Contains(c)) target.colliders.Add(c);
        BuildShapes(c, target);
        target.massDirty = true;
    }

    void EnsureJitter(PhysicsBody b)
    {
        if (b.jitter is not null) return;
        var j = _world.CreateRigidBody();
        j.Tag = b;
        j.BeginCollide += _contacts.onBegin;
        j.EndCollide += _contacts.onEnd;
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
        else JitterRoom.Reserve(j);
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
            // Turns the world offset into the body's frame. With the body turned 90 degrees about
            // Y, a collider 2 units along world X gets the offset (0, 0, 2).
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
                byShape[s.ShapeId] = c;
                j.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.spareShapes.Clear();
            UpdateSweep(b);
            return;
        }
        c.spareShapes.Clear();
        if (c is TerrainCollider lone && b.worldSpace && b.owner == c)
        {
            // no triangles yet: TerrainPatches puts in the cells that bodies come near
            lone.BuildLone(j, byShape, _contacts);
            c.builtScale = scale;
            c.builtOffset = off; c.builtRotation = rot;
            c.ClearShapeDirty();
            // The terrain list feeds the height-based ray test, which needs cast to be set;
            // Contains keeps a rebuilt terrain from being listed twice.
            if (lone.cast is not null && !_terrains.Contains(lone)) _terrains.Add(lone);
            UpdateSweep(b);
            return;
        }
        var raw = _rawShapes;
        raw.Clear();
        c.BuildShapes(raw, scale);
        c.builtScale = scale;
        c.builtOffset = off; c.builtRotation = rot;
        // Offsets up to 1e-6 units and tiny angles count as none, which spares the extra transform
        // around the shape.
        bool wrap = off.LengthSquared() > 1e-12f || Maths.Angle(rot, Quaternion.Identity) > 0.01f;
        foreach (var s0 in raw)
        {
            RigidBodyShape s = s0;
            if (wrap) s = new TransformedShape(s0, J(off), JMatrix.CreateFromQuaternion(J(rot)));
            c.shapes.Add(s);
            // Uses the id of the shape that is really added: the wrapper's when there is one, not
            // that of the shape inside.
            byShape[s.ShapeId] = c;
            j.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        raw.Clear();
        c.ClearShapeDirty();
        UpdateSweep(b);
    }

    /// <summary>How far the body reaches, for deciding whether its motion needs a sweep.</summary>
    static void UpdateSweep(PhysicsBody b)
    {
        b.sweepRadius = 0f;
        b.extent = 0f;
        foreach (var cc in b.colliders)
        {
            // Triggers block nothing, so a body with triggers alone keeps a reach and extent of 0.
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
            // The farthest points along the axis and against it give the width there. A box of 2
            // by 1 by 2 yields widths 2, 1 and 2, so a diagonal of 3.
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
        // A lone collider is not moved by forces and needs no mass.
        if (rb is null) return;
        // If Jitter rejects the inertia it derives from the shapes, the body still gets its mass,
        // with a unit inertia in place of the derived one.
        try { j.SetMassInertia(rb.mass); }
        catch (ArgumentException) { j.SetMassInertia(new JSymmetricMatrix(1, 0, 0, 1, 0, 1), rb.mass, false); }
        rb.settingsDirty = true;
    }
}

/// <summary>
/// Room in a Jitter body's own lists of contacts and touching bodies, made with the body: Jitter
/// starts them empty and grows them at the body's first contacts, which for a pooled copy comes
/// mid-fight. A vehicle rests on the ground and a few others at once.
/// </summary>
internal static class JitterRoom
{
    internal const int Contacts = 8, Touching = 4;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> TouchingOf(RigidBody body);

    public static void Reserve(RigidBody body)
    {
        ContactsOf(body).EnsureCapacity(Contacts);
        var touching = TouchingOf(body);
        if (touching.Capacity < Touching) touching.Capacity = Touching;
    }

    /// <summary>The room the body's lists have now (tests).</summary>
    internal static (int contacts, int touching) Room(RigidBody body) => (ContactsOf(body).EnsureCapacity(0), TouchingOf(body).Capacity);
}
