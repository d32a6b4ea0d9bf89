/*
 * Plays real convoy levels to check the binoculars, the air strike and the mine, and uses bare
 * hosts for the golden bullet and the grenade. Running and Started both build a level through
 * ConvoyLevelTests.Level, wait for the briefing and start the mission; Running also waits for the
 * column to be on the road. They hand back the host with the scene's parts, and the calling test
 * must dispose of that host. Much of what is checked lives in static fields such as
 * InGameGUI.car_destroyed and golden_bullet.flag_is_rocket, so these tests cannot run side by
 * side.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Classic;

public class BinocularTests
{
    /// <summary>
    /// ConvoyScene.Last is static, so it is read straight after Level has built the scene. The
    /// optional callback is passed on to Level, and the default is the first level of mission 1
    /// with no bot.
    /// </summary>
    static (TestHost, ConvoyParts) Running(Action<TestHost>? before = null, int mission = 1)
    {
        var host = ConvoyLevelTests.Level(mission, ConvoyMissions.FirstLevel(mission), bot: false, before);
        var p = ConvoyScene.Last!;
        Assert.True(host.StepUntil(() => p.Briefing.CanStart, 10f));
        p.Briefing.StartMission();
        // the column is on the road, so its HVT marker exists
        Assert.True(host.StepUntil(() => host.Runtime.FindGameObjectsWithTag("Quad").Length > 0, 20f));
        return (host, p);
    }

    /// <summary>
    /// Gives a texture's centre as a touch position. The two vertical axes run opposite ways, so y
    /// is flipped: on a screen 720 high, a centre at 100 becomes 620.
    /// </summary>
    static Vector2 Centre(ScreenTexture t, TestHost host)
    {
        var r = t.ScreenRect(host.Runtime.Screen.width, host.Runtime.Screen.height);
        return new Vector2(r.center.X, host.Runtime.Screen.height - r.center.Y);
    }

    [Fact]
    public void Raising_shows_the_markers_hides_fire_zooms_in_and_stops_the_game_lowering_brings_it_all_back()
    {
        var (host, p) = Running();
        using var _ = host;
        var marker = host.Runtime.FindGameObjectsWithTag("Quad")[0].GetComponent<MeshRenderer>()!;
        // The marker object exists from the start with its renderer off; raising the binoculars
        // only switches the renderer on.
        Assert.False(marker.enabled);
        // two fingers on the button in one frame raise the binoculars once
        var at = Centre(p.Binocular.guiBtnSimple, host);
        host.Input.SetTouches(new[]
        {
            new Touch { fingerId = 0, position = at, phase = TouchPhase.Began },
            new Touch { fingerId = 1, position = at + new Vector2(5, 5), phase = TouchPhase.Began },
        });
        host.Step();
        host.Input.SetTouches(Array.Empty<Touch>());
        // If each finger toggled the view, the second would have lowered it again and this would
        // be false.
        Assert.True(p.Binocular.showBinoculra);
        Assert.True(marker.enabled);
        Assert.False(p.Controls.fire.shown);
        Assert.True(p.BinocularExit.guiBtnActive.shown);
        Assert.Equal(0f, host.Time.timeScale);
        // The flag is true for as long as the binoculars hold the game still, not just at the
        // start of a level.
        Assert.True(InGameGUI.game_starting);
        Assert.InRange(p.Camera.fieldOfView, 19.9f, 20.1f);
        // Ten more frames show that nothing sets the time scale back while the binoculars are up.
        host.Step(10);
        Assert.Equal(0f, host.Time.timeScale);

        host.PressKey(Key.B);
        Assert.False(p.Binocular.showBinoculra);
        Assert.False(marker.enabled);
        Assert.True(p.Controls.fire.shown);
        Assert.Equal(1, SettingsGame.GetGameTutorial());
        // The marker and the fire button are back at once, but the time scale and the flag are
        // read one frame later.
        host.Step();
        Assert.Equal(1f, host.Time.timeScale);
        Assert.False(InGameGUI.game_starting);
    }

    public enum LookInput { Drag, MouseLook, Stick }

    /// <summary>Holds one kind of look input for a frame (a drag of 12 px, the stick full right).</summary>
    static void Turn(TestHost host, LookInput how, int frame)
    {
        var from = new Vector2(640, 360);
        switch (how)
        {
            case LookInput.Drag:
                // The position depends on the frame number: frame 0 presses at x = 640 and frame
                // 19 reaches 640 + 12 * 19 = 868. A caller must therefore count up from 0 to get a
                // steady drag.
                host.Input.SetMousePosition(from + new Vector2(12f * frame, 0f));
                host.Input.SetMouseButton(MouseButton.Left, true);
                break;
            case LookInput.MouseLook:
                host.Input.SetMousePosition(from + new Vector2(12f * frame, 0f));
                host.Input.SetMouseButton(MouseButton.Right, true);
                break;
            case LookInput.Stick:
                host.Input.gamepadConnected = true;
                host.Input.SetGamepadAxis(GamepadAxis.RightX, 1f);
                break;
        }
        host.Step();
    }

    /// <summary>
    /// Lets go of every input that Turn may have set, whichever kind it was, and runs a frame so
    /// that the game sees the release.
    /// </summary>
    static void Release(TestHost host)
    {
        host.Input.SetMouseButton(MouseButton.Left, false);
        host.Input.SetMouseButton(MouseButton.Right, false);
        host.Input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        host.Step();
    }

    [Theory]
    [InlineData(LookInput.Drag)]
    [InlineData(LookInput.MouseLook)]
    [InlineData(LookInput.Stick)]
    public void The_binocular_view_turns_with_the_same_input_as_the_normal_view_while_the_game_stands_still(LookInput how)
    {
        var (host, p) = Running();
        using var _ = host;
        // the normal view first: the same input turns it
        float before = p.Look.rotationX;
        for (int i = 0; i < 20; i++) Turn(host, how, i);
        Release(host);
        // Ten idle frames let any remaining turn play out before the angle is read; the binocular
        // run below does the same, so the two turns compare fairly.
        host.Step(10);
        float normalTurn = p.Look.rotationX - before;
        Assert.True(normalTurn > 1f, $"the normal view turned {normalTurn:0.00}°");

        host.PressKey(Key.B);
        Assert.True(p.Binocular.showBinoculra);
        // Game time and one vehicle's position are noted here, so that the turning can be shown to
        // go on while both stay exactly the same.
        float gameTime = host.Time.time;
        var enemies = host.Runtime.FindGameObjectsWithTag("Enemy");
        var carAt = enemies[0].transform.position;
        var camBefore = p.Camera.transform.rotation;
        before = p.Look.rotationX;
        for (int i = 0; i < 20; i++) Turn(host, how, i);
        Release(host);
        host.Step(10);
        float glassesTurn = p.Look.rotationX - before;
        // The lower bound proves that the view turns at all with the time scale at 0; the next
        // check bounds it from above by the normal turn.
        Assert.True(glassesTurn > 0.2f, $"the binoculars turned {glassesTurn:0.00}°");
        // slower through the zoom, as the normal view's sensitivity follows the field of view
        Assert.True(glassesTurn < normalTurn, $"{glassesTurn:0.00}° behind the binoculars against {normalTurn:0.00}° without");
        Assert.NotEqual(camBefore, p.Camera.transform.rotation);
        // the game still stands: no game time, the convoy where it was
        Assert.Equal(0f, host.Time.timeScale);
        Assert.Equal(gameTime, host.Time.time);
        Assert.Equal(carAt, enemies[0].transform.position);
        Assert.True(p.Binocular.showBinoculra);

        // lowered, the view stays where the binoculars were turned
        float turned = p.Look.rotationX;
        host.PressKey(Key.B);
        host.Step(5);
        Assert.InRange(p.Look.rotationX, turned - 0.5f, turned + 0.5f);
    }

    [Fact]
    public void The_binoculars_turn_only_within_the_missions_limits()
    {
        // mission 2 turns from 55° to 170°
        var (host, p) = Running(mission: 2);
        using var _ = host;
        host.PressKey(Key.B);
        // Turn leaves the stick held over, and there is no Release here, so the view is pushed
        // against its upper limit for the rest of the 600 frames.
        for (int i = 0; i < 600; i++) Turn(host, LookInput.Stick, i);
        Assert.InRange(p.Look.rotationX, 169.5f, 170.01f);
        // Both axes are now reversed, so one long run checks the lower limit of the turn, 55°, and
        // that of the tilt, -35°.
        host.Input.SetGamepadAxis(GamepadAxis.RightX, -1f);
        host.Input.SetGamepadAxis(GamepadAxis.RightY, -1f);
        host.Step(1200);
        Assert.InRange(p.Look.rotationX, 54.99f, 55.5f);
        Assert.InRange(p.Look.rotationY, -35.01f, -34f);
        Assert.True(p.Binocular.showBinoculra);
        Assert.Equal(0f, host.Time.timeScale);
    }

    /// <summary>
    /// The offset for an unfinished tutorial is 1280 / 1.2 = 1066.7, which leaves 213.3 of the 1280
    /// width, one sixth. With the tutorial done the offset stays 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1280f / 1.2f)]
    [InlineData(1, 0f)]
    public void The_hint_slides_in_to_a_sixth_from_the_left_until_it_is_done(int tutorial, float offset)
    {
        var (host, p) = Running(h => h.Prefs.SetInt(PrefKeys.Tutorial, tutorial));
        using var _ = host;
        host.Advance(1.3f);
        Assert.Equal(offset, p.Binocular.opd_threshold, 1);
    }
}

public class SpecialWeaponTests
{
    /// <summary>
    /// The second call comes 0.5 s after the first, before the jet is out. Both are paid for, yet
    /// there is a single flight.
    /// </summary>
    [Fact]
    public void Two_calls_within_the_delay_spend_two_strikes_and_send_the_jet_once()
    {
        var (host, p) = Started();
        using var _ = host;
        int before = p.AirStrike.airStrikeCount;
        p.AirStrike.StartAirStrike();
        host.Advance(0.5f);
        p.AirStrike.StartAirStrike();
        host.Advance(0.8f);
        Assert.True(p.Jet.gameObject.activeSelf);
        float shown = host.Time.time;
        host.Advance(0.6f);
        Assert.Equal(before - 2, p.AirStrike.airStrikeCount);
        Assert.Equal(before - 2, SettingsGame.GetAirStrike());
        Assert.True(host.StepUntil(() => !p.Jet.gameObject.activeSelf, 5f));
        // The jet must be gone 2.7 to 2.85 s after it was seen. A flight begun over by the second
        // call would end about 0.5 s later and miss that window.
        Assert.InRange(host.Time.time - shown, 2.8f - 0.1f, 2.8f + 0.05f);
    }

    [Fact]
    public void The_jet_strikes_the_machine_gun_truck_and_without_one_just_flies_past()
    {
        var (host, p) = Started();
        using var _ = host;
        var truck = FirstOnRoad(host, car_AI.MachineGun);
        // The other vehicles are picked out before the strike, so the same objects can be checked
        // after both flights.
        var others = host.Runtime.FindGameObjectsWithTag("Enemy").Where(e => e != truck).ToArray();
        // Switching the jet's object on starts a flight directly, without a call through AirStrike
        // and so without spending a strike.
        p.Jet.gameObject.SetActive(true);
        host.Advance(3f);
        Assert.False(p.Jet.gameObject.activeSelf);
        Assert.False(truck.activeSelf);
        Assert.All(others, o => Assert.True(o.activeSelf));
        Assert.Equal(1, spawner.kill_number_of_traffic);

        // no machine-gun truck left: the next strike hits nothing and the jet still goes
        p.Jet.gameObject.SetActive(true);
        host.Advance(3f);
        Assert.False(p.Jet.gameObject.activeSelf);
        Assert.All(others, o => Assert.True(o.activeSelf));
    }

    [Fact]
    public void An_air_strike_bought_in_the_store_is_called_in_a_convoy_level_once_the_levels_own_are_spent()
    {
        var (host, p) = Started(h =>
        {
            h.Prefs.SetInt(PrefKeys.AirStrike, 0);
            GameController.Instance.storeManager = null;
            h.Prefs.SetInt(PrefKeys.AirStrikeCount, 1);
        });
        using var _ = host;
        // The level's own stock is 0 and the store's is 1, so the count on hand and the number on
        // the button both read 1.
        Assert.Equal(1, p.Controls.AirStrikesOnHand);
        Assert.Equal(1, p.Controls.airBtn.count);
        host.PressKey(Key.F);
        // The store's strike is spent on the key press itself, while the jet is only looked for
        // 1.3 s later.
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.AirStrikeCount, 0));
        host.Advance(1.3f);
        Assert.True(p.Jet.gameObject.activeSelf);
        // The level's own count stays at 0; paying from the store's stock must not push it to -1.
        Assert.Equal(0, SettingsGame.GetAirStrike());
        host.Advance(3f);
        // none of either left: the button does nothing
        Assert.False(p.Controls.CallAirStrike());
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.AirStrikeCount, 0));
    }

    [Fact]
    public void The_mine_blows_up_the_first_vehicle_over_it_and_halts_the_rest_other_colliders_leave_it_armed()
    {
        var (host, p) = Started();
        using var _ = host;
        Assert.True(p.Controls.ArmMine());
        host.Advance(1.3f);
        Assert.True(p.Mine.gameObject.activeSelf);
        Assert.Equal(ConvoyScene.MinesPerLevel - 1, p.Mines.mineBombCount);

        var stray = host.Runtime.CreateObject("Stray");
        stray.transform.position = p.Mine.transform.position + new Vector3(0, 1, 0);
        stray.AddComponent<BoxCollider>().size = Vector3.One;
        // A kinematic body does not fall, so the stray box stays where it was put, at the mine,
        // for the three frames in which it could set it off.
        stray.AddComponent<Rigidbody>().isKinematic = true;
        host.Step(3);
        Assert.True(p.Mine.gameObject.activeSelf);
        Assert.Equal(0, InGameGUI.car_destroyed);

        Assert.True(host.StepUntil(() => !p.Mine.gameObject.activeSelf, 60f), "nothing drove over the mine");
        Assert.Equal(1, InGameGUI.car_destroyed);
        Assert.True(InGameGUI.score > 0);
        var left = host.Runtime.FindGameObjectsWithTag("Enemy");
        Assert.NotEmpty(left);
        // The survivors carry isBlast too, so the flag does not single out the vehicle that was
        // destroyed. Vehicles named car_AI.Hamve are left out of the halt check that follows.
        Assert.All(left, e => Assert.True(e.GetComponent<car_AI>()!.isBlast));
        Assert.All(left.Where(e => e.name != car_AI.Hamve), e => Assert.False(e.GetComponent<PathFollower>()!.isMoving));
    }

    [Fact]
    public void A_golden_bullet_flies_700_units_in_a_second_of_game_time_twenty_of_real_time()
    {
        using var host = new TestHost(frameTime: 0.05f);
        var target = host.Runtime.CreateObject("Target");
        target.transform.position = new Vector3(0, 0, 700);
        var b = host.Runtime.CreateObject("Bullet").AddComponent<golden_bullet>();
        b.SetTarget(target.transform);
        Assert.Equal(golden_bullet.SlowMotion, host.Time.timeScale);
        Assert.True(golden_bullet.flag_is_rocket);
        // 390 frames of 0.05 s make 19.5 s of real time, just short of the 20 s flight, so the
        // bullet must still be on its way.
        host.Step(390);
        Assert.True(golden_bullet.flag_is_rocket);
        Assert.True(host.StepUntil(() => !golden_bullet.flag_is_rocket, 2f));
        Assert.InRange(host.Time.unscaledTime, 19.5f, 20.5f);
        // The bullet slowed the whole game when it got its target, so its arrival must also
        // restore normal speed.
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Fact]
    public void A_grenade_that_never_lands_spins_until_it_goes_off_at_9_5_seconds()
    {
        using var host = new TestHost(frameTime: 0.02f);
        // The template is what the grenade spawns when it goes off, which is why the blast is
        // looked up under its name with "(Clone)" added. Its own lifetime is 4 s.
        var blast = new Template("GrenadeBlast", g => g.AddComponent<GrenadeEffect>().destroyExplosion = 4f);
        var grenade = host.Runtime.CreateObject("Grenade");
        var fx = grenade.AddComponent<GrenadeEffect>();
        fx.isModel = true;
        fx.grenadeExplosion = blast;
        // The two advances straddle the 9.5 s mark: at 9.4 s the grenade still spins, at 9.6 s it
        // is destroyed and the blast is there.
        host.Advance(9.4f);
        Assert.True(fx.rotateObject);
        Assert.NotEqual(Quaternion.Identity, grenade.transform.rotation);
        host.Advance(0.2f);
        Assert.True(grenade.IsDestroyed);
        Assert.NotNull(host.Find("GrenadeBlast(Clone)"));
        // The blast starts at about 9.5 s and lasts 4 s, so it is over by 13.5 s; this advance
        // reaches 13.7 s.
        host.Advance(4.1f);
        Assert.Null(host.Find("GrenadeBlast(Clone)"));
    }

    /// <summary>
    /// Waits for a vehicle with this object name, gives it 2 s more on the road, then looks it up
    /// afresh.
    /// </summary>
    static GameObject FirstOnRoad(TestHost host, string name)
    {
        Assert.True(host.StepUntil(() => host.Runtime.FindGameObjectsWithTag("Enemy").Any(e => e.name == name), 20f));
        host.Advance(2f);
        return host.Runtime.FindGameObjectsWithTag("Enemy").First(e => e.name == name);
    }

    /// <summary>
    /// Unlike Running, this returns one frame after the mission starts, perhaps with no vehicle out
    /// yet; a test that needs one has to wait for it.
    /// </summary>
    static (TestHost, ConvoyParts) Started(Action<TestHost>? before = null)
    {
        var host = ConvoyLevelTests.Level(1, 1, bot: false, before);
        var p = ConvoyScene.Last!;
        Assert.True(host.StepUntil(() => p.Briefing.CanStart, 10f));
        p.Briefing.StartMission();
        host.Step();
        return (host, p);
    }
}
