using System.Numerics;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// The fonts that come with the game (fonts/ beside the program): a Latin and Cyrillic face and
/// a CJK face, cut down to the characters the game's texts use. The drawing takes them before
/// any system font, so every language shows on a machine without fonts of its own.
/// </summary>
public static class ShippedFonts
{
    public const string LatinFile = "NotoSans-Bold.ttf";
    public const string CjkFile = "NotoSansCJKjp-Bold.otf";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "fonts");
    public static string LatinPath => Path.Combine(Folder, LatinFile);
    public static string CjkPath => Path.Combine(Folder, CjkFile);
}

/// <summary>
/// Text sizes with the shipped fonts, measured without a window exactly as the drawing measures
/// them: the same choice of font for a text, raylib's whole-pixel advances at the atlas size,
/// scaled to the text size, characters no font has left out.
/// </summary>
public sealed class ShippedTextMeasure
{
    readonly Dictionary<int, int> _latin, _cjk;

    public ShippedTextMeasure()
    {
        _latin = Load(ShippedFonts.LatinPath);
        _cjk = Load(ShippedFonts.CjkPath);
    }

    static Dictionary<int, int> Load(string path) =>
        FontFile.ReadAdvances(FontFile.ExtractFace(File.ReadAllBytes(path)), FontSet.AtlasSize);

    /// <summary>Whether a shipped font has the character (line breaks and control characters need none).</summary>
    public bool Covers(int cp) => cp < 32 || _latin.ContainsKey(cp) || _cjk.ContainsKey(cp);

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return Vector2.Zero;
        // the drawing's rule: Latin-1 texts in the Latin face, otherwise the face that has the first character past Latin-1
        Dictionary<int, int>? font = _latin;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32 || cp <= 255) continue;
            font = _latin.ContainsKey(cp) ? _latin : _cjk.ContainsKey(cp) ? _cjk : null;
            break;
        }
        if (font is null)
        {
            // no font at all: the drawing falls back to its built-in Latin-1 font; the Latin face stands in for it
            font = _latin;
        }
        float scale = size / FontSet.AtlasSize, line = 0, widest = 0;
        int lines = 1, count = 0;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; count++; continue; }
            if (cp < 32) continue;
            if (font is null || !font.TryGetValue(cp, out int adv)) continue;
            line += adv * scale;
            count++;
        }
        widest = MathF.Max(widest, line);
        if (count == 0) return Vector2.Zero;
        return new Vector2(widest, size * lines + (lines - 1) * FontSet.LineGap);
    }
}
