using System.Globalization;

namespace Ridgeline.Game.Core;

/// <summary>
/// Every key of the save file, spelled once. Each entry says its value type, the value read
/// when it is absent and, for flags, the stored form. Keys with a number in them are built by
/// plain concatenation with the invariant decimal text of the number.
/// </summary>
public static class PrefKeys
{
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- progression and level statistics ----

    /// <summary>string "m_l", absent "1_1": highest unlocked mission and level.</summary>
    public const string unlockedMissions = "unlockedMissions";
    /// <summary>int, absent 0.</summary>
    public static string LevelWin(int n) => "Level_" + N(n) + "_Win";
    /// <summary>int, absent 0.</summary>
    public static string LevelFail(int n) => "Level_" + N(n) + "_Fail";
    /// <summary>float, last computed win/fail ratio.</summary>
    public static string WinLostRatioLevel(int n) => "WinLostRatio_Level_" + N(n);
    /// <summary>string "true" (lower case), present once the first-time cash of level n was paid.</summary>
    public static string Replay(int n) => "Replay_" + N(n);

    // ---- currencies and inventory ----

    /// <summary>int, absent 0.</summary>
    public const string TotalCoins = "TotalCoins";
    /// <summary>int, absent 0.</summary>
    public const string TotalCash = "TotalCash";
    /// <summary>int, absent 0.</summary>
    public const string TotalSpins = "TotalSpins";
    /// <summary>int, absent 0.</summary>
    public const string MedicPackCount = "MedicPackCount";
    /// <summary>int, absent 0.</summary>
    public const string MissilesCount = "MissilesCount";
    /// <summary>int, absent 0.</summary>
    public const string AirStrikeCount = "AirStrikeCount";
    /// <summary>int, absent −1 (none).</summary>
    public const string SelectedArmour = "SelectedArmour";
    /// <summary>int flag 0/1, absent 0.</summary>
    public static string PurchaseArmour(int id) => "PurchaseArmour" + N(id);

    // ---- settings ----

    /// <summary>int, absent 0; inverted switch: 0 on, anything else off.</summary>
    public const string sound = "sound";
    /// <summary>int, absent 0; inverted switch: 0 on, anything else off.</summary>
    public const string music = "music";
    /// <summary>string, absent "".</summary>
    public const string Language = "Language";
    /// <summary>int, absent 0.</summary>
    public const string DDValue = "DDValue";

    // ---- tutorials and gameplay flags ----

    /// <summary>int counter, absent 0.</summary>
    public const string tutorialView = "tutorialView";
    /// <summary>int, absent 0; greater than 0 once shown.</summary>
    public const string HealthTutorial = "HealthTutorial";
    /// <summary>int, absent 0 (the key really is spelled this way).</summary>
    public const string Armourutorial = "Armourutorial";
    /// <summary>int flag 0/1, absent 0.</summary>
    public const string tut1 = "tut1";
    /// <summary>int flag 0/1, absent 0.</summary>
    public const string tut2 = "tut2";
    /// <summary>int, absent 1: highest unlocked level of the timed rescue levels.</summary>
    public const string RescueLevelUnlocked = "RescueLevelUnlocked";
    /// <summary>int, absent 0: wins of rescue level n.</summary>
    public static string RescueLevelWin(int n) => "RescueLevel_" + N(n) + "_Win";
    /// <summary>int flag 0/1, absent 0.</summary>
    public const string StopCars = "StopCars";
    /// <summary>int flag 0/1, absent 0.</summary>
    public const string Tutorial = "Tutorial";

    // ---- convoy missions ----

    /// <summary>int, absent 0.</summary>
    public const string GameMission = "GameMission";
    /// <summary>int, absent 0: 0 not in play, 1 starting, 2 running, 3 paused.</summary>
    public const string GameStatus = "GameStatus";
    /// <summary>int, absent 1.</summary>
    public const string GameLevelM1 = "GameLevelM1";
    /// <summary>int, absent 11.</summary>
    public const string GameLevelM2 = "GameLevelM2";
    /// <summary>int, absent 21.</summary>
    public const string GameLevelM3 = "GameLevelM3";
    /// <summary>int, absent 1.</summary>
    public const string GameLevelM1Unlocked = "GameLevelM1Unlocked";
    /// <summary>int, absent 11.</summary>
    public const string GameLevelM2Unlocked = "GameLevelM2Unlocked";
    /// <summary>int, absent 21.</summary>
    public const string GameLevelM3Unlocked = "GameLevelM3Unlocked";
    /// <summary>int, absent 1.</summary>
    public const string GameMissionUnlocked = "GameMissionUnlocked";
    /// <summary>int, absent 1; the older switch, 1 on.</summary>
    public const string SoundOn = "SoundOn";
    /// <summary>int, absent 1 (stored on first read).</summary>
    public const string Shield = "Shield";
    /// <summary>int, absent 1 (stored on first read).</summary>
    public const string AirStrike = "AirStrike";
    /// <summary>int, absent 0.</summary>
    public const string best_score = "best_score";

    // ---- daily features ----

    /// <summary>int, absent 1.</summary>
    public const string DailyLoginDay = "DailyLoginDay";
    /// <summary>int flag 0/1, absent 0.</summary>
    public static string DailyLoginDayIsClaimed(int d) => "DailyLoginDay" + N(d) + "isClaimed";
    /// <summary>int flag 0/1, absent 0.</summary>
    public const string DailyLoginStarted = "DailyLoginStarted";
    /// <summary>string, serialised local date-time (DateTime.ToBinary as signed decimal).</summary>
    public const string DailyLoginTime = "DailyLoginTime";
    /// <summary>int, absent 1.</summary>
    public const string DailyTaskDay = "DailyTaskDay";
    /// <summary>string, serialised local date-time (DateTime.ToBinary as signed decimal).</summary>
    public const string DailyTaskStartedTime = "DailyTaskStartedTime";
    /// <summary>int flag 0/1, absent 0.</summary>
    public static string DayTasksIsCompleted(int g) => "Day" + N(g) + "TasksisCompleted";
    /// <summary>int flag 0/1, absent 0.</summary>
    public static string DayTasksIsClaimed(int g) => "Day" + N(g) + "TasksisClaimed";
    /// <summary>int, absent 0.</summary>
    public static string DayTaskProgress(int d, int t) => "Day" + N(d) + "Task" + N(t) + "progress";
    /// <summary>int flag 0/1, absent 0.</summary>
    public static string DayTaskIsCompleted(int d, int t) => "Day" + N(d) + "Task" + N(t) + "isCompleted";
    /// <summary>int flag 0/1, absent 0.</summary>
    public static string DayTaskIsClaimed(int d, int t) => "Day" + N(d) + "Task" + N(t) + "isClaimed";
    /// <summary>int, absent 0.</summary>
    public static string AchievementProgress(int id) => "AchievementModel" + N(id) + "progress";
    /// <summary>int flag 0/1, absent 0.</summary>
    public static string AchievementIsCompleted(int id) => "AchievementModel" + N(id) + "isCompleted";
    /// <summary>int flag 0/1, absent 0.</summary>
    public static string AchievementIsClaimed(int id) => "AchievementModel" + N(id) + "isClaimed";
    /// <summary>int; only its presence is tested (set to 0 when a gift is collected).</summary>
    public const string HasLogin = "HasLogin";
    /// <summary>string, local date-time in the current culture's default text form, absent "".</summary>
    public const string LoginDayTime = "LoginDayTime";
    /// <summary>int, absent 0.</summary>
    public const string CurrentGiftCollected = "CurrentGiftCollected";

    // ---- advertising and consent ----

    /// <summary>string "true"/"false" (lower case), absent "false".</summary>
    public const string ConsentReceived = "ConsentReceived";
    /// <summary>string "True"/"False" (boolean text form).</summary>
    public const string UserConsent = "UserConsent";
    /// <summary>string "true"/"false" (lower case), absent "".</summary>
    public const string IPPermission = "IPPermission";
    /// <summary>string "true" (lower case).</summary>
    public const string PermissionGranted = "PermissionGranted";
    /// <summary>string "true" (lower case), absent "".</summary>
    public const string RateUsClicked = "RateUsClicked";
    /// <summary>string, local date "yyyy-MM-dd" the count below belongs to; absent "".</summary>
    public const string PopUpVideoDay = "PopUpVideoDay";
    /// <summary>int, absent 0: pop-up opening videos paid on that day.</summary>
    public const string PopUpVideosPaid = "PopUpVideosPaid";

    // ---- remote advertising configuration (strings, inner texts of the downloaded file) ----

    public const string AdmobBannerID = "AdmobBannerID";
    public const string AdmobInterstitials = "AdmobInterstitials";
    public const string Heyzap = "Heyzap";
    public const string Unity = "Unity";
    public const string Analytics = "Analytics";
    public const string Banner = "Banner";
    public const string OnPlay = "OnPlay";
    public const string Pause = "Pause";
    public const string Home = "Home";
    public const string ReplayPlacement = "Replay";
    public const string Exit = "Exit";
}

/// <summary>Values read when a key is absent, where they are not 0 / "".</summary>
public static class PrefDefaults
{
    public const string unlockedMissions = "1_1";
    public const int SelectedArmour = -1;
    public const int GameLevelM1 = 1, GameLevelM2 = 11, GameLevelM3 = 21;
    public const int GameMissionUnlocked = 1;
    public const int SoundOn = 1;
    public const int Shield = 1, AirStrike = 1;
    public const int DailyLoginDay = 1, DailyTaskDay = 1;
    public const string ConsentReceived = PrefFlag.LowerFalse;
}

/// <summary>The three stored forms of a flag. Each key keeps one form; see its entry in <see cref="PrefKeys"/>.</summary>
public static class PrefFlag
{
    public const int IntTrue = 1, IntFalse = 0;
    public const string LowerTrue = "true", LowerFalse = "false";
    public const string TextTrue = "True", TextFalse = "False";

    public static int ToInt(bool b) => b ? IntTrue : IntFalse;
    public static string ToLower(bool b) => b ? LowerTrue : LowerFalse;
    /// <summary>The boolean text form, independent of culture.</summary>
    public static string ToText(bool b) => b ? TextTrue : TextFalse;
}
