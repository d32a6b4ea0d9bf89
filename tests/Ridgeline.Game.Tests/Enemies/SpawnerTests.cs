/*
 * Checks what the spawner makes, when and where, for the opening convoy and for the later waves.
 * SpawnField builds a spawner whose templates log a name and a time for every copy, and the tests
 * compare that log with the level tables. GenerateEnemies and GenerateWave make one entry at once
 * and then schedule themselves by name for the next, so the tests advance the clock and use
 * IsInvoking to see whether a chain is still pending. The level must be chosen before the spawner
 * wakes, which the constructor takes care of.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Enemies;

/// <summary>A battlefield with fake templates that record what was made, when and where.</summary>
sealed class SpawnField : IDisposable
{
    /// <summary>
    /// The order matters, because a level entry is an index into this array: 0 makes a Tank, 1 a
    /// Hamve, 4 a Heli and 5 a Soldier.
    /// </summary>
    public static readonly string[] Names = { "Tank", "Hamve", "PickUp", "Machine-Gun", "Heli", "Soldier" };
    /// <summary>
    /// Calls land on frame boundaries of 0.05 seconds, which is why the spacing checks allow about
    /// one frame either way.
    /// </summary>
    public readonly TestHost host = new(frameTime: 0.05f);
    public readonly List<(string name, float time)> made = new();
    public readonly spawner sp;
    public readonly Transform start;
    public readonly Transform[] groupPoints;
    public GameMessageRecorder? music;

    /// <summary>
    /// The level argument counts only while overrideLevel is true; otherwise the spawner takes the
    /// level from GameController. With withMusic false nothing carries the SoundController tag and
    /// music stays null.
    /// </summary>
    public SpawnField(int level, bool withMusic = true, int? selected = null, bool overrideLevel = true)
    {
        if (selected is int s) GameController.Instance.SelectedLevel = s;
        var rt = host.Runtime;
        start = rt.CreateObject("startPos").transform;
        start.position = new Vector3(10, 0, 500);
        groupPoints = new[] { new Vector3(-20, 0, 40), new Vector3(0, 0, 35), new Vector3(25, 0, 45) }
            .Select((p, i) => { var t = rt.CreateObject("terroristPOS" + i).transform; t.position = p; return t; }).ToArray();
        if (withMusic)
        {
            var snd = rt.CreateObject("Sound");
            snd.tag = "SoundController";
            music = snd.AddComponent<GameMessageRecorder>();
        }
        // The spawner reads its level on waking, so it is held back until the templates, positions
        // and override fields are set.
        rt.BeginBuild();
        var go = rt.CreateObject("Spawner");
        go.tag = "spawn";
        sp = go.AddComponent<spawner>();
        // The callback runs for each copy made, tagging it as an enemy and logging the template
        // name without the (Clone) suffix that Copies searches for.
        sp.enemy_cars = Names.Select(n => new Template(n, o => { o.tag = "Enemy"; made.Add((n, host.Time.time)); })).ToArray<Template?>();
        sp.startPos = start;
        sp.terroristPOS = groupPoints;
        if (overrideLevel) { sp.loadLevel = true; sp.loadLevelNumber = level; }
        rt.EndBuild();
    }

    public string[] MadeNames => made.Select(m => m.name).ToArray();
    public GameObject[] Copies(string name) => host.Runtime.AllObjects.Where(o => o.name == name + "(Clone)").ToArray();

    /// <summary>Runs a wave the way the level outcome starts it, and returns what it made.</summary>
    public string[] RunWave()
    {
        int before = made.Count;
        sp.GenerateWave();
        // A wave is over once no further GenerateWave call is pending. When no wave is left
        // nothing gets scheduled, and the result is an empty array.
        host.StepUntil(() => !sp.IsInvoking(nameof(spawner.GenerateWave)), 60f);
        return made.Skip(before).Select(m => m.name).ToArray();
    }

    public void Dispose() => host.Dispose();
}

public class SpawnerTests
{
    [Fact]
    public void Level_1_opens_with_four_vehicles_two_seconds_apart_then_one_wave()
    {
        using var f = new SpawnField(1);
        var sp = f.sp;
        Assert.Same(sp, UniversalController.Instance.ref_spawner);
        Assert.Equal(4, sp.max_number_of_traffic);
        Assert.Empty(f.made);                               // nothing before the tap

        sp.GenerateEnemies();
        // The entries come at 0, 2, 4 and 6 seconds and the clearing call at 8, so 9 seconds cover
        // the whole opening.
        f.host.Advance(9f);
        Assert.Equal(new[] { "Tank", "Hamve", "Hamve", "Hamve" }, f.MadeNames);
        var times = f.made.Select(m => m.time).ToArray();
        for (int i = 1; i < 4; i++) Assert.InRange(times[i] - times[i - 1], 1.95f, 2.06f);
        Assert.All(f.Copies("Hamve"), o => Assert.Equal(f.start.position, o.transform.position));
        Assert.All(f.Copies("Hamve"), o => Assert.Equal(Quaternion.Identity, o.transform.rotation));
        Assert.Equal(0, sp.currentIndex);                    // the call after the last entry only cleared
        Assert.False(sp.waveCompleted);
        Assert.False(sp.IsInvoking(nameof(spawner.GenerateEnemies)));
        Assert.False(sp.agressiveWave);

        f.made.Clear();
        sp.GenerateWave();
        Assert.True(sp.agressiveWave);
        // Three entries 2.5 seconds apart end at 5 seconds, and the extra time shows that nothing
        // follows them.
        f.host.Advance(10f);
        Assert.Equal(new[] { "Hamve", "PickUp", "Hamve" }, f.MadeNames);
        times = f.made.Select(m => m.time).ToArray();
        for (int i = 1; i < 3; i++) Assert.InRange(times[i] - times[i - 1], 2.45f, 2.56f);
        Assert.Empty(f.RunWave());                           // W = 1: no second wave
        Assert.Equal(1, f.music!.Count("IngameMusicPlay2"));
    }

    /// <summary>
    /// The division drops the remainder: a setting of 5 gives 5 / 2 + 1 = 3 waves, and 8 gives 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    [InlineData(10, 2)]   // W = 3
    [InlineData(15, 3)]   // W = 5
    [InlineData(21, 4)]   // W = 7
    [InlineData(28, 5)]   // W = 8
    [InlineData(30, 5)]
    public void Back_to_back_waves_run_half_the_wave_setting_plus_one(int level, int waves)
    {
        using var f = new SpawnField(level);
        int ran = 0;
        // The cap of 12 lies above the largest expected count, so a spawner that never runs out
        // fails the comparison instead of looping forever.
        for (int round = 0; round < 12; round++)
        {
            if (f.RunWave().Length == 0) break;
            ran++;
        }
        Assert.Equal(waves, ran);
        Assert.Equal(SpawnerTables.WavesRun(f.sp.total_waves), ran);
    }

    [Fact]
    public void Opening_entries_4_and_5_make_the_helicopter_and_one_soldier_at_the_vehicle_spawn()
    {
        using var f = new SpawnField(21);                    // 4, 1, 5, 2, 2, 3
        f.sp.GenerateEnemies();
        f.host.Advance(13f);
        Assert.Equal(new[] { "Heli", "Hamve", "Soldier", "PickUp", "PickUp", "Machine-Gun" }, f.MadeNames);
        // In the opening, entry 5 is a single soldier at the vehicle spawn, not a group at the
        // group points as in a wave.
        Assert.Equal(f.start.position, Assert.Single(f.Copies("Soldier")).transform.position);
    }

    [Fact]
    public void Wave_entry_5_makes_a_group_at_group_points_and_entry_4_only_takes_its_time()
    {
        using var f = new SpawnField(22);                    // wave 4, 1, 0, 2, 2, 3 — T = 5
        f.sp.GenerateWave();
        f.host.Advance(0.1f);
        Assert.Empty(f.made);
        // Entry 4 makes nothing in a wave but still uses up its 2.5 seconds, so the Hamve of the
        // second entry appears only now.
        f.host.Advance(2.5f);
        Assert.Equal(new[] { "Hamve" }, f.MadeNames);

        using var g = new SpawnField(21);                    // wave 0, 3, 3, 5, 5 — T = 7
        var wave = g.RunWave();
        Assert.Equal(new[] { "Tank", "Machine-Gun", "Machine-Gun" }, wave.Take(3));
        // Two entries of 5 with a group size of 7 make 14 soldiers.
        Assert.Equal(14, wave.Count(n => n == "Soldier"));
        var points = g.groupPoints.Select(p => p.position).ToHashSet();
        // Which group point a soldier gets is left open; only membership in the three points is
        // checked.
        Assert.All(g.Copies("Soldier"), o => Assert.Contains(o.transform.position, points));
        // a whole group appears in one step
        Assert.Equal(7, g.made.Where(m => m.name == "Soldier").GroupBy(m => m.time).First().Count());
    }

    [Fact]
    public void No_soldiers_when_the_group_size_is_zero()
    {
        using var f = new SpawnField(3);
        Assert.Equal(0, f.sp.terroristArray[3]);
        f.sp.generateTerrorist();
        Assert.Empty(f.made);
        // The tables agree with the zero group size: the waves of levels 1 to 4 hold no soldier
        // entry.
        for (int level = 1; level <= 4; level++) Assert.DoesNotContain(SpawnerTables.TerroristEntry, SpawnerTables.Waves[level]);
    }

    /// <summary>
    /// The message belongs to the first GenerateWave call, not to an actual wave. With
    /// isWaveAvailable false it is still sent once, while agressiveWave stays false and nothing is
    /// made.
    /// </summary>
    [Fact]
    public void The_music_message_goes_once_even_when_no_wave_is_left()
    {
        using var f = new SpawnField(2);
        f.sp.isWaveAvailable = false;
        f.sp.GenerateWave();
        f.sp.GenerateWave();
        Assert.Equal(1, f.music!.Count("IngameMusicPlay2"));
        Assert.False(f.sp.agressiveWave);
        Assert.Empty(f.made);

        using var quiet = new SpawnField(2, withMusic: false);  // nobody to hear it: fine
        quiet.sp.GenerateWave();
        Assert.Single(quiet.made);
    }

    [Fact]
    public void The_test_override_beats_the_selected_level()
    {
        using (var f = new SpawnField(30, selected: 3))
        {
            Assert.Equal(30, f.sp._levelNum);
            Assert.Equal(13, f.sp.max_number_of_traffic);
            Assert.Equal(8, f.sp.total_waves);
        }
        // The level argument of 0 is ignored here because the override is off, so the tables for
        // level 7 are loaded.
        using var g = new SpawnField(0, selected: 7, overrideLevel: false);
        Assert.Equal(7, g.sp._levelNum);
        Assert.Equal(new[] { 2, 2, 3, 3, 4, 1 }, g.sp.curent_game_level);
        Assert.Equal(5, g.sp.current_waveLength);
    }

    /// <summary>
    /// The two counters are static and would carry over from an earlier level, so the spawner
    /// zeroes them on waking. No build block is open here, so AddComponent wakes it immediately and
    /// no step is needed.
    /// </summary>
    [Fact]
    public void Level_start_clears_the_shared_counters()
    {
        using var host = new TestHost();
        spawner.number_of_traffic = 5;
        spawner.kill_number_of_traffic = 9;
        host.Runtime.CreateObject("Spawner").AddComponent<spawner>();
        Assert.Equal(0, spawner.number_of_traffic);
        Assert.Equal(0, spawner.kill_number_of_traffic);
    }

    [Fact]
    public void A_wave_called_right_after_the_last_opening_entry_only_counts_a_wave()
    {
        using var f = new SpawnField(1);
        f.sp.GenerateEnemies();
        f.host.Advance(6.5f);                                // last entry at 6 s, clearing call due at 8 s
        // waveCompleted is true only in the gap between the last opening entry and the clearing
        // call, and the wave call below is made inside that gap.
        Assert.True(f.sp.waveCompleted);
        f.made.Clear();
        f.sp.GenerateWave();
        Assert.Empty(f.made);
        Assert.Equal(1, f.sp.current_wave);
        // The wave call also took over the clearing, so the opening call due at 8 seconds is no
        // longer pending.
        Assert.False(f.sp.IsInvoking(nameof(spawner.GenerateEnemies)));
        Assert.False(f.sp.IsInvoking(nameof(spawner.GenerateWave)));
        Assert.Equal(3, f.RunWave().Length);                 // the real wave on the next call
        Assert.Empty(f.RunWave());
    }

    [Fact]
    public void A_wave_that_ends_during_the_opening_convoy_ends_the_convoy()
    {
        using var f = new SpawnField(30);                    // 13 opening entries, 7 wave entries
        f.sp.GenerateEnemies();
        f.host.Advance(2.1f);
        f.sp.GenerateWave();
        f.host.Advance(30f);
        int opening = f.made.Count(m => m.name != "Soldier") - 4;   // the wave made 4 vehicles (1, 0, 3, 3)
        // Left alone, 13 entries at two-second spacing would be done by 24 seconds, well within
        // the 32 that pass here. Only 9 vehicles came from the opening because the end of the wave
        // stopped it.
        Assert.Equal(9, opening);
        Assert.False(f.sp.IsInvoking(nameof(spawner.GenerateEnemies)));
    }

    /// <summary>
    /// Both chains advance the same position in the wave, so an extra call brings entries forward
    /// without adding any.
    /// </summary>
    [Fact]
    public void A_second_call_during_a_wave_starts_a_second_chain()
    {
        using var f = new SpawnField(1);                     // wave 1, 2, 1
        f.sp.GenerateWave();
        f.host.Advance(1f);
        f.sp.GenerateWave();                                 // an enemy died with two left
        Assert.Equal(new[] { "Hamve", "PickUp" }, f.MadeNames);
        // The first chain's call, due at 2.5 seconds, makes the third entry. With one chain alone
        // it would have come at 5 seconds.
        f.host.Advance(1.6f);
        Assert.Equal(new[] { "Hamve", "PickUp", "Hamve" }, f.MadeNames);
        // The second chain's call at 3.5 seconds finds the wave used up, so the total stays at
        // three and nothing remains scheduled.
        f.host.Advance(10f);
        Assert.Equal(3, f.made.Count);
        Assert.False(f.sp.IsInvoking(nameof(spawner.GenerateWave)));
    }
}
