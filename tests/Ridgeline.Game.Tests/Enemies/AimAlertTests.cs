using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Enemies;

public class AimAlertTests
{
    // the view sits just over the player's box; looking steeply down at the road the ray
    // from it must pass the player's own body and reach the enemy below
    [Theory]
    [InlineData(10f)]
    [InlineData(60f)]
    [InlineData(85f)]
    public void The_aim_dot_turns_red_over_an_enemy_below_the_players_own_box(float pitchDown)
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        CombatTemplates.SetUpLayers(rt);
        var player = rt.CreateObject("Player");
        player.tag = "Player";
        player.layer = CombatTemplates.PlayerLayer;
        player.AddComponent<BoxCollider>().size = new Vector3(1.2f, 2f, 1.2f);
        var camObj = rt.CreateObject("Camera");
        camObj.transform.position = new Vector3(0f, 1.1f, 0f);
        camObj.transform.rotation = Maths.Euler(pitchDown, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();

        // an enemy where the centre of the view meets the ground, 30 m down the line of sight
        var fwd = camObj.transform.forward;
        var enemy = rt.CreateObject("Enemy");
        enemy.tag = "Enemy";
        enemy.transform.position = camObj.transform.position + fwd * 30f;
        enemy.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 4f);

        var canvas = UIBuild.Canvas(rt, "AimCanvas", 5);
        var dot = UIBuild.Image(canvas.gameObject, "AimDot", UIBuild.Center, Vector2.Zero, new Vector2(8f, 8f), Color.white);
        var probe = camObj.CreateChild("AimProbe", new Vector3(0f, 0f, 20f));
        var alert = probe.AddComponent<AimAlert>();
        alert.aim = dot;
        alert.lookingCam = cam;
        host.Step(3);
        Assert.Equal(Color.red, dot.color);
    }
}
