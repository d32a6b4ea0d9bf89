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
/// folder (in memory when the store has no folder). Nothing leaves the machine. Events are
/// dropped while collection is off.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string LoginEvent = "login";

    readonly GameRuntime _rt;
    readonly List<string> _memory = new();
    bool _enabled = true;

    public LocalAnalytics(GameRuntime runtime) { _rt = runtime; }

    public bool collectionEnabled => _enabled;
    public TimeSpan sessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);
    public string? FilePath => _rt.Prefs.Directory is { } d ? Path.Combine(d, FileName) : null;
    /// <summary>Lines written this run (tests and a debug view).</summary>
    public IReadOnlyList<string> Lines => _memory;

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
        _memory.Add(line);
        var path = FilePath;
        if (path is null) return;
        try
        {
            // the data folder may not exist yet on a first run (the store makes it when it first saves)
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _rt.Log.WarnOnce("analytics-write", $"Analytics log not written: {ex.Message}");
        }
    }
}
