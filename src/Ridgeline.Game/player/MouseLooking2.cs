using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>
/// Turns the gameplay view with a finger on the left half of the screen; the right half
/// belongs to the fire and weapon buttons. The trailing point only halves its gap each
/// frame, so the view glides on for a few frames after the finger stops.
/// </summary>
public class MouseLooking2 : Behaviour
{
    public float sensitivityX = 1f;
    public float sensitivityY = 1f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX;
    public float rotationY;
    public float rotationXtemp;
    public float rotationYtemp;
    public Quaternion originalRotation = Quaternion.Identity;
    public float stunY;
    /// <summary>Trailing and current finger position, pixels with y from the top.</summary>
    public Vector2 controllerPositionTemp;
    public Vector2 controllerPositionNext;
    public PlayerHealth? player;

    static readonly Vector3 LeftAxis = new(-1f, 0f, 0f);

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.freezeRotation = true;
        originalRotation = transform.localRotation;
        player = FindObjectOfType<PlayerHealth>();
    }

    protected override void Update()
    {
        if (player is not null && !player.player_isAlive) return;

        sensitivityY = sensitivityX;
        stunY += (0f - stunY) / 20f;

        int halfWidth = Runtime.Screen.width / 2;
        int height = Runtime.Screen.height;
        float dt = Time.deltaTime;
        var input = Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.position.X > halfWidth) continue;
            controllerPositionNext = new Vector2(touch.position.X, height - touch.position.Y);
            if (touch.phase == TouchPhase.Began)
            {
                controllerPositionTemp = controllerPositionNext;
            }
            else
            {
                var d = controllerPositionNext - controllerPositionTemp;
                rotationX = rotationXtemp + d.X * sensitivityX * dt;
                rotationY = rotationYtemp - sensitivityY * d.Y * dt;
                controllerPositionTemp += (controllerPositionNext - controllerPositionTemp) * 0.5f;
            }
        }

        if (rotationX >= 360f || rotationX <= -360f)
        {
            rotationX = 0f;
            rotationXtemp = 0f;
        }
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);

        var yaw = Maths.AngleAxis(rotationX, Maths.Up);
        var pitch = Maths.AngleAxis(rotationY + stunY, LeftAxis);
        transform.localRotation = originalRotation * yaw * pitch;

        rotationXtemp = rotationX;
        rotationYtemp = rotationY;
    }

    /// <summary>A pitch kick that fades by a twentieth of itself each frame.</summary>
    public void Stun(float val) => stunY = val;

    /// <summary>
    /// Turns the view by degrees from outside the touch path (mouse look, gamepad, the bot);
    /// the limits and the 360 wrap of the next frame apply as for a drag.
    /// </summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        rotationX += yawDegrees;
        rotationXtemp += yawDegrees;
        rotationY += pitchDegrees;
        rotationYtemp += pitchDegrees;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Maths.Clamp(angle, min, max);
    }
}
