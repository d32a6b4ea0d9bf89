using System.Numerics;
using Jitter2.Dynamics;

namespace Ridgeline.Engine;

/// <summary>One Jitter body: a <see cref="Rigidbody"/>'s, or a lone collider's (static, or moved by its transform).</summary>
internal sealed class PhysicsBody
{
    public RigidBody? jitter;
    public readonly Rigidbody? rigidbody;
    public readonly Collider? owner;
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(2);
    public int writtenVersion = int.MinValue;
    /// <summary>A lone collider whose transform moved after it joined the world: treated as kinematic.</summary>
    public bool everMoved;
    public bool massDirty = true;
    public bool worldSpace;
    public float sweepRadius;
    public int stepsAlive;
    public Vector3 lastGoodPosition;
    public Quaternion lastGoodRotation = Quaternion.Identity;
    public bool removed;
    /// <summary>Largest diagonal of its solid shapes' bounds when built.</summary>
    public float extent;
    /// <summary>Swept this step and moving more than twice its size: others' sweeps do not aim at where it was.</summary>
    public bool sweptThisStep;

    public PhysicsBody(Rigidbody rb) { rigidbody = rb; transform = rb.transform; }
    public PhysicsBody(Collider c) { owner = c; transform = c.transform; worldSpace = c is TerrainCollider; }

    public bool IsDynamic => rigidbody is not null && !rigidbody.isKinematic;
    /// <summary>Moves at all (a body, or a lone collider that has been moved): such pairs report triggers.</summary>
    public bool IsMoving => rigidbody is not null || everMoved;
}
