/*
 * Covers how the main menu's language dropdown, the stored preferences and the localization kit
 * stay in step. The dropdown's index is what links them: it is stored as DDValue and also picks
 * the language name from LanguageTable. The tests set the dropdown's value as a player's choice
 * would, then read the preferences and the language shown. The last test covers the scene-changing
 * methods of the three localization components.
 */
using Ridgeline.Engine.UI;
using Ridgeline.Game.Tests.Core;
using Kit = Ridgeline.Engine.UI.Localization;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Menus;

public class LanguageTests
{
    [Fact]
    public void TheDropDownFollowsTheLanguageTableOrder()
    {
        using var m = new MenuHost().Open("MainMenu");
        var dd = m.Get<MainMenuLocalization>().dropdown!;
        Assert.Equal(12, dd.options.Count);
        // The two lists must keep the same order, because a choice is passed on by position: index
        // 7 shows 日本語 and must select "Japanese". Moving an entry in one list alone would select
        // the wrong language.
        Assert.Equal(new[] { "English", "中文", "Français", "Русский", "Deutsch", "한국어", "Bahasa Indonesia", "日本語", "Nederlands", "Italiano", "Türkçe", "Español" },
                     dd.options.Select(o => o.text));
        Assert.Equal(new[] { "English", "Chinese", "French", "Russian", "German", "Korean", "Indonesian", "Japanese", "Dutch", "Italian", "Turkish", "Spanish" },
                     MainMenuLocalization.LanguageTable);
    }

    [Fact]
    public void AFreshInstallAssignsAnEmptyLanguageAndTheMissionScreenFallsBackToEnglish()
    {
        using var m = new MenuHost().Open("MainMenu");
        Assert.Equal("", Kit.CurrentLanguage);
        Assert.Equal(0, m.Get<MainMenuLocalization>().dropdown!.value);
        m.Open("MissionSelection");
        // ShownLanguage is the language in use on screen, which can differ from the assigned
        // CurrentLanguage.
        Assert.Equal("English", Kit.ShownLanguage);
    }

    [Fact]
    public void AChosenLanguageIsStoredAndRestoredAfterARestart()
    {
        using var store = new SharedStore();
        // Both hosts use the same data directory, and the first is disposed before the second
        // starts, so the second can know the choice only from what was stored.
        using (var m = new MenuHost(store.Dir).Open("MainMenu"))
        {
            var loc = m.Get<MainMenuLocalization>();
            loc.dropdown!.value = 7;
            Assert.Equal(7, m.Prefs.GetInt(PrefKeys.DDValue));
            Assert.Equal("Japanese", m.Prefs.GetString(PrefKeys.Language));
            Assert.Equal("Japanese", Kit.ShownLanguage);
        }
        using (var m = new MenuHost(store.Dir).Open("MainMenu"))
        {
            var loc = m.Get<MainMenuLocalization>();
            Assert.Equal(7, loc.dropdown!.value);
            Assert.Equal("Japanese", loc.Language);
            Assert.Equal("Japanese", Kit.ShownLanguage);
            var play = m.host.FindIncludingInactive("Play")!.GetComponent<Button>()!;
            Assert.Equal(Kit.Get("play"), UIBuild.ButtonLabel(play)!.text);
            // The check above would also pass if the lookup itself gave English, so this one
            // demands a label that differs from it.
            Assert.NotEqual("Play", UIBuild.ButtonLabel(play)!.text);
            m.Open("LevelSelection");
            Assert.Equal("Japanese", Kit.ShownLanguage);
        }
    }

    [Fact]
    public void AnIndexBeyondTheTableIsStoredButChangesNoLanguage()
    {
        using var m = new MenuHost().Open("MainMenu");
        var loc = m.Get<MainMenuLocalization>();
        loc.dropdown!.value = 4;
        loc.dropdown.options.Add(new Dropdown.OptionData("extra"));
        // The table has 12 names, at indexes 0 to 11, so 12 is the first index past its end. The
        // added option gives the dropdown an entry there. The index is stored, while the language
        // stays at German from index 4.
        loc.dropdown.value = 12;
        Assert.Equal(12, m.Prefs.GetInt(PrefKeys.DDValue));
        Assert.Equal("German", m.Prefs.GetString(PrefKeys.Language));
        Assert.Equal("German", Kit.ShownLanguage);
    }

    [Fact]
    public void SceneButtonsLoadOnlyTheScenesEachScreenKnows()
    {
        using var m = new MenuHost().Open("MainMenu");
        m.Get<MainMenuLocalization>().MainMenuFunction("LevelSelection");
        m.host.Step();
        // An unknown scene name is ignored, so the scene stays the same even after a frame has
        // run.
        Assert.Equal("MainMenu", m.Scene);
        m.Get<MainMenuLocalization>().MainMenuFunction("MissionSelection");
        m.host.Step();
        Assert.Equal("MissionSelection", m.Scene);
        m.Get<MissionSelectionLocalization>().MissionSelectionFunction("LevelSelection");
        m.host.Step();
        Assert.Equal("LevelSelection", m.Scene);
        m.Get<LevelSelectionLocalization>().LevelSelectionFunction("Store");
        m.host.Step();
        Assert.Equal("LevelSelection", m.Scene);
    }
}
