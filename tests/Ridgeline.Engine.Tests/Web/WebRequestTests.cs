/*
 * Exercises web requests end to end: text, error statuses, timeouts, size caps and pictures,
 * against a loopback server. Most tests register a reply, then let Run send the request and step
 * the host until it is done. The first test goes through a component instead, whose coroutine
 * yields on the request and stores the outcome. Failures are expected in the request's error
 * property, not as exceptions.
 */
using System.Collections;
using System.Diagnostics;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.Web;

namespace Ridgeline.Engine.Tests.Web;

public class WebRequestTests : IDisposable
{
    readonly LoopbackServer _server = new();
    readonly TestHost _host = new();

    public void Dispose() { _host.Dispose(); _server.Dispose(); }

    /// <summary>Steps frames until the request ends (real time passes for the transfer).</summary>
    WebRequest Run(WebRequest r, float seconds = 10f)
    {
        r.Send(_host.Runtime);
        var sw = Stopwatch.StartNew();
        while (!r.isDone && sw.Elapsed.TotalSeconds < seconds) { _host.Step(); Thread.Sleep(2); }
        Assert.True(r.isDone, "the request did not end");
        return r;
    }

    /// <summary>
    /// Stands in for game code that waits on a request inside a coroutine. The url must be set
    /// before the first step, because Start reads it when it launches Load.
    /// </summary>
    sealed class Fetcher : Behaviour
    {
        public string url = "";
        public string? result;
        public int frameDone;
        protected internal override void Start() => StartCoroutine(Load());
        IEnumerator Load()
        {
            var req = WebRequest.Get(url);
            yield return req.Send();
            // Failures are stored as text too, so result stops being null either way and the
            // waiting test shows the error in its comparison.
            result = req.isError ? "ERROR: " + req.error : req.text;
            frameDone = Time.frameCount;
        }
    }

    [Fact]
    public void A_routine_waits_for_the_text_which_arrives_on_the_main_thread()
    {
        _server.Reply("/settings.xml", 200, "<AdsData>ünïcode</AdsData>");
        var f = _host.Runtime.CreateObject("Loader").AddComponent<Fetcher>();
        f.url = _server.Url("/settings.xml");
        var sw = Stopwatch.StartNew();
        // A null result means the routine is still waiting; ten real seconds bound the loop.
        while (f.result is null && sw.Elapsed.TotalSeconds < 10) { _host.Step(); Thread.Sleep(2); }
        Assert.Equal("<AdsData>ünïcode</AdsData>", f.result);
    }

    [Fact]
    public void A_404_is_an_error_with_its_status_and_body()
    {
        _server.Reply("/gone", 404, "not here");
        var r = Run(WebRequest.Get(_server.Url("/gone")));
        Assert.Equal(404, r.responseCode);
        Assert.StartsWith("HTTP 404", r.error);
        Assert.Equal("not here", r.text);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        _server.Silent("/slow");
        var r = WebRequest.Get(_server.Url("/slow"));
        // Far below the ten seconds Run allows, so it is the request's own timeout that must end
        // it.
        r.timeout = 0.5f;
        Run(r);
        Assert.Contains("Timed out", r.error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reply_over_the_text_cap_is_refused_whether_or_not_its_length_is_declared(bool chunked)
    {
        // The chunked reply declares no length, so the cap can only trip while reading. The plain
        // reply declares one byte over the cap in its Content-Length. Both must leave the text
        // empty, not cut short.
        if (chunked) _server.Chunked("/big", 2 * 1024 * 1024);
        else _server.Reply("/big", 200, new byte[WebRequest.MaxTextBytes + 1]);
        var r = Run(WebRequest.Get(_server.Url("/big")));
        Assert.Contains("too large", r.error);
        Assert.Equal("", r.text);
    }

    [Fact]
    public void An_empty_reply_and_an_unreachable_host_are_errors_not_exceptions()
    {
        _server.Reply("/empty", 200, "");
        Assert.Equal("Empty reply", Run(WebRequest.Get(_server.Url("/empty"))).error);
        // Nothing is expected to listen on port 1. The wording of a failed connection depends on
        // the system, so only the presence of an error is checked.
        var closed = Run(WebRequest.Get("http://127.0.0.1:1/nothing"));
        Assert.NotNull(closed.error);
        Assert.Contains("Not an http", Run(WebRequest.Get("file:///etc/passwd")).error);
    }

    [Fact]
    public void Pictures_decode_into_textures_and_garbage_or_huge_claims_are_errors()
    {
        // Rows run top to bottom: red and green, then blue and half-transparent white. Comparing
        // all 16 bytes below catches flipped rows, swapped channels and colour multiplied by
        // alpha.
        var rgba = new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128 };
        _server.Reply("/icon.png", 200, LoopbackServer.Png(2, 2, rgba), "image/png");
        _server.Reply("/garbage.png", 200, "this is not a picture at all"u8.ToArray(), "image/png");
        // The header claims a width of 100,000 over data for 2 x 2 pixels, so the refusal must
        // come from the claimed size.
        _server.Reply("/bomb.png", 200, LoopbackServer.Png(2, 2, rgba, claimedWidth: 100_000), "image/png");

        var ok = Run(WebRequest.GetTexture(_server.Url("/icon.png")));
        Assert.Null(ok.error);
        Assert.Equal((2, 2), (ok.texture!.width, ok.texture.height));
        Assert.Equal(rgba, ok.texture.pixels);
        Assert.Equal("icon.png", ok.texture.name);

        var bad = Run(WebRequest.GetTexture(_server.Url("/garbage.png")));
        Assert.StartsWith("Not a picture", bad.error);
        Assert.Null(bad.texture);

        Assert.Contains("too large", Run(WebRequest.GetTexture(_server.Url("/bomb.png"))).error);
    }

    [Fact]
    public void A_jpeg_decodes_to_its_size_and_roughly_its_colour()
    {
        var rgba = new byte[16 * 8 * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 200; rgba[i + 1] = 40; rgba[i + 2] = 40; rgba[i + 3] = 255; }
        var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, 16, 8, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, jpeg, 90);
        _server.Reply("/shot.jpg", 200, jpeg.ToArray(), "image/jpeg");
        var r = Run(WebRequest.GetTexture(_server.Url("/shot.jpg")));
        Assert.Null(r.error);
        Assert.Equal((16, 8), (r.texture!.width, r.texture.height));
        // JPEG is lossy, so red 200 and green 40 get a margin of 20 each way. It stores no alpha,
        // so the decoder must supply exactly 255.
        Assert.InRange(r.texture.pixels[0], 180, 220);
        Assert.InRange(r.texture.pixels[1], 20, 60);
        Assert.Equal(255, r.texture.pixels[3]);
    }
}
