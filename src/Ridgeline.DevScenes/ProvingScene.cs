/*
 * Builds a demonstration world from code and gives it small behaviours that keep it moving without
 * input. Build makes the height field first, then the terrain, rocks, navigation data, tank,
 * soldiers, crates, mortar, wreck and hose, placing things on the slope with the same Ground
 * function that filled the field. After that the behaviours run on their own: walkers pick new
 * spots, the mortar fires shells at the crates, each shell explodes once, and the hose switches on
 * and off. Their public fields are set right after AddComponent, because their Start methods and
 * timers rely on them.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;

namespace Ridgeline.DevScenes;

/// <summary>
/// "Proving": the world layer on show. Hilly ground with a road, a tank driving its waypoint
/// path over the hills, soldiers walking between points around rocks, a mortar lobbing a shell
/// every few seconds onto a stack of crates, fire, smoke, a hose and music.
/// </summary>
public static class ProvingScene
{
    public const string Name = "Proving";

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, Build);

    /// <summary>
    /// Gives the exact terrain height at a point. Both the height field and the object placement
    /// use it, so a change here moves the land and everything standing on it together. The field
    /// keeps only one sample every 4 units, so between samples its surface can differ slightly from
    /// this value.
    /// </summary>
    static float Ground(float x, float z)
    {
        // a valley along Z between two ridges, with rolling bumps
        float valley = 0.012f * x * x;
        float bumps = 3.5f * MathF.Sin(x * 0.045f + 1.3f) * MathF.Cos(z * 0.05f) + 2f * MathF.Sin((x - z) * 0.09f);
        // The cap flattens the ridges from about 61 units out: x = 50 gives 30, while x = 80 would
        // give 76.8 and is held at 45. The bumps add at most 5.5 either way.
        return MathF.Min(valley, 45f) + bumps;
    }

    public static HeightField MakeField()
    {
        // 81 samples make 80 cells of 4 units, so the field spans 320 units and runs from -160 to
        // 160 on both axes.
        var f = new HeightField(81, 81, 4f, new Vector3(-160, 0, -160));
        for (int z = 0; z < f.depth; z++)
            for (int x = 0; x < f.width; x++)
                f[x, z] = Ground(f.origin.X + x * f.cellSize, f.origin.Z + z * f.cellSize);
        return f;
    }

    static Mesh TerrainMesh(HeightField f)
    {
        var mb = new MeshBuilder();
        var grass = Color.FromHex(0x6f8f3c); var dry = Color.FromHex(0x9a8a52); var rock = Color.FromHex(0x857b70);
        // Stops one short of the last sample, because each cell also reads the sample after it in
        // both directions.
        for (int z = 0; z < f.depth - 1; z++)
            for (int x = 0; x < f.width - 1; x++)
            {
                // Vertices are in world coordinates, so the terrain object has to stay at the
                // origin for mesh and field to line up.
                Vector3 P(int i, int k) => new(f.origin.X + i * f.cellSize, f.origin.Y + f[i, k], f.origin.Z + k * f.cellSize);
                var p00 = P(x, z); var p10 = P(x + 1, z); var p01 = P(x, z + 1); var p11 = P(x + 1, z + 1);
                float h = (p00.Y + p11.Y) * 0.5f;
                var n = f.SampleNormal((p00.X + p11.X) * 0.5f, (p00.Z + p11.Z) * 0.5f);
                // The normal's Y is the cosine of the slope, so below 0.8 means steeper than about
                // 37 degrees. Steepness is tested first, so a steep cell above 25 is still rock.
                var c = n.Y < 0.8f ? rock : h > 25f ? dry : grass;
                // Varies the brightness between 0.84 and 1 from cell to cell, so large areas of
                // one colour don't look flat.
                float shade = 0.92f + 0.08f * MathF.Sin(x * 1.7f + z * 2.3f);
                // The corners go round the cell in order; swapping two neighbours would fold the
                // quad across itself.
                mb.Quad(p00, p01, p11, p10, c * shade);
            }
        return mb.Build("terrain");
    }

    static void Build(GameRuntime rt)
    {
        var field = MakeField();
        var settings = rt.Render.settings;
        settings.fogStart = 120f; settings.fogEnd = 420f;

        var ground = rt.CreateObject("Terrain");
        ground.tag = "Ground";
        ground.AddComponent<MeshRenderer>().mesh = TerrainMesh(field);
        ground.AddComponent<TerrainCollider>().heightField = field;

        var sun = rt.CreateObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<Light>().intensity = 1.1f;

        var cam = rt.CreateObject("Main Camera");
        cam.transform.position = new Vector3(-24, Ground(-24, -44) + 9, -44);
        cam.transform.LookAt(new Vector3(2, Ground(2, -5), -5));
        cam.AddComponent<Camera>().fieldOfView = 55f;
        cam.AddComponent<AudioListener>();
        var music = cam.AddComponent<AudioSource>();
        music.clip = Sounds.gameplayMusic; music.loop = true; music.volume = 0.35f;

        // rocks the soldiers walk around
        var rockMesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.FromHex(0x8d8478), Color.FromHex(0x756d63), Color.FromHex(0x5c554d)).Build("rock");
        var rocks = new[] { (new Vector3(-8, 0, 4), new Vector3(6, 2.5f, 2), 20f), (new Vector3(10, 0, -6), new Vector3(2, 2, 8), -10f), (new Vector3(2, 0, 18), new Vector3(9, 2, 2), 5f), (new Vector3(-14, 0, -14), new Vector3(3, 3, 3), 40f) };
        foreach (var (at, size, yaw) in rocks)
        {
            var r = rt.CreateObject("Rock");
            // The centre sits 0.4 of the height above ground, so a tenth of the rock is buried and
            // no gap shows on uneven land. A rock 2.5 high has its centre at 1 and its base 0.25
            // below.
            r.transform.position = new Vector3(at.X, Ground(at.X, at.Z) + size.Y * 0.4f, at.Z);
            r.transform.eulerAngles = new Vector3(0, yaw, 0);
            // The shared mesh is a unit cube, so the scale is the rock's real size.
            r.transform.localScale = size;
            r.AddComponent<MeshRenderer>().mesh = rockMesh;
            r.AddComponent<BoxCollider>();
            r.AddComponent<NavObstacle>();
        }
        // Comes after the rocks, so their NavObstacles exist when the navigation data is built,
        // and before the soldiers that walk on it.
        rt.System<NavigationSystem>().Build(field, maxSlopeDegrees: 32f, cellSize: 1f, agentRadius: 0.45f);

        // the road the tank drives, a loop over the hills
        var road = rt.CreateObject("Road").AddComponent<WaypointPath>();
        foreach (var p in new[] { new Vector3(-30, 0, -60), new Vector3(-5, 0, -35), new Vector3(25, 0, -30), new Vector3(45, 0, 0), new Vector3(30, 0, 40), new Vector3(-10, 0, 55), new Vector3(-40, 0, 30), new Vector3(-45, 0, -20) })
            road.points.Add(new Vector3(p.X, Ground(p.X, p.Z), p.Z));
        var tank = MakeTank(rt);
        tank.transform.position = road.points[0] + new Vector3(0, 1, 0);
        var driver = tank.AddComponent<PathFollower>();
        driver.path = road; driver.speed = 9f; driver.turnSpeed = 60f; driver.endMode = PathEndMode.Loop;
        driver.ground = field; driver.groundOffset = 0.05f; driver.reachDistance = 1.5f;
        // The message must match the method name OnWaypoint in ProvingVehicleSounds, which
        // MakeTank adds to the same object; renaming only one silences the ticks.
        driver.waypointMessage = "OnWaypoint"; driver.moveOnStart = true;

        // soldiers
        var controller = SoldierRig.CreateController();
        var spots = new[] { new Vector3(-16, 0, 8), new Vector3(-2, 0, -2), new Vector3(16, 0, 2), new Vector3(6, 0, 26), new Vector3(-6, 0, 12), new Vector3(14, 0, -16), new Vector3(-20, 0, -6) };
        for (int i = 0; i < 5; i++)
        {
            var s = MakeSoldier(rt, controller, i);
            var at = spots[i];
            s.transform.position = new Vector3(at.X, Ground(at.X, at.Z), at.Z);
            var w = s.AddComponent<ProvingWalker>();
            // Soldiers 1 and 3 run. With seven spots the first targets are 3, 4, 5, 6 and 0, so
            // nobody is sent to the spot he starts on.
            w.spots = spots; w.runner = i % 2 == 1; w.first = (i + 3) % spots.Length;
        }

        // crates for the shells to scatter
        var crateMesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.FromHex(0xb08a4f), Color.FromHex(0x94703c), Color.FromHex(0x6b5230)).Build("crate");
        var pile = new Vector3(-4, 0, -22);
        float baseY = Ground(pile.X, pile.Z);
        for (int i = 0; i < 9; i++)
        {
            var c = rt.CreateObject("Crate");
            // Stacks three layers of three, with the middle layer set back 0.3. Crate 5 is column
            // 2, layer 1, giving an offset of 1.1, baseY + 1.62, 0.3. The steps of 1.05 and 1.02
            // are just over the unit crate size, so the bodies don't start out overlapping.
            c.transform.position = pile + new Vector3((i % 3) * 1.05f - 1f, baseY + 0.6f + (i / 3) * 1.02f, (i / 3 % 2) * 0.3f);
            c.AddComponent<MeshRenderer>().mesh = crateMesh;
            c.AddComponent<BoxCollider>();
            c.AddComponent<Rigidbody>().mass = 20f;
        }

        var mortar = rt.CreateObject("Mortar");
        mortar.transform.position = new Vector3(40, Ground(40, -60) + 1, -60);
        mortar.AddComponent<MeshRenderer>().mesh = new MeshBuilder().Cylinder(Vector3.Zero, 0.3f, 1.2f, 8, Color.FromHex(0x3d4435)).Build("mortar");
        var m = mortar.AddComponent<ProvingMortar>();
        m.target = new Vector3(pile.X, baseY + 1f, pile.Z);

        // a burning wreck, and a hose that sprays on and off
        var wreck = rt.CreateObject("Wreck");
        wreck.transform.position = new Vector3(22, Ground(22, 14) + 0.7f, 14);
        wreck.transform.eulerAngles = new Vector3(0, 30, 8);
        wreck.AddComponent<MeshRenderer>().mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(2.6f, 1.4f, 5f), Color.FromHex(0x2e2b28)).Build("wreck");
        // The wreck's mesh is built at full size and the object is not scaled, so the collider
        // repeats the mesh dimensions.
        wreck.AddComponent<BoxCollider>().size = new Vector3(2.6f, 1.4f, 5f);
        var fire = wreck.CreateChild("Fire", new Vector3(0, 0.8f, 0));
        ParticlePresets.Fire(fire, 1.4f);
        var smoke = wreck.CreateChild("Smoke", new Vector3(0, 1.8f, 0));
        ParticlePresets.Smoke(smoke, 1.5f);

        var hose = rt.CreateObject("Hose");
        hose.transform.position = new Vector3(-25, Ground(-25, -35) + 1.2f, -35);
        hose.transform.eulerAngles = new Vector3(-25, 40, 0);
        // Left silent at first because ProvingHose does the switching; its first toggle must find
        // the spray stopped in order to start it.
        var spray = ParticlePresets.WaterSpray(hose, 1f, playOnAwake: false);
        hose.AddComponent<ProvingHose>().spray = spray;
    }

    static GameObject MakeTank(GameRuntime rt)
    {
        var tank = rt.CreateObject("Tank(Clone)");
        tank.tag = "Enemy";
        VehicleModels.Tank(tank);
        var box = tank.AddComponent<BoxCollider>();
        box.size = new Vector3(3.2f, 2.2f, 6.2f); box.center = new Vector3(0, 1.1f, 0);
        // Kinematic because PathFollower moves the tank. It also means ProvingShell skips it when
        // pushing bodies.
        tank.AddComponent<Rigidbody>().isKinematic = true;
        var dust = tank.CreateChild("Dust", new Vector3(0, 0.3f, -3.2f));
        ParticlePresets.Dust(dust, 1.2f);
        var engine = tank.AddComponent<AudioSource>();
        // Has no clip of its own here; it serves the one-shot ticks from ProvingVehicleSounds.
        engine.spatialBlend = 1f; engine.minDistance = 8f; engine.playOnAwake = false;
        tank.AddComponent<ProvingVehicleSounds>();
        return tank;
    }

    static GameObject MakeSoldier(GameRuntime rt, AnimatorController controller, int index)
    {
        var root = rt.CreateObject("Soldier");
        root.tag = "Enemy";
        SoldierModel.Build(root, index % 3 == 2 ? SoldierLook.Militia : SoldierLook.Regular);
        var cap = root.AddComponent<CapsuleCollider>();
        // A centre at half the height puts the capsule's bottom at the object's origin, where the
        // feet meet the ground.
        cap.radius = 0.35f; cap.height = 1.8f; cap.center = new Vector3(0, 0.9f, 0);
        root.AddComponent<Rigidbody>().isKinematic = true;
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 2.2f; agent.angularSpeed = 300f; agent.radius = 0.4f;
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        return root;
    }

    /// <summary>Walks (or runs) between the spots, pausing at each.</summary>
    public sealed class ProvingWalker : Behaviour
    {
        public Vector3[] spots = Array.Empty<Vector3>();
        public bool runner;
        public int first;
        NavAgent? _agent;
        Animator? _anim;
        /// <summary>
        /// Index of the spot for the next call to Go, which moves it on as soon as it has set a
        /// destination.
        /// </summary>
        int _next;
        bool _waiting;

        protected override void Start()
        {
            _agent = GetComponent<NavAgent>();
            _anim = GetComponent<Animator>();
            _next = first;
            _anim?.SetBool("canWalk", true);
            Go();
        }

        void Go()
        {
            if (_agent is null || spots.Length == 0) return;
            _waiting = false;
            _agent.speed = runner ? 4.5f : 2.2f;
            _anim?.SetBool("canRun", runner);
            _agent.isStopped = false;
            _agent.SetDestination(spots[_next]);
            // Picks a random step forward and wraps round. If Range leaves out its upper bound, as
            // Unity's integer version does, seven spots give steps of 1 to 6, so the same spot
            // never comes twice running. Math.Max keeps the range valid for a single spot.
            _next = (_next + 1 + Random.Range(0, Math.Max(1, spots.Length - 1))) % spots.Length;
        }

        protected override void FixedUpdate()
        {
            // The waiting flag stops a soldier who has arrived from scheduling Go again on every
            // physics step.
            if (_agent is null || _waiting || !_agent.hasPath) return;
            if (_agent.remainingDistance < 0.4f)
            {
                _waiting = true;
                _agent.isStopped = true;
                _anim?.SetBool("canRun", false);
                _anim?.SetTrigger("canIdle");
                // Go is called by name after 2.5 to 4.5 seconds; it clears the waiting flag and
                // lets the agent move again.
                Invoke(nameof(Go), 2.5f + Random.Range(0f, 2f));
            }
        }
    }

    /// <summary>Lobs a shell at the crates every few seconds.</summary>
    public sealed class ProvingMortar : Behaviour
    {
        public Vector3 target;
        public float flightTime = 3.2f;
        public float interval = 5f;
        Mesh? _shellMesh;

        protected override void Start() => InvokeRepeating(nameof(Fire), 1.5f, interval);

        public void Fire()
        {
            var from = transform.position + new Vector3(0, 1.4f, 0);
            var shell = Runtime.CreateObject("Shell");
            shell.transform.position = from;
            // The mesh is built on the first shot and shared by all later shells.
            shell.AddComponent<MeshRenderer>().mesh = _shellMesh ??= new MeshBuilder().Ball(Vector3.Zero, 0.22f, 1, Color.FromHex(0x2a2a2a)).Build("shell");
            shell.AddComponent<SphereCollider>().radius = 0.22f;
            var rb = shell.AddComponent<Rigidbody>();
            rb.mass = 4f;
            var g = Physics.gravity;
            // the launch velocity that lands on the target after flightTime under gravity
            var jitter = new Vector3(Random.Range(-1.5f, 1.5f), 0, Random.Range(-1.5f, 1.5f));
            // Solves target = from + v·t + ½·g·t² for v. With gravity at -9.81, a flight of 3.2
            // seconds to a target level with the muzzle needs about 15.7 upwards. A longer
            // flightTime gives a higher, slower arc to the same place.
            rb.velocity = (target + jitter - from - 0.5f * g * flightTime * flightTime) / flightTime;
            ParticlePresets.Tracer(shell.CreateChild("Trail"), 2f);
            shell.AddComponent<ProvingShell>();
            var flash = Runtime.CreateObject("Mortar Flash");
            flash.transform.position = from;
            flash.transform.rotation = Maths.LookRotation(rb.velocity);
            ParticlePresets.MuzzleFlash(flash, 3f);
            Destroy(flash, 1f);
            AudioSource.PlayClipAtPoint(Sounds.rocketLaunch, from, 0.6f);
            AudioSource.PlayClipAtPoint(Sounds.shell, target, 0.8f);
        }
    }

    /// <summary>Explodes on its first contact: flash, debris, smoke, a push for everything near, a bang.</summary>
    public sealed class ProvingShell : Behaviour
    {
        public float radius = 9f, force = 150f;
        bool _done;
        readonly List<Collider> _near = new();

        /// <summary>
        /// Removes a shell that never hits anything, so misses don't pile up.
        /// </summary>
        protected override void Start() => Destroy(gameObject, 12f);

        protected override void OnCollisionEnter(Collision collision)
        {
            // One shell can report several contacts before it is gone; only the first may explode.
            if (_done) return;
            _done = true;
            var at = transform.position;
            // The effect gets its own object so that it can play on for 6 seconds after the shell
            // is destroyed.
            var fx = Runtime.CreateObject("Explosion");
            fx.transform.position = at;
            ParticlePresets.Explosion(fx, 1.3f);
            Destroy(fx, 6f);
            Runtime.System<PhysicsWorld>().OverlapSphere(at, radius, _near);
            foreach (var c in _near)
            {
                var rb = c.attachedRigidbody;
                // Leaves out colliders without a body, the kinematic tank and soldiers, and the
                // shell itself, so in this scene it is mainly the crates that fly.
                if (rb is null || rb.isKinematic || rb == GetComponent<Rigidbody>()) continue;
                // As an impulse it is divided by mass: 150 on a crate of 20 gives at most 7.5
                // units a second before falloff.
                rb.AddExplosionForce(force, at, radius, 2f, ForceMode.Impulse);
            }
            AudioSource.PlayClipAtPoint(Sounds.explosion, at, 1f);
            Destroy(gameObject);
        }
    }

    /// <summary>Ticks at each waypoint and rumbles while driving.</summary>
    public sealed class ProvingVehicleSounds : Behaviour
    {
        public void OnWaypoint(int index)
        {
            GetComponent<AudioSource>()?.PlayOneShot(Sounds.wheelTick, 0.8f);
        }
    }

    /// <summary>Sprays for a few seconds, stops, sprays again (the hose's jet and its mist together).</summary>
    public sealed class ProvingHose : Behaviour
    {
        public ParticleSystem? spray;
        /// <summary>
        /// Starts the spray after half a second and then flips it every 3 seconds, so it runs for 3
        /// and rests for 3.
        /// </summary>
        protected override void Start() => InvokeRepeating(nameof(Toggle), 0.5f, 3f);

        void Toggle()
        {
            if (spray is null) return;
            if (spray.isPlaying) spray.Stop(true); else spray.Play(true);
        }
    }
}
