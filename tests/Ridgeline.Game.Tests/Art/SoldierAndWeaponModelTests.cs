/*
 * Checks the soldier and the weapons against what posing and aiming code needs from them: fixed
 * joint names, pivots at the right end of each part, and muzzles that point along +Z. Soldier
 * tests build a figure through the Soldier helper, turn joints by their local rotation and read
 * world positions back. Weapon tests build by name through ArtTestKit and measure bounds or
 * project points through a camera. Numbers from MeshBounds are in the part's own space, so zero
 * there means the pivot, while ModelKit.Bounds measures a whole model from its root.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

public class SoldierAndWeaponModelTests
{
    public static IEnumerable<object[]> Looks => Enum.GetValues<SoldierLook>().Select(l => new object[] { l });

    static GameObject Soldier(TestHost host, SoldierLook look)
    {
        var root = host.Runtime.CreateObject(SoldierModel.Name);
        SoldierModel.Build(root, look);
        return root;
    }

    /// <summary>
    /// Lists direct children only, sorted by ordinal order, so the order in which the model adds
    /// them is free. A missing, extra or doubled child still changes the array and fails the
    /// comparison.
    /// </summary>
    static string[] ChildNames(GameObject go) =>
        Enumerable.Range(0, go.transform.childCount).Select(i => go.transform.GetChild(i).gameObject.name).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The animation system poses joints by name: the tree must be exactly this one in every look.</summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void Soldier_has_exactly_the_joint_tree(SoldierLook look)
    {
        using var host = new TestHost();
        var root = Soldier(host, look);
        Assert.Equal(new[] { "Body" }, ChildNames(root));
        var body = ArtTestKit.Part(root, "Body");
        Assert.Equal(new[] { "LegL", "LegR", "Torso" }, ChildNames(body));
        var torso = ArtTestKit.Part(root, "Torso");
        Assert.Equal(new[] { "ArmL", "ArmR", "Head" }, ChildNames(torso));
        Assert.Equal(new[] { "Rifle" }, ChildNames(ArtTestKit.Part(root, "ArmR")));
        Assert.Empty(ChildNames(ArtTestKit.Part(root, "ArmL")));
        Assert.Equal(new[] { "Muzzle" }, ChildNames(ArtTestKit.Part(root, "Rifle")));
        Assert.InRange(body.transform.localPosition.Y, 0.9f, 1.0f);
        // Each joint must carry its renderer on itself, not on some child, because the exact name
        // checks above leave no room for helper objects.
        foreach (var j in SoldierModel.Joints) Assert.NotNull(ArtTestKit.Part(root, j).GetComponent<MeshRenderer>());
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Soldier_stands_on_the_origin_facing_forward(SoldierLook look)
    {
        using var host = new TestHost();
        var root = Soldier(host, look);
        var (min, max) = ModelKit.Bounds(root);
        // The soles must lie at the root's origin within 0.02, so a soldier placed at ground
        // height neither floats nor sinks.
        Assert.InRange(min.Y, -0.02f, 0.02f);
        Assert.InRange(max.Y, 1.7f, 1.9f);
        Assert.InRange((min.X + max.X) * 0.5f, -0.1f, 0.1f);
    }

    /// <summary>The animation rig holds the rifle with arm and rifle pitches adding up to -90: that must aim it level and forward.</summary>
    [Theory]
    [InlineData(-85f, -5f)]
    [InlineData(-60f, -30f)]
    public void Rifle_aims_forward_when_arm_and_rifle_pitches_make_a_quarter_turn(float arm, float rifle)
    {
        using var host = new TestHost();
        var root = Soldier(host, SoldierLook.Regular);
        // The rifle hangs under the right arm, so the two pitches add up: -85 and -5 make -90, as
        // do -60 and -30. Testing two splits shows that the aim depends on the sum and not on one
        // particular pose.
        ArtTestKit.Part(root, PartNames.ArmR).transform.localRotation = Maths.Euler(arm, 0, 0);
        ArtTestKit.Part(root, PartNames.Rifle).transform.localRotation = Maths.Euler(rifle, 0, 0);
        var muzzle = ArtTestKit.Part(root, PartNames.Muzzle).transform;
        // A dot product above 0.999 allows the muzzle to stray less than 3 degrees from straight
        // ahead.
        Assert.True(Vector3.Dot(muzzle.forward, Vector3.UnitZ) > 0.999f, $"muzzle looks along {muzzle.forward}");
        // The rifle's pivot stands for the hand. The muzzle has to be over 0.5 ahead of it and
        // within 0.1 of its height, which a barrel that was level but set off to one side of the
        // grip could fail.
        var grip = ArtTestKit.Part(root, PartNames.Rifle).transform.position;
        Assert.True(muzzle.position.Z > grip.Z + 0.5f, "the barrel runs out in front of the hand");
        Assert.InRange(muzzle.position.Y - grip.Y, -0.1f, 0.1f);
    }

    /// <summary>Limbs hang from their pivots, so swinging a joint swings the whole limb from its top.</summary>
    [Theory]
    [InlineData("ArmL")]
    [InlineData("ArmR")]
    [InlineData("LegL")]
    [InlineData("LegR")]
    public void Limbs_hang_below_their_pivots(string joint)
    {
        using var host = new TestHost();
        var root = Soldier(host, SoldierLook.Regular);
        var part = ArtTestKit.Part(root, joint);
        var (min, max) = ArtTestKit.MeshBounds(part);
        // The top of the mesh must sit at the pivot, as any part above it would swing backwards
        // when the limb swings forward.
        Assert.InRange(max.Y, -0.01f, 0.01f);
        Assert.True(min.Y < -0.55f, $"{joint} reaches down");
        Assert.InRange((min.X + max.X) * 0.5f, -0.03f, 0.03f);

        // a 90-degree swing forward brings the limb's end out in front at pivot height
        var before = part.transform.TransformPoint(new Vector3(0, min.Y, 0));
        part.transform.localRotation = Maths.Euler(-90f, 0, 0);
        var after = part.transform.TransformPoint(new Vector3(0, min.Y, 0));
        Assert.InRange(after.Y - part.transform.position.Y, -0.05f, 0.05f);
        Assert.True(after.Z - part.transform.position.Z > 0.5f && before.Y < after.Y);
    }

    [Fact]
    public void Head_and_torso_rise_from_their_pivots()
    {
        using var host = new TestHost();
        var root = Soldier(host, SoldierLook.Regular);
        foreach (var j in new[] { "Head", "Torso" })
        {
            var (min, max) = ArtTestKit.MeshBounds(ArtTestKit.Part(root, j));
            // These parts grow upwards, the reverse of the limbs, so their lowest point is what
            // must lie at the pivot.
            Assert.InRange(min.Y, -0.01f, 0.05f);
            Assert.True(max.Y > 0.25f, j);
        }
        // The arm's pivot is the shoulder, measured here in world height above the soldier's feet.
        var shoulder = ArtTestKit.Part(root, "ArmR").transform.position.Y;
        Assert.InRange(shoulder, 1.35f, 1.5f);
    }

    [Fact]
    public void Looks_differ_in_colour()
    {
        using var host = new TestHost();
        // One colour is sampled per look, that of the torso's first vertex, so each look needs its
        // own colour there; a difference elsewhere on the body would not count.
        var meshes = Enum.GetValues<SoldierLook>()
            .Select(l => ArtTestKit.Part(Soldier(host, l), "Torso").GetComponent<MeshRenderer>()!.mesh!.colors![0]).ToArray();
        Assert.Equal(meshes.Length, meshes.Distinct().Count());
    }

    /// <summary>The mini-gun spins its barrels about Z; they must be centred on that axis and the muzzle must not spin with them.</summary>
    [Fact]
    public void MiniGun_barrels_spin_about_their_own_axis()
    {
        using var host = new TestHost();
        var gun = ArtTestKit.Build(host, WeaponModels.MiniGunName);
        var barrels = ArtTestKit.Part(gun, PartNames.Barrels);
        var (min, max) = ArtTestKit.MeshBounds(barrels);
        Assert.InRange((min.X + max.X) * 0.5f, -0.005f, 0.005f);
        Assert.InRange((min.Y + max.Y) * 0.5f, -0.005f, 0.005f);
        var muzzle = ArtTestKit.Part(gun, PartNames.Muzzle);
        // As a child of the gun itself, the muzzle stays still while the barrels turn.
        Assert.Same(gun.transform, muzzle.transform.parent);
        // The barrels' pivot position plus the far end of their mesh gives the tip in the gun's
        // space, where it can be compared with the muzzle's local position.
        var barrelTip = barrels.transform.localPosition.Z + max.Z;
        Assert.InRange(muzzle.transform.localPosition.Z, barrelTip - 0.01f, barrelTip + 0.4f);
        Assert.InRange(muzzle.transform.localPosition.Y, barrels.transform.localPosition.Y - 0.01f, barrels.transform.localPosition.Y + 0.01f);
    }

    /// <summary>Hung from the camera at their offsets, the guns sit in the lower right of a 60-degree view, clear of the near plane.</summary>
    [Theory]
    [InlineData(WeaponModels.RocketLauncherName)]
    [InlineData(WeaponModels.MiniGunName)]
    public void View_guns_sit_bottom_right_in_front_of_the_camera(string name)
    {
        using var host = new TestHost();
        var camObj = host.Runtime.CreateObject("cam");
        var cam = camObj.AddComponent<Camera>();
        var gun = ArtTestKit.Build(host, name);
        // The gun is parented first and placed afterwards, so the view offset is read relative to
        // the camera.
        gun.transform.SetParent(camObj.transform, false);
        gun.transform.localPosition = name == WeaponModels.MiniGunName ? WeaponModels.MiniGunViewOffset : WeaponModels.RocketLauncherViewOffset;
        var muzzle = ArtTestKit.Part(gun, PartNames.Muzzle).transform.position;
        var grip = gun.transform.position;
        foreach (var p in new[] { muzzle, grip })
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > cam.nearClipPlane, "in front of the near plane");
            // These limits are the right half and the lower half of a 1280 by 720 picture whose Y
            // counts up from the bottom. Both the grip and the muzzle have to fall inside.
            Assert.InRange(s.X, 640f, 1280f);
            Assert.InRange(s.Y, 0f, 360f);
        }
        Assert.True(muzzle.Z > grip.Z, "the gun points into the view");
    }

    [Theory]
    [InlineData(WeaponModels.RocketName, 0.9f, 1.15f)]
    [InlineData(WeaponModels.ShellName, 0.4f, 0.6f)]
    [InlineData(WeaponModels.CartridgeName, 0.04f, 0.08f)]
    public void Projectiles_lie_along_Z_about_their_middle(string name, float lMin, float lMax)
    {
        using var host = new TestHost();
        var (min, max) = ModelKit.Bounds(ArtTestKit.Build(host, name));
        Assert.InRange(max.Z - min.Z, lMin, lMax);
        // A projectile modelled along the wrong axis would fail here, even if its length happened
        // to fit the range.
        Assert.True(max.Z - min.Z > 3f * (max.X - min.X), "long along Z");
        // The tolerance grows with the projectile: the rocket's middle may be off by 0.125, the
        // cartridge's by only 0.018.
        Assert.InRange((min.Z + max.Z) * 0.5f, -0.1f * lMax - 0.01f, 0.1f * lMax + 0.01f);
    }

    [Fact]
    public void Muzzle_flash_glows_forward_from_its_origin()
    {
        using var host = new TestHost();
        var flash = ArtTestKit.Build(host, WeaponModels.MuzzleFlashName);
        var r = flash.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(r.unlit);
        var (min, max) = ModelKit.Bounds(flash);
        // The flash must begin close to its origin and reach forward, so that placing it at a
        // muzzle does not draw it back over the barrel.
        Assert.InRange(min.Z, -0.05f, 0.01f);
        Assert.InRange(max.Z, 0.4f, 0.8f);
    }
}
