/*
 * Answers ray casts, sphere casts and sphere overlaps by turning Jitter's shapes back into
 * colliders through the mirror's shape map. Each query checks its input, syncs the structure so
 * that recent changes count, and then filters by layer and trigger. Lone terrains get special
 * care: rays meet them through their height data, while sphere queries first ask TerrainPatches
 * for the triangles they could touch. The filter fields, candidate list and stamp are shared by
 * the queries, so one must finish before the next begins.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Ridgeline.Engine.PhysicsWorld;

namespace Ridgeline.Engine;

/// <summary>Rays, sphere casts and sphere overlaps against the world's shapes.</summary>
internal sealed class PhysicsQueries
{
    readonly GameRuntime _runtime;
    readonly World _world;
    readonly Dictionary<ulong, Collider> _byShape;
    /// <summary>
    /// Scratch list reused between queries and emptied after use, so it does not hold on to shapes.
    /// </summary>
    readonly List<IDynamicTreeProxy> _candidates = new(256);
    readonly PhysicsMirror _mirror;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly List<TerrainCollider> _terrains;
    readonly TerrainPatches _patches;
    readonly Comparison<RaycastHit> _byDistance = static (x, y) => x.distance.CompareTo(y.distance);
    /// <summary>
    /// Number of the current query, written onto colliders already reported, which avoids a set for
    /// finding duplicates.
    /// </summary>
    int _queryStamp;

    // filter state (kept in fields so the cached delegate needs no closure)
    int _maskFilter;
    bool _hitTriggers;

    public PhysicsQueries(GameRuntime runtime, World world, PhysicsMirror mirror, List<TerrainCollider> terrains, TerrainPatches patches)
    {
        _terrains = terrains;
        _patches = patches;
        _runtime = runtime;
        _world = world;
        _mirror = mirror;
        _byShape = mirror.byShape;
        // The delegates are made once here, so a cast does not allocate one. Sweeps take the
        // filter that lets terrain cells through, because they have no height-based test.
        _rayPre = RayPreNoTerrain;
        _sweepPre = RayPre;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        // A shape missing from the map has no collider to report, so it is refused.
        if (!_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        return Wanted(c);
    }

    /// <summary>Rays skip the lone terrains' cells in Jitter: they meet those terrains whole, from the heights.</summary>
    bool RayPreNoTerrain(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (!_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        // A terrain with no patch, such as one riding on a rigid body, still goes through Jitter
        // like other shapes.
        if (c is TerrainCollider { patch: not null }) return false;
        return Wanted(c);
    }

    bool Wanted(Collider c)
    {
        if (c.isTrigger && !_hitTriggers) return false;
        // Layer 3 tests bit 8 of the mask, so mask 8 accepts it and mask 7 does not. A mask of 0
        // accepts nothing.
        return (_maskFilter & (1 << (c.gameObject.layer & 31))) != 0;
    }

    /// <summary>Nearest lone terrain along the ray within <paramref name="max"/>, from its heights.</summary>
    bool TerrainRay(Vector3 origin, Vector3 dir, float max, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (t.patch is null || !Wanted(t)) continue;
            if (!t.cast!.Cast(origin, dir, max, out float d, out var n)) continue;
            // Shortening the range means a later terrain has to be hit nearer to replace this one.
            max = d;
            hit = new RaycastHit { collider = t, distance = d, point = origin + dir * d, normal = n };
            found = true;
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!Maths.IsFinite(origin) || !Maths.IsFinite(direction) || float.IsNaN(maxDistance)) { _runtime.Log.WarnOnce("physics-ray-nan", "Physics: ignored a ray cast with non-finite input."); return false; }
        var dir = Maths.Normalized(direction);
        // A zero direction or a range of 0 or less is a plain miss, without a warning.
        if (dir == Vector3.Zero || maxDistance <= 0f) return false;
        // Has to come before the casts, as colliders added or changed since the last sync have no
        // up-to-date shapes until then.
        _mirror.SyncStructure();
        _maskFilter = layerMask; _hitTriggers = hitTriggers;
        // An endless ray is given a finite length of 1e7 units.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool ground = TerrainRay(origin, dir, max, out hit);
        // Nothing beyond the ground can be nearest, so Jitter searches just up to it. With ground
        // at 12 and a box at 9, the box is found and wins; a box at 15 is out of range.
        if (ground) max = hit.distance;
        if (!_world.DynamicTree.RayCast(J(origin), J(dir), max, _rayPre, null, out var proxy, out var n, out float lambda)) return ground;
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return ground;
        // On a tie the terrain is kept.
        if (ground && lambda >= hit.distance) return true;
        hit = new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = V(n) };
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        results.Clear();
        var dir = Maths.Normalized(direction);
        // Written as a negated comparison so that a NaN distance is refused too.
        if (!Maths.IsFinite(origin) || dir == Vector3.Zero || !(maxDistance > 0f)) return 0;
        _mirror.SyncStructure();
        bool trig = hitTriggers;
        _maskFilter = layerMask; _hitTriggers = hitTriggers;
        // Adds at most one terrain hit, the nearest, since TerrainRay keeps a single result.
        if (TerrainRay(origin, dir, float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance, out var groundHit)) results.Add(groundHit);
        _candidates.Clear();
        var o = J(origin); var d = J(dir);
        // This lookup takes no length, so the maxDistance test in the loop is what limits the ray.
        // The filter delegates do not run here either, which is why the loop repeats their checks.
        _world.DynamicTree.Query(_candidates, o, d);
        _queryStamp++;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) continue;
            if (c is TerrainCollider { patch: not null }) continue;
            if (c.isTrigger && !trig) continue;
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            // The direction has unit length, so lambda is a distance in world units and can be
            // compared with maxDistance.
            if (!s.RayCast(in o, in d, out var n, out float lambda) || lambda > maxDistance) continue;
            // one hit per collider (the terrain is many triangles)
            int existing = -1;
            // A collider made of several shapes keeps its nearest hit: shapes struck at 6 and then
            // 4 leave one entry at 4.
            for (int k = 0; k < results.Count; k++) if (results[k].collider == c) { existing = k; break; }
            var h = new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = V(n) };
            if (existing < 0) results.Add(h);
            else if (lambda < results[existing].distance) results[existing] = h;
        }
        _candidates.Clear();
        // Tree order says nothing about distance. Hits at equal distance may come out in either
        // order, as List.Sort is not stable.
        results.Sort(_byDistance);
        return results.Count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        var dir = Maths.Normalized(direction);
        // The negated test refuses a NaN radius as well as zero and negative ones.
        if (!Maths.IsFinite(origin) || dir == Vector3.Zero || !(radius > 0f) || !float.IsFinite(radius)) return false;
        _mirror.SyncStructure();
        _maskFilter = layerMask; _hitTriggers = hitTriggers;
        var o = J(origin); var d = J(dir);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        if (_terrains.Count > 0)
        {
            // the ground the sphere can reach into Jitter first; a sweep without an end is cut at the terrain's far side
            float reach = MathF.Min(max, 1e5f);
            var end = origin + dir * reach;
            // The box covers the whole path grown by the radius. From (0, 5, 0) along X for 10
            // units with radius 1, it runs from (-1, 4, -1) to (11, 6, 1).
            _patches.NeedBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        }
        if (!_world.DynamicTree.SweepCastSphere(radius, in o, in d, max, _sweepPre, null, out var proxy, out _, out var pb, out var n, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit { collider = c, distance = lambda, point = V(pb), normal = -V(n) };
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        results.Clear();
        // A radius of 0 is allowed and acts as a point test; negative, NaN and infinite ones are
        // ignored with a warning.
        if (!Maths.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) { _runtime.Log.WarnOnce("physics-overlap-nan", "Physics: ignored a sphere overlap with non-finite input."); return 0; }
        _mirror.SyncStructure();
        bool trig = hitTriggers;
        // Terrain triangles must be in Jitter before the tree is searched, or the ground near the
        // sphere would be missed.
        _patches.NeedBox(center - new Vector3(radius), center + new Vector3(radius));
        var box = new JBoundingBox(J(center - new Vector3(radius)), J(center + new Vector3(radius)));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        _queryStamp++;
        // Keeps a zero radius from giving a shape without size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var c0 = J(center);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) continue;
            // Skips the remaining shapes of a collider that is already in the results.
            if (c.queryStamp == _queryStamp) continue;
            if (c.isTrigger && !trig) continue;
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            var j = s.RigidBody;
            if (j is null) continue;
            // The sphere sits at the origin of this test, so the body's position is taken relative
            // to the centre: a centre at x 5 and a body at x 7 give an offset of 2.
            var q = j.Orientation; var p = j.Position - c0;
            RigidBodyShape shape = s;
            // The tree compares boxes, and a box corner lies about 1.73 radii from the centre, so
            // a candidate may still miss the sphere.
            if (!NarrowPhase.Overlap(in sphere, in shape, in q, in p)) continue;
            // Stamped after a real overlap, so a first shape that misses does not hide a later one
            // of the same collider that touches.
            c.queryStamp = _queryStamp;
            results.Add(c);
        }
        _candidates.Clear();
        return results.Count;
    }
}
