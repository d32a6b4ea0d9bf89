using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;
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
    [InlineData(2, 6)]
    [InlineData(2, 20)]
    public void The_levels_row_sets_the_target_points_on_the_player_and_the_soldiers_scatter(int mission, int level)
    {
        var row = LevelTuning.For(level, ValleyLayout.ForMission(mission));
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

    [Fact]
    public void The_meadow_plays_the_rows_as_they_are_and_the_canyon_is_never_easier()
    {
        for (int level = 1; level <= 30; level++)
        {
            var row = LevelTuning.For(level);
            Assert.Equal(row, LevelTuning.For(level, ValleyLayout.Meadow));
            var hard = LevelTuning.For(level, ValleyLayout.Canyon);
            Assert.True(hard.vehicleHits >= row.vehicleHits && hard.soldierScatter <= row.soldierScatter, $"level {level}");
            Assert.True((float)hard.vehicleHits / hard.vehiclePoints >= (float)row.vehicleHits / row.vehiclePoints, $"level {level}");
        }
    }

    [Theory]
    // row hits/points/scatter, band fewer misses/more hits/scale, what comes out
    [InlineData(1, 8, 2f, 1, 0, 1f, 1, 7, 2f)]
    [InlineData(1, 8, 2f, 2, 1, 0.5f, 2, 7, 1f)]
    [InlineData(3, 8, 2f, 0, 2, 1f, 3, 8, 2f)]   // no more than the three points on the body
    [InlineData(3, 4, 2f, 5, 0, 1f, 3, 4, 2f)]   // and always one near miss left
    public void A_valley_band_hardens_the_row_within_what_the_firing_position_can_hold(
        int hits, int points, float scatter, int fewer, int more, float scale, int wantHits, int wantPoints, float wantScatter)
    {
        var valley = ValleyLayout.Meadow with { Difficulty = new[] { new ValleyDifficulty(1, 30, fewer, more, scale) } };
        var plain = LevelTuning.For(1);
        var got = LevelTuning.Harden(new LevelTuning.Row(hits, points, scatter), valley.Difficulty[0]);
        Assert.Equal(new LevelTuning.Row(wantHits, wantPoints, wantScatter), got);
        Assert.Equal(LevelTuning.Harden(plain, valley.Difficulty[0]), LevelTuning.For(1, valley));
        Assert.Equal(plain, LevelTuning.For(31, valley with { Difficulty = new[] { new ValleyDifficulty(1, 30, 9, 9, 0f) } }));
    }
}
