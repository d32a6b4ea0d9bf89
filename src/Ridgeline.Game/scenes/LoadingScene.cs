using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Scenes;

/// <summary>Build index 0: the valley behind the title, the loading bar and its percentage; loads "MainMenu".</summary>
public static class LoadingScene
{
    public const string Name = "Loading";
    /// <summary>Real seconds the bar takes at least, so the first screen can be read.</summary>
    public const float MinimumSeconds = 1.2f;

    public static void Build(GameRuntime rt)
    {
        GamePhrases.EnsureLoaded(rt.Log);
        DesktopOptions.ApplyUiScale(rt);
        string language = rt.Prefs.GetString(PrefKeys.Language, "");
        if (language.Length > 0) Ridgeline.Engine.UI.Localization.Kit.SetLanguage(language);
        MenuStyle.Backdrop(rt, new Vector3(0f, 9f, 2f), new Vector3(0f, Art.Valley.FloorY - 25f, 230f), 6f);
        var canvas = UIBuild.Canvas(rt, "Loading");
        AdsTemplates.BuildLoadingScreen(canvas.gameObject, MinimumSeconds, opaque: false);
    }
}
