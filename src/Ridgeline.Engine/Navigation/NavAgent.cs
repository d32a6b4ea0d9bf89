using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Walks its object over the walk grid of <see cref="NavigationSystem"/>: set a destination and
/// it plans at once (there is never a pending path), then moves on the ground at
/// <see cref="speed"/>, turning towards its motion. <see cref="remainingDistance"/> is measured
/// along the path. A destination off the walkable ground is replaced by the nearest reachable point.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 360f;
    public float acceleration = 16f;
    public float stoppingDistance;
    public float radius = 0.4f;
    public bool autoBraking = true;
    public bool updatePosition = true, updateRotation = true;
    /// <summary>Height of the object's origin above the ground.</summary>
    public float baseOffset;

    bool _isStopped;
    internal readonly List<Vector3> corners = new(16);
    internal int cornerIndex;
    internal Vector3 _velocity;
    Vector3 _destination;
    bool _hasPath;
    (int x, int z) _plannedGoalCell = (int.MinValue, 0);
    internal bool registered;

    public bool isStopped
    {
        get => _isStopped;
        set { _isStopped = value; if (value) _velocity = Vector3.Zero; }
    }

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool hasPath => _hasPath;
    /// <summary>Paths are made at once; never pending.</summary>
    public bool pathPending => false;
    public Vector3 velocity { get => _velocity; set { if (Maths.IsFinite(value)) _velocity = value; } }
    public Vector3 nextPosition => transform.position;
    public Vector3 steeringTarget => _hasPath && cornerIndex < corners.Count ? corners[cornerIndex] : transform.position;
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>Distance left along the path (0 without one).</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath || cornerIndex >= corners.Count) return 0f;
            var p = transform.position;
            float d = Flat(corners[cornerIndex] - p);
            for (int i = cornerIndex; i < corners.Count - 1; i++) d += Flat(corners[i + 1] - corners[i]);
            return d;
        }
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    NavigationSystem Nav => gameObject.runtime.System<NavigationSystem>();

    /// <summary>Plans a path to <paramref name="target"/>; false when the agent is off or cannot stand anywhere.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Maths.IsFinite(target)) { Log.WarnOnce("nav-nan:" + gameObject.name, $"NavAgent on '{gameObject.name}': ignored a non-finite destination."); return false; }
        if (!isActiveAndEnabled) { Log.WarnOnce("nav-off:" + gameObject.name, $"NavAgent on '{gameObject.name}': a destination was set while the agent is off."); return false; }
        _destination = target;
        var nav = Nav;
        var grid = nav.grid;
        var pos = transform.position;
        if (grid is null)
        {
            Log.WarnOnce("nav-nogrid", "Navigation: no walk grid built; agents walk straight.");
            corners.Clear(); corners.Add(pos); corners.Add(target);
            cornerIndex = 1; _hasPath = true;
            return true;
        }
        var goalCell = grid.CellOf(target);
        var startCell = grid.CellOf(pos);
        // the goal moved but the last leg still reaches it in a straight line: keep the route, move its end
        if (_hasPath && corners.Count >= 2 && grid.IsWalkable(goalCell.x, goalCell.z))
        {
            // a goal the plan moved to the nearest reachable point stays there
            if (goalCell == _plannedGoalCell && grid.CellOf(corners[^1]) != goalCell) return true;
            bool lastLeg = cornerIndex >= corners.Count - 1;
            var from = lastLeg ? pos : corners[^2];
            if (goalCell == _plannedGoalCell || (grid.RegionOf(goalCell.x, goalCell.z) == grid.RegionOf(startCell.x, startCell.z) && grid.LineWalkable(from, target)))
            {
                var end = target; end.Y = grid.GroundHeight(end);
                corners[^1] = end;
                if (lastLeg && cornerIndex >= corners.Count) cornerIndex = corners.Count - 1;
                return true;
            }
        }
        // searches are rationed per step; an agent that already has a route keeps it until its turn
        if (_hasPath && !nav.TakeSearch()) { nav.Defer(this); return true; }
        return Plan(grid, pos, target, goalCell);
    }

    internal bool replanQueued;

    /// <summary>A deferred search, run by the navigation system when the budget allows.</summary>
    internal void PlanDeferred(NavGrid grid)
    {
        replanQueued = false;
        if (destroyed || !isActiveAndEnabled) return;
        Plan(grid, transform.position, _destination, grid.CellOf(_destination));
    }

    bool Plan(NavGrid grid, Vector3 pos, Vector3 target, (int x, int z) goalCell)
    {
        Nav.plans++;
        if (!grid.FindPath(pos, target, corners)) { _hasPath = false; corners.Clear(); return false; }
        _plannedGoalCell = goalCell;
        cornerIndex = corners.Count > 1 ? 1 : 0;
        _hasPath = true;
        return true;
    }

    /// <summary>Ends the walk where the agent stands (the path stays, with nothing left of it).</summary>
    internal void ArriveHere()
    {
        if (!_hasPath) return;
        cornerIndex = corners.Count;
        _velocity = Vector3.Zero;
    }

    public void ResetPath() { _hasPath = false; corners.Clear(); cornerIndex = 0; _velocity = Vector3.Zero; _plannedGoalCell = (int.MinValue, 0); }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    /// <summary>Moves the agent at once (no path kept).</summary>
    public bool Warp(Vector3 position)
    {
        if (!Maths.IsFinite(position)) { Log.WarnOnce("nav-warp-nan:" + gameObject.name, $"NavAgent on '{gameObject.name}': ignored a non-finite warp."); return false; }
        var grid = Nav.grid;
        if (grid is not null) position.Y = grid.GroundHeight(position) + baseOffset;
        transform.position = position;
        ResetPath();
        return true;
    }

    protected internal override void OnEnable() { Nav.Add(this); }
    protected internal override void OnDisable() { Nav.Remove(this); _velocity = Vector3.Zero; }
    protected internal override void OnDestroy() { gameObject.runtime.GetSystem<NavigationSystem>()?.Remove(this); }

    internal void Move(float dt, NavGrid? grid)
    {
        if (!_hasPath || _isStopped || dt <= 0f) { if (_isStopped) _velocity = Vector3.Zero; return; }
        var t = transform;
        var pos = t.position;
        if (cornerIndex >= corners.Count) { _velocity = Vector3.Zero; return; }
        float remaining = remainingDistance;
        if (remaining <= MathF.Max(stoppingDistance, 1e-3f))
        {
            _velocity = Vector3.Zero;
            if (stoppingDistance <= 1e-3f) { cornerIndex = corners.Count; if (updatePosition) Place(t, corners[^1], grid); }
            return;
        }
        float maxSpeed = MathF.Max(0f, speed);
        if (autoBraking && acceleration > 0f)
            maxSpeed = MathF.Min(maxSpeed, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)) + 0.05f);
        float cur = Flat(_velocity);
        float s = acceleration > 0f ? Maths.MoveTowards(cur, maxSpeed, acceleration * dt) : maxSpeed;
        float step = s * dt;
        // walk along the corners, eating the step
        var p = pos;
        while (step > 0f && cornerIndex < corners.Count)
        {
            var c = corners[cornerIndex];
            var d = new Vector3(c.X - p.X, 0, c.Z - p.Z);
            float len = d.Length();
            if (len <= step)
            {
                p = new Vector3(c.X, p.Y, c.Z);
                step -= len;
                if (cornerIndex == corners.Count - 1) { step = 0; cornerIndex = corners.Count; break; }
                cornerIndex++;
            }
            else { p += d / len * step; step = 0; }
        }
        var moved = new Vector3(p.X - pos.X, 0, p.Z - pos.Z);
        _velocity = moved / dt;
        if (updatePosition) Place(t, p, grid);
        if (updateRotation && moved.LengthSquared() > 1e-10f)
        {
            var want = Maths.LookRotation(moved);
            t.rotation = Maths.RotateTowards(t.rotation, want, angularSpeed * dt);
        }
    }

    void Place(Transform t, Vector3 p, NavGrid? grid)
    {
        if (grid is not null) p.Y = grid.GroundHeight(p) + baseOffset;
        t.position = p;
    }
}

/// <summary>Marks a box that agents walk around; <see cref="NavigationSystem.Build"/> carves it out of the walk grid.</summary>
public sealed class NavObstacle : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center;
}
