/*
 * Drives soldiers in chase and suicide modes, and soldiers that die, through a simulated
 * SoldierField and checks when their state changes and when they fire. Each test places a soldier,
 * then calls Until with a condition; the times it returns are subtracted to measure a phase. The
 * waits must stay in order, since each starts from the state in which the last one ended. A slot
 * in assigner.unique_pos is free while its occupied flag is true, so checks on it read the
 * opposite way to the name.
 */
using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Enemies.EnemyBehaviour;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Soldiers;

public class ChaseTests
{
    /// <summary>
    /// State changes are seen only at frame boundaries, so a measured time can be off by a frame at
    /// either end; two and a half steps absorb that.
    /// </summary>
    const float Tol = SoldierField.Step * 2.5f;

    [Fact]
    public void A_chaser_runs_beyond_12_bursts_under_8_retreats_4_to_8_s_and_chases_again()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.chaseAndkill, TerroristType.type2, at: new Vector3(0, 0, 0));
        var a = eb.GetComponent<NavAgent>()!;
        float tRun = f.Until(() => eb.canKillPlayer);
        Assert.Equal(EnemyStatus.Running, eb.current_status);
        Assert.True(eb.canChase);
        Assert.True(eb.anim!.GetBool("canKillerRun"));
        Assert.False(eb.anim.GetBool("canKillerFire"));

        // running in: no shot while the path is longer than 12
        float tBurst = f.Until(() => a.isStopped, 30f);
        Assert.Empty(f.bullets);
        float distAtBurst = Vector3.Distance(eb.transform.position, SoldierField.PlayerAt);
        Assert.InRange(distAtBurst, 7.5f, 8.1f);
        Assert.Equal(0f, a.speed);
        // The flag is false once the burst has begun and true again when the soldier has to run
        // on, as the next test checks.
        Assert.False(eb.triggerFiring);
        Assert.True(eb.anim.GetBool("canKillerFire"));
        Assert.Equal(EnemyStatus.Running, eb.current_status);   // the status never leaves Running in a chase
        Assert.True(tBurst - tRun > 2f);

        float tRetreat = f.Until(() => !eb.canChase, 10f);
        float burst = tRetreat - tBurst;
        Assert.InRange(burst, 4f - Tol, 8f + Tol);
        var shots = f.bullets.Select(b => b.time - tBurst).ToList();
        Assert.InRange(shots[0], 0.5f - Tol, 0.5f + Tol);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 0.8f - Tol, 0.8f + Tol);
        // The first shot comes at 0.5 s, then one per 0.8 s: a 4 s burst gives (int)(3.5 / 0.8) +
        // 1 = 5 shots, an 8 s burst 10. One shot either way is accepted because the last may fall
        // on the frame that ends the burst.
        Assert.Equal((int)((burst - 0.5f) / 0.8f) + 1, shots.Count, tolerance: 1);

        // the retreat: first towards the scene's first retreat point, then the soldier's own
        Assert.False(a.isStopped);
        Assert.Equal(4f, a.speed);
        Assert.True(eb.anim.GetBool("canKillerRun"));
        // timer holds the game time at which the retreat began, not a count of seconds.
        Assert.Equal(tRetreat, eb.timer, 0.03f);
        // The soldier's own point becomes the destination on the frame after canChase drops, so
        // the check needs this step.
        f.host.Step();
        Assert.Equal(eb.rand_fakePos!.position, a.destination);
        Assert.Contains(eb.rand_fakePos, eb.fakepos4Hide);
        int shotsAtRetreat = f.bullets.Count;

        float tBack = f.Until(() => eb.canChase, 10f);
        // There is no tolerance at the lower end: coming back even a frame before 4 s fails.
        Assert.InRange(tBack - tRetreat, 4f, 8f + Tol);
        Assert.Equal(shotsAtRetreat, f.bullets.Count);             // no fire while retreating
        f.host.Step();
        Assert.Equal(f.player.transform.position, a.destination);  // chasing the player again
        f.Until(() => f.bullets.Count > shotsAtRetreat, 30f);      // and a second burst follows
    }

    [Fact]
    public void A_chaser_that_falls_back_beyond_12_stops_firing_and_runs_again()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.chaseAndkill, at: new Vector3(0, 0, 40));
        var a = eb.GetComponent<NavAgent>()!;
        f.Until(() => a.isStopped, 20f);
        f.Until(() => f.bullets.Count > 0, 2f);
        // the player moves away: past 12 units the soldier runs again and the repeat stops
        f.player.transform.position = new Vector3(0, 0, 90);
        f.host.Step(2);
        Assert.True(eb.triggerFiring);
        Assert.Equal(4f, a.speed);
        Assert.False(eb.IsInvoking("fire"));
        Assert.True(eb.anim!.GetBool("canKillerRun"));
    }

    [Fact]
    public void A_suicider_homes_on_the_player_from_2_s_after_the_alert_and_never_explodes()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.suicider_Talban, at: new Vector3(0, 0, 30));
        float tAlert = f.Until(() => eb.canKillPlayer);
        Assert.False(eb.canLocateDest);
        float tHome = f.Until(() => eb.canLocateDest);
        Assert.InRange(tHome - tAlert, 2f - Tol, 2f + Tol);
        Assert.True(eb.canKillSelf);

        f.Until(() => !eb.canTriggerBlast, 30f);
        Assert.True(Vector3.Distance(eb.transform.position, SoldierField.PlayerAt) < 3.2f);
        // Counted after canTriggerBlast has dropped, so an explosion object left behind during the
        // later pursuit would show as a higher count.
        int objects = f.rt.ObjectCount;
        f.player.transform.position = new Vector3(30, 0, 60);       // it keeps following
        f.Until(() => Vector3.Distance(eb.transform.position, f.player.transform.position) < 3f, 20f);
        f.Run(3f);
        Assert.False(eb.gameObject.IsDestroyed);
        Assert.Equal(objects, f.rt.ObjectCount);                     // no blast, nothing created
        Assert.Empty(f.bullets);
        Assert.Equal(EnemyStatus.Running, eb.current_status);
    }
}

public class DeathTests
{
    [Fact]
    public void Death_mid_cycle_frees_the_slot_stops_fire_and_removes_the_soldier_after_2_s()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.petrolingAndchase, TerroristType.type1, at: new Vector3(0, 0, 5));
        // Two shots prove that the fire repeat is running while the hiding slot is held, so the
        // death has both to undo.
        f.Until(() => f.bullets.Count >= 2, 30f);
        int slot = eb.space_Index;
        Assert.False(f.assigner.unique_pos[slot].occupied);
        var go = eb.gameObject;

        go.SendMessage("canDie");
        float t = f.Now;
        Assert.Equal(EnemyStatus.Die, eb.current_status);
        Assert.True(eb.anim!.GetBool("canDie"));
        Assert.True(eb.agent!.isStopped);
        Assert.Equal(0f, eb.agent.speed);
        Assert.False(eb.startUpdate);
        Assert.True(f.assigner.unique_pos[slot].occupied);            // free again
        // With no name given this covers any pending call on the component, not just the fire
        // repeat, so the removal 2 s later does not rest on one.
        Assert.False(eb.IsInvoking());
        int shots = f.bullets.Count;
        eb.canStand();                                                 // late calls are ignored
        eb.forward_Fire();
        eb.GetComponent<ChaseAndKill>()!.alertself();
        Assert.True(eb.agent.isStopped);
        Assert.Equal(EnemyStatus.Die, eb.current_status);
        float gone = f.Until(() => go.IsDestroyed, 3f);
        Assert.InRange(gone - t, 2f - 0.05f, 2f + 0.05f);
        Assert.Equal(shots, f.bullets.Count);
    }

    [Fact]
    public void A_soldier_that_never_took_a_slot_frees_nobody_elses()
    {
        using var f = new SoldierField();
        var hider = f.Soldier(TerroristMode.petrolingAndchase, at: new Vector3(0, 0, 5));
        var chaser = f.Soldier(TerroristMode.chaseAndkill, at: new Vector3(5, 0, 5));
        f.Run(2f);
        int held = hider.space_Index;
        // Zero is also a valid slot number, so the index alone cannot tell whether a soldier holds
        // a slot; freeing slot 0 on this death could release the hider's.
        Assert.Equal(0, chaser.space_Index);
        chaser.canDie();
        chaser.canDie();                                               // a second death changes nothing
        chaser.GetComponent<ChaseAndKill>()!.alertself();             // nor does a late wake-up
        Assert.Equal(EnemyStatus.Die, chaser.current_status);
        Assert.True(chaser.agent!.isStopped);
        Assert.False(f.assigner.unique_pos[held].occupied);
        Assert.Equal(1, f.assigner.unique_pos.Count(s => !s.occupied));
    }
}
