/*
 * Moves child objects by sampling keyframed clips and writing the results straight into their
 * local transforms. Clips are built from curves, registered by name, then started with Play or
 * CrossFade, which only choose the clip and set up its clocks. From then on Update advances those
 * clocks, wraps them to the clip length and has Apply sample each curve. A clip's targets are
 * looked up once, on its first Apply, so its curves should be complete before it is played.
 */
using System.Numerics;

namespace Ridgeline.Engine;

public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>Keyframes of one child (path below the animated object, "" for the object itself).</summary>
public sealed class AnimationCurveSet
{
    public readonly string path;
    public readonly List<(float time, Vector3 position, Quaternion rotation)> keys = new();
    public AnimationCurveSet(string path) { this.path = path; }

    public AnimationCurveSet Key(float time, Vector3 localPosition, Vector3 localEuler)
    {
        keys.Add((time, localPosition, Maths.Euler(localEuler)));
        // Sample and length both rely on ascending times, so keys may be added in any order.
        keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>
    /// Takes the first key at or after t and blends from the one before it: with keys at 0, 1 and
    /// 3, t = 2 gives u = 0.5 between the last two. Outside the keyed range the nearest end key
    /// holds.
    /// </summary>
    internal void Sample(float t, out Vector3 pos, out Quaternion rot)
    {
        if (keys.Count == 0) { pos = Vector3.Zero; rot = Quaternion.Identity; return; }
        if (t <= keys[0].time) { pos = keys[0].position; rot = keys[0].rotation; return; }
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1]; var b = keys[i];
            float u = b.time > a.time ? (t - a.time) / (b.time - a.time) : 1f;
            pos = Vector3.Lerp(a.position, b.position, u);
            rot = Quaternion.Slerp(a.rotation, b.rotation, u);
            return;
        }
        pos = keys[^1].position; rot = keys[^1].rotation;
    }
}

/// <summary>A named clip: keyframed local transforms of child objects.</summary>
public sealed class AnimationClipData
{
    public readonly string name;
    public WrapMode wrapMode = WrapMode.Once;
    public readonly List<AnimationCurveSet> curves = new();
    public AnimationClipData(string name, WrapMode wrap = WrapMode.Once) { this.name = name; wrapMode = wrap; }

    public float length
    {
        get
        {
            float l = 0f;
            foreach (var c in curves) if (c.keys.Count > 0) l = MathF.Max(l, c.keys[^1].time);
            return l;
        }
    }

    /// <summary>
    /// Adds a new set on every call, even for a repeated path, so keep the returned one to chain
    /// more keys.
    /// </summary>
    public AnimationCurveSet Curve(string path)
    {
        var c = new AnimationCurveSet(path);
        curves.Add(c);
        return c;
    }
}

/// <summary>The old clip player for props: play or cross-fade clips by name.</summary>
public sealed class LegacyAnimation : Behaviour
{
    readonly Dictionary<string, AnimationClipData> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by clip object rather than name, so a clip that replaces another under the same name
    /// gets its own lookup.
    /// </summary>
    readonly Dictionary<AnimationClipData, Transform?[]> _targets = new();
    AnimationClipData? _current, _fading;
    /// <summary>
    /// _time and _fadeOut are unwrapped clip times; _fadeTime and _fadeLength measure fade
    /// progress.
    /// </summary>
    float _time, _fadeTime, _fadeOut, _fadeLength;
    bool _playing;
    public string? clip;
    public bool playAutomatically = true;
    public float speed = 1f;

    public void AddClip(AnimationClipData data) { _clips[data.name] = data; clip ??= data.name; }
    public AnimationClipData? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;
    public int GetClipCount() => _clips.Count;

    public bool isPlaying => _playing;
    public bool IsPlaying(string name) => _playing && _current?.name == name;

    protected internal override void Start()
    {
        if (playAutomatically && clip is not null) Play(clip);
    }

    public bool Play() => clip is not null && Play(clip);

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var c)) { Log.WarnOnce("legacyclip:" + name, $"LegacyAnimation on '{gameObject.name}': no clip '{name}'."); return false; }
        _current = c; _time = 0f; _fading = null; _playing = true;
        // Shows the first frame at once instead of waiting for the next Update.
        Apply(c, 0f, 1f);
        return true;
    }

    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!_clips.TryGetValue(name, out var c)) { Log.WarnOnce("legacyclip:" + name, $"LegacyAnimation on '{gameObject.name}': no clip '{name}'."); return; }
        // Only a positive length starts a fade, which keeps the divisor in Update above zero.
        // Interrupting a running fade drops its outgoing clip.
        if (_current is not null && _current != c && fadeLength > 0f) { _fading = _current; _fadeOut = _time; _fadeTime = 0f; _fadeLength = fadeLength; }
        else _fading = null;
        // A clip that is already playing carries on from its present time; a stopped one restarts.
        if (_current != c || !_playing) _time = 0f;
        _current = c; _playing = true;
    }

    public void Stop() { _playing = false; _fading = null; }

    public void Stop(string name) { if (_current?.name == name) Stop(); }

    protected internal override void Update()
    {
        if (!_playing || _current is null) return;
        float dt = Time.deltaTime * speed;
        _time += dt;
        float len = _current.length;
        float t = WrapTime(_current, _time, len);
        // Only the flag changes here, so the final pose is still written below.
        if (_current.wrapMode == WrapMode.Once && _time >= len) _playing = false;
        if (_fading is not null)
        {
            _fadeTime += dt; _fadeOut += dt;
            float w = Maths.Clamp01(_fadeTime / _fadeLength);
            // The outgoing clip must be written first at full weight, because the incoming one
            // blends over what the transforms then hold. At 0.075 of a 0.3 fade, w is 0.25, a
            // quarter of the way to the new pose.
            Apply(_fading, WrapTime(_fading, _fadeOut, _fading.length), 1f);
            Apply(_current, t, w);
            if (w >= 1f) _fading = null;
        }
        else Apply(_current, t, 1f);
    }

    static float WrapTime(AnimationClipData c, float time, float len)
    {
        if (len <= 0f) return 0f;
        return c.wrapMode switch
        {
            WrapMode.Loop => Maths.Repeat(time, len),
            WrapMode.PingPong => Maths.PingPong(time, len),
            _ => MathF.Min(time, len),
        };
    }

    void Apply(AnimationClipData c, float t, float weight)
    {
        if (!_targets.TryGetValue(c, out var targets))
        {
            targets = new Transform?[c.curves.Count];
            // A failed lookup is cached as null too, and that curve is then skipped.
            for (int i = 0; i < targets.Length; i++) targets[i] = c.curves[i].path.Length == 0 ? transform : transform.Find(c.curves[i].path);
            _targets[c] = targets;
        }
        for (int i = 0; i < targets.Length; i++)
        {
            var tr = targets[i];
            if (tr is null) continue;
            c.curves[i].Sample(t, out var p, out var r);
            if (weight >= 1f) { tr.localPosition = p; tr.localRotation = r; }
            else { tr.localPosition = Vector3.Lerp(tr.localPosition, p, weight); tr.localRotation = Quaternion.Slerp(tr.localRotation, r, weight); }
        }
    }
}
