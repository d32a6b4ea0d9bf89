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
/// The battlefield as laid out for play, through the real "GamePlay" scene, in each mission's
/// valley: whatever fights the player stays within reach of the player's weapons and in sight,
/// the player has time to answer the convoy, and the levels can be won.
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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_helicopter_circuit_stays_in_sight_within_the_guns_reach_and_the_bot_brings_it_down(int mission)
    {
        using var host = Level(mission, level: 2, seed: 1002);   // 0, 4, 1, 2: the helicopter comes second
        var valley = Valley.ForMission(mission);
        var terrain = valley.terrain;
        var eye = BattlefieldStage.PlayerEye(valley);
        var (miniGunReach, rocketLock) = Reach(host);
        Assert.True(miniGunReach >= 400f, $"the mini-gun carries only {miniGunReach} m");

        // the whole loop, the closing leg included, every 2 m
        var circuit = UniversalController.Instance.ref_PathAssigner!._array_pathContainer[0].waypoints;
        for (int i = 0; i < circuit.Count; i++)
        {
            var a = circuit[i].position;
            var b = circuit[(i + 1) % circuit.Count].position;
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
                if (inRange) worst = MathF.Max(worst, d);
            }
            return downed || clicks.Continue_GameOverpanel!.activeSelf;
        }, 150f);
        Assert.True(inRange, "the helicopter never came within the rockets' lock");
        Assert.True(worst <= rocketLock + 5f, $"the helicopter strayed {worst:0} m out after coming in");
        Assert.True(downed, "the bot did not bring the helicopter down");
        Assert.True(host.FindObjectOfType<GameStateHandler>()!.canCall, "the level was lost before the helicopter came down");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Soldiers_stand_where_the_ridge_can_answer_them_and_never_pass_the_checkpoint(int mission)
    {
        using var host = Level(mission, level: 5, seed: 1005, bot: false);
        var valley = Valley.ForMission(mission);
        var terrain = valley.terrain;
        var eye = BattlefieldStage.PlayerEye(valley);
        var grid = host.Runtime.System<NavigationSystem>().grid!;

        // no walkable cell in dead ground under the lip, where a chaser would wait unseen for good
        int open = 0;
        for (int z = 0; z < grid.depth; z++)
            for (int x = 0; x < grid.width; x++)
            {
                if (!grid.IsWalkable(x, z)) continue;
                var c = grid.CellCenter(x, z);
                if (new Vector2(c.X - eye.X, c.Z - eye.Z).Length() > BattlefieldStage.DeadGroundRange) continue;
                var chest = new Vector3(c.X, terrain.SampleHeight(c.X, c.Z) + BattlefieldStage.SightHeight, c.Z);
                Assert.True(BattlefieldStage.Visible(terrain, eye, chest), $"walkable cell at {c} lies in dead ground");
                open++;
            }
        Assert.True(open > 200, "hardly any ground near the ridge is left to walk");

        // the failure zone is closed to them: only a vehicle on the road gets through
        var (tMin, tMax) = host.FindObjectOfType<Enemy_Reached>()!.GetComponent<BoxCollider>()!.bounds;
        for (float x = tMin.X; x <= tMax.X; x += 1f)
            for (float z = tMin.Z; z <= tMax.Z; z += 1f)
                Assert.False(grid.IsWalkable(new Vector3(x, 0f, z)), $"soldiers can walk the checkpoint at ({x}, {z})");

        // cover hides a crouching soldier, not one standing up to fire
        var cover = host.Find("Cover")!.transform;
        for (int i = 0; i < cover.childCount; i++)
        {
            var piece = cover.GetChild(i).gameObject;
            if (piece.name.StartsWith("RuinedHut", StringComparison.Ordinal) || piece.name.StartsWith("Pine", StringComparison.Ordinal)) continue;
            var (mn, mx) = ModelKit.Bounds(piece);
            Assert.True(mx.Y - mn.Y < 1.3f, $"{piece.name} stands {mx.Y - mn.Y:0.0} m tall and hides a standing soldier");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_convoy_comes_in_where_the_guns_tell_and_gives_the_player_time_before_the_checkpoint(int mission)
    {
        using var host = Level(mission, level: 5, seed: 1005, bot: false);
        var valley = Valley.ForMission(mission);
        var eye = BattlefieldStage.PlayerEye(valley);
        float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

        // it enters within the mini-gun's telling range, but far enough out for a fight
        var sp = UniversalController.Instance.ref_spawner!;
        float entry = Flat(sp.startPos!.position, eye);
        Assert.InRange(entry, 150f, valley.layout.ConvoyEntryDistance + 1f);

        // left alone, the first level's convoy takes a minute to the checkpoint, any later one 35 s,
        // and even an alerted one driving flat out is not there at once
        var road = UniversalController.Instance.ref_PathAssigner!._array_pathContainer[PathAssigner.RoadPath].waypoints;
        float length = 0f;
        for (int i = 1; i < road.Count; i++) length += Vector3.Distance(road[i - 1].position, road[i].position);
        Assert.True(length / BattlefieldStage.CruiseSpeed(1) >= 60f, $"level 1's convoy reaches the checkpoint in {length / BattlefieldStage.CruiseSpeed(1):0} s");
        Assert.True(length / BattlefieldStage.CruiseSpeed(2) >= 35f, $"a later convoy reaches the checkpoint in {length / BattlefieldStage.CruiseSpeed(2):0} s");
        Assert.True(length / BattlefieldStage.ConvoySpeed >= 18f, $"an alerted convoy reaches the checkpoint in {length / BattlefieldStage.ConvoySpeed:0} s");

        // alerted, the convoy halts where the rounds tell, short of the checkpoint
        sp.GenerateEnemies();
        host.Advance(4f);
        UniversalController.Instance.ref_enemyAlerter!.alertAll();
        host.Advance(30f);
        var outcome = UniversalController.Instance.ref_GameStatehandler!;
        Assert.True(outcome.canCall, "an alerted convoy drove through to the checkpoint");
        var halted = host.Runtime.FindObjectsOfType<car_AI>().Where(c => c.name != car_AI.Heli).ToArray();
        Assert.NotEmpty(halted);
        foreach (var car in halted)
            Assert.InRange(Flat(car.transform.position, eye), 70f, 215f);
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
