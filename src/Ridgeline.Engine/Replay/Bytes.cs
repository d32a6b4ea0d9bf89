/*
 * Packs values into one growing array and reads them back from a range of bytes through a moving
 * cursor. The bytes carry no type tags, so reads must follow the order and kinds of the writes
 * exactly. Varints keep small numbers short, and signed ones are zigzagged first so small
 * negatives stay short too. The reader checks its range before it touches the array.
 */
using System.Text;

namespace Ridgeline.Engine.Replay;

/// <summary>Little-endian values and LEB128 varints into a growing buffer.</summary>
internal sealed class ByteWriter
{
    byte[] _buf = new byte[64 * 1024];
    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, Length);

    /// <summary>
    /// Keeps the grown array for reuse; later writes overwrite what an earlier Written span shows.
    /// </summary>
    public void Clear() => Length = 0;

    void Room(int n)
    {
        if (Length + n <= _buf.Length) return;
        // Doubling keeps appends cheap; the second size wins when one write needs more than that.
        Array.Resize(ref _buf, Math.Max(_buf.Length * 2, Length + n));
    }

    public void Byte(byte b) { Room(1); _buf[Length++] = b; }
    public void Bytes(ReadOnlySpan<byte> b) { Room(b.Length); b.CopyTo(_buf.AsSpan(Length)); Length += b.Length; }
    /// <summary>
    /// Seven bits a byte, lowest first, with the high bit meaning more follow: 300 becomes AC 02.
    /// Five bytes cover 32 bits.
    /// </summary>
    public void Var(uint v) { Room(5); while (v >= 0x80) { _buf[Length++] = (byte)(v | 0x80); v >>= 7; } _buf[Length++] = (byte)v; }
    public void Var64(ulong v) { Room(10); while (v >= 0x80) { _buf[Length++] = (byte)(v | 0x80); v >>= 7; } _buf[Length++] = (byte)v; }
    /// <summary>
    /// Folds the sign into the lowest bit: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    public void SignedVar(int v) => Var((uint)((v << 1) ^ (v >> 31)));
    public void SignedVar64(long v) => Var64((ulong)((v << 1) ^ (v >> 63)));
    public void Float(float f) { Room(4); BitConverter.TryWriteBytes(_buf.AsSpan(Length), BitConverter.SingleToInt32Bits(f)); Length += 4; }
    public void Long(long v) { Room(8); BitConverter.TryWriteBytes(_buf.AsSpan(Length), v); Length += 8; }
    public void ULong(ulong v) { Room(8); BitConverter.TryWriteBytes(_buf.AsSpan(Length), v); Length += 8; }
    public void String(string s)
    {
        // The prefix counts encoded bytes, not characters.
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
            // Shift 28 is the fifth byte; a sixth is refused.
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

    /// <summary>
    /// Undoes the zigzag: 3 gives 1 ^ -1, which is -2.
    /// </summary>
    public int SignedVar() { uint v = Var(); return (int)(v >> 1) ^ -(int)(v & 1); }
    public long SignedVar64() { ulong v = Var64(); return (long)(v >> 1) ^ -(long)(v & 1); }

    /// <summary>A count or size: no more than the bytes left could hold.</summary>
    public int Count()
    {
        uint v = Var();
        // Stops a damaged count before a caller loops on it; with 10 bytes left, 96 is the most
        // accepted.
        if (v > int.MaxValue || v > (uint)(_end - _pos) * 8u + 16u) throw new FormatException($"a count of {v}");
        return (int)v;
    }

    public float Float() { Need(4); float f = BitConverter.Int32BitsToSingle(BitConverter.ToInt32(_data, _pos)); _pos += 4; return f; }
    public long Long() { Need(8); long v = BitConverter.ToInt64(_data, _pos); _pos += 8; return v; }
    public ulong ULong() { Need(8); ulong v = BitConverter.ToUInt64(_data, _pos); _pos += 8; return v; }

    public string String()
    {
        uint n = Var();
        // Compared as long, so a huge length cannot turn negative and pass; the casts below rely
        // on this.
        if (n > _end - _pos) throw new EndOfStreamException();
        var s = Encoding.UTF8.GetString(_data, _pos, (int)n);
        _pos += (int)n;
        return s;
    }
}
