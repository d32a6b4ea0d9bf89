/*
 * Checks that the gameplay scene, built by the game's full setup, wires its panels and store to
 * the in-game controls, and that leaving a panel hands control back to play. Each test loads the
 * scene through one helper, drives the controls as a button would, and reads the time scale: 0
 * while a panel holds the game, 1 once play is back. Closing takes time, so the tests advance the
 * host before expecting a panel to be gone.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Tests.EndLevel;

/// <summary>The panels and the store as the gameplay scene places them.</summary>
public class GamePlayPanelsTests
{
    /// <summary>
    /// Loads the scene and runs one frame before looking up the controls. The caller owns the
    /// returned host and must dispose it, which each test does with a using declaration.
    /// </summary>
    static (TestHost host, InGameclicks clicks) GamePlay()
    {
        var host = new TestHost(GameSetup.Install, frameTime: 1f / 30f);
        host.Load(GamePlayScene.Name);
        host.Step();
        return (host, host.FindObjectOfType<InGameclicks>()!);
    }

    [Fact]
    public void Every_panel_of_the_controls_has_its_screen_and_the_store_is_the_controls_store()
    {
        var (host, clicks) = GamePlay();
        using var _ = host;
        Assert.NotNull(clicks.PausePanel!.GetComponent<BaseUI>());
        Assert.NotNull(clicks.LevelComplete!.GetComponent<LevelCompleteUi>());
        Assert.NotNull(clicks.Continue_GameOverpanel!.GetComponent<GameOverContinuePanel>());
        Assert.NotNull(clicks.GameOverPanel!.GetComponent<GameOverUIController>());
        // The label is searched for with inactive objects included, because the Game Over panel is
        // not showing at this point.
        Assert.NotNull(clicks.GameOverPanel.GetComponentInChildren<GameOverLabel>(true));
        Assert.NotNull(clicks.ref_store!.GetComponent<StoreUIController>());
        Assert.NotNull(clicks.Loading);
        Assert.False(clicks.ref_store.activeSelf);
    }

    [Fact]
    public void The_store_opened_from_a_supply_button_closes_back_into_play_with_fresh_counters()
    {
        var (host, clicks) = GamePlay();
        using var _ = host;
        // The coins are set after the scene has loaded, so the 500 on the store's label shows that
        // the balance is not fixed at load time.
        host.Prefs.SetInt(PrefKeys.TotalCoins, 500);
        host.Time.timeScale = 1f;
        clicks.storeCall();
        host.Step();
        Assert.Equal(0f, host.Time.timeScale);
        var store = clicks.ref_store!.GetComponent<StoreUIController>()!;
        Assert.True(store.gameObject.activeSelf);
        Assert.Equal("500", store.totalCoins!.text);

        store.MainScreenitemClicked(1);
        store.MediPackClicked(0); // 200 coins for one medikit
        // The first step back leaves the medikit page and the second one closes the store itself.
        store.BackClicked();
        store.BackClicked();
        // the game stands still until the store has gone, then runs again
        Assert.Equal(0f, host.Time.timeScale);
        host.Advance(1.2f);
        Assert.False(store.gameObject.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.Equal(1, clicks.healthAvailabel);
        Assert.Equal("1", clicks.healthLable!.text);
    }

    /// <summary>
    /// One key press must be used up by the store: if it also reached the controls, the pause panel
    /// would open and the time scale would stay at 0.
    /// </summary>
    [Fact]
    public void The_escape_key_closes_the_in_game_store_without_pausing_the_game()
    {
        var (host, clicks) = GamePlay();
        using var _ = host;
        clicks.TaptoPlay();
        host.Step();
        clicks.storeCall();
        host.Step();
        host.PressKey(Key.Escape);
        host.Advance(1.2f);
        Assert.False(clicks.ref_store!.activeSelf);
        Assert.False(clicks.PausePanel!.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Fact]
    public void Pause_then_resume_returns_to_play()
    {
        var (host, clicks) = GamePlay();
        using var _ = host;
        host.Time.timeScale = 1f;
        clicks.pauseClick();
        Assert.Equal(0f, host.Time.timeScale);
        clicks.PausePanel!.GetComponent<BaseUI>()!.Resume();
        // The host still advances at time scale 0, which lets the panel finish closing and restart
        // the clock.
        host.Advance(0.2f);
        Assert.False(clicks.PausePanel.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
    }
}
