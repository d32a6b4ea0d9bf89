using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Ridgeline.Engine.PhysicsWorld;

namespace Ridgeline.Engine;

/// <summary>
/// A lone terrain's triangles in Jitter only where something can touch them: the cells under
/// and around each body that moves (its bounds, grown by a margin and its step's motion), and
/// under a sphere query. The whole valley as triangle shapes held tens of megabytes of shapes and
/// tree nodes that nearly nothing ever touched. A cell stays a while after its last need, so a
/// body resting or rolling on it keeps its contacts. Every cell's two shapes are made with the
/// scene (a few megabytes; the tree nodes and lookups were the bulk), so a cell met for the first
/// time mid-fight costs no allocation. Rays do not use these: they go through <see cref="TerrainCast"/>.
/// </summary>
internal sealed class TerrainPatch
{
    /// <summary>Steps a cell stays in Jitter after nothing needed it.</summary>
    const int Linger = 25;
    readonly TerrainCollider _collider;
    readonly RigidBody _body;
    readonly Dictionary<ulong, Collider> _byShape;
    readonly ContactEvents _contacts;
    readonly TriangleMesh _mesh;
    readonly TriangleShape[] _shapes;
    readonly int[] _lastNeed;      // step a cell was last needed; -1: not in Jitter
    readonly float[] _cellTop;     // highest world height of each cell's corners
    readonly List<int> _active;
    readonly int _cellsX, _cellsZ;
    readonly float _ox, _oz, _cell, _top;

    public TerrainPatch(TerrainCollider collider, RigidBody body, HeightField f, Dictionary<ulong, Collider> byShape, ContactEvents contacts)
    {
        _collider = collider;
        _body = body;
        _byShape = byShape;
        _contacts = contacts;
        _mesh = TerrainCollider.BuildMesh(f);
        _cellsX = f.width - 1; _cellsZ = f.depth - 1;
        _ox = f.origin.X; _oz = f.origin.Z; _cell = f.cellSize;
        int cells = _cellsX * _cellsZ;
        _shapes = new TriangleShape[cells * 2];
        for (int i = 0; i < _shapes.Length; i++) _shapes[i] = new TriangleShape(_mesh, i);
        _lastNeed = new int[cells];
        Array.Fill(_lastNeed, -1);
        _cellTop = new float[cells];
        float top = float.MinValue;
        for (int z = 0; z < _cellsZ; z++)
            for (int x = 0; x < _cellsX; x++)
            {
                float h = f.origin.Y + MathF.Max(MathF.Max(f[x, z], f[x + 1, z]), MathF.Max(f[x, z + 1], f[x + 1, z + 1]));
                _cellTop[z * _cellsX + x] = h;
                top = MathF.Max(top, h);
            }
        _top = top;
        _active = new List<int>(1024);
    }

    /// <summary>Cells now in Jitter (tests, benches).</summary>
    public int ActiveCells => _active.Count;

    /// <summary>Cells under the box are wanted at step <paramref name="stamp"/>: put in those missing.</summary>
    public void Need(Vector3 min, Vector3 max, int stamp)
    {
        if (min.Y > _top) return;
        float inv = 1f / _cell;
        int x0 = (int)MathF.Floor((min.X - _ox) * inv), x1 = (int)MathF.Floor((max.X - _ox) * inv);
        int z0 = (int)MathF.Floor((min.Z - _oz) * inv), z1 = (int)MathF.Floor((max.Z - _oz) * inv);
        if (x1 < 0 || z1 < 0 || x0 >= _cellsX || z0 >= _cellsZ) return;
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, _cellsX - 1); z1 = Math.Min(z1, _cellsZ - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _cellsX + x;
                if (_cellTop[cell] < min.Y) continue;
                if (_lastNeed[cell] < 0) Add(cell);
                _lastNeed[cell] = stamp;
            }
    }

    /// <summary>Takes out the cells not needed for a while.</summary>
    public void DropStale(int stamp)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            int cell = _active[i];
            if (stamp - _lastNeed[cell] <= Linger) continue;
            Remove(cell);
            _active[i] = _active[^1];
            _active.RemoveAt(_active.Count - 1);
        }
    }

    void Add(int cell)
    {
        for (int k = 0; k < 2; k++)
        {
            int tri = cell * 2 + k;
            var s = _shapes[tri];
            _byShape[s.ShapeId] = _collider;
            _collider.shapes.Add(s);
            _body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        _active.Add(cell);
    }

    void Remove(int cell)
    {
        for (int k = 0; k < 2; k++)
        {
            var s = _shapes[cell * 2 + k];
            _contacts.ForgetShape(_body, s.ShapeId);
            _body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            RemoveShape(_collider.shapes, s);
            _byShape.Remove(s.ShapeId);
        }
        _lastNeed[cell] = -1;
    }

    /// <summary>Out of the collider's list in order; by reference from the end, where the newest cells are.</summary>
    static void RemoveShape(List<RigidBodyShape> shapes, RigidBodyShape s)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shapes);
        for (int i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], s)) { shapes.RemoveAt(i); return; }
    }
}

/// <summary>Keeps every lone terrain's <see cref="TerrainPatch"/> in step with the bodies, once per step before Jitter's.</summary>
internal sealed class TerrainPatches
{
    readonly List<PhysicsBody> _bodies;
    readonly List<TerrainCollider> _terrains;
    /// <summary>Room around a body's bounds (m), beyond what its motion this step adds.</summary>
    const float Margin = 1f;
    int _stamp;

    public TerrainPatches(List<PhysicsBody> bodies, List<TerrainCollider> terrains)
    {
        _bodies = bodies;
        _terrains = terrains;
    }

    /// <summary>Cells under every moving body, for a step of <paramref name="dt"/>; then stale cells out.</summary>
    public void Update(float dt)
    {
        if (_terrains.Count == 0) return;
        _stamp++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var j = b.jitter;
            if (j is null || b.removed || b.worldSpace) continue;
            // a still lone collider is static: Jitter never pairs it with the static ground
            if (j.MotionType == MotionType.Static && !b.IsMoving) continue;
            var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
            bool any = false;
            for (int k = 0; k < b.colliders.Count; k++)
            {
                var shapes = b.colliders[k].shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var box = shapes[s].WorldBoundingBox;
                    mn = Vector3.Min(mn, V(box.Min)); mx = Vector3.Max(mx, V(box.Max));
                    any = true;
                }
            }
            if (!any) continue;
            var reach = Vector3.Abs(V(j.Velocity)) * dt + new Vector3(Margin);
            NeedBox(mn - reach, mx + reach);
        }
        for (int t = 0; t < _terrains.Count; t++) _terrains[t].patch?.DropStale(_stamp);
    }

    /// <summary>Cells under the box into Jitter now (a query about to look there).</summary>
    public void NeedBox(Vector3 min, Vector3 max)
    {
        for (int t = 0; t < _terrains.Count; t++) _terrains[t].patch?.Need(min, max, _stamp);
    }
}
