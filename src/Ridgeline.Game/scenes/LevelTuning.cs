using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// What the level designer shapes per level number beside the level tables: how many of the
/// points the vehicles fire at lie on the player's position (the rest are near misses that show
/// the shells coming), and how widely the foot soldiers' shots stray. Both missions share a
/// level's row. The rows were set with the human-like player's bench (`levels-human`) so that
/// its clear share falls over the mission; the README's level-design notes give the figures.
/// </summary>
public static class LevelTuning
{
    /// <summary>One level's row: target points on the player, target points in all, soldiers' scatter in degrees either way.</summary>
    public readonly record struct Row(int vehicleHits, int vehiclePoints, float soldierScatter);

    /// <summary>The rows before tuning: three of eight points on the player, 1.8° of scatter.</summary>
    public static readonly Row Plain = new(3, 8, 1.8f);

    static readonly Row[] Rows =
    {
        new(3, 8, 1.8f),   // 1
        new(3, 8, 1.8f),   // 2
        new(3, 8, 1.8f),   // 3
        new(3, 8, 1.8f),   // 4
        new(3, 8, 1.8f),   // 5
        new(3, 8, 0.7f),   // 6
        new(1, 8, 1.8f),   // 7
        new(2, 8, 1.8f),   // 8
        new(1, 8, 1.8f),   // 9
        new(3, 10, 1.8f),   // 10
        new(1, 8, 1.8f),   // 11
        new(1, 8, 6.0f),   // 12
        new(1, 8, 3.8f),   // 13
        new(1, 8, 2.4f),   // 14
        new(2, 8, 1.8f),   // 15
        new(2, 10, 1.8f),   // 16
        new(3, 8, 1.1f),   // 17
        new(1, 8, 3.8f),   // 18
        new(1, 8, 3.4f),   // 19
        new(1, 8, 1.8f),   // 20
        new(1, 8, 1.8f),   // 21
        new(3, 5, 0.5f),   // 22
        new(3, 4, 1.3f),   // 23
        new(3, 5, 0.5f),   // 24
        new(2, 8, 2.2f),   // 25
        new(3, 8, 1.2f),   // 26
        new(3, 8, 1.4f),   // 27
        new(2, 12, 1.8f),   // 28
        new(2, 10, 1.8f),   // 29
        new(1, 8, 3.8f),   // 30
    };

    /// <summary>The level's row (the plain one outside 1–30).</summary>
    public static Row For(int level) => level >= 1 && level <= Rows.Length ? Rows[level - 1] : Plain;

    /// <summary>Gives the level's soldiers, placed and to come, their scatter.</summary>
    public static void ApplyToSoldiers(LevelContext level, BattlefieldParts battlefield, PlacedSoldiers soldiers)
    {
        float scatter = For(level.Level).soldierScatter;
        foreach (var s in soldiers.Placed)
            if (s.GetComponent<CharacterEnemyFiring>() is { } f) f.aimScatter = scatter;
        battlefield.SoldierParts.Add(go =>
        {
            if (go.GetComponent<CharacterEnemyFiring>() is { } f) f.aimScatter = scatter;
        });
    }
}
