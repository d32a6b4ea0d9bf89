using System.IO.Compression;
using System.Text;
using Ridgeline.Engine.Web;
using Ridgeline.Engine.XmlData;

namespace Ridgeline.Engine.Testing;

/// <summary>
/// Damaged and hostile documents and pictures made from good ones by a seeded random source,
/// and the pass that feeds them to the readers: what a bad server could send. The same seed
/// gives the same inputs, so a failure found once is found again.
/// </summary>
public static class HostileInput
{
    /// <summary>What a fuzz pass saw: documents tried, accepted, refused through the reader's own error, and exceptions that escaped.</summary>
    public sealed class Tally
    {
        public int tried, accepted, refused, escaped;
        public readonly List<string> escapes = new();

        internal void Escape(string input, Exception ex)
        {
            escaped++;
            if (escapes.Count < 10) escapes.Add($"{ex.GetType().Name}: {ex.Message} <- {Shorten(input)}");
        }

        static string Shorten(string s) => s.Length <= 120 ? s : s[..120] + "…";
    }

    static readonly string[] XmlSeeds =
    {
        """<?xml version="1.0" encoding="utf-8"?><AdsData><AdID_Android><AdmobBanner>ca-1</AdmobBanner><Heyzap>hz</Heyzap></AdID_Android><AdSettings><Banner>true</Banner><Pause> spaced </Pause></AdSettings></AdsData>""",
        """<MoreGames><Game><Name>Hill Run</Name><Icon>http://127.0.0.1/a.png</Icon><Link>http://127.0.0.1/</Link></Game><Game><Name>B &amp; C</Name></Game></MoreGames>""",
        """<a x="1" y='2'><![CDATA[<b>]]><!-- c --><?pi data?><b/>text&#65;&#x42;</a>""",
        """<?xml version="1.0"?><r xmlns:p="urn:x"><p:e p:a="v">t</p:e></r>""",
    };

    static readonly string[] XmlSnippets =
    {
        "<", ">", "</", "/>", "&", "&amp;", "&lt;", "&#0;", "&#xD800;", "&#x10FFFF;", "&#99999999;", "&bogus;",
        "<?xml version=\"1.0D\"?>", "<?xml version=\"2.0\"?>", "<?xml encoding=\"utf-7\"?>", "<?xml version=\"1.0\" encoding=\"x-bogus\"?>",
        "<?xml version=\"1.0\" standalone=\"maybe\"?>", "<!DOCTYPE a>", "<!DOCTYPE a [<!ENTITY x \"y\">]>", "<!ENTITY",
        "<![CDATA[", "]]>", "<!--", "-->", "<?", "?>", "xmlns=\"\"", "xmlns:x=\"\"", "x:y=\"1\"", "a=\"1\" a=\"2\"",
        "\u0000", "\u0001", "\uFFFE", "\uD800", "\uDC00", "\u00E9", "\uFEFF", "\r\n", "\t", "'", "\"", "=",
        "<a>", "</a>", "<AdsData>", "</AdsData>", "<Game>", "</Game>",
    };

    /// <summary>One damaged XML document.</summary>
    public static string MutateXml(Random rng)
    {
        var sb = new StringBuilder(XmlSeeds[rng.Next(XmlSeeds.Length)]);
        int edits = 1 + rng.Next(6);
        for (int e = 0; e < edits; e++)
        {
            int at = sb.Length == 0 ? 0 : rng.Next(sb.Length + 1);
            switch (rng.Next(8))
            {
                case 0: sb.Insert(at, XmlSnippets[rng.Next(XmlSnippets.Length)]); break;
                case 1: if (sb.Length > 0) sb.Remove(Math.Min(at, sb.Length - 1), Math.Min(1 + rng.Next(12), sb.Length - Math.Min(at, sb.Length - 1))); break;
                case 2: if (at < sb.Length) sb[at] = (char)rng.Next(0, 0x3000); break;
                case 3: sb.Length = at; break;
                case 4:
                {
                    // nesting, sometimes far past any sane depth
                    int depth = rng.Next(4) == 0 ? 1000 + rng.Next(20000) : 1 + rng.Next(80);
                    var open = new StringBuilder();
                    for (int d = 0; d < depth; d++) open.Append("<a>");
                    open.Append('x');
                    for (int d = 0; d < depth; d++) open.Append("</a>");
                    sb.Insert(at, open.ToString());
                    break;
                }
                case 5:
                {
                    int len = Math.Min(1 + rng.Next(40), sb.Length - Math.Min(at, sb.Length));
                    if (len > 0) sb.Insert(at, sb.ToString(at, len));
                    break;
                }
                case 6: sb.Insert(0, XmlSnippets[rng.Next(12, 19)]); break;
                default: sb.Insert(at, (char)rng.Next(0x20, 0x7F)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Parses each document and, when it parses, reads every element's text and a few paths: nothing but the reader's own error may come out.</summary>
    public static Tally FuzzXml(int seed, int count, Func<Random, string>? make = null)
    {
        var t = new Tally();
        var rng = new Random(seed);
        make ??= MutateXml;
        for (int n = 0; n < count; n++)
        {
            string doc = make(rng);
            t.tried++;
            try
            {
                if (!XmlDoc.TryParse(doc, out var parsed, out _)) { t.refused++; continue; }
                t.accepted++;
                _ = parsed!.Root!.InnerText;
                foreach (var path in new[] { "AdsData/AdSettings/Banner", "MoreGames/Game", "a/b", "a" })
                {
                    foreach (var el in parsed.SelectElements(path)) _ = el.InnerText;
                    try { _ = parsed.InnerText(path); } catch (XmlFormatException) { }
                }
            }
            catch (Exception ex) { t.Escape(doc, ex); }
        }
        return t;
    }

    /// <summary>A picture with a few bytes changed, cut short, or with its header claiming another size or kind.</summary>
    public static byte[] MutatePicture(Random rng, byte[] seed)
    {
        var b = (byte[])seed.Clone();
        // a JPEG with a second frame header, before or after its picture data, of any size
        if (b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && rng.Next(8) == 0)
            return JpegWithSecondFrame(b, rng.Next(1, 30000), rng.Next(1, 30000), afterScan: rng.Next(2) == 0);
        switch (rng.Next(6))
        {
            case 0: for (int i = 0, n = 1 + rng.Next(8); i < n; i++) b[rng.Next(b.Length)] = (byte)rng.Next(256); return b;
            case 1: return b[..rng.Next(1, b.Length)];
            case 2:
                // header field (PNG width/height, JPEG frame size) pushed high
                for (int i = 16; i < Math.Min(b.Length, 24); i++) b[i] = (byte)rng.Next(256);
                return b;
            case 3: return Encoding.ASCII.GetBytes($"#?RADIANCE\nFORMAT=32-bit_rle_rgbe\n\n-Y {rng.Next(1, 9000)} +X {rng.Next(1, 9000)}\n");
            case 4: return Encoding.ASCII.GetBytes($"P6\n{rng.Next(1, 9000)} {rng.Next(1, 9000)}\n255\n");
            default:
            {
                var extra = new byte[rng.Next(1, 64)];
                rng.NextBytes(extra);
                int at = rng.Next(b.Length);
                return b[..at].Concat(extra).Concat(b[at..]).ToArray();
            }
        }
    }

    /// <summary>Decodes each damaged picture: a texture or an error text, never an exception, never an empty error.</summary>
    public static Tally FuzzPictures(int seed, int count, IReadOnlyList<byte[]> seeds)
    {
        var t = new Tally();
        var rng = new Random(seed);
        for (int n = 0; n < count; n++)
        {
            var data = MutatePicture(rng, seeds[rng.Next(seeds.Count)]);
            t.tried++;
            try
            {
                var tex = WebRequest.DecodePicture(data, null, out var error);
                if (tex is not null && tex.pixels.Length != tex.width * tex.height * 4)
                    t.Escape(Convert.ToHexString(data[..Math.Min(32, data.Length)]), new InvalidDataException($"a {tex.width} x {tex.height} picture holds {tex.pixels.Length} bytes"));
                else if (tex is not null) t.accepted++;
                else if (error.Length > 0 && !error.EndsWith(": ", StringComparison.Ordinal)) t.refused++;
                else t.Escape(Convert.ToHexString(data[..Math.Min(32, data.Length)]), new InvalidDataException($"no reason given ('{error}')"));
            }
            catch (Exception ex) { t.Escape(Convert.ToHexString(data[..Math.Min(32, data.Length)]), ex); }
        }
        return t;
    }

    /// <summary>An RGBA PNG of the given pixels (rows top to bottom); the header may claim another size.</summary>
    public static byte[] Png(int w, int h, byte[] rgba, int? claimedWidth = null, int? claimedHeight = null)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BE(ihdr, 0, claimedWidth ?? w); BE(ihdr, 4, claimedHeight ?? h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++) { raw.WriteByte(0); raw.Write(rgba, y * w * 4, w * 4); }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) raw.WriteTo(zs);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>A PNG that is small on the wire and <paramref name="w"/> × <paramref name="h"/> when decoded (all one colour).</summary>
    public static byte[] PngBomb(int w, int h)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BE(ihdr, 0, w); BE(ihdr, 4, h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, true))
        {
            var row = new byte[1 + w * 4];
            for (int y = 0; y < h; y++) zs.Write(row);
        }
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// A JPEG with a second frame header that claims another size: a copy of its own put before
    /// the real one (<paramref name="afterScan"/> false) or after the picture data, before the end.
    /// </summary>
    public static byte[] JpegWithSecondFrame(byte[] jpeg, int claimedWidth, int claimedHeight, bool afterScan = false)
    {
        int at = 2;
        while (!(jpeg[at] == 0xFF && jpeg[at + 1] is 0xC0 or 0xC1 or 0xC2)) at += 2 + ((jpeg[at + 2] << 8) | jpeg[at + 3]);
        int len = (jpeg[at + 2] << 8) | jpeg[at + 3];
        var frame = jpeg[at..(at + 2 + len)];
        frame[5] = (byte)(claimedHeight >> 8); frame[6] = (byte)claimedHeight;
        frame[7] = (byte)(claimedWidth >> 8); frame[8] = (byte)claimedWidth;
        int put = afterScan ? jpeg.Length - 2 : at;
        return jpeg[..put].Concat(frame).Concat(jpeg[put..]).ToArray();
    }

    static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length);
        s.Write(len);
        var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, (int)Crc32(td));
        s.Write(crc);
    }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
