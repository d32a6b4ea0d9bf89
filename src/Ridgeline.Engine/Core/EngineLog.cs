namespace Ridgeline.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where log lines go (a file, the console, a test's memory).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The debug log. Lines are free-form; "once" variants report a key only the first time.</summary>
public sealed class EngineLog
{
    readonly List<ILogSink> _sinks = new();
    readonly HashSet<string> _onceKeys = new();
    readonly Queue<string> _recent = new();
    const int RecentCapacity = 200;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void WarnOnce(string key, string message) { if (FirstTime(key)) Warn(message); }
    public void ErrorOnce(string key, string message) { if (FirstTime(key)) Error(message); }
    public void InfoOnce(string key, string message) { if (FirstTime(key)) Info(message); }
    public void WriteOnce(LogLevel level, string key, string message) { if (level >= MinimumLevel && FirstTime(key)) Write(level, message); }

    bool FirstTime(string key) { lock (_onceKeys) return _onceKeys.Add(key); }

    /// <summary>The last lines written, oldest first (tests read these).</summary>
    public string[] Recent() { lock (_recent) return _recent.ToArray(); }

    public bool Contains(string fragment)
    {
        lock (_recent)
            foreach (var l in _recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (_recent)
        {
            _recent.Enqueue(message);
            while (_recent.Count > RecentCapacity) _recent.Dequeue();
        }
        lock (_sinks)
            foreach (var s in _sinks)
            {
                try { s.Write(level, message); } catch { /* a broken sink must not take the game down */ }
            }
    }
}

/// <summary>Writes to standard error; used when nothing better is set up.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
}
