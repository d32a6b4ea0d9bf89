/*
 * Checks that the gameplay scene can be played fairly and won, by measuring its layout and by
 * letting a bot play it. Level starts a seeded host with the chosen mission and level, and Reach
 * reads how far the player's weapons carry. The layout tests sample paths, the walkable grid and
 * cover against the player's eye point and the terrain. The played tests run until a panel opens
 * or the target falls, then check which of these ended the run.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Convoy;

/// <summary>
/// The battlefield as laid out for play, through the real "GamePlay" scene: whatever fights the
/// player stays within reach of the player's weapons and in sight, and the levels can be won.
/// </summary>
public class LevelDesignTests
{
    /// <summary>
    /// The seed fixes the random choices, so a run that passes or fails can be repeated. Bot,
    /// mission and level are all set before the scene loads. With bot false nobody plays, which
    /// suits tests that just measure the layout.
    /// </summary>
    static TestHost Level(int mission, int level, int seed, bool bot = true)
    {
        var host = new TestHost(GameSetup.Install, seed: seed, frameTime: 1f / 30f);
        if (bot) PlayerBot.EnableFor(host.Runtime);
        GameController.Instance.SelectedMission = mission;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        return host;
    }

    /// <summary>
    /// The gun's reach is top speed times lifetime, so a round doing 80 m/s for 6 s would carry 480
    /// m. Those values sit on the round's component, so one is made far below the ground, read and
    /// destroyed. WeaponLists must hold the rockets at 0 and the mini-gun at 1.
    /// </summary>
    static (float miniGunReach, float rocketLock) Reach(TestHost host)
    {
        var controller = host.FindObjectOfType<WeaponController>()!;
        var rockets = controller.WeaponLists[0]!.GetComponent<WeaponLauncher>()!;
        var miniGun = controller.WeaponLists[1]!.GetComponent<WeaponLauncher>()!;
        var round = host.Runtime.Instantiate(miniGun.Missile!, new Vector3(0, -500, 0), Quaternion.Identity);
        var mover = round.GetComponent<MoverBullet>()!;
        float reach = mover.SpeedMax * mover.Lifetime;
        host.Runtime.Destroy(round);
        return (reach, rockets.DistanceLock);
    }

    [Fact]
    public void The_helicopter_circuit_stays_in_sight_within_the_guns_reach_and_the_bot_brings_it_down()
    {
        using var host = Level(mission: 1, level: 2, seed: 1002);   // 0, 4, 1, 2: the helicopter comes second
        var terrain = Valley.Default.terrain;
        var eye = BattlefieldStage.PlayerEye(terrain);
        var (miniGunReach, rocketLock) = Reach(host);
        Assert.True(miniGunReach >= 400f, $"the mini-gun carries only {miniGunReach} m");

        // the whole loop, the closing leg included, every 2 m
        var circuit = UniversalController.Instance.ref_PathAssigner!._array_pathContainer[0].waypoints;
        for (int i = 0; i < circuit.Count; i++)
        {
            var a = circuit[i].position;
            // The modulo joins the last waypoint to the first, so the closing leg is checked too.
            var b = circuit[(i + 1) % circuit.Count].position;
            // A leg of 31 m is cut into 15 pieces. The minimum of 1 keeps a leg shorter than 2 m
            // from dividing by zero, and the leg's end is left to the next leg, which starts
            // there.
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 2f));
            for (int k = 0; k < n; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)n);
                float d = Vector3.Distance(p, eye);
                Assert.True(d <= rocketLock && d <= miniGunReach, $"leg {i} of the circuit is {d:0} m out");
                Assert.True(p.Z > eye.Z + 50f, $"leg {i} passes beside or behind the ridge at {p}");
                Assert.True(p.Y - terrain.SampleHeight(p.X, p.Z) > 20f, $"leg {i} skims the ground at {p}");
                Assert.True(BattlefieldStage.Visible(terrain, eye, p), $"leg {i} is out of sight at {p}");
            }
        }

        // in play: once in range it never leaves it, wherever the alert halts it, and it comes down
        var clicks = host.FindObjectOfType<InGameclicks>()!;
        var enemies = new List<GameObject>();
        GameObject? heli = null;
        bool inRange = false, downed = false;
        float worst = 0f;
        // The condition also does the watching. Until the helicopter has spawned it searches the
        // tagged enemies by name; after that it measures the distance at each check. Being
        // switched off or losing the "Enemy" tag counts as brought down.
        host.StepUntil(() =>
        {
            if (heli is null)
            {
                enemies.Clear();
                host.Runtime.FindGameObjectsWithTag("Enemy", enemies);
                heli = enemies.Find(e => e.name == car_AI.Heli);
            }
            else if (!heli.activeInHierarchy || !heli.CompareTag("Enemy")) downed = true;
            else
            {
                float d = Vector3.Distance(heli.transform.position, eye);
                if (d <= rocketLock) inRange = true;
                // Distances count once the helicopter has been in range, so its approach from far
                // away does not spoil the worst value.
                if (inRange) worst = MathF.Max(worst, d);
            }
            return downed || clicks.Continue_GameOverpanel!.activeSelf;
        }, 150f);
        // The wait can end by success, a lost level or the 150 s limit, so these checks are
        // ordered to name the earliest thing that went wrong.
        Assert.True(inRange, "the helicopter never came within the rockets' lock");
        Assert.True(worst <= rocketLock + 5f, $"the helicopter strayed {worst:0} m out after coming in");
        Assert.True(downed, "the bot did not bring the helicopter down");
        Assert.True(host.FindObjectOfType<GameStateHandler>()!.canCall, "the level was lost before the helicopter came down");
    }

    [Fact]
    public void Soldiers_stand_where_the_ridge_can_answer_them_and_never_pass_the_checkpoint()
    {
        using var host = Level(mission: 1, level: 5, seed: 1005, bot: false);
        var terrain = Valley.Default.terrain;
        var eye = BattlefieldStage.PlayerEye(terrain);
        var grid = host.Runtime.System<NavigationSystem>().grid!;

        // no walkable cell in dead ground under the lip, where a chaser would wait unseen for good
        int open = 0;
        for (int z = 0; z < grid.depth; z++)
            for (int x = 0; x < grid.width; x++)
            {
                if (!grid.IsWalkable(x, z)) continue;
                var c = grid.CellCenter(x, z);
                // Cells beyond the dead-ground range, measured in the level plane, are not part of
                // this rule.
                if (new Vector2(c.X - eye.X, c.Z - eye.Z).Length() > BattlefieldStage.DeadGroundRange) continue;
                // Sight is tested at SightHeight above the ground, since a soldier whose feet are
                // hidden can still be seen and hit.
                var chest = new Vector3(c.X, terrain.SampleHeight(c.X, c.Z) + BattlefieldStage.SightHeight, c.Z);
                Assert.True(BattlefieldStage.Visible(terrain, eye, chest), $"walkable cell at {c} lies in dead ground");
                open++;
            }
        // Without a minimum, a grid with nothing walkable near the ridge would pass the loop above
        // untested.
        Assert.True(open > 200, "hardly any ground near the ridge is left to walk");

        // the failure zone is closed to them: only a vehicle on the road gets through
        var (tMin, tMax) = host.FindObjectOfType<Enemy_Reached>()!.GetComponent<BoxCollider>()!.bounds;
        // Samples the zone's footprint every metre. A single walkable spot fails the test.
        for (float x = tMin.X; x <= tMax.X; x += 1f)
            for (float z = tMin.Z; z <= tMax.Z; z += 1f)
                Assert.False(grid.IsWalkable(new Vector3(x, 0f, z)), $"soldiers can walk the checkpoint at ({x}, {z})");

        // cover hides a crouching soldier, not one standing up to fire
        var cover = host.Find("Cover")!.transform;
        for (int i = 0; i < cover.childCount; i++)
        {
            var piece = cover.GetChild(i).gameObject;
            // Huts and pines are exempt from the height limit that applies to the other pieces of
            // cover.
            if (piece.name.StartsWith("RuinedHut", StringComparison.Ordinal) || piece.name.StartsWith("Pine", StringComparison.Ordinal)) continue;
            var (mn, mx) = ModelKit.Bounds(piece);
            Assert.True(mx.Y - mn.Y < 1.3f, $"{piece.name} stands {mx.Y - mn.Y:0.0} m tall and hides a standing soldier");
        }
    }

    // The bench plays every level this way; this one pins a late level, seed as the bench's.
    [Fact]
    public void The_bot_clears_level_25_from_a_fresh_save_with_the_free_supplies()
    {
        using var host = Level(mission: 1, level: 25, seed: 1025);
        var clicks = host.FindObjectOfType<InGameclicks>()!;
        // Either panel ends the run, and 400 s is the limit for a level that never finishes.
        // Whether it ended is checked before who won, so a stall is not reported as a loss.
        bool ended = host.StepUntil(() => clicks.LevelComplete!.activeSelf || clicks.Continue_GameOverpanel!.activeSelf, 400f);
        var health = host.FindObjectOfType<PlayerHealth>()!;
        Assert.True(ended, "level 25 never ended");
        Assert.True(clicks.LevelComplete!.activeSelf, $"the bot lost level 25 with {health.playerHealth} health left");
        // A win alone is not enough: the kill count shows that the level sent its enemies, and the
        // launches entry that the bot used a rocket.
        Assert.True(host.FindObjectOfType<GameStateHandler>()!.enemyCounter >= 40, "level 25 ended with few kills");
        Assert.True(clicks.launches[0] > 0, "the level's free rockets were never used");
    }
}
