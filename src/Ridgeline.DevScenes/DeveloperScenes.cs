using Ridgeline.Engine;

namespace Ridgeline.DevScenes;

/// <summary>
/// The developer scenes, kept out of the game's catalogue so its build order and its scene list
/// hold only what a player can reach. The executable adds them when asked for one by name.
/// </summary>
public static class DeveloperScenes
{
    public static readonly string[] Names =
    {
        ProvingScene.Name, GalleryScene.Name,
        WidgetGalleryScene.Name, WidgetGalleryScene.AdsName,
        StoreGalleryScene.Name, StoreGalleryScene.EndLevelName, StoreGalleryScene.InGameName,
        RenderCheckScene.Name, DailyGalleryScene.Name, SoundCheckScene.Name, PanCheckScene.Name, CrashCheckScene.Name,
    };

    public static bool Has(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>Adds every developer scene after the scenes already registered (once).</summary>
    public static void Register(GameRuntime runtime)
    {
        var s = runtime.Scenes;
        if (s.Get(GalleryScene.Name) is not null) return;
        ProvingScene.Register(runtime);
        s.Register(GalleryScene.Name, GalleryScene.Build);
        WidgetGalleryScene.Register(s);
        StoreGalleryScene.Register(s);
        s.Register(RenderCheckScene.Name, RenderCheckScene.Build);
        s.Register(DailyGalleryScene.Name, DailyGalleryScene.Build);
        s.Register(SoundCheckScene.Name, SoundCheckScene.Build);
        s.Register(PanCheckScene.Name, PanCheckScene.Build);
        s.Register(CrashCheckScene.Name, CrashCheckScene.Build);
    }
}
