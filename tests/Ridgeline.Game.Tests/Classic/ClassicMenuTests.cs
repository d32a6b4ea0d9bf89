/*
 * Drives the older menus through the ClassicMenu object found in the loaded scene, calling its
 * methods directly rather than pressing buttons, except for one Escape key. Results are read from
 * the menu's page, the active scene and the saved preferences, which hold coins, stock and
 * unlocked levels. Scene changes take effect over later frames, so the tests step the host before
 * they look at the active scene.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Classic;

/// <summary>The older menus ("mainMenu"): the way in and out, the level pages, the convoy store and the backdrop column.</summary>
public class ClassicMenuTests
{
    /// <summary>
    /// The frame time is fixed at 1/60 s. The caller owns the host and must dispose of it.
    /// </summary>
    static TestHost Menu()
    {
        var host = new TestHost(GameSetup.Install, frameTime: 1f / 60f);
        host.Load(ClassicMenuScene.Name);
        return host;
    }

    [Fact]
    public void Classic_convoy_on_mission_selection_opens_the_older_menus_and_back_returns()
    {
        using var host = new TestHost(GameSetup.Install);
        host.Load(MissionSelectionScene.Name);
        host.Step(2);
        host.FindObjectOfType<MissionSelectionUIController>()!.classicPressed();
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.activeSceneName == ClassicMenuScene.Name, 2f));
        host.Step();
        var menu = host.FindObjectOfType<ClassicMenu>()!;
        // The page is set by hand to start at the deepest point. Escape goes up to Missions, and
        // the two Back calls go through Home and out to mission selection.
        menu.page = ClassicMenu.Page.Levels;
        host.PressKey(Key.Escape);
        Assert.Equal(ClassicMenu.Page.Missions, menu.page);
        menu.Back();
        menu.Back();
        host.Step(2);
        Assert.Equal(MissionSelectionScene.Name, host.Runtime.Scenes.activeSceneName);
    }

    [Theory]
    // mission, level asked for, unlocked up to, plays
    [InlineData(1, 1, 1, true)]
    [InlineData(1, 2, 1, false)]
    [InlineData(2, 11, 11, true)]
    [InlineData(2, 10, 11, false)]
    [InlineData(3, 25, 25, true)]
    public void A_level_plays_only_when_unlocked_and_names_its_mission_and_level(int mission, int level, int unlocked, bool plays)
    {
        using var host = Menu();
        // All three missions are opened, so a refusal below can only come from the level.
        host.Prefs.SetInt(PrefKeys.GameMissionUnlocked, 3);
        ConvoyMissions.SetUnlocked(mission, unlocked);
        host.Step();
        var menu = host.FindObjectOfType<ClassicMenu>()!;
        menu.OpenMission(mission);
        // Being at or below the unlocked number is not enough: in mission 2, level 10 is refused
        // although 11 is unlocked.
        Assert.Equal(plays, menu.PlayLevel(level));
        host.Step(2);
        Assert.Equal(plays ? ConvoyScene.Name : ClassicMenuScene.Name, host.Runtime.Scenes.activeSceneName);
        if (!plays) return;
        Assert.Equal(mission, SettingsGame.GetGameMission());
        Assert.Equal(level, ConvoyScene.Last!.Level);
    }

    [Fact]
    public void A_locked_mission_does_not_open()
    {
        using var host = Menu();
        var menu = host.FindObjectOfType<ClassicMenu>()!;
        menu.OpenMission(2);
        Assert.Equal(ClassicMenu.Page.Home, menu.page);
    }

    [Fact]
    public void The_convoy_store_sells_air_strikes_into_the_stores_stock_and_shields_for_coins_of_the_one_wallet()
    {
        using var host = Menu();
        // One air strike and one shield together cost 250, which leaves 10 coins. That is too
        // little for a second strike, and the refused purchase must leave the stock at 1.
        host.Prefs.SetInt(PrefKeys.TotalCoins, 260);
        var menu = host.FindObjectOfType<ClassicMenu>()!;
        Assert.True(menu.BuyAirStrike());
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.AirStrikeCount, 0));
        Assert.True(menu.BuyShield());
        Assert.Equal(2, SettingsGame.GetShield());
        Assert.Equal(10, host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.False(menu.BuyAirStrike());
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.AirStrikeCount, 0));
    }

    [Fact]
    public void The_backdrop_column_is_four_vehicles_one_every_151_frames_counted_and_never_firing()
    {
        using var host = Menu();
        // The counter is static and keeps its value from earlier tests, so it is cleared before
        // the count is checked.
        Traffic.number_of_traffic = 0;
        host.Step(150);
        Assert.Null(host.Find("Tank(Clone)"));
        host.Step(2);
        var tank = host.Find("Tank(Clone)")!;
        Assert.NotNull(tank);
        Assert.Equal(1, Traffic.number_of_traffic);
        // 755 frames are time for five more vehicles, but only three are left to come, so the
        // count has to stop at 4.
        host.Step(151 * 5);
        foreach (var n in ClassicMenuScene.ColumnKinds) Assert.NotNull(host.Find(n + "(Clone)"));
        Assert.Equal(4, Traffic.number_of_traffic);
        Assert.False(host.FindObjectOfType<MainmenuSpawner>()!.isGenerateWave);
        // The tank drives towards lower Z, past -10 by now, while its X stays at 71.25.
        Assert.True(tank.transform.position.Z < 10f - 20f);
        Assert.Equal(71.25f, tank.transform.position.X, 2);
        Assert.All(host.Runtime.FindObjectsOfType<Mainmenu_car_AI>(), a => Assert.False(a.isShootCalling));
    }
}
