using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The menu sounds as the screens ask for them, each skipped when no sound controller exists.</summary>
static class MenuCalls
{
    public static void Click() { if (Constants.isSoundOn()) SoundController.Current?.PlayButtonClick(); }
    public static void Lock() => SoundController.Current?.PlayLockSound();
    public static void Opening() => SoundController.Current?.PlayOpeningSound();

    public static void Event(string name) => AdsManager.Instance?.SetEvent(name);

    /// <summary>Opens a page; an address not set up, or a system without a browser, is told on screen.</summary>
    public static void Open(GameRuntime rt, string? url) => Ridgeline.Game.Core.ExternalLinks.Open(rt, url);

    static Ridgeline.Engine.OnlineSettings Links(GameRuntime rt) => Ridgeline.Game.Core.ExternalLinks.Settings(rt);

    /// <summary>The game's own store page: the setting given on the screen, else the settings file's.</summary>
    public static string GamePage(GameRuntime rt, string? own) => !string.IsNullOrEmpty(own) ? own : Links(rt).GamePageUrl();

    /// <summary>The developer's page: the setting given on the screen, else the settings file's.</summary>
    public static string DeveloperPage(GameRuntime rt, string? own) => !string.IsNullOrEmpty(own) ? own : Links(rt).developerPageUrl;

    /// <summary>Other game n (1-3): the screen's own setting, else the catalogue's n-th game.</summary>
    public static string OtherGame(string? own, Func<int, string>? fromCatalogue, int n) =>
        !string.IsNullOrEmpty(own) ? own : fromCatalogue?.Invoke(n - 1) ?? "";
}
