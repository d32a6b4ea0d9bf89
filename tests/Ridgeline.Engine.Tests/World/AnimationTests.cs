/*
 * Checks two kinds of animation on objects built in a test host: a player that runs clips by name
 * on child objects, and a state controller that offsets the joints it lists. Each test builds its
 * objects, moves time on with Advance in seconds or Step in frames of 0.02 s, then reads child
 * positions and playback state. The pose under test is the one the last frame left behind.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no objects or clock carry over
    /// between tests.
    /// </summary>
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_legacy_player_plays_and_cross_fades_clips_by_name()
    {
        var door = Rt.CreateObject("bunker");
        var leaf = door.CreateChild("Door");
        var anim = door.AddComponent<LegacyAnimation>();
        anim.playAutomatically = false;
        var open = new AnimationClipData("open");
        // The curve finds its target by the child's name, "Door"; a key holds a time, a position
        // and a rotation.
        open.Curve("Door").Key(0, Vector3.Zero, Vector3.Zero).Key(1, new Vector3(0, 2, 0), new Vector3(0, 90, 0));
        var shut = new AnimationClipData("shut", WrapMode.Once);
        shut.Curve("Door").Key(0, new Vector3(0, 2, 0), Vector3.Zero).Key(1, Vector3.Zero, Vector3.Zero);
        anim.AddClip(open); anim.AddClip(shut);

        Assert.True(anim.Play("open"));
        _host.Advance(0.5f);
        Assert.True(anim.IsPlaying("open"));
        // Half way between the keys at 0 and 1 s, Y is half of 2.
        Assert.Equal(1f, leaf.transform.localPosition.Y, 1);
        _host.Advance(0.6f);
        Assert.False(anim.isPlaying);
        // 1.1 s is past the last key, and the leaf stays at that key's position instead of
        // snapping back.
        Assert.Equal(2f, leaf.transform.localPosition.Y, 3);

        anim.CrossFade("shut", 0.5f);
        Assert.True(anim.IsPlaying("shut"));
        // 1.1 s covers both the 0.5 s fade and the whole one-second clip, so nothing of "open" is
        // left in the pose.
        _host.Advance(1.1f);
        Assert.Equal(0f, leaf.transform.localPosition.Y, 2);
        Assert.False(anim.Play("missing"));
    }

    sealed class Lift : IPose
    {
        /// <summary>
        /// The offset is added to the rest position: a lid resting at 2 ends at 3, and stays there
        /// however many frames sample it.
        /// </summary>
        public void Sample(float time, PoseBuffer into) => into.Offset(into.IndexOf("Lid"), new Vector3(0, 1f, 0));
    }

    [Fact]
    public void The_controller_names_the_joints_it_poses()
    {
        var box = Rt.CreateObject("box");
        var lid = box.CreateChild("Lid", new Vector3(0, 2f, 0));
        var other = box.CreateChild("Base", new Vector3(0, 0.5f, 0));
        var c = new AnimatorController("box") { joints = new[] { "Lid" } };
        c.AddState("Open", new Lift());
        box.AddComponent<Animator>().runtimeAnimatorController = c;
        _host.Step(3);
        Assert.Equal(3f, lid.transform.localPosition.Y, 3);
        Assert.Equal(0.5f, other.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Reset_state_takes_the_controller_back_to_its_first_state_and_default_parameters()
    {
        var box = Rt.CreateObject("box");
        var lid = box.CreateChild("Lid", new Vector3(0, 2f, 0));
        var c = new AnimatorController("box") { joints = new[] { "Lid" } };
        c.AddParameter("open", AnimatorParameterType.Bool);
        c.AddParameter("speed", AnimatorParameterType.Float, 2f);
        var shut = c.AddState("Shut", null);
        var open = c.AddState("Open", new Lift());
        c.AddTransition(shut, open, 0f, new AnimatorCondition("open"));
        var anim = box.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        anim.SetBool("open", true);
        anim.SetFloat("speed", 5f);
        _host.Step(3);
        Assert.Equal("Open", anim.currentStateName);

        // The state and parameters are read straight after this call, so the reset may not wait
        // for a frame.
        anim.ResetState();
        Assert.Equal("Shut", anim.currentStateName);
        Assert.False(anim.GetBool("open"));
        Assert.Equal(2f, anim.GetFloat("speed"));
        _host.Step(3);
        Assert.Equal("Shut", anim.currentStateName);   // nothing left to move it on
        // "Shut" has no pose, so the lid must return to its rest height of 2.
        Assert.Equal(2f, lid.transform.localPosition.Y, 3);
    }
}
