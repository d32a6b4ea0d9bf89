using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Core;

/// <summary>
/// Progression state that outlives scenes: the selected mission and level, the highest unlocked
/// mission and level (persisted as "unlockedMissions" = m "_" l) and the references through
/// which other screens reach the long-lived controllers.
/// </summary>
public class GameController : Singleton<GameController>
{
    /// <summary>The one owner of the selection: the level screen, replay and next level make it; the gameplay scene is built from it.</summary>
    public LevelContext Level { get; private set; } = LevelContext.First;

    /// <summary>The selected mission; setting it keeps the selected level.</summary>
    public int SelectedMission { get => Level.Mission; set => Level = Level with { Mission = value }; }
    /// <summary>The selected level; setting it chooses that level of the selected mission.</summary>
    public int SelectedLevel { get => Level.Level; set => Level = Level with { Level = value }; }
    public int unlockedMissions;
    public int unlockedLevels;

    public ITimedLevel? sceneContoller;
    public IMenuSounds? soundController;
    public StoreManager? storeManager;

    public const int LevelsPerMission = 30;

    /// <summary>Chooses a level to play: the level screen's pick, or the next level after a win.</summary>
    public LevelContext ChooseLevel(int mission, int level) => Level = new LevelContext(mission, level);

    protected override void Awake()
    {
        if (Prefs.HasKey(PrefKeys.unlockedMissions))
        {
            var (m, l) = ReadUnlock();
            unlockedMissions = m;
            unlockedLevels = l;
        }
        else
        {
            Prefs.SetString(PrefKeys.unlockedMissions, PrefDefaults.unlockedMissions);
            unlockedMissions = 1;
            unlockedLevels = 1;
        }
    }

    public int getUnlockedMissions()
    {
        unlockedMissions = ReadUnlock().mission;
        return unlockedMissions;
    }

    public int getUnlockedLevels()
    {
        unlockedLevels = ReadUnlock().level;
        return unlockedLevels;
    }

    /// <summary>
    /// Advances the unlock after a won level. 0: the won level was not the newest (or beyond 30);
    /// 1: next level unlocked; 2: mission finished (only missions up to 2 are stored).
    /// Compares against the fields in memory, not the store.
    /// </summary>
    public int UnlockNextStage()
    {
        if (SelectedMission != unlockedMissions || SelectedLevel != unlockedLevels) return 0;
        if (SelectedLevel <= LevelsPerMission - 1)
        {
            unlockedLevels = SelectedLevel + 1;
            Prefs.SetString(PrefKeys.unlockedMissions, FormatUnlock(unlockedMissions, unlockedLevels));
            return 1;
        }
        if (SelectedLevel == LevelsPerMission)
        {
            unlockedMissions += 1;
            unlockedLevels = 1;
            if (unlockedMissions <= 2) Prefs.SetString(PrefKeys.unlockedMissions, FormatUnlock(unlockedMissions, 1));
            return 2;
        }
        return 0;
    }

    public static string FormatUnlock(int mission, int level) =>
        mission.ToString(CultureInfo.InvariantCulture) + "_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Two 16-bit decimal numbers joined by "_". Anything else reads as "1_1" and is logged once;
    /// the stored text stays as it is until the next unlock writes a good one.
    /// </summary>
    (int mission, int level) ReadUnlock()
    {
        string text = Prefs.GetString(PrefKeys.unlockedMissions, PrefDefaults.unlockedMissions);
        if (TryParseUnlock(text, out int m, out int l)) return (m, l);
        Log.WarnOnce("unlockedMissions:" + text, $"Stored unlock \"{text}\" is not mission_level; reading it as {PrefDefaults.unlockedMissions}.");
        return (1, 1);
    }

    public static bool TryParseUnlock(string text, out int mission, out int level)
    {
        mission = level = 0;
        var parts = text.Split('_');
        if (parts.Length != 2) return false;
        if (!short.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out short m)) return false;
        if (!short.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out short l)) return false;
        mission = m;
        level = l;
        return true;
    }
}
