using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The HUD's reading of the fight in the real "GamePlay" scene.</summary>
public sealed class BattleFeedbackTests : IDisposable
{
    readonly TestHost _host;

    public BattleFeedbackTests()
    {
        GamePhrases.EnsureLoaded();
        _host = new TestHost(GameScenes.Register, frameTime: 0.05f);
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
        _host.FindObjectOfType<InGameclicks>()!.TaptoPlay();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    BattleFeedback Feed => _host.FindObjectOfType<BattleFeedback>()!;

    [Fact]
    public void Kills_hits_and_hits_taken_show_at_the_crosshair_and_the_count_follows_the_enemies()
    {
        _host.Advance(5f);
        var feed = Feed;
        int left = feed.enemiesLeft;
        Assert.True(left > 0);
        Assert.Equal(_host.Runtime.FindGameObjectsWithTag("Enemy").Length, left);
        Assert.True(feed.wavesTotal >= 1 && feed.waveShown >= 1 && feed.waveShown <= feed.wavesTotal);

        var victim = _host.Runtime.FindGameObjectsWithTag("Enemy").First(e => EnemyNames.IsVehicle(e.name));
        var dm = victim.GetComponent<DamageManager>()!;
        dm.ApplyDamage(4);
        Assert.True(feed.hitTimer > 0f);
        dm.ApplyDamage(1000);
        Assert.True(feed.killTimer > 0f);
        Assert.Equal(EnemyNames.Display(victim.name) + " destroyed", feed.killNote);
        Assert.DoesNotContain("(Clone)", feed.killNote);
        _host.Advance(0.5f);
        Assert.Equal(left - 1, feed.enemiesLeft);
        Assert.Equal(0f, feed.hitTimer);
    }

    [Fact]
    public void A_vehicle_nearing_the_checkpoint_is_reported_with_its_distance()
    {
        var rt = _host.Runtime;
        var zone = rt.FindObjectOfType<Enemy_Reached>()!.transform.position;
        var sp = UniversalController.Instance.ref_spawner!;
        rt.BeginBuild();
        var car = rt.Instantiate(sp.enemy_cars[1]!, zone + new Vector3(0, 0, -90f), Quaternion.Identity);
        rt.EndBuild();
        car.GetComponent<PathFollower>()?.Stop();
        _host.Advance(0.5f);
        Assert.InRange(Feed.nearestToCheckpoint, 0f, 95f);
        Assert.True(Feed.nearestToCheckpoint < Feed.warnDistance);
    }

    [Fact]
    public void Convoy_destroyed_shows_through_the_wait_and_goes_with_the_panel()
    {
        var rt = _host.Runtime;
        _host.Advance(2f);
        foreach (var e in rt.FindGameObjectsWithTag("Enemy")) e.GetComponent<DamageManager>()?.ApplyDamage(1000);
        UniversalController.Instance.ref_spawner!.CancelInvoke();
        _host.Advance(1f);
        foreach (var e in rt.FindGameObjectsWithTag("Enemy")) e.GetComponent<DamageManager>()?.ApplyDamage(1000);
        Assert.True(_host.StepUntil(() => Feed.convoyDestroyedShown, 5f));
        _host.Advance(10f);
        Assert.True(Feed.convoyDestroyedShown);
        var clicks = _host.FindObjectOfType<InGameclicks>()!;
        Assert.True(_host.StepUntil(() => clicks.LevelComplete!.activeSelf, 5f));
        _host.Step();
        Assert.False(Feed.convoyDestroyedShown);
        Assert.False(Feed.LayerVisible);
    }

    [Fact]
    public void The_zoom_narrows_the_view_but_the_gun_keeps_its_place_and_size_on_screen()
    {
        var cam = Camera.main!;
        var gun = _host.Runtime.AllObjects.First(o => o.name == "MiniGunModel").transform;
        Vector2 Screen(Vector3 local) { var p = cam.WorldToScreenPoint(gun.TransformPoint(local)); return new Vector2(p.X, p.Y); }
        var a0 = Screen(new Vector3(0.2f, 0.1f, 0.5f));
        var b0 = Screen(new Vector3(-0.1f, -0.1f, -0.3f));
        cam.fieldOfView = 30f;
        _host.Step();
        var a1 = Screen(new Vector3(0.2f, 0.1f, 0.5f));
        var b1 = Screen(new Vector3(-0.1f, -0.1f, -0.3f));
        Assert.True(Vector2.Distance(a0, a1) < 1f, $"{a0} → {a1}");
        Assert.True(Vector2.Distance(b0, b1) < 1f, $"{b0} → {b1}");
    }
}
