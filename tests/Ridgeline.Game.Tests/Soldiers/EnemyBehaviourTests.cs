using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Enemies.EnemyBehaviour;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Soldiers;

public class PatrolAndCoverTests
{
    const float Tol = SoldierField.Step * 2.5f;

    [Fact]
    public void A_patroller_walks_then_runs_to_a_free_hiding_point_hides_after_the_3_s_gate_stands_and_fires()
    {
        // the hiding point is close, so the soldier is there well before the 3 s gate opens
        var layout = new SoldierField.Layout { hiding = new[] { new Vector3(0, 0, 3) } };
        using var f = new SoldierField(layout);
        var eb = f.Soldier(TerroristMode.petrolingAndchase, TerroristType.type1, at: new Vector3(0, 0, 0));
        f.host.Step();
        float t0 = f.Now;
        Assert.Equal(EnemyStatus.Petrolling, eb.current_status);
        Assert.True(eb.anim!.GetBool("canWalk"));

        f.Run(0.12f);
        Assert.Equal("basic", eb.coverArea);
        Assert.Equal(3, eb.pet_target.Length);
        Assert.Equal(eb.pet_target[eb.pos].position, eb.s);
        Assert.Equal(eb.s, eb.agent!.destination);
        Assert.False(eb.startUpdate);
        float open = f.Until(() => eb.startUpdate);
        Assert.True(open - t0 <= 1.1f + Tol, $"gate opened at {open - t0}");

        float tRun = f.Until(() => eb.current_status == EnemyStatus.Running);
        Assert.InRange(tRun - t0, 1.5f - Tol, 1.5f + Tol);
        Assert.Equal(4f, eb.agent.speed);
        Assert.True(eb.anim.GetBool("canRun"));
        Assert.Equal(0, eb.space_Index);
        Assert.Same(eb.hidingTarget[0], eb.testDest);
        Assert.False(f.assigner.unique_pos[0].occupied);   // taken (the flag reads "free")
        Assert.Equal(eb.testDest!.position, eb.agent.destination);

        float tHide = f.Until(() => eb.current_status == EnemyStatus.Hide);
        Assert.InRange(tHide - tRun, 3f - Tol, 3f + Tol);
        Assert.True(Vector3.Distance(eb.transform.position, eb.testDest.position) < 0.4f);
        Assert.True(eb.anim.GetBool("canHide"));
        Assert.True(eb.agent.isStopped);
        Assert.True(Vector3.Dot(eb.transform.forward, Vector3.Normalize(SoldierField.PlayerAt - eb.transform.position)) > 0.99f);

        float tStand = f.Until(() => eb.current_status == EnemyStatus.Shooting);
        Assert.InRange(tStand - tHide, 2f - Tol, 2f + Tol);
        Assert.True(eb.anim.GetBool("canStand"));
        Assert.False(eb.anim.GetBool("canHide"));
        Assert.Empty(f.bullets);
        f.Until(() => f.bullets.Count > 0);
        Assert.InRange(f.bullets[0].time - tStand, 0.5f - Tol, 0.5f + Tol);
    }

    [Theory]
    [InlineData(TerroristMode.petrolingAndchase)]
    [InlineData(TerroristMode.chaseAndkill)]
    public void Alerted_while_idling_at_a_patrol_point_the_soldier_still_acts(TerroristMode mode)
    {
        var layout = new SoldierField.Layout { patrol = new[] { new Vector3(0, 0, 1), new Vector3(0, 0, -40) } };
        using var f = new SoldierField(layout);
        var eb = f.Soldier(mode, at: Vector3.Zero);
        f.Run(0.12f);
        eb.pos = 0;
        eb.agent!.SetDestination(layout.patrol[0]);             // the near point: idling before the alert
        f.Until(() => !eb.canUpdate, 1.5f);
        Assert.Equal(EnemyStatus.Petrolling, eb.current_status);
        f.Until(() => eb.current_status == EnemyStatus.Running, 1f);
        if (mode == TerroristMode.petrolingAndchase) f.Until(() => eb.current_status == EnemyStatus.Hide, 20f);
        else f.Until(() => f.bullets.Count > 0, 30f);   // the chase logic runs: it closes in and fires
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_next_patrol_point_is_never_the_current_one(int points)
    {
        var layout = new SoldierField.Layout { patrol = Enumerable.Range(0, points).Select(i => new Vector3(i * 10 - 30, 0, -30)).ToArray() };
        using var f = new SoldierField(layout);
        var eb = f.Soldier(TerroristMode.none);
        f.Run(0.2f);
        var seen = new HashSet<int>();
        for (int k = 0; k < 300; k++)
        {
            int before = eb.pos;
            eb.AssignNewPos();
            Assert.NotEqual(before, eb.pos);
            Assert.Equal(eb.pos, eb.nextTarget);
            seen.Add(eb.pos);
        }
        Assert.Equal(points, seen.Count);
    }

    [Fact]
    public void A_patroller_idles_5_s_at_each_point_and_walks_on_to_another()
    {
        var layout = new SoldierField.Layout { patrol = new[] { new Vector3(0, 0, 4), new Vector3(0, 0, -4) } };
        using var f = new SoldierField(layout);
        var eb = f.Soldier(TerroristMode.none, at: Vector3.Zero);
        f.Run(0.2f);
        int first = eb.pos;
        float arrive = f.Until(() => !eb.canUpdate);
        Assert.True(eb.agent!.isStopped);
        Assert.NotEqual(first, eb.nextTarget);
        var at = eb.transform.position;
        f.Run(4.5f);
        Assert.Equal(at, eb.transform.position);                          // stands still while idling
        float leave = f.Until(() => eb.canUpdate);
        Assert.InRange(leave - arrive, 5f - Tol, 5f + Tol);
        Assert.False(eb.agent.isStopped);
        Assert.Equal(eb.pet_target[eb.nextTarget].position, eb.agent.destination);
        f.Until(() => !eb.canUpdate, 10f);                                 // and reaches the other point
        Assert.True(Vector3.Distance(eb.transform.position, layout.patrol[eb.nextTarget == 0 ? 1 : 0]) < 0.4f);
        Assert.Equal(EnemyStatus.Petrolling, eb.current_status);          // mode none patrols for ever
    }

    [Fact]
    public void An_arena_none_soldier_gets_no_points_and_ignores_the_cover_order()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.petrolingAndchase, arena: EnemyArena.none, at: new Vector3(5, 0, 5));
        f.Run(3f);
        Assert.Empty(eb.pet_target);
        Assert.Equal("", eb.coverArea);
        Assert.Equal(EnemyStatus.Petrolling, eb.current_status);
        Assert.All(f.assigner.unique_pos, s => Assert.True(s.occupied));
        Assert.Equal(new Vector3(5, 0, 5), eb.transform.position);
    }

    [Fact]
    public void Four_soldiers_take_four_different_hiding_points()
    {
        using var f = new SoldierField();
        var soldiers = Enumerable.Range(0, 4).Select(i => f.Soldier(TerroristMode.petrolingAndchase, at: new Vector3(i * 3, 0, 0))).ToList();
        f.Run(2f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, soldiers.Select(s => s.space_Index).OrderBy(i => i));
        Assert.All(f.assigner.unique_pos, s => Assert.False(s.occupied));
    }
}

public class HideStandFireTests
{
    const float Tol = SoldierField.Step * 2.5f;

    [Theory]
    [InlineData(TerroristType.type1)]
    [InlineData(TerroristType.type2)]
    public void The_cycle_in_place_fires_by_type(TerroristType type)
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.idle_chase, type, at: new Vector3(0, 0, 20));
        f.host.Step();
        eb.gameObject.SendMessage("forward_Fire");
        float t0 = f.Now;
        Assert.Equal(EnemyStatus.Hide, eb.current_status);

        float stand1 = f.Until(() => eb.current_status == EnemyStatus.Shooting);
        float hide1 = f.Until(() => eb.current_status == EnemyStatus.Hide);
        float stand2 = f.Until(() => eb.current_status == EnemyStatus.Shooting);
        f.Until(() => eb.current_status == EnemyStatus.Hide);
        Assert.InRange(stand1 - t0, 2f - Tol, 2f + Tol);
        Assert.InRange(stand2 - hide1, 2f - Tol, 2f + Tol);
        var firstCycle = f.bullets.Where(b => b.time >= stand1 && b.time < stand2).Select(b => b.time - stand1).ToList();
        if (type == TerroristType.type1)
        {
            Assert.InRange(hide1 - stand1, 6f - Tol, 6f + Tol);
            // every 0.5 s from 0.5 s until the hide at 6 s cancels the repeat
            Assert.InRange(firstCycle.Count, 11, 12);
            for (int i = 0; i < firstCycle.Count; i++) Assert.InRange(firstCycle[i], 0.5f * (i + 1) - Tol, 0.5f * (i + 1) + Tol);
            Assert.All(firstCycle, t => Assert.True(t <= 6f + Tol));
        }
        else
        {
            Assert.InRange(hide1 - stand1, 3.2f - Tol, 3.2f + Tol);
            var only = Assert.Single(firstCycle);
            Assert.InRange(only, 2f - Tol, 2f + Tol);
        }
        Assert.True(f.bullets.All(b => b.time >= stand1));                       // nothing while hidden at first
        Assert.Equal(new Vector3(0, 0, 20), eb.transform.position);              // fired without moving
    }

    [Fact]
    public void Type1_fires_by_message_so_a_soldier_without_a_gun_fires_nothing_and_breaks_nothing()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.idle_chase, TerroristType.type1, at: new Vector3(0, 0, 20));
        f.host.Step();
        f.rt.DestroyImmediate(eb.GetComponent<CharacterEnemyFiring>());
        eb.forward_Fire();
        f.Run(4f);
        Assert.Equal(EnemyStatus.Shooting, eb.current_status);
        Assert.Empty(f.bullets);
        Assert.False(f.host.Log.Contains("failed"));
    }

    [Fact]
    public void Bullets_leave_the_muzzle_aimed_at_the_player()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.idle_chase, TerroristType.type2, at: new Vector3(10, 0, 20));
        f.host.Step();
        eb.forward_Fire();
        f.Until(() => f.bullets.Count > 0, 5f);
        var (_, pos, rot) = f.bullets[0];
        var muzzle = eb.GetComponent<CharacterEnemyFiring>()!.fireOrigin!;
        Assert.Equal(muzzle.position, pos);
        var want = Vector3.Normalize(SoldierField.PlayerAt - pos);
        Assert.True(Vector3.Dot(Vector3.Transform(Maths.Forward, rot), want) > 0.9999f);
    }
}

public class IdleAndWakeTests
{
    [Fact]
    public void An_idle_soldier_waits_for_forward_Fire_from_a_wake_up_post_then_fires_in_place()
    {
        using var f = new SoldierField();
        var at = new Vector3(5, 0, 20);
        var idle = f.Soldier(TerroristMode.idle_chase, at: at, name: "IdleTerrorist1");
        var otherName = f.Soldier(TerroristMode.idle_chase, at: new Vector3(-5, 0, 20), name: "Terrorist");
        var far = f.Soldier(TerroristMode.idle_chase, at: new Vector3(5, 0, 25), name: "IdleTerrorist1");
        f.rt.BeginBuild();
        var post = f.rt.CreateObject("Post").AddComponent<StartFiring>();
        post.transform.position = at + new Vector3(0, 1, 0);
        var post2 = f.rt.CreateObject("Post2").AddComponent<StartFiring>();
        post2.transform.position = new Vector3(-5, 1, 20);
        f.rt.EndBuild();

        f.Run(10f);
        Assert.Equal(EnemyStatus.Idle, idle.current_status);
        Assert.Equal(at, idle.transform.position);
        Assert.Empty(f.bullets);
        Assert.False(idle.IsInvoking());

        post.startFiring();
        post2.startFiring();
        float t0 = f.Now;
        float woke = f.Until(() => idle.current_status == EnemyStatus.Hide, 5f);
        Assert.Contains(MathF.Round(woke - t0), new[] { 1f, 2f });
        f.Until(() => f.bullets.Count > 0, 5f);
        Assert.Equal(at, idle.transform.position);
        Assert.Equal(EnemyStatus.Idle, otherName.current_status);   // not an idle-post soldier
        Assert.Equal(EnemyStatus.Idle, far.current_status);         // out of reach of the post
    }

    [Fact]
    public void alertself_wakes_an_idle_soldier_too()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.idle_chase, at: new Vector3(0, 0, 20));
        f.Run(3f);
        Assert.Equal(EnemyStatus.Idle, eb.current_status);
        eb.GetComponent<ChaseAndKill>()!.alertself();
        Assert.Equal(EnemyStatus.Hide, eb.current_status);
        f.Until(() => eb.current_status == EnemyStatus.Shooting, 3f);
    }

#if DEBUG
    [Fact]
    public void In_debug_builds_holding_Z_fires_every_frame()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.idle_chase, at: new Vector3(0, 0, 20));
        f.host.Step();
        f.host.KeyDown(Key.Z);
        f.host.Step(5);
        f.host.KeyUp(Key.Z);
        f.host.Step(5);
        Assert.Equal(5, f.bullets.Count);
        Assert.Equal(EnemyStatus.Idle, eb.current_status);
    }

    [Fact]
    public void In_debug_builds_key_A_alerts_the_soldiers()
    {
        using var f = new SoldierField();
        var eb = f.Soldier(TerroristMode.idle_chase, at: new Vector3(0, 0, 20));
        f.Run(0.5f);
        f.host.PressKey(Key.A);
        f.Run(0.2f);
        Assert.Equal(EnemyStatus.Hide, eb.current_status);
    }
#endif
}
