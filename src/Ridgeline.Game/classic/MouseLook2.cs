using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Classic;

public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

/// <summary>
/// The look of the older convoy mode: a drag anywhere moves a target yaw and pitch that the
/// view eases towards, with a slow sway and a sensitivity that shrinks as the camera zooms in.
/// The turning limits come from the convoy mission; the angles are the camera's own, under
/// whatever mount the scene puts it on.
/// </summary>
public class MouseLook2 : Behaviour
{
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX;
    public float rotationY;
    public float rotationXtemp = 272f;
    public float rotationYtemp = -10f;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    public float noisedeltaX;
    public float noisedeltaY;
    public bool flag_ignore_limit;
    public float x_min_limit, x_max_limit, y_min_limit, y_max_limit;
    public Camera? cam;
    public int MissionSelect;

    /// <summary>Touch turning is a phone feature of the convoy mode; tests switch it on.</summary>
    public bool touchPlatform = OperatingSystem.IsAndroid();

    protected override void Start()
    {
        flag_ignore_limit = false;
        noisedeltaX = 0f;
        noisedeltaY = 0f;
        cam = Find("FPSCamera")?.GetComponent<Camera>();
        MissionSelect = Prefs.GetInt(PrefKeys.GameMission, 0);
        float startYaw;
        switch (MissionSelect)
        {
            case 1: x_min_limit = 0f; x_max_limit = 360f; startYaw = 123.76f; break;
            case 2: x_min_limit = 55f; x_max_limit = 170f; startYaw = 137.42f; break;
            case 3: x_min_limit = 40f; x_max_limit = 220f; startYaw = 109.42f; break;
            default: return;
        }
        rotationX = rotationXtemp = startYaw;
        rotationYtemp = 0f;
        y_min_limit = -35f;
        y_max_limit = 25f;
    }

    /// <summary>The yaw the view starts at in a convoy mission (0 outside 1–3).</summary>
    public static float StartYaw(int mission) => mission switch { 1 => 123.76f, 2 => 137.42f, 3 => 109.42f, _ => 0f };

    /// <summary>The binoculars: while they are up the game stands still, yet the view turns on in real time.</summary>
    public IBinocularState? binoculars;

    bool GlassesUp => binoculars is { showBinoculra: true };

    protected override void FixedUpdate()
    {
        // runs every step: the pause, game-end and store flags belong to the convoy mode
        if (!GlassesUp) Step(Time.timeScale, Time.deltaTime);
    }

    protected override void Update()
    {
        // time scale 0 behind the binoculars: no physics steps, so the look steps per frame at full rate
        if (GlassesUp && !InGameGUI.HaltsFire) Step(1f, Time.unscaledDeltaTime);
    }

    void Step(float scale, float dt)
    {
        if (!flag_ignore_limit)
        {
            minimumX = x_min_limit; maximumX = x_max_limit;
            minimumY = y_min_limit; maximumY = y_max_limit;
            flag_ignore_limit = true;
        }
        if (!touchPlatform)
        {
            EaseDesktop(scale);
            return;
        }

        var input = Input;
        int watch = TouchManager.Instance.touchVal;
        int index = input.touchCount > watch ? watch : 0;
        if (input.touchCount > index && input.GetTouch(index).phase == TouchPhase.Moved && axes == RotationAxes.MouseXAndY)
        {
            float f = cam is not null ? cam.fieldOfView : 60f;
            if (f > 8f)
            {
                sensitivityX = MathF.Max(f / 190f, 0.1f);
                sensitivityY = f / 190f;
            }
            float t = Time.time;
            int rx = Random.Range(-10, 10), ry = Random.Range(-10, 10);
            noisedeltaX += scale * ((noiseX * MathF.Cos(t) * rx / 5f) - noisedeltaX) / 100f;
            noisedeltaY += scale * ((noiseY * MathF.Sin(t) * ry / 5f) - noisedeltaY) / 100f;

            var d = input.GetTouch(0).deltaPosition;
            rotationXtemp += d.X * sensitivityX + noisedeltaX;
            rotationYtemp += d.Y * sensitivityY + noisedeltaY;

            rotationX += scale * (rotationXtemp - rotationX) / 3f;
            rotationY += scale * (rotationYtemp - rotationY) / 3f;
            rotationY = Maths.Clamp(rotationY, minimumY, maximumY);
            rotationX = Maths.Clamp(rotationX, minimumX, maximumX);
            if (rotationX < -360f) rotationX += 360f;
            if (rotationX > 360f) rotationX -= 360f;

            var goal = Maths.Euler(-rotationY, rotationX, 0f);
            transform.localRotation = Maths.Slerp(transform.localRotation, goal, 11f * dt);
        }
        else EaseDesktop(scale);
        rotationXtemp = Maths.Clamp(rotationXtemp, x_min_limit, x_max_limit);
        rotationYtemp = Maths.Clamp(rotationYtemp, y_min_limit, y_max_limit);
    }

    /// <summary>
    /// A turn from the mouse, a stick or the bot, in degrees (positive pitch looks up): it moves
    /// the same targets as a drag, within the same limits, and the view eases after it. Applied
    /// on the next physics step, so it stands still with the game.
    /// </summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        // the physics step clamps the targets to the mission's limits (they are set on the first frame)
        rotationXtemp += yawDegrees;
        rotationYtemp += pitchDegrees;
    }

    void EaseDesktop(float scale)
    {
        if (MathF.Abs(rotationXtemp - rotationX) < 1e-3f && MathF.Abs(rotationYtemp - rotationY) < 1e-3f) return;
        rotationX += scale * (rotationXtemp - rotationX) / 3f;
        rotationY += scale * (rotationYtemp - rotationY) / 3f;
        rotationY = Maths.Clamp(rotationY, minimumY, maximumY);
        rotationX = Maths.Clamp(rotationX, minimumX, maximumX);
        transform.localRotation = Maths.Euler(-rotationY, rotationX, 0f);
    }
}
