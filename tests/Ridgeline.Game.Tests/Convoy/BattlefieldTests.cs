/*
 * Runs the whole battlefield and measures it: lookups, path ends, vehicles on the road, merged
 * scenery, medikit drops and pooled wrecks. LoadGamePlay picks the mission and level, loads the
 * scene and runs one frame. Tests then take the spawner, paths and outcome from
 * UniversalController.Instance, add vehicles between BeginBuild and EndBuild or through the
 * spawner, and advance time until the result shows. Valley supplies the road and terrain that
 * positions are compared with.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Convoy;

/// <summary>The shipped "GamePlay" scene: what the gameplay code finds in it by name, tag and type.</summary>
public class BattlefieldTests
{
    static TestHost LoadGamePlay(int level = 1, float frameTime = 1f / 30f, int mission = 1)
    {
        var host = new TestHost(GameScenes.Register, frameTime: frameTime);
        // The order counts: the runtime is made current before GameController.Instance is used,
        // and mission and level are set before the load so that the scene comes up for them.
        host.Runtime.MakeCurrent();
        GameController.Instance.SelectedMission = mission;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        host.Step();
        return host;
    }

    [Fact]
    public void The_scene_holds_every_object_the_gameplay_looks_up()
    {
        using var host = LoadGamePlay();
        var rt = host.Runtime;
        var reg = UniversalController.Instance;

        var player = rt.FindWithTag("Player")!;
        Assert.NotNull(player.GetComponent<Collider>());
        Assert.NotNull(player.GetComponentInChildren<Camera>());
        var points = rt.FindGameObjectsWithTag("point");
        Assert.True(points.Length >= 4);
        // These points belong to the firing position, so they must lie close round the player.
        Assert.All(points, p => Assert.True(Vector3.Distance(p.transform.position, player.transform.position) < 8f));

        var sp = rt.FindWithTag("spawn")!.GetComponent<spawner>()!;
        Assert.Same(sp, reg.ref_spawner);
        // The order is part of the check, since vehicles are picked by index: 0 is the tank, 1 the
        // Hamve, 4 the helicopter.
        Assert.Equal(new[] { "Tank", "Hamve", "PickUp", "Machine-Gun", "Heli", BattlefieldStage.SoldierTemplateName },
                     sp.enemy_cars.Select(t => t!.name).ToArray());
        Assert.NotNull(sp.startPos);
        Assert.NotEmpty(sp.terroristPOS);
        Assert.Equal(4, sp.max_number_of_traffic);                 // level 1's opening convoy

        var assigner = reg.ref_PathAssigner!;
        // Twelve are needed: path 0 for the air, 1 to 10 from the spawn point, and 11, which
        // starts elsewhere.
        Assert.True(assigner._array_pathContainer.Length >= 12);
        Assert.NotNull(reg.ref_gameplayPostions);
        Assert.NotNull(reg.ref_targetAssigner);
        Assert.NotNull(reg.ref_FakeCoverPos);
        Assert.NotNull(rt.FindObjectOfType<Test>());
        Assert.NotEmpty(reg.ref_targetAssigner!.unique_pos);
        Assert.NotEmpty(reg.ref_targetAssigner!.unique_posXadvance);
        // Both position sets need entries in all six lists.
        foreach (int set in new[] { 0, 1 })
        {
            var g = reg.ref_gameplayPostions!;
            Assert.NotEmpty(g.getPetrolPOS(set)); Assert.NotEmpty(g.getHidingPOS(set)); Assert.NotEmpty(g.getFakeHidingPOS(set));
            Assert.NotEmpty(g.getXPetrolPOS(set)); Assert.NotEmpty(g.getXHidingPOS(set)); Assert.NotEmpty(g.getXFakeHidingPOS(set));
        }
        Assert.NotNull(reg.ref_enemyAlerter!.basePoint);
        Assert.NotNull(rt.FindObjectOfType<Enemy_Reached>());
        Assert.NotNull(rt.System<NavigationSystem>().grid);
        Assert.NotNull(rt.FindObjectOfType<TerrainCollider>());
    }

    [Fact]
    public void Each_battlefield_counts_its_staggered_vehicles_from_zero()
    {
        using var host = LoadGamePlay();
        car_AI.i = 4;                                            // left over from the level before
        // The counter is static and outlives a scene, so the load itself has to bring it back to
        // 0; otherwise the next convoy would count on from 4.
        host.Runtime.LoadSceneNow(GamePlayScene.Name);
        Assert.Equal(0, car_AI.i);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_paths_lie_where_their_vehicles_need_them(int mission)
    {
        using var host = LoadGamePlay(mission: mission);
        var rt = host.Runtime;
        // The terrain is chosen by mission, so heights must be sampled from the same valley the
        // scene was built with.
        var terrain = Valley.ForMission(mission).terrain;
        var paths = UniversalController.Instance.ref_PathAssigner!._array_pathContainer;
        var trigger = rt.FindObjectOfType<Enemy_Reached>()!.GetComponent<BoxCollider>()!;
        var (tMin, tMax) = trigger.bounds;
        // Only X and Z are compared, so the height of a path's last point does not matter.
        bool InTrigger(Vector3 p) => p.X >= tMin.X && p.X <= tMax.X && p.Z >= tMin.Z && p.Z <= tMax.Z;
        var start = rt.FindWithTag("spawn")!.GetComponent<spawner>()!.startPos!.position;

        // 0: in the air all the way
        foreach (var w in paths[0].waypoints)
            Assert.True(w.position.Y - terrain.SampleHeight(w.position.X, w.position.Z) > 20f, $"{w.name} of path 0 is low");
        // 1 and the waves: from the spawn point to the failure zone; 11 ends there too
        for (int k = 1; k < paths.Length; k++)
        {
            var pts = paths[k].waypoints;
            Assert.True(InTrigger(pts[^1].position), $"path {k} ends outside the failure zone");
            if (k < 11) Assert.True(Vector3.Distance(pts[0].position, start) < 5f, $"path {k} starts away from startPos");
            for (int i = 1; i < pts.Count; i++)
                Assert.True(Vector3.Distance(pts[i - 1].position, pts[i].position) < 40f, $"path {k} jumps at {i}");
        }
    }

    [Fact]
    public void Opening_vehicles_drive_the_road_on_the_ground_and_the_helicopter_flies_its_route()
    {
        using var host = LoadGamePlay(level: 2);                 // 0, 4, 1, 2: tank, heli, Hamve, pick-up
        var rt = host.Runtime;
        var sp = UniversalController.Instance.ref_spawner!;
        var road = Valley.Default.road;
        var terrain = Valley.Default.terrain;
        // Called directly, so the convoy starts without the tap to play.
        sp.GenerateEnemies();
        host.Advance(25f);
        var cars = rt.FindObjectsOfType<car_AI>();
        Assert.Equal(4, cars.Length);
        foreach (var car in cars)
        {
            var p = car.transform.position;
            Assert.True(Vector3.Distance(p, sp.startPos!.position) > 60f, $"{car.name} has hardly moved");
            if (car.name == car_AI.Heli)
            {
                // Its path is over 20 m up at the waypoints; 15 m leaves some slack between them.
                Assert.True(p.Y - terrain.SampleHeight(p.X, p.Z) > 15f, "the helicopter is down");
                continue;
            }
            // Within 5 cm of the ground either way, so a vehicle may neither float nor sink.
            Assert.InRange(p.Y - terrain.SampleHeight(p.X, p.Z), -0.05f, 0.05f);
            // Distance to the nearest road point seen from above; height is left out because it
            // was checked just before.
            float off = road.Min(r => Vector2.Distance(new Vector2(r.X, r.Z), new Vector2(p.X, p.Z)));
            Assert.True(off < Valley.RoadWidth, $"{car.name} is {off} off the road");
        }
    }

    [Fact]
    public void A_vehicle_that_drives_the_whole_road_fails_the_level_at_the_checkpoint()
    {
        // Coarse frames of 0.1 s keep the long drive cheap: 200 s is 2000 steps at most.
        using var host = LoadGamePlay(level: 1, frameTime: 0.1f);
        var rt = host.Runtime;
        var outcome = UniversalController.Instance.ref_GameStatehandler!;
        var sp = UniversalController.Instance.ref_spawner!;
        rt.BeginBuild();
        var hamve = rt.Instantiate(sp.enemy_cars[1]!, sp.startPos!.position, Quaternion.Identity);
        rt.EndBuild();
        var follower = hamve.GetComponent<PathFollower>()!;
        // The vehicle does not move at once. Without this wait the longer one below would end
        // immediately, as it also stops when the follower is not moving.
        Assert.True(host.StepUntil(() => follower.isMoving, 5f));
        Assert.True(outcome.canCall);
        // Ends on a decided outcome or on a vehicle that stopped early; the next check tells the
        // two apart.
        Assert.True(host.StepUntil(() => !outcome.canCall || !follower.isMoving, 200f));
        Assert.False(outcome.canCall);
        Assert.True(outcome.OnlyOnce);                            // the first failure: the continue offer follows
        // False because the checkpoint, not the player's death, ended the level.
        Assert.False(outcome.health);
    }

    /// <summary>The soldiers' cover, huts and trees are placed while the scene is still being built (not awake yet); they must still be merged.</summary>
    [Fact]
    public void The_cover_and_ridge_props_draw_only_as_merged_scenery()
    {
        using var host = LoadGamePlay(30);
        var rt = host.Runtime;
        foreach (var name in new[] { "Cover", "RidgeSandbags L", "RidgeRuin" })
        {
            // The true argument takes in inactive objects too, so a prop cannot pass by being
            // switched off.
            var own = rt.Find(name)!.GetComponentsInChildren<MeshRenderer>(true);
            // Assert.All passes on an empty list, so the list must first be shown to hold
            // something.
            Assert.NotEmpty(own);
            Assert.All(own, r => Assert.False(r.visible, $"{r.transform.parent?.gameObject.name} under {name} draws on its own"));
        }
        var merged = rt.Find("Scenery")!.GetComponentsInChildren<MeshRenderer>();
        // squares small enough that the far cover can draw at a lower detail than the near, still fewer draws than props
        int props = new[] { "Cover", "RidgeSandbags L", "RidgeRuin" }.Sum(n => rt.Find(n)!.GetComponentsInChildren<MeshRenderer>(true).Length);
        Assert.InRange(merged.Length, 1, Math.Min(24, props - 1));
        Assert.All(merged, r => Assert.True(r.visible));
        // the cover still stops bullets and soldiers' paths
        Assert.True(rt.Find("Cover")!.GetComponentsInChildren<Collider>().Length >= 12);
    }

    /// <summary>Convoys are many vehicles: each copy draws its hull and each moving part once, sharing the meshes.</summary>
    [Fact]
    public void Spawned_vehicles_draw_once_per_moving_part()
    {
        using var host = LoadGamePlay();
        var rt = host.Runtime;
        var sp = UniversalController.Instance.ref_spawner!;
        rt.BeginBuild();
        // Makes two copies of each vehicle kind, 12 m apart, with 30 m between kinds. SelectMany
        // keeps each pair together, so made[0] and made[1] are twins, then made[2] and made[3].
        var made = sp.enemy_cars.Take(VehicleModels.Kinds.Length)
            .SelectMany((t, i) => new[] { 0f, 12f }.Select(dz => rt.Instantiate(t!, sp.startPos!.position + new Vector3(0, 0, -30f * i - dz), Quaternion.Identity)))
            .ToArray();
        rt.EndBuild();
        for (int i = 0; i < made.Length; i += 2)
        {
            var renderers = made[i].GetComponentsInChildren<MeshRenderer>(true);
            int moving = VehicleModels.MovingParts.Count(n => ModelKit.FindPart(made[i], n) is not null);
            // One renderer for the hull and one for each moving part found: a vehicle with two
            // such parts has three.
            Assert.Equal(1 + moving, renderers.Length);
            var twin = made[i + 1].GetComponentsInChildren<MeshRenderer>(true);
            // The twin must use the same meshes in the same order, not copies built for itself.
            Assert.Equal(renderers.Select(r => r.mesh), twin.Select(r => r.mesh));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_destroyed_tank_drops_its_medikit_where_the_player_sees_it(int mission)
    {
        using var host = LoadGamePlay(mission: mission);
        var rt = host.Runtime;
        var sp = UniversalController.Instance.ref_spawner!;
        rt.BeginBuild();
        var tank = rt.Instantiate(sp.enemy_cars[0]!, sp.startPos!.position, Quaternion.Identity);
        rt.Instantiate(sp.enemy_cars[0]!, sp.startPos!.position + new Vector3(0, 0, -20), Quaternion.Identity);   // keeps the level going
        rt.EndBuild();
        host.Step();
        // Far more than the 100 points a vehicle has, so one call destroys it.
        tank.GetComponent<DamageManager>()!.ApplyDamage(1000);
        host.Advance(3f);
        // Single also fails when there is no drop or more than one.
        var gift = rt.FindGameObjectsWithTag("Gift").Single();
        var at = gift.transform.position;
        Assert.InRange(at.Y - Valley.ForMission(mission).terrain.SampleHeight(at.X, at.Z), 0f, 1f);   // settled on the ground
        var cam = UniversalController.Instance.ref_GameStatehandler!.ref_cam!;
        var screen = cam.WorldToScreenPoint(gift.transform.position);
        // Z must be positive as well, because a point behind the camera can still project to X and
        // Y within the screen.
        Assert.True(screen.Z > 0 && screen.X > 0 && screen.X < host.Runtime.Screen.width && screen.Y > 0 && screen.Y < host.Runtime.Screen.height,
            $"the medikit at {gift.transform.position} is off screen ({screen}), camera at {cam.transform.position} looking {cam.transform.forward}");
        Assert.InRange(gift.transform.position.Z, BattlefieldStage.MediKitDropMin, BattlefieldStage.MediKitDropMax - 1);
    }

    /// <summary>A ground vehicle's wreck comes from the pool filled at load, and burns afresh on each use.</summary>
    [Fact]
    public void Ground_wrecks_come_from_the_pool_and_burn_each_time()
    {
        using var host = LoadGamePlay();
        var rt = host.Runtime;
        var sp = UniversalController.Instance.ref_spawner!;
        rt.BeginBuild();
        // Three are made but two destroyed, so a living vehicle remains and the level does not end
        // midway.
        var hamves = Enumerable.Range(0, 3).Select(i => rt.Instantiate(sp.enemy_cars[1]!, sp.startPos!.position + new Vector3(0, 0, -20 * i), Quaternion.Identity)).ToArray();
        rt.EndBuild();
        host.Step();
        var wrecks = new List<GameObject>();
        foreach (var hamve in hamves.Take(2))
        {
            // Counted just before the kill, so the difference below covers that kill alone.
            int objects = rt.ObjectCount;
            hamve.GetComponent<DamageManager>()!.ApplyDamage(1000);
            host.Step(3);
            // the blast's one-shot sound is the only object made (a wreck built anew is five)
            Assert.True(rt.ObjectCount <= objects + 1, $"{rt.ObjectCount - objects} objects built for a kill");
            var wreck = rt.Find(VehicleModels.HamveName + "Wreck(Clone)")!;
            Assert.False(wreck.inPool);
            var fire = wreck.GetComponentsInChildren<ParticleSystem>();
            Assert.NotEmpty(fire);
            // Checked on both kills: a wreck that has been used before must have its fire started
            // again.
            Assert.All(fire, ps => Assert.True(ps.isPlaying));
            wrecks.Add(wreck);
            // Waits past the blast's lifetime, when the wreck goes back to the pool and the next
            // kill can take it.
            host.Advance(DamageManager.BlastLifetime + 0.5f);
            Assert.True(wreck.inPool);
        }
        // Wrecks are looked up by name, so a trip through the pool must leave the name unchanged.
        Assert.All(wrecks, w => Assert.Equal(VehicleModels.HamveName + "Wreck(Clone)", w.name));
    }
}
