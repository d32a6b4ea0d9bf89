using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// The bullet-time camera: while it has a look-at target it rides behind and above it and
/// looks at it. <see cref="lookAtRoot"/> is the character the kit's bullet last hit.
/// </summary>
public class ActionCamera : Behaviour
{
    public Transform? lookAt;
    public GameObject? lookAtRoot;
    /// <summary>Where the camera sits relative to its target, in world axes.</summary>
    public Vector3 offset = new(0f, 1.5f, -4f);
    /// <summary>How quickly it closes on that spot (per second).</summary>
    public float follow = 6f;

    public void SetTarget(Transform? target, GameObject? root = null)
    {
        lookAt = target;
        if (root is not null) lookAtRoot = root;
    }

    protected override void LateUpdate()
    {
        if (lookAt == null) return;
        var want = lookAt!.position + offset;
        transform.position = Vector3.Lerp(transform.position, want, Maths.Clamp01(Time.deltaTime * follow));
        transform.LookAt(lookAt.position);
    }
}

/// <summary>The ragdoll a character turns into; the action camera looks at <see cref="lookAtObject"/>.</summary>
public class RagdollReplace : Behaviour
{
    public Transform? lookAtObject;
}
