using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>One particle meeting a collider, as the collision module reports it. Positions are in world space.</summary>
public struct ParticleCollisionHit
{
    public ParticleSystem system;
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    /// <summary>The particle's velocity as it arrived (world space).</summary>
    public Vector3 velocity;
    public readonly GameObject gameObject => collider.gameObject;
}

/// <summary>
/// Particles against the physics world. Each step a bounded number of particles, taken in turn,
/// cast a ray from where they were last tested to where they are now, so a particle skipped for a
/// few steps still cannot pass through a wall unseen; the cost per step stays fixed however many
/// particles fly.
/// </summary>
public sealed class ParticleCollisionModule
{
    public bool enabled;
    /// <summary>Most ray casts one step may make.</summary>
    public int maxCastsPerStep = 32;
    public int layerMask = -1;
    /// <summary>Trigger volumes count as hits (a target zone that is not solid).</summary>
    public bool collidesWithTriggers = true;
    /// <summary>A particle that hits ends there; otherwise it bounces.</summary>
    public bool killOnHit = true;
    /// <summary>Share of its speed a bouncing particle keeps.</summary>
    public float bounce = 0.3f;
    /// <summary>Called for each hit, in the frame's particle step.</summary>
    public Action<ParticleCollisionHit>? onHit;

    public int castsLastStep { get; internal set; }
    public int hitsLastStep { get; internal set; }
    public long totalHits { get; internal set; }
}

public sealed partial class ParticleSystem
{
    public readonly ParticleCollisionModule collision = new();

    // where each particle was when its path was last tested (simulation space)
    Vector3[] _testedAt = Array.Empty<Vector3>();
    int _collideCursor;

    partial void Resized(int capacity) => _testedAt = new Vector3[capacity];

    partial void ParticleSpawned(int i) => _testedAt[i] = _pos[i];

    partial void ParticleMoved(int from, int to) => _testedAt[to] = _testedAt[from];

    partial void AfterMove()
    {
        var c = collision;
        c.castsLastStep = 0;
        c.hitsLastStep = 0;
        if (!c.enabled || _count == 0 || c.maxCastsPerStep <= 0) return;
        var world = gameObject.runtime.GetSystem<PhysicsWorld>();
        if (world is null) return;

        bool local = simulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        Matrix4x4 toLocal = Matrix4x4.Identity;
        if (local && !Matrix4x4.Invert(toWorld, out toLocal)) return;

        int budget = Math.Min(_count, c.maxCastsPerStep);
        if (_collideCursor >= _count) _collideCursor = 0;
        int casts = 0, hits = 0;
        for (int k = 0; k < budget; k++)
        {
            int i = _collideCursor;
            _collideCursor = i + 1 < _count ? i + 1 : 0;
            if (_age[i] >= _life[i]) continue;
            Vector3 a = _testedAt[i], b = _pos[i];
            _testedAt[i] = b;
            if (local) { a = Vector3.Transform(a, toWorld); b = Vector3.Transform(b, toWorld); }
            var d = b - a;
            float len = d.Length();
            if (!(len > 1e-5f)) continue;
            casts++;
            if (!world.Raycast(a, d / len, out var hit, len, c.layerMask, c.collidesWithTriggers)) continue;
            hits++;

            var v = local ? Vector3.TransformNormal(_vel[i], toWorld) : _vel[i];
            if (c.killOnHit)
            {
                // spent where it landed: drawn there this frame, gone the next
                _age[i] = _life[i];
                _pos[i] = local ? Vector3.Transform(hit.point, toLocal) : hit.point;
            }
            else
            {
                var n = hit.normal;
                var back = (v - 2f * Vector3.Dot(v, n) * n) * c.bounce;
                var at = hit.point + n * 0.01f;
                _pos[i] = local ? Vector3.Transform(at, toLocal) : at;
                _vel[i] = local ? Vector3.TransformNormal(back, toLocal) : back;
            }
            _testedAt[i] = _pos[i];
            c.onHit?.Invoke(new ParticleCollisionHit { system = this, collider = hit.collider, point = hit.point, normal = hit.normal, velocity = v });
        }
        c.castsLastStep = casts;
        c.hitsLastStep = hits;
        c.totalHits += hits;
    }
}
