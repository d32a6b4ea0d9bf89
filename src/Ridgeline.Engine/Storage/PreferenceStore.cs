using System.Text;
using System.Text.Json;

namespace Ridgeline.Engine;

/// <summary>
/// The key-value store everything persistent lives in: one flat namespace of string keys, each
/// holding an int, a float or a string. Writes are kept in memory and written to disk at the end
/// of any frame in which a key changed, by atomic replace, keeping the previous good file as a
/// backup. A file that cannot be read is moved aside under a timestamped name, never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupName = "prefs.json.bak";
    const string Format = "ridgeline-prefs";
    /// <summary>Files above this are treated as damaged rather than read.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    enum Kind : byte { Int, Float, String }

    struct Value
    {
        public Kind kind;
        public int i;
        public float f;
        public string? s;
    }

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    readonly string? _dir;
    readonly EngineLog _log;
    readonly IClock _clock;
    bool _dirty;
    double _retryAt;

    /// <summary>Where the store lives; null when it is kept in memory only.</summary>
    public string? Directory => _dir;
    public string? FilePath => _dir is null ? null : Path.Combine(_dir, FileName);

    /// <summary>What happened when the store was opened (for the log and tests).</summary>
    public string LoadReport { get; private set; } = "";

    internal PreferenceStore(string? directory, EngineLog log, IClock clock)
    {
        _dir = directory;
        _log = log;
        _clock = clock;
        if (_dir is not null) Load();
    }

    // ---- reads ----

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int stored under the key, or the default when it is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s! : defaultValue;

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    // ---- writes ----

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var v) && v.kind == Kind.Int && v.i == value) return;
        _values[key] = new Value { kind = Kind.Int, i = value };
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { _log.WarnOnce("prefs-nan:" + key, $"Refused a non-finite float for key '{key}'."); return; }
        if (_values.TryGetValue(key, out var v) && v.kind == Kind.Float && v.f.Equals(value)) return;
        _values[key] = new Value { kind = Kind.Float, f = value };
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_values.TryGetValue(key, out var v) && v.kind == Kind.String && v.s == value) return;
        _values[key] = new Value { kind = Kind.String, s = value };
        _dirty = true;
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); _dirty = true; } }

    /// <summary>True when something changed since the last write.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Writes now if anything changed.</summary>
    public void Save() => Flush();

    internal void EndOfFrame()
    {
        if (!_dirty || _dir is null) return;
        if (_retryAt > 0 && _clock.RealSeconds < _retryAt) return;
        Flush();
    }

    internal void Flush()
    {
        if (!_dirty || _dir is null) return;
        try
        {
            global::System.IO.Directory.CreateDirectory(_dir);
            string path = Path.Combine(_dir, FileName);
            string tmp = path + ".tmp";
            byte[] bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            if (File.Exists(path)) File.Replace(tmp, path, Path.Combine(_dir, BackupName), true);
            else File.Move(tmp, path);
            _dirty = false;
            _retryAt = 0;
        }
        catch (Exception ex)
        {
            // keep the values in memory and try again shortly
            _log.ErrorOnce("prefs-write:" + ex.GetType().Name, $"Could not write the preference store: {ex.Message}");
            _retryAt = _clock.RealSeconds + 2.0;
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", 1);
            w.WriteStartObject("entries");
            foreach (var kv in _values)
            {
                w.WriteStartObject(kv.Key);
                switch (kv.Value.kind)
                {
                    case Kind.Int: w.WriteNumber("i", kv.Value.i); break;
                    case Kind.Float: w.WriteNumber("f", kv.Value.f); break;
                    default: w.WriteString("s", kv.Value.s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        string path = Path.Combine(_dir!, FileName);
        string bak = Path.Combine(_dir!, BackupName);
        var report = new StringBuilder();
        if (TryRead(path, out var values, out var why))
        {
            Adopt(values!);
            report.Append(values!.Count == 0 && !File.Exists(path) ? "fresh" : "loaded");
        }
        else
        {
            string moved = MoveAside(path);
            _log.Error($"Preference store '{path}' is damaged ({why}); moved aside to '{moved}'.");
            report.Append("damaged:").Append(why);
            string bwhy = "missing";
            if (File.Exists(bak) && TryRead(bak, out var bv, out bwhy))
            {
                Adopt(bv!);
                _dirty = true; // rewrite the main file from the good copy
                _log.Warn($"Preference store restored from the last good copy '{bak}'.");
                report.Append(";restored");
            }
            else
            {
                if (File.Exists(bak))
                {
                    string movedBak = MoveAside(bak);
                    _log.Error($"The last good copy is damaged too ({bwhy}); moved aside to '{movedBak}'. Starting fresh.");
                }
                report.Append(";fresh");
            }
        }
        LoadReport = report.ToString();
    }

    void Adopt(Dictionary<string, Value> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    string MoveAside(string path)
    {
        string stamp = _clock.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try { File.Move(path, target); }
        catch (Exception ex) { _log.Error($"Could not move '{path}' aside: {ex.Message}"); }
        return target;
    }

    /// <summary>Reads a store file; a missing file reads as empty.</summary>
    static bool TryRead(string path, out Dictionary<string, Value>? values, out string why)
    {
        values = new Dictionary<string, Value>(StringComparer.Ordinal);
        why = "";
        if (!File.Exists(path)) return true;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) { why = $"too large ({info.Length} bytes)"; return false; }
            if (info.Length == 0) { why = "empty file"; return false; }
            byte[] bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
            if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.String || fmt.GetString() != Format)
            { why = "unknown format"; return false; }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            { why = "no entries"; return false; }
            foreach (var p in entries.EnumerateObject())
            {
                var e = p.Value;
                if (e.ValueKind != JsonValueKind.Object) { why = $"entry '{p.Name}' is not an object"; return false; }
                int props = 0;
                Value v = default;
                foreach (var f in e.EnumerateObject())
                {
                    props++;
                    switch (f.Name)
                    {
                        case "i" when f.Value.ValueKind == JsonValueKind.Number && f.Value.TryGetInt32(out int iv):
                            v = new Value { kind = Kind.Int, i = iv }; break;
                        case "f" when f.Value.ValueKind == JsonValueKind.Number && f.Value.TryGetSingle(out float fv) && float.IsFinite(fv):
                            v = new Value { kind = Kind.Float, f = fv }; break;
                        case "s" when f.Value.ValueKind == JsonValueKind.String:
                            v = new Value { kind = Kind.String, s = f.Value.GetString() ?? "" }; break;
                        default:
                            why = $"entry '{p.Name}' has a wrong type"; return false;
                    }
                }
                if (props != 1) { why = $"entry '{p.Name}' is malformed"; return false; }
                values[p.Name] = v;
            }
            return true;
        }
        catch (JsonException ex) { why = "not valid JSON: " + ex.Message; return false; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { why = ex.Message; return false; }
        catch (ArgumentException ex) { why = ex.Message; return false; }
    }
}
