using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Rescue;

/// <summary>One entry of the rescue levels' design table.</summary>
/// <param name="number">Level number, from 1.</param>
/// <param name="minutes">Minutes on the clock.</param>
/// <param name="distance">Metres from the helipad to the fire.</param>
/// <param name="wind">Wind speed, m/s: it carries the helicopter off its spot.</param>
/// <param name="obstacles">Pylons standing between the helipad and the fire.</param>
/// <param name="houses">Burning houses (the fire's volume and its blaze grow with them).</param>
public readonly record struct RescueLevel(int number, float minutes, float distance, float wind, int obstacles, int houses);

/// <summary>
/// The rescue levels, easiest first, and their progress in the store: levels open in order
/// ("RescueLevelUnlocked" holds the highest open one), wins are counted per level, and a
/// cleared level pays its number × 100 plus one coin per whole second left on the clock.
/// </summary>
public static class RescueLevels
{
    // the clocks are set against the person-like pilot (the rescue-human bench): the first four
    // leave it a wide margin, the last three about its middle flight
    public static readonly RescueLevel[] Table =
    {
        new(1, 3.0f, 140f, 0f, 0, 4),
        new(2, 2.5f, 190f, 1f, 2, 5),
        new(3, 2.25f, 230f, 2f, 3, 5),
        new(4, 2.0f, 270f, 3f, 4, 6),
        new(5, 1.75f, 310f, 3.5f, 5, 6),
        new(6, 1.5f, 340f, 4f, 6, 7),
        new(7, 1.4f, 370f, 5f, 7, 7),
        new(8, 1.25f, 400f, 5.5f, 8, 8),
        new(9, 1.2f, 430f, 6f, 9, 8),
        new(10, 1.12f, 460f, 7f, 10, 9),
        new(11, 1.12f, 480f, 7.5f, 11, 9),
        new(12, 1.12f, 500f, 8f, 12, 10),
    };

    public static int Count => Table.Length;

    public static RescueLevel Get(int number) => Table[Math.Clamp(number, 1, Table.Length) - 1];

    /// <summary>Coins for clearing <paramref name="level"/> with <paramref name="secondsLeft"/> on the clock.</summary>
    public static int Coins(int level, float secondsLeft) => level * 100 + Math.Max(0, (int)MathF.Floor(secondsLeft));

    public static int Unlocked(PreferenceStore prefs) => Math.Clamp(prefs.GetInt(PrefKeys.RescueLevelUnlocked, 1), 1, Table.Length);

    public static bool IsOpen(PreferenceStore prefs, int level) => level >= 1 && level <= Unlocked(prefs);

    public static int Wins(PreferenceStore prefs, int level) => prefs.GetInt(PrefKeys.RescueLevelWin(level), 0);

    /// <summary>Counts the win and opens the next level when the newest one was won. Returns the coins to pay.</summary>
    public static int RecordWin(PreferenceStore prefs, int level, float secondsLeft)
    {
        level = Math.Clamp(level, 1, Table.Length);
        prefs.SetInt(PrefKeys.RescueLevelWin(level), Wins(prefs, level) + 1);
        if (level == Unlocked(prefs) && level < Table.Length) prefs.SetInt(PrefKeys.RescueLevelUnlocked, level + 1);
        return Coins(level, secondsLeft);
    }
}
