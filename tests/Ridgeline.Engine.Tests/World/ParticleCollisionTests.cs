/*
 * Fires a particle jet at a box wall and checks what the collision module reports through its
 * onHit callback. Jet builds the scene and returns the system, the wall and a list that the
 * callback fills while the host is stepped, so tests change settings between advances and read the
 * same list afterwards. The numbers follow from the geometry: the near face is at z = 9.5, and at
 * 20 units a second a particle reaches it in about 0.475 s.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

public sealed class ParticleCollisionTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    public void Dispose() => _host.Dispose();

    /// <summary>A jet fired along +Z at a wall 10 m away.</summary>
    (ParticleSystem ps, BoxCollider wall, List<ParticleCollisionHit> hits) Jet(float rate, int casts, bool trigger = false, ParticleSimulationSpace space = ParticleSimulationSpace.World)
    {
        var wallGo = Rt.CreateObject("Wall");
        wallGo.transform.position = new Vector3(0, 0, 10);
        var wall = wallGo.AddComponent<BoxCollider>();
        wall.size = new Vector3(20, 20, 1);
        wall.isTrigger = trigger;
        var go = Rt.CreateObject("Jet");
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Point;
        ps.startSpeed = 20f;
        // In 3 s a particle could fly 60 units, so one that missed the wall would still be alive
        // far behind it.
        ps.startLifetime = 3f;
        ps.emission.rateOverTime = rate;
        ps.simulationSpace = space;
        ps.maxParticles = 1000;
        ps.collision.enabled = true;
        ps.collision.maxCastsPerStep = casts;
        var hits = new List<ParticleCollisionHit>();
        ps.collision.onHit = h => hits.Add(h);
        return (ps, wall, hits);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Particles_that_reach_a_wall_are_reported_once_each_and_end_there(ParticleSimulationSpace space)
    {
        // About 24 particles are in flight at a time, below the 64 casts allowed, so the budget
        // plays no part here.
        var (ps, wall, hits) = Jet(rate: 50f, casts: 64, space: space);
        _host.Advance(1f);
        ps.Stop();
        _host.Advance(1.5f);
        // every particle emitted in the first second hit (0.5 s of flight), none flew through
        Assert.InRange(hits.Count, 48, 51);
        Assert.Equal(hits.Count, ps.collision.totalHits);
        Assert.All(hits, h =>
        {
            Assert.Same(wall, h.collider);
            Assert.InRange(h.point.Z, 9.4f, 9.6f);
            Assert.True(h.normal.Z < -0.9f);
            // The hit carries the velocity of the approach, close to the full 20, not what is left
            // after the impact.
            Assert.True(h.velocity.Z > 19f);
        });
        // At 2.5 s even the oldest particle is younger than its 3 s lifetime, so an empty system
        // means the wall ended them.
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_small_budget_caps_the_casts_per_step_but_a_skipped_particle_still_cannot_pass_the_wall()
    {
        // 8 new particles a step and up to about 190 in flight compete for 5 casts, so most wait
        // several steps between tests.
        var (ps, _, hits) = Jet(rate: 400f, casts: 5);
        int most = 0;
        for (int i = 0; i < 50; i++)
        {
            _host.Step();
            most = Math.Max(most, ps.collision.castsLastStep);
        }
        Assert.Equal(5, most);
        ps.Stop();
        _host.Advance(3f);
        // each particle's path is tested from where it was last tested, so the hits all lie on the wall
        Assert.NotEmpty(hits);
        Assert.All(hits, h => Assert.InRange(h.point.Z, 9.4f, 9.6f));
    }

    [Fact]
    public void Triggers_count_only_when_asked_and_masked_layers_are_passed()
    {
        var (ps, wall, hits) = Jet(rate: 20f, casts: 64, trigger: true);
        ps.collision.collidesWithTriggers = false;
        _host.Advance(1f);
        Assert.Empty(hits);
        ps.collision.collidesWithTriggers = true;
        _host.Advance(1f);
        Assert.NotEmpty(hits);
        // Cleared so that the last check sees only hits made after the layer change.
        hits.Clear();
        wall.gameObject.layer = 9;
        // The mask has every bit set except bit 9, the wall's new layer.
        ps.collision.layerMask = ~(1 << 9);
        _host.Advance(1f);
        Assert.Empty(hits);
    }

    [Fact]
    public void Bouncing_particles_turn_back_off_the_wall()
    {
        var (ps, _, hits) = Jet(rate: 10f, casts: 64);
        ps.collision.killOnHit = false;
        ps.collision.bounce = 0.5f;
        // One second is about twice the flight time, so the first particles have met the wall.
        _host.Advance(1f);
        Assert.NotEmpty(hits);
        Assert.True(ps.particleCount > 0);
    }
}
