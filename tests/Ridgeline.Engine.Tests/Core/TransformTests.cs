/*
 * Pins down the conventions of the spatial code: which way Euler angles turn, how children follow
 * and leave a parent, how LookAt and the camera's screen rays aim, and that non-finite positions
 * are refused. Expected vectors are worked out by hand and compared through Near, which allows a
 * small distance for rounding. A separate class checks the seeded random generator.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw right: forward turns to +X
    [InlineData(90, 0, 0, 0, -1, 0)]     // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-30, 45, 0, 0.6124f, 0.5f, 0.6124f)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new TestHost();
        var t = host.Runtime.CreateObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 0, 270)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = Maths.ToEuler(Maths.Euler(x, y, z));
        var again = Maths.Euler(back);
        // Rotations are compared, not the three numbers, because different Euler triples can
        // describe the same rotation.
        Assert.True(Maths.Angle(Maths.Euler(x, y, z), again) < 0.05f);
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        using var host = new TestHost();
        var parent = host.Runtime.CreateObject("p").transform;
        var child = host.Runtime.CreateObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        // The child's local (0, 0, 2) turns to (2, 0, 0) under the parent's 90 degree yaw, and
        // adding the parent's x of 10 gives 12.
        Near(new Vector3(12, 0, 0), child.position);
        // With true the world pose is kept and the local values change; the earlier call with
        // false kept the local values instead.
        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        using var host = new TestHost();
        var t = host.Runtime.CreateObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(-4, 7, 3));
        // Target minus position is (-4 - 1, 7 - 2, 3 - 3) = (-5, 5, 0).
        Near(Vector3.Normalize(new Vector3(-5, 5, 0)), t.forward);
        Near(new Vector3(-5, 5, 0) * 0 + t.position, new Vector3(1, 2, 3));
    }

    [Fact]
    public void Non_finite_positions_are_rejected()
    {
        using var host = new TestHost();
        var t = host.Runtime.CreateObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        // The assignment is dropped whole, so the previous (1, 1, 1) stays, and a log line reports
        // it.
        t.position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(1, 1, 1), t.position);
        Assert.True(host.Log.Contains("non-finite"));
    }

    [Fact]
    public void Screen_ray_through_the_centre_is_the_camera_forward()
    {
        using var host = new TestHost();
        var cam = host.Runtime.CreateObject("cam").AddComponent<Camera>();
        cam.transform.eulerAngles = new Vector3(20, 30, 0);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Near(cam.transform.forward, ray.direction);
        // Ten ahead and two to the right must project right of centre at the same height; sending
        // that pixel back through ScreenPointToRay must give the direction to the point.
        var p = cam.transform.position + cam.transform.forward * 10 + cam.transform.right * 2;
        var s = cam.WorldToScreenPoint(p);
        Assert.True(s.X > 640 && MathF.Abs(s.Y - 360) < 1f);
        Near(Vector3.Normalize(p - cam.transform.position), cam.ScreenPointToRay(new Vector2(s.X, s.Y)).direction);
    }
}

public class RandomTests
{
    [Fact]
    public void Same_seed_same_sequence_and_int_ranges_exclude_the_top()
    {
        var a = new GameRandom(7); var b = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            // b makes the same draws with its results ignored, to keep both generators at the same
            // place for the next NextUInt comparison.
            int r = a.Range(2, 5); b.Range(2, 5);
            Assert.InRange(r, 2, 4);
            seen.Add(r);
            float f = a.Range(-1f, 1f); b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // 2, 3 and 4 each turned up, so the range is covered fully, while an empty range such as 5
        // to 5 returns its lower bound.
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, a.Range(5, 5));
    }
}
