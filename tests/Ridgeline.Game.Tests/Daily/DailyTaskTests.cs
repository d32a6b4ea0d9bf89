/*
 * Covers daily tasks and achievements from the counting rules up to the panel that pays them out.
 * The first tests drive DailyTaskGroup and ProgressReports directly on a bare TestHost and read
 * the results from the preference store. The later ones boot the real main menu through DailyRig,
 * often on a prepared save, and move the wall clock with Restart or game time with Advance. Day
 * changes follow the wall clock and are checked when the game starts, while play-time events
 * follow game time. The last test checks the shipped task and achievement lists themselves.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Tests.Daily;

public class DailyTaskTests
{
    static TaskModel Task(int id, int type, int steps) => new() { id = id, type = type, totalSteps = steps, rewardType = new List<int> { 10, 0 } };

    [Theory]
    // types of the group's tasks, events reported, progress of each task afterwards
    [InlineData(new[] { 3 }, new[] { 3, 3, 3, 3, 3 }, new[] { 3 })]          // completes on the third, ignores the rest
    [InlineData(new[] { 3, 3 }, new[] { 3, 3, 3, 3 }, new[] { 3, 0 })]       // only the first task of a type counts
    [InlineData(new[] { 9, 2 }, new[] { 2, 9, 9 }, new[] { 2, 1 })]         // level 1 won: two steps on 9, one on 2
    [InlineData(new[] { 1, 8 }, new[] { 5, 6, 7 }, new[] { 0, 0 })]         // types nobody has are ignored
    public void A_group_counts_on_the_first_task_of_a_type_up_to_its_target(int[] types, int[] events, int[] progress)
    {
        using var host = new TestHost();
        var g = new DailyTaskGroup { id = 4 };
        // Task ids start at 1, so the task at index i is stored under id i + 1, which is how the
        // loop below reads it back.
        for (int i = 0; i < types.Length; i++) g.dailyTaskModelsList.Add(Task(i + 1, types[i], 3));
        g.initialize(host.Prefs);
        // With types 3 and 3 and four events of type 3, the first task reaches 3 and the fourth
        // event is dropped. It does not pass on to the second task, which stays at 0.
        foreach (var e in events) g.updateTask(e);
        for (int i = 0; i < types.Length; i++)
        {
            Assert.Equal(progress[i], host.Prefs.GetInt(PrefKeys.DayTaskProgress(4, i + 1), 0));
            Assert.Equal(progress[i] == 3, host.Prefs.GetInt(PrefKeys.DayTaskIsCompleted(4, i + 1), 0) == 1);
        }
        // The group is complete only when all of its tasks are; of the four rows this holds for
        // the first alone.
        Assert.Equal(progress.All(p => p == 3), g.isCompleted);
    }

    /// <summary>
    /// Completion comes from a step that lands on the target, not from being beyond it. A stored 5
    /// of 3 goes to 6 and stays open, while a stored -4 counts as 0 and the next event makes it 1.
    /// </summary>
    [Fact]
    public void Progress_stored_past_the_target_never_completes_and_a_negative_one_reads_as_0()
    {
        using var host = new TestHost();
        host.Prefs.SetInt(PrefKeys.DayTaskProgress(1, 1), 5);
        host.Prefs.SetInt(PrefKeys.DayTaskProgress(1, 2), -4);
        var g = new DailyTaskGroup { id = 1 };
        g.dailyTaskModelsList.Add(Task(1, 3, 3));
        g.dailyTaskModelsList.Add(Task(2, 9, 3));
        g.initialize(host.Prefs, host.Log);
        g.updateTask(3);
        g.updateTask(9);
        Assert.Equal(6, host.Prefs.GetInt(PrefKeys.DayTaskProgress(1, 1), 0));
        Assert.False(g.dailyTaskModelsList[0].isCompleted);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.DayTaskProgress(1, 2), 0));
    }

    /// <summary>
    /// Both kinds of event go into one list, with a for achievements and t for daily tasks, so a
    /// test can check the order across the two receivers and not just the totals.
    /// </summary>
    sealed class Recorder : IAchievementCounter, IDailyTaskCounter
    {
        public readonly List<string> seen = new();
        public void updateAchievement(int mtype) => seen.Add("a" + mtype);
        public void updateCurrentDayTask(int mtype) => seen.Add("t" + mtype);
    }

    /// <summary>
    /// Each win reports t9. Level 1 adds a2, t2 and a second t9, level 5 adds a7 and level 10 adds
    /// a8; levels 2 and 30 stand for those with nothing extra.
    /// </summary>
    [Theory]
    [InlineData(1, "a2 t2 t9 t9")]
    [InlineData(2, "t9")]
    [InlineData(5, "a7 t9")]
    [InlineData(10, "a8 t9")]
    [InlineData(30, "t9")]
    public void A_won_level_reports_its_events(int level, string events)
    {
        using var host = new TestHost();
        var rec = new Recorder();
        // The casts pick the overload: the recorder implements both interfaces, so a bare argument
        // would fit either.
        ProgressReports.Register((IAchievementCounter)rec);
        ProgressReports.Register((IDailyTaskCounter)rec);
        ProgressReports.LevelWon(level);
        Assert.Equal(events, string.Join(" ", rec.seen));
        // Emptied so that the enemy's events are compared without those of the level before.
        rec.seen.Clear();
        ProgressReports.EnemyDied();
        Assert.Equal("a1 t3", string.Join(" ", rec.seen));
    }

    /// <summary>Day <paramref name="day"/> began <paramref name="hours"/> ago, with its tasks claimed or not.</summary>
    static Action<PreferenceStore> TaskDay(int day, double hours, bool claimed, int unclaimed = 0) => p =>
    {
        p.SetInt(PrefKeys.DailyTaskDay, day);
        // Negative hours put the start in the future: -30 gives a time 30 hours after the rig's
        // own start.
        p.SetString(PrefKeys.DailyTaskStartedTime, DailyClock.ToBinaryText(DailyRig.Start.AddHours(-hours)));
        // When not claimed, the tasks are left without a completed mark too.
        if (!claimed) return;
        for (int t = 1; t <= 3; t++)
        {
            p.SetInt(PrefKeys.DayTaskIsCompleted(day, t), 1);
            // The default of 0 matches no task id, so all three are claimed. A value from 1 to 3
            // leaves that task completed but still to be claimed.
            if (t != unclaimed) p.SetInt(PrefKeys.DayTaskIsClaimed(day, t), 1);
        }
    };

    /// <summary>
    /// The day moves on only when all its tasks are claimed and 24 hours have passed, the exact
    /// hour included. Day 7 stays put. A start time in the future keeps the day but is replaced by
    /// the present, and an unreadable start time or a day outside 1 to 7 falls back to day 1. The
    /// unreadable row writes a valid day 3 save first, so only the bad text can cause the reset.
    /// </summary>
    public static IEnumerable<object[]> DayChecks() => new[]
    {
        // save, task day after the start of the game, the start time is now
        new object[] { "fresh install", (Action<PreferenceStore>)(_ => { }), 1, true },
        new object[] { "all claimed, 23 h", TaskDay(1, 23, true), 1, false },
        new object[] { "all claimed, 24 h", TaskDay(1, 24, true), 2, true },
        new object[] { "one unclaimed, 5 days", TaskDay(3, 120, true, unclaimed: 2), 3, false },
        new object[] { "nothing claimed, 2 days", TaskDay(2, 48, false), 2, false },
        new object[] { "the last day stays", TaskDay(7, 100, true), 7, false },
        new object[] { "start time in the future", TaskDay(2, -30, true), 2, true },
        new object[] { "start time that does not parse", (Action<PreferenceStore>)(p => { TaskDay(3, 30, true)(p); p.SetString(PrefKeys.DailyTaskStartedTime, "2026-06-01 09:00"); }), 1, true },
        new object[] { "day 0", TaskDay(0, 30, true), 1, true },
        new object[] { "day past the last group", TaskDay(8, 30, true), 1, true },
        new object[] { "negative day", TaskDay(-2, 30, true), 1, true },
    };

    [Theory]
    [MemberData(nameof(DayChecks))]
    public void The_task_day_check_at_the_start_of_the_game(string _, Action<PreferenceStore> save, int day, bool startIsNow)
    {
        // The save is written before the menu boots, because the day is checked as the game
        // starts.
        using var r = new DailyRig(save);
        Assert.Equal(day, r.Tasks.currentDayId);
        Assert.Equal(day, r.Prefs.GetInt(PrefKeys.DailyTaskDay, 1));
        Assert.True(DailyClock.TryParseBinaryText(r.Prefs.GetString(PrefKeys.DailyTaskStartedTime), out var t));
        // The difference is taken without sign and allows a second for time passing during the
        // boot. Rows that expect an old start are at least 23 hours off, so the two cases cannot
        // be confused.
        Assert.Equal(startIsNow, (r.Now - t).Duration() < TimeSpan.FromSeconds(1));
        r.OpenTasks();
        Assert.Equal("DAY " + day, r.TaskTab.dayText!.text);
    }

    [Fact]
    public void A_future_start_time_locks_out_for_one_day_from_when_it_was_seen()
    {
        using var r = new DailyRig(TaskDay(2, -30, true));
        // The stored time is replaced with the present on this first start, and the log says so
        // exactly once.
        Assert.Single(r.Runtime.Log.Recent(), l => l.Contains(PrefKeys.DailyTaskStartedTime) && l.Contains("future"));
        r.Restart(r.Now.AddHours(23.5));
        Assert.Equal(2, r.Tasks.currentDayId);
        // 23.5 + 0.6 hours makes 24.1 since the time was seen, enough for day 3. Counted from the
        // stored future time, the wait would have been 54 hours.
        r.Restart(r.Now.AddHours(0.6));
        Assert.Equal(3, r.Tasks.currentDayId);
    }

    [Fact]
    public void The_play_time_events_fire_once_per_start_on_game_time_and_stand_still_at_time_scale_0()
    {
        using var r = new DailyRig();
        r.m.host.FrameTime = 0.25f;
        // day 1's third task counts type 1 (10 minutes)
        Time(r).timeScale = 0f;
        // More than the ten minutes the task needs, so a timer running on unscaled time would have
        // counted here.
        r.Advance(700f);
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.DayTaskProgress(1, 3), 0));
        Time(r).timeScale = 1f;
        // Stops at 590 s of game time, just short of the event; the next 20 s pass the 600 s mark.
        r.Advance(590f);
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.DayTaskProgress(1, 3), 0));
        r.Advance(20f);
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.DayTaskProgress(1, 3), 0));
        // achievements: 20 minutes counts type 6, 30 minutes type 7, once each
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.AchievementProgress(9), 0));
        // Brings the total to 1210 s, past twenty minutes but not thirty.
        r.Advance(600f);
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.AchievementProgress(9), 0));
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.AchievementProgress(11), 0));
        r.Advance(600f);
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.AchievementProgress(11), 0));
        // Long enough for either event to come round again if it repeated.
        r.Advance(3000f);
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.AchievementProgress(9), 0));
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.AchievementProgress(11), 0));
        // a new start of the game arms them again
        r.Restart(r.Now);
        // Restart builds a new host, so the frame time has to be set again.
        r.m.host.FrameTime = 0.25f;
        // The timers begin from zero but progress is kept in the save, so the twenty-minute event
        // takes it from 1 to 2.
        r.Advance(1210f);
        Assert.Equal(2, r.Prefs.GetInt(PrefKeys.AchievementProgress(9), 0));
    }

    static GameTime Time(DailyRig r) => r.Runtime.Time;

    [Fact]
    public void A_claim_pays_the_figure_its_row_shows_once_and_only_when_completed()
    {
        using var r = new DailyRig(p => p.SetInt(PrefKeys.TotalCoins, 50));
        r.OpenTasks();
        var rows = r.TaskTab.rows;
        Assert.Equal(new[] { "Hunter", "Winning Streak", "On Duty" }, rows.Select(x => x.heading!.text));
        Assert.Equal("Destroy enemies: 10", rows[0].detailsText!.text);
        Assert.Equal("100", rows[0].rewardText!.text);
        Assert.Equal("  1", rows[2].rewardText!.text);
        Assert.Same(ScreenArt.Coin, rows[0].rewardImage!.sprite);
        Assert.Same(DailyArt.SpinToken, rows[2].rewardImage!.sprite);

        // not completed: the claim button is unusable and a press records nothing
        Assert.False(rows[0].claimBtn!.interactable);
        // Called directly, since the button is disabled: the row must refuse by itself and not
        // lean on the button.
        rows[0].ClaimPressed();
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.DayTaskIsClaimed(1, 1), 0));
        // Each death reports one event of type 3, the type of the first task, so ten reach its
        // target.
        for (int i = 0; i < 10; i++) ProgressReports.EnemyDied();
        // Reopening refreshes the rows with the stored progress; the row objects taken earlier
        // stay in use.
        r.OpenTasks();
        Assert.Equal("10 / 10", rows[0].stepsText!.text);
        Assert.Equal(1f, rows[0].progressBar!.fillAmount);
        Assert.True(rows[0].claimBtn!.interactable);
        rows[0].claimBtn!.Click();
        Assert.Equal(150, r.Coins);
        Assert.True(r.TaskPanel.rewardScreen!.activeSelf);
        Assert.Equal("You have got 100 coins", r.TaskPanel.rewardText!.text);
        Assert.True(rows[0].claimedMarker!.activeSelf);
        Assert.False(rows[0].claimBtn!.gameObject.activeSelf);
        // The button is hidden by now, so the second claim also goes straight to the row, and the
        // coins stay at 50 + 100.
        rows[0].ClaimPressed();
        Assert.Equal(150, r.Coins);

        // the play-time task counts once at ten minutes; on the way there it shows the minutes played
        Assert.Equal("0 / 10 min", rows[2].stepsText!.text);
        r.m.host.FrameTime = 0.25f; // game time steps are capped, so no longer frames than this
        // 150 s is two and a half minutes: the text shows whole minutes only, while the bar fills
        // to about 0.25.
        r.Advance(150f);
        r.m.host.FrameTime = 1f / 60f;
        r.OpenTasks();
        Assert.Equal("2 / 10 min", rows[2].stepsText!.text);
        Assert.InRange(rows[2].progressBar!.fillAmount, 0.2f, 0.3f);
        // the play-time task pays spin tokens
        r.Tasks.online10Mints();
        r.OpenTasks();
        Assert.Equal("10 / 10 min", rows[2].stepsText!.text);
        r.OpenTasks();
        rows[2].claimBtn!.Click();
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.TotalSpins, 0));
        Assert.Equal("You have got 1 free spins", r.TaskPanel.rewardText!.text);
    }

    [Fact]
    public void An_achievement_keeps_its_claim_button_but_pays_once()
    {
        using var r = new DailyRig(p => { p.SetInt(PrefKeys.AchievementProgress(6), 0); });
        r.OpenTasks(1);
        // The list is zero-based, so index 5 is the achievement whose progress is stored under id
        // 6.
        var row = r.AchievementTab.rows[5];
        Assert.Equal("First Victory", row.heading!.text);
        Assert.Equal("0 / 1", row.stepsText!.text);
        ProgressReports.LevelWon(1);
        // The second win comes after the target of 1 is reached, so the stored progress stays at
        // 1.
        ProgressReports.LevelWon(1);
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.AchievementProgress(6), 0));
        r.OpenTasks(1);
        row.claimBtn!.Click();
        Assert.Equal(100, r.Coins);
        Assert.True(row.claimedMarker!.activeSelf);
        Assert.True(row.claimBtn.gameObject.activeSelf);
        Assert.True(row.claimBtn.interactable);
        // Unlike a task row, the button stays visible and usable after the claim, so a real click
        // can reach it; the claim record is what stops a second payment.
        row.claimBtn.Click();
        Assert.Equal(100, r.Coins);
    }

    [Fact]
    public void The_tabs_switch_and_the_panel_reopens_on_the_tab_last_shown()
    {
        using var r = new DailyRig();
        r.OpenTasks();
        var p = r.TaskPanel;
        Assert.True(p.screens[0]!.activeSelf && p.selectionMarkers[0]!.activeSelf);
        Assert.False(p.screens[1]!.activeSelf || p.selectionMarkers[1]!.activeSelf);
        p.setSelectedBtn(1);
        Assert.True(p.screens[1]!.activeSelf && !p.screens[0]!.activeSelf);
        Assert.Equal(12, r.AchievementTab.rows.Count(x => x.gameObject.activeSelf));
        p.Exit();
        // Closing takes time: the panel is still active after 0.4 s and gone by 0.6 s.
        r.Advance(0.4f);
        Assert.True(p.gameObject.activeSelf);
        r.Advance(0.2f);
        Assert.False(p.gameObject.activeSelf);
        Assert.False(p.screens[1]!.activeSelf);
        // Opened through the menu and not through OpenTasks, which would select a tab itself and
        // hide whether the last one was remembered.
        r.Menu.Achievements();
        r.Step();
        Assert.True(p.screens[1]!.activeSelf);
    }

    [Fact]
    public void The_shipped_lists_have_seven_days_of_three_tasks_and_twelve_achievements_with_rising_targets()
    {
        var days = DailyContent.TaskDays();
        Assert.Equal(Enumerable.Range(1, 7), days.Select(d => d.id));
        foreach (var d in days)
        {
            Assert.Equal(3, d.dailyTaskModelsList.Count);
            // Types 3 and 9 are the events reported for a dead enemy and a won level, so the first
            // two tasks of each day advance through ordinary play.
            Assert.Equal(new[] { 3, 9 }, d.dailyTaskModelsList.Take(2).Select(t => t.type));
            Assert.Contains(d.dailyTaskModelsList[2].type, new[] { 1, 8 });
            Assert.All(d.dailyTaskModelsList, t => Assert.True(t.ShownReward().amount > 0));
        }
        for (int i = 1; i < days.Count; i++)
            Assert.True(days[i].dailyTaskModelsList[0].totalSteps > days[i - 1].dailyTaskModelsList[0].totalSteps);
        var ach = DailyContent.Achievements();
        Assert.Equal(Enumerable.Range(1, 12), ach.Select(a => a.id));
        Assert.All(ach, a => Assert.Contains(a.type, new[] { 1, 2, 3, 6, 7, 8 }));
        foreach (var sameType in ach.GroupBy(a => a.type))
        {
            var steps = sameType.Select(a => a.totalSteps).ToArray();
            // Sorted order together with no duplicates means the targets of one type rise
            // strictly, for example 1, 5, 10 but not 1, 5, 5.
            Assert.Equal(steps.OrderBy(s => s), steps);
            Assert.Equal(steps.Length, steps.Distinct().Count());
        }
    }
}
