/*
 * Lets PlayerBot play on a HudStage and checks whom it aims at, which weapon it fires and when it
 * heals. The bot is enabled and the stored supplies are written in the stage's setup callback; a
 * test then places tagged enemies, runs the host and reads the bot, the launch counts and the
 * store. The bot must first tap through the start panel and tutorial, so most checks come after
 * about 2.5 s. In the launch counts, index 0 is rockets and index 1 the mini-gun.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class BotTests
{
    static HudStage WithBot(bool shoot, int storedMissiles = 0) =>
        new(h =>
        {
            PlayerBot.EnableFor(h.Runtime, shoot);
            h.Prefs.SetInt(PrefKeys.MissilesCount, storedMissiles);
        });

    /// <summary>
    /// The tag marks the object as an enemy, and the name matters too: "Tank(Clone)" is what makes
    /// the bot choose rockets. No DamageManager is added.
    /// </summary>
    static GameObject Enemy(HudStage s, string name, Vector3 at)
    {
        var e = s.host.Runtime.CreateObject(name);
        e.tag = "Enemy";
        e.transform.position = at;
        e.AddComponent<BoxCollider>().size = new Vector3(2, 2, 4);
        return e;
    }

    [Fact]
    public void The_bot_starts_the_level_turns_onto_the_nearest_enemy_and_holds_fire()
    {
        using var s = WithBot(shoot: true);
        Enemy(s, "Far", new Vector3(-200, 0, 10));
        var near = Enemy(s, "Near", new Vector3(30, 12, 40));
        // five tutorial taps, one every 0.4 s
        s.host.Advance(2.5f);
        Assert.False(s.clicks.tapPanel!.activeInHierarchy);
        s.host.Advance(2f);
        Assert.Same(near, s.hud.Bot!.target);
        Assert.True(s.hud.Bot.aimError < 1f);
        var toNear = Vector3.Normalize(new Vector3(30, 12, 40) - s.rig.Camera.transform.position);
        // A dot product of 0.999 allows about 2.6 degrees, which checks the bot's own aimError
        // against the real camera.
        Assert.True(Vector3.Dot(s.rig.Camera.transform.forward, toNear) > 0.999f);
        Assert.True(s.clicks.canFire);
        Assert.True(s.clicks.launches[1] > 0);
    }

    [Fact]
    public void Told_not_to_shoot_the_bot_aims_but_never_fires()
    {
        using var s = WithBot(shoot: false, storedMissiles: 3);
        Enemy(s, "Tank(Clone)", new Vector3(10, 0, 40));
        s.host.Advance(5f);
        // With rockets in store and the aim on target, only the shoot flag is left to explain the
        // zero launches.
        Assert.True(s.hud.Bot!.aimError < 1f);
        Assert.Equal(0, s.clicks.launches[0] + s.clicks.launches[1]);
    }

    [Fact]
    public void Tanks_get_rockets_while_any_are_left_then_the_mini_gun()
    {
        using var s = WithBot(shoot: true, storedMissiles: 2);
        // only the stored rockets: the level's free ones (five on level 1) are spent already
        s.clicks.missileAvailabel = 0;
        Enemy(s, "Tank(Clone)", new Vector3(-10, 0, 60));
        s.host.Advance(8f);
        Assert.Equal(2, s.clicks.launches[0]);
        Assert.Equal(0, s.store.GetMissileCount());
        // Running out of rockets must end with the mini-gun in use and the store panel closed.
        Assert.False(s.clicks.ref_store!.activeSelf);
        Assert.True(s.clicks.machine_btn!.activeSelf);
        Assert.True(s.clicks.launches[1] > 0);
    }

    [Fact]
    public void A_medikit_crate_in_sight_is_shot_first_and_becomes_a_medikit_then_the_bot_turns_to_the_enemy()
    {
        using var s = WithBot(shoot: true);
        s.clicks.missileAvailabel = 0;
        var enemy = Enemy(s, "Hamve(Clone)", new Vector3(25, 8, 60));
        var crate = s.host.Runtime.Instantiate(CombatTemplates.MediKitCrate, new Vector3(-12, 6, 45), Quaternion.Identity);
        var body = crate.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the crate hangs where it was placed and stays in sight.
        body.isKinematic = true;
        body.useGravity = false;
        Assert.Equal(0, s.store.GetMediPackCount());
        s.host.Advance(2.5f);                                    // the start panel and tutorial taps
        s.host.Advance(6f);
        Assert.Equal(1, s.store.GetMediPackCount());
        Assert.Same(enemy, s.hud.Bot!.target);
    }

    [Fact]
    public void Below_40_health_the_bot_spends_a_medikit()
    {
        using var s = new HudStage(h =>
        {
            PlayerBot.EnableFor(h.Runtime);
            h.Prefs.SetInt(PrefKeys.MedicPackCount, 1);
        });
        s.host.Advance(2.5f);
        // 41 and 39 bracket the limit: three frames at 41 leave the medikit alone, and three at 39
        // spend it and restore health to 100.
        s.health.playerHealth = 41;
        s.host.Step(3);
        Assert.Equal(1, s.store.GetMediPackCount());
        s.health.playerHealth = 39;
        s.host.Step(3);
        Assert.Equal(100, s.health.playerHealth);
        Assert.Equal(0, s.store.GetMediPackCount());
    }

    [Fact]
    public void A_rocket_at_a_moving_tank_waits_for_the_lock_to_sit_on_it()
    {
        using var s = WithBot(shoot: true);
        var tank = Enemy(s, "Tank(Clone)", new Vector3(-10, 0, 90));
        tank.AddComponent<Drive>().velocity = new Vector3(5f, 0f, 0f);
        s.host.Advance(2.5f);                                    // the start panel and tutorial taps
        var rl = s.rig.RocketLauncher;
        // as just after a lock was lost: the launcher takes its time before it locks again
        float lockFrom = s.host.Time.time + rl.TimeToLock;
        // Restarts the launcher's count from now, so no lock can be due before lockFrom.
        rl.timetolockcount = s.host.Time.time;
        int fired = s.clicks.launches[0];
        var seen = new HashSet<MoverMissile>();
        for (int i = 0; i < 300; i++)
        {
            s.host.Step();
            foreach (var rocket in s.host.Runtime.FindObjectsOfType<MoverMissile>())
            {
                // Add returns false for a rocket already seen, so each is judged once, on the
                // frame it first appears, while time and target are still those of the launch.
                if (!seen.Add(rocket)) continue;
                Assert.True(s.host.Time.time >= lockFrom, $"rocket at {s.host.Time.time:F2} s, before the lock could sit");
                Assert.True(ReferenceEquals(tank, rocket.Target), $"rocket at {s.host.Time.time:F2} s steering to {rocket.Target?.name ?? "nothing"}");
            }
        }
        // Turns the starting count into the rockets fired during the loop. Without at least one,
        // the checks inside it would never have run.
        fired = s.clicks.launches[0] - fired;
        Assert.True(fired > 0);
        // the mini-gun worked on it while the lock came
        Assert.True(s.clicks.launches[1] > 0);
    }

    sealed class Drive : Behaviour
    {
        public Vector3 velocity;
        /// <summary>
        /// Scaled by the frame time, so the tank covers 5 units a second at any frame rate.
        /// </summary>
        protected override void Update() => transform.position += velocity * Time.deltaTime;
    }
}
