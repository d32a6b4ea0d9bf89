using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The whole gameplay scene played by the autoplayer, headless.</summary>
public class EndToEndTests
{
    static TestHost Level(int level, bool shoot)
    {
        var host = new TestHost(GameSetup.Install, frameTime: 1f / 30f);
        PlayerBot.EnableFor(host.Runtime, shoot);
        GameController.Instance.SelectedMission = 1;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        return host;
    }

    // The bot shoots the first soldiers, which alerts the convoy; the vehicles halt where they are
    // and shell the position, so the level is won only if the rounds reach them there.
    [Fact]
    public void The_bot_clears_level_1()
    {
        using var host = Level(1, shoot: true);
        var clicks = host.FindObjectOfType<InGameclicks>()!;
        bool cleared = host.StepUntil(() => clicks.LevelComplete!.activeSelf || clicks.Continue_GameOverpanel!.activeSelf, 400f);
        Assert.True(cleared, "the level never ended");
        Assert.True(clicks.LevelComplete!.activeSelf, "the bot lost level 1");
        // the level-complete panel runs game time again for its stars
        Assert.Equal(1f, host.Time.timeScale);
        Assert.Empty(host.Runtime.FindGameObjectsWithTag("Enemy"));
        Assert.True(host.FindObjectOfType<GameStateHandler>()!.enemyCounter > 0);
        Assert.True(clicks.launches[1] > 0);
    }

    [Fact]
    public void A_bot_that_does_not_shoot_loses_the_level()
    {
        using var host = Level(3, shoot: false);
        var clicks = host.FindObjectOfType<InGameclicks>()!;
        bool ended = host.StepUntil(() => clicks.Continue_GameOverpanel!.activeSelf || clicks.LevelComplete!.activeSelf, 400f);
        Assert.True(ended, "the level never ended");
        Assert.True(clicks.Continue_GameOverpanel!.activeSelf);
        Assert.Equal(0, clicks.launches[0] + clicks.launches[1]);
    }
}
