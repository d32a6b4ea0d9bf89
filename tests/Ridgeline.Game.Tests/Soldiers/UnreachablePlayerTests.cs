using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Enemies.EnemyBehaviour;

namespace Ridgeline.Game.Tests.Soldiers;

public class UnreachablePlayerTests
{
    [Fact]
    public void A_suicider_homing_on_a_player_it_cannot_reach_stops_at_the_nearest_reachable_point()
    {
        // the player stands on a walkable top that no path reaches (a ring of blocked cells)
        using var f = new SoldierField();
        var grid = f.rt.System<NavigationSystem>().grid!;
        var (px, pz) = grid.CellOf(SoldierField.PlayerAt);
        for (int dz = -4; dz <= 4; dz++)
            for (int dx = -4; dx <= 4; dx++)
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) >= 3) grid.SetWalkable(px + dx, pz + dz, false);
        grid.RebuildRegions();
        var eb = f.Soldier(TerroristMode.suicider_Talban, at: new Vector3(0, 0, 20));
        f.Run(20f);
        f.Run(3f);
        // re-set every step, the destination must not walk it through the blocked ring
        float d = Vector3.Distance(eb.transform.position, SoldierField.PlayerAt);
        Assert.InRange(d, 3.5f, 6.5f);
        Assert.True(grid.IsWalkable(eb.transform.position));
    }
}
