using System.Diagnostics;

namespace Ridgeline.Engine.Replay;

/// <summary>
/// Plays a recording back: at the start of every frame it moves the run's <see cref="TapeClock"/>
/// by the recorded step and puts the recorded screen, and in the input step the recorded input,
/// in place of whatever the backend fed, so the frame reads exactly what the recorded one read.
/// </summary>
public sealed class RunPlayer : IFrameTap, IInputTape
{
    readonly RunTape _tape;
    readonly TapeClock _clock;
    readonly FrameDecoder _decoder;
    readonly TapeFrame _frame = new();
    readonly bool _paced;
    readonly long _started = Stopwatch.GetTimestamp();

    /// <param name="paced">Wait for real time to catch up with the recording (a window someone watches); headless plays as fast as it can.</param>
    public RunPlayer(RunTape tape, TapeClock clock, bool paced)
    {
        _tape = tape;
        _clock = clock;
        _paced = paced;
        _decoder = new FrameDecoder(tape.data, tape.framesAt, tape.framesEnd);
        _decoder.onMark = Check;
    }

    /// <summary>The digest of the world now, compared with the recording's marks as they come.</summary>
    public Func<ulong>? digest;

    /// <summary>The first mark the replay did not match, if any.</summary>
    public RunMark? partedAt { get; private set; }
    public ulong partedDigest { get; private set; }
    public int marksChecked { get; private set; }

    // a mark was taken after the frame before the one being read: the world stands just so now
    void Check(int frames, ulong recorded, float seconds)
    {
        if (digest is null || partedAt is not null || frames != Played) return;
        marksChecked++;
        ulong now = digest();
        if (now == recorded) return;
        partedAt = new RunMark(frames, seconds, recorded);
        partedDigest = now;
    }

    bool _pending;

    // the recorded input in place of the backend's, once the frame's buttons are stepped
    void IInputTape.Stepped(InputState input)
    {
        if (!_pending) return;
        input.ApplyFrame(_frame.input);
        _pending = false;
    }

    /// <summary>After the last frame: checks the marks taken after it.</summary>
    public void Finish()
    {
        if (!Done) return;
        while (_decoder.Next(_frame)) { }
    }

    public RunTape Tape => _tape;
    public int Played { get; private set; }
    public bool Done => Played >= _tape.frameCount;
    /// <summary>Real time of the recording played so far.</summary>
    public long PlayedMicros { get; private set; }

    public void BeforeFrame(GameRuntime runtime)
    {
        // past the end the world holds still: no time passes and the last input stays
        if (Done || !_decoder.Next(_frame)) { _pending = false; return; }
        _clock.Micros += _frame.stepMicros;
        PlayedMicros += _frame.stepMicros;
        _frame.ApplyScreen(runtime.Screen);
        _pending = true;
        runtime.Input.tape = this;
        Played++;
        if (!_paced) return;
        double ahead = _clock.Micros * 1e-6 - Stopwatch.GetElapsedTime(_started).TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.5)));
    }
}
