/*
 * Builds the explosion on a bare object and checks it at two moments: early, when three particle
 * systems must all hold particles, and later, when the top system and those below it must have
 * died out.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

public sealed class ParticlePresetTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_explosion_preset_is_a_flash_with_debris_and_smoke_that_ends()
    {
        var go = Rt.CreateObject("boom");
        var top = ParticlePresets.Explosion(go);
        _host.Step(5);
        var all = go.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(3, all.Length);
        Assert.All(all, s => Assert.True(s.particleCount > 0));
        Assert.Contains(all, s => s.additive);
        // The counts are read before this call, because afterwards no particles should be left to
        // count.
        _host.Advance(5f);
        Assert.False(top.IsAlive(true));
    }
}
