using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// A rocket: flies at a speed that grows to its maximum with a random wobble, turns towards a
/// locked target while the target stays within its cone, may seek one by itself, and detonates
/// half a second before its lifetime ends. Each use (a pooled copy comes back) starts in OnEnable.
/// </summary>
public class MoverMissile : WeaponBase
{
    public float Damping = 3f;
    public float Speed;
    public float SpeedMax;
    public float SpeedMult = 1f;
    public Vector3 Noise = new(20f, 20f, 20f);
    public float TargetLockDirection = 0.5f;
    public int DistanceLock = 70;
    public int DurationLock = 40;
    public bool Seeker;
    public float LifeTime = 5f;

    public bool locked;
    public int timetorock;
    public float timeCount;
    public int MissionSelect;

    Rigidbody? _body;
    Damage? _damage;
    readonly List<GameObject> _found = new(32);

    /// <summary>Launch speed and final speed by the older convoy mission number.</summary>
    public static (float speed, float max) SpeedFor(int mission) => mission switch
    {
        1 => (3000f, 4500f),
        2 => (6000f, 6500f),
        3 => (4000f, 5000f),
        _ => (3000f, 4500f),
    };

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _damage = GetComponent<Damage>();
    }

    bool _launched;

    protected override void OnEnable() => _launched = false;

    // on the first step of each use, after the launcher has set the copy up (a new copy's Start time)
    void Launch()
    {
        _launched = true;
        if (GetComponent<Engine.AudioSource>() is { } a) a.mute = !Constants.isSoundOn();
        locked = false;
        timetorock = 0;
        MissionSelect = SettingsGame.GetGameMission();
        (Speed, SpeedMax) = SpeedFor(MissionSelect);
        timeCount = Time.time;
        Destroy(gameObject, LifeTime);
    }

    protected override void FixedUpdate()
    {
        if (!_launched) Launch();
        float dt = Time.deltaTime;
        var v = transform.forward * Speed * dt
              + new Vector3(Random.Range(-Noise.X, Noise.X), Random.Range(-Noise.Y, Noise.Y), Random.Range(-Noise.Z, Noise.Z));
        if (_body is not null) _body.velocity = v;
        else transform.position += v * dt;
        if (Speed < SpeedMax) Speed += SpeedMult * dt;
    }

    protected override void Update()
    {
        if (!_launched) Launch();
        if (Time.time >= timeCount + LifeTime - 0.5f) _damage?.Active();

        if (Target != null)
        {
            var d = Target!.transform.position - transform.position;
            float r = d.Length();
            float c = r > 1e-5f ? Vector3.Dot(d / r, transform.forward) : 1f;
            // a target that has swung out of the cone is let go at once and the missile flies on straight
            if (c < TargetLockDirection) Target = null;
            else transform.rotation = Quaternion.Slerp(transform.rotation, Maths.LookRotation(d), Maths.Clamp01(Time.deltaTime * Damping));
        }
        else Target = null;

        if (!Seeker) return;
        if (timetorock < DurationLock)
        {
            timetorock++;
            return;
        }
        if (Target is null && !locked)
        {
            var here = transform.position;
            var fwd = transform.forward;
            GameObject? best = null;
            float bestDist = float.MaxValue;
            for (int t = 0; t < TargetTag.Length; t++)
            {
                _found.Clear();
                Runtime.FindGameObjectsWithTag(TargetTag[t], _found);
                for (int i = 0; i < _found.Count; i++)
                {
                    var d = _found[i].transform.position - here;
                    float r = d.Length();
                    if (r < 1e-5f) continue;
                    if (Vector3.Dot(d / r, fwd) >= TargetLockDirection && r < DistanceLock)
                    {
                        locked = true;
                        if (r < bestDist) { best = _found[i]; bestDist = r; }
                    }
                }
            }
            _found.Clear();
            Target = best;
        }
        if (Target is null) locked = false;
    }
}
