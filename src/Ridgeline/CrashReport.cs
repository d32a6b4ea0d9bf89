using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Ridgeline.Engine;

namespace Ridgeline;

/// <summary>
/// What happens when an exception gets past everything (the main loop, a thread of our own or a
/// library's, a finaliser): a report in the state folder (version, command line, system, the last
/// lines of the log, the stack), the save flushed, and an exit with <see cref="ExitCode"/>. A
/// marker beside the reports makes the next start say once, on screen, where the report is.
/// Faults inside a component's Update or a routine are not crashes: the engine logs them and the
/// frame goes on.
/// </summary>
public sealed class CrashReport : ILogSink
{
    /// <summary>EX_SOFTWARE: the game stopped on an error of its own.</summary>
    public const int ExitCode = 70;
    public const int LogLines = 60;
    const string PendingName = "last-crash";

    readonly string _folder;
    readonly string[] _args;
    readonly string?[] _lines = new string?[LogLines];
    int _next;
    int _crashed;

    /// <summary>The running game, once there is one: its save is flushed before the exit.</summary>
    public GameRuntime? Runtime { get; set; }
    /// <summary>Called after the report is written (the run log closes there).</summary>
    public Action? BeforeExit { get; set; }

    public CrashReport(string stateFolder, string[] args)
    {
        _folder = stateFolder;
        _args = args;
    }

    /// <summary>Catches exceptions on every thread and in finalisers from now on.</summary>
    public void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var where = Thread.CurrentThread.Name is { Length: > 0 } n ? $"thread '{n}'" : Thread.CurrentThread.IsBackground ? "a background thread" : "a thread";
            if (e.ExceptionObject is Exception ex && ex.StackTrace?.Contains("Finalize", StringComparison.Ordinal) == true) where = "a finaliser";
            Crash(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString() ?? "unknown"), where, exit: true);
        };
        // an unobserved task fault is not fatal: it is logged when the collector finds it
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Runtime?.Log.Error($"A background task failed and nobody looked: {e.Exception}");
            e.SetObserved();
        };
    }

    public void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";
        lock (_lines) { _lines[_next] = line; _next = (_next + 1) % _lines.Length; }
    }

    /// <summary>
    /// Writes the report and flushes the save; with <paramref name="exit"/> ends the process with
    /// <see cref="ExitCode"/> (the caller returns it otherwise). Only the first crash reports.
    /// </summary>
    public string? Crash(Exception ex, string where, bool exit)
    {
        if (Interlocked.Exchange(ref _crashed, 1) != 0)
        {
            if (exit) { Thread.Sleep(Timeout.Infinite); }
            return null;
        }
        string? path = null;
        string saved;
        try { Runtime?.Prefs.Save(); saved = Runtime is null ? "no game running yet" : "flushed"; }
        catch (Exception fx) { saved = "could not be flushed: " + fx.Message; }
        try { path = WriteReport(ex, where, saved); }
        catch (Exception wx) { Console.Error.WriteLine($"The crash report could not be written: {wx.Message}"); }
        Console.Error.WriteLine($"Ridgeline stopped on an error in {where}: {ex.GetType().Name}: {ex.Message}");
        if (path is not null) Console.Error.WriteLine($"A crash report is in {path}");
        try
        {
            Runtime?.Log.Error($"Crashed in {where}: {ex}. Save {saved}. Report: {path ?? "(not written)"}");
            BeforeExit?.Invoke();
        }
        catch (Exception) { /* the report is out; nothing left worth saving */ }
        if (exit) Environment.Exit(ExitCode);
        return path;
    }

    string WriteReport(Exception ex, string where, string saved)
    {
        Directory.CreateDirectory(_folder);
        var now = DateTime.UtcNow;
        string path = Path.Combine(_folder, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId}.txt");
        var sb = new StringBuilder();
        sb.AppendLine("Ridgeline crash report");
        sb.AppendLine($"version:      {Version}");
        sb.AppendLine($"time (UTC):   {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        sb.AppendLine($"where:        {where}");
        sb.AppendLine($"command line: {CommandLine(_args)}");
        sb.AppendLine($"system:       {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        sb.AppendLine($"save:         {saved}");
        sb.AppendLine();
        sb.AppendLine("-- the error --");
        sb.AppendLine(ex.ToString());
        sb.AppendLine();
        sb.AppendLine("-- the last lines of the log --");
        lock (_lines)
            for (int i = 0; i < _lines.Length; i++)
                if (_lines[(_next + i) % _lines.Length] is { } l) sb.AppendLine(l);
        File.WriteAllText(path, sb.ToString());
        // the marker goes last: a half-written report is never announced
        File.WriteAllText(Path.Combine(_folder, PendingName), path);
        return path;
    }

    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute v, ..]
            ? v.InformationalVersion : "unknown";

    static string CommandLine(string[] args)
    {
        var sb = new StringBuilder("Ridgeline");
        foreach (var a in args) sb.Append(' ').Append(a.Length == 0 || a.Contains(' ') || a.Contains('"') ? "\"" + a.Replace("\"", "\\\"") + "\"" : a);
        return sb.ToString();
    }

    /// <summary>The report the last run left and never announced, taken so it is told only once; null when there is none.</summary>
    public static string? TakePending(string stateFolder)
    {
        string marker = Path.Combine(stateFolder, PendingName);
        try
        {
            if (!File.Exists(marker)) return null;
            string report = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            return report.Length > 0 ? report : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
