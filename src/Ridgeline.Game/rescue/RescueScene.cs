using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Rescue;

/// <summary>What the rescue scene's stages hand each other.</summary>
public sealed class RescueRefs
{
    public Valley valley = null!;
    public GameObject helicopter = null!;
    public HeliController heli = null!;
    public Rigidbody body = null!;
    public RandomForce crash = null!;
    public ParticleSystem[] jets = Array.Empty<ParticleSystem>();
    public GameObject firstCam = null!, chaseCam = null!;
    public LevelMetaGamePlay[] levels = Array.Empty<LevelMetaGamePlay>();
    public SceneController scene = null!;
    public UIController ui = null!;
    public HeliControls controls = null!;
    public CameraFader fader = null!;
    public RescueBot? bot;
    public RescuePilot? pilot;
    /// <summary>Where the helicopter starts hovering.</summary>
    public Vector3 start;
    /// <summary>The table row of the level built for.</summary>
    public RescueLevel level;
}

/// <summary>
/// "Rescue": the timed levels. The helicopter starts over a helipad on the ridge; each level's
/// settlement burns somewhere down the valley, farther and windier level by level, with pylons
/// in the way. The level entries are all placed, switched off; the scene controller switches
/// on the selected one.
/// </summary>
public static partial class RescueScene
{
    public const string Name = "Rescue";
    /// <summary>The helicopter's physics layer: its own water passes it.</summary>
    public const int HeliLayer = 20;
    public const float HoverHeight = 9f;
    /// <summary>Height of the fire's target volume over the ground.</summary>
    public const float FireVolumeHeight = 11f;
    /// <summary>How far below level the hose's nozzles point, degrees.</summary>
    public const float JetPitch = 25f;

    /// <summary>The last build's references (tests and the bench read them).</summary>
    public static RescueRefs? Last { get; private set; }

    /// <summary>Builds the selected level.</summary>
    public static void Build(GameRuntime runtime) => Build(runtime, GameController.Instance.Level);

    /// <summary>
    /// Every level's entry is placed; the scene controller switches on the one of the game
    /// controller's selected level when it wakes, and <paramref name="level"/> sets the
    /// helicopter's first heading and the loading card.
    /// </summary>
    public static RescueRefs Build(GameRuntime runtime, LevelContext level)
    {
        if (level.Seed != 0) runtime.Random.InitState(level.Seed);
        Ridgeline.Game.Localization.GamePhrases.EnsureLoaded(runtime.Log);
        var refs = new RescueRefs { valley = Valley.Default, level = RescueLevels.Get(level.Level) };
        BuildWorld(runtime, refs);
        BuildHelicopter(runtime, refs);
        BuildLevels(runtime, refs);
        BuildHud(runtime, refs);
        Connect(runtime, refs);
        Last = refs;
        return refs;
    }

    static Vector3 Ground(Valley v, float x, float z) => new(x, v.terrain.SampleHeight(x, z), z);

    static void BuildWorld(GameRuntime rt, RescueRefs refs)
    {
        var valley = refs.valley;
        var land = valley.Dress(rt);
        land.transform.Find("Terrain")!.gameObject.AddComponent<TerrainCollider>().heightField = valley.terrain;
        var s = rt.Render.settings;
        // a hazy afternoon: the smoke of the fire hangs in the valley
        s.fogColor = Color.FromHex(0xC9C2B4);
        s.fogStart = 120f;
        s.fogEnd = 900f;
        s.skyHorizon = Color.FromHex(0xD8CDBA);

        refs.start = Ground(valley, 0f, 12f);
        var pad = rt.CreateObject("Helipad");
        pad.transform.position = refs.start + new Vector3(0f, 0.45f, 0f);
        RescueModels.Helipad(pad);

        // started straight into this scene there is no store from the menus: the level's coins need one
        if (GameController.Instance.storeManager == null)
            rt.CreateObject("StoreManager").AddComponent<StoreManager>();

        var ads = rt.CreateObject("Admob");
        ads.tag = AdmobReceiver.Tag;
        ads.AddComponent<AdmobReceiver>();
    }

    static void BuildHelicopter(GameRuntime rt, RescueRefs refs)
    {
        var go = rt.CreateObject("Helicopter");
        go.layer = HeliLayer;
        go.transform.position = refs.start + new Vector3(0f, HoverHeight, 0f);
        var model = RescueModels.Helicopter(go);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2.6f, 2.6f, 8.6f);
        box.center = new Vector3(0f, 1.3f, -1.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 10f;
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var engine = go.AddComponent<AudioSource>();
        engine.clip = RescueSounds.Rotor;
        engine.loop = true;
        engine.playOnAwake = false;
        engine.volume = 0.45f;

        var heli = go.AddComponent<HeliController>();
        heli.ground = refs.valley.terrain;
        heli.model = model.transform;

        var pivot = ModelKit.FindPart(go, RescueModels.RotorPivotName)!;
        pivot.AddComponent<RotationHeliSwingBack>().rotation_speed = 24f;
        var tail = ModelKit.FindPart(go, RescueModels.TailRotorName)!;
        tail.AddComponent<RotationHeliSwingBack>().rotation_speed = 40f;

        // the crash: smoke and flames on the engine, the rotor thrown off, a blast on the ground
        var crash = go.AddComponent<RandomForce>();
        crash.rotor = pivot;
        crash.rotor2 = tail;
        crash.blast = Sounds.Get(Sounds.Explosion);
        var fire = model.CreateChild("CrashFire", new Vector3(0f, 2.4f, -0.4f));
        RescueEffects.Flames(fire, 1.1f, 30f);
        fire.SetActive(false);
        var smoke = model.CreateChild("CrashSmoke", new Vector3(0f, 2.6f, -0.8f));
        RescueEffects.Smoke(smoke, 1.4f, 14f);
        smoke.SetActive(false);
        crash.fireParticle = fire;
        crash.destroyerParticle = smoke;
        heli.Crashed += crash.AddForce;

        // the hose: two nozzles side by side, each a drip with the jet as its child
        var hose = go.AddComponent<HoseController>();
        var steam = RescueEffects.Steam(rt.CreateObject("Steam"));
        var nozzle = ModelKit.FindPart(go, RescueModels.NozzleName)!;
        var emitters = new ParticleSystem[2];
        var jets = new ParticleSystem[2];
        for (int i = 0; i < 2; i++)
        {
            var n = nozzle.CreateChild("Emitter" + (i + 1), new Vector3(i == 0 ? -0.22f : 0.22f, 0f, 0f));
            // forward and a little down: the water comes down well ahead of the nose, where the
            // chase camera sees it over the helicopter rather than under it
            n.transform.localRotation = Maths.Euler(JetPitch, i == 0 ? -2f : 2f, 0f);
            emitters[i] = RescueEffects.Drip(n);
            var j = n.CreateChild("Jet");
            jets[i] = RescueEffects.WaterJet(j, ~(1 << HeliLayer));
            j.AddComponent<WaterParticleCollision>().steam = steam;
        }
        hose.emiiters = emitters;
        heli.hose = hose;

        // the arrow floats over the nose and turns to the fire
        var arrow = go.CreateChild("Arrow", new Vector3(0f, 4.3f, 2.5f));
        RescueModels.DirectionArrow(arrow);
        heli.arrow = arrow.transform;

        refs.helicopter = go;
        refs.heli = heli;
        refs.body = rb;
        refs.crash = crash;
        refs.jets = jets;

        // cameras: the opening view of the fire, then the chase camera behind the helicopter
        var first = rt.CreateObject("FirstCam");
        var c1 = first.AddComponent<Camera>();
        c1.fieldOfView = 55f;
        c1.farClipPlane = 1600f;
        first.AddComponent<AudioListener>();
        var chase = rt.CreateObject("ChaseCam");
        var c2 = chase.AddComponent<Camera>();
        c2.fieldOfView = 62f;
        c2.farClipPlane = 1600f;
        c2.depth = 1f;
        chase.AddComponent<AudioListener>();
        var follow = chase.AddComponent<ChaseCamera>();
        follow.target = go.transform;
        follow.heli = heli;
        follow.ground = refs.valley.terrain;
        chase.SetActive(false);
        refs.firstCam = first;
        refs.chaseCam = chase;
    }

    static void BuildLevels(GameRuntime rt, RescueRefs refs)
    {
        var root = rt.CreateObject("Levels");
        var levels = new LevelMetaGamePlay[RescueLevels.Count];
        for (int i = 0; i < levels.Length; i++) levels[i] = BuildLevel(rt, refs, root, RescueLevels.Table[i]);
        refs.levels = levels;
    }

    /// <summary>Where level <paramref name="level"/>'s settlement burns: beside the road, about its distance from the helipad.</summary>
    public static Vector3 FireSite(Valley valley, Vector3 start, RescueLevel level)
    {
        var road = valley.road;
        int best = 0;
        float bestErr = float.MaxValue;
        for (int i = 0; i < road.Length; i++)
        {
            float d = Vector2.Distance(new Vector2(road[i].X, road[i].Z), new Vector2(start.X, start.Z));
            float err = MathF.Abs(d - level.distance);
            if (err < bestErr) { bestErr = err; best = i; }
        }
        var a = road[Math.Max(best - 1, 0)];
        var b = road[Math.Min(best + 1, road.Length - 1)];
        var dir = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
        var side = new Vector3(dir.Z, 0f, -dir.X) * (level.number % 2 == 0 ? 1f : -1f);
        var p = road[best] + side * 26f;
        return Ground(valley, p.X, p.Z);
    }

    static LevelMetaGamePlay BuildLevel(GameRuntime rt, RescueRefs refs, GameObject parent, RescueLevel level)
    {
        var valley = refs.valley;
        var go = parent.CreateChild("Level " + level.number);
        var centre = FireSite(valley, refs.start, level);
        go.transform.position = centre;

        // the settlement, its houses in a loose ring, pines at its edge
        var houses = new Vector3[level.houses];
        for (int h = 0; h < houses.Length; h++)
        {
            float ang = h * (360f / houses.Length) + level.number * 17f;
            float r = houses.Length <= 4 ? 7f : 10f + (h % 2) * 3f;
            var offs = Vector3.Transform(new Vector3(0f, 0f, r), Maths.Euler(0f, ang, 0f));
            var at = Ground(valley, centre.X + offs.X, centre.Z + offs.Z);
            houses[h] = at;
            var house = go.CreateChild("House " + (h + 1));
            house.transform.position = at - new Vector3(0f, 0.2f, 0f);
            house.transform.rotation = Maths.Euler(0f, ang + 90f, 0f);
            RescueModels.Cottage(house, level.number * 7 + h);
            var hb = house.AddComponent<BoxCollider>();
            hb.size = new Vector3(7f, 5.5f, 5.6f);
            hb.center = new Vector3(0f, 2.75f, 0f);
        }
        // the forest edge behind the settlement, as seen from the helipad, so it hides nothing on the way in
        var away = new Vector3(centre.X - refs.start.X, 0f, centre.Z - refs.start.Z);
        float awayYaw = MathF.Atan2(away.X, away.Z) * Maths.Rad2Deg;
        for (int t = 0; t < 10; t++)
        {
            float ang = awayYaw - 80f + t * 16f;
            var offs = Vector3.Transform(new Vector3(0f, 0f, 22f + (t % 3) * 5f), Maths.Euler(0f, ang, 0f));
            var tree = go.CreateChild("Pine " + (t + 1));
            tree.transform.position = Ground(valley, centre.X + offs.X, centre.Z + offs.Z) - new Vector3(0f, 0.2f, 0f);
            PropModels.PineTree(tree, 1 + (t % 2));
        }

        // the fire the water must land in: a volume over the houses, tagged for the hose
        float spread = houses.Length <= 4 ? 12f : 17f;
        var fire = go.CreateChild("Fire");
        fire.tag = WaterParticleCollision.FireTag;
        fire.transform.position = centre + new Vector3(0f, FireVolumeHeight * 0.5f, 0f);
        var zone = fire.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(spread * 2f + 6f, FireVolumeHeight, spread * 2f + 6f);
        var targetMark = go.CreateChild("Target", new Vector3(0f, 3f, 0f));

        // three stages: the blaze over every house, then about half, then the last embers
        var stages = new ParticleSystem[3];
        for (int st = 0; st < 3; st++)
        {
            var stage = go.CreateChild("Stage" + st, new Vector3(0f, 6f, 0f));
            float scale = st == 0 ? 1.8f : st == 1 ? 1.3f : 0.8f;
            stages[st] = RescueEffects.Smoke(stage, 2.6f - st * 0.7f, st == 0 ? 10f : st == 1 ? 6f : 3f);
            int burning = st == 0 ? houses.Length : st == 1 ? Math.Max(1, (houses.Length + 1) / 2) : Math.Max(1, houses.Length / 4);
            for (int h = 0; h < burning; h++)
            {
                var flame = stage.CreateChild("Flames " + (h + 1));
                flame.transform.position = houses[h] + new Vector3(0f, 3.5f, 0f);
                RescueEffects.Flames(flame, scale, st == 0 ? 44f : st == 1 ? 30f : 18f);
            }
            if (st > 0) stage.SetActive(false);
        }

        // pylons between the helipad and the fire, off the straight line by turns
        var toFire = new Vector3(centre.X - refs.start.X, 0f, centre.Z - refs.start.Z);
        float dist = toFire.Length();
        var along = toFire / MathF.Max(dist, 1f);
        var across = new Vector3(along.Z, 0f, -along.X);
        for (int k = 0; k < level.obstacles; k++)
        {
            float f = (k + 1f) / (level.obstacles + 1f);
            float off = (k % 2 == 0 ? 1f : -1f) * (4f + 5f * (k % 3));
            var p = refs.start + along * (dist * f * 0.85f + 20f) + across * off;
            var pylon = go.CreateChild("Pylon " + (k + 1));
            float height = 30f + 4f * (k % 5);
            pylon.transform.position = Ground(valley, p.X, p.Z) - new Vector3(0f, 0.3f, 0f);
            RescueModels.Pylon(pylon, height);
            var pb = pylon.AddComponent<BoxCollider>();
            pb.size = new Vector3(3.6f, height, 3.6f);
            pb.center = new Vector3(0f, height * 0.5f, 0f);
        }

        // the opening view: behind and above the fire, looking at it from the helipad's side
        var cam = go.CreateChild("FirstCamSpot");
        var back = -along;
        cam.transform.position = centre + back * 46f + new Vector3(0f, 26f, 0f);
        cam.transform.LookAt(centre + new Vector3(0f, 4f, 0f));

        var meta = go.AddComponent<LevelMetaGamePlay>();
        meta.levelTime = level.minutes;
        meta.target = targetMark.transform;
        meta.firstcamTransform = cam.transform;
        meta.particles = stages;
        var wind = go.AddComponent<LevelWind>();
        wind.heli = refs.heli;
        wind.wind = new Vector3(level.number % 2 == 0 ? -level.wind : level.wind, 0f, 0f);
        go.SetActive(false);
        return meta;
    }

    static void Connect(GameRuntime rt, RescueRefs refs)
    {
        var sc = rt.CreateObject("SceneController").AddComponent<SceneController>();
        sc.levelMetas = refs.levels;
        sc.uiController = refs.ui;
        sc.firstCam = refs.firstCam;
        sc.cameraSwitcher = refs.fader.gameObject;
        refs.scene = sc;
        // face the helicopter down the valley towards the selected level's fire
        var site = FireSite(refs.valley, refs.start, refs.level);
        var d = site - refs.start;
        refs.helicopter.transform.rotation = Maths.Euler(0f, MathF.Atan2(d.X, d.Z) * Maths.Rad2Deg, 0f);
        if (RescuePilot.EnabledFor(rt))
        {
            var pilot = rt.CreateObject("RescuePilot").AddComponent<RescuePilot>();
            pilot.heli = refs.heli;
            pilot.ui = refs.ui;
            pilot.controls = refs.controls;
            pilot.jet = refs.jets[0];
            refs.pilot = pilot;
            refs.controls.enabled = false;
        }
        else if (PlayerBot.OrdersFor(rt) is not null)
        {
            var bot = rt.CreateObject("RescueBot").AddComponent<RescueBot>();
            bot.heli = refs.heli;
            bot.ui = refs.ui;
            bot.controls = refs.controls;
            bot.jet = refs.jets[0];
            refs.bot = bot;
            refs.controls.enabled = false;
        }
    }
}
