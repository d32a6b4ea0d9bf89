using System.Numerics;

namespace Ridgeline.Engine.Tweening;

public enum LoopType { Restart, PingPong }

/// <summary>
/// One value animation from <see cref="from"/> to <see cref="to"/>. Made by <see cref="TweenRunner"/>;
/// the setter is called every frame with the eased value. Settings are chained:
/// <c>runner.Value(0, 1, 0.5f, v => x = v).SetEase(Ease.OutBack).SetDelay(0.2f)</c>.
/// </summary>
public sealed class Tween
{
    internal float from, to, duration, delay, elapsed;
    internal Action<float>? setter;
    internal Action? onComplete;
    internal Ease ease = Ease.Linear;
    internal AnimationCurve? curve;
    internal bool unscaled;
    internal int loops = 1;          // -1 = for ever
    internal int loopsDone;
    internal LoopType loopType;
    internal bool active;
    internal bool paused;
    internal object? target;

    public bool isPlaying => active && !paused;
    public bool isComplete { get; internal set; }
    public float Duration => duration;
    /// <summary>The last value handed to the setter.</summary>
    public float value { get; private set; }

    public Tween SetEase(Ease e) { ease = e; curve = null; return this; }
    public Tween SetCurve(AnimationCurve c) { curve = c; return this; }
    public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }
    /// <summary>Runs on real time, so it keeps going while the game is paused (time scale 0).</summary>
    public Tween SetUnscaled(bool on = true) { unscaled = on; return this; }
    /// <summary>Number of plays; -1 repeats for ever. Ping-pong counts each direction as one play.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public Tween OnComplete(Action callback) { onComplete = callback; return this; }
    /// <summary>Links the tween to an object so <see cref="TweenRunner.Kill(object)"/> can stop all of its tweens.</summary>
    public Tween SetTarget(object t) { target = t; return this; }
    public Tween Pause() { paused = true; return this; }
    public Tween Play() { paused = false; return this; }
    public void Kill() { active = false; }

    internal void Reset(float from, float to, float duration, Action<float> setter)
    {
        this.from = from; this.to = to; this.duration = Math.Max(0f, duration); this.setter = setter;
        delay = 0f; elapsed = 0f; ease = Ease.Linear; curve = null; unscaled = false; loops = 1; loopsDone = 0;
        loopType = LoopType.Restart; active = true; paused = false; target = null; onComplete = null; isComplete = false; value = from;
    }

    /// <summary>Eased value at progress t of one play.</summary>
    public float Sample(float t)
    {
        float k = curve is not null ? curve.Evaluate(t) : Easing.Evaluate(ease, t);
        return from + (to - from) * k;
    }

    /// <summary>Advances; false once the tween has finished.</summary>
    internal bool Step(float dt)
    {
        if (!active) return false;
        if (paused) return true;
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return true;
            dt = -delay;
            delay = 0f;
        }
        elapsed += dt;
        while (true)
        {
            bool reverse = loopType == LoopType.PingPong && (loopsDone & 1) == 1;
            if (duration <= 0f || elapsed >= duration)
            {
                loopsDone++;
                if (loops > 0 && loopsDone >= loops)
                {
                    Apply(reverse ? 0f : 1f);
                    active = false;
                    isComplete = true;
                    onComplete?.Invoke();
                    return false;
                }
                elapsed = duration <= 0f ? 0f : elapsed - duration;
                if (duration <= 0f) { Apply(reverse ? 0f : 1f); return true; }
                continue;
            }
            float t = elapsed / duration;
            Apply(reverse ? 1f - t : t);
            return true;
        }
    }

    void Apply(float t)
    {
        value = Sample(t);
        setter?.Invoke(value);
    }
}

/// <summary>
/// Steps every running value tween once a frame, after the game's LateUpdate. Tweens on game
/// time stand still at time scale 0; unscaled ones run on. No allocation per frame.
/// </summary>
public sealed class TweenRunner : IRuntimeSystem
{
    readonly GameRuntime _rt;
    readonly List<Tween> _running = new(64);
    readonly List<Tween> _adding = new(16);
    bool _stepping;

    public TweenRunner(GameRuntime runtime) { _rt = runtime; }

    public int Order => 50;
    public int Count => _running.Count + _adding.Count;

    public static TweenRunner Of(GameRuntime runtime) => runtime.System<TweenRunner>();

    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var t = new Tween();
        t.Reset(from, to, duration, setter);
        if (_stepping) _adding.Add(t); else _running.Add(t);
        return t;
    }

    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Value(0f, 1f, duration, k => setter(from + (to - from) * k));

    public Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        Value(0f, 1f, duration, k => setter(from + (to - from) * k));

    public Tween Value(Color from, Color to, float duration, Action<Color> setter) =>
        Value(0f, 1f, duration, k => setter(new Color(from.r + (to.r - from.r) * k, from.g + (to.g - from.g) * k,
                                                      from.b + (to.b - from.b) * k, from.a + (to.a - from.a) * k)));

    /// <summary>Stops every tween linked to <paramref name="target"/> (no completion callbacks).</summary>
    public void Kill(object target)
    {
        foreach (var t in _running) if (ReferenceEquals(t.target, target)) t.active = false;
        foreach (var t in _adding) if (ReferenceEquals(t.target, target)) t.active = false;
    }

    public void KillAll()
    {
        foreach (var t in _running) t.active = false;
        _adding.Clear();
    }

    public void FixedStep(float dt) { }

    public void FrameUpdate(float dt)
    {
        float udt = _rt.Time.unscaledDeltaTime;
        _stepping = true;
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            bool alive;
            try { alive = t.Step(t.unscaled ? udt : dt); }
            catch (Exception ex) { _rt.Log.Error($"A tween failed: {ex.Message}"); t.active = false; alive = false; }
            if (alive) _running[write++] = t;
        }
        _running.RemoveRange(write, _running.Count - write);
        _stepping = false;
        if (_adding.Count > 0) { _running.AddRange(_adding); _adding.Clear(); }
    }

    /// <summary>Tweens belong to the scene that made them.</summary>
    public void SceneUnloading()
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (_running[i].target is Component c && c.gameObject.survivesSceneLoad) continue;
            else _running[i].active = false;
        _adding.Clear();
    }
}
