using System.Reflection;
using System.Text.Json;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Localization;

/// <summary>
/// Loads the game's phrase tables (one JSON object of phrase id → text per language, embedded
/// in this assembly as phrases/&lt;Language&gt;.json) into the localisation kit's tables. A feature
/// may keep its phrases in a group of its own (phrases/&lt;group&gt;/&lt;Language&gt;.json); groups
/// are merged into the language's table, and a phrase id must be unique across them.
/// </summary>
public static class GamePhrases
{
    static readonly object _gate = new();
    static bool _loaded;

    /// <summary>Loads once into <see cref="PhraseTables.Shared"/>; later calls do nothing.</summary>
    public static void EnsureLoaded(EngineLog? log = null)
    {
        lock (_gate)
        {
            if (_loaded) return;
            Load(PhraseTables.Shared, log);
            _loaded = true;
        }
    }

    /// <summary>Reads every embedded table into <paramref name="into"/>; returns the languages read.</summary>
    public static List<string> Load(PhraseTables into, EngineLog? log = null)
    {
        var asm = typeof(GamePhrases).Assembly;
        var read = new List<string>();
        var names = asm.GetManifestResourceNames();
        foreach (var language in LocalizationKit.Languages)
        {
            using var s = asm.GetManifestResourceStream($"phrases/{language}.json");
            if (s is null) { log?.Warn($"No phrase table for {language}."); continue; }
            try
            {
                var table = Parse(s, language, log);
                string suffix = "/" + language + ".json";
                foreach (var name in names)
                {
                    if (!name.StartsWith("phrases/", StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal) || name.Length == 8 + suffix.Length - 1) continue;
                    if (name.IndexOf('/', 8) != name.Length - suffix.Length) continue;
                    using var g = asm.GetManifestResourceStream(name)!;
                    foreach (var kv in Parse(g, language, log))
                    {
                        if (!table.TryAdd(kv.Key, kv.Value)) log?.Warn($"Phrase '{kv.Key}' in {name} is already defined; the first one is kept.");
                    }
                }
                into.Add(language, table);
                read.Add(language);
            }
            catch (JsonException ex)
            {
                log?.Error($"Phrase table for {language} is not valid JSON: {ex.Message}");
            }
        }
        return read;
    }

    static Dictionary<string, string> Parse(Stream s, string language, EngineLog? log)
    {
        using var doc = JsonDocument.Parse(s);
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the table is not an object");
        foreach (var prop in doc.RootElement.EnumerateObject())
        {
            if (prop.Value.ValueKind == JsonValueKind.String) d[prop.Name] = prop.Value.GetString()!;
            else log?.Warn($"Phrase '{prop.Name}' in {language} is not a text; skipped.");
        }
        return d;
    }
}
