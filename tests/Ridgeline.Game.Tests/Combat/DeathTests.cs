/*
 * Checks what ApplyDamage sets off as an enemy's HP falls: the convoy alert, the fire, a single
 * death, and the wreck, explosion and medikit that come with it. Each test builds its own
 * CombatField, places enemies through it, steps the host and reads the effects back from counters,
 * message recorders and stored keys. Effects asserted straight after ApplyDamage come from inside
 * that call, while the clean-up of bodies and wrecks needs the host clock to advance. Every kill
 * here leaves another enemy alive, so the level is not cleared by it. The last two tests reach the
 * alert and the failure zone without any damage.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Combat;

public class DeathTests
{
    /// <summary>
    /// The tank starts at 100 HP and loses 4 a hit, so it has 88 left at the 3rd hit, 68 at the 8th
    /// and 0 at the 25th. Checking all three flags after each hit pins both sides of a threshold:
    /// an alert at 92 HP or a fire at 72 would fail.
    /// </summary>
    [Fact]
    public void Direct_hits_of_4_alert_at_the_3rd_show_fire_at_the_8th_and_kill_at_the_25th()
    {
        using var f = new CombatField();
        // Stays alive, which keeps the level from being cleared and gives the alert a receiver
        // other than the tank that was hit.
        var other = f.Enemy("Hamve(Clone)", DamageManager.EnemyType.Hamve, new Vector3(30, 0, 0));
        var e = f.Enemy("Tank(Clone)", DamageManager.EnemyType.Tank, Vector3.Zero);
        var fire = f.rt.CreateObject("Fire");
        fire.SetActive(false);
        e.fire = fire;
        f.host.Step();
        for (int hit = 1; hit <= 25; hit++)
        {
            e.ApplyDamage(Damage.DirectHitDamage);
            Assert.Equal(hit >= 3, f.alerter.isAggressive);
            Assert.Equal(hit >= 8, fire.activeSelf);
            Assert.Equal(hit >= 25, e.CompareTag("Untagged"));
        }
        Assert.Equal(0, e.HP);
        Assert.Equal(1, f.outcome.enemyCounter);
        // the alert went to the convoy once, and the dead tank told its own guns to stop
        Assert.Equal(1, other.GetComponent<GameMessageRecorder>()!.Count("AllEnemyActiveForShoot"));
        Assert.Equal(1, e.GetComponent<GameMessageRecorder>()!.Count("enmeystopFiring"));
        // The fallback is 0, so a 1 can only come from a stored key.
        Assert.Equal(1, f.rt.Prefs.GetInt(PrefKeys.StopCars, 0));
    }

    /// <summary>
    /// Both hits land before the next frame. HP goes 4, 0, -4, so the second hit is still
    /// subtracted, yet the outcome and the spawner count one death. The third hit meets -4 and
    /// changes nothing.
    /// </summary>
    [Fact]
    public void Two_killing_hits_in_one_frame_make_one_death()
    {
        using var f = new CombatField();
        // Three others keep three alive after the kill, above the one or two at which a death
        // calls for the next wave.
        f.Enemy("Other", DamageManager.EnemyType.PickUp, new Vector3(50, 0, 0));
        f.Enemy("Other2", DamageManager.EnemyType.PickUp, new Vector3(60, 0, 0));
        f.Enemy("Other3", DamageManager.EnemyType.PickUp, new Vector3(70, 0, 0));
        var e = f.Enemy("PickUp(Clone)", DamageManager.EnemyType.PickUp, Vector3.Zero, hp: 4);
        f.host.Step();
        // The counter belongs to the type and outlives a single field, so it is zeroed to give the
        // later 1 a known start.
        spawner.kill_number_of_traffic = 0;
        e.ApplyDamage(4);
        e.ApplyDamage(4);
        f.host.Step();
        Assert.Equal(1, f.outcome.enemyCounter);
        Assert.Equal(1, spawner.kill_number_of_traffic);
        Assert.Equal(-4, e.HP);
        // below zero further hits are ignored
        e.ApplyDamage(4);
        Assert.Equal(-4, e.HP);
    }

    /// <summary>
    /// Being a class, it is shared by reference: the callbacks in Vehicle write to the same object
    /// that the test reads.
    /// </summary>
    sealed class Counted
    {
        public int blasts, explosions, gifts;
        public GameObject? gift;
    }

    /// <summary>
    /// Builds an enemy that one hit of 4 kills and whose prefabs report their own creation. A
    /// Template's callback runs when an object is made from it, so each count is a number of
    /// spawned objects. The scale of 2 serves as a mark that can be recognised on the wreck.
    /// </summary>
    static (DamageManager dm, Counted c) Vehicle(CombatField f, DamageManager.EnemyType kind, string name)
    {
        var c = new Counted();
        var dm = f.Enemy(name, kind, new Vector3(10, 0, 20), hp: 4);
        dm.blastPrefeb = new Template("Wreck", _ => c.blasts++);
        dm.explosion_prefabs = new Template("Boom", _ => c.explosions++);
        dm.GiftOfMediPack = new Template("Gift", go => { c.gifts++; c.gift = go; });
        dm.transform.localScale = new Vector3(2, 2, 2);
        return (dm, c);
    }

    [Fact]
    public void A_helicopter_leaves_its_wreck_without_explosion_or_its_sound()
    {
        using var f = new CombatField();
        // Without this one the helicopter would be the last enemy and its death would clear the
        // level.
        f.Enemy("Keep", DamageManager.EnemyType.Tank, new Vector3(90, 0, 0));
        var (heli, c) = Vehicle(f, DamageManager.EnemyType.Helicopter, "Heli(Clone)");
        f.host.Step();
        heli.ApplyDamage(4);
        Assert.Equal(1, c.blasts);
        Assert.Equal(0, c.explosions);
        Assert.Equal(0, c.gifts);
        Assert.Equal(0, f.sound.Count("playExplosion"));
        Assert.False(heli.gameObject.activeSelf);
        // Single throws unless exactly one object matches, so this line also proves that there is
        // one wreck and no more.
        var wreck = f.rt.AllObjects.Single(o => o.name == "Wreck(Clone)");
        Assert.Equal(new Vector3(2, 2, 2), wreck.transform.localScale);
        // The helicopter is hidden at once but destroyed only about a second later. The wreck
        // outlives it: still there 1.05 s after the kill, gone by 2.65 s.
        f.host.Advance(1.05f);
        Assert.True(heli.gameObject.IsDestroyed);
        Assert.False(wreck.IsDestroyed);
        f.host.Advance(1.6f);
        Assert.True(wreck.IsDestroyed);
    }

    /// <summary>
    /// The vehicles stand at (10, 0, 20) but the gift lies at X 806 and Y 23, so the drop spot does
    /// not follow the tank. Only Z varies, in whole steps from 340 to 366.
    /// </summary>
    [Fact]
    public void Only_a_tank_drops_a_medikit_at_the_drop_spot_with_an_integer_offset()
    {
        using var f = new CombatField();
        f.Enemy("Keep", DamageManager.EnemyType.Tank, new Vector3(90, 0, 0));
        // Collects the different Z values over 12 drops; more than three of them show that the
        // offset really changes between drops.
        var seen = new HashSet<float>();
        for (int i = 0; i < 12; i++)
        {
            var (tank, c) = Vehicle(f, DamageManager.EnemyType.Tank, "Tank(Clone)");
            var (hamve, h) = Vehicle(f, DamageManager.EnemyType.Hamve, "Hamve(Clone)");
            f.host.Step();
            tank.ApplyDamage(4);
            hamve.ApplyDamage(4);
            Assert.Equal(1, c.explosions);
            Assert.Equal(1, c.gifts);
            Assert.Equal(0, h.gifts);
            var p = c.gift!.transform.position;
            Assert.Equal(806f, p.X);
            Assert.Equal(23f, p.Y);
            Assert.InRange(p.Z, 340f, 366f);
            Assert.Equal(MathF.Floor(p.Z), p.Z);
            seen.Add(p.Z);
        }
        Assert.True(seen.Count > 3);
        // Twelve rounds with a tank and a Hamve each give 24 sounds.
        Assert.Equal(24, f.sound.Count("playExplosion"));
    }

    [Fact]
    public void A_soldiers_death_asks_it_to_die_and_leaves_no_wreck()
    {
        using var f = new CombatField();
        f.Enemy("Keep", DamageManager.EnemyType.Tank, new Vector3(90, 0, 0));
        // No hp is passed, and one point of damage brings this kind to 0, where a tank needs 100.
        var s = f.Enemy("Soldier(Clone)", DamageManager.EnemyType.Terrorist, Vector3.Zero);
        int blasts = 0;
        s.blastPrefeb = new Template("Wreck", _ => blasts++);
        f.host.Step();
        s.ApplyDamage(1);
        Assert.Equal(0, s.HP);
        Assert.Equal(1, s.GetComponent<GameMessageRecorder>()!.Count("canDie"));
        Assert.Equal(0, blasts);
        // The object stays active after the death, unlike the helicopter, because the soldier is
        // sent canDie and handles its own end.
        Assert.True(s.gameObject.activeSelf);
        Assert.Equal(1, f.outcome.enemyCounter);
    }

    /// <summary>
    /// The second alertAll on the same alerter sends nothing, so the count stays at 1. A new
    /// alerter has its own state and can alert the same vehicle again, which makes 2.
    /// </summary>
    [Fact]
    public void The_convoy_alert_comes_once_per_level()
    {
        using var f = new CombatField();
        var v = f.Enemy("Hamve(Clone)", DamageManager.EnemyType.Hamve, Vector3.Zero);
        var basePoint = f.rt.CreateObject("basePoint");
        f.alerter.basePoint = basePoint;
        f.alerter.alertAll();
        f.alerter.alertAll();
        Assert.False(basePoint.activeSelf);
        Assert.Equal(1, v.GetComponent<GameMessageRecorder>()!.Count("AllEnemyActiveForShoot"));

        // the next level's alerter starts calm even though the key was left at 1
        f.rt.BeginBuild();
        var next = f.rt.CreateObject("EnemiesAlerter2").AddComponent<EnemiesAlerter>();
        f.rt.EndBuild();
        // The key is already 0 when EndBuild returns, with no frame stepped. The fallback of 1
        // makes a missing key fail here as well.
        Assert.Equal(0, f.rt.Prefs.GetInt(PrefKeys.StopCars, 1));
        next.alertAll();
        Assert.Equal(2, v.GetComponent<GameMessageRecorder>()!.Count("AllEnemyActiveForShoot"));
    }

    [Fact]
    public void An_enemy_entering_the_failure_zone_fails_the_level_at_full_health()
    {
        using var f = new CombatField();
        var zone = f.rt.CreateObject("Enemy_Reached");
        zone.transform.position = new Vector3(0, 0, 0);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.GetComponent<BoxCollider>()!.size = new Vector3(10, 4, 4);
        zone.AddComponent<Enemy_Reached>();
        f.rt.BeginBuild();
        var car = f.rt.CreateObject("PickUp(Clone)");
        car.tag = "Enemy";
        car.transform.position = new Vector3(0, 0, 20);
        car.AddComponent<BoxCollider>().size = new Vector3(2, 2, 4);
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<DamageManager>();
        f.rt.EndBuild();
        // The zone reaches to Z 2 and the car's front is 2 ahead of its centre, so they meet near
        // Z 4, after about 32 steps of 0.5 from Z 20. The limit of 60 only stops the loop if the
        // zone never reports.
        for (int i = 0; i < 60 && f.outcome.canCall; i++)
        {
            car.transform.position += new Vector3(0, 0, -0.5f);
            f.host.Step();
        }
        Assert.False(f.outcome.canCall);
        // False records that the level was lost by a breakthrough and not by the player's health.
        Assert.False(f.outcome.health);
        Assert.Equal(100, car.GetComponent<DamageManager>()!.HP);
        f.host.Advance(2.05f);
        Assert.True(f.continuePanel.activeSelf);
    }
}
