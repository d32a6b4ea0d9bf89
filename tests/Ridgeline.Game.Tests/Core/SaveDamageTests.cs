/*
 * Drives the preferences to their limits and into damage, then checks what the game reads, keeps
 * and tells the player. The first tests need only a StoreManager or LevelManager on a plain host.
 * The later ones prepare a folder first and then start a runtime on it with the game's setup,
 * because the file is checked when it is opened. SaveWatch turns a save problem into an on-screen
 * notice during the first frame, so a frame has to run before its text can be read.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Tests.Core;

/// <summary>Counts at the edge of their range, damaged counts in the file, and save problems the player must hear about.</summary>
public class SaveDamageTests
{
    static StoreManager NewStore(TestHost host) => host.Runtime.CreateObject("Store").AddComponent<StoreManager>();

    /// <summary>
    /// Name of the case, count stored beforehand and count expected after the addition. "coins-pay"
    /// starts 10 below the top, so the limit is passed in the middle of the sum.
    /// </summary>
    public static TheoryData<string, int, int> Edges => new()
    {
        { "coins", int.MaxValue, int.MaxValue },
        { "coins-pay", int.MaxValue - 10, int.MaxValue },
        { "cash", int.MaxValue, int.MaxValue },
        { "spins", int.MaxValue, int.MaxValue },
        { "medi", int.MaxValue, int.MaxValue },
        { "missile", int.MaxValue, int.MaxValue },
        { "air", int.MaxValue, int.MaxValue },
        { "medi-down", int.MinValue, int.MinValue },
    };

    /// <summary>
    /// With plain int arithmetic, 2147483637 + 3011 would wrap to -2147480648 and a payout would
    /// turn into a huge debt. The stored value is set right before add runs, since the sum starts
    /// from the preferences.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void Additions_hold_at_the_int_range_instead_of_wrapping(string what, int stored, int expected)
    {
        using var host = new TestHost();
        var s = NewStore(host);
        (string key, Action add) = what switch
        {
            "coins" or "coins-pay" => (PrefKeys.TotalCoins, (Action)(() => s.addCoins(3011))),
            "cash" => (PrefKeys.TotalCash, () => s.addCash(1)),
            "spins" => (PrefKeys.TotalSpins, () => s.addSpins(1)),
            "medi" => (PrefKeys.MedicPackCount, () => s.GiveMediPack(5)),
            "missile" => (PrefKeys.MissilesCount, () => s.GiveMissile(5)),
            "air" => (PrefKeys.AirStrikeCount, () => s.GiveAirStrike(5)),
            _ => (PrefKeys.MedicPackCount, () => s.GiveMediPack(-1)),
        };
        host.Prefs.SetInt(key, stored);
        add();
        Assert.Equal(expected, host.Prefs.GetInt(key));
    }

    [Fact]
    public void A_win_and_a_level_pay_at_the_top_of_the_range_stay_there()
    {
        using var host = new TestHost();
        var s = NewStore(host);
        host.Prefs.SetInt(PrefKeys.TotalCoins, int.MaxValue);
        // Taking away a negative price adds to the balance, and here the price cannot even be
        // negated as an int. Unchecked, the subtraction would wrap to -1.
        s.consumeCoins(int.MinValue);
        Assert.Equal(int.MaxValue, s.GetTotalCoinsCount());
        host.Prefs.SetInt(PrefKeys.LevelWin(3), int.MaxValue);
        host.Runtime.CreateObject("Levels").AddComponent<LevelManager>().PostAWin(3);
        Assert.Equal(int.MaxValue, host.Prefs.GetInt(PrefKeys.LevelWin(3)));
    }

    /// <summary>
    /// Three counts are damaged, hence three log lines, but the file is copied aside once. Each
    /// count falls back to its own default, 0 for coins and wins and 1 for the shield. The first
    /// host runs without GameSetup.Install and so can write the bad values; the second installs it
    /// and repairs them.
    /// </summary>
    [Fact]
    public void Negative_counts_in_the_file_read_as_their_default_and_the_file_is_kept_aside()
    {
        using var keep = new TestHost();
        string dir = keep.DataDirectory;
        using (var first = new TestHost(dataDirectory: dir))
        {
            first.Prefs.SetInt(PrefKeys.TotalCoins, -2147483538);
            first.Prefs.SetInt(PrefKeys.Shield, -4);
            first.Prefs.SetInt(PrefKeys.LevelWin(2), -1);
            first.Prefs.SetInt(PrefKeys.SelectedArmour, -1);   // not a count: −1 means none
            first.Prefs.SetInt(PrefKeys.MissilesCount, 7);
            first.Step();
        }
        using var host = new TestHost(GameSetup.Install, dataDirectory: dir);
        Assert.Equal(0, NewStore(host).GetTotalCoinsCount());
        Assert.Equal(1, SettingsGame.GetShield());
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.LevelWin(2)));
        Assert.Equal(-1, host.Prefs.GetInt(PrefKeys.SelectedArmour, 99));
        Assert.Equal(7, host.Prefs.GetInt(PrefKeys.MissilesCount));
        Assert.Equal(3, host.Log.Recent().Count(l => l.StartsWith("Count '")));
        // the file as it was stays beside, balance and all
        var kept = Assert.Single(Directory.GetFiles(dir, PreferenceStore.FileName + ".damaged-*"));
        Assert.Contains("-2147483538", File.ReadAllText(kept));
    }

    /// <summary>
    /// A plain file sits where the data folder should be, so nothing can be saved there. The notice
    /// must name that path in the language set before the first frame.
    /// </summary>
    [Theory]
    [InlineData("English", "is a file, not a folder")]
    [InlineData("German", "ist eine Datei, kein Ordner")]
    public void A_data_folder_that_is_a_file_is_told_on_screen_once_in_the_players_language(string language, string expected)
    {
        using var setup = new TestHost();
        string data = Path.Combine(setup.DataDirectory, "blocked");
        File.WriteAllText(data, "");
        using var host = new TestHost(GameSetup.Install, dataDirectory: null);
        var rt = new GameRuntime(new RuntimeOptions { DataDirectory = data, Log = host.Log, Clock = host.Clock });
        Ridgeline.Game.Localization.GamePhrases.EnsureLoaded();
        rt.System<Ridgeline.Engine.UI.LocalizationKit>().SetLanguage(language);
        var watch = SaveWatch.Install(rt);
        Assert.Null(watch.lastNotice);          // waits for the first frame
        rt.Frame();
        Assert.Contains(expected, watch.lastNotice);
        Assert.Contains(data, watch.lastNotice);
        var platform = GameServices.Of(rt).Platform;
        Assert.True(platform.noticeShowing);
        Assert.Equal(watch.lastNotice, platform.noticeText);

        // more failed writes say nothing more
        string first = watch.lastNotice!;
        int shown = host.Log.Recent().Count(l => l.StartsWith("Save notice shown"));
        // Each round attempts another save into the blocked path; the count of notices in the log
        // must not grow.
        for (int i = 0; i < 5; i++) { rt.Prefs.SetInt("x", i); rt.Prefs.Save(); rt.Frame(); }
        Assert.Equal(shown, host.Log.Recent().Count(l => l.StartsWith("Save notice shown")));
        Assert.Equal(first, watch.lastNotice);
    }

    /// <summary>
    /// The file claims format version 99, which this game cannot read. The player must learn where
    /// that save was put, so the notice has to contain the path held in NewerSaveKeptAt.
    /// </summary>
    [Fact]
    public void A_save_from_a_newer_version_is_told_on_screen_with_where_it_is_kept()
    {
        using var host0 = new TestHost();
        File.WriteAllText(Path.Combine(host0.DataDirectory, PreferenceStore.FileName),
            "{\"format\":\"ridgeline-prefs\",\"version\":99,\"entries\":{\"TotalCoins\":{\"i\":5}}}");
        using var host = new TestHost(GameSetup.Install, dataDirectory: host0.DataDirectory);
        host.Step();
        var watch = host.Runtime.GetSystem<SaveWatch>()!;
        Assert.Contains("newer version", watch.lastNotice);
        Assert.Contains(host.Prefs.NewerSaveKeptAt!, watch.lastNotice);
    }
}
