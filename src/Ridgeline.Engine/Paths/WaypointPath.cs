using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// An ordered list of points. Either <see cref="points"/> in world space, or (when that list is
/// empty) the positions of this object's children in order, read live.
/// </summary>
public sealed class WaypointPath : Component
{
    public readonly List<Vector3> points = new();

    public int Count => points.Count > 0 ? points.Count : transform.childCount;

    public Vector3 this[int index] => points.Count > 0 ? points[index] : transform.GetChild(index).position;

    /// <summary>Length along the points, start to end.</summary>
    public float Length
    {
        get
        {
            float d = 0f;
            for (int i = 1; i < Count; i++) d += Vector3.Distance(this[i - 1], this[i]);
            return d;
        }
    }

    /// <summary>Adds a child waypoint object at a world position (scene builders).</summary>
    public Transform AddWaypoint(Vector3 worldPosition)
    {
        var child = gameObject.CreateChild("Waypoint " + transform.childCount);
        child.transform.position = worldPosition;
        return child.transform;
    }
}

/// <summary>Hands a follower its path when it starts moving (the game's path assigner).</summary>
public interface IPathProvider
{
    WaypointPath? GetPath(GameObject follower);
}

public enum PathEndMode
{
    /// <summary>Stay at the last point.</summary>
    Stop,
    /// <summary>Drive on to the first point and round again.</summary>
    Loop,
    /// <summary>Jump back to the first point and start again.</summary>
    Restart,
    /// <summary>Turn round and drive the points backwards, and so on.</summary>
    PingPong,
}
