using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Scenes;

/// <summary>The battlefield's vehicles, their wrecks and shells, and the medikit a tank leaves.</summary>
static class EnemyTemplates
{
    /// <summary>
    /// Hit points, driving speed and the staggered-stop switch per vehicle. The ground vehicles
    /// share one speed, so a convoy keeps the spacing of its 2 s spawn rhythm and never drives
    /// through itself.
    /// </summary>
    static (DamageManager.EnemyType type, int hp, float speed, bool staggered) VehicleSpec(string kind) => kind switch
    {
        VehicleModels.TankName => (DamageManager.EnemyType.Tank, 150, BattlefieldStage.ConvoySpeed, true),
        VehicleModels.HamveName => (DamageManager.EnemyType.Hamve, 100, BattlefieldStage.ConvoySpeed, false),
        VehicleModels.PickUpName => (DamageManager.EnemyType.PickUp, 80, BattlefieldStage.ConvoySpeed, true),
        VehicleModels.MachineGunName => (DamageManager.EnemyType.MachineGunCar, 100, BattlefieldStage.ConvoySpeed, true),
        _ => (DamageManager.EnemyType.Helicopter, 120, 16f, false),
    };

    static Vector3 MediKitDropBase(Valley valley)
    {
        float x = valley.layout.MediKitDropX, top = float.MinValue;
        for (int z = BattlefieldStage.MediKitDropMin; z < BattlefieldStage.MediKitDropMax; z++) top = MathF.Max(top, valley.terrain.SampleHeight(x, z));
        return new Vector3(x, top + 1.2f, 0f);
    }

    /// <summary>A vehicle's shell: flies at 90, bursts on contact, gone after 9 s; passes through enemies.</summary>
    internal static Template ShellTemplate() => new(BattlefieldStage.ShellTemplateName, root =>
    {
        root.tag = CombatTemplates.EnemyProjectileTag;
        root.layer = BattlefieldLayers.EnemyShot;
        WeaponModels.Shell(root);
        var rb = root.AddComponent<Rigidbody>();
        // Without gravity the shell keeps a straight line instead of dropping on its way to the
        // target.
        rb.useGravity = false;
        rb.mass = 2f;
        rb.freezeRotation = true;
        // At 90 units a second the shell covers 1.5 units in a sixtieth of a second, more than its
        // 0.6 diameter, so checking only end positions could let it skip through thin colliders.
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        root.AddComponent<SphereCollider>().radius = 0.3f;
        var mover = root.AddComponent<MoverBullet>();
        mover.Speed = mover.SpeedMax = 90f;
        mover.Lifetime = 9;
        mover.TracerLength = 6f;
        mover.TracerWidth = 0.35f;
        mover.TracerColor = new Color(1f, 0.55f, 0.2f, 1f);
        root.AddComponent<Damage>().Effect = CombatTemplates.Explosion;
    }) { pooled = true };

    /// <summary>
    /// A vehicle's burning wreck, pooled (the battlefield fills the pools at load): a ground wreck
    /// only stands and burns, its fire and smoke start afresh each use; the helicopter's falls and
    /// crashes afresh each use.
    /// </summary>
    internal static Template WreckTemplate(string kind, Template explosion)
    {
        bool air = VehicleSpec(kind).Item1 == DamageManager.EnemyType.Helicopter;
        return new Template(kind + "Wreck", root =>
        {
            VehicleModels.BuildWreck(kind, root);
            var centre = ModelKit.FindPart(root, PartNames.Centre) ?? root;
            var fx = centre.CreateChild("Flames");
            ParticlePresets.Fire(fx, 1.6f);
            ParticlePresets.Smoke(centre.CreateChild("Smoke"), 1.8f);
            if (air)
            {
                // the helicopter's wreck falls out of the sky and bursts on the ground
                var (mn, mx) = ModelKit.Bounds(root);
                var box = root.AddComponent<BoxCollider>();
                box.size = mx - mn; box.center = (mn + mx) * 0.5f;
                var rb = root.AddComponent<Rigidbody>();
                rb.mass = 1f;
                // swept, so its landing is reported however it comes down
                rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
                // the crash blast is heard from the wreck's side, at an explosion's full level
                var blastAudio = root.AddComponent<AudioSource>();
                blastAudio.playOnAwake = false;
                blastAudio.spatialBlend = 1f;
                blastAudio.minDistance = Audio.SoundController.ExplosionReach;
                var crash = root.AddComponent<RandomForce>();
                crash.crashOnStart = true;
                crash.fireParticle = fx;
                crash.blast = Sounds.Get(Sounds.Explosion);
                root.AddComponent<HelicopterExplossion>().explosion_prefabs = explosion;
            }
        }) { pooled = true };
    }

    /// <param name="cruise">Ground vehicles' speed until the convoy is alerted (0: one speed throughout).</param>
    /// <param name="wreck">What the vehicle leaves when destroyed (<see cref="WreckTemplate"/> when not given).</param>
    /// <param name="pooled">Destroyed copies wait for the next spawn of the kind (every behaviour starts afresh on reuse).</param>
    internal static Template VehicleTemplate(string kind, Valley valley, Template shell, Template explosion, Template medikit, List<Action<GameObject>> vehicleParts, float cruise = 0f, Template? wreck = null, bool pooled = false)
    {
        var (type, hp, speed, staggered) = VehicleSpec(kind);
        bool air = type == DamageManager.EnemyType.Helicopter;
        wreck ??= WreckTemplate(kind, explosion);

        return new Template(kind, root =>
        {
            root.tag = "Enemy";
            root.layer = BattlefieldLayers.Enemy;
            VehicleModels.Build(kind, root);
            var (mn, mx) = ModelKit.Bounds(root);
            var box = root.AddComponent<BoxCollider>();
            box.size = mx - mn;
            box.center = (mn + mx) * 0.5f;
            // one draw per moving part; sized first, so the collider is the one the parts gave
            ModelKit.MergeRigid(root, VehicleModels.MovingParts);
            var rb = root.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;

            var follower = root.AddComponent<PathFollower>();
            follower.speed = speed;
            follower.turnSpeed = air ? 45f : 70f;
            follower.reachDistance = air ? 4f : 2f;
            if (air) follower.endMode = PathEndMode.Loop;
            else follower.ground = valley.terrain;

            var turret = ModelKit.FindPart(root, PartNames.Turret) ?? ModelKit.FindPart(root, PartNames.Gun) ?? root;
            var muzzle = ModelKit.FindPart(root, PartNames.Muzzle) ?? turret;
            var flash = muzzle.CreateChild("MuzzleFlash");
            ParticlePresets.MuzzleFlash(flash, air ? 1.2f : 1.6f);
            flash.SetActive(false);
            var gun = turret.AddComponent<lookat>();
            gun.child = turret.transform;
            gun.muzzle = flash;

            var car = root.AddComponent<car_AI>();
            car.enemyShootingPoint = muzzle.transform;
            car.bulletShell = shell;
            car.isActShotGenEnemy = staggered;
            if (!air) car.cruiseSpeed = cruise;

            var centre = ModelKit.FindPart(root, PartNames.Centre) ?? root;
            var fire = centre.CreateChild("Fire");
            ParticlePresets.Smoke(fire, 1.2f);
            ParticlePresets.Fire(fire.CreateChild("Flames"), 0.8f);
            fire.SetActive(false);

            var dm = root.AddComponent<DamageManager>();
            dm.HP = hp;
            dm.selectedEnemy = type;
            var hit = Sounds.Get(Sounds.BulletHitMetal);
            dm.HitSound = hit is null ? Array.Empty<AudioClip>() : new[] { hit };
            dm.fire = fire;
            dm.blastPrefeb = wreck;
            dm.centPOs = centre.transform;
            dm.explosion_prefabs = explosion;
            dm.GiftOfMediPack = medikit;
            dm.GiftDropBase = MediKitDropBase(valley);
            dm.GiftDropAxis = Vector3.UnitZ;
            dm.GiftDropMin = BattlefieldStage.MediKitDropMin;
            dm.GiftDropMax = BattlefieldStage.MediKitDropMax;

            var audio = root.AddComponent<AudioSource>();
            audio.playOnAwake = false;
            audio.spatialBlend = 1f;
            var bank = root.AddComponent<EnemySoundController_TC>();
            var shot = Sounds.Get(Sounds.Shell);
            if (shot is not null) bank.shootSound = new[] { shot };
            if (hit is not null) bank.hitSound = new[] { hit };
            var boom = Sounds.Get(Sounds.Explosion);
            bank.tankBlastSound = boom; bank.heliBlastSound = boom;
            bank.tankMgSound = bank.heliMGSound = Sounds.Get(Sounds.MiniGunShot);
            bank.tankRLSound = bank.heliRlSound = Sounds.Get(Sounds.RocketLaunch);

            if (air)
            {
                // blades spin about the mast: a pivot whose x axis points up
                SpinAbout(ModelKit.FindPart(root, PartNames.Rotor), Maths.Euler(0f, 0f, 90f), 33f);
                SpinAbout(ModelKit.FindPart(root, PartNames.TailRotor), Quaternion.Identity, 41f);
                root.AddComponent<HelicopterNear>();
            }
            foreach (var part in vehicleParts) part(root);
        }) { pooled = pooled, messages = VehicleMessages };
    }

    /// <summary>What a vehicle hears in a fight: the alert and its own death.</summary>
    internal static readonly string[] VehicleMessages = { "AllEnemyActiveForShoot", "enmeystopFiring" };

    /// <summary>What a foot soldier hears in a fight: the alert, its orders to fire, its death.</summary>
    internal static readonly string[] SoldierMessages = { "AllEnemyActiveForShoot", "enemyFire", "forward_Fire", "xAdvanceFire", "cancelXadvanceFire", "canDie", "cancelAll" };

    /// <summary>The medikit crate: the weapon kit's crate, with a body so it drops onto the ground where it lands.</summary>
    internal static Template MediKitTemplate() => new(PropModels.MediKitName, go =>
    {
        CombatTemplates.BuildMediKitCrate(go);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 20f;
        rb.freezeRotation = true;
        rb.friction = 1f;
    }) { pooled = true };

    /// <summary>Puts a rotor under a pivot turned by <paramref name="pivotTurn"/> and spins the pivot about its x axis.</summary>
    static void SpinAbout(GameObject? rotor, Quaternion pivotTurn, float degreesPerFrame)
    {
        // A model without this rotor is skipped; one that has it must have a parent, since the
        // pivot is created there.
        if (rotor is null) return;
        var parent = rotor.transform.parent!;
        var pivot = parent.gameObject.CreateChild(rotor.name + "Spin", rotor.transform.localPosition);
        // The pivot is turned before the rotor moves under it, and the rotor keeps its world pose
        // on moving. Turning it afterwards would tilt the blades too. With 90 degrees about z, the
        // pivot's x axis points along the parent's y.
        pivot.transform.localRotation = pivotTurn;
        rotor.transform.SetParent(pivot.transform, true);
        pivot.AddComponent<RotationHeliSwingBack>().rotation_speed = degreesPerFrame;
    }
}
