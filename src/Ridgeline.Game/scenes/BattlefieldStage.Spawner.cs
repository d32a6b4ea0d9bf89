using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Scenes;

// The spawner with its vehicle and soldier templates, the alerter and the patrol for show.
public static partial class BattlefieldStage
{
    /// <summary>Where the convoy and the reinforcement waves enter the road, and the foot soldiers' spawn points.</summary>
    static (Transform startPos, Transform waveStartPos, Transform[] terroristSpots) PlaceSpawnPoints(GameRuntime runtime, Valley valley, int entry, int waveEntry)
    {
        var startPos = runtime.CreateObject("startPos");
        startPos.transform.position = valley.road[entry];
        var waveStartPos = runtime.CreateObject("waveStartPos");
        waveStartPos.transform.position = valley.road[waveEntry];
        var terroristRoot = runtime.CreateObject("terroristPOS");
        var terroristSpots = new List<Transform>();
        foreach (var (x, z) in valley.layout.SoldierSpawns)
        {
            var t = terroristRoot.CreateChild("terroristPOS " + terroristSpots.Count);
            t.transform.position = Ground(valley.terrain, x, z);
            terroristSpots.Add(t.transform);
        }
        return (startPos.transform, waveStartPos.transform, terroristSpots.ToArray());
    }

    /// <summary>Ground wrecks of one kind kept ready: more than a peak leaves standing at once.</summary>
    internal const int WrecksPerKind = 4;

    // rounds in flight at once: a shell flies up to 9 s from a vehicle firing every 1–5 s, a
    // soldier's round lives 3 s (most end on the ridge sooner) at up to two shots a second
    const int ShellsAtLoad = 48, ShellsPerVehicle = 4;
    internal const int SoldierRoundsAtLoad = 16, RoundsPerSoldier = 4;
    /// <summary>The soldiers placed on the field from the start (two posts, two patrols).</summary>
    const int PlacedSoldiers = 4;

    /// <summary>
    /// How many of each of the spawner's templates (<c>enemy_cars</c> order, 5 the soldier) a level
    /// has alive or dying at once, at most, from its rows: a wave comes only when two enemies or
    /// fewer are left, so a peak is the opening convoy or a wave on top of two leftovers, plus
    /// the last ones killed, not yet gone (a vehicle goes 1 s after its death, a soldier 2 s).
    /// Never more than the level makes in all (<see cref="LevelTotals"/>).
    /// </summary>
    public static int[] PoolSizes(int level)
    {
        var sizes = new int[SpawnerTables.TerroristEntry + 1];
        if (level < 1 || level > SpawnerTables.LevelCount) return sizes;
        var totals = LevelTotals(level);
        for (int kind = 0; kind < sizes.Length; kind++)
        {
            var (o, w) = RowCounts(level, kind);
            int dying = kind == SpawnerTables.TerroristEntry ? w : 2;
            sizes[kind] = Math.Min(totals[kind], Math.Max(o, w + 2) + dying);
        }
        return sizes;
    }

    /// <summary>How many of each template the level makes in all: the opening and every wave its setting allows.</summary>
    public static int[] LevelTotals(int level)
    {
        var totals = new int[SpawnerTables.TerroristEntry + 1];
        if (level < 1 || level > SpawnerTables.LevelCount) return totals;
        int waves = SpawnerTables.WavesPerLevel[level] + 1;
        for (int kind = 0; kind < totals.Length; kind++)
        {
            var (o, w) = RowCounts(level, kind);
            totals[kind] = o + w * waves;
        }
        return totals;
    }

    /// <summary>Copies of one template in the level's opening and in one of its waves (soldiers counted one by one).</summary>
    static (int opening, int wave) RowCounts(int level, int kind)
    {
        int o = 0, w = 0;
        foreach (int e in SpawnerTables.Opening[level]) if (e == kind) o++;
        foreach (int e in SpawnerTables.Waves[level]) if (e == kind) w++;
        if (kind == SpawnerTables.TerroristEntry)
        {
            int group = SpawnerTables.TerroristsPerGroup[level];
            o *= group; w *= group;
        }
        // wave entry 4 makes nothing; in the opening it is the helicopter
        else if (kind == SpawnerTables.EmptyWaveEntry) w = 0;
        return (o, w);
    }

    /// <summary>The spawner of the level with its five vehicles and the foot soldier.</summary>
    /// <param name="pooled">
    /// Enemies and their wrecks come from pools filled here, sized by <see cref="PoolSizes"/>,
    /// so a fight builds none (the gameplay scene; the convoy mode marks each new vehicle as built).
    /// </param>
    static (spawner spawner, Template soldier, Template shell, Template medikit) BuildSpawner(GameRuntime runtime, Valley valley, LevelContext level, Transform startPos,
        Transform waveStartPos, Transform[] terroristSpots, List<Action<GameObject>> soldierParts, List<Action<GameObject>> vehicleParts, bool pooled)
    {
        var explosion = CombatTemplates.VehicleExplosion;
        var shell = EnemyTemplates.ShellTemplate();
        runtime.Prewarm(shell, ShellsAtLoad);
        var medikit = EnemyTemplates.MediKitTemplate();
        // one per hit and per explosion: a fight's worth ready
        runtime.Prewarm(AudioSource.OneShot, 24);

        var sp = runtime.CreateObject("spawner");
        sp.tag = "spawn";
        var spawnerC = sp.AddComponent<spawner>();
        spawnerC.levelContext = level;
        spawnerC.startPos = startPos;
        spawnerC.waveStartPos = waveStartPos;
        spawnerC.waveSpeed = LevelTuning.For(level.Level, valley.layout).reinforcementSpeed;
        spawnerC.terroristPOS = terroristSpots;
        for (int i = 0; i < EnemyCarOrder.Length; i++)
        {
            // wrecks of a peak's kills built now, not mid-fight (each stands a few seconds)
            var wreck = EnemyTemplates.WreckTemplate(EnemyCarOrder[i], explosion);
            runtime.Prewarm(wreck, WrecksPerKind);
            spawnerC.enemy_cars[i] = EnemyTemplates.VehicleTemplate(EnemyCarOrder[i], valley, shell, explosion, medikit, vehicleParts, CruiseSpeed(level.Level), wreck, pooled);
        }
        PrepareWreckModels(runtime);
        var soldier = SoldierTemplate(soldierParts, pooled);
        spawnerC.enemy_cars[SpawnerTables.TerroristEntry] = soldier;
        return (spawnerC, soldier, shell, medikit);
    }

    /// <summary>
    /// Fills the enemies' pools for the level, and the pools of what they leave and fire, so the
    /// fight builds none (after every stage has added its parts to the templates, so the copies
    /// are complete). A pool still found short grows, and the runtime counts it.
    /// </summary>
    public static void FillEnemyPools(GameRuntime runtime, BattlefieldParts parts, LevelContext level, Template soldierBullet)
    {
        var sizes = PoolSizes(level.Level);
        FillPools(runtime, parts, sizes, LevelTotals(level.Level)[0]);
        runtime.Prewarm(soldierBullet, Math.Max(0, (sizes[SpawnerTables.TerroristEntry] + PlacedSoldiers) * RoundsPerSoldier - SoldierRoundsAtLoad));
    }

    /// <summary>
    /// The pools of a single convoy column (no waves, no soldiers): each vehicle of the column
    /// ready once, so the convoy builds none on the road.
    /// </summary>
    public static void FillColumnPools(GameRuntime runtime, BattlefieldParts parts, int[] column)
    {
        var sizes = new int[SpawnerTables.TerroristEntry + 1];
        foreach (int kind in column)
            if (kind >= 0 && kind < SpawnerTables.TerroristEntry) sizes[kind]++;
        FillPools(runtime, parts, sizes, sizes[0]);
    }

    // the enemies' copies, a tank's crates and the vehicles' shells; returns the vehicles made ready
    static int FillPools(GameRuntime runtime, BattlefieldParts parts, int[] sizes, int tanks)
    {
        var cars = parts.Spawner.enemy_cars;
        int vehicles = 0;
        for (int i = 0; i < sizes.Length && i < cars.Length; i++)
        {
            if (cars[i] is not { pooled: true } t) continue;
            runtime.Prewarm(t, sizes[i]);
            if (i != SpawnerTables.TerroristEntry) vehicles += sizes[i];
        }
        // a tank's crate stays until shot: one for each tank of the level
        runtime.Prewarm(parts.MediKit, tanks);
        runtime.Prewarm(parts.EnemyShell, Math.Max(0, vehicles * ShellsPerVehicle - ShellsAtLoad));
        return vehicles;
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
        var route = valley.layout.PatrolRoute;
        var pStart = patrol.CreateChild("start"); pStart.transform.position = Ground(terrain, route[0].x, route[0].z);
        var pTurn = patrol.CreateChild("turn"); pTurn.transform.position = Ground(terrain, route[1].x, route[1].z);
        var pEnd = patrol.CreateChild("end"); pEnd.transform.position = Ground(terrain, route[2].x, route[2].z);
        pStart.transform.LookAt(pTurn.transform.position);
        var deco = runtime.Instantiate(new Template("PatrolPickUp", VehicleModels.PickUp), pStart.transform.position, Quaternion.Identity);
        var mover = deco.AddComponent<PickupMovement>();
        mover.startPos = pStart.transform; mover.turnPos = pTurn.transform; mover.endPos = pEnd.transform;
    }

    /// <summary>
    /// Makes every wreck's model and every vehicle's merged model now, so neither the first kill
    /// nor the first spawn of a kind builds or uploads a mesh mid-fight.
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
        // and on the GPU at the first frame: a wreck is first drawn at a kill, mid-fight
        foreach (var r in scratch.GetComponentsInChildren<MeshRenderer>(true))
            if (r.mesh is not null) runtime.Render.UploadSoon(r.mesh);
        runtime.DestroyImmediate(scratch);
    }

    static Template SoldierTemplate(List<Action<GameObject>> soldierParts, bool pooled) => new(SoldierTemplateName, root =>
    {
        root.tag = "Enemy";
        root.layer = BattlefieldLayers.Enemy;
        SoldierModel.Build(root);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        SoldiersStage.CarryBody(root);
        var dm = root.AddComponent<DamageManager>();
        dm.selectedEnemy = DamageManager.EnemyType.Terrorist;
        var hit = Sounds.Get(Sounds.BodyHit);
        dm.HitSound = hit is null ? Array.Empty<AudioClip>() : new[] { hit };
        foreach (var part in soldierParts) part(root);
    }) { pooled = pooled, messages = EnemyTemplates.SoldierMessages };
}
