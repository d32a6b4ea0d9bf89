using Ridgeline.Engine;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Rescue;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game;

/// <summary>
/// The scene catalogue in build order: the loader at index 0, the menus, the battlefield, then
/// the older start-up screen and the valley (kept for the checks that use them). The developer
/// scenes live in Ridgeline.DevScenes.
/// </summary>
public static class GameScenes
{
    public static void Register(GameRuntime runtime)
    {
        Audio.AudioBuses.Install(runtime);
        var s = runtime.Scenes;
        s.Register(LoadingScene.Name, LoadingScene.Build);
        s.Register(MainMenuScene.Name, MainMenuScene.Build);
        s.Register(MissionSelectionScene.Name, MissionSelectionScene.Build);
        s.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        s.Register(GamePlayScene.Name, GamePlayScene.Build);
        s.Register(ClassicMenuScene.Name, ClassicMenuScene.Build);
        s.Register(ConvoyScene.Name, ConvoyScene.Build);
        s.Register(RescueLevelsScene.Name, RescueLevelsScene.Build);
        s.Register(RescueScene.Name, RescueScene.Build);
        StartupScene.Register(s);
    }
}
