namespace Ridgeline.Engine;

/// <summary>Frame and game time of one runtime.</summary>
public sealed class GameTime
{
    readonly IClock _clock;
    float _timeScale = 1f;

    internal GameTime(IClock clock) { _clock = clock; }

    /// <summary>Scaled seconds since start (the fixed-step time while inside a physics step).</summary>
    public float time => inFixedTimeStep ? (float)fixedTimeD : (float)timeD;
    /// <summary>Scaled seconds of this frame (the fixed step while inside a physics step).</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDeltaTime;
    public float unscaledTime => (float)unscaledTimeD;
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Unscaled length of a fixed step.</summary>
    public float fixedUnscaledDeltaTime => fixedDeltaTime;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedTime => (float)fixedTimeD;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int maxFixedStepsPerFrame { get; set; } = 8;
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>
    /// Seconds on the real clock since the runtime started, unclamped and unscaled, as read at
    /// the start of this frame: every read in a frame agrees, and a run is decided by its
    /// sequence of frame times alone (not by how long a frame has taken so far).
    /// </summary>
    public float realtimeSinceStartup => (float)(lastReal - startReal);

    /// <summary>The local wall-clock time.</summary>
    public DateTime Now => _clock.LocalNow;

    /// <summary>0 stops game time, physics steps and timed calls.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    internal double timeD, unscaledTimeD, fixedTimeD, accumulator, startReal, lastReal;
    internal float frameDeltaTime;
    internal IClock Clock => _clock;
}
