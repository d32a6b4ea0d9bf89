using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Audio;

/// <summary>
/// The one music player and menu-sound player. The first instance survives scene changes and
/// registers with the game controller; later copies remove their object. It also answers the
/// gameplay's named sound messages sent to the object tagged "SoundController".
/// </summary>
public class SoundController : Behaviour, IMenuSounds
{
    public const string Tag = "SoundController";

    public static bool isCreated;
    static readonly int _reset = StaticState.Register(() => isCreated = false);

    /// <summary>The music (on the music bus, so the music slider and switch govern it).</summary>
    public AudioSource? audio;
    // the button click, on the effects bus
    AudioSource? _clicks;
    public AudioClip? buttonClickClip;
    public AudioClip? LockSound;
    public AudioClip? OpeningSound;
    public AudioClip? mainMenuBg;
    public AudioClip? gamePlay;

    // gameplay sounds asked for by name
    public AudioClip? explosionClip;
    public AudioClip? playerDeathClip;
    public AudioClip? levelCompleteClip;
    public AudioClip? gameOverClip;

    /// <summary>Seconds between asking for the lock sound and hearing it.</summary>
    public const float LockSoundDelay = 0.55f;

    protected override void Awake()
    {
        _ = _reset;
        if (isCreated)
        {
            DestroyImmediate(gameObject);
            return;
        }
        isCreated = true;
        DontDestroyOnLoad(gameObject);
        GameController.Instance.soundController = this;
        audio = GetComponent<AudioSource>();
        if (audio is not null) audio.bus = AudioBus.Music;
        _clicks = gameObject.AddComponent<AudioSource>();
        _clicks.playOnAwake = false;
    }

    protected override void Start() => PlayMainMenuMusic();

    public void PlayMainMenuMusic() => PlayMusic(mainMenuBg);

    public void PlayGamePlayMusic() => PlayMusic(gamePlay);

    void PlayMusic(AudioClip? clip)
    {
        if (!Constants.isMusicOn() || audio is null) return;
        audio.clip = clip;
        audio.loop = true;
        audio.bus = AudioBus.Music;
        audio.Play();
    }

    public void StopMusic() => audio?.Stop();

    public void PlayButtonClick()
    {
        if (!Constants.isSoundOn() || _clicks is null) return;
        _clicks.PlayOneShot(buttonClickClip);
    }

    public void PlayOpeningSound()
    {
        if (!Constants.isSoundOn()) return;
        AudioSource.PlayClipAtPoint(OpeningSound, EarPosition());
    }

    public void PlayLockSound()
    {
        if (!Constants.isSoundOn()) return;
        Invoke(nameof(playSound), LockSoundDelay);
    }

    public void playSound() => AudioSource.PlayClipAtPoint(LockSound, EarPosition());

    Vector3 EarPosition()
    {
        var cam = Runtime.Render.mainCamera;
        return cam is not null ? cam.transform.position : transform.position;
    }

    // ---- named messages from the gameplay ----

    /// <summary>Metres within which an explosion is heard at its full level: a blast fills the valley, but from its side.</summary>
    public const float ExplosionReach = 200f;

    /// <summary>The explosion, heard from the blast reported this frame when there is one (else at the ear).</summary>
    public void playExplosion()
    {
        if (!Constants.isSoundOn() || explosionClip is null) return;
        var feed = Runtime.GetSystem<CaptionFeed>();
        var at = feed is not null && feed.TryGet(feed.count - 1, out var e) && e.Kind == CaptionKind.Explosion && e.Time == Time.time
            ? e.Source : EarPosition();
        AudioSource.PlayClipAtPoint(explosionClip, at, minDistance: ExplosionReach);
    }

    public void playerDeath() => Effect(playerDeathClip);
    public void LevelCompleteSound() => Effect(levelCompleteClip);
    public void GameOverSound() => Effect(gameOverClip);
    public void ButtonSoundPlay() => PlayButtonClick();

    /// <summary>Gameplay music; left running when it already plays.</summary>
    public void IngameMusicPlay()
    {
        if (audio is not null && audio.isPlaying && ReferenceEquals(audio.clip, gamePlay)) return;
        PlayGamePlayMusic();
    }

    /// <summary>The second gameplay cue: the same loop, picked up where it is.</summary>
    public void IngameMusicPlay2() => IngameMusicPlay();

    void Effect(AudioClip? clip)
    {
        if (!Constants.isSoundOn() || clip is null) return;
        AudioSource.PlayClipAtPoint(clip, EarPosition());
    }

    /// <summary>The live sound controller, or null when none exists (or it was removed).</summary>
    public static SoundController? Current
    {
        get
        {
            var sc = GameRuntime.Current is null ? null : GameController.Instance.soundController as SoundController;
            return sc is null || sc.IsDestroyed ? null : sc;
        }
    }
}
