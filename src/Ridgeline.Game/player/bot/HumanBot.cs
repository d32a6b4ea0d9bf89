using System.Numerics;
using System.Runtime.CompilerServices;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Player;

/// <summary>What the human-like player of a run is told.</summary>
public sealed class HumanOrders
{
    /// <summary>Seed of the player's own random stream; each level it plays takes the next one.</summary>
    public int seed;
    /// <summary>Levels started under these orders (the next level's stream is seed + this).</summary>
    public int played;
}

/// <summary>
/// A player for measuring difficulty, as a person plays: it knows only what is on the screen and
/// not hidden by the ground or cover, notices a new enemy after a reaction time, turns the view
/// at most <see cref="turnSpeed"/> and slows into the target, waits for the view to settle before
/// it fires, and misses by a little, a fresh error for every burst. Rockets go where the tutorial
/// says (tanks, helicopters and bunches): fired when the launcher's lock frame shows there, or
/// after a moment's wait for it all the same, as a player does; a medikit goes late, armour on
/// the first hit. Now and then it glances away from its target,
/// and with nothing in view it sweeps the valley. Its choices come from its own random stream,
/// so a seed replays the same player. It drives the game through the player's operations (view
/// turn, fire, the weapon switch and the supply buttons), as <see cref="PlayerBot"/> does.
/// </summary>
public class HumanBot : Behaviour
{
    static readonly ConditionalWeakTable<GameRuntime, HumanOrders> _runs = new();

    /// <summary>Makes every gameplay scene of this runtime play itself with the human-like player.</summary>
    public static HumanOrders EnableFor(GameRuntime runtime, int seed)
    {
        var orders = new HumanOrders { seed = seed };
        _runs.AddOrUpdate(runtime, orders);
        return orders;
    }

    public static HumanOrders? OrdersFor(GameRuntime runtime) => _runs.TryGetValue(runtime, out var o) ? o : null;

    public InGameclicks? clicks;
    public MouseLooking2? look;
    public DesktopControls? buttons;
    public Camera? eye;
    public HumanOrders orders = new();

    // ---- the model (see the README's level-design notes) ----
    /// <summary>Seconds from an enemy first showing on screen to the player reacting to it.</summary>
    public float reactionMin = 0.3f, reactionMax = 0.5f;
    /// <summary>Fastest turn of the view, degrees per second.</summary>
    public float turnSpeed = 120f;
    /// <summary>Near the aim the turn slows: degrees per second per degree left.</summary>
    public float turnGain = 7f;
    /// <summary>Seconds the view must stay on the aim before a burst starts.</summary>
    public float settleMin = 0.12f, settleMax = 0.25f;
    /// <summary>Spread of the aim error, degrees (root mean square off the point aimed at); each burst draws its own error.</summary>
    public float spreadMin = 0.5f, spreadMax = 1f;
    /// <summary>How much of a moving target's lead the player takes, drawn per burst.</summary>
    public float leadMin = 0.7f, leadMax = 1.15f;
    /// <summary>Length of a burst and of the pause after it, seconds.</summary>
    public float burstMin = 0.7f, burstMax = 1.5f, pauseMin = 0.15f, pauseMax = 0.35f;
    /// <summary>The burst goes on while the view is this close to the aim, degrees.</summary>
    public float fireCone = 1.5f;
    /// <summary>A medikit goes when health falls below this, drawn once per level.</summary>
    public int medikitBelowMin = 20, medikitBelowMax = 32;
    /// <summary>Seconds between glances away from the target, their size in degrees and length.</summary>
    public float glanceEveryMin = 5f, glanceEveryMax = 9f, glanceMin = 25f, glanceMax = 50f, glanceLength = 0.6f;
    /// <summary>Degrees either side of the opening view swept while nothing is in sight, and how fast.</summary>
    public float sweepHalf = 55f, sweepSpeed = 45f;
    /// <summary>Seconds between looks over the screen, and between choices of a target.</summary>
    public float perceiveInterval = 0.1f, chooseInterval = 0.5f;
    /// <summary>An enemy not seen for this long is forgotten (it must be noticed afresh).</summary>
    public float memory = 1.5f;
    /// <summary>Real seconds spent reading a start panel or tutorial step before the tap.</summary>
    public float readMin = 1.0f, readMax = 1.8f;
    /// <summary>Rockets only inside this (the lock range with a margin), m.</summary>
    public float rocketRange = 185f;
    /// <summary>Around a target, others within this make a bunch worth a rocket, m; how many others.</summary>
    public float bunchRadius = 15f;
    public int bunchOthers = 1;
    /// <summary>Seconds the player waits for the lock frame to come on its target before it fires all the same.</summary>
    public float lockPatience = 1.5f;
    public float rocketSpeed = 60f, bulletSpeed = 80f, bulletRange = 470f;
    /// <summary>
    /// A vehicle still driving with less than this much road to the checkpoint comes before every
    /// other target, the nearest to the checkpoint first, and is worth a rocket: the player reads
    /// the HUD's checkpoint warning (shown from 150 m) and stops it.
    /// </summary>
    public float racingDistance = 100f;

    /// <summary>The enemy aimed at, null when none is noticed.</summary>
    public GameObject? target { get; private set; }
    /// <summary>Enemies noticed so far this level (reaction time passed), for tests.</summary>
    public int noticedCount { get; private set; }
    /// <summary>Degrees between the view and the aim point of this frame.</summary>
    public float aimError { get; private set; } = 180f;

    struct Seen
    {
        public float first, last, reaction;
        public bool noticed;
    }

    readonly Dictionary<GameObject, Seen> _seen = new(128);
    readonly List<GameObject> _enemies = new(64);
    readonly List<GameObject> _forget = new(32);
    readonly List<RaycastHit> _hits = new(16);
    GameRandom _rng = new(1);
    PlayerHealth? _health;
    float _nextPerceive, _nextChoose;
    float _panelSince = -1f, _panelWait;
    float _settled = -1f, _settleNeed;
    float _burstEnds, _pauseEnds;
    bool _inBurst;
    float _offYaw, _offPitch, _lead = 1f;
    float _glanceAt, _glanceEnds;
    float _glanceYaw;
    float _sweepDir = 1f;
    float _homeYaw, _homePitch;
    bool _homeSet;
    int _medikitBelow;
    float _hurtSince = -1f;
    float _rocketLands, _lockWaitSince = -1f;
    GameObject? _tracked;
    Vector3 _lastPos, _velocity;

    protected override void Start()
    {
        // own stream: the player's choices never move the game's random numbers
        _rng = new GameRandom(unchecked(orders.seed * 7919 + orders.played * 104729 + 17));
        orders.played++;
        _medikitBelow = _rng.Range(medikitBelowMin, medikitBelowMax + 1);
        _glanceAt = _rng.Range(glanceEveryMin, glanceEveryMax);
        NewBurst();
    }

    protected override void Update()
    {
        if (clicks is null || look is null) return;
        if (Panels()) return;
        if (Time.timeScale == 0f) { Release(); return; }
        _health ??= FindObjectOfType<PlayerHealth>();
        if (_health is not null && !_health.player_isAlive) { Release(); return; }
        float now = Time.time;
        if (!_homeSet)
        {
            var f = look.transform.forward;
            _homeYaw = Yaw(f);
            _homePitch = Pitch(f);
            _homeSet = true;
            _glanceAt += now;
        }
        Supplies(now);
        if (now >= _nextPerceive) { Perceive(now); _nextPerceive = now + perceiveInterval; }
        if (target is not null && (!target.activeInHierarchy || !IsTarget(target))) { target = null; _nextChoose = 0f; }
        if (now >= _nextChoose) { target = Choose(target, now); _nextChoose = now + chooseInterval; }

        if (target is not null && now >= _glanceAt && !_inBurst)
        {
            _glanceYaw = Yaw(look.transform.forward) + (_rng.value < 0.5f ? -1f : 1f) * _rng.Range(glanceMin, glanceMax);
            _glanceEnds = now + glanceLength;
            _glanceAt = now + _rng.Range(glanceEveryMin, glanceEveryMax);
        }
        if (now < _glanceEnds)
        {
            Release();
            TurnTowards(_glanceYaw, Pitch(look.transform.forward), now);
            return;
        }
        if (target is null) { Release(); Sweep(); aimError = 180f; _tracked = null; return; }

        Track(target);
        bool rocket = WantsRocket(target);
        if (rocket != Shown(clicks.misile_btn))
        {
            Release();
            if (Shown(clicks.machine_btn) || Shown(clicks.misile_btn)) clicks.switchWeapon();
            _settled = -1f;
            _lockWaitSince = -1f;
        }
        var point = AimPoint(target);
        float distance = Vector3.Distance(point, look.transform.position);
        var to = point + _velocity * (_lead * distance / (rocket ? rocketSpeed : bulletSpeed)) - look.transform.position;
        if (to.LengthSquared() < 1e-6f) return;
        to = Vector3.Normalize(to);
        aimError = TurnTowards(Yaw(to) + _offYaw, Pitch(to) + _offPitch, now);
        bool settled = _settled >= 0f && now - _settled >= _settleNeed;

        if (rocket)
        {
            if (_lockWaitSince < 0f) _lockWaitSince = now;
            if (settled && now >= _rocketLands && (Locked(target) || now - _lockWaitSince > lockPatience))
            {
                clicks.missileFire();
                _rocketLands = now + distance / rocketSpeed + 0.4f;
                // after it lands, the lock frame gets its moment again
                _lockWaitSince = _rocketLands;
                NewBurst();
            }
            return;
        }
        if (!settled || distance > bulletRange) { Release(); return; }
        if (_inBurst)
        {
            if (now >= _burstEnds) { Release(); _inBurst = false; _pauseEnds = now + _rng.Range(pauseMin, pauseMax); NewBurst(); return; }
            if (!clicks.canFire) clicks.OnPressedState();
        }
        else if (now >= _pauseEnds)
        {
            _inBurst = true;
            _burstEnds = now + _rng.Range(burstMin, burstMax);
            clicks.OnPressedState();
        }
    }

    /// <summary>A fresh aim error and lead for the next burst; the view must settle on it again.</summary>
    void NewBurst()
    {
        // the error's spread (its root-mean-square, degrees) is drawn per burst, the error itself from a normal spread
        float sigma = _rng.Range(spreadMin, spreadMax) * 0.70710678f;
        float r = MathF.Sqrt(-2f * MathF.Log(MathF.Max(1e-6f, _rng.value))), a = _rng.Range(0f, MathF.PI * 2f);
        _offYaw = MathF.Cos(a) * r * sigma;
        _offPitch = MathF.Sin(a) * r * sigma;
        _lead = _rng.Range(leadMin, leadMax);
        _settleNeed = _rng.Range(settleMin, settleMax);
    }

    /// <summary>Reads a start panel, a tip or a pop-up for a moment, then taps it; true while a start panel is up.</summary>
    bool Panels()
    {
        bool start = clicks!.tapPanel is { } tap && tap.activeInHierarchy;
        Button? showing = null;
        if (buttons is not null)
        {
            if (start) { foreach (var b in buttons.startButtons) if (b.gameObject.activeInHierarchy) { showing = b; break; } }
            else if (buttons.tipButton is { } tip && tip.gameObject.activeInHierarchy) showing = tip;
            else foreach (var pop in buttons.popUpButtons) if (pop.gameObject.activeInHierarchy) { showing = pop; break; }
        }
        if (showing is null) { _panelSince = -1f; return start; }
        float now = Time.unscaledTime;
        if (_panelSince < 0f) { _panelSince = now; _panelWait = _rng.Range(readMin, readMax); }
        if (now - _panelSince >= _panelWait) { showing.Click(); _panelSince = -1f; }
        return start;
    }

    void Supplies(float now)
    {
        if (_health is null) return;
        bool hurt = _health.playerHealth < _medikitBelow || (_health.playerHealth < 100 && clicks!.armourAvailabel != -1);
        if (!hurt) { _hurtSince = -1f; return; }
        if (_hurtSince < 0f) { _hurtSince = now; return; }
        if (now - _hurtSince < reactionMax) return;
        _hurtSince = -1f;
        if (clicks!.armourAvailabel != -1 && Shown(buttons?.armourButton)) clicks.resetArmour();
        else if (_health.playerHealth < _medikitBelow && clicks.healthAvailabel > 0 && Shown(buttons?.medikitButton)) clicks.resetHealth();
    }

    /// <summary>Looks over the screen: what is in view and not hidden is seen; seen long enough, it is noticed.</summary>
    void Perceive(float now)
    {
        var from = look!.transform.position;
        var physics = Runtime.GetSystem<PhysicsWorld>();
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        var crate = FindObjectOfType<GiveGiftOfMediPack>();
        if (crate is not null && !crate.OnlyOnce && crate.gameObject.activeInHierarchy) _enemies.Add(crate.gameObject);
        foreach (var e in _enemies)
        {
            if (!e.activeInHierarchy) continue;
            var aim = AimPoint(e);
            if (!OnScreen(aim) || !InSight(physics, from, aim, e)) continue;
            if (_seen.TryGetValue(e, out var s) && now - s.last <= memory)
            {
                s.last = now;
                if (!s.noticed && now - s.first >= s.reaction) { s.noticed = true; noticedCount++; }
            }
            else s = new Seen { first = now, last = now, reaction = _rng.Range(reactionMin, reactionMax) };
            _seen[e] = s;
        }
        _enemies.Clear();
        _forget.Clear();
        foreach (var (e, s) in _seen)
            if (now - s.last > memory || !e.activeInHierarchy) _forget.Add(e);
        foreach (var e in _forget) _seen.Remove(e);
        _forget.Clear();
    }

    bool OnScreen(Vector3 p)
    {
        if (eye is null) return true;
        var s = eye.WorldToScreenPoint(p);
        return s.Z > 0f && s.X >= 0f && s.X <= Runtime.Screen.width && s.Y >= 0f && s.Y <= Runtime.Screen.height;
    }

    /// <summary>
    /// Among the noticed: a medikit crate first, else the enemy that matters most for the turn it
    /// takes (distance weighed by how fast it hurts, plus the angle from the crosshair); the
    /// current one is kept unless another is clearly better.
    /// </summary>
    GameObject? Choose(GameObject? current, float now)
    {
        var from = look!.transform.position;
        var fwd = look.transform.forward;
        GameObject? best = null, racing = null;
        float bestCost = float.MaxValue, currentCost = float.MaxValue, racingLeft = racingDistance;
        foreach (var (e, s) in _seen)
        {
            if (!s.noticed || now - s.last > memory || !e.activeInHierarchy || !IsTarget(e)) continue;
            if (!e.CompareTag("Enemy")) return e;
            var p = AimPoint(e);
            float d = Vector3.Distance(p, from);
            if (d > bulletRange) continue;
            float left = RoadLeft(e);
            if (left < racingLeft) { racingLeft = left; racing = e; }
            float cost = d * Weight(e, d) + Maths.Angle(fwd, p - from) * 2f;
            if (e == current) currentCost = cost;
            if (cost < bestCost) { bestCost = cost; best = e; }
        }
        if (racing is not null) best = racing;
        else if (current is not null && currentCost < float.MaxValue && currentCost <= bestCost * 1.6f) return current;
        if (best != current) { _settled = -1f; _lockWaitSince = -1f; }
        return best;
    }

    /// <summary>Road a ground vehicle on the move has left to the checkpoint (infinite for anything else).</summary>
    static float RoadLeft(GameObject e) =>
        e.name != "Heli(Clone)" && e.GetComponent<PathFollower>() is { isMoving: true } f && f.RemainingDistance() is var left and >= 0f
            ? left : float.MaxValue;

    static float Weight(GameObject e, float distance) => e.name switch
    {
        "Heli(Clone)" => 0.6f,
        "Hamve(Clone)" => 0.75f,
        "Machine-Gun(Clone)" => 0.8f,
        "Tank(Clone)" => 0.9f,
        "PickUp(Clone)" => 1.1f,
        _ => e.GetComponent<EnemyBehaviour>()?.current_status == EnemyBehaviour.EnemyStatus.Shooting || distance < 50f ? 0.6f : 1f,
    };

    /// <summary>A rocket for a tank, a helicopter, a bunch or a vehicle racing for the checkpoint inside the lock range, while any are left.</summary>
    bool WantsRocket(GameObject t)
    {
        if (clicks!.missileAvailabel + clicks.storeMissiles <= 0 || !t.CompareTag("Enemy")) return false;
        if (Vector3.Distance(t.transform.position, look!.transform.position) > rocketRange) return false;
        bool heavy = t.name is "Tank(Clone)" or "Heli(Clone)";
        // the checkpoint warning is worth a rocket too
        if (!heavy && Others(t) < bunchOthers && RoadLeft(t) >= racingDistance) return false;
        return true;
    }

    /// <summary>Whether the launcher's lock frame shows on the target or one of its bunch.</summary>
    bool Locked(GameObject t)
    {
        var launcher = clicks!.ref_weaponController?.Launcher(0);
        if (launcher is null || !launcher.Seeker) return true;
        var l = launcher.target;
        if (l is null) return false;
        return l == t || Vector3.DistanceSquared(l.transform.position, t.transform.position) < bunchRadius * bunchRadius;
    }

    int Others(GameObject t)
    {
        int n = 0;
        var p = t.transform.position;
        foreach (var (e, s) in _seen)
            if (e != t && s.noticed && e.activeInHierarchy && e.CompareTag("Enemy") && Vector3.DistanceSquared(e.transform.position, p) < bunchRadius * bunchRadius) n++;
        return n;
    }

    /// <summary>With nothing noticed, the view swings slowly across the valley from the opening view.</summary>
    void Sweep()
    {
        var f = look!.transform.forward;
        float off = Maths.DeltaAngle(_homeYaw, Yaw(f));
        if (off > sweepHalf) _sweepDir = -1f;
        else if (off < -sweepHalf) _sweepDir = 1f;
        float step = sweepSpeed * Time.deltaTime;
        look.Turn(_sweepDir * step, Maths.Clamp(_homePitch - Pitch(f), -step, step));
        _settled = -1f;
    }

    /// <summary>Turns at most the turn rate, slowing into the aim; returns the angle left and keeps the settle clock.</summary>
    float TurnTowards(float wantYaw, float wantPitch, float now)
    {
        var f = look!.transform.forward;
        float dYaw = Maths.DeltaAngle(Yaw(f), wantYaw), dPitch = wantPitch - Pitch(f);
        float left = MathF.Sqrt(dYaw * dYaw + dPitch * dPitch);
        if (left > 1e-4f)
        {
            float speed = MathF.Min(turnSpeed, turnGain * left + 2f);
            float step = MathF.Min(left, speed * Time.deltaTime);
            look.Turn(dYaw / left * step, dPitch / left * step);
        }
        if (left < fireCone) { if (_settled < 0f) _settled = now; }
        else if (left > fireCone * 2f) { _settled = -1f; if (_inBurst) { Release(); _inBurst = false; } }
        return left;
    }

    void Track(GameObject e)
    {
        var p = e.transform.position;
        float dt = Time.deltaTime;
        if (e != _tracked) { _tracked = e; _velocity = Vector3.Zero; }
        else if (dt > 0f) _velocity = Vector3.Lerp(_velocity, (p - _lastPos) / dt, 0.15f);
        _lastPos = p;
    }

    void Release()
    {
        if (clicks!.canFire) clicks.OnReleaseState();
    }

    bool IsTarget(GameObject go) => go.CompareTag("Enemy") || (go.GetComponent<GiveGiftOfMediPack>() is { OnlyOnce: false });

    /// <summary>Whether the ground or a piece of cover stands between the eye and the point.</summary>
    bool InSight(PhysicsWorld? physics, Vector3 from, Vector3 point, GameObject enemy)
    {
        if (physics is null) return true;
        var to = point - from;
        float dist = to.Length();
        if (dist < 1e-3f) return true;
        _hits.Clear();
        physics.RaycastAll(from, to / dist, _hits, dist, -1, false);
        foreach (var h in _hits)
        {
            var o = h.collider.attachedObject;
            if (o.CompareTag("Player") || o == enemy || o.transform.IsChildOf(enemy.transform)) continue;
            if (o.CompareTag("Ground") || h.collider.attachedRigidbody is null) { _hits.Clear(); return false; }
        }
        _hits.Clear();
        return true;
    }

    static Vector3 AimPoint(GameObject e) => PlayerBot.AimPoint(e);
    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * (180f / MathF.PI);
    static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * (180f / MathF.PI);
    static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;
}
