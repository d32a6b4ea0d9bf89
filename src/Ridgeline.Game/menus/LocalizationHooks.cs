using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Kit = Ridgeline.Engine.UI.Localization;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The language drop-down of the main menu: stores the choice and switches the texts.</summary>
public class MainMenuLocalization : Behaviour
{
    /// <summary>Drop-down index → language name, in the drop-down's order.</summary>
    public static IReadOnlyList<string> LanguageTable => LocalizationKit.Languages;

    public string Language = "";
    public Dropdown? dropdown;
    public int change;

    protected override void Awake()
    {
        Language = Prefs.GetString(PrefKeys.Language, "");
        Kit.CurrentLanguage = Language;
        change = Prefs.GetInt(PrefKeys.DDValue, 0);
        // a value other than the scene's raises the change event, which applies the language
        if (dropdown is not null) dropdown.value = change;
    }

    public void FuctionDropdown(Dropdown? dropdown)
    {
        if (dropdown is null) return;
        change = dropdown.value;
        Prefs.SetInt(PrefKeys.DDValue, change);
        if (change >= 0 && change < LanguageTable.Count)
        {
            string name = LanguageTable[change];
            Kit.SetLanguage(name);
            Language = name;
            Prefs.SetString(PrefKeys.Language, name);
        }
        dropdown.value = change;
    }

    public void MainMenuFunction(string value)
    {
        if (value is "MissionSelection" or "MainMenu") Scenes.LoadScene(value);
    }
}

/// <summary>Applies the stored language when the mission screen starts.</summary>
public class MissionSelectionLocalization : Behaviour
{
    protected override void Start() => Kit.SetLanguage(Prefs.GetString(PrefKeys.Language, ""));

    public void MissionSelectionFunction(string value)
    {
        if (value is "MissionSelection" or "MainMenu" or "LevelSelection") Scenes.LoadScene(value);
    }
}

/// <summary>Applies the stored language when the level screen starts.</summary>
public class LevelSelectionLocalization : Behaviour
{
    protected override void Start() => Kit.SetLanguage(Prefs.GetString(PrefKeys.Language, ""));

    public void LevelSelectionFunction(string value)
    {
        if (value is "MissionSelection" or "MainMenu" or "LevelSelection") Scenes.LoadScene(value);
    }
}
