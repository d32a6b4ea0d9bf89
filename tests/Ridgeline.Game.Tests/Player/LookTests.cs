/*
 * Checks how touches turn the player's view and how the zoom controls behave, in two set-ups: a
 * whole playing stage from HudStage, and single components placed on a bare TestHost. The drag
 * tests hand over touches for one frame, step the host and read the angles, so results depend on
 * the number of frames as well as on the distance dragged. On the stage a touch gives positions
 * and the turn comes from their change between frames; on the bare host it carries its own
 * deltaPosition. Stage and host belong to one test and are disposed when it ends.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class LookTests
{
    /// <summary>
    /// The id is 0 on each call, so successive frames count as one finger. deltaPosition stays
    /// unset, which leaves the change of position as the source of a turn.
    /// </summary>
    static Touch Finger(float x, float y, TouchPhase phase) => new() { fingerId = 0, position = new Vector2(x, y), phase = phase };

    static void Frame(HudStage s, params Touch[] touches)
    {
        // The touches have to be in place before the step, since the step is when the look code
        // reads them.
        s.host.Input.SetTouches(touches);
        s.host.Step();
    }

    static HudStage Playing(int width = 1280)
    {
        var s = new HudStage(screenWidth: width);
        s.clicks.TaptoPlay();
        // With sensitivity 1 the expected angles follow straight from pixels: a drag of 10 gives
        // 10/60.
        s.look.sensitivityX = 1f;
        s.host.Step();
        return s;
    }

    [Fact]
    public void First_contact_does_not_turn_and_a_move_keeps_gliding_after_the_finger_stops()
    {
        using var s = Playing();
        Frame(s, Finger(300, 300, TouchPhase.Began));
        Assert.Equal(0f, s.look.rotationX);

        Frame(s, Finger(310, 300, TouchPhase.Moved));
        Assert.Equal(10f / 60f, s.look.rotationX, 4);
        float first = s.look.rotationX;

        // The finger rests, yet the view glides on by half the previous amount: 10/60, then 5/60.
        // Another halving gives about 0.042, inside the 0 to 0.05 checked next.
        Frame(s, Finger(310, 300, TouchPhase.Stationary));
        float second = s.look.rotationX - first;
        Assert.Equal(5f / 60f, second, 4);
        Frame(s, Finger(310, 300, TouchPhase.Stationary));
        Assert.True(s.look.rotationX - first - second is > 0f and < 0.05f);

        // dragging right turns right, dragging up looks up
        var fwd = s.rig.Camera.transform.forward;
        Assert.True(fwd.X > 0f);
        Frame(s, Finger(310, 310, TouchPhase.Moved));
        Assert.True(s.look.rotationY > 0f);
        Assert.True(s.rig.Camera.transform.forward.Y > 0f);
    }

    /// <summary>
    /// Integer division gives 640 for both 1280 and 1281, so the two widths share one edge: x = 640
    /// still turns the view and 641 does not. The drag is vertical, which is why the pitch is what
    /// gets checked.
    /// </summary>
    [Theory]
    [InlineData(1280, 641f, false)]
    [InlineData(1280, 640f, true)]
    [InlineData(1281, 640f, true)]
    [InlineData(1281, 641f, false)]
    public void Only_touches_up_to_the_integer_half_width_turn_the_view(int width, float x, bool turns)
    {
        using var s = Playing(width);
        Frame(s, Finger(x, 300, TouchPhase.Began));
        Frame(s, Finger(x, 340, TouchPhase.Moved));
        Assert.Equal(turns, s.look.rotationY != 0f);
    }

    [Fact]
    public void Pitch_stays_within_its_limits_and_a_full_turn_snaps_the_yaw_to_0()
    {
        using var s = Playing();
        s.look.sensitivityX = 20f;
        Frame(s, Finger(100, 100, TouchPhase.Began));
        for (int i = 0; i < 10; i++)
        {
            // The first move covers 600 pixels at sensitivity 20, far past the limit, and the
            // later frames repeat the same position. The pitch must come to rest exactly on 60,
            // without overshoot in any frame.
            Frame(s, Finger(100, 700, TouchPhase.Moved));
            Assert.InRange(s.look.rotationY, -60f, 60f);
        }
        Assert.Equal(60f, s.look.rotationY);
        for (int i = 0; i < 10; i++) Frame(s, Finger(100, 0, TouchPhase.Moved));
        Assert.Equal(-60f, s.look.rotationY);
        s.look.sensitivityX = 1f;

        // The drags above kept x at 100, so the yaw is still 0 here. 359.5 is below a full turn
        // and is kept; adding 0.6 makes 360.1, which becomes 0 and not 0.1.
        s.look.Turn(359.5f, 0f);
        s.host.Step();
        Assert.Equal(359.5f, s.look.rotationX, 3);
        s.look.Turn(0.6f, 0f);
        s.host.Step();
        Assert.Equal(0f, s.look.rotationX);
        Assert.Equal(0f, s.look.rotationXtemp);
    }

    /// <summary>
    /// One turn of 360 is added or taken off before the limits apply: -400 becomes -40 and fits,
    /// 370 becomes 10, while 100 needs no wrap and is cut to 60.
    /// </summary>
    [Theory]
    [InlineData(-400f, -60f, 60f, -40f)]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(100f, -60f, 60f, 60f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MouseLooking2.ClampAngle(angle, min, max), 4);

    [Fact]
    public void The_view_freezes_while_the_player_is_dead()
    {
        using var s = Playing();
        s.health.player_isAlive = false;
        Frame(s, Finger(300, 300, TouchPhase.Began));
        Frame(s, Finger(350, 300, TouchPhase.Moved));
        Assert.Equal(0f, s.look.rotationX);
        s.health.player_isAlive = true;
        // The drag begins anew after the revival, so the turn comes from a move made while alive.
        Frame(s, Finger(300, 300, TouchPhase.Began));
        Frame(s, Finger(350, 300, TouchPhase.Moved));
        Assert.True(s.look.rotationX > 0f);
    }

    [Fact]
    public void Stun_kicks_the_pitch_and_fades_by_a_twentieth_each_frame()
    {
        using var s = Playing();
        s.look.Stun(10f);
        s.host.Step();
        // Each frame keeps 95 percent of the kick: 10 becomes 9.5, and 9.5 becomes 9.025.
        Assert.Equal(9.5f, s.look.stunY, 4);
        s.host.Step();
        Assert.Equal(9.025f, s.look.stunY, 4);
    }
}

public class ConvoyLookTests
{
    [Fact]
    public void Mission_limits_hold_the_target_however_far_the_drag_goes()
    {
        using var host = new Ridgeline.Engine.Testing.TestHost();
        // The mission number is stored before the component is added, so it is there when the look
        // code picks its start angle and limits. Mission 2 starts at 137.42, between 55 and 170.
        host.Prefs.SetInt(PrefKeys.GameMission, 2);
        var cam = host.Runtime.CreateObject("FPSCamera");
        cam.AddComponent<Camera>().fieldOfView = 15f;
        var look = cam.AddComponent<MouseLook2>();
        look.touchPlatform = true;
        host.Step();
        Assert.Equal(137.42f, look.rotationXtemp, 3);
        for (int i = 0; i < 40; i++)
        {
            // The position stays at one point while deltaPosition asks for 400 each way, so forty
            // frames push towards the limits through the delta alone.
            host.Input.SetTouches(new[] { new Touch { position = new Vector2(500, 300), deltaPosition = new Vector2(400, 400), phase = TouchPhase.Moved } });
            host.Step();
            Assert.InRange(look.rotationXtemp, 55f, 170f);
            Assert.InRange(look.rotationYtemp, -35f, 25f);
        }
        Assert.Equal(0.1f, look.sensitivityX, 4);
        // The 15 is the field of view given to the camera above, so the vertical sensitivity comes
        // to about 0.079.
        Assert.Equal(15f / 190f, look.sensitivityY, 4);
    }

    [Fact]
    public void Off_the_phone_the_view_never_turns_but_the_limits_are_copied()
    {
        using var host = new Ridgeline.Engine.Testing.TestHost();
        host.Prefs.SetInt(PrefKeys.GameMission, 3);
        var go = host.Runtime.CreateObject("FPSCamera");
        go.AddComponent<Camera>();
        var look = go.AddComponent<MouseLook2>();
        look.touchPlatform = false;
        var before = go.transform.rotation;
        for (int i = 0; i < 10; i++)
        {
            host.Input.SetTouches(new[] { new Touch { deltaPosition = new Vector2(50, 0), phase = TouchPhase.Moved } });
            host.Step();
        }
        Assert.Equal(before, go.transform.rotation);
        // The limits for mission 3 arrive even though touch turning is off, so reading them does
        // not hang on touchPlatform.
        Assert.Equal((40f, 220f, -35f, 25f), (look.minimumX, look.maximumX, look.minimumY, look.maximumY));
    }

    [Fact]
    public void Zoom_steps_stay_within_0_to_3_and_the_binocular_zoom_is_one_jump()
    {
        using var host = new Ridgeline.Engine.Testing.TestHost();
        var go = host.Runtime.CreateObject("Zoom");
        var zin = go.AddComponent<ZoomInOut>();
        var zout = go.AddComponent<ZoomInOut>();
        zout.btnType = ZoomInOut.ButtonType.zoomOut;
        zout.ButtonPressedAction();
        Assert.Equal(0, ZoomInOut.IndexZoom);
        // IndexZoom is static, so both buttons move one shared count. Zooming out at 0 left it at
        // 0, and five presses inwards stop at 3.
        for (int i = 0; i < 5; i++) zin.ButtonPressedAction();
        Assert.Equal(3, ZoomInOut.IndexZoom);

        var cam = go.AddComponent<Camera>();
        var zoom = go.AddComponent<ZoomCamera>();
        host.Step();
        zoom.ZoomIn();
        // A single call crosses almost the whole range, ending 2.5/60 (about 0.042) short of 20 on
        // the way in and of 60 on the way out.
        Assert.Equal(20f + 2.5f / 60f, cam.fieldOfView, 3);
        zoom.ZoomOut();
        Assert.Equal(60f - 2.5f / 60f, cam.fieldOfView, 3);
    }
}
