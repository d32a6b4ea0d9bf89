/*
 * Starts the game in child processes that are made to crash, then checks what they leave in a
 * temporary folder: the exit code, the crash report, the save and the run log. Run launches one
 * process, waits for it and returns its exit code and text; the tests then read the files below
 * the folders it was given. TheNextStartSaysOnceWhereTheReportIs depends on order, as a crash must
 * come first and two plain starts must follow in the same folder.
 */
using System.Diagnostics;

namespace Ridgeline.App.Tests;

/// <summary>An exception past everything: a report, the save kept, a non-zero exit, and a word on the next start.</summary>
public class CrashReportTests
{
    static (int code, string output) Run(string dir, string? crashKind, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Ridgeline.AppOptions).Assembly.Location);
        foreach (var a in new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--config-dir", Path.Combine(dir, "config"), "--log-dir", Path.Combine(dir, "logs") }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Removed first, so a value set in the test runner's own environment cannot crash a run
        // that passes null for crashKind.
        psi.Environment.Remove("RIDGELINE_CRASH_CHECK");
        if (crashKind is not null) psi.Environment["RIDGELINE_CRASH_CHECK"] = crashKind;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Read one after the other, the child could block on a full error pipe while this process
        // waits for its output.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not stop");
        return (p.ExitCode, output + err.Result);
    }

    [Theory]
    [InlineData("thread", "thread 'crash check'", "thrown on a thread")]
    [InlineData("finaliser", "a finaliser", "thrown in a finaliser")]
    [InlineData("loop", "the main loop", "the sound device failed")]
    public void AnExceptionPastEverythingLeavesAReportAndTheSaveAndExitsNonZero(string kind, string where, string message)
    {
        using var dir = new TempDir();
        var (code, output) = Run(dir.Path, kind, "--frames", "60", "--scene", "CrashCheck");
        Assert.True(code == CrashReport.ExitCode, $"exit {code}: {output}");

        var report = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "logs"), "crash-*.txt")));
        Assert.Contains("version:      " + CrashReport.Version, report);
        Assert.Contains("where:        " + where, report);
        Assert.Contains("--scene CrashCheck", report);
        Assert.Contains("system:", report);
        Assert.Contains("save:         flushed", report);
        Assert.Contains("InvalidOperationException: crash check: " + message, report);
        Assert.Contains("CrashCheckScene", report);                       // the stack
        Assert.Contains("Crash check: '" + kind + "'", report);           // the log's last lines

        // the key set just before the crash is in a save that loads cleanly
        var rt = new Ridgeline.Engine.GameRuntime(new Ridgeline.Engine.RuntimeOptions { DataDirectory = Path.Combine(dir.Path, "data") });
        // Opens a runtime on the crashed run's data folder, so the save goes through the game's
        // own loading and not just a check that the file exists.
        Assert.Equal("loaded", rt.Prefs.LoadReport);
        Assert.Equal(1, rt.Prefs.GetInt("crashCheck", 0));
    }

    [Fact]
    public void TheNextStartSaysOnceWhereTheReportIs()
    {
        using var dir = new TempDir();
        Assert.Equal(CrashReport.ExitCode, Run(dir.Path, "loop", "--frames", "60", "--scene", "CrashCheck").code);
        string report = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "logs"), "crash-*.txt"));

        // Reads the newest run log only. The timestamp in the file names sorts as text, so the
        // last name in ordinal order is the latest run.
        string Notices()
        {
            var logs = Directory.GetFiles(Path.Combine(dir.Path, "logs"), "ridgeline-*.log");
            Array.Sort(logs, StringComparer.Ordinal);
            return string.Join("\n", File.ReadAllLines(logs[^1]).Where(l => l.Contains("notice shown")));
        }
        Assert.Equal(0, Run(dir.Path, null, "--frames", "5").code);
        Assert.Contains("The last run ended on an error. A crash report was written to " + report, Notices());
        Thread.Sleep(20); // the next log gets a later name
        Assert.Equal(0, Run(dir.Path, null, "--frames", "5").code);
        Assert.DoesNotContain("last run ended", Notices());
    }
}
