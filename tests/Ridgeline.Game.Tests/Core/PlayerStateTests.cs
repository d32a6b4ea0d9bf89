/*
 * Checks the player's saved state: balances, supplies, armour, audio switches and the keys they
 * are stored under. StoreManager, Constants and SettingsGame work directly on the preferences, so
 * the tests set a stored value, make a call and read the key back. Many reads pass an unlikely
 * fallback such as 12345, which would show up if the key had not been written. The remaining tests
 * cover what happens when a second StoreManager or SettingsGame appears, and that tables are not
 * shared between instances.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Tests.Core;

public class PlayerStateTests
{
    static StoreManager NewStore(TestHost host) => host.Runtime.CreateObject("Store").AddComponent<StoreManager>();

    [Fact]
    public void Fresh_install_reads_the_catalogue_defaults()
    {
        using var host = new TestHost();
        var store = NewStore(host);
        Assert.Equal(0, store.GetTotalCoinsCount());
        Assert.Equal(0, store.GetTotalSpins());
        Assert.Equal(0, store.GetMediPackCount());
        Assert.Equal(0, store.GetMissileCount());
        Assert.Equal(0, store.GetAirStrikeCount());
        Assert.Equal(-1, store.GetSelectedArmour());
        Assert.False(store.isArmourPurchased(0));
        Assert.True(Constants.isSoundOn());
        Assert.True(Constants.isMusicOn());
        Assert.False(host.Prefs.HasKey(PrefKeys.TotalCash));
        // the store manager brought the game controller up, which stores the first unlock
        Assert.Equal("1_1", host.Prefs.GetString(PrefKeys.unlockedMissions));
        Assert.Equal(1, GameController.Instance.getUnlockedMissions());
        Assert.Equal(1, GameController.Instance.getUnlockedLevels());
        Assert.Equal(1, SettingsGame.GetGameLevelM1());
        Assert.Equal(11, SettingsGame.GetGameLevelM2Unlocked());
        Assert.Equal(21, SettingsGame.GetGameLevelM3());
        Assert.Equal(1, SettingsGame.GetMissionUnlocked());
        Assert.Equal(1, SettingsGame.GetSoundOn());
        Assert.Equal(0, SettingsGame.GetGameStatus());
    }

    /// <summary>
    /// The price is taken from max(balance, 0), so -20 with a price of 50 ends at -50, not -70. The
    /// result itself may go below zero: the caller has to check that the player can pay.
    /// </summary>
    [Theory]
    [InlineData(-20, 50, -50)]   // a negative balance counts as 0
    [InlineData(0, 50, -50)]
    [InlineData(1, 1, 0)]
    [InlineData(300, 120, 180)]
    public void consumeCoins_counts_a_balance_below_one_as_zero(int stored, int price, int expected)
    {
        using var host = new TestHost();
        var store = NewStore(host);
        host.Prefs.SetInt(PrefKeys.TotalCoins, stored);
        store.consumeCoins(price);
        Assert.Equal(expected, host.Prefs.GetInt(PrefKeys.TotalCoins, 12345));
    }

    /// <summary>
    /// Unlike consumeCoins, the result is held at 0 as well, and a negative count such as -3 is
    /// brought back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(-3, 0)]
    public void consumeSpin_never_stores_below_zero(int stored, int expected)
    {
        using var host = new TestHost();
        var store = NewStore(host);
        host.Prefs.SetInt(PrefKeys.TotalSpins, stored);
        store.consumeSpin();
        Assert.Equal(expected, host.Prefs.GetInt(PrefKeys.TotalSpins, 12345));
    }

    [Fact]
    public void Gives_take_either_sign_and_every_call_goes_to_the_store()
    {
        using var host = new TestHost();
        var store = NewStore(host);
        store.GiveMediPack(3);
        store.GiveMediPack(-1);
        store.GiveMissile(-1);            // unchecked use goes negative
        store.addCoins(500);
        // With this direct write in between, the next addCoins must give 42 + 8 = 50. A balance
        // remembered inside the store manager would give 508 instead.
        host.Prefs.SetInt(PrefKeys.TotalCoins, 42);   // another screen writes directly
        store.addCoins(8);
        store.addCash(-5);
        store.addSpins(2);
        store.GiveAirStrike(4);
        store.SetSelectedArmour(2);
        store.setArmourPurchased(2);

        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.MedicPackCount));
        Assert.Equal(-1, host.Prefs.GetInt(PrefKeys.MissilesCount));
        Assert.Equal(50, store.GetTotalCoinsCount());
        Assert.Equal(-5, host.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(2, store.GetTotalSpins());
        Assert.Equal(4, store.GetAirStrikeCount());
        Assert.Equal(2, store.GetSelectedArmour());
        Assert.Equal(1, host.Prefs.GetInt("PurchaseArmour2"));
        Assert.True(store.isArmourPurchased(2));
        Assert.False(store.isArmourPurchased(1));
    }

    [Fact]
    public void Balances_survive_a_restart()
    {
        // The two hosts share a folder but not their memory, so what the second one reads must
        // have been saved by the first.
        using var saved = new SharedStore();
        string dir = saved.Dir;
        using (var first = new TestHost(dataDirectory: dir))
        {
            var store = NewStore(first);
            store.addCoins(750);
            store.GiveMediPack(2);
            Constants.setMusic(1);
            first.Step();
        }
        using var second = new TestHost(dataDirectory: dir);
        var store2 = NewStore(second);
        Assert.Equal(750, store2.GetTotalCoinsCount());
        Assert.Equal(2, store2.GetMediPackCount());
        // Music was stored as 1, which means off; sound was never set and falls back to on.
        Assert.False(Constants.isMusicOn());
        Assert.True(Constants.isSoundOn());
    }

    /// <summary>
    /// Only an exact 0 means on. Any other number, negative ones included, reads as off, so a
    /// caller that passes 1 for "on" silences the game.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(2, false)]
    public void Audio_switches_are_inverted(int stored, bool on)
    {
        using var host = new TestHost();
        Constants.setSound(stored);
        Constants.setMusic(stored);
        Assert.Equal(stored, host.Prefs.GetInt(PrefKeys.sound, 99));
        Assert.Equal(on, Constants.isSoundOn());
        Assert.Equal(on, Constants.isMusicOn());
    }

    /// <summary>
    /// The first read of a missing key writes the default of 1, so a mere getter changes the save
    /// here. A stored 0 counts as present and is returned as it is, which keeps a used-up shield
    /// from coming back.
    /// </summary>
    [Fact]
    public void Shield_and_air_strike_store_their_default_on_first_read_only()
    {
        using var host = new TestHost();
        Assert.False(host.Prefs.HasKey(PrefKeys.Shield));
        Assert.Equal(1, SettingsGame.GetShield());
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Shield, 0));
        Assert.Equal(1, SettingsGame.GetAirStrike());
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.AirStrike, 0));

        SettingsGame.SetShield(0);
        Assert.Equal(0, SettingsGame.GetShield());     // a spent shield is not refilled
        SettingsGame.SetAirStrike(3);
        Assert.Equal(3, SettingsGame.GetAirStrike());

        // the other accessors never store on read
        int keys = host.Prefs.Count;
        SettingsGame.GetGameLevelM2();
        SettingsGame.GetSoundOn();
        SettingsGame.GetGameMission();
        Assert.Equal(keys, host.Prefs.Count);
    }

    /// <summary>
    /// Each scene builds its own StoreManager, and made records them in order of loading. The first
    /// one survives scene changes and stays registered with GameController; each later copy must
    /// destroy itself without taking over that registration, or the screens would end up holding a
    /// destroyed object.
    /// </summary>
    [Fact]
    public void A_second_store_manager_removes_itself_and_keeps_the_first_registered()
    {
        var made = new List<StoreManager>();
        using var host = new TestHost(rt =>
        {
            rt.Scenes.Register("MainMenu", r => made.Add(r.CreateObject("StoreManager").AddComponent<StoreManager>()));
            rt.Scenes.Register("LevelSelection", r => made.Add(r.CreateObject("StoreManager").AddComponent<StoreManager>()));
        });
        host.Load("MainMenu");
        var first = made[0];
        Assert.True(StoreManager.isCreated);
        Assert.Same(first, GameController.Instance.storeManager);

        host.Load("LevelSelection");
        Assert.True(made[1].IsDestroyed);                 // gone at once, not at the end of the frame
        Assert.False(first.IsDestroyed);                  // survived the scene change
        Assert.True(first.gameObject.survivesSceneLoad);
        Assert.Same(first, GameController.Instance.storeManager);

        host.Load("MainMenu");                            // back in the menu: its copy goes too
        Assert.True(made[2].IsDestroyed);
        Assert.Same(first, GameController.Instance.storeManager);
        Assert.Single(host.Runtime.FindObjectsOfType<StoreManager>());
    }

    /// <summary>
    /// The same rule for SettingsGame: the first object outlives scene changes and the second is
    /// destroyed as soon as it is added.
    /// </summary>
    [Fact]
    public void A_second_settings_object_removes_itself()
    {
        using var host = new TestHost();
        var a = host.Runtime.CreateObject("Settings").AddComponent<SettingsGame>();
        var b = host.Runtime.CreateObject("Settings").AddComponent<SettingsGame>();
        Assert.True(SettingsGame.objCreated);
        Assert.True(a.gameObject.survivesSceneLoad);
        Assert.True(b.IsDestroyed);
    }

    /// <summary>
    /// The arrays must be instance fields with their own contents. If they were shared, the 999
    /// written through a would also be read through b.
    /// </summary>
    [Fact]
    public void Each_store_manager_has_its_own_tables()
    {
        using var host = new TestHost();
        var a = new StoreManager();
        var b = new StoreManager();
        a.armourPackItemCount[3] = 999;
        Assert.Equal(200, b.armourPackItemCount[3]);
    }

    /// <summary>
    /// These strings are the names under which values already lie in players' saves, so altering
    /// one makes the stored value unreachable. Flags come in two spellings, capitalised from ToText
    /// and lower case from ToLower, and a reader that compares text must expect the one its key was
    /// written with.
    /// </summary>
    [Fact]
    public void Built_keys_concatenate_the_decimal_number()
    {
        Assert.Equal("PurchaseArmour2", PrefKeys.PurchaseArmour(2));
        Assert.Equal("Level_7_Win", PrefKeys.LevelWin(7));
        Assert.Equal("Level_12_Fail", PrefKeys.LevelFail(12));
        Assert.Equal("WinLostRatio_Level_3", PrefKeys.WinLostRatioLevel(3));
        Assert.Equal("Replay_30", PrefKeys.Replay(30));
        Assert.Equal("DailyLoginDay4isClaimed", PrefKeys.DailyLoginDayIsClaimed(4));
        Assert.Equal("Day2Task3isCompleted", PrefKeys.DayTaskIsCompleted(2, 3));
        Assert.Equal("AchievementModel5progress", PrefKeys.AchievementProgress(5));
        Assert.Equal("True", PrefFlag.ToText(true));
        Assert.Equal("false", PrefFlag.ToLower(false));
    }
}
