using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Moves its object along a <see cref="WaypointPath"/> at its own <see cref="speed"/>, turning
/// smoothly towards where it is going. <see cref="StartMoving"/> asks the provider for the path
/// (or uses <see cref="path"/> when one is set); <see cref="Stop"/> halts where it is.
/// Reaching waypoint i sends <see cref="waypointMessage"/> (with i) and any message added for
/// that index with <see cref="AddWaypointMessage"/>; the end of the path does what
/// <see cref="endMode"/> says and sends <see cref="endMessage"/>.
/// </summary>
public sealed class PathFollower : Behaviour
{
    public WaypointPath? path;
    public IPathProvider? provider;
    public float speed = 10f;
    /// <summary>Degrees per second the heading may change.</summary>
    public float turnSpeed = 120f;
    public PathEndMode endMode = PathEndMode.Stop;
    public string? waypointMessage;
    public string? endMessage;
    public bool moveOnStart;
    /// <summary>When set, the object stays on this ground at <see cref="groundOffset"/> and pitches with it.</summary>
    public HeightField? ground;
    public float groundOffset;
    /// <summary>Waypoints count as reached within this distance (a vehicle does not need to hit them exactly).</summary>
    public float reachDistance = 0.05f;

    readonly Dictionary<int, string> _messages = new();
    int _target;
    int _direction = 1;
    bool _moving;
    bool _emptyLogged;

    public bool isMoving => _moving;
    /// <summary>Index of the waypoint being driven to.</summary>
    public int currentWaypoint => _target;

    public void AddWaypointMessage(int index, string message) => _messages[index] = message;

    /// <summary>
    /// Metres still to drive, seen from above: to the waypoint ahead, then along the path to its
    /// last point. −1 without a path, or when the path does not run forward to an end.
    /// </summary>
    public float RemainingDistance()
    {
        if (path is null || path.Count == 0 || _direction < 0 || endMode == PathEndMode.Loop) return -1f;
        int count = path.Count;
        int i = Math.Clamp(_target, 0, count - 1);
        float d = FlatDistance(transform.position, path[i]);
        for (; i < count - 1; i++) d += FlatDistance(path[i], path[i + 1]);
        return d;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    protected internal override void Start()
    {
        if (moveOnStart) StartMoving();
    }

    /// <summary>Gets the path (from the provider first) and drives from here to its first point.</summary>
    public void StartMoving()
    {
        var p = provider ?? FindProvider();
        if (p is not null)
        {
            try { path = p.GetPath(gameObject) ?? path; }
            catch (Exception ex) { Log.Error($"PathFollower on '{gameObject.name}': the path provider failed: {ex.Message}"); }
        }
        if (path is null || path.Count == 0)
        {
            _moving = false;
            if (!_emptyLogged) { _emptyLogged = true; Log.Warn($"PathFollower on '{gameObject.name}': no path to follow; staying put."); }
            return;
        }
        _target = 0;
        _direction = 1;
        _moving = true;
    }

    /// <summary>Starts on a given path, from its waypoint <paramref name="fromIndex"/>.</summary>
    public void StartMoving(WaypointPath newPath, int fromIndex = 0)
    {
        path = newPath;
        provider = null;
        if (newPath.Count == 0) { StartMoving(); return; }
        _target = Math.Clamp(fromIndex, 0, newPath.Count - 1);
        _direction = 1;
        _moving = true;
    }

    IPathProvider? FindProvider() => gameObject.runtime.FindObjectOfType<IPathProvider>();

    public void Stop() => _moving = false;

    public void Resume()
    {
        if (path is not null && path.Count > 0 && _target < path.Count) _moving = true;
    }

    protected internal override void Update()
    {
        if (!_moving || path is null) return;
        int count = path.Count;
        if (count == 0) { _moving = false; return; }
        float step = MathF.Max(0f, speed) * Time.deltaTime;
        var t = transform;
        var pos = t.position;
        Vector3 heading = Vector3.Zero;
        int guard = count * 2 + 2;
        while (_moving && guard-- > 0)
        {
            var target = path[_target];
            if (ground is not null) target.Y = ground.SampleHeight(target.X, target.Z) + groundOffset;
            var d = target - pos;
            float len = d.Length();
            if (len > 1e-6f) heading = d / len;
            if (len > step + reachDistance || step <= 0f)
            {
                if (len > 1e-6f) pos += heading * MathF.Min(step, len);
                break;
            }
            pos = target;
            step -= len;
            if (Reached(_target, count)) { pos = t.position; break; }
            if (path is null) return;
            count = path.Count;
        }
        if (ground is not null) pos.Y = ground.SampleHeight(pos.X, pos.Z) + groundOffset;
        t.position = pos;
        if (heading != Vector3.Zero && turnSpeed > 0f)
        {
            var look = heading;
            if (ground is not null)
            {
                // pitch with the ground under the direction of travel
                var flat = Maths.Normalized(new Vector3(heading.X, 0, heading.Z));
                if (flat != Vector3.Zero)
                {
                    var n = ground.SampleNormal(pos.X, pos.Z);
                    look = Maths.Normalized(flat - n * Vector3.Dot(flat, n));
                }
            }
            t.rotation = Maths.RotateTowards(t.rotation, Maths.LookRotation(look), turnSpeed * Time.deltaTime);
        }
    }

    /// <summary>Handles arrival at a waypoint; true when the follower jumped back to the start.</summary>
    bool Reached(int index, int count)
    {
        if (!string.IsNullOrEmpty(waypointMessage)) SendMessage(waypointMessage, index);
        if (_messages.TryGetValue(index, out var m)) SendMessage(m, index);
        int next = index + _direction;
        if (next >= 0 && next < count) { _target = next; return false; }
        if (!string.IsNullOrEmpty(endMessage)) SendMessage(endMessage, index);
        switch (endMode)
        {
            case PathEndMode.Stop: _moving = false; break;
            case PathEndMode.Loop: _target = 0; break;
            case PathEndMode.Restart:
                _target = count > 1 ? 1 : 0;
                transform.position = path![0];
                return true;
            case PathEndMode.PingPong:
                _direction = -_direction;
                _target = Math.Clamp(index + _direction, 0, count - 1);
                break;
        }
        return false;
    }
}
