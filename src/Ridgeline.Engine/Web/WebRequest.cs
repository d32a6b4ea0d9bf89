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
public sealed partial class WebRequest : IRoutineWait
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
    /// <summary>Pictures this large (1024 x 1024) or larger decode one at a time, and hand freed native memory back to the system after.</summary>
    public const long LargeDecodePixels = 1024L * 1024L;
    /// <summary>Redirects followed before the request gives up.</summary>
    public const int MaxRedirects = 5;

    static readonly SemaphoreSlim _decodeSlots = new(MaxConcurrentDecodes, MaxConcurrentDecodes);
    static readonly SemaphoreSlim _largeDecodeSlot = new(1, 1);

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
