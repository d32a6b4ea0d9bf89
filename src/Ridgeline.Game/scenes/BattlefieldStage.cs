using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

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
    GameObject[] TargetPoints)
{
    /// <summary>The vehicles' shell and the crate a tank leaves (pooled).</summary>
    public required Template EnemyShell { get; init; }
    public required Template MediKit { get; init; }
}

/// <summary>
/// The valley and everything the convoy needs in it: land, light, the firing position, paths,
/// the failure zone, the soldiers' points and cover, the spawner with its templates, the alerter.
/// </summary>
public static partial class BattlefieldStage
{
    /// <summary>Template names: copies become "Tank(Clone)" and so on.</summary>
    public const string SoldierTemplateName = "Terrorist";
    public const string ShellTemplateName = "EnemyShell";

    /// <summary>Index of each vehicle in the spawner's <c>enemy_cars</c>; 5 is the foot soldier.</summary>
    public static readonly string[] EnemyCarOrder =
        { VehicleModels.TankName, VehicleModels.HamveName, VehicleModels.PickUpName, VehicleModels.MachineGunName, VehicleModels.HeliName };

    public const float ConvoySpeed = 11f;

    /// <summary>
    /// How fast a convoy nobody has shot at creeps up the road: slow enough on the first level
    /// for a new player to read the tutorial and find the convoy (a minute before it reaches the
    /// checkpoint), quicker later but never under 35 s. Alerted, it drives at <see cref="ConvoySpeed"/>
    /// to where it halts, so the halting places do not change.
    /// </summary>
    public static float CruiseSpeed(int level) => level <= 1 ? 3.4f : 5.8f;

    /// <summary>
    /// Where the reinforcement waves enter the road: where the convoy does, or on a level whose
    /// row names a reinforcement entry, that many metres of road short of the checkpoint (a side
    /// track joining the road there). A wave's armoured car halts 14.5 s after it sets off (a rule
    /// of the game), so from an entry nearer than that much road at the row's wave speed (with the
    /// failure zone's reach) it drives into the checkpoint unless it is stopped on the way, and the
    /// player has those 15 s to stop it: late levels press on the road, not only on the player's
    /// health. Whether it gets there depends on its route (the detours are longer than the road).
    /// </summary>
    public static int WaveEntry(Valley valley, int entry, LevelTuning.Row row)
    {
        if (row.reinforcementEntry <= 0f) return entry;
        float left = 0f;
        for (int i = valley.road.Length - 1; i > entry; i--)
        {
            left += Vector3.Distance(valley.road[i - 1], valley.road[i]);
            if (left >= row.reinforcementEntry) return i - 1;
        }
        return entry;
    }

    /// <summary>
    /// Where a destroyed tank's medikit lands: on the valley floor below and beside the player,
    /// in view, at the valley's <see cref="ValleyLayout.MediKitDropX"/> and z an integer drawn
    /// from 70–79; it is let go just above the highest ground of that line and settles.
    /// </summary>
    public const int MediKitDropMin = 70, MediKitDropMax = 80;

    /// <summary>Builds the battlefield in the mission's valley, or in the one given.</summary>
    /// <param name="poolEnemies">Vehicles and soldiers from pools (the caller fills them with <see cref="FillEnemyPools"/> once its stages are done).</param>
    public static BattlefieldParts Build(GameRuntime runtime, LevelContext level, Valley? valleyOverride = null, bool poolEnemies = false)
    {
        var valley = valleyOverride ?? Valley.ForMission(level.Mission);
        // the count of staggered vehicles belongs to one level, so every battlefield starts it afresh
        car_AI.i = 0;
        DressLand(runtime, valley);
        var (player, camera) = PlaceFiringPosition(runtime, valley);
        var ridgeCover = PlaceRidgeCover(runtime, valley);
        var row = LevelTuning.For(level.Level, valley.layout);
        var targetPoints = PlaceTargetPoints(runtime, player, row);
        int entry = ConvoyEntry(valley);
        int waveEntry = WaveEntry(valley, entry, row);
        var (paths, assigner) = LayPaths(runtime, valley, entry, waveEntry);
        PlaceStopZones(runtime, paths[PathAssigner.RoadPath]);
        var failure = PlaceCheckpoint(runtime, valley);
        var (startPos, waveStartPos, terroristSpots) = PlaceSpawnPoints(runtime, valley, entry, waveEntry);
        var positions = BuildPositions(runtime, valley);
        // the cover and the ridge's props never move: merged in squares small enough for the far ones to draw simpler
        StaticBatching.Combine(runtime, ridgeCover.Append(runtime.Find("Cover")!), Valley.PieceSize / 2, "Scenery");
        var soldierParts = new List<Action<GameObject>>();
        var vehicleParts = new List<Action<GameObject>>();
        var (spawnerC, soldier, shell, medikit) = BuildSpawner(runtime, valley, level, startPos, waveStartPos, terroristSpots, soldierParts, vehicleParts, poolEnemies);
        var alerter = PlaceAlerter(runtime, valley);
        PlacePatrol(runtime, valley);

        var parts = new BattlefieldParts(valley, new FiringPosition(valley, player, camera, alerter), spawnerC, assigner, positions,
            failure, soldier, soldierParts, vehicleParts, paths, targetPoints) { EnemyShell = shell, MediKit = medikit };
        BattlefieldPreview.Apply(runtime, parts);
        return parts;
    }

    static Vector3 Ground(HeightField terrain, float x, float z) => new(x, terrain.SampleHeight(x, z), z);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
