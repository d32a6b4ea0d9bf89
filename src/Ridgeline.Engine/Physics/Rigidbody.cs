using System.Numerics;

namespace Ridgeline.Engine;

public enum ForceMode
{
    /// <summary>Continuous force in newtons, scaled by the step and the mass.</summary>
    Force,
    /// <summary>Continuous acceleration, ignores mass.</summary>
    Acceleration,
    /// <summary>Instant push in newton-seconds, divided by the mass.</summary>
    Impulse,
    /// <summary>Instant velocity change, ignores mass.</summary>
    VelocityChange,
}

public enum CollisionDetectionMode
{
    /// <summary>Swept only when it moves further than its own size in one step.</summary>
    Auto,
    Discrete,
    /// <summary>Always swept between steps.</summary>
    Continuous,
}

/// <summary>
/// A simulated body. Colliders on this object and on children without a body of their own move
/// with it. Dynamic bodies write their transform after each step; kinematic ones follow it.
/// Forces given here are gathered and applied at the start of the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsBody? body;
    /// <summary>The Jitter body kept while the object is inactive, so reactivating (a pooled copy) builds nothing.</summary>
    internal PhysicsBody? parkedBody;
    float _mass = 1f;
    bool _useGravity = true, _isKinematic, _freezeRotation;
    internal Vector3 _velocity, _angularVelocity;
    internal bool velocityDirty, angularDirty;
    internal Vector3 pendingForce;          // accumulated acceleration × mass (force)
    internal Vector3 pendingTorque;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAngularChange;
    internal bool hasPendingMove, hasPendingRotate;
    internal Vector3 pendingMovePosition;
    internal Quaternion pendingMoveRotation;
    internal bool settingsDirty = true;
    internal bool registered;

    public float drag;
    public float angularDrag = 0.05f;
    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Auto;
    /// <summary>Bounciness 0..1 and friction of the body's surfaces.</summary>
    public float bounciness, friction = 0.6f;

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Reject("mass", value.ToString()); return; }
            _mass = value; settingsDirty = true;
        }
    }

    public bool useGravity { get => _useGravity; set { _useGravity = value; settingsDirty = true; } }
    public bool isKinematic { get => _isKinematic; set { if (_isKinematic != value) { _isKinematic = value; settingsDirty = true; } } }
    public bool freezeRotation { get => _freezeRotation; set { _freezeRotation = value; settingsDirty = true; } }

    public Vector3 velocity
    {
        get => _velocity;
        set { if (!Maths.IsFinite(value)) { Reject("velocity", value.ToString()); return; } _velocity = value; velocityDirty = true; }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set { if (!Maths.IsFinite(value)) { Reject("angular velocity", value.ToString()); return; } _angularVelocity = value; angularDirty = true; }
    }

    public Vector3 position
    {
        get => transform.position;
        set { transform.position = value; }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set { transform.rotation = value; }
    }

    public bool IsSleeping() => body?.jitter is { } j && !j.IsActive;
    public void WakeUp() { if (body?.jitter is { } j) j.SetActivationState(true); }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Maths.IsFinite(force)) { Reject("force", force.ToString()); return; }
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * _mass; break;
            case ForceMode.Impulse: pendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>Torque in world axes; the change is approximated with a unit-density inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Maths.IsFinite(torque)) { Reject("torque", torque.ToString()); return; }
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += torque * _mass; break;
            case ForceMode.Impulse: pendingAngularChange += torque / _mass; break;
            case ForceMode.VelocityChange: pendingAngularChange += torque; break;
        }
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that falls off linearly to zero at
    /// <paramref name="radius"/>; <paramref name="upwardsModifier"/> lowers the apparent centre so
    /// bodies are thrown upwards. Bodies beyond the radius are not touched.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !Maths.IsFinite(explosionPosition) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier))
        { Reject("explosion", $"{explosionForce} at {explosionPosition} r {radius}"); return; }
        Vector3 p = ClosestPointOnBounds(explosionPosition);
        Vector3 centre = explosionPosition - new Vector3(0, upwardsModifier, 0);
        Vector3 d = p - centre;
        float dist = (p - explosionPosition).Length();
        if (radius > 0f && dist > radius) return;
        float falloff = radius > 0f ? 1f - dist / radius : 1f;
        Vector3 dir = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Maths.Up;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Nearest point of the body's colliders' bounds to a point.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point)
    {
        if (body is null || body.colliders.Count == 0) return transform.position;
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var c in body.colliders) { var b = c.bounds; mn = Vector3.Min(mn, b.min); mx = Vector3.Max(mx, b.max); }
        return Vector3.Clamp(point, mn, mx);
    }

    /// <summary>Kinematic bodies: move to this position over the next step (pushing what is in the way).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Maths.IsFinite(position)) { Reject("position", position.ToString()); return; }
        pendingMovePosition = position; hasPendingMove = true;
    }

    public void MoveRotation(Quaternion rot)
    {
        if (!float.IsFinite(rot.X + rot.Y + rot.Z + rot.W)) { Reject("rotation", rot.ToString()); return; }
        pendingMoveRotation = Quaternion.Normalize(rot); hasPendingRotate = true;
    }

    public void Sleep() { if (body?.jitter is { } j) j.SetActivationState(false); }

    // once per object and kind, so a fault repeated every step does not flood the log
    void Reject(string what, string value) =>
        gameObject.runtime.Log.WarnOnce($"physics-reject:{gameObject.GetHashCode()}:{what}", $"Physics: ignored a non-finite or invalid {what} ({value}) on '{gameObject.name}'.");

    protected internal override void OnActiveChangedInternal(bool active)
    {
        var w = gameObject.runtime.System<PhysicsWorld>();
        if (active) { w.AddRigidbody(this); return; }
        w.RemoveRigidbody(this, keep: true);
        // a body leaves the world at rest: a reactivated (or pooled) object starts still
        _velocity = _angularVelocity = Vector3.Zero;
        velocityDirty = angularDirty = false;
        pendingForce = pendingTorque = pendingVelocityChange = pendingAngularChange = Vector3.Zero;
        hasPendingMove = hasPendingRotate = false;
    }

    protected internal override void OnRemovedInternal() => gameObject.runtime.GetSystem<PhysicsWorld>()?.RemoveRigidbody(this, keep: false);
}
