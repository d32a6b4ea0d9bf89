using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using static Ridgeline.Game.EnemyBehaviour;

namespace Ridgeline.Game.Scenes;

/// <summary>What the soldiers stage hands the others.</summary>
public sealed partial class GamePlayRefs
{
    /// <summary>The spawner's foot soldier (index 5 of its templates); each copy takes the next behaviour of <see cref="GamePlayScene.SoldierMix"/>.</summary>
    public Template? soldierTemplate;
    /// <summary>The idle post soldier ("IdleTerrorist1"), woken by <see cref="StartFiring"/>.</summary>
    public Template? idleSoldierTemplate;
    /// <summary>A soldier's bullet: the weapon kit's mover and damage on a small body.</summary>
    public Template? soldierBullet;
    /// <summary>Soldiers placed in the scene from the start.</summary>
    public List<EnemyBehaviour> placedSoldiers = new();
}

public static partial class GamePlayScene
{
    /// <summary>Physics layer of the foot soldiers, and of their bullets (which pass through soldiers and each other).</summary>
    public const int SoldierLayer = 9, SoldierBulletLayer = 10;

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

    /// <summary>Hiding points per arena: at least as many soldiers as take cover at once in level 30 (a wave group of 5, two left over, the placed ones).</summary>
    public const int HidingPointsPerArena = 12;

    static partial void BuildSoldiers(GameRuntime runtime, GamePlayRefs refs)
    {
        var valley = Valley.Default;
        StandIns(runtime, refs, valley);
        var nav = runtime.System<NavigationSystem>();
        nav.grid ??= nav.Build(valley.terrain, cellSize: 2f);
        var physics = runtime.System<PhysicsWorld>();
        physics.IgnoreLayerCollision(SoldierLayer, SoldierBulletLayer);
        physics.IgnoreLayerCollision(SoldierBulletLayer, SoldierBulletLayer);

        var points = SoldierPoints.Make(runtime, valley, nav.grid);
        var controller = SoldierRig.CreateController();
        var bullet = refs.soldierBullet = SoldierBullet();

        refs.soldierTemplate = SoldierTemplate(controller, bullet);
        refs.idleSoldierTemplate = new Template("IdleTerrorist1", go =>
            BuildSoldier(go, controller, bullet, TerroristMode.idle_chase, TerroristType.type2, EnemyArena.basic, EnemyStatus.Idle));

        var sp = runtime.FindObjectOfType<spawner>(true);
        if (sp is not null)
        {
            if (sp.enemy_cars.Length <= SpawnerTables.TerroristEntry) Array.Resize(ref sp.enemy_cars, SpawnerTables.TerroristEntry + 1);
            sp.enemy_cars[SpawnerTables.TerroristEntry] = refs.soldierTemplate;
            if (sp.terroristPOS.Length == 0) sp.terroristPOS = points.birth;
        }
        else runtime.Log.Warn("GamePlay: no spawner in the scene; soldiers come only from the placed posts.");

        // placed from the start: two idle posts on the slope, a patroller that takes cover, an advanced runner
        var posts = new List<StartFiring>();
        foreach (var at in points.idlePosts)
        {
            var idle = runtime.Instantiate(refs.idleSoldierTemplate, at, Maths.LookRotation(Flat(SoldierPoints.PlayerSpot(valley) - at)));
            refs.placedSoldiers.Add(idle.GetComponent<EnemyBehaviour>()!);
            var post = runtime.CreateObject("IdlePost");
            post.transform.position = at + new Vector3(0, 0.9f, 0);   // within reach of the soldier's body
            posts.Add(post.AddComponent<StartFiring>());
        }
        var alarm = runtime.CreateObject("IdlePostAlarm").AddComponent<IdlePostAlarm>();
        alarm.posts = posts.ToArray();
        var placed = new Template("Terrorist", go => BuildSoldier(go, controller, bullet, TerroristMode.petrolingAndchase, TerroristType.type1, EnemyArena.basic, EnemyStatus.Idle));
        refs.placedSoldiers.Add(runtime.Instantiate(placed, points.basicBirth, Quaternion.Identity).GetComponent<EnemyBehaviour>()!);
        var runner = new Template("Terrorist", go => BuildSoldier(go, controller, bullet, TerroristMode.XadvancePetrolingAndchase, TerroristType.type2, EnemyArena.advance, EnemyStatus.Idle));
        refs.placedSoldiers.Add(runtime.Instantiate(runner, points.advanceBirth, Quaternion.Identity).GetComponent<EnemyBehaviour>()!);
    }

    /// <summary>The spawner's soldier: each copy takes the next behaviour of <see cref="SoldierMix"/>.</summary>
    public static Template SoldierTemplate(AnimatorController controller, Template bullet)
    {
        int copies = 0;
        return new Template("Terrorist", go =>
        {
            var (mode, type, arena) = SoldierMix[copies++ % SoldierMix.Length];
            BuildSoldier(go, controller, bullet, mode, type, arena, EnemyStatus.Idle);
        });
    }

    /// <summary>
    /// While the battlefield or the player's rig stage is not in the build, the soldiers still
    /// get ground to stand on and a view from the ridge.
    /// </summary>
    static void StandIns(GameRuntime runtime, GamePlayRefs refs, Valley valley)
    {
        bool hasGround = false;
        foreach (var go in runtime.AllObjects)
            if (go.GetComponent<TerrainCollider>() is not null || go.GetComponent<MeshRenderer>()?.mesh == valley.TerrainMesh) { hasGround = true; break; }
        if (!hasGround)
        {
            var root = valley.Dress(runtime);
            var ground = root.transform.Find("Terrain")!.gameObject;
            ground.AddComponent<TerrainCollider>().heightField = valley.terrain;
        }
        if (refs.camera is null && runtime.FindObjectOfType<Camera>(true) is null)
        {
            var view = runtime.CreateObject("RidgeView");
            // at the front edge of the ridge top, where the slope below is in view
            var edge = valley.ridge + new Vector3(0, 0, 8f);
            edge.Y = valley.terrain.SampleHeight(edge.X, edge.Z) + 1.7f;
            view.transform.position = edge;
            view.transform.rotation = Maths.Euler(20f, 0, 0);
            var cam = view.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            cam.farClipPlane = 1500f;
            refs.camera = cam;
        }
    }

    static Vector3 Flat(Vector3 v) { v.Y = 0; return v.LengthSquared() > 1e-8f ? v : Maths.Forward; }

    static SoldierLook LookOf(TerroristMode mode) => mode switch
    {
        TerroristMode.chaseAndkill => SoldierLook.Desert,
        TerroristMode.suicider_Talban => SoldierLook.Suicider,
        TerroristMode.XadvancePetrolingAndchase or TerroristMode.idle_chase => SoldierLook.Militia,
        _ => SoldierLook.Regular,
    };

    /// <summary>One foot soldier: model, body, agent, animation, hit points, gun and behaviour.</summary>
    public static void BuildSoldier(GameObject go, AnimatorController controller, Template bullet,
                                    TerroristMode mode, TerroristType type, EnemyArena arena, EnemyStatus status)
    {
        go.tag = "Enemy";
        go.layer = SoldierLayer;
        SoldierModel.Build(go, LookOf(mode));
        var body = go.AddComponent<CapsuleCollider>();
        body.radius = 0.35f; body.height = SoldierModel.Height; body.center = new Vector3(0, SoldierModel.Height * 0.5f, 0);
        var agent = go.AddComponent<NavAgent>();
        agent.speed = 3.5f;
        agent.radius = 0.4f;
        agent.angularSpeed = 540f;
        go.AddComponent<Animator>().runtimeAnimatorController = controller;

        var dm = go.AddComponent<DamageManager>();
        dm.selectedEnemy = DamageManager.EnemyType.Terrorist;
        dm.HP = 100;
        dm.HitSound = new[] { Sounds.bodyHit };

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

    /// <summary>A soldier's rifle round: flies at 80, hurts the player on contact, gone after 3 s or on its first contact.</summary>
    public static Template SoldierBullet() => new("SoldierBullet", go =>
    {
        go.layer = SoldierBulletLayer;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 0.05f;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        go.AddComponent<SphereCollider>().radius = 0.12f;
        var mover = go.AddComponent<MoverBullet>();
        mover.Speed = mover.SpeedMax = 80f;
        mover.Lifetime = 3;
        mover.TracerLength = 3f;
        mover.TracerWidth = 0.08f;
        mover.TracerColor = new Color(1f, 0.55f, 0.25f, 1f);
        go.AddComponent<Damage>();
    });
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

/// <summary>
/// The soldiers' points on the shipped valley: a basic arena on the left of the valley floor
/// and an advance arena on the right, each with hiding points behind cover facing the ridge,
/// patrol, retreat, standing and birth points, all on walkable ground away from the road.
/// Fills the battlefield's <see cref="GamePlayPositions"/> (made here when the battlefield has
/// none), its retreat list and the target assigner.
/// </summary>
public sealed class SoldierPoints
{
    public Transform[] birth = Array.Empty<Transform>();
    public Vector3 basicBirth, advanceBirth;
    public readonly List<Vector3> idlePosts = new();

    public static Vector3 PlayerSpot(Valley v) => v.ridge;

    const float Spacing = 7f;

    readonly record struct Group(Transform[] standing, Transform[] patrol, Transform[] hiding, Transform[] fake, Transform[] born);

    public static SoldierPoints Make(GameRuntime rt, Valley valley, NavGrid grid)
    {
        var result = new SoldierPoints();
        var root = rt.CreateObject("SoldierPoints");
        var taken = new List<Vector3>();
        var road = new List<Vector2>(valley.road.Length);
        foreach (var p in valley.road) road.Add(new Vector2(p.X, p.Z));
        var (rx, rz) = grid.CellOf(new Vector3(-10, 0, 80));
        int floorRegion = grid.RegionOf(rx, rz);

        bool Usable(float x, float z)
        {
            if (!valley.terrain.Contains(x, z)) return false;
            if (valley.terrain.SampleNormal(x, z).Y < 0.88f) return false;
            var c = grid.CellOf(new Vector3(x, 0, z));
            if (!grid.IsWalkable(c.x, c.z) || (floorRegion != 0 && grid.RegionOf(c.x, c.z) != floorRegion)) return false;
            if (RoadDistance(road, x, z) < 10f) return false;
            foreach (var t in taken) if ((t.X - x) * (t.X - x) + (t.Z - z) * (t.Z - z) < Spacing * Spacing) return false;
            return true;
        }

        Vector3[] Pick(int count, float x0, float x1, float z0, float z1, int seed)
        {
            var picked = new List<Vector3>(count);
            // a fixed scatter over the box, so the same valley always gets the same points
            for (int i = 0; i < 4000 && picked.Count < count; i++)
            {
                float x = x0 + (x1 - x0) * Hash01(seed, i, 1), z = z0 + (z1 - z0) * Hash01(seed, i, 2);
                if (!Usable(x, z)) continue;
                var p = new Vector3(x, valley.terrain.SampleHeight(x, z), z);
                picked.Add(p); taken.Add(p);
            }
            if (picked.Count < count) rt.Log.Warn($"Soldier points: found {picked.Count} of {count} places in x {x0}..{x1}, z {z0}..{z1}.");
            return picked.ToArray();
        }

        Transform[] Points(string kind, Vector3[] at)
        {
            var r = new Transform[at.Length];
            for (int i = 0; i < at.Length; i++) { var t = root.CreateChild(kind + i).transform; t.position = at[i]; r[i] = t; }
            return r;
        }

        var player = PlayerSpot(valley);
        Group Arena(string prefix, float x0, float x1, int seed)
        {
            var hiding = Pick(GamePlayScene.HidingPointsPerArena, x0, x1, 58f, 125f, seed);
            var patrol = Pick(6, x0, x1, 70f, 140f, seed + 1);
            var fake = Pick(5, x0, x1, 125f, 175f, seed + 2);
            var standing = Pick(3, x0, x1, 60f, 100f, seed + 3);
            var born = Pick(4, x0, x1, 150f, 190f, seed + 4);
            foreach (var h in hiding) Cover(rt, root, grid, valley, h, player, seed++);
            return new Group(Points(prefix + "stand", standing), Points(prefix + "patrol", patrol), Points(prefix + "hide", hiding),
                             Points(prefix + "fake", fake), Points(prefix + "born", born));
        }

        var basic = Arena("", -75f, -5f, 101);
        var advance = Arena("x", 5f, 75f, 202);
        var posts = Pick(2, -40f, 40f, 52f, 70f, 303);
        result.idlePosts.AddRange(posts);
        // the covers are carved out of the walk grid; the points themselves stay open
        foreach (var t in taken) { var c = grid.CellOf(t); grid.SetWalkable(c.x, c.z, true); }
        grid.RebuildRegions();

        var positions = rt.FindObjectOfType<GamePlayPositions>(true);
        if (positions is null)
        {
            var holder = rt.CreateObject("GamePlayPositions");
            positions = holder.AddComponent<GamePlayPositions>();
            if (rt.FindObjectOfType<TargetAssigner>(true) is null) holder.AddComponent<TargetAssigner>();
            if (rt.FindObjectOfType<Test>(true) is null) holder.AddComponent<Test>().level = 1;
        }
        // the battlefield's own points win; ours fill what it left empty
        static Transform[] Keep(Transform[] theirs, Transform[] ours) => theirs.Length > 0 ? theirs : ours;
        positions.enemy_standing_pos1 = Keep(positions.enemy_standing_pos1, basic.standing);
        positions.enemy_petroling1 = Keep(positions.enemy_petroling1, basic.patrol);
        positions.enemy_hiding1 = Keep(positions.enemy_hiding1, basic.hiding);
        positions.fake_enemy_hiding1 = Keep(positions.fake_enemy_hiding1, basic.fake);
        positions.enemy_born_pos1 = Keep(positions.enemy_born_pos1, basic.born);
        positions.xenemy_standing_pos1 = Keep(positions.xenemy_standing_pos1, advance.standing);
        positions.xenemy_petroling1 = Keep(positions.xenemy_petroling1, advance.patrol);
        positions.xenemy_hiding1 = Keep(positions.xenemy_hiding1, advance.hiding);
        positions.xfake_enemy_hiding1 = Keep(positions.xfake_enemy_hiding1, advance.fake);
        positions.xenemy_born_pos1 = Keep(positions.xenemy_born_pos1, advance.born);
        if (positions.enemy_hiding1.Length < GamePlayScene.HidingPointsPerArena || positions.xenemy_hiding1.Length < GamePlayScene.HidingPointsPerArena)
            rt.Log.Warn($"Soldier points: {positions.enemy_hiding1.Length} basic and {positions.xenemy_hiding1.Length} advance hiding points; level 30 wants {GamePlayScene.HidingPointsPerArena} each.");

        var cover = rt.FindObjectOfType<FakeCoverPos>(true) ?? rt.CreateObject("FakeCoverPos").AddComponent<FakeCoverPos>();
        if (cover.fakePOS.Length == 0) cover.fakePOS = new[] { positions.fake_enemy_hiding1.Length > 0 ? positions.fake_enemy_hiding1[0] : basic.fake[0] };

        var births = new List<Transform>();
        births.AddRange(positions.enemy_born_pos1);
        births.AddRange(positions.xenemy_born_pos1);
        result.birth = births.ToArray();
        result.basicBirth = basic.born.Length > 0 ? basic.born[0].position : new Vector3(-30, 0, 160);
        result.advanceBirth = advance.born.Length > 0 ? advance.born[0].position : new Vector3(30, 0, 160);
        return result;
    }

    /// <summary>Sandbags, a broken wall or a boulder 2 m in front of a hiding point, across the line to the ridge; it stops bullets and blocks the walk grid.</summary>
    static void Cover(GameRuntime rt, GameObject root, NavGrid grid, Valley valley, Vector3 hide, Vector3 player, int seed)
    {
        var toPlayer = player - hide; toPlayer.Y = 0;
        toPlayer = Vector3.Normalize(toPlayer);
        int kind = seed % 3;
        var size = kind switch { 0 => new Vector3(3f, 1.1f, 0.5f), 1 => new Vector3(3.5f, 2.2f, 0.6f), _ => new Vector3(2.6f, 1.6f, 2.2f) };
        // far enough in front that the hiding point stays on open ground
        var at = hide + toPlayer * (1.9f + size.Z * 0.5f);
        at.Y = valley.terrain.SampleHeight(at.X, at.Z) - 0.05f;
        float yaw = MathF.Atan2(toPlayer.X, toPlayer.Z) * Maths.Rad2Deg;
        var prop = root.CreateChild("Cover");
        prop.transform.position = at;
        prop.transform.rotation = Maths.Euler(0, yaw, 0);
        if (kind == 0) PropModels.SandbagWall(prop, seed, size.X);
        else if (kind == 1) PropModels.RuinedWall(prop, seed, size.X);
        else PropModels.Boulder(prop, seed, 1.4f);
        var box = prop.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0, size.Y * 0.5f, 0);
        grid.AddObstacle(at, size, yaw, 0.3f);
    }

    static float RoadDistance(List<Vector2> road, float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        for (int i = 0; i + 1 < road.Count; i++)
        {
            var a = road[i]; var ab = road[i + 1] - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * u));
        }
        return MathF.Sqrt(best);
    }

    static float Hash01(int seed, int i, int k)
    {
        unchecked
        {
            uint h = (uint)(seed * 73856093 ^ i * 19349663 ^ k * 83492791);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
