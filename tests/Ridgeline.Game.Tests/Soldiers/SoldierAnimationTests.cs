/*
 * Tests the soldier's animator on a bare joint tree, first as a state machine and then as a poser
 * of joints. Flags and triggers are set on the Animator, the host advances time, and the state
 * name or joint transforms are read back. Nothing changes state until frames run, so each check
 * follows a Step or Advance. Flags stay set until cleared, which lets a state resume once a
 * trigger's state has ended.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Soldiers;

public sealed class SoldierAnimationTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    public void Dispose() => _host.Dispose();

    /// <summary>The joint tree the soldier model has, with nothing drawn.</summary>
    Animator Soldier()
    {
        var root = Rt.CreateObject("IdleTerrorist1(Clone)");
        var body = root.CreateChild("Body", new Vector3(0, 0.95f, 0));
        var torso = body.CreateChild("Torso", new Vector3(0, 0.1f, 0));
        torso.CreateChild("Head", new Vector3(0, 0.6f, 0));
        torso.CreateChild("ArmL", new Vector3(-0.25f, 0.5f, 0));
        torso.CreateChild("ArmR", new Vector3(0.25f, 0.5f, 0)).CreateChild("Rifle", new Vector3(0, -0.6f, 0.1f));
        body.CreateChild("LegL", new Vector3(-0.12f, 0, 0));
        body.CreateChild("LegR", new Vector3(0.12f, 0, 0));
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = SoldierRig.CreateController();
        return a;
    }

    [Fact]
    public void Parameter_names_are_case_sensitive_and_unknown_ones_are_reported_once()
    {
        var a = Soldier();
        a.SetBool("canRun", true);
        Assert.True(a.GetBool("canRun"));
        // CanRun is a parameter of its own that also leads to Run, so setting canRun must leave it
        // false.
        Assert.False(a.GetBool("CanRun"));
        a.SetBool("canrun", true);
        a.SetBool("canrun", true);
        Assert.Single(_host.Log.Recent(), l => l.Contains("'canrun' does not exist"));
    }

    [Fact]
    public void The_soldiers_flags_drive_its_states()
    {
        var a = Soldier();
        _host.Step();
        Assert.Equal("Idle", a.currentStateName);

        a.SetBool("canWalk", true);
        _host.Advance(0.5f);
        Assert.Equal("Walk", a.currentStateName);

        // canWalk is still true, so when the pause ends, no later than 5 s after this, the soldier
        // returns to Walk without a new flag.
        a.SetTrigger("canIdle");
        _host.Advance(0.5f);
        Assert.Equal("Pause", a.currentStateName);
        _host.Advance(4.5f);
        Assert.Equal("Walk", a.currentStateName);

        a.SetBool("canRun", true);
        _host.Advance(0.5f);
        Assert.Equal("Run", a.currentStateName);

        // Both flags change before a frame runs, so the animator sees only the final pair and goes
        // straight from Run to Crouch.
        a.SetBool("canRun", false); a.SetBool("canHide", true);
        _host.Advance(0.5f);
        Assert.Equal("Crouch", a.currentStateName);

        a.SetBool("canHide", false); a.SetBool("canStand", true);
        _host.Advance(0.5f);
        Assert.Equal("Fire", a.currentStateName);

        // Death must win over a run flag set in the same frame, and no trigger may lead out of it
        // afterwards.
        a.SetBool("canDie", true);
        a.SetBool("canRun", true);
        _host.Advance(1f);
        Assert.Equal("Die", a.currentStateName);
        a.SetTrigger("canIdle");
        _host.Advance(1f);
        Assert.Equal("Die", a.currentStateName);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var a = Soldier();
        a.SetBool("CanRun", true);
        _host.Advance(0.5f);
        Assert.Equal("Run", a.currentStateName);
        a.SetTrigger("canStandFire");
        _host.Advance(0.5f);
        Assert.Equal("StandFire", a.currentStateName);
        Assert.False(a.GetBool("canStandFire"));
        // The shot still holds 2.5 s after the trigger and has ended by 4.5 s, when CanRun, never
        // cleared, brings Run back.
        _host.Advance(2f);
        Assert.Equal("StandFire", a.currentStateName); // held while the shot plays out
        _host.Advance(2f);
        Assert.Equal("Run", a.currentStateName);
    }

    [Fact]
    public void Poses_move_the_named_joints_and_cross_fades_blend_them()
    {
        var a = Soldier();
        var body = a.transform.Find("Body")!;
        _host.Advance(0.5f);
        Assert.Equal(0.95f, body.localPosition.Y, 2);

        a.SetBool("canHide", true);
        // Five frames of 0.02 s make 0.1 s. Halfway between 0.95 standing and 0.53 crouched is
        // 0.74, well inside the range below.
        _host.Step(5); // half of the 0.2 s fade
        float mid = body.localPosition.Y;
        Assert.InRange(mid, 0.6f, 0.9f);
        _host.Advance(0.5f);
        Assert.Equal(0.95f - 0.42f, body.localPosition.Y, 2);

        a.SetBool("canDie", true);
        _host.Advance(1.5f);
        // The body's up axis in world space: a Y below 0.1 means it has tipped more than 84
        // degrees from upright.
        var up = Vector3.Transform(Vector3.UnitY, body.rotation);
        Assert.True(up.Y < 0.1f, "the body lies on the ground");
        Assert.True(body.position.Y < 0.35f);
    }

    [Fact]
    public void A_model_built_after_the_animator_is_found_and_posed_from_its_own_rest_pose()
    {
        var root = Rt.CreateObject("soldier");
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = SoldierRig.CreateController();
        // The animator runs here with no joints to pose and must cope with that.
        _host.Step(3);
        var body = root.CreateChild("Body", new Vector3(0, 0.95f, 0));
        body.CreateChild("LegL"); // the rest of the model comes later still
        a.SetBool("canHide", true);
        _host.Advance(1.2f);
        Assert.Equal(0.95f - 0.42f, body.transform.localPosition.Y, 2);
        var torso = body.CreateChild("Torso", new Vector3(0, 0.1f, 0));
        _host.Advance(1.2f);
        Assert.Equal(0.1f, torso.transform.localPosition.Y, 3);
        Assert.True(Maths.Angle(torso.transform.localRotation, Quaternion.Identity) > 15f, "the crouch leans the torso once it exists");
        // Adding the torso must not make the crouched height the new rest height: the body would
        // then sink again, to 0.53 - 0.42 = 0.11.
        Assert.Equal(0.95f - 0.42f, body.transform.localPosition.Y, 2);
    }
}
