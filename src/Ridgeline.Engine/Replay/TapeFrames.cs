/*
 * Turns the stream of per-frame input into a compact byte record and back. The encoder compares
 * each frame with the last state it wrote and emits a set of part flags followed by the changed
 * values; frames with nothing to say are counted and written later as one repeat record. The
 * decoder holds the same running state and applies each record to it, so the flags, the order of
 * the values and the starting defaults must agree on both sides. Marks and the end go through the
 * encoder too, because pending repeats have to be written before them.
 */
using System.Numerics;

namespace Ridgeline.Engine.Replay;

/// <summary>One frame on the tape: its time step, the screen and the input it read.</summary>
internal sealed class TapeFrame
{
    public long stepMicros;
    public readonly RawInput input = new();
    public int width, height;
    /// <summary>
    /// These defaults are the base both encoder and decoder start from, so changing one changes how
    /// the first frame of an existing tape is read.
    /// </summary>
    public bool focus = true, fullScreen;
    public float dpi = 96f;

    public void CaptureScreen(ScreenInfo screen)
    {
        width = screen.width; height = screen.height; focus = screen.hasFocus; fullScreen = screen.fullScreen; dpi = screen.dpi;
    }

    public void ApplyScreen(ScreenInfo screen)
    {
        screen.width = width; screen.height = height; screen.hasFocus = focus; screen.fullScreen = fullScreen; screen.dpi = dpi;
    }

    /// <summary>
    /// Array contents are copied, not references, so the target stays a snapshot while the source
    /// is refilled for the next frame.
    /// </summary>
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
    /// <summary>
    /// Frames equal to _prev that are counted but not yet written.
    /// </summary>
    int _repeat;

    public void Write(TapeFrame f, ByteWriter w)
    {
        var parts = RunFile.Part.None;
        var p = _prev;
        if (f.stepMicros != p.stepMicros) parts |= RunFile.Part.Time;
        if (!f.input.keys.AsSpan().SequenceEqual(p.input.keys)) parts |= RunFile.Part.Keys;
        if (!f.input.mouse.AsSpan().SequenceEqual(p.input.mouse)) parts |= RunFile.Part.Mouse;
        // A move between whole positions is stored as a difference: (100, 50) to (103, 48) writes
        // 3 and -2. If either end has a fraction, the cast to int would lose it, so both floats
        // are written in full.
        if (f.input.pointer != p.input.pointer)
            parts |= Whole(f.input.pointer) && Whole(p.input.pointer) ? RunFile.Part.PointerPixels : RunFile.Part.PointerExact;
        // Wheel, text and touches are tested against their "nothing" values, not against _prev,
        // since the decoder clears them before every frame. A touchCount of 0 still writes a
        // record; only a negative one means none.
        if (f.input.scroll != 0f) parts |= RunFile.Part.Scroll;
        if (!f.input.pad.AsSpan().SequenceEqual(p.input.pad)) parts |= RunFile.Part.Pad;
        if (!f.input.axes.AsSpan().SequenceEqual(p.input.axes)) parts |= RunFile.Part.Axes;
        if (f.width != p.width || f.height != p.height || f.focus != p.focus || f.fullScreen != p.fullScreen || f.dpi != p.dpi) parts |= RunFile.Part.Screen;
        if (f.input.typed.Length > 0) parts |= RunFile.Part.Text;
        if (f.input.touchCount >= 0) parts |= RunFile.Part.Touches;
        if (f.input.padConnected != p.input.padConnected) parts |= RunFile.Part.PadConnected;

        // _prev needs no update here, as everything it carries is already equal.
        if (parts == RunFile.Part.None) { _repeat++; return; }
        FlushRepeat(w);
        w.Var((uint)parts);
        // Steps are differences too: 16667 then 16670 writes 3, and the first frame counts from 0.
        if ((parts & RunFile.Part.Time) != 0) w.SignedVar64(f.stepMicros - p.stepMicros);
        if ((parts & RunFile.Part.Keys) != 0)
        {
            int n = 0;
            // Only the indices of changed keys are written, preceded by their number; the decoder
            // flips each one.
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
            // One bit per axis in a byte leaves room for eight axes; the values after it are
            // absolute, not differences.
            w.Byte(mask);
            for (int i = 0; i < f.input.axes.Length; i++) if ((mask & (1 << i)) != 0) w.Float(f.input.axes[i]);
        }
        if ((parts & RunFile.Part.Screen) != 0)
        {
            // A negative size becomes 0, because cast to uint it would turn into a huge number.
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
        // This must come after the last value is written, since the differences above are taken
        // against the old _prev.
        f.CopyTo(_prev);
    }

    /// <summary>A digest of the world after the frame just written, and its game time.</summary>
    public void WriteMark(ByteWriter w, ulong digest, float seconds)
    {
        // Repeats go out first so that the decoder has counted those frames when it meets the
        // mark.
        FlushRepeat(w);
        w.Var((uint)RunFile.Part.Mark);
        w.ULong(digest);
        w.Float(seconds);
    }

    public void WriteEnd(ByteWriter w)
    {
        // Without this, unchanged frames at the end of the run would be missing from the tape.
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

    /// <summary>
    /// Below 2^24 a float can hold every whole number. NaN and infinity fail the test and so are
    /// written as exact floats.
    /// </summary>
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
    /// <summary>
    /// Frames handed out so far, repeated ones included; it is raised only after the marks ahead of
    /// a frame are reported.
    /// </summary>
    int _frames;

    /// <summary>Just past the end mark once <see cref="Next"/> has returned false.</summary>
    public int Position => _r.Position;

    /// <summary>The next frame into <paramref name="f"/>; false at the end mark.</summary>
    public bool Next(TapeFrame f)
    {
        if (_ended) return false;
        var s = _state;
        s.input.scroll = 0f; s.input.typed = ""; s.input.touchCount = -1;
        // A repeated frame reads no bytes: the carried state stands and the one-frame values were
        // just cleared.
        if (_repeat > 0) { _repeat--; _frames++; Out(f); return true; }
        var parts = (RunFile.Part)_r.Var();
        // Marks take up no frame, so reading goes on to the next real record. Marks behind the
        // last frame are reached only by one more call, which ends at the end mark.
        while (parts == RunFile.Part.Mark)
        {
            ulong digest = _r.ULong();
            float seconds = _r.Float();
            onMark?.Invoke(_frames, digest, seconds);
            parts = (RunFile.Part)_r.Var();
        }
        // An unknown flag has values of unknown length, so everything after it would be misread.
        if ((parts & ~RunFile.Part.Known) != 0) throw new FormatException($"a frame record of unknown kind 0x{(uint)parts:X}");
        if (parts == RunFile.Part.End) { _ended = true; return false; }
        _frames++;
        if (parts == RunFile.Part.Repeat)
        {
            uint n = _r.Var();
            if (n == 0) throw new FormatException("an empty run of frames");
            // The count includes the frame returned now: 3 leaves 2 for later calls.
            _repeat = (int)Math.Min(n, int.MaxValue) - 1;
            Out(f);
            return true;
        }
        // Repeat and End standing alone were handled above, so any of these flags left here is
        // combined with another.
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
        // Arguments are evaluated left to right, which keeps X read before Y, as written.
        if ((parts & RunFile.Part.PointerPixels) != 0)
            s.input.pointer = new Vector2(s.input.pointer.X + _r.SignedVar(), s.input.pointer.Y + _r.SignedVar());
        if ((parts & RunFile.Part.PointerExact) != 0) s.input.pointer = new Vector2(_r.Float(), _r.Float());
        if ((parts & RunFile.Part.Scroll) != 0) s.input.scroll = _r.Float();
        if ((parts & RunFile.Part.Pad) != 0)
        {
            uint toggled = _r.Var();
            // Shift counts on a uint wrap at 32, so this check relies on a pad array shorter than
            // that.
            if (toggled >> s.input.pad.Length != 0) throw new FormatException("a pad button out of range");
            for (int i = 0; i < s.input.pad.Length; i++) if ((toggled & (1u << i)) != 0) s.input.pad[i] = !s.input.pad[i];
        }
        if ((parts & RunFile.Part.Axes) != 0)
        {
            byte mask = _r.Byte();
            // Clamping cannot make later frames drift, since each value replaces the old one.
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
            // Checked before the loop, which would otherwise run past the fixed touch array.
            if (n > s.input.touches.Length) throw new FormatException($"{n} touches in one frame");
            s.input.touchCount = n;
            for (int i = 0; i < n; i++)
            {
                // The initialisers read from the tape in the order they stand, so they must keep
                // the encoder's order.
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

    /// <summary>
    /// Adds the one-frame values that CopyTo leaves out. Only the first touchCount touches are
    /// refreshed; later entries in the target may be from older frames.
    /// </summary>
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
