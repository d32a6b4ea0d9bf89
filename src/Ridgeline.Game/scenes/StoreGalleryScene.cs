/*
 * Registers two scenes that show store and end-of-level panels on a plain backdrop, with
 * environment variables picking the panel and the language. Both builders call Backdrop first, so
 * phrases and language are set before the panels are made. Each panel is prepared while its object
 * is inactive and switched on last, once its state is in place.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Localization;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// Development scenes for looking the store and the end-of-level panels over by eye.
/// "StoreGallery" shows the store on the sub-screen named by RIDGELINE_STORE_SCREEN (0–6);
/// "EndLevelGallery" shows the panel named by RIDGELINE_PANEL (complete, continue, gameover, pause).
/// </summary>
public static class StoreGalleryScene
{
    public const string Name = "StoreGallery", EndLevelName = "EndLevelGallery";
    public const string ScreenVariable = "RIDGELINE_STORE_SCREEN", PanelVariable = "RIDGELINE_PANEL";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, Build);
        scenes.Register(EndLevelName, BuildEndLevel);
    }

    static void Backdrop(GameRuntime rt)
    {
        GamePhrases.EnsureLoaded(rt.Log);
        var lang = Environment.GetEnvironmentVariable("RIDGELINE_LANGUAGE");
        // An unset or empty variable leaves the kit's language as it was.
        if (!string.IsNullOrEmpty(lang)) rt.System<LocalizationKit>().SetLanguage(lang);
        var cam = rt.CreateObject("Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex(0x6F8FA8);
    }

    static void Build(GameRuntime rt)
    {
        Backdrop(rt);
        var store = StoreScreen.Build(rt, withPlayButton: true);
        // Text that is no number, or lies outside 0–6, keeps the controller's own starting screen.
        if (int.TryParse(Environment.GetEnvironmentVariable(ScreenVariable), out int screen) && screen is >= 0 and <= 6)
            store.storeScreenId = screen;
        // a bought and a selected armour, so both markers show
        rt.Prefs.SetInt(PrefKeys.PurchaseArmour(0), PrefFlag.IntTrue);
        rt.Prefs.SetInt(PrefKeys.PurchaseArmour(2), PrefFlag.IntTrue);
        // Armour 2 is also among the bought ones, which leaves armour 0 as bought but not
        // selected.
        rt.Prefs.SetInt(PrefKeys.SelectedArmour, 2);
        store.gameObject.SetActive(true);
    }

    static void BuildEndLevel(GameRuntime rt)
    {
        Backdrop(rt);
        var canvas = UIBuild.Canvas(rt, "HUD", 10).gameObject;
        var panel = UIBuild.Fill(canvas, "Panel").gameObject;
        // Held inactive so that failedViaDeath and SelectedLevel are set before the panel's
        // components wake.
        panel.SetActive(false);
        switch (Environment.GetEnvironmentVariable(PanelVariable))
        {
            case "continue": EndLevelScreens.BuildContinue(panel); break;
            case "gameover":
                var over = EndLevelScreens.BuildGameOver(panel);
                // The panel is still inactive, so the search has to include inactive children.
                over.GetComponentInChildren<GameOverLabel>(true)!.failedViaDeath = true;
                break;
            case "pause": EndLevelScreens.BuildPause(panel); break;
            // An unset or unknown name shows the level-complete panel.
            default:
                EndLevelScreens.BuildLevelComplete(panel);
                GameController.Instance.SelectedLevel = 7;
                break;
        }
        panel.SetActive(true);
    }
}
