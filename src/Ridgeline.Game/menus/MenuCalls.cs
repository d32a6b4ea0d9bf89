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

    public static void Open(GameRuntime rt, string url) => Ridgeline.Engine.Services.GameServices.Of(rt).Platform.OpenURL(url);
}
