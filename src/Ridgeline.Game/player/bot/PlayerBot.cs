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
/// as a person: it starts from the start panel, turns the view at a limited turn rate towards
/// the enemy that hurts most for the time it takes (a hovering helicopter or a fast-firing
/// vehicle before a far pick-up, a soldier standing up to fire or closing in before one in
/// cover), stays on it until it falls unless a much better one shows, holds the fire button
/// while the crosshair is on it, spends the level's free rockets on soldiers and on tanks,
/// helicopters and bunched vehicles once they have slowed (stored ones only on the heavy
/// ones), each once the launcher's narrow lock sits on it (the mini-gun works on it until
/// then), shoots a medikit crate when one lands, and spends a medikit below 40 health. It
/// never moves a shot: the launchers fire along the view, so it hits only what the crosshair is on.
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
    /// <summary>Seconds after a rocket should have landed before the bot judges it missed and sends another at the same target.</summary>
    public float rocketSettle = 0.3f;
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
    GameObject? _rocketTarget;
    float _rocketLands;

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
        if (target is null || !target.activeInHierarchy || !IsTarget(target) || Time.time >= _lookRoundAt)
        {
            target = Choose(target);
            _lookRoundAt = Time.time + lookRoundInterval;
        }
        if (target is null) { Release(); aimError = 180f; _tracked = null; return; }
        Track(target);

        bool crate = !target.CompareTag("Enemy");
        bool heavy = target.name is "Tank(Clone)" or "Heli(Clone)";
        bool vehicle = !crate && target.GetComponent<car_AI>() is not null;
        bool soldier = !crate && target.GetComponent<EnemyBehaviour>() is not null;
        // a rocket's blast fells every soldier near where it lands and hurts every vehicle there:
        // the level's own rockets go to soldiers and to groups, bought ones only to the heavy vehicles
        float distance = Reach(target, look.transform.position);
        bool rockets = !crate && RocketWorthIt(distance)
                       && ((clicks.missileAvailabel > 0 && (soldier || heavy || (vehicle && Grouped(target))))
                           || (heavy && clicks.storeMissiles > 0))
                       && RocketGoesTo(target);
        // the launcher locks only what has sat in its narrow cone a while: until the lock sits on
        // this target (or on one its blast is as good for) the mini-gun keeps working on it
        var launcher = clicks.ref_weaponController?.Launcher(0);
        var lockOn = rockets ? LockFor(launcher, target) : null;
        rockets &= lockOn is not null;
        aimError = Aim(target, rockets ? rocketSpeed : bulletSpeed);
        if (rockets)
        {
            if (Shown(clicks.machine_btn)) clicks.switchWeapon();
            // one rocket in flight per target: its blast may well be enough, and a second one that lands after it is lost
            if (orders.shoot && Shown(clicks.misile_btn) && (aimError < rocketCone || lockOn != target) && Time.time >= _nextRocket
                && (lockOn != _rocketTarget || Time.time >= _rocketLands))
            {
                clicks.missileFire();
                _nextRocket = Time.time + rocketInterval;
                _rocketTarget = lockOn;
                _rocketLands = Time.time + Reach(lockOn!, look.transform.position) / rocketSpeed + rocketSettle;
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
    /// What to aim at next: a medikit crate in sight, else the enemy in sight and within the
    /// rounds' reach with the best <see cref="Cost"/> (the current one kept unless another is
    /// clearly better, since every switch costs a turn), else the nearest in sight, else the
    /// nearest at all (to turn towards it).
    /// </summary>
    GameObject? Choose(GameObject? current)
    {
        var eye = look!.transform.position;
        var crate = FindObjectOfType<GiveGiftOfMediPack>();
        if (crate is not null && !crate.OnlyOnce && crate.gameObject.activeInHierarchy
            && Reach(crate.gameObject, eye) < crateRange && InSight(eye, AimPoint(crate.gameObject), crate.gameObject))
            return crate.gameObject;

        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        GameObject? best = null, inSight = null, any = null;
        float bestCost = float.MaxValue, sightD = float.MaxValue, anyD = float.MaxValue, currentCost = float.MaxValue;
        foreach (var e in _enemies)
        {
            if (!e.activeInHierarchy) continue;
            float d = Reach(e, eye);
            if (d < anyD) { anyD = d; any = e; }
            float cost = d < bulletRange ? Cost(e, d) : float.MaxValue;
            if (d >= sightD && cost >= bestCost && e != current) continue;
            if (!InSight(eye, AimPoint(e), e)) continue;
            if (d < sightD) { sightD = d; inSight = e; }
            if (e == current) currentCost = cost;
            if (cost < bestCost) { bestCost = cost; best = e; }
        }
        _enemies.Clear();
        if (current is not null && currentCost < float.MaxValue && currentCost <= bestCost * switchMargin) return current;
        return best ?? inSight ?? any;
    }

    /// <summary>Radius round a target within which another enemy makes a rocket worth it (the blast reaches 20 m).</summary>
    public float groupRadius = 15f;

    /// <summary>Whether another enemy stands within <see cref="groupRadius"/> of this one.</summary>
    bool Grouped(GameObject target)
    {
        if (Time.time < _groupCheckedAt + lookRoundInterval && target == _groupOf) return _grouped;
        _groupOf = target;
        _groupCheckedAt = Time.time;
        _grouped = false;
        var p = target.transform.position;
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        foreach (var e in _enemies)
            if (e != target && e.activeInHierarchy && Vector3.DistanceSquared(e.transform.position, p) < groupRadius * groupRadius) { _grouped = true; break; }
        _enemies.Clear();
        return _grouped;
    }

    /// <summary>
    /// Whether a rocket fired at the target is worth it where it goes: the launcher locks the
    /// nearest enemy in its cone, as its lock frames show, and its rockets steer to that one.
    /// A soldier there falls to the blast, a heavy one needs rockets, a bunch shares the blast;
    /// a lone vehicle drives on and the rocket lands on the road behind it.
    /// </summary>
    bool RocketGoesTo(GameObject target)
    {
        if (Time.time < _lockCheckedAt + lookRoundInterval && target == _lockOf) return _lockWorthIt;
        _lockOf = target;
        _lockCheckedAt = Time.time;
        _lockWorthIt = true;
        var launcher = clicks!.ref_weaponController?.Launcher(0);
        if (launcher is null || !launcher.Seeker) return true;
        var from = launcher.transform.position;
        var toTarget = target.transform.position - from;
        float targetD = toTarget.Length();
        if (targetD < 1e-3f) return true;
        var dir = toTarget / targetD;
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        GameObject? lockOn = null;
        float lockD = MathF.Min(targetD, launcher.DistanceLock);
        foreach (var e in _enemies)
        {
            if (e == target || !e.activeInHierarchy) continue;
            var d = e.transform.position - from;
            float r = d.Length();
            if (r < 1e-5f || r >= lockD) continue;
            if (Vector3.Dot(d / r, dir) >= launcher.AimDirection) { lockOn = e; lockD = r; }
        }
        _lockWorthIt = lockOn is null || lockOn.GetComponent<EnemyBehaviour>() is not null || lockOn.name is "Tank(Clone)" or "Heli(Clone)"
                       || HasNeighbour(lockOn);
        _enemies.Clear();
        return _lockWorthIt;
    }

    /// <summary>Whether another enemy of the list just gathered stands within <see cref="groupRadius"/> of this one.</summary>
    bool HasNeighbour(GameObject e)
    {
        var p = e.transform.position;
        foreach (var o in _enemies)
            if (o != e && o.activeInHierarchy && Vector3.DistanceSquared(o.transform.position, p) < groupRadius * groupRadius) return true;
        return false;
    }

    /// <summary>Fastest a target may move for a rocket fired with no lock (it flies straight), m/s.</summary>
    public float unguidedSpeed = 4f;

    /// <summary>
    /// Where a rocket fired now would go, when that is worth a rocket at this target: the
    /// launcher's lock if it sits on the target or on an enemy the blast serves as well (a
    /// soldier, a heavy one, one beside the target), or the target itself while nothing is
    /// locked and it is near still (an unguided rocket hits that); null to wait.
    /// </summary>
    GameObject? LockFor(WeaponLauncher? launcher, GameObject target)
    {
        if (launcher is null || !launcher.Seeker) return target;
        var locked = launcher.target;
        if (locked is null || !locked.activeInHierarchy)
            return _velocity.LengthSquared() < unguidedSpeed * unguidedSpeed ? target : null;
        if (locked == target) return target;
        if (locked.GetComponent<EnemyBehaviour>() is not null || locked.name is "Tank(Clone)" or "Heli(Clone)") return locked;
        return Vector3.DistanceSquared(locked.transform.position, target.transform.position) < groupRadius * groupRadius ? locked : null;
    }

    GameObject? _lockOf;
    float _lockCheckedAt = float.NegativeInfinity;
    bool _lockWorthIt;

    GameObject? _groupOf;
    float _groupCheckedAt = float.NegativeInfinity;
    bool _grouped;

    bool IsTarget(GameObject go) => go.CompareTag("Enemy") || (go.GetComponent<GiveGiftOfMediPack>() is { OnlyOnce: false });

    /// <summary>Road to the checkpoint inside which a vehicle on the move is stopped first, m.</summary>
    public const float RacingRoad = 100f;

    /// <summary>Crates further than this are left (they land below the ridge, well inside it).</summary>
    public float crateRange = 150f;
    /// <summary>The current target is kept while its cost is within this factor of the best.</summary>
    public float switchMargin = 1.5f;

    /// <summary>
    /// How much an enemy is worth shooting now, lower first: its distance (the rounds spread and
    /// take longer), weighed by how fast it hurts the position. A helicopter fires every 2 s
    /// from the air, a Hamve every second; a soldier closing on the ridge is dealt with before
    /// it gets there. A vehicle still driving on the last <see cref="RacingRoad"/> m of road to
    /// the checkpoint comes before all of them: it fails the level there, whatever the health.
    /// </summary>
    static float Cost(GameObject e, float distance)
    {
        if (e.name != "Heli(Clone)" && e.GetComponent<PathFollower>() is { isMoving: true } f
            && f.RemainingDistance() is >= 0f and < RacingRoad)
            return distance * 0.1f;
        float weight = e.name switch
        {
            "Heli(Clone)" => 0.55f,
            "Hamve(Clone)" => 0.7f,
            "Machine-Gun(Clone)" => 0.8f,
            "Tank(Clone)" => 0.9f,
            "PickUp(Clone)" => 1.1f,
            _ => SoldierWeight(e, distance),
        };
        return distance * weight;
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

    /// <summary>
    /// A soldier standing up to fire is out of its cover: take it first; one crouched behind cover
    /// shows little, so it waits; one closing on the ridge is dealt with before it gets there.
    /// </summary>
    static float SoldierWeight(GameObject e, float distance)
    {
        var status = e.GetComponent<EnemyBehaviour>()?.current_status;
        if (status == EnemyBehaviour.EnemyStatus.Shooting) return 0.4f;
        if (distance < 60f) return 0.5f;
        return status == EnemyBehaviour.EnemyStatus.Hide ? 1.6f : 0.9f;
    }

    /// <summary>The middle of a vehicle; a soldier's chest, which shows over waist-high cover.</summary>
    internal static Vector3 AimPoint(GameObject e)
    {
        var c = e.GetComponentInChildren<Collider>();
        if (c is not null)
        {
            var (min, max) = c.bounds;
            var mid = (min + max) * 0.5f;
            if (e.GetComponent<EnemyBehaviour>() is not null) mid.Y = min.Y + (max.Y - min.Y) * 0.72f;
            return mid;
        }
        return e.transform.position + new Vector3(0f, 1f, 0f);
    }

    /// <summary>Rockets go only to what has stopped or walks (they turn slowly, and miss a vehicle at speed),
    /// and beyond the lock range only to what stands still.</summary>
    bool RocketWorthIt(float distance)
    {
        float speed2 = _velocity.LengthSquared();
        return speed2 < rocketTargetSpeed * rocketTargetSpeed && (distance < rocketLockRange || (distance < rocketRange && speed2 < 1f));
    }

    /// <summary>Fastest a target may move and still be worth a rocket, m/s.</summary>
    public float rocketTargetSpeed = 6f;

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
