/*
 * Tests WeaponLauncher and WeaponController away from the game scene: magazine, reload, rate of
 * fire, choice of weapon, target lock, spread and lock-on markers. Gun nests a launcher in a
 * controller in a Shooter object and gives it a plain shot template that records its copies. A
 * test fires through Shoot or through LaunchWeapon, then steps the host, since reloading, the fire
 * gate and the lock all depend on game time.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Combat;

public class LauncherTests
{
    sealed class Gun : IDisposable
    {
        public readonly CombatField f = new();
        public readonly WeaponLauncher launcher;
        public readonly WeaponController controller;
        public readonly List<GameObject> shots = new();

        public Gun(Action<WeaponLauncher>? setUp = null, bool withMissile = true)
        {
            var rt = f.rt;
            rt.BeginBuild();
            var owner = rt.CreateObject("Shooter");
            var cgo = owner.CreateChild("Controller");
            controller = cgo.AddComponent<WeaponController>();
            var lgo = cgo.CreateChild("Launcher");
            launcher = lgo.AddComponent<WeaponLauncher>();
            if (withMissile)
                launcher.Missile = new Template("Shot", go =>
                {
                    go.AddComponent<Damage>();
                    go.AddComponent<MoverBullet>().TracerLength = 0f;
                    // The template body runs for each copy, so the list keeps the shots in firing
                    // order, even those destroyed since.
                    shots.Add(go);
                });
            // LaunchWeapon takes an index into this list, so 0 is the only one that reaches a
            // launcher here.
            controller.WeaponLists = new GameObject?[] { lgo };
            // Applied before the build ends, so the launcher starts up with the test's settings
            // and not its defaults.
            setUp?.Invoke(launcher);
            rt.EndBuild();
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void One_round_left_empties_the_magazine_then_a_reload_refills_it()
    {
        using var g = new Gun(l => { l.Ammo = 1; l.AmmoMax = 30; l.ReloadTime = 1f; });
        // The launcher holds fire until game time passes 0.1 s; a Shoot before that would do
        // nothing.
        g.f.host.Advance(0.2f);
        g.launcher.Shoot();
        Assert.Equal(0, g.launcher.Ammo);
        Assert.Single(g.shots);
        g.launcher.Shoot();
        Assert.Single(g.shots);

        g.f.host.Step();
        Assert.True(g.launcher.Reloading);
        // 0.9 s is short of the 1 s reload and the next 0.15 s goes past it. The rounds come back
        // all at once at the end, so Ammo stays 0 until then.
        g.f.host.Advance(0.9f);
        Assert.True(g.launcher.Reloading);
        Assert.Equal(0, g.launcher.Ammo);
        g.f.host.Advance(0.15f);
        Assert.False(g.launcher.Reloading);
        Assert.Equal(30, g.launcher.Ammo);
    }

    [Fact]
    public void Endless_magazine_never_empties_and_never_reloads()
    {
        // With a magazine of one, a single round wrongly counted would empty it and start a
        // reload.
        using var g = new Gun(l => { l.InfinityAmmo = true; l.Ammo = 1; l.AmmoMax = 1; });
        for (int i = 0; i < 200; i++)
        {
            g.launcher.Shoot();
            g.f.host.Step();
            Assert.False(g.launcher.Reloading);
            Assert.True(g.launcher.Ammo >= 1);
        }
        // Fewer than 200, because the fire gate turns down the early requests.
        Assert.True(g.shots.Count > 100);
    }

    [Fact]
    public void Fire_gate_holds_the_second_shot_until_past_one_second_then_stops_limiting()
    {
        // A thousand rounds keep a reload out of the measured times.
        using var g = new Gun(l => { l.Ammo = l.AmmoMax = 1000; });
        var shotTimes = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            int before = g.shots.Count;
            g.controller.LaunchWeapon(0);
            // A request that is turned down adds no shot, so comparing the counts shows which
            // requests fired.
            if (g.shots.Count > before) shotTimes.Add(g.f.host.Time.time);
            g.f.host.Step();
        }
        // first shot once time passes 0.1, then nothing until past 1.0 + 2 × 0.1, then every request
        Assert.InRange(shotTimes[0], 0.1f, 0.13f);
        Assert.InRange(shotTimes[1], 1.2f, 1.23f);
        // Of n shots only the first comes before 1.2 s, so the right side is (n - 1) - 1; a shot
        // between the first and second times would break the equality.
        Assert.Equal(shotTimes.Count - 2, shotTimes.Count(t => t > 1.2f) - 1);
        Assert.True(shotTimes.Count > 30);
    }

    [Fact]
    public void A_launch_index_outside_the_list_is_kept_but_fires_nothing()
    {
        using var g = new Gun(l => { l.Ammo = l.AmmoMax = 5; });
        g.f.host.Advance(0.2f);
        // The list has one entry, so 3 is out of range: it is stored as it is, not clamped, and no
        // round is spent.
        g.controller.LaunchWeapon(3);
        Assert.Equal(3, g.controller.CurrentWeapon);
        Assert.Empty(g.shots);
        Assert.Equal(5, g.launcher.Ammo);
        g.controller.LaunchWeapon(0);
        Assert.Single(g.shots);
    }

    [Fact]
    public void A_launcher_without_a_projectile_still_spends_rounds()
    {
        using var g = new Gun(l => { l.Ammo = l.AmmoMax = 5; }, withMissile: false);
        g.f.host.Advance(0.2f);
        g.launcher.Shoot();
        // Ammo goes from 5 to 4 although nothing was launched, so the count does not depend on
        // Missile being set.
        Assert.Equal(4, g.launcher.Ammo);
    }

    [Fact]
    public void Seeker_locks_after_the_wait_hands_the_lock_to_its_shot_and_drops_it_out_of_the_cone()
    {
        using var g = new Gun(l => { l.Seeker = true; l.TimeToLock = 2f; l.Ammo = l.AmmoMax = 100; });
        var enemy = g.f.rt.CreateObject("Tank(Clone)");
        enemy.tag = "Enemy";
        enemy.transform.position = new Vector3(2, 0, 60);
        var far = g.f.rt.CreateObject("Far");
        far.tag = "Enemy";
        // Dead ahead but 260 m off, while the tank is 60 m off and slightly to the side; this one
        // must not take the lock.
        far.transform.position = new Vector3(0, 0, 260);

        // 1.9 s is just short of TimeToLock and 2.1 s just past it.
        g.f.host.Advance(1.9f);
        Assert.Null(g.launcher.target);
        g.f.host.Advance(0.2f);
        Assert.Same(enemy, g.launcher.target);

        g.launcher.Shoot();
        var shot = g.shots.Last();
        Assert.Same(enemy, shot.GetComponent<WeaponBase>()!.Target);
        Assert.Same(g.launcher.Owner, shot.GetComponent<DamageBase>()!.Owner);
        // The owner is the outermost object, not the launcher or the controller between them, and
        // the shot carries it along with the target.
        Assert.Equal("Shooter", g.launcher.Owner!.name);

        // About 80 degrees off the launcher's forward, so the lock goes within one frame; Far,
        // still ahead, does not replace it.
        enemy.transform.position = new Vector3(60, 0, 10);
        g.f.host.Step();
        Assert.Null(g.launcher.target);
    }

    [Fact]
    public void Shots_are_spread_within_the_setting_around_the_launchers_forward()
    {
        using var g = new Gun(l => { l.Ammo = l.AmmoMax = 50; l.NumBullet = 40; l.Spread = 5f; });
        g.f.host.Advance(0.2f);
        g.launcher.Shoot();
        Assert.Equal(40, g.shots.Count);
        // The widest shot still has a dot product of about 0.997 with forward, so the limit of
        // 0.995 leaves room for rounding.
        var dirs = g.shots.Select(s => s.transform.forward).ToList();
        // direction = forward + up to 0.05 per axis
        Assert.All(dirs, d => Assert.True(Vector3.Dot(d, Vector3.UnitZ) > 0.995f));
        // More than 30 different values among 40 shots show real scatter, while a few chance
        // repeats are allowed.
        Assert.True(dirs.Select(d => MathF.Round(d.X, 4)).Distinct().Count() > 30);
    }

    [Fact]
    public void Lock_on_markers_frame_every_enemy_in_the_cone_and_name_only_the_lock_and_the_one_at_the_crosshair()
    {
        // the display names come from the phrase tables, whichever test loaded them first
        Ridgeline.Game.Localization.GamePhrases.EnsureLoaded();
        using var g = new Gun(l => { l.Seeker = true; l.TimeToLock = 0.5f; });
        var rt = g.f.rt;
        g.f.cam.transform.position = Vector3.Zero;
        GameObject Enemy(string name, Vector3 at)
        {
            var e = rt.CreateObject(name);
            e.tag = "Enemy";
            e.transform.position = at;
            return e;
        }
        // The nearest at 61 m but about 11 degrees to the side, so the lock and the enemy at the
        // crosshair are two different vehicles.
        var near = Enemy("Tank(Clone)", new Vector3(12, 0, 60));
        var aimed = Enemy("Hamve(Clone)", new Vector3(1, 0, 90));
        // Inside the cone, but neither the nearest nor at the crosshair, so it gets a frame
        // without a name.
        Enemy("PickUp(Clone)", new Vector3(-20, 0, 70));
        // Behind the launcher, so it gets neither a frame nor a name.
        Enemy("Heli(Clone)", new Vector3(0, 0, -50));
        g.f.host.Advance(0.6f);
        Assert.Same(near, g.launcher.target);   // the launcher's own rule: the nearest in its cone
        Assert.Contains(g.launcher, rt.Render.screenLayers);
        Assert.True(g.launcher.LayerVisible);

        var painter = new Ridgeline.Engine.Testing.RecordingPainter();
        // Drawn straight into a recorder, which keeps each call as text that starts with its kind;
        // the checks below count by that prefix.
        g.launcher.Draw(painter);
        var texts = painter.Calls.Where(c => c.StartsWith("text ")).ToList();
        // the names a player reads, never the objects' names; the pick-up keeps its frame only
        Assert.Equal(2, texts.Count);
        Assert.Contains(texts, t => t.StartsWith("text Tank 61 m"));
        Assert.Contains(texts, t => t.StartsWith("text Armoured car 90 m"));
        Assert.DoesNotContain(texts, t => t.Contains("Pick-up") || t.Contains("Helicopter") || t.Contains("(Clone)"));
        // a frame on each of the three in the cone, and the lock's own
        Assert.Equal(4, painter.Calls.Count(c => c.StartsWith("lines ")));

        g.f.host.Time.timeScale = 0f;
        // No frame is stepped after the pause, so LayerVisible must follow the time scale at once.
        Assert.False(g.launcher.LayerVisible);
    }
}
