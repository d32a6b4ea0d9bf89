using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The options panel's music and sound switches, stored in "music" and "sound" (0 = on).</summary>
public class OptionsUIController : Behaviour
{
    /// <summary>0 shows on, 1 shows off.</summary>
    public Sprite?[] onOffSprite = new Sprite?[2];
    public Image? Music;
    public Image? Sound;
    public TweenPosition? TopTween;
    public TweenPosition? BottomTween;
    /// <summary>The copy on the pause panel: music comes back as the battle's, and closing does not wait on game time.</summary>
    public bool inGame;

    protected override void OnEnable() => MenuCalls.Opening();

    protected override void Start()
    {
        SetButtons();
        MenuCalls.Click();
    }

    void SetButtons()
    {
        if (!Prefs.HasKey(PrefKeys.music)) { Constants.setMusic(0); Show(Music, true); }
        else Show(Music, Constants.isMusicOn());
        if (!Prefs.HasKey(PrefKeys.sound)) { Constants.setSound(0); Show(Sound, true); }
        else Show(Sound, Constants.isSoundOn());
    }

    void Show(Image? img, bool on)
    {
        if (img is not null) img.sprite = onOffSprite.Length > 1 ? onOffSprite[on ? 0 : 1] : null;
    }

    public void MusicClicked()
    {
        if (Constants.isMusicOn())
        {
            Show(Music, false);
            Constants.setMusic(1);
            SoundController.Current?.StopMusic();
        }
        else
        {
            Show(Music, true);
            Constants.setMusic(0);
            if (inGame) SoundController.Current?.PlayGamePlayMusic();
            else SoundController.Current?.PlayMainMenuMusic();
        }
    }

    public void SoundClicked()
    {
        if (Constants.isSoundOn()) { Show(Sound, false); Constants.setSound(1); }
        else { Show(Sound, true); Constants.setSound(0); }
    }

    public void BackPressed()
    {
        MenuCalls.Click();
        // a paused game's clock stands still, and a delayed call with it
        if (Time.timeScale == 0f) HidePanel();
        else Invoke(nameof(HidePanel), 0f);
        MenuCalls.Lock();
    }

    void HidePanel()
    {
        gameObject.SetActive(false);
        Scenes.UnloadUnusedAssets();
    }
}
