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
            default: menu.WatchVideoPanel!.SetActive(true); panel = menu.WatchVideoPanel; break;
        }
        m.host.Step();
        Assert.True(panel.activeInHierarchy);
        m.host.PressKey(Key.Escape);
        m.host.Advance(1.5f);
        Assert.False(panel.activeSelf);
        Assert.Equal("MainMenu", m.Scene);
        Assert.False(menu.ExitUI!.activeSelf);
    }
}
