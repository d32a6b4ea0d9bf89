using System.Numerics;
using System.Text;

namespace Ridgeline.Engine.Replay;

/// <summary>
/// What a recorded run starts from: the build that made it, the seed, the wall clock at its
/// start, how it was launched (scene, level, settings: names and values the executable
/// chooses) and the save as it stood.
/// </summary>
public sealed class RunHeader
{
    public string build = "";
    public int seed;
    public DateTime wallStart;
    public readonly List<KeyValuePair<string, string>> launch = new();
    public readonly List<SavedPref> save = new();

    public string? Launch(string name)
    {
        foreach (var kv in launch) if (kv.Key == name) return kv.Value;
        return null;
    }

    public RunHeader With(string name, string? value)
    {
        if (value is not null) launch.Add(new(name, value));
        return this;
    }

    /// <summary>Every key of the store, in its order.</summary>
    public void TakeSave(PreferenceStore prefs)
    {
        save.Clear();
        foreach (var key in prefs.Keys)
        {
            if (prefs.HoldsInt(key)) save.Add(new SavedPref(key, PrefKind.Int, prefs.GetInt(key), 0f, null));
            else if (prefs.HoldsFloat(key)) save.Add(new SavedPref(key, PrefKind.Float, 0, prefs.GetFloat(key), null));
            else save.Add(new SavedPref(key, PrefKind.String, 0, 0f, prefs.GetString(key)));
        }
    }

    /// <summary>Puts the recorded save into a store (an empty, in-memory one for a replay).</summary>
    public void RestoreSave(PreferenceStore prefs)
    {
        foreach (var p in save)
        {
            switch (p.kind)
            {
                case PrefKind.Int: prefs.SetInt(p.key, p.i); break;
                case PrefKind.Float: prefs.SetFloat(p.key, p.f); break;
                default: prefs.SetString(p.key, p.s ?? ""); break;
            }
        }
    }
}

public enum PrefKind : byte { Int = 1, Float = 2, String = 3 }

public readonly record struct SavedPref(string key, PrefKind kind, int i, float f, string? s);

/// <summary>How a recorded run ended, and what the world stood at then.</summary>
public sealed class RunEnd
{
    /// <summary>"won", "lost", "quit", "window closed", "stopped" (a signal or Ctrl+C), "frames done"...</summary>
    public string reason = "";
    public string outcome = "";
    public int kills, health, coins, frames;
    public float gameSeconds;
    public ulong digest;

    public override string ToString() => FormattableString.Invariant(
        $"{outcome}, {kills} kills, health {health}, {coins} coins, {gameSeconds:0.00} s of game time in {frames} frames, digest {digest:X16}");
}

/// <summary>A recording that cannot be played; the message is a sentence for the player.</summary>
public sealed class RunFileException : Exception
{
    public RunFileException(string message) : base(message) { }
}

/// <summary>
/// The file: a header, then one record per frame holding only what changed since the frame
/// before (the time step as a change of microseconds, the keys and buttons that went down or
/// up, the pointer's move in pixels, the wheel, the pad, the screen), runs of unchanged frames
/// as one count, then the end record, a checksum of everything before it and a closing mark.
/// A file without its end is a cut-short recording; one whose checksum fails is damaged.
/// </summary>
public static class RunFile
{
    public static readonly byte[] Magic = "RIDGELINE RUN\n"u8.ToArray();
    public static readonly byte[] Closing = "END\n"u8.ToArray();
    public const byte FormatVersion = 1;
    /// <summary>Parses without checking the build (tools that compare recordings).</summary>
    public static RunTape ParseAnyBuild(byte[] data, string name) => Parse(data, name, null);

    /// <summary>Far beyond any real run (an hour at 240 fps is a few MB); a bigger file is refused unread.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    [Flags]
    internal enum Part
    {
        None = 0,
        Time = 1 << 0,
        Keys = 1 << 1,
        // (Mark, below: a world digest taken after the frame before)
        Mouse = 1 << 2,
        PointerPixels = 1 << 3,
        PointerExact = 1 << 4,
        Scroll = 1 << 5,
        Pad = 1 << 6,
        Axes = 1 << 7,
        Screen = 1 << 8,
        Text = 1 << 9,
        Touches = 1 << 10,
        PadConnected = 1 << 11,
        Repeat = 1 << 12,
        End = 1 << 13,
        Mark = 1 << 14,
        Known = (1 << 15) - 1,
    }

    /// <summary>Reads and checks a whole recording; throws <see cref="RunFileException"/> with a sentence when it cannot be played.</summary>
    public static RunTape Read(string path, string currentBuild)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new RunFileException($"There is no recording at '{path}'.");
            if (info.Length > MaxBytes) throw new RunFileException($"'{path}' is {info.Length} bytes, far more than any recording; it is not played.");
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RunFileException($"The recording '{path}' could not be read: {ex.Message}");
        }
        return Parse(data, path, currentBuild);
    }

    public static RunTape Parse(byte[] data, string name, string? currentBuild)
    {
        if (data.Length < Magic.Length || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RunFileException($"'{name}' is not a Ridgeline recording.");
        var r = new ByteReader(data, Magic.Length, data.Length);
        try
        {
            byte version = r.Byte();
            if (version != FormatVersion)
                throw new RunFileException($"'{name}' is a recording of another format (version {version}; this build reads version {FormatVersion}), so it cannot be played.");
            var header = new RunHeader { build = r.String() };
            if (currentBuild is not null && header.build != currentBuild)
                throw new RunFileException($"'{name}' was recorded by another build of Ridgeline ({header.build}); this is {currentBuild}, and a run only plays the same on the build that made it.");
            header.seed = r.SignedVar();
            header.wallStart = new DateTime(r.Long(), DateTimeKind.Local);
            int n = r.Count();
            for (int i = 0; i < n; i++) header.launch.Add(new(r.String(), r.String()));
            n = r.Count();
            for (int i = 0; i < n; i++)
            {
                string key = r.String();
                var kind = (PrefKind)r.Byte();
                header.save.Add(kind switch
                {
                    PrefKind.Int => new SavedPref(key, kind, r.SignedVar(), 0f, null),
                    PrefKind.Float => new SavedPref(key, kind, 0, r.Float(), null),
                    PrefKind.String => new SavedPref(key, kind, 0, 0f, r.String()),
                    _ => throw new FormatException($"a saved value of unknown kind {(int)kind}"),
                });
            }
            int framesAt = r.Position;
            // walk every frame once: a damaged middle is found before the run starts, not halfway
            var decoder = new FrameDecoder(data, framesAt, data.Length);
            var marks = new List<RunMark>();
            decoder.onMark = (at, digest, seconds) => marks.Add(new RunMark(at, seconds, digest));
            var frame = new TapeFrame();
            int frames = 0, width = 0, height = 0;
            long micros = 0;
            while (decoder.Next(frame))
            {
                if (frames == 0) { width = frame.width; height = frame.height; }
                frames++;
                micros += frame.stepMicros;
            }
            var end = new ByteReader(data, decoder.Position, data.Length);
            var result = new RunEnd
            {
                frames = (int)Math.Min(end.Var(), int.MaxValue), reason = end.String(), outcome = end.String(),
                kills = end.SignedVar(), health = end.SignedVar(), coins = end.SignedVar(),
                gameSeconds = end.Float(), digest = end.ULong(),
            };
            int sumAt = end.Position;
            ulong sum = end.ULong();
            if (end.Remaining != Closing.Length || !data.AsSpan(end.Position).SequenceEqual(Closing))
                throw new FormatException("no closing mark");
            if (sum != Checksum(data.AsSpan(0, sumAt)))
                throw new RunFileException($"The recording '{name}' is damaged (its checksum does not match what it holds), so it cannot be played.");
            if (result.frames != frames)
                throw new RunFileException($"The recording '{name}' is damaged (it says {result.frames} frames and holds {frames}), so it cannot be played.");
            return new RunTape(header, result, data, framesAt, decoder.Position, frames, micros, marks, width, height);
        }
        catch (EndOfStreamException)
        {
            throw new RunFileException($"The recording '{name}' ends early (cut short, perhaps the game was stopped before it closed the file), so it cannot be played.");
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new RunFileException($"The recording '{name}' is damaged (its start time is out of range), so it cannot be played.");
        }
        catch (FormatException ex)
        {
            throw new RunFileException($"The recording '{name}' is damaged ({ex.Message}), so it cannot be played.");
        }
    }

    /// <summary>FNV-1a, 64 bits.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes, ulong h = 14695981039346656037UL)
    {
        foreach (byte b in bytes) { h ^= b; h *= 1099511628211UL; }
        return h;
    }
}

/// <summary>A world digest the recording took after <see cref="frames"/> frames, at that game time.</summary>
public readonly record struct RunMark(int frames, float seconds, ulong digest);

/// <summary>A checked recording, ready to play.</summary>
public sealed class RunTape
{
    internal readonly byte[] data;
    internal readonly int framesAt, framesEnd;

    internal RunTape(RunHeader header, RunEnd end, byte[] data, int framesAt, int framesEnd, int frameCount, long micros,
                     List<RunMark> marks, int width, int height)
    {
        this.marks = marks;
        firstWidth = width;
        firstHeight = height;
        this.header = header;
        this.end = end;
        this.data = data;
        this.framesAt = framesAt;
        this.framesEnd = framesEnd;
        this.frameCount = frameCount;
        totalMicros = micros;
    }

    public RunHeader header { get; }
    public RunEnd end { get; }
    public int frameCount { get; }
    public long totalMicros { get; }
    public long bytes => data.LongLength;
    /// <summary>The world digests taken while recording, every few seconds of game time.</summary>
    public IReadOnlyList<RunMark> marks { get; }
    /// <summary>The screen of the first frame (a replay window opens at that size).</summary>
    public int firstWidth { get; }
    public int firstHeight { get; }

    /// <summary>Frames to play to reach <paramref name="seconds"/> of the run's real time (all of them when it is shorter).</summary>
    public int FramesUntil(double seconds)
    {
        long limit = (long)Math.Ceiling(seconds * 1e6);
        var d = new FrameDecoder(data, framesAt, framesEnd);
        var f = new TapeFrame();
        long micros = 0;
        int n = 0;
        while (micros < limit && d.Next(f)) { micros += f.stepMicros; n++; }
        return n;
    }
}

/// <summary>One frame on the tape: its time step and the raw input and screen it saw.</summary>
internal sealed class TapeFrame
{
    public long stepMicros;
    public readonly RawInput input = new();
    public int width, height;
    public bool focus = true, fullScreen;
    public float dpi = 96f;

    public void Capture(InputState input, ScreenInfo screen)
    {
        input.CaptureRaw(this.input);
        width = screen.width; height = screen.height; focus = screen.hasFocus; fullScreen = screen.fullScreen; dpi = screen.dpi;
    }

    public void Apply(InputState input, ScreenInfo screen)
    {
        input.ApplyRaw(this.input);
        screen.width = width; screen.height = height; screen.hasFocus = focus; screen.fullScreen = fullScreen; screen.dpi = dpi;
    }

    public void CopyTo(TapeFrame o)
    {
        o.stepMicros = stepMicros;
        Array.Copy(input.keys, o.input.keys, input.keys.Length);
        Array.Copy(input.mouse, o.input.mouse, 3);
        Array.Copy(input.pad, o.input.pad, input.pad.Length);
        Array.Copy(input.axes, o.input.axes, input.axes.Length);
        o.input.pointer = input.pointer;
        o.input.padConnected = input.padConnected;
        o.width = width; o.height = height; o.focus = focus; o.fullScreen = fullScreen; o.dpi = dpi;
        // wheel, text and touches belong to one frame and are not carried over
    }
}

/// <summary>Writes frames as changes against the frame before.</summary>
internal sealed class FrameEncoder
{
    readonly TapeFrame _prev = new();
    int _repeat;

    public void Write(TapeFrame f, ByteWriter w)
    {
        var parts = RunFile.Part.None;
        var p = _prev;
        if (f.stepMicros != p.stepMicros) parts |= RunFile.Part.Time;
        if (!f.input.keys.AsSpan().SequenceEqual(p.input.keys)) parts |= RunFile.Part.Keys;
        if (!f.input.mouse.AsSpan().SequenceEqual(p.input.mouse)) parts |= RunFile.Part.Mouse;
        if (f.input.pointer != p.input.pointer)
            parts |= Whole(f.input.pointer) && Whole(p.input.pointer) ? RunFile.Part.PointerPixels : RunFile.Part.PointerExact;
        if (f.input.scroll != 0f) parts |= RunFile.Part.Scroll;
        if (!f.input.pad.AsSpan().SequenceEqual(p.input.pad)) parts |= RunFile.Part.Pad;
        if (!f.input.axes.AsSpan().SequenceEqual(p.input.axes)) parts |= RunFile.Part.Axes;
        if (f.width != p.width || f.height != p.height || f.focus != p.focus || f.fullScreen != p.fullScreen || f.dpi != p.dpi) parts |= RunFile.Part.Screen;
        if (f.input.typed.Length > 0) parts |= RunFile.Part.Text;
        if (f.input.touchCount >= 0) parts |= RunFile.Part.Touches;
        if (f.input.padConnected != p.input.padConnected) parts |= RunFile.Part.PadConnected;

        if (parts == RunFile.Part.None) { _repeat++; return; }
        FlushRepeat(w);
        w.Var((uint)parts);
        if ((parts & RunFile.Part.Time) != 0) w.SignedVar64(f.stepMicros - p.stepMicros);
        if ((parts & RunFile.Part.Keys) != 0)
        {
            int n = 0;
            for (int i = 0; i < f.input.keys.Length; i++) if (f.input.keys[i] != p.input.keys[i]) n++;
            w.Var((uint)n);
            for (int i = 0; i < f.input.keys.Length; i++) if (f.input.keys[i] != p.input.keys[i]) w.Var((uint)i);
        }
        if ((parts & RunFile.Part.Mouse) != 0) w.Byte(Bits(f.input.mouse));
        if ((parts & RunFile.Part.PointerPixels) != 0)
        {
            w.SignedVar((int)(f.input.pointer.X - p.input.pointer.X));
            w.SignedVar((int)(f.input.pointer.Y - p.input.pointer.Y));
        }
        if ((parts & RunFile.Part.PointerExact) != 0) { w.Float(f.input.pointer.X); w.Float(f.input.pointer.Y); }
        if ((parts & RunFile.Part.Scroll) != 0) w.Float(f.input.scroll);
        if ((parts & RunFile.Part.Pad) != 0)
        {
            uint toggled = 0;
            for (int i = 0; i < f.input.pad.Length; i++) if (f.input.pad[i] != p.input.pad[i]) toggled |= 1u << i;
            w.Var(toggled);
        }
        if ((parts & RunFile.Part.Axes) != 0)
        {
            byte mask = 0;
            for (int i = 0; i < f.input.axes.Length; i++) if (f.input.axes[i] != p.input.axes[i]) mask |= (byte)(1 << i);
            w.Byte(mask);
            for (int i = 0; i < f.input.axes.Length; i++) if ((mask & (1 << i)) != 0) w.Float(f.input.axes[i]);
        }
        if ((parts & RunFile.Part.Screen) != 0)
        {
            w.Var((uint)Math.Max(f.width, 0)); w.Var((uint)Math.Max(f.height, 0));
            w.Byte((byte)((f.focus ? 1 : 0) | (f.fullScreen ? 2 : 0)));
            w.Float(f.dpi);
        }
        if ((parts & RunFile.Part.Text) != 0) w.String(f.input.typed);
        if ((parts & RunFile.Part.Touches) != 0)
        {
            w.Byte((byte)f.input.touchCount);
            for (int i = 0; i < f.input.touchCount; i++)
            {
                ref var t = ref f.input.touches[i];
                w.SignedVar(t.fingerId);
                w.Float(t.position.X); w.Float(t.position.Y);
                w.Float(t.deltaPosition.X); w.Float(t.deltaPosition.Y);
                w.Byte((byte)t.phase);
                w.Float(t.deltaTime);
            }
        }
        if ((parts & RunFile.Part.PadConnected) != 0) w.Byte(f.input.padConnected ? (byte)1 : (byte)0);
        f.CopyTo(_prev);
    }

    /// <summary>A digest of the world after the frame just written, and its game time.</summary>
    public void WriteMark(ByteWriter w, ulong digest, float seconds)
    {
        FlushRepeat(w);
        w.Var((uint)RunFile.Part.Mark);
        w.ULong(digest);
        w.Float(seconds);
    }

    public void WriteEnd(ByteWriter w)
    {
        FlushRepeat(w);
        w.Var((uint)RunFile.Part.End);
    }

    public void FlushRepeat(ByteWriter w)
    {
        if (_repeat == 0) return;
        w.Var((uint)RunFile.Part.Repeat);
        w.Var((uint)_repeat);
        _repeat = 0;
    }

    static bool Whole(Vector2 v) => MathF.Abs(v.X) < 1 << 24 && MathF.Abs(v.Y) < 1 << 24 && v.X == MathF.Round(v.X) && v.Y == MathF.Round(v.Y);

    static byte Bits(bool[] b) => (byte)((b[0] ? 1 : 0) | (b[1] ? 2 : 0) | (b[2] ? 4 : 0));
}

/// <summary>Reads frames back; the state carries from frame to frame as it was written.</summary>
internal sealed class FrameDecoder
{
    readonly ByteReader _r;
    readonly TapeFrame _state = new();
    int _repeat;
    bool _ended;

    public FrameDecoder(byte[] data, int from, int to) { _r = new ByteReader(data, from, to); }

    /// <summary>Called for each mark met, with the number of frames before it.</summary>
    public Action<int, ulong, float>? onMark;
    int _frames;

    /// <summary>Just past the end mark once <see cref="Next"/> has returned false.</summary>
    public int Position => _r.Position;

    /// <summary>The next frame into <paramref name="f"/>; false at the end mark.</summary>
    public bool Next(TapeFrame f)
    {
        if (_ended) return false;
        var s = _state;
        s.input.scroll = 0f; s.input.typed = ""; s.input.touchCount = -1;
        if (_repeat > 0) { _repeat--; _frames++; Out(f); return true; }
        var parts = (RunFile.Part)_r.Var();
        while (parts == RunFile.Part.Mark)
        {
            ulong digest = _r.ULong();
            float seconds = _r.Float();
            onMark?.Invoke(_frames, digest, seconds);
            parts = (RunFile.Part)_r.Var();
        }
        if ((parts & ~RunFile.Part.Known) != 0) throw new FormatException($"a frame record of unknown kind 0x{(uint)parts:X}");
        if (parts == RunFile.Part.End) { _ended = true; return false; }
        _frames++;
        if (parts == RunFile.Part.Repeat)
        {
            uint n = _r.Var();
            if (n == 0) throw new FormatException("an empty run of frames");
            _repeat = (int)Math.Min(n, int.MaxValue) - 1;
            Out(f);
            return true;
        }
        if ((parts & (RunFile.Part.Repeat | RunFile.Part.End | RunFile.Part.Mark)) != 0) throw new FormatException("a frame record mixing kinds");
        if ((parts & RunFile.Part.Time) != 0)
        {
            s.stepMicros += _r.SignedVar64();
            if (s.stepMicros < 0) throw new FormatException("a frame with a negative time step");
        }
        if ((parts & RunFile.Part.Keys) != 0)
        {
            int n = _r.Count();
            for (int i = 0; i < n; i++)
            {
                uint k = _r.Var();
                if (k >= s.input.keys.Length) throw new FormatException($"key {k} out of range");
                s.input.keys[k] = !s.input.keys[k];
            }
        }
        if ((parts & RunFile.Part.Mouse) != 0)
        {
            byte b = _r.Byte();
            s.input.mouse[0] = (b & 1) != 0; s.input.mouse[1] = (b & 2) != 0; s.input.mouse[2] = (b & 4) != 0;
        }
        if ((parts & RunFile.Part.PointerPixels) != 0)
            s.input.pointer = new Vector2(s.input.pointer.X + _r.SignedVar(), s.input.pointer.Y + _r.SignedVar());
        if ((parts & RunFile.Part.PointerExact) != 0) s.input.pointer = new Vector2(_r.Float(), _r.Float());
        if ((parts & RunFile.Part.Scroll) != 0) s.input.scroll = _r.Float();
        if ((parts & RunFile.Part.Pad) != 0)
        {
            uint toggled = _r.Var();
            if (toggled >> s.input.pad.Length != 0) throw new FormatException("a pad button out of range");
            for (int i = 0; i < s.input.pad.Length; i++) if ((toggled & (1u << i)) != 0) s.input.pad[i] = !s.input.pad[i];
        }
        if ((parts & RunFile.Part.Axes) != 0)
        {
            byte mask = _r.Byte();
            for (int i = 0; i < s.input.axes.Length; i++) if ((mask & (1 << i)) != 0) s.input.axes[i] = Math.Clamp(_r.Float(), -1f, 1f);
        }
        if ((parts & RunFile.Part.Screen) != 0)
        {
            s.width = (int)Math.Min(_r.Var(), 1u << 20); s.height = (int)Math.Min(_r.Var(), 1u << 20);
            byte b = _r.Byte();
            s.focus = (b & 1) != 0; s.fullScreen = (b & 2) != 0;
            s.dpi = _r.Float();
        }
        if ((parts & RunFile.Part.Text) != 0) s.input.typed = _r.String();
        if ((parts & RunFile.Part.Touches) != 0)
        {
            int n = _r.Byte();
            if (n > s.input.touches.Length) throw new FormatException($"{n} touches in one frame");
            s.input.touchCount = n;
            for (int i = 0; i < n; i++)
            {
                s.input.touches[i] = new Touch
                {
                    fingerId = _r.SignedVar(),
                    position = new Vector2(_r.Float(), _r.Float()),
                    deltaPosition = new Vector2(_r.Float(), _r.Float()),
                    phase = (TouchPhase)Math.Min(_r.Byte(), (byte)TouchPhase.Canceled),
                    deltaTime = _r.Float(),
                };
            }
        }
        if ((parts & RunFile.Part.PadConnected) != 0) s.input.padConnected = _r.Byte() != 0;
        Out(f);
        return true;
    }

    void Out(TapeFrame f)
    {
        if (ReferenceEquals(f, _state)) return;
        _state.CopyTo(f);
        f.input.scroll = _state.input.scroll;
        f.input.typed = _state.input.typed;
        f.input.touchCount = _state.input.touchCount;
        if (_state.input.touchCount > 0) Array.Copy(_state.input.touches, f.input.touches, _state.input.touchCount);
    }
}

/// <summary>Little-endian values and LEB128 varints into a growing buffer.</summary>
internal sealed class ByteWriter
{
    byte[] _buf = new byte[64 * 1024];
    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, Length);

    public void Clear() => Length = 0;

    void Room(int n)
    {
        if (Length + n <= _buf.Length) return;
        Array.Resize(ref _buf, Math.Max(_buf.Length * 2, Length + n));
    }

    public void Byte(byte b) { Room(1); _buf[Length++] = b; }
    public void Bytes(ReadOnlySpan<byte> b) { Room(b.Length); b.CopyTo(_buf.AsSpan(Length)); Length += b.Length; }
    public void Var(uint v) { Room(5); while (v >= 0x80) { _buf[Length++] = (byte)(v | 0x80); v >>= 7; } _buf[Length++] = (byte)v; }
    public void Var64(ulong v) { Room(10); while (v >= 0x80) { _buf[Length++] = (byte)(v | 0x80); v >>= 7; } _buf[Length++] = (byte)v; }
    public void SignedVar(int v) => Var((uint)((v << 1) ^ (v >> 31)));
    public void SignedVar64(long v) => Var64((ulong)((v << 1) ^ (v >> 63)));
    public void Float(float f) { Room(4); BitConverter.TryWriteBytes(_buf.AsSpan(Length), BitConverter.SingleToInt32Bits(f)); Length += 4; }
    public void Long(long v) { Room(8); BitConverter.TryWriteBytes(_buf.AsSpan(Length), v); Length += 8; }
    public void ULong(ulong v) { Room(8); BitConverter.TryWriteBytes(_buf.AsSpan(Length), v); Length += 8; }
    public void String(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        Var((uint)n);
        Room(n);
        Encoding.UTF8.GetBytes(s, _buf.AsSpan(Length));
        Length += n;
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; running off the end is <see cref="EndOfStreamException"/>.</summary>
internal sealed class ByteReader
{
    readonly byte[] _data;
    readonly int _end;
    int _pos;

    public ByteReader(byte[] data, int from, int to) { _data = data; _pos = from; _end = to; }

    public int Position => _pos;
    public int Remaining => _end - _pos;

    void Need(int n) { if (_end - _pos < n) throw new EndOfStreamException(); }

    public byte Byte() { Need(1); return _data[_pos++]; }

    public uint Var()
    {
        uint v = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new FormatException("a number too long");
            byte b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
    }

    public ulong Var64()
    {
        ulong v = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 63) throw new FormatException("a number too long");
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
    }

    public int SignedVar() { uint v = Var(); return (int)(v >> 1) ^ -(int)(v & 1); }
    public long SignedVar64() { ulong v = Var64(); return (long)(v >> 1) ^ -(long)(v & 1); }

    /// <summary>A count or size: no more than the bytes left could hold.</summary>
    public int Count()
    {
        uint v = Var();
        if (v > int.MaxValue || v > (uint)(_end - _pos) * 8u + 16u) throw new FormatException($"a count of {v}");
        return (int)v;
    }

    public float Float() { Need(4); float f = BitConverter.Int32BitsToSingle(BitConverter.ToInt32(_data, _pos)); _pos += 4; return f; }
    public long Long() { Need(8); long v = BitConverter.ToInt64(_data, _pos); _pos += 8; return v; }
    public ulong ULong() { Need(8); ulong v = BitConverter.ToUInt64(_data, _pos); _pos += 8; return v; }

    public string String()
    {
        uint n = Var();
        if (n > _end - _pos) throw new EndOfStreamException();
        var s = Encoding.UTF8.GetString(_data, _pos, (int)n);
        _pos += (int)n;
        return s;
    }
}
