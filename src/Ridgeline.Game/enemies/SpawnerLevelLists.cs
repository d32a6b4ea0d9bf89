/*
 * Gives each spawner its own editable copy of the opening and wave rows for levels 1 to 30.
 * BuildLevelLists clones the rows of SpawnerTables into one field per level and kind, and
 * OpeningList and WaveList then map a level number to the matching field. The build has to run
 * before the lookups, which otherwise return the empty starting arrays. Supporting another level
 * takes a table row, a field, an assignment in the build and a switch arm, for both the opening
 * and the wave side.
 */
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

// The per-level lists as the level designer names them. Built from SpawnerTables when the
// component is created; rows the design shares stay one array here too.
public partial class spawner
{
    /// <summary>
    /// Starts empty rather than null, so code that reads a list before the build sees zero entries
    /// and does not fail on a null reference.
    /// </summary>
    public int[] arr_Level_1 = System.Array.Empty<int>();
    public int[] arr_Level_2 = System.Array.Empty<int>();
    public int[] arr_Level_3 = System.Array.Empty<int>();
    public int[] arr_Level_4 = System.Array.Empty<int>();
    public int[] arr_Level_5 = System.Array.Empty<int>();
    public int[] arr_Level_6 = System.Array.Empty<int>();
    public int[] arr_Level_7 = System.Array.Empty<int>();
    public int[] arr_Level_8 = System.Array.Empty<int>();
    public int[] arr_Level_9 = System.Array.Empty<int>();
    public int[] arr_Level_10 = System.Array.Empty<int>();
    public int[] arr_Level_11 = System.Array.Empty<int>();
    public int[] arr_Level_12 = System.Array.Empty<int>();
    public int[] arr_Level_13 = System.Array.Empty<int>();
    public int[] arr_Level_14 = System.Array.Empty<int>();
    public int[] arr_Level_15 = System.Array.Empty<int>();
    public int[] arr_Level_16 = System.Array.Empty<int>();
    public int[] arr_Level_17 = System.Array.Empty<int>();
    public int[] arr_Level_18 = System.Array.Empty<int>();
    public int[] arr_Level_19 = System.Array.Empty<int>();
    public int[] arr_Level_20 = System.Array.Empty<int>();
    public int[] arr_Level_21 = System.Array.Empty<int>();
    public int[] arr_Level_22 = System.Array.Empty<int>();
    public int[] arr_Level_23 = System.Array.Empty<int>();
    public int[] arr_Level_24 = System.Array.Empty<int>();
    public int[] arr_Level_25 = System.Array.Empty<int>();
    public int[] arr_Level_26 = System.Array.Empty<int>();
    public int[] arr_Level_27 = System.Array.Empty<int>();
    public int[] arr_Level_28 = System.Array.Empty<int>();
    public int[] arr_Level_29 = System.Array.Empty<int>();
    public int[] arr_Level_30 = System.Array.Empty<int>();
    /// <summary>
    /// The wave fields run parallel to the opening fields: the number in the name is the level, and
    /// the same number picks the row in SpawnerTables.Waves. A wave field can hold the very same
    /// array as an opening field if the two tables share that row.
    /// </summary>
    public int[] Wave_arr_Level_1 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_2 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_3 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_4 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_5 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_6 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_7 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_8 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_9 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_10 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_11 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_12 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_13 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_14 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_15 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_16 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_17 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_18 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_19 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_20 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_21 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_22 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_23 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_24 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_25 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_26 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_27 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_28 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_29 = System.Array.Empty<int>();
    public int[] Wave_arr_Level_30 = System.Array.Empty<int>();

    /// <summary>
    /// Replaces all sixty fields with fresh clones, so running it again drops any edits made to the
    /// lists and leaves references taken earlier pointing at the old arrays. Both tables must have
    /// a row at every index from 1 to 30; a missing or null row throws partway and leaves the later
    /// fields as they were. Index 0 is not read.
    /// </summary>
    void BuildLevelLists()
    {
        // Maps each table row to its clone, compared by identity and not by content: two separate
        // rows with equal numbers still get two clones. It lives only for this call, so two
        // spawners do not end up sharing a clone.
        var copies = new Dictionary<int[], int[]>(ReferenceEqualityComparer.Instance);
        // Clones a row the first time it is seen and returns that same clone afterwards. If levels
        // 4 and 5 used one table row, the call for 4 would clone and store it and the call for 5
        // would find it, so both fields would hold one array and an edit through either would show
        // in both. Cloning an int array copies its values, so edits here do not reach
        // SpawnerTables.
        int[] C(int[] row) { if (!copies.TryGetValue(row, out var c)) copies[row] = c = (int[])row.Clone(); return c; }
        // The level number equals the table index with no offset, so the number must match on both
        // sides of each assignment; a mismatch would compile and quietly give a level the wrong
        // list.
        arr_Level_1 = C(SpawnerTables.Opening[1]);
        arr_Level_2 = C(SpawnerTables.Opening[2]);
        arr_Level_3 = C(SpawnerTables.Opening[3]);
        arr_Level_4 = C(SpawnerTables.Opening[4]);
        arr_Level_5 = C(SpawnerTables.Opening[5]);
        arr_Level_6 = C(SpawnerTables.Opening[6]);
        arr_Level_7 = C(SpawnerTables.Opening[7]);
        arr_Level_8 = C(SpawnerTables.Opening[8]);
        arr_Level_9 = C(SpawnerTables.Opening[9]);
        arr_Level_10 = C(SpawnerTables.Opening[10]);
        arr_Level_11 = C(SpawnerTables.Opening[11]);
        arr_Level_12 = C(SpawnerTables.Opening[12]);
        arr_Level_13 = C(SpawnerTables.Opening[13]);
        arr_Level_14 = C(SpawnerTables.Opening[14]);
        arr_Level_15 = C(SpawnerTables.Opening[15]);
        arr_Level_16 = C(SpawnerTables.Opening[16]);
        arr_Level_17 = C(SpawnerTables.Opening[17]);
        arr_Level_18 = C(SpawnerTables.Opening[18]);
        arr_Level_19 = C(SpawnerTables.Opening[19]);
        arr_Level_20 = C(SpawnerTables.Opening[20]);
        arr_Level_21 = C(SpawnerTables.Opening[21]);
        arr_Level_22 = C(SpawnerTables.Opening[22]);
        arr_Level_23 = C(SpawnerTables.Opening[23]);
        arr_Level_24 = C(SpawnerTables.Opening[24]);
        arr_Level_25 = C(SpawnerTables.Opening[25]);
        arr_Level_26 = C(SpawnerTables.Opening[26]);
        arr_Level_27 = C(SpawnerTables.Opening[27]);
        arr_Level_28 = C(SpawnerTables.Opening[28]);
        arr_Level_29 = C(SpawnerTables.Opening[29]);
        arr_Level_30 = C(SpawnerTables.Opening[30]);
        // These go through the same map as the opening rows, so sharing is kept across the two
        // tables as well as within each one.
        Wave_arr_Level_1 = C(SpawnerTables.Waves[1]);
        Wave_arr_Level_2 = C(SpawnerTables.Waves[2]);
        Wave_arr_Level_3 = C(SpawnerTables.Waves[3]);
        Wave_arr_Level_4 = C(SpawnerTables.Waves[4]);
        Wave_arr_Level_5 = C(SpawnerTables.Waves[5]);
        Wave_arr_Level_6 = C(SpawnerTables.Waves[6]);
        Wave_arr_Level_7 = C(SpawnerTables.Waves[7]);
        Wave_arr_Level_8 = C(SpawnerTables.Waves[8]);
        Wave_arr_Level_9 = C(SpawnerTables.Waves[9]);
        Wave_arr_Level_10 = C(SpawnerTables.Waves[10]);
        Wave_arr_Level_11 = C(SpawnerTables.Waves[11]);
        Wave_arr_Level_12 = C(SpawnerTables.Waves[12]);
        Wave_arr_Level_13 = C(SpawnerTables.Waves[13]);
        Wave_arr_Level_14 = C(SpawnerTables.Waves[14]);
        Wave_arr_Level_15 = C(SpawnerTables.Waves[15]);
        Wave_arr_Level_16 = C(SpawnerTables.Waves[16]);
        Wave_arr_Level_17 = C(SpawnerTables.Waves[17]);
        Wave_arr_Level_18 = C(SpawnerTables.Waves[18]);
        Wave_arr_Level_19 = C(SpawnerTables.Waves[19]);
        Wave_arr_Level_20 = C(SpawnerTables.Waves[20]);
        Wave_arr_Level_21 = C(SpawnerTables.Waves[21]);
        Wave_arr_Level_22 = C(SpawnerTables.Waves[22]);
        Wave_arr_Level_23 = C(SpawnerTables.Waves[23]);
        Wave_arr_Level_24 = C(SpawnerTables.Waves[24]);
        Wave_arr_Level_25 = C(SpawnerTables.Waves[25]);
        Wave_arr_Level_26 = C(SpawnerTables.Waves[26]);
        Wave_arr_Level_27 = C(SpawnerTables.Waves[27]);
        Wave_arr_Level_28 = C(SpawnerTables.Waves[28]);
        Wave_arr_Level_29 = C(SpawnerTables.Waves[29]);
        Wave_arr_Level_30 = C(SpawnerTables.Waves[30]);
    }

    /// <summary>
    /// Reads the field at the time of the call, so a list assigned to it after the build is picked
    /// up. The result is the live array, not a copy. Levels outside 1 to 30, such as 0 or 31, give
    /// null, which differs from the empty array of a level whose list has no entries, so callers
    /// must check for null before using it.
    /// </summary>
    int[]? OpeningList(int level) => level switch
    {
        1 => arr_Level_1,
        2 => arr_Level_2,
        3 => arr_Level_3,
        4 => arr_Level_4,
        5 => arr_Level_5,
        6 => arr_Level_6,
        7 => arr_Level_7,
        8 => arr_Level_8,
        9 => arr_Level_9,
        10 => arr_Level_10,
        11 => arr_Level_11,
        12 => arr_Level_12,
        13 => arr_Level_13,
        14 => arr_Level_14,
        15 => arr_Level_15,
        16 => arr_Level_16,
        17 => arr_Level_17,
        18 => arr_Level_18,
        19 => arr_Level_19,
        20 => arr_Level_20,
        21 => arr_Level_21,
        22 => arr_Level_22,
        23 => arr_Level_23,
        24 => arr_Level_24,
        25 => arr_Level_25,
        26 => arr_Level_26,
        27 => arr_Level_27,
        28 => arr_Level_28,
        29 => arr_Level_29,
        30 => arr_Level_30,
        _ => null,
    };

    /// <summary>
    /// Follows the same rules as OpeningList, with null for a level outside the range. Keep the two
    /// switches covering the same levels, or a level could have an opening but no waves.
    /// </summary>
    int[]? WaveList(int level) => level switch
    {
        1 => Wave_arr_Level_1,
        2 => Wave_arr_Level_2,
        3 => Wave_arr_Level_3,
        4 => Wave_arr_Level_4,
        5 => Wave_arr_Level_5,
        6 => Wave_arr_Level_6,
        7 => Wave_arr_Level_7,
        8 => Wave_arr_Level_8,
        9 => Wave_arr_Level_9,
        10 => Wave_arr_Level_10,
        11 => Wave_arr_Level_11,
        12 => Wave_arr_Level_12,
        13 => Wave_arr_Level_13,
        14 => Wave_arr_Level_14,
        15 => Wave_arr_Level_15,
        16 => Wave_arr_Level_16,
        17 => Wave_arr_Level_17,
        18 => Wave_arr_Level_18,
        19 => Wave_arr_Level_19,
        20 => Wave_arr_Level_20,
        21 => Wave_arr_Level_21,
        22 => Wave_arr_Level_22,
        23 => Wave_arr_Level_23,
        24 => Wave_arr_Level_24,
        25 => Wave_arr_Level_25,
        26 => Wave_arr_Level_26,
        27 => Wave_arr_Level_27,
        28 => Wave_arr_Level_28,
        29 => Wave_arr_Level_29,
        30 => Wave_arr_Level_30,
        _ => null,
    };
}
