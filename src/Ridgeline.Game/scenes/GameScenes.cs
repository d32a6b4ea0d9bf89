using Ridgeline.Engine;

namespace Ridgeline.Game.Scenes;

/// <summary>The scene catalogue of the game, in build order (index 0 is the start-up scene).</summary>
public static class GameScenes
{
    public static void Register(GameRuntime runtime)
    {
        StartupScene.Register(runtime.Scenes);
        runtime.Scenes.Register(GamePlayScene.Name, GamePlayScene.Build);
        runtime.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        WidgetGalleryScene.Register(runtime.Scenes);
        ProvingScene.Register(runtime);
    }
}
