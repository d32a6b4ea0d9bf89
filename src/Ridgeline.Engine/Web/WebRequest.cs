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
        _cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeout > 0f ? timeout : 30f));
        var token = _cts.Token;
        float limitSeconds = timeout > 0f ? timeout : 30f;
        int cap = Math.Max(0, maxBytes);
        var kindCopy = kind;
        Task.Run(async () =>
        {
            Result r;
            try { r = await Fetch(uri, kindCopy, cap, token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (_aborted) { r = new Result(this) { error = "Aborted" }; }
            catch (OperationCanceledException) { r = new Result(this) { error = $"Timed out after {limitSeconds:0.#} s" }; }
            catch (HttpRequestException ex) { r = new Result(this) { error = "Cannot connect: " + ex.Message }; }
            catch (Exception ex) { r = new Result(this) { error = "Request failed: " + ex.Message }; }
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

    async Task<Result> Fetch(Uri uri, WebReplyKind k, int cap, CancellationToken token)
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
            var buf = new MemoryStream();
            var chunk = new byte[16384];
            while (true)
            {
                int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0) break;
                if (buf.Length + n > cap) { res.error = $"Reply too large: more than {cap} bytes"; return res; }
                buf.Write(chunk, 0, n);
            }
            body = buf.ToArray();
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
            res.texture = DecodePicture(body, uri, out var why);
            if (res.texture is null) res.error = why;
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

    /// <summary>
    /// A PNG or JPEG into an RGBA picture; null with a reason when it is not one. The size is read
    /// from the header and checked (per side and in total) before any pixel is decoded, and at most
    /// <see cref="MaxConcurrentDecodes"/> pictures decode at once.
    /// </summary>
    public static Texture? DecodePicture(byte[] data, Uri? source, out string error)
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
        _decodeSlots.Wait();
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            error = "";
            string name = source is null ? "picture" : Path.GetFileName(source.AbsolutePath);
            return new Texture(img.Width, img.Height, img.Data, name.Length > 0 ? name : "picture");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = $"Not a picture: the {kind} data is damaged or cut short ({Reason(ex)})";
            return null;
        }
        finally { _decodeSlots.Release(); }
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

    /// <summary>Walks the segments up to the first scan: every segment inside the file and a frame header before the scan. Null when sound.</summary>
    static string? ScanJpeg(byte[] d, out int w, out int h)
    {
        w = h = 0;
        int at = 2;
        bool frame = false;
        while (true)
        {
            if (at + 2 > d.Length) return "header is cut short";
            if (d[at] != 0xFF) return "header is damaged (a segment marker is missing)";
            byte marker = d[at + 1];
            if (marker == 0xFF) { at++; continue; } // fill byte
            at += 2;
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue; // markers without a length
            if (marker == 0xD9) return "ends before its picture data";
            if (at + 2 > d.Length) return "header is cut short";
            int len = BE16(d, at);
            if (len < 2 || at + len > d.Length) return "header is cut short (a segment runs past the end)";
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (len < 8) return "frame header is damaged";
                h = BE16(d, at + 3);
                w = BE16(d, at + 5);
                frame = true;
            }
            else if (marker == 0xDA) return frame ? null : "has picture data before its frame header";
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
        public Result(WebRequest r) { request = r; }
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

    public int Order => -100;

    internal void Post(WebRequest.Result r) => _done.Enqueue(r);

    public void FixedStep(float dt) { }

    public void FrameUpdate(float dt)
    {
        while (_done.TryDequeue(out var r)) r.request.Complete(r, _rt.Log);
    }

    public void SceneUnloading() { }
}
