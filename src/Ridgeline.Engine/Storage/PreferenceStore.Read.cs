using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Ridgeline.Engine;

/// <summary>Reading a store file: what is kept, what is dropped, and why, whatever the bytes.</summary>
public sealed partial class PreferenceStore
{
    static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// Reads a store file. A file that is not the store's at all is damaged; single bad entries
    /// are dropped. Nothing in the bytes can make it throw: text that is not UTF-8 drops its
    /// entry, and a lone surrogate escape is kept as U+FFFD, as the writer would have stored it.
    /// </summary>
    static ReadResult Read(string path)
    {
        var r = new ReadResult();
        r.status = ReadStatus.Damaged;
        switch (SafeFile.TryReadAll(path, MaxFileBytes, out byte[] bytes, out string why))
        {
            case FileReadStatus.Missing: r.status = ReadStatus.Missing; return r;
            case FileReadStatus.Read: break;
            default: r.why = why; return r;
        }
        if (bytes.Length == 0) { r.why = "empty file"; return r; }
        try
        {
            // many editors put a byte-order mark in front
            var body = bytes.AsMemory();
            if (body.Span.StartsWith(Bom)) body = body[Bom.Length..];
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { r.why = "not an object"; return r; }
            if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.String || !fmt.ValueEquals(Format))
            { r.why = "unknown format"; return r; }
            int version = FormatVersion;
            if (root.TryGetProperty("version", out var ver))
            {
                if (ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out version) || version < 1) { r.why = "bad version"; return r; }
            }
            r.version = version;
            if (version > FormatVersion) { r.status = ReadStatus.Newer; return r; }
            if (root.TryGetProperty("sequence", out var seq) && seq.ValueKind == JsonValueKind.Number && seq.TryGetInt64(out long sq) && sq >= 0)
                r.sequence = sq;
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            { r.why = "no entries"; return r; }
            foreach (var p in entries.EnumerateObject())
            {
                string? key = Text(JsonMarshal.GetRawUtf8PropertyName(p), out bool keyRepaired);
                if (key is null)
                {
                    r.dropped.Add((Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(p)), "has a name that is not valid UTF-8"));
                    continue;
                }
                if (TryEntry(p.Value, out var v, out bool valueRepaired, out var bad))
                {
                    r.values[key] = v;
                    if (keyRepaired || valueRepaired) r.repaired.Add(key);
                }
                else r.dropped.Add((key, bad));
            }
            r.status = ReadStatus.Good;
            return r;
        }
        catch (JsonException ex) { r.why = "not valid JSON: " + ex.Message; return r; }
        catch (ArgumentException ex) { r.why = ex.Message; return r; }
        // a reader fault on text we did not foresee: the file is damaged, never a crash at start
        catch (InvalidOperationException ex) { r.why = "unreadable text: " + ex.Message; return r; }
    }

    /// <summary>
    /// A JSON string's raw contents (escapes still in, no quotes) as text; null when the bytes are
    /// not UTF-8. <paramref name="repaired"/> is set when a lone surrogate became U+FFFD.
    /// </summary>
    static string? Text(ReadOnlySpan<byte> raw, out bool repaired)
    {
        repaired = false;
        if (!System.Text.Unicode.Utf8.IsValid(raw)) return null;
        if (raw.IndexOf((byte)'\\') < 0) return Encoding.UTF8.GetString(raw);
        var sb = new StringBuilder(raw.Length);
        while (raw.Length > 0)
        {
            int esc = raw.IndexOf((byte)'\\');
            if (esc < 0) { sb.Append(Encoding.UTF8.GetString(raw)); break; }
            sb.Append(Encoding.UTF8.GetString(raw[..esc]));
            raw = raw[(esc + 1)..];
            if (raw.Length == 0) return null;
            byte c = raw[0];
            raw = raw[1..];
            switch (c)
            {
                case (byte)'"': sb.Append('"'); break;
                case (byte)'\\': sb.Append('\\'); break;
                case (byte)'/': sb.Append('/'); break;
                case (byte)'b': sb.Append('\b'); break;
                case (byte)'f': sb.Append('\f'); break;
                case (byte)'n': sb.Append('\n'); break;
                case (byte)'r': sb.Append('\r'); break;
                case (byte)'t': sb.Append('\t'); break;
                case (byte)'u':
                    if (raw.Length < 4 || !int.TryParse(Encoding.ASCII.GetString(raw[..4]), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out int code)) return null;
                    sb.Append((char)code);
                    raw = raw[4..];
                    break;
                default: return null;
            }
        }
        string text = sb.ToString();
        string kept = Storable(text);
        repaired = !ReferenceEquals(kept, text);
        return kept;
    }

    /// <summary>One entry: an object with exactly one of "i" (a whole number in int range), "f" (a finite number) or "s" (a text).</summary>
    static bool TryEntry(JsonElement e, out Value v, out bool repaired, out string bad)
    {
        v = default;
        repaired = false;
        if (e.ValueKind != JsonValueKind.Object) { bad = "is not an object"; return false; }
        int props = 0;
        JsonProperty only = default;
        foreach (var f in e.EnumerateObject()) { props++; only = f; }
        if (props != 1) { bad = props == 0 ? "is empty" : "has more than one value"; return false; }
        var x = only.Value;
        string type = Text(JsonMarshal.GetRawUtf8PropertyName(only), out _) ?? "?";
        switch (type)
        {
            case "i":
                if (x.ValueKind != JsonValueKind.Number) { bad = "holds an int that is not a number"; return false; }
                if (x.TryGetInt32(out int iv)) { v = new Value { kind = Kind.Int, i = iv }; bad = ""; return true; }
                // a hand edit may write 5000.0: a whole number in range is the same int
                if (x.TryGetDouble(out double dv) && dv == Math.Floor(dv) && dv >= int.MinValue && dv <= int.MaxValue)
                { v = new Value { kind = Kind.Int, i = (int)dv }; bad = ""; return true; }
                bad = "holds an int out of range or not whole"; return false;
            case "f":
                if (x.ValueKind == JsonValueKind.Number && x.TryGetSingle(out float fv) && float.IsFinite(fv))
                { v = new Value { kind = Kind.Float, f = fv }; bad = ""; return true; }
                bad = "holds a float that is not a finite number"; return false;
            case "s":
                if (x.ValueKind != JsonValueKind.String) { bad = "holds a string that is not a text"; return false; }
                var raw = JsonMarshal.GetRawUtf8Value(x);
                string? text = Text(raw[1..^1], out repaired);
                if (text is null) { bad = "holds text that is not valid UTF-8"; return false; }
                v = new Value { kind = Kind.String, s = text };
                bad = "";
                return true;
            default:
                bad = $"has an unknown type '{type}'"; return false;
        }
    }
}
