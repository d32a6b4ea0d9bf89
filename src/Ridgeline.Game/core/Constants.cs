namespace Ridgeline.Game.Core;

/// <summary>The live audio switches. Both are inverted: 0 (or absent) means on.</summary>
public static class Constants
{
    public static bool isSoundOn() => GamePrefs.Store.GetInt(PrefKeys.sound, 0) == 0;
    public static bool isMusicOn() => GamePrefs.Store.GetInt(PrefKeys.music, 0) == 0;
    public static void setSound(int val) => GamePrefs.Store.SetInt(PrefKeys.sound, val);
    public static void setMusic(int val) => GamePrefs.Store.SetInt(PrefKeys.music, val);
}
