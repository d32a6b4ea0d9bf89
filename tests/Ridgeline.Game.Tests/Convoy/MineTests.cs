/*
 * Drives vehicles on a small convoy field through three messages or calls that a mine or special
 * weapon can make: Blast, which leaves the vehicle in place and starts its fire, explodeBoomb,
 * which destroys and scores it, and explode, which changes nothing. Shots are read from the
 * field's shells list, kills and score from static counters on spawner and InGameGUI.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Convoy;

public class MineTests
{
    [Theory]
    // vehicle, keeps driving, gun follows, first cycle after
    [InlineData(car_AI.Tank, false, true, 0.5f)]
    [InlineData(car_AI.Hamve, true, false, 2.5f)]
    [InlineData(car_AI.PickUp, false, true, 6f)]
    [InlineData(car_AI.MachineGun, false, true, 8f)]
    [InlineData(car_AI.Heli, false, true, 4f)]
    public void A_mine_blast_stops_all_but_the_Hamve_and_opens_fire(string name, bool drives, bool gunFollows, float firstCycle)
    {
        using var f = new ConvoyField(1);
        var car = f.Vehicle(name, new Vector3(0, 0, 100));
        f.host.Advance(2.5f);
        // Taken just before the blast, as the first shot is timed from it and not from the spawn.
        float at = f.host.Time.time;
        car.Blast();
        Assert.Equal(drives, car.GetComponent<PathFollower>()!.isMoving);
        Assert.True(car.isBlast);
        Assert.Equal(gunFollows, car.GetComponentInChildren<lookat>()!.isMove);
        Assert.True(f.host.StepUntil(() => f.shells.Count > 0, 12f));
        // The first shell comes 1.5 s after the first cycle begins: for the tank 0.5 + 1.5 = 2 s
        // after the blast, give or take 0.025 s. The slowest, at 9.5 s, still fits the 12 s wait
        // above.
        Assert.InRange(f.shells[0].time - at, firstCycle + 1.5f - 0.025f, firstCycle + 1.5f + 0.025f);
        Assert.Equal(0, f.host.Prefs.GetInt(PrefKeys.StopCars, 0));   // a blast is not the convoy alert
        Assert.True(car.gameObject.activeSelf);
    }

    [Fact]
    public void The_older_mine_kill_removes_the_vehicle_and_counts_it_on_the_convoy_screen()
    {
        using var f = new ConvoyField(1);
        var gui = f.rt.CreateObject("GUI");
        // The recorder sits on the object tagged game_gui to count the user_won messages that
        // reach it.
        gui.tag = "game_gui";
        var won = gui.AddComponent<GameMessageRecorder>();
        var a = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100));
        var b = f.Vehicle(car_AI.PickUp, new Vector3(0, 0, 130));
        f.host.Step();
        Assert.Equal(2, spawner.number_of_traffic);
        a.gameObject.SendMessage("explodeBoomb");
        f.host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Equal(1, InGameGUI.car_destroyed);
        Assert.Equal(30, InGameGUI.score);
        // One kill of two vehicles is no win yet; user_won must come once, with the kill that
        // brings this count up to number_of_traffic.
        Assert.Equal(1, spawner.kill_number_of_traffic);
        Assert.Equal(0, won.Count("user_won"));
        b.explodeBoomb();
        Assert.Equal(1, won.Count("user_won"));
        Assert.Equal(60, InGameGUI.score);
    }

    [Fact]
    public void The_special_weapons_explode_message_leaves_a_vehicle_as_it_was()
    {
        using var f = new ConvoyField(1);
        var car = f.Vehicle(car_AI.Tank, new Vector3(0, 0, 100));
        f.host.Advance(2.5f);
        car.gameObject.SendMessage("explode");
        // After a Blast the tank would have fired within about 2 s, so 5 s without a shell shows
        // that the message started no attack.
        f.host.Advance(5f);
        Assert.True(car.GetComponent<PathFollower>()!.isMoving);
        Assert.False(car.isAtack);
        Assert.Empty(f.shells);
    }
}
