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
            TapeFrame frame = new(), before = new();
            int frames = 0, width = 0, height = 0, presses = 0, moves = 0;
            long micros = 0;
            while (decoder.Next(frame))
            {
                if (frames == 0) { width = frame.width; height = frame.height; }
                presses += Presses(before.input.keys, frame.input.keys) + Presses(before.input.mouse, frame.input.mouse) + Presses(before.input.pad, frame.input.pad);
                if (frames > 0 && frame.input.pointer != before.input.pointer) moves++;
                frame.CopyTo(before);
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
            return new RunTape(header, result, data, framesAt, decoder.Position, frames, micros, marks, width, height) { presses = presses, pointerMoves = moves };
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

    static int Presses(bool[] before, bool[] now)
    {
        int n = 0;
        for (int i = 0; i < now.Length; i++) if (now[i] && !before[i]) n++;
        return n;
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
    /// <summary>Keys and buttons (mouse and pad) that went down in the run.</summary>
    public int presses { get; init; }
    /// <summary>Frames in which the pointer moved.</summary>
    public int pointerMoves { get; init; }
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
