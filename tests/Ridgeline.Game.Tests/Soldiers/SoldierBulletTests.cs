using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Enemies;
using static Ridgeline.Game.Enemies.EnemyBehaviour;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Soldiers;

public class SoldierBulletTests
{
    [Fact]
    public void A_soldiers_bullet_flies_through_other_soldiers_and_hurts_the_player()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var physics = rt.System<PhysicsWorld>();
        physics.IgnoreLayerCollision(BattlefieldLayers.EnemyShot, BattlefieldLayers.Enemy);
        var bullet = GamePlayScene.SoldierBullet();
        var controller = SoldierRig.CreateController();
        var comrade = rt.Instantiate(new Template("Terrorist", go =>
        {
            GamePlayScene.BuildSoldierBody(go, Ridgeline.Game.Art.SoldierLook.Regular);
            GamePlayScene.AddSoldierBehaviour(go, controller, bullet, TerroristMode.idle_chase, TerroristType.type1, EnemyArena.none, EnemyStatus.Idle);
        }),
            new Vector3(0, 0, 20), Quaternion.Identity);
        rt.BeginBuild();
        var player = rt.CreateObject("Player");
        player.tag = "Player";
        player.transform.position = new Vector3(0, 1, 45);
        player.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var health = player.AddComponent<PlayerHealth>();
        rt.EndBuild();
        host.Step(3);
        int before = health.playerHealth;

        // fired from behind the comrade, straight through him at the player
        var shot = rt.Instantiate(bullet, new Vector3(0, 1, 10), Quaternion.Identity);
        host.Advance(1f);
        Assert.Equal(100, comrade.GetComponent<DamageManager>()!.HP);
        Assert.NotEqual(EnemyStatus.Die, comrade.GetComponent<EnemyBehaviour>()!.current_status);
        Assert.True(shot.inPool);   // the round is pooled: it goes back, inactive
        Assert.Equal(before - 1, health.playerHealth);
    }
}
