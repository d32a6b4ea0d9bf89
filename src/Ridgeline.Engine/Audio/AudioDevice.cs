namespace Ridgeline.Engine;

/// <summary>Mono PCM sound in floats -1..1 at <see cref="sampleRate"/>, usually made in code.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int sampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public float length => samples.Length / (float)sampleRate;

    /// <summary>Backend's cached copy (opaque to the engine).</summary>
    public object? backendHandle;
}

/// <summary>
/// The sound output. Voices are numbered handles; a device without hardware (headless, no sound
/// card) accepts every call and plays silence.
/// </summary>
public interface IAudioDevice
{
    bool Available { get; }
    /// <summary>Starts a clip; returns a voice handle (0 = none).</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetPan(int voice, float pan);
    bool IsPlaying(int voice);
    /// <summary>Moves a voice to <paramref name="seconds"/> into its clip (a device that cannot seek ignores it).</summary>
    void Seek(int voice, float seconds) { }
    /// <summary>Master volumes from the settings, 0..1.</summary>
    float MasterVolume { get; set; }
    /// <summary>Called once a frame on the main thread.</summary>
    void Update();
}

/// <summary>Silence: used headless and when no sound device exists.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    int _next;
    public bool Available => false;
    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop) => ++_next;
    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPan(int voice, float pan) { }
    public bool IsPlaying(int voice) => false;
    public float MasterVolume { get; set; } = 1f;
    public void Update() { }
}
