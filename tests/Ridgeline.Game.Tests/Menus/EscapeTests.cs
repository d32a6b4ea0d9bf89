/*
 * Opens panels on a headless main menu, presses Escape and checks which of them closed. The first
 * class takes one panel at a time; the second stacks a pop-up over the options and follows
 * BackKeyStack.Top as two presses peel them off. Game time has to be advanced after a press,
 * because some panels close with a delay. Both classes also check that the exit panel stayed shut.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The back key on the main menu closes the open panel through its own back action, and never opens the exit panel.</summary>
public class EscapeTests
{
    [Theory]
    [InlineData("settings")]
    [InlineData("spin")]
    [InlineData("notifications")]
    [InlineData("achievements")]
    [InlineData("watch video")]
    [InlineData("more games")]
    public void Escape_closes_the_open_panel(string which)
    {
        using var m = new MenuHost().Open("MainMenu");
        m.host.Advance(0.6f);
        var menu = m.Get<MainMenuUiController>();
        GameObject panel;
        switch (which)
        {
            case "settings": menu.settingPressed(); panel = menu.SettingsUI!; break;
            case "spin": menu.OpenDailySpin(); panel = menu.DailySpin_GO!; break;
            case "notifications": menu.OpenNotificationPanel(0); panel = menu.Notification_Panel!; break;
            case "achievements": menu.Achievements(); panel = menu.AchievementsPanel!; break;
            case "more games": menu.OpenMoreGamesCard(); panel = menu.MoreGamesPanel!; break;
            // Stands for "watch video", whose panel is switched on directly instead of through a
            // menu method.
            default: menu.WatchVideoPanel!.SetActive(true); panel = menu.WatchVideoPanel; break;
        }
        // One frame with the panel open before the key arrives, so that opening and closing do not
        // share a frame.
        m.host.Step();
        Assert.True(panel.activeInHierarchy);
        m.host.PressKey(Key.Escape);
        // Long enough for the slowest close among these panels; the daily spin takes a little over
        // a second.
        m.host.Advance(1.5f);
        // activeSelf shows that the panel itself was switched off, not merely hidden by an
        // inactive parent.
        Assert.False(panel.activeSelf);
        Assert.Equal("MainMenu", m.Scene);
        Assert.False(menu.ExitUI!.activeSelf);
    }
}

/// <summary>A pop-up opened over the options is the panel shown last: Escape closes it first.</summary>
public class PopUpEscapeTests
{
    [Fact]
    public void Escape_closes_a_pop_up_before_the_options_behind_it()
    {
        using var m = new MenuHost().Open("MainMenu");
        m.host.Advance(3f);
        // The stack's top tells whether anything is still open. The loop that follows gives up
        // after five presses, so a panel that refuses to close cannot hang the test.
        var stack = m.host.Runtime.System<Ridgeline.Game.Art.BackKeyStack>();
        // the first visit's login gift opens by itself: out of the way first
        for (int i = 0; i < 5 && stack.Top is not null; i++) { m.host.PressKey(Key.Escape); m.host.Advance(1f); }
        var menu = m.Get<MainMenuUiController>();
        menu.settingPressed();
        m.host.Advance(0.5f);
        Assert.True(menu.SettingsUI!.activeInHierarchy);
        Ridgeline.Game.Ads.AdsManager.Instance!.ShowRateUsPopUp();
        m.host.Step();
        var popUp = m.host.Runtime.Find(Ridgeline.Game.Ads.AdsManager.RateUsPopUpName);
        Assert.NotNull(popUp);

        m.host.PressKey(Key.Escape);
        m.host.Step();
        // Either way of closing is accepted: destroyed, or left in the scene but inactive.
        Assert.True(popUp!.IsDestroyed || !popUp.activeInHierarchy, "the pop-up is still up");
        Assert.True(menu.SettingsUI.activeInHierarchy, "Escape went past the pop-up to the options");
        // With the pop-up gone the options must be on top again, or the next press would not reach
        // them.
        Assert.Same(menu.SettingsUI, m.host.Runtime.System<Ridgeline.Game.Art.BackKeyStack>().Top?.gameObject);

        m.host.PressKey(Key.Escape);
        m.host.Advance(1f);
        Assert.False(menu.SettingsUI.activeSelf);
        Assert.False(menu.ExitUI!.activeSelf);
    }
}
