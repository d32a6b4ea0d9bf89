/*
 * Reads and writes convoy-mode progress and supplies through static methods that need no placed
 * component: each call fetches the store from GamePrefs and passes one key on. Values are neither
 * cached nor range-checked here, so callers must keep levels, missions and quantities valid. The
 * instance part only keeps a single carrier object alive, using a static flag set in Awake.
 */
using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// Accessors of the older convoy-mode keys. Each is one read or one write of one key; only
/// <see cref="GetShield"/> and <see cref="GetAirStrike"/> also store their default on first read.
/// Placed as a component, the first instance survives scene changes and later ones remove their object.
/// </summary>
public class SettingsGame : Behaviour
{
    public static bool objCreated;
    /// <summary>
    /// Puts the flag back to false on a static-state reset, so the next instance to wake counts as
    /// the first again.
    /// </summary>
    static readonly int _reset = StaticState.Register(() => objCreated = false);

    protected override void Awake()
    {
        // Reading the field ensures the static initializer has run, and with it the registration
        // of the reset, before the flag is used.
        _ = _reset;
        if (objCreated)
        {
            DestroyImmediate(gameObject);
            return;
        }
        objCreated = true;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// A property, not a field, so each access asks GamePrefs for its current store.
    /// </summary>
    static Ridgeline.Engine.PreferenceStore P => GamePrefs.Store;

    public static int GetGameTutorial() => P.GetInt(PrefKeys.Tutorial, 0);
    public static void SetGameTutorial(int value) => P.SetInt(PrefKeys.Tutorial, value);

    public static int GetGameMission() => P.GetInt(PrefKeys.GameMission, 0);

    public static int GetGameStatus() => P.GetInt(PrefKeys.GameStatus, 0);
    public static void SetGameStatus(int status) => P.SetInt(PrefKeys.GameStatus, status);

    public static int GetGameLevelM1() => P.GetInt(PrefKeys.GameLevelM1, PrefDefaults.GameLevelM1);
    public static int GetGameLevelM2() => P.GetInt(PrefKeys.GameLevelM2, PrefDefaults.GameLevelM2);
    public static int GetGameLevelM3() => P.GetInt(PrefKeys.GameLevelM3, PrefDefaults.GameLevelM3);
    public static void SetGameLevelM1(int level) => P.SetInt(PrefKeys.GameLevelM1, level);
    public static void SetGameLevelM2(int level) => P.SetInt(PrefKeys.GameLevelM2, level);
    public static void SetGameLevelM3(int level) => P.SetInt(PrefKeys.GameLevelM3, level);

    /// <summary>
    /// Falls back on the same default as the matching level getter, so with neither key stored both
    /// return the same level.
    /// </summary>
    public static int GetGameLevelM1Unlocked() => P.GetInt(PrefKeys.GameLevelM1Unlocked, PrefDefaults.GameLevelM1);
    public static int GetGameLevelM2Unlocked() => P.GetInt(PrefKeys.GameLevelM2Unlocked, PrefDefaults.GameLevelM2);
    public static int GetGameLevelM3Unlocked() => P.GetInt(PrefKeys.GameLevelM3Unlocked, PrefDefaults.GameLevelM3);
    public static void SetGameLevelM1Unlocked(int level) => P.SetInt(PrefKeys.GameLevelM1Unlocked, level);
    public static void SetGameLevelM2Unlocked(int level) => P.SetInt(PrefKeys.GameLevelM2Unlocked, level);
    public static void SetGameLevelM3Unlocked(int level) => P.SetInt(PrefKeys.GameLevelM3Unlocked, level);

    public static int GetMissionUnlocked() => P.GetInt(PrefKeys.GameMissionUnlocked, PrefDefaults.GameMissionUnlocked);
    public static void SetMissionUnlocked(int mission) => P.SetInt(PrefKeys.GameMissionUnlocked, mission);

    public static int GetSoundOn() => P.GetInt(PrefKeys.SoundOn, PrefDefaults.SoundOn);

    public static int GetShield()
    {
        // Tests for the key, not the value: a shield used down to 0 stays 0 and is not refilled.
        if (!P.HasKey(PrefKeys.Shield)) P.SetInt(PrefKeys.Shield, PrefDefaults.Shield);
        return P.GetInt(PrefKeys.Shield, PrefDefaults.Shield);
    }
    public static void SetShield(int quantity) => P.SetInt(PrefKeys.Shield, quantity);

    public static int GetAirStrike()
    {
        // This key is separate from the AirStrikeCount key that StoreManager changes.
        if (!P.HasKey(PrefKeys.AirStrike)) P.SetInt(PrefKeys.AirStrike, PrefDefaults.AirStrike);
        return P.GetInt(PrefKeys.AirStrike, PrefDefaults.AirStrike);
    }
    public static void SetAirStrike(int quantity) => P.SetInt(PrefKeys.AirStrike, quantity);
}
