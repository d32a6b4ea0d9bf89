using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Art.ArtPalette;

namespace Ridgeline.Game.Art;

/// <summary>Colour schemes of the foot soldiers, one per kind of enemy so kinds read apart at a distance.</summary>
public enum SoldierLook
{
    /// <summary>Olive uniform, helmet and webbing: the regular patroller.</summary>
    Regular,
    /// <summary>Desert camouflage with a tan helmet: the chasers.</summary>
    Desert,
    /// <summary>Khaki cloth and a red head scarf instead of a helmet: militia.</summary>
    Militia,
    /// <summary>Dark clothes under an explosive vest: the suicide runner.</summary>
    Suicider,
}

/// <summary>
/// The foot soldier: root (feet at the origin, facing +Z, about 1.8 m) → "Body" (hip pivot at
/// y 0.95) → "Torso" (waist pivot; → "Head" at the neck, "ArmL"/"ArmR" at the shoulders, "Rifle"
/// in the right hand), "LegL"/"LegR" at the hip joints. Limbs hang straight down from their
/// pivots in the rest pose, so a rotation about a pivot swings the limb like a real joint. The
/// rifle points forward (+Z) from the hand; to aim, raise "ArmR" (negative pitch) and give "Rifle"
/// the opposite pitch. "Muzzle" on the rifle marks where its shots leave.
/// </summary>
public static class SoldierModel
{
    public const string Name = "Soldier";
    public const float HipHeight = 0.95f;
    public const float Height = 1.8f;

    /// <summary>Local positions of the joints, each relative to its parent joint.</summary>
    public static readonly Vector3 BodyAt = new(0, HipHeight, 0);
    public static readonly Vector3 TorsoAt = new(0, 0.08f, 0);
    public static readonly Vector3 HeadAt = new(0, 0.47f, 0);
    public static readonly Vector3 ArmLAt = new(-0.25f, 0.42f, 0);
    public static readonly Vector3 ArmRAt = new(0.25f, 0.42f, 0);
    public static readonly Vector3 LegLAt = new(-0.1f, -0.03f, 0);
    public static readonly Vector3 LegRAt = new(0.1f, -0.03f, 0);
    public static readonly Vector3 RifleAt = new(0, -0.6f, 0.03f);

    /// <summary>The quarter turn that lays the rifle (built pointing along +Z) down along the hanging arm.</summary>
    static readonly Quaternion RifleHang = Maths.Euler(90f, 0, 0);

    static Mesh HangingRifle() => ModelKit.Cached("soldier.rifle", b => b.At(Vector3.Zero, RifleHang).AppendMapped(WeaponModels.RifleMesh(), c => c).Reset());

    readonly record struct Scheme(Color Uniform, Color UniformDark, Color Gear, Color HeadGear, bool Helmet, bool Vest, Color SkinTone);

    static Scheme SchemeOf(SoldierLook look) => look switch
    {
        SoldierLook.Desert => new(DesertTan, DesertTanDark, Khaki, DesertTanDark, true, false, Skin),
        SoldierLook.Militia => new(Khaki, Cloth, Webbing, Scarf, false, false, SkinDark),
        SoldierLook.Suicider => new(Shade(Cloth, -0.45f), Shade(Cloth, -0.6f), MedRed, Shade(Cloth, -0.55f), false, true, SkinDark),
        _ => new(Olive, OliveDark, Webbing, OliveDark, true, false, Skin),
    };

    public static void Build(GameObject root, SoldierLook look = SoldierLook.Regular)
    {
        var s = SchemeOf(look);
        string k = look.ToString();
        var body = ModelKit.Part(root, PartNames.Body, BodyAt, ModelKit.Cached("soldier.body." + k, b =>
        {
            b.Box(new Vector3(0, 0.0f, 0), new Vector3(0.36f, 0.2f, 0.22f), s.UniformDark);
            b.Box(new Vector3(0, 0.08f, 0), new Vector3(0.38f, 0.06f, 0.24f), s.Gear);                 // belt
            b.Box(new Vector3(0.16f, 0.02f, 0.02f), new Vector3(0.08f, 0.12f, 0.14f), s.Gear);         // pouch
        }));
        var torso = ModelKit.Part(body, PartNames.Torso, TorsoAt, ModelKit.Cached("soldier.torso." + k, b =>
        {
            b.Taper(Vector3.Zero, new Vector2(0.36f, 0.21f), new Vector2(0.46f, 0.25f), 0.46f, s.Uniform, s.Uniform);
            if (s.Vest)
            {
                b.Box(new Vector3(0, 0.22f, 0), new Vector3(0.44f, 0.3f, 0.29f), Shade(Cloth, -0.3f));
                for (int i = 0; i < 4; i++)   // explosive blocks round the belly
                    b.Box(new Vector3(-0.15f + i * 0.1f, 0.18f, 0.15f), new Vector3(0.08f, 0.16f, 0.05f), i % 2 == 0 ? MedRed : SignYellow);
                b.Rod(new Vector3(-0.2f, 0.28f, 0.16f), new Vector3(0.2f, 0.28f, 0.16f), 0.012f, 4, Black);
            }
            else
            {
                b.Box(new Vector3(0, 0.26f, 0), new Vector3(0.42f, 0.28f, 0.28f), s.Gear);               // webbing / vest
                for (int i = -1; i <= 1; i++)
                    b.Box(new Vector3(i * 0.12f, 0.2f, 0.155f), new Vector3(0.09f, 0.12f, 0.05f), Shade(s.Gear, -0.15f));
                b.Box(new Vector3(0, 0.28f, -0.19f), new Vector3(0.32f, 0.34f, 0.12f), Shade(s.Gear, -0.1f)); // small pack
            }
        }));
        ModelKit.Part(torso, PartNames.Head, HeadAt, ModelKit.Cached("soldier.head." + k, b =>
        {
            b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.1f, 0.1f, 0.1f), s.SkinTone);                // neck
            b.Ball(new Vector3(0, 0.17f, 0.01f), 0.115f, 1, s.SkinTone);
            if (s.Helmet)
            {
                b.Frustum(new Vector3(0, 0.19f, 0), 0.165f, 0.155f, 0.03f, 8, s.HeadGear, s.HeadGear);  // brim
                b.Frustum(new Vector3(0, 0.22f, 0), 0.15f, 0.085f, 0.1f, 8, s.HeadGear, s.HeadGear);
            }
            else
            {
                b.Frustum(new Vector3(0, 0.2f, 0), 0.13f, 0.1f, 0.1f, 7, s.HeadGear, s.HeadGear);     // wrapped head cloth
                b.Box(new Vector3(0, 0.12f, 0.07f), new Vector3(0.2f, 0.08f, 0.1f), s.HeadGear);        // face cover
            }
            b.Box(new Vector3(0, 0.19f, 0.115f), new Vector3(0.16f, 0.03f, 0.02f), Shade(s.SkinTone, -0.5f)); // eye shadow line
        }));
        var armMesh = ModelKit.Cached("soldier.arm." + k, b =>
        {
            b.Box(new Vector3(0, -0.16f, 0), new Vector3(0.12f, 0.32f, 0.13f), s.Uniform);
            b.Box(new Vector3(0, -0.44f, 0), new Vector3(0.11f, 0.26f, 0.12f), Shade(s.Uniform, -0.08f));
            b.Box(new Vector3(0, -0.6f, 0), new Vector3(0.09f, 0.09f, 0.1f), s.SkinTone);
        });
        ModelKit.Part(torso, PartNames.ArmL, ArmLAt, armMesh);
        var armR = ModelKit.Part(torso, PartNames.ArmR, ArmRAt, armMesh);
        var rifle = ModelKit.Part(armR, PartNames.Rifle, RifleAt, HangingRifle());
        ModelKit.Part(rifle, PartNames.Muzzle, Vector3.Transform(WeaponModels.RifleMuzzleAt, RifleHang), null, RifleHang);
        var legMesh = ModelKit.Cached("soldier.leg." + k, b =>
        {
            b.Box(new Vector3(0, -0.23f, 0), new Vector3(0.15f, 0.46f, 0.17f), s.UniformDark);
            b.Box(new Vector3(0, -0.63f, 0), new Vector3(0.13f, 0.4f, 0.15f), Shade(s.UniformDark, -0.06f));
            b.Box(new Vector3(0, -0.86f, 0.04f), new Vector3(0.14f, 0.14f, 0.26f), Boot);
        });
        ModelKit.Part(body, PartNames.LegL, LegLAt, legMesh);
        ModelKit.Part(body, PartNames.LegR, LegRAt, legMesh);
        root.AddComponent<SoldierFarLook>().Setup(root, k);
    }

    /// <summary>The joint names the animation system poses, parents before children.</summary>
    public static readonly string[] Joints =
    {
        PartNames.Body, PartNames.Torso, PartNames.Head, PartNames.ArmL, PartNames.ArmR, PartNames.Rifle, PartNames.LegL, PartNames.LegR,
    };
}
