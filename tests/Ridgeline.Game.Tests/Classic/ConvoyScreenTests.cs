/*
 * Checks how convoy missions end and what they pay, with no bot playing. Both classes start a
 * level through ConvoyLevelTests.Level, wait for the briefing, start the mission and step one
 * frame before a test touches anything. Outcomes are then forced by calling the screen's own
 * methods, by damaging the player or the vehicles, or by letting time run. Each test disposes the
 * host it gets from its starter.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Classic;

/// <summary>The convoy screen's outcomes, rewards, pause and the convoy player's health, on a convoy level.</summary>
public class ConvoyScreenTests
{
    /// <summary>
    /// Settings go through before, because they must be in the prefs when the scene loads.
    /// StartMission waits for CanStart, and the extra step lets a frame run in the started state.
    /// </summary>
    static (TestHost host, ConvoyParts parts) Started(int mission, int level, Action<TestHost>? before = null)
    {
        var host = ConvoyLevelTests.Level(mission, level, bot: false, before);
        var parts = ConvoyScene.Last!;
        Assert.True(host.StepUntil(() => parts.Briefing.CanStart, 10f));
        parts.Briefing.StartMission();
        host.Step();
        return (host, parts);
    }

    /// <summary>
    /// The unlock level is matched exactly, not as a threshold: winning level 8 with one mission
    /// open leaves it at one. Mission 3 has no successor, so its count stays at 3.
    /// </summary>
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
        // The starting values make the changes visible: 7 coins plus 10 gives 17, and winning the
        // highest open level, 12, opens 13.
        var (host, p) = Started(2, 12, h =>
        {
            h.Prefs.SetInt(PrefKeys.TotalCoins, 7);
            h.Prefs.SetInt(PrefKeys.GameLevelM2Unlocked, 12);
        });
        using var _ = host;
        p.Gui.user_won();
        Assert.Equal(10, p.Gui.coins_num);
        // The points vary from run to run, between 9520 and 14042. The range alone would accept
        // any number in between, so the remainder check also demands a whole multiple of 238.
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
        // The scene was started at a level capped by the mission's bound; the level under test is
        // stored only now, and the won screen works from this stored value. For mission 1 that
        // makes 11 a level with no Next, whose replay goes back to 10.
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
        // The buttons' shown flags are read only after a frame has run, here and again after
        // Resume.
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
        // A hit larger than what is left of the shield is swallowed whole: 5 - 7 leaves -2, the
        // shield drops, and the 2 points over do not reach health.
        player.shieldHealth = 5;
        player.DecreaseHealth(7);
        Assert.Equal(-2, player.shieldHealth);
        Assert.False(ActivityPlayer.isShield);
        Assert.Equal(100, player.playerHealth);
        // With the shield gone, even a hit of 0 costs one point of health.
        player.DecreaseHealth(0);
        Assert.Equal(99, player.playerHealth);
        // A hit equal to the remaining health is enough to end the mission as lost.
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
        // Full health shows that the loss came from the escape and not from enemy fire.
        Assert.Equal(100, p.Player.playerHealth);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
    }
}

/// <summary>The colour levels: the colour sequence, its objective line, and the clock.</summary>
public class ColourLevelTests
{
    /// <summary>
    /// The mode is derived from the level and set before the load, as the scene is built with it.
    /// </summary>
    static (TestHost, ConvoyParts) Colour(int level)
    {
        var host = ConvoyLevelTests.Level(1, level, bot: false, h => Ridgeline.Game.Classic.ClassicMenu.gameMode = Ridgeline.Game.Classic.ClassicMenu.ModeFor(level));
        var p = ConvoyScene.Last!;
        Assert.True(host.StepUntil(() => p.Briefing.CanStart, 10f));
        p.Briefing.StartMission();
        host.Step();
        return (host, p);
    }

    /// <summary>
    /// The place within the mission's ten levels decides, so level 15, the fifth of mission 2, gets
    /// the same mode as level 5.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(10, 2)]
    [InlineData(15, 1)]
    public void The_fifth_and_tenth_levels_of_a_mission_are_the_colour_modes(int level, int mode) =>
        Assert.Equal(mode, Ridgeline.Game.Classic.ClassicMenu.ModeFor(level));

    [Fact]
    public void Destroying_the_vehicles_in_the_asked_colour_order_wins_a_wrong_colour_asks_nothing()
    {
        var (host, p) = Colour(5);
        using var _ = host;
        Assert.Equal("convoy_objective_check_colour", mission_obj_text.Objective(ConvoyMissions.gameMode));
        Assert.True(p.Clock.running);
        int n = p.Colours.color_scehems.Length;
        Assert.True(host.StepUntil(() => host.Runtime.FindGameObjectsWithTag("Enemy").Length == n, 30f));
        // Sorted so that byColour[i] wears colour i. The array keeps hold of the vehicles after
        // they are destroyed, when a search by tag may no longer return them.
        var byColour = host.Runtime.FindGameObjectsWithTag("Enemy").OrderBy(e => e.GetComponent<ConvoyKillCount>()!.colourIndex).ToArray();
        // the second colour first: not the one asked for
        byColour[1].GetComponent<DamageManager>()!.ApplyDamage(1000);
        host.Step(2);
        Assert.Equal(0, p.Colours.current);
        byColour[0].GetComponent<DamageManager>()!.ApplyDamage(1000);
        host.Step(2);
        Assert.Equal(1, p.Colours.current);
        Assert.False(InGameGUI.game_end);
        // Starts at 1, the vehicle already shot out of turn; activeSelf passes over any that has
        // been switched off by now. The win must come once the whole column has been hit.
        for (int i = 1; i < n; i++)
        {
            if (byColour[i].activeSelf) byColour[i].GetComponent<DamageManager>()!.ApplyDamage(1000);
            host.Step(2);
        }
        Assert.True(InGameGUI.game_end);
        Assert.True(p.Gui.game_status);
    }

    [Fact]
    public void The_clock_beeps_once_at_ten_seconds_and_running_out_loses_the_mission()
    {
        var (host, p) = Colour(10);
        using var _ = host;
        // The recorder sits on the camera's object because that is where the beep message arrives.
        var beeps = p.Camera.gameObject.AddComponent<GameMessageRecorder>();
        // only the clock may end this mission: no vehicle gets through
        p.Battlefield.FailureTrigger.SetActive(false);
        Assert.Equal(60, p.Clock.time_of_game);
        // whole seconds left: 10 from 11 s before the end
        host.Advance(48.5f);
        Assert.Equal(0, beeps.Count("beep"));
        host.Advance(1f);
        Assert.Equal(1, beeps.Count("beep"));
        Assert.True(host.StepUntil(() => InGameGUI.game_end, 12f));
        Assert.False(p.Gui.game_status);
        // The count is still one after the clock has run out, so the last seconds do not beep
        // again.
        Assert.Equal(1, beeps.Count("beep"));
    }
}
