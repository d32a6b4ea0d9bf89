using Ridgeline.Engine;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// The scene catalogue in build order: the loader at index 0, the menus, the battlefield,
/// then the developer scenes (the older start-up screen and the valley stay for the checks that use them).
/// </summary>
public static class GameScenes
{
    public static void Register(GameRuntime runtime)
    {
        var s = runtime.Scenes;
        s.Register(LoadingScene.Name, LoadingScene.Build);
        s.Register(MainMenuScene.Name, MainMenuScene.Build);
        s.Register(MissionSelectionScene.Name, MissionSelectionScene.Build);
        s.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        s.Register(GamePlayScene.Name, GamePlayScene.Build);
        StartupScene.Register(s);
        s.Register(GalleryScene.Name, GalleryScene.Build);
        WidgetGalleryScene.Register(s);
        StoreGalleryScene.Register(s);
        s.Register(DailyGalleryScene.Name, DailyGalleryScene.Build);
        ProvingScene.Register(runtime);
    }
}
