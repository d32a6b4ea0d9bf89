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
/// game's own while eight hostile picture downloads run at once from a loopback server.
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

        using var listener = new HttpListener();
        int port = 0;
        for (int tries = 0; tries < 20 && !listener.IsListening; tries++)
        {
            port = 20000 + Random.Shared.Next(30000);
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { listener.Start(); } catch (HttpListenerException) { }
        }
        var serve = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                try { c = await listener.GetContextAsync(); } catch (Exception) { return; }
                int i = int.Parse(c.Request.Url!.AbsolutePath.Trim('/'));
                c.Response.ContentType = "image/png";
                c.Response.ContentLength64 = bodies[i].Length;
                try { await c.Response.OutputStream.WriteAsync(bodies[i]); c.Response.Close(); } catch (Exception) { }
            }
        });

        using var host = new TestHost();
        // the game's own: the host, the server and the bodies it serves
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        var me = Process.GetCurrentProcess();
        me.Refresh();
        long baseline = me.WorkingSet64, peak = baseline;
        var requests = Enumerable.Range(0, bodies.Count).Select(i => WebRequest.GetTexture($"http://127.0.0.1:{port}/{i}").Send(host.Runtime)).ToList();
        var clock = Stopwatch.StartNew();
        while (requests.Any(r => !r.isDone) && clock.Elapsed.TotalSeconds < 60)
        {
            host.Step();
            me.Refresh();
            peak = Math.Max(peak, me.WorkingSet64);
            Thread.Sleep(1);
        }
        refused = requests.Count(r => r.isError);
        listener.Stop();
        return peak - baseline;
    }
}
