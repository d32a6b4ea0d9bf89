using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Ridgeline.Engine.Web;

public enum WebReplyKind { Text, Bytes, Picture }

/// <summary>
/// An HTTP(S) GET that a routine can wait for (<c>yield return request.Send();</c>). The
/// transfer runs on a background task; the result is handed over on the main thread at the
/// end of a frame. Failures (no connection, a non-2xx status, a time-out, an empty or too
/// large reply, a picture that does not decode) end the request with <see cref="error"/> set;
/// nothing is thrown into the frame.
/// </summary>
public sealed class WebRequest : IRoutineWait
{
    public const int MaxTextBytes = 1 << 20;       // 1 MiB
    public const int MaxPictureBytes = 8 << 20;    // 8 MiB
    public const int MaxBytesDefault = 8 << 20;
    /// <summary>Largest picture side accepted; a tiny file may claim a huge picture.</summary>
    public const int MaxPictureSide = 8192;
    /// <summary>Most pixels accepted in one picture (16 MiB once decoded), read from the header before decoding.</summary>
    public const long MaxPicturePixels = 2048L * 2048L;
    /// <summary>Pictures decoded at the same time; more wait their turn, so a burst of downloads cannot pile up decode buffers.</summary>
    public const int MaxConcurrentDecodes = 2;
    /// <summary>After a picture this large (1024 x 1024) or larger, freed native memory is handed back to the system.</summary>
    public const long LargeDecodePixels = 1024L * 1024L;
    /// <summary>Redirects followed before the request gives up.</summary>
    public const int MaxRedirects = 5;

    static readonly SemaphoreSlim _decodeSlots = new(MaxConcurrentDecodes, MaxConcurrentDecodes);

    /// <summary>Pictures being decoded right now.</summary>
    public static int DecodesRunning => MaxConcurrentDecodes - _decodeSlots.CurrentCount;

    public readonly string url;
    public readonly WebReplyKind kind;
    /// <summary>Seconds before the request gives up (0 or less = 30).</summary>
    public float timeout = 30f;
    /// <summary>Size cap of the reply body in bytes.</summary>
    public int maxBytes;
    /// <summary>A picture larger than this is scaled down to fit when it is decoded (0: no limit on that side).</summary>
    public int maxWidth, maxHeight;
    /// <summary>Whether the picture counts towards the runtime's budget for downloaded pictures (<see cref="WebSystem.PictureBudgetBytes"/>).</summary>
    public bool budgeted = true;
    /// <summary>Set when the picture was not kept because the budget for downloaded pictures was spent.</summary>
    public bool overBudget { get; private set; }

    public bool isDone { get; private set; }
    public bool isSent { get; private set; }
    /// <summary>Null on success; otherwise why the request failed.</summary>
    public string? error { get; private set; }
    public bool isError => error is not null;
    public long responseCode { get; private set; }
    public string text { get; private set; } = "";
    public byte[] bytes { get; private set; } = Array.Empty<byte>();
    public Texture? texture { get; private set; }
    /// <summary>Called on the main thread when the request ends.</summary>
    public event Action<WebRequest>? completed;

    public bool keepWaiting => !isDone;

    CancellationTokenSource? _cts;

    WebRequest(string url, WebReplyKind kind)
    {
        this.url = url ?? "";
        this.kind = kind;
        maxBytes = kind switch { WebReplyKind.Text => MaxTextBytes, WebReplyKind.Picture => MaxPictureBytes, _ => MaxBytesDefault };
    }

    public static WebRequest Get(string url) => new(url, WebReplyKind.Text);
    public static WebRequest GetBytes(string url) => new(url, WebReplyKind.Bytes);
    public static WebRequest GetTexture(string url) => new(url, WebReplyKind.Picture);

    /// <summary>Starts the transfer on the current runtime; yield the result to wait for it.</summary>
    public WebRequest Send() => Send(GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running."));

    public WebRequest Send(GameRuntime runtime)
    {
        if (isSent) return this;
        isSent = true;
        var system = runtime.System<WebSystem>();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            system.Post(new Result(this) { error = $"Not an http or https address: '{url}'" });
            return this;
        }
        float limitSeconds = timeout > 0f ? timeout : 30f;
        // a picture's clock starts when its turn comes, not while it waits behind the others
        bool picture = kind == WebReplyKind.Picture;
        _cts = picture ? new CancellationTokenSource() : new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds));
        var cts = _cts;
        var token = _cts.Token;
        int cap = Math.Max(0, maxBytes);
        var kindCopy = kind;
        var fit = (maxWidth, maxHeight);
        var budget = kind == WebReplyKind.Picture && budgeted ? system : null;
        Task.Run(async () =>
        {
            Result r;
            bool slot = false;
            try
            {
                if (picture)
                {
                    await system.PictureSlots.WaitAsync(token).ConfigureAwait(false);
                    slot = true;
                    cts.CancelAfter(TimeSpan.FromSeconds(limitSeconds));
                }
                r = await Fetch(uri, kindCopy, cap, fit, budget, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_aborted) { r = new Result(this) { error = "Aborted" }; }
            catch (OperationCanceledException) { r = new Result(this) { error = $"Timed out after {limitSeconds:0.#} s" }; }
            catch (HttpRequestException ex) { r = new Result(this) { error = "Cannot connect: " + ex.Message }; }
            catch (Exception ex) { r = new Result(this) { error = "Request failed: " + ex.Message }; }
            finally { if (slot) system.PictureSlots.Release(); }
            system.Post(r);
        });
        return this;
    }

    volatile bool _aborted;

    /// <summary>Stops the transfer; the request ends with the error "Aborted".</summary>
    public void Abort()
    {
        if (isDone || _cts is null) return;
        _aborted = true;
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
    }

    async Task<Result> Fetch(Uri uri, WebReplyKind k, int cap, (int w, int h) fit, WebSystem? budget, CancellationToken token)
    {
        // redirects are followed here rather than by the handler, so a loop or a long chain says what it is
        var visited = new HashSet<string>(StringComparer.Ordinal) { uri.AbsoluteUri };
        HttpResponseMessage resp;
        for (int hop = 0; ; hop++)
        {
            using (var req = new HttpRequestMessage(HttpMethod.Get, uri))
                resp = await WebSystem.Client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)resp.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308) || resp.Headers.Location is not { } location) break;
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            string? refused =
                next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps ? $"Redirect to a non-http address refused: '{next}'" :
                !visited.Add(next.AbsoluteUri) ? $"Redirect loop: '{next}' was already visited" :
                hop >= MaxRedirects ? $"Too many redirects (more than {MaxRedirects})" : null;
            if (refused is not null)
            {
                resp.Dispose();
                return new Result(this) { code = status, error = refused };
            }
            resp.Dispose();
            uri = next;
        }
        using var _ = resp;
        var res = new Result(this) { code = (long)resp.StatusCode };
        long? declared = resp.Content.Headers.ContentLength;
        if (declared > cap) { res.error = $"Reply too large: {declared} bytes (limit {cap})"; return res; }
        byte[] body;
        await using (var stream = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
        {
            // a stated length sizes the buffer once (a large reply grown by doubling holds up to three times its size)
            var buf = new MemoryStream(declared is long d && d > 0 ? (int)d : 0);
            var chunk = new byte[16384];
            while (true)
            {
                int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0) break;
                if (buf.Length + n > cap) { res.error = $"Reply too large: more than {cap} bytes"; return res; }
                buf.Write(chunk, 0, n);
            }
            body = buf.Length == buf.Capacity ? buf.GetBuffer() : buf.ToArray();
        }
        res.bytes = body;
        if (k == WebReplyKind.Text || !resp.IsSuccessStatusCode) res.text = Decode(body, resp.Content.Headers.ContentType);
        if (!resp.IsSuccessStatusCode)
        {
            res.error = $"HTTP {(int)resp.StatusCode} {resp.ReasonPhrase}".TrimEnd();
            return res;
        }
        if (body.Length == 0) { res.error = "Empty reply"; return res; }
        if (k == WebReplyKind.Picture)
        {
            bool refused = false;
            res.texture = DecodePicture(body, uri, fit.w, fit.h, budget is null ? null : bytes =>
            {
                string? no = budget.Reserve(bytes);
                refused |= no is not null;
                return no;
            }, out var why);
            if (res.texture is null) { res.error = why; res.overBudget = refused; }
            else budget?.Track(res.texture);
        }
        return res;
    }

    /// <summary>Text in the reply's charset when it is one of the plain ones; anything else (UTF-7, unknown names) is read as UTF-8.</summary>
    static string Decode(byte[] body, MediaTypeHeaderValue? type)
    {
        Encoding enc = Encoding.UTF8;
        var cs = type?.CharSet?.Trim('"', ' ').ToLowerInvariant();
        switch (cs)
        {
            case "us-ascii" or "ascii": enc = Encoding.ASCII; break;
            case "iso-8859-1" or "latin1" or "latin-1": enc = Encoding.Latin1; break;
            case "utf-16" or "utf-16le": enc = Encoding.Unicode; break;
            case "utf-16be": enc = Encoding.BigEndianUnicode; break;
            case "utf-32" or "utf-32le": enc = Encoding.UTF32; break;
        }
        var s = enc.GetString(body);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }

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
        if ((long)w * h >= LargeDecodePixels) NativeMemoryTrim.Prepare();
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
            if (!kept) reserve?.Invoke(-(long)fitW * fitH * 4);
            // the decoder's working buffers are native memory; the C allocator keeps what is freed
            // in per-thread pools, so a burst of large decodes would keep hundreds of MB: give it back
            if ((long)w * h >= LargeDecodePixels) NativeMemoryTrim.Run();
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

    internal void Complete(Result r, EngineLog log)
    {
        if (isDone) return;
        responseCode = r.code;
        text = r.text ?? "";
        bytes = r.bytes ?? Array.Empty<byte>();
        texture = r.texture;
        error = r.error;
        overBudget = r.overBudget;
        isDone = true;
        _cts?.Dispose();
        try { completed?.Invoke(this); }
        catch (Exception ex) { log.Error($"A web request listener failed: {ex}"); }
    }

    internal sealed class Result
    {
        public readonly WebRequest request;
        public long code;
        public string? text;
        public byte[]? bytes;
        public Texture? texture;
        public string? error;
        public bool overBudget;
        public Result(WebRequest r) { request = r; }
    }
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

/// <summary>Hands finished web requests back to the main thread, once a frame.</summary>
public sealed class WebSystem : IRuntimeSystem
{
    static readonly Lazy<HttpClient> _client = new(() =>
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var c = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("Ridgeline/1.0");
        return c;
    });

    internal static HttpClient Client => _client.Value;

    readonly GameRuntime _rt;
    readonly ConcurrentQueue<WebRequest.Result> _done = new();

    public WebSystem(GameRuntime runtime) { _rt = runtime; }

    /// <summary>Pictures downloading at the same time; the rest wait their turn, so a catalogue's burst holds a few replies, not all.</summary>
    public const int MaxPictureFetches = 4;
    internal readonly SemaphoreSlim PictureSlots = new(MaxPictureFetches, MaxPictureFetches);

    /// <summary>Decoded bytes all downloaded pictures of a run may hold together; past it a further picture is not kept.</summary>
    public long PictureBudgetBytes = 64L << 20;

    long _pictureBytes;
    readonly Dictionary<Texture, long> _kept = new(ReferenceEqualityComparer.Instance);

    /// <summary>Decoded bytes the downloaded pictures hold now (and those being decoded).</summary>
    public long PictureBytes => Interlocked.Read(ref _pictureBytes);

    /// <summary>Takes <paramref name="bytes"/> of the budget (a negative amount gives it back); null when granted, else why not.</summary>
    internal string? Reserve(long bytes)
    {
        while (true)
        {
            long now = Interlocked.Read(ref _pictureBytes);
            long next = now + bytes;
            if (bytes > 0 && next > PictureBudgetBytes)
                return $"Picture not kept: downloaded pictures already hold {now / (1024.0 * 1024.0):0.#} MB and this one needs {bytes / (1024.0 * 1024.0):0.#} MB more (budget {PictureBudgetBytes / (1024.0 * 1024.0):0.#} MB)";
            if (Interlocked.CompareExchange(ref _pictureBytes, Math.Max(0, next), now) == now) return null;
        }
    }

    internal void Track(Texture t) { lock (_kept) _kept[t] = t.pixels.LongLength; }

    /// <summary>Gives a downloaded picture's bytes back to the budget once it is no longer kept; other textures are ignored.</summary>
    public void Release(Texture? t)
    {
        if (t is null) return;
        long bytes;
        lock (_kept) { if (!_kept.Remove(t, out bytes)) return; }
        Reserve(-bytes);
    }

    public int Order => -100;

    internal void Post(WebRequest.Result r) => _done.Enqueue(r);

    public void FixedStep(float dt) { }

    public void FrameUpdate(float dt)
    {
        while (_done.TryDequeue(out var r)) r.request.Complete(r, _rt.Log);
    }

    public void SceneUnloading() { }
}
