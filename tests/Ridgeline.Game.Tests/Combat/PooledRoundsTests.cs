/*
 * Checks that an object handed out again by a pool behaves like a freshly built one: each test
 * uses a template, waits until inPool shows that the copy has gone back, and uses the template
 * again. The mini-gun tests share a nested fixture that builds a launcher in a CombatField and
 * finds copies by their "(Clone)" name, while the rocket test instantiates its template directly.
 * Assert.Same on the second copy proves that reuse took place, so the checks after it are about a
 * reused object and not a new one.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Combat;

/// <summary>The mini-gun's rounds, muzzle flashes, cases and impacts come from pools: each use must behave like a new copy.</summary>
public class PooledRoundsTests
{
    sealed class MiniGun : IDisposable
    {
        public readonly CombatField f = new();
        public readonly WeaponLauncher launcher;

        public MiniGun()
        {
            var rt = f.rt;
            CombatTemplates.SetUpLayers(rt);
            rt.BeginBuild();
            var owner = rt.CreateObject("Shooter");
            var lgo = owner.CreateChild("Launcher");
            launcher = lgo.AddComponent<WeaponLauncher>();
            launcher.Missile = CombatTemplates.PlayerBullet;
            launcher.Muzzle = CombatTemplates.MuzzleFlash;
            launcher.Shell = CombatTemplates.Cartridge;
            launcher.Spread = 0f;
            launcher.InfinityAmmo = true;
            launcher.ShowHUD = false;
            launcher.Owner = owner;
            rt.EndBuild();
            // past the launcher's fire gate, which holds the gun for its first 1.2 s
            f.host.Advance(1.3f);
        }

        /// <summary>
        /// Counts pooled copies as well as those in use, so an unchanged count after another shot
        /// shows that nothing new was built. Live leaves out the inactive ones.
        /// </summary>
        public int Copies(string name) => f.rt.AllObjects.Count(o => o.name == name + "(Clone)");
        public GameObject[] Live(string name) => f.rt.AllObjects.Where(o => o.name == name + "(Clone)" && o.activeInHierarchy).ToArray();

        public GameObject Fire()
        {
            launcher.Shoot();
            // Exactly one round may be live here, so a caller has to wait for the previous round
            // to return to the pool before firing again.
            return Assert.Single(Live("Bullet"));
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Every_reused_round_hurts_the_target_once_per_contact()
    {
        using var g = new MiniGun();
        var tank = g.f.Enemy("Tank(Clone)", DamageManager.EnemyType.Tank, new Vector3(0, 0, 40), body: true);
        tank.GetComponent<Rigidbody>()!.isKinematic = true;   // a tank does not give way to rounds
        GameObject? first = null;
        for (int shot = 1; shot <= 4; shot++)
        {
            var round = g.Fire();
            first ??= round;
            Assert.Same(first, round);
            Assert.True(g.f.host.StepUntil(() => round.inPool, 2f), $"round {shot} landed");
            // The extra steps give a second hit from the same contact time to show up before HP is
            // read. The expected values run 96, 92, 88, 84.
            g.f.host.Step(5);
            Assert.Equal(100 - 4 * shot, tank.HP);
        }
        // one round did the whole burst; impacts and flashes last longer, so a few, which come back
        Assert.Equal(1, g.Copies("Bullet"));
        int impacts = g.Copies("BulletImpact"), flashes = g.Copies("MuzzleFlash");
        Assert.InRange(impacts, 1, 4);
        // The wait outlasts the impacts and flashes still showing, so the fifth shot must find
        // them in the pool. It takes the tank from 84 to 80 and must leave both copy counts as
        // they were.
        g.f.host.Advance(3.5f);
        var last = g.Fire();
        Assert.True(g.f.host.StepUntil(() => last.inPool, 2f));
        g.f.host.Step(5);
        Assert.Equal(80, tank.HP);
        Assert.Equal(impacts, g.Copies("BulletImpact"));
        Assert.Equal(flashes, g.Copies("MuzzleFlash"));
    }

    [Fact]
    public void A_reused_round_lives_its_full_lifetime_from_its_new_shot()
    {
        using var g = new MiniGun();
        var tank = g.f.Enemy("Tank(Clone)", DamageManager.EnemyType.Tank, new Vector3(0, 0, 40), body: true);
        float firstShot = g.f.host.Time.time;
        var round = g.Fire();
        Assert.True(g.f.host.StepUntil(() => round.inPool, 2f));   // spent on the tank within a second
        Assert.Equal(96, tank.HP);

        // the same round into the empty sky behind: its first use's 6 s removal must not cut this use short
        g.launcher.transform.rotation = Maths.Euler(0, 180, 0);
        g.f.host.Advance(1f);
        float again = g.f.host.Time.time;
        Assert.Same(round, g.Fire());
        var body = round.GetComponent<Rigidbody>()!;
        // Moves the clock to 0.3 s past the end of the first use's 6 s. With the second shot about
        // 1.5 s after the first, the round has then flown about 4.8 s, or some 380 m at 80 m/s,
        // and still has over a second to live.
        g.f.host.Advance(firstShot + 6f - again + 0.3f);
        Assert.True(round.activeInHierarchy);
        Assert.True(round.transform.position.Z < -300f, "flew on at full speed");
        Assert.InRange(body.velocity.Length(), 79f, 81f);
        // Now 0.1 s past the second use's own 6 s, when the round must be back in the pool. The
        // tank's HP is unchanged because this shot flew the other way.
        g.f.host.Advance(again + 6f - g.f.host.Time.time + 0.1f);
        Assert.True(round.inPool);
        Assert.Equal(96, tank.HP);
    }

    [Fact]
    public void A_reused_case_is_thrown_exactly_like_a_new_one()
    {
        using var g = new MiniGun();
        // A short life puts the case back in the pool within the 0.6 s wait below.
        g.launcher.ShellLifeTime = 0.5f;
        g.launcher.Shoot();
        g.f.host.Step();
        var shell = Assert.Single(g.Live("Cartridge"));
        var rb = shell.GetComponent<Rigidbody>()!;
        var (p1, v1) = (shell.transform.position, rb.velocity);
        // Guards the comparison at the end: two cases that were never thrown would match as well.
        Assert.True(v1.Length() > 0.5f);
        g.f.host.Advance(0.6f);
        Assert.True(shell.inPool);

        g.launcher.Shoot();
        Assert.Same(shell, Assert.Single(g.Live("Cartridge")));
        // Read before the step, because the throw shows in the velocity only once physics has run.
        // Anything other than zero here would be added to the new throw.
        Assert.Equal(Vector3.Zero, rb.velocity);   // nothing left from the last throw
        g.f.host.Step();
        Assert.True(Vector3.Distance(p1, shell.transform.position) < 0.01f, $"{p1} vs {shell.transform.position}");
        Assert.True(Vector3.Distance(v1, rb.velocity) < 0.01f, $"{v1} vs {rb.velocity}");
    }

    [Fact]
    public void A_reused_rocket_detonates_again_on_its_own_clock()
    {
        using var f = new CombatField();
        var rt = f.rt;
        int blasts() => rt.AllObjects.Count(o => o.name == "Explosion(Clone)" && o.activeInHierarchy);
        var rocket = rt.Instantiate(CombatTemplates.PlayerRocket, new Vector3(0, 50, 0), Quaternion.Identity);
        var mover = rocket.GetComponent<MoverMissile>()!;
        // The rocket goes off 0.5 s before its life ends, so a life of 1 s means nothing at 0.4 s
        // and a blast by 0.7 s.
        mover.LifeTime = 1f;        // set after Instantiate, as a launcher may
        f.host.Advance(0.4f);
        Assert.Equal(0, blasts());
        Assert.True(f.host.StepUntil(() => rocket.inPool, 0.3f), "went off half a second before its end");
        Assert.Equal(1, blasts());

        f.host.Advance(1f);
        var again = rt.Instantiate(CombatTemplates.PlayerRocket, new Vector3(0, 50, 0), Quaternion.Identity);
        Assert.Same(rocket, again);
        // LifeTime is not set for this second use, yet the same window of 0.4 to 0.7 s is
        // expected, counted from the new Instantiate.
        f.host.Advance(0.4f);
        Assert.True(again.activeInHierarchy);
        Assert.Equal(MoverMissile.SpeedFor(0).speed, mover.Speed, 10f);   // back to its launch speed
        Assert.True(f.host.StepUntil(() => again.inPool, 0.3f));
        // The count covers active explosions, and the first is still showing, so the second blast
        // makes two.
        Assert.Equal(2, blasts());
    }
}
