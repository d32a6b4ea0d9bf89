/*
 * Stores each object's pose relative to its parent and derives the world matrix and rotation only
 * when they are read. Setters write the local fields and call MarkDirty, which flags the subtree;
 * the next world read runs Refresh, which brings the parent chain up to date first. World-space
 * setters convert through the parent into local values, so moving a parent carries its children
 * without touching their fields. LookAt, Rotate, RotateAround and Translate go through those
 * setters and need no invalidation of their own.
 */
using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>Position, rotation and scale of an object, local to its parent.</summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// SetParent updates this list together with the child's _parent. A new child joins at the end,
    /// so reparenting shifts the indices GetChild takes.
    /// </summary>
    internal readonly List<Transform> children = new();

    // world cache, rebuilt on demand
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    /// <summary>Bumped whenever this transform or a parent moves; renderers use it to skip work.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Direct child by name, or a path of names joined by "/".</summary>
    public new Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with a matching name wins and there is no backtracking: for
            // "Arm/Hand" with two children named Arm, only the first is searched for Hand.
            foreach (var c in cur!.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // Starts at newParent itself, so self-parenting is refused too. It runs before any change,
        // so a throw leaves the hierarchy intact; a cycle would make the upward walks here
        // endless.
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented to its own child.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read while the old parent is still linked, because these getters
        // derive it from that parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent is null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Comes before the notification, so a world pose read from there is computed under the new
        // parent.
        MarkDirty();
        gameObject.OnParentChanged();
    }

    /// <summary>
    /// Undoes the parent's scale on one axis: world 6 under parent 2 gives local 3. A parent scale
    /// near zero has no usable inverse, so the world value is kept.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public Vector3 localPosition
    {
        get => _localPosition;
        // A rejected value leaves the old position in place; a NaN stored here would spread into
        // the world matrix of each descendant.
        set { if (Maths.IsFinite(value)) { _localPosition = value; MarkDirty(); } else RejectNonFinite(nameof(localPosition)); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (!Maths.IsFinite(value)) { RejectNonFinite(nameof(position)); return; }
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // Solves parent * local = q for local. With a shared axis, a parent at 30 degrees and
            // a wanted 90 give a local 60.
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Maths.ToEuler(rotation);
        set => rotation = Maths.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Maths.ToEuler(_localRotation);
        set => localRotation = Maths.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            Vector3 s = _localScale;
            // Multiplies axis by axis up the chain and ignores rotation, so under a rotated,
            // unevenly scaled parent it only approximates the true world scale.
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Maths.Forward, rotation);
        set => rotation = Maths.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Maths.Right, rotation);
    public Vector3 up => Vector3.Transform(Maths.Up, rotation);

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }

    public Vector3 TransformPoint(Vector3 local) { Refresh(); return Vector3.Transform(local, _world); }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // A zero scale in the chain makes the matrix impossible to invert; then only the
        // translation is removed.
        return Matrix4x4.Invert(_world, out var inv) ? Vector3.Transform(world, inv) : world - _world.Translation;
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(rotation));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Maths.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 d = worldTarget - position;
        // Within about 1e-6 units of the target there is no meaningful direction, so the rotation
        // stays as it is.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Maths.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Maths.Up);

    /// <summary>Rotates by Euler angles in degrees, around local axes (or world axes when <paramref name="world"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = Maths.Euler(eulerDegrees);
        // Order picks the axes: q on the left turns about world axes, q on the right about the
        // object's own.
        if (world) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Maths.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Moves in local axes (or world axes when <paramref name="world"/>).</summary>
    public void Translate(Vector3 delta, bool world = false)
    {
        // TransformDirection applies rotation but no scale, so a delta of length 1 moves an object
        // scaled by 3 one world unit.
        position += world ? delta : TransformDirection(delta);
    }

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    /// <summary>
    /// Counts the transform itself as its own child, as the walk starts at this.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Relies on a dirty transform having only dirty descendants, which holds because refreshing a
    /// child refreshes its parents first. That lets an already dirty node stop without visiting its
    /// children.
    /// </summary>
    void MarkDirty()
    {
        if (_dirty) { version++; return; }
        _dirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, rotation,
        // translation, then the parent. Quaternion products apply the right operand first, hence
        // the reversed order for _worldRotation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }

    void RejectNonFinite(string what) =>
        gameObject.runtime.Log.WarnOnce("nonfinite:" + gameObject.name + what, $"Ignored a non-finite {what} on '{gameObject.name}'.");
}
