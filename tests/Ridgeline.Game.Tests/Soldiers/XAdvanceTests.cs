/*
 * Follows the advanced soldier loop: run to a hiding point, crouch, stand and fire, retreat to a
 * fake point, start again. Each test places one soldier in a SoldierField and waits for
 * XAdvanceChaseandFire to be enabled or for an animator flag to change. The state is then read
 * from the agent's destination, the animator flags, the pending invokes and the field's list of
 * bullets. Times between phases come from the clock values that Until returns.
 */
using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Enemies.EnemyBehaviour;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Soldiers;

public class XAdvanceTests
{
    /// <summary>
    /// Two and a half frames, 0.05 s, so a 1 s phase passes anywhere from 0.95 to 1.05 s.
    /// </summary>
    const float Tol = SoldierField.Step * 2.5f;

    [Theory]
    [InlineData(EnemyArena.basic)]
    [InlineData(EnemyArena.advance)]
    public void The_loop_uses_the_hiding_and_retreat_sets_of_the_soldiers_arena(EnemyArena arena)
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.XadvancePetrolingAndchase, arena: arena);
        var x = eb.GetComponent<XAdvanceChaseandFire>()!;
        // The loop must still be off after 1.3 s; the soldier waits before it is alerted.
        f.Run(1.3f);
        Assert.False(x.enabled);
        float tAlert = f.Until(() => x.enabled);
        Assert.Equal(EnemyStatus.Petrolling, eb.current_status);
        Assert.Equal(12f, eb.agent!.speed);
        Assert.True(eb.anim!.GetBool("CanRun"));
        // The destination and point sets are read one frame after the loop is enabled, which gives
        // it time to choose.
        f.host.Step();
        var hiding = arena == EnemyArena.basic ? f.positions.enemy_hiding1 : f.positions.xenemy_hiding1;
        var fake = arena == EnemyArena.basic ? f.positions.fake_enemy_hiding1 : f.positions.xfake_enemy_hiding1;
        Assert.Equal(hiding, x.positionObjects);
        Assert.Equal(fake, x.fakepositionObjects);
        Assert.Contains(eb.agent.destination, hiding.Select(h => h.position));
        Assert.True(x.IsInvoking(nameof(XAdvanceChaseandFire.changeDestination)));
    }

    [Fact]
    public void A_cover_area_other_than_basic_or_advance_leaves_the_loop_idle()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.XadvancePetrolingAndchase, arena: EnemyArena.none);
        var x = eb.GetComponent<XAdvanceChaseandFire>()!;
        f.Run(5f);
        Assert.True(x.enabled);
        // With no point set for this arena the loop is enabled but has nowhere to go, so it
        // schedules nothing and no shot follows.
        Assert.Empty(x.positionObjects);
        Assert.False(x.IsInvoking());
        Assert.Empty(f.bullets);
    }

    [Fact]
    public void One_loop_crouches_1_s_fires_4_s_then_retreats_with_fire_stopped_and_starts_again()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.XadvancePetrolingAndchase, TerroristType.type1, EnemyArena.advance, at: new Vector3(0, 0, -20));
        var x = eb.GetComponent<XAdvanceChaseandFire>()!;
        var a = eb.agent!;
        f.Until(() => x.enabled);
        f.host.Step();
        // Kept now because the agent's destination is overwritten when the retreat begins.
        var hidePoint = a.destination;

        float tCrouch = f.Until(() => eb.anim!.GetBool("CanHide"), 20f);
        Assert.True(Vector3.Distance(eb.transform.position, hidePoint) < 5f);
        Assert.True(a.isStopped);
        Assert.Equal(0f, a.speed);
        Assert.False(eb.anim!.GetBool("RunAgain"));
        Assert.Empty(f.bullets);

        float tStand = f.Until(() => !eb.anim.GetBool("CanHide"), 3f);
        Assert.InRange(tStand - tCrouch, 1f - Tol, 1f + Tol);
        Assert.True(eb.IsInvoking("fire"));
        Assert.True(x.IsInvoking(nameof(XAdvanceChaseandFire.AgainRun)));
        // The check for arrival has ended by this time; the pending AgainRun is what will end the
        // firing phase.
        Assert.False(x.IsInvoking(nameof(XAdvanceChaseandFire.changeDestination)));

        float tRetreat = f.Until(() => eb.anim.GetBool("RunAgain"), 6f);
        Assert.InRange(tRetreat - tStand, 4f - Tol, 4f + Tol);
        Assert.False(eb.IsInvoking("fire"));                                        // fire stops as the retreat starts
        var shots = f.bullets.Select(b => b.time - tStand).ToList();
        // Shots at 0.5, 1.0 and so on up to 4.0 make eight. The last falls together with the start
        // of the retreat, so seven is accepted too.
        Assert.InRange(shots.Count, 7, 8);                                          // every 0.5 s from 0.5 s until 4 s
        Assert.All(shots, s => Assert.InRange(s, 0.5f - Tol, 4f + Tol));
        Assert.Equal(6f, a.speed);
        Assert.False(a.isStopped);
        Assert.Contains(a.destination, f.positions.xfake_enemy_hiding1.Select(p => p.position));
        int n = f.bullets.Count;

        // near the retreat point it sets off for a hiding point again
        var retreatPoint = a.destination;
        // A pending LocateLocation marks arrival near the retreat point; the pending
        // changeDestination that follows marks a new run to cover.
        f.Until(() => x.IsInvoking(nameof(XAdvanceChaseandFire.LocateLocation)), 20f);
        Assert.True(Vector3.Distance(eb.transform.position, retreatPoint) < 5f);
        f.Until(() => x.IsInvoking(nameof(XAdvanceChaseandFire.changeDestination)), 1.5f);
        Assert.Contains(a.destination, f.positions.xenemy_hiding1.Select(p => p.position));
        // No bullet may appear between the start of the retreat and the next run to cover.
        Assert.Equal(n, f.bullets.Count);
    }

    [Fact]
    public void Death_mid_loop_stops_every_move_and_shot()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.XadvancePetrolingAndchase, TerroristType.type2, EnemyArena.advance, at: new Vector3(0, 0, -20));
        var x = eb.GetComponent<XAdvanceChaseandFire>()!;
        f.Until(() => eb.anim!.GetBool("CanHide"), 20f);
        // The crouch takes about 1 s, so this ends roughly 0.5 s into the standing phase, before
        // this type2 soldier has fired.
        f.Run(1.5f);                                       // standing, a shot pending
        Assert.True(eb.IsInvoking("fire"));
        eb.gameObject.SendMessage("canDie");
        Assert.False(x.IsInvoking());
        Assert.False(eb.IsInvoking());
        var at = eb.transform.position;
        // Together with the 0.2 s run below, this places the removal of the body between 1.9 and
        // 2.1 s after death. Until then it must neither move nor fire.
        f.Run(1.9f);
        Assert.Empty(f.bullets);
        Assert.Equal(at, eb.transform.position);
        f.Run(0.2f);
        Assert.True(eb.gameObject.IsDestroyed);
    }
}
