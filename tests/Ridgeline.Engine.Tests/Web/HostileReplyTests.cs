/*
 * Plays a broken or hostile server and checks that web requests and the picture decoder end in a
 * result or a readable reason. Replies, redirects and raw handlers are set up on a loopback
 * server; Run sends a request on the test host and steps it until the request is done. Tests of
 * the decoder alone skip the server and pass bytes straight to DecodePicture. The rest cover
 * limits shared between requests: the picture budget, the number of downloads and decodes at once,
 * and the length of an address.
 */
using System.Diagnostics;
using System.Text;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.Web;

namespace Ridgeline.Engine.Tests.Web;

/// <summary>What a hostile or broken server sends: odd charsets, redirect chains, pictures that lie about themselves.</summary>
public class HostileReplyTests : IDisposable
{
    readonly LoopbackServer _server = new();
    readonly TestHost _host = new();

    public void Dispose() { _host.Dispose(); _server.Dispose(); }

    /// <summary>
    /// The host has to be stepped while the request is under way, so a plain wait would not do. The
    /// time limit turns a request that never ends into a failed test.
    /// </summary>
    WebRequest Run(WebRequest r, float seconds = 10f)
    {
        r.Send(_host.Runtime);
        var sw = Stopwatch.StartNew();
        while (!r.isDone && sw.Elapsed.TotalSeconds < seconds) { _host.Step(); Thread.Sleep(2); }
        Assert.True(r.isDone, "the request did not end");
        return r;
    }

    [Theory]
    [InlineData("text/xml; charset=utf-7", "<a>é</a>")]
    [InlineData("text/xml; charset=x-no-such-charset", "<a>é</a>")]
    [InlineData("text/xml; charset=\"UTF-8\"", "<a>é</a>")]
    [InlineData("text/xml; charset=iso-8859-1", "<a>Ã©</a>")]
    public void An_odd_charset_never_fails_the_request(string type, string expected)
    {
        // The bytes are UTF-8 whatever the header says. A charset that is refused or unknown falls
        // back to UTF-8, while iso-8859-1 is obeyed, so the two bytes of é come out as two
        // characters.
        _server.Reply("/t", 200, Encoding.UTF8.GetBytes("<a>é</a>"), type);
        var r = Run(WebRequest.Get(_server.Url("/t")));
        Assert.Null(r.error);
        Assert.Equal(expected, r.text);
    }

    [Fact]
    public void Redirects_are_followed_and_a_loop_or_a_long_chain_says_what_it_is()
    {
        _server.Reply("/end", 200, "here");
        _server.Redirect("/one", "/end");
        Assert.Equal("here", Run(WebRequest.Get(_server.Url("/one"))).text);

        _server.Redirect("/ping", "/pong");
        _server.Redirect("/pong", _server.Url("/ping"));
        var loop = Run(WebRequest.Get(_server.Url("/ping")));
        Assert.StartsWith("Redirect loop", loop.error);

        // The chain runs from hop0 to hop8, eight redirects without a repeat, and nothing is
        // served at its end. The limit must therefore stop it, not the loop check.
        for (int i = 0; i < 8; i++) _server.Redirect($"/hop{i}", $"/hop{i + 1}");
        Assert.StartsWith("Too many redirects", Run(WebRequest.Get(_server.Url("/hop0"))).error);

        _server.Redirect("/away", "file:///etc/passwd");
        Assert.Contains("non-http", Run(WebRequest.Get(_server.Url("/away"))).error);
    }

    static byte[] RedPng(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 255; rgba[i + 3] = 255; }
        return HostileInput.Png(w, h, rgba);
    }

    public static TheoryData<string, byte[], string> BadPictures()
    {
        // An empty reason marks a picture that must decode. The 8192 x 8 picture passes, so 4096 x
        // 4096 is refused for its 16777216 pixels and not for its sides. In the last row, bytes 16
        // to 19 are the width in the PNG header, high byte first, so 0, 1, 0, 0 claims 65536.
        var png = RedPng(16, 16);
        return new()
        {
            { "truncated", png[..(png.Length - 30)], "Not a picture: the PNG data" },
            { "radiance", Encoding.ASCII.GetBytes("#?RADIANCE\nFORMAT=32-bit_rle_rgbe\n\n-Y 8000 +X 8000\n"), "only PNG and JPEG" },
            { "ppm", Encoding.ASCII.GetBytes("P6\n8000 8000\n255\n"), "only PNG and JPEG" },
            { "gif", Encoding.ASCII.GetBytes("GIF89a\x10\x00\x10\x00"), "only PNG and JPEG" },
            { "wide", HostileInput.PngBomb(8192, 8), "" },
            { "many", HostileInput.PngBomb(4096, 4096), "Picture too large: 4096 x 4096" },
            { "side", RedPng(2, 2).Also(b => { b[16] = 0; b[17] = 1; b[18] = 0; b[19] = 0; }), "Picture too large" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_lies_is_refused_with_a_full_reason(string what, byte[] data, string expected)
    {
        var tex = WebRequest.DecodePicture(data, null, out var error);
        if (expected.Length == 0)
        {
            // long and thin, under both caps: a real picture
            Assert.NotNull(tex);
            return;
        }
        Assert.Null(tex);
        Assert.Contains(expected, error);
        Assert.False(error.TrimEnd().EndsWith(':'), $"{what}: the reason is cut off: '{error}'");
        Assert.True(error.Length > "Not a picture: ".Length + 10, error);
    }

    public static byte[] Jpeg(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // The seed comes from the size, so the same size gives the same noise and a failure can be
        // repeated.
        new Random(w * 31 + h).NextBytes(rgba);
        var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 80);
        return ms.ToArray();
    }

    public static TheoryData<string, byte[]> TwoFrameJpegs()
    {
        // The row with the same size twice shows that the second header is the ground for refusal,
        // whatever size it claims.
        var honest = Jpeg(16, 16);
        return new()
        {
            // the case: the first header claims 20000 x 20000, the checked last one 16 x 16
            { "huge first", HostileInput.JpegWithSecondFrame(honest, 20000, 20000) },
            { "same size twice", HostileInput.JpegWithSecondFrame(honest, 16, 16) },
            { "huge after the picture data", HostileInput.JpegWithSecondFrame(honest, 20000, 20000, afterScan: true) },
        };
    }

    [Theory]
    [MemberData(nameof(TwoFrameJpegs))]
    public void A_jpeg_with_more_than_one_frame_header_is_refused(string what, byte[] data)
    {
        var tex = WebRequest.DecodePicture(data, null, out var error);
        Assert.True(tex is null, what);
        Assert.Contains("more than one frame header", error);
        // the same picture with one header decodes
        Assert.NotNull(WebRequest.DecodePicture(Jpeg(16, 16), null, out _));
    }

    /// <summary>
    /// The smaller of the two ratios sets the scale, and it never goes above 1. For 2048 x 1024 in
    /// 488 x 278 that is 488/2048, which gives 488 x 244; for 300 x 2000 it is 278/2000, and 41.7
    /// rounds to 42. The 100 x 50 picture is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(2048, 1024, 488, 278, 488, 244)]
    [InlineData(300, 2000, 488, 278, 42, 278)]
    [InlineData(100, 50, 488, 278, 100, 50)]
    [InlineData(2048, 2048, 128, 128, 128, 128)]
    public void A_picture_is_kept_at_most_at_the_size_asked_its_shape_kept(int w, int h, int maxW, int maxH, int keptW, int keptH)
    {
        // left half red, right half blue: the scaled picture keeps the halves and their colours
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i + (x < w / 2 ? 0 : 2)] = 255;
                rgba[i + 3] = 255;
            }
        var tex = WebRequest.DecodePicture(HostileInput.Png(w, h, rgba), null, maxW, maxH, null, out var error);
        Assert.True(tex is not null, error);
        Assert.Equal((keptW, keptH), (tex!.width, tex.height));
        Assert.Equal(keptW * keptH * 4, tex.pixels.Length);
        // Offset of the first pixel in the middle row. The two pixels compared are the ends of
        // that row, far from the seam where scaling may mix red and blue.
        int mid = keptH / 2 * keptW * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, tex.pixels[mid..(mid + 4)]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, tex.pixels[(mid + (keptW - 1) * 4)..(mid + keptW * 4)]);
    }

    [Fact]
    public void Downloaded_pictures_share_one_budget_and_a_picture_past_it_is_not_kept()
    {
        var web = _host.Runtime.System<WebSystem>();
        // This comes to 49252 bytes, and a scaled picture takes 16384. Three leave 100 bytes, too
        // few for a fourth. At its full size of 512 x 512 not even one would fit, so the scaled
        // size is what counts.
        web.PictureBudgetBytes = 3 * 64 * 64 * 4 + 100; // room for three 64 x 64 pictures once scaled
        _server.Reply("/big.png", 200, RedPng(512, 512), "image/png");
        WebRequest Get() { var r = WebRequest.GetTexture(_server.Url("/big.png")); r.maxWidth = r.maxHeight = 64; return Run(r); }
        var kept = Enumerable.Range(0, 3).Select(_ => Get()).ToList();
        Assert.All(kept, r => Assert.Equal(64, r.texture?.width));
        Assert.Equal(3 * 64 * 64 * 4, web.PictureBytes);
        var fourth = Get();
        Assert.True(fourth.overBudget);
        Assert.StartsWith("Picture not kept", fourth.error);
        // a picture let go gives its bytes back
        web.Release(kept[0].texture);
        // The second release of the same picture must change nothing: the total stays at two
        // pictures, 32768 bytes.
        web.Release(kept[0].texture);
        Assert.Equal(2 * 64 * 64 * 4, web.PictureBytes);
        Assert.NotNull(Get().texture);
    }

    [Fact]
    public void Pictures_download_a_few_at_a_time_and_the_wait_for_a_turn_is_not_counted_as_their_time()
    {
        var body = RedPng(8, 8);
        int serving = 0, most = 0;
        _server.Raw("/slow.png", async s =>
        {
            int now = Interlocked.Increment(ref serving);
            lock (_server) most = Math.Max(most, now);
            await Task.Delay(400);
            // Counted down before the reply is sent. Otherwise the client could finish and start
            // its next download while this one still counted, and the peak would come out too
            // high.
            Interlocked.Decrement(ref serving);
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
            await s.WriteAsync(body);
        });
        // ten of them take three turns (about 1.2 s), longer than each one's time-out
        var all = Enumerable.Range(0, 10).Select(_ => { var r = WebRequest.GetTexture(_server.Url("/slow.png")); r.timeout = 1f; return r.Send(_host.Runtime); }).ToList();
        var sw = Stopwatch.StartNew();
        while (all.Any(r => !r.isDone) && sw.Elapsed.TotalSeconds < 20) { _host.Step(); Thread.Sleep(2); }
        Assert.All(all, r => Assert.Null(r.error));
        Assert.InRange(most, 1, WebSystem.MaxPictureFetches);
    }

    [Fact]
    public void A_fixed_seed_fuzz_of_damaged_pictures_gives_a_picture_or_a_reason_never_an_exception()
    {
        var seeds = new[] { RedPng(16, 16), RedPng(3, 40), Jpeg(16, 8), Jpeg(33, 17) };
        var t = HostileInput.FuzzPictures(seed: 22, count: 1500, seeds);
        Assert.True(t.escaped == 0, string.Join("\n", t.escapes));
        // Both floors are needed: a fuzz that had nearly everything refused, or nearly everything
        // accepted, would leave one path of the decoder untested.
        Assert.True(t.accepted > 20 && t.refused > 200, $"accepted {t.accepted}, refused {t.refused}");
    }

    [Fact]
    public async Task Pictures_decode_at_most_two_at_a_time()
    {
        // A large picture keeps each decode running long enough for the sampling loop to see it.
        // The lower bound of 1 at the end fails the test if it saw none.
        var bomb = HostileInput.PngBomb(2048, 2048);
        int running = 0, peak = 0;
        var tasks = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            var t = WebRequest.DecodePicture(bomb, null, out var err);
            Assert.NotNull(t);
        })).ToArray();
        var sample = Task.Run(() =>
        {
            while (!tasks.All(t => t.IsCompleted))
            {
                running = WebRequest.DecodesRunning;
                if (running > peak) peak = running;
                Thread.SpinWait(100);
            }
        });
        await Task.WhenAll(tasks);
        await sample;
        Assert.InRange(peak, 1, WebRequest.MaxConcurrentDecodes);
    }

    [Fact]
    public void The_link_opener_refuses_an_over_long_address()
    {
        var p = GameServices.Of(_host.Runtime).Platform;
        string longUrl = "https://example.com/?q=" + new string('a', 2 * 1024 * 1024);
        Assert.False(PlatformServices.TryValidateUrl(longUrl, out _, out var reason));
        Assert.Contains("longer than", reason);
        Assert.False(p.OpenURL(longUrl));
        Assert.True(PlatformServices.TryValidateUrl("https://example.com/?q=" + new string('a', 1000), out _, out _));
        // A refusal may be logged, but without the two million characters of the address.
        Assert.All(_host.Log.Recent(), l => Assert.True(l.Length < 1000));
    }
}

static class ByteArrayExtensions
{
    /// <summary>
    /// Changes the array in place and returns that same array, so a picture can be patched inside a
    /// collection initializer.
    /// </summary>
    public static byte[] Also(this byte[] b, Action<byte[]> change) { change(b); return b; }
}
