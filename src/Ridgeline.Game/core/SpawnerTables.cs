namespace Ridgeline.Game.Core;

/// <summary>
/// The spawner's level rows (1–30), as template indices into <c>enemy_cars</c>. Rows that the
/// design shares are the same array. Index 0 of every table is unused. Read-only by convention:
/// the spawner copies what it keeps.
/// </summary>
public static class SpawnerTables
{
    public const int LevelCount = 30;
    /// <summary>Index of the foot-soldier template in <c>enemy_cars</c>.</summary>
    public const int TerroristEntry = 5;
    /// <summary>A wave entry that creates nothing (its slot still takes its time).</summary>
    public const int EmptyWaveEntry = 4;

    static readonly int[] O2 = { 0, 4, 1, 2 };
    static readonly int[] O6 = { 4, 0, 2, 2, 2 };
    static readonly int[] O7 = { 2, 2, 3, 3, 4, 1 };
    static readonly int[] O8 = { 2, 3, 2, 3, 1, 2 };
    static readonly int[] O28 = { 4, 0, 4, 1, 2, 2, 2, 4, 1, 3 };

    static readonly int[] W2 = { 1, 2, 1, 2 };
    static readonly int[] W6 = { 1, 3, 3, 5 };
    static readonly int[] W7 = { 5, 2, 1, 2, 3 };
    static readonly int[] W8 = { 5, 2, 3, 1, 1 };
    static readonly int[] W9 = { 5, 2, 2, 2, 1 };
    static readonly int[] W10 = { 3, 3, 3, 5, 2 };
    static readonly int[] W25 = { 1, 0, 5, 3, 3 };
    static readonly int[] W28 = { 1, 0, 4, 3, 3, 4, 5 };

    /// <summary>Opening convoy list per level.</summary>
    public static readonly int[][] Opening =
    {
        Array.Empty<int>(),
        new[] { 0, 1, 1, 1 },                       // 1
        O2,                                         // 2
        new[] { 3, 2, 3, 2 },                       // 3
        O2,                                         // 4
        new[] { 0, 2, 1, 2, 3 },                    // 5
        O6,                                         // 6
        O7,                                         // 7
        O8,                                         // 8
        new[] { 3, 3, 3, 3, 3 },                    // 9
        new[] { 0, 3, 3, 2, 4 },                    // 10
        O6,                                         // 11
        new[] { 4, 2, 3, 3, 4, 1 },                 // 12
        new[] { 2, 4, 2, 3, 1, 2 },                 // 13
        new[] { 3, 2, 1, 4, 3 },                    // 14
        new[] { 0, 3, 2, 1, 4 },                    // 15
        new[] { 0, 1, 3, 2, 4 },                    // 16
        new[] { 4, 0, 2, 3, 1 },                    // 17
        O7,                                         // 18
        O8,                                         // 19
        new[] { 0, 2, 4, 3, 1, 2 },                 // 20
        new[] { 4, 1, 5, 2, 2, 3 },                 // 21
        new[] { 5, 2, 3, 1, 1 },                    // 22
        new[] { 4, 2, 3, 3, 4, 0 },                 // 23
        new[] { 0, 0, 3, 5, 2, 3 },                 // 24
        new[] { 1, 1, 4, 4, 5, 3 },                 // 25
        new[] { 0, 1, 4, 4, 5, 2, 2 },              // 26
        new[] { 4, 0, 1, 2, 5, 2, 1, 4, 3, 3 },     // 27
        O28,                                        // 28
        O28,                                        // 29
        new[] { 4, 0, 1, 4, 1, 2, 2, 4, 2, 1, 1, 3, 3 }, // 30
    };

    /// <summary>Wave list per level; every wave of a level uses it again.</summary>
    public static readonly int[][] Waves =
    {
        Array.Empty<int>(),
        new[] { 1, 2, 1 },                          // 1
        W2,                                         // 2
        new[] { 3, 1, 1, 3 },                       // 3
        W2,                                         // 4
        new[] { 3, 2, 1, 5 },                       // 5
        W6,                                         // 6
        W7,                                         // 7
        W8,                                         // 8
        W9,                                         // 9
        W10,                                        // 10
        W6,                                         // 11
        W7,                                         // 12
        W8,                                         // 13
        W9,                                         // 14
        new[] { 1, 2, 3, 5, 2 },                    // 15
        W10,                                        // 16
        new[] { 1, 2, 2, 5 },                       // 17
        W7,                                         // 18
        W8,                                         // 19
        W8,                                         // 20
        new[] { 0, 3, 3, 5, 5 },                    // 21
        new[] { 4, 1, 0, 2, 2, 3 },                 // 22
        new[] { 3, 0, 2, 3, 1 },                    // 23
        new[] { 4, 2, 3, 2, 4 },                    // 24
        W25,                                        // 25
        W25,                                        // 26
        new[] { 1, 0, 4, 3, 3, 4 },                 // 27
        W28,                                        // 28
        W28,                                        // 29
        W28,                                        // 30
    };

    /// <summary>Wave-count setting W per level.</summary>
    public static readonly int[] WavesPerLevel =
        { 0, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3, 4, 4, 4, 4, 5, 5, 5, 5, 6, 6, 7, 6, 7, 6, 5, 6, 7, 8, 8, 8 };

    /// <summary>Foot soldiers per group T per level.</summary>
    public static readonly int[] TerroristsPerGroup =
        { 0, 0, 0, 0, 0, 4, 4, 4, 4, 5, 5, 6, 6, 6, 6, 6, 6, 6, 6, 6, 6, 7, 5, 5, 6, 7, 5, 6, 7, 6, 5 };

    /// <summary>Waves actually run for setting W when each wave starts after the last one ended: ⌊W/2⌋ + 1 (none for W = 0).</summary>
    public static int WavesRun(int w) => w > 0 ? w / 2 + 1 : 0;
}
