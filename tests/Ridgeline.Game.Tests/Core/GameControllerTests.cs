/*
 * Checks how GameController keeps the player's progress, both as "mission_level" text in the
 * preferences and as a pair of fields in memory. StartWith writes the text and then fetches the
 * instance, which fills its fields from it. UnlockNextStage compares the selected level with those
 * fields and moves both forms on, whereas the getters go back to the stored text. Several tests
 * make the two forms differ on purpose to show which one is used.
 */
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Tests.Core;

public class GameControllerTests
{
    /// <summary>
    /// The text must be stored before Instance is first touched, because the fields are loaded
    /// then; null leaves the key absent, as on a first start.
    /// </summary>
    static GameController StartWith(TestHost host, string? stored)
    {
        if (stored is not null) host.Prefs.SetString(PrefKeys.unlockedMissions, stored);
        return GameController.Instance;
    }

    [Fact]
    public void First_start_stores_the_first_level()
    {
        using var host = new TestHost();
        var gc = StartWith(host, null);
        Assert.Equal("1_1", host.Prefs.GetString(PrefKeys.unlockedMissions));
        Assert.Equal(1, gc.unlockedMissions);
        Assert.Equal(1, gc.unlockedLevels);
    }

    /// <summary>
    /// The result is 0 when nothing new is unlocked, 1 for the next level and 2 for the next
    /// mission. Only the newest unlocked level moves progress on: with "1_7" stored, winning level
    /// 7 gives "1_8", winning level 5 changes nothing.
    /// </summary>
    [Theory]
    //          stored   won m, l   result  stored after  fields after
    [InlineData("1_7", 1, 7, 1, "1_8", 1, 8)]
    [InlineData("1_5", 1, 5, 1, "1_6", 1, 6)]
    [InlineData("1_7", 1, 5, 0, "1_7", 1, 7)]     // replaying an older level
    [InlineData("1_29", 1, 29, 1, "1_30", 1, 30)]
    [InlineData("1_30", 1, 30, 2, "2_1", 2, 1)]
    [InlineData("2_30", 2, 30, 2, "2_30", 3, 1)]  // only missions up to 2 are stored
    [InlineData("2_4", 1, 4, 0, "2_4", 2, 4)]     // a level of a finished mission
    [InlineData("2_4", 1, 30, 0, "2_4", 2, 4)]
    [InlineData("1_31", 1, 31, 0, "1_31", 1, 31)] // beyond the last level
    public void UnlockNextStage(string stored, int mission, int level, int result, string after, int m, int l)
    {
        using var host = new TestHost();
        var gc = StartWith(host, stored);
        gc.SelectedMission = mission;
        gc.SelectedLevel = level;
        Assert.Equal(result, gc.UnlockNextStage());
        Assert.Equal(after, host.Prefs.GetString(PrefKeys.unlockedMissions));
        Assert.Equal((m, l), (gc.unlockedMissions, gc.unlockedLevels));
    }

    /// <summary>
    /// Memory says level 3 and the store says 10. Winning level 3 counts as the newest level and
    /// overwrites the store with "1_4"; had the store been compared, the result would be 0.
    /// </summary>
    [Fact]
    public void UnlockNextStage_compares_the_fields_in_memory_not_the_store()
    {
        using var host = new TestHost();
        var gc = StartWith(host, "1_3");
        host.Prefs.SetString(PrefKeys.unlockedMissions, "1_10");   // written behind its back
        gc.SelectedLevel = 3;
        Assert.Equal(1, gc.UnlockNextStage());
        Assert.Equal("1_4", host.Prefs.GetString(PrefKeys.unlockedMissions));
    }

    [Fact]
    public void Finishing_mission_2_is_forgotten_on_restart()
    {
        using var saved = new SharedStore();
        string dir = saved.Dir;
        using (var host = new TestHost(dataDirectory: dir))
        {
            var gc = StartWith(host, "2_30");
            gc.SelectedMission = 2;
            gc.SelectedLevel = 30;
            gc.UnlockNextStage();
        }
        // The fields had reached (3, 1), but the text stayed "2_30", and a new start has only the
        // text to load.
        using var again = new TestHost(dataDirectory: dir);
        var gc2 = GameController.Instance;
        Assert.Equal((2, 30), (gc2.unlockedMissions, gc2.unlockedLevels));
    }

    [Fact]
    public void Getters_read_the_store_each_time()
    {
        using var host = new TestHost();
        var gc = StartWith(host, "1_4");
        host.Prefs.SetString(PrefKeys.unlockedMissions, "2_14");   // the main menu's developer switch writes directly
        Assert.Equal(2, gc.getUnlockedMissions());
        Assert.Equal(14, gc.getUnlockedLevels());
        // The getters also refresh the fields, so calling one brings memory back in line with the
        // store.
        Assert.Equal((2, 14), (gc.unlockedMissions, gc.unlockedLevels));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1-5")]
    [InlineData("1_")]
    [InlineData("_3")]
    [InlineData("1_2_3")]
    [InlineData("1_99999")]   // not a 16-bit number
    [InlineData("1.5_2")]
    public void A_malformed_unlock_reads_as_first_level_and_is_kept_until_the_next_unlock(string bad)
    {
        using var host = new TestHost();
        var gc = StartWith(host, bad);
        Assert.Equal((1, 1), (gc.unlockedMissions, gc.unlockedLevels));
        Assert.Equal(1, gc.getUnlockedMissions());
        Assert.Equal(1, gc.getUnlockedLevels());
        Assert.Equal(bad, host.Prefs.GetString(PrefKeys.unlockedMissions));
        // The bad text is read at the start and again by both getters, yet it is logged a single
        // time.
        Assert.Equal(1, host.Log.Recent().Count(l => l.Contains("is not mission_level")));

        gc.SelectedMission = 1;
        gc.SelectedLevel = 1;
        Assert.Equal(1, gc.UnlockNextStage());
        Assert.Equal("1_2", host.Prefs.GetString(PrefKeys.unlockedMissions));
    }
}
