using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Rescue;

/// <summary>
/// Follows the helicopter from behind and above, turning with it, smoothed so the view does not
/// jolt. While the hose sprays it climbs to look down past the helicopter at where the water comes
/// down, so the helicopter never sits between the player and the fire.
/// </summary>
public class ChaseCamera : Behaviour
{
    public Transform? target;
    /// <summary>Whose hose decides the spraying view (optional).</summary>
    public HeliController? heli;
    public Vector3 offset = new(0f, 12f, -19f);
    /// <summary>How far ahead of the helicopter the camera looks, and how far below it.</summary>
    public float lookAhead = 18f, lookDown = 9f;
    /// <summary>The camera's place while spraying, and the point it looks at then (about where the water lands).</summary>
    public Vector3 sprayOffset = new(0f, 24f, -9f), sprayLook = new(0f, -11f, 18f);
    /// <summary>How quickly the view moves into and out of the spraying view, per second.</summary>
    public float sprayBlendRate = 1.6f;
    public float follow = 3.5f;
    public HeightField? ground;

    bool _placed;
    float _spray;

    /// <summary>0 in the flying view, 1 in the spraying view.</summary>
    public float sprayView => _spray;

    protected override void LateUpdate()
    {
        if (target is null) return;
        float dt = Time.unscaledDeltaTime;
        bool spraying = heli is not null && heli.isFireOn && !heli.crashed;
        _spray = Maths.MoveTowards(_spray, spraying ? 1f : 0f, sprayBlendRate * dt);
        float w = _spray * _spray * (3f - 2f * _spray);

        var yaw = Maths.Euler(0f, target.eulerAngles.Y, 0f);
        var want = target.position + Vector3.Transform(Vector3.Lerp(offset, sprayOffset, w), yaw);
        if (ground is not null) want.Y = MathF.Max(want.Y, ground.SampleHeight(want.X, want.Z) + 2f);
        transform.position = _placed ? Vector3.Lerp(transform.position, want, Math.Min(1f, follow * dt)) : want;
        _placed = true;
        var look = target.position + Vector3.Transform(Vector3.Lerp(new Vector3(0f, -lookDown, lookAhead), sprayLook, w), yaw);
        transform.LookAt(look);
    }
}
