using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Ridgeline.Engine;

/// <summary>
/// Which colliders may touch: the layer matrix and the pairs told to ignore each other. Jitter
/// asks it for every pair of shapes its broad phase finds; contacts, triggers and sweeps ask too.
/// Layers that ignore each other are also kept out of Jitter's tree pairs (its set of potential
/// pairs), so a cloud of rounds that ignore one another does not grow that set with pairs that
/// would only be turned down later.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    readonly uint[] _layerMatrix = new uint[32];
    readonly HashSet<long> _ignoredPairs = new();
    readonly Dictionary<ulong, Collider> _byShape;
    readonly DynamicTree _tree;
    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _treeFilter;
    int _nextColliderId = 1;

    public CollisionFilter(Dictionary<ulong, Collider> byShape, DynamicTree tree)
    {
        _byShape = byShape;
        _tree = tree;
        _treeFilter = TreePair;
        _tree.Filter = _treeFilter;
        for (int i = 0; i < 32; i++) _layerMatrix[i] = uint.MaxValue;
    }

    /// <summary>The tree's own rule (not two shapes of one body) and the layer matrix.</summary>
    bool TreePair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Jitter's own rule (World.DefaultDynamicTreeFilter) with one type test per proxy
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        if (!_byShape.TryGetValue(sa.ShapeId, out var ca) || !_byShape.TryGetValue(sb.ShapeId, out var cb)) return true;
        return (_layerMatrix[ca.gameObject.layer & 31] & (1u << (cb.gameObject.layer & 31))) != 0;
    }

    public static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Gives the collider its id on first need (ids name pairs).</summary>
    public void EnsureId(Collider c)
    {
        if (c.colliderId == 0) c.colliderId = _nextColliderId++;
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        layerA &= 31; layerB &= 31;
        uint before = _layerMatrix[layerA];
        if (ignore) { _layerMatrix[layerA] &= ~(1u << layerB); _layerMatrix[layerB] &= ~(1u << layerA); }
        else { _layerMatrix[layerA] |= 1u << layerB; _layerMatrix[layerB] |= 1u << layerA; }
        // pairs newly let through are found by setting the tree's filter again (it rebuilds its
        // pairs); pairs newly ignored may stay until their shapes part, turned down by Filter below
        if (!ignore && _layerMatrix[layerA] != before) _tree.Filter = _treeFilter;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_layerMatrix[layerA & 31] & (1u << (layerB & 31))) == 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        EnsureId(a);
        EnsureId(b);
        long key = PairKey(a.colliderId, b.colliderId);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    /// <summary>Layer <paramref name="la"/> collides with layer <paramref name="lb"/> (both already masked to 0..31).</summary>
    public bool LayersTouch(int la, int lb) => (_layerMatrix[la] & (1u << lb)) != 0;

    public bool IsIgnored(long key) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(key);

    public bool MayTouch(Collider a, Collider b)
    {
        if ((_layerMatrix[a.gameObject.layer & 31] & (1u << (b.gameObject.layer & 31))) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a.colliderId, b.colliderId));
    }

    /// <summary>Jitter asks whether two shapes may touch: triggers, ignored pairs and layers say no.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        if (!_byShape.TryGetValue(sa.ShapeId, out var ca) || !_byShape.TryGetValue(sb.ShapeId, out var cb)) return true;
        if (ca.isTrigger || cb.isTrigger) return false;
        int la = ca.gameObject.layer & 31, lb = cb.gameObject.layer & 31;
        if ((_layerMatrix[la] & (1u << lb)) == 0) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(ca.colliderId, cb.colliderId))) return false;
        return true;
    }
}
