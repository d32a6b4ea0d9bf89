using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Rescue;

/// <summary>Follows the helicopter from behind and above, turning with it, smoothed so the view does not jolt.</summary>
public class ChaseCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 12f, -19f);
    /// <summary>How far ahead of the helicopter the camera looks, and how far below it.</summary>
    public float lookAhead = 18f, lookDown = 9f;
    public float follow = 3.5f;
    public HeightField? ground;

    bool _placed;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var yaw = Maths.Euler(0f, target.eulerAngles.Y, 0f);
        var want = target.position + Vector3.Transform(offset, yaw);
        if (ground is not null) want.Y = MathF.Max(want.Y, ground.SampleHeight(want.X, want.Z) + 2f);
        float dt = Time.unscaledDeltaTime;
        transform.position = _placed ? Vector3.Lerp(transform.position, want, Math.Min(1f, follow * dt)) : want;
        _placed = true;
        var look = target.position + Vector3.Transform(new Vector3(0f, -lookDown, lookAhead), yaw);
        transform.LookAt(look);
    }
}
