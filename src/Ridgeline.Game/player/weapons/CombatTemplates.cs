using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Player;

/// <summary>
/// Ready-made projectile and effect templates of the weapon kit, for the player's guns and for
/// the enemies' muzzles. Every projectile is a real physics body: small, swept each step so it
/// cannot pass through what it meets, without gravity, carrying a mover and a <see cref="Damage"/>.
/// </summary>
public static class CombatTemplates
{
    /// <summary>Layer of the object tagged "Player".</summary>
    public const int PlayerLayer = 8;
    /// <summary>Layer of the player's own projectiles and cases: they never touch the player or each other.</summary>
    public const int PlayerProjectileLayer = 9;

    /// <summary>The tag of the player's bullets and rockets (the medikit crate answers only these).</summary>
    public const string PlayerBulletTag = "Bullet";
    /// <summary>A tag for enemy projectiles: not "Bullet", so enemy fire never opens the crate.</summary>
    public const string EnemyProjectileTag = "EnemyShot";

    /// <summary>Keeps the player's shots off the player and off each other.</summary>
    public static void SetUpLayers(GameRuntime rt)
    {
        var w = rt.System<PhysicsWorld>();
        w.IgnoreLayerCollision(PlayerLayer, PlayerProjectileLayer);
        w.IgnoreLayerCollision(PlayerProjectileLayer, PlayerProjectileLayer);
    }

    static Rigidbody Body(GameObject go, float radius, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.mass = mass;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        go.AddComponent<SphereCollider>().radius = radius;
        return rb;
    }

    /// <summary>A small spark and dust puff where a bullet lands.</summary>
    public static Template BulletImpact { get; } = new("BulletImpact", go =>
    {
        var ps = ParticlePresets.Dust(go, 0.5f);
        ps.loop = false;
        ps.duration = 0.1f;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts.Add(new ParticleBurst(0f, 4, 6));
        var spark = ParticlePresets.MuzzleFlash(go.CreateChild("Spark"), 0.6f);
        spark.simulationSpace = ParticleSimulationSpace.World;
    }) { pooled = true };

    /// <summary>The blast of a rocket or shell: flash, debris and smoke.</summary>
    public static Template Explosion { get; } = new("Explosion", go => ParticlePresets.Explosion(go, 1.4f)) { pooled = true };

    /// <summary>A big vehicle explosion (a vehicle's <c>explosion_prefabs</c>).</summary>
    public static Template VehicleExplosion { get; } = new("VehicleExplosion", go =>
    {
        ParticlePresets.Explosion(go, 2.6f);
        go.AddComponent<TimedRemoval>().after = 4f;
    }) { pooled = true };

    /// <summary>The flash at a gun's muzzle.</summary>
    public static Template MuzzleFlash { get; } = new("MuzzleFlash", go => ParticlePresets.MuzzleFlash(go, 1f)) { pooled = true };

    /// <summary>The player's mini-gun round: 80 m/s, a tracer streak, a direct hit of 4. It flies
    /// 6 s (480 m), so it reaches the convoy wherever it halts in the valley.</summary>
    public static Template PlayerBullet { get; } = new("Bullet", go =>
    {
        go.tag = PlayerBulletTag;
        go.layer = PlayerProjectileLayer;
        Body(go, 0.08f, 0.05f);
        var mover = go.AddComponent<MoverBullet>();
        mover.Lifetime = 6;
        mover.Speed = mover.SpeedMax = 80f;
        var dmg = go.AddComponent<Damage>();
        dmg.Effect = BulletImpact;
    }) { pooled = true };

    /// <summary>The player's rocket: a missile with a smoke trail that explodes in a radius of 20.</summary>
    public static Template PlayerRocket { get; } = new("Rocket", go =>
    {
        go.tag = PlayerBulletTag;
        go.layer = PlayerProjectileLayer;
        WeaponModels.Rocket(go);
        Body(go, 0.15f, 2f);
        var mover = go.AddComponent<MoverMissile>();
        mover.Noise = new Vector3(3f, 3f, 3f);
        var dmg = go.AddComponent<Damage>();
        dmg.Explosive = true;
        dmg.Effect = Explosion;
        SmokeTrail(go.CreateChild("Trail", new Vector3(0, 0, -0.55f)));
        var audio = go.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
    }) { pooled = true };

    /// <summary>A vehicle's shell: straight, costs the player one hit, explodes on what it meets.</summary>
    public static Template EnemyShell { get; } = new("Shell", go =>
    {
        go.tag = EnemyProjectileTag;
        WeaponModels.Shell(go);
        Body(go, 0.12f, 1f);
        var mover = go.AddComponent<MoverBullet>();
        mover.Lifetime = 6;
        mover.Speed = mover.SpeedMax = 70f;
        mover.TracerLength = 2.5f;
        mover.TracerWidth = 0.2f;
        mover.TracerColor = new Color(1f, 0.55f, 0.2f, 1f);
        var dmg = go.AddComponent<Damage>();
        dmg.Effect = Explosion;
    }) { pooled = true };

    /// <summary>A soldier's rifle round: straight, costs the player one hit.</summary>
    public static Template EnemyBullet { get; } = new("EnemyBullet", go =>
    {
        go.tag = EnemyProjectileTag;
        Body(go, 0.06f, 0.05f);
        var mover = go.AddComponent<MoverBullet>();
        mover.Lifetime = 4;
        mover.Speed = mover.SpeedMax = 80f;
        mover.TracerLength = 2f;
        mover.TracerColor = new Color(1f, 0.95f, 0.6f, 1f);
        var dmg = go.AddComponent<Damage>();
        dmg.Effect = BulletImpact;
    }) { pooled = true };

    /// <summary>A spent case of the mini-gun, thrown out of the gun.</summary>
    public static Template Cartridge { get; } = new("Cartridge", go =>
    {
        go.layer = PlayerProjectileLayer;
        WeaponModels.Cartridge(go);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.02f;
        go.AddComponent<BoxCollider>().size = new Vector3(0.015f, 0.015f, 0.06f);
    }) { pooled = true };

    /// <summary>The medikit crate a destroyed tank drops; shooting it gives one medikit.</summary>
    public static Template MediKitCrate { get; } = new("GiftOfMediPack", BuildMediKitCrate);

    /// <summary>Fills a medikit crate: model, collider, gift component, pick-up sparkle.</summary>
    public static void BuildMediKitCrate(GameObject go)
    {
        go.tag = "Gift";
        PropModels.MediKit(go);
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        var audio = go.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        var gift = go.AddComponent<GiveGiftOfMediPack>();
        gift.EnableSound = Sounds.beep;
        gift.CollectSound = Sounds.coin;
        var fx = go.CreateChild("PickUpEffect");
        var sparkle = ParticlePresets.MuzzleFlash(fx, 2f);
        sparkle.startColor = new Color(0.4f, 1f, 0.5f, 1f);
        sparkle.startColorB = new Color(1f, 1f, 1f, 1f);
        sparkle.simulationSpace = ParticleSimulationSpace.World;
        fx.AddComponent<AudioSource>().playOnAwake = false;
        fx.SetActive(false);
        gift.DestroyEffect = fx;
    }

    /// <summary>Grey smoke left along a rocket's path.</summary>
    public static ParticleSystem SmokeTrail(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Point;
        ps.startLifetime = new MinMax(0.8f, 1.4f);
        ps.startSpeed = new MinMax(0f, 0.4f);
        ps.startSize = new MinMax(0.35f, 0.55f);
        ps.startRotation = new MinMax(0, 360);
        ps.startColor = new Color(0.85f, 0.85f, 0.82f, 0.7f);
        ps.startColorB = new Color(0.6f, 0.6f, 0.58f, 0.6f);
        ps.randomBetweenColors = true;
        ps.colorOverLifetime = true;
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.sizeOverLifetime = true;
        ps.endSizeMultiplier = 3f;
        ps.emission.rateOverTime = 0f;
        ps.emission.rateOverDistance = 2f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 120;
        return ps;
    }
}
