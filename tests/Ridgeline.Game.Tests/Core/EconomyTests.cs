/*
 * Runs EconomyManager and LevelManager on a TestHost and checks level rewards, the reward pop-up,
 * win and failure statistics and the choice of offers. NewEconomy, NewLevels and WithOffer put a
 * fresh component in the scene; a test then changes rows of its table and calls it with a level
 * number, where level n sits at index n - 1. Replay marks and win counts go through the host's
 * preferences, so components on one host share them. FakeText and FakeButton take the place of the
 * widgets, so the pop-up's output can be read back.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Tests.Core;

sealed class FakeText : IUiText { public string text { get; set; } = ""; }

sealed class FakeButton : IUiButton
{
    public readonly List<Action> listeners = new();
    public void AddClickListener(Action listener) => listeners.Add(listener);
    /// <summary>
    /// Runs over a copy, because a listener that adds or removes listeners would otherwise make the
    /// foreach throw.
    /// </summary>
    public void Click() { foreach (var l in listeners.ToArray()) l(); }
}

public class EconomyTests
{
    static EconomyManager NewEconomy(TestHost host) => host.Runtime.CreateObject("Economy").AddComponent<EconomyManager>();

    /// <summary>
    /// CashforThisLevel both answers and marks: the first call for level 3 returns 500 and stores
    /// the replay flag, the later ones return 500 / 4 = 125. The first host is disposed before the
    /// second opens the same folder, so the quarter after the restart has to come from the saved
    /// flag.
    /// </summary>
    [Fact]
    public void Cash_pays_in_full_once_then_a_quarter_also_after_a_restart()
    {
        using var saved = new SharedStore();
        string dir = saved.Dir;
        using (var host = new TestHost(dataDirectory: dir))
        {
            var eco = NewEconomy(host);
            eco.economymanager[2].Leveldesign.Cash = 500;
            Assert.Equal(500, eco.CashforThisLevel(3));
            Assert.Equal(PrefFlag.LowerTrue, host.Prefs.GetString(PrefKeys.Replay(3)));
            Assert.Equal(125, eco.CashforThisLevel(3));
            Assert.Equal(125, eco.CashforThisLevel(3));
            Assert.False(host.Prefs.HasKey(PrefKeys.Replay(4)));
        }
        using var again = new TestHost(dataDirectory: dir);
        var eco2 = NewEconomy(again);
        // The amount was only changed in the first component's table, so it is set again here; the
        // replay mark is what came back from disk.
        eco2.economymanager[2].Leveldesign.Cash = 500;
        Assert.Equal(125, eco2.CashforThisLevel(3));
    }

    [Fact]
    public void KillXP_sums_count_times_xp_and_is_zero_for_an_empty_list()
    {
        using var host = new TestHost();
        var eco = NewEconomy(host);
        eco.economymanager[0].enemy = Array.Empty<EconomyManager.Enemy>();
        Assert.Equal(0, eco.KillXP(1));
        eco.economymanager[1].enemy = new[]
        {
            new EconomyManager.Enemy { CountPerLevel = 2, XP = 15 },
            new EconomyManager.Enemy { CountPerLevel = 3, XP = 10 },
        };
        Assert.Equal(60, eco.KillXP(2));
        eco.economymanager[1].Leveldesign.LevelXP = 70;
        eco.economymanager[1].Leveldesign.KillXP = 5;
        // Adds the two figures held in the row, 70 + 5. The 60 computed from the enemy list plays
        // no part, or the total would be 130.
        Assert.Equal(75, eco.TotalXpforLevel(2));
        Assert.Equal(14, eco.GetCurrentXPLevel(7));
    }

    [Fact]
    public void The_reward_pop_up_shows_the_level_and_credits_nothing()
    {
        using var host = new TestHost();
        var eco = NewEconomy(host);
        var panel = host.Runtime.CreateObject("RewardPopUp");
        panel.SetActive(false);
        FakeText coin = new(), cash = new(), xp = new(), level = new();
        FakeButton home = new(), replay = new();
        eco.popup = new EconomyManager.PopUp { PopUpObject = panel, Coin = coin, Cash = cash, XP = xp, Level = level, Home = home, Replay = replay };
        var row = eco.economymanager[11].Leveldesign;

        eco.OnGameOver(12);
        Assert.True(panel.activeSelf);
        Assert.Equal(row.Gold.ToString(), coin.text);
        Assert.Equal(row.Cash.ToString(), cash.text);
        Assert.Equal((row.LevelXP + row.KillXP).ToString(), xp.text);
        Assert.Equal("24", level.text);

        eco.OnGameOver(12);
        Assert.Equal((row.Cash / 4).ToString(), cash.text);   // the first showing marked it paid
        Assert.Equal(2, home.listeners.Count);                  // one more listener per showing
        Assert.Equal(2, replay.listeners.Count);

        // Two replay listeners are attached by now and both run on this click; the panel must end
        // up hidden. The missing keys then show that neither the showings nor the click wrote a
        // coin or cash total.
        replay.Click();
        Assert.False(panel.activeSelf);
        Assert.False(host.Prefs.HasKey(PrefKeys.TotalCoins));
        Assert.False(host.Prefs.HasKey(PrefKeys.TotalCash));
    }

    [Fact]
    public void The_economy_table_covers_every_level_with_the_spawned_enemy_mix()
    {
        using var host = new TestHost();
        var eco = NewEconomy(host);
        Assert.Equal(30, eco.economymanager.Length);
        for (int level = 1; level <= 30; level++)
        {
            var row = eco.economymanager[level - 1];
            Assert.Equal(level, row.Level);
            Assert.Equal(level * 100, eco.GoldforThisLevel(level));
            Assert.True(eco.ScoreforThisLevel(level) > 0);
            // The row holds its kill XP as a number of its own, while KillXP works it out from the
            // enemy list; changing one without the other fails here.
            Assert.Equal(row.Leveldesign.KillXP, eco.KillXP(level));
        }
        // level 1: opening tank + 3 armoured cars, one wave of car, pick-up, car
        var first = eco.economymanager[0].enemy.ToDictionary(e => e.EnemyName, e => e.CountPerLevel);
        // ToDictionary throws on a repeated name, so this also demands a single entry per enemy
        // kind. Hamve is 3 from the opening plus 2 from the wave.
        Assert.Equal(new Dictionary<string, int> { ["Tank"] = 1, ["Hamve"] = 5, ["PickUp"] = 1 }, first);
        // level 5: W = 2 runs 2 waves, each with a group of 4 soldiers
        var fifth = eco.economymanager[4].enemy.Single(e => e.EnemyName == "Terrorist");
        Assert.Equal(8, fifth.CountPerLevel);
        Assert.Equal(2, eco.economymanager[4].Leveldesign.NoOfWaves);
    }
}

public class LevelStatisticsTests
{
    static LevelManager NewLevels(TestHost host) => host.Runtime.CreateObject("Levels").AddComponent<LevelManager>();

    /// <summary>
    /// The ratio is wins / fails cut to a whole number, so 5 and 2 give 2, while 1 and 3 give 0.
    /// That 0 is still stored, unlike the 1 returned when there are no failures.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2f, true)]
    [InlineData(1, 3, 0f, true)]
    [InlineData(7, 2, 3f, true)]     // 3.5 truncates
    [InlineData(4, 0, 1f, false)]    // no failures: 1, nothing stored
    [InlineData(0, 0, 1f, false)]
    public void Win_fail_ratio(int wins, int fails, float expected, bool stored)
    {
        using var host = new TestHost();
        var lm = NewLevels(host);
        for (int i = 0; i < wins; i++) lm.PostAWin(6);
        for (int i = 0; i < fails; i++) lm.PostAFail(6);
        Assert.Equal(wins, host.Prefs.GetInt("Level_6_Win"));
        Assert.Equal(fails, host.Prefs.GetInt("Level_6_Fail"));
        Assert.Equal(expected, lm.GetWinFailRatio(6));
        Assert.Equal(stored, host.Prefs.HasKey("WinLostRatio_Level_6"));
        // The fallback of -1 tells a stored 0 from a key that was never written.
        if (stored) Assert.Equal(expected, host.Prefs.GetFloat("WinLostRatio_Level_6", -1f));
    }

    [Fact]
    public void Instance_finds_the_scene_component_and_looks_again_once_it_is_removed()
    {
        using var host = new TestHost();
        Assert.Null(LevelManager.Instance);
        var lm = NewLevels(host);
        Assert.Same(lm, LevelManager.Instance);
        // Removes the object at once, so Instance must notice that the component it found earlier
        // is gone and search the scene again.
        host.Runtime.DestroyImmediate(lm.gameObject);
        var other = NewLevels(host);
        Assert.Same(other, LevelManager.Instance);
    }

    /// <summary>
    /// Prepares the row of level 10. With no wins or failures recorded the ratio is 1, which beats
    /// the default threshold of 0.5, so by default the draw alone decides.
    /// </summary>
    static LevelManager WithOffer(TestHost host, float coin, float cash, float note, bool show = true, float threshold = 0.5f)
    {
        var lm = NewLevels(host);
        var e = lm.LevelPopUpDeail[9];
        e.ShowPopUp = show;
        e.WinLoss_Ratio = threshold;
        e.CoinProbability = coin;
        e.CashProbability = cash;
        e.NotificationProbability = note;
        e.Coin.BundleID = "coins.offer";
        e.Cash.BundleID = "cash.offer";
        return lm;
    }

    [Fact]
    public void Offer_choice_follows_the_draw()
    {
        using var host = new TestHost();
        var lm = WithOffer(host, coin: 1f, cash: 0f, note: 0f);
        Assert.Equal("coins.offer", lm.LevelPopUpManager(10)!.BundleID);   // draw in 1..10, all ≤ 10
        Assert.True(host.Log.Contains("coins.offer"));

        lm = WithOffer(host, coin: 0f, cash: 1f, note: 0f);
        Assert.Equal("cash.offer", lm.LevelPopUpManager(10)!.BundleID);

        lm = WithOffer(host, coin: 0f, cash: 0f, note: 1f);
        Assert.Null(lm.LevelPopUpManager(10));

        lm = WithOffer(host, coin: 0f, cash: 0f, note: 0f);              // nothing to draw from
        Assert.Null(lm.LevelPopUpManager(10));
    }

    [Fact]
    public void No_offer_when_switched_off_or_the_ratio_is_not_above_the_threshold()
    {
        using var host = new TestHost();
        Assert.Null(WithOffer(host, 1f, 0f, 0f, show: false).LevelPopUpManager(10));
        // no failures: ratio 1, not above a threshold of 1
        Assert.Null(WithOffer(host, 1f, 0f, 0f, threshold: 1f).LevelPopUpManager(10));
        // The same threshold of 1 as above, but 2 wins and 1 failure bring the ratio to 2, which
        // passes.
        var lm = WithOffer(host, 1f, 0f, 0f, threshold: 1f);
        lm.PostAWin(10); lm.PostAWin(10); lm.PostAFail(10);
        Assert.NotNull(lm.LevelPopUpManager(10));
    }

    [Fact]
    public void Both_offers_come_up_over_many_draws_with_the_shipped_table()
    {
        using var host = new TestHost();
        var lm = NewLevels(host);
        // The ratio stays at 2 / 1 = 2 for the whole loop, so a mix of offers and nulls can only
        // come from the draw.
        lm.PostAWin(20); lm.PostAWin(20); lm.PostAFail(20);
        var seen = new HashSet<string>();
        int none = 0;
        for (int i = 0; i < 200; i++)
        {
            var o = lm.LevelPopUpManager(20);
            if (o is null) none++; else seen.Add(o.BundleID);
        }
        Assert.Equal(2, seen.Count);
        Assert.True(none > 0);
        Assert.Null(lm.LevelPopUpManager(1));   // early levels make no offers
    }
}
