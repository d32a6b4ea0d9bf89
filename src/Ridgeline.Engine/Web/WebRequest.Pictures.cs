namespace Ridgeline.Engine.Web;

/// <summary>Pictures from the network: checked from their own headers before a pixel is decoded, and kept no larger than asked.</summary>
public sealed partial class WebRequest
{
    static ReadOnlySpan<byte> PngSignature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
    static ReadOnlySpan<byte> JpegSignature => new byte[] { 0xFF, 0xD8, 0xFF };

    /// <summary>A PNG or JPEG into an RGBA picture at its full size; null with a reason when it is not one.</summary>
    public static Texture? DecodePicture(byte[] data, Uri? source, out string error) => DecodePicture(data, source, 0, 0, null, out error);

    /// <summary>
    /// A PNG or JPEG into an RGBA picture; null with a reason when it is not one. The size is read
    /// from the header and checked (per side and in total) before any pixel is decoded, the
    /// decoder must read the same size from it, and at most <see cref="MaxConcurrentDecodes"/>
    /// pictures decode at once. A picture larger than <paramref name="maxWidth"/> ×
    /// <paramref name="maxHeight"/> (0: no limit) is scaled down to fit, keeping its shape.
    /// <paramref name="reserve"/> is asked for the bytes the kept picture will hold before it is
    /// decoded; when it says no, nothing is decoded.
    /// </summary>
    public static Texture? DecodePicture(byte[] data, Uri? source, int maxWidth, int maxHeight, Func<long, string?>? reserve, out string error)
    {
        var head = data.AsSpan();
        bool png = head.StartsWith(PngSignature), jpeg = head.StartsWith(JpegSignature);
        if (!png && !jpeg) { error = "Not a picture: only PNG and JPEG are accepted"; return null; }
        string kind = png ? "PNG" : "JPEG";
        // our own reading of the header: the decoder's loops for ever on some cut-short JPEG headers
        string? damage = png ? ScanPng(data, out int w, out int h) : ScanJpeg(data, out w, out h);
        if (damage is not null) { error = $"Not a picture: the {kind} {damage}"; return null; }
        if (w <= 0 || h <= 0 || w > MaxPictureSide || h > MaxPictureSide || (long)w * h > MaxPicturePixels)
        {
            error = $"Picture too large: {w} x {h} (limit {MaxPictureSide} a side, {MaxPicturePixels} pixels)";
            return null;
        }
        // the decoder reads its own header: it must find the size that was checked
        var info = DecoderInfo(data);
        if (info is not { } found || found.Width != w || found.Height != h)
        {
            error = $"Not a picture: the {kind} header says {w} x {h}, but the decoder reads {(info is { } f ? $"{f.Width} x {f.Height}" : "no size")}";
            return null;
        }
        var (fitW, fitH) = FitSize(w, h, maxWidth, maxHeight);
        if (reserve?.Invoke((long)fitW * fitH * 4) is { } refused) { error = refused; return null; }
        bool kept = false;
        // a large picture's decode holds some 45 MB while it runs: one of those at a time
        bool large = (long)w * h >= LargeDecodePixels;
        if (large) { NativeMemoryTrim.Prepare(); _largeDecodeSlot.Wait(); }
        _decodeSlots.Wait();
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width != w || img.Height != h || img.Data is null || img.Data.Length != w * h * 4)
            {
                error = $"Not a picture: the {kind} decoded to {img.Width} x {img.Height}, not the {w} x {h} its header says";
                return null;
            }
            byte[] pixels = fitW == w && fitH == h ? img.Data : Shrink(img.Data, w, h, fitW, fitH);
            error = "";
            string name = source is null ? "picture" : Path.GetFileName(source.AbsolutePath);
            kept = true;
            return new Texture(fitW, fitH, pixels, name.Length > 0 ? name : "picture");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = $"Not a picture: the {kind} data is damaged or cut short ({Reason(ex)})";
            return null;
        }
        finally
        {
            _decodeSlots.Release();
            if (large) _largeDecodeSlot.Release();
            if (!kept) reserve?.Invoke(-(long)fitW * fitH * 4);
            // the decoder's working buffers are native memory; the C allocator keeps what is freed
            // in per-thread pools, so a burst of large decodes would keep hundreds of MB: give it back
            if (large) NativeMemoryTrim.Run();
        }
    }

    static StbImageSharp.ImageInfo? DecoderInfo(byte[] data)
    {
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            return StbImageSharp.ImageInfo.FromStream(ms);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { return null; }
    }

    /// <summary>The size a w × h picture is kept at to fit inside max (0: no limit on that side), its shape kept.</summary>
    public static (int w, int h) FitSize(int w, int h, int maxWidth, int maxHeight)
    {
        double scale = 1.0;
        if (maxWidth > 0 && w > maxWidth) scale = Math.Min(scale, (double)maxWidth / w);
        if (maxHeight > 0 && h > maxHeight) scale = Math.Min(scale, (double)maxHeight / h);
        if (scale >= 1.0) return (w, h);
        return (Math.Max(1, (int)Math.Round(w * scale)), Math.Max(1, (int)Math.Round(h * scale)));
    }

    /// <summary>Area-averaged RGBA scale-down (each kept pixel is the mean of the block it covers).</summary>
    static byte[] Shrink(byte[] src, int w, int h, int nw, int nh)
    {
        var dst = new byte[nw * nh * 4];
        Span<long> sum = stackalloc long[4];
        for (int y = 0; y < nh; y++)
        {
            int y0 = (int)((long)y * h / nh), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * h / nh));
            for (int x = 0; x < nw; x++)
            {
                int x0 = (int)((long)x * w / nw), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * w / nw));
                sum.Clear();
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = (sy * w + x0) * 4;
                    for (int sx = x0; sx < x1; sx++, row += 4)
                    {
                        sum[0] += src[row]; sum[1] += src[row + 1]; sum[2] += src[row + 2]; sum[3] += src[row + 3];
                    }
                }
                long n = (long)(y1 - y0) * (x1 - x0);
                int o = (y * nw + x) * 4;
                for (int c = 0; c < 4; c++) dst[o + c] = (byte)((sum[c] + n / 2) / n);
            }
        }
        return dst;
    }

    static int BE16(byte[] b, int at) => (b[at] << 8) | b[at + 1];
    static long BE32(byte[] b, int at) => ((long)b[at] << 24) | ((long)b[at + 1] << 16) | ((long)b[at + 2] << 8) | b[at + 3];

    /// <summary>Walks the chunks: the header first, every chunk inside the file, picture data and an end. Null when sound.</summary>
    static string? ScanPng(byte[] d, out int w, out int h)
    {
        w = h = 0;
        int at = 8;
        bool header = false, pixels = false;
        while (true)
        {
            if (at + 8 > d.Length) return "data is cut short (no end chunk)";
            long len = BE32(d, at);
            string type = d.AsSpan(at + 4, 4).IndexOfAnyExceptInRange((byte)'A', (byte)'z') < 0 ? System.Text.Encoding.ASCII.GetString(d, at + 4, 4) : "?";
            if (len > d.Length - at - 12) return $"data is cut short (chunk '{type}' runs past the end)";
            if (!header)
            {
                if (type != "IHDR" || len != 13) return "header chunk is missing";
                long lw = BE32(d, at + 8), lh = BE32(d, at + 12);
                w = (int)Math.Min(lw, int.MaxValue); h = (int)Math.Min(lh, int.MaxValue);
                header = true;
            }
            else if (type == "IDAT") pixels = true;
            else if (type == "IEND") return pixels ? null : "holds no picture data";
            at += 12 + (int)len;
        }
    }

    /// <summary>
    /// Walks every segment, through the picture data to the end: every segment inside the file,
    /// one frame header (a second one could give the decoder another size than the one checked)
    /// and a frame header before the first scan. Null when sound.
    /// </summary>
    static string? ScanJpeg(byte[] d, out int w, out int h)
    {
        w = h = 0;
        int at = 2;
        int frames = 0;
        bool scan = false;
        while (true)
        {
            if (at + 2 > d.Length) return scan ? null : "header is cut short"; // a cut-short scan decodes as far as it goes
            if (d[at] != 0xFF)
            {
                if (!scan) return "header is damaged (a segment marker is missing)";
                at++; // picture data between markers
                continue;
            }
            byte marker = d[at + 1];
            if (marker == 0xFF) { at++; continue; } // fill byte
            if (scan && marker == 0x00) { at += 2; continue; } // a stuffed 0xFF inside picture data
            at += 2;
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue; // markers without a length
            if (marker == 0xD9) return scan ? null : "ends before its picture data";
            if (at + 2 > d.Length) return scan ? null : "header is cut short";
            int len = BE16(d, at);
            if (len < 2 || at + len > d.Length) return scan ? null : "header is cut short (a segment runs past the end)";
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (++frames > 1) return "holds more than one frame header";
                if (len < 8) return "frame header is damaged";
                h = BE16(d, at + 3);
                w = BE16(d, at + 5);
            }
            else if (marker == 0xDA)
            {
                if (frames == 0) return "has picture data before its frame header";
                scan = true;
            }
            at += len;
        }
    }

    static string Reason(Exception ex) =>
        string.IsNullOrWhiteSpace(ex.Message) ? ex.GetType().Name : $"{ex.GetType().Name}: {ex.Message}";
}

/// <summary>
/// The picture decoder's working buffers are native memory, and glibc keeps large freed blocks
/// in per-thread pools (raising its mmap threshold after each one), so a burst of big decodes on
/// pool threads would keep hundreds of MB. A fixed threshold gives every large block its own
/// mapping, handed back when it is freed; a trim after a big decode returns what is left.
/// Nothing happens where the calls are missing (not glibc).
/// </summary>
internal static partial class NativeMemoryTrim
{
    const int M_MMAP_THRESHOLD = -3;
    const int MmapThresholdBytes = 256 * 1024;
    static bool _missing = !OperatingSystem.IsLinux();
    static int _prepared;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>Once per process, before the first large decode.</summary>
    public static void Prepare()
    {
        if (_missing || Interlocked.Exchange(ref _prepared, 1) != 0) return;
        try { MallOpt(M_MMAP_THRESHOLD, MmapThresholdBytes); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }

    public static void Run()
    {
        if (_missing) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }
}
