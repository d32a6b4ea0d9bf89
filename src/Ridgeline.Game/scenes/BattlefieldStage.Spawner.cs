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

    /// <summary>The spawner of the level with its five vehicles and the foot soldier.</summary>
    static (spawner spawner, Template soldier) BuildSpawner(GameRuntime runtime, Valley valley, LevelContext level, Transform startPos,
        Transform waveStartPos, Transform[] terroristSpots, List<Action<GameObject>> soldierParts, List<Action<GameObject>> vehicleParts)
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
        spawnerC.waveStartPos = waveStartPos;
        spawnerC.waveSpeed = LevelTuning.For(level.Level, valley.layout).reinforcementSpeed;
        spawnerC.terroristPOS = terroristSpots;
        for (int i = 0; i < EnemyCarOrder.Length; i++)
        {
            // wrecks of a peak's kills built now, not mid-fight (each stands a few seconds)
            var wreck = EnemyTemplates.WreckTemplate(EnemyCarOrder[i], explosion);
            runtime.Prewarm(wreck, WrecksPerKind);
            spawnerC.enemy_cars[i] = EnemyTemplates.VehicleTemplate(EnemyCarOrder[i], valley, shell, explosion, medikit, vehicleParts, CruiseSpeed(level.Level), wreck);
        }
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
}
