/*
 * Drives the mission and level selection screens through a MenuHost and checks what they lock,
 * choose, load and report. Each test seeds the unlock string in the preferences, opens a scene by
 * name, then calls the controller's handlers, clicks the buttons or presses a key. Scene loads
 * started by a click are delayed, so the tests advance the host's clock before they read the scene
 * name. The chosen mission and level live in GameController.Instance, which carries them from one
 * screen to the next.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Menus;

public class SelectionTests
{
    /// <summary>
    /// The string reads as mission_level: "2_5" opens all of mission 1 and the first five levels of
    /// mission 2.
    /// </summary>
    static MenuHost WithUnlock(string unlock) => new(before: p => p.SetString(PrefKeys.unlockedMissions, unlock));

    /// <summary>
    /// Both signs are needed: a hidden lock over a button that can't be pressed still counts as
    /// closed. The controllers' arrays hold the lock objects, so the button is found on the parent.
    /// </summary>
    static bool Open(GameObject lockObj) => !lockObj.activeSelf && lockObj.transform.parent!.gameObject.GetComponent<Button>()!.interactable;

    [Theory]
    [InlineData("1_1", new[] { true, false })]
    [InlineData("2_5", new[] { true, true })]
    public void MissionLocksFollowTheUnlockString(string unlock, bool[] open)
    {
        using var m = WithUnlock(unlock).Open("MissionSelection");
        var ui = m.Get<MissionSelectionUIController>();
        Assert.Equal(open, ui.missionsArray.Select(Open).ToArray());
    }

    [Theory]
    [InlineData("1_1", 1, 1, 1)]
    [InlineData("2_5", 1, 30, 30)]
    [InlineData("2_5", 2, 5, 5)]
    public void LevelLocksChoiceAndListPosition(string unlock, int mission, int openLevels, int chosen)
    {
        using var m = WithUnlock(unlock);
        // Set before the scene opens, because the level screen's locks and choice depend on the
        // mission. With "2_5", mission 1 gives 30 open levels and mission 2 gives five.
        GameController.Instance.SelectedMission = mission;
        m.Open("LevelSelection");
        m.host.Advance(0.1f);
        var ui = m.Get<LevelUIController>();
        Assert.Equal(30, ui.stagesArray.Length);
        for (int i = 0; i < 30; i++) Assert.Equal(i < openLevels, Open(ui.stagesArray[i]));
        Assert.Equal(chosen, GameController.Instance.SelectedLevel);
        for (int i = 0; i < 30; i++)
        {
            // Levels count from 1 and the array from 0, so chosen level 5 is index 4. Checking all
            // 30 rows proves that no second row looks selected.
            var img = ui.stagesArray[i].transform.parent!.gameObject.GetComponent<Image>()!;
            Assert.Same(i == chosen - 1 ? ui.selectedLevelButton : ui.unselectedLevelButton, img.sprite);
        }
        Assert.True(ui.PlayButton!.activeSelf);
        // the chosen row shows whole in the frame; level 1 sits at its top with no empty band above
        m.host.Step();
        var view = ui.levelsSCroll!.viewport!.screenRect;
        var row = ui.stagesArray[chosen - 1].transform.parent!.gameObject.GetComponent<UIRect>()!.screenRect;
        // Guards the checks below: with a collapsed row or viewport they could pass without
        // showing anything.
        Assert.True(row.height > 20f && view.height > 5 * row.height);
        Assert.InRange(row.y, view.y, view.yMax - row.height);
        var first = ui.stagesArray[0].transform.parent!.gameObject.GetComponent<UIRect>()!.screenRect;
        var last = ui.stagesArray[29].transform.parent!.gameObject.GetComponent<UIRect>()!.screenRect;
        // The end rows can't be centred without leaving an empty band, so level 1 rests at the top
        // and level 30 at the bottom. Level 5 must sit mid-frame, within 2 units.
        if (chosen == 1) Assert.InRange(first.y - view.y, 0f, 12f);
        else if (chosen == 30) Assert.InRange(view.yMax - last.yMax, 0f, 12f);
        else Assert.InRange(row.center.Y - view.center.Y, -2f, 2f);
    }

    [Fact]
    public void ClickingALockedMissionOrLevelChangesNothing()
    {
        using var m = WithUnlock("1_3").Open("MissionSelection");
        var missions = m.Get<MissionSelectionUIController>();
        missions.missionsArray[1].transform.parent!.gameObject.GetComponent<Button>()!.Click();
        // The handler is called directly as well, so it has to refuse a locked mission by itself
        // and not rely on the disabled button.
        missions.MissionClicked(2);
        m.host.Advance(0.5f);
        Assert.Equal("MissionSelection", m.Scene);
        Assert.Equal(1, GameController.Instance.SelectedMission);

        m.Open("LevelSelection");
        m.host.Advance(0.1f);
        var levels = m.Get<LevelUIController>();
        var chosen = levels.stagesArray[2].transform.parent!.gameObject.GetComponent<Image>()!;
        levels.stagesArray[5].transform.parent!.gameObject.GetComponent<Button>()!.Click();
        levels.LevelClicked(6);
        Assert.Equal(3, GameController.Instance.SelectedLevel);
        Assert.Same(levels.selectedLevelButton, chosen.sprite);
    }

    [Fact]
    public void AnOpenMissionLeadsToItsLevelsAndBackHome()
    {
        using var m = WithUnlock("2_1").Open("MissionSelection");
        m.Get<MissionSelectionUIController>().MissionClicked(2);
        // Still on the old screen right after the click; the load follows within 0.15 s.
        Assert.Equal("MissionSelection", m.Scene);
        m.host.Advance(0.15f);
        Assert.Equal("LevelSelection", m.Scene);
        Assert.Equal(2, GameController.Instance.SelectedMission);

        m.Get<LevelUIController>().BackClicked();
        m.host.Advance(0.15f);
        Assert.Equal("MissionSelection", m.Scene);
        m.Get<MissionSelectionUIController>().homePressed();
        m.host.Advance(0.15f);
        Assert.Equal("MainMenu", m.Scene);
    }

    [Fact]
    public void PlayWaitsFiveRealSecondsThenLoadsTheGame()
    {
        using var m = WithUnlock("1_4").Open("MainMenu").Open("LevelSelection");
        var ui = m.Get<LevelUIController>();
        // "1_4" would leave level 4 chosen, so finding level 2 at the end proves that the click
        // survived the load.
        ui.LevelClicked(2);
        m.host.Step();
        m.host.Time.timeScale = 0f; // real time, whatever the game clock does
        ui.Play();
        Assert.True(ui.loadingPanel!.activeSelf);
        Assert.Equal(1, m.ads.interstitialsShown);
        m.host.Advance(4.9f);
        Assert.Equal("LevelSelection", m.Scene);
        // 4.9 s and then 0.2 s more put the load between 4.9 and 5.1 s after Play.
        m.host.Advance(0.2f);
        Assert.Equal("GamePlay", m.Scene);
        Assert.Equal(2, GameController.Instance.SelectedLevel);
    }

    [Fact]
    public void TheBackKeyLeavesTheMissionScreenButNotTheLevelScreen()
    {
        using var m = WithUnlock("1_1").Open("LevelSelection");
        m.host.PressKey(Key.Escape);
        m.host.Advance(0.5f);
        Assert.Equal("LevelSelection", m.Scene);

        m.Open("MissionSelection");
        m.host.PressKey(Key.Escape);
        Assert.Equal("MainMenu", m.Scene);
    }

    [Fact]
    public void ScreensReportThemselvesAndTheirClicks()
    {
        using var m = WithUnlock("1_2");
        m.Open("MainMenu"); // the ads manager lives from here on
        m.Open("MissionSelection");
        // This click also loads the level screen, which reports itself before the next click.
        m.Get<MissionSelectionUIController>().MissionClicked(1);
        m.host.Advance(0.2f);
        m.Get<LevelUIController>().LevelClicked(2);
        var lines = ((Ridgeline.Engine.Services.LocalAnalytics)Ridgeline.Engine.Services.GameServices.Of(m.Runtime).Analytics).Lines;
        foreach (var name in new[] { "MainMenu", "Mission_Selection", "mission_clicked_mission_no_1", "Level_Selection", "level_clicked_level_no_2" })
            Assert.Contains(lines, l => l.Contains("\"name\":\"" + name + "\""));
    }
}
