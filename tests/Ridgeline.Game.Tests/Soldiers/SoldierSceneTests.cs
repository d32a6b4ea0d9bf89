using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Scenes;
using static Ridgeline.Game.EnemyBehaviour;

namespace Ridgeline.Game.Tests.Soldiers;

public class SoldierSceneTests
{
    [Fact]
    public void The_battlefield_has_soldier_points_covers_and_placed_soldiers_that_act()
    {
        using var host = new TestHost(GameScenes.Register, frameTime: 0.02f);
        host.Load(GamePlayScene.Name);
        host.Step();
        var positions = UniversalController.Instance.ref_gameplayPostions!;
        foreach (var set in new[] { positions.getHidingPOS(1), positions.getXHidingPOS(1) })
        {
            Assert.True(set.Length >= GamePlayScene.HidingPointsPerArena);
            Assert.Equal(set.Length, set.Select(t => t.position).Distinct().Count());
        }
        Assert.NotEmpty(positions.getPetrolPOS(1));
        Assert.NotEmpty(positions.getXFakeHidingPOS(1));
        Assert.Equal(positions.getHidingPOS(1).Length, UniversalController.Instance.ref_targetAssigner!.unique_pos.Count);
        var grid = host.Runtime.System<NavigationSystem>().grid!;
        foreach (var t in positions.getHidingPOS(1).Concat(positions.getXHidingPOS(1)).Concat(positions.getPetrolPOS(1)))
            Assert.True(grid.IsWalkable(t.position), $"{t.name} at {t.position} is not on walkable ground");

        var soldiers = host.Runtime.FindObjectsOfType<EnemyBehaviour>();
        Assert.Contains(soldiers, s => s.gameObject.name == StartFiring.IdleSoldierName);
        Assert.Contains(soldiers, s => s.terroristMode == TerroristMode.petrolingAndchase);
        Assert.Contains(soldiers, s => s.terroristMode == TerroristMode.XadvancePetrolingAndchase);
        Assert.All(soldiers, s => Assert.Equal("Enemy", s.gameObject.tag));

        host.Advance(15f);
        var hider = soldiers.First(s => s.terroristMode == TerroristMode.petrolingAndchase);
        Assert.Contains(hider.current_status, new[] { EnemyStatus.Running, EnemyStatus.Hide, EnemyStatus.Shooting });
        var idle = soldiers.First(s => s.terroristMode == TerroristMode.idle_chase);
        Assert.Equal(EnemyStatus.Idle, idle.current_status);
        Assert.False(host.Log.Contains("failed"));

        // the fight starts: the idle posts open fire in place
        var at = idle.transform.position;
        host.Runtime.FindObjectOfType<IdlePostAlarm>()!.Raise();
        host.Advance(5f);
        Assert.Contains(idle.current_status, new[] { EnemyStatus.Hide, EnemyStatus.Shooting });
        Assert.Equal(at, idle.transform.position);
    }

    [Fact]
    public void The_spawners_soldier_copies_take_turns_through_the_behaviour_mix()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var template = GamePlayScene.SoldierTemplate(SoldierRig.CreateController(), GamePlayScene.SoldierBullet());
        var made = Enumerable.Range(0, GamePlayScene.SoldierMix.Length + 1)
            .Select(_ => host.Runtime.Instantiate(template).GetComponent<EnemyBehaviour>()!)
            .Select(e => (e.terroristMode, e.selected_terroristType, e.arenaPOS)).ToArray();
        Assert.Equal(GamePlayScene.SoldierMix.Select(m => (m.mode, m.type, m.arena)).Append(made[0]), made);
        foreach (var mode in new[] { TerroristMode.petrolingAndchase, TerroristMode.chaseAndkill, TerroristMode.suicider_Talban, TerroristMode.XadvancePetrolingAndchase })
            Assert.Contains(mode, made.Select(m => m.terroristMode));
        var one = host.Runtime.Instantiate(template);
        Assert.Equal("Terrorist(Clone)", one.name);
        Assert.Equal("Enemy", one.tag);
        Assert.Equal(DamageManager.EnemyType.Terrorist, one.GetComponent<DamageManager>()!.selectedEnemy);
        Assert.NotNull(one.GetComponent<CharacterEnemyFiring>()!.fireOrigin);
        Assert.False(one.GetComponent<XAdvanceChaseandFire>()!.enabled);
    }
}
