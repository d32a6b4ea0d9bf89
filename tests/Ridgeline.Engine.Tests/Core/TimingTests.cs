/*
 * Covers the runtime's clocks and what hangs on them: fixed steps, Invoke and InvokeRepeating,
 * routines, and messages sent by method name. Make gives each test a fresh host with one Timed
 * component, whose lists and counter record what the runtime called. Tests then move time with
 * Step, which counts frames, or Advance, which takes seconds, and change timeScale to tell game
 * time from real time.
 */
using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Core;

public sealed class Timed : Behaviour
{
    public List<float> fired = new();
    public List<string> got = new();
    public int ticks;
    public void Ping() => fired.Add(Time.time);
    /// <summary>
    /// Cancels itself from within its own call, so the scheduler has to cope with an entry removed
    /// while it is being run.
    /// </summary>
    public void Tick() { ticks++; if (ticks == 3) CancelInvoke("Tick"); }
    public void Hit(float damage) => got.Add("Hit " + damage);
    public void Named(string s) => got.Add("Named " + s);
    public void Bare() => got.Add("Bare");

    /// <summary>
    /// Passes through one kind of wait after another and leaves a marker after each, so the last
    /// entry in got tells which wait the routine is sitting in.
    /// </summary>
    public IEnumerator Waits()
    {
        got.Add("begin");
        yield return null;
        got.Add("frame");
        yield return new WaitForSeconds(1f);
        got.Add("scaled " + Time.time.ToString("0.00"));
        yield return new WaitForSecondsRealtime(0.5f);
        got.Add("real");
        yield return new WaitUntil(() => ticks > 0);
        got.Add("until");
    }
}

public class TimingTests
{
    /// <summary>
    /// The caller owns the host and must dispose it, which each test does through a using on the
    /// returned value.
    /// </summary>
    static (TestHost host, Timed t) Make()
    {
        var host = new TestHost(frameTime: 0.02f);
        var t = host.Runtime.CreateObject("timed").AddComponent<Timed>();
        return (host, t);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        var (host, t) = Make();
        using var _ = host;
        host.FrameTime = 0.05f;
        // 20 frames of 0.05 s make 1 s, and 1 / 0.02 gives 50 fixed steps, so frames and fixed
        // steps run at different rates. The next 20 frames at scale zero add only to unscaledTime,
        // which reaches 2.
        host.Step(20); // 1 s
        Assert.Equal(1f, host.Time.time, 3);
        Assert.Equal(50, (int)Math.Round(host.Time.fixedTime / 0.02f));
        host.Time.timeScale = 0f;
        float fixedBefore = host.Time.fixedTime;
        host.Step(20);
        Assert.Equal(1f, host.Time.time, 3);
        Assert.Equal(fixedBefore, host.Time.fixedTime);
        Assert.Equal(2f, host.Time.unscaledTime, 3);
    }

    [Fact]
    public void Invoke_fires_after_its_delay_on_game_time_and_not_while_paused()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Invoke("Ping", 0.5f);
        Assert.True(t.IsInvoking("Ping"));
        host.Advance(0.3f);
        host.Time.timeScale = 0f;
        // Five paused seconds are ten times the delay, yet must not count. Game time then goes
        // from 0.3 to 0.6 s and crosses 0.5, and the upper limit of 0.53 leaves room for rounding
        // to a frame.
        host.Advance(5f);
        Assert.Empty(t.fired);
        host.Time.timeScale = 1f;
        host.Advance(0.3f);
        Assert.Single(t.fired);
        Assert.InRange(t.fired[0], 0.5f, 0.53f);
        Assert.False(t.IsInvoking("Ping"));
    }

    [Fact]
    public void InvokeRepeating_repeats_until_cancelled_from_inside()
    {
        var (host, t) = Make();
        using var _ = host;
        t.InvokeRepeating("Tick", 0f, 0.1f);
        // Long enough for about twenty calls at 0.1 s apart, so a count of 3 shows that the cancel
        // took hold.
        host.Advance(2f);
        Assert.Equal(3, t.ticks);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void Timed_calls_keep_running_on_an_inactive_object_and_end_with_it()
    {
        var (host, t) = Make();
        using var _ = host;
        t.InvokeRepeating("Ping", 0.1f, 0.1f);
        t.gameObject.SetActive(false);
        // Calls fall due at 0.1, 0.2 and 0.3 s; stopping at 0.35 keeps clear of the fourth at 0.4.
        host.Advance(0.35f);
        Assert.Equal(3, t.fired.Count);
        host.Runtime.Destroy(t.gameObject);
        host.Advance(1f);
        Assert.Equal(3, t.fired.Count);
    }

    [Fact]
    public void Missing_methods_are_logged_once_and_nothing_throws()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Invoke("NoSuchThing", 0f);
        t.Invoke("NoSuchThing", 0f);
        host.Step();
        // Two failed calls under the same name must leave a single log line.
        Assert.Single(host.Log.Recent(), l => l.Contains("NoSuchThing"));
        t.gameObject.SendMessage("AlsoMissing");
        t.gameObject.SendMessage("AlsoMissing", 3);
    }

    [Fact]
    public void Messages_reach_every_component_and_convert_arguments()
    {
        var (host, t) = Make();
        using var _ = host;
        var second = t.gameObject.AddComponent<Timed>();
        t.gameObject.SendMessage("Hit", 4f);
        t.gameObject.SendMessage("Hit", (object)7);     // int to a float parameter
        t.gameObject.SendMessage("Named", "x");
        t.gameObject.SendMessage("Bare", 99);            // extra argument ignored
        Assert.Equal(new[] { "Hit 4", "Hit 7", "Named x", "Bare" }, t.got);
        // Both components on the object get the same four messages, in the same order.
        Assert.Equal(t.got, second.got);
    }

    [Fact]
    public void Message_receivers_follow_components_added_and_removed()
    {
        var (host, t) = Make();
        using var _ = host;
        t.gameObject.SendMessage("Bare");
        t.gameObject.SendMessage("Hit", 1f);
        // Joins after Bare and Hit have already been sent once, so a receiver list remembered from
        // those sends has to be renewed, and again when the component is destroyed.
        var late = t.gameObject.AddComponent<Timed>();
        t.gameObject.SendMessage("Bare");
        t.gameObject.SendMessage("Hit", 2f);
        Assert.Equal(new[] { "Bare", "Hit 2" }, late.got);
        host.Runtime.DestroyImmediate(late);
        t.gameObject.SendMessage("Bare");
        Assert.Equal(2, late.got.Count);
        Assert.Equal(new[] { "Bare", "Hit 1", "Bare", "Hit 2", "Bare" }, t.got);
        t.gameObject.SetActive(false);
        t.gameObject.SendMessage("Bare");   // inactive objects get no messages
        Assert.Equal(5, t.got.Count);
    }

    [Fact]
    public void Routines_wait_for_frames_seconds_real_time_and_conditions()
    {
        var (host, t) = Make();
        using var _ = host;
        t.StartCoroutine(t.Waits());
        // StartCoroutine runs the body up to its first yield at once, before any frame has passed.
        Assert.Equal(new[] { "begin" }, t.got);
        host.Step();
        Assert.Equal("frame", t.got[^1]);
        host.Advance(1.1f);
        Assert.StartsWith("scaled", t.got[^1]);
        host.Time.timeScale = 0f;            // real-time waits run during a pause
        host.Advance(0.6f);
        Assert.Equal("real", t.got[^1]);
        host.Time.timeScale = 1f;
        // ticks is still 0, so the condition is false and three frames change nothing; setting it
        // to 1 releases the routine on the next frame.
        host.Step(3);
        Assert.Equal("real", t.got[^1]);
        t.ticks = 1;
        host.Step();
        Assert.Equal("until", t.got[^1]);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated()
    {
        var (host, t) = Make();
        using var _ = host;
        t.StartCoroutine(t.Waits());
        t.gameObject.SetActive(false);
        // Reactivating does not resume the routine. Had it survived, "frame" and later markers
        // would appear within the three seconds.
        t.gameObject.SetActive(true);
        host.Advance(3f);
        Assert.Equal(new[] { "begin" }, t.got);
    }

    [Fact]
    public void Wall_clock_moves_with_frames_and_can_jump_a_day()
    {
        var (host, t) = Make();
        using var _ = host;
        var start = host.Time.Now;
        host.Advance(10f);
        Assert.Equal(10, (host.Time.Now - start).TotalSeconds, 1);
        host.AdvanceWallClock(TimeSpan.FromDays(1));
        // One day is 86400 s, plus the 10 s already advanced.
        Assert.Equal(86410, (host.Time.Now - start).TotalSeconds, 1);
    }
}
