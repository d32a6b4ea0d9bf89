using System.Numerics;
using Jitter2.Dynamics;
using static Ridgeline.Engine.PhysicsWorld;
using static Ridgeline.Engine.CollisionFilter;

namespace Ridgeline.Engine;

/// <summary>
/// Small fast bodies are swept along their step's motion with a ray; when it meets something
/// solid the body is put at the contact, so Jitter resolves the touch in this step instead of
/// the body jumping past it, and the contact is reported at once.
/// </summary>
internal sealed class ContinuousCollision
{
    readonly ContactEvents _contacts;
    readonly CollisionFilter _filter;
    readonly List<(PhysicsBody body, Vector3 motion)> _pending = new(64);
    readonly SweepGrid _grid = new();
    readonly List<long> _sweptKeys = new(16);
    readonly Func<Collider, bool> _mayHit;
    Collider? _sweeper;

    /// <summary>Lone terrain colliders: sweeps test them from their heights, not through Jitter's mesh.</summary>
    public readonly List<TerrainCollider> terrains = new(2);

    /// <summary>Bodies swept in the last step (tests).</summary>
    public int sweepsLastStep;

    public ContinuousCollision(ContactEvents contacts, CollisionFilter filter)
    {
        _contacts = contacts;
        _filter = filter;
        _mayHit = SweeperMayHit;
    }

    /// <summary>Notes a body to sweep once every body has taken its pose for this step.</summary>
    public void Queue(PhysicsBody b, Vector3 motion, float length)
    {
        _pending.Add((b, motion));
        // it leaves its own place wholly this step: others' sweeps do not aim at where it was
        b.sweptThisStep = length > 2f * b.extent;
    }

    public void SweepQueued(List<PhysicsBody> bodies)
    {
        sweepsLastStep = _pending.Count;
        if (_pending.Count == 0) return;
        _grid.Build(bodies);
        for (int i = 0; i < _pending.Count; i++)
        {
            var (b, motion) = _pending[i];
            if (b.jitter is { } j) Sweep(b, j, motion);
        }

        for (int i = 0; i < _pending.Count; i++) _pending[i].body.sweptThisStep = false;
        _pending.Clear();
    }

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
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (lowest > t.cast!.top || t.isTrigger || !_filter.MayTouch(self, t)) continue;
            if (t.cast!.Cast(start, dir, lambda, out float d, out var tn) && d < lambda) { lambda = d; normal = tn; other = t; }
        }
        _sweeper = self;
        // a body ahead that goes away as fast (two wrecks falling together) is never reached: no touch, no hold-back
        if (_grid.Cast(start, dir, lambda, b, _mayHit, out var solid, out var n, out float jl) && Closing(j, solid, dir)) { other = solid; lambda = jl; normal = n; }
        _sweeper = null;
        if (other is null) return;
        float travel = MathF.Max(0f, lambda - r * 0.9f);
        j.Position = J(start + dir * travel);
        long key = PairKey(self.colliderId, other.colliderId);
        if (_contacts.Touching(key)) return;
        _sweptKeys.Add(key);
        var ov = other.body?.jitter is { } oj ? V(oj.Velocity) : Vector3.Zero;
        _contacts.BeginSwept(key, self, other, start + dir * lambda, -normal, V(j.Velocity) - ov);
    }

    /// <summary>Swept contacts Jitter did not take up (a glancing touch) end after their step.</summary>
    public void EndSweptPairs()
    {
        for (int i = 0; i < _sweptKeys.Count; i++) _contacts.EndSweptIfUntaken(_sweptKeys[i]);
        _sweptKeys.Clear();
    }

    static bool Closing(RigidBody j, Collider? other, Vector3 dir)
    {
        if (other?.body?.jitter is not { } oj || oj.MotionType == MotionType.Static) return true;
        return Vector3.Dot(V(j.Velocity) - V(oj.Velocity), dir) > 0f;
    }

    static Collider? FirstSolid(PhysicsBody b)
    {
        foreach (var c in b.colliders) if (!c.isTrigger) return c;
        return null;
    }

    bool SweeperMayHit(Collider c) => _filter.MayTouch(_sweeper!, c);
}
