using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>
/// How far the right-button look and the right stick turn the view this frame, in degrees (yaw,
/// pitch): one reading for every view that turns like the player's, so they all answer alike.
/// </summary>
public struct LookInput
{
    /// <summary>Degrees per pixel of mouse movement at sensitivity 1.</summary>
    public float mouseDegreesPerPixel;
    /// <summary>Degrees per second at full stick deflection, sensitivity 1.</summary>
    public float stickYawSpeed, stickPitchSpeed;
    public float stickDeadZone;

    public readonly Vector2 Read(InputState input, bool pad, float sensitivity, bool invertY, float dt)
    {
        float invert = invertY ? -1f : 1f;
        float yaw = 0f, pitch = 0f;
        // from the second frame of the hold: the press frame's delta is the cursor's travel before it
        if (input.GetMouseButton((int)MouseButton.Right) && !input.GetMouseButtonDown((int)MouseButton.Right))
        {
            var d = input.mouseDelta;
            yaw += d.X * mouseDegreesPerPixel * sensitivity;
            pitch += d.Y * mouseDegreesPerPixel * sensitivity * invert;
        }
        if (pad)
        {
            float rx = DeadZone(input.GetAxis(GamepadAxis.RightX)), ry = DeadZone(input.GetAxis(GamepadAxis.RightY));
            yaw += rx * stickYawSpeed * sensitivity * dt;
            // the backend reports stick up as positive
            pitch += ry * stickPitchSpeed * sensitivity * invert * dt;
        }
        return new Vector2(yaw, pitch);
    }

    readonly float DeadZone(float v) => MathF.Abs(v) < stickDeadZone ? 0f : v;
}
