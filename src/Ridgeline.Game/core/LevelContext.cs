namespace Ridgeline.Game.Core;

/// <summary>
/// The level being played: its mission and number, its rows of the level tables and its seed
/// (0: the run's random stream goes on as it is; any other value restarts it before the build,
/// so a level can be played again exactly). Made when a level is chosen, replayed or advanced; the gameplay scene's builder hands
/// it to the components that need it, so none of them has to read the selection back.
/// </summary>
public sealed record LevelContext(int Mission, int Level, int Seed = 0)
{
    /// <summary>The first level of the first mission, as every start of the game selects it.</summary>
    public static readonly LevelContext First = new(1, 1);

    /// <summary>The opening convoy's entries (empty outside levels 1–30).</summary>
    public IReadOnlyList<int> OpeningRow => Row(SpawnerTables.Opening);

    /// <summary>The wave list's entries (empty outside levels 1–30).</summary>
    public IReadOnlyList<int> WaveRow => Row(SpawnerTables.Waves);

    /// <summary>The wave-count setting W of the level (0 outside levels 1–30).</summary>
    public int WaveSetting => Cell(SpawnerTables.WavesPerLevel);

    /// <summary>Foot soldiers per group of the level (0 outside levels 1–30).</summary>
    public int TerroristsPerGroup => Cell(SpawnerTables.TerroristsPerGroup);

    /// <summary>The next level of the same mission.</summary>
    public LevelContext Next() => new(Mission, Level + 1, Seed);

    IReadOnlyList<int> Row(int[][] table) => Level >= 1 && Level < table.Length ? table[Level] : Array.Empty<int>();
    int Cell(int[] table) => Level >= 1 && Level < table.Length ? table[Level] : 0;
}
