/*
 * Chooses a font for each text and keeps glyph atlases for the fonts it opens. Prepare is the
 * centre: it decodes the text, takes the primary face for pure Latin-1 or one face from FontFor
 * for anything else, and filters the codepoints down to those already loaded. Measure goes through
 * it too, so measuring can also load glyphs. Each SystemFont separates what its file covers from
 * what its atlas holds; Want queues characters and Rebuild bakes them. BeginFrame has to be called
 * every frame, because the frame counter is what allows the next rebuild.
 */
using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// Fonts for every script: the fonts the game ships first, then system fonts (found through
/// fontconfig or the usual folders) for what they lack, raylib's built-in font as the last resort. A system font's atlas holds only the
/// characters drawn so far and grows, at most once a frame, when new ones appear.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; text is scaled from it.</summary>
    internal const int AtlasSize = 48;
    /// <summary>raylib's default gap between lines of one text, pixels.</summary>
    internal const float LineGap = 2f;
    /// <summary>
    /// The order matters: FontFor takes the first fallback that covers a character, and fallbacks
    /// are added in this order.
    /// </summary>
    static readonly string[] Languages = { "ru", "ja", "ko", "zh-cn", "hi", "ar", "th", "he" };

    readonly EngineLog _log;
    readonly Raylib_cs.Font _builtin;
    List<SystemFont>? _fallbacks;
    /// <summary>
    /// Starts at -1 so that a rebuild is already allowed in frame 0.
    /// </summary>
    int _frame, _reloadFrame = -1;
    readonly HashSet<int> _reported = new();
    SystemFont? _primary;
    /// <summary>
    /// Tells "not searched yet" from "searched and found nothing", as _primary is null in both
    /// cases.
    /// </summary>
    bool _primaryLooked;

    public FontSet(EngineLog log)
    {
        _log = log;
        _builtin = RL.GetFontDefault();
    }

    /// <summary>A clean sans-serif face for Latin text (raylib's own font is a small pixel font
    /// that looks blocky at menu sizes); Latin-1 is loaded up front so no first frame misses glyphs.</summary>
    SystemFont? Primary()
    {
        if (_primaryLooked) return _primary;
        // Set before the search so that a failed one is not repeated for each text; the search may
        // read files and start a process.
        _primaryLooked = true;
        SystemFont? f = File.Exists(ShippedFonts.LatinPath) ? new SystemFont(ShippedFonts.LatinPath, 0) : null;
        // Covers opens the file, so this also rejects a shipped font that exists but cannot be
        // read.
        if (f is null || !f.Covers('A', _log))
        {
            var found = FcMatch("sans-serif:bold");
            f = found is { } m ? new SystemFont(m.path, m.index) : null;
        }
        if (f is null)
            foreach (var p in PrimaryFontFiles())
                if (File.Exists(p)) { f = new SystemFont(p, 0); break; }
        if (f is null || !f.Covers('A', _log)) { _log.Info("No sans-serif system font; Latin text uses the built-in font."); return null; }
        // Queues the covered characters first and bakes them in a single rebuild. Codes in this
        // range that the face lacks are skipped.
        for (int cp = 32; cp <= 255; cp++) if (f.Covers(cp, _log)) f.Want(cp);
        f.Rebuild(_log);
        // Rebuild empties the loaded set when raylib rejects the file, so a missing 'A' means the
        // face is unusable and the built-in font takes over.
        if (!f.Has('A')) return null;
        _log.Info("Text font: " + Path.GetFileName(f.path));
        _primary = f;
        return f;
    }

    static IEnumerable<string> PrimaryFontFiles()
    {
        if (OperatingSystem.IsWindows()) yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "arialbd.ttf");
        else if (OperatingSystem.IsMacOS()) yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf";
        }
    }

    public void BeginFrame() => _frame++;

    /// <summary>
    /// A fixed range test that does not ask the font. The newline counts because it breaks lines
    /// and needs no glyph.
    /// </summary>
    static bool InBuiltin(int cp) => cp is >= 32 and <= 255 or '\n';

    /// <summary>Whether some font has a glyph for every character of the text.</summary>
    public bool CanDraw(string text)
    {
        // Runes join surrogate pairs into one character. Control characters are passed over, as
        // Prepare drops them. Each character is judged alone, whereas Prepare draws a text with
        // one font, so true does not promise that a text mixing scripts appears whole.
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (InBuiltin(cp) || cp < 32) continue;
            if (FontFor(cp) is null) return false;
        }
        return true;
    }

    /// <summary>
    /// Asks what the font files cover, not what is in the atlases, so a font returned here may
    /// still have to load the character.
    /// </summary>
    SystemFont? FontFor(int cp)
    {
        if (Primary() is { } p && p.Covers(cp, _log)) return p;
        var list = Fallbacks();
        for (int i = 0; i < list.Count; i++)
            if (list[i].Covers(cp, _log)) return list[i];
        return null;
    }

    List<SystemFont> Fallbacks()
    {
        if (_fallbacks is not null) return _fallbacks;
        _fallbacks = new List<SystemFont>();
        // Several languages often resolve to the same face; the key of path and index keeps it
        // from being opened twice, yet lets two faces of one collection both in.
        var seen = new HashSet<string>();
        // the shipped CJK face first: the game's texts never depend on what the machine has
        if (File.Exists(ShippedFonts.CjkPath) && seen.Add(ShippedFonts.CjkPath + "|0")) _fallbacks.Add(new SystemFont(ShippedFonts.CjkPath, 0));
        // Remembers how many entries were shipped, so that the well-known paths are tried only if
        // fontconfig added nothing.
        int shipped = _fallbacks.Count;
        foreach (var lang in Languages)
        {
            var found = FcMatch(":lang=" + lang);
            if (found is { } f && seen.Add(f.path + "|" + f.index)) _fallbacks.Add(new SystemFont(f.path, f.index));
        }
        if (_fallbacks.Count == shipped)
            foreach (var p in KnownFontFiles())
                if (File.Exists(p) && seen.Add(p + "|0")) _fallbacks.Add(new SystemFont(p, 0));
        _log.Info(_fallbacks.Count == 0
            ? "No system fonts found; text outside Latin-1 will be left out."
            : "Fallback fonts: " + string.Join(", ", _fallbacks.ConvertAll(static f => Path.GetFileName(f.path) + "#" + f.index)));
        return _fallbacks;
    }

    static IEnumerable<string> KnownFontFiles()
    {
        if (OperatingSystem.IsWindows())
        {
            string w = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(w, "arial.ttf");
            yield return Path.Combine(w, "msgothic.ttc");
            yield return Path.Combine(w, "malgun.ttf");
            yield return Path.Combine(w, "msyh.ttc");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial Unicode.ttf";
            yield return "/System/Library/Fonts/Hiragino Sans GB.ttc";
        }
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
            yield return "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
            yield return "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc";
        }
    }

    /// <summary>
    /// Asks fontconfig for its best match and returns null on any expected failure. The best match
    /// need not contain the requested script, which is why callers check Covers before using a
    /// face.
    /// </summary>
    static (string path, int index)? FcMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}|%{index}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Reads before waiting: a child blocked on a full output pipe would never exit.
            string o = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var parts = o.Trim().Split('|');
            if (parts.Length < 1 || parts[0].Length == 0 || !File.Exists(parts[0])) return null;
            // "/x/a.ttc|2" gives face 2; a missing or unreadable index gives face 0.
            int idx = parts.Length > 1 && int.TryParse(parts[1], out var i) ? i : 0;
            return (parts[0], idx);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // Reached, for one, when fc-match is not installed, as Process.Start then throws
            // Win32Exception.
            return null;
        }
    }

    /// <summary>
    /// Chooses the font for a text and writes the codepoints it can draw into <paramref name="buffer"/>.
    /// </summary>
    internal Raylib_cs.Font Prepare(ReadOnlySpan<char> text, ref int[] buffer, out int count, out bool builtin)
    {
        // Each char yields at most one codepoint, so the text's length is always enough. The
        // buffer grows at least twofold and goes back through ref, so the caller can reuse it.
        if (buffer.Length < text.Length) buffer = new int[Math.Max(text.Length, buffer.Length * 2)];
        count = 0;
        bool allBuiltin = true;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32 && cp != '\n') continue;
            if (!InBuiltin(cp)) allBuiltin = false;
            buffer[count++] = cp;
        }
        builtin = allBuiltin;
        // Latin-1 text never triggers a rebuild here beyond the one inside Primary. The flag turns
        // false when the primary face is used, which makes Spacing return 0.
        if (allBuiltin)
        {
            if (Primary() is not { } p) return _builtin;
            builtin = false;
            for (int i = 0; i < count; i++)
                if (buffer[i] != '\n' && !p.Has(buffer[i])) { count = Keep(p, buffer, count); break; }
            return p.font;
        }

        // one system font for the whole text: the first that has its first non-Latin character
        SystemFont? font = null;
        // Latin characters are passed over, since they would pick the primary face and leave the
        // rest undrawn. In "Hi 世界" the font found for 世 also draws "Hi". If no font has the first
        // such character, the next one is tried.
        for (int i = 0; i < count && font is null; i++)
            if (!InBuiltin(buffer[i])) font = FontFor(buffer[i]);
        if (font is null)
        {
            // Has to run before the loop below, which overwrites the missing characters while
            // packing the buffer.
            ReportMissing(buffer, count);
            int w = 0;
            for (int i = 0; i < count; i++) if (InBuiltin(buffer[i])) buffer[w++] = buffer[i];
            count = w;
            builtin = true;
            return _builtin;
        }
        bool missing = false;
        // Queues each character the file covers but the atlas lacks, Latin ones included.
        for (int i = 0; i < count; i++)
            if (buffer[i] != '\n' && !font.Has(buffer[i]) && font.Covers(buffer[i], _log)) { font.Want(buffer[i]); missing = true; }
        // The limit is shared by all fonts: one rebuild per frame in total. Characters queued
        // after it stay queued, and the next Prepare that misses one in a later frame loads them.
        if (missing && _reloadFrame != _frame)
        {
            _reloadFrame = _frame;
            font.Rebuild(_log);
        }
        // leave out what this font cannot draw (yet): never boxes
        int k = 0;
        bool dropped = false;
        for (int i = 0; i < count; i++)
        {
            int cp = buffer[i];
            // Packs in place, which works because k never passes i. Characters that are covered
            // but still waiting for a rebuild are left out without being reported.
            if (cp == '\n' || font.Has(cp)) buffer[k++] = cp;
            else if (!font.Covers(cp, _log)) dropped = true;
        }
        if (dropped) ReportMissing(buffer, count);
        count = k;
        return font.font;
    }

    /// <summary>Keeps the codepoints a font has loaded (Latin-1 is loaded up front, so this is rare).</summary>
    static int Keep(SystemFont f, int[] cps, int count)
    {
        // Packs in place and returns the new count; entries past it are leftovers.
        int k = 0;
        for (int i = 0; i < count; i++) if (cps[i] == '\n' || f.Has(cps[i])) cps[k++] = cps[i];
        return k;
    }

    void ReportMissing(int[] cps, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int cp = cps[i];
            if (InBuiltin(cp)) continue;
            // The constant key lets the set warn once in its lifetime, whichever character comes
            // first.
            if (FontFor(cp) is null && _reported.Add(0))
                _log.Warn($"No font has U+{cp:X4} (nor, perhaps, other characters of its script); such characters are left out of the text.");
        }
    }

    /// <summary>
    /// Measures what Prepare lets through, so a text's width can grow in a later frame once its
    /// missing glyphs are loaded.
    /// </summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, ref int[] buffer)
    {
        var font = Prepare(text, ref buffer, out int count, out bool builtin);
        return MeasureCodepoints(font, buffer, count, size, Spacing(size, builtin));
    }

    /// <summary>
    /// Size 20 gives 2 pixels between the built-in font's characters, and size 8 is held at the
    /// minimum of 1. Other fonts get no extra gap.
    /// </summary>
    public static float Spacing(float size, bool builtin) => builtin ? MathF.Max(1f, size / 10f) : 0f;

    internal static Vector2 MeasureCodepoints(Raylib_cs.Font font, int[] cps, int count, float size, float spacing)
    {
        // Avoids dividing by a zero base size. Empty text measures 0 by 0, while text in a font
        // without a size still gets the height of one line.
        if (font.BaseSize == 0 || count == 0) return new Vector2(0, count == 0 ? 0 : size);
        float scale = size / font.BaseSize;
        float line = 0, widest = 0;
        int lines = 1;
        for (int i = 0; i < count; i++)
        {
            int cp = cps[i];
            if (cp == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            int gi = RL.GetGlyphIndex(font, cp);
            var g = font.Glyphs[gi];
            // A glyph without an advance falls back to the width of its atlas rectangle.
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width;
            // Spacing goes between characters only, not after the last one of a line.
            line += adv * scale + (i + 1 < count && cps[i + 1] != '\n' ? spacing : 0);
        }
        widest = MathF.Max(widest, line);
        // Three lines at size 20 are 3 * 20 + 2 * 2 = 64 pixels high.
        return new Vector2(widest, size * lines + (lines - 1) * LineGap); // raylib adds its line spacing between lines
    }

    public void Dispose()
    {
        // Uses the fields rather than Primary and Fallbacks, which would load fonts just to free
        // them. The built-in font belongs to raylib and is left alone.
        _primary?.Unload();
        if (_fallbacks is null) return;
        foreach (var f in _fallbacks) f.Unload();
    }

    /// <summary>One face of a system font file, opened on first need.</summary>
    sealed class SystemFont
    {
        public readonly string path;
        public readonly int index;
        /// <summary>
        /// Kept after opening, because each rebuild makes the atlas from the file's bytes again.
        /// </summary>
        byte[]? _bytes;
        CharacterMap? _map;
        /// <summary>
        /// Once set, the file is not opened again and Covers stays false, so FontFor moves on to
        /// the next font.
        /// </summary>
        bool _failed;
        /// <summary>
        /// Characters baked into the current atlas; _wanted holds those waiting for the next
        /// Rebuild.
        /// </summary>
        readonly HashSet<int> _loaded = new();
        readonly List<int> _wanted = new();
        public Raylib_cs.Font font;
        /// <summary>
        /// Needed because the font is a struct and cannot be null before the first load.
        /// </summary>
        bool _hasFont;

        public SystemFont(string path, int index) { this.path = path; this.index = index; }

        public bool Covers(int cp, EngineLog log)
        {
            if (_map is null && !_failed) Open(log);
            return _map is not null && _map.Contains(cp);
        }

        void Open(EngineLog log)
        {
            try
            {
                var raw = File.ReadAllBytes(path);
                // A face index out of range or a read past the end surfaces as an
                // ArgumentException, a table outside the file as InvalidDataException; both are
                // caught below and mark the font as failed.
                _bytes = FontFile.ExtractFace(raw, index);
                _map = FontFile.ReadCharacterMap(_bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                _failed = true;
                log.Warn($"Font '{path}' cannot be read: {ex.Message}");
            }
        }

        public bool Has(int cp) => _loaded.Contains(cp);

        public void Want(int cp) { if (!_wanted.Contains(cp)) _wanted.Add(cp); }

        public void Rebuild(EngineLog log)
        {
            if (_bytes is null || _wanted.Count == 0) return;
            // The atlas is built whole, not extended, so the characters loaded earlier are baked
            // again together with the new ones.
            foreach (var cp in _wanted) _loaded.Add(cp);
            _wanted.Clear();
            _loaded.Add(' ');
            var cps = new int[_loaded.Count];
            _loaded.CopyTo(cps);
            // raylib picks its loader by file extension, and bytes in memory have none, so it is
            // derived from the signature: "OTTO" marks an OpenType font with CFF outlines.
            string ext = _bytes.Length >= 4 && _bytes[0] == 'O' && _bytes[1] == 'T' && _bytes[2] == 'T' && _bytes[3] == 'O' ? ".otf" : ".ttf";
            // The native side expects a zero-terminated string.
            var ext8 = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
            Raylib_cs.Font made;
            fixed (byte* data = _bytes)
            fixed (byte* e = ext8)
            fixed (int* c = cps)
                made = RL.LoadFontFromMemory((sbyte*)e, data, _bytes.Length, AtlasSize, c, cps.Length);
            // raylib hands back its built-in font when a file will not load: never keep (or unload) that one
            if (made.GlyphCount == 0 || made.Texture.Id == 0 || made.Texture.Id == RL.GetFontDefault().Texture.Id)
            {
                log.Warn($"Font '{Path.GetFileName(path)}' gave no glyphs; it is not used.");
                // Undoes the marks made above, so Has does not claim glyphs that were never baked.
                // Clearing the map and setting _failed makes Covers false from now on.
                _loaded.Clear();
                _map = null;
                _failed = true;
                return;
            }
            RL.SetTextureFilter(made.Texture, Raylib_cs.TextureFilter.Bilinear);
            // The old atlas is freed once its replacement is ready. Font values returned by
            // earlier Prepare calls still refer to it, so callers must not hold on to them.
            if (_hasFont) RL.UnloadFont(font);
            font = made;
            _hasFont = true;
        }

        public void Unload()
        {
            if (_hasFont) RL.UnloadFont(font);
            // Makes a second call do nothing instead of freeing the same font twice.
            _hasFont = false;
        }
    }
}
