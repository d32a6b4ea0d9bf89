/*
 * Builds a convoy mission in a test host and plays it to its end, by the bot or by hand-driven
 * aiming. Level prepares prefs, mission and level before loading the scene, and hands back a
 * running host that the caller must dispose. The tests then step frames until a condition holds
 * and read the outcome from the scene's objects, the prefs and static state such as
 * InGameGUI.game_end.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Classic;

/// <summary>Convoy levels built by the game's own scene, played headless.</summary>
public class ConvoyLevelTests
{
    /// <summary>
    /// Everything that shapes the scene is set before Load. The before callback runs last of these,
    /// so it can override the mission and level stored just above it.
    /// </summary>
    internal static TestHost Level(int mission, int level, bool bot = true, Action<TestHost>? before = null)
    {
        var host = new TestHost(GameSetup.Install, frameTime: 1f / 30f);
        if (bot) PlayerBot.EnableFor(host.Runtime);
        host.Prefs.SetInt(PrefKeys.GameMission, mission);
        ConvoyMissions.SetLevel(mission, level);
        before?.Invoke(host);
        host.Load(ConvoyScene.Name);
        return host;
    }

    [Fact]
    public void The_bot_raises_the_binoculars_calls_a_mine_and_an_air_strike_and_wins()
    {
        using var host = Level(1, 1);
        var bot = host.FindObjectOfType<ConvoyBot>()!;
        var gui = host.FindObjectOfType<InGameGUI>()!;
        Assert.True(host.StepUntil(() => InGameGUI.game_end, 240f), "the mission never ended");
        var player = host.FindObjectOfType<ActivityPlayer>()!;
        Assert.True(gui.game_status, $"the bot lost: health {player.playerHealth}, kills {spawner.kill_number_of_traffic}");
        // Winning alone would not prove the route taken, so the bot's own flags must show that
        // each stage of it happened.
        Assert.True(bot.startedMission && bot.raisedBinoculars && bot.sawTarget && bot.loweredBinoculars);
        Assert.True(bot.armedMine && bot.mineWentOff, "the mine never went off");
        Assert.True(bot.calledAirStrike, "no air strike");
        Assert.Equal(1, InGameGUI.car_destroyed);
        Assert.Empty(host.Runtime.FindGameObjectsWithTag("Enemy"));
        Assert.Equal(2, SettingsGame.GetGameLevelM1Unlocked());
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal(1f, host.Time.timeScale);
    }

    /// <summary>A Hamve drives on after the mine (2), a colour level against the clock (10), the longest column with two Hamves (30).</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(30)]
    public void The_bot_wins_levels_where_a_vehicle_drives_on_after_the_blast(int level)
    {
        // Levels count from 1 across the missions, hence the minus one before the integer
        // division. With ten levels to a mission, level 10 gives 9 / 10 + 1 = 1 and level 30 gives
        // 29 / 10 + 1 = 3.
        int mission = (level - 1) / ConvoyMissions.LevelsPerMission + 1;
        using var host = Level(mission, level, before: _ => ConvoyMissions.gameMode = ClassicMenu.ModeFor(level));
        var gui = host.FindObjectOfType<InGameGUI>()!;
        Assert.True(host.StepUntil(() => InGameGUI.game_end, 240f), "the mission never ended");
        var player = host.FindObjectOfType<ActivityPlayer>()!;
        Assert.True(gui.game_status, $"level {level} lost: health {player.playerHealth}, kills {spawner.kill_number_of_traffic}");
        Assert.Empty(host.Runtime.FindGameObjectsWithTag("Enemy"));
    }

    [Fact]
    public void A_homing_round_leaves_for_the_vehicle_under_the_crosshair_past_the_players_own_body()
    {
        using var host = Level(1, 1, bot: false);
        var p = ConvoyScene.Last!;
        Assert.True(host.StepUntil(() => p.Briefing.CanStart, 10f));
        p.Briefing.StartMission();
        Assert.True(host.StepUntil(() => host.Runtime.FindGameObjectsWithTag("Enemy").Length > 0, 10f));
        var car = host.Runtime.FindGameObjectsWithTag("Enemy")[0];
        // the column creeps at the mode's own pace, on the first level too
        host.Step(3);
        Assert.Equal(ConvoyScene.ColumnCruise, car.GetComponent<PathFollower>()!.speed);
        var hp = car.GetComponent<DamageManager>()!;
        int before = hp.HP;
        // the view straight onto the vehicle
        var cam = p.Camera.transform;
        // The direction to a point 1 m above the vehicle's origin, turned into the frame of the
        // camera's parent, so the angles below are relative to that parent and not to the world.
        var d = System.Numerics.Vector3.Transform(car.transform.position + new System.Numerics.Vector3(0f, 1f, 0f) - cam.position,
            System.Numerics.Quaternion.Inverse(cam.parent!.rotation));
        // Yaw is zero along +Z and grows towards +X; pitch is measured against the horizontal
        // length. A d of (1, 0, 1) gives yaw 45 and pitch 0.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        // Turn takes a change of angle, so the current angles are subtracted from the wanted ones.
        p.Look.Turn(yaw - p.Look.rotationXtemp, pitch - p.Look.rotationYtemp);
        host.Step(30);
        Assert.True(p.Controls.FireHoming(), "no homing round left");
        Assert.True(host.StepUntil(() => hp.HP < before, 2f), "the round never reached the vehicle");
    }
}
