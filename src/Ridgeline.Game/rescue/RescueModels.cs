/*
 * Builds the rescue scene's models out of boxes, rods and other simple solids, in metres, and
 * hangs them as parts under the object the caller passes in. Each mesh is asked for through
 * ModelKit.Cached under a text key, so whatever changes a shape has to show in its key. The
 * helicopter is the one model split into several objects, because its rotors move against the
 * hull; its parts must agree on positions that are written out separately in each. The others are
 * a single mesh each.
 */
using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Art.ArtPalette;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Rescue;

/// <summary>The rescue levels' models: a water helicopter, cottages, pylons, the helipad and the direction arrow.</summary>
public static class RescueModels
{
    static readonly Color HeliRed = Color.FromHex(0xB8322A), HeliRedDark = Color.FromHex(0x7E211C), HeliWhite = Color.FromHex(0xE4E0D6),
        Roof = Color.FromHex(0x7C3B2A), RoofDark = Color.FromHex(0x5A2A1F), Arrow = Color.FromHex(0xFFD23F), ArrowDark = Color.FromHex(0xC99A12),
        PadGrey = Color.FromHex(0x55595A), PadMark = Color.FromHex(0xE8E3D3);

    public const string HullName = "Hull", RotorPivotName = "RotorPivot", TailRotorName = "TailRotor", NozzleName = "Nozzle", ModelName = "Model";

    /// <summary>
    /// The helicopter, facing +Z: a "Model" part (banked by the flight) holding the hull, a rotor
    /// whose pivot turns about its own x axis (set upright), the tail rotor and the hose nozzle under the nose.
    /// </summary>
    public static GameObject Helicopter(GameObject root)
    {
        var model = root.CreateChild(ModelName);
        ModelKit.Part(model, HullName, Vector3.Zero, ModelKit.Cached("rescue.heli.hull", b =>
        {
            // cabin, nose and glazing
            b.Box(new Vector3(0, 1.3f, 0.4f), new Vector3(2.0f, 1.7f, 3.4f), HeliRed, HeliRed, HeliRedDark);
            b.Box(new Vector3(0, 1.2f, 2.5f), new Vector3(1.7f, 1.3f, 1.0f), HeliRed, HeliRed, HeliRedDark);
            b.Box(new Vector3(0, 1.55f, 2.9f), new Vector3(1.5f, 0.8f, 0.5f), GlassLight);
            // The cabin's sides lie at x = ±1.0 and the panes reach from 0.99 to 1.03, so the
            // glass stands just proud of the wall instead of sharing its plane. The stripe, 2.04
            // wide, does the same.
            b.Box(new Vector3(1.01f, 1.6f, 0.9f), new Vector3(0.04f, 0.7f, 1.4f), Glass);
            b.Box(new Vector3(-1.01f, 1.6f, 0.9f), new Vector3(0.04f, 0.7f, 1.4f), Glass);
            b.Box(new Vector3(0, 0.75f, 0.4f), new Vector3(2.04f, 0.25f, 3.45f), HeliWhite);                  // stripe
            b.Box(new Vector3(0, 2.3f, -0.2f), new Vector3(1.2f, 0.5f, 2.0f), HeliRedDark);                   // engine
            // tail boom, fin and stabiliser
            b.RodTapered(new Vector3(0, 1.7f, -1.2f), new Vector3(0, 2.0f, -6.4f), 0.45f, 0.18f, 8, HeliRed, HeliRedDark);
            b.Box(new Vector3(0, 2.6f, -6.3f), new Vector3(0.12f, 1.3f, 0.8f), HeliRed);
            b.Box(new Vector3(0, 1.95f, -5.6f), new Vector3(1.8f, 0.06f, 0.5f), HeliWhite);
            // skids
            for (int side = -1; side <= 1; side += 2)
            {
                float s = side;
                b.Rod(new Vector3(s * 1.05f, 0.05f, -1.2f), new Vector3(s * 1.05f, 0.05f, 2.0f), 0.07f, 6, SteelDark);
                b.Rod(new Vector3(s * 1.05f, 0.05f, 1.2f), new Vector3(s * 0.7f, 0.5f, 1.1f), 0.05f, 6, SteelDark);
                b.Rod(new Vector3(s * 1.05f, 0.05f, -0.6f), new Vector3(s * 0.7f, 0.5f, -0.6f), 0.05f, 6, SteelDark);
            }
            // the water tank slung under the belly and the hose down to the nozzle
            b.Box(new Vector3(0, 0.35f, 0.3f), new Vector3(1.3f, 0.45f, 1.8f), Color.FromHex(0xD7A22A));
            b.Rod(new Vector3(0, 0.3f, 1.3f), new Vector3(0, -0.35f, 2.1f), 0.09f, 6, Gunmetal);
        }));
        // upright pivot: its x axis points up, so a spin about x turns the blades flat
        var pivot = model.CreateChild(RotorPivotName, new Vector3(0, 2.65f, -0.1f));
        pivot.transform.localRotation = Maths.Euler(0, 0, 90f);
        var blades = ModelKit.Part(pivot, "Blades", Vector3.Zero, ModelKit.Cached("rescue.heli.rotor", b =>
        {
            b.Cylinder(new Vector3(0, -0.1f, 0), 0.25f, 0.2f, 8, SteelDark);
            for (int i = 0; i < 4; i++)
            {
                // Blades stand at 45, 135, 225 and 315 degrees. Each is 5.6 long and centred 2.9
                // out, so it runs from 0.1, inside the hub, to 5.7. The centre and the box both
                // need the turn, or the blades would not point outwards.
                var rot = Maths.Euler(0, i * 90f + 45f, 0);
                b.BoxAt(Vector3.Transform(new Vector3(0, 0, 2.9f), rot), new Vector3(0.36f, 0.05f, 5.6f), rot, Gunmetal);
            }
        }));
        // Undoes the pivot's 90 degree tilt, so that blades modelled flat about y lie level at
        // rest; without it the disc would stand on edge.
        blades.transform.localRotation = Maths.Euler(0, 0, -90f);
        // The blades cross in the y-z plane, so this rotor's axle is x. At x = 0.18 they clear the
        // fin, whose side is at 0.06.
        ModelKit.Part(model, TailRotorName, new Vector3(0.18f, 2.6f, -6.4f), ModelKit.Cached("rescue.heli.tailrotor", b =>
        {
            b.Box(Vector3.Zero, new Vector3(0.05f, 1.5f, 0.18f), Gunmetal);
            b.Box(Vector3.Zero, new Vector3(0.05f, 0.18f, 1.5f), Gunmetal);
        }));
        // An empty object marking the hose's mouth, 0.05 below and 0.05 ahead of where the hose
        // rod in the hull mesh ends. If that rod moves, this has to move with it.
        model.CreateChild(NozzleName, new Vector3(0, -0.4f, 2.15f));
        return model;
    }

    /// <summary>A cottage of about 6 × 5 m: plaster walls, a pitched roof, a chimney.</summary>
    public static void Cottage(GameObject root, int seed)
    {
        // Size and colour depend on seed % 3 alone, which is why the key holds no more: seeds 0, 3
        // and 6 share a mesh. Remainders 0, 1 and 2 give walls 6, 6.8 and 7.6 long.
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"rescue.cottage.{seed % 3}", b =>
        {
            float w = 6f + (seed % 3) * 0.8f, d = 5f, h = 3f;
            var wall = Color.Lerp(Plaster, MudBrick, 0.15f * (seed % 3));
            b.Box(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), Shade(wall, 0.04f), wall, wall);
            b.Box(new Vector3(0, 1.0f, d * 0.5f + 0.01f), new Vector3(1.0f, 2.0f, 0.05f), WoodDark);          // door
            for (int i = -1; i <= 1; i += 2)
                b.Box(new Vector3(i * w * 0.3f, 1.7f, d * 0.5f + 0.01f), new Vector3(0.9f, 0.8f, 0.05f), Glass);
            // roof: two slopes over the long side
            float rise = 2.2f, over = 0.35f;
            // Names: l is the back eave and r the front one, t the ridge; 0 is the -x end and 1
            // the +x end. The eaves reach 0.35 past the walls on all sides.
            var l0 = new Vector3(-w * 0.5f - over, h, -d * 0.5f - over);
            var l1 = new Vector3(w * 0.5f + over, h, -d * 0.5f - over);
            var r0 = new Vector3(-w * 0.5f - over, h, d * 0.5f + over);
            var r1 = new Vector3(w * 0.5f + over, h, d * 0.5f + over);
            var t0 = new Vector3(-w * 0.5f - over, h + rise, 0);
            var t1 = new Vector3(w * 0.5f + over, h + rise, 0);
            b.Quad(r0, t0, t1, r1, Roof);
            b.Quad(l1, t1, t0, l0, RoofDark);
            // The gables close the ends between wall top and roof. Their peak stops 0.2 under the
            // ridge, so the wall does not show through the slopes.
            b.Triangle(new Vector3(-w * 0.5f, h, d * 0.5f), new Vector3(-w * 0.5f, h + rise - 0.2f, 0), new Vector3(-w * 0.5f, h, -d * 0.5f), wall);
            b.Triangle(new Vector3(w * 0.5f, h, -d * 0.5f), new Vector3(w * 0.5f, h + rise - 0.2f, 0), new Vector3(w * 0.5f, h, d * 0.5f), wall);
            // Spans y = 3.96 to 5.56: the foot is hidden under the back slope, which is no lower
            // than about 4.35 there, and the top rises 0.36 above the ridge.
            b.Box(new Vector3(w * 0.28f, h + rise * 0.8f, -0.8f), new Vector3(0.6f, 1.6f, 0.6f), RockDark);
        }));
    }

    /// <summary>A lattice pylon of <paramref name="height"/> metres with red and white bands and a lamp at the top.</summary>
    public static void Pylon(GameObject root, float height)
    {
        int key = (int)MathF.Round(height);
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"rescue.pylon.{key}", b =>
        {
            float baseHalf = 2.2f, topHalf = 0.6f;
            int bands = Math.Max(4, key / 6);
            for (int i = 0; i < bands; i++)
            {
                float y0 = height * i / bands, y1 = height * (i + 1) / bands;
                // Half-widths shrink evenly from 2.2 to 0.6, and each band ends where the next
                // begins, so the legs join up. A height of 24 gives 4 bands with edges 2.2, 1.8,
                // 1.4, 1.0 and 0.6.
                float h0 = baseHalf + (topHalf - baseHalf) * i / bands, h1 = baseHalf + (topHalf - baseHalf) * (i + 1) / bands;
                var c = i % 2 == 0 ? SignRed : SignWhite;
                for (int sx = -1; sx <= 1; sx += 2)
                    for (int sz = -1; sz <= 1; sz += 2)
                        b.Rod(new Vector3(sx * h0, y0, sz * h0), new Vector3(sx * h1, y1, sz * h1), 0.14f, 5, c);
                // cross braces
                b.Rod(new Vector3(-h0, y0, h0), new Vector3(h1, y1, h1), 0.07f, 4, Steel);
                b.Rod(new Vector3(h0, y0, -h0), new Vector3(-h1, y1, -h1), 0.07f, 4, Steel);
                b.Rod(new Vector3(h0, y0, h0), new Vector3(h1, y1, -h1), 0.07f, 4, Steel);
                b.Rod(new Vector3(-h0, y0, -h0), new Vector3(-h1, y1, h1), 0.07f, 4, Steel);
            }
            // The cap and lamp sit on top of the given height, so the model ends about a metre
            // above it.
            b.Box(new Vector3(0, height + 0.2f, 0), new Vector3(1.6f, 0.4f, 1.6f), SignRed);
            b.Ball(new Vector3(0, height + 0.7f, 0), 0.35f, 0, Flame);
        }));
    }

    /// <summary>The helipad: a grey disc with a white H.</summary>
    public static void Helipad(GameObject root)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("rescue.helipad", b =>
        {
            b.Cylinder(new Vector3(0, -0.6f, 0), 7f, 0.75f, 16, PadGrey);
            // The disc's top is at -0.6 + 0.75 = 0.15, and the strokes, 0.04 thick about 0.17,
            // rest on it. The uprights' inner edges are at ±1.3, just where the 2.6 wide crossbar
            // ends.
            b.Box(new Vector3(-1.6f, 0.17f, 0), new Vector3(0.6f, 0.04f, 4.4f), PadMark);
            b.Box(new Vector3(1.6f, 0.17f, 0), new Vector3(0.6f, 0.04f, 4.4f), PadMark);
            b.Box(new Vector3(0, 0.17f, 0), new Vector3(2.6f, 0.04f, 0.6f), PadMark);
        }));
    }

    /// <summary>An arrow pointing along +Z, about 3 m long.</summary>
    public static void DirectionArrow(GameObject root)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("rescue.arrow", b =>
        {
            b.Box(new Vector3(0, 0, -0.5f), new Vector3(0.5f, 0.25f, 2.0f), Arrow, ArrowDark, ArrowDark);
            // The cone grows along y, so a 90 degree turn about x points it along +Z. It starts at
            // the shaft's front end, z = 0.5, and its tip reaches 1.9; Reset then clears the
            // builder's placement.
            b.At(new Vector3(0, 0, 0.5f), Maths.Euler(90f, 0, 0)).Cone(Vector3.Zero, 0.9f, 1.4f, 4, Arrow).Reset();
        }));
    }
}
