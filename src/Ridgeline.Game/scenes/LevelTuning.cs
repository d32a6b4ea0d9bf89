using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// What the level designer shapes per level number, beside the level tables: how many of the
/// eight points the vehicles fire at lie on the player's position (the rest are near misses
/// that show the shells coming), and how widely the foot soldiers' shots scatter. Both
/// missions share a level's row; the figures come from the human-like player's bench.
/// </summary>
public static class LevelTuning
{
    /// <summary>Of the eight points vehicles fire at, how many are on the player, per level 1–30.</summary>
    static readonly int[] VehicleHits = Read("RT_HITS", new[] { 0, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3 });
    /// <summary>Degrees either way a soldier's shot may stray, per level 1–30.</summary>
    static readonly float[] SoldierScatter = ReadF("RT_SCATTER", new[] { 0f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f, 1.8f });

    static int[] Read(string v, int[] d) { var s = System.Environment.GetEnvironmentVariable(v); if (s is null) return d; var p = s.Split(','); var r = new int[31]; for (int i = 0; i < 30; i++) r[i + 1] = int.Parse(p[i]); return r; }
    static float[] ReadF(string v, float[] d) { var s = System.Environment.GetEnvironmentVariable(v); if (s is null) return d; var p = s.Split(','); var r = new float[31]; for (int i = 0; i < 30; i++) r[i + 1] = float.Parse(p[i], System.Globalization.CultureInfo.InvariantCulture); return r; }

    public const int TargetPoints = 8, MaxVehicleHits = 3;

    /// <summary>Target points on the player for the level (3 outside 1–30).</summary>
    public static int VehicleHitsFor(int level) => level >= 1 && level < VehicleHits.Length ? VehicleHits[level] : MaxVehicleHits;

    public static float SoldierScatterFor(int level) => level >= 1 && level < SoldierScatter.Length ? SoldierScatter[level] : 1.8f;

    /// <summary>Gives the level's soldiers, placed and to come, their scatter.</summary>
    public static void ApplyToSoldiers(LevelContext level, BattlefieldParts battlefield, PlacedSoldiers soldiers)
    {
        float scatter = SoldierScatterFor(level.Level);
        foreach (var s in soldiers.Placed)
            if (s.GetComponent<CharacterEnemyFiring>() is { } f) f.aimScatter = scatter;
        battlefield.SoldierParts.Add(go =>
        {
            if (go.GetComponent<CharacterEnemyFiring>() is { } f) f.aimScatter = scatter;
        });
    }
}
