using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Tests.Daily;

/// <summary>A week of play, one start of the game a day: the login gift ladder, the task days and the achievements.</summary>
public class DailyWeekTests
{
    static readonly int[] Gifts = DailyContent.Gifts().ToArray();
    static readonly List<DailyTaskGroup> Days = DailyContent.TaskDays();

    /// <summary>The start of the game on day <paramref name="day"/> of the week, ten minutes later each day (a gift waits more than 24 h).</summary>
    static DateTime Morning(int day) => DailyRig.Start.AddDays(day - 1).AddMinutes(10 * (day - 1));

    /// <summary>Level 1 in "GamePlay", every enemy destroyed through its own damage as it shows up; back to the menu. Returns the kills.</summary>
    static int PlayLevel1(DailyRig r)
    {
        GameController.Instance.SelectedMission = 1;
        GameController.Instance.SelectedLevel = 1;
        var host = r.m.host;
        float frame = host.FrameTime;
        host.FrameTime = 1f / 30f;
        host.Load(GamePlayScene.Name);
        host.Step();
        var clicks = host.FindObjectOfType<InGameclicks>()!;
        clicks.TaptoPlay();
        var enemies = new List<GameObject>();
        bool won = host.StepUntil(() =>
        {
            enemies.Clear();
            host.Runtime.FindGameObjectsWithTag("Enemy", enemies);
            foreach (var e in enemies) e.GetComponent<DamageManager>()?.ApplyDamage(10000);
            return clicks.LevelComplete!.activeSelf;
        }, 400f);
        Assert.True(won, "level 1 was not won");
        host.Step();
        int kills = host.FindObjectOfType<GameStateHandler>()!.enemyCounter;
        host.FrameTime = frame;
        r.m.Open("MainMenu");
        return kills;
    }

    /// <summary>Runs the main menu long enough for both play-time events of this start of the game.</summary>
    static void PlayTime(DailyRig r)
    {
        float frame = r.m.host.FrameTime;
        r.m.host.FrameTime = 0.25f;
        r.Advance(1250f);
        r.m.host.FrameTime = frame;
    }

    static int Progress(DailyRig r, int day, int task) => r.Prefs.GetInt(PrefKeys.DayTaskProgress(day, task), 0);

    [Fact]
    public void A_week_of_play()
    {
        using var r = new DailyRig();
        int coins = 0, kills = 0, realKills = 0, giftsTaken = 0;
        for (int day = 1; day <= 7; day++)
        {
            if (day > 1) r.Restart(Morning(day));

            // the gift of the day opens by itself with its button usable
            r.Advance(1.1f);
            Assert.True(r.GiftPanel.activeSelf, $"day {day}: no gift");
            Assert.True(r.GiftUi.RewardImages[giftsTaken % 7].interactable);
            r.GiftUi.RewardImages[giftsTaken % 7].Click();
            coins += Gifts[giftsTaken % 7];
            giftsTaken++;
            Assert.Equal(coins, r.Coins);

            // the task day of the day
            r.OpenTasks();
            Assert.Equal("DAY " + day, r.TaskTab.dayText!.text);
            var tasks = Days[day - 1].dailyTaskModelsList;

            // kills come from a real level; what the day asks beyond it is reported the way deaths and wins report
            int today = PlayLevel1(r);
            realKills += today;
            coins += 100 + today;   // the level's own pay
            Assert.True(today > 0);
            Assert.Equal(Math.Min(today, tasks[0].totalSteps), Progress(r, day, 1));
            for (int i = today; i < tasks[0].totalSteps; i++) ProgressReports.EnemyDied();
            kills += Math.Max(today, tasks[0].totalSteps);
            // level 1 counts twice on "any level won"
            for (int w = 2; w < tasks[1].totalSteps; w++) ProgressReports.LevelWon(2);
            Assert.Equal(0, Progress(r, day, 3));
            PlayTime(r);
            Assert.Equal(1, Progress(r, day, 3));

            // every task is complete and every claim pays its figure
            r.OpenTasks();
            int spins = r.Prefs.GetInt(PrefKeys.TotalSpins, 0);
            int claimTasks = day == 6 ? 2 : 3;
            for (int t = 0; t < claimTasks; t++) r.TaskTab.rows[t].claimBtn!.Click();
            coins += tasks[0].rewardType[0] + tasks[1].rewardType[0];
            Assert.Equal(coins, r.Coins);
            if (claimTasks == 3) Assert.Equal(spins + tasks[2].rewardType[1], r.Prefs.GetInt(PrefKeys.TotalSpins, 0));

            // the kill achievements count every kill: the real ones and the reported ones
            foreach (var (id, target) in new[] { (1, 10), (2, 50), (3, 150), (4, 400), (5, 1000) })
                Assert.Equal(Math.Min(kills, target), r.Prefs.GetInt(PrefKeys.AchievementProgress(id), 0));

            if (day == 4)
            {
                // a restart late the same day: no new task day, no new gift
                r.Restart(Morning(4).AddHours(23));
                r.Advance(1.1f);
                Assert.False(r.GiftPanel.activeSelf);
                r.OpenTasks();
                Assert.Equal("DAY 4", r.TaskTab.dayText!.text);
            }
            if (day == 6)
            {
                // a day left with one task unclaimed stays current the next morning, while the gift ladder goes on
                r.Restart(Morning(7));
                r.OpenTasks();
                Assert.Equal("DAY 6", r.TaskTab.dayText!.text);
                r.Advance(1.1f);
                r.GiftUi.RewardImages[giftsTaken % 7].Click();
                coins += Gifts[giftsTaken % 7];
                giftsTaken++;
                r.OpenTasks();
                r.TaskTab.rows[2].claimBtn!.Click();
                // the claim ends day 6; reopened, the panel moves on to day 7
                r.OpenTasks();
                Assert.Equal("DAY 7", r.TaskTab.dayText!.text);
                Assert.Equal(7, r.Prefs.GetInt(PrefKeys.DailyTaskDay, 0));
                // day 7's tasks count from its own start; the week ends with it (its gift was taken this morning)
                int last = PlayLevel1(r);
                realKills += last;
                coins += 100 + last;
                var t7 = Days[6].dailyTaskModelsList;
                for (int i = last; i < t7[0].totalSteps; i++) ProgressReports.EnemyDied();
                kills += Math.Max(last, t7[0].totalSteps);
                for (int w = 2; w < t7[1].totalSteps; w++) ProgressReports.LevelWon(2);
                r.Restart(Morning(7).AddHours(2));
                PlayTime(r);
                r.OpenTasks();
                foreach (var row in r.TaskTab.rows) row.claimBtn!.Click();
                coins += t7[0].rewardType[0] + t7[1].rewardType[0];
                Assert.Equal(coins, r.Coins);
                Assert.True(DailyTaskManager.instance!.getCurrentDayModel()!.isAllClaimed());
                break;
            }
        }
        Assert.Equal(7, giftsTaken);
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.CurrentGiftCollected, -1));
        Assert.True(realKills >= 7);

        // the next morning: the ladder starts again at the first gift, and the last task day stays
        r.Restart(Morning(9));
        r.Advance(1.1f);
        Assert.True(r.GiftUi.RewardImages[0].interactable);
        Assert.Equal(1, r.GiftUi.RewardImages.Count(b => b.interactable));
        r.OpenTasks();
        Assert.Equal("DAY 7", r.TaskTab.dayText!.text);

        // first blood, first victory: claimable once each
        r.OpenTasks(1);
        int before = r.Coins;
        r.AchievementTab.rows[0].claimBtn!.Click();
        r.AchievementTab.rows[5].claimBtn!.Click();
        r.AchievementTab.rows[0].claimBtn!.Click();
        Assert.Equal(before + 100 + 100, r.Coins);
    }
}
