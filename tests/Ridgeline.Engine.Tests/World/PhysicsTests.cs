/*
 * Checks the physics world through objects built in a test host: ray and overlap queries, contact
 * and trigger reports, forces, swept bodies, terrain and the rules for ignored pairs. Box makes
 * colliders without a body and Ball makes dynamic spheres; a probe component on either records
 * what its object is told. Forces and velocities set between steps take effect when the host
 * steps, at 0.02 s a frame, so the expected numbers come from speed times steps. Queries read the
 * world directly.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

/// <summary>Counts the contact and trigger reports an object receives.</summary>
public sealed class ContactProbe : Behaviour
{
    /// <summary>
    /// Keeps the order in which reports came, each with the name of the other object, so a test can
    /// check the sequence as well as the counts.
    /// </summary>
    public readonly List<string> log = new();
    public int collisionEnters, collisionExits, triggerEnters, triggerExits;
    /// <summary>
    /// Holds the point of the latest enter only; a later contact overwrites it.
    /// </summary>
    public Vector3 lastPoint;
    protected internal override void OnCollisionEnter(Collision c) { collisionEnters++; lastPoint = c.point; log.Add("enter " + c.gameObject.name); }
    protected internal override void OnCollisionExit(Collision c) { collisionExits++; log.Add("exit " + c.gameObject.name); }
    protected internal override void OnTriggerEnter(Collider other) { triggerEnters++; log.Add("tenter " + other.gameObject.name); }
    protected internal override void OnTriggerExit(Collider other) { triggerExits++; log.Add("texit " + other.gameObject.name); }
}

public sealed class PhysicsTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    PhysicsWorld World => Rt.System<PhysicsWorld>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// There is no Rigidbody, so the collider is static unless a test adds one or moves it. Size is
    /// the full edge length: 2 at z = 10 puts the front face at 9.
    /// </summary>
    GameObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var go = Rt.CreateObject(name);
        go.transform.position = pos;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Adds the collider before the body. Tests switch gravity off where the speed should come only
    /// from what they apply.
    /// </summary>
    GameObject Ball(string name, Vector3 pos, float radius = 0.5f, bool gravity = true)
    {
        var go = Rt.CreateObject(name);
        go.transform.position = pos;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return go;
    }

    [Fact]
    public void Ray_hits_the_nearest_collider_with_point_normal_and_distance()
    {
        Box("near", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Box("far", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
        Box("aside", new Vector3(5, 0, 5), new Vector3(1, 1, 1));

        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("near", hit.collider.gameObject.name);
        // The front face lies at 10 - 2/2 = 9. The box "aside" is closer to the origin but off the
        // ray.
        Assert.Equal(9f, hit.distance, 2);
        Assert.Equal(new Vector3(0, 0, 9), hit.point);
        Assert.True(Vector3.Dot(hit.normal, -Vector3.UnitZ) > 0.99f);
        // A box without a body gives a hit with no rigidbody, so callers must expect null here.
        Assert.Null(hit.rigidbody);

        // 8.5 stops short of the face at 9, which shows the length limit is kept.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 8.5f));
        Assert.False(World.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 100f));

        var all = new List<RaycastHit>();
        Assert.Equal(2, World.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, 100f));
        // The hits are expected in order of distance, with no sorting by the test.
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.collider.gameObject.name));
    }

    [Fact]
    public void Screen_ray_from_the_camera_hits_what_is_under_the_point()
    {
        var cam = Rt.CreateObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        Box("centre", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Box("right", new Vector3(8, 0, 10), new Vector3(2, 2, 2));

        // This pixel is the middle of the view, so the ray runs straight ahead from the camera.
        var mid = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(World.Raycast(mid, out var hit, 100f));
        Assert.Equal("centre", hit.collider.gameObject.name);

        // Projects the box centre to a pixel and sends a ray back through it, so the two
        // conversions must be inverses of each other.
        var rightPx = cam.WorldToScreenPoint(new Vector3(8, 0, 10));
        Assert.True(World.Raycast(cam.ScreenPointToRay(new Vector2(rightPx.X, rightPx.Y)), out hit, 100f));
        Assert.Equal("right", hit.collider.gameObject.name);

        Assert.False(World.Raycast(cam.ScreenPointToRay(new Vector2(640, 700)), out _, 100f));
    }

    [Fact]
    public void A_body_crossing_a_trigger_reports_one_enter_and_one_exit_on_both_sides()
    {
        var zone = Box("zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4), trigger: true);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = Ball("ball", new Vector3(0, 5, 0), 0.3f);
        var ballProbe = ball.AddComponent<ContactProbe>();

        // Three seconds of falling carry the ball from 5 well past the one-unit zone, so both the
        // enter and the exit fall within the run.
        _host.Advance(3f);

        Assert.Equal(1, zoneProbe.triggerEnters);
        Assert.Equal(1, zoneProbe.triggerExits);
        Assert.Equal(1, ballProbe.triggerEnters);
        Assert.Equal(new[] { "tenter ball", "texit ball" }, zoneProbe.log);
        Assert.True(ball.transform.position.Y < -2f, "a trigger does not hold anything up");
    }

    [Fact]
    public void A_moved_collider_without_a_body_still_enters_triggers_but_static_ones_do_not()
    {
        var zone = Box("zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var probe = zone.AddComponent<ContactProbe>();
        Box("wall", new Vector3(10, -1.5f, 0), new Vector3(5, 1.5f, 5)); // overlaps, never moves
        var walker = Box("walker", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        // Gives the overlapping wall three still frames in which a wrong report would show up.
        _host.Step(3);
        // 60 moves of 0.5 take the walker from x = 0 to 30. Zone and walker overlap for x between
        // 8.5 and 11.5, several frames at this pace, so neither the enter nor the exit can be
        // skipped.
        for (int i = 0; i < 60; i++) { walker.transform.position += new Vector3(0.5f, 0, 0); _host.Step(); }

        Assert.Equal(new[] { "tenter walker", "texit walker" }, probe.log);
    }

    [Fact]
    public void Explosion_pushes_only_bodies_in_its_radius_and_near_ones_harder()
    {
        var near = Ball("near", new Vector3(2, 0, 0), gravity: false);
        var mid = Ball("mid", new Vector3(6, 0, 0), gravity: false);
        var far = Ball("far", new Vector3(30, 0, 0), gravity: false);
        _host.Step();
        // The distances are 2, 6 and 30 against a radius of 10, so the last body is out of reach
        // and must keep a velocity of exactly zero.
        foreach (var go in new[] { near, mid, far })
            go.GetComponent<Rigidbody>()!.AddExplosionForce(1000f, Vector3.Zero, 10f, 0f);
        _host.Step();

        float vn = near.GetComponent<Rigidbody>()!.velocity.Length();
        float vm = mid.GetComponent<Rigidbody>()!.velocity.Length();
        Assert.True(vn > vm && vm > 0.1f, $"near {vn} mid {vm}");
        Assert.Equal(Vector3.Zero, far.GetComponent<Rigidbody>()!.velocity);
        Assert.True(near.GetComponent<Rigidbody>()!.velocity.X > 0, "pushed away from the centre");

        // Gravity is off for this ball, so the upward speed comes from the blast alone.
        near.GetComponent<Rigidbody>()!.AddExplosionForce(1000f, new Vector3(2, -1, 0) , 10f, 3f);
        _host.Step();
        Assert.True(near.GetComponent<Rigidbody>()!.velocity.Y > 0.5f, "the upward modifier lifts");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(100f)]
    public void A_fast_projectile_hits_a_thin_plate_instead_of_passing_it(float unitsPerStep)
    {
        var plate = Box("plate", new Vector3(0, 0, 60), new Vector3(3, 3, 0.1f));
        var plateProbe = plate.AddComponent<ContactProbe>();
        var shot = Ball("shot", new Vector3(0, 0, 0), 0.05f, gravity: false);
        var shotProbe = shot.AddComponent<ContactProbe>();
        // Turns units per step into units per second: 50 / 0.02 = 2500. The ball would then stand
        // at 50 and 100 but never at 60, so a test of end positions alone would miss a plate 0.1
        // thick.
        shot.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, unitsPerStep / 0.02f);

        _host.Step(4);

        // Four steps run after launch, so a contact that was reported again each step would show
        // as a higher count.
        Assert.Equal(1, shotProbe.collisionEnters);
        Assert.Equal(1, plateProbe.collisionEnters);
        Assert.Equal("enter plate", shotProbe.log[0]);
        Assert.True(shot.transform.position.Z < 60f, $"stopped in front of the plate, at {shot.transform.position.Z}");
        // The front face is at 60 - 0.05 = 59.95.
        Assert.Equal(59.95f, shotProbe.lastPoint.Z, 1);
    }

    [Fact]
    public void A_fast_projectile_does_not_pass_through_the_terrain()
    {
        var field = new HeightField(33, 33, 2f, new Vector3(-32, 0, -32));
        // Ripples along x between -2 and 2 and is level along z. 33 samples 2 apart span from -32
        // to 32.
        for (int z = 0; z < 33; z++) for (int x = 0; x < 33; x++) field[x, z] = MathF.Sin(x * 0.4f) * 2f;
        var ground = Rt.CreateObject("ground");
        ground.AddComponent<TerrainCollider>().heightField = field;
        var shot = Ball("shot", new Vector3(0, 30, 0), 0.05f, gravity: false);
        var probe = shot.AddComponent<ContactProbe>();
        // 4000 a second is 80 units a step, so from a height of 30 the first unchecked step would
        // end 50 below zero.
        shot.GetComponent<Rigidbody>()!.velocity = new Vector3(400, -4000, 100);

        _host.Step(5);

        Assert.Equal("enter ground", probe.log.FirstOrDefault());
        var p = shot.transform.position;
        // The ground height is sampled under the shot's final place, since it also moves sideways;
        // 0.3 is the depth allowed.
        Assert.True(p.Y > field.SampleHeight(p.X, p.Z) - 0.3f, $"at {p}, ground {field.SampleHeight(p.X, p.Z)}");
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_the_terrain_and_reports_the_landing_once()
    {
        // The heights are left at zero, so the ground is flat at the field's origin height of 3,
        // and a crate one unit tall rests with its centre at 3.5.
        var field = new HeightField(17, 17, 2f, new Vector3(-16, 3, -16));
        var ground = Rt.CreateObject("ground");
        ground.AddComponent<TerrainCollider>().heightField = field;
        var crate = Rt.CreateObject("crate");
        crate.transform.position = new Vector3(1, 8, 1);
        crate.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var rb = crate.AddComponent<Rigidbody>();
        rb.mass = 20f;
        var probe = crate.AddComponent<ContactProbe>();

        _host.Advance(4f);

        Assert.Equal(3.5f, crate.transform.position.Y, 1);
        // Resting contact lasts for many steps but counts as one landing.
        Assert.Equal(1, probe.collisionEnters);
        Assert.True(rb.velocity.Length() < 0.2f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_ones()
    {
        var pusher = Box("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1));
        var prb = pusher.AddComponent<Rigidbody>();
        prb.isKinematic = true;
        var crate = Ball("crate", new Vector3(0, 0.5f, 0), 0.5f, gravity: false);
        _host.Step();
        // The target is worked out from the position the last step left, so 50 moves of 0.1 add up
        // to 5, from -3 to 2.
        for (int i = 0; i < 50; i++) { prb.MovePosition(pusher.transform.position + new Vector3(0.1f, 0, 0)); _host.Step(); }
        Assert.Equal(2f, pusher.transform.position.X, 2);
        // The pusher's front face ends at 2 + 0.5, and the ball's centre has to be beyond it.
        Assert.True(crate.transform.position.X > 2.5f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void Non_finite_forces_and_velocities_are_rejected_with_a_log_line()
    {
        var ball = Ball("ball", new Vector3(0, 0, 0), gravity: false);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.velocity = new Vector3(0, float.PositiveInfinity, 0);
        rb.AddExplosionForce(float.NaN, Vector3.Zero, 5f);
        // A valid push after three bad ones: it comes out as exactly 10 only if none of them left
        // anything behind in the body's velocity or pending force.
        rb.AddForce(new Vector3(0, 0, 10), ForceMode.VelocityChange);
        _host.Step(5);
        Assert.True(Maths.IsFinite(ball.transform.position));
        Assert.Equal(10f, rb.velocity.Z, 2);
        Assert.True(_host.Log.Contains("non-finite"));
    }

    /// <summary>
    /// With a mass of 4 and a step of 0.02 s: Force gives 100 × 0.02 / 4 = 0.5, Impulse 100 / 4 =
    /// 25, VelocityChange 3 whatever the mass, and Acceleration 50 × 0.02 = 1.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 100f, 0.02f * 100f / 4f)]
    [InlineData(ForceMode.Impulse, 100f, 25f)]
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    [InlineData(ForceMode.Acceleration, 50f, 1f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float amount, float expected)
    {
        var ball = Ball("ball", Vector3.Zero, gravity: false);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.mass = 4f;
        _host.Step();
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        _host.Step();
        Assert.Equal(expected, rb.velocity.X, 2);
    }

    [Fact]
    public void Sphere_overlap_finds_colliders_touching_it_without_allocating()
    {
        Box("in", new Vector3(3, 0, 0), new Vector3(2, 2, 2));       // face at x=2
        Box("edge", new Vector3(0, 0, 4.4f), new Vector3(1, 1, 1));  // face at z=3.9
        Box("out", new Vector3(0, 0, 6), new Vector3(1, 1, 1));
        var results = new List<Collider>(8);
        World.OverlapSphere(Vector3.Zero, 4f, results);
        // "edge" has its centre at 4.4, outside the radius of 4, so it is found by its shape and
        // not its centre. Names are sorted because the order of results is not part of the check.
        Assert.Equal(new[] { "edge", "in" }, results.Select(c => c.gameObject.name).OrderBy(n => n));

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The call above has already warmed things up. Zero bytes also means the list is refilled
        // and not added to: two more results a call would soon outgrow its capacity of 8.
        for (int i = 0; i < 100; i++) World.OverlapSphere(Vector3.Zero, 4f, results);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_side_still_hears_it()
    {
        var plate = Box("plate", new Vector3(0, 0, 5), new Vector3(3, 3, 0.5f));
        plate.AddComponent<Thrower>();
        // Added after the thrower on the same object, so both this probe and the one on the shot
        // must be reached despite the exception.
        var probe = plate.AddComponent<ContactProbe>();
        var shot = Ball("shot", Vector3.Zero, 0.1f, gravity: false);
        var shotProbe = shot.AddComponent<ContactProbe>();
        shot.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 50);
        _host.Step(10);
        Assert.Equal(1, probe.collisionEnters);
        Assert.Equal(1, shotProbe.collisionEnters);
        Assert.True(_host.Log.Contains("OnCollisionEnter failed"));
    }

    /// <summary>
    /// Fails on each contact, to show that one bad component does not keep others from their
    /// reports.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision c) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Removing_a_body_mid_flight_takes_it_out_of_the_world()
    {
        var ball = Ball("ball", new Vector3(0, 0, 0), gravity: false);
        _host.Step();
        // Proves the ray does hit the ball while it exists; without this the miss below would say
        // nothing.
        Assert.True(World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 10f));
        Rt.Destroy(ball);
        // The destroyed ball must be out of both the queries and the body count after this step.
        _host.Step();
        Assert.False(World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 10f));
        Assert.Equal(0, World.BodyCount);
    }

    [Fact]
    public void A_body_added_after_its_colliders_takes_them_along_with_child_colliders()
    {
        var crate = Rt.CreateObject("crate");
        crate.transform.position = new Vector3(0, 5, 0);
        crate.AddComponent<BoxCollider>();
        var lid = crate.CreateChild("lid", new Vector3(0, 0.75f, 0));
        lid.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 1);
        _host.Step();
        Assert.Equal(5f, crate.transform.position.Y, 3); // static without a body
        // Colliders already in the world as static ones must now move with the body, the child's
        // included.
        var rb = crate.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(1, 0, 0);
        // 50 steps are one second, so a speed of 1 moves the crate to x = 1.
        _host.Step(50);
        Assert.Equal(1f, crate.transform.position.X, 1);
        // The lid's top is at 5 + 0.75 + 0.25 = 6 and the crate's at 5.5, so a ray from above
        // meets the lid first.
        Assert.True(World.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("lid", hit.collider.gameObject.name);
        // A hit on the child's collider names the parent's body and object, as the child has no
        // body itself.
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(crate, hit.collider.attachedObject);
    }

    [Fact]
    public void Ignored_pairs_and_layers_pass_through_each_other()
    {
        var plate = Box("plate", new Vector3(0, 0, 5), new Vector3(3, 3, 0.5f));
        var shot = Ball("shot", Vector3.Zero, 0.1f, gravity: false);
        Physics.IgnoreCollision(plate.GetComponent<Collider>()!, shot.GetComponent<Collider>()!);
        var probe = shot.AddComponent<ContactProbe>();
        shot.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 50);
        // 50 a second is one unit a step, so 20 steps bring the shot to about z = 20, through the
        // plate at 5 but still short of where the wall goes up.
        _host.Step(20);
        Assert.Equal(0, probe.collisionEnters);
        Assert.True(shot.transform.position.Z > 10f);

        var wall = Box("wall", new Vector3(0, 0, 25), new Vector3(3, 3, 0.5f));
        wall.layer = 8; shot.layer = 9;
        // The earlier ignored pair covers only the plate; passing the wall depends on the layers.
        World.IgnoreLayerCollision(8, 9);
        _host.Step(20);
        Assert.Equal(0, probe.collisionEnters);
        Assert.True(shot.transform.position.Z > 26f);
    }

    [Fact]
    public void Separating_bodies_report_the_exit_once()
    {
        var a = Ball("a", new Vector3(0, 0, 0), 0.5f, gravity: false);
        var b = Ball("b", new Vector3(3, 0, 0), 0.5f, gravity: false);
        var pa = a.AddComponent<ContactProbe>();
        a.GetComponent<Rigidbody>()!.velocity = new Vector3(4, 0, 0);
        a.GetComponent<Rigidbody>()!.bounciness = 1f;
        b.GetComponent<Rigidbody>()!.bounciness = 1f;
        // The surfaces are 2 apart and close at 4 a second, so they meet after about 25 of the 100
        // steps, which leaves time for the bounce to part them.
        _host.Step(100);
        Assert.Equal(1, pa.collisionEnters);
        Assert.Equal(1, pa.collisionExits);
        Assert.True(b.GetComponent<Rigidbody>()!.velocity.X > 1f, "the hit pushed the other ball");
    }

    [Fact]
    public void Layers_that_ignore_each_other_never_pair_in_the_broad_phase_and_pair_again_once_allowed()
    {
        // a cloud of overlapping rounds, as a gun leaves them
        var balls = new List<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            // Four columns and fifteen rows, 0.1 apart: round 7 is in column 3, row 1, at (0.3,
            // 5.1). With a radius of 0.3 each one overlaps many others.
            var b = Ball("round " + i, new Vector3(i % 4 * 0.1f, 5 + i / 4 * 0.1f, 0), 0.3f, gravity: false);
            b.layer = 9;
            balls.Add(b);
        }
        World.IgnoreLayerCollision(9, 9);
        _host.Step(5);
        var (_, pairs) = World.Jitter.DynamicTree.HashSetInfo;
        Assert.True(pairs < 10, $"{pairs} pairs of rounds that ignore each other");
        // The rounds overlap deeply, so any contact between them would show up as speed.
        Assert.All(balls, b => Assert.True(b.GetComponent<Rigidbody>()!.velocity.LengthSquared() < 1e-6f));

        // The rounds have not moved since, so the pairs have to be found again without any body
        // leaving and entering another's bounds.
        World.IgnoreLayerCollision(9, 9, false);
        _host.Step(20);
        (_, pairs) = World.Jitter.DynamicTree.HashSetInfo;
        Assert.True(pairs > 100, $"only {pairs} pairs once the layer touches itself");
        // Once they may touch, the overlap has to push them apart.
        Assert.Contains(balls, b => b.GetComponent<Rigidbody>()!.velocity.LengthSquared() > 0.01f);
    }

    /// <summary>
    /// Two swept bodies falling together, one just above the other, never meet: the upper one's
    /// sweep must neither report a touch every step nor hold it back on the one ahead.
    /// </summary>
    [Fact]
    public void A_swept_body_falling_behind_another_as_fast_neither_touches_nor_is_held_back()
    {
        // Makes a unit cube with a swept body that starts at 30 a second, or 0.6 a step.
        GameObject Falling(string name, float y)
        {
            var go = Box(name, new Vector3(0, y, 0), Vector3.One);
            var rb = go.AddComponent<Rigidbody>();
            rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
            rb.velocity = new Vector3(0, -30f, 0);
            return go;
        }
        var lower = Falling("lower", 200f);
        // Centres 1.3 apart leave a gap of 0.3, less than one step's fall, so a sweep against the
        // place where the lower box was would hit it each time.
        var upper = Falling("upper", 201.3f);
        var probe = upper.AddComponent<ContactProbe>();
        _host.Step();
        // Measured after the first step, so the later check compares two moments when both bodies
        // are already moving.
        float gap0 = upper.transform.position.Y - lower.transform.position.Y;
        for (int i = 0; i < 20; i++) _host.Step();
        Assert.Equal(0, probe.collisionEnters);
        // A wider gap would mean the upper box was held back, a narrower one that it caught up.
        Assert.InRange(upper.transform.position.Y - lower.transform.position.Y, gap0 - 0.05f, gap0 + 0.05f);
    }
}
