using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Scenes;

/// <summary>Where the player's rig goes: the object tagged "Player" with its camera, in a valley, and the convoy alerter if one is there.</summary>
public sealed record FiringPosition(Valley Valley, GameObject Player, Camera Camera, EnemiesAlerter? Alerter);

/// <summary>What the player-rig stage made.</summary>
public sealed record PlayerRig(
    GameObject Player,
    Camera Camera,
    // The player's weapon controller: launcher 0 the rocket launcher, 1 the mini-gun.
    WeaponController WeaponController,
    WeaponLauncher RocketLauncher,
    WeaponLauncher MiniGun,
    // The rocket-launcher and mini-gun models in front of the camera (the controls' missiler and machine).
    GameObject Missiler,
    GameObject Machine,
    PlayerHealth PlayerHealth,
    PlayerWeaponsAmmos PlayerWeaponsAmmos,
    // The level outcome; the HUD sets its buttonsList.
    GameStateHandler GameStateHandler,
    // The closing scene switched on when the level is cleared.
    GameObject TruckAnim,
    EnemiesAlerter EnemiesAlerter);

/// <summary>The player's firing position made ready: weapons on the camera, health and supplies, the level outcome.</summary>
public static class PlayerRigStage
{
    /// <summary>Eye height of the camera above the firing position.</summary>
    public const float EyeHeight = 1.7f;
    public const string PlayerDeathClip = "PlayerDeath";

    /// <summary>
    /// A firing position without a battlefield: a player on the ridge facing the checkpoint, its
    /// camera at eye height, no alerter (the rig makes one). For rigs that need the player's side only.
    /// </summary>
    public static FiringPosition BarePosition(GameRuntime runtime)
    {
        var valley = Valley.Default;
        var player = runtime.CreateObject("Player");
        player.transform.position = valley.ridge;
        var towards = valley.checkpoint - valley.ridge;
        towards.Y = 0;
        player.transform.rotation = Maths.LookRotation(towards == Vector3.Zero ? Maths.Forward : towards);
        var body = player.AddComponent<CapsuleCollider>();
        body.radius = 0.5f;
        body.height = 1.8f;
        body.center = new Vector3(0, 0.9f, 0);
        var camGo = player.CreateChild("Main Camera", new Vector3(0, EyeHeight, 0));
        var camera = camGo.AddComponent<Camera>();
        camera.fieldOfView = ViewAngle.Setting(runtime);
        camera.farClipPlane = 1500f;
        return new FiringPosition(valley, player, camera, null);
    }

    public static PlayerRig Build(GameRuntime runtime, LevelContext level, FiringPosition at)
    {
        CombatTemplates.SetUpLayers(runtime);
        if (GameController.Instance.storeManager == null)
            runtime.CreateObject("StoreManager").AddComponent<StoreManager>();

        var valley = at.Valley;
        var player = at.Player;
        player.tag = "Player";
        player.layer = CombatTemplates.PlayerLayer;
        var camera = at.Camera;
        var camObj = camera.gameObject;
        if (camObj.GetComponent<AudioListener>() is null) camObj.AddComponent<AudioListener>();

        var (controller, rl, mg, rocketModel, miniModel) = ArmCamera(player, camObj);

        // health and supplies live on the object the enemies' shots touch
        var health = player.AddComponent<PlayerHealth>();
        health.painFadeObj = PainFlash;
        health.levelContext = level;
        var ammos = player.AddComponent<PlayerWeaponsAmmos>();
        ammos.levelContext = level;

        // the death slump of the view, and the turn back after a continue
        var camRest = camObj.transform.localPosition;
        var camEuler = camObj.transform.localEulerAngles;
        var deathEuler = camEuler + new Vector3(35f, 0f, 20f);
        var anim = camObj.AddComponent<LegacyAnimation>();
        anim.playAutomatically = false;
        var clip = new AnimationClipData(PlayerDeathClip);
        // rotation only: the continue's turn back then restores the whole pose
        clip.Curve("").Key(0f, camRest, camEuler).Key(1.2f, camRest, deathEuler);
        anim.AddClip(clip);
        var back = camObj.AddComponent<TweenRotation>();
        back.from = deathEuler;
        back.to = camEuler;
        back.duration = 1f;
        health.tweenRotation = back;

        var outcomeGo = runtime.CreateObject("GameStateHandler");
        var outcome = outcomeGo.AddComponent<GameStateHandler>();
        outcome.ref_cam = camera;
        outcome.player_anim = anim;
        outcome.truckAnim = BuildClosingScene(runtime, valley);

        var alerter = at.Alerter ?? BaseAlerter(runtime, valley);
        return new PlayerRig(player, camera, controller, rl, mg, rocketModel, miniModel, health, ammos, outcome, outcome.truckAnim, alerter);
    }

    /// <summary>Cosine of the rocket launcher's lock cone: 5° either side of the crosshair (9 m across at 90 m).</summary>
    public static readonly float RocketLockCone = MathF.Cos(5f * MathF.PI / 180f);

    /// <summary>The rocket launcher (launcher 0) and the mini-gun (launcher 1) on the camera, with their models in view.</summary>
    public static (WeaponController controller, WeaponLauncher rocket, WeaponLauncher miniGun, GameObject rocketModel, GameObject miniModel)
        ArmCamera(GameObject player, GameObject camObj)
    {
        // the guns hang from the camera, so shots go where the crosshair points
        // under a holder that keeps their size on screen while the view zooms
        var viewModels = camObj.CreateChild("ViewModels");
        viewModels.AddComponent<ViewModelZoom>().cam = camObj.GetComponent<Camera>();
        var rocketModel = viewModels.CreateChild("RocketLauncherModel", WeaponModels.RocketLauncherViewOffset);
        WeaponModels.RocketLauncher(rocketModel);
        var miniModel = viewModels.CreateChild("MiniGunModel", WeaponModels.MiniGunViewOffset);
        WeaponModels.MiniGun(miniModel);

        var controllerGo = camObj.CreateChild("WeaponController");
        var controller = controllerGo.AddComponent<WeaponController>();
        var rocket = controllerGo.CreateChild("RocketLauncher");
        var mini = controllerGo.CreateChild("MiniGun");
        controller.WeaponLists = new GameObject?[] { rocket, mini };

        var rl = rocket.AddComponent<WeaponLauncher>();
        rocket.AddComponent<AudioSource>().playOnAwake = false;
        rl.Owner = player;
        rl.Missile = CombatTemplates.PlayerRocket;
        rl.InfinityAmmo = true;
        rl.Ammo = rl.AmmoMax = 1;
        rl.Spread = 0.5f;
        rl.Seeker = true;
        rl.DistanceLock = 200f;
        // a narrow cone: the lock goes where the crosshair is, not to a nearer soldier at the edge of the view
        rl.AimDirection = RocketLockCone;
        rl.Muzzle = CombatTemplates.MuzzleFlash;
        rl.SoundGun = new[] { Sounds.rocketLaunch };
        rl.TorqueObject = rocketModel;
        rl.TorqueSpeedAxis = new Vector3(-120f, 0, 0);
        if (ModelKit.FindPart(rocketModel, PartNames.Muzzle) is { } rMuzzle) rl.MissileOuter = new[] { rMuzzle.transform };
        rocketModel.AddComponent<GunRecoil>();

        var mg = mini.AddComponent<WeaponLauncher>();
        mini.AddComponent<AudioSource>().playOnAwake = false;
        mg.Owner = player;
        mg.Missile = CombatTemplates.PlayerBullet;
        mg.Spread = 1f;
        mg.Ammo = mg.AmmoMax = 90;
        mg.ReloadTime = 1.2f;
        mg.Muzzle = CombatTemplates.MuzzleFlash;
        mg.MuzzleLifeTime = 0.2f;
        mg.Shell = CombatTemplates.Cartridge;
        mg.ShellLifeTime = 2f;
        mg.SoundGun = new[] { Sounds.miniGunShot };
        mg.SoundReloaded = Sounds.lockOnBeep;
        mg.TorqueObject = miniModel;
        mg.TorqueSpeedAxis = new Vector3(-40f, 0, 0);
        if (ModelKit.FindPart(miniModel, PartNames.Muzzle) is { } mMuzzle) mg.MissileOuter = new[] { mMuzzle.transform };
        var ejector = miniModel.CreateChild("ShellOuter", new Vector3(0.12f, 0.02f, 0.1f));
        ejector.transform.localRotation = Maths.Euler(-30f, 90f, 0f);
        mg.ShellOuter = new[] { ejector.transform };
        var recoil = miniModel.AddComponent<GunRecoil>();
        recoil.launcher = mg;
        recoil.spinPart = ModelKit.FindPart(miniModel, PartNames.Barrels)?.transform;

        return (controller, rl, mg, rocketModel, miniModel);
    }

    /// <summary>The convoy alerter and its base marker, for a firing position that came without them.</summary>
    static EnemiesAlerter BaseAlerter(GameRuntime runtime, Valley valley)
    {
        var alerterGo = runtime.CreateObject("EnemiesAlerter");
        var alerter = alerterGo.AddComponent<EnemiesAlerter>();
        var basePoint = runtime.CreateObject("basePoint");
        basePoint.transform.position = valley.roadStart + new Vector3(0, 0.5f, 0);
        ParticlePresets.Smoke(basePoint, 2.5f);
        alerter.basePoint = basePoint;
        return alerter;
    }

    /// <summary>The red full-screen flash of a hit.</summary>
    public static Template PainFlash { get; } = new("PainFade", go =>
    {
        var fade = go.AddComponent<PainFade>();
        fade.painFadeObj = go;
    }) { pooled = true };

    /// <summary>
    /// The closing scene of a cleared level, shown once the view has zoomed in: a pick-up with a
    /// green flare drives off along the road, away from the player.
    /// </summary>
    static GameObject BuildClosingScene(GameRuntime runtime, Valley valley)
    {
        var root = runtime.CreateObject("truckAnim");
        var truck = root.CreateChild("Truck");
        VehicleModels.PickUp(truck);
        var flare = truck.CreateChild("Flare", new Vector3(0, 2.2f, -1.5f));
        var smoke = ParticlePresets.Smoke(flare, 1.2f);
        smoke.startColor = new Color(0.35f, 0.85f, 0.4f, 0.75f);
        smoke.startColorB = new Color(0.55f, 0.95f, 0.55f, 0.6f);
        var drive = root.AddComponent<LevelClearDrive>();
        var road = valley.road;
        int n = Math.Min(road.Length, 60);
        drive.route = new Vector3[n];
        for (int i = 0; i < n; i++) drive.route[i] = road[road.Length - 1 - i];
        truck.transform.position = drive.route[0];
        root.SetActive(false);
        return root;
    }
}

/// <summary>Drives the closing scene's vehicle along its route once the object is switched on.</summary>
public sealed class LevelClearDrive : Behaviour
{
    public Vector3[] route = Array.Empty<Vector3>();
    public float speed = 9f;
    int _next = 1;

    protected override void Update()
    {
        if (route.Length < 2 || transform.childCount == 0 || _next >= route.Length) return;
        var truck = transform.GetChild(0);
        var to = route[_next];
        truck.position = Maths.MoveTowards(truck.position, to, speed * Time.deltaTime);
        var d = to - truck.position;
        d.Y = 0;
        if (d.LengthSquared() > 0.01f) truck.rotation = Maths.LookRotation(d);
        if ((truck.position - to).LengthSquared() < 0.04f) _next++;
    }
}
