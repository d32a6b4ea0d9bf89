using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ridgeline.Engine;

public abstract partial class Collider
{
    internal int colliderId;
    internal PhysicsBody? body;
    /// <summary>Shapes as added to the body (wrapped in the collider's offset from the body).</summary>
    internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>Shapes taken off a body that stays (its object went inactive), kept to put back unchanged.</summary>
    internal readonly List<RigidBodyShape> spareShapes = new(1);
    internal bool needsResolve;
    internal bool registered;
    internal int queryStamp;
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;
    bool _shapeDirty = true;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => body?.rigidbody;

    /// <summary>On/off switch; a disabled collider leaves the world.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject.activeInHierarchy) Register(value);
        }
    }
    bool _enabled = true;

    /// <summary>World-space bounds of the collider's shapes.</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (this is TerrainCollider { cast: { } tc }) return (tc.min, tc.max);
            if (shapes.Count == 0) return (transform.position, transform.position);
            var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
            foreach (var s in shapes)
            {
                var b = s.WorldBoundingBox;
                mn = Vector3.Min(mn, PhysicsWorld.V(b.Min));
                mx = Vector3.Max(mx, PhysicsWorld.V(b.Max));
            }
            return (mn, mx);
        }
    }

    internal bool shapeDirty => _shapeDirty;
    /// <summary>Shape settings changed; the body rebuilds this collider's shapes before the next step.</summary>
    protected void MarkShapeDirty()
    {
        _shapeDirty = true;
        if (registered) gameObject.runtime.System<PhysicsWorld>().MarkDirty(this);
    }
    internal void ClearShapeDirty() => _shapeDirty = false;

    /// <summary>Convex shapes in the collider's own frame (scale applied), centred as the shape wants.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>Largest distance from the collider's origin to its surface, for sweeps.</summary>
    internal abstract float SweepRadius(Vector3 scale);

    void Register(bool on)
    {
        var w = gameObject.runtime.System<PhysicsWorld>();
        if (on) w.AddCollider(this); else w.RemoveCollider(this, keep: true);
    }

    protected internal override void OnActiveChangedInternal(bool active)
    {
        if (!_enabled) return;
        Register(active);
    }

    protected internal override void OnRemovedInternal()
    {
        var w = gameObject.runtime.GetSystem<PhysicsWorld>();
        w?.RemoveCollider(this);
    }

    internal static JVector Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>An axis-aligned box in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One, _center;
    public Vector3 size { get => _size; set { if (Maths.IsFinite(value)) { _size = value; MarkShapeDirty(); } } }
    public Vector3 center { get => _center; set { if (Maths.IsFinite(value)) { _center = value; MarkShapeDirty(); } } }
    public override GameObject attachedObject => attachedRigidbody?.gameObject ?? gameObject;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var s = Abs(_size * scale);
        s = JVector.Max(s, new JVector(0.001f));
        RigidBodyShape box = new BoxShape(s);
        var c = _center * scale;
        if (c != Vector3.Zero) box = new TransformedShape(box, PhysicsWorld.J(c));
        into.Add(box);
    }

    internal override float SweepRadius(Vector3 scale) => MathF.Min(MathF.Min(MathF.Abs(_size.X * scale.X), MathF.Abs(_size.Y * scale.Y)), MathF.Abs(_size.Z * scale.Z)) * 0.5f;
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f; Vector3 _center;
    public float radius { get => _radius; set { if (float.IsFinite(value)) { _radius = value; MarkShapeDirty(); } } }
    public Vector3 center { get => _center; set { if (Maths.IsFinite(value)) { _center = value; MarkShapeDirty(); } } }
    public override GameObject attachedObject => attachedRigidbody?.gameObject ?? gameObject;

    internal float ScaledRadius(Vector3 scale) => MathF.Max(0.001f, MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        RigidBodyShape s = new SphereShape(ScaledRadius(scale));
        var c = _center * scale;
        if (c != Vector3.Zero) s = new TransformedShape(s, PhysicsWorld.J(c));
        into.Add(s);
    }

    internal override float SweepRadius(Vector3 scale) => ScaledRadius(scale);
}

/// <summary>A capsule along the object's Y axis (direction 1), X (0) or Z (2); height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f; Vector3 _center; int _direction = 1;
    public float radius { get => _radius; set { if (float.IsFinite(value)) { _radius = value; MarkShapeDirty(); } } }
    public float height { get => _height; set { if (float.IsFinite(value)) { _height = value; MarkShapeDirty(); } } }
    public Vector3 center { get => _center; set { if (Maths.IsFinite(value)) { _center = value; MarkShapeDirty(); } } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); } }
    public override GameObject attachedObject => attachedRigidbody?.gameObject ?? gameObject;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = _direction == 0 ? a.X : _direction == 2 ? a.Z : a.Y;
        float across = _direction == 0 ? MathF.Max(a.Y, a.Z) : _direction == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = MathF.Max(0.001f, _radius * across);
        float len = MathF.Max(0f, _height * along - 2f * r);
        RigidBodyShape s = new CapsuleShape(r, len); // Jitter's capsule runs along Y
        var c = PhysicsWorld.J(_center * scale);
        if (_direction != 1)
        {
            var m = _direction == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2) : JMatrix.CreateRotationX(MathF.PI / 2);
            s = new TransformedShape(s, c, m);
        }
        else if (c.LengthSquared() > 0) s = new TransformedShape(s, c);
        into.Add(s);
    }

    internal override float SweepRadius(Vector3 scale) => MathF.Max(0.001f, _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
}

/// <summary>Ground made from a <see cref="HeightField"/> (world-space heights; the object's transform is ignored).</summary>
public sealed class TerrainCollider : Collider
{
    HeightField? _field;
    public HeightField? heightField { get => _field; set { _field = value; MarkShapeDirty(); } }

    /// <summary>The built triangles' heights, for sweeps and rays that skip Jitter's triangles.</summary>
    internal TerrainCast? cast;
    /// <summary>A lone terrain's triangles, in Jitter only near what moves.</summary>
    internal TerrainPatch? patch;

    /// <summary>Every triangle at once: a terrain riding on a body (a lone one builds <see cref="patch"/> instead).</summary>
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var f = _field;
        cast = null;
        patch = null;
        if (f is null) return;
        cast = new TerrainCast(f);
        var mesh = BuildMesh(f);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }

    /// <summary>A lone terrain: its heights for casts, its triangles put in Jitter cell by cell as needed.</summary>
    internal void BuildLone(Jitter2.Dynamics.RigidBody j, Dictionary<ulong, Collider> byShape, ContactEvents contacts)
    {
        var f = _field;
        cast = null;
        patch = null;
        if (f is null) return;
        cast = new TerrainCast(f);
        patch = new TerrainPatch(this, j, f, byShape, contacts);
    }

    /// <summary>Two triangles per cell, cell (x, z)'s at 2 (z (width - 1) + x) and the one after.</summary>
    internal static TriangleMesh BuildMesh(HeightField f)
    {
        var verts = new JVector[f.width * f.depth];
        for (int z = 0; z < f.depth; z++)
            for (int x = 0; x < f.width; x++)
                verts[z * f.width + x] = new JVector(f.origin.X + x * f.cellSize, f.origin.Y + f[x, z], f.origin.Z + z * f.cellSize);
        var idx = new int[(f.width - 1) * (f.depth - 1) * 6];
        int k = 0;
        for (int z = 0; z < f.depth - 1; z++)
            for (int x = 0; x < f.width - 1; x++)
            {
                int i0 = z * f.width + x, i1 = i0 + 1, i2 = i0 + f.width, i3 = i2 + 1;
                // wound so that the face normals point up
                idx[k++] = i0; idx[k++] = i2; idx[k++] = i1;
                idx[k++] = i1; idx[k++] = i2; idx[k++] = i3;
            }
        return new TriangleMesh(verts, idx, true);
    }

    internal override float SweepRadius(Vector3 scale) => 0f;
}
