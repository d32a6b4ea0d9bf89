/*
 * Registers three scenes that open store and end-of-level screens directly, without playing up to
 * them. Environment variables, read while a scene is built or shortly after, choose the screen,
 * and an unknown or unset value falls back to a default. The two gallery builders share a backdrop
 * that prepares phrases, language and camera, and they activate their screen only once its state
 * is set. The in-game variant builds the real gameplay scene instead and leaves a helper behaviour
 * to open the panel later.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.DevScenes;

/// <summary>
/// Development scenes for looking the store and the end-of-level panels over by eye.
/// "StoreGallery" shows the store on the sub-screen named by RIDGELINE_STORE_SCREEN (0–6);
/// "EndLevelGallery" shows the panel named by RIDGELINE_PANEL (complete, continue, gameover, pause).
/// </summary>
public static class StoreGalleryScene
{
    public const string Name = "StoreGallery", EndLevelName = "EndLevelGallery", InGameName = "GamePlayPanels";
    public const string ScreenVariable = "RIDGELINE_STORE_SCREEN", PanelVariable = "RIDGELINE_PANEL";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, Build);
        scenes.Register(EndLevelName, BuildEndLevel);
        scenes.Register(InGameName, BuildInGame);
    }

    /// <summary>The gameplay scene with the store (RIDGELINE_PANEL=store) or a panel opened over the HUD after a second.</summary>
    static void BuildInGame(GameRuntime rt)
    {
        GamePlayScene.Build(rt);
        rt.CreateObject("Panel Opener").AddComponent<PanelOpener>();
    }

    sealed class PanelOpener : Behaviour
    {
        /// <summary>
        /// Seconds left before opening; a negative value also means the work is done. With 0.01
        /// left and a frame of 0.016 it becomes -0.006, the panel opens, and later frames return at
        /// the first test.
        /// </summary>
        float _wait = 1f;
        protected override void Update()
        {
            if (_wait < 0f) return;
            // Unscaled time keeps the countdown independent of the game's time scale.
            _wait -= Time.unscaledDeltaTime;
            if (_wait >= 0f) return;
            var clicks = FindObjectOfType<InGameclicks>();
            // The wait is already negative here, so a missing component means no panel at all
            // rather than another try next frame.
            if (clicks is null) return;
            // Play is started before any panel is requested, so the panel opens over a begun
            // level.
            clicks.TaptoPlay();
            switch (Environment.GetEnvironmentVariable(PanelVariable))
            {
                case "complete": clicks.ShowLevelClear(); break;
                case "continue": clicks.Show_Continue_G_O_Panel(); break;
                case "gameover": clicks.ShowGameOverPanel(); clicks.G_O_Text(false); break;
                case "pause": clicks.pauseClick(); break;
                default: clicks.storeCall(); break;
            }
        }
    }

    static void Backdrop(GameRuntime rt)
    {
        // Phrases are loaded before the language is set and before the callers build their
        // screens.
        GamePhrases.EnsureLoaded(rt.Log);
        var lang = Environment.GetEnvironmentVariable("RIDGELINE_LANGUAGE");
        if (!string.IsNullOrEmpty(lang)) rt.System<LocalizationKit>().SetLanguage(lang);
        var cam = rt.CreateObject("Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex(0x6F8FA8);
    }

    static void Build(GameRuntime rt)
    {
        Backdrop(rt);
        var store = StoreScreen.Build(rt, withPlayButton: true);
        // Text that is not a number, or a number such as 7, leaves the screen id as the store's
        // own Build set it.
        if (int.TryParse(Environment.GetEnvironmentVariable(ScreenVariable), out int screen) && screen is >= 0 and <= 6)
            store.storeScreenId = screen;
        // a bought and a selected armour, so both markers show
        rt.Prefs.SetInt(PrefKeys.PurchaseArmour(0), PrefFlag.IntTrue);
        // These values go into the runtime's Prefs and are not put back afterwards.
        rt.Prefs.SetInt(PrefKeys.PurchaseArmour(2), PrefFlag.IntTrue);
        rt.Prefs.SetInt(PrefKeys.SelectedArmour, 2);
        // Activation comes last so that code run on enabling finds the screen id and purchases in
        // place.
        store.gameObject.SetActive(true);
    }

    static void BuildEndLevel(GameRuntime rt)
    {
        Backdrop(rt);
        var canvas = UIBuild.Canvas(rt, "HUD", 10).gameObject;
        var panel = UIBuild.Fill(canvas, "Panel").gameObject;
        // The panel stays inactive while its contents are built and adjusted, and is shown at the
        // end of the method.
        panel.SetActive(false);
        switch (Environment.GetEnvironmentVariable(PanelVariable))
        {
            case "continue": EndLevelScreens.BuildContinue(panel); break;
            case "gameover":
                var over = EndLevelScreens.BuildGameOver(panel);
                // The panel is still inactive at this point, hence the true argument to the
                // search. The flag must be set before the panel is shown.
                over.GetComponentInChildren<GameOverLabel>(true)!.failedViaDeath = true;
                break;
            case "pause": EndLevelScreens.BuildPause(panel); break;
            default:
                EndLevelScreens.BuildLevelComplete(panel);
                GameController.Instance.SelectedLevel = 7;
                break;
        }
        panel.SetActive(true);
    }
}
