using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Every clip is one sound; each voice plays an alias of it,
/// so the same clip overlaps freely. A looping voice is a stream that the sound thread fills from
/// the clip, wrapping round without a gap (a sound restarted by the frame loop would leave one
/// at every seam). The mixed output passes a limiter, so many voices at once never clip.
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
        public ClipSound? clip;
        public float volume, pan;
        public bool loop, paused;
        public int feed;            // loop feed slot, -1 for a one-shot sound
        public AudioStream stream;
    }

    // ---- looping voices: streams fed on the sound thread ----

    /// <summary>How many loops can sound at once (music, engines, spray); a further loop falls back to restarts.</summary>
    public const int LoopFeeds = 12;

    sealed class LoopFeed
    {
        public volatile float[]? samples;
        public int cursor;
        public int seekTo = -1;
    }

    // raylib's stream callback carries no user pointer, so each feed slot has a callback of its own
    static readonly LoopFeed[] _feeds = MakeFeeds();
    static readonly bool[] _feedTaken = new bool[LoopFeeds];
    static LoopFeed[] MakeFeeds() { var f = new LoopFeed[LoopFeeds]; for (int i = 0; i < f.Length; i++) f[i] = new LoopFeed(); return f; }

    static void Fill(int slot, float* output, uint frames)
    {
        var f = _feeds[slot];
        var src = f.samples;
        if (src is null || src.Length == 0) { new Span<float>(output, (int)frames).Clear(); return; }
        int seek = Interlocked.Exchange(ref f.seekTo, -1);
        int c = seek >= 0 ? seek % src.Length : f.cursor;
        if ((uint)c >= (uint)src.Length) c = 0;
        for (uint i = 0; i < frames; i++)
        {
            output[i] = src[c];
            if (++c == src.Length) c = 0;
        }
        f.cursor = c;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed0(void* b, uint n) => Fill(0, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed1(void* b, uint n) => Fill(1, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed2(void* b, uint n) => Fill(2, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed3(void* b, uint n) => Fill(3, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed4(void* b, uint n) => Fill(4, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed5(void* b, uint n) => Fill(5, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed6(void* b, uint n) => Fill(6, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed7(void* b, uint n) => Fill(7, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed8(void* b, uint n) => Fill(8, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed9(void* b, uint n) => Fill(9, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed10(void* b, uint n) => Fill(10, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] static void Feed11(void* b, uint n) => Fill(11, (float*)b, n);

    static delegate* unmanaged[Cdecl]<void*, uint, void> FeedCallback(int slot) => slot switch
    {
        0 => &Feed0, 1 => &Feed1, 2 => &Feed2, 3 => &Feed3, 4 => &Feed4, 5 => &Feed5,
        6 => &Feed6, 7 => &Feed7, 8 => &Feed8, 9 => &Feed9, 10 => &Feed10, _ => &Feed11,
    };

    // ---- the limiter on the mixed output ----

    /// <summary>The mix never goes above this (−1 dBFS): loud moments are turned down, not clipped.</summary>
    public const float Ceiling = 0.8912509f;
    // about 150 ms to come back up after a peak, at the 44.1–48 kHz a desktop device runs at
    const float ReleaseStep = 1f / (0.15f * 46000f);
    static float _limiterGain = 1f;

    /// <summary>Limits interleaved stereo frames in place; the gain drops at once on a peak and recovers slowly.</summary>
    public static void Limit(Span<float> frames, ref float gain)
    {
        for (int i = 0; i + 1 < frames.Length; i += 2)
        {
            float l = frames[i], r = frames[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (!(peak < 1e30f)) { frames[i] = 0f; frames[i + 1] = 0f; continue; } // NaN or inf: silence, not a blast
            gain += (1f - gain) * ReleaseStep;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            frames[i] = l * gain;
            frames[i + 1] = r * gain;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void LimitMix(void* buffer, uint frames) => Limit(new Span<float>(buffer, (int)frames * 2), ref _limiterGain);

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
        if (!Available) { log.Warn("No sound device: the game plays in silence."); return; }
        _limiterGain = 1f;
        RL.AttachAudioMixedProcessor(&LimitMix);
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
        if (v.handle != 0) Release(ref v);
        int handle = ++_nextHandle == 0 ? ++_nextHandle : _nextHandle;
        float p = Math.Clamp(pitch <= 0f ? 1f : pitch, 0.05f, 8f);
        int feed = loop ? TakeFeed() : -1;
        if (feed >= 0)
        {
            var f = _feeds[feed];
            f.cursor = 0;
            f.seekTo = -1;
            f.samples = clip.samples;
            var stream = RL.LoadAudioStream((uint)Math.Max(1, clip.sampleRate), 32, 1);
            RL.SetAudioStreamCallback(stream, FeedCallback(feed));
            v = new Voice { handle = handle, volume = volume, pan = pan, loop = true, feed = feed, stream = stream };
            Apply(ref v);
            RL.SetAudioStreamPitch(stream, p);
            RL.PlayAudioStream(stream);
            return handle;
        }
        var alias = cs.freeAliases.Count > 0 ? cs.freeAliases.Pop() : RL.LoadSoundAlias(cs.sound);
        v = new Voice { handle = handle, alias = alias, clip = cs, volume = volume, pan = pan, loop = loop, feed = -1 };
        Apply(ref v);
        RL.SetSoundPitch(alias, p);
        RL.PlaySound(alias);
        return v.handle;
    }

    static int TakeFeed()
    {
        lock (_feedTaken)
        {
            for (int i = 0; i < _feedTaken.Length; i++) if (!_feedTaken[i]) { _feedTaken[i] = true; return i; }
        }
        return -1;
    }

    /// <summary>Loops only: raylib cannot move a playing sound.</summary>
    public void Seek(int voice, float seconds)
    {
        int i = Find(voice);
        if (i < 0 || !float.IsFinite(seconds)) return;
        ref var v = ref _voices[i];
        if (v.feed >= 0)
        {
            var f = _feeds[v.feed];
            var src = f.samples;
            if (src is { Length: > 0 }) Volatile.Write(ref f.seekTo, Math.Clamp((int)(seconds * v.stream.SampleRate), 0, src.Length - 1));
        }
    }

    // ---- panning ----

    /// <summary>
    /// Raylib's gain for one channel at its pan <paramref name="x"/> (1 = all left, 0.5 centre,
    /// 0 = all right; the other channel takes 1 - x): a cubic close to, but not quite, a sine.
    /// </summary>
    public static float RaylibLevel(float x) => 0.5f * x * (3f - x * x);

    /// <summary>
    /// Raylib's volume and pan that give our constant-power gains: the pan where its two levels
    /// stand in our ratio, and the volume that brings them to ours (a little above ours near the
    /// centre, where raylib's cubic falls short of a sine).
    /// </summary>
    public static void ToRaylib(float volume, float pan, out float rlVolume, out float rlPan)
    {
        var (l, r) = StereoPan.Gains(pan);
        // raylib's left level over its right grows with its pan, so halve the interval until they match ours
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (RaylibLevel(mid) * r < RaylibLevel(1f - mid) * l) lo = mid; else hi = mid;
        }
        rlPan = 0.5f * (lo + hi);
        float v = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        float gl = RaylibLevel(rlPan), gr = RaylibLevel(1f - rlPan);
        rlVolume = gl >= gr ? v * l / gl : v * r / gr;
    }

    void Apply(ref Voice v)
    {
        ToRaylib(v.volume, v.pan, out float vol, out float pan);
        if (v.feed >= 0) { RL.SetAudioStreamVolume(v.stream, vol); RL.SetAudioStreamPan(v.stream, pan); }
        else { RL.SetSoundVolume(v.alias, vol); RL.SetSoundPan(v.alias, pan); }
    }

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
        if (v.feed >= 0)
        {
            RL.StopAudioStream(v.stream);
            RL.UnloadAudioStream(v.stream);
            _feeds[v.feed].samples = null;
            lock (_feedTaken) _feedTaken[v.feed] = false;
        }
        else if (v.clip is not null)
        {
            RL.StopSound(v.alias);
            v.clip.freeAliases.Push(v.alias);
        }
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
        if (v.feed >= 0) { if (paused) RL.PauseAudioStream(v.stream); else RL.ResumeAudioStream(v.stream); }
        else if (paused) RL.PauseSound(v.alias); else RL.ResumeSound(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        v.volume = volume;
        Apply(ref v);
    }

    public void SetPan(int voice, float pan)
    {
        int i = Find(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        v.pan = pan;
        Apply(ref v);
    }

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
            if (v.handle == 0 || v.paused || v.feed >= 0 || RL.IsSoundPlaying(v.alias)) continue;
            if (v.loop) RL.PlaySound(v.alias);
            else Release(ref v);
        }
    }

    public void Dispose()
    {
        if (!Available) return;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].handle != 0) Release(ref _voices[i]);
        RL.DetachAudioMixedProcessor(&LimitMix);
        foreach (var c in _clips)
        {
            while (c.freeAliases.Count > 0) RL.UnloadSoundAlias(c.freeAliases.Pop());
            RL.UnloadSound(c.sound);
        }
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
