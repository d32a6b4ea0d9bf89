/*
 * Loads the GamePlay scene and checks the player's firing position: its links in the registry, its
 * two launchers, how rounds and tracers fly and what a rocket does to a vehicle. Scene gives each
 * test a host with the clock running, one frame done and no convoy. Tests that fire first wait 1.3
 * s, past the launchers' fire gate, then call LaunchWeapon with 0 for the rocket or 1 for the
 * mini-gun and step frames while the projectile flies.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Combat;

public class PlayerRigTests
{
    /// <summary>
    /// The caller must dispose the host. A frame is 0.02 s, so ten steps are 0.2 s of flight in the
    /// tests below.
    /// </summary>
    static TestHost Scene()
    {
        var host = new TestHost(rt => rt.Scenes.Register(GamePlayScene.Name, GamePlayScene.Build), frameTime: 0.02f);
        host.Load(GamePlayScene.Name);
        // past the tap to play, without starting the spawner
        host.Time.timeScale = 1f;
        host.Step();
        return host;
    }

    [Fact]
    public void The_firing_position_carries_both_launchers_health_supplies_and_the_outcome()
    {
        using var host = Scene();
        var player = host.Runtime.FindWithTag("Player")!;
        Assert.NotNull(player);
        var reg = UniversalController.Instance;
        // Gameplay code reaches these through the registry, so it must hold the very components on
        // the player's object.
        Assert.Same(player.GetComponent<PlayerHealth>(), reg.ref_PlayerHealth);
        Assert.Same(player.GetComponent<PlayerWeaponsAmmos>(), reg.ref_PlayerWeaponsAmmos);
        Assert.NotNull(reg.ref_GameStatehandler);
        Assert.NotNull(reg.ref_enemyAlerter);
        var controller = host.FindObjectOfType<WeaponController>()!;
        Assert.Equal(2, controller.WeaponLists.Length);
        // The order matters: callers pick a weapon by its index in WeaponLists.
        Assert.Equal("Rocket", controller.Launcher(0)!.Missile!.name);
        Assert.Equal("Bullet", controller.Launcher(1)!.Missile!.name);
        Assert.Same(Camera.main, reg.ref_GameStatehandler!.ref_cam);
        Assert.False(reg.ref_GameStatehandler.truckAnim!.activeSelf);
    }

    [Fact]
    public void Mini_gun_rounds_fly_where_the_launcher_points_with_tracers_and_never_hurt_the_player()
    {
        using var host = Scene();
        var controller = host.FindObjectOfType<WeaponController>()!;
        // aim the launchers steeply down past the gun: a round must still not touch the firing position
        controller.transform.localRotation = Maths.LookRotation(new Vector3(0, -1, 0.35f));
        host.Advance(1.3f);
        var health = UniversalController.Instance.ref_PlayerHealth!;
        // Eight frames, or 0.16 s, after each request let the round travel down past the gun
        // before the next.
        for (int i = 0; i < 20; i++) { controller.LaunchWeapon(1); host.Step(8); }
        Assert.Equal(100, health.playerHealth);

        controller.transform.localRotation = Quaternion.Identity;
        var dir = controller.Launcher(1)!.transform.forward;
        controller.LaunchWeapon(1);
        // Rounds from the loop may still exist, so the last match is taken as the newest.
        var round = host.Runtime.AllObjects.Last(o => o.name == "Bullet(Clone)");
        var start = round.transform.position;
        host.Step(10);
        Assert.True(host.Runtime.GetSystem<TracerBatch>()!.Count > 0);
        var moved = round.transform.position - start;
        // Ten frames are 0.2 s, so 14 to 18 m means 70 to 90 m/s.
        Assert.InRange(moved.Length(), 14f, 18f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), dir) > 0.99f);
        Assert.Equal(100, health.playerHealth);
    }

    [Fact]
    public void A_fresh_rounds_tracer_starts_at_the_muzzle_not_back_through_the_gun()
    {
        using var host = Scene();
        var controller = host.FindObjectOfType<WeaponController>()!;
        host.Advance(1.3f);
        controller.LaunchWeapon(1);
        var tracers = host.Runtime.GetSystem<TracerBatch>()!;
        var round = host.Runtime.AllObjects.Last(o => o.name == "Bullet(Clone)");
        // Read before any frame runs, while the round is still where it was launched.
        var muzzle = round.transform.position;
        var mover = round.GetComponent<MoverBullet>()!;
        bool sawShort = false;
        for (int frame = 0; frame < 6; frame++)
        {
            host.Step();
            var flown = Vector3.Distance(round.transform.position, muzzle);
            foreach (var b in tracers.Billboards)
            {
                var axis = Vector3.Normalize(b.axis);
                // A billboard's position is its middle and size.X its length, so half the length
                // back along the axis is the rear end.
                var rear = b.position - axis * (b.size.X * 0.5f);
                // the streak's rear end never lies behind the muzzle along the flight
                Assert.True(Vector3.Dot(rear - muzzle, axis) > -0.01f, $"frame {frame}: rear end {Vector3.Dot(rear - muzzle, axis):F2} m behind the muzzle");
                Assert.True(b.size.X <= mover.TracerLength + 1e-3f);
            }
            // Notes a streak drawn before the round has flown a full tracer length. Without such a
            // frame the checks above would prove nothing about a fresh round.
            if (flown < mover.TracerLength && tracers.Billboards.Length > 0) sawShort = true;
        }
        Assert.True(sawShort);
        // By the sixth frame the streak must have grown to its full length, so it may not simply
        // stay short.
        Assert.Contains(tracers.Billboards.ToArray(), b => MathF.Abs(b.size.X - mover.TracerLength) < 1e-3f);
    }

    [Fact]
    public void A_rocket_from_the_launcher_blows_up_a_vehicle_ahead()
    {
        using var host = Scene();
        var rt = host.Runtime;
        var launcher = host.FindObjectOfType<WeaponController>()!.Launcher(0)!;
        var ahead = launcher.transform.position + launcher.transform.forward * 40f;
        rt.BeginBuild();
        var car = rt.CreateObject("Hamve(Clone)");
        car.tag = "Enemy";
        car.transform.position = ahead;
        // A bare box with hit points and no driving code, so it stays 40 m ahead; 4 m a side
        // leaves room for the rocket's spread.
        car.AddComponent<BoxCollider>().size = new Vector3(4, 4, 4);
        var dm = car.AddComponent<DamageManager>();
        rt.EndBuild();
        host.Advance(1.3f);
        var controller = host.FindObjectOfType<WeaponController>()!;
        controller.LaunchWeapon(0);
        Assert.True(host.StepUntil(() => dm.HP < 100, 3f));
        // One rocket takes 20 of the 100 points.
        Assert.Equal(80, dm.HP);
    }
}
