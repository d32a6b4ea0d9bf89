using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game;

/// <summary>What a runtime needs before the game's first scene: its phrases and its scenes.</summary>
public static class GameSetup
{
    public static void Install(GameRuntime runtime)
    {
        GamePhrases.EnsureLoaded(runtime.Log);
        Branding.Apply(runtime);
        // before any scene reads a count, and so a save problem found on opening is told on screen
        Core.SaveWatch.Install(runtime);
        GameScenes.Register(runtime);
        // the UI scale holds in every scene, also when a run starts straight in the battlefield
        DesktopOptions.ApplyUiScale(runtime);
        // and so does the chosen language: the loading screen is not the only way in
        string language = runtime.Prefs.GetString(Core.PrefKeys.Language, "");
        if (language.Length > 0) runtime.System<Ridgeline.Engine.UI.LocalizationKit>().SetLanguage(language);
        // the graphics settings hold the same way (Options hands on every change)
        GraphicsPresets.ApplyTo(runtime.Render.settings, GameSettings.For(runtime).current);
    }
}
