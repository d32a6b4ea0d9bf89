using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Scenes;

// The convoy road, the wave routes and the helicopter circuit, the stop zones and the checkpoint.
public static partial class BattlefieldStage
{
    /// <summary>Height the helicopter route keeps above the ground under it: a little above the
    /// player's eye, so it shows against the far slopes and the sky rather than the valley floor.</summary>
    public const float HeliAltitude = 46f;
    static (WaypointPath[] paths, PathAssigner assigner) LayPaths(GameRuntime runtime, Valley valley, int entry, int waveEntry)
    {
        var pathRoot = runtime.CreateObject("Paths");
        var paths = BuildPaths(pathRoot, valley, entry, waveEntry);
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

    static VehiclePath ToVehiclePath(WaypointPath p)
    {
        var list = new List<Transform>(p.transform.childCount);
        for (int i = 0; i < p.transform.childCount; i++) list.Add(p.transform.GetChild(i));
        return new VehiclePath(p.gameObject.name, list);
    }

    /// <summary>
    /// The first road point within the valley's convoy entry distance of the ridge. A vehicle's
    /// shells find the ridge from anywhere, but the mini-gun's spread makes a far vehicle slow to
    /// kill: from there an alerted convoy halts 80–210 m out, where the rounds tell, and one left
    /// alone still needs some 25 s to reach the checkpoint.
    /// </summary>
    public static int ConvoyEntry(Valley valley)
    {
        float distance = valley.layout.ConvoyEntryDistance;
        var road = valley.road;
        for (int i = 0; i < road.Length - 12; i++)
            if (Vector3.Distance(road[i], valley.ridge) <= distance) return i;
        return 0;
    }

    /// <summary>
    /// Twelve routes: 0 the helicopter's circuit in the air, 1 the convoy road, 2–10 wave routes
    /// that leave the road over the valley floor and come back to it before the checkpoint, and
    /// 11 the last stretch of the road for the soften truck. The wave routes start where the waves enter.
    /// </summary>
    static WaypointPath[] BuildPaths(GameObject root, Valley valley, int start, int waveStart)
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

        // 0: a loop over the valley floor in front of the ridge, 100–200 m out and never behind it;
        // wherever the alert halts the helicopter on it, it hovers in sight and within reach of
        // the mini-gun and the rockets' lock
        var heli = NewPath("Path 0 (air)");
        foreach (var (x, z) in valley.layout.HeliCircuit)
            heli.AddWaypoint(new Vector3(x, MathF.Max(terrain.SampleHeight(x, z), 0f) + HeliAltitude, z));

        // 1: the road, every third centreline point
        var roadPath = NewPath("Path 1 (road)");
        for (int i = start; i < road.Length; i += 3) roadPath.AddWaypoint(road[i]);
        if ((road.Length - 1 - start) % 3 != 0) roadPath.AddWaypoint(road[^1]);

        // 2–10: detours off the road to either side, of different lengths, rejoining before the end
        int n = road.Length;
        int len = n - waveStart;
        for (int k = 0; k < 9; k++)
        {
            var p = NewPath($"Path {k + 2} (wave)");
            float side = k % 2 == 0 ? 1f : -1f;
            float amp = side * (14f + 5f * (k % 4));
            int from = waveStart + (int)(len * (0.08f + 0.07f * k));
            int to = Math.Min(n - 12, from + (int)(len * 0.3f));
            for (int i = waveStart; i < n; i += 3)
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
}
