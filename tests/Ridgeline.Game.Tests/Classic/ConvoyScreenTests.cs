using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Classic;

/// <summary>The convoy screen's outcomes, rewards, pause and the convoy player's health, on a convoy level.</summary>
public class ConvoyScreenTests
{
    static (TestHost host, ConvoyParts parts) Started(int mission, int level, Action<TestHost>? before = null)
    {
        var host = ConvoyLevelTests.Level(mission, level, bot: false, before);
        var parts = ConvoyScene.Last!;
        Assert.True(host.StepUntil(() => parts.Briefing.CanStart, 10f));
        parts.Briefing.StartMission();
        host.Step();
        return (host, parts);
    }

    [Theory]
    // mission, level, missions open before, missions open after
    [InlineData(1, 7, 1, 2)]
    [InlineData(1, 8, 1, 1)]
    [InlineData(2, 17, 2, 3)]
    [InlineData(3, 27, 3, 3)]
    public void A_won_level_opens_the_next_mission_only_at_its_unlock_level(int mission, int level, int openBefore, int openAfter)
    {
        var (host, p) = Started(mission, level, h => h.Prefs.SetInt(PrefKeys.GameMissionUnlocked, openBefore));
        using var _ = host;
        p.Gui.user_won();
        Assert.Equal(openAfter, SettingsGame.GetMissionUnlocked());
    }

    [Fact]
    public void Winning_mission_2_at_level_12_pays_10_coins_and_points_from_40_to_59_times_238()
    {
        var (host, p) = Started(2, 12, h =>
        {
            h.Prefs.SetInt(PrefKeys.TotalCoins, 7);
            h.Prefs.SetInt(PrefKeys.GameLevelM2Unlocked, 12);
        });
        using var _ = host;
        p.Gui.user_won();
        Assert.Equal(10, p.Gui.coins_num);
        Assert.InRange(p.Gui.lecvelScore, 40 * 238, 59 * 238);
        Assert.Equal(0, p.Gui.lecvelScore % 238);
        Assert.Equal(17, host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal(13, SettingsGame.GetGameLevelM2Unlocked());
        // a second outcome after the end changes nothing and pays nothing
        p.Gui.user_won();
        p.Gui.user_lost_the_game();
        Assert.True(p.Gui.game_status);
        Assert.Equal(17, host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal(13, SettingsGame.GetGameLevelM2Unlocked());
    }

    [Theory]
    // mission, level won, offers Next, level set by the button
    [InlineData(1, 10, true, 11)]
    [InlineData(1, 11, false, 10)]
    [InlineData(2, 20, true, 21)]
    [InlineData(3, 30, true, 31)]
    public void The_won_screen_goes_on_to_the_next_level_or_replays_the_last(int mission, int level, bool next, int setTo)
    {
        // level 11 of mission 1 is past its ten: the level read back is the stored one
        var (host, p) = Started(mission, Math.Min(level, ConvoyMissions.Bound(mission) - 1));
        using var _ = host;
        ConvoyMissions.SetLevel(mission, level);
        p.Gui.user_won();
        Assert.Equal(next, p.Gui.OffersNext);
        p.Gui.NextOrReplay();
        Assert.Equal(setTo, ConvoyMissions.Level(mission));
        host.Step();
        Assert.Equal(ConvoyScene.Name, host.Runtime.Scenes.activeSceneName);
    }

    [Fact]
    public void Pause_stops_time_and_hides_the_buttons_until_resume()
    {
        var (host, p) = Started(1, 1);
        using var _ = host;
        Assert.Equal(2, SettingsGame.GetGameStatus());
        Assert.True(p.Controls.fire.shown);
        p.Gui.PauseClick();
        host.Step();
        Assert.True(InGameGUI.is_paused);
        Assert.Equal(0f, host.Time.timeScale);
        Assert.Equal(3, SettingsGame.GetGameStatus());
        Assert.False(p.Controls.fire.shown);
        Assert.False(p.Binocular.guiBtnSimple.shown);
        p.Gui.Resume();
        host.Step();
        Assert.Equal(1f, host.Time.timeScale);
        Assert.True(p.Controls.fire.shown);
        Assert.True(p.Binocular.guiBtnSimple.shown);
    }

    [Fact]
    public void Hits_take_the_shield_first_then_health_and_the_last_one_loses_the_mission()
    {
        var (host, p) = Started(1, 1);
        using var _ = host;
        var player = p.Player;
        player.RaiseShield();
        player.shieldHealth = 5;
        player.DecreaseHealth(7);
        Assert.Equal(-2, player.shieldHealth);
        Assert.False(ActivityPlayer.isShield);
        Assert.Equal(100, player.playerHealth);
        player.DecreaseHealth(0);
        Assert.Equal(99, player.playerHealth);
        player.playerHealth = 7;
        player.DecreaseHealth(7);
        Assert.True(InGameGUI.game_end);
        Assert.False(p.Gui.game_status);
        Assert.False(p.Controls.fire.shown);
    }

    [Fact]
    public void A_vehicle_reaching_the_end_of_the_road_escapes_and_the_mission_is_lost()
    {
        var (host, p) = Started(1, 1);
        using var _ = host;
        Assert.True(host.StepUntil(() => InGameGUI.game_end, 200f), "no vehicle got through");
        Assert.False(p.Gui.game_status);
        Assert.Equal(100, p.Player.playerHealth);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
    }
}
