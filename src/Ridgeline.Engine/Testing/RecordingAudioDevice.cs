namespace Ridgeline.Engine.Testing;

/// <summary>
/// A silent sound device that remembers what it was told: every voice in play order, and each
/// voice's state as later calls change it. A voice plays until it is stopped or paused.
/// With <see cref="Available"/> false the sources time their clips themselves, as with no sound card.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public sealed class Voice
    {
        public AudioClip clip = null!;
        /// <summary>The volume asked for at the start; <see cref="volume"/> follows later changes.</summary>
        public float playVolume;
        public float volume, pitch, pan;
        public bool loop, paused, stopped;
        public string name => clip.name;
    }

    public readonly Dictionary<int, Voice> voices = new();
    /// <summary>Every voice started, in order; tests may clear it.</summary>
    public readonly List<Voice> played = new();
    public int stops;
    int _next;

    public bool Available { get; set; } = true;
    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        var v = new Voice { clip = clip, playVolume = volume, volume = volume, pitch = pitch, pan = pan, loop = loop };
        voices[++_next] = v;
        played.Add(v);
        return _next;
    }
    public void Stop(int voice) { if (voices.TryGetValue(voice, out var v) && !v.stopped) { v.stopped = true; stops++; } }
    public void SetPaused(int voice, bool paused) { if (voices.TryGetValue(voice, out var v)) v.paused = paused; }
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.volume = volume; }
    public void SetPan(int voice, float pan) { if (voices.TryGetValue(voice, out var v)) v.pan = pan; }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.stopped && !v.paused;
    public void Update() { }

    /// <summary>The voice started last.</summary>
    public Voice Last => voices[_next];
    /// <summary>How many times the clip of that name was started.</summary>
    public int Count(string clip)
    {
        int n = 0;
        foreach (var v in played) if (v.clip.name == clip) n++;
        return n;
    }
}
