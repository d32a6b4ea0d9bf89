using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Classic;

/// <summary>Convoy levels built by the game's own scene, played headless.</summary>
public class ConvoyLevelTests
{
    internal static TestHost Level(int mission, int level, bool bot = true, Action<TestHost>? before = null)
    {
        var host = new TestHost(GameSetup.Install, frameTime: 1f / 30f);
        if (bot) PlayerBot.EnableFor(host.Runtime);
        host.Prefs.SetInt(PrefKeys.GameMission, mission);
        ConvoyMissions.SetLevel(mission, level);
        before?.Invoke(host);
        host.Load(ConvoyScene.Name);
        return host;
    }

    [Fact]
    public void The_bot_raises_the_binoculars_calls_a_mine_and_an_air_strike_and_wins()
    {
        using var host = Level(1, 1);
        var bot = host.FindObjectOfType<ConvoyBot>()!;
        var gui = host.FindObjectOfType<InGameGUI>()!;
        Assert.True(host.StepUntil(() => InGameGUI.game_end, 240f), "the mission never ended");
        var player = host.FindObjectOfType<ActivityPlayer>()!;
        Assert.True(gui.game_status, $"the bot lost: health {player.playerHealth}, kills {spawner.kill_number_of_traffic}");
        Assert.True(bot.startedMission && bot.raisedBinoculars && bot.loweredBinoculars);
        Assert.True(bot.armedMine && bot.mineWentOff, "the mine never went off");
        Assert.True(bot.calledAirStrike, "no air strike");
        Assert.Equal(1, InGameGUI.car_destroyed);
        Assert.Empty(host.Runtime.FindGameObjectsWithTag("Enemy"));
        Assert.Equal(2, SettingsGame.GetGameLevelM1Unlocked());
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal(1f, host.Time.timeScale);
    }
}
