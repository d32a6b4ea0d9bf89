using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// What the level designer shapes per level number beside the level tables: how many of the
/// points the vehicles fire at lie on the player's position (the rest are near misses that show
/// the shells coming), and how widely the foot soldiers' shots stray. Both missions share a
/// level's row; a valley may harden it over bands of levels (<see cref="ValleyLayout.Difficulty"/>),
/// so the later mission fights a step harder on the same rows. The rows were set with the human-like player's bench (`levels-human`) so that
/// its clear share falls over the mission; the README's level-design notes give the figures.
/// </summary>
public static class LevelTuning
{
    /// <summary>
    /// One level's row: target points on the player, target points in all, soldiers' scatter in
    /// degrees either way, and how many metres of road short of the checkpoint the reinforcement
    /// waves enter (0: where the convoy does, <see cref="BattlefieldStage.WaveEntry"/>) and how fast
    /// they drive (0: the convoy's speed).
    /// </summary>
    public readonly record struct Row(int vehicleHits, int vehiclePoints, float soldierScatter, float reinforcementEntry = 0f, float reinforcementSpeed = 0f);

    /// <summary>The rows before tuning: three of eight points on the player, 1.8° of scatter.</summary>
    public static readonly Row Plain = new(3, 8, 1.8f);

    static readonly Row[] Rows =
    {
        new(3, 8, 1.8f),   // 1
        new(3, 8, 1.8f),   // 2
        new(3, 8, 1.8f),   // 3
        new(3, 8, 1.8f),   // 4
        new(3, 8, 1.8f),   // 5
        new(3, 8, 1.0f),   // 6
        new(1, 8, 1.8f),   // 7
        new(2, 9, 1.8f),   // 8
        new(2, 8, 1.8f),   // 9
        new(3, 9, 1.8f),   // 10
        new(1, 8, 1.8f),   // 11
        new(1, 8, 6.0f),   // 12
        new(1, 8, 5.5f),   // 13
        new(1, 8, 2.4f),   // 14
        new(2, 8, 1.4f),   // 15
        new(2, 9, 1.8f),   // 16
        new(3, 8, 1.1f),   // 17
        new(1, 8, 3.8f),   // 18
        new(1, 8, 5.0f),   // 19
        new(1, 8, 1.8f),   // 20
        new(1, 8, 2.0f),   // 21
        new(2, 7, 0.6f),   // 22
        new(3, 4, 1.3f),   // 23
        new(3, 5, 0.5f),   // 24
        new(2, 8, 2.4f),   // 25
        new(3, 7, 1.1f),   // 26
        new(3, 8, 1.1f),   // 27
        new(2, 11, 1.7f),   // 28
        new(2, 10, 1.7f),   // 29
        new(2, 9, 3.4f),   // 30
    };

    /// <summary>The level's row (the plain one outside 1–30).</summary>
    public static Row For(int level) => level >= 1 && level <= Rows.Length ? Rows[level - 1] : Plain;

    /// <summary>The level's row as fought in a valley: its difficulty band, if any, on top of the row.</summary>
    public static Row For(int level, ValleyLayout valley)
    {
        var row = For(level);
        foreach (var d in valley.Difficulty)
            if (level >= d.From && level <= d.To) row = Harden(row, d);
        return row;
    }

    /// <summary>A row with a valley's band on top: at most the three points on the body, and always a near miss left.</summary>
    public static Row Harden(Row row, ValleyDifficulty d)
    {
        int hits = Math.Min(row.vehicleHits + d.MoreHits, OnPlayerPoints);
        int misses = Math.Max(row.vehiclePoints - row.vehicleHits - d.FewerMisses, 1);
        return row with { vehicleHits = hits, vehiclePoints = hits + misses, soldierScatter = row.soldierScatter * d.ScatterScale };
    }

    /// <summary>Points that can lie on the player's body.</summary>
    public const int OnPlayerPoints = 3;

    /// <summary>Gives the level's soldiers, placed and to come, their scatter.</summary>
    public static void ApplyToSoldiers(LevelContext level, BattlefieldParts battlefield, PlacedSoldiers soldiers)
    {
        float scatter = For(level.Level, battlefield.Valley.layout).soldierScatter;
        foreach (var s in soldiers.Placed)
            if (s.GetComponent<CharacterEnemyFiring>() is { } f) f.aimScatter = scatter;
        battlefield.SoldierParts.Add(go =>
        {
            if (go.GetComponent<CharacterEnemyFiring>() is { } f) f.aimScatter = scatter;
        });
    }
}
