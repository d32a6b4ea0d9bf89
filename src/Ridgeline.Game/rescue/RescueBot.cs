using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Rescue;

/// <summary>
/// The autoplayer of a rescue level: dismisses the tutorial, flies over the pylons to the fire,
/// hovers where its jet comes down on the flames (worked out from the jet's own speed, gravity
/// and drag), holds the spray, and creeps nearer when the water stops landing. It steers with
/// the same steering a stick gives.
/// </summary>
public class RescueBot : Behaviour
{
    public HeliController? heli;
    public UIController? ui;
    public HeliControls? controls;
    /// <summary>One of the hose's jets: its settings give the reach.</summary>
    public ParticleSystem? jet;

    /// <summary>Height over the fire's ground the bot sprays from.</summary>
    public float sprayAltitude = 22f;
    /// <summary>Gain from position error to the speed asked for, per second.</summary>
    public float gain = 0.7f;
    public float tapDelay = 0.4f;
    /// <summary>Height of the fire's target volume over its ground: the water counts once it is that low.</summary>
    public float fireTop = 11f;

    float _reach = 12f;
    float _panelSince = -1f;
    int _lastHits;
    float _dryFor;
    float _cruise;

    public Vector3 hoverPoint { get; private set; }

    protected override void Start()
    {
        _reach = Reach(sprayAltitude - fireTop);
    }

    /// <summary>How far ahead the jet comes down <paramref name="drop"/> metres below the nozzle.</summary>
    public float Reach(float drop) => jet is null ? 12f : Reach(jet, heli?.yaw ?? 0f, drop);

    /// <summary>How far ahead of the nozzle <paramref name="jet"/> comes down <paramref name="drop"/> metres below it, its helicopter heading <paramref name="yaw"/>.</summary>
    public static float Reach(ParticleSystem jet, float yaw, float drop)
    {
        float speed = (jet.startSpeed.min + jet.startSpeed.max) * 0.5f;
        var fwd = jet.transform.forward;
        var heading = Maths.Euler(0f, yaw, 0f);
        var local = Vector3.Transform(fwd, Quaternion.Inverse(heading));
        var v = new Vector3(0f, local.Y, MathF.Sqrt(MathF.Max(0f, 1f - local.Y * local.Y))) * speed;
        var g = new Vector3(0f, -9.81f * jet.gravityModifier, 0f);
        var p = Vector3.Zero;
        const float dt = 1f / 60f;
        for (int i = 0; i < 600 && p.Y > -drop; i++)
        {
            v = (v + g * dt) * MathF.Max(0f, 1f - jet.drag * dt);
            p += v * dt;
        }
        return p.Z;
    }

    protected override void Update()
    {
        if (heli is null || ui is null) return;
        if (TapThroughTutorial(Time, ui, controls, ref _panelSince, tapDelay)) return;
        if (!InFlight(Time, heli, ui, out var sc)) return;
        var target = heli.target?.transform.position ?? sc.currentLevelsMeta?.target?.position;
        if (target is not { } t) return;

        var here = heli.transform.position;
        var flat = new Vector3(t.X - here.X, 0f, t.Z - here.Z);
        float dist = flat.Length();
        var toward = dist > 0.01f ? flat / dist : Vector3.UnitZ;
        float groundAtFire = t.Y - 3f;
        if (_cruise <= 0f) _cruise = CruiseHeight(here, t);
        hoverPoint = new Vector3(t.X, groundAtFire + sprayAltitude, t.Z) - toward * _reach;

        // heading: face the fire
        float wantYaw = MathF.Atan2(toward.X, toward.Z) * Maths.Rad2Deg;
        float yawErr = Maths.DeltaAngle(heli.yaw, wantYaw);
        heli.turn = Math.Clamp(yawErr / 25f, -1f, 1f);

        // speed asked for: towards the hover point, less the wind that carries it anyway
        var err = hoverPoint - here;
        var wantV = new Vector3(err.X, 0f, err.Z) * gain;
        float lim = heli.maxSpeed * 0.95f;
        if (wantV.Length() > lim) wantV = Vector3.Normalize(wantV) * lim;
        wantV -= new Vector3(heli.wind.X, 0f, heli.wind.Z);
        var local = Vector3.Transform(wantV, Quaternion.Inverse(Maths.Euler(0f, heli.yaw, 0f))) / heli.maxSpeed;
        float horiz = new Vector2(err.X, err.Z).Length();
        // high over the pylons on the way, down to spraying height near the fire
        float wantY = horiz > 60f ? MathF.Max(_cruise, hoverPoint.Y) : hoverPoint.Y;
        heli.steer = new Vector3(Math.Clamp(local.X, -1f, 1f), Math.Clamp((wantY - here.Y) / 4f, -1f, 1f), Math.Clamp(local.Z, -1f, 1f));

        bool inPlace = horiz < 7f && MathF.Abs(yawErr) < 12f && MathF.Abs(hoverPoint.Y - here.Y) < 4f;
        if (inPlace && !heli.isFireOn) ui.FirePessed();
        else if (!inPlace && heli.isFireOn && horiz > 12f) ui.FireReleased();

        // water that stops landing: come a little nearer
        if (heli.isFireOn)
        {
            if (sc.hits == _lastHits) _dryFor += Time.deltaTime;
            else _dryFor = 0f;
            if (_dryFor > 1.5f) { _reach = MathF.Max(2f, _reach - 2f); _dryFor = 0f; }
        }
        _lastHits = sc.hits;
    }

    /// <summary>A height that clears everything solid between here and the fire.</summary>
    float CruiseHeight(Vector3 from, Vector3 to)
    {
        float top = MathF.Max(from.Y, to.Y + sprayAltitude);
        var pylons = FindObjectsOfType<BoxCollider>();
        foreach (var c in pylons)
        {
            if (c.isTrigger || c.gameObject.layer == heli!.gameObject.layer || !c.gameObject.activeInHierarchy) continue;
            var p = c.transform.position;
            top = MathF.Max(top, p.Y + c.center.Y + c.size.Y * 0.5f + 8f);
        }
        return top;
    }

    /// <summary>
    /// While a tutorial panel is up, taps its button once it has been shown for the delay (real
    /// time: the panel stops the clock). True while a panel is up.
    /// </summary>
    internal static bool TapThroughTutorial(GameTime time, UIController ui, HeliControls? controls, ref float panelSince, float delay)
    {
        if (!ui.tutorialShowing) return false;
        if (panelSince < 0f) panelSince = time.realtimeSinceStartup;
        if (controls is not null && time.realtimeSinceStartup - panelSince >= delay)
            foreach (var b in controls.tutorialButtons)
                if (b.gameObject.activeInHierarchy) { b.Click(); panelSince = -1f; break; }
        return true;
    }

    /// <summary>Whether the level is being flown now; when it is not, the stick and the spray are let go.</summary>
    internal static bool InFlight(GameTime time, HeliController heli, UIController ui, [NotNullWhen(true)] out SceneController? sc)
    {
        sc = GameController.Instance.sceneContoller as SceneController;
        if (sc is not null && sc.isGameStarted && !sc.isGameOver && !sc.isGameCompleted && time.timeScale != 0f && !heli.crashed) return true;
        if (heli.isFireOn) ui.FireReleased();
        heli.steer = Vector3.Zero;
        heli.turn = 0f;
        return false;
    }
}
