using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>Sky, fog, ambient light and the sun of a valley.</summary>
public sealed record ValleyLight(
    Color SkyTop, Color SkyHorizon, Color Fog, float FogStart, float FogEnd, Color Ambient,
    Color SunColor, float SunIntensity, Vector3 SunDirection);

/// <summary>
/// How a valley hardens the level rows over levels <see cref="From"/>–<see cref="To"/>: it drops
/// some of the near misses among the points the vehicles fire at (never the last one), turns
/// some more of them onto the player (up to the three on the body), and scales the soldiers'
/// scatter. A valley with none plays the rows as they are.
/// </summary>
public readonly record struct ValleyDifficulty(int From, int To, int FewerMisses, int MoreHits, float ScatterScale);

/// <summary>
/// Everything that makes one battlefield valley: the shape of its land, its road, where the
/// player stands, the helicopter's circuit, the soldiers' points, cover and scenery, its colours,
/// sky and light. The valley and the battlefield builder read only this, so another valley is
/// another description. The ridge always stands at the origin, the valley running along +Z.
/// </summary>
public sealed record ValleyLayout
{
    public required string Name { get; init; }
    public required int Seed { get; init; }

    // ---- the land ----
    /// <summary>Road control points (x, z), far end first; the last one is the checkpoint.</summary>
    public required Vector2[] RoadControl { get; init; }
    /// <summary>The valley's middle line: x = A1 sin(z / W1) - A2 sin(z / W2).</summary>
    public float CentreAmp1 { get; init; } = 30f;
    public float CentreWave1 { get; init; } = 150f;
    public float CentreAmp2 { get; init; } = 10f;
    public float CentreWave2 { get; init; } = 61f;
    /// <summary>The floor falls by <see cref="FloorFall"/> a metre beyond <see cref="FloorFallFrom"/>.</summary>
    public float FloorFallFrom { get; init; } = 70f;
    public float FloorFall { get; init; } = 0.022f;
    /// <summary>Distance from the middle line where the walls start and where they reach full height.</summary>
    public float WallFrom { get; init; } = 95f;
    public float WallTo { get; init; } = 300f;
    public float WallPower { get; init; } = 1.25f;
    public float MountainHeight { get; init; } = 175f;
    public float CrestHeight { get; init; } = 90f;
    public float FloorBumps { get; init; } = 2.5f;
    public float WallBumps { get; init; } = 20f;
    /// <summary>Height of the hills behind the ridge.</summary>
    public float BehindHeight { get; init; } = 140f;

    // ---- colours and props ----
    public Color Grass { get; init; } = Color.FromHex(0x6E9A45);
    public Color GrassHigh { get; init; } = Color.FromHex(0x8E9A55);
    public Color GrassDark { get; init; } = Color.FromHex(0x557E3A);
    public Color Rock { get; init; } = Color.FromHex(0x8A8078);
    public Color RockDark { get; init; } = Color.FromHex(0x6D655F);
    public Color Snow { get; init; } = Color.FromHex(0xF2F5F8);
    public Color Dust { get; init; } = Color.FromHex(0xC8AC7E);
    public Color Road { get; init; } = Color.FromHex(0xB89A6C);
    public Color Pine { get; init; } = Color.FromHex(0x3E6B35);
    public Color PineDark { get; init; } = Color.FromHex(0x2F5530);
    public Color Trunk { get; init; } = Color.FromHex(0x6B4A2F);
    /// <summary>Height above the floor where snow lies (a dry valley puts it out of reach).</summary>
    public float SnowLine { get; init; } = 135f;
    /// <summary>Slope from which bare rock shows through.</summary>
    public float RockSlope { get; init; } = 0.42f;
    /// <summary>Slope from which the ground starts to blend towards rock, and over how much slope it does.</summary>
    public float RockBlendFrom { get; init; } = 0.3f;
    public float RockBlendWidth { get; init; } = 0.12f;
    public int Trees { get; init; } = 480;
    public int Boulders { get; init; } = 140;
    /// <summary>Trees grow up to this height above the floor.</summary>
    public float TreeLine { get; init; } = 110f;

    public required ValleyLight Light { get; init; }

    // ---- the battlefield ----
    /// <summary>Where the player stands (x, z), the way the body faces and the camera's tilt down.</summary>
    public Vector2 PlayerSpot { get; init; } = new(0f, 9f);
    public float PlayerYaw { get; init; } = 8f;
    public float CameraPitch { get; init; } = 16f;
    /// <summary>The helicopter's circuit (x, z), entered from the road's side of the valley.</summary>
    public required (float x, float z)[] HeliCircuit { get; init; }
    /// <summary>How far from the firing position the convoy comes into the valley.</summary>
    public float ConvoyEntryDistance { get; init; } = 185f;
    /// <summary>The x of the line where a destroyed tank's medikit lands, below the player and in view.</summary>
    public float MediKitDropX { get; init; } = -18f;
    /// <summary>How much harder than the level rows this valley fights, by bands of levels (none: as the rows).</summary>
    public ValleyDifficulty[] Difficulty { get; init; } = Array.Empty<ValleyDifficulty>();

    // the soldiers' point sets: basic group round the last bends, advance group under the ridge
    public required (float x, float z)[] Standing { get; init; }
    public required (float x, float z)[] Patrol { get; init; }
    public required (float x, float z)[] Hiding { get; init; }
    public required (float x, float z)[] FakeHiding { get; init; }
    public required (float x, float z)[] Born { get; init; }
    public required (float x, float z)[] AdvanceStanding { get; init; }
    public required (float x, float z)[] AdvancePatrol { get; init; }
    public required (float x, float z)[] AdvanceHiding { get; init; }
    public required (float x, float z)[] AdvanceFakeHiding { get; init; }
    public required (float x, float z)[] AdvanceBorn { get; init; }
    public required (float x, float z)[] FakeCover { get; init; }
    public required (float x, float z)[] SoldierSpawns { get; init; }

    /// <summary>Huts (x, z, yaw) and trees (x, z) dressing the bends near the ridge.</summary>
    public required (float x, float z, float yaw)[] Huts { get; init; }
    public required (float x, float z)[] NearTrees { get; init; }
    /// <summary>The show patrol's start, turn and end at the far end.</summary>
    public required (float x, float z)[] PatrolRoute { get; init; }

    /// <summary>The other side of the valley: every point, angle and bend reflected across its middle.</summary>
    static (float x, float z)[] Mirror((float x, float z)[] v) => v.Select(p => (-p.x, p.z)).ToArray();

    /// <summary>Mission 1: a green valley at midday, snow on the peaks, the road in wide curves.</summary>
    public static readonly ValleyLayout Meadow = new()
    {
        Name = "meadow",
        Seed = 7,
        RoadControl = new Vector2[]
        {
            new(70, 650), new(10, 600), new(-55, 545), new(-60, 480), new(5, 430), new(70, 380),
            new(75, 315), new(20, 265), new(-55, 220), new(-85, 160), new(-55, 105), new(10, 85),
            new(55, 75), new(38, 56), new(20, 46),
        },
        Light = new ValleyLight(
            SkyTop: Color.FromHex(0x3F78C8), SkyHorizon: Color.FromHex(0xC9DAE8), Fog: Color.FromHex(0xBFD0E0),
            FogStart: 140f, FogEnd: 1100f, Ambient: new Color(0.46f, 0.48f, 0.55f),
            SunColor: new Color(1f, 0.95f, 0.86f), SunIntensity: 0.85f, SunDirection: new Vector3(0.45f, -0.7f, 0.55f)),
        HeliCircuit = new (float, float)[] { (45, 188), (0, 182), (-55, 165), (-75, 122), (-45, 92), (10, 92), (60, 108), (78, 150) },
        Standing = new (float, float)[] { (-20, 100), (30, 95), (-45, 130), (55, 120), (0, 150), (-70, 170) },
        Patrol = new (float, float)[] { (-35, 90), (-5, 110), (25, 120), (60, 100), (45, 145), (-25, 150), (-60, 120), (10, 175) },
        Hiding = new (float, float)[] { (-28, 112), (18, 104), (48, 132), (-52, 148), (6, 138), (70, 112), (-12, 170), (36, 160) },
        FakeHiding = new (float, float)[] { (-40, 185), (20, 190), (60, 175), (-75, 160) },
        Born = new (float, float)[] { (-30, 200), (30, 205), (-70, 190), (75, 150) },
        AdvanceStanding = new (float, float)[] { (-12, 58), (22, 62), (-30, 70), (40, 68) },
        AdvancePatrol = new (float, float)[] { (-20, 55), (5, 60), (30, 55), (-35, 78), (45, 80), (0, 80) },
        AdvanceHiding = new (float, float)[] { (-16, 66), (12, 70), (34, 74), (-38, 62), (48, 60), (-4, 88) },
        AdvanceFakeHiding = new (float, float)[] { (-25, 95), (25, 98), (55, 92) },
        AdvanceBorn = new (float, float)[] { (-45, 100), (50, 105), (0, 115) },
        FakeCover = new (float, float)[] { (-10, 125), (28, 118), (-40, 105) },
        SoldierSpawns = new (float, float)[] { (-30, 95), (40, 110), (-60, 140), (70, 90), (-15, 160), (25, 135) },
        Huts = new (float, float, float)[] { (-62, 92, 30), (82, 138, -20) },
        NearTrees = new (float, float)[] { (-48, 60), (-70, 75), (62, 52), (78, 70), (-85, 120), (92, 105), (-20, 205), (58, 210) },
        PatrolRoute = new (float, float)[] { (-40, 520), (-10, 470), (40, 500) },
    };

    /// <summary>
    /// Mission 2: a dry canyon in late light. Its walls stand closer and steeper, bare of snow and
    /// nearly of trees; the road comes in from the other side on a shorter, tighter run of bends,
    /// and the last bends under the ridge swing the other way, so the fight happens on the left.
    /// </summary>
    public static readonly ValleyLayout Canyon = new()
    {
        Name = "canyon",
        Seed = 23,
        RoadControl = new Vector2[]
        {
            new(-40, 600), new(20, 560), new(60, 505), new(25, 450), new(-45, 410), new(-60, 350),
            new(-10, 300), new(55, 260), new(70, 205), new(85, 160), new(55, 105), new(-10, 85),
            new(-55, 75), new(-38, 56), new(-20, 46),
        },
        CentreAmp1 = 38f, CentreWave1 = 110f, CentreAmp2 = 14f, CentreWave2 = 47f,
        FloorFallFrom = 90f, FloorFall = 0.03f,
        WallFrom = 100f, WallTo = 190f, WallPower = 0.9f, MountainHeight = 150f, CrestHeight = 55f,
        FloorBumps = 2.2f, WallBumps = 26f, BehindHeight = 110f,
        Grass = Color.FromHex(0xB89A5E), GrassHigh = Color.FromHex(0xC9A874), GrassDark = Color.FromHex(0x8F8048),
        Rock = Color.FromHex(0xB0694A), RockDark = Color.FromHex(0x8A4E38), Snow = Color.FromHex(0xE8D2B0),
        Dust = Color.FromHex(0xD9BC8C), Road = Color.FromHex(0xCDAE7C),
        Pine = Color.FromHex(0x6F7A3C), PineDark = Color.FromHex(0x56602F), Trunk = Color.FromHex(0x5E4430),
        SnowLine = 1000f, RockSlope = 0.34f, RockBlendFrom = 0.2f, RockBlendWidth = 0.14f, Trees = 110, Boulders = 320, TreeLine = 40f,
        Light = new ValleyLight(
            SkyTop: Color.FromHex(0x35406E), SkyHorizon: Color.FromHex(0xF4AE68), Fog: Color.FromHex(0xD39A70),
            FogStart: 120f, FogEnd: 950f, Ambient: new Color(0.44f, 0.37f, 0.38f),
            SunColor: new Color(1f, 0.74f, 0.48f), SunIntensity: 0.85f, SunDirection: new Vector3(0.6f, -0.34f, 0.72f)),
        PlayerSpot = new(0f, 8f),
        PlayerYaw = -10f,
        CameraPitch = 15f,
        HeliCircuit = Mirror(Meadow.HeliCircuit),
        MediKitDropX = 18f,
        // a step above the meadow, since mission 2 is played after mission 1: set with the
        // human-like player's bench over two sets of seeds, the first alone misleads
        Difficulty = new ValleyDifficulty[]
        {
            new(From: 6, To: 15, FewerMisses: 1, MoreHits: 0, ScatterScale: 0.85f),
            new(From: 16, To: 25, FewerMisses: 0, MoreHits: 0, ScatterScale: 0.85f),
            new(From: 26, To: 30, FewerMisses: 1, MoreHits: 0, ScatterScale: 0.85f),
        },
        Standing = Mirror(Meadow.Standing),
        Patrol = Mirror(Meadow.Patrol),
        Hiding = Mirror(Meadow.Hiding),
        FakeHiding = Mirror(Meadow.FakeHiding),
        Born = Mirror(Meadow.Born),
        AdvanceStanding = Mirror(Meadow.AdvanceStanding),
        AdvancePatrol = Mirror(Meadow.AdvancePatrol),
        AdvanceHiding = Mirror(Meadow.AdvanceHiding),
        AdvanceFakeHiding = Mirror(Meadow.AdvanceFakeHiding),
        AdvanceBorn = Mirror(Meadow.AdvanceBorn),
        FakeCover = Mirror(Meadow.FakeCover),
        SoldierSpawns = Mirror(Meadow.SoldierSpawns),
        Huts = new (float, float, float)[] { (62, 92, -30), (-82, 138, 20), (-70, 180, 55) },
        NearTrees = new (float, float)[] { (48, 60), (75, 72), (-88, 118), (22, 205) },
        PatrolRoute = new (float, float)[] { (30, 480), (-5, 440), (-45, 465) },
    };

    /// <summary>The valley a mission is fought in.</summary>
    public static ValleyLayout ForMission(int mission) => mission == 2 ? Canyon : Meadow;
}
