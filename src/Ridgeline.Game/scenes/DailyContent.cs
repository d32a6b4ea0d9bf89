/*
 * Supplies the fixed data of the daily features as plain objects and keeps no changing state. The
 * wheel, task days, achievements and gifts are built anew on every call, so a caller that alters a
 * result doesn't affect the next one. Task days come from a compact table of numbers that a loop
 * expands into groups, while the achievements are written out one by one. Wheel prizes are tied to
 * their labels by id, not by position, so a changed id must be changed in both the wheel and the
 * label lookup.
 */
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// What the main menu's daily features hold: the eight wheel segments, the seven task days,
/// the twelve achievements and the seven login gifts. Reward figures: [0] coins, [1] spin tokens.
/// </summary>
public static class DailyContent
{
    /// <summary>Segments in wheel order, counter-clockwise from the top; the chances sum to 100 %.</summary>
    public static BonusItem[] Wheel() => new[]
    {
        new BonusItem { ID = 1, ProbabilityPercent = 22f, Angle = 0f },    // 200 cash
        new BonusItem { ID = 7, ProbabilityPercent = 18f, Angle = 45f },   // 5 missiles
        new BonusItem { ID = 4, ProbabilityPercent = 10f, Angle = 90f },   // 2 medikits
        new BonusItem { ID = 6, ProbabilityPercent = 6f, Angle = 135f },   // a free spin
        new BonusItem { ID = 3, ProbabilityPercent = 10f, Angle = 180f },  // 400 cash
        new BonusItem { ID = 5, ProbabilityPercent = 22f, Angle = 225f },  // a medikit
        new BonusItem { ID = 8, ProbabilityPercent = 8f, Angle = 270f },   // 10 missiles
        new BonusItem { ID = 2, ProbabilityPercent = 4f, Angle = 315f },   // a shield
    };

    /// <summary>What each prize id shows on its segment.</summary>
    public static string SegmentAmount(int id) => id switch
    {
        1 => "200", 2 => "x1", 3 => "400", 4 => "x2", 5 => "x1", 6 => "+1", 7 => "x5", 8 => "x10", _ => "",
    };

    // (kills, coins), (levels won, coins), (play-time type, spin tokens) for each day
    static readonly (int kills, int killCoins, int wins, int winCoins, int playType, int playSpins)[] Days =
    {
        (10, 100, 1, 100, 1, 1),
        (20, 150, 2, 150, 1, 1),
        (30, 200, 3, 200, 8, 1),
        (40, 250, 3, 250, 1, 2),
        (50, 300, 4, 300, 8, 1),
        (60, 350, 4, 350, 8, 2),
        (80, 500, 5, 500, 8, 3),
    };

    /// <summary>
    /// Turns each row of the table into one group holding a kill task, a win task and a play-time
    /// task, in that order. The row's position gives the day, so inserting or moving a row
    /// renumbers the days after it.
    /// </summary>
    public static List<DailyTaskGroup> TaskDays()
    {
        var list = new List<DailyTaskGroup>();
        for (int d = 0; d < Days.Length; d++)
        {
            var (kills, killCoins, wins, winCoins, playType, playSpins) = Days[d];
            // Ids and names count from 1 while the table counts from 0: d = 0 gives id 1 and "Day
            // 1", with 10 kills for 100 coins.
            var g = new DailyTaskGroup { id = d + 1, name = "Day " + (d + 1), details = "" };
            g.dailyTaskModelsList.Add(Task(1, 3, kills, "task_kill", "Hunter", "Destroy enemies: " + kills, coins: killCoins));
            g.dailyTaskModelsList.Add(Task(2, 9, wins, "task_win", "Winning Streak", "Win levels: " + wins, coins: winCoins));
            // Only type 1 gives the 10-minute task; any other value in the table falls through to
            // the 20-minute one. Both need a single step and pay spin tokens, so day 7 gives 3
            // tokens and no coins.
            g.dailyTaskModelsList.Add(playType == 1
                ? Task(3, 1, 1, "task_play10", "On Duty", "Play for 10 minutes", spins: playSpins)
                : Task(3, 8, 1, "task_play20", "Long Shift", "Play for 20 minutes", spins: playSpins));
            list.Add(g);
        }
        return list;
    }

    /// <summary>
    /// Builds both text keys from one stem, so "task_kill" becomes "task_kill_name" and
    /// "task_kill_details". Task ids restart at 1 in each day, so they identify a task only
    /// together with its group's id.
    /// </summary>
    static TaskModel Task(int id, int type, int steps, string phrase, string name, string details, int coins = 0, int spins = 0) => new()
    {
        id = id, type = type, totalSteps = steps, name = name, details = details,
        nameId = phrase + "_name", detailsId = phrase + "_details", rewardType = new List<int> { coins, spins },
    };

    /// <summary>
    /// The type numbers are separate from those of the daily tasks: 1 means kills here but ten
    /// minutes of play there. Entries of one type form tiers that differ in their step totals, as
    /// with the five kill goals from 10 to 1000.
    /// </summary>
    public static List<AchievementModel> Achievements() => new()
    {
        Achievement(1, 1, 10, "ach_first_blood", "First Blood", "ach_kill_details", "Destroy enemies in all: 10", coins: 100),
        Achievement(2, 1, 50, "ach_sharpshooter", "Sharpshooter", "ach_kill_details", "Destroy enemies in all: 50", coins: 250),
        Achievement(3, 1, 150, "ach_convoy_breaker", "Convoy Breaker", "ach_kill_details", "Destroy enemies in all: 150", coins: 500),
        Achievement(4, 1, 400, "ach_ridge_veteran", "Ridge Veteran", "ach_kill_details", "Destroy enemies in all: 400", coins: 1000),
        Achievement(5, 1, 1000, "ach_valley_legend", "Valley Legend", "ach_kill_details", "Destroy enemies in all: 1000", coins: 2500),
        Achievement(6, 2, 1, "ach_first_victory", "First Victory", "ach_level1_details", "Win level 1", coins: 100),
        Achievement(7, 3, 3, "ach_lucky_wheel", "Lucky Wheel", "ach_spin_details", "Use the free daily spin: 3 times", spins: 1),
        Achievement(8, 3, 10, "ach_wheel_regular", "Wheel Regular", "ach_spin_details", "Use the free daily spin: 10 times", spins: 3),
        Achievement(9, 6, 3, "ach_on_watch", "On Watch", "ach_play20_details", "Play 20 minutes in one sitting: 3 times", coins: 300),
        Achievement(10, 6, 10, "ach_long_watch", "Long Watch", "ach_play20_details", "Play 20 minutes in one sitting: 10 times", coins: 800),
        Achievement(11, 7, 2, "ach_steady_hand", "Steady Hand", "ach_play30_details", "Win level 5 or play 30 minutes in one sitting: 2 times", coins: 600),
        Achievement(12, 8, 1, "ach_top_of_ridge", "Top of the Ridge", "ach_level10_details", "Win level 10", coins: 1500),
    };

    /// <summary>
    /// Takes both text keys whole instead of building them from a stem, because tiers share one
    /// details key while each has its own name key. A reward left out stays 0, which keeps coins at
    /// index 0 and tokens at index 1.
    /// </summary>
    static AchievementModel Achievement(int id, int type, int steps, string nameId, string name, string detailsId, string details, int coins = 0, int spins = 0) => new()
    {
        id = id, type = type, totalSteps = steps, name = name, details = details,
        nameId = nameId, detailsId = detailsId, rewardType = new List<int> { coins, spins },
    };

    /// <summary>Coins of the seven login gifts, in step order.</summary>
    public static List<int> Gifts() => new() { 100, 150, 200, 250, 300, 400, 600 };
}
