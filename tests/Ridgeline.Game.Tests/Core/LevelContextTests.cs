/*
 * Checks LevelContext, the value that carries a mission, a level and an optional seed together
 * with the level's rows of the spawner tables. GameController holds the current selection as one
 * such value, and building the gameplay scene hands it to the components that need it. The tests
 * cover that hand-over, the selection fields, the table lookups and the effect of a seed on the
 * random stream.
 */
using Ridgeline.Engine.Testing;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Core;

public class LevelContextTests
{
    [Fact]
    public void The_gameplay_scene_hands_the_chosen_level_to_each_component_and_keeps_it()
    {
        using var host = new TestHost(GameScenes.Register, frameTime: 1f / 30f);
        host.Runtime.MakeCurrent();
        var gc = GameController.Instance;
        var chosen = gc.ChooseLevel(2, 9);
        host.Load(GamePlayScene.Name);
        host.Step();
        var rt = host.Runtime;
        var sp = rt.FindObjectOfType<spawner>()!;
        var health = rt.FindObjectOfType<PlayerHealth>()!;
        var ammos = rt.FindObjectOfType<PlayerWeaponsAmmos>()!;
        var complete = rt.FindObjectOfType<LevelCompleteUi>(true)!;
        // Same, not Equal: the components must hold the very object ChooseLevel returned. That is
        // why a later write to SelectedLevel, which gives the controller another context, leaves
        // the running level alone.
        Assert.Same(chosen, sp.levelContext);
        Assert.Same(chosen, health.levelContext);
        Assert.Same(chosen, ammos.levelContext);
        Assert.Same(chosen, complete.levelContext);
        Assert.Equal(chosen.OpeningRow.Count, sp.max_number_of_traffic);
        Assert.Equal(14, ammos.getmyMissiles());

        // a later write to the selection does not change the level being played
        gc.SelectedLevel = 3;
        Assert.Equal(14, ammos.getmyMissiles());
    }

    [Fact]
    public void The_selection_fields_read_and_write_the_one_level_context()
    {
        using var host = new TestHost();
        var gc = GameController.Instance;
        Assert.Equal(LevelContext.First, gc.Level);
        gc.SelectedMission = 2;
        Assert.Equal(new LevelContext(2, 1), gc.Level);
        gc.SelectedLevel += 1;
        Assert.Equal(new LevelContext(2, 2), gc.Level);
        // Next only returns the following level; the selection stays at (1, 29) until someone
        // chooses it.
        var next = gc.ChooseLevel(1, 29).Next();
        Assert.Equal((1, 29), (gc.SelectedMission, gc.SelectedLevel));
        Assert.Equal(new LevelContext(1, 30), next);
    }

    /// <summary>
    /// The spawner tables are indexed by the level number itself, not by level - 1 as the economy
    /// table is.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(30)]
    public void A_level_carries_its_rows_of_the_level_tables(int level)
    {
        var c = new LevelContext(1, level);
        Assert.Equal(SpawnerTables.Opening[level], c.OpeningRow);
        Assert.Equal(SpawnerTables.Waves[level], c.WaveRow);
        Assert.Equal(SpawnerTables.WavesPerLevel[level], c.WaveSetting);
        Assert.Equal(SpawnerTables.TerroristsPerGroup[level], c.TerroristsPerGroup);
    }

    /// <summary>
    /// Just below and just above the range 1 to 30, the lookups give empty rows and zeros instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(-1)]
    public void A_level_outside_the_tables_has_empty_rows(int level)
    {
        var c = new LevelContext(1, level);
        Assert.Empty(c.OpeningRow);
        Assert.Empty(c.WaveRow);
        Assert.Equal(0, c.WaveSetting);
        Assert.Equal(0, c.TerroristsPerGroup);
    }

    /// <summary>
    /// After builds the level in a run with its own seed and returns the next random number. With
    /// Seed 99 the runs 1 and 2 must agree, so building has to restart the stream from the level's
    /// seed; with Seed 0 the run's own stream goes on and the results differ.
    /// </summary>
    [Fact]
    public void A_level_with_a_seed_builds_with_the_same_random_stream_in_any_run()
    {
        uint After(int runSeed, LevelContext level)
        {
            using var host = new TestHost(seed: runSeed);
            host.Runtime.Random.NextUInt();   // the run has drawn before the level starts
            host.Runtime.Scenes.Register("Seeded", rt => GamePlayScene.Build(rt, level));
            host.Load("Seeded");
            return host.Runtime.Random.NextUInt();
        }
        var seeded = new LevelContext(1, 5, Seed: 99);
        Assert.Equal(After(1, seeded), After(2, seeded));
        Assert.NotEqual(After(1, seeded with { Seed = 0 }), After(2, seeded with { Seed = 0 }));
    }
}
