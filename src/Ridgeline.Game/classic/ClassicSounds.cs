using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The older screens' music object ("__MusicGame"): menu music (1) and mission music (others),
/// paused by the convoy screen's pause menu. Follows the music switch.
/// </summary>
public class ClassicMusic : Behaviour
{
    public AudioClip? menuClip, missionClip;
    public int startTrack = 1;
    AudioSource? _audio;
    int _track;

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _audio.loop = true;
        _audio.playOnAwake = false;
        _audio.bus = AudioBus.Music;
        PlayMusic(startTrack);
    }

    public void PauseMusic()
    {
        if (_audio is { isPlaying: true }) _audio.Pause();
    }

    public void PlayMusic(int track)
    {
        if (_audio is null) return;
        var clip = track == 1 ? menuClip : missionClip;
        if (_track != track || _audio.clip != clip)
        {
            _track = track;
            _audio.clip = clip;
            _audio.Stop();
        }
        if (!Constants.isMusicOn()) return;
        _audio.UnPause();
        if (!_audio.isPlaying && clip is not null) _audio.Play();
    }
}

/// <summary>The older screens' sound object ("__SoundsGame"): the result jingle and button clicks.</summary>
public class ClassicSounds : Behaviour
{
    public AudioClip? click, win, loss;

    public void ResultSound(int won) => Play(won == 1 ? win : loss);
    public void PlayButtonClickSound() => Play(click);

    void Play(AudioClip? clip)
    {
        if (clip is not null && Constants.isSoundOn()) AudioSource.PlayClipAtPoint(clip, transform.position);
    }
}
