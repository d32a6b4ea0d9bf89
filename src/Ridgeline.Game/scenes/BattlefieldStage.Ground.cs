using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Scenes;

// The soldiers' ground: the ridge's cover, the point sets with their cover, the walk grid and its dead ground.
public static partial class BattlefieldStage
{
    /// <summary>Sandbags along the lip of the ridge in front of the player, and a ruined post behind.</summary>
    static GameObject[] PlaceRidgeCover(GameRuntime runtime, Valley valley)
    {
        var r = valley.ridge;
        var t = new Template("RidgeSandbags", root => PropModels.SandbagWall(root, 3, 4f));
        var placed = new[]
        {
            runtime.Instantiate(t, r + new Vector3(-8.5f, 0f, 6f), Maths.Euler(0f, -60f, 0f)),
            runtime.Instantiate(t, r + new Vector3(8.5f, 0f, 6f), Maths.Euler(0f, 60f, 0f)),
            runtime.Instantiate(new Template("RidgeCrates", root => PropModels.Crate(root, 5, 1.1f)), r + new Vector3(-7f, 0f, 1f), Maths.Euler(0f, 20f, 0f)),
            runtime.Instantiate(new Template("RidgeBarrel", root => PropModels.OilBarrel(root, 2)), r + new Vector3(7.5f, 0f, -1f), Quaternion.Identity),
            runtime.Instantiate(new Template("RidgeRuin", root => PropModels.RuinedWall(root, 9, 7f)), r + new Vector3(0f, 0f, -7f), Quaternion.Identity),
        };
        placed[0].name = "RidgeSandbags L"; placed[1].name = "RidgeSandbags R";
        placed[2].name = "RidgeCrates"; placed[3].name = "RidgeBarrel"; placed[4].name = "RidgeRuin";
        return placed;
    }

    /// <summary>
    /// The soldiers' point sets: the basic group on the valley floor round the last bends of the
    /// road, the advance group on the approach below the ridge; a piece of cover beside every
    /// hiding point (between it and the player), then the walk grid over the lot.
    /// </summary>
    static GamePlayPositions BuildPositions(GameRuntime runtime, Valley valley)
    {
        var terrain = valley.terrain;
        var root = runtime.CreateObject("GamePlayPositions");
        Transform[] Set(string name, (float x, float z)[] at)
        {
            var group = root.CreateChild(name);
            var result = new Transform[at.Length];
            for (int i = 0; i < at.Length; i++)
            {
                var c = group.CreateChild(name + " " + i);
                c.transform.position = new Vector3(at[i].x, terrain.SampleHeight(at[i].x, at[i].z), at[i].z);
                result[i] = c.transform;
            }
            return result;
        }

        var l = valley.layout;
        var pos = root.AddComponent<GamePlayPositions>();
        pos.enemy_standing_pos1 = Set("enemy_standing_pos1", l.Standing);
        pos.enemy_petroling1 = Set("enemy_petroling1", l.Patrol);
        pos.enemy_hiding1 = Set("enemy_hiding1", l.Hiding);
        pos.fake_enemy_hiding1 = Set("fake_enemy_hiding1", l.FakeHiding);
        pos.enemy_born_pos1 = Set("enemy_born_pos1", l.Born);

        pos.xenemy_standing_pos1 = Set("xenemy_standing_pos1", l.AdvanceStanding);
        pos.xenemy_petroling1 = Set("xenemy_petroling1", l.AdvancePatrol);
        pos.xenemy_hiding1 = Set("xenemy_hiding1", l.AdvanceHiding);
        pos.xfake_enemy_hiding1 = Set("xfake_enemy_hiding1", l.AdvanceFakeHiding);
        pos.xenemy_born_pos1 = Set("xenemy_born_pos1", l.AdvanceBorn);

        var targets = runtime.CreateObject("TargetAssigner");
        var ta = targets.AddComponent<TargetAssigner>();
        ta.hidingTarget = pos.enemy_hiding1;
        ta.hidingTargetAdvance = pos.xenemy_hiding1;

        var fake = runtime.CreateObject("FakeCoverPos");
        fake.AddComponent<FakeCoverPos>().fakePOS = Set("fakePOS", l.FakeCover);
        runtime.CreateObject("Test").AddComponent<Test>().level = 1;

        // cover beside each hiding point, on the side facing the player
        var cover = runtime.CreateObject("Cover");
        int seed = 0;
        foreach (var t in pos.enemy_hiding1.Concat(pos.xenemy_hiding1))
        {
            var hp = t.position;
            var toPlayer = Maths.Normalized(Flat(valley.ridge - hp));
            var at = hp + toPlayer * 1.6f;
            at.Y = terrain.SampleHeight(at.X, at.Z);
            var face = Maths.LookRotation(toPlayer);
            int kind = seed % 4;
            // waist-high: it hides a crouching soldier and shows one standing to fire, so the
            // hide-stand-fire cycle can be answered from the ridge (a taller piece hid soldiers for good)
            var template = kind switch
            {
                0 => new Template("Sandbags", r => PropModels.SandbagWall(r, seed, 3.5f)),
                1 => new Template("Boulder", r => PropModels.Boulder(r, seed, 1.45f)),
                2 => new Template("Crates", r => PropModels.Crate(r, seed, 1.0f)),
                _ => new Template("Rocks", r => PropModels.Rock(r, seed, 1.6f)),
            };
            var prop = runtime.Instantiate(template, at, face, cover.transform);
            prop.name = template.name + " " + seed;
            AddSolid(prop);
            seed++;
        }
        // huts and trees that dress the bends near the ridge
        foreach (var (x, z, yaw) in l.Huts)
        {
            var hut = runtime.Instantiate(new Template("RuinedHut", r => PropModels.RuinedHut(r, (int)x)),
                new Vector3(x, terrain.SampleHeight(x, z), z), Maths.Euler(0, yaw, 0), cover.transform);
            AddSolid(hut);
        }
        int tree = 0;
        foreach (var (x, z) in l.NearTrees)
        {
            var pine = runtime.Instantiate(new Template("Pine", r => PropModels.PineTree(r, 40 + tree)),
                new Vector3(x, terrain.SampleHeight(x, z), z), Maths.Euler(0, tree * 47f, 0), cover.transform);
            pine.AddComponent<NavObstacle>().size = new Vector3(1.2f, 6f, 1.2f);
            tree++;
        }

        var grid = runtime.System<NavigationSystem>().Build(terrain, 35f, 2f, 0.4f);
        CloseDeadGround(grid, valley);
        return pos;
    }

    /// <summary>How far out from the firing position the ground hidden under the ridge's lip is looked for.</summary>
    public const float DeadGroundRange = 80f;
    /// <summary>Height of a soldier's chest: ground where the player cannot see this high is dead ground.</summary>
    public const float SightHeight = 1.2f;

    /// <summary>The player's eye on the firing position.</summary>
    public static Vector3 PlayerEye(Valley valley) => Ground(valley.terrain, valley.layout.PlayerSpot.X, valley.layout.PlayerSpot.Y) + new Vector3(0f, 1.7f, 0f);

    /// <summary>
    /// Takes the ground under the ridge's lip that the player cannot see off the walk grid, so a
    /// soldier running at the ridge halts where the player can answer it rather than in dead ground
    /// for good (the slope is too steep to climb, so it stops at the nearest cell it can reach).
    /// </summary>
    static void CloseDeadGround(NavGrid grid, Valley valley)
    {
        var terrain = valley.terrain;
        var eye = PlayerEye(valley);
        bool closed = false;
        for (int z = 0; z < grid.depth; z++)
            for (int x = 0; x < grid.width; x++)
            {
                if (!grid.IsWalkable(x, z)) continue;
                var c = grid.CellCenter(x, z);
                if (new Vector2(c.X - eye.X, c.Z - eye.Z).Length() > DeadGroundRange) continue;
                if (Visible(terrain, eye, new Vector3(c.X, terrain.SampleHeight(c.X, c.Z) + SightHeight, c.Z))) continue;
                grid.SetWalkable(x, z, false);
                closed = true;
            }
        if (closed) grid.RebuildRegions();
    }

    /// <summary>Room the line of fire needs over the ground: the rounds leave the gun below and beside the eye.</summary>
    public const float FireClearance = 1f;

    /// <summary>Whether the line from the eye to the point clears the ground by <see cref="FireClearance"/> (sampled every half metre; the last few metres by the target itself are exempt).</summary>
    public static bool Visible(HeightField terrain, Vector3 eye, Vector3 point)
    {
        var d = point - eye;
        float len = d.Length();
        int n = Math.Max(1, (int)(len * 2f));
        for (int i = 1; i < n; i++)
        {
            float t = i / (float)n;
            if ((1f - t) * len < 3f) break;
            var p = eye + d * t;
            if (terrain.SampleHeight(p.X, p.Z) + FireClearance > p.Y) return false;
        }
        return true;
    }

    /// <summary>A collider and a walk-grid obstacle over a prop's model.</summary>
    static void AddSolid(GameObject prop)
    {
        var (mn, mx) = ModelKit.Bounds(prop);
        var box = prop.AddComponent<BoxCollider>();
        box.size = Vector3.Max(mx - mn, new Vector3(0.2f));
        box.center = (mn + mx) * 0.5f;
        var obstacle = prop.AddComponent<NavObstacle>();
        obstacle.size = box.size;
        obstacle.center = box.center;
    }
}
