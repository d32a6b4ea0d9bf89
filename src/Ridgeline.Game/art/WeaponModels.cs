using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Art.ArtPalette;

namespace Ridgeline.Game.Art;

/// <summary>
/// Guns and projectiles. The player's two guns are built to hang from the camera: parent the
/// root to the camera at <see cref="RocketLauncherViewOffset"/> or <see cref="MiniGunViewOffset"/>
/// (bottom right of the view, clear of the near plane). Their origin is the grip, so a kick
/// rotation of the root pivots the gun in the hands. Projectiles face +Z with the origin at
/// their middle.
/// </summary>
public static class WeaponModels
{
    public const string RocketLauncherName = "RocketLauncher";
    public const string MiniGunName = "MiniGun";
    public const string RocketName = "Rocket";
    public const string ShellName = "Shell";
    public const string CartridgeName = "Cartridge";
    public const string RifleName = "Rifle";
    public const string MuzzleFlashName = "MuzzleFlash";

    /// <summary>Where the gun's grip sits in the camera's space.</summary>
    public static readonly Vector3 RocketLauncherViewOffset = new(0.3f, -0.3f, 1.05f);
    public static readonly Vector3 MiniGunViewOffset = new(0.3f, -0.32f, 1.0f);

    public static readonly Vector3 RifleMuzzleAt = new(0, 0.03f, 0.62f);
    static readonly Vector3 LauncherMuzzleAt = new(0, 0.05f, 0.95f);
    static readonly Vector3 MiniGunBarrelsAt = new(0, 0.02f, 0.3f);
    static readonly Vector3 MiniGunMuzzleAt = new(0, 0.02f, 1.3f);

    // ------------------------------------------------------------------ soldier rifle

    /// <summary>An assault rifle held at its pistol grip (the origin), pointing along +Z.</summary>
    public static Mesh RifleMesh() => ModelKit.Cached("weapon.rifle", b =>
    {
        b.Box(new Vector3(0, 0.04f, 0.08f), new Vector3(0.05f, 0.08f, 0.36f), Gunmetal);                       // receiver
        b.Taper(new Vector3(0, 0.0f, -0.26f), new Vector2(0.045f, 0.2f), new Vector2(0.045f, 0.24f), 0.1f, WoodDark, Wood, new Vector2(0, 0.02f)); // stock
        b.Box(new Vector3(0, 0.03f, 0.33f), new Vector3(0.055f, 0.06f, 0.16f), Wood);                          // handguard
        b.Rod(new Vector3(0, 0.03f, 0.25f), new Vector3(0, 0.03f, 0.62f), 0.012f, 5, Gunmetal);                // barrel
        b.BoxAt(new Vector3(0, -0.06f, 0.14f), new Vector3(0.04f, 0.14f, 0.07f), Maths.Euler(-15f, 0, 0), Gunmetal); // magazine
        b.Box(new Vector3(0, -0.04f, -0.01f), new Vector3(0.035f, 0.09f, 0.04f), WoodDark);                    // grip
    });

    public static void Rifle(GameObject root)
    {
        var r = ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, RifleMesh());
        ModelKit.Part(r, PartNames.Muzzle, RifleMuzzleAt, null);
    }

    // ------------------------------------------------------------------ player's rocket launcher

    static Mesh LauncherMesh() => ModelKit.Cached("weapon.launcher", b =>
    {
        b.Rod(new Vector3(0, 0.05f, -0.55f), new Vector3(0, 0.05f, 0.7f), 0.07f, 10, RocketOlive, Gunmetal);   // tube
        b.RodTapered(new Vector3(0, 0.05f, -0.55f), new Vector3(0, 0.05f, -0.75f), 0.075f, 0.11f, 10, Gunmetal); // venturi
        b.Rod(new Vector3(0, 0.05f, 0.62f), new Vector3(0, 0.05f, 0.72f), 0.085f, 10, Gunmetal);
        b.Rod(new Vector3(0, 0.05f, 0.05f), new Vector3(0, 0.05f, 0.3f), 0.082f, 10, WoodDark);                 // heat guard
        b.Box(new Vector3(0, -0.06f, 0.0f), new Vector3(0.04f, 0.14f, 0.06f), Gunmetal);                        // grip
        b.Box(new Vector3(0, -0.05f, 0.06f), new Vector3(0.03f, 0.05f, 0.07f), SteelDark);                       // trigger guard
        b.Box(new Vector3(0, -0.04f, 0.35f), new Vector3(0.035f, 0.12f, 0.05f), Gunmetal);                      // fore grip
        b.Box(new Vector3(-0.075f, 0.13f, 0.25f), new Vector3(0.04f, 0.06f, 0.16f), Gunmetal);                  // sight
        b.Box(new Vector3(-0.075f, 0.165f, 0.2f), new Vector3(0.02f, 0.02f, 0.02f), GlassLight);
        // the rocket's warhead, loaded in the muzzle
        b.Rod(new Vector3(0, 0.05f, 0.72f), new Vector3(0, 0.05f, 0.8f), 0.05f, 8, RocketOlive);
        b.RodTapered(new Vector3(0, 0.05f, 0.8f), new Vector3(0, 0.05f, 0.9f), 0.05f, 0.09f, 8, RocketOlive);
        b.RodTapered(new Vector3(0, 0.05f, 0.9f), new Vector3(0, 0.05f, 1.08f), 0.09f, 0f, 8, OliveLight);
    });

    public static void RocketLauncher(GameObject root)
    {
        var m = ModelKit.Part(root, PartNames.Launcher, Vector3.Zero, LauncherMesh());
        ModelKit.Part(m, PartNames.Muzzle, LauncherMuzzleAt, null);
    }

    // ------------------------------------------------------------------ player's mini-gun

    static Mesh MiniGunBody() => ModelKit.Cached("weapon.minigun.body", b =>
    {
        b.Box(new Vector3(0, 0.02f, 0.08f), new Vector3(0.17f, 0.17f, 0.42f), Gunmetal, SteelDark, Gunmetal);    // housing
        b.Box(new Vector3(0, 0.02f, -0.2f), new Vector3(0.12f, 0.12f, 0.14f), SteelDark);                       // motor
        b.Box(new Vector3(0, -0.1f, -0.02f), new Vector3(0.05f, 0.14f, 0.06f), Black);                         // grip
        b.Box(new Vector3(0, 0.15f, 0.08f), new Vector3(0.035f, 0.03f, 0.26f), Black);                          // carry handle
        b.Box(new Vector3(0, 0.12f, -0.03f), new Vector3(0.035f, 0.05f, 0.035f), Black);
        b.Box(new Vector3(0, 0.12f, 0.19f), new Vector3(0.035f, 0.05f, 0.035f), Black);
        b.Box(new Vector3(-0.12f, -0.04f, 0.05f), new Vector3(0.08f, 0.07f, 0.2f), Olive);                      // feed chute
        b.Box(new Vector3(-0.16f, -0.15f, 0.02f), new Vector3(0.12f, 0.14f, 0.2f), Olive);                     // ammo box
        b.Rod(new Vector3(0, 0.02f, 0.28f), new Vector3(0, 0.02f, 0.32f), 0.085f, 10, SteelDark);              // front bearing
    });

    static Mesh MiniGunBarrels() => ModelKit.Cached("weapon.minigun.barrels", b =>
    {
        // six barrels round the Z axis with three clamps; the part spins about its own Z
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var off = new Vector3(MathF.Cos(a) * 0.05f, MathF.Sin(a) * 0.05f, 0);
            b.Rod(off, off + new Vector3(0, 0, 0.95f), 0.016f, 6, Gunmetal);
        }
        b.Rod(new Vector3(0, 0, 0.0f), new Vector3(0, 0, 0.06f), 0.075f, 10, SteelDark);
        b.Rod(new Vector3(0, 0, 0.5f), new Vector3(0, 0, 0.54f), 0.073f, 10, SteelDark);
        b.Rod(new Vector3(0, 0, 0.89f), new Vector3(0, 0, 0.93f), 0.073f, 10, Steel);
    });

    public static void MiniGun(GameObject root)
    {
        ModelKit.Part(root, PartNames.Body, Vector3.Zero, MiniGunBody());
        ModelKit.Part(root, PartNames.Barrels, MiniGunBarrelsAt, MiniGunBarrels());
        ModelKit.Part(root, PartNames.Muzzle, MiniGunMuzzleAt, null);
    }

    // ------------------------------------------------------------------ projectiles

    /// <summary>The player's rocket, 1 m long, nose along +Z.</summary>
    public static void Rocket(GameObject root)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("weapon.rocket", b =>
        {
            b.Rod(new Vector3(0, 0, -0.45f), new Vector3(0, 0, 0.2f), 0.045f, 8, RocketOlive, Gunmetal);
            b.RodTapered(new Vector3(0, 0, 0.2f), new Vector3(0, 0, 0.3f), 0.045f, 0.08f, 8, RocketOlive);
            b.RodTapered(new Vector3(0, 0, 0.3f), new Vector3(0, 0, 0.55f), 0.08f, 0f, 8, OliveLight);
            b.Rod(new Vector3(0, 0, -0.5f), new Vector3(0, 0, -0.45f), 0.035f, 8, Gunmetal);
            for (int i = 0; i < 4; i++)
            {
                var rot = Maths.Euler(0, 0, 45f + i * 90f);
                b.BoxAt(Vector3.Transform(new Vector3(0.09f, 0, -0.38f), rot), new Vector3(0.1f, 0.008f, 0.14f), rot, Gunmetal);
            }
        }));
    }

    /// <summary>The vehicles' shell, 0.5 m long, nose along +Z.</summary>
    public static void Shell(GameObject root)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("weapon.shell", b =>
        {
            b.Rod(new Vector3(0, 0, -0.25f), new Vector3(0, 0, 0.05f), 0.06f, 8, Brass);
            b.Rod(new Vector3(0, 0, 0.05f), new Vector3(0, 0, 0.1f), 0.063f, 8, Gunmetal);
            b.RodTapered(new Vector3(0, 0, 0.1f), new Vector3(0, 0, 0.25f), 0.06f, 0.015f, 8, Steel);
        }));
    }

    /// <summary>
    /// A muzzle flash, 0.6 m long along +Z from its origin (put it on a "Muzzle" and show it for a
    /// frame or two). Drawn unlit, so it glows in any light.
    /// </summary>
    public static void MuzzleFlash(GameObject root)
    {
        var part = ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("weapon.flash", b =>
        {
            b.RodTapered(new Vector3(0, 0, -0.02f), new Vector3(0, 0, 0.6f), 0.12f, 0f, 6, Flame);
            b.RodTapered(new Vector3(0, 0, -0.02f), new Vector3(0, 0, 0.25f), 0.2f, 0.05f, 6, Shade(Flame, 0.45f));
            for (int i = 0; i < 4; i++)
            {
                var rot = Maths.Euler(0, 0, 45f + i * 90f);
                var dir = Vector3.Transform(new Vector3(0.28f, 0, 0.12f), rot);
                b.RodTapered(new Vector3(0, 0, 0.05f), dir, 0.04f, 0f, 4, Flame);
            }
        }));
        part.GetComponent<MeshRenderer>()!.unlit = true;
    }

    /// <summary>An ejected cartridge case of the mini-gun.</summary>
    public static void Cartridge(GameObject root)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("weapon.cartridge", b =>
            b.Rod(new Vector3(0, 0, -0.03f), new Vector3(0, 0, 0.03f), 0.007f, 6, Brass)));
    }
}
