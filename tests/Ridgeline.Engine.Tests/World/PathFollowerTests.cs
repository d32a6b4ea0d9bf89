/*
 * Checks that a path follower moves an object along waypoints, sends named messages on the way,
 * turns, stops, resumes and obeys the end mode and the ground. Path and Vehicle create the two
 * sides of a test, and a Listener on the vehicle's own object records the messages that reach it.
 * A test sets path and options, calls StartMoving, advances the host and compares positions and
 * recorded messages with speed × time. When no path is set, the follower asks an IPathProvider,
 * played here by Assigner.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

public sealed class PathFollowerTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The messages are given as strings, so these method names must match the strings in the tests
    /// letter for letter, unusual spelling included. Note without an argument is recorded as the
    /// method's own name, as the expected lists show.
    /// </summary>
    public sealed class Listener : MessageRecorder
    {
        public void ChangeAxix(int i) => Note("ChangeAxix " + i);
        public void AtMark() => Note();
        public void PathDone(int i) => Note("done " + i);
    }

    sealed class Assigner : Behaviour, IPathProvider
    {
        public WaypointPath? give;
        /// <summary>
        /// Keeps the object passed to GetPath, so a test can see on whose behalf the follower
        /// asked.
        /// </summary>
        public GameObject? askedBy;
        public WaypointPath? GetPath(GameObject follower) { askedBy = follower; return give; }
    }

    WaypointPath Path(params Vector3[] pts)
    {
        var p = Rt.CreateObject("path").AddComponent<WaypointPath>();
        foreach (var v in pts) p.AddWaypoint(v);
        return p;
    }

    (PathFollower f, Listener l) Vehicle(Vector3 at, float speed = 10f)
    {
        var go = Rt.CreateObject("Tank(Clone)");
        go.transform.position = at;
        var f = go.AddComponent<PathFollower>();
        f.speed = speed;
        return (f, go.AddComponent<Listener>());
    }

    [Fact]
    public void It_passes_its_waypoints_in_order_sending_their_messages_and_stops_at_the_end()
    {
        var path = Path(new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 20));
        var (f, l) = Vehicle(Vector3.Zero);
        f.waypointMessage = "ChangeAxix";
        f.AddWaypointMessage(1, "AtMark");
        f.endMessage = "PathDone";
        f.path = path;
        f.StartMoving();
        // The legs are 10 units long at speed 10, so the waypoints are reached at about 1, 2 and 3
        // s; by 1.5 s only the first has been passed.
        _host.Advance(1.5f);
        Assert.Equal(new[] { "ChangeAxix 0" }, l.got);
        _host.Advance(2f);
        // At waypoint 1 the general message comes before the one added for that index, and the end
        // message follows the last waypoint's own.
        Assert.Equal(new[] { "ChangeAxix 0", "ChangeAxix 1", "AtMark", "ChangeAxix 2", "done 2" }, l.got);
        Assert.False(f.isMoving);
        Assert.Equal(new Vector3(10, 0, 20), f.transform.position);
        _host.Advance(1f);
        // The extra second adds nothing: the end is reported once.
        Assert.Equal(5, l.got.Count);
    }

    [Fact]
    public void It_moves_at_its_own_speed_and_turns_smoothly_towards_the_next_point()
    {
        var path = Path(new Vector3(0, 0, 100));
        var (f, _) = Vehicle(Vector3.Zero, speed: 20f);
        f.transform.rotation = Maths.Euler(0, 90, 0); // facing +X
        f.turnSpeed = 90f;
        f.path = path;
        f.StartMoving();
        _host.Advance(0.5f);
        // It covers the full 10 units along Z while still facing partly sideways, so the movement
        // follows the path and not the heading.
        Assert.Equal(10f, f.transform.position.Z, 1);
        float yaw = f.transform.eulerAngles.Y;
        Assert.InRange(yaw, 40f, 50f); // half a second at 90°/s, from 90 towards 0
        _host.Advance(1f);
        // DeltaAngle is used because a yaw just below 360 is as good as 0. The remaining 45° took
        // half of this second.
        Assert.Equal(0f, Maths.DeltaAngle(0, f.transform.eulerAngles.Y), 1);
    }

    [Fact]
    public void Stop_halts_where_it_is_and_resume_goes_on()
    {
        var (f, _) = Vehicle(Vector3.Zero);
        f.path = Path(new Vector3(0, 0, 50));
        f.StartMoving();
        _host.Advance(1f);
        f.Stop();
        var at = f.transform.position;
        _host.Advance(2f);
        Assert.Equal(at, f.transform.position);
        f.Resume();
        _host.Advance(1f);
        Assert.True(f.transform.position.Z > at.Z + 9f);
    }

    [Fact]
    public void Starting_asks_the_provider_for_the_path_of_its_object()
    {
        var assigner = Rt.CreateObject("assigner").AddComponent<Assigner>();
        assigner.give = Path(new Vector3(0, 0, 5));
        var (f, _) = Vehicle(Vector3.Zero);
        f.StartMoving();
        // Checked before any step, so the provider is asked inside StartMoving itself.
        Assert.Same(f.gameObject, assigner.askedBy);
        _host.Advance(1f);
        Assert.Equal(new Vector3(0, 0, 5), f.transform.position);
    }

    [Fact]
    public void An_empty_path_leaves_it_where_it_is_and_is_logged_once()
    {
        var (f, _) = Vehicle(new Vector3(1, 2, 3));
        f.path = Rt.CreateObject("empty").AddComponent<WaypointPath>();
        f.StartMoving();
        // The second call would log again if the warning were repeated for each attempt; the last
        // assertion expects one line.
        f.StartMoving();
        _host.Advance(1f);
        Assert.Equal(new Vector3(1, 2, 3), f.transform.position);
        Assert.False(f.isMoving);
        Assert.Single(_host.Log.Recent(), l => l.Contains("no path to follow"));
    }

    [Theory]
    [InlineData(PathEndMode.Loop, new[] { 0, 1, 0, 1 })]
    [InlineData(PathEndMode.PingPong, new[] { 0, 1, 0, 1 })]
    [InlineData(PathEndMode.Stop, new[] { 0, 1 })]
    public void The_end_of_the_path_does_what_the_setting_says(PathEndMode mode, int[] expected)
    {
        var (f, l) = Vehicle(Vector3.Zero, speed: 10f);
        // The vehicle starts on the first waypoint, so message 0 comes at once and each leg adds
        // one a second later. The fourth is due at about 3 s, hence 3.1. With only two points,
        // Loop and PingPong give the same sequence.
        f.path = Path(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        f.waypointMessage = "ChangeAxix";
        f.endMode = mode;
        f.StartMoving();
        _host.Advance(3.1f);
        Assert.Equal(expected.Select(i => "ChangeAxix " + i), l.got.Take(expected.Length));
        if (mode == PathEndMode.Stop) Assert.Equal(2, l.got.Count);
    }

    [Fact]
    public void On_the_ground_it_keeps_to_the_surface()
    {
        var field = new HeightField(21, 21, 2f, new Vector3(-20, 0, -20));
        // Rows are 2 units apart and rise 0.5 each, a slope of 1 in 4.
        for (int z = 0; z < 21; z++) for (int x = 0; x < 21; x++) field[x, z] = z * 0.5f;
        var (f, _) = Vehicle(new Vector3(0, 0, -10));
        f.ground = field;
        f.groundOffset = 0.5f;
        // The waypoint lies at height 0, while the ground there is at 7.5, so a correct Y can only
        // come from the field.
        f.path = Path(new Vector3(0, 0, 10));
        f.StartMoving();
        _host.Advance(1f);
        var p = f.transform.position;
        Assert.Equal(field.SampleHeight(p.X, p.Z) + 0.5f, p.Y, 2);
        // On a slope of 1 in 4 the forward vector rises about 0.24, well clear of the 0.1 limit.
        Assert.True(f.transform.forward.Y > 0.1f, "pitched up the slope");
    }
}
