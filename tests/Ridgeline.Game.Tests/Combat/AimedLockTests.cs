using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Combat;

/// <summary>The rocket launcher's lock and its labels in the real "GamePlay" scene, on a crowded road.</summary>
public sealed class AimedLockTests : IDisposable
{
    readonly TestHost _host;
    readonly InGameclicks _clicks;
    readonly WeaponLauncher _launcher;
    readonly Camera _cam;

    public AimedLockTests()
    {
        GamePhrases.EnsureLoaded();
        _host = new TestHost(GameScenes.Register, frameTime: 0.02f);
        _host.Prefs.SetInt(PrefKeys.tutorialView, 2);
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
        _clicks = _host.FindObjectOfType<InGameclicks>()!;
        _clicks.TaptoPlay();
        _host.Step();
        // the level's own convoy stays out of it
        var sp = UniversalController.Instance.ref_spawner!;
        sp.CancelInvoke();
        foreach (var e in _host.Runtime.FindGameObjectsWithTag("Enemy")) _host.Runtime.Destroy(e);
        _host.Step();
        _launcher = _clicks.ref_weaponController!.Launcher(0)!;
        _cam = Camera.main!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A vehicle or soldier of the level's own templates, parked where the view puts it.</summary>
    GameObject Place(int template, float metres, float yawDegrees, float sideMetres = 0f)
    {
        var rt = _host.Runtime;
        var ct = _cam.transform;
        var dir = Vector3.Transform(ct.forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var at = ct.position + dir * metres + ct.right * sideMetres;
        rt.BeginBuild();
        var e = rt.Instantiate(UniversalController.Instance.ref_spawner!.enemy_cars[template]!, at, Quaternion.Identity);
        rt.EndBuild();
        return e;
    }

    /// <summary>Keeps the placed enemies where they stand: no driving, no walking, no shots.</summary>
    void Hold()
    {
        _host.Step();
        foreach (var e in _host.Runtime.FindGameObjectsWithTag("Enemy"))
            foreach (var b in e.GetComponentsInChildren<Behaviour>(true))
                if (b is car_AI or EnemyBehaviour or PathFollower or Ridgeline.Engine.NavAgent) { b.CancelInvoke(); b.enabled = false; }
    }

    [Fact]
    public void With_the_crosshair_on_a_tank_90_m_out_the_rocket_locks_the_tank_not_a_nearer_soldier_at_the_edge()
    {
        var tank = Place(0, 90f, 0f);
        var soldier = Place(SpawnerTables.TerroristEntry, 40f, -30f);
        var pickUp = Place(2, 84f, 0f, sideMetres: 14f);
        Hold();
        _clicks.switchWeapon();
        _host.Advance(_launcher.TimeToLock + 0.3f);
        Assert.Same(tank, _launcher.target);

        _clicks.missileFire();
        _host.Step();
        var rocket = _host.FindObjectOfType<MoverMissile>();
        Assert.NotNull(rocket);
        Assert.Same(tank, rocket!.Target);
        Assert.NotSame(soldier, _launcher.target);
        Assert.NotSame(pickUp, _launcher.target);
    }

    [Fact]
    public void On_a_crowded_road_only_the_lock_and_the_one_at_the_crosshair_are_named_and_the_names_never_overlap()
    {
        var tank = Place(0, 90f, 0f);
        var armoured = Place(1, 92f, 0f, sideMetres: 3f);
        var pickUp = Place(2, 87f, 0f, sideMetres: -3f);
        Place(3, 95f, 0f, sideMetres: 6f);
        Hold();
        _clicks.switchWeapon();
        _host.Advance(_launcher.TimeToLock + 0.3f);
        var locked = _launcher.target;
        Assert.NotNull(locked);
        Assert.Contains(locked, new[] { tank, armoured, pickUp });

        // the view moves on to the one beside the lock; the lock stays while it is in the cone
        var look = _host.FindObjectOfType<MouseLooking2>()!;
        var other = locked == pickUp ? armoured : pickUp;
        var to = other.transform.position - _cam.transform.position;
        var local = _cam.transform.InverseTransformDirection(to);
        look.Turn(MathF.Atan2(local.X, local.Z) * 180f / MathF.PI, 0f);
        _host.Step(2);
        Assert.Same(locked, _launcher.target);

        var painter = new RecordingPainter();
        _launcher.Draw(painter);
        var names = painter.Calls.Where(c => c.StartsWith("text ")).ToList();
        Assert.Equal(2, names.Count);
        Assert.Equal(2, _launcher.labelsDrawn);
        var a = _launcher.LabelRect(0);
        var b = _launcher.LabelRect(1);
        bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
        Assert.False(overlap, $"labels {a} and {b} overlap");
        // every enemy in the cone still has its frame
        Assert.True(painter.Calls.Count(c => c.StartsWith("lines ")) >= 4);
    }
}
