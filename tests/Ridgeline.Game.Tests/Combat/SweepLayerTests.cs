/*
 * Fires a fast shot at a thin wall on the player's layer, with the layer rules installed or left
 * out, and compares the number of contacts that ContactCounter has noted on the wall with the
 * expected one.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Combat;

public sealed class ContactCounter : Behaviour
{
    public int hits;
    protected override void OnCollisionEnter(Collision collision) => hits++;
}

public class SweepLayerTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_fast_shot_passes_through_the_players_body_only_when_their_layers_ignore_each_other(bool ignored, int expected)
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        // Without this call the two layers still collide, which gives the control case its one
        // hit.
        if (ignored) CombatTemplates.SetUpLayers(rt);
        var wall = rt.CreateObject("Player");
        wall.layer = CombatTemplates.PlayerLayer;
        wall.transform.position = new Vector3(0, 0, 10);
        // The wall fills Z 9.9 to 10.1, between the shot's stops at about 8 m and 16 m, so the hit
        // in the control case can come only from the sweep.
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
        var counter = wall.AddComponent<ContactCounter>();
        var shot = rt.CreateObject("Shot");
        shot.layer = CombatTemplates.PlayerProjectileLayer;
        var rb = shot.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        shot.AddComponent<SphereCollider>().radius = 0.05f;
        host.Step();
        // 400 m/s covers 8 m per step: without the sweep it would jump the thin wall
        rb.velocity = new Vector3(0, 0, 400f);
        host.Step(5);
        Assert.Equal(expected, counter.hits);
    }
}
