/*
 * Checks that a body crossing many times its own size in one step still hits what lies in its
 * path. Each test builds a small scene through Ground and Shot, steps the host at 0.02 s a frame,
 * then reads a ContactProbe's log or the world's sweep counter. Speeds are written as distance
 * over 0.02, so 80 / 0.02 means 80 units in one step. Expected terrain hits come from elsewhere
 * than the sweep: from the collider's raycast, or from TriangleHeight, which rebuilds the two
 * triangles of a cell.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

/// <summary>Fast bodies' sweeps: the terrain from its heights, other solids from the per-step grid.</summary>
public sealed class SweepTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    PhysicsWorld World => Rt.System<PhysicsWorld>();

    public void Dispose() => _host.Dispose();

    /// <summary>Bumpy ground with sharp ridges, so cell edges and diagonals matter.</summary>
    static HeightField Bumpy()
    {
        // 41 samples at 2 units span 80, so the field covers -40 to 40 in X and Z. With the origin
        // at Y = 1, the wave of ±3 and the 1.5 ridges, no point is higher than 5.5 or lower than
        // -2; the tests' start heights lean on this.
        var f = new HeightField(41, 41, 2f, new Vector3(-40, 1, -40));
        for (int z = 0; z < 41; z++) for (int x = 0; x < 41; x++)
            f[x, z] = 3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.45f) + ((x + z) % 3 == 0 ? 1.5f : 0f);
        return f;
    }

    GameObject Ground(HeightField f)
    {
        var g = Rt.CreateObject("ground");
        g.AddComponent<TerrainCollider>().heightField = f;
        return g;
    }

    /// <summary>
    /// Gravity is off so the path is a straight line and the distance covered per step is exactly
    /// velocity times 0.02. The probe is added by the caller, before the first step, so that the
    /// first contact is logged.
    /// </summary>
    GameObject Shot(Vector3 pos, Vector3 velocity, float radius = 0.05f)
    {
        var go = Rt.CreateObject("shot");
        go.transform.position = pos;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = velocity;
        return go;
    }

    [Fact]
    public void The_height_march_finds_the_same_ground_as_the_collider_triangles()
    {
        var f = Bumpy();
        Ground(f);
        _host.Step();
        var cast = new TerrainCast(f);
        // The fixed seed gives the same 400 rays on each run, so the ray number in a failure
        // message can be traced again.
        var rnd = new Random(7);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            // Rays start at 5.6 or higher, just over the 5.5 peak, so none begins inside the
            // ground, and within ±35 so they start over the field.
            var o = new Vector3(rnd.NextSingle() * 70 - 35, 5.6f + rnd.NextSingle() * 3f, rnd.NextSingle() * 70 - 35);
            // mostly grazing: a drop of 0.5–15 % over the run, in any heading, some along the grid lines
            float a = i % 4 == 0 ? (i % 16) * MathF.PI / 8 : rnd.NextSingle() * MathF.Tau;
            // For every fourth ray i % 16 is 0, 4, 8 or 12, which gives headings of 0, 90, 180 and
            // 270 degrees, straight along the grid lines.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), -(0.005f + rnd.NextSingle() * 0.15f), MathF.Sin(a)));
            bool ours = cast.Cast(o, dir, 120f, out float d, out var n);
            bool jitter = World.Raycast(o, dir, out var hit, 120f);
            Assert.True(ours == jitter, $"ray {i} from {o} along {dir}: ours {ours} ({d}), collider {jitter} ({hit.distance})");
            if (!ours) continue;
            hits++;
            Assert.Equal(hit.distance, d, 2);
            // The collider's normal may point to either side of its triangle, so both signs are
            // accepted here; the next check holds the march's own normal to the upward side.
            Assert.True(Vector3.Dot(n, Vector3.Normalize(hit.normal)) > 0.999f || Vector3.Dot(n, -Vector3.Normalize(hit.normal)) > 0.999f, $"ray {i}: normal {n} vs {hit.normal}");
            Assert.True(n.Y > 0f);
        }
        // Rays that both sides miss are skipped, so without this count the test could pass while
        // comparing hardly any distances or normals.
        Assert.True(hits > 100, $"only {hits} of the rays met the ground");
    }

    [Theory]
    [InlineData(1f, 0f, 0.02f)]      // along X, grazing
    [InlineData(0f, 1f, 0.04f)]      // along Z, grazing
    [InlineData(1f, 1f, 0.03f)]      // diagonal: crosses cell edges and the cells' own diagonals
    [InlineData(-1f, 1f, 0.03f)]     // against the cells' diagonals
    [InlineData(1f, 0f, 0.3f)]       // steeper
    public void A_fast_projectile_meets_the_terrain_at_grazing_angles(float dx, float dz, float drop)
    {
        var f = Bumpy();
        Ground(f);
        var heading = Vector3.Normalize(new Vector3(dx, 0, dz));
        // start exactly on a cell corner line so the path runs along cell edges
        var start = new Vector3(-30f, 5f, -30f) + (dx < 0 ? new Vector3(60f, 0, 0) : Vector3.Zero);
        var dir = Vector3.Normalize(heading + new Vector3(0, -drop, 0));
        // the ground's first crossing, sampled finely off the collider's two triangles per cell
        // (a mesh ray can slip along a shared edge, which these paths follow on purpose)
        Vector3 expected = default;
        // Samples are 0.005 apart, ten times finer than the 0.05 tolerance on the contact point
        // below. The search ends when the path leaves the field, and a zero vector then means that
        // no crossing was found, which the next assertion rejects.
        for (float t = 0f; t < 200f; t += 0.005f)
        {
            var q = start + dir * t;
            if (!f.Contains(q.X, q.Z)) break;
            if (q.Y <= TriangleHeight(f, q.X, q.Z)) { expected = q; break; }
        }
        Assert.NotEqual(default, expected);
        // The shot covers 80 units a step, some 40 cells, so testing only its end positions would
        // miss the ground.
        var shot = Shot(start, dir * (80f / 0.02f));
        var probe = shot.AddComponent<ContactProbe>();

        _host.Step(4);

        Assert.Equal("enter ground", probe.log.FirstOrDefault());
        Assert.True(Vector3.Distance(expected, probe.lastPoint) < 0.05f, $"met at {probe.lastPoint}, the ground is at {expected}");
        var p = shot.transform.position;
        // The contact alone does not prove that the shot was stopped, so its final position must
        // also not lie more than 0.3 under the surface.
        Assert.True(p.Y > f.SampleHeight(p.X, p.Z) - 0.3f, $"at {p}, ground {f.SampleHeight(p.X, p.Z)}");
    }

    /// <summary>
    /// Height on the flat triangles of a cell, split along the line u + v = 1 from corner (ix + 1,
    /// iz) to (ix, iz + 1). With u = 0.25 and v = 0.5 the near corner's triangle is used; with u =
    /// 0.75 and v = 0.5 the far one, weighting the far corner 0.25, (ix, iz + 1) 0.25 and (ix + 1,
    /// iz) 0.5. A different split would move the expected point wherever the four corners are not
    /// in one plane.
    /// </summary>
    static float TriangleHeight(HeightField f, float x, float z)
    {
        float gx = (x - f.origin.X) / f.cellSize, gz = (z - f.origin.Z) / f.cellSize;
        // The clamp keeps ix + 1 and iz + 1 inside the array. At the far edge x = 40, gx is 40, so
        // ix becomes 39 and u becomes 1, which still gives the last sample.
        int ix = Math.Clamp((int)gx, 0, f.width - 2), iz = Math.Clamp((int)gz, 0, f.depth - 2);
        float u = gx - ix, v = gz - iz;
        float h = u + v <= 1f
            ? f[ix, iz] + (f[ix + 1, iz] - f[ix, iz]) * u + (f[ix, iz + 1] - f[ix, iz]) * v
            : f[ix + 1, iz + 1] + (f[ix, iz + 1] - f[ix + 1, iz + 1]) * (1 - u) + (f[ix + 1, iz] - f[ix + 1, iz + 1]) * (1 - v);
        return f.origin.Y + h;
    }

    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(true, 0.05f)]
    [InlineData(true, 0.2f)]
    public void A_fast_projectile_hits_a_thin_box_even_a_moving_one(bool kinematic, float thickness)
    {
        var plate = Rt.CreateObject("plate");
        plate.transform.position = new Vector3(10, 2, 70);
        plate.transform.eulerAngles = new Vector3(0, 30, 0);
        plate.AddComponent<BoxCollider>().size = new Vector3(4, 3, thickness);
        var plateProbe = plate.AddComponent<ContactProbe>();
        if (kinematic) plate.AddComponent<Rigidbody>().isKinematic = true;
        // The plate's centre is about 70.7 units away and a step covers 90, so the shot would be
        // past a plate 0.05 thick within a single step.
        var shot = Shot(new Vector3(0, 2, 0), Vector3.Normalize(new Vector3(10, 0, 70)) * (90f / 0.02f));
        var probe = shot.AddComponent<ContactProbe>();
        _host.Step();
        if (kinematic) plate.GetComponent<Rigidbody>()!.MovePosition(plate.transform.position + new Vector3(0.05f, 0, 0));

        _host.Step(3);

        Assert.Equal("enter plate", probe.log.FirstOrDefault());
        Assert.Equal(1, plateProbe.collisionEnters);
        // The plate is 4 wide, so a point on its face at the shot's height is about 2 from the
        // centre; 2.2 leaves room for the thickness and the small move.
        Assert.True(Vector3.Distance(probe.lastPoint, plate.transform.position) < 2.2f, $"met the plate at {probe.lastPoint}");
    }

    [Fact]
    public void A_fast_projectile_hits_a_dynamic_crate_that_is_itself_moving_past_its_size()
    {
        var crate = Rt.CreateObject("crate");
        crate.transform.position = new Vector3(0, 2, 60);
        crate.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var rb = crate.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(60, 0, 0); // 1.2 units a step: swept too
        // The shot reaches the crate's near face at Z = 59 about two thirds through the step. By
        // then the crate has moved some 0.8 along X and spans roughly -0.2 to 1.8, so it still
        // covers the shot's line at X = 0.
        var shot = Shot(new Vector3(0, 2, 0), new Vector3(0, 0, 90f / 0.02f));
        var probe = shot.AddComponent<ContactProbe>();

        _host.Step();

        Assert.Equal("enter crate", probe.log.FirstOrDefault());
        Assert.True(rb.velocity.Z > 500f, $"the shot's blow carries the crate on, at {rb.velocity}");
        Assert.True(shot.transform.position.Z < crate.transform.position.Z, "the shot stays behind the crate");
    }

    [Fact]
    public void A_body_resting_on_the_ground_is_not_swept_and_a_fast_one_is()
    {
        Ground(new HeightField(9, 9, 4f, new Vector3(-16, 0, -16)));
        var ball = Rt.CreateObject("ball");
        ball.transform.position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>().collisionDetectionMode = CollisionDetectionMode.Auto;
        // Two seconds of rest: the ball must stay at its own radius above the flat ground and need
        // no sweep in the last step, even though its mode is Auto.
        _host.Step(100);
        Assert.Equal(0.5f, ball.transform.position.Y, 1);
        Assert.Equal(0, World.sweepsLastStep);

        // one moving farther than its size in a step is
        Shot(new Vector3(0, 5, 0), new Vector3(2000, 0, 0));
        _host.Step();
        Assert.Equal(1, World.sweepsLastStep);
    }

    [Fact]
    public void A_projectile_on_a_layer_that_ignores_the_ground_passes_over_it_and_a_rebuilt_ground_is_met()
    {
        var ground = Ground(Bumpy());
        ground.layer = 8;
        var shot = Shot(new Vector3(0, 10, 0), new Vector3(0, -3000, 0));
        shot.layer = 9;
        World.IgnoreLayerCollision(8, 9);
        var probe = shot.AddComponent<ContactProbe>();
        // Two steps of 60 units take the shot from Y = 10 far below the ground's lowest point, so
        // the -20 check shows that it passed through unhindered.
        _host.Step(2);
        Assert.Equal(0, probe.collisionEnters);
        Assert.True(shot.transform.position.Y < -20f);

        // a raised field replaces the old one: sweeps see the new heights
        World.IgnoreLayerCollision(8, 9, false);
        var high = new HeightField(9, 9, 4f, new Vector3(-16, 20, -16));
        ground.GetComponent<TerrainCollider>()!.heightField = high;
        // Falling 60 units from Y = 40 would cross both the new ground at 20 and the old one,
        // whose top is 5.5. A contact at 20 can therefore come only from the new heights.
        var second = Shot(new Vector3(0, 40, 0), new Vector3(0, -3000, 0));
        var p2 = second.AddComponent<ContactProbe>();
        _host.Step(2);
        Assert.Equal("enter ground", p2.log.FirstOrDefault());
        Assert.Equal(20f, p2.lastPoint.Y, 1);
    }
}
