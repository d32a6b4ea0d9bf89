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

    /// <summary>Agents closer than their radii are eased apart (no two agents stand in one spot).</summary>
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

    Vector3[] _sepPos = new Vector3[64];
    bool[] _sepOn = new bool[64], _sepMoved = new bool[64];

    void Separate(float dt)
    {
        int n = _agents.Count;
        if (_sepPos.Length < n) { _sepPos = new Vector3[n * 2]; _sepOn = new bool[n * 2]; _sepMoved = new bool[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _sepOn[i] = !a.destroyed && a.updatePosition && a.isActiveAndEnabled;
            _sepMoved[i] = false;
            if (_sepOn[i]) _sepPos[i] = a.transform.position;
        }
        var g = grid;
        float maxPush = 4f * dt;
        for (int i = 0; i < n; i++)
        {
            if (!_sepOn[i]) continue;
            float ra = _agents[i].radius;
            for (int j = i + 1; j < n; j++)
            {
                if (!_sepOn[j]) continue;
                float min = ra + _agents[j].radius;
                float dx = _sepPos[j].X - _sepPos[i].X;
                if (dx > min || dx < -min) continue;
                float dz = _sepPos[j].Z - _sepPos[i].Z;
                if (dz > min || dz < -min) continue;
                float d2 = dx * dx + dz * dz;
                if (d2 >= min * min || MathF.Abs(_sepPos[j].Y - _sepPos[i].Y) > 2f) continue;
                float d = MathF.Sqrt(d2);
                var dir = d > 1e-4f ? new Vector3(dx / d, 0, dz / d) : new Vector3(MathF.Cos(i), 0, MathF.Sin(i));
                // eased apart over a few frames
                float push = MathF.Min(min - d, maxPush) * 0.5f;
                var na = _sepPos[i] - dir * push; var nb = _sepPos[j] + dir * push;
                if (g is null || g.IsWalkable(na)) { _sepPos[i] = na; _sepMoved[i] = true; }
                if (g is null || g.IsWalkable(nb)) { _sepPos[j] = nb; _sepMoved[j] = true; }
                // the spot is taken: an agent held off within reach of its goal has arrived
                if (_agents[i].remainingDistance < min) _agents[i].ArriveHere();
                if (_agents[j].remainingDistance < min) _agents[j].ArriveHere();
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (!_sepMoved[i]) continue;
            var a = _agents[i];
            var p = _sepPos[i];
            if (g is not null) p.Y = g.GroundHeight(p) + a.baseOffset;
            a.transform.position = p;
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
