using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>A straight bullet: flies along its forward (or follows its rigid body), removed after its lifetime.
/// Each use (a pooled copy comes back) starts in OnEnable.</summary>
public class MoverBullet : WeaponBase
{
    public int Lifetime = 3;
    public float Speed = 80f;
    public float SpeedMax = 80f;
    public float SpeedMult = 1f;

    /// <summary>Length and width of the tracer streak drawn behind the bullet (0 length: none).</summary>
    public float TracerLength = 4f, TracerWidth = 0.12f;
    public Color TracerColor = new(1f, 0.82f, 0.35f, 1f);

    Rigidbody? _body;
    float _launchSpeed;

    /// <summary>Where this use of the bullet left the muzzle: its streak never reaches back past it.</summary>
    public Vector3 LaunchPoint { get; private set; }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _launchSpeed = Speed;
    }

    bool _launched;

    protected override void OnEnable()
    {
        _launched = false;
        Speed = _launchSpeed;
        LaunchPoint = transform.position;
        if (TracerLength > 0f) Runtime.System<TracerBatch>().Add(this);
    }

    // the lifetime runs from the first step of each use, so a launcher may still change it (a new copy's Start time)
    void Launch()
    {
        _launched = true;
        Destroy(gameObject, Lifetime);
    }

    protected override void Update()
    {
        if (!_launched) Launch();
    }

    protected override void OnDisable() => Runtime.GetSystem<TracerBatch>()?.Remove(this);

    protected override void FixedUpdate()
    {
        if (!_launched) Launch();
        float dt = Time.deltaTime;
        if (!RigidbodyProjectile)
        {
            var v = transform.forward * Speed;
            if (_body is not null) _body.velocity = v;
            else transform.position += v * dt;
        }
        else if (_body is not null && _body.velocity != Vector3.Zero)
        {
            transform.rotation = Maths.LookRotation(_body.velocity);
        }
        if (Speed < SpeedMax) Speed += SpeedMult * dt;
    }
}
