using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Classic;

/// <summary>The convoy's vehicles come from pools filled at load; in a colour level each takes its colour as it comes on the road.</summary>
public class ConvoyPoolTests
{
    static (TestHost host, ConvoyParts p, spawner sp) ColourLevel()
    {
        var host = ConvoyLevelTests.Level(1, 5, bot: false, h => ClassicMenu.gameMode = ClassicMenu.ModeFor(5));
        var p = ConvoyScene.Last!;
        Assert.True(host.StepUntil(() => p.Briefing.CanStart, 10f));
        p.Briefing.StartMission();
        host.Step();
        return (host, p, host.FindObjectOfType<spawner>()!);
    }

    static Color MarkerColour(GameObject vehicle) =>
        vehicle.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.gameObject.CompareTag("Quad")).color;

    [Fact]
    public void The_column_builds_nothing_on_the_road_and_a_reused_vehicle_takes_the_next_colour_and_a_fresh_count()
    {
        var (host, p, sp) = ColourLevel();
        using var _ = host;
        var rt = host.Runtime;
        int n = p.Colours.color_scehems.Length;
        Assert.True(host.StepUntil(() => rt.FindGameObjectsWithTag("Enemy").Length == n, 30f));
        foreach (var t in sp.enemy_cars)
            if (t is not null) Assert.True(rt.PoolGrowths(t) == 0, $"{t} was built {rt.PoolGrowths(t)} times on the road");

        // in the order they came out: colours 0, 1, 2 … each marker wearing its own
        var column = rt.FindGameObjectsWithTag("Enemy").OrderBy(e => e.GetComponent<ConvoyKillCount>()!.colourIndex).ToArray();
        Assert.Equal(Enumerable.Range(0, n), column.Select(e => e.GetComponent<ConvoyKillCount>()!.colourIndex));
        Assert.All(column, e => Assert.Equal(ConvoyScene.ColourSchemes[e.GetComponent<ConvoyKillCount>()!.colourIndex], MarkerColour(e)));

        // the second colour killed out of turn: counted, the sequence still asks for the first
        var second = column[1];
        var template = sp.enemy_cars.First(t => t is not null && t.name + "(Clone)" == second.name)!;
        second.GetComponent<DamageManager>()!.ApplyDamage(1000);
        host.Advance(DamageManager.WreckDelay + 0.2f);
        Assert.True(second.inPool);
        Assert.Equal(1, spawner.kill_number_of_traffic);
        Assert.Equal(0, p.Colours.current);

        // back on the road: the next colour of the turn (the first again), not the one it died with
        var again = rt.Instantiate(template, sp.startPos!.position, Quaternion.Identity);
        host.Step();
        Assert.Same(second, again);
        var count = again.GetComponent<ConvoyKillCount>()!;
        Assert.Equal(n % n, count.colourIndex);
        Assert.Equal(ConvoyScene.ColourSchemes[count.colourIndex], MarkerColour(again));
        Assert.False(again.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.gameObject.CompareTag("Quad")).enabled,
            "the marker shows with the binoculars down");

        // and its death counts again, now as the colour asked for
        again.GetComponent<DamageManager>()!.ApplyDamage(1000);
        host.Step(2);
        Assert.Equal(2, spawner.kill_number_of_traffic);
        Assert.Equal(1, p.Colours.current);
    }
}
