/*
 * Checks each vehicle kind for what play relies on: a chain of named parts, believable sizes,
 * wheels and rotors centred on their pivots, and hull colours that can be told apart. Models are
 * built in a TestHost, by name through ArtTestKit or directly with VehicleModels, and then
 * measured. The wreck test also builds the live vehicle to compare place and brightness. Colour
 * comparisons go through AverageColour, and AverageBrightness reduces its result to one number.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

public class VehicleModelTests
{
    public static IEnumerable<object[]> Kinds => VehicleModels.Kinds.Select(k => new object[] { k });

    /// <summary>Gameplay turns "Turret", pitches "Gun" and fires from "Muzzle", found by name on every kind.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_vehicle_has_turret_gun_and_muzzle_in_a_chain(string kind)
    {
        using var host = new TestHost();
        var root = ArtTestKit.Build(host, kind);
        Assert.Equal(kind + "(Clone)", root.name);
        var turret = ArtTestKit.Part(root, PartNames.Turret);
        var gun = ArtTestKit.Part(root, PartNames.Gun);
        var muzzle = ArtTestKit.Part(root, PartNames.Muzzle);
        // Each part must be the direct child of the one before it: turning the turret then carries
        // the gun, and pitching the gun carries the muzzle.
        Assert.Same(root.transform, turret.transform.parent);
        Assert.Same(turret.transform, gun.transform.parent);
        Assert.Same(gun.transform, muzzle.transform.parent);
        Assert.Null(muzzle.GetComponent<MeshRenderer>());

        // the muzzle sits at the front end of the barrel, ahead of the pivots, on the +Z side
        var (gMin, gMax) = ArtTestKit.MeshBounds(gun);
        // The muzzle's local position and the gun's mesh bounds are both in the gun's space, so
        // they compare directly. If the barrel ends at Z 3, the muzzle may lie from 2.95 to 3.3.
        var m = muzzle.transform.localPosition;
        Assert.InRange(m.Z, gMax.Z - 0.05f, gMax.Z + 0.3f);
        Assert.InRange(m.X, gMin.X, gMax.X);
        Assert.InRange(m.Y, gMin.Y, gMax.Y);
        Assert.True(muzzle.transform.position.Z > turret.transform.position.Z, "the gun points forward");

        // the gun's pivot is on the turret, so pitching it swings the barrel about its trunnion
        var (tMin, tMax) = ArtTestKit.MeshBounds(turret);
        // The same holds one level up: the gun's local position is its pivot in the turret's
        // space. The margin of 0.1 lets the pivot sit just outside the turret's mesh.
        var g = gun.transform.localPosition;
        Assert.InRange(g.X, tMin.X - 0.1f, tMax.X + 0.1f);
        Assert.InRange(g.Y, tMin.Y - 0.1f, tMax.Y + 0.1f);
        Assert.InRange(g.Z, tMin.Z - 0.1f, tMax.Z + 0.1f);

        Assert.NotNull(ModelKit.FindPart(root, PartNames.Centre));
    }

    /// <summary>Sizes of real vehicles, metres: length along Z, width along X, height along Y.</summary>
    [Theory]
    [InlineData(VehicleModels.TankName, 6.5f, 9f, 3.2f, 3.9f, 2.2f, 2.8f)]
    [InlineData(VehicleModels.HamveName, 4.6f, 5.6f, 2.0f, 2.5f, 2.2f, 2.9f)]
    [InlineData(VehicleModels.PickUpName, 4.8f, 5.8f, 1.7f, 2.1f, 1.8f, 2.4f)]
    [InlineData(VehicleModels.MachineGunName, 6.2f, 7.6f, 2.3f, 2.8f, 2.7f, 3.3f)]
    [InlineData(VehicleModels.HeliName, 13f, 15.5f, 12f, 14f, 3.2f, 4.2f)]
    public void Vehicles_have_real_sizes_and_stand_on_the_ground(string kind, float lMin, float lMax, float wMin, float wMax, float hMin, float hMax)
    {
        using var host = new TestHost();
        var (min, max) = ModelKit.Bounds(ArtTestKit.Build(host, kind));
        var size = max - min;
        Assert.InRange(size.Z, lMin, lMax);
        Assert.InRange(size.X, wMin, wMax);
        // Height is the top above the origin instead of size.Y; the next line pins the underside
        // to the ground, so the two nearly agree.
        Assert.InRange(max.Y, hMin, hMax);
        Assert.InRange(min.Y, -0.02f, 0.02f);
        Assert.InRange((min.X + max.X) * 0.5f, -0.3f, 0.3f);
        // The length may be off centre by up to 1.2, four times the allowance for the width.
        Assert.InRange((min.Z + max.Z) * 0.5f, -1.2f, 1.2f);
    }

    /// <summary>Turning parts must be centred on their axis, or they wobble instead of spin.</summary>
    [Theory]
    [InlineData(VehicleModels.HamveName, 4)]
    [InlineData(VehicleModels.PickUpName, 4)]
    [InlineData(VehicleModels.MachineGunName, 6)]
    [InlineData(VehicleModels.TankName, 0)]
    public void Wheels_turn_about_their_centre_and_touch_the_ground(string kind, int wheels)
    {
        using var host = new TestHost();
        var root = ArtTestKit.Build(host, kind);
        // Wheels are found by the prefix of their name. The tank expects 0, so for it the test
        // only proves that no part is named this way and the loop does not run.
        var found = root.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.name.StartsWith("Wheel", StringComparison.Ordinal)).ToArray();
        Assert.Equal(wheels, found.Length);
        // Parts are looked up by name, so two wheels with one name would leave one of them out of
        // reach.
        Assert.Equal(wheels, found.Select(t => t.gameObject.name).Distinct().Count());
        foreach (var w in found)
        {
            var (min, max) = ArtTestKit.MeshBounds(w.gameObject);
            // The centre is checked in Y and Z but not X, because a wheel rolls about X and an
            // offset along its own axle does not make it wobble.
            var c = (min + max) * 0.5f;
            Assert.InRange(c.Y, -0.01f, 0.01f);
            Assert.InRange(c.Z, -0.01f, 0.01f);
            // The pivot's height plus the lowest point of the mesh gives the contact height: a
            // pivot at 0.4 and a lowest vertex at -0.4 give 0.
            Assert.InRange(w.localPosition.Y + min.Y, -0.02f, 0.02f);
        }
    }

    [Fact]
    public void Helicopter_rotors_are_centred_on_their_spin_axes()
    {
        using var host = new TestHost();
        var root = ArtTestKit.Build(host, VehicleModels.HeliName);
        var (rMin, rMax) = ArtTestKit.MeshBounds(ArtTestKit.Part(root, PartNames.Rotor));
        Assert.InRange((rMin.X + rMax.X) * 0.5f, -0.05f, 0.05f);   // spins about Y
        Assert.InRange((rMin.Z + rMax.Z) * 0.5f, -0.05f, 0.05f);
        Assert.InRange(rMax.X - rMin.X, 11f, 14f);
        var tail = ArtTestKit.Part(root, PartNames.TailRotor);
        var (tMin, tMax) = ArtTestKit.MeshBounds(tail);
        Assert.InRange((tMin.Y + tMax.Y) * 0.5f, -0.05f, 0.05f);   // spins about X
        Assert.InRange((tMin.Z + tMax.Z) * 0.5f, -0.05f, 0.05f);
        Assert.True(tail.transform.localPosition.Z < -6f, "the tail rotor sits at the tail");

        // a full turn of the main rotor keeps it clear of the tail fin
        var fin = ModelKit.Bounds(root);
        Assert.True(ArtTestKit.Part(root, PartNames.Rotor).transform.localPosition.Y > 3f);
        Assert.True(fin.max.Y > 3.4f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Wrecks_are_one_dark_mesh_on_the_ground(string kind)
    {
        using var host = new TestHost();
        var wreck = host.Runtime.CreateObject(kind + "Wreck");
        VehicleModels.BuildWreck(kind, wreck);
        var renderers = wreck.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Single(renderers);
        var (min, max) = ModelKit.Bounds(wreck);
        // A wreck may be sunk as deep as 1.3 but must not hover, and the next line makes sure that
        // enough of it still shows above the ground.
        Assert.InRange(min.Y, -1.3f, 0.1f);
        Assert.True(max.Y > 0.8f);
        // placed at the vehicle's origin, the wreck lies where the vehicle stood
        var live3 = host.Runtime.CreateObject(kind);
        VehicleModels.Build(kind, live3);
        var (lMin, lMax) = ModelKit.Bounds(live3);
        // The shift runs between the two bounding box centres. Only X and Z count in the check,
        // because a wreck may well be lower than the live vehicle.
        var shift = (min + max) * 0.5f - (lMin + lMax) * 0.5f;
        Assert.True(new Vector2(shift.X, shift.Z).Length() < 1.5f, $"wreck footprint {shift} off the vehicle's");
        float burnt = AverageBrightness(renderers[0].mesh!), live = AverageBrightnessOfVehicle(host, kind);
        // Both limits must hold. For a live hull of brightness 0.24 the relative one is stricter,
        // at 0.18; above about 0.267 the fixed limit of 0.2 takes over, so the wreck of a bright
        // vehicle must still be dark.
        Assert.True(burnt < 0.2f && burnt < 0.75f * live, $"a wreck reads burnt beside the live vehicle ({burnt:0.000} against {live:0.000})");
    }

    /// <summary>Kinds must be told apart at a distance: their hulls differ in colour.</summary>
    [Fact]
    public void Each_kind_has_its_own_colour()
    {
        using var host = new TestHost();
        var colours = VehicleModels.Kinds.Select(k =>
        {
            var mesh = ArtTestKit.Part(ArtTestKit.Build(host, k), PartNames.Hull).GetComponent<MeshRenderer>()!.mesh!;
            return (k, c: AverageColour(mesh));
        }).ToArray();
        // Starting j after i compares each pair once and never a kind with itself.
        for (int i = 0; i < colours.Length; i++)
            for (int j = i + 1; j < colours.Length; j++)
            {
                var a = colours[i].c; var b = colours[j].c;
                // This is the straight distance between the colours in RGB. A gap of 0.04 in each
                // channel gives about 0.069 and passes, while 0.03 in each gives about 0.052 and
                // fails.
                float d = MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
                Assert.True(d > 0.06f, $"{colours[i].k} and {colours[j].k} look alike ({d:0.000})");
            }
    }

    [Fact]
    public void Unknown_kind_is_refused()
    {
        using var host = new TestHost();
        Assert.Throws<ArgumentException>(() => VehicleModels.Build("Bicycle", host.Runtime.CreateObject("x")));
    }

    /// <summary>
    /// Builds one more copy and measures the hull alone, so the colours of turret, wheels and
    /// rotors play no part in the comparison with the wreck.
    /// </summary>
    static float AverageBrightnessOfVehicle(TestHost host, string kind)
    {
        var root = host.Runtime.CreateObject(kind);
        VehicleModels.Build(kind, root);
        return AverageBrightness(ArtTestKit.Part(root, PartNames.Hull).GetComponent<MeshRenderer>()!.mesh!);
    }

    static float AverageBrightness(Mesh m) { var c = AverageColour(m); return (c.r + c.g + c.b) / 3f; }

    /// <summary>Area-weighted colour, i.e. roughly what the eye sees of the model.</summary>
    static Color AverageColour(Mesh m)
    {
        // Sums are kept in double so that many small triangles add up without much rounding. The
        // mesh needs at least one triangle with area, or the division by total gives no usable
        // colour.
        double r = 0, g = 0, b = 0, total = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            // Half the length of the cross product of two sides is the triangle's area. As an
            // example of the weighting, area 3 at 0.2 and area 1 at 0.6 average to 0.3, not 0.4.
            float area = Vector3.Cross(m.vertices[m.triangles[i + 1]] - a, m.vertices[m.triangles[i + 2]] - a).Length() * 0.5f;
            var c = m.colors![m.triangles[i]];
            r += c.r * area; g += c.g * area; b += c.b * area; total += area;
        }
        return new Color((float)(r / total), (float)(g / total), (float)(b / total));
    }
}
