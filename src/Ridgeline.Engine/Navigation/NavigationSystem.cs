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

    public void FrameUpdate(float dt)
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.destroyed || !a.isActiveAndEnabled) continue;
            try { a.Move(dt, grid); }
            catch (Exception ex) { _runtime.ReportFault(a, "Move", ex); }
        }
    }

    public void SceneUnloading() { grid = null; _deferred.Clear(); }
}
