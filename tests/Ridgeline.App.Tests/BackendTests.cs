/*
 * Checks the parts that meet fonts, the screen, sound and the native library: font file parsing,
 * coordinate conversion, view and projection, pan and limiter gains, clip rectangles and symbol
 * lookup. Most inputs are small and built in place, with expected numbers that can be worked out
 * by hand. Tests that need a particular installed font or system look for it first and return
 * early, or skip those assertions, when it is absent. MakeCollection and TableBytes support the
 * collection test, which takes a packed file apart again and compares it table by table.
 */
using System.Numerics;
using System.Text;
using Ridgeline.Engine;
using Ridgeline.Engine.Raylib;

namespace Ridgeline.App.Tests;

public class FontFileTests
{
    /// <summary>
    /// Searches the folders in order, subfolders included, and returns the first match or null.
    /// With a wide pattern such as *.ttf the file found depends on the machine, so callers must not
    /// count on a particular font.
    /// </summary>
    static string? FindFont(string pattern)
    {
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(dir)) continue;
            var f = Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories).FirstOrDefault();
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>A collection of two faces made from one font: the second with a table changed, so a wrong face shows.</summary>
    static byte[] MakeCollection(byte[] ttf, out byte[] second)
    {
        // A copy, because the caller still compares the untouched ttf with face 0.
        second = (byte[])ttf.Clone();
        var (nameOff, nameLen) = FontFile.FindTable(second, "name");
        // XOR with a nonzero value changes each byte it touches but no length, so the table
        // directory still describes the second face correctly.
        for (int i = nameOff; i < nameOff + Math.Min(nameLen, 64); i++) second[i] ^= 0x5A;
        var faces = new[] { ttf, second };
        // The table count is a big-endian 16-bit number at bytes 4 and 5 of a face.
        int numTables0 = (faces[0][4] << 8) | faces[0][5], numTables1 = (faces[1][4] << 8) | faces[1][5];
        // Twelve fixed bytes (tag, version, face count) and one 4-byte offset for each of the two
        // faces: 20 in all.
        int header = 12 + 4 * 2;
        // A directory is 12 bytes plus 16 per table. With 10 tables in each face, dir0 is 20, dir1
        // is 192 and dataStart is 364.
        int dir0 = header, dir1 = dir0 + 12 + 16 * numTables0;
        int dataStart = dir1 + 12 + 16 * numTables1;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // BinaryWriter writes integers little-endian, while font files are big-endian, so the
        // bytes go out one at a time from the top.
        void U32(uint v) { w.Write((byte)(v >> 24)); w.Write((byte)(v >> 16)); w.Write((byte)(v >> 8)); w.Write((byte)v); }
        w.Write(Encoding.ASCII.GetBytes("ttcf")); U32(0x00010000); U32(2); U32((uint)dir0); U32((uint)dir1);
        // directories first, table data after, offsets from the start of the collection
        var blobs = new List<byte[]>();
        // Runs on across both faces and must grow in the same order as blobs, since the offsets
        // are written before the data they point to.
        int cursor = dataStart;
        foreach (var f in faces)
        {
            int n = (f[4] << 8) | f[5];
            w.Write(f, 0, 12);
            for (int t = 0; t < n; t++)
            {
                int rec = 12 + 16 * t;
                int off = (f[rec + 8] << 24) | (f[rec + 9] << 16) | (f[rec + 10] << 8) | f[rec + 11];
                int len = (f[rec + 12] << 24) | (f[rec + 13] << 16) | (f[rec + 14] << 8) | f[rec + 15];
                // Tag and checksum are copied; only the offset has to change, because the table
                // moves to a new place in the collection.
                w.Write(f, rec, 8);
                U32((uint)cursor); U32((uint)len);
                // Rounds up to a multiple of four, so a 13-byte table takes 16 bytes with zeros at
                // the end. The directory keeps the true length, 13.
                var blob = new byte[(len + 3) & ~3];
                Array.Copy(f, off, blob, 0, len);
                blobs.Add(blob);
                cursor += blob.Length;
            }
        }
        foreach (var b in blobs) w.Write(b);
        return ms.ToArray();
    }

    static byte[] TableBytes(byte[] face, string tag)
    {
        var (off, len) = FontFile.FindTable(face, tag);
        // A missing table shows as a negative offset; stopping here names the tag instead of
        // failing in AsSpan.
        Assert.True(off >= 0, $"table {tag} missing");
        return face.AsSpan(off, len).ToArray();
    }

    [Fact]
    public void EachFaceOfACollectionComesOutWhole()
    {
        // Any TrueType font will do here, as the expected bytes come from the font itself.
        var path = FindFont("DejaVuSans.ttf") ?? FindFont("*.ttf");
        if (path is null) return; // no font on this machine
        var ttf = File.ReadAllBytes(path);
        var ttc = MakeCollection(ttf, out var second);
        Assert.True(FontFile.IsCollection(ttc));
        Assert.Equal(2, FontFile.FaceCount(ttc));

        // The two faces differ only in their name table, so that comparison is what catches an
        // index that picks the wrong face.
        foreach (var (index, expected) in new[] { (0, ttf), (1, second) })
        {
            var face = FontFile.ExtractFace(ttc, index);
            Assert.False(FontFile.IsCollection(face));
            // The first six bytes are the format version and the table count, which extraction
            // must keep.
            Assert.Equal(expected.AsSpan(0, 6).ToArray(), face.AsSpan(0, 6).ToArray());
            // A tag the source font lacks is skipped; a font without glyf can still be used.
            foreach (var tag in new[] { "cmap", "glyf", "head", "name" })
                if (FontFile.FindTable(expected, tag).offset >= 0)
                    Assert.Equal(TableBytes(expected, tag), TableBytes(face, tag));
            // Reads the offset field of each directory record in the extracted face: every table
            // must start on a multiple of four.
            for (int t = 0; t < ((face[4] << 8) | face[5]); t++)
                Assert.Equal(0, ((face[12 + 16 * t + 8] << 24) | (face[12 + 16 * t + 9] << 16) | (face[12 + 16 * t + 10] << 8) | face[12 + 16 * t + 11]) % 4);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => FontFile.ExtractFace(ttc, 2));
        Assert.Equal(ttf, FontFile.ExtractFace(ttf)); // a single face passes through
    }

    [Fact]
    public void TheCjkCollectionsFirstFaceHasKanaAndHangul()
    {
        const string path = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        if (!File.Exists(path)) return; // not installed here
        var face = FontFile.ExtractFace(File.ReadAllBytes(path), 0);
        // OTTO marks an OpenType font with CFF outlines, so extraction is also tried on a face of
        // another kind than TrueType.
        Assert.Equal("OTTO", Encoding.ASCII.GetString(face, 0, 4));
        var map = FontFile.ReadCharacterMap(face);
        // One character each from Latin, Cyrillic, kana, Han and Hangul; a map read only in part
        // would miss some of them.
        foreach (var cp in new[] { 'A', 'я', 'あ', '日', '한' }) Assert.True(map.Contains(cp), $"U+{(int)cp:X4}");
        Assert.False(map.Contains(0xE000)); // private use
    }

    [Fact]
    public void ACharacterMapKnowsWhatALatinFontLacks()
    {
        var path = FindFont("DejaVuSans.ttf");
        if (path is null) return;
        var map = FontFile.ReadCharacterMap(File.ReadAllBytes(path));
        Assert.True(map.Contains('A'));
        Assert.True(map.Contains('Ж'));
        Assert.False(map.Contains('日'));
        Assert.False(map.Contains(0x0));
    }

    [Fact]
    public void BrokenFontDataIsRefusedCleanly()
    {
        // A collection header with version 1.0, one face and that face's directory at byte 20,
        // followed by zeros.
        var bogus = Encoding.ASCII.GetBytes("ttcf").Concat(new byte[] { 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 20 }).Concat(new byte[12]).ToArray();
        // one face whose directory claims a table far past the end
        bogus[24] = 0; bogus[25] = 1;
        var withRecord = bogus.Concat(new byte[] { (byte)'c', (byte)'m', (byte)'a', (byte)'p', 0, 0, 0, 0, 0x7F, 0, 0, 0, 0, 0, 0, 16 }).ToArray();
        // Any exception type counts as a refusal here, whereas the character map of eight zero
        // bytes comes back empty without throwing.
        Assert.ThrowsAny<Exception>(() => FontFile.ExtractFace(withRecord, 0));
        Assert.Equal(0, FontFile.ReadCharacterMap(new byte[8]).RangeCount);
    }
}

public class ScreenConventionTests
{
    [Theory]
    [InlineData(0, 0, 720, 0, 720)]       // window top left is our top left: y = height
    [InlineData(0, 720, 720, 0, 0)]       // window bottom left is our origin
    [InlineData(1279, 100, 720, 1279, 620)]
    public void WindowPointsBecomeBottomLeftScreenPoints(float wx, float wy, int height, float x, float y)
    {
        // Only y is flipped: at height 720, a window y of 100 becomes 720 - 100 = 620, and x
        // passes through.
        Assert.Equal(new Vector2(x, y), RaylibInput.ToScreen(new Vector2(wx, wy), height));
    }

    [Fact]
    public void AConvertedClickRaysTowardsWhatIsDrawnThere()
    {
        // a point drawn in the upper right of the window must be hit by a ray through the converted click
        using var host = new Ridgeline.Engine.Testing.TestHost();
        var cam = host.Runtime.CreateObject("cam").AddComponent<Camera>();
        var target = new Vector3(3, 2, 10);
        var screen = cam.WorldToScreenPoint(target);
        // Turns the bottom-left screen point into window pixels by hand, so that ToScreen has to
        // undo it below.
        var windowPoint = new Vector2(screen.X, host.Runtime.Screen.height - screen.Y);
        // 640 and 360 are the middle of a 1280 by 720 window. A point off centre on both axes is
        // needed, as a flipped axis would not show at the centre.
        Assert.True(windowPoint.X > 640 && windowPoint.Y < 360); // upper right, in window pixels
        var ray = cam.ScreenPointToRay(RaylibInput.ToScreen(windowPoint, host.Runtime.Screen.height));
        // Projects the target onto the ray direction to get the nearest point on the ray; it meets
        // the target only if the ray passes through it.
        var closest = ray.GetPoint(Vector3.Dot(target - ray.origin, ray.direction));
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }

    [Fact]
    public void TheViewMirrorsZSoRightStaysRight()
    {
        // camera at the origin looking along +Z: +X must land right of centre, +Y above, and in front of the camera
        var vp = SceneRenderer.View(Vector3.Zero, Quaternion.Identity) * SceneRenderer.Perspective(60, 16f / 9f, 0.3f, 100f);
        // Keeps w undivided: callers divide by it for positions, and its sign tells front from
        // behind.
        Vector4 Clip(Vector3 p) => Vector4.Transform(new Vector4(p, 1), vp);
        var right = Clip(new Vector3(2, 0, 10));
        var up = Clip(new Vector3(0, 2, 10));
        Assert.True(right.X / right.W > 0);
        Assert.True(up.Y / up.W > 0);
        // Depth follows the OpenGL range: the near plane at 0.3 must give -1 and the far plane at
        // 100 must give 1.
        var near = Clip(new Vector3(0, 0, 0.3f)); var far = Clip(new Vector3(0, 0, 100f));
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
        Assert.True(Clip(new Vector3(0, 0, -5)).W < 0); // behind the camera
    }

    // raylib's own pan is a cubic, 1 = left; what comes out of each channel must be our constant-power gains
    [Theory]
    [InlineData(-1f, 1f, 1f, 0f)]
    [InlineData(-0.5f, 0.8f, 0.7391f, 0.3061f)]
    [InlineData(0f, 1f, 0.7071f, 0.7071f)]
    [InlineData(0f, 0.25f, 0.1768f, 0.1768f)]
    [InlineData(0.7f, 1f, 0.2334f, 0.9724f)]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(5f, 1f, 0f, 1f)]
    [InlineData(float.NaN, 1f, 0.7071f, 0.7071f)]
    public void RaylibChannelsCarryTheConstantPowerGains(float pan, float volume, float left, float right)
    {
        RaylibAudioDevice.ToRaylib(volume, pan, out float vol, out float rlPan);
        // Pan 5 gives the same gains as pan 1, and NaN the same as the centre, so raylib still
        // gets a pan from 0 to 1.
        Assert.InRange(rlPan, 0f, 1f);
        // Expected gains are volume times the cosine (left) and sine (right) of (pan + 1) * 45
        // degrees. For pan -0.5 and volume 0.8 the angle is 22.5 degrees, giving 0.7391 and
        // 0.3061.
        Assert.Equal(left, vol * RaylibAudioDevice.RaylibLevel(rlPan), 3);
        Assert.Equal(right, vol * RaylibAudioDevice.RaylibLevel(1f - rlPan), 3);
    }

    [Fact]
    public void NestedClipsIntersect()
    {
        // The overlap runs from x 50 to 100 and from y 80 to 100, hence 50 wide and 20 high.
        var r = RaylibPainter.Intersect(new Rect(0, 0, 100, 100), new Rect(50, 80, 100, 100));
        Assert.Equal((50f, 80f, 50f, 20f), (r.x, r.y, r.width, r.height));
        // Rectangles that do not meet must give zero size; a plain subtraction would give 10 - 50
        // = -40.
        var none = RaylibPainter.Intersect(new Rect(0, 0, 10, 10), new Rect(50, 50, 10, 10));
        Assert.Equal((0f, 0f), (none.width, none.height));
    }
}

public class FontCoverageTests
{
    [Fact]
    public void TheGameCanAskWhichTextsHaveAFont()
    {
        var log = new EngineLog();
        var fonts = new FontSet(log);
        Assert.True(fonts.CanDraw("Score: 120 — café"));   // the built-in font's Latin-1, dash from a system font
        // Which scripts can be drawn depends on the installed fonts, so these are asserted only
        // where the font file exists.
        bool cyrillic = File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        bool cjk = File.Exists("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc");
        if (cyrillic) Assert.True(fonts.CanDraw("Новая игра"));
        if (cjk)
        {
            Assert.True(fonts.CanDraw("ゲームを始める"));
            Assert.True(fonts.CanDraw("새 게임"));
            Assert.True(fonts.CanDraw("开始游戏"));
        }
        // The Latin letters can be drawn, so a single missing character is enough to refuse the
        // whole text.
        Assert.False(fonts.CanDraw("\uE123 private"));       // nobody has private-use characters
        Assert.False(fonts.CanDraw("\U0001FAE8"));           // nor characters from after these fonts were made
        Assert.True(fonts.CanDraw("\n\t"));                 // control characters are not drawn at all
    }
}

public class LimiterTests
{
    [Fact]
    public void LoudPeaksAreTurnedDownBelowTheCeilingAndQuietSoundPassesUntouched()
    {
        const int frames = 48000;
        // Interleaved stereo: frame i sits at 2 * i and 2 * i + 1.
        var buf = new float[frames * 2];
        // quiet tone, then a burst far past full scale, then quiet again
        for (int i = 0; i < frames; i++)
        {
            float amp = i >= 12000 && i < 13000 ? 3f : 0.25f;
            buf[2 * i] = buf[2 * i + 1] = amp * MathF.Sin(i * 0.05f);
        }
        var original = (float[])buf.Clone();
        // Limit takes the gain by reference and leaves the new one in it; 1 means nothing is
        // turned down yet.
        float gain = 1f;
        RaylibAudioDevice.Limit(buf, ref gain);
        float peak = 0f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak <= RaylibAudioDevice.Ceiling + 1e-6f, $"peak {peak}");
        // Samples below 24000 are frames 0 to 11999, before the burst, and must be exactly equal.
        // The odd step of 97 visits both channels.
        for (int i = 0; i < 24000; i += 97) Assert.Equal(original[i], buf[i]);            // before the burst
        Assert.Equal(original[2 * 47000], buf[2 * 47000], 3);                              // recovered after it
        // Frame 13100 is 100 frames past the burst, so the gain must still be recovering. A zero
        // sample cannot get smaller, hence the second condition.
        Assert.True(MathF.Abs(buf[2 * 13100]) < MathF.Abs(original[2 * 13100]) || original[2 * 13100] == 0f, "still turned down just after the burst");
    }

    [Fact]
    public void ABrokenSampleBecomesSilenceNotABlast()
    {
        // Three stereo frames: the first two have one broken channel each, the third is sound.
        var buf = new[] { float.NaN, 0.5f, float.PositiveInfinity, -0.2f, 0.1f, 0.1f };
        float gain = 1f;
        RaylibAudioDevice.Limit(buf, ref gain);
        // The good channel of a broken frame is silenced too: 0.5 and -0.2 also become 0.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, buf[..4]);
        // An infinite sample must not pull the gain down, or the good frame after it would come
        // out quieter.
        Assert.Equal(1f, gain);
        Assert.Equal(0.1f, buf[4]);
    }
}

public class GlfwMouseHookTests
{
    [Fact]
    public void The_shipped_raylib_keeps_the_symbols_the_mouse_hook_needs()
    {
        if (!OperatingSystem.IsLinux()) return;
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        // Gives one value per name, in an array that is null as soon as one name is missing, as
        // the last assertion shows.
        var found = GlfwMouseHook.ReadSymbols(lib, "PollInputEvents", "glfwSetMouseButtonCallback", "MouseButtonCallback");
        Assert.NotNull(found);
        Assert.All(found!, v => Assert.NotEqual(0UL, v));
        Assert.Null(GlfwMouseHook.ReadSymbols(lib, "PollInputEvents", "noSuchFunction"));
    }

    [Fact]
    public void A_file_that_is_not_a_library_reads_as_none()
    {
        string path = Path.GetTempFileName();
        try
        {
            // Starts with the four ELF magic bytes, so a check of the magic alone would accept it;
            // the text after them is no valid header.
            File.WriteAllBytes(path, Encoding.ASCII.GetBytes("\u007fELF but not really one"));
            Assert.Null(GlfwMouseHook.ReadSymbols(path, "PollInputEvents"));
        }
        finally { File.Delete(path); }
    }
}
