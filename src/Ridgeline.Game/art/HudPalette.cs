using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>The colours the HUD marks things with. One instance per palette; nothing is made per call.</summary>
public sealed class HudColours
{
    /// <summary>True for the palette chosen for colour-vision deficiency.</summary>
    public bool colorBlindSafe { get; init; }
    /// <summary>The mini-gun's cross.</summary>
    public Color miniGun { get; init; }
    /// <summary>The rocket sight's brackets.</summary>
    public Color rocket { get; init; }
    /// <summary>A target the rocket could lock onto, and the one it has locked.</summary>
    public Color lockOn { get; init; }
    public Color locked { get; init; }
    /// <summary>Enemy markers, hit markers and warnings on the HUD.</summary>
    public Color enemy { get; init; }
    public Color hit { get; init; }
    public Color warning { get; init; }
    /// <summary>The dark edge under crosshair strokes (clear when the palette needs none).</summary>
    public Color edge { get; init; }
}

/// <summary>
/// The HUD's two palettes. The safe one takes the Okabe–Ito colours, which stay apart under the
/// common colour-vision deficiencies, and puts a dark edge under the crosshair strokes so they
/// read against sky and grass alike; markers also differ by shape, never by colour alone.
/// </summary>
public static class HudPalette
{
    // the Okabe–Ito set
    public static readonly Color OkabeOrange = Color.FromHex(0xE69F00);
    public static readonly Color OkabeSkyBlue = Color.FromHex(0x56B4E9);
    public static readonly Color OkabeBluishGreen = Color.FromHex(0x009E73);
    public static readonly Color OkabeYellow = Color.FromHex(0xF0E442);
    public static readonly Color OkabeBlue = Color.FromHex(0x0072B2);
    public static readonly Color OkabeVermillion = Color.FromHex(0xD55E00);
    public static readonly Color OkabeReddishPurple = Color.FromHex(0xCC79A7);
    public static readonly Color OkabeBlack = Color.FromHex(0x000000);

    public static readonly HudColours Normal = new()
    {
        miniGun = new Color(1f, 1f, 1f, 0.92f),
        rocket = new Color(1f, 0.6f, 0.15f, 0.95f),
        lockOn = new Color(1f, 0.85f, 0.2f, 0.9f),
        locked = new Color(1f, 0.2f, 0.15f, 1f),
        enemy = new Color(1f, 0.62f, 0.18f, 0.9f),
        hit = new Color(1f, 1f, 1f, 0.95f),
        warning = new Color(1f, 0.25f, 0.2f, 1f),
        edge = Color.clear,
    };

    // Only the light members of the set: vermillion, blue and green are about as dark as the
    // valley's grass and vanish on it for a red-green deficient eye. Yellow, orange and sky blue
    // stay apart along the blue-yellow axis that every common deficiency keeps.
    public static readonly HudColours Safe = new()
    {
        colorBlindSafe = true,
        miniGun = OkabeYellow.WithAlpha(0.95f),
        rocket = OkabeSkyBlue.WithAlpha(0.95f),
        lockOn = OkabeYellow,
        locked = OkabeSkyBlue,
        enemy = OkabeOrange,
        hit = OkabeSkyBlue,
        warning = OkabeYellow,
        edge = OkabeBlack.WithAlpha(0.75f),
    };

    public static HudColours For(bool colorBlindMode) => colorBlindMode ? Safe : Normal;

    /// <summary>The palette the player's settings ask for now.</summary>
    public static HudColours Current(GameRuntime runtime) => For(GameSettings.For(runtime).current.colorBlindMode);
}
