using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Scenes;

/// <summary>Physics layers of the battlefield (the player's come with the weapon kit): enemy shells pass through enemies.</summary>
public static class BattlefieldLayers
{
    public const int Enemy = 12;
    public const int EnemyShot = 13;
}

/// <summary>What the battlefield stage made, for the stages after it.</summary>
public sealed record BattlefieldParts(
    Valley Valley,
    // The firing position on the ridge, with its camera and the convoy alerter.
    FiringPosition FiringPosition,
    spawner Spawner,
    PathAssigner PathAssigner,
    GamePlayPositions Positions,
    // The level-failure zone where the road arrives below the player.
    GameObject FailureTrigger,
    // The foot-soldier template (index 5 of the spawner).
    Template SoldierTemplate,
    // Called on every soldier copy after its body, collider and hit points: the soldiers stage adds the behaviour here.
    List<Action<GameObject>> SoldierParts,
    // Called on every vehicle copy after its model and AI (stages that add more to vehicles).
    List<Action<GameObject>> VehicleParts,
    // The waypoint paths in assigner order (0 helicopter, 1 road, 2… waves, 11 the soften truck).
    WaypointPath[] Paths,
    // Target points around the player for the vehicles' shells.
    GameObject[] TargetPoints);

/// <summary>
/// The valley and everything the convoy needs in it: land, light, the firing position, paths,
/// the failure zone, the soldiers' points and cover, the spawner with its templates, the alerter.
/// </summary>
public static class BattlefieldStage
{
    /// <summary>Template names: copies become "Tank(Clone)" and so on.</summary>
    public const string SoldierTemplateName = "Terrorist";
    public const string ShellTemplateName = "EnemyShell";

    /// <summary>Index of each vehicle in the spawner's <c>enemy_cars</c>; 5 is the foot soldier.</summary>
    public static readonly string[] EnemyCarOrder =
        { VehicleModels.TankName, VehicleModels.HamveName, VehicleModels.PickUpName, VehicleModels.MachineGunName, VehicleModels.HeliName };

    public const float ConvoySpeed = 11f;

    /// <summary>Where the player stands (x, z): the front of the ridge top.</summary>
    public static readonly Vector2 PlayerSpot = new(0f, 9f);

    /// <summary>Height the helicopter route keeps above the ground under it: a little above the
    /// player's eye, so it shows against the far slopes and the sky rather than the valley floor.</summary>
    public const float HeliAltitude = 46f;
    /// <summary>
    /// The helicopter's circuit (x, z), entered from the road's side of the valley: 100–200 m from
    /// the firing position, inside the rocket launcher's lock range, never behind the ridge.
    /// </summary>
    static readonly (float x, float z)[] HeliCircuit =
        { (45, 188), (0, 182), (-55, 165), (-75, 122), (-45, 92), (10, 92), (60, 108), (78, 150) };
    /// <summary>
    /// Where a destroyed tank's medikit lands: on the valley floor below and left of the player,
    /// in view, at x = <see cref="MediKitDropX"/> and z an integer drawn from 70–79; it is let go
    /// just above the highest ground of that line and settles.
    /// </summary>
    public const float MediKitDropX = -18f;
    public const int MediKitDropMin = 70, MediKitDropMax = 80;

    public static BattlefieldParts Build(GameRuntime runtime, LevelContext level)
    {
        var valley = Valley.Default;
        // the count of staggered vehicles belongs to one level, so every battlefield starts it afresh
        car_AI.i = 0;
        DressLand(runtime, valley, level.Mission);
        var (player, camera) = PlaceFiringPosition(runtime, valley);
        var ridgeCover = PlaceRidgeCover(runtime, valley);
        var targetPoints = PlaceTargetPoints(runtime, player, LevelTuning.VehicleHitsFor(level.Level));
        int entry = ConvoyEntry(valley);
        var (paths, assigner) = LayPaths(runtime, valley, entry);
        PlaceStopZones(runtime, paths[PathAssigner.RoadPath]);
        var failure = PlaceCheckpoint(runtime, valley);
        var (startPos, terroristSpots) = PlaceSpawnPoints(runtime, valley, entry);
        var positions = BuildPositions(runtime, valley);
        // the cover and the ridge's props never move: drawn as a few merged pieces
        StaticBatching.Combine(runtime, ridgeCover.Append(runtime.Find("Cover")!), Valley.ChunkSize, "Scenery");
        var soldierParts = new List<Action<GameObject>>();
        var vehicleParts = new List<Action<GameObject>>();
        var (spawnerC, soldier) = BuildSpawner(runtime, valley, level, startPos, terroristSpots, soldierParts, vehicleParts);
        var alerter = PlaceAlerter(runtime, valley);
        PlacePatrol(runtime, valley);

        var parts = new BattlefieldParts(valley, new FiringPosition(valley, player, camera, alerter), spawnerC, assigner, positions,
            failure, soldier, soldierParts, vehicleParts, paths, targetPoints);
        BattlefieldPreview.Apply(runtime, parts);
        return parts;
    }

    static Vector3 Ground(HeightField terrain, float x, float z) => new(x, terrain.SampleHeight(x, z), z);

    /// <summary>Land, sky and light for the mission; the ground's collider; the layers that do not meet.</summary>
    static void DressLand(GameRuntime runtime, Valley valley, int mission)
    {
        var land = valley.Dress(runtime);
        LightForMission(runtime, land, mission);
        var ground = land.transform.Find("Terrain")!.gameObject;
        ground.AddComponent<TerrainCollider>().heightField = valley.terrain;
        PrewarmEffects(runtime);

        var physics = runtime.System<PhysicsWorld>();
        physics.IgnoreLayerCollision(BattlefieldLayers.EnemyShot, BattlefieldLayers.Enemy);
        physics.IgnoreLayerCollision(BattlefieldLayers.EnemyShot, BattlefieldLayers.EnemyShot);
        CombatTemplates.SetUpLayers(runtime);
    }

    /// <summary>The object tagged "Player" at the front of the ridge top, so the road's last bends and the checkpoint show below.</summary>
    static (GameObject player, Camera camera) PlaceFiringPosition(GameRuntime runtime, Valley valley)
    {
        var player = runtime.CreateObject("Player");
        player.tag = "Player";
        player.layer = CombatTemplates.PlayerLayer;
        player.transform.position = Ground(valley.terrain, PlayerSpot.X, PlayerSpot.Y);
        player.transform.rotation = Maths.Euler(0f, 8f, 0f);
        var body = player.AddComponent<BoxCollider>();
        body.size = new Vector3(3f, 3f, 3f);
        body.center = new Vector3(0f, 1.5f, 0f);
        var camObj = player.CreateChild("Main Camera", new Vector3(0f, 1.7f, 0f));
        camObj.transform.localRotation = Maths.Euler(16f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = ViewAngle.Setting(runtime);
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1600f;
        camObj.AddComponent<AudioListener>();
        return (player, cam);
    }

    /// <summary>
    /// Target points: three on the player's body (hits), the rest a little off (near misses that
    /// burst on the ridge or fly over).
    /// </summary>
    /// <summary>
    /// The eight points vehicles fire at: the first <paramref name="hits"/> of the three on the
    /// player's position, the rest near misses round it that show the shells coming.
    /// </summary>
    static GameObject[] PlaceTargetPoints(GameRuntime runtime, GameObject player, int hits)
    {
        var points = runtime.CreateObject("TargetPoints");
        var onPlayer = new Vector3[] { new(0f, 1.4f, 0.4f), new(0.9f, 2.0f, 0f), new(-0.9f, 1.0f, 0.3f) };
        var nearMisses = new Vector3[]
        {
            new(3.5f, 0.6f, 2.0f), new(-3.8f, 1.2f, 1.5f), new(1.5f, 4.5f, -2.5f), new(-2.0f, 0.3f, 4.0f), new(4.5f, 3.0f, -1.0f),
            new(-4.2f, 3.4f, -0.5f), new(2.6f, 5.0f, 1.0f), new(-3.0f, 0.4f, -3.5f),
        };
        hits = Math.Clamp(hits, 0, onPlayer.Length);
        var targets = new GameObject[LevelTuning.TargetPoints];
        for (int i = 0; i < targets.Length; i++)
        {
            var p = points.CreateChild("point " + i);
            p.tag = "point";
            var offset = i < hits ? onPlayer[i] : nearMisses[i - hits];
            p.transform.position = player.transform.TransformPoint(offset);
            targets[i] = p;
        }
        return targets;
    }

    static (WaypointPath[] paths, PathAssigner assigner) LayPaths(GameRuntime runtime, Valley valley, int entry)
    {
        var pathRoot = runtime.CreateObject("Paths");
        var paths = BuildPaths(pathRoot, valley, entry);
        var assignerObj = runtime.CreateObject("PathAssigner");
        var assigner = assignerObj.AddComponent<PathAssigner>();
        assigner._array_pathContainer = paths.Select(ToVehiclePath).ToArray();
        assignerObj.AddComponent<AssignedRoutes>().assigner = assigner;
        return (paths, assigner);
    }

    /// <summary>Road triggers that change the stop time of vehicles driving through them.</summary>
    static void PlaceStopZones(GameRuntime runtime, WaypointPath road)
    {
        foreach (float at in new[] { 0.45f, 0.7f })
        {
            int k = (int)(road.Count * at);
            var a = road[k];
            var dir = Maths.Normalized(road[Math.Min(k + 1, road.Count - 1)] - a);
            var zone = runtime.CreateObject("VectorChangeAxix " + k);
            zone.transform.position = a + new Vector3(0, 2f, 0);
            zone.transform.rotation = Maths.LookRotation(new Vector3(dir.X, 0, dir.Z));
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(Valley.RoadWidth + 10f, 8f, 6f);
            zone.AddComponent<VectorChangeAxix>();
        }
    }

    /// <summary>The level-failure zone at the checkpoint below the player, and the gate that marks it.</summary>
    static GameObject PlaceCheckpoint(GameRuntime runtime, Valley valley)
    {
        var checkpoint = valley.checkpoint;
        var failure = runtime.CreateObject("EnemyReached");
        failure.transform.position = checkpoint + new Vector3(0, 3f, 0);
        var failBox = failure.AddComponent<BoxCollider>();
        failBox.isTrigger = true;
        failBox.size = new Vector3(18f, 10f, 14f);
        failure.AddComponent<Enemy_Reached>();
        // closed to the walk grid: soldiers running at the ridge go round the checkpoint instead
        // of failing the level on their way past it; only a vehicle on the road gets through
        failure.AddComponent<NavObstacle>().size = failBox.size + new Vector3(4f, 0f, 4f);
        var gate = runtime.Instantiate(new Template("Checkpoint", PropModels.Checkpoint), checkpoint,
            Maths.LookRotation(Maths.Normalized(Flat(valley.road[^1] - valley.road[^4]))));
        gate.name = "Checkpoint";
        return failure;
    }

    /// <summary>Where the convoy enters the road, and the foot soldiers' spawn points.</summary>
    static (Transform startPos, Transform[] terroristSpots) PlaceSpawnPoints(GameRuntime runtime, Valley valley, int entry)
    {
        var startPos = runtime.CreateObject("startPos");
        startPos.transform.position = valley.road[entry];
        var terroristRoot = runtime.CreateObject("terroristPOS");
        var terroristSpots = new List<Transform>();
        foreach (var (x, z) in new (float, float)[] { (-30, 95), (40, 110), (-60, 140), (70, 90), (-15, 160), (25, 135) })
        {
            var t = terroristRoot.CreateChild("terroristPOS " + terroristSpots.Count);
            t.transform.position = Ground(valley.terrain, x, z);
            terroristSpots.Add(t.transform);
        }
        return (startPos.transform, terroristSpots.ToArray());
    }

    /// <summary>The spawner of the level with its five vehicles and the foot soldier.</summary>
    static (spawner spawner, Template soldier) BuildSpawner(GameRuntime runtime, Valley valley, LevelContext level, Transform startPos,
        Transform[] terroristSpots, List<Action<GameObject>> soldierParts, List<Action<GameObject>> vehicleParts)
    {
        var explosion = CombatTemplates.VehicleExplosion;
        var shell = EnemyTemplates.ShellTemplate();
        runtime.Prewarm(shell, 48);
        var medikit = EnemyTemplates.MediKitTemplate();

        var sp = runtime.CreateObject("spawner");
        sp.tag = "spawn";
        var spawnerC = sp.AddComponent<spawner>();
        spawnerC.levelContext = level;
        spawnerC.startPos = startPos;
        spawnerC.terroristPOS = terroristSpots;
        for (int i = 0; i < EnemyCarOrder.Length; i++)
            spawnerC.enemy_cars[i] = EnemyTemplates.VehicleTemplate(EnemyCarOrder[i], valley, shell, explosion, medikit, vehicleParts);
        PrepareWreckModels(runtime);
        var soldier = SoldierTemplate(soldierParts);
        spawnerC.enemy_cars[SpawnerTables.TerroristEntry] = soldier;
        return (spawnerC, soldier);
    }

    /// <summary>The alerter, with the convoy's base marker that comes down at the first alert.</summary>
    static EnemiesAlerter PlaceAlerter(GameRuntime runtime, Valley valley)
    {
        var alerterObj = runtime.CreateObject("EnemiesAlerter");
        var alerter = alerterObj.AddComponent<EnemiesAlerter>();
        var basePoint = runtime.Instantiate(new Template("BasePoint", r => PropModels.RoadSign(r, RoadSignKind.Warning)),
            valley.roadStart + new Vector3(9f, 0f, -6f), Maths.Euler(0f, 200f, 0f));
        basePoint.name = "BasePoint";
        alerter.basePoint = basePoint;
        return alerter;
    }

    /// <summary>A pick-up patrolling the far end for show: not an enemy, never fires.</summary>
    static void PlacePatrol(GameRuntime runtime, Valley valley)
    {
        var terrain = valley.terrain;
        var patrol = runtime.CreateObject("PatrolRoute");
        var pStart = patrol.CreateChild("start"); pStart.transform.position = Ground(terrain, -40f, 520f);
        var pTurn = patrol.CreateChild("turn"); pTurn.transform.position = Ground(terrain, -10f, 470f);
        var pEnd = patrol.CreateChild("end"); pEnd.transform.position = Ground(terrain, 40f, 500f);
        pStart.transform.LookAt(pTurn.transform.position);
        var deco = runtime.Instantiate(new Template("PatrolPickUp", VehicleModels.PickUp), pStart.transform.position, Quaternion.Identity);
        var mover = deco.AddComponent<PickupMovement>();
        mover.startPos = pStart.transform; mover.turnPos = pTurn.transform; mover.endPos = pEnd.transform;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The same valley at another hour for each mission, so its thirty levels feel new: midday
    /// for mission 1, dusk with a low warm sun for mission 2, a cold grey morning for mission 3.
    /// </summary>
    internal static void LightForMission(GameRuntime runtime, GameObject land, int mission)
    {
        var s = runtime.Render.settings;
        var sun = land.transform.Find("Sun")?.GetComponent<Light>();
        switch (mission)
        {
            case 2:
                s.skyTop = Color.FromHex(0x2B3A67);
                s.skyHorizon = Color.FromHex(0xF2A35E);
                s.fogColor = Color.FromHex(0xC98E6B);
                s.fogStart = 110f;
                s.fogEnd = 900f;
                s.ambientLight = new Color(0.42f, 0.36f, 0.40f);
                if (sun is not null)
                {
                    sun.color = new Color(1f, 0.72f, 0.45f);
                    sun.intensity = 0.8f;
                    sun.transform.rotation = Maths.LookRotation(Vector3.Normalize(new Vector3(-0.55f, -0.32f, 0.77f)));
                }
                break;
            case 3:
                s.skyTop = Color.FromHex(0x6F7F91);
                s.skyHorizon = Color.FromHex(0xD5DCE3);
                s.fogColor = Color.FromHex(0xC8D0D8);
                s.fogStart = 70f;
                s.fogEnd = 700f;
                s.ambientLight = new Color(0.55f, 0.58f, 0.64f);
                if (sun is not null)
                {
                    sun.color = new Color(0.86f, 0.9f, 1f);
                    sun.intensity = 0.55f;
                }
                break;
        }
    }

    static VehiclePath ToVehiclePath(WaypointPath p)
    {
        var list = new List<Transform>(p.transform.childCount);
        for (int i = 0; i < p.transform.childCount; i++) list.Add(p.transform.GetChild(i));
        return new VehiclePath(p.gameObject.name, list);
    }

    /// <summary>
    /// How far from the firing position the convoy comes into the valley. A vehicle's shells find
    /// the ridge from anywhere, but the mini-gun's spread makes a far vehicle slow to kill: from
    /// here an alerted convoy halts 80–210 m out, where the rounds tell, and one left alone still
    /// needs some 25 s to reach the checkpoint.
    /// </summary>
    public const float ConvoyEntryDistance = 185f;

    /// <summary>The first road point within <paramref name="distance"/> of the ridge.</summary>
    public static int ConvoyEntry(Valley valley, float distance = ConvoyEntryDistance)
    {
        var road = valley.road;
        for (int i = 0; i < road.Length - 12; i++)
            if (Vector3.Distance(road[i], valley.ridge) <= distance) return i;
        return 0;
    }

    /// <summary>
    /// Twelve routes: 0 the helicopter's circuit in the air, 1 the convoy road, 2–10 wave routes
    /// that leave the road over the valley floor and come back to it before the checkpoint, and
    /// 11 the last stretch of the road for the soften truck.
    /// </summary>
    static WaypointPath[] BuildPaths(GameObject root, Valley valley, int start)
    {
        var terrain = valley.terrain;
        var road = valley.road;
        var list = new List<WaypointPath>();

        WaypointPath NewPath(string name)
        {
            var p = root.CreateChild(name).AddComponent<WaypointPath>();
            list.Add(p);
            return p;
        }

        // 0: a loop over the valley floor in front of the ridge; wherever the alert halts the
        // helicopter on it, it hovers in sight and within reach of the mini-gun and the rockets' lock
        var heli = NewPath("Path 0 (air)");
        foreach (var (x, z) in HeliCircuit)
            heli.AddWaypoint(new Vector3(x, MathF.Max(terrain.SampleHeight(x, z), 0f) + HeliAltitude, z));

        // 1: the road, every third centreline point
        var roadPath = NewPath("Path 1 (road)");
        for (int i = start; i < road.Length; i += 3) roadPath.AddWaypoint(road[i]);
        if ((road.Length - 1 - start) % 3 != 0) roadPath.AddWaypoint(road[^1]);

        // 2–10: detours off the road to either side, of different lengths, rejoining before the end
        int n = road.Length;
        int len = n - start;
        for (int k = 0; k < 9; k++)
        {
            var p = NewPath($"Path {k + 2} (wave)");
            float side = k % 2 == 0 ? 1f : -1f;
            float amp = side * (14f + 5f * (k % 4));
            int from = start + (int)(len * (0.08f + 0.07f * k));
            int to = Math.Min(n - 12, from + (int)(len * 0.3f));
            for (int i = start; i < n; i += 3)
            {
                var c = road[i];
                if (i > from && i < to)
                {
                    float s = (i - from) / (float)(to - from);
                    var dir = road[Math.Min(i + 1, n - 1)] - road[Math.Max(i - 1, 0)];
                    var across = Maths.Normalized(new Vector3(dir.Z, 0f, -dir.X));
                    float a = amp * MathF.Sin(MathF.PI * s);
                    // stay on drivable ground: pull in where the slope climbs too far from the road
                    for (int tries = 0; tries < 4; tries++)
                    {
                        var q = c + across * a;
                        if (MathF.Abs(terrain.SampleHeight(q.X, q.Z) - c.Y) < 6f) break;
                        a *= 0.5f;
                    }
                    c += across * a;
                    c.Y = terrain.SampleHeight(c.X, c.Z);
                }
                p.AddWaypoint(c);
            }
            p.AddWaypoint(road[^1]);
        }

        // 11: the soften truck's run, the last third of the road
        var soften = NewPath("Path 11 (soften truck)");
        for (int i = Math.Max(start, (int)(n * 0.66f)); i < n; i += 3) soften.AddWaypoint(road[i]);
        soften.AddWaypoint(road[^1]);
        return list.ToArray();
    }

    /// <summary>Rounds and effects for a level's peak, built now: a fight takes them from their pools instead of building them.</summary>
    static void PrewarmEffects(GameRuntime runtime)
    {
        runtime.Prewarm(CombatTemplates.PlayerBullet, 160);
        runtime.Prewarm(CombatTemplates.PlayerRocket, 8);
        runtime.Prewarm(CombatTemplates.Cartridge, 32);
        runtime.Prewarm(CombatTemplates.MuzzleFlash, 8);
        runtime.Prewarm(CombatTemplates.BulletImpact, 40);
        runtime.Prewarm(CombatTemplates.Explosion, 40);
        runtime.Prewarm(CombatTemplates.VehicleExplosion, 8);
        runtime.Prewarm(CombatTemplates.EnemyBullet, 16);
        runtime.Prewarm(PlayerRigStage.PainFlash, 12);
    }

    /// <summary>
    /// Makes every wreck's model and every vehicle's merged model now, so neither the first kill
    /// nor the first spawn of a kind builds a mesh mid-fight.
    /// </summary>
    static void PrepareWreckModels(GameRuntime runtime)
    {
        var scratch = runtime.CreateObject("WreckModels");
        foreach (var kind in VehicleModels.Kinds)
        {
            VehicleModels.BuildWreck(kind, scratch);
            var live = scratch.CreateChild(kind);
            VehicleModels.Build(kind, live);
            ModelKit.MergeRigid(live, VehicleModels.MovingParts);
        }
        runtime.DestroyImmediate(scratch);
    }

    static Template SoldierTemplate(List<Action<GameObject>> soldierParts) => new(SoldierTemplateName, root =>
    {
        root.tag = "Enemy";
        root.layer = BattlefieldLayers.Enemy;
        SoldierModel.Build(root);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var dm = root.AddComponent<DamageManager>();
        dm.selectedEnemy = DamageManager.EnemyType.Terrorist;
        var hit = Sounds.Get(Sounds.BodyHit);
        dm.HitSound = hit is null ? Array.Empty<AudioClip>() : new[] { hit };
        foreach (var part in soldierParts) part(root);
    });

    /// <summary>Sandbags along the lip of the ridge in front of the player, and a ruined post behind.</summary>
    static GameObject[] PlaceRidgeCover(GameRuntime runtime, Valley valley)
    {
        var r = valley.ridge;
        var t = new Template("RidgeSandbags", root => PropModels.SandbagWall(root, 3, 4f));
        var placed = new[]
        {
            runtime.Instantiate(t, r + new Vector3(-8.5f, 0f, 6f), Maths.Euler(0f, -60f, 0f)),
            runtime.Instantiate(t, r + new Vector3(8.5f, 0f, 6f), Maths.Euler(0f, 60f, 0f)),
            runtime.Instantiate(new Template("RidgeCrates", root => PropModels.Crate(root, 5, 1.1f)), r + new Vector3(-7f, 0f, 1f), Maths.Euler(0f, 20f, 0f)),
            runtime.Instantiate(new Template("RidgeBarrel", root => PropModels.OilBarrel(root, 2)), r + new Vector3(7.5f, 0f, -1f), Quaternion.Identity),
            runtime.Instantiate(new Template("RidgeRuin", root => PropModels.RuinedWall(root, 9, 7f)), r + new Vector3(0f, 0f, -7f), Quaternion.Identity),
        };
        placed[0].name = "RidgeSandbags L"; placed[1].name = "RidgeSandbags R";
        placed[2].name = "RidgeCrates"; placed[3].name = "RidgeBarrel"; placed[4].name = "RidgeRuin";
        return placed;
    }

    /// <summary>
    /// The soldiers' point sets: the basic group on the valley floor round the last bends of the
    /// road, the advance group on the approach below the ridge; a piece of cover beside every
    /// hiding point (between it and the player), then the walk grid over the lot.
    /// </summary>
    static GamePlayPositions BuildPositions(GameRuntime runtime, Valley valley)
    {
        var terrain = valley.terrain;
        var root = runtime.CreateObject("GamePlayPositions");
        Transform[] Set(string name, (float x, float z)[] at)
        {
            var group = root.CreateChild(name);
            var result = new Transform[at.Length];
            for (int i = 0; i < at.Length; i++)
            {
                var c = group.CreateChild(name + " " + i);
                c.transform.position = new Vector3(at[i].x, terrain.SampleHeight(at[i].x, at[i].z), at[i].z);
                result[i] = c.transform;
            }
            return result;
        }

        var pos = root.AddComponent<GamePlayPositions>();
        pos.enemy_standing_pos1 = Set("enemy_standing_pos1", new (float, float)[] { (-20, 100), (30, 95), (-45, 130), (55, 120), (0, 150), (-70, 170) });
        pos.enemy_petroling1 = Set("enemy_petroling1", new (float, float)[] { (-35, 90), (-5, 110), (25, 120), (60, 100), (45, 145), (-25, 150), (-60, 120), (10, 175) });
        var hiding = new (float, float)[] { (-28, 112), (18, 104), (48, 132), (-52, 148), (6, 138), (70, 112), (-12, 170), (36, 160) };
        pos.enemy_hiding1 = Set("enemy_hiding1", hiding);
        pos.fake_enemy_hiding1 = Set("fake_enemy_hiding1", new (float, float)[] { (-40, 185), (20, 190), (60, 175), (-75, 160) });
        pos.enemy_born_pos1 = Set("enemy_born_pos1", new (float, float)[] { (-30, 200), (30, 205), (-70, 190), (75, 150) });

        pos.xenemy_standing_pos1 = Set("xenemy_standing_pos1", new (float, float)[] { (-12, 58), (22, 62), (-30, 70), (40, 68) });
        pos.xenemy_petroling1 = Set("xenemy_petroling1", new (float, float)[] { (-20, 55), (5, 60), (30, 55), (-35, 78), (45, 80), (0, 80) });
        var xhiding = new (float, float)[] { (-16, 66), (12, 70), (34, 74), (-38, 62), (48, 60), (-4, 88) };
        pos.xenemy_hiding1 = Set("xenemy_hiding1", xhiding);
        pos.xfake_enemy_hiding1 = Set("xfake_enemy_hiding1", new (float, float)[] { (-25, 95), (25, 98), (55, 92) });
        pos.xenemy_born_pos1 = Set("xenemy_born_pos1", new (float, float)[] { (-45, 100), (50, 105), (0, 115) });

        var targets = runtime.CreateObject("TargetAssigner");
        var ta = targets.AddComponent<TargetAssigner>();
        ta.hidingTarget = pos.enemy_hiding1;
        ta.hidingTargetAdvance = pos.xenemy_hiding1;

        var fake = runtime.CreateObject("FakeCoverPos");
        fake.AddComponent<FakeCoverPos>().fakePOS = Set("fakePOS", new (float, float)[] { (-10, 125), (28, 118), (-40, 105) });
        runtime.CreateObject("Test").AddComponent<Test>().level = 1;

        // cover beside each hiding point, on the side facing the player
        var cover = runtime.CreateObject("Cover");
        int seed = 0;
        foreach (var t in pos.enemy_hiding1.Concat(pos.xenemy_hiding1))
        {
            var hp = t.position;
            var toPlayer = Maths.Normalized(Flat(valley.ridge - hp));
            var at = hp + toPlayer * 1.6f;
            at.Y = terrain.SampleHeight(at.X, at.Z);
            var face = Maths.LookRotation(toPlayer);
            int kind = seed % 4;
            // waist-high: it hides a crouching soldier and shows one standing to fire, so the
            // hide-stand-fire cycle can be answered from the ridge (a taller piece hid soldiers for good)
            var template = kind switch
            {
                0 => new Template("Sandbags", r => PropModels.SandbagWall(r, seed, 3.5f)),
                1 => new Template("Boulder", r => PropModels.Boulder(r, seed, 1.45f)),
                2 => new Template("Crates", r => PropModels.Crate(r, seed, 1.0f)),
                _ => new Template("Rocks", r => PropModels.Rock(r, seed, 1.6f)),
            };
            var prop = runtime.Instantiate(template, at, face, cover.transform);
            prop.name = template.name + " " + seed;
            AddSolid(prop);
            seed++;
        }
        // huts and trees that dress the bends near the ridge
        foreach (var (x, z, yaw) in new (float, float, float)[] { (-62, 92, 30), (82, 138, -20) })
        {
            var hut = runtime.Instantiate(new Template("RuinedHut", r => PropModels.RuinedHut(r, (int)x)),
                new Vector3(x, terrain.SampleHeight(x, z), z), Maths.Euler(0, yaw, 0), cover.transform);
            AddSolid(hut);
        }
        int tree = 0;
        foreach (var (x, z) in new (float, float)[] { (-48, 60), (-70, 75), (62, 52), (78, 70), (-85, 120), (92, 105), (-20, 205), (58, 210) })
        {
            var pine = runtime.Instantiate(new Template("Pine", r => PropModels.PineTree(r, 40 + tree)),
                new Vector3(x, terrain.SampleHeight(x, z), z), Maths.Euler(0, tree * 47f, 0), cover.transform);
            pine.AddComponent<NavObstacle>().size = new Vector3(1.2f, 6f, 1.2f);
            tree++;
        }

        var grid = runtime.System<NavigationSystem>().Build(terrain, 35f, 2f, 0.4f);
        CloseDeadGround(grid, terrain);
        return pos;
    }

    /// <summary>How far out from the firing position the ground hidden under the ridge's lip is looked for.</summary>
    public const float DeadGroundRange = 80f;
    /// <summary>Height of a soldier's chest: ground where the player cannot see this high is dead ground.</summary>
    public const float SightHeight = 1.2f;

    /// <summary>The player's eye on the firing position.</summary>
    public static Vector3 PlayerEye(HeightField terrain) => Ground(terrain, PlayerSpot.X, PlayerSpot.Y) + new Vector3(0f, 1.7f, 0f);

    /// <summary>
    /// Takes the ground under the ridge's lip that the player cannot see off the walk grid, so a
    /// soldier running at the ridge halts where the player can answer it rather than in dead ground
    /// for good (the slope is too steep to climb, so it stops at the nearest cell it can reach).
    /// </summary>
    static void CloseDeadGround(NavGrid grid, HeightField terrain)
    {
        var eye = PlayerEye(terrain);
        bool closed = false;
        for (int z = 0; z < grid.depth; z++)
            for (int x = 0; x < grid.width; x++)
            {
                if (!grid.IsWalkable(x, z)) continue;
                var c = grid.CellCenter(x, z);
                if (new Vector2(c.X - eye.X, c.Z - eye.Z).Length() > DeadGroundRange) continue;
                if (Visible(terrain, eye, new Vector3(c.X, terrain.SampleHeight(c.X, c.Z) + SightHeight, c.Z))) continue;
                grid.SetWalkable(x, z, false);
                closed = true;
            }
        if (closed) grid.RebuildRegions();
    }

    /// <summary>Room the line of fire needs over the ground: the rounds leave the gun below and beside the eye.</summary>
    public const float FireClearance = 1f;

    /// <summary>Whether the line from the eye to the point clears the ground by <see cref="FireClearance"/> (sampled every half metre; the last few metres by the target itself are exempt).</summary>
    public static bool Visible(HeightField terrain, Vector3 eye, Vector3 point)
    {
        var d = point - eye;
        float len = d.Length();
        int n = Math.Max(1, (int)(len * 2f));
        for (int i = 1; i < n; i++)
        {
            float t = i / (float)n;
            if ((1f - t) * len < 3f) break;
            var p = eye + d * t;
            if (terrain.SampleHeight(p.X, p.Z) + FireClearance > p.Y) return false;
        }
        return true;
    }

    /// <summary>A collider and a walk-grid obstacle over a prop's model.</summary>
    static void AddSolid(GameObject prop)
    {
        var (mn, mx) = ModelKit.Bounds(prop);
        var box = prop.AddComponent<BoxCollider>();
        box.size = Vector3.Max(mx - mn, new Vector3(0.2f));
        box.center = (mn + mx) * 0.5f;
        var obstacle = prop.AddComponent<NavObstacle>();
        obstacle.size = box.size;
        obstacle.center = box.center;
    }
}
