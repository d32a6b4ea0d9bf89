using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>Holds the walk grid of the scene and moves every enabled <see cref="NavAgent"/> once a frame.</summary>
public sealed class NavigationSystem : IRuntimeSystem
{
    readonly GameRuntime _runtime;
    readonly List<NavAgent> _agents = new(64);
    public NavGrid? grid;
    /// <summary>Full path searches made (cached re-plans are not counted).</summary>
    public int plans;

    public NavigationSystem(GameRuntime runtime) { _runtime = runtime; }

    public int Order => -10;

    /// <summary>Full path searches allowed per physics step; agents that already have a route wait their turn beyond it.</summary>
    public int maxSearchesPerStep = 6;
    int _searchesLeft = 6;
    readonly Queue<NavAgent> _deferred = new(64);

    internal bool TakeSearch()
    {
        if (_searchesLeft <= 0) return false;
        _searchesLeft--;
        return true;
    }

    internal void Defer(NavAgent a)
    {
        if (a.replanQueued) return;
        a.replanQueued = true;
        _deferred.Enqueue(a);
    }

    public int DeferredCount => _deferred.Count;
    public int AgentCount => _agents.Count;

    /// <summary>
    /// Makes the walk grid from the ground and every active <see cref="NavObstacle"/> (each grown by
    /// <paramref name="agentRadius"/>); cells steeper than <paramref name="maxSlopeDegrees"/> are not walkable.
    /// </summary>
    public NavGrid Build(HeightField ground, float maxSlopeDegrees = 35f, float cellSize = 1f, float agentRadius = 0.4f)
    {
        var g = NavGrid.FromHeightField(ground, maxSlopeDegrees, cellSize);
        foreach (var o in _runtime.FindObjectsOfType<NavObstacle>())
        {
            var t = o.transform;
            var s = t.lossyScale;
            g.AddObstacle(t.TransformPoint(o.center), new Vector3(o.size.X * s.X, o.size.Y * s.Y, o.size.Z * s.Z), t.eulerAngles.Y, agentRadius);
        }
        g.RebuildRegions();
        grid = g;
        return g;
    }

    internal void Add(NavAgent a) { if (a.registered) return; a.registered = true; _agents.Add(a); }
    internal void Remove(NavAgent a) { if (!a.registered) return; a.registered = false; _agents.Remove(a); }

    public void FixedStep(float dt) => RunDeferred();

    void RunDeferred()
    {
        _searchesLeft = maxSearchesPerStep;
        var g = grid;
        while (_deferred.Count > 0 && g is not null && _searchesLeft > 0)
        {
            var a = _deferred.Dequeue();
            if (!a.replanQueued) continue;
            _searchesLeft--;
            try { a.PlanDeferred(g); } catch (Exception ex) { _runtime.ReportFault(a, "SetDestination", ex); }
        }
    }

    /// <summary>Agents closer than their radii are eased apart (no two soldiers stand in one spot).</summary>
    public bool separation = true;

    public void FrameUpdate(float dt)
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.destroyed || !a.isActiveAndEnabled) continue;
            try { a.Move(dt, grid); }
            catch (Exception ex) { _runtime.ReportFault(a, "Move", ex); }
        }
        if (separation && dt > 0f) Separate(dt);
    }

    void Separate(float dt)
    {
        var g = grid;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.destroyed || !a.isActiveAndEnabled || !a.updatePosition) continue;
            var pa = a.transform.position;
            for (int j = i + 1; j < _agents.Count; j++)
            {
                var b = _agents[j];
                if (b.destroyed || !b.isActiveAndEnabled || !b.updatePosition) continue;
                var pb = b.transform.position;
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                float min = a.radius + b.radius;
                float d2 = dx * dx + dz * dz;
                if (d2 >= min * min || MathF.Abs(pb.Y - pa.Y) > 2f) continue;
                float d = MathF.Sqrt(d2);
                Vector3 n = d > 1e-4f ? new Vector3(dx / d, 0, dz / d) : new Vector3(MathF.Cos(i), 0, MathF.Sin(i));
                // ease apart over a few frames; a moving agent gives way less than a standing one
                float push = MathF.Min(min - d, 4f * dt) * 0.5f;
                var na = pa - n * push; var nb = pb + n * push;
                if (g is null || g.IsWalkable(na)) { if (g is not null) na.Y = g.GroundHeight(na) + a.baseOffset; a.transform.position = na; pa = na; }
                if (g is null || g.IsWalkable(nb)) { if (g is not null) nb.Y = g.GroundHeight(nb) + b.baseOffset; b.transform.position = nb; }
                // the spot is taken: an agent held off within reach of its goal has arrived
                if (a.remainingDistance < min) a.ArriveHere();
                if (b.remainingDistance < min) b.ArriveHere();
            }
        }
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="position"/>.</summary>
    public bool SamplePosition(Vector3 position, out Vector3 hit, float maxDistance)
    {
        hit = position;
        var g = grid;
        if (g is null) return false;
        var (x, z) = g.CellOf(position);
        int reach = Math.Max(1, (int)MathF.Ceiling(maxDistance / g.cellSize));
        if (!g.NearestWalkable(x, z, 0, out int rx, out int rz, reach)) return false;
        var p = g.IsWalkable(position) ? position : g.CellCenter(rx, rz);
        if (Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(position.X, 0, position.Z)) > maxDistance) return false;
        p.Y = g.GroundHeight(p);
        hit = p;
        return true;
    }

    public void SceneUnloading() { grid = null; _deferred.Clear(); }
}
