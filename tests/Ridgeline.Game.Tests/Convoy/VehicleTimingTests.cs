/*
 * Checks, in game time, how a convoy vehicle drives, stops, fires and swerves once the alert
 * reaches it. A test builds a ConvoyField, places a vehicle, steps the host so the vehicle can set
 * itself up, and usually raises the alert with AllEnemyActiveForShoot. It then advances the clock
 * and reads the vehicle's flags, its PathFollower or the field's list of shells with their times.
 * Tap time, alert count, pause and game start are static fields shared by all vehicles, so a test
 * that depends on one sets it just before the step that reads it.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Convoy;

public class VehicleTimingTests
{
    // each timed call lands on a frame boundary; a chain of three can drift by three frames
    const float Tol = 0.045f;

    /// <summary>Seconds from the alert until the vehicle stops on its path.</summary>
    static float StopTime(ConvoyField f, car_AI car)
    {
        // Read before the alert, because a vehicle may stop inside the alert call itself.
        float alertAt = f.host.Time.time;
        car.AllEnemyActiveForShoot();
        var follower = car.GetComponent<PathFollower>()!;
        // Zero means the alert stopped it at once. A vehicle that was not driving beforehand would
        // also give 0, so the caller must check that it moves first.
        if (!follower.isMoving) return 0f;
        // The 20 s limit leaves room above the longest stop in the table, 12 s; running into it
        // fails the test instead of returning a false time.
        Assert.True(f.host.StepUntil(() => !follower.isMoving, 20f));
        return f.host.Time.time - alertAt;
    }

    /// <summary>
    /// Without staggering, missions 0 and 1 stop at once only when 10 s have passed since the tap
    /// and the road trigger is behind; in mission 1, lacking either gives 12 s. With staggering,
    /// mission 1 stops sooner the more vehicles were alerted before: 11.5 s for none, 9.8 s for
    /// one, 5.4 s for five.
    /// </summary>
    [Theory]
    // mission, staggered, staggered vehicles already alerted, seconds after the tap, road trigger passed, stop after
    [InlineData(1, false, 0, 5f, false, 12f)]
    [InlineData(1, false, 0, 10f, true, 0f)]
    [InlineData(1, false, 0, 10f, false, 12f)]
    [InlineData(1, false, 0, 5f, true, 12f)]
    [InlineData(0, false, 0, 10f, true, 0f)]
    [InlineData(3, false, 0, 5f, false, 6f)]
    [InlineData(3, true, 0, 10f, false, 0f)]
    [InlineData(1, true, 0, 3f, false, 11.5f)]
    [InlineData(1, true, 1, 3f, false, 9.8f)]
    [InlineData(1, true, 2, 3f, false, 8.7f)]
    [InlineData(2, true, 3, 20f, true, 7.6f)]
    [InlineData(1, true, 5, 3f, false, 5.4f)]
    public void Stop_time_follows_the_table(int mission, bool staggered, int alreadyAlerted, float sinceTap, bool changeAxix, float expected)
    {
        using var f = new ConvoyField(mission);
        var car = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100), staggered, changeAxix);
        f.host.Advance(2.5f);                       // it starts driving after 2 s
        Assert.True(car.GetComponent<PathFollower>()!.isMoving);
        // The tap is placed in the past relative to the present clock, after the 2.5 s of driving,
        // so sinceTap is exact at the moment of the alert.
        car_AI.timeLeft = f.host.Time.time - sinceTap;
        car_AI.i = alreadyAlerted;
        float stop = StopTime(f, car);
        Assert.InRange(stop, expected - Tol, expected + Tol);
        Assert.True(car.isAtackMove);
        Assert.Equal(1, f.host.Prefs.GetInt(PrefKeys.StopCars, 0));
        // A staggered vehicle takes one place in the shared count, so the next one gets a
        // different delay. Mission 3 leaves the count alone even for a staggered vehicle: its
        // staggered row starts and ends at 0.
        Assert.Equal(staggered && mission != 3 ? alreadyAlerted + 1 : alreadyAlerted, car_AI.i);
    }

    /// <summary>
    /// A cycle lets its shell go 1.5 s after it begins. A Tank with a first cycle at 0.5 s and a
    /// repeat of 3 s therefore fires at 2, 5 and 8 s after the alert.
    /// </summary>
    [Theory]
    // vehicle, gun follows the player, first cycle after, repeat every (−1: none)
    [InlineData(car_AI.Tank, true, 0.5f, 3f)]
    [InlineData(car_AI.Hamve, false, 2.5f, 1f)]
    [InlineData(car_AI.PickUp, true, 7f, 5f)]
    [InlineData(car_AI.MachineGun, true, 5f, 1.5f)]
    [InlineData(car_AI.Heli, true, 4f, 2f)]
    public void First_shell_and_rhythm_per_vehicle(string name, bool gunFollows, float firstCycle, float repeat)
    {
        using var f = new ConvoyField(1);
        var car = f.Vehicle(name, new Vector3(0, 0, 100));
        f.host.Step();
        float alertAt = f.host.Time.time;
        car.AllEnemyActiveForShoot();
        Assert.Equal(gunFollows, car.GetComponentInChildren<lookat>()!.isMove);
        // This ends 0.1 s after the third shell is due. The shortest repeat is 1 s, so a fourth
        // shell cannot slip in and the count of three below is exact.
        f.host.Advance(firstCycle + 1.5f + 2 * repeat + 0.1f);
        var times = f.shells.Select(s => s.time - alertAt).ToArray();
        Assert.Equal(3, times.Length);
        for (int k = 0; k < 3; k++)
            Assert.InRange(times[k], firstCycle + 1.5f + k * repeat - Tol, firstCycle + 1.5f + k * repeat + Tol);
    }

    /// <summary>
    /// Behaviour is picked by the vehicle's name. One outside the known names still takes the
    /// alert, so isShootCalling is set, but no firing cycle follows. The slowest known vehicle, the
    /// PickUp, fires first at 8.5 s, so 20 s of silence is conclusive.
    /// </summary>
    [Fact]
    public void An_unknown_vehicle_never_fires_and_its_gun_stays_put()
    {
        using var f = new ConvoyField(1);
        var car = f.Vehicle("Truck(Clone)", new Vector3(0, 0, 100));
        f.host.Step();
        car.AllEnemyActiveForShoot();
        f.host.Advance(20f);
        Assert.Empty(f.shells);
        Assert.False(car.GetComponentInChildren<lookat>()!.isMove);
        Assert.True(car.isShootCalling);
    }

    [Fact]
    public void Without_target_points_a_vehicle_holds_its_fire()
    {
        using var f = new ConvoyField(1);
        // The points must be gone before the vehicle is made and has its first step, since that is
        // when it collects its targets. The step after the loop lets the removal take effect.
        foreach (var p in f.rt.FindGameObjectsWithTag("point")) f.rt.Destroy(p);
        f.host.Step();
        var car = f.Vehicle(car_AI.Hamve, new Vector3(0, 0, 100));
        f.host.Step();
        Assert.Empty(car.playerTarget);
        car.AllEnemyActiveForShoot();
        f.host.Advance(10f);
        Assert.Empty(f.shells);
        // The firing call must not even be scheduled; an empty shell list alone could also mean
        // cycles that run and find nothing to aim at.
        Assert.False(car.IsInvoking(nameof(car_AI.EnemyShoot)));
    }

    [Fact]
    public void A_shell_leaves_the_muzzle_towards_a_target_point_pushed_up()
    {
        // a Hamve's gun does not turn, so the muzzle still faces the point it was aimed at
        using var f = new ConvoyField(1);
        var car = f.Vehicle(car_AI.Hamve, new Vector3(0, 0, 100));
        f.host.Step();
        car.AllEnemyActiveForShoot();
        Assert.True(f.host.StepUntil(() => f.shells.Count > 0, 5f));
        var shell = f.rt.Find("Shell(Clone)")!;
        var aim = Vector3.Normalize(car.currentPoin!.transform.position - car.enemyShootingPoint!.position);
        // A dot product above 0.999 allows about 2.5 degrees between the shell's heading and the
        // line from muzzle to target point.
        Assert.True(Vector3.Dot(shell.transform.forward, aim) > 0.999f);
        Assert.True(Vector3.Distance(car.enemyShootingPoint.position, shell.transform.position) < 0.5f);
        f.host.Step(3);
        var v = shell.GetComponent<Rigidbody>()!.velocity;
        // That gives 1.2 units a second upwards. The 0.01 margin is narrow enough to show a push
        // lasting a second step (2.4) or ordinary gravity, which would take about 0.2 off per
        // step.
        Assert.InRange(v.Y, 60f * 0.02f - 0.01f, 60f * 0.02f + 0.01f);   // (0, 60, 0) for one physics step
    }

    [Fact]
    public void Heli_flash_comes_a_second_after_its_shell()
    {
        using var f = new ConvoyField(1);
        var car = f.Vehicle(car_AI.Heli, new Vector3(0, 0, 100));
        var flash = car.GetComponentInChildren<lookat>()!.muzzle!;
        f.host.Step();
        float alertAt = f.host.Time.time;
        car.AllEnemyActiveForShoot();
        Assert.True(f.host.StepUntil(() => flash.activeSelf, 10f));
        float flashAt = f.host.Time.time - alertAt;
        // The first cycle begins at 4 s, its shell goes at 5.5 s and the flash shows at 6.5 s.
        Assert.InRange(flashAt, 4f + 2.5f - Tol, 4f + 2.5f + Tol);
        Assert.InRange(f.shells[0].time - alertAt, 5.5f - Tol, 5.5f + Tol);
    }

    [Fact]
    public void Death_ends_the_firing_chain()
    {
        using var f = new ConvoyField(1);
        var car = f.Vehicle(car_AI.Hamve, new Vector3(0, 0, 100));
        f.host.Step();
        car.AllEnemyActiveForShoot();
        f.host.Advance(5.1f);                       // shells at 4 and 5
        Assert.Equal(2, f.shells.Count);
        // Sent by method name, so the string must match the receiver's spelling exactly.
        car.gameObject.SendMessage("enmeystopFiring");
        f.host.Advance(5f);
        // Cycles began at 2.5, 3.5 and 4.5 s. The message at 5.1 s cancels the one due at 5.5 s,
        // while the shell of the 4.5 s cycle still leaves at 6 s.
        Assert.Equal(3, f.shells.Count);            // the cycle begun at 4.5 still lets its shell go
    }

    [Fact]
    public void Convoy_pause_stops_the_cycle_for_good()
    {
        using var f = new ConvoyField(1);
        var car = f.Vehicle(car_AI.Hamve, new Vector3(0, 0, 100));
        f.host.Step();
        car.AllEnemyActiveForShoot();
        f.host.Advance(4.1f);
        // The pause covers 4.1 to 5.1 s, so the cycle due at 4.5 s falls inside it. Game time
        // keeps running meanwhile, and clearing the flag does not start the cycles again.
        InGameGUI.is_paused = true;
        f.host.Advance(1f);
        InGameGUI.is_paused = false;
        f.host.Advance(5f);
        // the cycle of 3.5 s was under way and lets its shell go at 5 s; the one due at 4.5 s never runs
        Assert.Equal(2, f.shells.Count);
    }

    [Fact]
    public void Created_after_the_alert_it_drives_after_1s_and_attacks_at_3_5s()
    {
        using var f = new ConvoyField(1, aggressive: true);
        var car = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100));
        var follower = car.GetComponent<PathFollower>()!;
        // The checks bracket each moment closely: still at 0.98 s and moving at 1.02 s, then not
        // attacking at 3.47 s and attacking at 3.52 s.
        f.host.Advance(0.98f);
        Assert.False(follower.isMoving);
        f.host.Advance(0.04f);
        Assert.True(follower.isMoving);
        f.host.Advance(2.45f);
        Assert.False(car.isAtack);
        f.host.Advance(0.05f);
        Assert.True(car.isAtack);
    }

    [Fact]
    public void Creation_counts_the_vehicle_and_credits_its_speed_once()
    {
        using var f = new ConvoyField(2);
        // The counter is static, so it is zeroed before the vehicles add themselves to it.
        spawner.number_of_traffic = 0;
        var a = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100));
        var b = f.Vehicle(car_AI.Hamve, new Vector3(0, 0, 120));
        // Set before the vehicle's first step, to show that start-up keeps a score already there;
        // the Tank, left untouched, gets 30.
        b.mine_score = 5;
        f.host.Step();
        Assert.Equal(2, spawner.number_of_traffic);
        Assert.Equal(30, a.mine_score);
        Assert.Equal(5, b.mine_score);
        Assert.Equal(2, a.MissionSelect);
        Assert.Equal(4, a.playerTarget.Length);
    }

    [Fact]
    public void Gun_turns_towards_the_player_by_a_twentieth_a_frame()
    {
        using var f = new ConvoyField(1);
        var car = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100));
        var turret = car.GetComponentInChildren<lookat>()!.child!;
        f.host.Step();
        car.GetComponentInChildren<lookat>()!.MoveToPlayer();
        float before = Maths.Angle(turret.rotation, Maths.LookRotation(f.player.transform.position - turret.position));
        f.host.Step();
        float after = Maths.Angle(turret.rotation, Maths.LookRotation(f.player.transform.position - turret.position));
        // One frame closes 5% of the remaining angle, so 40 degrees would become 38. The turn
        // slows as it nears the player and never lands in a single step.
        Assert.InRange(after, before * 0.95f - 0.2f, before * 0.95f + 0.2f);
        // After 200 frames 0.95^200 of the angle is left, under a hundredth of a degree even from
        // 180, so the limit of 1 is generous.
        f.host.Step(200);
        Assert.True(Maths.Angle(turret.rotation, Maths.LookRotation(f.player.transform.position - turret.position)) < 1f);
    }

    [Fact]
    public void The_swerve_waits_for_the_convoy_screen_that_never_starts()
    {
        using var f = new ConvoyField(1);
        var car = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100), changeAxix: true);
        f.host.Advance(2.5f);
        car_AI.timeLeft = f.host.Time.time - 20f;          // long after the tap: stops at once
        car.AllEnemyActiveForShoot();
        var at = car.transform.position;
        var facing = car.transform.rotation;
        // Longer than the 2 s a started swerve lasts, so one that had begun would show in position
        // and rotation.
        f.host.Advance(3f);
        Assert.True(car.isAtackMove);                       // nothing ends it either
        Assert.Equal(at, car.transform.position);
        Assert.Equal(facing, car.transform.rotation);
    }

    [Fact]
    public void Once_started_the_swerve_slides_and_turns_for_two_seconds()
    {
        using var f = new ConvoyField(1);
        // The swerve waits for this flag to be false; it has to be cleared before the alert for
        // the two seconds to count from there.
        InGameGUI.game_starting = false;
        var car = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100), changeAxix: true);
        f.host.Advance(2.5f);
        car_AI.timeLeft = f.host.Time.time - 20f;
        car.AllEnemyActiveForShoot();
        var at = car.transform.position;
        // The extra 0.1 s carries the clock past the end of the swerve, so isAtackMove has been
        // dropped.
        f.host.Advance(2.1f);
        Assert.False(car.isAtackMove);
        var moved = car.transform.position - at;
        // mission 1, road trigger passed: each frame 2 × frame time of the way to (x ± 1.5, y, z + 1.5),
        // so 3 units a second on both axes for 2 s; turning to yaw 25 or −55
        Assert.InRange(MathF.Abs(moved.X), 5.8f, 6.2f);
        Assert.InRange(moved.Z, 5.8f, 6.2f);
        float yaw = Maths.ToEuler(car.transform.rotation).Y;
        float toRight = MathF.Abs(Maths.DeltaAngle(yaw, 25f)), toLeft = MathF.Abs(Maths.DeltaAngle(yaw, -55f));
        // The side is not fixed, so either target yaw is accepted. The bound is the full turn from
        // yaw 0: 25 degrees after a slide to positive X, 55 after one to negative X.
        Assert.True(MathF.Min(toRight, toLeft) < MathF.Abs(Maths.DeltaAngle(0f, moved.X > 0 ? 25f : -55f)));
        var still = car.transform.position;
        f.host.Advance(1f);
        Assert.Equal(still, car.transform.position);
    }
}
