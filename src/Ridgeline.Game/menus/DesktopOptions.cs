using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The desktop part of the options panel: volumes, mouse sensitivity, invert-Y, field of view,
/// window mode, V-sync, frame cap, UI scale, pause on focus loss, captions, colour-blind mode,
/// the no-ads switch and the graphics quality (a preset, or multisampling, terrain detail, draw
/// distance and effects amount one by one; multisampling follows when the window next opens). These live in the settings file, not the save, and are written
/// whenever one changes.
/// </summary>
public class DesktopOptions : Behaviour
{
    public enum Setting
    {
        MasterVolume, MusicVolume, EffectsVolume, MouseSensitivity, InvertY, FieldOfView, Fullscreen, VSync, UiScale,
        FrameCap, PauseOnFocusLoss, Captions, ColourBlind, NoAds,
        GraphicsPreset, Msaa, TerrainDetail, DrawDistance, EffectsAmount,
    }

    /// <summary>The frame caps offered when V-sync is off (0 = none).</summary>
    public static readonly int[] FrameCaps = { 30, 60, 75, 90, 120, 144, 165, 240, 0 };

    /// <summary>Smallest UI scale offered: below it the smallest texts stop being readable.</summary>
    public const float MinUiScale = 0.75f;

    /// <summary>Value texts by setting, filled by the scene.</summary>
    public readonly Dictionary<Setting, Label> valueTexts = new();

    /// <summary>Why the UI scale stops where it does, under its row; empty until it stops.</summary>
    public Label? scaleHint;

    SettingsHolder Holder => GameSettings.For(Runtime);

    protected override void OnEnable()
    {
        ShowScaleHint(null);
        RefreshAll();
    }

    void ShowScaleHint(string? phraseId)
    {
        if (scaleHint is null) return;
        scaleHint.text = phraseId is null ? "" : Ridgeline.Engine.UI.Localization.Kit.Get(phraseId);
    }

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
            case Setting.UiScale:
                var (lo, hi) = UiScaleRange(Runtime.Screen.width, Runtime.Screen.height);
                c.uiScale = Math.Clamp(Snap(c.uiScale + 0.05f * direction, 20f), lo, hi);
                // a button that stops answering needs a reason
                ShowScaleHint(direction > 0 && c.uiScale >= hi - 1e-4f ? "ui_scale_max" : direction < 0 && c.uiScale <= lo + 1e-4f ? "ui_scale_min" : null);
                break;
            case Setting.InvertY: c.invertY = !c.invertY; break;
            case Setting.Fullscreen: c.windowMode = NextMode(c.windowMode, direction); break;
            case Setting.VSync: c.vsync = !c.vsync; break;
            case Setting.FrameCap: c.frameCap = NextCap(c.frameCap, direction); break;
            case Setting.PauseOnFocusLoss: c.pauseOnFocusLoss = !c.pauseOnFocusLoss; break;
            case Setting.Captions: c.captions = !c.captions; break;
            case Setting.ColourBlind: c.colorBlindMode = !c.colorBlindMode; break;
            case Setting.NoAds: c.noAds = !c.noAds; break;
            case Setting.GraphicsPreset: GraphicsPresets.Apply(c, NextPreset(c, direction)); break;
            case Setting.Msaa: c.msaa = c.msaa > 0 ? 0 : 4; c.graphicsPreset = GraphicsPresets.Matching(c); break;
            case Setting.TerrainDetail: c.terrainDetail = Math.Clamp(c.terrainDetail + direction, 0, 2); c.graphicsPreset = GraphicsPresets.Matching(c); break;
            case Setting.DrawDistance: c.drawDistance = Next(GraphicsPresets.DrawDistances, c.drawDistance, direction); c.graphicsPreset = GraphicsPresets.Matching(c); break;
            case Setting.EffectsAmount: c.effectsAmount = Next(GraphicsPresets.EffectsAmounts, c.effectsAmount, direction); c.graphicsPreset = GraphicsPresets.Matching(c); break;
        }
        Holder.Apply(save: true);
        ApplyUiScale(Runtime);
        GraphicsPresets.ApplyTo(Runtime.Render.settings, c);
        MenuCalls.Click();
        RefreshAll();
    }

    static float Snap(float v, float steps = 10f) => MathF.Round(v * steps) / steps;

    static WindowMode NextMode(WindowMode m, int direction)
    {
        // the order a player reads on the screen: windowed, borderless, full screen
        WindowMode[] order = { WindowMode.Windowed, WindowMode.Borderless, WindowMode.Fullscreen };
        int i = Array.IndexOf(order, m);
        return order[((i < 0 ? 0 : i) + (direction >= 0 ? 1 : order.Length - 1)) % order.Length];
    }

    /// <summary>The preset after (or before) the one the values match; values of no preset count as the preset of their terrain detail.</summary>
    static string NextPreset(GameSettings c, int direction)
    {
        var names = GraphicsPresets.Names;
        int i = Array.IndexOf(names, GraphicsPresets.Matching(c));
        if (i < 0) i = Math.Clamp(c.terrainDetail, 0, names.Length - 1);
        return names[Math.Clamp(i + (direction >= 0 ? 1 : -1), 0, names.Length - 1)];
    }

    /// <summary>The offered value after (or before) the current one, held at the ends; a value not offered steps from the nearest below it.</summary>
    static T Next<T>(T[] offered, T current, int direction) where T : IComparable<T>
    {
        int i = Array.IndexOf(offered, current);
        if (i < 0)
        {
            i = -1;
            while (i + 1 < offered.Length && offered[i + 1].CompareTo(current) < 0) i++;
            if (direction < 0) i++;
        }
        return offered[Math.Clamp(i + (direction >= 0 ? 1 : -1), 0, offered.Length - 1)];
    }

    static int NextCap(int cap, int direction)
    {
        int i = Array.IndexOf(FrameCaps, cap);
        if (i < 0)
        {
            // a hand-edited cap: step to the nearest offered one
            i = 0;
            while (i < FrameCaps.Length - 2 && FrameCaps[i] < cap) i++;
            return FrameCaps[i];
        }
        return FrameCaps[(i + (direction >= 0 ? 1 : FrameCaps.Length - 1)) % FrameCaps.Length];
    }

    /// <summary>
    /// The UI scales that fit a window: from <see cref="MinUiScale"/> up to the scale at which the
    /// 1280 × 720 layout still fills no more than the window (the canvases hold to it as well).
    /// </summary>
    public static (float min, float max) UiScaleRange(int width, int height)
    {
        var reference = new Vector2(1280f, 720f);
        float fit = Canvas.FitScale(ScaleMode.ScaleWithScreenSize, reference, 0.5f, Math.Max(1, width), Math.Max(1, height));
        float max = Canvas.MaxPlayerScale(reference, fit, Math.Max(1, width), Math.Max(1, height));
        max = MathF.Floor(max * 20f + 1e-3f) / 20f;
        return (MathF.Min(MinUiScale, max), MathF.Max(MinUiScale, max));
    }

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
            Setting.UiScale => c.uiScale.ToString("0.00", CultureInfo.InvariantCulture) + "×",
            Setting.InvertY => OnOff(c.invertY),
            Setting.Fullscreen => k.Get(c.windowMode switch { WindowMode.Borderless => "borderless", WindowMode.Fullscreen => "exclusive_fullscreen", _ => "windowed" }),
            Setting.VSync => OnOff(c.vsync),
            Setting.FrameCap => c.frameCap <= 0 ? k.Get("no_cap") : c.frameCap.ToString(CultureInfo.InvariantCulture),
            Setting.PauseOnFocusLoss => OnOff(c.pauseOnFocusLoss),
            Setting.Captions => OnOff(c.captions),
            Setting.ColourBlind => OnOff(c.colorBlindMode),
            Setting.NoAds => OnOff(c.noAds),
            Setting.GraphicsPreset => k.Get("preset_" + (c.graphicsPreset.Length == 0 ? "high" : c.graphicsPreset)),
            Setting.Msaa => c.msaa > 0 ? "4×" : k.Get("off"),
            Setting.TerrainDetail => k.Get("preset_" + GraphicsPresets.Names[Math.Clamp(c.terrainDetail, 0, 2)]),
            Setting.DrawDistance => ((int)c.drawDistance).ToString(CultureInfo.InvariantCulture) + " m",
            Setting.EffectsAmount => Pct(c.effectsAmount),
            _ => "",
        };
    }

    /// <summary>True for the settings that flip rather than step.</summary>
    public static bool IsSwitch(Setting s) =>
        s is Setting.InvertY or Setting.VSync or Setting.PauseOnFocusLoss or Setting.Captions or Setting.ColourBlind or Setting.NoAds or Setting.Msaa;

    public void RefreshAll()
    {
        foreach (var kv in valueTexts) kv.Value.text = ValueText(kv.Key);
    }
}
