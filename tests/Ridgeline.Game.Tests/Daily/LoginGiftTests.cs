/*
 * Checks when the login gift panel opens over the main menu, which of the seven gifts it offers,
 * what a collection pays and when the next wait begins. Most tests hand the rig a save holding the
 * last collection time and the ladder step, then advance 1.1 s, just past the delay before the
 * panel opens. Small helpers turn the row of buttons into lists of zero-based indexes, so one
 * comparison covers the whole ladder. Later visits restart the same rig at a later clock time, and
 * coins and ladder step carry over through its prefs.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Tests.Daily;

public class LoginGiftTests
{
    /// <summary>
    /// Builds a save whose last collection lies the given hours before the rig's start; a negative
    /// value puts it ahead, so -10 stores the start plus 10 h. The collected step is also the index
    /// of the next gift: with 2, gifts 0 and 1 are taken and 2 is next.
    /// </summary>
    static Action<PreferenceStore> CollectedHoursAgo(double hours, int collected = 2) => p =>
    {
        p.SetInt(PrefKeys.HasLogin, 0);
        p.SetInt(PrefKeys.CurrentGiftCollected, collected);
        p.SetString(PrefKeys.LoginDayTime, DailyClock.ToRoundTripText(DailyRig.Start.AddHours(-hours)));
    };

    static int[] Usable(DailyRig r) => r.GiftUi.RewardImages.Select((b, i) => (b, i)).Where(x => x.b.interactable).Select(x => x.i).ToArray();
    /// <summary>
    /// The buttons are read by child order: child 0 is the taken mark, child 1 the amount and child
    /// 2 the collect tag. Reordering a button's children breaks these lookups.
    /// </summary>
    static int[] Marked(DailyRig r) => r.GiftUi.RewardImages.Select((b, i) => (b, i)).Where(x => x.b.transform.GetChild(0).gameObject.activeSelf).Select(x => x.i).ToArray();

    static int[] CollectTags(DailyRig r) =>
        r.GiftUi.RewardImages.Select((b, i) => (b, i)).Where(x => x.b.transform.GetChild(2).gameObject.activeSelf).Select(x => x.i).ToArray();

    [Fact]
    public void The_first_visit_opens_the_panel_after_a_second_with_only_the_first_gift_usable()
    {
        using var r = new DailyRig();
        Assert.False(r.GiftPanel.activeSelf);
        // A first visit stores a readable time at once, before any gift has been collected.
        Assert.True(DailyClock.TryParseRoundTripText(r.Prefs.GetString(PrefKeys.LoginDayTime), out _));
        r.Advance(0.9f);
        Assert.False(r.GiftPanel.activeSelf);
        // 0.9 s was too early; 0.2 s more makes 1.1 s, past the one-second delay.
        r.Advance(0.2f);
        Assert.True(r.GiftPanel.activeSelf);
        Assert.Equal(new[] { 0 }, Usable(r));
        Assert.Empty(Marked(r));
        Assert.Equal(new[] { "X100", "X150", "X200", "X250", "X300", "X400", "X600" },
                     r.GiftUi.RewardImages.Select(b => b.transform.GetChild(1).GetComponent<Ridgeline.Engine.UI.Label>()!.text));
        Assert.Equal("Collect today's gift!", r.GiftUi.statusText!.text);
        // closed without collecting, it opens again at the next visit
        r.GiftUi.ClosePress();
        r.Advance(1.1f);
        Assert.False(r.GiftPanel.activeSelf);
        r.m.Open("MainMenu");
        r.Advance(1.1f);
        Assert.True(r.GiftPanel.activeSelf);
    }

    /// <summary>
    /// Exactly 24 h is still too early, because the wait has to be exceeded. A time in the future
    /// keeps the step and restarts the wait, while an unreadable time or a step outside 0 to 6
    /// sends the ladder back to gift 0 and opens the panel at once.
    /// </summary>
    public static IEnumerable<object[]> Visits() => new[]
    {
        // save, the panel opens, the next gift's index, the stored time is rewritten to now
        new object[] { "23 h after a collection", CollectedHoursAgo(23), false, 2, false },
        new object[] { "24 h after", CollectedHoursAgo(24), false, 2, false },
        new object[] { "25 h after", CollectedHoursAgo(25), true, 2, false },
        new object[] { "collected 10 h in the future", CollectedHoursAgo(-10), false, 2, true },
        new object[] { "a time that does not parse", (Action<PreferenceStore>)(p => { CollectedHoursAgo(30)(p); p.SetString(PrefKeys.LoginDayTime, "12/24/2026 10:00:00 AM"); }), true, 0, true },
        new object[] { "a step past the ladder", CollectedHoursAgo(30, collected: 9), true, 0, true },
        new object[] { "a negative step", CollectedHoursAgo(30, collected: -1), true, 0, true },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void The_opening_decision(string _, Action<PreferenceStore> save, bool opens, int next, bool timeIsNow)
    {
        using var r = new DailyRig(save);
        r.Advance(1.1f);
        Assert.Equal(opens, r.GiftPanel.activeSelf);
        Assert.Equal(next, r.Prefs.GetInt(PrefKeys.CurrentGiftCollected, 0));
        Assert.True(DailyClock.TryParseRoundTripText(r.Prefs.GetString(PrefKeys.LoginDayTime), out var t));
        // The 2 s allowance covers the 1.1 s just played. Duration drops the sign; without it a
        // time still 10 h ahead would give a negative difference and pass as now.
        Assert.Equal(timeIsNow, (r.Now - t).Duration() < TimeSpan.FromSeconds(2));
        if (!opens) return;
        Assert.Equal(new[] { next }, Usable(r));
        Assert.Equal(Enumerable.Range(0, next), Marked(r));
    }

    [Fact]
    public void A_future_collection_time_waits_one_day_from_when_it_was_seen()
    {
        using var r = new DailyRig(CollectedHoursAgo(-10));
        Assert.Single(r.Runtime.Log.Recent(), l => l.Contains(PrefKeys.LoginDayTime) && l.Contains("future"));
        // 23.9 h stays short of a day and 0.2 h more makes 24.1 h. Had the stored future time
        // counted, the gift would have been due only after 34 h.
        r.Restart(r.Now.AddHours(23.9));
        r.Advance(1.1f);
        Assert.False(r.GiftPanel.activeSelf);
        r.Restart(r.Now.AddHours(0.2));
        r.Advance(1.1f);
        Assert.True(r.GiftPanel.activeSelf);
    }

    [Fact]
    public void Collecting_pays_once_marks_the_gift_and_starts_a_new_wait()
    {
        using var r = new DailyRig(CollectedHoursAgo(30, collected: 3));
        r.Advance(1.1f);
        // the due gift says what pressing it does
        Assert.Equal(new[] { 3 }, CollectTags(r));
        Assert.Equal("Collect", r.GiftUi.RewardImages[3].transform.GetChild(2).GetComponentInChildren<Ridgeline.Engine.UI.Label>()!.text);
        var b = r.GiftUi.RewardImages[3];
        b.Click();
        Assert.Equal(250, r.Coins);
        Assert.Equal("250", r.Menu.coinsText!.text);
        Assert.Equal(4, r.Prefs.GetInt(PrefKeys.CurrentGiftCollected, 0));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.HasLogin, -1));
        Assert.Equal(new[] { 0, 1, 2, 3 }, Marked(r));
        Assert.Empty(Usable(r));
        Assert.Empty(CollectTags(r));
        Assert.Equal("Next gift in 24 h 0 min", r.GiftUi.statusText!.text);
        // the coin burst sits on the collected button and goes after 2 s
        Assert.NotNull(b.transform.Find("CoinsEffect(Clone)"));
        // Calling the handlers directly goes round the disabled buttons: neither the gift just
        // taken nor the next one, which is not due yet, may pay.
        r.GiftUi.RewardCollected_Day4();
        r.GiftUi.RewardCollected_Day5();
        Assert.Equal(250, r.Coins);
        r.Advance(2.1f);
        Assert.Null(b.transform.Find("CoinsEffect(Clone)"));
    }

    [Fact]
    public void The_seventh_gift_pays_and_the_ladder_starts_again_at_the_first()
    {
        using var r = new DailyRig(CollectedHoursAgo(30, collected: 6));
        r.Advance(1.1f);
        r.GiftUi.RewardImages[6].Click();
        Assert.Equal(600, r.Coins);
        // Taking step 6 wraps the counter to 0 instead of leaving it at 7, a step past the ladder.
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.CurrentGiftCollected, -1));
        r.Restart(r.Now.AddHours(25));
        r.Advance(1.1f);
        Assert.True(r.GiftPanel.activeSelf);
        Assert.Equal(new[] { 0 }, Usable(r));
        Assert.Empty(Marked(r));
    }

    /// <summary>
    /// Five hours after a collection the panel does not open by itself, yet the button brings it up
    /// with nothing to collect and 24 - 5 = 19 h left to wait.
    /// </summary>
    [Fact]
    public void The_notifications_button_shows_the_ladder_at_any_time()
    {
        using var r = new DailyRig(CollectedHoursAgo(5, collected: 2));
        r.Advance(1.1f);
        Assert.False(r.GiftPanel.activeSelf);
        var button = r.Menu.transform.Find("Side Column")!.Find("Login Gift")!.GetComponent<Ridgeline.Engine.UI.Button>()!;
        button.Click();
        r.Step();
        Assert.True(r.GiftPanel.activeSelf);
        Assert.Empty(Usable(r));
        Assert.Equal(new[] { 0, 1 }, Marked(r));
        Assert.Equal("Next gift in 19 h 0 min", r.GiftUi.statusText!.text);
    }
}
