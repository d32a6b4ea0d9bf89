using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Scenes;

/// <summary>What the panels stage made.</summary>
public sealed record PanelParts(
    BaseUI Pause,
    GameOverUIController GameOver,
    GameOverContinuePanel Continue,
    LevelCompleteUi LevelComplete,
    GameObject LoadingOverlay,
    StoreUIController Store);

/// <summary>The contents of the HUD's end-of-level and pause panels, the loading overlay and the in-game store.</summary>
public static class PanelsStage
{
    public static PanelParts Build(GameRuntime runtime, LevelContext level, HudParts hud)
    {
        var pause = EndLevelScreens.BuildPause(hud.PausePanel);
        var over = EndLevelScreens.BuildGameOver(hud.GameOverPanel);
        var offer = EndLevelScreens.BuildContinue(hud.ContinuePanel);
        var complete = EndLevelScreens.BuildLevelComplete(hud.LevelCompletePanel);
        complete.levelContext = level;
        var loading = EndLevelScreens.BuildLoadingOverlay(hud.Canvas.gameObject);

        // the store comes with a canvas of its own, drawn over the HUD; it takes the placeholder's place
        var store = StoreScreen.Build(runtime);
        if (!ReferenceEquals(hud.StorePanel, store.gameObject)) runtime.Destroy(hud.StorePanel);

        var clicks = hud.InGameclicks;
        clicks.ref_store = store.gameObject;
        clicks.Loading = loading;
        return new PanelParts(pause, over, offer, complete, loading, store);
    }
}
