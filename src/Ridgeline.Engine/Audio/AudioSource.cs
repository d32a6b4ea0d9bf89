using System.Numerics;

namespace Ridgeline.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>Which volume slider a source answers to.</summary>
public enum AudioBus { Effects, Music }

/// <summary>The ears of the scene (usually on the camera); spatial sources are panned and faded from here.</summary>
public sealed class AudioListener : Component
{
    internal bool registered;

    /// <summary>Pauses every source of the current runtime (the pause menu).</summary>
    public static bool pause
    {
        get => GameRuntime.Current?.GetSystem<AudioSystem>()?.paused ?? false;
        set { var rt = GameRuntime.Current; if (rt is not null) rt.System<AudioSystem>().SetPaused(value); }
    }

    protected internal override void OnActiveChangedInternal(bool active)
    {
        var a = gameObject.runtime.System<AudioSystem>();
        if (active) a.AddListener(this); else a.RemoveListener(this);
    }

    protected internal override void OnRemovedInternal() => gameObject.runtime.GetSystem<AudioSystem>()?.RemoveListener(this);
}

/// <summary>
/// Plays clips through <see cref="GameRuntime.Audio"/>: one main voice (<see cref="Play"/>,
/// <see cref="Pause"/>, <see cref="Stop"/>) and any number of one-shots. With
/// <see cref="spatialBlend"/> above 0 the volume falls with the distance to the listener and the
/// sound pans to its side. Runs on real time, like the sound card.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    /// <summary>0 = flat 2D, 1 = fully placed in the world.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>The slider (and switch) this source follows; one-shots follow their source's.</summary>
    public AudioBus bus = AudioBus.Effects;
    bool _mute;

    internal int voice;
    internal float elapsed;
    internal bool paused;
    internal bool registered;
    internal readonly List<(int voice, float elapsed, float length, float scale)> oneShots = new(4);

    public bool mute
    {
        get => _mute;
        set { _mute = value; gameObject.runtime.GetSystem<AudioSystem>()?.Refresh(this); }
    }

    /// <summary>The main voice is sounding (false while paused or after its clip ended).</summary>
    public bool isPlaying => voice != 0 && !paused && !Sys.globalPause && Sys.VoiceAlive(this);

    /// <summary>Seconds into the clip of the main voice; setting it moves a playing voice there.</summary>
    public float time
    {
        get => clip is null ? 0f : (loop && clip.length > 0 ? elapsed * pitch % clip.length : MathF.Min(elapsed * pitch, clip.length));
        set
        {
            if (clip is null || clip.length <= 0f || !float.IsFinite(value)) return;
            float t = Maths.Clamp(value, 0f, clip.length);
            elapsed = t / Pitch;
            if (voice != 0) gameObject.runtime.Audio.Seek(voice, t);
        }
    }

    AudioSystem Sys => gameObject.runtime.System<AudioSystem>();

    public void Play()
    {
        if (clip is null) { Log.WarnOnce("audio-noclip:" + gameObject.name, $"AudioSource on '{gameObject.name}': Play without a clip."); return; }
        var s = Sys;
        s.Register(this);
        if (voice != 0) gameObject.runtime.Audio.Stop(voice);
        s.Mix(this, 1f, out float vol, out float pan);
        voice = gameObject.runtime.Audio.Play(clip, vol, Pitch, pan, loop);
        elapsed = 0f;
        paused = false;
        if (s.globalPause && voice != 0) gameObject.runtime.Audio.SetPaused(voice, true);
    }

    public void PlayDelayed(float seconds) { if (seconds <= 0f) Play(); else Invoke(nameof(Play), seconds); }

    public void Stop()
    {
        var dev = gameObject.runtime.Audio;
        if (voice != 0) dev.Stop(voice);
        voice = 0; paused = false; elapsed = 0f;
        foreach (var o in oneShots) dev.Stop(o.voice);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice == 0 || paused) return;
        paused = true;
        gameObject.runtime.Audio.SetPaused(voice, true);
    }

    public void UnPause()
    {
        if (voice == 0 || !paused) return;
        paused = false;
        if (!Sys.globalPause) gameObject.runtime.Audio.SetPaused(voice, false);
    }

    /// <summary>Plays a clip over whatever this source is playing; it ends by itself.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        var s = Sys;
        s.Register(this);
        s.Mix(this, volumeScale, out float vol, out float pan);
        int v = gameObject.runtime.Audio.Play(oneShot, vol, Pitch, pan, false);
        if (v != 0) oneShots.Add((v, 0f, oneShot.length, volumeScale));
    }

    /// <summary>
    /// A clip at a point in the world, from a temporary object removed when it ends; heard at its
    /// full level within <paramref name="minDistance"/> m, fading beyond.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float minDistance = 1f)
    {
        var rt = GameRuntime.Current;
        if (clip is null || rt is null) return null;
        // from a pool: a fight plays one of these per hit and per explosion
        var go = rt.Instantiate(OneShot, position, Quaternion.Identity);
        go.name = OneShotName;
        var src = go.GetComponent<AudioSource>()!;
        src.clip = clip;
        src.volume = volume;
        src.spatialBlend = 1f;
        src.minDistance = minDistance;
        src.Play();
        rt.Destroy(go, clip.length + 0.1f);
        return src;
    }

    public const string OneShotName = "One shot audio";

    /// <summary>The object <see cref="PlayClipAtPoint"/> plays from; pooled, so a scene may <c>Prewarm</c> it.</summary>
    public static Template OneShot { get; } = new(OneShotName, go =>
    {
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
    }) { pooled = true };

    float Pitch => Maths.Clamp(pitch, 0.05f, 4f);

    protected internal override void Start()
    {
        if (playOnAwake && clip is not null && voice == 0) Play();
    }

    // a reactivated (pooled) source plays again; the first time waits for Start, after its clip is set
    protected internal override void OnEnable()
    {
        if (started && playOnAwake && clip is not null && voice == 0) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        gameObject.runtime.GetSystem<AudioSystem>()?.Unregister(this);
    }
}

/// <summary>Keeps spatial sources' volume and pan up to date and notices when voices end.</summary>
public sealed class AudioSystem : IRuntimeSystem
{
    readonly GameRuntime _runtime;
    readonly List<AudioSource> _sources = new(64);
    readonly List<AudioListener> _listeners = new(2);
    internal bool globalPause;
    float _musicGain = 1f, _effectsGain = 1f;
    public AudioSystem(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>
    /// The game's volume for a bus (its slider times its on/off switch), asked whenever a voice's
    /// volume is set and once a frame; voices follow a change at once. Null: every bus at 1.
    /// </summary>
    public Func<AudioBus, float>? busVolume;

    internal float BusGain(AudioBus bus)
    {
        if (busVolume is null) return 1f;
        float g = busVolume(bus);
        return float.IsFinite(g) ? Maths.Clamp01(g) : 1f;
    }
    public int Order => 30;
    public bool paused => globalPause;
    public AudioListener? listener => _listeners.Count > 0 ? _listeners[0] : null;

    internal void AddListener(AudioListener l) { if (!l.registered) { l.registered = true; _listeners.Add(l); } }
    internal void RemoveListener(AudioListener l) { if (l.registered) { l.registered = false; _listeners.Remove(l); } }
    internal void Register(AudioSource s) { if (!s.registered) { s.registered = true; _sources.Add(s); } }
    internal void Unregister(AudioSource s) { if (s.registered) { s.registered = false; _sources.Remove(s); } }

    internal void SetPaused(bool value)
    {
        if (globalPause == value) return;
        globalPause = value;
        var dev = _runtime.Audio;
        foreach (var s in _sources)
        {
            if (s.voice != 0 && !s.paused) dev.SetPaused(s.voice, value);
            foreach (var o in s.oneShots) dev.SetPaused(o.voice, value);
        }
    }

    /// <summary>Volume and pan for a source now, scaled by <paramref name="scale"/>.</summary>
    internal void Mix(AudioSource s, float scale, out float volume, out float pan) => Mix(s, scale, BusGain(s.bus), out volume, out pan);

    // the bus gain comes in from the caller, so a frame's refresh asks the game for it once, not per voice
    void Mix(AudioSource s, float scale, float busGain, out float volume, out float pan)
    {
        volume = s.mute ? 0f : Maths.Clamp01(s.volume) * MathF.Max(0f, scale) * busGain;
        pan = 0f;
        float blend = Maths.Clamp01(s.spatialBlend);
        var l = listener;
        if (blend <= 0f || l is null) return;
        var d = s.transform.position - l.transform.position;
        float dist = d.Length();
        float min = MathF.Max(0.01f, s.minDistance), max = MathF.Max(min + 0.01f, s.maxDistance);
        float att = s.rolloffMode == AudioRolloffMode.Linear
            ? 1f - Maths.Clamp01((dist - min) / (max - min))
            : (dist <= min ? 1f : dist >= max ? min / max : min / dist);
        volume *= 1f + (att - 1f) * blend;
        if (dist > 1e-4f) pan = Maths.Clamp(Vector3.Dot(d / dist, l.transform.right), -1f, 1f) * blend;
    }

    internal void Refresh(AudioSource s) => Refresh(s, BusGain(s.bus));

    void Refresh(AudioSource s, float busGain)
    {
        var dev = _runtime.Audio;
        if (s.voice != 0) { Mix(s, 1f, busGain, out float v, out float p); dev.SetVolume(s.voice, v); dev.SetPan(s.voice, p); }
        for (int i = 0; i < s.oneShots.Count; i++) { Mix(s, s.oneShots[i].scale, busGain, out float v, out float p); dev.SetVolume(s.oneShots[i].voice, v); dev.SetPan(s.oneShots[i].voice, p); }
    }

    /// <summary>Whether the main voice still sounds: the device says so, or (without hardware) its clip has not run out.</summary>
    internal bool VoiceAlive(AudioSource s)
    {
        if (s.voice == 0) return false;
        var dev = _runtime.Audio;
        if (dev.Available) return dev.IsPlaying(s.voice) || s.paused;
        return s.loop || s.clip is null || s.elapsed * MathF.Max(0.05f, s.pitch) < s.clip.length;
    }

    public void FixedStep(float dt) { }

    public void FrameUpdate(float dt)
    {
        // a slider or switch moved since the last frame: every voice takes the new volume now
        float music = BusGain(AudioBus.Music), effects = BusGain(AudioBus.Effects);
        if (music != _musicGain || effects != _effectsGain)
        {
            _musicGain = music; _effectsGain = effects;
            for (int i = 0; i < _sources.Count; i++) if (!_sources[i].destroyed) Refresh(_sources[i], Gain(_sources[i].bus));
        }
        if (globalPause) return;
        float real = _runtime.Time.unscaledDeltaTime;
        var dev = _runtime.Audio;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.destroyed) continue;
            if (s.voice != 0 && !s.paused)
            {
                s.elapsed += real;
                if (!VoiceAlive(s)) s.voice = 0;
            }
            for (int k = s.oneShots.Count - 1; k >= 0; k--)
            {
                var o = s.oneShots[k];
                o.elapsed += real;
                bool alive = dev.Available ? dev.IsPlaying(o.voice) : o.elapsed * MathF.Max(0.05f, s.pitch) < o.length;
                if (!alive) s.oneShots.RemoveAt(k); else s.oneShots[k] = o;
            }
            if (s.spatialBlend > 0f && (s.voice != 0 || s.oneShots.Count > 0)) Refresh(s, Gain(s.bus));
        }
    }

    // this frame's bus gains, read once at the top of the frame
    float Gain(AudioBus bus) => bus == AudioBus.Music ? _musicGain : _effectsGain;

    public void SceneUnloading() { }
}
