/*
 * Checks that a soldier's round passes through another soldier without hurting him and takes one
 * point of health from the player behind. The test lines up the spawn point of the round (z 10),
 * the comrade (z 20) and the player's rig (z 45), then reads both healths after one simulated
 * second.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Enemies;
using static Ridgeline.Game.Enemies.EnemyBehaviour;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Tests.Soldiers;

public class SoldierBulletTests
{
    [Fact]
    public void A_soldiers_bullet_flies_through_other_soldiers_and_hurts_the_player()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var physics = rt.System<PhysicsWorld>();
        // This host registers no scenes, so the test itself turns off contact between the two
        // layers. The comrade's untouched hit points depend on this pair being ignored.
        physics.IgnoreLayerCollision(BattlefieldLayers.EnemyShot, BattlefieldLayers.Enemy);
        var bullet = SoldiersStage.SoldierBullet();
        var controller = SoldierRig.CreateController();
        var comrade = rt.Instantiate(new Template("Terrorist", go =>
        {
            SoldiersStage.BuildSoldierBody(go, Ridgeline.Game.Art.SoldierLook.Regular);
            SoldiersStage.AddSoldierBehaviour(go, controller, bullet, TerroristMode.idle_chase, TerroristType.type1, EnemyArena.none, EnemyStatus.Idle);
        }),
            new Vector3(0, 0, 20), Quaternion.Identity);
        // the player's rig as the game builds it, moved into the line of fire
        rt.BeginBuild();
        var rig = PlayerRigStage.Build(rt, GameController.Instance.Level, PlayerRigStage.BarePosition(rt));
        rig.Player.transform.position = new Vector3(0, 0, 45);
        var health = rig.PlayerHealth;
        rt.EndBuild();
        host.Step(3);
        int before = health.playerHealth;

        // fired from behind the comrade, straight through him at the player
        var shot = rt.Instantiate(bullet, new Vector3(0, 1, 10), Quaternion.Identity);
        // At 0.02 s a frame this is about 50 frames, in which the round must cover the 35 units
        // from z 10 to z 45.
        host.Advance(1f);
        Assert.Equal(100, comrade.GetComponent<DamageManager>()!.HP);
        Assert.NotEqual(EnemyStatus.Die, comrade.GetComponent<EnemyBehaviour>()!.current_status);
        Assert.True(shot.inPool);   // the round is pooled: it goes back, inactive
        Assert.Equal(before - 1, health.playerHealth);
    }
}
