using System.Text;

namespace Ridgeline.Engine.UI;

/// <summary>
/// The phrase tables: for each language, text by phrase id. Filled once at start-up by the
/// game's loader and read by every runtime; safe to read from any thread.
/// </summary>
public sealed class PhraseTables
{
    /// <summary>The tables the game loads and every runtime reads unless told otherwise.</summary>
    public static readonly PhraseTables Shared = new();

    readonly object _gate = new();
    readonly Dictionary<string, Dictionary<string, string>> _byLanguage = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _samples = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces phrases of a language.</summary>
    public void Add(string language, IEnumerable<KeyValuePair<string, string>> phrases)
    {
        lock (_gate)
        {
            if (!_byLanguage.TryGetValue(language, out var t)) { t = new Dictionary<string, string>(StringComparer.Ordinal); _byLanguage[language] = t; }
            foreach (var kv in phrases) t[kv.Key] = kv.Value;
            _samples.Remove(language);
        }
    }

    public bool HasLanguage(string language) { lock (_gate) return _byLanguage.ContainsKey(language); }

    public string[] LanguageNames() { lock (_gate) return _byLanguage.Keys.ToArray(); }

    public bool TryGet(string language, string id, out string text)
    {
        lock (_gate)
        {
            if (_byLanguage.TryGetValue(language, out var t) && t.TryGetValue(id, out var s)) { text = s; return true; }
        }
        text = "";
        return false;
    }

    public int Count(string language) { lock (_gate) return _byLanguage.TryGetValue(language, out var t) ? t.Count : 0; }

    public string[] Ids(string language) { lock (_gate) return _byLanguage.TryGetValue(language, out var t) ? t.Keys.ToArray() : Array.Empty<string>(); }

    /// <summary>Every distinct character a language's phrases use, as one text (font checks and glyph loading).</summary>
    public string SampleText(string language)
    {
        lock (_gate)
        {
            if (_samples.TryGetValue(language, out var s)) return s;
            if (!_byLanguage.TryGetValue(language, out var t)) return "";
            var seen = new SortedSet<int>();
            foreach (var text in t.Values)
                foreach (var r in text.EnumerateRunes())
                    if (!Rune.IsWhiteSpace(r) && !Rune.IsControl(r)) seen.Add(r.Value);
            var sb = new StringBuilder();
            foreach (var cp in seen) sb.Append(char.ConvertFromUtf32(cp));
            s = sb.ToString();
            _samples[language] = s;
            return s;
        }
    }

    /// <summary>Adds every code point any table uses (the backend loads glyphs for exactly these).</summary>
    public void CollectCodepoints(ISet<int> into)
    {
        lock (_gate)
            foreach (var t in _byLanguage.Values)
                foreach (var text in t.Values)
                    foreach (var r in text.EnumerateRunes()) into.Add(r.Value);
    }
}
