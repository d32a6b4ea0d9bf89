using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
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
    StoreUIController Store,
    GameObject Options);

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

        // the options, reachable from the pause panel and drawn over it; Escape backs out of both
        var options = OptionsScreen.Build(hud.Canvas.gameObject, inGame: true);
        var pauseBody = hud.PausePanel.transform.Find("Body")!.gameObject;
        MenuStyle.Button(pauseBody, "Options", "options", UIBuild.Center, new Vector2(0f, 46f), new Vector2(300f, 66f), MenuStyle.Olive,
                         () => { MenuCalls.Click(); options.SetActive(true); }, 30f);
        hud.PausePanel.AddComponent<BackKey>().onBack = pause.Resume;

        // the store comes with a canvas of its own, drawn over the HUD; it takes the placeholder's place
        var store = StoreScreen.Build(runtime);
        if (!ReferenceEquals(hud.StorePanel, store.gameObject)) runtime.Destroy(hud.StorePanel);

        var clicks = hud.InGameclicks;
        clicks.ref_store = store.gameObject;
        clicks.Loading = loading;
        return new PanelParts(pause, over, offer, complete, loading, store, options);
    }
}
