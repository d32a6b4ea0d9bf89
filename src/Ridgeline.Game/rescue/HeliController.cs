using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Rescue;

/// <summary>
/// The rescue helicopter: flies on the steering the controls hand it (move, climb, turn), keeps
/// clear of the ground, drifts with the wind, runs the hose's emitters, points the arrow at the
/// fire, and crashes when it strikes something hard (the crash itself is the crash component's).
/// </summary>
public class HeliController : Behaviour
{
    public HoseController? hose;
    public bool isFireOn;
    public GameObject? target;
    public Transform? arrow;
    public bool destroy;
    /// <summary>The arrow rides this far out from the rotor mast towards the fire, and this high over the body.</summary>
    public float arrowRadius = 4.5f, arrowHeight = 3.6f;

    /// <summary>The push on a crashing helicopter, every frame while <see cref="destroy"/> is set.</summary>
    public static readonly Vector3 DestroyForce = new(40f, 20f, 60f);

    // ---- steering, set by the controls each frame (each −1 … 1) ----
    /// <summary>x strafes right, y climbs, z flies forward.</summary>
    public Vector3 steer;
    /// <summary>Positive turns right.</summary>
    public float turn;

    // ---- flight ----
    public float maxSpeed = 22f;
    public float climbSpeed = 8f;
    public float turnRate = 75f;
    /// <summary>How quickly the helicopter takes up the speed asked for, per second.</summary>
    public float response = 2.2f;
    public float minClearance = 5f;
    public float maxClearance = 70f;
    /// <summary>Air moving over the level, m/s: the helicopter drifts with it unless flown against it.</summary>
    public Vector3 wind;
    /// <summary>Relative speed at which a touch becomes a crash, m/s.</summary>
    public float crashSpeed = 7f;
    public HeightField? ground;
    /// <summary>The visible model, banked and pitched with the motion (the body itself stays level).</summary>
    public Transform? model;

    Rigidbody? _body;
    AudioSource? _engine;
    float _yaw;
    Vector3 _lastVelocity;

    public bool crashed => destroy;
    public Vector3 velocity => _body?.velocity ?? Vector3.Zero;
    public float yaw => _yaw;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _engine = GetComponent<AudioSource>();
        _yaw = transform.eulerAngles.Y;
    }

    protected override void Start()
    {
        if (Constants.isSoundOn()) _engine?.Play();
    }

    /// <summary>Turns the heading at once (the mouse), degrees; positive turns right.</summary>
    public void TurnBy(float degrees)
    {
        if (!destroy && float.IsFinite(degrees)) _yaw += degrees;
    }

    protected override void Update()
    {
        if (hose is not null)
        {
            var emitters = hose.emiiters;
            for (int i = 0; i < emitters.Length; i++) emitters[i].Play(isFireOn);
        }
        if (arrow is not null && target is not null) PointArrow(arrow, target.transform.position);
        if (destroy) _body?.AddForce(DestroyForce);
        Bank();
    }

    protected override void FixedUpdate()
    {
        if (_body is null || destroy) return;
        float dt = Time.fixedDeltaTime;
        _yaw += Math.Clamp(turn, -1f, 1f) * turnRate * dt;
        var facing = Maths.Euler(0f, _yaw, 0f);
        var forward = Vector3.Transform(Maths.Forward, facing);
        var right = Vector3.Transform(Maths.Right, facing);
        var move = new Vector3(Math.Clamp(steer.X, -1f, 1f), 0f, Math.Clamp(steer.Z, -1f, 1f));
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var want = (right * move.X + forward * move.Z) * maxSpeed + new Vector3(wind.X, 0f, wind.Z);
        want.Y = Math.Clamp(steer.Y, -1f, 1f) * climbSpeed;

        // the rotor holds it between the lowest and highest clearance over the ground
        if (ground is not null)
        {
            var p = _body.position;
            // the ground under it and where it will be in a second, so a slope ahead lifts it in time
            var ahead = p + new Vector3(_body.velocity.X, 0f, _body.velocity.Z);
            float clearance = p.Y - MathF.Max(ground.SampleHeight(p.X, p.Z), ground.SampleHeight(ahead.X, ahead.Z));
            if (clearance < minClearance) want.Y = MathF.Max(want.Y, (minClearance - clearance) * 2f);
            else if (clearance > maxClearance) want.Y = MathF.Min(want.Y, (maxClearance - clearance) * 2f);
        }
        var v = _body.velocity;
        _lastVelocity = v;
        _body.velocity = v + (want - v) * Math.Min(1f, response * dt);
        _body.angularVelocity = Vector3.Zero;
        _body.MoveRotation(facing);
    }

    /// <summary>The arrow sits on the side of the helicopter facing the fire and points at it, like a compass needle.</summary>
    void PointArrow(Transform a, Vector3 fire)
    {
        var here = transform.position;
        var flat = new Vector3(fire.X - here.X, 0f, fire.Z - here.Z);
        float d = flat.Length();
        var toward = d > 0.01f ? flat / d : Vector3.Transform(Maths.Forward, Maths.Euler(0f, _yaw, 0f));
        // right over the fire the needle shrinks in to the mast and points down
        a.position = here + new Vector3(0f, arrowHeight, 0f) + toward * MathF.Min(arrowRadius, d);
        a.LookAt(fire);
    }

    void Bank()
    {
        if (model is null) return;
        var local = Vector3.Transform(velocity, Quaternion.Inverse(Maths.Euler(0f, _yaw, 0f)));
        float pitch = destroy ? 0f : Math.Clamp(local.Z * 0.6f, -12f, 14f);
        float roll = destroy ? 0f : Math.Clamp(-local.X * 0.8f, -16f, 16f);
        var want = Maths.Euler(pitch, 0f, roll);
        model.localRotation = Quaternion.Slerp(model.localRotation, want, Math.Min(1f, 4f * Time.deltaTime));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (destroy) return;
        float impact = MathF.Max(collision.relativeVelocity.Length(), _lastVelocity.Length() * 0.8f);
        if (impact >= crashSpeed) Crash();
    }

    /// <summary>The helicopter goes down: no more flying or spraying, the crash pushes it, the controls go.</summary>
    public void Crash()
    {
        if (destroy) return;
        destroy = true;
        isFireOn = false;
        if (_body is not null)
        {
            _body.useGravity = true;
            _body.freezeRotation = false;
        }
        Crashed?.Invoke();
    }

    /// <summary>Raised once when the crash begins (the scene hands it to the crash effects).</summary>
    public event Action? Crashed;
}
