/*
 * Fills the gameplay scene's pause, game-over, continue and level-complete panels, then adds the
 * loading overlay and the store. Connect hands over to Panels.Build, which reads the panel objects
 * already held in GamePlayRefs and writes the built screens back to it. A panel missing from refs
 * is skipped, and its UI field stays as it was.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Scenes;

public static partial class GamePlayScene
{
    static partial void Connect(GameRuntime runtime, GamePlayRefs refs) => Panels.Build(runtime, refs);

    /// <summary>The contents of the HUD's end-of-level and pause panels, the loading overlay and the in-game store.</summary>
    public static class Panels
    {
        public static void Build(GameRuntime runtime, GamePlayRefs refs)
        {
            if (refs.pausePanel is { } pause) refs.pauseUi = EndLevelScreens.BuildPause(pause);
            if (refs.gameOverPanel is { } over) refs.gameOverUi = EndLevelScreens.BuildGameOver(over);
            if (refs.continuePanel is { } offer) refs.continueUi = EndLevelScreens.BuildContinue(offer);
            if (refs.levelCompletePanel is { } complete) refs.levelCompleteUi = EndLevelScreens.BuildLevelComplete(complete);

            var hudRoot = refs.hud?.gameObject;
            if (hudRoot is not null) refs.loadingOverlay = EndLevelScreens.BuildLoadingOverlay(hudRoot);

            // the store comes with a canvas of its own, drawn over the HUD
            var store = StoreScreen.Build(runtime);
            refs.store = store;
            // The old panel goes before the field is repointed below; the reference check keeps a
            // store that already sits there from being destroyed.
            if (refs.storePanel is { } placeholder && !ReferenceEquals(placeholder, store.gameObject)) runtime.Destroy(placeholder);
            refs.storePanel = store.gameObject;

            // Comes last because the clicks take the final store object and the overlay, which is
            // not built without a HUD.
            if (refs.inGameclicks is { } clicks)
            {
                clicks.ref_store = store.gameObject;
                clicks.Loading = refs.loadingOverlay;
            }
        }
    }
}

public sealed partial class GamePlayRefs
{
    public BaseUI? pauseUi;
    public GameOverUIController? gameOverUi;
    public GameOverContinuePanel? continueUi;
    public LevelCompleteUi? levelCompleteUi;
    public GameObject? loadingOverlay;
    public StoreUIController? store;
}
