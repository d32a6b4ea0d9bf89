/*
 * Builds the five vehicles and their wrecks by hanging coded meshes on a GameObject that the
 * caller supplies. Build and BuildWreck choose a builder by kind name; an intact builder adds
 * separate parts, parents before children, so that turret, gun and muzzle form a chain. A wreck
 * builder instead takes those same part meshes, recolours them through Burn, and bakes them with
 * debris into one mesh under a single part. Mesh methods go through ModelKit.Cached with a text
 * key, so a shape edited for the vehicle changes its wreck as well. Mount points, wheel positions
 * and outlines are static tables read by both kinds of builder.
 */
using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Art.ArtPalette;

namespace Ridgeline.Game.Art;

/// <summary>
/// The five convoy vehicles and their wrecks. Each model faces +Z with its origin on the ground
/// at its centre. Static parts share one mesh per moving part: "Hull", then "Turret" (yaws) →
/// "Gun" (pitches) → "Muzzle" (an empty point at the barrel tip), wheels "Wheel*" (turn about X),
/// and on the helicopter "Rotor" (about Y) and "TailRotor" (about X). "Centre" marks the middle
/// of the body, for the fire, smoke and explosion effects. A wreck shares its vehicle's footprint
/// and origin: create it at the vehicle's own position and rotation and it lies where the
/// vehicle stood (for the helicopter, where it flew, so give that wreck a body to fall).
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// These are constants so that both switches can use them as case labels. The match is exact,
    /// and "Machine-Gun" has a hyphen that its method name lacks.
    /// </summary>
    public const string TankName = "Tank";
    public const string HamveName = "Hamve";
    public const string PickUpName = "PickUp";
    public const string MachineGunName = "Machine-Gun";
    public const string HeliName = "Heli";

    /// <summary>
    /// Outline points are (z, y) pairs in metres-like model units, seen from the side, which
    /// Profile widens across X. Each outline in this class runs along the bottom towards the front
    /// and back over the top; keep that order when adding points.
    /// </summary>
    static readonly Vector2[] TrackOutline =
    {
        new(-2.95f, 0f), new(2.95f, 0f), new(3.35f, 0.55f), new(3.15f, 0.9f), new(-3.2f, 0.9f), new(-3.4f, 0.55f),
    };

    /// <summary>
    /// The lower edge at 0.85 dips below the track tops at 0.9, so no gap shows between them. The
    /// flat deck at 1.45 is also the height of TankTurretAt.
    /// </summary>
    static readonly Vector2[] TankUpperHull =
    {
        new(-3.35f, 0.85f), new(3.0f, 0.85f), new(3.55f, 1.05f), new(2.3f, 1.45f), new(-3.25f, 1.45f), new(-3.45f, 1.1f),
    };

    // ------------------------------------------------------------------ tank

    static readonly Vector3 TankTurretAt = new(0, 1.45f, -0.35f);
    /// <summary>
    /// Relative to the turret, not the ground: the gun pivot ends up at 1.45 + 0.4 = 1.85 high
    /// while the turret is unturned.
    /// </summary>
    static readonly Vector3 TankGunAt = new(0, 0.4f, 1.15f);
    /// <summary>
    /// Relative to the gun pivot. The barrel ends at z 4.05, so this point sits 0.05 in front of
    /// it; move it whenever the barrel length changes.
    /// </summary>
    static readonly Vector3 TankMuzzleAt = new(0, 0, 4.1f);

    /// <summary>
    /// The wreck calls this method too, so a change here shows up in both models. The key must stay
    /// different from every other mesh key.
    /// </summary>
    static Mesh TankHull() => ModelKit.Cached("tank.hull", b =>
    {
        // Here and in the later loops, s is -1 for the left side and +1 for the right, so
        // multiplying an X offset by it mirrors the piece.
        for (int s = -1; s <= 1; s += 2)
        {
            // With centre 1.42 and width 0.7 the track spans x 1.07 to 1.77, just wider than the
            // 1.75 half width of the upper hull.
            b.Profile(new Vector3(s * 1.42f, 0, 0), TrackOutline, 0.7f, Gunmetal, SteelDark);
            // Six road wheels one unit apart, from z -2.5 to 2.5. Centre 0.42 less radius 0.36
            // keeps them 0.06 above the ground, inside the track outline. They are part of the
            // hull mesh and cannot turn by themselves.
            for (int i = 0; i < 6; i++)
                b.WheelX(new Vector3(s * 1.79f, 0.42f, -2.5f + i), 0.36f, 0.08f, SteelDark, OliveDark, 9);
            b.Box(new Vector3(s * 1.42f, 0.95f, 0.05f), new Vector3(0.8f, 0.1f, 6.5f), OliveLight, Olive, OliveDark);
            // stowage boxes on the fenders
            b.Box(new Vector3(s * 1.45f, 1.12f, -1.6f), new Vector3(0.5f, 0.25f, 1.3f), Olive, OliveDark, OliveDark);
            b.Box(new Vector3(s * 1.1f, 1.2f, 3.1f), new Vector3(0.22f, 0.16f, 0.12f), GlassLight);     // headlights
            b.Box(new Vector3(s * 0.85f, 1.25f, -3.4f), new Vector3(0.55f, 0.28f, 0.16f), Gunmetal);   // exhausts
        }
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(2.1f, 0.6f, 6.0f), OliveDark);
        b.Profile(Vector3.Zero, TankUpperHull, 3.5f, Olive, OliveDark);
        // woodland camouflage blotches on the deck
        for (int i = 0; i < 9; i++)
        {
            // The first hash argument differs for x, z, width and length, so the four values vary
            // independently, yet each build gives the same pattern. Centres fall within x -1.2 to
            // 1.2 and z -2.9 to 2.1.
            float x = -1.2f + ModelKit.Hash01(11, i) * 2.4f, z = -2.9f + ModelKit.Hash01(12, i) * 5.0f;
            var c = i % 2 == 0 ? CamoBrown : CamoBlack;
            // A slab 0.02 thick centred at 1.455 spans 1.445 to 1.465. It cuts through the deck at
            // 1.45 and stands 0.015 proud, which avoids two faces flickering in the same plane.
            b.Box(new Vector3(x, 1.455f, z), new Vector3(0.6f + ModelKit.Hash01(13, i) * 0.7f, 0.02f, 0.7f + ModelKit.Hash01(14, i) * 0.9f), c);
        }
        // blotches down the hull sides too, so the outline breaks up against grass
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 3; i++)
            {
                // Passing s to the hash gives each side its own pattern instead of a mirror image.
                // The base positions are -2.4, -0.3 and 1.8, each pushed forward by up to 0.5.
                float z = -2.4f + i * 2.1f + ModelKit.Hash01(15, i, s) * 0.5f;
                // The hull side is at 1.75 (half of 3.5), so a centre of 1.755 leaves the thin
                // slab showing 0.015 outside it. A wider hull needs this number moved too.
                b.Box(new Vector3(s * 1.755f, 1.2f, z), new Vector3(0.02f, 0.34f, 0.9f + ModelKit.Hash01(16, i, s) * 0.5f), i % 2 == 0 ? CamoBlack : CamoBrown);
            }
    });

    static Mesh TankTurret() => ModelKit.Cached("tank.turret", b =>
    {
        // The last argument moves the top face back by 0.15, so the front slopes more than the
        // rear: the front edge goes from z 1.6 to 1.05, the rear edge from -1.6 to -1.35.
        b.Taper(Vector3.Zero, new Vector2(2.5f, 3.2f), new Vector2(2.0f, 2.4f), 0.75f, OliveLight, Olive, new Vector2(0, -0.15f));
        b.Box(new Vector3(0, 0.38f, -1.75f), new Vector3(1.9f, 0.55f, 0.7f), OliveLight, Olive, OliveDark);           // bustle
        // A cylinder is placed by its base, so y 0.75 stands it on the turret roof; boxes are
        // placed by their middle.
        b.Cylinder(new Vector3(0.55f, 0.75f, -0.4f), 0.33f, 0.22f, 8, OliveDark, Olive);                               // cupola
        b.Box(new Vector3(-0.5f, 0.79f, -0.5f), new Vector3(0.5f, 0.08f, 0.6f), OliveDark);                           // hatch
        // Three short tubes on each side, stacked 0.12 apart and leaning outwards, upwards and
        // forwards.
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 3; i++)
                b.Rod(new Vector3(s * 1.05f, 0.45f + i * 0.12f, 0.7f), new Vector3(s * 1.18f, 0.5f + i * 0.12f, 1.0f), 0.055f, 6, Gunmetal);
        // Both patches use the roof height 0.75 plus 0.005, the same trick as on the hull deck,
        // and have to follow if the turret height changes.
        b.Box(new Vector3(0.5f, 0.755f, 0.45f), new Vector3(0.7f, 0.02f, 0.6f), CamoBrown);
        b.Box(new Vector3(-0.4f, 0.755f, 0.2f), new Vector3(0.5f, 0.02f, 0.8f), CamoBlack);
    });

    /// <summary>
    /// The mesh origin is the pitch pivot. The barrel runs along +Z from it, so rotating the part
    /// about X raises or lowers the whole gun.
    /// </summary>
    static Mesh TankGun() => ModelKit.Cached("tank.gun", b =>
    {
        // The base at -0.28 and height of 0.56 centre the mantlet on the pivot vertically, so it
        // stays over the joint as the gun pitches.
        b.Taper(new Vector3(0, -0.28f, -0.15f), new Vector2(0.95f, 0.55f), new Vector2(0.8f, 0.45f), 0.56f, Olive, OliveDark);   // mantlet
        b.Rod(new Vector3(0, 0, 0.1f), new Vector3(0, 0, 3.9f), 0.09f, 8, Olive);
        // The sleeve and the brake are wider rods laid over the barrel: radius 0.125 against 0.09,
        // so they hide it where they overlap.
        b.Rod(new Vector3(0, 0, 1.2f), new Vector3(0, 0, 2.4f), 0.125f, 8, OliveDark);                               // thermal sleeve
        b.Rod(new Vector3(0, 0, 3.7f), new Vector3(0, 0, 4.05f), 0.125f, 8, Gunmetal);                              // muzzle brake
    });

    /// <summary>
    /// Parts must be created from the outside in, because each returned object is the parent of the
    /// next. Passing null as the mesh makes an empty marker.
    /// </summary>
    public static void Tank(GameObject root)
    {
        ModelKit.Part(root, PartNames.Hull, Vector3.Zero, TankHull());
        var turret = ModelKit.Part(root, PartNames.Turret, TankTurretAt, TankTurret());
        var gun = ModelKit.Part(turret, PartNames.Gun, TankGunAt, TankGun());
        ModelKit.Part(gun, PartNames.Muzzle, TankMuzzleAt, null);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 1.0f, 0), null);
    }

    public static void TankWreck(GameObject root)
    {
        // The parts are baked into one mesh, so a wreck has no turret, gun or muzzle object to
        // look up, just Wreck and Centre.
        var mesh = ModelKit.Cached("tank.wreck", b =>
        {
            // At sets the placement for what is appended next and Reset clears it. Without the
            // Reset, the following pieces and the debris would inherit this tilt.
            var tilt = Maths.Euler(-2.5f, 0, 4f);
            b.At(new Vector3(0, -0.12f, 0), tilt).AppendMapped(TankHull(), c => Burn(c, 0.15f)).Reset();
            var turretRot = Maths.Euler(-6f, 32f, 9f);
            // Starts from the intact mount and shifts it, giving (0.45, 1.25, -0.85): off to one
            // side, lower and further back.
            var turretPos = TankTurretAt + new Vector3(0.45f, -0.2f, -0.5f);
            b.At(turretPos, turretRot).AppendMapped(TankTurret(), c => Burn(c, 0.35f)).Reset();
            // There is no parent object inside a baked mesh, so the gun's mount is turned by the
            // turret's rotation and added by hand. This keeps the gun attached however the turret
            // is tilted.
            var gunPos = turretPos + Vector3.Transform(TankGunAt, turretRot);
            // The order matters: the right-hand rotation acts first, so the gun pitches 11 degrees
            // in the turret's own frame and then takes on the turret's tilt.
            b.At(gunPos, turretRot * Maths.Euler(11f, 0, 0)).AppendMapped(TankGun(), c => Burn(c, 0.1f)).Reset();
            AddDebris(b, 21, 7, 4.5f, 0.45f);
        });
        ModelKit.Part(root, PartNames.Wreck, Vector3.Zero, mesh);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 1.0f, 0), null);
    }

    // ------------------------------------------------------------------ armoured car

    static readonly Vector2[] HamveTub =
    {
        new(-2.45f, 0.62f), new(2.25f, 0.62f), new(2.5f, 0.95f), new(2.42f, 1.2f), new(0.9f, 1.28f), new(-2.45f, 1.28f),
    };
    /// <summary>
    /// Its height matches the cab roof, 1.28 + 0.62 = 1.9. Changing the cab height in HamveHull
    /// means changing this as well.
    /// </summary>
    static readonly Vector3 HamveTurretAt = new(0, 1.9f, -0.65f);
    /// <summary>
    /// The height 0.42 is the top of the post drawn in HamveTurret, so the gun rests on it.
    /// </summary>
    static readonly Vector3 HamveGunAt = new(0, 0.42f, 0.05f);
    /// <summary>
    /// The 0.02 rise follows the barrel's own offset from the pivot, and 1.28 lies just past its
    /// end at 1.25.
    /// </summary>
    static readonly Vector3 HamveMuzzleAt = new(0, 0.02f, 1.28f);
    const float HamveWheelR = 0.45f;
    /// <summary>
    /// Static fields initialise in textual order, so this must stay above the HamveWheels array
    /// that reads it. The result is 0.45 × cos 18° ≈ 0.428, slightly less than the radius.
    /// </summary>
    static readonly float HamveAxle = RestHeight(HamveWheelR);
    /// <summary>
    /// The order is front left, front right, rear left, rear right, with left at negative X.
    /// AddWheels pairs it with WheelNames2 by index, and the wreck picks wheels by index too.
    /// </summary>
    static readonly Vector3[] HamveWheels = { new(-0.93f, HamveAxle, 1.6f), new(0.93f, HamveAxle, 1.6f), new(-0.93f, HamveAxle, -1.6f), new(0.93f, HamveAxle, -1.6f) };

    /// <summary>
    /// Built around its own centre, so one mesh serves all four positions and could turn about X in
    /// place.
    /// </summary>
    static Mesh HamveWheel() => ModelKit.Cached("hamve.wheel", b => b.WheelX(Vector3.Zero, HamveWheelR, 0.36f, TyreBlack, DesertTanDark, WheelSides));

    static Mesh HamveHull() => ModelKit.Cached("hamve.hull", b =>
    {
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(1.45f, 0.3f, 4.5f), Gunmetal);
        b.Profile(Vector3.Zero, HamveTub, 2.2f, DesertTan, DesertTanDark);
        // cab in three bands: armoured sides, a dark glass strip, the roof
        CabBands(b, new Vector3(0, 1.28f, -0.5f), new Vector2(2.12f, 3.0f), new Vector2(1.86f, 2.4f), 0.62f, -0.16f, 0.18f, 0.52f, DesertTan, DesertSand, Glass);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * 0.96f, 1.02f, 1.6f), new Vector3(0.46f, 0.1f, 1.15f), DesertTanDark);           // fender flares
            b.Box(new Vector3(s * 0.96f, 1.02f, -1.6f), new Vector3(0.46f, 0.1f, 1.15f), DesertTanDark);
            // The tub's front face is near z 2.47 at this height, so the lamps are half sunk in it
            // and protrude about 0.03.
            b.Box(new Vector3(s * 0.72f, 1.05f, 2.47f), new Vector3(0.22f, 0.14f, 0.06f), GlassLight);          // headlights
            b.Box(new Vector3(s * 1.16f, 1.62f, 0.8f), new Vector3(0.08f, 0.14f, 0.2f), Gunmetal);              // mirrors
        }
        b.Box(new Vector3(0, 0.88f, 2.47f), new Vector3(1.2f, 0.3f, 0.06f), Gunmetal);                          // grille
        b.Box(new Vector3(0, 0.62f, 2.55f), new Vector3(2.1f, 0.18f, 0.2f), SteelDark);                         // bumper
        // Repeats the numbers of HamveTurretAt, so the plate must be moved together with the
        // turret.
        b.Box(new Vector3(0, 1.9f, -0.65f), new Vector3(0.9f, 0.04f, 0.9f), DesertTanDark);                     // roof hatch ring plate
        // A rod of length 0.14 and radius 0.38 is really a flat disc facing backwards, which
        // stands in for a wheel turned about Z.
        b.Rod(new Vector3(0, 0.95f, -2.48f), new Vector3(0, 0.95f, -2.62f), 0.38f, 10, TyreBlack);             // spare tyre
        b.Box(new Vector3(0.55f, 1.32f, -1.5f), new Vector3(0.6f, 0.04f, 0.9f), DesertSand);
        b.Box(new Vector3(-0.4f, 1.285f, 1.6f), new Vector3(0.7f, 0.02f, 0.5f), CamoBrown);
    });

    static Mesh HamveTurret() => ModelKit.Cached("hamve.turret", b =>
    {
        b.Cylinder(Vector3.Zero, 0.55f, 0.12f, 10, SteelDark, DesertTanDark);
        b.Box(new Vector3(0, 0.5f, 0.5f), new Vector3(1.0f, 0.65f, 0.06f), DesertTanDark, DesertTan, DesertTanDark);
        // The yaw takes the sign of s as well as the offset, so the two side plates are mirrored
        // at -55 and +55 degrees.
        for (int s = -1; s <= 1; s += 2)
            b.BoxAt(new Vector3(s * 0.62f, 0.45f, 0.3f), new Vector3(0.45f, 0.55f, 0.05f), Maths.Euler(0, s * 55f, 0), DesertTan);
        b.Rod(new Vector3(0, 0.12f, 0), new Vector3(0, 0.42f, 0), 0.05f, 6, Gunmetal);
    });

    static Mesh HamveGun() => ModelKit.Cached("hamve.gun", b =>
    {
        // The box reaches from z -0.4 to 0.2, behind and ahead of the pivot, and the barrel starts
        // exactly where it ends.
        b.Box(new Vector3(0, 0, -0.1f), new Vector3(0.16f, 0.2f, 0.6f), Gunmetal);
        b.Rod(new Vector3(0, 0.02f, 0.2f), new Vector3(0, 0.02f, 1.25f), 0.032f, 6, Gunmetal);
        b.Rod(new Vector3(0, 0.02f, 0.2f), new Vector3(0, 0.02f, 0.7f), 0.05f, 6, SteelDark);
        b.Box(new Vector3(0.16f, -0.04f, -0.1f), new Vector3(0.14f, 0.17f, 0.24f), Olive);                     // ammo can
        b.Box(new Vector3(0, 0.02f, -0.45f), new Vector3(0.2f, 0.08f, 0.08f), SteelDark);                       // spade grips
    });

    public static void Hamve(GameObject root)
    {
        ModelKit.Part(root, PartNames.Hull, Vector3.Zero, HamveHull());
        // The wheels hang from the root and not from the turret, so aiming leaves them alone.
        AddWheels(root, HamveWheels, HamveWheel(), rows: 2);
        var turret = ModelKit.Part(root, PartNames.Turret, HamveTurretAt, HamveTurret());
        var gun = ModelKit.Part(turret, PartNames.Gun, HamveGunAt, HamveGun());
        ModelKit.Part(gun, PartNames.Muzzle, HamveMuzzleAt, null);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 1.0f, 0), null);
    }

    public static void HamveWreck(GameObject root)
    {
        var mesh = ModelKit.Cached("hamve.wreck", b =>
        {
            // The hull drops 0.28 to look collapsed on its wheels; those are separate meshes, so
            // each one still has to be placed below.
            b.At(new Vector3(0, -0.28f, 0), Maths.Euler(1.5f, 0, -5f)).AppendMapped(HamveHull(), c => Burn(c, 0.25f)).Reset();
            // two wheels burnt down to the rims, one gone, one thrown aside
            b.At(HamveWheels[0] + new Vector3(0, -0.2f, 0), Maths.Euler(0, 0, 8f), new Vector3(1, 0.7f, 0.7f)).AppendMapped(HamveWheel(), c => Burn(c)).Reset();
            // The scale squashes height and length to 0.7 but leaves X, the tyre's width,
            // untouched. The radius shrinks from 0.45 to 0.315, and lowering the centre by 0.2
            // keeps the wheel at the ground.
            b.At(HamveWheels[3] + new Vector3(0, -0.2f, 0), null, new Vector3(1, 0.7f, 0.7f)).AppendMapped(HamveWheel(), c => Burn(c)).Reset();
            // The roll of 90 degrees lays the wheel flat. Its width is 0.36, so a centre height of
            // 0.18 rests it on the ground.
            b.At(new Vector3(1.9f, 0.18f, -2.4f), Maths.Euler(0, 30f, 90f)).AppendMapped(HamveWheel(), c => Burn(c)).Reset();
            var tRot = Maths.Euler(0, 70f, 35f);
            b.At(HamveTurretAt + new Vector3(0.55f, -0.45f, -0.4f), tRot).AppendMapped(HamveTurret(), c => Burn(c, 0.3f)).Reset();
            // Placed in the vehicle's own space and not from the turret, since the gun has come
            // off and lies on the opposite side.
            b.At(new Vector3(-1.6f, 0.08f, 0.8f), Maths.Euler(0, -40f, 90f)).AppendMapped(HamveGun(), c => Burn(c)).Reset();
            AddDebris(b, 31, 6, 3.5f, 0.3f);
        });
        ModelKit.Part(root, PartNames.Wreck, Vector3.Zero, mesh);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 0.9f, 0), null);
    }

    // ------------------------------------------------------------------ technical pick-up

    static readonly Vector2[] PickUpBonnet = { new(1.15f, 0.55f), new(2.55f, 0.55f), new(2.62f, 0.9f), new(2.45f, 1.06f), new(1.15f, 1.12f) };
    /// <summary>
    /// The bed floor's top is 0.75 + 0.06 = 0.81, so the mount's base plate begins just above it.
    /// </summary>
    static readonly Vector3 PickUpTurretAt = new(0, 0.82f, -1.65f);
    /// <summary>
    /// Added to the turret height this puts the pivot at 1.87, over the cab roof at 1.13 + 0.62 =
    /// 1.75, so a level barrel passes above the cab.
    /// </summary>
    static readonly Vector3 PickUpGunAt = new(0, 1.05f, 0);
    static readonly Vector3 PickUpMuzzleAt = new(0, 0.03f, 1.62f);
    const float PickUpWheelR = 0.38f;
    static readonly float PickUpAxle = RestHeight(PickUpWheelR);
    /// <summary>
    /// Same order as HamveWheels, but the axles are not symmetrical: the front is 1.65 ahead of the
    /// origin and the rear 1.5 behind.
    /// </summary>
    static readonly Vector3[] PickUpWheels = { new(-0.8f, PickUpAxle, 1.65f), new(0.8f, PickUpAxle, 1.65f), new(-0.8f, PickUpAxle, -1.5f), new(0.8f, PickUpAxle, -1.5f) };

    static Mesh PickUpWheel() => ModelKit.Cached("pickup.wheel", b => b.WheelX(Vector3.Zero, PickUpWheelR, 0.28f, TyreBlack, Chrome, WheelSides));

    static Mesh PickUpHull() => ModelKit.Cached("pickup.hull", b =>
    {
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(1.3f, 0.22f, 4.9f), Gunmetal);
        // The bonnet outline starts at z 1.15, where the lower cab ends (0.4 + 0.75), and shares
        // its width of 1.84, so the two meet flush.
        b.Profile(Vector3.Zero, PickUpBonnet, 1.84f, FadedWhite, Shade(FadedWhite, -0.15f));
        b.Box(new Vector3(0, 0.84f, 0.4f), new Vector3(1.84f, 0.58f, 1.5f), FadedWhite, FadedWhite, Gunmetal); // cab lower
        // The bands start at 1.13, the top of the lower cab box (0.84 + 0.29). The glass then runs
        // from about 1.17 to 1.44.
        CabBands(b, new Vector3(0, 1.13f, 0.38f), new Vector2(1.84f, 1.54f), new Vector2(1.7f, 1.0f), 0.62f, -0.18f, 0.06f, 0.5f, FadedWhite, Shade(FadedWhite, 0.1f), Glass);
        b.Box(new Vector3(0, 0.75f, -1.65f), new Vector3(1.84f, 0.12f, 2.5f), RustDark);                       // bed floor
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * 0.88f, 1.0f, -1.65f), new Vector3(0.08f, 0.42f, 2.5f), FadedWhite);          // bed sides
            // At 0.09 wide against 0.08 for the panel, the streak shows by 0.005 on both faces of
            // the bed side.
            b.Box(new Vector3(s * 0.88f, 0.97f, -1.2f), new Vector3(0.09f, 0.22f, 0.7f), Rust);               // rust streaks
            b.Box(new Vector3(s * 0.9f, 0.82f, 1.65f), new Vector3(0.2f, 0.08f, 0.95f), Shade(FadedWhite, -0.1f));
            b.Box(new Vector3(s * 0.62f, 0.95f, 2.6f), new Vector3(0.26f, 0.14f, 0.06f), GlassLight);
        }
        b.Box(new Vector3(0, 1.0f, -2.88f), new Vector3(1.84f, 0.42f, 0.08f), Rust);                            // tailgate
        b.Box(new Vector3(0, 0.52f, 2.68f), new Vector3(1.9f, 0.16f, 0.14f), Chrome);                           // bumper
        b.Box(new Vector3(0, 0.78f, 2.6f), new Vector3(1.1f, 0.22f, 0.05f), Gunmetal);                          // grille
        b.Box(new Vector3(-0.45f, 1.125f, 1.8f), new Vector3(0.6f, 0.02f, 0.5f), Rust);
        b.Box(new Vector3(0, 0.8f, -2.95f), new Vector3(1.9f, 0.12f, 0.1f), Gunmetal);
    });

    static Mesh PickUpTurret() => ModelKit.Cached("pickup.turret", b =>
    {
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.6f, 0.08f, 0.6f), SteelDark);
        b.Rod(new Vector3(0, 0.08f, 0), new Vector3(0, 0.95f, 0), 0.06f, 6, SteelDark);
        b.Box(new Vector3(0, 0.98f, 0), new Vector3(0.22f, 0.1f, 0.22f), Gunmetal);
    });

    static Mesh PickUpGun() => ModelKit.Cached("pickup.gun", b =>
    {
        b.Box(new Vector3(0, 0, -0.1f), new Vector3(0.18f, 0.22f, 0.8f), Gunmetal);
        b.Rod(new Vector3(0, 0.03f, 0.3f), new Vector3(0, 0.03f, 1.5f), 0.04f, 6, Gunmetal);
        b.Rod(new Vector3(0, 0.03f, 1.4f), new Vector3(0, 0.03f, 1.6f), 0.065f, 6, SteelDark);                  // muzzle brake
        // The shield belongs to the gun mesh, so it pitches with the barrel; on the other two gun
        // trucks the shields sit on the turret and just yaw.
        b.Box(new Vector3(0, 0.08f, 0.35f), new Vector3(0.75f, 0.45f, 0.04f), FadedBlue);                       // gun shield
        b.Box(new Vector3(0, 0.02f, -0.56f), new Vector3(0.26f, 0.08f, 0.08f), SteelDark);
        b.Box(new Vector3(-0.17f, -0.04f, -0.05f), new Vector3(0.16f, 0.2f, 0.3f), Olive);
    });

    public static void PickUp(GameObject root)
    {
        ModelKit.Part(root, PartNames.Hull, Vector3.Zero, PickUpHull());
        AddWheels(root, PickUpWheels, PickUpWheel(), rows: 2);
        var turret = ModelKit.Part(root, PartNames.Turret, PickUpTurretAt, PickUpTurret());
        var gun = ModelKit.Part(turret, PartNames.Gun, PickUpGunAt, PickUpGun());
        ModelKit.Part(gun, PartNames.Muzzle, PickUpMuzzleAt, null);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 0.9f, 0), null);
    }

    public static void PickUpWreck(GameObject root)
    {
        var mesh = ModelKit.Cached("pickup.wreck", b =>
        {
            b.At(new Vector3(0, -0.22f, 0), Maths.Euler(-3f, 4f, 6f)).AppendMapped(PickUpHull(), c => Burn(c, 0.45f)).Reset();
            // Indices 1 and 2 are the front right and rear left wheels. The other two are left out
            // of the wreck altogether.
            b.At(PickUpWheels[1] + new Vector3(0, -0.15f, 0), null, new Vector3(1, 0.75f, 0.75f)).AppendMapped(PickUpWheel(), c => Burn(c)).Reset();
            b.At(PickUpWheels[2] + new Vector3(0, -0.15f, 0), null, new Vector3(1, 0.75f, 0.75f)).AppendMapped(PickUpWheel(), c => Burn(c)).Reset();
            var rot = Maths.Euler(0, 20f, 62f);
            // The pedestal leans by 62 degrees, and the gun is laid on the ground separately, so
            // no mount position has to be worked out from this rotation.
            b.At(PickUpTurretAt + new Vector3(0.2f, -0.1f, 0), rot).AppendMapped(PickUpTurret(), c => Burn(c, 0.3f)).Reset();
            b.At(new Vector3(1.5f, 0.12f, -2.0f), Maths.Euler(0, 130f, 85f)).AppendMapped(PickUpGun(), c => Burn(c, 0.2f)).Reset();
            AddDebris(b, 41, 6, 3.2f, 0.25f);
        });
        ModelKit.Part(root, PartNames.Wreck, Vector3.Zero, mesh);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 0.8f, 0), null);
    }

    // ------------------------------------------------------------------ machine-gun truck

    static readonly Vector3 TruckTurretAt = new(0, 1.62f, -0.9f);
    /// <summary>
    /// With the gun level and facing forward, the muzzle reaches z -0.9 + 0.1 + 1.95 = 1.15, short
    /// of the cab's back at about 1.67. A barrel over half a unit longer would run into the cab.
    /// </summary>
    static readonly Vector3 TruckGunAt = new(0, 0.95f, 0.1f);
    /// <summary>
    /// The gun has two barrels at x -0.1 and +0.1. This one muzzle point lies midway between them,
    /// level with their tips.
    /// </summary>
    static readonly Vector3 TruckMuzzleAt = new(0, 0.02f, 1.95f);
    const float TruckWheelR = 0.55f;
    static readonly float TruckAxle = RestHeight(TruckWheelR);
    /// <summary>
    /// Three rows of left then right: front, middle, rear. This matches WheelNames3 by index and
    /// must be built with rows: 3.
    /// </summary>
    static readonly Vector3[] TruckWheels =
    {
        new(-1.05f, TruckAxle, 2.3f), new(1.05f, TruckAxle, 2.3f),
        new(-1.05f, TruckAxle, -1.0f), new(1.05f, TruckAxle, -1.0f),
        new(-1.05f, TruckAxle, -2.35f), new(1.05f, TruckAxle, -2.35f),
    };

    static Mesh TruckWheel() => ModelKit.Cached("truck.wheel", b => b.WheelX(Vector3.Zero, TruckWheelR, 0.4f, TyreBlack, OliveDark, WheelSides));

    static Mesh TruckHull() => ModelKit.Cached("truck.hull", b =>
    {
        b.Box(new Vector3(0, 0.78f, -0.2f), new Vector3(1.4f, 0.34f, 6.6f), Gunmetal);
        b.Box(new Vector3(0, 1.38f, 2.55f), new Vector3(2.4f, 1.1f, 1.7f), ForestLight, ForestDark, Gunmetal);     // cab lower
        // The bands stand on the lower cab at 1.38 + 0.55 = 1.93 and end at 2.65, the height that
        // the roof patch further down relies on.
        CabBands(b, new Vector3(0, 1.93f, 2.48f), new Vector2(2.36f, 1.62f), new Vector2(2.2f, 1.25f), 0.72f, -0.12f, 0.08f, 0.6f, ForestDark, ForestLight, Glass);
        b.Box(new Vector3(0, 1.15f, 3.42f), new Vector3(1.6f, 0.62f, 0.07f), Gunmetal);                         // grille
        b.Box(new Vector3(0, 0.8f, 3.5f), new Vector3(2.45f, 0.22f, 0.22f), SteelDark);                         // bumper
        b.Box(new Vector3(0, 1.22f, -0.95f), new Vector3(2.5f, 0.16f, 4.4f), ForestDark);                        // bed floor
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * 1.2f, 1.52f, -0.95f), new Vector3(0.1f, 0.48f, 4.4f), ForestGreen);                // drop sides
            b.Box(new Vector3(s * 1.05f, 1.28f, 2.3f), new Vector3(0.55f, 0.1f, 1.3f), ForestDark);             // front wings
            b.Box(new Vector3(s * 0.85f, 1.5f, 3.42f), new Vector3(0.24f, 0.18f, 0.08f), GlassLight);
            b.Box(new Vector3(s * 1.25f, 1.1f, 1.3f), new Vector3(0.2f, 0.4f, 0.6f), Gunmetal);                // fuel tanks / steps
        }
        b.Box(new Vector3(0, 1.52f, -3.12f), new Vector3(2.5f, 0.48f, 0.1f), ForestGreen);                            // tailgate
        b.Box(new Vector3(0, 1.47f, -0.9f), new Vector3(1.5f, 0.36f, 1.5f), SteelDark);                         // gun platform
        // a ring of sandbags around the gun
        for (int i = 0; i < 8; i++)
        {
            // Angle 0 points forward, since sine feeds X and cosine feeds Z. The eight steps are
            // 45 degrees apart.
            float a = i * MathF.Tau / 8f;
            // The ring is an ellipse, 1.0 across and 1.2 along, centred on z -0.9 to match
            // TruckTurretAt.
            var p = new Vector3(MathF.Sin(a) * 1.0f, 1.3f, -0.9f + MathF.Cos(a) * 1.2f);
            // Just i = 0 is dropped, having cosine 1; its neighbours at 45 degrees have 0.71 and
            // stay. That leaves seven bags.
            if (MathF.Cos(a) > 0.9f) continue; // gap in front for the gun
            // The angle is in radians for the sine and cosine but Euler takes degrees, hence the
            // conversion. Reset returns the builder to plain coordinates for the next bag and the
            // pieces after the loop.
            b.At(p, Maths.Euler(0, a * Maths.Rad2Deg + 90f, 0)).Taper(Vector3.Zero, new Vector2(0.75f, 0.4f), new Vector2(0.6f, 0.28f), 0.32f, Sandbag, SandbagDark).Reset();
        }
        // canvas roll and a jerrycan
        b.Rod(new Vector3(-1.0f, 1.62f, -2.8f), new Vector3(1.0f, 1.62f, -2.8f), 0.18f, 8, Khaki);
        b.Box(new Vector3(0.9f, 1.5f, 1.35f), new Vector3(0.2f, 0.4f, 0.3f), ForestDark);
        b.Box(new Vector3(0.3f, 2.655f, 2.4f), new Vector3(0.9f, 0.02f, 0.7f), CamoBrown);
    });

    static Mesh TruckTurret() => ModelKit.Cached("truck.turret", b =>
    {
        b.Cylinder(Vector3.Zero, 0.62f, 0.12f, 10, SteelDark, ForestDark);
        b.Rod(new Vector3(0, 0.12f, 0), new Vector3(0, 0.9f, 0), 0.08f, 6, Gunmetal);
        b.Box(new Vector3(0, 0.95f, 0.6f), new Vector3(1.3f, 0.9f, 0.06f), ForestGreen, ForestDark, ForestDark);       // big shield
        for (int s = -1; s <= 1; s += 2)
            b.BoxAt(new Vector3(s * 0.8f, 0.9f, 0.42f), new Vector3(0.45f, 0.8f, 0.05f), Maths.Euler(0, s * 50f, 0), ForestDark);
        // The slit's front face is at z 0.655 and the shield's at 0.63, so it shows from the
        // front; its back stays buried in the plate.
        b.Box(new Vector3(0, 0.98f, 0.62f), new Vector3(0.5f, 0.02f, 0.07f), CamoBlack);
    });

    static Mesh TruckGun() => ModelKit.Cached("truck.gun", b =>
    {
        b.Box(new Vector3(0, 0, -0.15f), new Vector3(0.4f, 0.26f, 0.9f), Gunmetal);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Rod(new Vector3(s * 0.1f, 0.02f, 0.3f), new Vector3(s * 0.1f, 0.02f, 1.9f), 0.045f, 6, Gunmetal);
            b.Rod(new Vector3(s * 0.1f, 0.02f, 1.7f), new Vector3(s * 0.1f, 0.02f, 1.95f), 0.07f, 6, SteelDark);
            b.Box(new Vector3(s * 0.3f, -0.05f, -0.1f), new Vector3(0.2f, 0.24f, 0.35f), ForestGreen);               // drum boxes
        }
        b.Box(new Vector3(0, 0.0f, -0.7f), new Vector3(0.35f, 0.1f, 0.1f), SteelDark);
    });

    public static void MachineGun(GameObject root)
    {
        ModelKit.Part(root, PartNames.Hull, Vector3.Zero, TruckHull());
        AddWheels(root, TruckWheels, TruckWheel(), rows: 3);
        var turret = ModelKit.Part(root, PartNames.Turret, TruckTurretAt, TruckTurret());
        var gun = ModelKit.Part(turret, PartNames.Gun, TruckGunAt, TruckGun());
        ModelKit.Part(gun, PartNames.Muzzle, TruckMuzzleAt, null);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 1.3f, 0), null);
    }

    public static void MachineGunWreck(GameObject root)
    {
        var mesh = ModelKit.Cached("truck.wreck", b =>
        {
            b.At(new Vector3(0, -0.3f, 0), Maths.Euler(3f, -3f, 4f)).AppendMapped(TruckHull(), c => Burn(c, 0.2f)).Reset();
            for (int i = 0; i < TruckWheels.Length; i++)
            {
                // Leaves out the middle left and rear right wheels, so the wreck stands on four.
                // The indices depend on the order of TruckWheels.
                if (i == 2 || i == 5) continue;
                b.At(TruckWheels[i] + new Vector3(0, -0.22f, 0), null, new Vector3(1, 0.7f, 0.7f)).AppendMapped(TruckWheel(), c => Burn(c)).Reset();
            }
            var rot = Maths.Euler(12f, -55f, -20f);
            b.At(TruckTurretAt + new Vector3(-0.3f, -0.45f, -0.2f), rot).AppendMapped(TruckTurret(), c => Burn(c, 0.3f)).Reset();
            b.At(new Vector3(-2.0f, 0.2f, -1.2f), Maths.Euler(0, 200f, 80f)).AppendMapped(TruckGun(), c => Burn(c)).Reset();
            AddDebris(b, 51, 8, 4.5f, 0.35f);
        });
        ModelKit.Part(root, PartNames.Wreck, Vector3.Zero, mesh);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 1.2f, 0), null);
    }

    // ------------------------------------------------------------------ helicopter

    static readonly Vector2[] HeliFuselage =
    {
        new(-2.8f, 0.9f), new(3.6f, 0.9f), new(5.6f, 1.2f), new(6.3f, 1.7f), new(6.0f, 2.1f), new(4.2f, 2.4f), new(-1.8f, 2.6f), new(-2.8f, 2.2f),
    };
    /// <summary>
    /// The base at 2.2 lies below the fuselage's top line, which hides the canopy's lower edge
    /// inside the body.
    /// </summary>
    static readonly Vector2[] HeliCanopy = { new(1.0f, 2.2f), new(4.8f, 2.2f), new(4.0f, 2.9f), new(1.6f, 3.05f), new(1.0f, 2.8f) };
    static readonly Vector2[] HeliEngine = { new(-2.6f, 2.4f), new(1.0f, 2.4f), new(0.6f, 3.0f), new(-2.2f, 3.05f) };
    static readonly Vector2[] HeliFin = { new(-7.9f, 2.0f), new(-7.0f, 2.1f), new(-7.3f, 3.6f), new(-7.8f, 3.7f) };
    /// <summary>
    /// The mast ends at 3.45 and the hub reaches down to 3.5 - 0.12 = 3.38, so they overlap and no
    /// gap shows as the rotor spins.
    /// </summary>
    static readonly Vector3 HeliRotorAt = new(0, 3.5f, 0);
    /// <summary>
    /// The offset to the right puts the blades at x 0.22 + 0.08 = 0.30, clear of the fin, whose
    /// half thickness is 0.06.
    /// </summary>
    static readonly Vector3 HeliTailRotorAt = new(0.22f, 3.0f, -7.45f);
    /// <summary>
    /// The pivot is just inside the underside of the nose, which is about 1.11 high at z 5, so the
    /// turret hangs below the body.
    /// </summary>
    static readonly Vector3 HeliTurretAt = new(0, 1.15f, 5.0f);
    static readonly Vector3 HeliGunAt = new(0, -0.22f, 0.1f);
    static readonly Vector3 HeliMuzzleAt = new(0, 0, 1.3f);

    /// <summary>
    /// Draws into a builder instead of returning a mesh, so that the same shapes can form either
    /// the joined hull or a body without its tail. The wreck needs the two halves apart to place
    /// them separately.
    /// </summary>
    static void HeliBodyShapes(MeshBuilder b)
    {
        b.Profile(Vector3.Zero, HeliFuselage, 1.4f, GunshipGrey, GunshipDark);
        b.Profile(Vector3.Zero, HeliCanopy, 1.0f, Glass, GlassLight);
        b.Box(new Vector3(0, 2.7f, 2.55f), new Vector3(1.02f, 0.5f, 0.08f), GunshipDark);                      // canopy frame
        b.Profile(Vector3.Zero, HeliEngine, 1.7f, GunshipDark, GunshipGrey);
        b.Rod(new Vector3(0, 3.0f, 0), new Vector3(0, 3.45f, 0), 0.14f, 8, SteelDark);                         // mast
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * 1.35f, 1.6f, 0.2f), new Vector3(1.5f, 0.12f, 1.0f), GunshipGrey, GunshipDark, GunshipDark);  // stub wing
            b.Rod(new Vector3(s * 1.55f, 1.32f, -0.45f), new Vector3(s * 1.55f, 1.32f, 1.0f), 0.22f, 8, Olive, Gunmetal);     // rocket pod
            b.Rod(new Vector3(s * 2.05f, 1.38f, -0.2f), new Vector3(s * 2.05f, 1.38f, 0.8f), 0.12f, 6, Steel, Gunmetal);      // missiles
            b.Rod(new Vector3(s * 1.55f, 1.5f, 0.2f), new Vector3(s * 1.55f, 1.55f, 0.2f), 0.05f, 4, GunshipDark);
            b.Box(new Vector3(s * 0.78f, 2.55f, -1.0f), new Vector3(0.25f, 0.3f, 0.8f), Gunmetal);                // exhausts
            // skids and struts
            b.Rod(new Vector3(s * 1.0f, 0.07f, -2.0f), new Vector3(s * 1.0f, 0.07f, 2.9f), 0.06f, 6, SteelDark);
            // The upturned tip begins at z 2.88, slightly before the runner ends at 2.9, so the
            // joint is closed. The runners' undersides are 0.01 above the origin's ground level.
            b.Rod(new Vector3(s * 1.0f, 0.07f, 2.88f), new Vector3(s * 1.0f, 0.28f, 3.3f), 0.06f, 6, SteelDark);
            b.Rod(new Vector3(s * 1.0f, 0.07f, 1.6f), new Vector3(s * 0.55f, 0.95f, 1.5f), 0.05f, 6, SteelDark);
            b.Rod(new Vector3(s * 1.0f, 0.07f, -1.3f), new Vector3(s * 0.55f, 0.95f, -1.2f), 0.05f, 6, SteelDark);
        }
        b.Box(new Vector3(0, 2.605f, -0.8f), new Vector3(1.2f, 0.02f, 1.4f), GunshipLight);
    }

    static void HeliTailShapes(MeshBuilder b)
    {
        // The boom starts at z -2.6, inside the fuselage that ends at -2.8, and finishes within
        // the fin. Both joints are hidden by the overlap.
        b.RodTapered(new Vector3(0, 2.0f, -2.6f), new Vector3(0, 2.3f, -7.4f), 0.45f, 0.2f, 8, GunshipGrey, GunshipDark);
        b.Profile(Vector3.Zero, HeliFin, 0.12f, GunshipGrey, GunshipDark);
        b.Box(new Vector3(0, 2.25f, -6.6f), new Vector3(2.2f, 0.06f, 0.6f), GunshipGrey);                       // stabiliser
        b.Box(new Vector3(0.3f, 2.405f, -4.5f), new Vector3(0.05f, 0.2f, 0.6f), GunshipLight);
    }

    /// <summary>
    /// Both halves are drawn into one builder, so the flying helicopter has a single hull mesh. The
    /// two methods below build them as separate meshes for the wreck.
    /// </summary>
    static Mesh HeliHull() => ModelKit.Cached("heli.hull", b => { HeliBodyShapes(b); HeliTailShapes(b); });
    static Mesh HeliBody() => ModelKit.Cached("heli.body", HeliBodyShapes);
    static Mesh HeliTail() => ModelKit.Cached("heli.tail", HeliTailShapes);

    static Mesh HeliRotor() => ModelKit.Cached("heli.rotor", b =>
    {
        b.Cylinder(new Vector3(0, -0.12f, 0), 0.28f, 0.24f, 8, SteelDark);
        for (int i = 0; i < 4; i++)
        {
            var rot = Maths.Euler(0, i * 90f, 0);
            // The same rotation moves the blade's centre round the hub and turns the box to match.
            // Each blade spans 3.35 ± 3.15, from 0.2, inside the hub's radius of 0.28, out to 6.5.
            b.BoxAt(Vector3.Transform(new Vector3(0, 0, 3.35f), rot), new Vector3(0.42f, 0.05f, 6.3f), rot, GunshipDark);
        }
    });

    static Mesh HeliTailRotor() => ModelKit.Cached("heli.tailrotor", b =>
    {
        b.Rod(new Vector3(-0.1f, 0, 0), new Vector3(0.12f, 0, 0), 0.09f, 6, SteelDark);
        // Two crossed slabs make four blades reaching 0.95 from the shaft. They lie in the plane
        // across X, the axis this part spins about.
        b.Box(new Vector3(0.08f, 0, 0), new Vector3(0.04f, 1.9f, 0.2f), GunshipDark);
        b.Box(new Vector3(0.08f, 0, 0), new Vector3(0.04f, 0.2f, 1.9f), GunshipDark);
    });

    static Mesh HeliTurret() => ModelKit.Cached("heli.turret", b =>
    {
        // Starts at -0.32 and is 0.32 high, so the housing hangs entirely below its pivot.
        b.Frustum(new Vector3(0, -0.32f, 0), 0.26f, 0.34f, 0.32f, 8, GunshipDark, GunshipGrey);
    });

    static Mesh HeliGun() => ModelKit.Cached("heli.gun", b =>
    {
        b.Box(new Vector3(0, 0, 0.1f), new Vector3(0.2f, 0.2f, 0.45f), Gunmetal);
        b.Rod(new Vector3(0, 0, 0.3f), new Vector3(0, 0, 1.3f), 0.045f, 6, Gunmetal);
        b.Rod(new Vector3(0, 0, 0.3f), new Vector3(0, 0, 0.75f), 0.075f, 6, SteelDark);
    });

    public static void Heli(GameObject root)
    {
        ModelKit.Part(root, PartNames.Hull, Vector3.Zero, HeliHull());
        // Both rotors are children of the root, so spinning them does not disturb the hull or the
        // gun turret.
        ModelKit.Part(root, PartNames.Rotor, HeliRotorAt, HeliRotor());
        ModelKit.Part(root, PartNames.TailRotor, HeliTailRotorAt, HeliTailRotor());
        var turret = ModelKit.Part(root, PartNames.Turret, HeliTurretAt, HeliTurret());
        var gun = ModelKit.Part(turret, PartNames.Gun, HeliGunAt, HeliGun());
        ModelKit.Part(gun, PartNames.Muzzle, HeliMuzzleAt, null);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 1.8f, 0), null);
    }

    public static void HeliWreck(GameObject root)
    {
        var mesh = ModelKit.Cached("heli.wreck", b =>
        {
            // the fuselage lies on its crushed skids, the tail broken off behind it
            var hullRot = Maths.Euler(4f, 8f, -14f);
            // The fuselage underside is 0.9 above the origin, so lowering it by 0.75 leaves it
            // about 0.15 up before the tilt, with the skids pushed under the ground.
            b.At(new Vector3(0, -0.75f, 0), hullRot).AppendMapped(HeliBody(), c => Burn(c, 0.15f)).Reset();
            // the tail snapped at the boom's root and lies twisted behind, a gap between
            b.At(new Vector3(1.6f, -1.5f, -1.2f), Maths.Euler(-6f, 28f, 35f)).AppendMapped(HeliTail(), c => Burn(c, 0.25f)).Reset();
            var bladeRot = Maths.Euler(-8f, 20f, 6f);
            // The blades are drawn anew at lengths of 5.0, 4.0 and 2.6 instead of the full 6.3, to
            // look snapped. They bypass AppendMapped, so Burn is applied to the colour directly.
            b.BoxAt(new Vector3(-2.5f, 0.35f, 1.5f), new Vector3(0.42f, 0.05f, 5.0f), bladeRot, Burn(GunshipDark));
            b.BoxAt(new Vector3(2.2f, 0.2f, -2.2f), new Vector3(0.42f, 0.05f, 4.0f), Maths.Euler(5f, 120f, -4f), Burn(GunshipDark));
            b.BoxAt(new Vector3(3.6f, 0.15f, 2.4f), new Vector3(0.42f, 0.05f, 2.6f), Maths.Euler(0, 70f, 0), Burn(GunshipDark));
            AddDebris(b, 61, 10, 6f, 0.4f);
        });
        ModelKit.Part(root, PartNames.Wreck, Vector3.Zero, mesh);
        ModelKit.Part(root, PartNames.Centre, new Vector3(0, 1.2f, 0), null);
    }

    // ------------------------------------------------------------------ catalogue

    /// <summary>Builds the model of a vehicle kind by its template name ("Tank", "Hamve", "PickUp", "Machine-Gun", "Heli").</summary>
    public static void Build(string kind, GameObject root)
    {
        // The comparison is case-sensitive. Null or an unknown name reaches the default and throws
        // before anything has been added to root.
        switch (kind)
        {
            case TankName: Tank(root); break;
            case HamveName: Hamve(root); break;
            case PickUpName: PickUp(root); break;
            case MachineGunName: MachineGun(root); break;
            case HeliName: Heli(root); break;
            default: throw new ArgumentException($"No vehicle model called '{kind}'.", nameof(kind));
        }
    }

    /// <summary>Builds the wreck of a vehicle kind, by the kind's template name.</summary>
    public static void BuildWreck(string kind, GameObject root)
    {
        // Accepts the same names as Build. A new vehicle needs a case in both switches and an
        // entry in Kinds.
        switch (kind)
        {
            case TankName: TankWreck(root); break;
            case HamveName: HamveWreck(root); break;
            case PickUpName: PickUpWreck(root); break;
            case MachineGunName: MachineGunWreck(root); break;
            case HeliName: HeliWreck(root); break;
            default: throw new ArgumentException($"No vehicle model called '{kind}'.", nameof(kind));
        }
    }

    /// <summary>
    /// Lets callers go through the models without repeating the names; every entry is accepted by
    /// both Build and BuildWreck.
    /// </summary>
    public static readonly string[] Kinds = { TankName, HamveName, PickUpName, MachineGunName, HeliName };

    /// <summary>
    /// The parts that move against the hull: the turret aims (its gun with it) and the rotors
    /// spin. Everything else rides rigidly on the hull, wheels included, since nothing turns them.
    /// </summary>
    public static readonly string[] MovingParts = { PartNames.Turret, PartNames.Rotor, PartNames.TailRotor };

    // ------------------------------------------------------------------ shared pieces

    static readonly string[] WheelNames2 = { PartNames.WheelFL, PartNames.WheelFR, PartNames.WheelRL, PartNames.WheelRR };
    /// <summary>
    /// Left comes before right and front before rear, exactly as in the wheel position arrays,
    /// because AddWheels joins the two by index.
    /// </summary>
    static readonly string[] WheelNames3 = { PartNames.WheelFL, PartNames.WheelFR, PartNames.WheelML, PartNames.WheelMR, PartNames.WheelRL, PartNames.WheelRR };

    /// <summary>
    /// Used both to build the tyres and in RestHeight, so the two agree. A polygon's flats are
    /// nearer its centre than its corners, by the factor cos(π / sides), about 0.951 for 10; using
    /// the full radius would leave the wheels floating.
    /// </summary>
    const int WheelSides = 10;

    /// <summary>Axle height of a many-sided tyre resting on one of its flats.</summary>
    static float RestHeight(float radius) => radius * MathF.Cos(MathF.PI / WheelSides);

    static void AddWheels(GameObject root, Vector3[] at, Mesh wheel, int rows)
    {
        // Any value other than 3 selects the four-wheel names, so passing six positions with rows:
        // 2 would run past the end of the names. All the wheels share the one mesh.
        var names = rows == 3 ? WheelNames3 : WheelNames2;
        for (int i = 0; i < at.Length; i++) ModelKit.Part(root, names[i], at[i], wheel);
    }

    /// <summary>
    /// A cab in three stacked tapered bands (body, glass strip, roof), so the windows wrap round
    /// without separate panes. Band heights are fractions of <paramref name="height"/>.
    /// </summary>
    static void CabBands(MeshBuilder b, Vector3 baseCenter, Vector2 bottom, Vector2 top, float height, float topShiftZ,
                         float glassFrom, float glassTo, Color body, Color roof, Color glass)
    {
        // Size and centre both change linearly with the height fraction, so the bands' edges line
        // up into one straight slope. On the armoured car, the glass from 0.18 to 0.52 of 0.62
        // covers heights 1.39 to 1.60.
        Vector2 SizeAt(float f) => Vector2.Lerp(bottom, top, f);
        Vector3 CenterAt(float f) => baseCenter + new Vector3(0, height * f, topShiftZ * f);
        void Band(float f0, float f1, Color sides, Color lid)
        {
            var c0 = CenterAt(f0);
            // Taper wants the top relative to its base, so the two centres are subtracted: Y gives
            // the band's height and Z how far its top leans.
            var shift = CenterAt(f1) - c0;
            b.Taper(c0, SizeAt(f0), SizeAt(f1), shift.Y, lid, sides, new Vector2(0, shift.Z));
        }
        // Neighbouring bands share a boundary, which leaves no gaps. The fractions must rise from
        // 0 through glassFrom and glassTo to 1, or a band would come out flat or inverted.
        Band(0f, glassFrom, body, body);
        Band(glassFrom, glassTo, glass, glass);
        Band(glassTo, 1f, body, roof);
    }

    /// <summary>Charred scraps strewn round a wreck, placed by a fixed seed.</summary>
    static void AddDebris(MeshBuilder b, int seed, int count, float radius, float size)
    {
        for (int i = 0; i < count; i++)
        {
            // The last hash argument numbers the separate draws, so angle, distance, size and tilt
            // do not follow one another. The same seed always strews the same scraps.
            float a = ModelKit.Hash01(seed, i, 1) * MathF.Tau;
            // Keeps the scraps in a ring between 0.55 and 1 times the radius, away from the body:
            // for the tank's 4.5, from about 2.5 to 4.5.
            float r = radius * (0.55f + 0.45f * ModelKit.Hash01(seed, i, 2));
            // Sizes run from 0.4 to 1.4 times the given size, so the tank's 0.45 yields scraps of
            // 0.18 to 0.63.
            float s = size * (0.4f + ModelKit.Hash01(seed, i, 3));
            // The ring is stretched by 1.3 along Z because the vehicles are longer than wide. A
            // scrap is 0.35 s thick, so a centre at 0.2 s sets it just above the ground before
            // tilting.
            var p = new Vector3(MathF.Sin(a) * r, s * 0.2f, MathF.Cos(a) * r * 1.3f);
            // Tilts of up to 20 degrees either way, with any heading, so the pieces look fallen
            // and not laid out.
            var rot = Maths.Euler(ModelKit.Hash01(seed, i, 4) * 40f - 20f, ModelKit.Hash01(seed, i, 5) * 360f, ModelKit.Hash01(seed, i, 6) * 40f - 20f);
            // Colours repeat in threes by index, so seven scraps give three rust, two soot and two
            // charcoal.
            var col = i % 3 == 0 ? BurntRust : (i % 3 == 1 ? Soot : Charcoal);
            b.BoxAt(p, new Vector3(s, s * 0.35f, s * 0.8f), rot, col);
        }
    }
}
