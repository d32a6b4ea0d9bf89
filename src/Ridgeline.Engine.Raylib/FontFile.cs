/*
 * Parses the big-endian tables of TrueType/OpenType files straight from bytes. ExtractFace turns
 * one face of a collection into a standalone file, and the other readers expect such a single-face
 * file. ReadCharacterMap and ReadAdvances both go through ReadCmap, which picks the best character
 * table and fills a CharacterMap, a glyph dictionary, or both. Missing tables give empty results,
 * while reads past the end of the data throw from the span slicing. A CharacterMap must be sealed
 * after its last range is added, because lookups see only the sealed copy.
 */
using System.Buffers.Binary;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// Reading font files without a native library: pulls one face out of a TrueType/OpenType
/// collection (raylib only reads single-face files) and answers which characters a face has.
/// </summary>
public static class FontFile
{
    const uint TtcTag = 0x74746366; // "ttcf"

    /// <summary>
    /// The 12 byte minimum also guarantees that FaceCount can read its four bytes at offset 8.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == TtcTag;

    public static int FaceCount(ReadOnlySpan<byte> data) =>
        IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]) : 1;

    /// <summary>
    /// A standalone font file for face <paramref name="index"/> of a collection: its table
    /// directory rebuilt with tables copied after it, 4-byte aligned. A single-face file comes back as is.
    /// </summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int index = 0)
    {
        // The index is not checked for a single-face file; any value returns a copy of the whole
        // data.
        if (!IsCollection(data)) return data.ToArray();
        int count = FaceCount(data);
        if (index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index), $"the collection has {count} faces");
        // Face offsets are 4 bytes each and follow the 12 byte header, so face 2 is found at byte
        // 20.
        int dir = checked((int)Read32(data, 12 + 4 * index));
        uint sfntVersion = Read32(data, dir);
        int numTables = Read16(data, dir + 4);
        int headerSize = 12 + 16 * numTables;
        long total = headerSize;
        // First pass: checks that each table lies inside the data and adds up the output size
        // before anything is allocated. Sums are kept in long so they cannot wrap.
        for (int i = 0; i < numTables; i++)
        {
            int rec = dir + 12 + 16 * i;
            long off = Read32(data, rec + 8), len = Read32(data, rec + 12);
            if (off + len > data.Length) throw new InvalidDataException("table runs past the end of the collection");
            // Rounds up to a multiple of 4: 13 becomes 16, and 16 stays 16.
            total += (len + 3) & ~3L;
        }
        var outBytes = new byte[checked((int)total)];
        var o = outBytes.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(o, sfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(o[4..], (ushort)numTables);
        // These fields depend on the number of tables alone, which does not change, so they can be
        // copied.
        data.Slice(dir + 6, 6).CopyTo(o[6..]); // searchRange, entrySelector, rangeShift
        int write = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = dir + 12 + 16 * i;
            // The casts cannot overflow: the first pass proved that offset plus length fits within
            // the data.
            int off = (int)Read32(data, rec + 8), len = (int)Read32(data, rec + 12);
            var dst = o.Slice(12 + 16 * i, 16);
            data.Slice(rec, 8).CopyTo(dst);                         // tag, checksum
            // Offsets in a collection count from the start of the whole file, so each one is
            // replaced by the table's place in the new file.
            BinaryPrimitives.WriteUInt32BigEndian(dst[8..], (uint)write);
            BinaryPrimitives.WriteUInt32BigEndian(dst[12..], (uint)len);
            data.Slice(off, len).CopyTo(o[write..]);
            // Skipped padding bytes stay zero, as the array was created zeroed.
            write += (len + 3) & ~3;
        }
        return outBytes;
    }

    /// <summary>Offset and length of a table in a single-face file, or (-1, 0).</summary>
    public static (int offset, int length) FindTable(ReadOnlySpan<byte> face, string tag)
    {
        // The range found is not checked against the file's length; that is left to the caller.
        // The tag must have at least four characters.
        if (face.Length < 12) return (-1, 0);
        // Packs the tag as it reads in the file, first character highest: "cmap" becomes
        // 0x636D6170.
        uint want = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        int n = Read16(face, 4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            if (rec + 16 > face.Length) break;
            if (Read32(face, rec) == want) return ((int)Read32(face, rec + 8), (int)Read32(face, rec + 12));
        }
        return (-1, 0);
    }

    static uint Read32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
    static int Read16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static short ReadS16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    /// <summary>The characters a single-face font maps to a glyph (from its Unicode cmap).</summary>
    public static CharacterMap ReadCharacterMap(ReadOnlySpan<byte> face)
    {
        var map = new CharacterMap();
        ReadCmap(face, map, null);
        map.Seal();
        return map;
    }

    /// <summary>
    /// Horizontal advances of a single-face font at raylib's rasterising size, as raylib keeps
    /// them: the font unit advance scaled to the pixel height (ascender − descender) and cut to
    /// whole pixels. Characters without a glyph are absent.
    /// </summary>
    public static Dictionary<int, int> ReadAdvances(ReadOnlySpan<byte> face, int pixelHeight)
    {
        var glyphs = new Dictionary<int, int>();
        ReadCmap(face, null, glyphs);
        var (hhea, hheaLen) = FindTable(face, "hhea");
        var (hmtx, hmtxLen) = FindTable(face, "hmtx");
        var advances = new Dictionary<int, int>(glyphs.Count);
        // The table must hold 36 bytes because the metric count read below occupies bytes 34 and
        // 35.
        if (hhea < 0 || hheaLen < 36 || hmtx < 0) return advances;
        int ascent = ReadS16(face, hhea + 4), descent = ReadS16(face, hhea + 6);
        int metrics = Read16(face, hhea + 34);
        if (metrics == 0 || ascent - descent == 0) return advances;
        // Descent is normally negative, so subtracting it adds. With ascent 1900, descent -500 and
        // 48 pixels the scale is 0.02, and an advance of 1130 units gives 22.6, stored as 22.
        float scale = pixelHeight / (float)(ascent - descent);
        foreach (var (cp, glyph) in glyphs)
        {
            // Glyphs past the last full metric share its advance: with 3 metrics, glyph 7 uses
            // entry 2.
            int g = Math.Min(glyph, metrics - 1);
            if (4 * g + 2 > hmtxLen) continue;
            advances[cp] = (int)(Read16(face, hmtx + 4 * g) * scale);
        }
        return advances;
    }

    /// <summary>
    /// Either output may be null when the caller does not need it; a missing or cut-off cmap table
    /// leaves both untouched.
    /// </summary>
    static void ReadCmap(ReadOnlySpan<byte> face, CharacterMap? map, Dictionary<int, int>? glyphs)
    {
        var (cmap, len) = FindTable(face, "cmap");
        if (cmap < 0 || cmap + len > face.Length) return;
        var t = face.Slice(cmap, len);
        int n = Read16(t, 2);
        // Ranks the subtables and keeps the first of the highest rank. Format 12 wins because it
        // reaches characters above U+FFFF, which 16-bit format 4 cannot. Unsupported kinds rank -1
        // and never beat the starting value.
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = 4 + 8 * i;
            int platform = Read16(t, rec), encoding = Read16(t, rec + 2);
            int sub = (int)Read32(t, rec + 4);
            if (sub + 2 > t.Length) continue;
            int format = Read16(t, sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) return;
        int fmt = Read16(t, best);
        if (fmt == 12)
        {
            int groups = (int)Read32(t, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int at = best + 16 + 12 * g;
                if (at + 12 > t.Length) break;
                int start = (int)Read32(t, at), end = (int)Read32(t, at + 4), glyph = (int)Read32(t, at + 8);
                if (glyph == 0) { start++; glyph++; } // the first code of the group maps to .notdef
                if (end < start) continue;
                map?.AddRange(start, end);
                // The glyph dictionary takes at most 0x20000 codes from one group, which bounds
                // the work for a huge range; the map still gets the full range.
                if (glyphs is not null)
                    for (int c = start; c <= end && c - start < 0x20000; c++) glyphs[c] = glyph + (c - start);
            }
        }
        else if (fmt == 4)
        {
            // The field is twice the segment count, which is also the byte length of each parallel
            // array. With 8 (4 segments) the ends begin at best + 14, the starts at + 24 after 2
            // bytes of padding, the deltas at + 32 and the range offsets at + 40.
            int segX2 = Read16(t, best + 6);
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = Read16(t, ends + 2 * s), start = Read16(t, starts + 2 * s);
                short delta = ReadS16(t, deltas + 2 * s);
                int rangeAt = ranges + 2 * s;
                int rangeOffset = Read16(t, rangeAt);
                // Skips the closing segment that starts at 0xFFFF, which marks the end of the
                // table.
                if (start == 0xFFFF) continue;
                // Joins neighbouring codes that have a glyph into one range. If codes 10 to 15
                // lack a glyph at 12, the map gets 10-11 and 13-15.
                int runStart = -1;
                for (int c = start; c <= end; c++)
                {
                    int glyph;
                    // Wraps at 16 bits: code 65 with delta -29 gives glyph 36.
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The offset counts from its own position in the range array, not from the
                        // start of the table. Glyph 0 read there means no glyph, so delta is not
                        // applied to it.
                        int at = rangeAt + rangeOffset + 2 * (c - start);
                        glyph = at + 2 <= t.Length ? Read16(t, at) : 0;
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0)
                    {
                        if (runStart < 0) runStart = c;
                        if (glyphs is not null) glyphs[c] = glyph;
                    }
                    else if (runStart >= 0) { map?.AddRange(runStart, c - 1); runStart = -1; }
                }
                if (runStart >= 0) map?.AddRange(runStart, end);
            }
        }
    }
}

/// <summary>Sorted ranges of characters a face covers.</summary>
public sealed class CharacterMap
{
    readonly List<(int start, int end)> _ranges = new();
    (int start, int end)[] _sorted = Array.Empty<(int, int)>();

    internal void AddRange(int start, int end) => _ranges.Add((start, end));

    /// <summary>
    /// Must follow the last AddRange. Ranges are sorted but not merged, and the binary search in
    /// Contains relies on them not overlapping.
    /// </summary>
    internal void Seal()
    {
        _ranges.Sort(static (a, b) => a.start.CompareTo(b.start));
        _sorted = _ranges.ToArray();
    }

    public int RangeCount => _sorted.Length;

    public bool Contains(int codepoint)
    {
        // Both ends of a range are inclusive. An empty map starts with hi at -1 and returns false
        // at once.
        int lo = 0, hi = _sorted.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var r = _sorted[mid];
            if (codepoint < r.start) hi = mid - 1;
            else if (codepoint > r.end) lo = mid + 1;
            else return true;
        }
        return false;
    }
}
