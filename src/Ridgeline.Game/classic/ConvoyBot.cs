using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The autoplayer of a convoy level, through the same operations and limits as a person: it
/// starts the mission, arms a mine, raises the binoculars once the HVT is on the road and turns
/// them onto it, then back to the head of the column, and lowers them. It holds its fire until
/// the mine has gone off (or the convoy was alerted anyway), calls the jet on the machine-gun
/// truck and leaves that truck to it, and fires on the vehicle nearest the checkpoint first,
/// the moving ones before those that stopped: the mini-gun with lead, a homing round whenever
/// one is ready.
/// </summary>
public class ConvoyBot : Behaviour
{
    public ConvoyControls? controls;
    public ConvoyBriefing? briefing;
    public BotOrders orders = new();
    public float tapDelay = 0.4f;
    public float binocularLook = 2.5f;
    public float turnSpeed = 120f;
    public float fireCone = 2.5f;
    /// <summary>Close enough to count as looked at: the target is well inside the binoculars' 20° view.</summary>
    public float binocularCone = 3f;
    /// <summary>Speed of the mini-gun's rounds, for the lead on a moving vehicle.</summary>
    public float roundSpeed = 80f;

    /// <summary>What the bot has done, for the tests that watch it.</summary>
    public bool startedMission, armedMine, raisedBinoculars, sawTarget, loweredBinoculars, calledAirStrike, mineWentOff;
    /// <summary>The vehicle the view is on, and how far off it the view still is (degrees).</summary>
    public GameObject? current;
    public float aimError;
    public int shots;

    float _waitFrom = -1f, _sawAt = -1f;
    readonly List<GameObject> _enemies = new();

    protected override void Update()
    {
        var c = controls;
        if (c is null) return;
        float now = Time.unscaledTime;
        if (briefing is not null && !briefing.started)
        {
            if (!briefing.CanStart) return;
            if (_waitFrom < 0f) _waitFrom = now;
            if (now - _waitFrom < tapDelay) return;
            briefing.StartMission();
            startedMission = true;
            return;
        }
        if (InGameGUI.HaltsFire) return;
        Refresh();

        if (raisedBinoculars && !loweredBinoculars)
        {
            Binoculars(c, now);
            return;
        }
        if (InGameGUI.game_starting) return;

        if (!armedMine) armedMine = c.ArmMine();
        var hvt = Enemy(car_AI.MachineGun);
        if (!raisedBinoculars && c.binocular is not null && c.binocular.guiBtnSimple.shown && (hvt is not null || mineWentOff))
        {
            c.binocular.Raise();
            raisedBinoculars = true;
            return;
        }
        var mine = c.mines?.mineBombGO;
        if (armedMine && !mineWentOff && mine is not null && !mine.activeSelf && !c.mines!.IsInvoking(nameof(MineBombCalling.StartMineBombAfterDelay)))
            mineWentOff = true;
        // hold fire until the convoy has driven onto the mine, unless it was alerted anyway
        bool waiting = armedMine && !mineWentOff && !Alerted();
        if (!waiting && !calledAirStrike && hvt is not null) calledAirStrike = c.CallAirStrike();

        // while waiting the view stays on the head of the column, off the HVT (the crosshair's golden round would alert them)
        var target = waiting ? Head(skip: hvt) : PickTarget(c, StrikeOn(c, hvt) ? hvt : null);
        current = target;
        if (target is null) return;
        bool homing = !waiting && c.HomingReady;
        // a homing round needs the vehicle under the crosshair; the mini-gun's rounds need the lead
        float error = Aim(c, AimPoint(c, target, lead: !homing), Time.deltaTime);
        aimError = error;
        if (waiting || !orders.shoot || error > fireCone) return;
        shots++;
        c.shoot?.ButtonPressedAction();
        if (homing) c.FireHoming();
    }

    /// <summary>Binoculars up: the view turns onto the HVT (time stands still, so in real time), then back to the column's head, then down.</summary>
    void Binoculars(ConvoyControls c, float now)
    {
        float dt = Time.unscaledDeltaTime;
        if (!sawTarget)
        {
            var look = Enemy(car_AI.MachineGun) ?? Head(skip: null);
            if (look is null || Aim(c, look.transform.position, dt) <= binocularCone)
            {
                sawTarget = true;
                _sawAt = now;
            }
            return;
        }
        if (now - _sawAt < binocularLook) return;
        var head = Head(skip: Enemy(car_AI.MachineGun));
        if (head is not null && Aim(c, head.transform.position, dt) > binocularCone) return;
        c.binocularExit?.Lower();
        loweredBinoculars = true;
    }

    void Refresh()
    {
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
    }

    GameObject? Enemy(string vehicle)
    {
        foreach (var e in _enemies) if (e.name == vehicle) return e;
        return null;
    }

    /// <summary>Whether the convoy is already stopping or firing (hurt, or a blast): no use waiting for the mine then.</summary>
    bool Alerted()
    {
        foreach (var e in _enemies)
            if (e.GetComponent<car_AI>() is { } car && (car.isAtack || car.isBlast)) return true;
        return false;
    }

    /// <summary>A strike or a golden round is on its way to the HVT: the view goes elsewhere.</summary>
    static bool StrikeOn(ConvoyControls c, GameObject? hvt)
    {
        if (hvt is null) return false;
        if (crosshair_testing.flag_is_rocket) return true;
        var air = c.airStrike;
        if (air is null) return false;
        return air.airStrikeShadow is { activeSelf: true } || air.IsInvoking(nameof(AirStrike.StartAirStrikeAfterDelay));
    }

    /// <summary>The vehicle furthest along the road (nearest the checkpoint).</summary>
    GameObject? Head(GameObject? skip)
    {
        GameObject? best = null;
        float bestScore = float.MinValue;
        foreach (var e in _enemies)
        {
            if (e == skip) continue;
            float score = Progress(e);
            if (score > bestScore) { bestScore = score; best = e; }
        }
        return best;
    }

    /// <summary>The moving vehicle nearest the checkpoint, else the stopped one nearest it; the skipped one only when nothing else is left.</summary>
    GameObject? PickTarget(ConvoyControls c, GameObject? skip)
    {
        GameObject? best = null;
        float bestScore = float.MinValue;
        foreach (var e in _enemies)
        {
            if (e == skip) continue;
            var f = e.GetComponent<PathFollower>();
            float score = Progress(e) + (f is { isMoving: true } ? 1e6f : 0f);
            if (score > bestScore) { bestScore = score; best = e; }
        }
        return best ?? skip;
    }

    /// <summary>How far along the road a vehicle is: its waypoint, then the metres to it.</summary>
    static float Progress(GameObject e)
    {
        var f = e.GetComponent<PathFollower>();
        if (f is null) return 0f;
        float toNext = f.path is { } p && f.currentWaypoint < p.Count ? Vector3.Distance(e.transform.position, p[f.currentWaypoint]) : 0f;
        return f.currentWaypoint * 1000f - toNext;
    }

    Vector3 AimPoint(ConvoyControls c, GameObject target, bool lead)
    {
        var p = target.transform.position + new Vector3(0f, 1.2f, 0f);
        if (!lead || c.cam is null || target.GetComponent<PathFollower>() is not { isMoving: true } f) return p;
        float t = Vector3.Distance(c.cam.transform.position, p) / roundSpeed;
        return p + target.transform.forward * (f.speed * t);
    }

    /// <summary>Turns the view towards a point at a limited rate; the angle still to go, degrees.</summary>
    float Aim(ConvoyControls c, Vector3 point, float dt)
    {
        var look = c.look;
        var cam = c.cam;
        if (look is null || cam is null) return float.MaxValue;
        var parent = cam.transform.parent;
        var d = point - cam.transform.position;
        if (parent is not null) d = Vector3.Transform(d, Quaternion.Inverse(parent.rotation));
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        float dy = Wrap(yaw - look.rotationXtemp), dp = pitch - look.rotationYtemp;
        float step = turnSpeed * dt;
        look.Turn(Math.Clamp(dy, -step, step), Math.Clamp(dp, -step, step));
        float ay = Wrap(yaw - look.rotationX), ap = pitch - look.rotationY;
        return MathF.Sqrt(ay * ay + ap * ap);
    }

    static float Wrap(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }
}
