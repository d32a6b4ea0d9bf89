using System.Numerics;
using Jitter2;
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
/// The physics of one runtime, on Jitter2. Stepped once per game physics step (0.02 s) as one
/// Jitter step by default (fast bodies are swept by us, so a finer step buys nothing the game
/// needs), single-threaded. Bodies and colliders join as their
/// objects become active; settings made in code take effect at the next step or query.
/// Contact and trigger reports are gathered during the step and delivered after it, so game
/// code never runs inside Jitter.
/// The work is split by phase: <see cref="PhysicsMirror"/> keeps Jitter's bodies and shapes in
/// step with ours, <see cref="BodyMotion"/> carries poses and velocities across the step,
/// <see cref="ContinuousCollision"/> sweeps fast bodies, <see cref="ContactEvents"/> tracks
/// touches and calls the game, <see cref="PhysicsQueries"/> answers rays and overlaps, and
/// <see cref="CollisionFilter"/> says who may touch whom.
/// </summary>
public sealed class PhysicsWorld : IRuntimeSystem
{
    readonly GameRuntime _runtime;
    readonly World _world;
    readonly CollisionFilter _filter;
    readonly ContactEvents _contacts;
    readonly ContinuousCollision _sweeps;
    readonly PhysicsMirror _mirror;
    readonly BodyMotion _motion;
    readonly PhysicsQueries _queries;
    readonly TerrainPatches _patches;
    public int Order => 0;

    /// <summary>Jitter steps per game step (each 0.02 / n s).</summary>
    public int substeps { get; }
    public bool queriesHitTriggers = true;

    public PhysicsWorld(GameRuntime runtime) : this(runtime, 1) { }

    public PhysicsWorld(GameRuntime runtime, int substeps)
    {
        _runtime = runtime;
        this.substeps = Math.Max(1, substeps);
        _world = new World();
        _world.ThreadModel = World.ThreadModelType.Regular;
        var byShape = new Dictionary<ulong, Collider>(4096);
        _filter = new CollisionFilter(byShape, _world.DynamicTree);
        _world.BroadPhaseFilter = _filter;
        _world.Gravity = new JVector(0, -9.81f, 0);
        _contacts = new ContactEvents(runtime, _world, byShape, _filter);
        _sweeps = new ContinuousCollision(_contacts, _filter);
        _mirror = new PhysicsMirror(_world, byShape, _contacts, _filter, _sweeps.terrains);
        _motion = new BodyMotion(runtime, _mirror.bodies, _sweeps, this.substeps);
        _patches = new TerrainPatches(_mirror.bodies, _sweeps.terrains);
        _queries = new PhysicsQueries(runtime, _world, _mirror, _sweeps.terrains, _patches);
    }

    /// <summary>The Jitter world underneath (tools, benchmarks).</summary>
    public World Jitter => _world;

    public Vector3 gravity
    {
        get => V(_world.Gravity);
        set { if (Maths.IsFinite(value)) _world.Gravity = J(value); else _runtime.Log.Warn("Physics: ignored a non-finite gravity."); }
    }

    public int BodyCount => _mirror.bodies.Count;

    /// <summary>Bodies swept in the last step (tests).</summary>
    internal int sweepsLastStep => _sweeps.sweepsLastStep;

    /// <summary>Terrain cells whose triangles are in Jitter now (tests, benches).</summary>
    internal int terrainCellsInJitter
    {
        get { int n = 0; foreach (var t in _sweeps.terrains) n += t.patch?.ActiveCells ?? 0; return n; }
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion V(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ---- membership ----

    internal void AddCollider(Collider c) => _mirror.AddCollider(c);
    internal void MarkDirty(Collider c) => _mirror.MarkDirty(c);
    internal void RemoveCollider(Collider c, bool keep = false) => _mirror.RemoveCollider(c, keep);
    internal void AddRigidbody(Rigidbody rb) => _mirror.AddRigidbody(rb);
    internal void RemoveRigidbody(Rigidbody rb, bool keep = false) => _mirror.RemoveRigidbody(rb, keep);
    internal void Reserve(Rigidbody rb, GameObject root) => _mirror.Reserve(rb, root);

    /// <summary>Creates and rebuilds bodies and shapes for colliders added or changed since the last step.</summary>
    internal void SyncStructure() => _mirror.SyncStructure();

    // ---- the step ----

    public void FixedStep(float dt)
    {
        if (dt <= 0f) return;
        _mirror.SyncStructure();
        _motion.PreStep(dt);
        _patches.Update(dt);
        float h = dt / substeps;
        for (int i = 0; i < substeps; i++) _world.Step(h, false);
        _sweeps.EndSweptPairs();
        _motion.PostStep();
        _contacts.CollectTriggers(_mirror.colliders);
        _contacts.Dispatch();
    }

    public void FrameUpdate(float dt) { }

    public void SceneUnloading() => _contacts.Clear();

    /// <summary>Jitter's bodies and shapes for the new scene now (the terrain's are many), not in the first query or step mid-fight.</summary>
    public void SceneBuilt() => _mirror.SyncStructure();

    // ---- layers and ignore lists ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _filter.IgnoreLayerCollision(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _filter.GetIgnoreLayerCollision(layerA, layerB);

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true) => _filter.IgnoreCollision(a, b, ignore);

    // ---- queries ----

    /// <summary>Nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool? hitTriggers = null) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers ?? queriesHitTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool? hitTriggers = null) =>
        _queries.RaycastAll(origin, direction, results, maxDistance, layerMask, hitTriggers ?? queriesHitTriggers);

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        var l = new List<RaycastHit>();
        RaycastAll(origin, direction, l, maxDistance, layerMask);
        return l.ToArray();
    }

    /// <summary>A sphere swept along a ray; the first solid it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queriesHitTriggers);

    /// <summary>Colliders touching a sphere, into <paramref name="results"/> (cleared first); no allocation.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1, bool? hitTriggers = null) =>
        _queries.OverlapSphere(center, radius, results, layerMask, hitTriggers ?? queriesHitTriggers);

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1)
    {
        var l = new List<Collider>();
        OverlapSphere(center, radius, l, layerMask);
        return l.ToArray();
    }
}
