/*
 * Sends log lines to a text file through Serilog and repeats warnings and errors on standard
 * error. RunLog.Open is the way in, as the constructor is private: it makes the folder, refuses a
 * path that is not a regular file, starts the logger, then prunes older logs. The caller owns the
 * result and ends it with Dispose, which closes the file.
 */
using System.Globalization;
using Ridgeline.Engine;
using Serilog;
using Serilog.Events;

namespace Ridgeline;

/// <summary>One log file per run in the state folder; the newest ten are kept.</summary>
public sealed class RunLog : ILogSink, IDisposable
{
    public const int Keep = 10;
    const string Prefix = "ridgeline-";
    readonly Serilog.Core.Logger _logger;

    public string FilePath { get; }

    RunLog(string path, Serilog.Core.Logger logger) { FilePath = path; _logger = logger; }

    public static RunLog Open(string folder, DateTime now)
    {
        Directory.CreateDirectory(folder);
        // Fixed-width fields from year down to milliseconds make ordinal name order equal time
        // order, which Prune relies on. The process id separates runs started in the same
        // millisecond.
        string stamp = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"{Prefix}{stamp}-{Environment.ProcessId}.log");
        if (SafeFile.NotRegular(path) is { } odd) throw new IOException($"'{path}' is {odd}, not a file");
        var logger = new LoggerConfiguration()
            .MinimumLevel.Debug()
            .WriteTo.File(path, outputTemplate: "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}", flushToDiskInterval: TimeSpan.FromSeconds(1))
            .CreateLogger();
        var log = new RunLog(path, logger);
        Prune(folder, Keep, path);
        return log;
    }

    /// <summary>Removes the oldest run logs so that <paramref name="keep"/> remain (the current one among them).</summary>
    public static void Prune(string folder, int keep, string? current = null)
    {
        FileInfo[] files;
        try { files = new DirectoryInfo(folder).GetFiles(Prefix + "*.log"); }
        catch (IOException) { return; }
        // names carry the start time, so name order is age order
        Array.Sort(files, static (a, b) => string.CompareOrdinal(b.Name, a.Name));
        int kept = 0;
        foreach (var f in files)
        {
            bool isCurrent = current is not null && string.Equals(f.FullName, Path.GetFullPath(current), StringComparison.Ordinal);
            // The current log takes one of the places without being counted: keep = 10 leaves it
            // and nine others, or ten when current is null.
            if (isCurrent || kept < keep - (current is null ? 0 : 1)) { if (!isCurrent) kept++; continue; }
            // A log that cannot be deleted stays, and the loop goes on to the next.
            try { f.Delete(); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public void Write(LogLevel level, string message)
    {
        var l = level switch
        {
            LogLevel.Debug => LogEventLevel.Debug,
            LogLevel.Info => LogEventLevel.Information,
            LogLevel.Warning => LogEventLevel.Warning,
            _ => LogEventLevel.Error,
        };
        // The message goes in as a value, not as the template, so braces in it print as they are.
        _logger.Write(l, "{Line:l}", message);
    }

    public void Dispose() => _logger.Dispose();
}

/// <summary>Warnings and errors also go to the terminal.</summary>
public sealed class ConsoleWarnings : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) Console.Error.WriteLine($"[{level}] {message}");
    }
}
