/*
 * Plays the first level end to end, from the loader through the main menu, mission and level
 * selection to the level-complete panel and on into level 2. ToLevel1 walks the menus by calling
 * their button handlers and waiting for the scene name to change. A test then clears the level,
 * either with the bot or by damaging the enemies directly, and CompleteThenNext checks the reward,
 * the unlock and the next level. The coin total must be read before the level ends, because the
 * reward is checked as a difference.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.EndLevel;

/// <summary>The whole road of a first level, headless, from the loader.</summary>
public class LevelRoadTests
{
    /// <summary>
    /// Waits for a scene by name and then takes one more step before looking up its controller. The
    /// caller disposes the returned host. With bot set, the player bot is enabled before the first
    /// scene loads, so it is already on when the gameplay scene opens.
    /// </summary>
    static TestHost ToLevel1(bool bot)
    {
        var host = new TestHost(GameSetup.Install, frameTime: 1f / 30f);
        if (bot) PlayerBot.EnableFor(host.Runtime, true);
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
        return host;
    }

    /// <summary>Level complete pays 100 + kills, unlocks level 2, and next starts level 2.</summary>
    static void CompleteThenNext(TestHost host, InGameclicks clicks, int coinsBefore)
    {
        Assert.True(clicks.LevelComplete!.activeSelf, "the level was lost");
        host.Step();
        var complete = clicks.LevelComplete.GetComponent<LevelCompleteUi>()!;
        // The kill count has to be read before NextPressed, since the handler found after the next
        // level loads starts again at 0.
        int kills = host.FindObjectOfType<GameStateHandler>()!.enemyCounter;
        Assert.True(kills > 0);
        // With 7 kills the panel shows 107, and a purse that held 50 coins before the level holds
        // 157 after it.
        Assert.Equal((100 + kills).ToString(), complete.totalScore!.text);
        Assert.Equal(coinsBefore + 100 + kills, host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal("1_2", host.Prefs.GetString(PrefKeys.unlockedMissions));

        complete.NextPressed();
        // Level 2 runs in the same gameplay scene, so the scene name cannot show that it loaded. A
        // different InGameclicks instance does, and the pattern also skips frames in which none
        // exists.
        Assert.True(host.StepUntil(() => host.FindObjectOfType<InGameclicks>() is { } now && !ReferenceEquals(now, clicks), 5f), "the next level never loaded");
        Assert.Equal(GamePlayScene.Name, host.Runtime.Scenes.activeSceneName);
        Assert.Equal(2, GameController.Instance.SelectedLevel);
        // level 2 waits on its start panel with fresh end panels
        var next = host.FindObjectOfType<InGameclicks>()!;
        Assert.True(next.tapPanel!.activeSelf);
        Assert.False(next.LevelComplete!.activeSelf);
        Assert.Equal(0, host.FindObjectOfType<GameStateHandler>()!.enemyCounter);
    }

    [Fact]
    public void Loader_to_level_1_cleared_by_the_bot_pays_unlocks_and_next_starts_level_2()
    {
        using var host = ToLevel1(bot: true);
        int coinsBefore = host.Prefs.GetInt(PrefKeys.TotalCoins, 0);
        var clicks = host.FindObjectOfType<InGameclicks>()!;
        // The wait ends on a win or on a loss, so a lost level fails at once in CompleteThenNext
        // with its own message instead of running out the limit.
        Assert.True(host.StepUntil(() => clicks.LevelComplete!.activeSelf || clicks.Continue_GameOverpanel!.activeSelf, 400f), "the level never ended");
        CompleteThenNext(host, clicks, coinsBefore);
    }

    [Fact]
    public void Loader_to_level_1_with_every_enemy_destroyed_pays_unlocks_and_next_starts_level_2()
    {
        using var host = ToLevel1(bot: false);
        int coinsBefore = host.Prefs.GetInt(PrefKeys.TotalCoins, 0);
        var clicks = host.FindObjectOfType<InGameclicks>()!;
        clicks.TaptoPlay();
        var enemies = new List<GameObject>();
        // every enemy on the field is destroyed through its own damage path as it shows up
        bool ended = host.StepUntil(() =>
        {
            // The list is reused from frame to frame, so it is emptied before the current enemies
            // are collected.
            enemies.Clear();
            host.Runtime.FindGameObjectsWithTag("Enemy", enemies);
            // The condition does the killing as a side effect of being polled, which catches
            // enemies spawned later. Tagged objects without a DamageManager are passed over.
            foreach (var e in enemies) e.GetComponent<DamageManager>()?.ApplyDamage(10000);
            return clicks.LevelComplete!.activeSelf || clicks.Continue_GameOverpanel!.activeSelf;
        }, 400f);
        Assert.True(ended, "the level never ended");
        CompleteThenNext(host, clicks, coinsBefore);
    }
}
