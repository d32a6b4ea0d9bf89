/*
 * Checks the tuning rows in two ways. The scene tests build a host, select mission and level on
 * the shared GameController, load the scene, and compare what stands in it with the row that
 * LevelTuning.For gives for the same level and valley. The others load no scene and call
 * LevelTuning and BattlefieldStage.WaveEntry directly, to check how a valley's difficulty band and
 * a wave entry are worked out. The selection must be made before the load, since the assertions
 * expect the level's values to be in place once the scene is up.
 */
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
        // The expected row comes from the mission's own valley layout, so any hardening by that
        // valley is already in the numbers compared with the scene.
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
        // Clamping to the box leaves a point unchanged only if it already lies inside or on the
        // edge, so this counts the points that are hits; the rest of vehiclePoints are near
        // misses.
        int onPlayer = points.Count(p => Vector3.Clamp(p.transform.position, min, max) == p.transform.position);
        Assert.Equal(row.vehicleHits, onPlayer);

        // the soldiers there from the start, and one the spawner makes later
        host.Step();
        var firing = host.Runtime.FindObjectsOfType<CharacterEnemyFiring>();
        Assert.NotEmpty(firing);
        Assert.All(firing, f => Assert.Equal(row.soldierScatter, f.aimScatter));
        // No frame is stepped between this and the check, so a soldier made in mid-level must have
        // its scatter by the time Instantiate returns.
        var spawned = host.Runtime.Instantiate(host.FindObjectOfType<spawner>()!.enemy_cars[SpawnerTables.TerroristEntry]!, new Vector3(0, 0, 120), Quaternion.Identity);
        Assert.Equal(row.soldierScatter, spawned.GetComponent<CharacterEnemyFiring>()!.aimScatter);
    }

    // level 15's and 28's waves both open with an armoured car, which halts 14.5 s after it sets
    // off; from the convoy's entry every wave route brings it to a halt short of the checkpoint
    // (a near entry would be in the player's sight, so no level names one)
    [Theory]
    [InlineData(1, 15, false)]
    [InlineData(1, 28, false)]
    [InlineData(2, 28, false)]
    public void A_waves_armoured_car_from_its_entry_halts_on_the_road_unless_the_entry_is_near(int mission, int level, bool through)
    {
        var row = LevelTuning.For(level, ValleyLayout.ForMission(mission));
        using var host = new TestHost(GameSetup.Install, seed: 5, frameTime: 1f / 30f);
        GameController.Instance.SelectedMission = mission;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        var reg = UniversalController.Instance;
        var sp = reg.ref_spawner!;
        var waves = reg.ref_PathAssigner!._array_pathContainer;
        // The wave routes run from FirstWavePath up to, but not including, SoftenTruckPath.
        for (int k = PathAssigner.FirstWavePath; k < PathAssigner.SoftenTruckPath; k++)
            Assert.True(Vector3.Distance(waves[k].waypoints[0].position, sp.waveStartPos!.position) < 1f, $"wave route {k} starts elsewhere");
        // An entry of 0 means the row names none, and the waves then start exactly where the
        // convoy does.
        if (row.reinforcementEntry > 0f)
        {
            // the entry lies that much road short of the checkpoint, every route from it ends there
            var road = waves[PathAssigner.RoadPath].waypoints;
            // FindIndex gives -1 when no road point is within 3 m, and 0 is the road's own start,
            // so the check below rejects both.
            int from = road.FindIndex(w => Vector3.Distance(w.position, sp.waveStartPos!.position) < 3f);
            Assert.True(from > 0, "the waves' entry is not on the road");
            float left = 0f;
            for (int i = from + 1; i < road.Count; i++) left += Vector3.Distance(road[i - 1].position, road[i].position);
            Assert.InRange(left, row.reinforcementEntry - 4f, row.reinforcementEntry + 4f);
        }
        else Assert.Equal(sp.startPos!.position, sp.waveStartPos!.position);

        // The alert comes before the wave is made, so the car enters an already alerted field and
        // its halt can fall due within the 25 s played below.
        reg.ref_enemyAlerter!.alertAll();
        reg.ref_PathAssigner!.pathIndex = 10;
        sp.GenerateWave();
        // Drops any further GenerateWave call still scheduled, so that no later wave drives in
        // while this car is watched.
        sp.CancelInvoke(nameof(spawner.GenerateWave));
        var car = host.Runtime.Find("Hamve(Clone)")!;
        // A reinforcementSpeed of 0 likewise means unset and falls back to the convoy's speed.
        Assert.Equal(row.reinforcementSpeed > 0f ? row.reinforcementSpeed : BattlefieldStage.ConvoySpeed, car.GetComponent<PathFollower>()!.speed);
        host.Advance(25f);
        var outcome = reg.ref_GameStatehandler!;
        if (through)
        {
            Assert.False(outcome.canCall, "the armoured car halted short of the checkpoint");
            Assert.False(outcome.health, "the level was lost to the player's health, not to the road");
        }
        else
        {
            Assert.True(outcome.canCall, "the armoured car drove through to the checkpoint");
            Assert.False(car.GetComponent<PathFollower>()!.isMoving);
        }
    }

    [Theory]
    [InlineData(1, 78f)]
    [InlineData(2, 101f)]
    public void A_row_naming_a_wave_entry_puts_it_that_much_road_short_of_the_checkpoint(int mission, float metres)
    {
        var valley = Valley.ForMission(mission);
        const int entry = 0;
        Assert.Equal(entry, BattlefieldStage.WaveEntry(valley, entry, LevelTuning.Plain));
        // The result is an index into valley.road. It must be the last point with at least that
        // much road left: if the next leg were 5 m, an entry of 78 m would have to leave between
        // 78 and 83 m.
        int at = BattlefieldStage.WaveEntry(valley, entry, LevelTuning.Plain with { reinforcementEntry = metres });
        float left = 0f;
        for (int i = at + 1; i < valley.road.Length; i++) left += Vector3.Distance(valley.road[i - 1], valley.road[i]);
        Assert.True(at > entry, "the entry stayed where the convoy's is");
        Assert.InRange(left, metres, metres + Vector3.Distance(valley.road[at], valley.road[at + 1]));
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
            // Hits alone don't show the difficulty, as a band may also take misses away: 1 hit in
            // 7 points is harder than 1 in 8. Without the casts the integer division would give 0
            // whenever hits are fewer than points.
            Assert.True((float)hard.vehicleHits / hard.vehiclePoints >= (float)row.vehicleHits / row.vehiclePoints, $"level {level}");
        }
    }

    /// <summary>
    /// Points are hits plus misses, and the band changes each apart. In the second row 1 hit of 8
    /// becomes 2, the 7 misses drop by 2 to 5, giving 7 points, and scatter 2 is halved to 1. In
    /// the third, 3 + 2 hits are held at 3; in the fourth, the single miss stays although 5 are to
    /// go.
    /// </summary>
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
        // For must find the band that covers level 1 and harden that level's row just as the
        // direct call does.
        Assert.Equal(LevelTuning.Harden(plain, valley.Difficulty[0]), LevelTuning.For(1, valley));
        // Level 31 lies past the band's last level, 30, so its extreme values must not touch the
        // row; the check also relies on level 31 having the same base row as level 1.
        Assert.Equal(plain, LevelTuning.For(31, valley with { Difficulty = new[] { new ValleyDifficulty(1, 30, 9, 9, 0f) } }));
    }
}
