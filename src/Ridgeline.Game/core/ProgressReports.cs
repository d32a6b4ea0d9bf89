using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>Counts numbered events on every achievement of that type.</summary>
public interface IAchievementCounter
{
    void updateAchievement(int mtype);
}

/// <summary>Counts numbered events on the task group of the current task day (no day check).</summary>
public interface IDailyTaskCounter
{
    void updateCurrentDayTask(int mtype);
}

/// <summary>
/// Where gameplay and the end-of-level screens report what the daily tasks and achievements
/// count. The long-lived managers register here when they are created, so enemies and menus
/// never name the store's types; with no manager registered a report is skipped.
/// </summary>
public static class ProgressReports
{
    static IAchievementCounter? _achievements;
    static IDailyTaskCounter? _dailyTasks;
    static readonly int _reset = StaticState.Register(() => { _achievements = null; _dailyTasks = null; });

    /// <summary>Achievement event types.</summary>
    public const int AchievementKill = 1, AchievementLevel1 = 2, AchievementFreeSpin = 3,
        AchievementPlay20 = 6, AchievementPlay30OrLevel5 = 7, AchievementLevel10 = 8;

    /// <summary>Daily task event types.</summary>
    public const int TaskPlay10 = 1, TaskLevel1 = 2, TaskKill = 3, TaskPlay20 = 8, TaskAnyLevel = 9;

    public static IAchievementCounter? Achievements => _achievements;
    public static IDailyTaskCounter? DailyTasks => _dailyTasks;

    public static void Register(IAchievementCounter counter) { _ = _reset; _achievements = counter; }
    public static void Register(IDailyTaskCounter counter) { _ = _reset; _dailyTasks = counter; }

    public static void Unregister(IAchievementCounter counter) { if (ReferenceEquals(_achievements, counter)) _achievements = null; }
    public static void Unregister(IDailyTaskCounter counter) { if (ReferenceEquals(_dailyTasks, counter)) _dailyTasks = null; }

    public static void Achievement(int type) => _achievements?.updateAchievement(type);
    public static void DailyTask(int type) => _dailyTasks?.updateCurrentDayTask(type);

    /// <summary>An enemy died: achievement 1 and daily task 3.</summary>
    public static void EnemyDied()
    {
        Achievement(AchievementKill);
        DailyTask(TaskKill);
    }

    /// <summary>A level was won: level 1, 5 and 10 have their own achievements; every win counts task 9 (level 1 twice).</summary>
    public static void LevelWon(int level)
    {
        if (level == 1) { Achievement(AchievementLevel1); DailyTask(TaskLevel1); DailyTask(TaskAnyLevel); }
        else if (level == 5) Achievement(AchievementPlay30OrLevel5);
        else if (level == 10) Achievement(AchievementLevel10);
        DailyTask(TaskAnyLevel);
    }
}
