using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.EndLevel;

/// <summary>The whole road of a first level, headless, from the loader with the autoplayer.</summary>
public class LevelRoadTests
{
    [Fact]
    public void Loader_to_level_1_cleared_by_the_bot_pays_unlocks_and_next_starts_level_2()
    {
        using var host = new TestHost(GameSetup.Install, frameTime: 1f / 30f);
        PlayerBot.EnableFor(host.Runtime, true);
        string Scene() => host.Runtime.Scenes.activeSceneName;

        host.Load(0);
        Assert.True(host.StepUntil(() => Scene() == MainMenuScene.Name, 30f), "the loader never opened the main menu");
        host.Step();
        host.FindObjectOfType<MainMenuUiController>()!.Play();
        Assert.True(host.StepUntil(() => Scene() == MissionSelectionScene.Name, 10f));
        host.Step();
        host.FindObjectOfType<MissionSelectionUIController>()!.MissionClicked(1);
        Assert.True(host.StepUntil(() => Scene() == LevelSelectionScene.Name, 10f));
        host.Step();
        var levels = host.FindObjectOfType<LevelUIController>()!;
        levels.LevelClicked(1);
        levels.Play();
        Assert.True(host.StepUntil(() => Scene() == GamePlayScene.Name, 10f));
        Assert.Equal(1, GameController.Instance.SelectedMission);
        Assert.Equal(1, GameController.Instance.SelectedLevel);

        int coinsBefore = host.Prefs.GetInt(PrefKeys.TotalCoins, 0);
        var clicks = host.FindObjectOfType<InGameclicks>()!;
        Assert.True(host.StepUntil(() => clicks.LevelComplete!.activeSelf || clicks.Continue_GameOverpanel!.activeSelf, 400f),
            $"the level never ended: {Scene()} scale {host.Time.timeScale} enemies {host.Runtime.FindGameObjectsWithTag("Enemy").Length} t {host.Time.time} clicks alive {!clicks.IsDestroyed}");
        Assert.True(clicks.LevelComplete!.activeSelf, "the bot lost level 1");
        host.Step();

        var complete = clicks.LevelComplete.GetComponent<LevelCompleteUi>()!;
        int kills = host.FindObjectOfType<GameStateHandler>()!.enemyCounter;
        Assert.True(kills > 0);
        Assert.Equal((100 + kills).ToString(), complete.totalScore!.text);
        Assert.Equal(coinsBefore + 100 + kills, host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal("1_2", host.Prefs.GetString(PrefKeys.unlockedMissions));

        complete.NextPressed();
        Assert.True(host.StepUntil(() => host.FindObjectOfType<InGameclicks>() is { } now && !ReferenceEquals(now, clicks), 5f), "the next level never loaded");
        Assert.Equal(GamePlayScene.Name, Scene());
        Assert.Equal(2, GameController.Instance.SelectedLevel);
        Assert.Equal(1f, host.Time.timeScale);
    }
}
