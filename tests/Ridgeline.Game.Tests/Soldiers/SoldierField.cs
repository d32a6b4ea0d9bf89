using System.Numerics;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Scenes;
using static Ridgeline.Game.Enemies.EnemyBehaviour;

namespace Ridgeline.Game.Tests.Soldiers;

/// <summary>
/// A flat 200 × 200 field with a walk grid, the player's object on the ground at the north end,
/// a camera beside it, and small basic and advance point sets. Frames are one physics step
/// long, so times read off the clock are step-exact.
/// </summary>
sealed class SoldierField : IDisposable
{
    public const float Step = 0.02f;
    public readonly TestHost host = new(frameTime: Step);
    public GameRuntime rt => host.Runtime;
    public readonly GameObject player;
    public readonly GamePlayPositions positions;
    public readonly TargetAssigner assigner;
    public readonly FakeCoverPos cover;
    public readonly List<(float time, Vector3 pos, Quaternion rot)> bullets = new();
    readonly Template _bullet;
    readonly AnimatorController _controller;

    public static readonly Vector3 PlayerAt = new(0, 0, 60);

    public sealed class Layout
    {
        public Vector3[] patrol = { new(-30, 0, -10), new(30, 0, -10), new(0, 0, -40) };
        public Vector3[] hiding = { new(-20, 0, 10), new(0, 0, 12), new(20, 0, 10), new(40, 0, 15) };
        public Vector3[] fake = { new(-50, 0, -50), new(50, 0, -50) };
        public Vector3[] xpatrol = { new(-60, 0, -60), new(60, 0, -60) };
        public Vector3[] xhiding = { new(-25, 0, 30), new(25, 0, 30) };
        public Vector3[] xfake = { new(-70, 0, -20), new(70, 0, -20) };
        public Vector3[] firstRetreat = { new(0, 0, -60) };
    }

    public SoldierField(Layout? layout = null)
    {
        var l = layout ?? new Layout();
        var field = new HeightField(201, 201, 1f, new Vector3(-100, 0, -100));
        rt.System<NavigationSystem>().Build(field);
        _controller = SoldierRig.CreateController();
        _bullet = new Template("SoldierBullet", go => bullets.Add((rt.Time.time, go.transform.position, go.transform.rotation)));
        rt.BeginBuild();
        player = rt.CreateObject("PlayerSpot");
        player.tag = "Player";
        player.transform.position = PlayerAt;
        var cam = rt.CreateObject("Camera");
        cam.transform.position = PlayerAt + new Vector3(0, 2, 0);
        cam.AddComponent<Camera>();
        positions = rt.CreateObject("Positions").AddComponent<GamePlayPositions>();
        positions.enemy_petroling1 = Points("patrol", l.patrol);
        positions.enemy_hiding1 = Points("hide", l.hiding);
        positions.fake_enemy_hiding1 = Points("fake", l.fake);
        positions.xenemy_petroling1 = Points("xpatrol", l.xpatrol);
        positions.xenemy_hiding1 = Points("xhide", l.xhiding);
        positions.xfake_enemy_hiding1 = Points("xfake", l.xfake);
        cover = rt.CreateObject("FakeCover").AddComponent<FakeCoverPos>();
        cover.fakePOS = Points("retreat", l.firstRetreat);
        assigner = rt.CreateObject("TargetAssigner").AddComponent<TargetAssigner>();
        rt.EndBuild();
        host.Step();   // slots are made on the first frame
    }

    Transform[] Points(string kind, Vector3[] at) =>
        at.Select((p, i) => { var t = rt.CreateObject(kind + i).transform; t.position = p; return t; }).ToArray();

    /// <summary>A soldier as the soldiers stage makes one: body, hit points, agent, animator, firing, behaviour, the advanced loop off.</summary>
    public EnemyBehaviour Soldier(TerroristMode mode, TerroristType type = TerroristType.type1, EnemyArena arena = EnemyArena.basic,
                                  Vector3? at = null, string name = "Terrorist", EnemyStatus status = EnemyStatus.Idle, float aimScatter = 0f)
    {
        var t = new Template(name, go =>
        {
            SoldiersStage.BuildSoldierBody(go, SoldierLook.Regular);
            SoldiersStage.AddSoldierBehaviour(go, _controller, _bullet, mode, type, arena, status);
            go.GetComponent<CharacterEnemyFiring>()!.aimScatter = aimScatter;
        });
        var made = rt.Instantiate(t, at ?? Vector3.Zero, Quaternion.Identity);
        return made.GetComponent<EnemyBehaviour>()!;
    }

    public float Now => rt.Time.time;

    /// <summary>Steps until the condition holds and returns the time it first held (fails the test if it never does).</summary>
    public float Until(Func<bool> condition, float maxSeconds = 30f)
    {
        Assert.True(host.StepUntil(condition, maxSeconds), "condition never held");
        return Now;
    }

    public void Run(float seconds) => host.Advance(seconds);

    public void Dispose() => host.Dispose();
}
