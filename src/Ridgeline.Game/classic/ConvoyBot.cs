using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The autoplayer of a convoy level, through the same operations as a person: it starts the
/// mission, arms a mine, has a look through the binoculars, holds its fire until the mine has
/// gone off, calls the jet on the machine-gun truck and then turns the view onto the nearest
/// vehicle (the moving ones first), firing the mini-gun and homing rounds while it is on it.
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
    /// <summary>Close enough to raise the binoculars: the target is well inside their 20° view.</summary>
    public float binocularCone = 6f;

    /// <summary>What the bot has done, for the tests that watch it.</summary>
    public bool startedMission, armedMine, raisedBinoculars, loweredBinoculars, calledAirStrike, mineWentOff;

    float _waitFrom = -1f, _binocularsAt = -1f;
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
        if (InGameGUI.game_end || InGameGUI.is_paused) return;

        if (raisedBinoculars && !loweredBinoculars)
        {
            if (now - _binocularsAt < binocularLook) return;
            c.binocularExit?.Lower();
            loweredBinoculars = true;
            return;
        }
        if (InGameGUI.game_starting) return;

        if (!armedMine) armedMine = c.ArmMine();
        if (!raisedBinoculars && armedMine && c.binocular is not null && c.binocular.guiBtnSimple.shown)
        {
            // a look at the HVT first (any vehicle once it is gone): the view goes onto it, then the binoculars go up
            var hvt = Named(car_AI.MachineGun) ?? PickTarget(c);
            if (hvt is null) return;
            if (Aim(c, hvt.transform.position) > binocularCone) return;
            c.binocular.Raise();
            raisedBinoculars = true;
            _binocularsAt = now;
            return;
        }
        var mine = c.mines?.mineBombGO;
        if (armedMine && !mineWentOff && mine is not null && !mine.activeSelf && !c.mines!.IsInvoking(nameof(MineBombCalling.StartMineBombAfterDelay)))
            mineWentOff = true;
        // hold fire until the convoy has driven onto the mine (or there is none to wait for)
        bool waiting = armedMine && !mineWentOff;
        if (!waiting && !calledAirStrike && HasMachineGun()) calledAirStrike = c.CallAirStrike();

        var target = PickTarget(c);
        if (target is null) return;
        float error = Aim(c, target.transform.position + new Vector3(0f, 1.2f, 0f));
        if (waiting || !orders.shoot || error > fireCone) return;
        c.shoot?.ButtonPressedAction();
        c.FireHoming();
    }

    GameObject? Named(string vehicle)
    {
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        GameObject? found = null;
        foreach (var e in _enemies) if (e.name == vehicle) { found = e; break; }
        _enemies.Clear();
        return found;
    }

    bool HasMachineGun()
    {
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        bool found = false;
        foreach (var e in _enemies) if (e.name == car_AI.MachineGun) { found = true; break; }
        _enemies.Clear();
        return found;
    }

    /// <summary>The nearest vehicle on the move, else the nearest one.</summary>
    GameObject? PickTarget(ConvoyControls c)
    {
        if (c.cam is null) return null;
        var from = c.cam.transform.position;
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in _enemies)
        {
            var f = e.GetComponent<PathFollower>();
            float d = Vector3.Distance(from, e.transform.position);
            float score = d + (f is { isMoving: true } ? 0f : 1000f);
            if (score < bestScore) { bestScore = score; best = e; }
        }
        _enemies.Clear();
        return best;
    }

    /// <summary>Turns the view towards a point at a limited rate; the angle still to go, degrees.</summary>
    float Aim(ConvoyControls c, Vector3 point)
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
        float step = turnSpeed * Time.deltaTime;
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
