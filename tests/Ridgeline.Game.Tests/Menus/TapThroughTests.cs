/*
 * Plays the menus by tapping at the on-screen centre of named objects instead of calling
 * controllers, so layout, overlap and hit testing are exercised too. Each test opens the main menu
 * and waits for the slide-in to end before tapping, because a button's place is read at the moment
 * of the tap.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The screens as a player meets them: taps at the buttons' places on a 1280 × 720 screen.</summary>
public class TapThroughTests
{
    static void TapOn(MenuHost m, string objectName)
    {
        var r = m.host.Find(objectName)!.GetComponent<UIRect>()!.screenRect;
        // Rects and taps measure height from opposite edges, so Y is flipped: a centre at 100 on a
        // 720-high screen is tapped at 620.
        m.host.Tap(new Vector2(r.center.X, m.Runtime.Screen.height - r.center.Y));
    }

    [Fact]
    public void FromTheMenuToALevelByTapping()
    {
        using var m = new MenuHost(before: p => p.SetString(PrefKeys.unlockedMissions, "1_3")).Open("MainMenu");
        m.host.Advance(0.6f); // bars and columns slid in
        TapOn(m, "Play");
        m.host.Advance(0.2f);
        Assert.Equal("MissionSelection", m.Scene);

        m.host.Advance(0.6f);
        TapOn(m, "Mission 2"); // locked: the tap lands on its lock
        m.host.Advance(0.2f);
        Assert.Equal("MissionSelection", m.Scene);
        TapOn(m, "Mission 1");
        m.host.Advance(0.2f);
        Assert.Equal("LevelSelection", m.Scene);

        m.host.Advance(0.6f);
        // Level 3 is preselected, so the tap on level 2 has to change something to pass.
        Assert.Equal(3, GameController.Instance.SelectedLevel);
        TapOn(m, "Level 2");
        Assert.Equal(2, GameController.Instance.SelectedLevel);
        TapOn(m, "Play");
        Assert.True(m.host.Find("Loading Panel")!.activeSelf);
    }

    [Fact]
    public void TheExitPanelOpensFromItsButtonAndTheBackKeyClosesIt()
    {
        using var m = new MenuHost().Open("MainMenu");
        m.host.Advance(0.6f);
        TapOn(m, "Exit");
        var panel = m.host.Find("Exit Panel")!;
        Assert.True(panel.activeSelf);
        m.host.PressKey(Key.Escape);
        Assert.False(panel.activeSelf);
    }
}
