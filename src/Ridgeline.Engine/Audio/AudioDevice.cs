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
/// The stereo pan law every device follows: constant power, so a sound keeps its loudness as it
/// moves across and a centred one is 3 dB down in each channel.
/// </summary>
public static class StereoPan
{
    /// <summary>Channel gains for <paramref name="pan"/> from -1 (left) through 0 (centre) to 1 (right); left² + right² = 1.</summary>
    public static (float left, float right) Gains(float pan)
    {
        float p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        float a = (p + 1f) * (MathF.PI / 4f);
        return (MathF.Cos(a), MathF.Sin(a));
    }
}

/// <summary>
/// The sound output. Voices are numbered handles; a device without hardware (headless, no sound
/// card) accepts every call and plays silence.
/// </summary>
public interface IAudioDevice
{
    bool Available { get; }
    /// <summary>Starts a clip; returns a voice handle (0 = none). Pan runs -1 (left) to 1 (right), by <see cref="StereoPan"/>.</summary>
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
