namespace Ridgeline.Engine.Replay;

/// <summary>
/// The clock of a recorded or replayed run: it moves in whole microseconds, and only when a
/// frame starts, so every read in a frame (the frame's time step, real-time waits, the wall
/// clock of the daily features) gives the recording and its replay the very same value.
/// </summary>
public sealed class TapeClock : IClock
{
    readonly DateTime _wallStart;

    public TapeClock(DateTime wallStart) { _wallStart = wallStart; }

    /// <summary>Microseconds since the run started, as of the current frame.</summary>
    public long Micros { get; internal set; }

    public DateTime WallStart => _wallStart;
    public double RealSeconds => Micros * 1e-6;
    public DateTime LocalNow => _wallStart.AddTicks(Micros * 10);
}

/// <summary>Moves a <see cref="TapeClock"/> by the same step every frame (headless runs as fast as the machine goes).</summary>
public sealed class FixedStep : IFrameTap
{
    readonly TapeClock _clock;
    readonly long _micros;

    public FixedStep(TapeClock clock, long micros) { _clock = clock; _micros = Math.Max(1, micros); }

    public void BeforeFrame(GameRuntime runtime) => _clock.Micros += _micros;
}
