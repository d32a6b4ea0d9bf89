/*
 * Tests how missiles steer and time out, and what bullets, blasts and fuses do to vehicles,
 * soldiers and the player. The static helpers assemble missiles, projectiles and ground by hand in
 * a CombatField, and a callback lets a test adjust a shot before its build bracket closes. A test
 * then advances the host until the shot is spent and reads HP, velocity or heading. These shots
 * are not pooled copies, so IsDestroyed marks their end.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Combat;

public class ProjectileTests
{
    /// <summary>
    /// Builds a missile that starts along +Z, since its rotation is left alone. Gravity, free
    /// rotation and Noise are off, so a change of heading can be put down to steering. The callback
    /// runs before EndBuild, which lets a test set LifeTime or add a Damage before the missile goes
    /// live.
    /// </summary>
    static MoverMissile Missile(CombatField f, Vector3 at, GameObject? target, Action<GameObject>? more = null)
    {
        f.rt.BeginBuild();
        var go = f.rt.CreateObject("Rocket");
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var m = go.AddComponent<MoverMissile>();
        m.Noise = Vector3.Zero;
        m.Target = target;
        more?.Invoke(go);
        f.rt.EndBuild();
        return m;
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(70f, false)]
    [InlineData(120f, false)]
    public void Missile_keeps_a_target_within_60_degrees_and_loses_one_beyond(float degrees, bool kept)
    {
        using var f = new CombatField();
        var target = f.rt.CreateObject("Target");
        float rad = degrees * Maths.Deg2Rad;
        // The angle is measured from the missile's +Z heading in the level plane, 150 m out. For
        // 50 degrees the target stands at about (115, 0, 96), so turning towards it gives the
        // heading a positive X.
        target.transform.position = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * 150f;
        var m = Missile(f, Vector3.Zero, target);
        f.host.Step(30);
        var heading = m.transform.forward;
        if (kept)
        {
            Assert.Same(target, m.Target);
            Assert.True(heading.X > 0.2f, "turned towards its target");
        }
        else
        {
            Assert.Null(m.Target);
            // it flies on straight along its launch heading
            Assert.True(Vector3.Dot(heading, Vector3.UnitZ) > 0.9999f);
            Assert.True(m.transform.position.Z > 10f && MathF.Abs(m.transform.position.X) < 0.01f);
        }
    }

    [Fact]
    public void Missile_speed_comes_from_the_mission_table_and_it_detonates_half_a_second_before_its_end()
    {
        // The first number of the pair is the launch speed, which the velocity check below relies
        // on for mission 0.
        Assert.Equal((3000f, 4500f), MoverMissile.SpeedFor(0));
        Assert.Equal((6000f, 6500f), MoverMissile.SpeedFor(2));
        Assert.Equal((4000f, 5000f), MoverMissile.SpeedFor(3));
        using var f = new CombatField();
        int effects = 0;
        var m = Missile(f, new Vector3(0, 50, 0), null, go =>
        {
            go.GetComponent<MoverMissile>()!.LifeTime = 2f;
            // The template's build callback does the counting, so a final count of 1 means that
            // the effect was made once, at the detonation.
            go.AddComponent<Damage>().Effect = new Template("Fx", _ => effects++);
        });
        f.host.Step(2);
        // 3000 per second of speed × 0.02 s step = 60 m/s
        Assert.InRange(m.GetComponent<Rigidbody>()!.velocity.Length(), 59f, 61f);
        // With a life of 2 s the missile is due at 1.5 s. The two steps and this advance reach
        // about 1.44 s, and the next 0.15 s carries it past that moment.
        f.host.Advance(1.4f);
        Assert.False(m.IsDestroyed);
        f.host.Advance(0.15f);
        Assert.True(m.IsDestroyed);
        Assert.Equal(1, effects);
    }

    /// <summary>
    /// The position is the box's centre, so a box 1 m high placed at Y -0.5 has its top at Y 0.
    /// </summary>
    static GameObject Ground(CombatField f, Vector3 at, Vector3 size)
    {
        var g = f.rt.CreateObject("Ground");
        g.tag = "Ground";
        g.transform.position = at;
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    /// <summary>
    /// Builds a bullet facing dir and lets setUp configure its Damage before the build closes.
    /// Continuous collision matters at 80 m/s: the bullet covers 1.6 m in a 0.02 s step and could
    /// otherwise pass a thin collider between two steps.
    /// </summary>
    static GameObject Projectile(CombatField f, Vector3 at, Vector3 dir, Action<Damage> setUp, float speed = 80f)
    {
        f.rt.BeginBuild();
        var go = f.rt.CreateObject("Projectile");
        go.tag = "Bullet";
        go.transform.position = at;
        go.transform.rotation = Maths.LookRotation(dir);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        go.AddComponent<SphereCollider>().radius = 0.08f;
        var mover = go.AddComponent<MoverBullet>();
        // Start and top speed are equal, so the bullet has no range to speed up through and flight
        // times stay easy to predict.
        mover.Speed = mover.SpeedMax = speed;
        setUp(go.AddComponent<Damage>());
        f.rt.EndBuild();
        return go;
    }

    [Fact]
    public void An_explosion_beside_two_vehicles_damages_both_by_its_value_and_pushes_them_up_and_away()
    {
        using var f = new CombatField();
        Ground(f, new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var a = f.Enemy("Hamve(Clone)", DamageManager.EnemyType.Hamve, new Vector3(-6, 1.5f, 0), body: true);
        var b = f.Enemy("PickUp(Clone)", DamageManager.EnemyType.PickUp, new Vector3(7, 1.5f, 3), body: true);
        var far = f.Enemy("Tank(Clone)", DamageManager.EnemyType.Tank, new Vector3(60, 1.5f, 0), body: true);
        var shot = Projectile(f, new Vector3(0, 20, 0), -Vector3.UnitY, d => { d.Explosive = true; d.ExplosionForce = 1000f; });
        Assert.True(f.host.StepUntil(() => shot.IsDestroyed, 2f));
        // The two stand 6 m and about 7.6 m from the point below the shot and lose the same 20, so
        // the damage does not fall off between those distances. The tank, 60 m away, is out of
        // reach.
        Assert.Equal(80, a.HP);
        Assert.Equal(80, b.HP);
        Assert.Equal(100, far.HP);
        // The push is looked for in the velocities after physics has had two steps to apply it.
        f.host.Step(2);
        var va = a.GetComponent<Rigidbody>()!.velocity;
        var vb = b.GetComponent<Rigidbody>()!.velocity;
        Assert.True(va.X < 0 && va.Y > 0, $"pushed left and up: {va}");
        Assert.True(vb.X > 0 && vb.Y > 0, $"pushed right and up: {vb}");
        Assert.Equal(Vector3.Zero, far.GetComponent<Rigidbody>()!.velocity);
    }

    [Theory]
    [InlineData(DamageManager.EnemyType.Tank, 96)]
    [InlineData(DamageManager.EnemyType.Terrorist, 0)]
    public void A_direct_hit_costs_a_vehicle_4_and_a_soldier_100(DamageManager.EnemyType kind, int hpAfter)
    {
        using var f = new CombatField();
        var e = f.Enemy("Target", kind, new Vector3(0, 0, 40), body: true);
        var shot = Projectile(f, new Vector3(0, 0, 0), Vector3.UnitZ, _ => { });
        Assert.True(f.host.StepUntil(() => shot.IsDestroyed, 2f));
        Assert.Equal(hpAfter, e.HP);
        var probe = e.GetComponent<GameMessageRecorder>()!;
        // The death message must reach the soldier exactly once, and must not reach the tank,
        // which still has 96 HP.
        Assert.Equal(kind == DamageManager.EnemyType.Terrorist ? 1 : 0, probe.Count("canDie"));
    }

    [Fact]
    public void A_projectile_touching_the_player_costs_one_hit_only_once()
    {
        using var f = new CombatField();
        // the rig's player, moved into the shell's line
        f.rig.Player.transform.position = new Vector3(0, 0, 30);
        var health = f.rig.PlayerHealth;
        f.host.Step();
        // a shell that hits the player is spent; one flying on through the spot after it is not counted twice
        var shot = Projectile(f, Vector3.Zero, Vector3.UnitZ, d => d.TargetTag = new[] { "Player" });
        Assert.True(f.host.StepUntil(() => shot.IsDestroyed, 2f));
        Assert.Equal(99, health.playerHealth);
        f.host.Step(10);
        Assert.Equal(99, health.playerHealth);
    }

    /// <summary>
    /// A fuse has to run without a contact: HitedActive is off and the owner's collider sits 50 m
    /// behind, well away from the grenade.
    /// </summary>
    [Fact]
    public void A_fuse_goes_off_after_its_time_when_its_owner_has_a_collider()
    {
        using var f = new CombatField();
        var owner = f.rt.CreateObject("Owner");
        owner.AddComponent<SphereCollider>().center = new Vector3(0, 0, -50);
        var target = f.Enemy("Hamve(Clone)", DamageManager.EnemyType.Hamve, new Vector3(0, 0, 5));
        target.gameObject.AddComponent<BoxCollider>();
        // The grenade is built a second into the game, so a fuse wrongly timed from the game's
        // start would go off after 0.5 s. Timed from the build, it is still whole at 1.4 s and
        // gone by 1.6 s.
        f.host.Advance(1f);
        f.rt.BeginBuild();
        var grenade = f.rt.CreateObject("Grenade");
        var d = grenade.AddComponent<Damage>();
        d.HitedActive = false;
        d.TimeActive = 1.5f;
        d.Explosive = true;
        d.Owner = owner;
        f.rt.EndBuild();
        f.host.Advance(1.4f);
        Assert.False(grenade.IsDestroyed);
        Assert.Equal(100, target.HP);
        f.host.Advance(0.2f);
        Assert.True(grenade.IsDestroyed);
        Assert.Equal(80, target.HP);
    }
}
