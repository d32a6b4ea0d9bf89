/*
 * Checks the human-like bot on the bare HUD stage: when it notices an enemy, how fast it turns,
 * which target and weapon it picks and when it heals. WithHuman enables the bot before the scene
 * loads, and Started waits while the bot itself gets through the start panel. Enemies are then
 * placed relative to the camera as plain tagged boxes, time passes, and the tests read the bot's
 * target, the launches or the health.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class HumanBotTests
{
    /// <summary>The bare HUD rig with the human-like player; the basic start panel only, so one tap starts the level.</summary>
    static HudStage WithHuman(int seed = 7, int medikits = 0) =>
        new(h =>
        {
            HumanBot.EnableFor(h.Runtime, seed);
            h.Prefs.SetInt(PrefKeys.tutorialView, 2);
            h.Prefs.SetInt(PrefKeys.MedicPackCount, medikits);
        });

    /// <summary>
    /// Name and position are all that sets one of these enemies apart from another. Tag and
    /// collider are the same, so a test picks the kind, such as a tank, by name.
    /// </summary>
    static GameObject Enemy(HudStage s, string name, Vector3 at)
    {
        var e = s.host.Runtime.CreateObject(name);
        e.tag = "Enemy";
        e.transform.position = at;
        e.AddComponent<BoxCollider>().size = new Vector3(2, 2, 4);
        return e;
    }

    static HumanBot Bot(HudStage s) => s.hud.Human!;

    /// <summary>Through the start panel (read for up to 1.8 s) and into the level.</summary>
    static void Started(HudStage s)
    {
        Assert.True(s.host.StepUntil(() => !s.clicks.tapPanel!.activeInHierarchy, 5f));
        s.host.Step();
    }

    /// <summary>
    /// Measured along the view at the moment of the call. The bot turns the view, so the same
    /// distance asked for later can be another place.
    /// </summary>
    static Vector3 Ahead(HudStage s, float distance) =>
        s.rig.Camera.transform.position + s.rig.Camera.transform.forward * distance;

    [Fact]
    public void An_enemy_in_view_is_noticed_only_after_the_reaction_time_then_shot_at()
    {
        using var s = WithHuman();
        Started(s);
        var e = Enemy(s, "Hamve(Clone)", Ahead(s, 60f) + new Vector3(4f, 0f, 0f));
        s.host.Advance(0.25f);
        Assert.Null(Bot(s).target);
        Assert.Equal(0, Bot(s).noticedCount);
        // Together with the 0.25 before, this makes 0.7 seconds, so the reaction has to fall
        // between 0.25 and 0.7 seconds.
        s.host.Advance(0.45f);
        Assert.Same(e, Bot(s).target);
        s.host.Advance(2f);
        Assert.True(Bot(s).aimError < 3f);
        Assert.True(s.clicks.launches[1] > 0);
    }

    [Fact]
    public void Enemies_behind_the_view_or_behind_a_wall_are_not_seen()
    {
        using var s = WithHuman();
        Started(s);
        var cam = s.rig.Camera.transform;
        // straight behind: off the screen
        Enemy(s, "PickUp(Clone)", cam.position - cam.forward * 80f);
        // ahead, but a wall (scenery: no rigid body) stands between
        var hidden = Ahead(s, 90f);
        Enemy(s, "Tank(Clone)", hidden);
        var wall = s.host.Runtime.CreateObject("Wall");
        // The wall stands at 30, between the camera and the tank at 90, and takes the camera's
        // rotation so that its 60 by 40 face is square to the view.
        wall.transform.position = Ahead(s, 30f);
        wall.transform.rotation = cam.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(60f, 40f, 1f);
        s.host.Advance(1.5f);
        Assert.Equal(0, Bot(s).noticedCount);
        Assert.Null(Bot(s).target);
        Assert.Equal(0, s.clicks.launches[1]);
    }

    [Fact]
    public void The_view_turns_no_faster_than_the_turn_rate()
    {
        using var s = WithHuman();
        Started(s);
        var cam = s.rig.Camera.transform;
        // just inside the screen's edge, so it is seen and the turn to it is long
        var side = Vector3.Normalize(cam.forward + cam.right * 0.95f);
        Enemy(s, "Hamve(Clone)", cam.position + side * 70f);
        float fastest = 0f, dt = s.host.FrameTime;
        var before = cam.forward;
        for (int i = 0; i < 120; i++)
        {
            s.host.Step();
            // The angle between this frame's view and the last, divided by the frame time, gives
            // degrees per second.
            fastest = MathF.Max(fastest, Maths.Angle(before, cam.forward) / dt);
            before = cam.forward;
        }
        Assert.NotNull(Bot(s).target);
        // The lower bound matters too: a view that stood still would keep under the upper one.
        Assert.InRange(fastest, 40f, 121f);
    }

    [Fact]
    public void A_seed_replays_the_same_player_and_another_seed_plays_differently()
    {
        static float[] Yaws(int seed)
        {
            using var s = WithHuman(seed);
            Started(s);
            Enemy(s, "Hamve(Clone)", Ahead(s, 80f) + new Vector3(-6f, 0f, 0f));
            Enemy(s, "PickUp(Clone)", Ahead(s, 120f) + new Vector3(15f, 0f, 0f));
            // 40 samples a quarter of a second apart follow the view for 10 seconds.
            var yaws = new float[40];
            for (int i = 0; i < yaws.Length; i++)
            {
                s.host.Advance(0.25f);
                var f = s.rig.Camera.transform.forward;
                yaws[i] = MathF.Atan2(f.X, f.Z);
            }
            return yaws;
        }
        // Each call builds a stage of its own, and the arrays are compared with no tolerance, so
        // the seed has to settle the bot's play completely.
        Assert.Equal(Yaws(3), Yaws(3));
        Assert.NotEqual(Yaws(3), Yaws(4));
    }

    [Fact]
    public void A_tank_gets_a_rocket_and_a_lone_pick_up_only_the_mini_gun()
    {
        using var s = WithHuman();
        Started(s);
        var pickUp = Enemy(s, "PickUp(Clone)", Ahead(s, 70f));
        s.host.Advance(4f);
        Assert.Equal(0, s.clicks.launches[0]);
        Assert.True(s.clicks.launches[1] > 0);
        // With the pick-up out of the way, a rocket can only be meant for the tank.
        pickUp.SetActive(false);
        Enemy(s, "Tank(Clone)", Ahead(s, 90f) + new Vector3(3f, 0f, 0f));
        // reaction, the weapon switch, the settle and the launcher's two-second lock
        s.host.Advance(5f);
        Assert.True(s.clicks.launches[0] > 0);
    }

    /// <summary>An enemy vehicle creeping along a straight road towards the ridge, with this much road left.</summary>
    static GameObject Driving(HudStage s, Vector3 at, float roadLeft)
    {
        var car = Enemy(s, "Hamve(Clone)", at);
        var road = s.host.Runtime.CreateObject("Road").AddComponent<WaypointPath>();
        var towards = Vector3.Normalize(new Vector3(s.rig.Camera.transform.position.X - at.X, 0f, s.rig.Camera.transform.position.Z - at.Z));
        road.AddWaypoint(at);
        road.AddWaypoint(at + towards * roadLeft);
        var follower = car.AddComponent<PathFollower>();
        // At this speed the car covers 0.75 in 1.5 seconds, so 60 of road is still 59.25 and the
        // distance left stays close to roadLeft.
        follower.speed = 0.5f;
        follower.StartMoving(road, 1);
        return car;
    }

    [Fact]
    public void A_vehicle_racing_for_the_checkpoint_comes_before_a_nearer_enemy_and_is_worth_a_rocket()
    {
        using var s = WithHuman();
        Started(s);
        var soldier = Enemy(s, "Terrorist(Clone)", Ahead(s, 40f));
        Driving(s, Ahead(s, 80f) + new Vector3(6f, 0f, 0f), roadLeft: 160f);
        s.host.Advance(1.5f);
        // far from the checkpoint the vehicle waits its turn behind the nearer soldier
        Assert.Same(soldier, Bot(s).target);
        Assert.Equal(0, s.clicks.launches[0]);

        // This car is farther away than the soldier at 40, but has 60 of road left where the first
        // car has 160. The road left, not the distance, is what puts it first.
        var racing = Driving(s, Ahead(s, 85f) + new Vector3(-6f, 0f, 0f), roadLeft: 60f);
        s.host.Advance(1.5f);
        Assert.Same(racing, Bot(s).target);
        // the weapon switch, the settle and the lock wait
        s.host.Advance(5f);
        Assert.True(s.clicks.launches[0] > 0, "no rocket for the vehicle at the checkpoint");
    }

    [Fact]
    public void A_medikit_goes_only_when_health_is_low()
    {
        using var s = WithHuman(medikits: 1);
        Started(s);
        // The two health values bracket the bot's limit: 45 must leave the medikit alone and 15
        // must use it.
        s.health.playerHealth = 45;
        s.host.Advance(1.5f);
        Assert.Equal(1, s.store.GetMediPackCount());
        s.health.playerHealth = 15;
        s.host.Advance(1.5f);
        Assert.Equal(0, s.store.GetMediPackCount());
        Assert.Equal(100, s.health.playerHealth);
    }
}
