using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Convoy;

/// <summary>A level's tuning row reaches the real "GamePlay" scene: the vehicles' target points and the soldiers' scatter.</summary>
public class LevelTuningTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 12)]
    [InlineData(1, 30)]
    public void The_levels_row_sets_the_target_points_on_the_player_and_the_soldiers_scatter(int mission, int level)
    {
        var row = LevelTuning.For(level);
        using var host = new TestHost(GameSetup.Install, seed: 5, frameTime: 1f / 30f);
        GameController.Instance.SelectedMission = mission;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        var player = host.Runtime.FindWithTag("Player")!;
        var box = player.GetComponent<BoxCollider>()!;
        var points = new List<GameObject>();
        host.Runtime.FindGameObjectsWithTag("point", points);
        Assert.Equal(row.vehiclePoints, points.Count);
        var (min, max) = box.bounds;
        int onPlayer = points.Count(p => Vector3.Clamp(p.transform.position, min, max) == p.transform.position);
        Assert.Equal(row.vehicleHits, onPlayer);

        // the soldiers there from the start, and one the spawner makes later
        host.Step();
        var firing = host.Runtime.FindObjectsOfType<CharacterEnemyFiring>();
        Assert.NotEmpty(firing);
        Assert.All(firing, f => Assert.Equal(row.soldierScatter, f.aimScatter));
        var spawned = host.Runtime.Instantiate(host.FindObjectOfType<spawner>()!.enemy_cars[SpawnerTables.TerroristEntry]!, new Vector3(0, 0, 120), Quaternion.Identity);
        Assert.Equal(row.soldierScatter, spawned.GetComponent<CharacterEnemyFiring>()!.aimScatter);
    }
}
