using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using static Ridgeline.Game.Enemies.EnemyBehaviour;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Scenes;

/// <summary>What the soldiers stage made.</summary>
public sealed record PlacedSoldiers(
    // The idle post soldier ("IdleTerrorist1"), woken by StartFiring.
    Template IdleSoldierTemplate,
    // A soldier's bullet: the weapon kit's mover and damage on a small body that passes through enemies.
    Template SoldierBullet,
    // Soldiers placed in the scene from the start.
    IReadOnlyList<EnemyBehaviour> Placed);

/// <summary>The foot soldiers: the spawner's soldier gets its behaviour, the idle posts and the first patrols are placed.</summary>
public static class SoldiersStage
{
    /// <summary>Behaviour of each copy of the spawner's soldier, in turn: mostly patrollers that take cover, with chasers, advanced runners and suiciders.</summary>
    public static readonly (TerroristMode mode, TerroristType type, EnemyArena arena)[] SoldierMix =
    {
        (TerroristMode.petrolingAndchase, TerroristType.type1, EnemyArena.basic),
        (TerroristMode.chaseAndkill, TerroristType.type2, EnemyArena.basic),
        (TerroristMode.XadvancePetrolingAndchase, TerroristType.type1, EnemyArena.advance),
        (TerroristMode.petrolingAndchase, TerroristType.type2, EnemyArena.advance),
        (TerroristMode.suicider_Talban, TerroristType.type1, EnemyArena.basic),
        (TerroristMode.petrolingAndchase, TerroristType.type1, EnemyArena.advance),
        (TerroristMode.XadvancePetrolingAndchase, TerroristType.type2, EnemyArena.basic),
        (TerroristMode.chaseAndkill, TerroristType.type1, EnemyArena.advance),
    };

    public const string IdleSoldierTemplateName = "IdleTerrorist1";

    /// <summary>Template name of the spawner's soldier: copies become "Terrorist(Clone)".</summary>
    public const string SoldierTemplateName = BattlefieldStage.SoldierTemplateName;

    public static PlacedSoldiers Build(GameRuntime runtime, BattlefieldParts battlefield)
    {
        var controller = SoldierRig.CreateController();
        var bullet = SoldierBullet();
        runtime.Prewarm(bullet, BattlefieldStage.SoldierRoundsAtLoad);
        var placed = new List<EnemyBehaviour>();

        // the spawner's soldier: the battlefield makes the body, each use of a copy (new or from the
        // pool) takes the next behaviour of the mix
        var turns = new SoldierMixTurn.Counter();
        battlefield.SoldierParts.Add(go =>
        {
            go.AddComponent<SoldierMixTurn>().counter = turns;   // first, so it sets the mode before the behaviour wakes
            AddSoldierBehaviour(go, controller, bullet, TerroristMode.petrolingAndchase, TerroristType.type1, EnemyArena.basic, EnemyStatus.Idle);
        });

        var idleTemplate = new Template(IdleSoldierTemplateName, go =>
        {
            BuildSoldierBody(go, SoldierLook.Militia);
            AddSoldierBehaviour(go, controller, bullet, TerroristMode.idle_chase, TerroristType.type2, EnemyArena.basic, EnemyStatus.Idle);
        });

        var positions = battlefield.Positions;
        var target = battlefield.FiringPosition.Player.transform.position;

        // two idle posts at the basic standing points, woken when the fight starts
        var posts = new List<StartFiring>();
        for (int i = 0; i < Math.Min(2, positions.enemy_standing_pos1.Length); i++)
        {
            var at = positions.enemy_standing_pos1[i].position;
            var idle = runtime.Instantiate(idleTemplate, at, Maths.LookRotation(FlatOrForward(target - at)));
            placed.Add(idle.GetComponent<EnemyBehaviour>()!);
            var post = runtime.CreateObject("IdlePost " + i);
            post.transform.position = at + new Vector3(0, 0.9f, 0);   // within reach of the soldier's body
            posts.Add(post.AddComponent<StartFiring>());
        }
        runtime.CreateObject("IdlePostAlarm").AddComponent<IdlePostAlarm>().posts = posts.ToArray();

        // a patroller that takes cover and an advanced runner, there from the start
        Place(runtime, placed, controller, bullet, positions.enemy_born_pos1, TerroristMode.petrolingAndchase, TerroristType.type1, EnemyArena.basic);
        Place(runtime, placed, controller, bullet, positions.xenemy_born_pos1, TerroristMode.XadvancePetrolingAndchase, TerroristType.type2, EnemyArena.advance);
        return new PlacedSoldiers(idleTemplate, bullet, placed);
    }

    static void Place(GameRuntime runtime, List<EnemyBehaviour> placed, AnimatorController controller, Template bullet, Transform[] at,
                      TerroristMode mode, TerroristType type, EnemyArena arena)
    {
        if (at.Length == 0) return;
        var t = new Template(SoldierTemplateName, go =>
        {
            BuildSoldierBody(go, LookOf(mode));
            AddSoldierBehaviour(go, controller, bullet, mode, type, arena, EnemyStatus.Idle);
        });
        placed.Add(runtime.Instantiate(t, at[0].position, Quaternion.Identity).GetComponent<EnemyBehaviour>()!);
    }

    /// <summary>A complete soldier whose copies take turns through <see cref="SoldierMix"/> (no battlefield needed).</summary>
    public static Template SoldierTemplate(AnimatorController controller, Template bullet)
    {
        int copies = 0;
        return new Template(SoldierTemplateName, go =>
        {
            var (mode, type, arena) = SoldierMix[copies++ % SoldierMix.Length];
            BuildSoldierBody(go, LookOf(mode));
            AddSoldierBehaviour(go, controller, bullet, mode, type, arena, EnemyStatus.Idle);
        });
    }

    static Vector3 FlatOrForward(Vector3 v) { v.Y = 0; return v.LengthSquared() > 1e-8f ? v : Maths.Forward; }

    static SoldierLook LookOf(TerroristMode mode) => mode switch
    {
        TerroristMode.chaseAndkill => SoldierLook.Desert,
        TerroristMode.suicider_Talban => SoldierLook.Suicider,
        TerroristMode.XadvancePetrolingAndchase or TerroristMode.idle_chase => SoldierLook.Militia,
        _ => SoldierLook.Regular,
    };

    /// <summary>Model, body and hit points, as the battlefield makes them for the spawner's soldier.</summary>
    public static void BuildSoldierBody(GameObject go, SoldierLook look)
    {
        go.tag = "Enemy";
        go.layer = BattlefieldLayers.Enemy;
        SoldierModel.Build(go, look);
        var body = go.AddComponent<CapsuleCollider>();
        body.radius = 0.35f; body.height = SoldierModel.Height; body.center = new Vector3(0, SoldierModel.Height * 0.5f, 0);
        CarryBody(go);
        var dm = go.AddComponent<DamageManager>();
        dm.selectedEnemy = DamageManager.EnemyType.Terrorist;
        dm.HitSound = new[] { Sounds.bodyHit };
    }

    /// <summary>
    /// A soldier's collider rides on a kinematic body that its walk moves, as a vehicle's does:
    /// such a body waits with its copy in the pool, where a bare collider's is remade each use.
    /// </summary>
    public static void CarryBody(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
    }

    /// <summary>What makes a body a soldier: agent, animation, gun and behaviour.</summary>
    public static void AddSoldierBehaviour(GameObject go, AnimatorController controller, Template bullet,
                                           TerroristMode mode, TerroristType type, EnemyArena arena, EnemyStatus status)
    {
        var agent = go.AddComponent<NavAgent>();
        agent.speed = 3.5f;
        agent.radius = 0.4f;
        agent.angularSpeed = 540f;
        go.AddComponent<Animator>().runtimeAnimatorController = controller;

        var muzzle = ModelKit.FindPart(go, PartNames.Muzzle);
        var firing = go.AddComponent<CharacterEnemyFiring>();
        firing.bullet = bullet;
        firing.fireOrigin = muzzle?.transform;
        if (muzzle is not null) firing.muzzleFlash = ParticlePresets.MuzzleFlash(muzzle, 0.6f, playOnAwake: false);
        var shot = go.AddComponent<AudioSource>();
        shot.clip = Sounds.miniGunShot;
        shot.playOnAwake = false;
        shot.spatialBlend = 1f;
        shot.volume = 0.5f;
        shot.pitch = 0.8f;
        firing.shotSound = shot;

        go.AddComponent<FakePosSample>();
        var eb = go.AddComponent<EnemyBehaviour>();
        eb.terroristMode = mode;
        eb.selected_terroristType = type;
        eb.arenaPOS = arena;
        eb.current_status = status;
        go.AddComponent<XAdvanceChaseandFire>().enabled = false;   // the alert switches it on
        go.AddComponent<ChaseAndKill>();
    }

    /// <summary>A soldier's rifle round: flies at 80, costs the player a hit on contact, gone after 3 s or on its first contact; passes through enemies.</summary>
    public static Template SoldierBullet() => new("SoldierBullet", go =>
    {
        go.tag = CombatTemplates.EnemyProjectileTag;
        go.layer = BattlefieldLayers.EnemyShot;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.mass = 0.05f;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        go.AddComponent<SphereCollider>().radius = 0.08f;
        var mover = go.AddComponent<MoverBullet>();
        mover.Speed = mover.SpeedMax = 80f;
        mover.Lifetime = 3;
        mover.TracerLength = 3f;
        mover.TracerWidth = 0.08f;
        mover.TracerColor = new Color(1f, 0.6f, 0.3f, 1f);
        go.AddComponent<Damage>().Effect = CombatTemplates.BulletImpact;
    }) { pooled = true };
}

/// <summary>
/// Gives the spawner's soldier the next mode, type and arena of <see cref="SoldiersStage.SoldierMix"/>
/// once per use, as it comes into the fight (a pooled copy comes many times a level).
/// </summary>
public sealed class SoldierMixTurn : Behaviour
{
    public sealed class Counter { public int next; }

    public Counter? counter;
    int _turnedUse = -1;

    protected override void OnEnable()
    {
        if (counter is null || gameObject.poolUses == _turnedUse) return;
        _turnedUse = gameObject.poolUses;
        var (mode, type, arena) = SoldiersStage.SoldierMix[counter.next++ % SoldiersStage.SoldierMix.Length];
        var eb = GetComponent<EnemyBehaviour>();
        if (eb is null) return;
        eb.terroristMode = mode;
        eb.selected_terroristType = type;
        eb.arenaPOS = arena;
    }
}

/// <summary>
/// Wakes the idle posts when the fight starts: once the convoy turns aggressive or the first
/// wave comes, each post's <see cref="StartFiring.startFiring"/> runs.
/// </summary>
public sealed class IdlePostAlarm : Behaviour
{
    public StartFiring[] posts = Array.Empty<StartFiring>();
    public bool raised;

    protected override void Start() => InvokeRepeating(nameof(Check), 1f, 0.5f);

    public void Check()
    {
        var reg = UniversalController.Instance;
        bool fight = (reg.ref_enemyAlerter != null && reg.ref_enemyAlerter!.isAggressive)
                  || (reg.ref_spawner != null && reg.ref_spawner!.agressiveWave);
        if (!fight) return;
        Raise();
    }

    public void Raise()
    {
        if (raised) return;
        raised = true;
        CancelInvoke(nameof(Check));
        foreach (var p in posts) if (p != null) p.startFiring();
    }
}
