/*
 * Checks agent navigation end to end: a walkable grid is built from a height field, agents are
 * placed on it and given destinations, and the host is stepped while their position, path and
 * remaining distance are read back. Within a test the order matters: obstacles first, then Build,
 * then the agents and their orders. xUnit makes a new instance of the class for each test, so the
 * host and its runtime are not shared between tests, and Dispose ends them. The later classes use
 * the same scheme for crowding and for the limit on path searches per step.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// A step lasts 0.02 s, so 50 steps make one simulated second; the step counts and distances
    /// below rest on this.
    /// </summary>
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    NavigationSystem Nav => Rt.System<NavigationSystem>();

    public void Dispose() => _host.Dispose();

    /// <summary>A flat 60 × 60 field at height 2 with a wall across the middle (open at both ends past x = ±12).</summary>
    NavGrid FieldWithWall()
    {
        var field = new HeightField(61, 61, 1f, new Vector3(-30, 2, -30));
        var wall = Rt.CreateObject("wall");
        wall.transform.position = new Vector3(0, 3, 0);
        // Centred on the origin, this covers x from -12 to 12 and z from -0.5 to 0.5. Widened by
        // the agent radius of 0.4, the blocked strip reaches about 12.4 and 0.9.
        wall.AddComponent<NavObstacle>().size = new Vector3(24, 2, 1);
        return Nav.Build(field, agentRadius: 0.4f);
    }

    NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = Rt.CreateObject("soldier");
        go.transform.position = at;
        var a = go.AddComponent<NavAgent>();
        a.speed = speed;
        return a;
    }

    [Fact]
    public void An_agent_walks_around_an_obstacle_and_its_remaining_distance_falls_to_zero()
    {
        var grid = FieldWithWall();
        var a = Agent(new Vector3(0, 2, -10));
        Assert.True(a.SetDestination(new Vector3(0, 2, 10)));
        Assert.True(a.hasPath);
        Assert.False(a.pathPending);
        Assert.True(a.pathCorners.Count > 2, "the route bends round the wall");
        float first = a.remainingDistance;
        // Rounding an end of the wall near x = 12.4 takes about 2 × √(12.4² + 10²) = 31.9 units,
        // so 30 separates a real detour from a straight line.
        Assert.True(first > 30f, $"path length {first} is longer than the straight 20");

        float last = first;
        bool fell = true, crossed = false;
        // At 4 units a second the route needs about 400 steps. The cap of 1000 ends the test if
        // the agent gets stuck.
        for (int i = 0; i < 1000 && a.remainingDistance > 0f; i++)
        {
            _host.Step();
            float r = a.remainingDistance;
            // The 0.001 slack absorbs rounding between steps; a larger rise would mean the agent
            // moved away from its goal.
            if (r > last + 1e-3f) fell = false;
            last = r;
            var p = a.transform.position;
            // An agent covers about 0.08 units a step, far less than the 1-unit thickness of the
            // wall, so a crossing could not slip between two samples.
            if (MathF.Abs(p.Z) < 0.5f && MathF.Abs(p.X) < 12f) crossed = true;
        }
        Assert.True(fell, "remaining distance only falls");
        Assert.False(crossed, "never walked through the wall");
        // The loop ends on arrival or at the cap; an exact zero here shows that it was arrival.
        Assert.Equal(0f, a.remainingDistance);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(0, 2, 10)) < 0.05f);
        Assert.Equal(2f, a.transform.position.Y, 3);
        Assert.True(grid.searches >= 1);
    }

    [Fact]
    public void An_agent_turns_towards_its_motion()
    {
        FieldWithWall();
        var a = Agent(new Vector3(-20, 2, -20));
        a.SetDestination(new Vector3(-20, 2, -5)); // straight up +Z, clear of the wall
        // 1.2 s of walking covers at most 4.8 of the 15 units, so the agent is still under way
        // when its velocity is read.
        _host.Step(60);
        Assert.True(Vector3.Dot(a.transform.forward, Vector3.UnitZ) > 0.99f);
        Assert.True(a.velocity.Z > 3f);
    }

    [Fact]
    public void A_stopped_agent_stays_and_resumes_when_released()
    {
        FieldWithWall();
        var a = Agent(new Vector3(-20, 2, -20));
        a.SetDestination(new Vector3(-20, 2, -5));
        _host.Step(10);
        a.isStopped = true;
        var at = a.transform.position;
        float left = a.remainingDistance;
        _host.Step(100);
        Assert.Equal(at, a.transform.position);
        // A stop keeps the route: the remaining distance holds its value, and clearing isStopped
        // is enough to go on without a new order.
        Assert.Equal(left, a.remainingDistance, 3);
        Assert.Equal(Vector3.Zero, a.velocity);
        a.isStopped = false;
        _host.Step(20);
        // 20 steps at full speed cover 1.6 units; asking for only 1 leaves room for getting up to
        // speed.
        Assert.True(a.remainingDistance < left - 1f);
    }

    [Fact]
    public void A_disabled_agent_neither_moves_nor_takes_orders()
    {
        FieldWithWall();
        var a = Agent(new Vector3(-20, 2, -20));
        a.SetDestination(new Vector3(-20, 2, -5));
        a.enabled = false;
        var at = a.transform.position;
        _host.Step(50);
        Assert.Equal(at, a.transform.position);
        // The order is refused through the return value, so callers can tell that a disabled agent
        // took no destination.
        Assert.False(a.SetDestination(new Vector3(0, 2, -20)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f)]          // inside the wall: the nearest free ground beside it
    [InlineData(80f, -20f, 30f, -20f)]     // past the edge of the grid: the edge
    public void A_destination_off_the_walkable_ground_goes_to_the_nearest_reachable_point(float x, float z, float expectX, float expectZ)
    {
        FieldWithWall();
        var a = Agent(new Vector3(-5, 2, -10));
        Assert.True(a.SetDestination(new Vector3(x, 2, z)));
        _host.Advance(30f);
        var p = a.transform.position;
        Assert.Equal(0f, a.remainingDistance);
        // The literal 0.5 marks the wall case. The agent may end on either side of the wall, so
        // the check uses |Z| from 0.9, which is half the thickness plus the agent radius, instead
        // of the expected point.
        if (expectZ == 0.5f)
        {
            Assert.True(MathF.Abs(p.Z) >= 0.9f && MathF.Abs(p.Z) < 2.5f && MathF.Abs(p.X) < 1.5f, $"ended at {p}");
        }
        else
        {
            Assert.True(MathF.Abs(p.X - expectX) < 1.5f && MathF.Abs(p.Z - expectZ) < 1.5f, $"ended at {p}");
        }
    }

    [Fact]
    public void Steep_ground_is_not_walkable()
    {
        var field = new HeightField(41, 41, 1f, new Vector3(-20, 0, -20));
        // Column 25 lies at world x = 5. Beyond it the ground rises 3 per unit, about 72°, well
        // over the 35° limit.
        for (int z = 0; z < 41; z++) for (int x = 0; x < 41; x++) field[x, z] = x > 25 ? (x - 25) * 3f : 0f; // a cliff on the east
        var grid = Nav.Build(field, maxSlopeDegrees: 35f);
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(12, 0, 0)));
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(15, 0, 0));
        _host.Advance(10f);
        // The slope starts at x = 5, so an agent sent to 15 has to halt before 6.
        Assert.True(a.transform.position.X < 6f, $"stopped at the foot of the cliff, at {a.transform.position}");
    }

    [Fact]
    public void Re_setting_a_destination_searches_again_only_when_the_route_must_change()
    {
        FieldWithWall();
        var a = Agent(new Vector3(0, 2, -10));
        a.SetDestination(new Vector3(0, 2, 10));
        // Read after the first order, so the baseline already includes that search.
        int plans = Nav.plans;
        for (int i = 0; i < 50; i++) { a.SetDestination(new Vector3(0.1f, 2, 10.1f)); _host.Step(); }
        Assert.Equal(plans, Nav.plans);
        // After one second the agent is still on the near side, and its own straight line to this
        // point crosses the wall. The view that counts is therefore from a later corner of the
        // route.
        a.SetDestination(new Vector3(-20, 2, 20)); // still in plain view: the end just moves
        Assert.Equal(plans, Nav.plans);
        a.SetDestination(new Vector3(0, 2, -10));  // behind the wall: a new search
        Assert.Equal(plans + 1, Nav.plans);
    }

    [Fact]
    public void Stopping_distance_ends_the_walk_early()
    {
        FieldWithWall();
        var a = Agent(new Vector3(-20, 2, -20));
        a.stoppingDistance = 3f;
        a.SetDestination(new Vector3(-20, 2, -5));
        _host.Advance(10f);
        // The remaining distance is still measured to the destination itself, so it settles near
        // 3, not at zero.
        Assert.InRange(a.remainingDistance, 2.5f, 3.01f);
        Assert.Equal(Vector3.Zero, a.velocity);
    }
}

public sealed class NavCrowdTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Agents_sent_to_one_spot_do_not_end_up_inside_each_other()
    {
        var rt = _host.Runtime;
        var nav = rt.System<NavigationSystem>();
        nav.Build(new HeightField(41, 41, 1f, new Vector3(-20, 0, -20)));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 6; i++)
        {
            var go = rt.CreateObject("s" + i);
            go.transform.position = new Vector3(-10 + i * 4, 0, -10);
            var a = go.AddComponent<NavAgent>();
            a.radius = 0.4f;
            a.SetDestination(new Vector3(0, 0, 5));
            agents.Add(a);
        }
        _host.Advance(10f);
        // Two agents of radius 0.4 touch at 0.8, so the limit of 0.6 tolerates a slight overlap in
        // the crush.
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].transform.position, agents[j].transform.position) > 0.6f, $"{i} {agents[i].transform.position} {j} {agents[j].transform.position} {agents[i].remainingDistance} {agents[j].remainingDistance}");
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.transform.position, new Vector3(0, 0, 5)) < 2.5f));
        // The point is 7 above the ground with a search range of 1, yet it is found: height does
        // not count against the range, and the result is put on the surface.
        Assert.True(nav.SamplePosition(new Vector3(3, 7, 3), out var p, 1f));
        Assert.Equal(new Vector3(3, 0, 3), p);
        Assert.False(nav.SamplePosition(new Vector3(60, 0, 0), out _, 5f));
    }
}

public sealed class NavBudgetTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Searches_beyond_the_step_budget_wait_their_turn_and_every_agent_gets_its_new_route()
    {
        var rt = _host.Runtime;
        var nav = rt.System<NavigationSystem>();
        var wall = rt.CreateObject("wall");
        wall.AddComponent<NavObstacle>().size = new Vector3(30, 2, 1);
        nav.Build(new HeightField(61, 61, 1f, new Vector3(-30, 0, -30)));
        nav.maxSearchesPerStep = 3;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 10; i++)
        {
            var go = rt.CreateObject("s" + i);
            go.transform.position = new Vector3(-9 + i * 2, 0, -5);
            var a = go.AddComponent<NavAgent>();
            a.SetDestination(new Vector3(-9 + i * 2, 0, -20)); // first orders plan at once
            agents.Add(a);
        }
        _host.Step();
        foreach (var a in agents) a.SetDestination(new Vector3(0, 0, 10)); // behind the wall for all
        // Ten orders less the budget of three leave seven waiting. Those agents keep their old
        // route meanwhile, which is why hasPath holds for all ten.
        Assert.Equal(7, nav.DeferredCount);
        Assert.All(agents, a => Assert.True(a.hasPath));
        // Seven waiting searches at three a step need three steps; the fourth is a spare.
        _host.Step(4);
        Assert.Equal(0, nav.DeferredCount);
        Assert.All(agents, a => Assert.Equal(new Vector3(0, 0, 10), a.pathCorners[^1]));
    }
}
