using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Store;

/// <summary>
/// Texts of the store and end-of-level screens in the shown language; the game's own English
/// text when no phrase table is loaded (the phrase tables hold the same English).
/// </summary>
public static class ScreenTexts
{
    public static string Get(GameRuntime rt, string id, string english)
    {
        var kit = rt.System<LocalizationKit>();
        if (kit.tables.TryGet(kit.ShownLanguage, id, out var s)) return s;
        return english;
    }

    public static string Format(GameRuntime rt, string id, string english, params object[] args)
    {
        var kit = rt.System<LocalizationKit>();
        if (kit.tables.TryGet(kit.ShownLanguage, id, out var s)) return string.Format(CultureInfo.InvariantCulture, s, args);
        return english;
    }
}
