/*
 * Checks the options panel, the sound controller, the exit panel and the desktop settings against
 * a recording audio device, which tells what clips were started and at what volume and pan. Two
 * kinds of state are involved: the music and sound switches live in the saved preferences, where 0
 * means on and 1 means off, while volumes, graphics and interface scale live in a GameSettings
 * object attached to the runtime. Tests change one or the other, through a button handler or
 * directly, and step the host where a change takes effect in a later frame.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Menus;

public class OptionsSoundQuitTests
{
    /// <summary>
    /// Opens the main menu on a fresh host, with the callback run on the preferences before the
    /// scene loads. The caller disposes the host.
    /// </summary>
    static (MenuHost m, MainMenuUiController menu) Menu(Action<PreferenceStore>? before = null)
    {
        var m = new MenuHost(before: before).Open("MainMenu");
        return (m, m.Get<MainMenuUiController>());
    }

    [Fact]
    public void FirstOpeningOfTheOptionsStoresBothSwitchesAsOn()
    {
        var (m, menu) = Menu();
        using var _ = m;
        Assert.False(m.Prefs.HasKey(PrefKeys.music) || m.Prefs.HasKey(PrefKeys.sound));
        menu.settingPressed();
        m.host.Step();
        var options = m.Get<OptionsUIController>();
        // The default of -1 tells a stored 0 from a missing key: the first opening must write the
        // value, not just assume it.
        Assert.Equal(0, m.Prefs.GetInt(PrefKeys.music, -1));
        Assert.Equal(0, m.Prefs.GetInt(PrefKeys.sound, -1));
        // Index 0 of the sprites is the picture for on and index 1 the one for off, matching the
        // stored values.
        Assert.Same(options.onOffSprite[0], options.Music!.sprite);
        Assert.Same(options.onOffSprite[0], options.Sound!.sprite);
    }

    [Fact]
    public void MusicOffThenOnRestartsTheMenuMusicFromTheBeginning()
    {
        var (m, menu) = Menu();
        using var _ = m;
        var sc = SoundController.Current!;
        m.host.Advance(1f);
        Assert.True(sc.audio!.isPlaying);
        // The music has to be well under way here, or the position of 0 checked at the end would
        // prove nothing.
        Assert.True(sc.audio.time > 0.5f);
        // The menu has started its music already, so the restart is measured against this count.
        int plays = m.audio.Count(Sounds.MenuMusic);
        menu.settingPressed();
        m.host.Step();
        var options = m.Get<OptionsUIController>();
        options.MusicClicked();
        Assert.Equal(1, m.Prefs.GetInt(PrefKeys.music));
        Assert.False(sc.audio.isPlaying);
        Assert.Same(options.onOffSprite[1], options.Music!.sprite);
        options.MusicClicked();
        Assert.Equal(0, m.Prefs.GetInt(PrefKeys.music));
        // Exactly one new start, from position 0: the music begins again instead of resuming where
        // it was stopped.
        Assert.Equal(plays + 1, m.audio.Count(Sounds.MenuMusic));
        Assert.Equal(0f, sc.audio.time);
        Assert.Same(Sounds.menuMusic, sc.audio.clip);
    }

    [Fact]
    public void BackHidesTheOptionsPanel()
    {
        var (m, menu) = Menu();
        using var _ = m;
        menu.settingPressed();
        m.host.Step();
        m.Get<OptionsUIController>().BackPressed();
        // The panel does not close within the call, so frames have to pass before the check.
        m.host.Step(2);
        Assert.False(menu.SettingsUI!.activeSelf);
    }

    [Fact]
    public void WithSoundOffTheMenuSoundsAreSilentAndMusicFollowsOnlyItsSwitch()
    {
        // Sound is switched off inside the callback because setSound takes no store: by then the
        // host exists, and the scene has not loaded yet.
        var (m, _) = Menu(p => Constants.setSound(1));
        using var _m = m;
        var sc = SoundController.Current!;
        sc.PlayButtonClick();
        sc.PlayOpeningSound();
        sc.PlayLockSound();
        // Longer than the delay of the lock sound measured below, so a late beep would be caught
        // as well.
        m.host.Advance(1f);
        Assert.Equal(0, m.audio.Count(Sounds.ButtonClick) + m.audio.Count(Sounds.PanelWhoosh) + m.audio.Count(Sounds.LockOnBeep));
        // The sound switch leaves the music alone; that has a switch of its own.
        Assert.True(sc.audio!.isPlaying);

        Constants.setSound(0);
        sc.PlayLockSound();
        m.host.Advance(0.5f);
        // The lock sound comes late: not yet after 0.5 seconds, but played by 0.6.
        Assert.Equal(0, m.audio.Count(Sounds.LockOnBeep));
        m.host.Advance(0.1f);
        Assert.Equal(1, m.audio.Count(Sounds.LockOnBeep));
    }

    [Fact]
    public void TheSoundControllerLivesOnAcrossScenesAndACopyRemovesItself()
    {
        var (m, _) = Menu();
        using var _m = m;
        var sc = SoundController.Current!;
        // Leaves the menu and comes back, after which there must still be a single controller, the
        // same object as before, and GameController must refer to it.
        m.Open("MissionSelection");
        m.Open("MainMenu");
        Assert.Same(sc, SoundController.Current);
        Assert.Single(m.Runtime.FindObjectsOfType<SoundController>());
        Assert.Same(sc, GameController.Instance.soundController);
    }

    [Theory]
    [InlineData("playExplosion", Sounds.Explosion)]
    [InlineData("playerDeath", Sounds.BodyHit)]
    [InlineData("LevelCompleteSound", Sounds.StarDing)]
    [InlineData("GameOverSound", Sounds.Beep)]
    [InlineData("ButtonSoundPlay", Sounds.ButtonClick)]
    public void GameplaySoundMessagesPlayUnderTheSoundSwitch(string message, string clip)
    {
        var (m, _) = Menu();
        using var _m = m;
        // The receiver is found by its tag and called by method name, so renaming a handler breaks
        // these messages without a compile error.
        var target = m.Runtime.FindWithTag(SoundController.Tag)!;
        Constants.setSound(1);
        target.SendMessage(message);
        // A message sent while sound is off is dropped, not kept for later: after switching on,
        // the count is 1 and not 2.
        Assert.Equal(0, m.audio.Count(clip));
        Constants.setSound(0);
        target.SendMessage(message);
        Assert.Equal(1, m.audio.Count(clip));
    }

    [Fact]
    public void AnExplosionIsHeardFromTheSideItWasReportedAtFullLevel()
    {
        var (m, _) = Menu();
        using var _m = m;
        var ears = m.Runtime.System<AudioSystem>().listener!.transform;
        var target = m.Runtime.FindWithTag(SoundController.Tag)!;
        target.SendMessage("playExplosion");   // nothing reported: at the ear, centred
        var atEar = m.audio.Last;
        Assert.Equal((1f, 0f), (atEar.volume, atEar.pan));

        // The point lies 120 units to the left of the listener and 5 ahead, so its direction is
        // almost purely left (120 / 120.1 is about 0.999), and the pan must come close to -1. The
        // volume stays at 1 in spite of the distance.
        CaptionFeed.Report(m.Runtime, CaptionKind.Explosion, ears.position - ears.right * 120f + ears.forward * 5f);
        target.SendMessage("playExplosion");
        var left = m.audio.Last;
        Assert.Equal(Sounds.Explosion, left.name);
        Assert.Equal(1f, left.volume, 3);
        Assert.True(left.pan < -0.95f, $"pan {left.pan}");

        m.host.Step();   // a report from an earlier frame is not this explosion's
        // With the report out of date the sound falls back to the centre, as it did when nothing
        // had been reported.
        target.SendMessage("playExplosion");
        Assert.Equal(0f, m.audio.Last.pan, 3);
    }

    [Theory]
    [InlineData("IngameMusicPlay")]
    [InlineData("IngameMusicPlay2")]
    public void GameplayMusicMessagesFollowTheMusicSwitchAndDoNotRestartIt(string message)
    {
        var (m, _) = Menu();
        using var _m = m;
        var target = m.Runtime.FindWithTag(SoundController.Tag)!;
        Constants.setMusic(1);
        target.SendMessage(message);
        Assert.Equal(0, m.audio.Count(Sounds.GameplayMusic));
        Constants.setMusic(0);
        target.SendMessage(message);
        // The second message finds the music playing and must leave it running, so the count stays
        // at 1.
        target.SendMessage(message);
        Assert.Equal(1, m.audio.Count(Sounds.GameplayMusic));
        Assert.True(SoundController.Current!.audio!.isPlaying);
    }

    [Fact]
    public void TheDeveloperButtonPaysOnTheTwentiethPressAndCountsAgain()
    {
        var (m, menu) = Menu();
        using var _m = m;
        menu.CrossPressed();
        var quit = m.Get<QuitUIController>();
        // Nineteen presses pay nothing and the twentieth pays 2000.
        for (int i = 0; i < 19; i++) quit.DeveloperButton();
        Assert.Equal(0, m.Coins);
        quit.DeveloperButton();
        Assert.Equal(2000, m.Coins);
        Assert.Equal(0, quit.Count);
        Assert.Equal("2000", menu.coinsText!.text);
        // The counter went back to 0 with the payment, so another nineteen presses fall one short
        // of a second one.
        for (int i = 0; i < 19; i++) quit.DeveloperButton();
        Assert.Equal(2000, m.Coins);
    }

    [Fact]
    public void NoClosesTheExitPanelAFrameLaterAndYesQuits()
    {
        var (m, menu) = Menu();
        using var _m = m;
        menu.CrossPressed();
        var quit = m.Get<QuitUIController>();
        // Drops the calls made so far, so that the list compared below holds what closing the exit
        // panel caused and nothing earlier.
        m.ads.calls.Clear();
        quit.NoPressed();
        // Still open straight after the press; the closing needs a frame to pass.
        Assert.True(menu.ExitUI!.activeSelf);
        m.host.Step(2);
        Assert.False(menu.ExitUI.activeSelf);
        Assert.Equal(new[] { "HideBanner", "DestroyBanner" }, m.ads.calls);
        quit.YesPressed();
        // Quitting is recorded as a flag on the platform service, which lets the test outlive it.
        Assert.True(Ridgeline.Engine.Services.GameServices.Of(m.Runtime).Platform.quitRequested);
    }

    [Fact]
    public void GraphicsQualityStepsThroughPresetsAndReachesTheRenderer()
    {
        using var m = new MenuHost();
        GameSettings? saved = null;
        // Attached before the scene opens so that the menu starts with these settings. The
        // callback keeps a clone, because the live object goes on changing with later steps.
        GameSettings.Attach(m.Runtime, new GameSettings(), s => saved = s.Clone());
        m.Open("MainMenu");
        m.Get<MainMenuUiController>().settingPressed();
        m.host.Step();
        var desk = m.Get<DesktopOptions>();
        var render = m.Runtime.Render.settings;
        // from the unpicked default (the high values) down to medium, then low, held there
        desk.Step(DesktopOptions.Setting.GraphicsPreset, -1);
        Assert.Equal("medium", saved!.graphicsPreset);
        desk.Step(DesktopOptions.Setting.GraphicsPreset, -1);
        desk.Step(DesktopOptions.Setting.GraphicsPreset, -1);
        // Three steps down from high pass medium and reach low, and the third has nowhere further
        // to go.
        Assert.Equal(("low", 0), (saved.graphicsPreset, saved.msaa));
        // The preset must arrive in the renderer's own settings too, not just in the saved copy.
        Assert.Equal((GraphicsPresets.LodPixels[0], 600f, 0.5f), (render.lodPixels, render.drawDistance, render.effectsAmount));
        Assert.Equal("Low", desk.ValueText(DesktopOptions.Setting.GraphicsPreset));
        // one value by hand makes it custom; stepping the values on to high's makes it high again
        desk.Step(DesktopOptions.Setting.TerrainDetail, 1);
        Assert.Equal("custom", saved.graphicsPreset);
        Assert.Equal(GraphicsPresets.LodPixels[1], render.lodPixels);
        // Brings the values from low to high one by one: terrain detail reaches its third level,
        // antialiasing goes from 0 to 4, draw distance from 600 to 1100 and effects from 0.5 to 1.
        desk.Step(DesktopOptions.Setting.TerrainDetail, 1);
        desk.Step(DesktopOptions.Setting.Msaa, 1);
        desk.Step(DesktopOptions.Setting.DrawDistance, 1);
        desk.Step(DesktopOptions.Setting.DrawDistance, 1);
        desk.Step(DesktopOptions.Setting.DrawDistance, 1);   // held at the farthest
        desk.Step(DesktopOptions.Setting.EffectsAmount, 1);
        desk.Step(DesktopOptions.Setting.EffectsAmount, 1);
        // No step here touched the preset itself: its name is worked out from the values and
        // returns to "high" once they all match.
        Assert.Equal(("high", 4, 1100f, 1f), (saved.graphicsPreset, saved.msaa, saved.drawDistance, saved.effectsAmount));
        Assert.Equal(("1100 m", "100 %", "4×"), (desk.ValueText(DesktopOptions.Setting.DrawDistance), desk.ValueText(DesktopOptions.Setting.EffectsAmount), desk.ValueText(DesktopOptions.Setting.Msaa)));
    }

    [Fact]
    public void DesktopOptionsGoToTheSettingsNotTheSave()
    {
        using var m = new MenuHost();
        GameSettings? saved = null;
        GameSettings.Attach(m.Runtime, new GameSettings(), s => saved = s.Clone());
        m.Open("MainMenu");
        var menu = m.Get<MainMenuUiController>();
        menu.settingPressed();
        m.host.Step();
        var desk = m.Get<DesktopOptions>();
        // Counted after the options have opened, since the first opening stores the music and
        // sound switches and would add keys of its own.
        int keys = m.Prefs.Count;
        desk.Step(DesktopOptions.Setting.MusicVolume, -1);
        desk.Step(DesktopOptions.Setting.InvertY, 1);
        desk.Step(DesktopOptions.Setting.UiScale, 1);       // 1.0 is the most a 1280 × 720 window holds
        Assert.Equal(1f, m.Runtime.System<UISystem>().uiScale, 3);
        // the "+" that stops says why
        Assert.Equal("This is the largest size that fits the window.", desk.scaleHint!.text);
        // One step down is 0.05, which gives 0.95, and the hint disappears as soon as the size is
        // no longer at its limit.
        desk.Step(DesktopOptions.Setting.UiScale, -1);
        Assert.Equal("", desk.scaleHint.text);
        desk.Step(DesktopOptions.Setting.MasterVolume, 1); // already full
        Assert.NotNull(saved);
        Assert.Equal(0.7f, saved!.musicVolume, 3);
        Assert.True(saved.invertY);
        Assert.Equal(1f, saved.masterVolume);
        Assert.Equal(0.95f, m.Runtime.System<UISystem>().uiScale, 3);
        // The new volume reaches the playing music in the next frame.
        m.host.Step();
        var music = SoundController.Current!.audio!;
        // Looks for the latest voice of this clip that has not been stopped, which is the one
        // being heard.
        Assert.Equal(0.7f, m.audio.played.Last(v => v.clip == music.clip && !v.stopped).volume, 3);
        Assert.Equal("70 %", desk.valueTexts[DesktopOptions.Setting.MusicVolume].text);
        // The same number of keys as before shows that the steps added nothing to the player's
        // save.
        Assert.Equal(keys, m.Prefs.Count);
    }

    [Fact]
    public void AudioOnOffPlaysItsSourceOnlyWithSoundOn()
    {
        // Pairs of switch value and expected plays: 0 is on and gives one play, 1 is off and gives
        // none.
        foreach (var (sound, expected) in new[] { (0, 1), (1, 0) })
        {
            using var m = new MenuHost(before: p => Constants.setSound(sound));
            var rt = m.Runtime;
            rt.BeginBuild();
            var go = rt.CreateObject("Speaker");
            var src = go.AddComponent<AudioSource>();
            // The source must not start by itself, so that a recorded play can come only from
            // AudioOnOff.
            src.playOnAwake = false;
            src.clip = Sounds.coin;
            go.AddComponent<AudioOnOff>();
            rt.EndBuild();
            m.host.Step();
            Assert.Equal(expected, m.audio.Count(Sounds.Coin));
        }
    }

    [Fact]
    public void EverySoundFollowsItsSliderAndSwitchEvenOneThatNeverAsksTheSwitch()
    {
        var (m, _) = Menu();
        using var __ = m;
        // Without a save callback the settings act on the runtime but are stored nowhere.
        GameSettings.Attach(m.Runtime, new GameSettings { musicVolume = 1f, effectsVolume = 0.5f }, null);
        // a loop the game plays without looking at the sound switch (an engine hum, say)
        var hum = m.Runtime.CreateObject("Hum").AddComponent<Ridgeline.Engine.AudioSource>();
        hum.playOnAwake = false;
        hum.clip = Sounds.explosion;
        hum.loop = true;
        hum.volume = 0.8f;
        hum.Play();
        var humVoice = m.audio.Last;
        // The source's own volume times the slider: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, humVoice.volume, 3);
        var music = SoundController.Current!.audio!;
        var musicVoice = m.audio.played.Last(v => v.clip == music.clip && !v.stopped);

        Constants.setSound(1);
        // A voice that is already playing is silenced in the next frame, whereas the one-shot
        // below starts at volume 0 at once.
        m.host.Step();
        Assert.Equal(0f, humVoice.volume);
        hum.PlayOneShot(Sounds.explosion);
        Assert.Equal(0f, m.audio.Last.volume);
        Assert.Equal(1f, musicVoice.volume, 3);

        Constants.setSound(0);
        Constants.setMusic(1);
        // Changed directly in the live settings, without the options panel; the next frame picks
        // it up, and the hum rises to 0.8 × 1 = 0.8.
        GameSettings.For(m.Runtime).current.effectsVolume = 1f;
        m.host.Step();
        Assert.Equal(0.8f, humVoice.volume, 3);
        // The music voice is turned down to 0 by its switch while the hum is audible again, so
        // neither switch affects the other's sounds.
        Assert.Equal(0f, musicVoice.volume);
    }
}
