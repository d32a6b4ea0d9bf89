using System.Text;
using System.Text.Json;

namespace Ridgeline.Engine.Services;

/// <summary>The analytics service: collection switch, user properties, session time-out, named events.</summary>
public interface IAnalytics
{
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void SetSessionTimeoutDuration(TimeSpan timeout);
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, int value);
}

/// <summary>
/// The analytics stand-in: every record is one JSON line in "analytics.jsonl" in the data
/// folder. Nothing leaves the machine. Events are dropped while collection is off. The file is
/// rotated when it reaches <see cref="maxFileBytes"/> (analytics.1.jsonl is the newest old one)
/// and only <see cref="keepFiles"/> old files are kept; memory holds only the last few lines.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string LoginEvent = "login";

    /// <summary>Lines kept in memory for a debug view and tests.</summary>
    public const int RecentCapacity = 64;

    readonly GameRuntime _rt;
    readonly Queue<string> _recent = new();
    bool _enabled = true;
    long _size = -1;

    /// <summary>Size at which the file is rotated.</summary>
    public long maxFileBytes = 1 << 20;
    /// <summary>Rotated files kept beside the current one.</summary>
    public int keepFiles = 3;

    public LocalAnalytics(GameRuntime runtime) { _rt = runtime; }

    public bool collectionEnabled => _enabled;
    public TimeSpan sessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);
    public string? FilePath => _rt.Prefs.Directory is { } d ? Path.Combine(d, FileName) : null;
    /// <summary>The last lines written this run, oldest first (tests and a debug view).</summary>
    public IReadOnlyList<string> Lines => _recent.ToArray();

    /// <summary>The rotated file n (1 = the newest old one).</summary>
    public static string RotatedName(int n) => $"analytics.{n}.jsonl";

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _enabled = enabled;
        Write(w => { w.WriteString("kind", "collection"); w.WriteBoolean("enabled", enabled); }, force: true);
    }

    public void SetUserProperty(string name, string value) =>
        Write(w => { w.WriteString("kind", "userProperty"); w.WriteString("name", name); w.WriteString("value", value); });

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        sessionTimeout = timeout;
        Write(w => { w.WriteString("kind", "sessionTimeout"); w.WriteNumber("seconds", (long)timeout.TotalSeconds); });
    }

    public void LogEvent(string name) =>
        Write(w => { w.WriteString("kind", "event"); w.WriteString("name", name); });

    public void LogEvent(string name, string parameterName, int value) =>
        Write(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("name", name);
            w.WriteStartObject("params");
            w.WriteNumber(parameterName, value);
            w.WriteEndObject();
        });

    void Write(Action<Utf8JsonWriter> body, bool force = false)
    {
        if (!_enabled && !force) return;
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", _rt.Clock.LocalNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(ms.ToArray());
        _recent.Enqueue(line);
        while (_recent.Count > RecentCapacity) _recent.Dequeue();
        var path = FilePath;
        if (path is null) return;
        try
        {
            // the data folder may not exist yet on a first run (the store makes it when it first saves)
            string dir = Path.GetDirectoryName(path)!;
            if (File.Exists(dir)) { _rt.Log.WarnOnce("analytics-write", $"Analytics log not written: '{dir}' is a file, not a folder."); return; }
            System.IO.Directory.CreateDirectory(dir);
            // a FIFO in its place would hold the frame until something reads it
            if (SafeFile.NotRegular(path) is { } odd) { _rt.Log.WarnOnce("analytics-write", $"Analytics log not written: '{path}' is {odd}, not a file."); return; }
            byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (_size < 0) _size = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (_size > 0 && _size + bytes.Length > maxFileBytes) { Rotate(dir, path); _size = 0; }
            using (var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) fs.Write(bytes);
            _size += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _rt.Log.WarnOnce("analytics-write", $"Analytics log not written: {ex.Message}");
        }
    }

    void Rotate(string dir, string path)
    {
        string oldest = Path.Combine(dir, RotatedName(keepFiles));
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = keepFiles - 1; n >= 1; n--)
        {
            string from = Path.Combine(dir, RotatedName(n));
            if (File.Exists(from)) File.Move(from, Path.Combine(dir, RotatedName(n + 1)), overwrite: true);
        }
        if (keepFiles >= 1) File.Move(path, Path.Combine(dir, RotatedName(1)), overwrite: true);
        else File.Delete(path);
    }
}
