using System.Numerics;
using System.Runtime.CompilerServices;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Rescue;

/// <summary>
/// A rescue level flown as a person flies it, for judging how hard the levels are. It looks at
/// the scene every so often (its reaction time) and only then changes its mind; its thumbs move
/// the sticks at a limited rate; it follows the arrow at a cruising speed of its own rather than
/// flat out, climbs over a pylon once it sees one ahead, feels the wind only through the drift
/// it sees, guesses where its water will land (a few metres off), and moves in or out when the
/// water misses. Its skill is drawn from the run's random numbers when it starts.
/// </summary>
public class RescuePilot : Behaviour
{
    static readonly ConditionalWeakTable<GameRuntime, object> _runs = new();

    /// <summary>Makes every rescue level of this runtime fly itself this way (the bench, tests).</summary>
    public static void EnableFor(GameRuntime runtime) => _runs.AddOrUpdate(runtime, _runs);

    public static bool EnabledFor(GameRuntime runtime) => _runs.TryGetValue(runtime, out _);

    public HeliController? heli;
    public UIController? ui;
    public HeliControls? controls;
    public ParticleSystem? jet;

    // ---- skill (drawn in Start when left at 0) ----
    /// <summary>Seconds between looks: what it sees, it acts on until the next look.</summary>
    public float reaction;
    /// <summary>Share of full stick it flies with on the way.</summary>
    public float cruise;
    /// <summary>Metres its first guess of the water's reach is off by.</summary>
    public float misjudge;
    /// <summary>Stick travel per second (1 is full deflection).</summary>
    public float thumbRate;
    /// <summary>How far, metres, its hover wanders off the spot it means while it sprays.</summary>
    public float wander = -1f;
    /// <summary>How far ahead it notices a pylon, metres.</summary>
    public float sightRange = 120f;

    /// <summary>Height over the fire's ground it sprays from, and the fire volume's height (the water counts below it).</summary>
    public float sprayAltitude = 22f, fireTop = RescueScene.FireVolumeHeight;
    public float tapDelay = 0.6f;

    Vector3 _steer;
    float _turn;
    float _nextLook;
    float _reach;
    float _panelSince = -1f;
    int _lastHits;
    float _dryFor;
    int _tries;
    Vector3 _windGuess;
    Vector2 _phase;
    BoxCollider[] _solid = Array.Empty<BoxCollider>();

    /// <summary>Where it means to hover while spraying (the last look's).</summary>
    public Vector3 hoverPoint { get; private set; }

    protected override void Start()
    {
        var rnd = Random;
        if (reaction <= 0f) reaction = rnd.Range(0.22f, 0.45f);
        if (cruise <= 0f) cruise = rnd.Range(0.45f, 0.95f);
        if (misjudge == 0f) misjudge = rnd.Range(-4f, 4f);
        if (thumbRate <= 0f) thumbRate = rnd.Range(2f, 4f);
        if (wander < 0f) wander = rnd.Range(2f, 10f);
        _phase = new Vector2(rnd.Range(0f, 6.28f), rnd.Range(0f, 6.28f));
        _reach = (jet is not null && heli is not null ? RescueBot.Reach(jet, heli.yaw, sprayAltitude - fireTop) : 12f) + misjudge;
        // what can be flown into: the level's pylons and houses (the ground keeps itself clear)
        var all = FindObjectsOfType<BoxCollider>();
        var list = new List<BoxCollider>();
        foreach (var c in all)
            if (!c.isTrigger && heli is not null && c.gameObject.layer != heli.gameObject.layer && c.gameObject.activeInHierarchy) list.Add(c);
        _solid = list.ToArray();
    }

    protected override void Update()
    {
        if (heli is null || ui is null) return;
        if (RescueBot.TapThroughTutorial(Time, ui, controls, ref _panelSince, tapDelay)) return;
        if (!RescueBot.InFlight(Time, heli, ui, out var sc))
        {
            _steer = Vector3.Zero;
            _turn = 0f;
            return;
        }
        if (Time.time >= _nextLook)
        {
            _nextLook = Time.time + reaction;
            Look(sc);
        }
        // the thumbs travel to where it wants the sticks
        float step = thumbRate * Time.deltaTime;
        var s = heli.steer;
        heli.steer = new Vector3(Maths.MoveTowards(s.X, _steer.X, step), Maths.MoveTowards(s.Y, _steer.Y, step), Maths.MoveTowards(s.Z, _steer.Z, step));
        heli.turn = Maths.MoveTowards(heli.turn, _turn, step);
    }

    void Look(SceneController sc)
    {
        var h = heli!;
        var target = h.target?.transform.position ?? sc.currentLevelsMeta?.target?.position;
        if (target is not { } t) return;
        var here = h.transform.position;
        var flat = new Vector3(t.X - here.X, 0f, t.Z - here.Z);
        float dist = flat.Length();
        var toward = dist > 0.01f ? flat / dist : Vector3.UnitZ;
        var facing = Maths.Euler(0f, h.yaw, 0f);
        var inverse = Quaternion.Inverse(facing);

        // the drift it sees against what it asked for is the wind, learnt slowly
        var v = h.velocity;
        var asked = Vector3.Transform(new Vector3(h.steer.X, 0f, h.steer.Z), facing) * h.maxSpeed;
        var drift = new Vector3(v.X - asked.X, 0f, v.Z - asked.Z);
        _windGuess = Vector3.Lerp(_windGuess, drift, 0.25f);

        // follow the arrow: turn towards the fire, slowing for a sharp turn
        float wantYaw = MathF.Atan2(toward.X, toward.Z) * Maths.Rad2Deg;
        float yawErr = Maths.DeltaAngle(h.yaw, wantYaw);
        _turn = Math.Clamp(yawErr / 35f, -1f, 1f);

        float groundAtFire = t.Y - 3f;
        // a hand is never quite still: the spot it holds drifts slowly about the one it means
        float at = Time.time;
        var sway = new Vector3(MathF.Sin(at * 0.37f + _phase.X) + 0.5f * MathF.Sin(at * 0.91f + _phase.Y), 0f,
                               MathF.Sin(at * 0.29f + _phase.Y) + 0.5f * MathF.Sin(at * 0.83f + _phase.X)) * (wander / 1.5f);
        hoverPoint = new Vector3(t.X, groundAtFire + sprayAltitude, t.Z) - toward * _reach + sway;
        var err = hoverPoint - here;
        float horiz = new Vector2(err.X, err.Z).Length();

        Vector3 wantV;
        float wantY;
        if (horiz > 45f)
        {
            // on the way: a steady pace along the heading, leaning into the drift
            float pace = cruise * (MathF.Abs(yawErr) > 40f ? 0.3f : 1f);
            wantV = Vector3.Transform(new Vector3(0f, 0f, pace * h.maxSpeed), facing);
            wantY = MathF.Max(hoverPoint.Y, here.Y - 4f);
        }
        else
        {
            // closing in: slower the nearer, as a person eases onto a spot
            wantV = new Vector3(err.X, 0f, err.Z) * 0.45f;
            float lim = h.maxSpeed * cruise * 0.8f;
            if (wantV.Length() > lim) wantV = Vector3.Normalize(wantV) * lim;
            wantY = hoverPoint.Y;
        }
        wantV -= _windGuess;

        // a pylon seen ahead: up over it, and hold back while still below its top
        float clearTop = Obstacle(here, v, out float ahead);
        if (clearTop > 0f)
        {
            wantY = MathF.Max(wantY, clearTop);
            if (here.Y < clearTop - 3f && ahead < 45f) wantV *= MathF.Max(0f, (ahead - 15f) / 30f);
        }

        var local = Vector3.Transform(wantV, inverse) / h.maxSpeed;
        _steer = new Vector3(Math.Clamp(local.X, -1f, 1f), Math.Clamp((wantY - here.Y) / 5f, -1f, 1f), Math.Clamp(local.Z, -1f, 1f));

        // the hose: open once settled on the spot, shut when it has drifted well off
        bool inPlace = horiz < 8f && MathF.Abs(yawErr) < 15f && MathF.Abs(hoverPoint.Y - here.Y) < 5f;
        if (inPlace && !h.isFireOn) ui!.FirePessed();
        else if (h.isFireOn && horiz > 16f) ui!.FireReleased();

        // water not landing on the fire: in a little, and after a few tries out again
        if (h.isFireOn)
        {
            if (sc.hits == _lastHits) _dryFor += reaction;
            else _dryFor = 0f;
            if (_dryFor > 2f)
            {
                _dryFor = 0f;
                _reach = ++_tries % 4 == 0 ? _reach + 6f : MathF.Max(2f, _reach - 2.5f);
            }
        }
        _lastHits = sc.hits;
    }

    /// <summary>The height to clear the highest solid thing in the way ahead (0 when nothing is), and how far off it is.</summary>
    float Obstacle(Vector3 here, Vector3 velocity, out float ahead)
    {
        ahead = float.MaxValue;
        var dir = new Vector3(velocity.X, 0f, velocity.Z);
        float speed = dir.Length();
        if (speed < 2f) return 0f;
        dir /= speed;
        float top = 0f;
        foreach (var c in _solid)
        {
            if (c.IsDestroyed) continue;
            var p = c.transform.position;
            var rel = new Vector3(p.X - here.X, 0f, p.Z - here.Z);
            float along = Vector3.Dot(rel, dir);
            if (along < -4f || along > sightRange) continue;
            float across = MathF.Abs(rel.X * dir.Z - rel.Z * dir.X);
            if (across > 12f) continue;
            float height = p.Y + c.center.Y + c.size.Y * 0.5f + 7f;
            if (height > top) { top = height; ahead = along; }
        }
        return top;
    }
}
