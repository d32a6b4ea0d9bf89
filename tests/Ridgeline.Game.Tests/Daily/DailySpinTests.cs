/*
 * Tests the daily wheel through the real main menu, from the day check at the start of the game to
 * the prize paid into the save. A test usually prepares the save with an action, which DailyRig
 * applies while booting, then presses play or buy, steps the host until the arrow stops and reads
 * the stored values back. A spin can be paid for by a token, the daily free spin or 3 coins, and
 * each leaves different traces in the save. The rig's wheel picks its prize by chance, so tests
 * that let it turn branch on Wheel.id. The last two tests leave the menu out and use seeded
 * choices.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Daily;

public class DailySpinTests
{
    /// <summary>
    /// Returns a save writer for a player whose last free spin lies the given hours before
    /// DailyRig.Start, the time at which the rig boots. With 23 the stored time is 10:00 the day
    /// before. A negative number puts it in the future, so -5 gives 14:00 on the same day.
    /// </summary>
    static Action<PreferenceStore> SpunHoursAgo(double hours, int day = 2, bool claimed = false) => p =>
    {
        p.SetInt(PrefKeys.DailyLoginStarted, 1);
        p.SetInt(PrefKeys.DailyLoginDay, day);
        if (claimed) p.SetInt(PrefKeys.DailyLoginDayIsClaimed(day), 1);
        p.SetString(PrefKeys.DailyLoginTime, DailyClock.ToBinaryText(DailyRig.Start.AddHours(-hours)));
    };

    /// <summary>
    /// At 24 h the spin is offered but the old time stays, since only taking the spin writes a new
    /// one. If the current day is already claimed, the check moves on to the next day and restarts
    /// the wait, so day 2 becomes 3 with nothing offered. A future time is pulled back to now and
    /// keeps its day, while an unreadable time or a negative day starts over at day 1.
    /// </summary>
    public static IEnumerable<object[]> DayChecks() => new[]
    {
        // what the save holds, free spin offered, day after the check, the stored time is now
        new object[] { "fresh install", (Action<PreferenceStore>)(_ => { }), true, 1, true },
        new object[] { "23 h after the last free spin", SpunHoursAgo(23), false, 2, false },
        new object[] { "24 h after", SpunHoursAgo(24), true, 2, false },
        new object[] { "3 days after", SpunHoursAgo(72), true, 2, false },
        new object[] { "a day passed with the day already claimed", SpunHoursAgo(30, claimed: true), false, 3, true },
        new object[] { "time 5 h in the future", SpunHoursAgo(-5), false, 2, true },
        new object[] { "time that does not parse", (Action<PreferenceStore>)(p => { SpunHoursAgo(30)(p); p.SetString(PrefKeys.DailyLoginTime, "24/12/2026 10:00"); }), true, 1, true },
        new object[] { "negative day", SpunHoursAgo(30, day: -3), true, 1, true },
    };

    [Theory]
    [MemberData(nameof(DayChecks))]
    public void The_day_check_at_the_start_of_the_game(string _, Action<PreferenceStore> save, bool offered, int day, bool timeIsNow)
    {
        // The save is written before the menu opens, so the day check has already run when the
        // constructor returns.
        using var r = new DailyRig(save);
        Assert.Equal(offered, r.SpinManager.isSpinAvailable);
        Assert.Equal(day, r.Prefs.GetInt(PrefKeys.DailyLoginDay, 1));
        Assert.True(DailyClock.TryParseBinaryText(r.Prefs.GetString(PrefKeys.DailyLoginTime), out var stored));
        // Duration drops the sign. Without it a time still 5 h ahead would give a negative
        // difference and pass as being now.
        Assert.Equal(timeIsNow, (r.Now - stored).Duration() < TimeSpan.FromSeconds(1));
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.DailyLoginStarted, 0));
    }

    [Fact]
    public void Bad_stored_values_are_logged_once_and_nothing_throws()
    {
        // The action writes a valid save first and then overwrites the time, so the time is the
        // only bad value.
        using var r = new DailyRig(p => { SpunHoursAgo(30)(p); p.SetString(PrefKeys.DailyLoginTime, "not a time"); });
        // a second panel opening and a menu re-entry read the repaired save
        r.Menu.OpenDailySpin();
        r.Step();
        r.m.Open("MainMenu");
        Assert.Single(r.m.Runtime.Log.Recent(), l => l.Contains("DailyLoginTime") && l.Contains("not a time"));
    }

    /// <summary>
    /// A fresh save has no tokens, so play takes the free spin of day 1: that day is marked claimed
    /// and the stored day becomes 2.
    /// </summary>
    [Fact]
    public void A_free_spin_advances_the_day_writes_the_time_and_counts_the_achievement()
    {
        using var r = new DailyRig();
        r.SpinToTheEnd();
        Assert.Equal(2, r.Prefs.GetInt(PrefKeys.DailyLoginDay, 1));
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.DailyLoginDayIsClaimed(1), 0));
        Assert.True(DailyClock.TryParseBinaryText(r.Prefs.GetString(PrefKeys.DailyLoginTime), out var t));
        // The time is written when the spin is taken or lands, and the clock may have moved a
        // little since, hence a tolerance instead of equality.
        Assert.True((r.Now - t).Duration() < TimeSpan.FromSeconds(1));
        // unusable afterwards, unless the prize was a free spin
        Assert.Equal(r.Wheel.id == 6, r.SpinUi.playBtn!.interactable);
        Assert.True(r.SpinUi.rewardPanel!.activeSelf);
        // the free spin counts on the achievements of type 3 ("Lucky Wheel", "Wheel Regular")
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.AchievementProgress(7), 0));
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.AchievementProgress(8), 0));
        // a restart the same day offers none
        r.Restart(r.Now.AddHours(23));
        Assert.False(r.SpinManager.isSpinAvailable);
        r.Restart(r.Now.AddHours(1));
        Assert.True(r.SpinManager.isSpinAvailable);
    }

    [Fact]
    public void Tokens_are_used_before_the_free_spin()
    {
        // A fresh save also offers the free spin, so both ways to pay are open and the test shows
        // which one play uses first.
        using var r = new DailyRig(p => p.SetInt(PrefKeys.TotalSpins, 2));
        Assert.True(r.SpinManager.isSpinAvailable);
        r.SpinToTheEnd();
        // One of the two tokens pays for the spin. Prize 6 gives one back, so the count is 2 - 1 +
        // 1 = 2 in that case and 1 otherwise.
        int tokensLeft = r.Wheel.id == 6 ? 2 : 1;
        Assert.Equal(tokensLeft, r.Prefs.GetInt(PrefKeys.TotalSpins, 0));
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.DailyLoginDay, 1));
        Assert.True(r.SpinManager.isSpinAvailable);
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.AchievementProgress(7), 0));
    }

    [Fact]
    public void Prize_6_makes_play_usable_at_once_and_the_next_play_uses_that_token()
    {
        // A spin 2 h ago leaves no free spin and no tokens, so play starts out unusable and only
        // the prize can enable it.
        using var r = new DailyRig(SpunHoursAgo(2));
        r.Menu.OpenDailySpin();
        r.Step();
        Assert.False(r.SpinManager.isSpinAvailable);
        Assert.False(r.SpinUi.playBtn!.interactable);
        // Calls the payout directly with the wanted id, because a real turn would land on a random
        // segment.
        r.SpinUi.showRewardPopUp(6);
        Assert.True(r.SpinUi.playBtn.interactable);
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.TotalSpins, 0));
        r.SpinUi.rewardOK();
        r.SpinToTheEnd();
        // the won token paid for the spin: no day advanced, no free-spin achievement
        Assert.Equal(r.Wheel.id == 6 ? 1 : 0, r.Prefs.GetInt(PrefKeys.TotalSpins, 0));
        Assert.Equal(2, r.Prefs.GetInt(PrefKeys.DailyLoginDay, 1));
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.AchievementProgress(7), 0));
    }

    /// <summary>
    /// The rows cover one coin too few, the exact price and a surplus: 2 stays 2, 3 becomes 0 and
    /// 10 becomes 7.
    /// </summary>
    [Theory]
    [InlineData(2, false, 2)]
    [InlineData(3, true, 0)]
    [InlineData(10, true, 7)]
    public void A_bought_spin_needs_3_coins(int coins, bool spins, int left)
    {
        using var r = new DailyRig(p => { SpunHoursAgo(2)(p); p.SetInt(PrefKeys.TotalCoins, coins); });
        r.Menu.OpenDailySpin();
        r.Step();
        r.SpinUi.buyspinBtn!.Click();
        // The price is taken when the button is pressed, so coins and label are checked while the
        // arrow is still turning.
        Assert.Equal(spins, r.Wheel.isSpinning);
        Assert.Equal(left, r.Coins);
        Assert.Equal(spins ? "" + left : "" + coins, r.Menu.coinsText!.text);
        if (!spins) return;
        Assert.True(r.m.host.StepUntil(() => !r.Wheel.isSpinning, 120f));
        Assert.True(r.SpinUi.rewardPanel!.activeSelf);
        // a bought spin is neither a token nor the free spin
        Assert.Equal(2, r.Prefs.GetInt(PrefKeys.DailyLoginDay, 1));
        // The save began without tokens, so the count can be 1 only if the bought spin itself won
        // prize 6.
        Assert.Equal(r.Wheel.id == 6 ? 1 : 0, r.Prefs.GetInt(PrefKeys.TotalSpins, 0));
    }

    /// <summary>
    /// Each row gives the prize id, the save key it pays into, the value expected there on a fresh
    /// save, and the text shown.
    /// </summary>
    public static IEnumerable<object[]> Prizes() => new[]
    {
        new object[] { 1, PrefKeys.TotalCash, 200, "you have got 200 cash" },
        new object[] { 2, PrefKeys.SelectedArmour, 0, "you have got a shield" },
        new object[] { 3, PrefKeys.TotalCash, 400, "you have got 400 cash" },
        new object[] { 4, PrefKeys.MedicPackCount, 2, "You have got 2 MediKit" },
        new object[] { 5, PrefKeys.MedicPackCount, 1, "You have got a MediKit" },
        new object[] { 6, PrefKeys.TotalSpins, 1, "You have got free spin" },
        new object[] { 7, PrefKeys.MissilesCount, 5, "you have got 5 Missiles" },
        new object[] { 8, PrefKeys.MissilesCount, 10, "you have got 10 Missiles" },
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void Each_prize_is_paid_once_through_the_store_manager(int id, string key, int value, string text)
    {
        using var r = new DailyRig();
        r.Menu.OpenDailySpin();
        r.Step();
        r.SpinUi.showRewardPopUp(id);
        // The default of -1 tells a missing key from a stored 0, which matters for prize 2, where
        // the expected value is 0.
        Assert.Equal(value, r.Prefs.GetInt(key, -1));
        Assert.Equal(text, r.SpinUi.rewardText!.text);
        Assert.True(r.SpinUi.rewardPanel!.activeSelf);
        r.SpinUi.rewardOK();
        Assert.False(r.SpinUi.rewardPanel.activeSelf);
        // an id off the table pays nothing and leaves the text
        r.SpinUi.showRewardPopUp(9);
        Assert.Equal(value, r.Prefs.GetInt(key, -1));
        Assert.Equal(text, r.SpinUi.rewardText.text);
    }

    [Fact]
    public void The_arrow_ends_on_the_chosen_segment_ticking_past_each_one_and_pays_that_prize()
    {
        using var r = new DailyRig();
        var audio = r.m.audio;
        r.SpinToTheEnd();
        // Wheel.id is an ID from 1 to 8 and not an array position. BonusGanado, checked below, is
        // the position of the same item in BonusItems.
        var item = Array.Find(r.Wheel.BonusItems, b => b.ID == r.Wheel.id)!;
        // Brings the angle into the range from 0 up to 360, since the remainder keeps the sign:
        // -45 becomes 315.
        float angle = ((r.Wheel.Arrow!.localEulerAngles.Z % 360f) + 360f) % 360f;
        float off = MathF.Abs(angle - item.Angle);
        // Measures the shorter way round the circle. An arrow at 359.98 is 0.02 from a segment at
        // 0, although the plain difference is 359.98.
        Assert.True(MathF.Min(off, 360f - off) < 0.05f, $"arrow at {angle}, segment at {item.Angle}");
        Assert.Equal(DailySpinUIController.PrizeTexts[item.ID - 1], r.SpinUi.rewardText!.text);
        Assert.Same(r.Wheel.BonusItems[r.Wheel.BonusGanado], item);
        // five to eight full turns, a tick at each segment passed (44° on a stretch that starts at 25° a step), one stop sound
        int ticks = audio.Count(global::Ridgeline.Game.Art.Sounds.wheelTick.name);
        // Integer division gives 1800 / 70 = 25 as the lower bound, and 2880 / 45 + 1 = 65 as the
        // upper one.
        Assert.InRange(ticks, 5 * 360 / 70, 8 * 360 / 45 + 1);
        // The stop sound plays once, which also shows that the landing is handled a single time.
        Assert.Equal(1, audio.Count(global::Ridgeline.Game.Art.Sounds.starDing.name));
    }

    [Fact]
    public void Leaving_the_menu_during_a_bought_spin_lands_it_at_once_and_pays_its_prize()
    {
        // No free spin and 10 coins, so the spin has to be bought and 7 coins must remain
        // afterwards.
        using var r = new DailyRig(p => { SpunHoursAgo(2)(p); p.SetInt(PrefKeys.TotalCoins, 10); });
        r.Menu.OpenDailySpin();
        r.Step();
        r.SpinUi.buyspinBtn!.Click();
        Assert.True(r.Wheel.isSpinning);
        var wheel = r.Wheel;
        // The prize is settled when the spin starts. It is read now because the wheel belongs to
        // the menu that is about to be left.
        int prize = wheel.id;
        r.Advance(1f);
        r.m.Open("MissionSelection");              // the player presses Play while the arrow turns
        Assert.Equal(7, r.Coins);
        // Maps the prize to the same keys and values as Prizes; the last arm covers id 8. The
        // switch is needed because the drawn prize differs from run to run.
        var (key, value) = prize switch
        {
            1 => (PrefKeys.TotalCash, 200), 2 => (PrefKeys.SelectedArmour, 0), 3 => (PrefKeys.TotalCash, 400),
            4 => (PrefKeys.MedicPackCount, 2), 5 => (PrefKeys.MedicPackCount, 1), 6 => (PrefKeys.TotalSpins, 1),
            7 => (PrefKeys.MissilesCount, 5), _ => (PrefKeys.MissilesCount, 10),
        };
        Assert.Equal(value, r.Prefs.GetInt(key, -1));
    }

    [Fact]
    public void Closing_the_panel_during_the_turn_still_pays_the_prize()
    {
        using var r = new DailyRig();
        r.Menu.OpenDailySpin();
        r.Step();
        r.SpinUi.playBtn!.Click();
        r.SpinUi.CloseDailySpinPanel();
        // Long enough for the panel to finish closing but not for the arrow to stop. The turn must
        // therefore go on while the panel object is inactive.
        r.Advance(1.2f);
        Assert.False(r.Menu.DailySpin_GO!.activeSelf);
        Assert.True(r.Wheel.isSpinning);
        Assert.True(r.m.host.StepUntil(() => !r.Wheel.isSpinning, 120f));
        // The day moved from 1 to 2, so closing the panel did not undo the free spin.
        Assert.Equal(2, r.Prefs.GetInt(PrefKeys.DailyLoginDay, 1));
        // reopened, the panel shows the prize that was paid
        r.Menu.OpenDailySpin();
        r.Step();
        Assert.True(r.SpinUi.rewardPanel!.activeSelf);
    }

    [Fact]
    public void Chances_that_sum_past_1_start_nothing_and_take_nothing()
    {
        using var r = new DailyRig(p => { SpunHoursAgo(2)(p); p.SetInt(PrefKeys.TotalCoins, 10); });
        // 70 and 40 percent add up to 110, more than a choice can share out. The table is replaced
        // before the press, since the press is what makes the choice.
        r.Wheel.BonusItems = new[] { new BonusItem { ID = 1, ProbabilityPercent = 70f }, new BonusItem { ID = 2, ProbabilityPercent = 40f, Angle = 45f } };
        r.Menu.OpenDailySpin();
        r.Step();
        r.SpinUi.buyspinBtn!.Click();
        Assert.False(r.Wheel.isSpinning);
        // The refusal has to come before payment: all 10 coins remain and the button can be
        // pressed again.
        Assert.Equal(10, r.Coins);
        Assert.True(r.SpinUi.buyspinBtn.interactable);
        Assert.True(r.m.Runtime.Log.Contains(ProbabilityController.OverallTooLarge));
    }

    /// <summary>
    /// The second row is the first one halved and sums to 0.5. After division by the sum both give
    /// 0.5, 0.3 and 0.2, so a sum below 1 is valid and only the ratios count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.3f, 0.2f })]
    [InlineData(new[] { 0.25f, 0.15f, 0.1f })]
    public void Weighted_choice_follows_the_chances_relative_to_their_sum(float[] p)
    {
        // The fixed seed makes the draws repeatable. With 200,000 of them the sampling error is
        // around 0.001, well inside the 0.005 allowed.
        var pc = new ProbabilityController(new GameRandom(7));
        var counts = new int[p.Length];
        const int draws = 200_000;
        for (int i = 0; i < draws; i++) counts[pc.GetRandom(p)]++;
        float sum = p.Sum();
        for (int i = 0; i < p.Length; i++)
            Assert.InRange(counts[i] / (double)draws, p[i] / sum - 0.005, p[i] / sum + 0.005);
    }

    [Fact]
    public void The_shipped_wheel_has_eight_distinct_prizes_a_segment_apart_with_chances_summing_to_one()
    {
        var items = DailyContent.Wheel();
        Assert.Equal(8, items.Length);
        // Sorting first means the IDs 1 to 8 and the angles 0 to 315 must all be present once, in
        // whatever order the table lists them.
        Assert.Equal(Enumerable.Range(1, 8), items.Select(i => i.ID).OrderBy(i => i));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i * 45f), items.Select(i => i.Angle).OrderBy(a => a));
        float sum = 0f;
        // Float addition rounds at each step, so the order can change the last digits. The upper
        // bound has no tolerance because a sum past 1 stops the wheel from starting, while the
        // lower bound leaves room for rounding.
        foreach (var i in items.OrderByDescending(i => i.Percent)) sum += i.Percent;
        Assert.True(sum <= 1f, $"chances sum to {sum:R}");
        Assert.True(sum > 0.999f);
        // the choice over the shipped wheel never fails
        var pc = new ProbabilityController(new GameRandom(3));
        // ChoiceRandom returns a position in the array, hence 0 to 7 and not 1 to 8.
        for (int n = 0; n < 1000; n++) Assert.InRange(pc.ChoiceRandom(items), 0, 7);
    }
}
