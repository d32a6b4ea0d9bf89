/*
 * Seeds the preference store with half-finished daily progress, builds the main menu over it and
 * adds an object that opens one panel a moment later. Build reads the panel name from the
 * environment and hands it to an Opener, whose Update counts down and then drives the menu once.
 * The preferences are written before the menu is built, so menu code that reads them while
 * starting up finds the seeded state.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.DevScenes;

/// <summary>
/// A development scene for looking the daily panels over by eye: the main menu with the panel
/// named by RIDGELINE_DAILY_PANEL (spin, spinning, reward, tasks, achievements, claimed, gift)
/// opened after a second, over a save with some progress in it (use a throw-away --data-dir).
/// </summary>
public static class DailyGalleryScene
{
    public const string Name = "DailyGallery", PanelVariable = "RIDGELINE_DAILY_PANEL";

    public static void Build(GameRuntime rt)
    {
        var p = rt.Prefs;
        var panel = Environment.GetEnvironmentVariable(PanelVariable) ?? "spin";
        p.SetInt(PrefKeys.TotalCoins, 1250);
        p.SetInt(PrefKeys.TotalSpins, 2);
        p.SetInt(PrefKeys.DayTaskProgress(1, 1), 7);
        p.SetInt(PrefKeys.DayTaskProgress(1, 2), 1);
        p.SetInt(PrefKeys.DayTaskIsCompleted(1, 2), 1);
        // "claimed" and "tasks" open the same panel in Opener, so this flag alone makes them look
        // different.
        if (panel == "claimed") p.SetInt(PrefKeys.DayTaskIsClaimed(1, 2), 1);
        p.SetInt(PrefKeys.AchievementProgress(1), 10);
        p.SetInt(PrefKeys.AchievementIsCompleted(1), 1);
        p.SetInt(PrefKeys.AchievementIsClaimed(1), 1);
        p.SetInt(PrefKeys.AchievementProgress(2), 23);
        p.SetInt(PrefKeys.AchievementProgress(6), 1);
        p.SetInt(PrefKeys.AchievementIsCompleted(6), 1);
        p.SetInt(PrefKeys.AchievementProgress(7), 1);
        if (panel == "gift")
        {
            p.SetInt(PrefKeys.HasLogin, 0);
            p.SetInt(PrefKeys.CurrentGiftCollected, 3);
            // Thirty hours back is an earlier calendar date at any time of day; 20 hours back from
            // 22:00 would still be today.
            p.SetString(PrefKeys.LoginDayTime, DailyClock.ToRoundTripText(rt.Clock.LocalNow.AddHours(-30)));
        }
        else
        {
            p.SetInt(PrefKeys.HasLogin, 0);
            p.SetString(PrefKeys.LoginDayTime, DailyClock.ToRoundTripText(rt.Clock.LocalNow));
        }
        MainMenuScene.Build(rt);
        var lang = Environment.GetEnvironmentVariable("RIDGELINE_LANGUAGE");
        if (!string.IsNullOrEmpty(lang)) rt.System<LocalizationKit>().SetLanguage(lang);
        rt.CreateObject("Panel Opener").AddComponent<Opener>().panel = panel;
    }

    sealed class Opener : Behaviour
    {
        public string panel = "";
        float _wait = 1.2f;

        protected override void Update()
        {
            // Once the countdown is below zero every later frame stops here, so the panel is
            // opened at most once.
            if (_wait < 0f) return;
            // Unscaled time keeps the countdown running even if the menu sets the time scale to
            // zero.
            _wait -= Time.unscaledDeltaTime;
            if (_wait >= 0f) return;
            var menu = FindObjectOfType<MainMenuUiController>();
            if (menu is null) return;
            switch (panel)
            {
                case "tasks":
                case "claimed":
                    menu.Achievements();
                    break;
                case "achievements":
                    menu.Achievements();
                    Runtime.FindObjectOfType<TaskPanelUI>(true)?.setSelectedBtn(1);
                    break;
                // Nothing is opened by hand here; for "gift" only the seeded login values differ.
                case "gift":
                    break;
                // Takes "spin", "spinning", "reward" and any unknown name, so a mistyped panel
                // still shows the daily spin.
                default:
                    menu.OpenDailySpin();
                    var ui = Runtime.FindObjectOfType<DailySpinUIController>(true);
                    if (panel == "spinning") ui?.ButtonPressed("Play");
                    else if (panel == "reward") ui?.showRewardPopUp(7);
                    break;
            }
        }
    }
}
