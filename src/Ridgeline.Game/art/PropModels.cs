using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Art.ArtPalette;

namespace Ridgeline.Game.Art;

public enum RoadSignKind { Warning, Stop, Direction }

/// <summary>
/// Battlefield props. Each fills a root with one "Mesh" part (the checkpoint adds its "Barrier"
/// arm). Props that vary take an explicit seed: the same seed always gives the same shape, and
/// copies with the same seed share one mesh.
/// </summary>
public static class PropModels
{
    public const string MediKitName = "GiveGiftOfMediPack";

    // ------------------------------------------------------------------ rocks

    /// <summary>A rock of about <paramref name="size"/> metres, sitting on the ground.</summary>
    public static void Rock(GameObject root, int seed, float size = 1.2f) =>
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, RockMesh(seed, size, false));

    /// <summary>A large, rounder boulder, good cover for a crouching soldier.</summary>
    public static void Boulder(GameObject root, int seed, float size = 3f) =>
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, RockMesh(seed, size, true));

    static Mesh RockMesh(int seed, float size, bool boulder) =>
        ModelKit.Cached($"rock.{(boulder ? "b" : "r")}.{seed}.{size:0.###}", b =>
        {
            var ball = new MeshBuilder().Ball(Vector3.Zero, 1f, boulder ? 2 : 1, ArtPalette.Rock).Build();
            // stretch by seed, then push the surface in and out with a few smooth lobes
            var stretch = new Vector3(0.8f + ModelKit.Hash01(seed, 1) * 0.5f, boulder ? 0.7f + ModelKit.Hash01(seed, 2) * 0.2f : 0.45f + ModelKit.Hash01(seed, 2) * 0.35f, 0.75f + ModelKit.Hash01(seed, 3) * 0.5f);
            var lobes = new (Vector3 dir, float amount)[5];
            for (int i = 0; i < lobes.Length; i++)
            {
                var d = new Vector3(ModelKit.Hash01(seed, 10 + i) * 2 - 1, ModelKit.Hash01(seed, 20 + i) * 2 - 1, ModelKit.Hash01(seed, 30 + i) * 2 - 1);
                lobes[i] = (d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.UnitX, (ModelKit.Hash01(seed, 40 + i) - 0.5f) * (boulder ? 0.35f : 0.5f));
            }
            float half = size * 0.5f;
            float sink = 0.18f; // buried a little so it never floats on a slope
            Vector3 Move(Vector3 v)
            {
                var d = Vector3.Normalize(v);
                float r = 1f;
                foreach (var (dir, amount) in lobes) r += amount * MathF.Max(0f, Vector3.Dot(d, dir)) * MathF.Max(0f, Vector3.Dot(d, dir));
                var p = d * r * stretch * half;
                return new Vector3(p.X, p.Y + stretch.Y * half * (1f - sink), p.Z);
            }
            Color Tone(Vector3 centre, Color _)
            {
                float t = ModelKit.Hash01(seed, (int)(centre.X * 97f), (int)(centre.Y * 89f), (int)(centre.Z * 83f));
                var c = t < 0.33f ? RockDark : (t < 0.8f ? ArtPalette.Rock : RockLight);
                return centre.Y > 0.55f ? Color.Lerp(c, RockLight, 0.35f) : c;   // sun-bleached tops
            }
            b.AppendDeformed(ball, Move, Tone);
        });

    // ------------------------------------------------------------------ cover

    /// <summary>A sandbag wall about <paramref name="length"/> m long and 1.1 m high, along X.</summary>
    public static void SandbagWall(GameObject root, int seed, float length = 3f)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"sandbags.{seed}.{length:0.##}", b =>
        {
            const float bagL = 0.62f, bagH = 0.2f, bagD = 0.4f;
            int perRow = Math.Max(1, (int)MathF.Round(length / bagL));
            // a packed core behind the bags, so no daylight shows through the joints
            b.Box(new Vector3(0, 0.45f, 0), new Vector3(perRow * bagL * 0.96f, 0.9f, bagD * 0.6f), SandbagDark);
            for (int row = 0; row < 5; row++)
            {
                float off = (row % 2) * bagL * 0.5f;
                int n = perRow - (row % 2);
                float depth = bagD * (1.0f - row * 0.06f);
                for (int i = 0; i < n; i++)
                {
                    float x = -length * 0.5f + bagL * 0.5f + off + i * bagL;
                    float jx = (ModelKit.Hash01(seed, row, i) - 0.5f) * 0.05f, jy = ModelKit.Hash01(seed, row, i + 50) * 0.02f;
                    float yaw = (ModelKit.Hash01(seed, row, i + 100) - 0.5f) * 8f;
                    var col = ModelKit.Hash01(seed, row, i + 150) < 0.3f ? SandbagDark : Sandbag;
                    b.At(new Vector3(x + jx, row * bagH * 0.9f + jy, 0), Maths.Euler(0, yaw, 0))
                     .Taper(Vector3.Zero, new Vector2(bagL * 0.98f, depth), new Vector2(bagL * 0.9f, depth * 0.8f), bagH, Shade(col, 0.06f), col)
                     .Reset();
                }
            }
        }));
    }

    /// <summary>
    /// A horseshoe of sandbags (a firing position), open towards -Z so the gunner steps in from
    /// behind; <paramref name="radius"/> m to the bags' middle, 1 m high.
    /// </summary>
    public static void SandbagRing(GameObject root, int seed, float radius = 2.2f)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"sandring.{seed}.{radius:0.##}", b =>
        {
            const float bagL = 0.62f, bagH = 0.2f, bagD = 0.42f;
            const float arc = 250f;
            int perRow = Math.Max(3, (int)(radius * arc * Maths.Deg2Rad / (bagL * 0.9f)));
            for (int i = 0; i < perRow; i++)
            {
                // packed earth behind the bags, so the joints show no daylight
                float a = (-arc * 0.5f + arc * (i + 0.5f) / perRow) * Maths.Deg2Rad;
                b.At(new Vector3(MathF.Sin(a) * radius, 0.45f, MathF.Cos(a) * radius), Maths.Euler(0, a * Maths.Rad2Deg, 0))
                 .Box(Vector3.Zero, new Vector3(bagL * 0.95f, 0.9f, bagD * 0.55f), SandbagDark).Reset();
            }
            for (int row = 0; row < 5; row++)
            {
                float off = (row % 2) * 0.5f;
                for (int i = 0; i < perRow - (row % 2); i++)
                {
                    float a = (-arc * 0.5f + arc * (i + 0.5f + off) / perRow) * Maths.Deg2Rad;
                    float r = radius - row * 0.03f;
                    var p = new Vector3(MathF.Sin(a) * r, row * bagH * 0.9f + ModelKit.Hash01(seed, row, i) * 0.02f, MathF.Cos(a) * r);
                    var col = ModelKit.Hash01(seed, row, i + 200) < 0.3f ? SandbagDark : Sandbag;
                    float yaw = a * Maths.Rad2Deg + 90f + (ModelKit.Hash01(seed, row, i + 100) - 0.5f) * 8f;
                    b.At(p, Maths.Euler(0, yaw, 0))
                     .Taper(Vector3.Zero, new Vector2(bagL, bagD), new Vector2(bagL * 0.9f, bagD * 0.8f), bagH, Shade(col, 0.06f), col)
                     .Reset();
                }
            }
        }));
    }

    /// <summary>A broken mud-brick wall about <paramref name="length"/> m long along X, with rubble at its foot.</summary>
    public static void RuinedWall(GameObject root, int seed, float length = 4f)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"ruinwall.{seed}.{length:0.##}", b => WallRun(b, seed, Vector3.Zero, 0f, length, 2.4f, true)));
    }

    /// <summary>A roofless ruined hut, about 5 × 4 m, with a doorway, windows and a fallen corner.</summary>
    public static void RuinedHut(GameObject root, int seed)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"ruinhut.{seed}", b =>
        {
            const float w = 5f, d = 4f, h = 2.6f;
            b.Box(new Vector3(0, 0.06f, 0), new Vector3(w + 0.3f, 0.12f, d + 0.3f), Mud);                     // floor slab
            WallRun(b, seed + 1, new Vector3(0, 0, d * 0.5f), 0f, w, h, false, doorAt: 0.35f);              // front, with the door
            WallRun(b, seed + 2, new Vector3(0, 0, -d * 0.5f), 0f, w, h, false, windowAt: 0.6f);
            WallRun(b, seed + 3, new Vector3(-w * 0.5f, 0, 0), 90f, d - 0.3f, h, false, windowAt: 0.5f);
            WallRun(b, seed + 4, new Vector3(w * 0.5f, 0, 0), 90f, d - 0.3f, h * 0.55f, true);              // the fallen side
            // a roof beam still lying across, another fallen in
            b.BoxAt(new Vector3(-0.4f, h - 0.05f, 0), new Vector3(0.16f, 0.16f, d + 0.4f), Quaternion.Identity, WoodDark);
            b.BoxAt(new Vector3(1.2f, 1.0f, 0.3f), new Vector3(0.16f, 0.16f, d), Maths.Euler(28f, 12f, 0), WoodDark);
            Rubble(b, seed + 5, new Vector3(w * 0.5f + 0.6f, 0, 0), 1.2f, 9);
        }));
    }

    /// <summary>One wall run of bricks-and-plaster blocks with a jagged top.</summary>
    static void WallRun(MeshBuilder b, int seed, Vector3 center, float yaw, float length, float height, bool broken, float doorAt = -1f, float windowAt = -1f)
    {
        var rot = Maths.Euler(0, yaw, 0);
        const float thick = 0.35f;
        int cols = Math.Max(2, (int)MathF.Round(length / 0.6f));
        float colW = length / cols;
        float course = MathF.Min(0.9f, height * 0.4f);
        if (broken)
        {
            // an unbroken lower course holds the jagged remains together
            b.At(center, rot).Box(new Vector3(0, course * 0.5f, 0), new Vector3(length, course, thick * 1.1f), Shade(MudBrick, 0.04f), MudBrick, MudBrick).Reset();
        }
        for (int i = 0; i < cols; i++)
        {
            float u = (i + 0.5f) / cols;
            float top = height * (broken ? 0.35f + 0.65f * ModelKit.Hash01(seed, i) * (1f - MathF.Abs(u - 0.3f)) : 0.88f + 0.12f * ModelKit.Hash01(seed, i));
            if (broken) top = MathF.Max(top, course + 0.1f + 0.3f * ModelKit.Hash01(seed, i, 9));
            // plaster flaked off in places shows the brick under it
            var col = ModelKit.Hash01(seed, i, 7) < 0.3f ? MudBrick : Color.Lerp(Plaster, MudBrick, 0.25f * ModelKit.Hash01(seed, i, 8));
            float x = -length * 0.5f + colW * (i + 0.5f);
            if (doorAt >= 0f && MathF.Abs(u - doorAt) < 0.12f)
            {
                b.At(center, rot).Box(new Vector3(x, height * 0.88f, 0), new Vector3(colW, height * 0.24f, thick), Shade(col, 0.05f), col, col).Reset();
                continue;
            }
            if (windowAt >= 0f && MathF.Abs(u - windowAt) < 0.08f)
            {
                b.At(center, rot).Box(new Vector3(x, 0.5f, 0), new Vector3(colW, 1.0f, thick), col).Reset();
                b.At(center, rot).Box(new Vector3(x, (1.6f + top) * 0.5f, 0), new Vector3(colW, top - 1.6f, thick), Shade(col, 0.05f), col, col).Reset();
                continue;
            }
            b.At(center, rot).Box(new Vector3(x, top * 0.5f, 0), new Vector3(colW * 1.001f, top, thick), Shade(col, 0.06f), col, col).Reset();
        }
        if (broken) Rubble(b, seed + 99, center + Vector3.Transform(new Vector3(0, 0, 0.8f), rot), length * 0.4f, 6);
    }

    static void Rubble(MeshBuilder b, int seed, Vector3 center, float spread, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float s = 0.2f + 0.35f * ModelKit.Hash01(seed, i, 1);
            var p = center + new Vector3((ModelKit.Hash01(seed, i, 2) - 0.5f) * 2f * spread, s * 0.3f, (ModelKit.Hash01(seed, i, 3) - 0.5f) * spread);
            var rot = Maths.Euler(ModelKit.Hash01(seed, i, 4) * 30f, ModelKit.Hash01(seed, i, 5) * 360f, ModelKit.Hash01(seed, i, 6) * 30f);
            b.BoxAt(p, new Vector3(s, s * 0.6f, s * 0.8f), rot, i % 2 == 0 ? MudBrick : Plaster);
        }
    }

    // ------------------------------------------------------------------ small props

    /// <summary>A wooden supply crate, a cube of <paramref name="size"/> m with a plank frame.</summary>
    public static void Crate(GameObject root, int seed, float size = 1f)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"crate.{seed}.{size:0.##}", b =>
        {
            var wood = Color.Lerp(Wood, WoodLight, ModelKit.Hash01(seed, 1));
            var h = size * 0.5f;
            b.Box(new Vector3(0, h, 0), new Vector3(size, size, size) * 0.94f, Shade(wood, 0.05f), wood, WoodDark);
            float t = size * 0.08f;
            // frame: four vertical posts and the top and bottom rims
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    b.Box(new Vector3(sx * (h - t * 0.5f), h, sz * (h - t * 0.5f)), new Vector3(t, size, t), WoodDark);
            foreach (float y in new[] { t * 0.5f, size - t * 0.5f })
            {
                b.Box(new Vector3(0, y, h - t * 0.5f), new Vector3(size, t, t), WoodDark);
                b.Box(new Vector3(0, y, -h + t * 0.5f), new Vector3(size, t, t), WoodDark);
                b.Box(new Vector3(h - t * 0.5f, y, 0), new Vector3(t, t, size), WoodDark);
                b.Box(new Vector3(-h + t * 0.5f, y, 0), new Vector3(t, t, size), WoodDark);
            }
            // a diagonal brace on the front and back
            float diag = size * 1.3f;
            foreach (float z in new[] { h + 0.005f, -h - 0.005f })
                b.BoxAt(new Vector3(0, h, z), new Vector3(t * 0.8f, diag, t * 0.3f), Maths.Euler(0, 0, ModelKit.Hash01(seed, 2) < 0.5f ? 45f : -45f), WoodDark);
            float stencilX = (ModelKit.Hash01(seed, 3) - 0.5f) * size * 0.3f;
            b.Box(new Vector3(stencilX, h * 1.25f, h + 0.02f), new Vector3(size * 0.4f, size * 0.12f, 0.01f), ModelKit.Hash01(seed, 4) < 0.5f ? SignYellow : SignWhite); // stencil
        }));
    }

    /// <summary>A 200-litre oil drum, 0.9 m high; the seed picks its paint.</summary>
    public static void OilBarrel(GameObject root, int seed)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"barrel.{seed}", b =>
        {
            Color[] paints = { BarrelBlue, BarrelRed, Olive, Rust };
            var paint = paints[(int)(ModelKit.Hash01(seed, 1) * paints.Length) % paints.Length];
            b.Cylinder(Vector3.Zero, 0.29f, 0.9f, 12, paint, Shade(paint, -0.25f));
            foreach (float y in new[] { 0.3f, 0.6f })
                b.Cylinder(new Vector3(0, y - 0.02f, 0), 0.3f, 0.04f, 12, Shade(paint, -0.2f));
            b.Cylinder(new Vector3(0.12f, 0.9f, 0.05f), 0.04f, 0.02f, 6, SteelDark);                        // bung
            if (ModelKit.Hash01(seed, 2) < 0.5f)
                b.Cylinder(new Vector3(0, 0.46f, 0), 0.295f, 0.14f, 12, Rust);                             // rust belt
        }));
    }

    /// <summary>A pine tree 6–11 m tall, by seed.</summary>
    public static void PineTree(GameObject root, int seed)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"pine.{seed}", b =>
        {
            float height = 6f + ModelKit.Hash01(seed, 1) * 5f;
            float radius = height * (0.2f + ModelKit.Hash01(seed, 2) * 0.06f);
            b.Frustum(Vector3.Zero, height * 0.035f, height * 0.02f, height * 0.35f, 6, Bark, Bark);
            int tiers = 3 + (int)(ModelKit.Hash01(seed, 3) * 2f);
            for (int i = 0; i < tiers; i++)
            {
                float f = i / (float)tiers;
                float y = height * (0.22f + 0.5f * f);
                float r = radius * (1f - 0.6f * f);
                // lower tiers overlap the next; the top one ends in the tree's tip
                float tierH = i == tiers - 1 ? height - y : height * 0.3f;
                var col = i % 2 == 0 ? PineGreen : PineDark;
                b.At(new Vector3(0, y, 0), Maths.Euler(0, ModelKit.Hash01(seed, 10 + i) * 60f, 0))
                 .Cone(Vector3.Zero, r, tierH, 7, col).Reset();
            }
        }));
    }

    /// <summary>A dry, scrubby bush about 1 m across, by seed.</summary>
    public static void DryBush(GameObject root, int seed)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"bush.{seed}", b =>
        {
            int clumps = 3 + (int)(ModelKit.Hash01(seed, 1) * 3f);
            for (int i = 0; i < clumps; i++)
            {
                float a = ModelKit.Hash01(seed, i, 2) * MathF.Tau, r = 0.3f * ModelKit.Hash01(seed, i, 3);
                float s = 0.25f + 0.25f * ModelKit.Hash01(seed, i, 4);
                var c = new Vector3(MathF.Sin(a) * r, s * 0.7f, MathF.Cos(a) * r);
                var col = ModelKit.Hash01(seed, i, 5) < 0.5f ? ArtPalette.DryBush : DryGrass;
                b.At(c, Maths.Euler(0, a * 57f, 0), new Vector3(1f, 0.75f, 1f)).Ball(Vector3.Zero, s, 1, col).Reset();
            }
            b.Rod(Vector3.Zero, new Vector3(0, 0.35f, 0), 0.03f, 4, Bark);
        }));
    }

    /// <summary>
    /// The medikit crate ("GiveGiftOfMediPack"): a white 0.8 m cube with a red cross on every face.
    /// Its origin is the cube's centre, because the crate sets its own rotation to (270, 180, 0)
    /// when it appears; any quarter turn leaves it looking the same. Place it 0.4 m above the ground.
    /// </summary>
    public static void MediKit(GameObject root)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("medikit", b =>
        {
            const float s = 0.8f, h = s * 0.5f, arm = 0.5f, bar = 0.16f, proud = 0.012f;
            b.Box(Vector3.Zero, new Vector3(s, s, s), MedWhite, Shade(MedWhite, -0.06f), Shade(MedWhite, -0.15f));
            // crosses on all six faces: two thin bars standing proud of each face
            Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
            foreach (var n in normals)
            {
                var c = n * (h + proud * 0.5f);
                Vector3 along1 = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                Vector3 along2 = Vector3.Cross(n, along1);
                along2 = new Vector3(MathF.Abs(along2.X), MathF.Abs(along2.Y), MathF.Abs(along2.Z));
                var thin = new Vector3(MathF.Abs(n.X), MathF.Abs(n.Y), MathF.Abs(n.Z)) * proud;
                b.Box(c, thin + along1 * arm + along2 * bar, MedRed);
                b.Box(c, thin + along1 * bar + along2 * arm, MedRed);
            }
            // edge bands so it reads as a crate, not a dice
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    b.Box(new Vector3(sx * (h - 0.03f), 0, sz * (h - 0.03f)), new Vector3(0.07f, s + 0.004f, 0.07f), Shade(MedWhite, -0.25f));
        }));
    }

    /// <summary>A road sign on a post, 2.4 m high, its face towards +Z.</summary>
    public static void RoadSign(GameObject root, RoadSignKind kind)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached($"sign.{kind}", b =>
        {
            b.Rod(Vector3.Zero, new Vector3(0, 2.4f, 0), 0.04f, 6, Steel);
            var c = new Vector3(0, 2.0f, 0.06f);
            switch (kind)
            {
                case RoadSignKind.Warning:
                    TrianglePlate(b, c, 0.9f, 0.03f, SignRed);
                    TrianglePlate(b, c + new Vector3(0, -0.04f, 0.02f), 0.62f, 0.03f, SignWhite);
                    b.Box(c + new Vector3(0, -0.02f, 0.04f), new Vector3(0.06f, 0.2f, 0.02f), Black);
                    break;
                case RoadSignKind.Stop:
                    Octagon(b, c, 0.42f, 0.03f, SignRed);
                    b.Box(c + new Vector3(0, 0, 0.025f), new Vector3(0.5f, 0.1f, 0.02f), SignWhite);
                    break;
                default:
                    b.Box(c, new Vector3(1.2f, 0.4f, 0.03f), SignYellow);
                    b.Box(c + new Vector3(-0.1f, 0, 0.02f), new Vector3(0.6f, 0.08f, 0.02f), Black);
                    ArrowHead(b, c + new Vector3(0.28f, 0, 0.02f), 0.22f, 0.02f, Black);
                    break;
            }
        }));
    }

    static void TrianglePlate(MeshBuilder b, Vector3 center, float side, float depth, Color color)
    {
        float hgt = side * 0.866f;
        Vector2[] o = { new(-side * 0.5f, -hgt / 3f), new(side * 0.5f, -hgt / 3f), new(0, hgt * 2f / 3f) };
        b.FrontProfile(center, o, depth, color, color);
    }

    static void Octagon(MeshBuilder b, Vector3 center, float radius, float depth, Color color)
    {
        var o = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 8f;
            o[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        b.FrontProfile(center, o, depth, color, color);
    }

    static void ArrowHead(MeshBuilder b, Vector3 center, float size, float depth, Color color)
    {
        Vector2[] o = { new(-size * 0.5f, -size * 0.5f), new(size * 0.5f, 0), new(-size * 0.5f, size * 0.5f) };
        b.FrontProfile(center, o, depth, color, color);
    }

    // ------------------------------------------------------------------ checkpoint

    const float Lane = Valley.RoadWidth * 0.5f;

    /// <summary>Where the barrier arm's hinge sits; the arm lies along +X and lifts by rolling about Z.</summary>
    public static readonly Vector3 BarrierHingeAt = new(-Lane - 0.2f, 1.0f, 0);

    /// <summary>
    /// The road checkpoint where the road ends below the player: a guard booth, sandbags, two
    /// posts and a striped barrier arm ("Barrier", hinged at the left post, closed across the
    /// road along +X; roll it about Z by a positive angle to lift it). The road runs along Z through
    /// the origin, as wide as the valley's road.
    /// </summary>
    public static void Checkpoint(GameObject root)
    {
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("checkpoint", b =>
        {
            float left = -Lane - 0.4f, right = Lane + 0.3f;
            // posts either side of the road
            b.Box(new Vector3(left, 0.6f, 0), new Vector3(0.35f, 1.2f, 0.35f), SignWhite);
            b.Box(new Vector3(left, 0.3f, 0), new Vector3(0.37f, 0.2f, 0.37f), SignRed);
            b.Box(new Vector3(left, 0.8f, 0), new Vector3(0.37f, 0.2f, 0.37f), SignRed);
            b.Box(new Vector3(left, 1.0f, -0.35f), new Vector3(0.5f, 0.5f, 0.35f), Gunmetal);                    // counterweight box
            b.Box(new Vector3(right, 0.45f, 0), new Vector3(0.25f, 0.9f, 0.25f), SignWhite);                      // rest post
            b.Box(new Vector3(right, 0.9f, 0), new Vector3(0.3f, 0.08f, 0.3f), Gunmetal);
            // guard booth on the left
            float booth = -Lane - 2.3f;
            b.Box(new Vector3(booth, 1.2f, -0.5f), new Vector3(1.8f, 2.4f, 1.8f), Plaster, Plaster, Mud);
            b.Box(new Vector3(booth, 1.55f, 0.41f), new Vector3(1.2f, 0.6f, 0.02f), Glass);
            b.Box(new Vector3(booth + 0.91f, 1.55f, -0.5f), new Vector3(0.02f, 0.6f, 1.2f), Glass);
            b.Box(new Vector3(booth, 2.5f, -0.5f), new Vector3(2.2f, 0.16f, 2.2f), OliveDark);
            // sandbag emplacement on the right, facing down the road
            for (int i = 0; i < 5; i++)
            {
                float a = (-60f + i * 30f) * Maths.Deg2Rad;
                var p = new Vector3(Lane + 2.7f + MathF.Sin(a) * 1.4f, 0, 1.0f + MathF.Cos(a) * 1.4f);
                for (int row = 0; row < 3; row++)
                    b.At(p + new Vector3(0, row * 0.2f, 0), Maths.Euler(0, a * Maths.Rad2Deg + 90f + row * 7f, 0))
                     .Taper(Vector3.Zero, new Vector2(0.78f, 0.42f), new Vector2(0.62f, 0.3f), 0.21f, Sandbag, row % 2 == 0 ? Sandbag : SandbagDark).Reset();
            }
            // concrete blocks that narrow the lane
            b.Box(new Vector3(-Lane + 1.2f, 0.4f, 4.5f), new Vector3(1.8f, 0.8f, 0.6f), Plaster);
            b.Box(new Vector3(Lane - 1.2f, 0.4f, 8.0f), new Vector3(1.8f, 0.8f, 0.6f), Plaster);
            b.Box(new Vector3(-Lane + 1.2f, 0.81f, 4.5f), new Vector3(1.8f, 0.02f, 0.1f), SignRed);
            b.Box(new Vector3(Lane - 1.2f, 0.81f, 8.0f), new Vector3(1.8f, 0.02f, 0.1f), SignRed);
        }));
        ModelKit.Part(root, PartNames.Barrier, BarrierHingeAt, ModelKit.Cached("checkpoint.barrier", b =>
        {
            float len = 2f * Lane + 0.6f;
            const int stripes = 8;
            for (int i = 0; i < stripes; i++)
            {
                float seg = len / stripes;
                b.Box(new Vector3(0.1f + seg * (i + 0.5f), 0, 0), new Vector3(seg, 0.14f, 0.12f), i % 2 == 0 ? SignRed : SignWhite);
            }
            b.Rod(new Vector3(0, 0, -0.12f), new Vector3(0, 0, 0.12f), 0.09f, 8, Gunmetal);                        // hinge
        }));
    }
}
