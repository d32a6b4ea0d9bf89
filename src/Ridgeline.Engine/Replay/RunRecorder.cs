using System.Diagnostics;

namespace Ridgeline.Engine.Replay;

/// <summary>
/// Records a run as it is played: at the start of every frame it moves the run's
/// <see cref="TapeClock"/> (to the real clock, or by a fixed step) and takes the screen, then,
/// in the input step, the input the frame is about to read, and writes what changed. <see cref="Finish"/> writes
/// the end, the checksum and the closing mark; the game may play on after it, unrecorded.
/// </summary>
public sealed class RunRecorder : IFrameTap, IInputTape, IDisposable
{
    const int FlushAt = 32 * 1024;

    readonly FileStream _file;
    readonly EngineLog _log;
    readonly TapeClock _clock;
    readonly long _stepMicros;
    readonly long _started = Stopwatch.GetTimestamp();
    readonly ByteWriter _w = new();
    readonly FrameEncoder _encoder = new();
    readonly TapeFrame _frame = new();
    ulong _sum = RunFile.Checksum(ReadOnlySpan<byte>.Empty);

    public string Path { get; }
    public int Frames { get; private set; }
    public long Bytes { get; private set; }
    /// <summary>The file is complete (or given up on); frames from now on are not recorded.</summary>
    public bool Closed { get; private set; }
    /// <summary>Why the file could not be written, when it could not.</summary>
    public string? Failure { get; private set; }

    RunRecorder(FileStream file, string path, EngineLog log, TapeClock clock, long stepMicros)
    {
        _file = file;
        Path = path;
        _log = log;
        _clock = clock;
        _stepMicros = stepMicros;
    }

    /// <summary>Opens the file and writes the header. <paramref name="stepMicros"/> &gt; 0 moves the clock by that much a frame instead of by the real clock.</summary>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public static RunRecorder Create(string path, RunHeader header, TapeClock clock, EngineLog log, long stepMicros = 0)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        var r = new RunRecorder(file, full, log, clock, stepMicros);
        var w = r._w;
        w.Bytes(RunFile.Magic);
        w.Byte(RunFile.FormatVersion);
        w.String(header.build);
        w.SignedVar(header.seed);
        w.Long(header.wallStart.Ticks);
        w.Var((uint)header.launch.Count);
        foreach (var kv in header.launch) { w.String(kv.Key); w.String(kv.Value); }
        w.Var((uint)header.save.Count);
        foreach (var p in header.save)
        {
            w.String(p.key);
            w.Byte((byte)p.kind);
            switch (p.kind)
            {
                case PrefKind.Int: w.SignedVar(p.i); break;
                case PrefKind.Float: w.Float(p.f); break;
                default: w.String(p.s ?? ""); break;
            }
        }
        r.Flush();
        if (r.Failure is not null) { file.Dispose(); throw new IOException(r.Failure); }
        return r;
    }

    /// <summary>Frame steps from elsewhere (tests that play a jittery frame rate).</summary>
    internal Func<long>? stepSource;

    public void BeforeFrame(GameRuntime runtime)
    {
        long now = stepSource is not null ? _clock.Micros + Math.Max(0, stepSource()) : _stepMicros > 0
            ? _clock.Micros + _stepMicros
            : Math.Max(_clock.Micros, (long)Stopwatch.GetElapsedTime(_started).TotalMicroseconds);
        _frame.stepMicros = now - _clock.Micros;
        _clock.Micros = now;
        if (Closed) { if (runtime.Input.tape == this) runtime.Input.tape = null; return; }
        _frame.CaptureScreen(runtime.Screen);
        runtime.Input.tape = this;
    }

    // the frame's input as it will be read, once its buttons are stepped
    void IInputTape.Stepped(InputState input)
    {
        if (Closed) return;
        input.CaptureFrame(_frame.input);
        _encoder.Write(_frame, _w);
        Frames++;
        if (_w.Length >= FlushAt) Flush();
    }

    void Flush()
    {
        if (_w.Length == 0 || Failure is not null) return;
        try
        {
            _file.Write(_w.Written);
            _sum = RunFile.Checksum(_w.Written, _sum);
            Bytes += _w.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = ex.Message;
            Closed = true;
            _log.Error($"The recording {Path} could not be written ({ex.Message}); recording stopped.");
        }
        _w.Clear();
    }

    /// <summary>Notes a digest of the world as it stands after the frame just played (every few seconds of game time).</summary>
    public void Mark(ulong digest, float gameSeconds)
    {
        if (Closed) return;
        _encoder.WriteMark(_w, digest, gameSeconds);
    }

    /// <summary>Ends the file with how the run ended; true when the whole file reached the disk.</summary>
    public bool Finish(RunEnd end)
    {
        if (Closed) { _file.Dispose(); return false; }
        Closed = true;
        _encoder.WriteEnd(_w);
        _w.Var((uint)Frames);
        _w.String(end.reason);
        _w.String(end.outcome);
        _w.SignedVar(end.kills);
        _w.SignedVar(end.health);
        _w.SignedVar(end.coins);
        _w.Float(end.gameSeconds);
        _w.ULong(end.digest);
        Flush();
        if (Failure is not null) { _file.Dispose(); return false; }
        _w.ULong(_sum);
        _w.Bytes(RunFile.Closing);
        Flush();
        try { _file.Flush(true); }
        catch (IOException ex) { Failure = ex.Message; }
        _file.Dispose();
        return Failure is null;
    }

    /// <summary>Closes the file; one never finished stays cut short, as a killed run leaves it.</summary>
    public void Dispose()
    {
        Closed = true;
        _file.Dispose();
    }
}
