/*
 * Checks how soldiers are set up in the loaded gameplay scene and how the spawner's template deals
 * out behaviours. Two tests load the scene and step one frame before they reach the spawner and
 * positions through UniversalController. The third builds the soldier template alone on a bare
 * host. SoldiersStage.SoldierMix is the shared reference: the tests compare copies against it in
 * order and use it to work out how much cover a wave can need.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using static Ridgeline.Game.Enemies.EnemyBehaviour;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Soldiers;

public class SoldierSceneTests
{
    [Fact]
    public void The_battlefield_soldiers_are_wired_to_the_spawner_and_the_placed_ones_act()
    {
        using var host = new TestHost(GameScenes.Register, frameTime: 0.02f);
        host.Load(GamePlayScene.Name);
        host.Step();
        var sp = UniversalController.Instance.ref_spawner!;
        // This is the first copy made from the template here, so it must carry the first entry of
        // the mix.
        var copy = host.Runtime.Instantiate(sp.enemy_cars[SpawnerTables.TerroristEntry]!, sp.terroristPOS[0].position, Quaternion.Identity);
        var eb = copy.GetComponent<EnemyBehaviour>()!;
        Assert.Equal(SoldiersStage.SoldierMix[0].mode, eb.terroristMode);
        Assert.NotNull(copy.GetComponent<NavAgent>());
        Assert.NotNull(copy.GetComponent<CharacterEnemyFiring>()!.fireOrigin);
        Assert.Equal(DamageManager.EnemyType.Terrorist, copy.GetComponent<DamageManager>()!.selectedEnemy);

        // The list is taken after the copy was spawned, so it holds eb as well. The later checks
        // on patrolling soldiers exclude it in order to find one that the scene placed.
        var soldiers = host.Runtime.FindObjectsOfType<EnemyBehaviour>();
        Assert.Equal(2, soldiers.Count(s => s.gameObject.name == StartFiring.IdleSoldierName));
        Assert.Contains(soldiers, s => s.terroristMode == TerroristMode.petrolingAndchase && s != eb);
        Assert.Contains(soldiers, s => s.terroristMode == TerroristMode.XadvancePetrolingAndchase);
        Assert.All(soldiers, s => Assert.Equal("Enemy", s.gameObject.tag));

        host.Advance(15f);
        Assert.False(host.Log.Contains("failed"));
        var hider = soldiers.First(s => s.terroristMode == TerroristMode.petrolingAndchase && s != eb);
        // After 15 s the soldier may be anywhere in its cycle of running to cover, hiding and
        // shooting, so three states are accepted. An idle post must still be waiting at that time.
        Assert.Contains(hider.current_status, new[] { EnemyStatus.Running, EnemyStatus.Hide, EnemyStatus.Shooting });
        var idle = soldiers.First(s => s.terroristMode == TerroristMode.idle_chase);
        Assert.Equal(EnemyStatus.Idle, idle.current_status);

        // the fight starts: the idle posts open fire in place
        var at = idle.transform.position;
        host.Runtime.FindObjectOfType<IdlePostAlarm>()!.Raise();
        host.Advance(5f);
        Assert.Contains(idle.current_status, new[] { EnemyStatus.Hide, EnemyStatus.Shooting });
        // The comparison is exact: any movement of the idle soldier while it fights fails the
        // test.
        Assert.Equal(at, idle.transform.position);
    }

    [Fact]
    public void Each_arena_has_a_hiding_point_for_every_soldier_that_can_hold_one_at_once_in_level_30()
    {
        using var host = new TestHost(GameScenes.Register, frameTime: 0.02f);
        host.Load(GamePlayScene.Name);
        host.Step();
        var positions = UniversalController.Instance.ref_gameplayPostions!;
        // a wave starts with up to two enemies left; a wave group comes as consecutive copies of the mix
        int alive = SpawnerTables.TerroristsPerGroup[30] + 2;
        var placed = host.Runtime.FindObjectsOfType<EnemyBehaviour>();
        var mix = SoldiersStage.SoldierMix;
        foreach (var arena in new[] { EnemyArena.basic, EnemyArena.advance })
        {
            // Finds the worst run of consecutive copies, since a wave may begin at any place in
            // the mix. The index wraps: with a mix of 5 and 4 alive, a start of 3 covers entries
            // 3, 4, 0 and 1. Only petrolingAndchase soldiers of this arena count towards the need
            // for hiding points.
            int worst = 0;
            for (int start = 0; start < mix.Length; start++)
                worst = Math.Max(worst, Enumerable.Range(start, alive).Count(i => mix[i % mix.Length].mode == TerroristMode.petrolingAndchase && mix[i % mix.Length].arena == arena));
            // Soldiers placed in the scene can hold points at the same time as a wave, so they are
            // added on top.
            worst += placed.Count(s => s.terroristMode == TerroristMode.petrolingAndchase && s.arenaPOS == arena);
            var hiding = arena == EnemyArena.basic ? positions.getHidingPOS(1) : positions.getXHidingPOS(1);
            Assert.True(hiding.Length >= worst, $"{arena}: {hiding.Length} hiding points for {worst} soldiers in cover");
        }
    }

    [Fact]
    public void The_spawners_soldier_copies_take_turns_through_the_behaviour_mix()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var template = SoldiersStage.SoldierTemplate(SoldierRig.CreateController(), SoldiersStage.SoldierBullet());
        // One copy more than the mix has entries, so the last one shows the turn wrapping round to
        // the start.
        var made = Enumerable.Range(0, SoldiersStage.SoldierMix.Length + 1)
            .Select(_ => host.Runtime.Instantiate(template).GetComponent<EnemyBehaviour>()!)
            .Select(e => (e.terroristMode, e.selected_terroristType, e.arenaPOS)).ToArray();
        // The first copy is itself compared with entry 0 of the mix, so appending it as the
        // expected last value still ties the wrapped copy to that entry.
        Assert.Equal(SoldiersStage.SoldierMix.Select(m => (m.mode, m.type, m.arena)).Append(made[0]), made);
        foreach (var mode in new[] { TerroristMode.petrolingAndchase, TerroristMode.chaseAndkill, TerroristMode.suicider_Talban, TerroristMode.XadvancePetrolingAndchase })
            Assert.Contains(mode, made.Select(m => m.terroristMode));
        var one = host.Runtime.Instantiate(template);
        Assert.Equal("Terrorist(Clone)", one.name);
        Assert.Equal("Enemy", one.tag);
        Assert.Equal(DamageManager.EnemyType.Terrorist, one.GetComponent<DamageManager>()!.selectedEnemy);
        Assert.NotNull(one.GetComponent<CharacterEnemyFiring>()!.fireOrigin);
        // The advanced loop component is present on the copy but starts switched off.
        Assert.False(one.GetComponent<XAdvanceChaseandFire>()!.enabled);
    }
}
