using System.Diagnostics;

namespace Ridgeline.Engine;

/// <summary>The one source of time: real seconds since start and the local wall clock.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock started.</summary>
    double RealSeconds { get; }

    /// <summary>The local date and time of the wall clock (daily features count 24 hours on it).</summary>
    DateTime LocalNow { get; }
}

/// <summary>The machine's clocks.</summary>
public sealed class SystemClock : IClock
{
    readonly long _start = Stopwatch.GetTimestamp();
    public double RealSeconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that moves only when told: tests step it frame by frame and move the wall clock freely.</summary>
public sealed class ManualClock : IClock
{
    double _real;
    DateTime _wallStart;
    double _wallOffsetAtStart;

    public ManualClock(DateTime? localNow = null)
    {
        _wallStart = localNow ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    }

    public double RealSeconds => _real;
    public DateTime LocalNow => _wallStart.AddSeconds(_real - _wallOffsetAtStart);

    /// <summary>Moves real time (and the wall clock with it).</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        _real += seconds;
    }

    /// <summary>Sets the wall clock without moving real time.</summary>
    public void SetLocalNow(DateTime now)
    {
        _wallStart = now;
        _wallOffsetAtStart = _real;
    }

    /// <summary>Moves only the wall clock (a day ahead, say).</summary>
    public void AdvanceWallClock(TimeSpan by) => SetLocalNow(LocalNow + by);
}
