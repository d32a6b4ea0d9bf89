/*
 * Drives the running game through its menus, battlefield, rescue and convoy screens and collects
 * the layout faults that LayoutProbe finds on each. Most tests make a Look, which starts a host
 * with a language and banner choice, then alternate between bringing up a screen and calling At,
 * which checks it in the listed window sizes. Faults pile up in the Look and fail the test only at
 * the closing Pass, so one run reports them together. The screens of a test share one host, so
 * each step has to put away what it opened before the next look. The catalogue test uses a
 * PromoRig host with its own At and fault list.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Layout;

/// <summary>
/// Every screen and panel of every mode at the window sizes players use, with the banner shown
/// and hidden, in English, German (long words) and Japanese, judged by <see cref="LayoutProbe"/>.
/// Each scene is built once per language and banner and looked at in every window size.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Width and height in pixels. The shapes differ as well as the sizes: 1280×800 is taller than
    /// 16:9 and 2560×1080 much wider, so anchoring mistakes show that mere scaling would hide.
    /// </summary>
    static readonly (int w, int h)[] Sizes = { (1280, 720), (1280, 800), (1920, 1080), (2560, 1080) };

    /// <summary>
    /// Three languages times banner on and off gives six cases for each test that uses this.
    /// </summary>
    public static TheoryData<string, bool> Variants()
    {
        var d = new TheoryData<string, bool>();
        foreach (var lang in new[] { "English", "German", "Japanese" })
            foreach (var banner in new[] { true, false }) d.Add(lang, banner);
        return d;
    }

    /// <summary>The battlefield's texts (its buttons are the narrowest boxes) in every language.</summary>
    public static TheoryData<string, bool> EveryLanguage()
    {
        // The languages come from the kit's own list, so a language added there gets its two cases
        // here without an edit.
        var d = new TheoryData<string, bool>();
        foreach (var lang in Ridgeline.Engine.UI.LocalizationKit.Languages)
            foreach (var banner in new[] { true, false }) d.Add(lang, banner);
        return d;
    }

    /// <summary>
    /// One host with its settings, and the faults found on it so far. At only records; a test must
    /// end with Pass or its faults go unreported.
    /// </summary>
    sealed class Look : IDisposable
    {
        public readonly TestHost host;
        readonly List<string> _faults = new();
        readonly string _variant;

        public Look(string language, bool banner)
        {
            // Phrases, settings and language preferences are put in place before the first scene
            // loads, because the scene's texts and its banner are built from them.
            GamePhrases.EnsureLoaded();
            host = new TestHost(GameSetup.Install);
            GameSettings.For(host.Runtime).current.noAds = !banner;
            GameSettings.For(host.Runtime).current.captions = true;
            host.Prefs.SetString(PrefKeys.Language, language);
            // The language is stored twice, by name and by its position in the kit's list, and the
            // two must agree. A name missing from the list would store -1.
            host.Prefs.SetInt(PrefKeys.DDValue, LocalizationKit.Languages.ToList().IndexOf(language));
            _variant = language + (banner ? ", banner" : "");
            // through the main menu, as a player comes: it puts the banner up for the screens after it
            Load("MainMenu", 2.5f);
            // Without this check a missing banner would pass unseen: the probe skips its strip
            // rule when the reserved height is zero.
            if (banner) Assert.True(host.Runtime.GetSystem<UISystem>()!.reservedBottom > 0f, "the main menu showed no banner");
        }

        /// <summary>
        /// Loads a scene and lets the given seconds of game time run, so that opening animations
        /// and delayed panels have settled before a look.
        /// </summary>
        public void Load(string scene, float seconds = 2f)
        {
            host.Load(scene);
            host.Advance(seconds);
        }

        /// <summary>The screen as it stands, in every window size.</summary>
        public void At(string screen, string? popOver = null)
        {
            // a house ad over the screen (its own look is the ad's) is put away so that the screen itself is looked at
            var ads = host.Runtime.GetSystem<HouseAds>();
            // The ad system may be absent, and either kind of ad may be up. The interstitial is
            // closed at once, while the rewarded video is given time to finish and skipped only if
            // it is still showing at the limit.
            if (ads is not null && (ads.interstitialShowing || ads.rewardedShowing))
            {
                if (ads.interstitialShowing) ads.CloseInterstitial();
                // a pop-up's opening video is watched to its end: the pop-up comes after it
                if (ads.rewardedShowing && !host.StepUntil(() => !ads.rewardedShowing, 10f)) ads.SkipRewardedVideo();
                host.Step(2);
            }
            // The same scene is resized, not rebuilt. The step after each change lets the game
            // react to the new size before the probe draws it. The label carries size and variant,
            // as in "pause [1280×800 German, banner]", so a fault can be traced to its case.
            foreach (var (w, h) in Sizes)
            {
                host.Runtime.Screen.width = w;
                host.Runtime.Screen.height = h;
                host.Step();
                _faults.AddRange(LayoutProbe.Check(host, $"{screen} [{w}×{h} {_variant}]", popOver));
            }
            // Back to 1280×720 for whatever the test does next. No step is taken here, so the
            // layout follows only when the caller next steps the host.
            host.Runtime.Screen.width = 1280;
            host.Runtime.Screen.height = 720;
        }

        /// <summary>
        /// For a panel that needs nothing but switching on: shows it, waits a second for it to
        /// settle, looks, and hides it again. A panel that must be worked while open has to be
        /// switched on by the test itself, since this closes it.
        /// </summary>
        public void Open(GameObject? panel, string screen)
        {
            Assert.True(panel is not null, screen + " was not built");
            panel!.SetActive(true);
            host.Advance(1f);
            At(screen);
            panel.SetActive(false);
            host.Step();
        }

        /// <summary>
        /// The number counts each fault found, repeats included, while the list below it drops
        /// repeats and stops at 60 lines, so the two can differ.
        /// </summary>
        public void Pass() => Assert.True(_faults.Count == 0, _faults.Count + " layout faults:\n" + string.Join("\n", _faults.Distinct().Take(60)));
        public void Dispose() => host.Dispose();
    }

    /// <summary>Puts away the pop-up dialogs (and any ad they brought) as the player's "no" would.</summary>
    static void CloseDialogs(TestHost host)
    {
        // Ads go first and get two frames to clear, so that a dialog which appears once its ad has
        // ended is already there when the dialogs are searched for.
        var ads = host.Runtime.GetSystem<HouseAds>();
        if (ads is { rewardedShowing: true }) ads.SkipRewardedVideo();
        if (ads is { interstitialShowing: true }) ads.CloseInterstitial();
        host.Step(2);
        foreach (var d in host.Runtime.FindObjectsOfType<DialogBox>())
            if (d.gameObject.activeInHierarchy) d.gameObject.SetActive(false);
        host.Step(2);
    }

    /// <summary>
    /// The options' three pages, then the controls page as the player rebinds: a key and a pad
    /// binding each waiting for their input, and two actions put on one key and one pad button
    /// (both shown as a conflict). The defaults come back at the end.
    /// </summary>
    static void LookAtOptions(Look look, GameObject panel, string name)
    {
        // The panel must already be active. Bindings are really changed along the way, so the
        // reset at the end matters to the screens looked at afterwards.
        var host = look.host;
        var tabs = panel.GetComponentInChildren<OptionsTabs>(true)!;
        for (int t = 0; t < tabs.pages.Length; t++) { tabs.Show(t); host.Step(); look.At(name + " page " + (t + 1)); }
        // The loop leaves the last page showing, and this search leaves out inactive objects. It
        // therefore finds the controls only while they sit on the last page; moving that page
        // means showing it again here.
        var controls = panel.GetComponentInChildren<ControlsOptions>(false)!;
        Assert.True(controls is not null, name + ": the controls page is not showing");
        controls.BeginKey(GameAction.Rocket);
        host.Step();
        Assert.True(controls.capturing);
        look.At(name + ", controls waiting for a key");
        // Started while the rocket's key is still awaited, so this also covers going from one wait
        // straight to another without any input.
        controls.BeginPad(GameAction.Medikit);
        host.Step();
        look.At(name + ", controls waiting for a pad button");
        // the longest key names, and a pad button, each given to two actions
        foreach (var (action, key) in new[] { (GameAction.Rocket, Key.RightShift), (GameAction.Zoom, Key.RightShift), (GameAction.Fire, Key.LeftControl), (GameAction.Pause, Key.LeftControl) })
        {
            controls.BeginKey(action);
            host.PressKey(key);
        }
        // The button is held for one frame and released for the next, so the second action gets a
        // fresh press of the same button and not one still held from the first.
        foreach (var action in new[] { GameAction.Armour, GameAction.SwitchWeapon })
        {
            controls.BeginPad(action);
            host.Input.SetGamepadButton(GamepadButton.DPadDown, true);
            host.Step();
            host.Input.SetGamepadButton(GamepadButton.DPadDown, false);
            host.Step();
        }
        // A wait still open here would mean that one of the presses was not taken.
        Assert.False(controls.capturing);
        var bound = ControlBindings.From(GameSettings.For(host.Runtime).current);
        // Zoom stands for the key pairs and Armour for the pad pair. If either had no conflict,
        // the look below would judge an ordinary page and prove nothing about the conflict marks.
        Assert.True(bound.KeyConflicts(GameAction.Zoom) && bound.PadConflicts(GameAction.Armour), "the rebinding made no conflict to look at");
        look.At(name + ", controls with bindings used twice");
        controls.ResetAll();
        host.Step();
    }

    static void CloseTopPanels(TestHost host)
    {
        // the day's gift greets a fresh player
        var menu = host.FindObjectOfType<MainMenuUiController>()!;
        // A panel that is not there is passed over, so this can be called whether or not the gift
        // came up.
        foreach (var name in new[] { "Daily Bonus Panel" })
            if (host.Find(name) is { } p) p.SetActive(false);
        host.Step();
        _ = menu;
    }

    /// <summary>
    /// Walks the main menu's panels one after another on a single host, then the three selection
    /// scenes. The order matters: each block hides its panel or notice so that it does not lie over
    /// the next screen.
    /// </summary>
    [Theory, MemberData(nameof(Variants))]
    public void TheMenusAndTheirPanelsFit(string language, bool banner)
    {
        using var look = new Look(language, banner);
        var host = look.host;
        // The menu was loaded once already by the constructor; this load starts it afresh with the
        // banner choice in force, and waits long enough for the gift panel.
        look.Load("MainMenu", 3f);
        look.At("login gift");
        CloseTopPanels(host);
        look.At("main menu");
        var menu = host.FindObjectOfType<MainMenuUiController>()!;
        look.Open(menu.ExitUI, "quit dialog");
        // the links lead nowhere on a fresh install: the notice that says so stays clear of the buttons
        menu.ExitUI!.SetActive(true);
        // Opened by hand because the notice has to be raised while the dialog is up, and the
        // notice must then outlive the dialog for the look after it.
        host.Advance(1f);
        menu.ExitUI.GetComponent<QuitUIController>()!.MoreGamesPressed();
        host.Step(2);
        Assert.NotNull(LinkNotice.Current);
        look.At("quit dialog with the link notice");
        menu.ExitUI.SetActive(false);
        look.At("main menu with the link notice");
        LinkNotice.Show(host.Runtime, Ridgeline.Engine.UI.Localization.Kit.Get("link_copied"), "https://games.example.test/ridgeline/developer/page");
        host.Step();
        look.At("main menu with the link notice and its address");
        // The notice would otherwise still be drawn over the platform notices and panels that
        // follow.
        LinkNotice.Current!.gameObject.SetActive(false);
        // the platform's own notices: a short one (shared) and a long one (a save problem naming its folder)
        var platform = GameServices.Of(host.Runtime).Platform;
        platform.ShowNotice("Copied to the clipboard");
        host.Step();
        look.At("main menu with a notice");
        platform.ShowNotice("The game cannot save: /home/player/.local/share/ridgeline is read-only. Progress from now on will be lost when the game closes.");
        host.Step();
        look.At("main menu with a long notice");
        // Gets rid of the long notice: an empty text with a tiny second argument replaces it, and
        // three frames let it go.
        platform.ShowNotice("", 0.01f);
        host.Step(3);
        // A menu without a store skips this block, unlike the panels passed to Open, which must
        // exist.
        if (menu.StoreUI is { } storePanel)
        {
            storePanel.SetActive(true);
            host.Advance(1f);
            var store = storePanel.GetComponentInChildren<Ridgeline.Game.Store.StoreUIController>(true)!;
            for (int id = 0; id < store.storeScreens.Length; id++)
            {
                // The position in the array is also the id that the click takes, so empty slots
                // are stepped over and the numbering is kept.
                if (store.storeScreens[id] is null) continue;
                store.MainScreenitemClicked(id);
                host.Step(3);
                look.At("store screen " + id);
            }
            storePanel.SetActive(false);
            host.Step();
        }
        look.Open(menu.DailySpin_GO, "daily wheel");
        look.Open(menu.Notification_Panel, "login gift ladder");
        look.Open(menu.MoreGamesPanel, "more-games card");
        if (menu.AchievementsPanel is { } ach)
        {
            ach.SetActive(true);
            host.Advance(1f);
            look.At("daily tasks");
            ach.GetComponent<Ridgeline.Game.Store.TaskPanelUI>()!.setSelectedBtn(1);
            host.Advance(0.5f);
            look.At("achievements");
            // Zero is the bottom of a scroll view and one the top, so this brings the last rows
            // into view.
            foreach (var scroll in ach.GetComponentsInChildren<ScrollView>(false)) scroll.verticalNormalizedPosition = 0f;
            host.Step();
            look.At("achievements, scrolled to the end");
            ach.SetActive(false);
            host.Step();
        }
        if (menu.SettingsUI is { } settings)
        {
            settings.SetActive(true);
            host.Advance(1f);
            LookAtOptions(look, settings, "options");
            settings.SetActive(false);
            host.Step();
        }
        menu.OpenWatchVideoPopUp();
        host.Advance(1f);
        look.At("free coins pop-up");
        CloseDialogs(host);
        // Each pop-up must be seen to open, or the look would judge the bare menu under the
        // pop-up's name. Closing it before the next keeps two from being stacked.
        foreach (var (open, name) in new (Action<AdsManager>, string)[] { (a => a.ShowRateUsPopUp(), "rate-us pop-up"), (a => a.ShowIPPermissionPopUp(), "IP permission pop-up"), (a => a.ShowAgePopUp(), "age pop-up") })
        {
            open(AdsManager.Instance!);
            host.Advance(1f);
            Assert.True(host.Runtime.FindObjectsOfType<DialogBox>().Length > 0, name + " did not open");
            look.At(name);
            CloseDialogs(host);
        }
        var languages = host.Find("Language")!.GetComponent<Dropdown>()!;
        languages.Show();
        host.Step(3);
        // The open list is meant to cover the menu, so its name is passed on and the probe does
        // not count its overlaps with the widgets below.
        look.At("language list", popOver: "Dropdown List");
        languages.Hide();
        host.Step();
        look.Load("MissionSelection");
        look.At("mission selection");
        look.Load("LevelSelection");
        look.At("level selection");
        look.Load("RescueLevels");
        look.At("rescue list");
        look.Pass();
    }

    /// <summary>
    /// Plays one battle from the first tap through pause, options and store to game over, then a
    /// second one to the level-complete panel.
    /// </summary>
    [Theory, MemberData(nameof(EveryLanguage))]
    public void TheBattlefieldHudAndItsPanelsFit(string language, bool banner)
    {
        using var look = new Look(language, banner);
        var host = look.host;
        look.Load("GamePlay", 1f);
        look.At("tap to play");
        var clicks = host.FindObjectOfType<Ridgeline.Game.Player.InGameclicks>()!;
        clicks.TaptoPlay();
        host.Advance(1f);
        look.At("tutorial");
        // all that can be up at once: a tutorial step, the tip (which gives way to the low-health warning), captions and the battle marks
        clicks.showTip();
        host.FindObjectOfType<Ridgeline.Game.Player.HealthTutorial>()!.showHealthPopUp();
        // Sounds are placed relative to the camera: two about 89 units away on opposite sides
        // along x, and a helicopter about 151 units off, raised by 20.
        var at = host.Runtime.Render.mainCamera!.transform.position;
        CaptionFeed.Report(host.Runtime, CaptionKind.Explosion, at + new System.Numerics.Vector3(-80f, 0f, 40f));
        CaptionFeed.Report(host.Runtime, CaptionKind.Shell, at + new System.Numerics.Vector3(80f, 0f, 40f));
        CaptionFeed.Report(host.Runtime, CaptionKind.Helicopter, at + new System.Numerics.Vector3(0f, 20f, 150f));
        if (host.FindObjectOfType<Ridgeline.Game.Player.BattleFeedback>() is { } feedback)
        {
            feedback.EnemyKilled("Tank");
            feedback.PlayerHit(at + new System.Numerics.Vector3(50f, 0f, 0f));
        }
        host.Step(3);
        look.At("battlefield hud with tutorial, tip, warning and captions");
        // The health warning is dismissed first so that the armour offer is looked at without it.
        host.FindObjectOfType<Ridgeline.Game.Player.HealthTutorial>()!.taponHealthPOpUp();
        host.FindObjectOfType<Ridgeline.Game.Player.HealthTutorial>()!.showArmourPopUp();
        host.Step(3);
        look.At("battlefield hud with the armour offer");
        host.FindObjectOfType<Ridgeline.Game.Player.HealthTutorial>()!.tapOnArmourJustActiveBtn();
        clicks.pauseClick();
        host.Step(30);
        look.At("pause");
        // the options from the pause panel, drawn over it
        var pauseOptions = host.Runtime.AllObjects.FirstOrDefault(o => o.name == "Options" && o.GetComponent<Button>() is not null && o.activeInHierarchy);
        Assert.True(pauseOptions is not null, "the pause panel has no Options button");
        pauseOptions!.GetComponent<Button>()!.Click();
        host.Advance(1f);   // the card has popped in
        var inGameOptions = host.Runtime.AllObjects.First(o => o.name == "Settings Panel");
        Assert.True(inGameOptions.activeInHierarchy, "Options on the pause panel opened nothing");
        LookAtOptions(look, inGameOptions, "in-game options");
        inGameOptions.GetComponent<OptionsUIController>()!.BackPressed();
        host.Step(3);
        Assert.False(inGameOptions.activeInHierarchy);
        look.At("pause, back from the options");
        // The same call that opened the pause now ends it, so the calls must stay in pairs.
        clicks.pauseClick();
        host.Step(5);
        if (clicks.ref_store is { } store)
        {
            store.SetActive(true);
            host.Advance(1f);
            look.At("battlefield store");
            store.SetActive(false);
            host.Step(3);
        }
        var outcome = host.FindObjectOfType<GameStateHandler>()!;
        outcome.ActiveContinuePanel();
        host.Advance(1f);
        look.At("continue offer");
        outcome.showGameOverPopUp();
        host.Advance(1.5f);
        look.At("game over");
        // The first battle has ended in game over, so the win panel gets a freshly loaded scene
        // with nothing left over from the loss.
        look.Load("GamePlay", 1f);
        host.FindObjectOfType<Ridgeline.Game.Player.InGameclicks>()!.TaptoPlay();
        host.Advance(0.5f);
        host.FindObjectOfType<GameStateHandler>()!.showLevelClearPopUp();
        host.Advance(2f);
        look.At("level complete");
        look.Pass();
    }

    [Fact]
    public void NoAdsSwitchedOnInPlayGivesTheHudTheBannersStrip()
    {
        using var look = new Look("English", banner: true);
        var host = look.host;
        look.Load("GamePlay", 1f);
        var clicks = host.FindObjectOfType<Ridgeline.Game.Player.InGameclicks>()!;
        clicks.TaptoPlay();
        host.Advance(1f);
        var ui = host.Runtime.GetSystem<UISystem>()!;
        Assert.True(ui.reservedBottom > 0f, "no banner in play");
        var fire = host.Find("FireBtn")!.GetComponent<UIRect>()!;
        // y grows downward, so yMax is the button's lower edge. It is taken at 1280×720, the
        // reference size, where the canvas scale is 1 and banner height and pixels can be added
        // directly.
        float withBanner = fire.screenRect.yMax;

        clicks.pauseClick();
        host.Step(30);
        var options = host.Runtime.AllObjects.First(o => o.name == "Settings Panel");
        options.SetActive(true);
        host.Advance(1f);
        options.GetComponent<DesktopOptions>()!.Step(DesktopOptions.Setting.NoAds, 1);
        host.Step();
        Assert.True(GameSettings.For(host.Runtime).current.noAds);
        // The setting alone is not enough: the strip must be given back as well, or the HUD would
        // have no room to move into.
        Assert.Equal(0f, ui.reservedBottom);
        look.At("in-game options, No ads just switched on");
        options.GetComponent<OptionsUIController>()!.BackPressed();
        clicks.pauseClick();
        host.Step(5);
        // the fire button sits at the bottom of the HUD: it comes down into the freed strip
        Assert.Equal(withBanner + HouseAds.BannerHeight(BannerSize.Standard), fire.screenRect.yMax, 1);
        look.At("battlefield hud after No ads");
        look.Pass();
    }

    /// <summary>
    /// Follows a rescue from loading to its end panels. The pause, failed and complete panels are
    /// called up directly, without playing the level out.
    /// </summary>
    [Theory, MemberData(nameof(Variants))]
    public void TheRescueHudAndItsPanelsFit(string language, bool banner)
    {
        using var look = new Look(language, banner);
        var host = look.host;
        look.Load("RescueLevels");
        look.At("rescue list");
        // The level is chosen before the scene loads, since the scene is built for it. The half
        // second that follows is short so that the loading screen is still up for its look.
        GameController.Instance.SelectedLevel = 1;
        look.Load(Ridgeline.Game.Rescue.RescueScene.Name, 0.5f);
        look.At("rescue loading");
        var refs = Ridgeline.Game.Rescue.RescueScene.Last!;
        Assert.True(host.StepUntil(() => refs.scene.isGameStarted, 10f));
        look.At("rescue hud");
        Assert.True(host.StepUntil(() => refs.ui.tutorialShowing, 10f), "the rescue tutorial never showed");
        host.Step(3);
        look.At("rescue tutorial");
        refs.ui.tutorial1pressed();
        host.Step(3);
        look.At("rescue tutorial, second panel");
        refs.ui.tutorial2pressed();
        host.Step(3);
        foreach (var (show, name) in new (Action, string)[] { (refs.ui.ShowPauseUI, "rescue pause"), (refs.ui.ShowGameOverUI, "rescue failed"), (refs.ui.ShowLevelCompleteUI, "rescue complete") })
        {
            show();
            host.Step(30);
            look.At(name);
            // Closes whichever panel is open through the UI's own path, so that the next one is
            // not drawn over it.
            if (refs.ui.openPanel is { } open) refs.ui.PanelClosed(open);
            host.Step(2);
        }
        look.Pass();
    }

    [Theory, MemberData(nameof(Variants))]
    public void TheOlderConvoyModeFits(string language, bool banner)
    {
        using var look = new Look(language, banner);
        var host = look.host;
        look.Load(Ridgeline.Game.Classic.ClassicMenuScene.Name, 1f);
        var menu = host.FindObjectOfType<Ridgeline.Game.Classic.ClassicMenu>()!;
        // Goes through the enum itself, so a page added to it is looked at too.
        foreach (var page in Enum.GetValues<Ridgeline.Game.Classic.ClassicMenu.Page>())
        {
            menu.page = page;
            host.Step();
            look.At("older menu: " + page);
        }
        foreach (int level in new[] { 1, 5 })
        {
            // Mission and level are stored before the scene loads. Level 1 is ended as won and
            // level 5 as lost, which covers both end panels in two loads.
            host.Prefs.SetInt(PrefKeys.GameMission, 1);
            Ridgeline.Game.Classic.ConvoyMissions.SetLevel(1, level);
            look.Load(Ridgeline.Game.Classic.ConvoyScene.Name, 0.5f);
            var parts = Ridgeline.Game.Classic.ConvoyScene.Last!;
            // The mission cannot be started until the briefing allows it. The message prints the
            // states that may hold it back, to tell a stuck opening from a stopped clock.
            Assert.True(host.StepUntil(() => parts.Briefing.CanStart, 10f), $"no start: scale {host.Time.timeScale}, opening {parts.Briefing.opening?.done}, started {parts.Briefing.started}, active {parts.Briefing.isActiveAndEnabled}");
            host.Advance(20f);   // the briefing typed out to its end
            look.At($"convoy level {level}: briefing");
            parts.Briefing.StartMission();
            host.Advance(4f);   // the binoculars' hint slid in
            look.At($"convoy level {level}: hud");
            parts.Binocular.Raise();
            host.Advance(1f);
            look.At($"convoy level {level}: binoculars");
            // The binoculars come down before the pause, so that their view is not under the pause
            // panel.
            parts.BinocularExit.Lower();
            host.Step(5);
            parts.Gui.PauseClick();
            host.Step(5);
            look.At($"convoy level {level}: pause");
            parts.Gui.Resume();
            host.Step(5);
            if (level == 1) parts.Gui.user_won(); else parts.Gui.user_lost_the_game();
            host.Advance(3f);
            look.At($"convoy level {level}: " + (level == 1 ? "won" : "lost"));
        }
        look.Pass();
    }

    /// <summary>The other-games strip, card and exit-panel buttons filled from a catalogue with long names.</summary>
    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Japanese")]
    public void TheMoreGamesScreensFitWithACatalogue(string language)
    {
        // The rig brings its own host and serves the catalogue, so Look is not used: language,
        // catalogue and fault list are set up here, the first two before the menu loads.
        using var rig = new Ridgeline.Game.Tests.Promo.PromoRig();
        var host = rig.host;
        host.Prefs.SetString(PrefKeys.Language, language);
        host.Prefs.SetInt(PrefKeys.DDValue, LocalizationKit.Languages.ToList().IndexOf(language));
        rig.ServeCatalogue("Harbour Watch: Night Patrol", "Desert Convoy Commander", "Jungle Outpost Defence Force");
        host.Load("MainMenu");
        host.Step();
        var data = Ridgeline.Game.Crosspromo.MoreGameData.Instance!;
        // Either outcome ends the wait, pictures ready or nothing to show. The check further down
        // that the card has shown a game is what tells them apart.
        Assert.True(rig.Pump(() => data.picturesSettled || data.cannotShow), "the catalogue never settled");
        host.Advance(1.5f);
        var faults = new List<string>();
        // Unlike Look's version this puts no ads away and leaves the window at the last size,
        // 2560×1080, so the panels opened between looks first appear at that width.
        void At(string screen)
        {
            foreach (var (w, h) in Sizes)
            {
                host.Runtime.Screen.width = w;
                host.Runtime.Screen.height = h;
                host.Step();
                faults.AddRange(LayoutProbe.Check(host, $"{screen} [{w}×{h} {language}]"));
            }
        }
        CloseTopPanels(host);
        At("main menu with the games strip");
        var menu = host.FindObjectOfType<MainMenuUiController>()!;
        menu.OpenMoreGamesCard();
        var card = menu.MoreGamesPanel!.GetComponentInChildren<global::Orvanta.MoreGames_Loading>(true)!;
        Assert.True(rig.Pump(() => card.shown), "the card never showed a game");
        host.Advance(1f);
        At("more-games card");
        // The card is left by its own back button before the quit dialog opens, so the two are not
        // drawn together.
        menu.moreGamesBackPressed();
        menu.ExitUI!.SetActive(true);
        host.Advance(1f);
        At("quit dialog with the catalogue's games");
        Assert.True(faults.Count == 0, faults.Count + " layout faults:\n" + string.Join("\n", faults.Distinct().Take(60)));
    }
}
