using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>
/// The colours of the models. Muted on purpose: fog and the valley's haze wash bright colours
/// out, so each vehicle kind relies on a distinct hue family and silhouette instead.
/// </summary>
public static class ArtPalette
{
    // military greens and browns
    public static readonly Color Olive = Color.FromHex(0x565A2F);
    public static readonly Color OliveDark = Color.FromHex(0x3A3C21);
    public static readonly Color OliveLight = Color.FromHex(0x6B6C3D);
    public static readonly Color CamoGreen = Color.FromHex(0x4A5A2E);
    public static readonly Color CamoBrown = Color.FromHex(0x6B5436);
    public static readonly Color CamoBlack = Color.FromHex(0x2B2A24);

    // the machine-gun truck's bluish forest green, apart from the tank's yellow olive
    public static readonly Color ForestGreen = Color.FromHex(0x3F5A4A);
    public static readonly Color ForestDark = Color.FromHex(0x2C4036);
    public static readonly Color ForestLight = Color.FromHex(0x58735F);

    // desert
    public static readonly Color DesertTan = Color.FromHex(0xB49A6A);
    public static readonly Color DesertTanDark = Color.FromHex(0x8F7850);
    public static readonly Color DesertSand = Color.FromHex(0xCDB88C);
    public static readonly Color Khaki = Color.FromHex(0x9C8E62);

    // civilian paint of the technicals
    public static readonly Color FadedWhite = Color.FromHex(0xC9C4B4);
    public static readonly Color FadedBlue = Color.FromHex(0x5D7188);
    public static readonly Color Rust = Color.FromHex(0x8A4B2A);
    public static readonly Color RustDark = Color.FromHex(0x5E3320);

    // gunship grey for the helicopter
    public static readonly Color GunshipGrey = Color.FromHex(0x55605E);
    public static readonly Color GunshipDark = Color.FromHex(0x3A4241);
    public static readonly Color GunshipLight = Color.FromHex(0x727D78);

    // metals, rubber, glass
    public static readonly Color Steel = Color.FromHex(0x6E7377);
    public static readonly Color SteelDark = Color.FromHex(0x44484B);
    public static readonly Color Gunmetal = Color.FromHex(0x2F3234);
    public static readonly Color TyreBlack = Color.FromHex(0x1E1E1E);
    public static readonly Color Glass = Color.FromHex(0x3C5566);
    public static readonly Color GlassLight = Color.FromHex(0x7F9CAB);
    public static readonly Color Chrome = Color.FromHex(0xA9AEB1);
    public static readonly Color Brass = Color.FromHex(0xB08D3C);

    // burnt wrecks
    public static readonly Color Charcoal = Color.FromHex(0x1F1C1A);
    public static readonly Color Soot = Color.FromHex(0x34302C);
    public static readonly Color BurntRust = Color.FromHex(0x4E2E1E);
    public static readonly Color Ember = Color.FromHex(0x9A3B12);

    // soldiers
    public static readonly Color Skin = Color.FromHex(0xB98A66);
    public static readonly Color SkinDark = Color.FromHex(0x8A6246);
    public static readonly Color Boot = Color.FromHex(0x2E2519);
    public static readonly Color Webbing = Color.FromHex(0x4B4530);
    public static readonly Color Cloth = Color.FromHex(0x6F6A58);
    public static readonly Color Scarf = Color.FromHex(0x7A2E26);
    public static readonly Color Wood = Color.FromHex(0x7A5533);
    public static readonly Color WoodDark = Color.FromHex(0x523720);
    public static readonly Color WoodLight = Color.FromHex(0x9C7649);

    // landscape props
    public static readonly Color Rock = Color.FromHex(0x7D776C);
    public static readonly Color RockDark = Color.FromHex(0x5E5950);
    public static readonly Color RockLight = Color.FromHex(0x98917F);
    public static readonly Color Sandbag = Color.FromHex(0xA38F64);
    public static readonly Color SandbagDark = Color.FromHex(0x857350);
    public static readonly Color Mud = Color.FromHex(0x8C7A5E);
    public static readonly Color MudBrick = Color.FromHex(0xA1876A);
    public static readonly Color Plaster = Color.FromHex(0xB9A88B);
    public static readonly Color PineGreen = Color.FromHex(0x2F4A2C);
    public static readonly Color PineDark = Color.FromHex(0x22381F);
    public static readonly Color Bark = Color.FromHex(0x4D3826);
    public static readonly Color DryGrass = Color.FromHex(0x8E8450);
    public static readonly Color DryBush = Color.FromHex(0x6C6838);
    public static readonly Color Ground = Color.FromHex(0x9A8B66);

    public static readonly Color Snow = Color.FromHex(0xE4E8EC);

    // markings
    public static readonly Color MedWhite = Color.FromHex(0xE6E3DA);
    public static readonly Color MedRed = Color.FromHex(0xB3201C);
    public static readonly Color SignRed = Color.FromHex(0xA52A22);
    public static readonly Color SignWhite = Color.FromHex(0xDCD8CC);
    public static readonly Color SignYellow = Color.FromHex(0xC9A227);
    public static readonly Color Black = Color.FromHex(0x151515);
    public static readonly Color BarrelBlue = Color.FromHex(0x2F4D6B);
    public static readonly Color BarrelRed = Color.FromHex(0x7D2A20);
    public static readonly Color RocketOlive = Color.FromHex(0x4F5A33);
    public static readonly Color Flame = Color.FromHex(0xF2A33A);

    /// <summary>Camouflage sets, one per vehicle family; the first entry is the base coat.</summary>
    public static readonly Color[] CamoWoodland = { Olive, CamoGreen, CamoBrown, CamoBlack };
    public static readonly Color[] CamoDesert = { DesertTan, DesertSand, DesertTanDark, CamoBrown };
    public static readonly Color[] CamoGunship = { GunshipGrey, GunshipDark, GunshipLight, GunshipDark };

    /// <summary>The burnt look of a wreck: mostly soot, keeping a trace of the old colour and some rust.</summary>
    public static Color Burn(Color c, float rust = 0f)
    {
        var dark = Color.Lerp(c, Charcoal, 0.78f);
        return Color.Lerp(dark, BurntRust, rust);
    }

    /// <summary>A colour made lighter (t &gt; 0) or darker (t &lt; 0).</summary>
    public static Color Shade(Color c, float t) =>
        t >= 0 ? Color.Lerp(c, Color.white, t) : Color.Lerp(c, Color.black, -t);
}
