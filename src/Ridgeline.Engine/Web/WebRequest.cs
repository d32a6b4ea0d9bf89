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
        using var req = new HttpRequestMessage(HttpMethod.Get, uri);
        using var resp = await WebSystem.Client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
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

    static string Decode(byte[] body, MediaTypeHeaderValue? type)
    {
        Encoding enc = Encoding.UTF8;
        var cs = type?.CharSet?.Trim('"');
        if (!string.IsNullOrEmpty(cs))
        {
            try { enc = Encoding.GetEncoding(cs); } catch (ArgumentException) { }
        }
        var s = enc.GetString(body);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }

    /// <summary>PNG or JPEG (or another format the decoder knows) into an RGBA picture; null with a reason when it is not one.</summary>
    public static Texture? DecodePicture(byte[] data, Uri? source, out string error)
    {
        try
        {
            using (var ms = new MemoryStream(data, false))
            {
                var info = StbImageSharp.ImageInfo.FromStream(ms);
                if (info is null) { error = "Not a picture"; return null; }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxPictureSide || info.Value.Height > MaxPictureSide)
                {
                    error = $"Picture too large: {info.Value.Width} x {info.Value.Height}";
                    return null;
                }
            }
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            error = "";
            string name = source is null ? "picture" : Path.GetFileName(source.AbsolutePath);
            return new Texture(img.Width, img.Height, img.Data, name.Length > 0 ? name : "picture");
        }
        catch (Exception ex)
        {
            error = "Not a picture: " + ex.Message;
            return null;
        }
    }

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
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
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
