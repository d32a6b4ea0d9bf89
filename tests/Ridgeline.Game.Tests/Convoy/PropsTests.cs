/*
 * Checks the convoy's supporting components one at a time: sound bank, helicopter crash,
 * crosshair, free runner, rotor, decorative driver and two triggers. Static helpers build the
 * crash, the crosshair and the boxes it looks at; the tests then step simulated time and compare
 * the state with frames times speed. A host made by a helper belongs to the calling test, which
 * disposes it. Sounds are read from a recording device set as the runtime's audio.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Convoy;

public class PropsTests
{
    static AudioClip Clip(string name) => new(name, new float[64]);

    [Fact]
    public void Sound_bank_plays_shots_every_second_call_hits_every_fourth_and_the_kinds_by_number()
    {
        using var host = new TestHost();
        var log = new RecordingAudioDevice();
        host.Runtime.Audio = log;
        var go = host.Runtime.CreateObject("Tank");
        go.AddComponent<AudioSource>().playOnAwake = false;
        var bank = go.AddComponent<EnemySoundController_TC>();
        // With a single clip in each array, the name in the log does not depend on which entry the
        // bank picks.
        bank.shootSound = new[] { Clip("shot") };
        bank.hitSound = new[] { Clip("hit") };
        bank.dieSound = new[] { Clip("die") };
        bank.tankMgSound = Clip("tankMg"); bank.tankRLSound = Clip("tankRL"); bank.tankBlastSound = Clip("tankBlast");
        bank.heliMGSound = Clip("heliMg"); bank.heliRlSound = Clip("heliRl"); bank.heliBlastSound = Clip("heliBlast");
        host.Step();
        Assert.Equal(0, bank.shootSoundindex);

        var heard = new List<int>();
        for (int call = 1; call <= 12; call++)
        {
            // Comparing the log's length before and after tells whether this very call made a
            // sound, so the list collects call numbers and shows the rhythm.
            int before = log.played.Count;
            bank.PlayHitSound();
            if (log.played.Count > before) heard.Add(call);
        }
        Assert.Equal(new[] { 4, 8, 12 }, heard);
        heard.Clear();
        for (int call = 1; call <= 6; call++)
        {
            int before = log.played.Count;
            bank.PlayShootSound();
            if (log.played.Count > before) heard.Add(call);
        }
        Assert.Equal(new[] { 2, 4, 6 }, heard);

        log.played.Clear();
        // Kinds 0, 1 and 2 select the Mg, Rl and Blast clips, while −1 and 3 fall off either end
        // and must add nothing. Ten calls therefore leave six entries, tank before heli for each
        // kind, and the die sound makes seven.
        for (int k = -1; k <= 3; k++) { bank.PlayTankSound(k); bank.PlayHeliSound(k); }
        bank.PlayDieSound();
        Assert.Equal(new[] { "tankMg", "heliMg", "tankRL", "heliRl", "tankBlast", "heliBlast", "die" }, log.played.Select(p => p.name));
    }

    [Fact]
    public void Sound_bank_without_an_audio_source_stays_silent()
    {
        using var host = new TestHost();
        var log = new RecordingAudioDevice();
        host.Runtime.Audio = log;
        var bank = host.Runtime.CreateObject("Tank").AddComponent<EnemySoundController_TC>();
        bank.dieSound = new[] { Clip("die") };
        host.Step();
        // The die sound is heard on its first call when a source exists, unlike shots and hits,
        // which skip calls; silence here can only come from the missing AudioSource.
        bank.PlayDieSound();
        Assert.Empty(log.played);
    }

    /// <summary>
    /// Builds a helicopter wreck ready for AddForce, which the caller must call itself. The
    /// ground's top face lies at y = 0 (centre −1, height 2), 29 units below the underside of a
    /// wreck at 30. Without ground the wreck starts at 5000 and meets nothing. The caller owns the
    /// returned host.
    /// </summary>
    static (TestHost host, RandomForce crash, Rigidbody body) Crash(bool withGround)
    {
        var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        rt.BeginBuild();
        if (withGround)
        {
            var ground = rt.CreateObject("Ground");
            ground.tag = "Ground";
            ground.transform.position = new Vector3(0, -1, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(2000, 2, 2000);
        }
        var heli = rt.CreateObject("HeliWreck");
        heli.transform.position = new Vector3(0, withGround ? 30 : 5000, 0);
        heli.AddComponent<BoxCollider>().size = new Vector3(2, 2, 6);
        var body = heli.AddComponent<Rigidbody>();
        body.mass = 1f;
        // With gravity off, a change in velocity while the wreck is airborne comes from the push,
        // which lets the tests detect when the push stops.
        body.useGravity = false;
        body.freezeRotation = true;
        // A fast body could pass through the ground between two physics steps under discrete
        // detection, and the landing would go unseen.
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        heli.AddComponent<AudioSource>().playOnAwake = false;
        var crash = heli.AddComponent<RandomForce>();
        crash.blast = Clip("blast");
        var rotor = heli.CreateChild("Rotor", new Vector3(0, 2, 0));
        var tail = heli.CreateChild("TailRotor", new Vector3(0, 1, -4));
        // The fire starts inactive so that the test can see the crash switch it on.
        var fire = heli.CreateChild("Fire"); fire.SetActive(false);
        crash.rotor = rotor; crash.rotor2 = tail; crash.fireParticle = fire;
        rt.EndBuild();
        return (host, crash, body);
    }

    [Fact]
    public void A_crash_that_never_lands_is_pushed_for_15_seconds_and_loses_its_rotor()
    {
        var (host, crash, body) = Crash(withGround: false);
        using var _ = host;
        host.Step();
        crash.AddForce();
        // The checks sit just after each event is due, counted from AddForce: 3.05 s for the rotor
        // coming loose and the fire, 4.05 s for both rotors hidden, 10.05 s for gameOver.
        host.Advance(3.05f);
        Assert.Null(crash.rotor!.transform.parent);
        Assert.True(crash.fireParticle!.activeSelf);
        host.Advance(1f);
        Assert.False(crash.rotor.activeSelf);
        Assert.False(crash.rotor2!.activeSelf);
        host.Advance(6f);
        Assert.True(crash.gameOver);
        host.Advance(4.8f);                      // 14.85 s in: still pushed
        var v1 = body.velocity;
        // Three frames of 0.02 s end at 14.91 s, still inside the push, so the velocity must
        // change measurably.
        host.Step(3);
        Assert.True((body.velocity - v1).Length() > 0.01f);
        host.Advance(0.3f);                      // past 15 s: drifts at constant speed
        var v2 = body.velocity;
        host.Step(5);
        Assert.True((body.velocity - v2).Length() < 1e-3f);
        Assert.True(crash.addForce);             // never reached the ground
    }

    [Fact]
    public void Hitting_the_ground_plays_the_blast_once_at_low_volume_and_ends_the_push()
    {
        var (host, crash, body) = Crash(withGround: true);
        using var _ = host;
        var log = new RecordingAudioDevice();
        // The recorder goes in before the crash begins, so the landing sound cannot be missed.
        host.Runtime.Audio = log;
        host.Step();
        crash.AddForce();
        // Landing is what clears addForce; the timed end of the push leaves it set, as the test
        // without ground shows.
        Assert.True(host.StepUntil(() => !crash.addForce, 10f));
        Assert.Single(log.played);
        Assert.Equal(("blast", 0.4f), (log.played[0].name, MathF.Round(log.played[0].playVolume, 3)));
        // Two more seconds lying on the ground give repeated contacts a chance to replay the
        // blast, which must not happen.
        host.Advance(2f);
        Assert.Single(log.played);
    }

    /// <summary>
    /// Builds a camera at the origin, a canvas image and an aim marker 10 units ahead. The AimAlert
    /// receives only the image; it is not handed the camera. The caller disposes the host.
    /// </summary>
    static (TestHost host, AimAlert alert, Image aim) Crosshair()
    {
        var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        rt.BeginBuild();
        var cam = rt.CreateObject("Main Camera").AddComponent<Camera>();
        var canvas = rt.CreateObject("Canvas").AddComponent<Canvas>();
        var aim = canvas.gameObject.CreateChild("Aim").AddComponent<Image>();
        var marker = rt.CreateObject("AimPoint");
        marker.transform.position = new Vector3(0, 0, 10);
        var alert = marker.AddComponent<AimAlert>();
        alert.aim = aim;
        _ = cam;
        rt.EndBuild();
        return (host, alert, aim);
    }

    /// <summary>
    /// Places a tagged box 2 units deep on the line of sight at the given z. With child set, the
    /// collider sits on an untagged part, so the crosshair has to get from the collider it hits to
    /// the tag on the root.
    /// </summary>
    static GameObject Box(GameRuntime rt, string tag, float z, bool child = false)
    {
        var root = rt.CreateObject(tag + " box");
        root.tag = tag;
        root.transform.position = new Vector3(0, 0, z);
        var holder = child ? root.CreateChild("Part") : root;
        holder.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        return root;
    }

    [Fact]
    public void Crosshair_is_red_over_an_enemy_green_over_a_gift_in_front_of_it_white_over_nothing()
    {
        var (host, _, aim) = Crosshair();
        using var h = host;
        host.Step(2);
        Assert.Equal(Color.white, aim.color);
        var enemy = Box(host.Runtime, "Enemy", 30f, child: true);   // the tag sits on the root only
        host.Step(2);
        Assert.Equal(Color.red, aim.color);
        // The gift's near face is at 19 and the enemy's at 29, so the nearer hit must decide the
        // colour while both are in line.
        var gift = Box(host.Runtime, "Gift", 20f);
        host.Step(2);
        Assert.Equal(Color.green, aim.color);
        host.Runtime.Destroy(gift);
        host.Runtime.Destroy(enemy);
        host.Step(2);
        Assert.Equal(Color.white, aim.color);
    }

    [Fact]
    public void Free_runner_heads_for_a_spot_in_the_square_and_rethinks_within_500_frames()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var go = host.Runtime.CreateObject("Runner");
        go.transform.position = new Vector3(0, 3, 0);
        var runner = go.AddComponent<Enemy>();
        host.Step();
        var first = runner.targetPosition;
        // The spot lies within 200 units of the origin on X and Z, and its height is the runner's
        // own, 3, so the runner moves level.
        Assert.InRange(first.X, -200f, 199f);
        Assert.InRange(first.Z, -200f, 199f);
        Assert.Equal(3f, first.Y);
        Assert.InRange(runner.timethink, 99, 499);
        var start = go.transform.position;
        // 50 frames of 0.02 s make one second; only X and Z are compared, so height plays no part.
        host.Step(50);
        float moved = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(go.transform.position.X, go.transform.position.Z));
        Assert.InRange(moved, 2.9f, 3.01f);                      // 3 units a second for a second
        // The countdown runs in frames and stood at 499 at most after the first one, so 551
        // further frames in total must include a new choice of target.
        host.Step(501);
        Assert.NotEqual(first, runner.targetPosition);
    }

    [Fact]
    public void Rotor_turns_its_step_every_frame_whatever_the_frame_time()
    {
        using var host = new TestHost(frameTime: 0.05f);
        var rotor = host.Runtime.CreateObject("Rotor").AddComponent<RotationHeliSwingBack>();
        rotor.rotation_speed = 10f;
        host.Step(3);
        // Three frames of 10 degrees give 30 about X. Scaled by the frame time of 0.05 s, the turn
        // would be only 1.5 degrees and the check would fail.
        Assert.InRange(Maths.Angle(rotor.transform.rotation, Maths.Euler(30f, 0f, 0f)), 0f, 0.5f);
    }

    [Fact]
    public void Decorative_driver_runs_start_turn_end_and_jumps_back()
    {
        using var host = new TestHost(frameTime: 0.1f);
        var rt = host.Runtime;
        rt.BeginBuild();
        Transform P(string n, Vector3 at) { var o = rt.CreateObject(n); o.transform.position = at; return o.transform; }
        var start = P("start", Vector3.Zero);
        var turn = P("turn", new Vector3(0, 0, 5));
        var end = P("end", new Vector3(5, 0, 5));
        var car = rt.CreateObject("PickUp").AddComponent<PickupMovement>();
        car.startPos = start; car.turnPos = turn; car.endPos = end;
        rt.EndBuild();
        host.Step(11);                          // 5 units at 5 per second: at the turn
        Assert.True(car.reachedTurn);
        Assert.False(car.reachedEnd);
        // Five frames of 0.1 s at 5 units a second cover 2.5 units, half of the second leg; the
        // tolerance of 0.6 allows for one frame's travel of 0.5.
        host.Step(5);
        Assert.True(Vector3.Distance(car.transform.position, new Vector3(2.5f, 0, 5)) < 0.6f);
        // A cleared reachedTurn marks the jump back, and stopping on that frame catches the car
        // exactly at the start, before it drives on.
        Assert.True(host.StepUntil(() => !car.reachedTurn, 3f));
        Assert.Equal(Vector3.Zero, car.transform.position);
    }

    [Fact]
    public void Road_trigger_marks_vehicles_only()
    {
        using var f = new ConvoyField(1);
        var rt = f.rt;
        rt.BeginBuild();
        var zone = rt.CreateObject("Zone");
        zone.transform.position = new Vector3(0, 0, 120);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(20, 10, 4);
        zone.AddComponent<VectorChangeAxix>();
        rt.EndBuild();
        // The zone spans z 118 to 122. The car starts at 100 after 2 s of waiting and drives about
        // 30 units in the remaining 3 s, so it passes right through.
        var car = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100));
        car.gameObject.AddComponent<BoxCollider>().size = new Vector3(3, 2, 6);
        var other = rt.CreateObject("Crate(Clone)");
        other.tag = "Enemy";
        other.transform.position = new Vector3(0, 0, 200);
        other.AddComponent<BoxCollider>().size = Vector3.One;
        Assert.False(car.isChangeAxix);
        f.host.Advance(5f);                     // drives through the zone at 10 per second
        Assert.True(car.isChangeAxix);
        // Moving the crate into the zone makes the trigger meet an object with the Enemy tag but
        // no car_AI; the test passes if these steps throw nothing.
        other.transform.position = new Vector3(0, 0, 120);
        f.host.Step(2);                         // an enemy without a car_AI is skipped without fault
    }

    [Fact]
    public void One_shot_trigger_sets_off_the_first_vehicle_waiting_to_fire()
    {
        using var f = new ConvoyField(1);
        var a = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100));
        var b = f.Vehicle(car_AI.Hamve, new Vector3(0, 0, 130));
        f.host.Step();
        // Only the second vehicle is marked as waiting, so the trigger has to choose by this flag
        // and not by creation order.
        b.isShootCalling = true;
        var trigger = f.rt.CreateObject("Ambush").AddComponent<Car_AI_2>();
        f.host.Step();
        Assert.True(trigger.isGenerate);
        Assert.True(b.isAtack);
        Assert.False(a.isAtack);
    }
}

