/*
 * Runs four independent benchmarks of the simulation in scripted scenes: physics against a bare
 * Jitter2 world, the cost of many rounds in flight, agent navigation, and the allocation of whole
 * frames. For the comparison, Ours and Bare hold matching bodies and take their motion from the
 * same position functions, each with its own step counter, so both must be driven equally often.
 * Each benchmark builds its scene, runs unmeasured steps until buffers have grown, and only then
 * reads the clock or the allocation counter. Allocation is that of the calling thread only.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// The world layer's figures: our physics step against a bare Jitter2 world holding the same
/// bodies and doing the same continuous-collision work the plain way (a sphere sweep per round
/// through Jitter's tree; measured in turns in one run), 40 agents re-planning every step, and
/// the bytes a steady step allocates.
/// </summary>
public sealed class WorldSuite : IBenchSuite
{
    public string Name => "world";

    const int Vehicles = 15, Soldiers = 40, Projectiles = 300;
    /// <summary>
    /// Seconds of game time per physics step, or 50 steps a second.
    /// </summary>
    const float Step = 0.02f;
    // as many Jitter steps per game step as our world takes
    static int Substeps = 1;

    /// <summary>
    /// 129 samples 4 units apart span 512 units, centred on the origin. The two waves add up to at
    /// most 18 units up or down, so bodies placed at height 40 and more start clear of the ground.
    /// </summary>
    static HeightField Terrain()
    {
        var f = new HeightField(129, 129, 4f, new Vector3(-256, 0, -256));
        for (int z = 0; z < 129; z++)
            for (int x = 0; x < 129; x++)
                f[x, z] = 12f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f) + 6f * MathF.Sin((x + z) * 0.21f);
        return f;
    }

    // projectiles fly level, 30 units up, 50–100 units per step, and start again when they leave
    static Vector3 ShotStart(int i) => new(-200f + (i % 20) * 2f, 40f + (i / 20) * 0.5f, -200f + (i * 37 % 300));
    /// <summary>
    /// Picks a distance per step and turns it into a speed: for i = 7, 91 % 51 = 40, so the shot
    /// covers 90 units per step, or 4500 units a second. Both worlds call this, so their shots
    /// match.
    /// </summary>
    static Vector3 ShotVelocity(int i) => new((50f + (i * 13 % 51)) / Step, 0, 0);
    /// <summary>
    /// The position depends only on index and step, so no error builds up and both worlds get the
    /// same targets. A step of 0.004 rad on a radius of 120 moves a vehicle 0.48 units.
    /// </summary>
    static Vector3 VehiclePos(int i, int step) { float a = i * 0.4f + step * 0.004f; return new Vector3(MathF.Cos(a) * 120f, 45f, MathF.Sin(a) * 120f); }
    /// <summary>
    /// Forty soldiers 0.157 rad apart fill one full circle. They turn the opposite way to the
    /// vehicles, about 0.6 units per step, and i % 5 shifts them sideways so the ring is not
    /// perfectly even.
    /// </summary>
    static Vector3 SoldierPos(int i, int step) { float a = i * 0.157f - step * 0.01f; return new Vector3(MathF.Cos(a) * 60f + (i % 5), 44f, MathF.Sin(a) * 60f); }

    public void Run(BenchOutput output)
    {
        PhysicsFigures(output);
        RoundScaling(output);
        AgentFigures(output);
        FrameAllocation(output);
    }

    // ---------------------------------------------------------------- physics

    sealed class Ours : IDisposable
    {
        public readonly TestHost host = new(frameTime: Step);
        public readonly PhysicsWorld world;
        readonly Rigidbody[] _vehicles = new Rigidbody[Vehicles], _soldiers = new Rigidbody[Soldiers], _shots = new Rigidbody[Projectiles];
        int _step;

        public Ours(HeightField field)
        {
            var rt = host.Runtime;
            // The world belongs to the host's runtime, so disposing the host is all the cleanup
            // this class does.
            world = rt.System<PhysicsWorld>();
            rt.CreateObject("ground").AddComponent<TerrainCollider>().heightField = field;
            for (int i = 0; i < Vehicles; i++)
            {
                var go = rt.CreateObject("Tank(Clone)");
                go.transform.position = VehiclePos(i, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(3, 2, 6);
                // Kinematic bodies go where Drive puts them and are not pushed by hits, which
                // keeps the scene the same over thousands of steps.
                var rb = go.AddComponent<Rigidbody>(); rb.isKinematic = true;
                _vehicles[i] = rb;
            }
            for (int i = 0; i < Soldiers; i++)
            {
                var go = rt.CreateObject("soldier");
                go.transform.position = SoldierPos(i, 0);
                var c = go.AddComponent<CapsuleCollider>(); c.radius = 0.4f; c.height = 1.8f;
                var rb = go.AddComponent<Rigidbody>(); rb.isKinematic = true;
                _soldiers[i] = rb;
            }
            for (int i = 0; i < Projectiles; i++)
            {
                var go = rt.CreateObject("bullet");
                go.transform.position = ShotStart(i);
                go.AddComponent<SphereCollider>().radius = 0.1f;
                var rb = go.AddComponent<Rigidbody>(); rb.useGravity = false; rb.mass = 0.05f;
                rb.velocity = ShotVelocity(i);
                _shots[i] = rb;
            }
            // Called once all the bodies exist, before the first step.
            world.SyncStructure();
        }

        /// <summary>What game code does between steps (drive vehicles and soldiers, recycle shots); not timed.</summary>
        public void Drive()
        {
            // Construction used step 0, so the counter goes up first and the first move is towards
            // step 1.
            _step++;
            for (int i = 0; i < Vehicles; i++) _vehicles[i].MovePosition(VehiclePos(i, _step));
            for (int i = 0; i < Soldiers; i++) _soldiers[i].transform.position = SoldierPos(i, _step);
            for (int i = 0; i < Projectiles; i++)
            {
                var t = _shots[i].transform;
                // The velocity is set again with the position because a collision may have changed
                // it.
                if (t.position.X > 240f || t.position.Y < 0f) { t.position = ShotStart(i); _shots[i].velocity = ShotVelocity(i); }
            }
        }

        public void StepPhysics() => world.FixedStep(Step);

        /// <summary>Time the shots' sweeps cost per step: the same steps with sweeping off, compared.</summary>
        public double SweepShare()
        {
            // Alternates stretches with sweeps (even r) and without (odd r), so slow drift in
            // machine speed falls on both. Each side gets 5 x 50 = 250 timed steps, hence the
            // divisor. Drive runs inside both timings and cancels out in the difference, which
            // noise can make slightly negative.
            var sw = new Stopwatch();
            double with = 0, without = 0;
            for (int r = 0; r < 10; r++)
            {
                bool off = r % 2 == 1;
                foreach (var s in _shots) s.collisionDetectionMode = off ? CollisionDetectionMode.Discrete : CollisionDetectionMode.Auto;
                // Ten untimed steps after each switch keep the cost of changing mode out of the
                // timing.
                for (int i = 0; i < 10; i++) { Drive(); StepPhysics(); }
                sw.Restart();
                for (int i = 0; i < 50; i++) { Drive(); StepPhysics(); }
                sw.Stop();
                if (off) without += sw.Elapsed.TotalMilliseconds; else with += sw.Elapsed.TotalMilliseconds;
            }
            // Puts the mode back, since the last stretch ran with sweeping off.
            foreach (var s in _shots) s.collisionDetectionMode = CollisionDetectionMode.Auto;
            return (with - without) / 250.0;
        }
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The yardstick: the same scene built straight on Jitter2 without the engine's layers. Shapes,
    /// masses, start positions and gravity settings must stay in line with Ours, or the ratio
    /// compares two different scenes.
    /// </summary>
    sealed class Bare
    {
        public readonly World world = new();
        readonly RigidBody[] _vehicles = new RigidBody[Vehicles], _soldiers = new RigidBody[Soldiers], _shots = new RigidBody[Projectiles];
        int _step;

        static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

        public Bare(HeightField f)
        {
            world.Gravity = new JVector(0, -9.81f, 0);
            // Vertices are stored row by row, so sample (x, z) is at z * width + x; the indices
            // below rely on this.
            var verts = new JVector[f.width * f.depth];
            for (int z = 0; z < f.depth; z++) for (int x = 0; x < f.width; x++) verts[z * f.width + x] = new JVector(f.origin.X + x * f.cellSize, f.origin.Y + f[x, z], f.origin.Z + z * f.cellSize);
            var idx = new List<int>();
            for (int z = 0; z < f.depth - 1; z++)
                for (int x = 0; x < f.width - 1; x++)
                {
                    // Each cell becomes two triangles that share the edge i1-i2. For the first
                    // cell with width 129 the corners are 0, 1, 129 and 130, giving (0, 129, 1)
                    // and (1, 129, 130), both wound so that they face up.
                    int i0 = z * f.width + x, i1 = i0 + 1, i2 = i0 + f.width, i3 = i2 + 1;
                    idx.AddRange(new[] { i0, i2, i1, i1, i2, i3 });
                }
            var mesh = new TriangleMesh(verts, idx.ToArray(), true);
            var ground = world.CreateRigidBody();
            // One shape per triangle. Preserve skips recomputing mass for each added shape, which
            // a static body has no use for.
            for (int i = 0; i < mesh.Indices.Length; i++) ground.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
            ground.MotionType = MotionType.Static;
            for (int i = 0; i < Vehicles; i++)
            {
                // Preserve leaves the mass untouched when the shape is added, so it is set
                // explicitly afterwards; the same holds for the soldiers and shots.
                var b = world.CreateRigidBody(); b.AddShape(new BoxShape(3, 2, 6), MassInertiaUpdateMode.Preserve); b.SetMassInertia(1f);
                b.Position = J(VehiclePos(i, 0)); b.MotionType = MotionType.Kinematic; b.AffectedByGravity = false;
                _vehicles[i] = b;
            }
            for (int i = 0; i < Soldiers; i++)
            {
                // Jitter's capsule length leaves out the round ends: the height of 1.8 used in
                // Ours less two radii of 0.4 is 1.0.
                var b = world.CreateRigidBody(); b.AddShape(new CapsuleShape(0.4f, 1.0f), MassInertiaUpdateMode.Preserve); b.SetMassInertia(1f);
                b.Position = J(SoldierPos(i, 0)); b.MotionType = MotionType.Kinematic; b.AffectedByGravity = false;
                _soldiers[i] = b;
            }
            for (int i = 0; i < Projectiles; i++)
            {
                var b = world.CreateRigidBody(); b.AddShape(new SphereShape(0.1f), MassInertiaUpdateMode.Preserve); b.SetMassInertia(0.05f);
                b.Position = J(ShotStart(i)); b.AffectedByGravity = false; b.Velocity = J(ShotVelocity(i));
                // Damping applies per Jitter step, so the angular part is divided among the
                // substeps: 0.05 * 0.02 = 0.001 with one substep. Substeps must therefore have its
                // final value before this constructor runs.
                b.Damping = (Math.Clamp(0f, 0f, 1f), 0.05f * Step / Substeps);
                _shots[i] = b;
            }
            // Needs the filled array, so it comes after the loop above.
            TagShots();
        }

        public void Drive()
        {
            _step++;
            // A bare kinematic body is moved by velocity: the gap to the target divided by the
            // step time brings it there when the whole step is done. A gap of 0.48 units gives 24
            // units a second. Starting from the actual position corrects any leftover error on the
            // next step.
            for (int i = 0; i < Vehicles; i++) _vehicles[i].Velocity = J((VehiclePos(i, _step) - new Vector3(_vehicles[i].Position.X, _vehicles[i].Position.Y, _vehicles[i].Position.Z)) / Step);
            for (int i = 0; i < Soldiers; i++) _soldiers[i].Velocity = J((SoldierPos(i, _step) - new Vector3(_soldiers[i].Position.X, _soldiers[i].Position.Y, _soldiers[i].Position.Z)) / Step);
            for (int i = 0; i < Projectiles; i++)
            {
                var p = _shots[i].Position;
                if (p.X > 240f || p.Y < 0f) { _shots[i].Position = J(ShotStart(i)); _shots[i].Velocity = J(ShotVelocity(i)); }
            }
        }

        /// <summary>
        /// One shared object marks the shots. The filter compares by reference, so any body without
        /// this exact tag can be hit.
        /// </summary>
        static readonly object ShotTag = new();
        // the plain way to keep fast rounds from passing through things: sweep each one's sphere
        // along its step through Jitter's tree before stepping, skipping the rounds themselves
        static readonly DynamicTree.SweepCastFilterPre NotAShot = static proxy => proxy is not RigidBodyShape s || !ReferenceEquals(s.RigidBody.Tag, ShotTag);
        /// <summary>
        /// A hit only raises this count; the round is not stopped or moved.
        /// </summary>
        public int sweepHits;

        public void TagShots() { foreach (var s in _shots) s.Tag = ShotTag; }

        public void StepPhysics()
        {
            for (int i = 0; i < Projectiles; i++)
            {
                var b = _shots[i];
                var pos = b.Position;
                // The displacement over the whole game step; with the limit of 1 in the cast, the
                // sweep covers exactly that path.
                var dir = b.Velocity * Step;
                if (world.DynamicTree.SweepCastSphere(0.1f, pos, dir, 1f, NotAShot, null, out _, out _, out _, out _, out _)) sweepHits++;
            }
            // The substeps add up to one game step. Passing false keeps Jitter on the calling
            // thread.
            for (int i = 0; i < Substeps; i++) world.Step(Step / Substeps, false);
        }
    }

    /// <summary>
    /// The cost of a step per round in flight, for 300, 1,000 and 2,000 rounds fired in a cone
    /// from one gun over the terrain (they fly close together and ignore one another, as the
    /// player's do): flat when the rounds never pair with each other.
    /// </summary>
    static void RoundScaling(BenchOutput output)
    {
        bool warmed = false;
        var field = Terrain();
        // the first pass warms the JIT and is not printed
        foreach (int n in new[] { 300, 300, 1000, 2000 })
        {
            // The size 300 is listed twice: the first pass finds warmed false and prints nothing,
            // the second prints. The larger sizes print on their only pass.
            bool print = n != 300 || warmed;
            warmed = true;
            using var host = new TestHost(frameTime: Step);
            var rt = host.Runtime;
            var world = rt.System<PhysicsWorld>();
            const int RoundLayer = 9;
            // Without this the tightly packed rounds would pair with one another, and the cost per
            // round would grow with their number.
            world.IgnoreLayerCollision(RoundLayer, RoundLayer);
            rt.CreateObject("ground").AddComponent<TerrainCollider>().heightField = field;
            var gun = new Vector3(0, 60, -200);
            var rounds = new Rigidbody[n];
            // 80 m/s, 6 s of flight: a round is restarted at the gun when its life is up
            Vector3 Aim(int i) => Vector3.Normalize(new Vector3(MathF.Sin(i * 0.37f) * 0.12f, 0.02f + MathF.Cos(i * 0.23f) * 0.03f, 1f)) * 80f;
            for (int i = 0; i < n; i++)
            {
                var go = rt.CreateObject("round");
                go.layer = RoundLayer;
                go.AddComponent<SphereCollider>().radius = 0.1f;
                var rb = go.AddComponent<Rigidbody>(); rb.useGravity = false; rb.mass = 0.05f;
                rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
                // staggered along their flight, as a gun firing steadily leaves them
                float age = (i % 300) * (6f / 300f);
                // Places each round where its age puts it: i = 150 is 3 s old and starts 240 units
                // from the gun.
                go.transform.position = gun + Aim(i) * age;
                rb.velocity = Aim(i);
                rounds[i] = rb;
            }
            world.SyncStructure();
            int step = 0;
            void Drive()
            {
                // Round i starts i % 300 steps old and comes back to the gun when its age reaches
                // 300 steps, which is 6 s. Round 299 therefore restarts on the first call.
                // Changing the flight time means changing both this number and the ages above.
                step++;
                for (int i = 0; i < n; i++)
                    if ((step + i) % 300 == 0) { rounds[i].transform.position = gun; rounds[i].velocity = Aim(i); }
            }
            // Two full lives of each round, so every one has been restarted before measuring
            // begins.
            for (int i = 0; i < 600; i++) { Drive(); world.FixedStep(Step); }
            // the quickest of five stretches: the machine's other work only ever adds
            double best = double.MaxValue;
            const int Steps = 100;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int r = 0; r < 5; r++)
            {
                sw.Reset();
                // The clock runs only during FixedStep, so restarting rounds is not timed. The
                // byte counter spans the whole loop and includes Drive.
                for (int i = 0; i < Steps; i++) { Drive(); sw.Start(); world.FixedStep(Step); sw.Stop(); }
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            // Averaged over the five stretches, unlike the time, which is the best single stretch.
            long bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / 5;
            if (!print) continue;
            output.Figure($"physics_rounds_{n}_step", best / Steps, "ms");
            // Best is for 100 steps: 200 ms is 2 ms per step, and with 1000 rounds 2 us per round.
            output.Figure($"physics_rounds_{n}_per_round", best * 1000.0 / Steps / n, "us");
            output.Figure($"physics_rounds_{n}_alloc", bytes / (double)Steps, "B");
        }
    }

    static void PhysicsFigures(BenchOutput output)
    {
        var field = Terrain();
        using var ours = new Ours(field);
        // Ours has to exist first because the substep count comes from it, and Bare reads that
        // count while it is being built.
        Substeps = ours.world.substeps;
        var bare = new Bare(field);
        // long enough for every pool and buffer (ours and Jitter's) to reach its working size
        for (int i = 0; i < 2000; i++) { ours.Drive(); ours.StepPhysics(); bare.Drive(); bare.StepPhysics(); }

        // each side's step includes the game-side moves it needs (kinematic targets, recycled shots),
        // since our wrapper applies moved transforms inside its step and a bare world takes them before
        const int Rounds = 20, PerRound = 50;
        double oursTicks = 0, bareTicks = 0;
        long bytes = 0;
        var sw = new Stopwatch();
        // The two worlds take turns in blocks of 50 steps, so a busy spell on the machine tends to
        // slow both. Each ends up with 1000 timed steps.
        for (int r = 0; r < Rounds; r++)
        {
            for (int i = 0; i < PerRound; i++)
            {
                // Bytes are counted for our side only and include the moves made by Drive.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart(); ours.Drive(); ours.StepPhysics(); sw.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                oursTicks += sw.ElapsedTicks;
            }
            for (int i = 0; i < PerRound; i++)
            {
                sw.Restart(); bare.Drive(); bare.StepPhysics(); sw.Stop();
                bareTicks += sw.ElapsedTicks;
            }
        }
        double n = Rounds * PerRound;
        // Ticks per step divided by ticks per second gives seconds, then milliseconds: 2,000,000
        // ticks over 1000 steps at 10 MHz is 0.2 ms.
        double oursMs = oursTicks / n / Stopwatch.Frequency * 1000, bareMs = bareTicks / n / Stopwatch.Frequency * 1000;
        output.Figure("physics_step_ours", oursMs, "ms");
        output.Figure("physics_step_bare_jitter", bareMs, "ms");
        output.Figure("physics_step_ratio", oursMs / bareMs, "x");
        output.Figure("physics_step_alloc", bytes / n, "bytes");
        // Runs after the comparison because it steps our world further, which would put the two
        // worlds' step counters out of line.
        double sweep = ours.SweepShare();
        output.Figure("physics_step_sweep_share", sweep, "ms");
        // Both numbers come from separate measurements, so the subtraction could fall below zero;
        // Max stops it there.
        output.Figure("physics_step_ratio_without_sweeps", Math.Max(0, oursMs - sweep) / bareMs, "x");
        // Bare is not disposable itself, so its world is released here.
        bare.world.Dispose();
    }

    // ---------------------------------------------------------------- agents

    static void AgentFigures(BenchOutput output)
    {
        using var host = new TestHost(frameTime: Step);
        var rt = host.Runtime;
        // 257 samples one unit apart cover 256 x 256 units of gentle hills, at most 3 units up or
        // down.
        var field = new HeightField(257, 257, 1f, new Vector3(-128, 0, -128));
        for (int z = 0; z < 257; z++) for (int x = 0; x < 257; x++) field[x, z] = 3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
        // cover: rows of rocks and sandbags between the soldiers and the ridge
        for (int i = 0; i < 60; i++)
        {
            var rock = rt.CreateObject("cover");
            // Five rows of twelve, 15 units apart along a row and 25 between rows; the differing
            // turns keep the obstacles from lining up with the grid.
            rock.transform.position = new Vector3(-90 + (i % 12) * 15f, 0, -60 + (i / 12) * 25f);
            rock.transform.eulerAngles = new Vector3(0, i * 23f, 0);
            rock.AddComponent<NavObstacle>().size = new Vector3(8, 2, 1.5f);
        }
        var nav = rt.System<NavigationSystem>();
        nav.Build(field);
        var agents = new NavAgent[40];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = rt.CreateObject("soldier");
            go.transform.position = new Vector3(-100 + (i % 10) * 20f, 0, -110 + (i / 10) * 8f);
            agents[i] = go.AddComponent<NavAgent>();
            agents[i].speed = 4f;
        }
        // One full host step runs before the navigation system is stepped by hand.
        host.Step();
        var sw = new Stopwatch();
        // the target moves every step, so every agent searches again every step
        Vector3 Target(int step, int i) => new(MathF.Cos(step * 0.05f + i) * 40f, 0, 80f + MathF.Sin(step * 0.03f) * 20f + (i % 4) * 3f);
        // Fifty warm-up steps. The measured loop starts its targets at s + 50, so they continue
        // along the same path without a jump.
        for (int s = 0; s < 50; s++) { for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(Target(s, i)); nav.FixedStep(Step); nav.FrameUpdate(Step); }
        const int Steps = 300;
        // The plan counter only matters as a difference, so its value is noted before each stretch
        // that reports searches.
        int plansBefore = nav.plans;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int s = 0; s < Steps; s++)
        {
            for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(Target(s + 50, i));
            // Calling the navigation system directly keeps physics, animation and the rest of the
            // host out of the timing.
            nav.FixedStep(Step);
            nav.FrameUpdate(Step);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        output.Figure("agents40_replan_step", sw.Elapsed.TotalMilliseconds / Steps, "ms");
        output.Figure("agents40_full_searches_per_step", (nav.plans - plansBefore) / (double)Steps, "searches");
        output.Figure("agents40_replan_alloc", bytes / (double)Steps, "bytes");

        // a fixed target (the player's spot) re-set every step: the route is kept
        sw.Restart();
        for (int s = 0; s < Steps; s++)
        {
            for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(new Vector3(0, 0, 100));
            nav.FixedStep(Step);
            nav.FrameUpdate(Step);
        }
        sw.Stop();
        output.Figure("agents40_same_target_step", sw.Elapsed.TotalMilliseconds / Steps, "ms");

        // worst case: the goal jumps behind the cover rows every step, so every agent searches in full
        plansBefore = nav.plans;
        sw.Restart();
        for (int s = 0; s < 100; s++)
        {
            // The goal changes sides and ends on each step: agent 3 is sent to (63, 93) on step 0
            // and to (-63, -107) on step 1. The small offsets from i spread the goals so the
            // agents do not all share one point.
            for (int i = 0; i < agents.Length; i++)
                agents[i].SetDestination(new Vector3(((s + i) % 2 == 0 ? -1 : 1) * (60f + i % 7), 0, (s % 2 == 0 ? 90f : -110f) + i % 5));
            nav.FixedStep(Step);
            nav.FrameUpdate(Step);
        }
        sw.Stop();
        // This stretch is 100 steps long, not Steps, so it has its own divisor.
        output.Figure("agents40_forced_search_step", sw.Elapsed.TotalMilliseconds / 100, "ms");
        output.Figure("agents40_forced_searches_per_step", (nav.plans - plansBefore) / 100.0, "searches");
    }

    // ---------------------------------------------------------------- a whole frame

    sealed class Chaser : Behaviour
    {
        /// <summary>
        /// All three fields must be filled in before the first fixed update, which uses the two
        /// components without a null check.
        /// </summary>
        public NavAgent? agent;
        public Animator? anim;
        public Vector3 target;
        protected internal override void FixedUpdate()
        {
            // The destination is set before the remaining distance is read, and it is set again on
            // each fixed step although the target stays the same.
            agent!.SetDestination(target);
            anim!.SetBool("canRun", agent.remainingDistance > 2f);
        }
    }

    static void FrameAllocation(BenchOutput output)
    {
        // Uses a frame time of 1/60 s instead of Step, because whole frames are measured here and
        // not single physics steps.
        using var host = new TestHost(frameTime: 1f / 60f);
        var rt = host.Runtime;
        var field = Terrain();
        rt.CreateObject("ground").AddComponent<TerrainCollider>().heightField = field;
        rt.System<NavigationSystem>().Build(field);
        // One controller is shared by all 40 animators.
        var controller = SoldierRig.CreateController();
        for (int i = 0; i < 40; i++)
        {
            var go = rt.CreateObject("soldier");
            go.transform.position = new Vector3(-40 + i * 2f, 0, -30);
            var body = go.CreateChild("Body", new Vector3(0, 0.95f, 0));
            var torso = body.CreateChild("Torso");
            torso.CreateChild("Head"); torso.CreateChild("ArmL"); torso.CreateChild("ArmR").CreateChild("Rifle");
            body.CreateChild("LegL"); body.CreateChild("LegR");
            var c = go.AddComponent<CapsuleCollider>(); c.center = new Vector3(0, 0.9f, 0);
            go.AddComponent<Rigidbody>().isKinematic = true;
            var agent = go.AddComponent<NavAgent>();
            var anim = go.AddComponent<Animator>(); anim.runtimeAnimatorController = controller;
            // The fields are set before the host takes its first step, as Chaser needs.
            var ch = go.AddComponent<Chaser>(); ch.agent = agent; ch.anim = anim; ch.target = new Vector3(10, 0, 40 + i % 3);
        }
        for (int i = 0; i < 5; i++) ParticlePresets.Smoke(rt.CreateObject("smoke")).transform.position = new Vector3(i * 10f, 20, 0);
        for (int i = 0; i < 20; i++)
        {
            var crate = rt.CreateObject("crate");
            // The crates start well above the highest ground, 18 units, and fall, so the scene
            // also has dynamic bodies that come to rest on the terrain.
            crate.transform.position = new Vector3(i * 3f - 30f, 40f, 20f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
        }
        host.Step(600); // let crates settle and agents arrive
        const int Frames = 300;
        // The 600 frames above are 10 s of game time and stay out of the count; the next 300 are 5
        // s.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.Figure("frame_alloc_world_scene", bytes / (double)Frames, "bytes");
    }
}
