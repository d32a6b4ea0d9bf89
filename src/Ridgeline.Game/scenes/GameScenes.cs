using Ridgeline.Engine;

namespace Ridgeline.Game.Scenes;

/// <summary>The scene catalogue of the game, in build order (index 0 is the start-up scene).</summary>
public static class GameScenes
{
    public static void Register(GameRuntime runtime)
    {
        ProvingScene.Register(runtime);
    }
}
