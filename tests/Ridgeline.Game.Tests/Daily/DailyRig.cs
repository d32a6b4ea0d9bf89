using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Store;
using Ridgeline.Game.Tests.Menus;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Daily;

/// <summary>
/// The real main menu on a save folder of its own, with the wall clock under the test's hand.
/// <see cref="Restart"/> starts the game again on the same save at another wall-clock time.
/// </summary>
sealed class DailyRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Local);

    public readonly string dir = Path.Combine(Path.GetTempPath(), "ridgeline-daily-" + Guid.NewGuid().ToString("N"));
    public MenuHost m;

    public DailyRig(Action<PreferenceStore>? before = null, DateTime? now = null)
    {
        Directory.CreateDirectory(dir);
        m = Boot(before, now ?? Start);
    }

    MenuHost Boot(Action<PreferenceStore>? before, DateTime now)
    {
        var h = new MenuHost(dir, before);
        h.host.SetWallClock(now);
        h.Open("MainMenu");
        return h;
    }

    /// <summary>Quits (the store is written) and starts the game again at <paramref name="now"/>.</summary>
    public void Restart(DateTime now, Action<PreferenceStore>? before = null)
    {
        m.host.Step();
        m.Dispose();
        m = Boot(before, now);
    }

    public PreferenceStore Prefs => m.Prefs;
    public GameRuntime Runtime => m.Runtime;
    public DateTime Now => m.Runtime.Clock.LocalNow;
    public MainMenuUiController Menu => m.Get<MainMenuUiController>();
    public DailySpinUIController SpinUi => m.Get<DailySpinUIController>();
    public DailyBonusController Wheel => m.Get<DailyBonusController>();
    public DailySpinManager SpinManager => DailySpinManager.instance!;
    public DailyTaskManager Tasks => DailyTaskManager.instance!;
    public AchievementsManager Achievements => AchievementsManager.instance!;
    public TaskPanelUI TaskPanel => m.Get<TaskPanelUI>();
    public DailyTaskUIController TaskTab => m.Get<DailyTaskUIController>();
    public AchievementsUIController AchievementTab => m.Get<AchievementsUIController>();
    public CheckDailyBonuns GiftCheck => m.Get<CheckDailyBonuns>();
    public DailyBonusUiController GiftUi => m.Get<DailyBonusUiController>();
    public GameObject GiftPanel => GiftCheck.DailyBonus!;
    public int Coins => m.Coins;

    public void Step(int frames = 1) => m.host.Step(frames);
    public void Advance(float seconds) => m.host.Advance(seconds);

    /// <summary>Presses the wheel's play button and runs until the arrow stops.</summary>
    public void SpinToTheEnd(string action = "Play")
    {
        var ui = SpinUi;
        if (!ui.gameObject.activeSelf) { Menu.OpenDailySpin(); Step(); }
        (action == "Play" ? ui.playBtn! : ui.buyspinBtn!).Click();
        Assert.True(Wheel.isSpinning, "the wheel did not start");
        Assert.True(m.host.StepUntil(() => !Wheel.isSpinning, 120f), "the arrow never stopped");
    }

    /// <summary>Opens the tasks and achievements panel on a tab and runs its first frame.</summary>
    public void OpenTasks(int tab = 0)
    {
        var panel = Menu.AchievementsPanel!;
        if (panel.activeSelf) { panel.SetActive(false); Step(); }
        Menu.Achievements();
        TaskPanel.setSelectedBtn(tab);
        Step();
    }

    public void Dispose()
    {
        m.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
