using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The desktop part of the options panel: volumes, mouse sensitivity, invert-Y, field of view,
/// fullscreen, V-sync and UI scale. These live in the settings file, not the save, and are
/// written whenever one changes.
/// </summary>
public class DesktopOptions : Behaviour
{
    public enum Setting { MasterVolume, MusicVolume, EffectsVolume, MouseSensitivity, InvertY, FieldOfView, Fullscreen, VSync, UiScale }

    /// <summary>Value texts by setting, filled by the scene.</summary>
    public readonly Dictionary<Setting, Label> valueTexts = new();

    SettingsHolder Holder => GameSettings.For(Runtime);

    protected override void OnEnable() => RefreshAll();

    /// <summary>One step up (+1) or down (−1); switches flip whatever the sign.</summary>
    public void Step(Setting s, int direction)
    {
        var c = Holder.current;
        switch (s)
        {
            case Setting.MasterVolume: c.masterVolume = Snap(c.masterVolume + 0.1f * direction); break;
            case Setting.MusicVolume: c.musicVolume = Snap(c.musicVolume + 0.1f * direction); break;
            case Setting.EffectsVolume: c.effectsVolume = Snap(c.effectsVolume + 0.1f * direction); break;
            case Setting.MouseSensitivity: c.mouseSensitivity = Snap(c.mouseSensitivity + 0.1f * direction); break;
            case Setting.FieldOfView: c.fieldOfView += 5f * direction; break;
            case Setting.UiScale: c.uiScale = Snap(c.uiScale + 0.1f * direction); break;
            case Setting.InvertY: c.invertY = !c.invertY; break;
            case Setting.Fullscreen: c.windowMode = c.windowMode == WindowMode.Fullscreen ? WindowMode.Windowed : WindowMode.Fullscreen; break;
            case Setting.VSync: c.vsync = !c.vsync; break;
        }
        Holder.Apply(save: true);
        ApplyUiScale(Runtime);
        MenuCalls.Click();
        RefreshAll();
    }

    static float Snap(float v) => MathF.Round(v * 10f) / 10f;

    /// <summary>Hands the player's UI scale to every canvas.</summary>
    public static void ApplyUiScale(GameRuntime rt) => rt.System<UISystem>().uiScale = GameSettings.For(rt).current.uiScale;

    public string ValueText(Setting s)
    {
        var c = Holder.current;
        var k = Ridgeline.Engine.UI.Localization.Kit;
        string OnOff(bool b) => k.Get(b ? "on" : "off");
        string Pct(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
        return s switch
        {
            Setting.MasterVolume => Pct(c.masterVolume),
            Setting.MusicVolume => Pct(c.musicVolume),
            Setting.EffectsVolume => Pct(c.effectsVolume),
            Setting.MouseSensitivity => c.mouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture),
            Setting.FieldOfView => ((int)MathF.Round(c.fieldOfView)).ToString(CultureInfo.InvariantCulture) + "°",
            Setting.UiScale => c.uiScale.ToString("0.0", CultureInfo.InvariantCulture) + "×",
            Setting.InvertY => OnOff(c.invertY),
            Setting.Fullscreen => OnOff(c.windowMode == WindowMode.Fullscreen),
            Setting.VSync => OnOff(c.vsync),
            _ => "",
        };
    }

    public void RefreshAll()
    {
        foreach (var kv in valueTexts) kv.Value.text = ValueText(kv.Key);
    }
}
