using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>Base of every collider; shapes and the physics world extend it.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger reports entries but does not push.</summary>
    public bool isTrigger;

    /// <summary>The object that owns the rigid body this collider moves with, or its own object.</summary>
    public virtual GameObject attachedObject => gameObject;
}

/// <summary>What a collision callback receives about the other side.</summary>
public sealed partial class Collision
{
    public Collider collider = null!;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
