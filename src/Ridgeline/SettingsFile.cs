using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Ridgeline.Engine;

namespace Ridgeline;

[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext { }

/// <summary>
/// settings.json in the config folder: read at start, written when the player changes something.
/// A file that is there but cannot be read (no right to read it, a FIFO or a device in its
/// place) is never written over: the run starts from defaults and the player's changes go
/// beside it, to settings.json.new, until a later start can read the file again.
/// </summary>
public sealed class SettingsFile
{
    public const long MaxBytes = 1024 * 1024;
    /// <summary>Where changes go while the file itself cannot be read.</summary>
    public const string BesideSuffix = ".new";

    /// <summary>Reads a whole file (a seam for tests: root reads any file, so "cannot read" is faked here).</summary>
    public delegate FileReadStatus Reader(string path, long maxBytes, out byte[] bytes, out string why);

    readonly EngineLog _log;
    readonly Reader _read;
    bool _copiedAside;

    public SettingsFile(string path, EngineLog log, Reader? read = null) { Path = path; _log = log; _read = read ?? SafeFile.TryReadAll; }

    public string Path { get; }

    /// <summary>Where <see cref="Save"/> writes: the file itself, or the file beside it while the file cannot be read.</summary>
    public string SavePath => Unreadable is null ? Path : Path + BesideSuffix;

    /// <summary>Why the file could not be read at start (null when it could, or was not there): the file is then left alone for the run.</summary>
    public string? Unreadable { get; private set; }

    /// <summary>
    /// The saved settings; defaults when there is no file. A file that does not parse is kept
    /// aside under a timestamped name; a value that does not fit its setting resets only itself
    /// (the file as it was is copied aside once, then written without it).
    /// </summary>
    public GameSettings Load(DateTime now)
    {
        Unreadable = null;
        var status = _read(Path, MaxBytes, out byte[] bytes, out string why);
        switch (status)
        {
            case FileReadStatus.Missing: return new GameSettings();
            case FileReadStatus.NotRegular or FileReadStatus.Unreadable:
            {
                Unreadable = why;
                string beside = Path + BesideSuffix;
                // changes made in an earlier run while the file could not be read
                var earlier = _read(beside, MaxBytes, out byte[] besideBytes, out _) == FileReadStatus.Read ? Parse(besideBytes, out _, out _) : null;
                _log.Warn($"Settings file {Path} cannot be read ({why}); it is left as it is. " +
                    (earlier is not null ? $"This run uses the changes kept in {System.IO.Path.GetFileName(beside)}" : "This run uses the defaults") +
                    $", and changes are kept in {System.IO.Path.GetFileName(beside)}.");
                return (earlier ?? new GameSettings()).Sanitized();
            }
            case FileReadStatus.TooLarge: return Damaged(why, now);
        }
        var s = Parse(bytes, out var dropped, out string? fault);
        if (s is null) return Damaged(fault ?? "it does not parse", now);
        if (dropped.Count > 0)
        {
            string? aside = CopyAside(now, out string copyWhy);
            foreach (var (name, value) in dropped)
                _log.Warn($"Setting '{name}' in {Path} holds {value}, which does not fit; it is reset to its default.");
            _log.Warn(aside is not null
                ? $"Settings file {Path} is copied aside as {System.IO.Path.GetFileName(aside)} and written again without the value(s) that did not fit."
                : $"Settings file {Path} could not be copied aside ({copyWhy}); it is left as it is until the settings are next saved.");
            if (aside is not null) Save(s);
        }
        return s;
    }

    GameSettings Damaged(string why, DateTime now)
    {
        string aside = Path + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(aside)) aside += "-" + Guid.NewGuid().ToString("N")[..6];
            File.Move(Path, aside);
            _log.Warn($"Settings file {Path} could not be read ({why}); moved aside as {System.IO.Path.GetFileName(aside)}, using defaults.");
        }
        catch (Exception mv) when (mv is IOException or UnauthorizedAccessException)
        {
            Unreadable = why; // not moved, so not written over either
            _log.Warn($"Settings file {Path} could not be read ({why}) nor moved aside ({mv.Message}); using defaults, and changes are kept in {System.IO.Path.GetFileName(Path + BesideSuffix)}.");
        }
        return new GameSettings();
    }

    string? CopyAside(DateTime now, out string why)
    {
        why = "";
        if (_copiedAside) return null;
        string aside = Path + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(aside)) aside += "-" + Guid.NewGuid().ToString("N")[..6];
            File.Copy(Path, aside);
            _copiedAside = true;
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { why = ex.Message; return null; }
    }

    static readonly JsonDocumentOptions DocOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    /// <summary>
    /// The settings in the bytes, with each value that does not fit its setting left out (named in
    /// <paramref name="dropped"/>, a nested block value by value); null when the bytes are not a JSON object.
    /// </summary>
    static GameSettings? Parse(byte[] bytes, out List<(string name, string value)> dropped, out string? fault)
    {
        dropped = new();
        fault = null;
        try
        {
            var body = bytes.AsSpan();
            if (body.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) body = body[3..];
            if (JsonNode.Parse(body, null, DocOptions) is not JsonObject root) { fault = "it does not hold a settings object"; return null; }
            Keep(root, o => o, "", dropped);
            return (root.Deserialize(SettingsJson.Default.GameSettings) ?? new GameSettings()).Sanitized();
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            fault = ex.Message;
            return null;
        }
    }

    /// <summary>The settings as the file would hold them (a recording keeps them so).</summary>
    public static string ToJson(GameSettings settings) => JsonSerializer.Serialize(settings, SettingsJson.Default.GameSettings);

    /// <summary>Settings from <see cref="ToJson"/>; null when the text does not parse.</summary>
    public static GameSettings? FromJson(string text)
    {
        try { return JsonSerializer.Deserialize(text, SettingsJson.Default.GameSettings)?.Sanitized(); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException) { return null; }
    }

    /// <summary>Removes from <paramref name="obj"/> each value that does not deserialize where it stands; a block keeps its good values.</summary>
    static void Keep(JsonObject obj, Func<JsonObject, JsonObject> wrap, string prefix, List<(string, string)> dropped)
    {
        foreach (var (name, value) in obj.ToList())
        {
            if (Fits(wrap(new JsonObject { [name] = value?.DeepClone() }))) continue;
            if (value is JsonObject inner)
            {
                Keep(inner, o => wrap(new JsonObject { [name] = o }), prefix + name + ".", dropped);
                if (Fits(wrap(new JsonObject { [name] = inner.DeepClone() }))) continue;
            }
            string shown = value is null ? "null" : value.ToJsonString();
            dropped.Add((prefix + name, shown.Length > 60 ? shown[..60] + "…" : shown));
            obj.Remove(name);
        }
    }

    static bool Fits(JsonObject probe)
    {
        try { return probe.Deserialize(SettingsJson.Default.GameSettings) is not null; }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException) { return false; }
    }

    /// <summary>Writes atomically (a temporary file beside, then a rename over the old one) to <see cref="SavePath"/>.</summary>
    public bool Save(GameSettings settings)
    {
        string target = SavePath;
        string tmp = target + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // a FIFO or a device where the file goes is not ours to replace
            if (SafeFile.NotRegular(target) is { } odd) { _log.WarnOnce("settings-save:" + target, $"Settings could not be saved to {target}: it is {odd}, not a file."); return false; }
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, settings, SettingsJson.Default.GameSettings);
                fs.Flush(true);
            }
            File.Move(tmp, target, true);
            if (Unreadable is not null) _log.InfoOnce("settings-beside", $"Settings changes kept in {target}; {Path} is left as it is.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _log.Warn($"Settings could not be saved to {target}: {ex.Message}");
            return false;
        }
    }
}

/// <summary>Command-line window options laid over the saved settings for one run, and kept out of the file.</summary>
public static class SettingsOverrides
{
    public static GameSettings Apply(GameSettings saved, AppOptions o)
    {
        var s = saved.Clone();
        if (o.Windowed) s.windowMode = WindowMode.Windowed;
        if (o.Fullscreen) s.windowMode = WindowMode.Fullscreen;
        if (o.Width is int w) s.width = w;
        if (o.Height is int h) s.height = h;
        return s.Sanitized();
    }

    /// <summary>
    /// What to write when the player saves during a run: everything as it is now, except the
    /// values the command line set, which keep their saved value unless the player changed them.
    /// </summary>
    public static GameSettings ForSaving(GameSettings current, GameSettings saved, AppOptions o)
    {
        var s = current.Clone();
        var forced = Apply(saved, o);
        if ((o.Windowed || o.Fullscreen) && s.windowMode == forced.windowMode) s.windowMode = saved.windowMode;
        if (o.Width is not null && s.width == forced.width) s.width = saved.width;
        if (o.Height is not null && s.height == forced.height) s.height = saved.height;
        return s;
    }
}
