/*
 * Checks that the physics engine holds terrain cells only around moving bodies, while rays, sphere
 * casts and overlaps still find the ground everywhere on the field. The tests build a known slope,
 * place bodies or none, and step the host. They then compare terrainCellsInJitter and the query
 * results with heights sampled from the same field. The cell counter is what shows that a query
 * was answered without any cells loaded.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

/// <summary>A lone terrain's triangles are in Jitter only near what moves; queries still meet the whole ground.</summary>
public sealed class TerrainPatchTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    PhysicsWorld World => Rt.System<PhysicsWorld>();

    public void Dispose() => _host.Dispose();

    /// <summary>60 × 60 cells of 2 m, sloping down along +X (rippled along Z, if asked, so cells differ).</summary>
    static HeightField Slope(float ripple = 0.3f)
    {
        // The field covers -60 to 60 in X and Z. Height falls 0.5 per 2 m cell, a gradient of
        // 0.25, from 40 at X = -60 to 10 at X = 60, give or take the ripple.
        var f = new HeightField(61, 61, 2f, new Vector3(-60, 0, -60));
        for (int z = 0; z < 61; z++) for (int x = 0; x < 61; x++)
            f[x, z] = 40f - 0.5f * x + ripple * MathF.Sin(z * 0.9f);
        return f;
    }

    GameObject Ground(HeightField f)
    {
        var g = Rt.CreateObject("ground");
        g.AddComponent<TerrainCollider>().heightField = f;
        return g;
    }

    GameObject Ball(Vector3 at, float radius)
    {
        var b = Rt.CreateObject("ball");
        b.transform.position = at;
        b.AddComponent<SphereCollider>().radius = radius;
        b.AddComponent<Rigidbody>().mass = 5f;
        return b;
    }

    [Fact]
    public void Cells_follow_a_rolling_body_and_leave_when_it_is_gone_while_it_stays_on_the_ground()
    {
        // Without the ripple the slope is one plane, so the ball rolls straight along X and the
        // height below it is exact for the sinking check.
        var f = Slope(ripple: 0f);
        Ground(f);
        var ball = Ball(new Vector3(-50, f.SampleHeight(-50, 0) + 0.6f, 0), 0.5f);
        var probe = ball.AddComponent<ContactProbe>();
        int most = 0;
        float lowest = float.MaxValue;
        for (int i = 0; i < 400; i++)
        {
            _host.Step();
            // The peak is taken over all 400 steps, because the count at the end would not show a
            // moment when far too many cells were loaded.
            most = Math.Max(most, World.terrainCellsInJitter);
            var q = ball.transform.position;
            lowest = MathF.Min(lowest, q.Y - f.SampleHeight(q.X, q.Z));
        }
        var p = ball.transform.position;
        // rolled down many cells on the ground, never into it
        Assert.True(p.X > -25f, $"ball at {p}");
        // A ball of radius 0.5 touching this slope has its centre about 0.515 straight above the
        // ground, so 0.3 allows for some solver overlap but not for falling through.
        Assert.True(lowest > 0.3f, $"sank to {lowest} above the ground");
        Assert.True(probe.collisionEnters >= 1);
        // The lower bound proves that cells were loaded at all; the upper one, 60 of the field's
        // 3600, that they stayed near the ball.
        Assert.InRange(most, 1, 60);

        Rt.Destroy(ball);
        // Cells need not vanish in the very step the ball is destroyed; the count has to be zero
        // once this further time has passed.
        _host.Advance(1f);
        Assert.Equal(0, World.terrainCellsInJitter);
    }

    [Fact]
    public void Queries_meet_the_ground_where_nothing_moves()
    {
        var f = Slope();
        var ground = Ground(f).GetComponent<TerrainCollider>()!;
        _host.Step();
        // This must hold before the queries, or they might be answered by loaded cells and prove
        // nothing about the empty case.
        Assert.Equal(0, World.terrainCellsInJitter);
        float h = f.SampleHeight(10, 10);

        Assert.True(World.Raycast(new Vector3(10, 60, 10), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(ground, hit.collider);
        Assert.Equal(60f - h, hit.distance, 2);
        // A gradient of 0.25 along X gives a normal of about (0.24, 0.97) in X and Y, so the
        // bounds catch both a flat and a flipped normal.
        Assert.True(hit.normal.Y > 0.8f && hit.normal.X > 0.2f, $"normal {hit.normal}");
        // The ground is 60 - h below the start, so a ray of 50 - h ends 10 units short and must
        // miss.
        Assert.False(World.Raycast(new Vector3(10, 60, 10), -Vector3.UnitY, out _, 50f - h));

        var all = new List<RaycastHit>();
        Assert.Equal(1, World.RaycastAll(new Vector3(10, 60, 10), -Vector3.UnitY, all));
        Assert.Equal(60f - h, all[0].distance, 2);

        Assert.True(World.SphereCast(new Vector3(10, 60, 10), 0.5f, -Vector3.UnitY, out var sh, 100f));
        Assert.Same(ground, sh.collider);
        // The sphere's centre stops about 0.5 above the ground, a little more on a slope, so the
        // distance is shorter than the ray's by roughly the radius.
        Assert.InRange(sh.distance, 60f - h - 1f, 60f - h);

        var near = new List<Collider>();
        Assert.Equal(1, World.OverlapSphere(new Vector3(-30, f.SampleHeight(-30, -30) + 0.5f, -30), 1f, near));
        Assert.Same(ground, near[0]);
        // Three units above the slope is still more than 2.9 from its surface, well outside the
        // radius of 1.
        Assert.Equal(0, World.OverlapSphere(new Vector3(-30, f.SampleHeight(-30, -30) + 3f, -30), 1f, near));
    }

    /// <summary>
    /// The same ray is cast twice, with the upper box removed in between. The first cast must
    /// prefer the body over the ground behind it, the second the ground over the box 5 units
    /// beneath, so the nearest hit has to win in both orders.
    /// </summary>
    [Fact]
    public void A_ray_stops_at_a_body_before_the_ground_and_at_the_ground_before_a_body_behind_it()
    {
        var f = Slope();
        var ground = Ground(f).GetComponent<TerrainCollider>()!;
        float h = f.SampleHeight(0, 0);
        var above = Rt.CreateObject("above");
        above.transform.position = new Vector3(0, h + 5f, 0);
        above.AddComponent<BoxCollider>();
        var under = Rt.CreateObject("under");
        under.transform.position = new Vector3(0, h - 5f, 0);
        under.AddComponent<BoxCollider>();
        _host.Step();

        Assert.True(World.Raycast(new Vector3(0, h + 20f, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("above", hit.collider.gameObject.name);
        Rt.Destroy(above);
        _host.Step();
        Assert.True(World.Raycast(new Vector3(0, h + 20f, 0), -Vector3.UnitY, out hit));
        Assert.Same(ground, hit.collider);
    }
}
