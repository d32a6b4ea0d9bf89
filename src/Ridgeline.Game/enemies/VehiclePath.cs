using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>A waypoint path of the battlefield: its points in driving order, as placed in the scene.</summary>
[Serializable]
public class VehiclePath
{
    public string name = "";
    public List<Transform> waypoints = new();

    public VehiclePath() { }
    public VehiclePath(string name, IEnumerable<Transform> waypoints) { this.name = name; this.waypoints.AddRange(waypoints); }

    public int Count => waypoints.Count;

    /// <summary>The waypoint positions now, into a list the caller owns.</summary>
    public void GetPoints(List<Vector3> into)
    {
        foreach (var w in waypoints) into.Add(w.position);
    }

    public override string ToString() => name;
}
