using System.Numerics;
using System.Runtime.CompilerServices;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Player;

/// <summary>What the autoplayer of a run is told.</summary>
public sealed class BotOrders
{
    /// <summary>False: the bot aims but never fires (the level is meant to be lost).</summary>
    public bool shoot = true;
}

/// <summary>
/// A headless autoplayer for soak tests and benchmarks. It plays through the same operations
/// as a person: it starts from the start panel, turns the view towards the nearest enemy at a
/// limited turn rate, holds the fire button while the crosshair is on it, fires rockets at
/// tanks and helicopters, and spends a medikit below 40 health. It never moves a shot: the
/// launchers fire along the view, so it hits only what the crosshair is on.
/// </summary>
public class PlayerBot : Behaviour
{
    static readonly ConditionalWeakTable<GameRuntime, BotOrders> _runs = new();

    /// <summary>Makes every gameplay scene of this runtime play itself (the executable's --bot, tests).</summary>
    public static BotOrders EnableFor(GameRuntime runtime, bool shoot = true)
    {
        var orders = new BotOrders { shoot = shoot };
        _runs.AddOrUpdate(runtime, orders);
        return orders;
    }

    public static BotOrders? OrdersFor(GameRuntime runtime) => _runs.TryGetValue(runtime, out var o) ? o : null;

    public InGameclicks? clicks;
    public MouseLooking2? look;
    public DesktopControls? buttons;
    public BotOrders orders = new();

    /// <summary>Most degrees the view turns per second, as a quick thumb would.</summary>
    public float turnSpeed = 150f;
    /// <summary>Fire is held while the aim is this close to the target, degrees.</summary>
    public float fireCone = 3f;
    public float rocketCone = 1.5f;
    public float rocketInterval = 1.2f;
    public int medikitBelow = 40;
    /// <summary>Real seconds the bot waits on a start panel before it taps.</summary>
    public float tapDelay = 0.4f;
    /// <summary>Flight speed of the mini-gun's rounds and of a rocket, m/s: the bot leads a moving target by the flight time.</summary>
    public float bulletSpeed = 80f;
    public float rocketSpeed = 60f;
    /// <summary>How far the rounds and rockets carry before they expire, m: no shots at targets beyond.</summary>
    public float bulletRange = 470f;
    public float rocketRange = 260f;
    /// <summary>Inside this the rocket launcher locks on and its rockets steer; beyond it only a still target is worth a rocket.</summary>
    public float rocketLockRange = 190f;

    readonly List<GameObject> _enemies = new(64);
    PlayerHealth? _health;
    GameObject? _tracked;
    Vector3 _lastPos, _velocity, _accel;
    float _panelSince = -1f;
    float _nextRocket;

    /// <summary>The enemy the bot aims at, null when none is left.</summary>
    public GameObject? target { get; private set; }
    /// <summary>Degrees between the view and the target after the last turn.</summary>
    public float aimError { get; private set; } = 180f;

    protected override void Update()
    {
        if (clicks is null || look is null) return;
        if (StartPanels()) return;
        if (buttons?.tipButton is { } tip && tip.gameObject.activeInHierarchy) tip.Click();
        if (buttons is not null)
            foreach (var pop in buttons.popUpButtons)
                if (pop.gameObject.activeInHierarchy) { pop.Click(); break; }
        if (Time.timeScale == 0f) { Release(); return; }

        _health ??= FindObjectOfType<PlayerHealth>();
        if (_health is not null)
        {
            if (!_health.player_isAlive) { Release(); return; }
            if (_health.playerHealth < medikitBelow && clicks.healthAvailabel > 0 && Shown(buttons?.medikitButton))
                clicks.resetHealth();
        }

        // a look round a few times a second, as a player glances over the field
        if (target is null || !target.activeInHierarchy || !target.CompareTag("Enemy") || Time.time >= _lookRoundAt)
        {
            target = Nearest();
            _lookRoundAt = Time.time + lookRoundInterval;
        }
        if (target is null) { Release(); aimError = 180f; _tracked = null; return; }
        Track(target);

        bool heavy = target.name is "Tank(Clone)" or "Heli(Clone)";
        bool rockets = heavy && clicks.missileAvailabel + clicks.storeMissiles > 0;
        float distance = Reach(target, look.transform.position);
        aimError = Aim(target, rockets ? rocketSpeed : bulletSpeed);
        if (rockets)
        {
            if (Shown(clicks.machine_btn)) clicks.switchWeapon();
            if (orders.shoot && Shown(clicks.misile_btn) && aimError < rocketCone && RocketWorthIt(distance) && Time.time >= _nextRocket)
            {
                clicks.missileFire();
                _nextRocket = Time.time + rocketInterval;
            }
            return;
        }
        if (Shown(clicks.misile_btn)) clicks.switchWeapon();
        if (orders.shoot && aimError < fireCone && distance < bulletRange && Shown(clicks.machine_btn))
        {
            if (!clicks.canFire) clicks.OnPressedState();
        }
        else Release();
    }

    /// <summary>Taps through the start panel or the tutorial steps; true while one is shown.</summary>
    bool StartPanels()
    {
        if (clicks!.tapPanel is not { } tap || !tap.activeInHierarchy) { _panelSince = -1f; return false; }
        float now = Time.unscaledTime;
        if (_panelSince < 0f) _panelSince = now;
        if (now - _panelSince < tapDelay || buttons is null) return true;
        foreach (var b in buttons.startButtons)
        {
            if (!b.gameObject.activeInHierarchy) continue;
            b.Click();
            _panelSince = now;
            break;
        }
        return true;
    }

    void Release()
    {
        if (clicks!.canFire) clicks.OnReleaseState();
    }

    /// <summary>
    /// The enemy to aim at: the nearest one in sight within the rounds' reach, else the nearest
    /// in sight, else the nearest at all (to turn towards it).
    /// </summary>
    GameObject? Nearest()
    {
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        var eye = look!.transform.position;
        GameObject? inReach = null, inSight = null, any = null;
        float reachD = float.MaxValue, sightD = float.MaxValue, anyD = float.MaxValue;
        foreach (var e in _enemies)
        {
            if (!e.activeInHierarchy) continue;
            float d = Reach(e, eye);
            if (d < anyD) { anyD = d; any = e; }
            if (d >= sightD && (d >= reachD || d >= bulletRange)) continue;
            if (!InSight(eye, AimPoint(e), e)) continue;
            if (d < sightD) { sightD = d; inSight = e; }
            if (d < bulletRange && d < reachD) { reachD = d; inReach = e; }
        }
        return inReach ?? inSight ?? any;
    }

    /// <summary>Whether the line from the eye to the point is clear of the ground and the cover, as a look would tell.</summary>
    bool InSight(Vector3 eye, Vector3 point, GameObject enemy)
    {
        var physics = Runtime.GetSystem<PhysicsWorld>();
        if (physics is null) return true;
        var to = point - eye;
        float dist = to.Length();
        if (dist < 1e-3f) return true;
        _hits.Clear();
        physics.RaycastAll(eye, to / dist, _hits, dist, -1, false);
        foreach (var h in _hits)
        {
            var o = h.collider.attachedObject;
            if (o.CompareTag("Player") || o == enemy || o.transform.IsChildOf(enemy.transform)) continue;
            if (o.CompareTag("Ground") || h.collider.attachedRigidbody is null) return false;
        }
        return true;
    }

    readonly List<RaycastHit> _hits = new(16);
    float _lookRoundAt;

    /// <summary>Seconds between looks round for the nearest enemy in sight.</summary>
    public float lookRoundInterval = 0.25f;

    /// <summary>Distance from the eye to the nearest face of the target's box.</summary>
    static float Reach(GameObject e, Vector3 eye)
    {
        var c = e.GetComponentInChildren<Collider>();
        if (c is null) return Vector3.Distance(e.transform.position, eye);
        var (min, max) = c.bounds;
        return Vector3.Distance(Vector3.Clamp(eye, min, max), eye);
    }

    static Vector3 AimPoint(GameObject e)
    {
        var c = e.GetComponentInChildren<Collider>();
        if (c is not null)
        {
            var (min, max) = c.bounds;
            return (min + max) * 0.5f;
        }
        return e.transform.position + new Vector3(0f, 1f, 0f);
    }

    bool RocketWorthIt(float distance) =>
        distance < rocketLockRange || (distance < rocketRange && _velocity.LengthSquared() < 1f);

    /// <summary>Follows the target's motion, as an eye does, to lead it.</summary>
    void Track(GameObject e)
    {
        var p = e.transform.position;
        float dt = Time.deltaTime;
        if (e != _tracked) { _tracked = e; _velocity = _accel = Vector3.Zero; }
        else if (dt > 0f)
        {
            var v = Vector3.Lerp(_velocity, (p - _lastPos) / dt, 0.2f);
            _accel = Vector3.Lerp(_accel, (v - _velocity) / dt, 0.1f);
            _velocity = v;
        }
        _lastPos = p;
    }

    /// <summary>Turns the view towards where the target will be when a shot arrives, by at most the turn rate; returns the angle left.</summary>
    float Aim(GameObject e, float shotSpeed)
    {
        var t = look!.transform;
        var point = AimPoint(e);
        float flight = Vector3.Distance(point, t.position) / shotSpeed;
        // the road bends: follow the turn the target is making, not only its heading
        var to = point + _velocity * flight + _accel * (0.5f * flight * flight) - t.position;
        if (to.LengthSquared() < 1e-6f) return 0f;
        to = Vector3.Normalize(to);
        var fwd = t.forward;
        float wantYaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        float haveYaw = MathF.Atan2(fwd.X, fwd.Z) * (180f / MathF.PI);
        float wantPitch = MathF.Asin(Math.Clamp(to.Y, -1f, 1f)) * (180f / MathF.PI);
        float havePitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * (180f / MathF.PI);
        float step = turnSpeed * Time.deltaTime;
        float dYaw = Maths.Clamp(Maths.DeltaAngle(haveYaw, wantYaw), -step, step);
        float dPitch = Maths.Clamp(wantPitch - havePitch, -step, step);
        look.Turn(dYaw, dPitch);
        // the turn shows next frame; the error is judged on the view the player sees now
        return Maths.Angle(fwd, to);
    }

    static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;
}
