/*
 * Plays mono clips through a fixed table of voices. Play gets a clip's base sound from SoundFor,
 * picks a slot with FreeSlot, and starts an alias there under a new handle. The other voice calls
 * look that handle up with Find, so a handle whose voice has ended is ignored. Release returns an
 * alias to its clip's stack for reuse. Update must run regularly, since it restarts loops and
 * frees finished voices.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Every clip is one sound; each voice plays an alias of it,
/// so the same clip overlaps freely. Looping voices are restarted when they run out.
/// Without a device every call is accepted and nothing plays.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int MaxVoices = 64;

    /// <summary>
    /// The base sound holds the samples and is not itself played. Stopped aliases wait on the
    /// stack, so playing the clip again need not create a new one.
    /// </summary>
    sealed class ClipSound
    {
        public Sound sound;
        public readonly Stack<Sound> freeAliases = new();
    }

    struct Voice
    {
        public int handle;          // 0 = free
        public Sound alias;
        public ClipSound clip;
        public float volume;
        public bool loop, paused;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly List<ClipSound> _clips = new();
    /// <summary>
    /// The last handle given out. Handles count up, so among one-shots the lowest is the oldest.
    /// </summary>
    int _nextHandle;
    float _master = 1f;
    readonly EngineLog _log;

    public bool Available { get; }

    public RaylibAudioDevice(EngineLog log)
    {
        _log = log;
        RL.InitAudioDevice();
        Available = RL.IsAudioDeviceReady();
        if (!Available) log.Warn("No sound device: the game plays in silence.");
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            // NaN and infinities become 1, then the range is enforced: 1.5 gives 1, -2 gives 0.
            // The value is kept even without a device.
            _master = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (Available) RL.SetMasterVolume(_master);
        }
    }

    /// <summary>
    /// Loads on first use and caches the result in the clip's backendHandle. Returns null for a
    /// clip without samples or one that fails to load; a failure is not cached, so the next Play
    /// tries again.
    /// </summary>
    ClipSound? SoundFor(AudioClip clip)
    {
        if (clip.backendHandle is ClipSound cs) return cs;
        if (clip.samples.Length == 0) return null;
        // raylib copies the wave into the sound's own buffer
        Sound s;
        fixed (float* data = clip.samples)
        {
            var wave = new Raylib_cs.Wave { SampleCount = (uint)clip.samples.Length, SampleRate = (uint)Math.Max(1, clip.sampleRate), SampleSize = 32, Channels = 1, Data = data };
            s = RL.LoadSoundFromWave(wave);
        }
        if (s.FrameCount == 0) { _log.WarnOnce("clip:" + clip.name, $"Sound '{clip.name}' could not be loaded."); return null; }
        var made = new ClipSound { sound = s };
        _clips.Add(made);
        clip.backendHandle = made;
        return made;
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (!Available) return 0;
        var cs = SoundFor(clip);
        if (cs is null) return 0;
        int slot = FreeSlot();
        ref var v = ref _voices[slot];
        // FreeSlot may hand back a busy slot. Releasing it before the alias is chosen lets a
        // displaced voice of the same clip pass its alias straight on.
        if (v.handle != 0) Release(ref v);
        var alias = cs.freeAliases.Count > 0 ? cs.freeAliases.Pop() : RL.LoadSoundAlias(cs.sound);
        // 0 marks a free slot, so the counter steps over it when it wraps round.
        v = new Voice { handle = ++_nextHandle == 0 ? ++_nextHandle : _nextHandle, alias = alias, clip = cs, volume = volume, loop = loop };
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        // Zero or negative pitch means normal speed; other values are held to 0.05..8, so 0.01
        // becomes 0.05.
        RL.SetSoundPitch(alias, Math.Clamp(pitch <= 0f ? 1f : pitch, 0.05f, 8f));
        RL.SetSoundPan(alias, PanToRaylib(pan));
        RL.PlaySound(alias);
        return v.handle;
    }

    /// <summary>Our pan runs -1 (left) to 1 (right); raylib's 1 is left, 0.5 centre, 0 right.</summary>
    public static float PanToRaylib(float pan) => Math.Clamp(0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f, 0f, 1f);

    int FreeSlot()
    {
        int oldest = 0, oldestHandle = int.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.handle == 0) return i;
            // raylib reports a paused sound, or a loop waiting for its restart, as not playing;
            // neither may be taken for finished here.
            if (!v.loop && !v.paused && !RL.IsSoundPlaying(v.alias)) { Release(ref v); return i; }
            if (!v.loop && v.handle < oldestHandle) { oldestHandle = v.handle; oldest = i; }
        }
        return oldest; // every voice busy: the oldest one-shot gives way
    }

    void Release(ref Voice v)
    {
        // The alias must reach the stack before the slot is cleared, or it would be lost. Clearing
        // sets the handle to 0, so Find no longer matches the old one.
        RL.StopSound(v.alias);
        v.clip.freeAliases.Push(v.alias);
        v = default;
    }

    int Find(int handle)
    {
        // Free slots hold 0, so without this test handle 0 would match one of them.
        if (handle == 0) return -1;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].handle == handle) return i;
        return -1;
    }

    public void Stop(int voice) { int i = Find(voice); if (i >= 0) Release(ref _voices[i]); }

    public void SetPaused(int voice, bool paused)
    {
        int i = Find(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        if (v.paused == paused) return;
        v.paused = paused;
        if (paused) RL.PauseSound(v.alias); else RL.ResumeSound(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i < 0) return;
        _voices[i].volume = volume;
        RL.SetSoundVolume(_voices[i].alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPan(int voice, float pan) { int i = Find(voice); if (i >= 0) RL.SetSoundPan(_voices[i].alias, PanToRaylib(pan)); }

    public bool IsPlaying(int voice)
    {
        int i = Find(voice);
        if (i < 0) return false;
        ref var v = ref _voices[i];
        // A loop between its end and the next Update, and a paused voice, still count as playing
        // although raylib says otherwise.
        return v.loop || v.paused || RL.IsSoundPlaying(v.alias);
    }

    public void Update()
    {
        if (!Available) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.handle == 0 || v.paused || RL.IsSoundPlaying(v.alias)) continue;
            // A loop starts again only here, so the gap between rounds can last until the next
            // call.
            if (v.loop) RL.PlaySound(v.alias);
            else Release(ref v);
        }
    }

    public void Dispose()
    {
        if (!Available) return;
        // Releasing first puts the aliases in use back on their stacks, so the loop below unloads
        // them too. Aliases share the base sound's samples and must go before it.
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].handle != 0) Release(ref _voices[i]);
        foreach (var c in _clips)
        {
            while (c.freeAliases.Count > 0) RL.UnloadSoundAlias(c.freeAliases.Pop());
            RL.UnloadSound(c.sound);
        }
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
