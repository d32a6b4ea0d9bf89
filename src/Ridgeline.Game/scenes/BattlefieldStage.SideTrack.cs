using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Scenes;

public static partial class BattlefieldStage
{
    /// <summary>
    /// A near wave entry: the waves set off behind a rock outcrop off the far side of the road
    /// (the player overlooks the whole valley floor, so no stretch of road near the checkpoint is
    /// out of sight), drive out along the rock and join the road. <see cref="Route"/> is the track
    /// up to the road; the road from <see cref="Join"/> on is the rest of the way.
    /// </summary>
    public sealed record SideTrack(Vector3 Spawn, Vector3 Clear, int Join, Vector3 Rock, Quaternion RockFace)
    {
        public Vector3[] Route(Valley valley) => new[] { Spawn, Clear, valley.road[Join] };
    }

    /// <summary>How far behind the road, seen from the ridge, the waves set off; how far along the rock they drive before turning for the road.</summary>
    public const float SideTrackBack = 24f, SideTrackAlong = 13f;
    /// <summary>The outcrop's size: it stands between the waiting vehicle and the player's eye and has to hide a tank whichever way it faces.</summary>
    public const float OutcropSize = 12f;
    /// <summary>How far a vehicle reaches from where it stands, and how high: what the outcrop must hide.</summary>
    public const float VehicleReach = 4f, VehicleTop = 3.2f;

    /// <summary>
    /// Plans where a row's waves enter: off the road behind an outcrop, with the track and the
    /// road after it together about the row's distance from the checkpoint (the same drive as
    /// entering the road itself that far out). Null when the row names no entry or no stretch of
    /// the valley floor takes a track (too steep behind the road).
    /// </summary>
    public static SideTrack? PlanSideTrack(Valley valley, int entry, LevelTuning.Row row)
    {
        if (row.reinforcementEntry <= 0f) return null;
        var road = valley.road;
        var terrain = valley.terrain;
        var eye = PlayerEye(valley);
        float left = 0f;
        for (int j = road.Length - 2; j > entry + 1; j--)
        {
            left += Vector3.Distance(road[j], road[j + 1]);
            var a = road[j];
            var away = Maths.Normalized(Flat(a - eye));
            var along = Maths.Normalized(Flat(road[j + 1] - road[j - 1]));
            // spawn upstream and behind, drive downstream along the rock, then in to the road
            var spawn = Ground(terrain, a.X + away.X * SideTrackBack - along.X * SideTrackAlong, a.Z + away.Z * SideTrackBack - along.Z * SideTrackAlong);
            var clear = Ground(terrain, a.X + away.X * SideTrackBack, a.Z + away.Z * SideTrackBack);
            float track = Vector3.Distance(spawn, clear) + Vector3.Distance(clear, a);
            if (track + left < row.reinforcementEntry) continue;
            if (MathF.Abs(spawn.Y - a.Y) > 3f || MathF.Abs(clear.Y - a.Y) > 3f) continue;
            var rockAt = spawn - away * (OutcropSize * 0.5f + 1.5f);
            var rock = Ground(terrain, rockAt.X, rockAt.Z);
            if (NearestRoad(valley, rock) < OutcropSize * 0.6f + Valley.RoadWidth * 0.5f) continue;
            return new SideTrack(spawn, clear, j, rock, Maths.LookRotation(-away));
        }
        return null;
    }

    static float NearestRoad(Valley valley, Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var r in valley.road) best = MathF.Min(best, Vector2.Distance(new Vector2(r.X, r.Z), new Vector2(p.X, p.Z)));
        return best;
    }

    /// <summary>The outcrop the waves wait behind, solid to shots and to the soldiers' walk.</summary>
    static GameObject PlaceOutcrop(GameRuntime runtime, SideTrack track)
    {
        var rock = runtime.Instantiate(new Template("Outcrop", r => PropModels.Boulder(r, 11, OutcropSize)), track.Rock, track.RockFace);
        rock.name = "Outcrop";
        AddSolid(rock);
        return rock;
    }
}
