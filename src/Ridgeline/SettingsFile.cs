using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ridgeline.Engine;

namespace Ridgeline;

[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext { }

/// <summary>settings.json in the config folder: read at start, written when the player changes something.</summary>
public sealed class SettingsFile
{
    public const long MaxBytes = 1024 * 1024;
    readonly EngineLog _log;

    public SettingsFile(string path, EngineLog log) { Path = path; _log = log; }

    public string Path { get; }

    /// <summary>The saved settings; defaults when there is no file. A file that does not parse is kept aside under a timestamped name.</summary>
    public GameSettings Load(DateTime now)
    {
        if (!File.Exists(Path)) return new GameSettings();
        try
        {
            var info = new FileInfo(Path);
            if (info.Length > MaxBytes) throw new JsonException($"the file is {info.Length} bytes");
            var text = File.ReadAllText(Path);
            var s = JsonSerializer.Deserialize(text, SettingsJson.Default.GameSettings) ?? throw new JsonException("the file holds null");
            return s.Sanitized();
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            string aside = Path + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                if (File.Exists(aside)) aside += "-" + Guid.NewGuid().ToString("N")[..6];
                File.Move(Path, aside);
                _log.Warn($"Settings file {Path} could not be read ({ex.Message}); kept as {System.IO.Path.GetFileName(aside)}, using defaults.");
            }
            catch (Exception mv) when (mv is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"Settings file {Path} could not be read ({ex.Message}) nor moved aside ({mv.Message}); using defaults.");
            }
            return new GameSettings();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Settings file {Path} could not be opened ({ex.Message}); using defaults.");
            return new GameSettings();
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

    /// <summary>Writes atomically: a temporary file beside, then a rename over the old one.</summary>
    public bool Save(GameSettings settings)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string tmp = Path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, settings, SettingsJson.Default.GameSettings);
                fs.Flush(true);
            }
            File.Move(tmp, Path, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Settings could not be saved to {Path}: {ex.Message}");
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
