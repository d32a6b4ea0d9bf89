using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The three convoy missions: levels 1–10, 11–20 and 21–30, each with its own level and unlock
/// keys, the level of each that opens the next mission, and what a won level pays.
/// </summary>
public static class ConvoyMissions
{
    public const int Count = 3;
    public const int LevelsPerMission = 10;

    /// <summary>Game mode of the level being played: 0 plain, 1 and 2 the colour modes (set by the level page).</summary>
    public static int gameMode;
    static ConvoyMissions() => StaticState.Register(() => gameMode = 0);

    public static int FirstLevel(int mission) => mission switch { 2 => 11, 3 => 21, _ => 1 };
    /// <summary>One past the mission's last level: 11, 21, 31.</summary>
    public static int Bound(int mission) => FirstLevel(mission) + LevelsPerMission;

    public static int Level(int mission) => mission switch
    {
        2 => SettingsGame.GetGameLevelM2(), 3 => SettingsGame.GetGameLevelM3(), _ => SettingsGame.GetGameLevelM1(),
    };

    public static void SetLevel(int mission, int level)
    {
        if (mission == 2) SettingsGame.SetGameLevelM2(level);
        else if (mission == 3) SettingsGame.SetGameLevelM3(level);
        else SettingsGame.SetGameLevelM1(level);
    }

    public static int Unlocked(int mission) => mission switch
    {
        2 => SettingsGame.GetGameLevelM2Unlocked(), 3 => SettingsGame.GetGameLevelM3Unlocked(), _ => SettingsGame.GetGameLevelM1Unlocked(),
    };

    public static void SetUnlocked(int mission, int level)
    {
        if (mission == 2) SettingsGame.SetGameLevelM2Unlocked(level);
        else if (mission == 3) SettingsGame.SetGameLevelM3Unlocked(level);
        else SettingsGame.SetGameLevelM1Unlocked(level);
    }

    /// <summary>The level whose win opens the next mission (none for the last mission).</summary>
    public static int MissionUnlockLevel(int mission) => mission switch { 1 => 7, 2 => 17, _ => -1 };

    /// <summary>The random factor r of the points: 40–69 in mission 1, 40–59 otherwise (upper bound exclusive).</summary>
    public static (int min, int maxExclusive) PointsFactor(int mission) => mission == 1 ? (40, 70) : (40, 60);

    /// <summary>Points and coins of a won level <paramref name="level"/> with the drawn factor <paramref name="r"/>.</summary>
    public static (int points, int coins) Reward(int mission, int level, int r) => mission switch
    {
        1 => (level * r * 119, 5 * level),
        2 => (r * (119 * level - 1190), 5 * level - 50),
        _ => (r * (119 * level - 2380), 5 * level - 100),
    };

    /// <summary>The convoy of a level: spawner entries (0 tank, 1 Hamve, 2 pick-up, 3 machine-gun truck), always with a machine-gun truck for the air strike.</summary>
    public static int[] Column(int level)
    {
        int n = 3 + Math.Clamp((level - 1) % LevelsPerMission, 0, 9) / 3;   // 3–6 vehicles
        var column = new int[n];
        for (int i = 0; i < n; i++) column[i] = ColumnOrder[(i + level) % ColumnOrder.Length];
        column[n / 2] = 3;
        return column;
    }

    static readonly int[] ColumnOrder = { 1, 0, 2, 0, 1, 2 };
}
