/*
 * Checks how particle systems emit, age, stop, pause and hand their quads to the renderer. Tests
 * set up a system, advance the host in frames of 0.02 s and compare the particle count with rate,
 * lifetime and elapsed time. Play, Stop and Clear change state at once, while births and deaths
 * happen as the host steps. Billboards are copied into arrays before time moves on, so that two
 * moments can be compared.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

public sealed class ParticleTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Start speed is zero so particles stay where they are born unless a test says otherwise. With
    /// play left true no test has to call Play first: the system starts by itself as the host
    /// advances.
    /// </summary>
    ParticleSystem Emitter(float rate = 20f, float life = 5f, bool play = true)
    {
        var go = Rt.CreateObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = play;
        ps.emission.rateOverTime = rate;
        ps.startLifetime = life;
        ps.startSpeed = 0f;
        return ps;
    }

    [Fact]
    public void A_playing_system_emits_at_its_rate_and_stop_lets_the_particles_die_out()
    {
        var ps = Emitter(rate: 20f, life: 0.5f, play: false);
        Assert.False(ps.isPlaying);
        ps.Play();
        _host.Advance(0.4f);
        Assert.True(ps.isPlaying);
        // 20 a second for 0.4 s is 8, give or take one for frame rounding; none has reached its
        // 0.5 s life yet.
        Assert.InRange(ps.particleCount, 7, 9);
        ps.Stop();
        Assert.False(ps.isPlaying);
        // Stopped and dead are different states: the system stays alive until its last particle is
        // gone.
        Assert.True(ps.IsAlive());
        int left = ps.particleCount;
        _host.Advance(0.2f);
        // At 0.6 s the particles born in the first 0.1 s have expired. The last was born by 0.4 s,
        // so all are gone by 0.9 s, before the next check at 1.1 s.
        Assert.True(ps.particleCount < left);
        _host.Advance(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Switching_emission_off_keeps_it_playing_without_new_particles()
    {
        // A life of 10 s outlasts the test, so the count can change only through emission.
        var ps = Emitter(rate: 50f, life: 10f);
        _host.Advance(0.2f);
        int n = ps.particleCount;
        ps.emission.enabled = false;
        _host.Advance(1f);
        Assert.Equal(n, ps.particleCount);
        Assert.True(ps.isPlaying);
        ps.emission.enabled = true;
        _host.Advance(0.2f);
        Assert.True(ps.particleCount > n);
    }

    [Fact]
    public void A_one_shot_burst_finishes_by_itself_and_looping_restarts_bursts()
    {
        var once = Emitter(rate: 0f, life: 0.3f);
        once.loop = false; once.duration = 0.5f;
        // The rate is zero, so all 12 particles come from the burst at time 0.
        once.emission.bursts.Add(new ParticleBurst(0f, 12));
        _host.Step(2);
        Assert.Equal(12, once.particleCount);
        _host.Advance(1f);
        // One second is past both the 0.5 s duration and the 0.3 s life.
        Assert.False(once.isPlaying);
        Assert.Equal(0, once.particleCount);

        var looping = Emitter(rate: 0f, life: 0.1f);
        looping.duration = 0.5f;
        looping.emission.bursts.Add(new ParticleBurst(0f, 5));
        int bursts = 0, last = 0;
        // 75 frames are 1.5 s, with bursts at 0, 0.5 and 1 s and perhaps one at 1.5 s. Particles
        // live 0.1 s, so the count drops to zero between bursts and each rise marks a new one.
        for (int i = 0; i < 75; i++) { _host.Step(); if (looping.particleCount > last) bursts++; last = looping.particleCount; }
        Assert.InRange(bursts, 3, 4);
    }

    [Fact]
    public void Play_with_or_without_children_starts_the_child_systems_or_not()
    {
        var hose = Rt.CreateObject("hose");
        var jet = hose.AddComponent<ParticleSystem>();
        jet.playOnAwake = false;
        jet.emission.rateOverTime = 40f;
        var mist = hose.CreateChild("Mist").AddComponent<ParticleSystem>();
        mist.playOnAwake = false;
        mist.emission.rateOverTime = 40f;
        jet.Play(false);
        _host.Advance(0.2f);
        Assert.True(jet.isPlaying);
        Assert.False(mist.isPlaying);
        Assert.Equal(0, mist.particleCount);
        // The parent is already playing, yet the call must still pass on to the child.
        jet.Play(true);
        _host.Advance(0.2f);
        Assert.True(mist.isPlaying && mist.particleCount > 0);
        jet.Stop(true);
        Assert.False(jet.isPlaying || mist.isPlaying);
        // Stop alone leaves the live particles in place; Clear removes them without waiting for a
        // step.
        jet.Clear(true);
        Assert.Equal(0, jet.particleCount + mist.particleCount);
    }

    [Fact]
    public void Particles_reach_the_renderer_as_billboards_while_the_object_is_active()
    {
        var ps = Emitter(rate: 30f, life: 1f);
        ps.colorOverLifetime = true;
        ps.startColor = new Color(1, 1, 1, 1);
        ps.endColor = new Color(1, 1, 1, 0);
        ps.gravityModifier = 1f;
        ps.shape = ParticleShape.Point;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.transform.position = new Vector3(0, 10, 0);
        // The system is listed with the renderer before the first frame runs.
        Assert.Contains(ps, Rt.Render.billboards);
        _host.Advance(0.5f);
        var boards = ps.Billboards.ToArray();
        Assert.Equal(ps.particleCount, boards.Length);
        Assert.True(ps.BillboardsVisible);
        // Alpha runs from 1 to 0 over one second, so the oldest particles are near 0.5 by now.
        Assert.Contains(boards, b => b.color.a < 0.8f);
        Assert.All(boards, b => Assert.True(b.position.Y <= 10.0001f, "gravity pulls them down"));
        Assert.Contains(boards, b => b.position.Y < 9.5f);
        ps.gameObject.SetActive(false);
        Assert.DoesNotContain(ps, Rt.Render.billboards);
        ps.gameObject.SetActive(true);
        Assert.Contains(ps, Rt.Render.billboards);
        Rt.DestroyImmediate(ps.gameObject);
        Assert.DoesNotContain(ps, Rt.Render.billboards);
    }

    /// <summary>
    /// The quads are filled when read; they show the particles as the last simulation left them,
    /// whatever moved, changed or was emitted before the read, as when they were filled at once.
    /// </summary>
    [Fact]
    public void Billboards_read_later_show_the_last_simulation()
    {
        // Runs the same scene in a host of its own, with or without changes between the last
        // simulation and the read. Comparing the two results relies on both runs giving their
        // particles the same directions.
        Billboard[] Boards(bool meddle)
        {
            using var host = new TestHost(frameTime: 0.02f);
            var ps = host.Runtime.CreateObject("fx").AddComponent<ParticleSystem>();
            ps.emission.rateOverTime = 40f;
            ps.startLifetime = 2f;
            ps.startSpeed = 3f;
            ps.shape = ParticleShape.Sphere;
            ps.simulationSpace = ParticleSimulationSpace.Local;
            ps.sizeOverLifetime = true;
            ps.endSizeMultiplier = 2f;
            ps.velocityStretch = 0.1f;
            ps.transform.position = new Vector3(1, 2, 3);
            host.Advance(0.5f);
            if (meddle)
            {
                ps.transform.position = new Vector3(50, 0, 0);
                ps.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
                ps.endSizeMultiplier = 5f;
                ps.additive = true;
                ps.velocityStretch = 0f;
                // These five have not been simulated yet, so they must not add quads to the
                // result.
                ps.Emit(5);
            }
            return ps.Billboards.ToArray();
        }
        var atOnce = Boards(meddle: false);
        // Two empty arrays would also be equal, so the comparison means something only if there
        // are quads.
        Assert.NotEmpty(atOnce);
        Assert.Equal(atOnce, Boards(meddle: true));
    }

    [Fact]
    public void Pause_freezes_and_play_resumes()
    {
        var ps = Emitter(rate: 20f, life: 5f);
        // Particles have to move here: at zero speed they would look frozen even if the pause did
        // nothing.
        ps.startSpeed = 2f;
        _host.Advance(0.3f);
        ps.Pause();
        var before = ps.Billboards.ToArray();
        _host.Advance(0.5f);
        Assert.Equal(before, ps.Billboards.ToArray());
        ps.Play();
        _host.Advance(0.3f);
        Assert.True(ps.particleCount > before.Length);
    }
}
