using System.Diagnostics;
using System.Net;
using System.Text;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.Web;
using WebRequest = Ridgeline.Engine.Web.WebRequest;

namespace Ridgeline.Bench;

/// <summary>
/// What a hostile server can do to the readers: a fixed-seed fuzz of 50,000 damaged XML documents
/// and 20,000 damaged pictures (exceptions that escaped, by count), and the peak memory above the
/// game's own while eight hostile picture downloads run at once from a loopback server, while
/// thirty JPEGs with a lying second frame header download, and while a catalogue of thirty games
/// with 2048 x 2048 icons and screenshots loads (goal: under 100 MB).
/// </summary>
public sealed class HostileSuite : IBenchSuite
{
    public string Name => "hostile";

    public void Run(BenchOutput output)
    {
        int docs = output.CountFor(Name) ?? 50_000;
        var sw = Stopwatch.StartNew();
        var xml = HostileInput.FuzzXml(seed: 22, count: docs);
        output.Figure("hostile.xml_documents", xml.tried, "documents");
        output.Figure("hostile.xml_accepted", xml.accepted, "documents");
        output.Figure("hostile.xml_escaped", xml.escaped, "exceptions");
        output.Figure("hostile.xml_seconds", sw.Elapsed.TotalSeconds, "s");
        foreach (var e in xml.escapes) Console.Error.WriteLine("hostile: xml escape: " + e);

        var seeds = new[] { Png(16, 16), Png(3, 40), Jpeg(16, 8), Jpeg(33, 17) };
        var pics = HostileInput.FuzzPictures(seed: 22, count: docs * 2 / 5, seeds);
        output.Figure("hostile.pictures", pics.tried, "pictures");
        output.Figure("hostile.pictures_accepted", pics.accepted, "pictures");
        output.Figure("hostile.pictures_escaped", pics.escaped, "exceptions");
        foreach (var e in pics.escapes) Console.Error.WriteLine("hostile: picture escape: " + e);

        output.Figure("hostile.eight_downloads_peak_above_game", PeakOfEightDownloads(out int refused) / (1024.0 * 1024.0), "MB");
        output.Figure("hostile.eight_downloads_refused", refused, "pictures");

        // thirty downloads at once of a 16 x 16 JPEG whose first frame header claims 20000 x 20000
        var liar = HostileInput.JpegWithSecondFrame(Jpeg(16, 16), 20000, 20000);
        output.Figure("hostile.jpeg_multi_sof_bytes", liar.Length, "bytes");
        output.Figure("hostile.jpeg_multi_sof_peak_mb", PeakOfDownloads(Enumerable.Repeat(liar, 30).ToList(), out int liarsRefused) / (1024.0 * 1024.0), "MB");
        output.Figure("hostile.jpeg_multi_sof_refused", liarsRefused, "pictures");

        var (peak, kept, games, settled) = PeakOfCatalogue(30, 2048);
        output.Figure("hostile.catalogue_pictures_peak_mb", peak / (1024.0 * 1024.0), "MB");
        output.Figure("hostile.catalogue_pictures_kept_mb", kept / (1024.0 * 1024.0), "MB");
        output.Figure("hostile.catalogue_games_shown", games, "games");
        output.Figure("hostile.catalogue_seconds", settled, "s");
    }

    /// <summary>A 2048 x 2048 picture that compresses like a photograph: soft gradients with a little grain.</summary>
    static byte[] Photo(int side, int seed)
    {
        var rgba = new byte[side * side * 4];
        var rng = new Random(seed);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int i = (y * side + x) * 4;
                int grain = rng.Next(-6, 7);
                rgba[i] = (byte)Math.Clamp(x * 255 / side + grain, 0, 255);
                rgba[i + 1] = (byte)Math.Clamp(y * 255 / side + grain, 0, 255);
                rgba[i + 2] = (byte)Math.Clamp(128 + (int)(60 * Math.Sin((x + seed * 97) / 90.0) * Math.Cos(y / 70.0)) + grain, 0, 255);
                rgba[i + 3] = 255;
            }
        var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, side, side, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 85);
        return ms.ToArray();
    }

    /// <summary>
    /// The catalogue as the main menu runs it: <paramref name="games"/> games, each with an icon and
    /// a screenshot of <paramref name="side"/> x <paramref name="side"/>, from a loopback server.
    /// Bytes of working set above the game's own at the peak, and the bytes the kept pictures hold.
    /// </summary>
    static (long peak, long kept, int shown, double seconds) PeakOfCatalogue(int games, int side)
    {
        var icon = Photo(side, 1);
        var shot = Photo(side, 2);
        var xml = new StringBuilder("<MoreGames><Android><AccountName>Ridge Works</AccountName>");
        var bodies = new Dictionary<string, byte[]>();
        using var server = Serve(bodies, out int port);
        for (int i = 0; i < games; i++)
        {
            bodies[$"/icon{i}.jpg"] = icon;
            bodies[$"/shot{i}.jpg"] = shot;
            xml.Append($"<Game><GameName>Game {i}</GameName><GameRatting>4.5</GameRatting><PlayStoreLink>https://store.test/{i}</PlayStoreLink>")
               .Append($"<GameIcon>http://127.0.0.1:{port}/icon{i}.jpg</GameIcon><GameScreenshot>http://127.0.0.1:{port}/shot{i}.jpg</GameScreenshot></Game>");
        }
        xml.Append("</Android></MoreGames>");
        bodies["/c.xml"] = Encoding.UTF8.GetBytes(xml.ToString());

        using var host = new TestHost();
        // warm: one picture through the whole path, so the decoder's code is not counted
        var warm = WebRequest.GetTexture($"http://127.0.0.1:{port}/icon0.jpg");
        warm.maxWidth = warm.maxHeight = 128;
        warm.Send(host.Runtime);
        while (!warm.isDone) { host.Step(); Thread.Sleep(1); }
        host.Runtime.System<WebSystem>().Release(warm.texture);
        warm = null;

        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        var me = Process.GetCurrentProcess();
        me.Refresh();
        long baseline = me.WorkingSet64, peak = baseline;
        var data = host.Runtime.CreateObject("MoreGameData").AddComponent<Ridgeline.Game.Crosspromo.MoreGameData>();
        data.URL = $"http://127.0.0.1:{port}/c.xml";
        data.pictureTimeout = 60f;
        var clock = Stopwatch.StartNew();
        while (!data.picturesSettled && !data.cannotShow && clock.Elapsed.TotalSeconds < 120)
        {
            host.Step();
            me.Refresh();
            peak = Math.Max(peak, me.WorkingSet64);
            Thread.Sleep(1);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        int shown = Enumerable.Range(0, data.ElementLength).Count(i => data.Icons[i] is not null && data.ScreenShots_Saved[i] is not null);
        long kept = host.Runtime.System<WebSystem>().PictureBytes;
        return (peak - baseline, kept, shown, seconds);
    }

    static HttpListener Serve(Dictionary<string, byte[]> bodies, out int port)
    {
        var listener = new HttpListener();
        port = 0;
        for (int tries = 0; tries < 20 && !listener.IsListening; tries++)
        {
            port = 20000 + Random.Shared.Next(30000);
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { listener.Start(); } catch (HttpListenerException) { }
        }
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                try { c = await listener.GetContextAsync(); } catch (Exception) { return; }
                _ = Task.Run(async () =>
                {
                    byte[] body;
                    lock (bodies) body = bodies.TryGetValue(c.Request.Url!.AbsolutePath, out var b) ? b : Array.Empty<byte>();
                    c.Response.StatusCode = body.Length > 0 ? 200 : 404;
                    c.Response.ContentLength64 = body.Length;
                    try { await c.Response.OutputStream.WriteAsync(body); c.Response.Close(); } catch (Exception) { }
                });
            }
        });
        return listener;
    }

    /// <summary>Bytes of working set above the game's while the given pictures download and decode together.</summary>
    static long PeakOfDownloads(List<byte[]> pictures, out int refused)
    {
        var bodies = new Dictionary<string, byte[]>();
        for (int i = 0; i < pictures.Count; i++) bodies["/" + i] = pictures[i];
        using var server = Serve(bodies, out int port);
        using var host = new TestHost();
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        var me = Process.GetCurrentProcess();
        me.Refresh();
        long baseline = me.WorkingSet64, peak = baseline;
        var requests = Enumerable.Range(0, pictures.Count).Select(i => WebRequest.GetTexture($"http://127.0.0.1:{port}/{i}").Send(host.Runtime)).ToList();
        var clock = Stopwatch.StartNew();
        while (requests.Any(r => !r.isDone) && clock.Elapsed.TotalSeconds < 60)
        {
            host.Step();
            me.Refresh();
            peak = Math.Max(peak, me.WorkingSet64);
            Thread.Sleep(1);
        }
        refused = requests.Count(r => r.isError);
        return peak - baseline;
    }

    static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        new Random(w * 7 + h).NextBytes(rgba);
        return HostileInput.Png(w, h, rgba);
    }

    static byte[] Jpeg(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        new Random(w * 31 + h).NextBytes(rgba);
        var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 80);
        return ms.ToArray();
    }

    /// <summary>Bytes of working set above the game's while eight hostile pictures download and decode together.</summary>
    static long PeakOfEightDownloads(out int refused)
    {
        var bodies = new List<byte[]>
        {
            HostileInput.PngBomb(8192, 8192),   // a small file that claims 256 MB of pixels
            HostileInput.PngBomb(8192, 8192),
            Encoding.ASCII.GetBytes("#?RADIANCE\nFORMAT=32-bit_rle_rgbe\n\n-Y 8000 +X 8000\n"),
            Encoding.ASCII.GetBytes("#?RADIANCE\nFORMAT=32-bit_rle_rgbe\n\n-Y 8000 +X 8000\n"),
            HostileInput.PngBomb(2048, 2048),   // just inside the caps: decodes in full
            HostileInput.PngBomb(2048, 2048),
            HostileInput.PngBomb(2048, 2048),
            new byte[WebRequest.MaxPictureBytes - 1],  // the largest body allowed, all noise
        };
        new Random(8).NextBytes(bodies[^1]);
        return PeakOfDownloads(bodies, out refused);
    }
}
