using System.Diagnostics;
using System.Text.Json;
using Ridgeline.Engine;

namespace Ridgeline.Bench;

/// <summary>
/// The published game, headless with the bot playing the battlefield, killed (SIGKILL) at random
/// moments in its first seconds, N times ("crash 1000"; 200 when no count is given). Each worker
/// keeps its data folder, so every start reads what the last kill left. While the game runs the
/// save is read every few milliseconds; after the kill it must still read, hold at least the
/// newest write seen, and have its backup beside it. The same count of kills then goes to a
/// harness that changes the store every frame as fast as it can (crash.harness.*), where most
/// kills land inside a write.
/// </summary>
public sealed class CrashSuite : IBenchSuite
{
    public string Name => "crash";
    const int DefaultTrials = 200;
    const double MaxKillSeconds = 6.0;

    int _corrupt, _lost, _backupMissing, _midWrite, _writesSeen, _done;

    public void Run(BenchOutput output)
    {
        int trials = output.CountFor(Name) ?? DefaultTrials;
        string? root = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null && root is null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ridgeline.sln"))) root = d.FullName;
        if (root is null) { Console.Error.WriteLine("crash: Ridgeline.sln not found above " + AppContext.BaseDirectory); return; }
        string work = Path.Combine(Path.GetTempPath(), "ridgeline-crash-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        try
        {
            string bin = Path.Combine(work, "bin");
            using (var pub = Process.Start(new ProcessStartInfo("dotnet", $"publish \"{Path.Combine(root, "src", "Ridgeline")}\" -c Release -o \"{bin}\" -nologo -v q") { RedirectStandardOutput = true, RedirectStandardError = true })!)
            {
                string o = pub.StandardOutput.ReadToEnd() + pub.StandardError.ReadToEnd();
                pub.WaitForExit();
                if (pub.ExitCode != 0) { Console.Error.WriteLine("crash: publish failed:\n" + o); return; }
            }
            string exe = Path.Combine(bin, OperatingSystem.IsWindows() ? "Ridgeline.exe" : "Ridgeline");
            // RIDGELINE_CRASH_WORKERS=n on a machine shared with others
            int workers = int.TryParse(Environment.GetEnvironmentVariable("RIDGELINE_CRASH_WORKERS"), out int asked) && asked > 0
                ? asked : Math.Clamp(Environment.ProcessorCount - 2, 1, 12);
            var clock = Stopwatch.StartNew();
            RunTrials(work, "w", 1000, workers, trials, (dir, rng) => Trial(exe, dir, rng));
            Report(output, "crash", "writes_seen");
            output.Figure("crash.wall", clock.Elapsed.TotalSeconds, "s");

            _corrupt = _lost = _backupMissing = _midWrite = _writesSeen = _done = 0;
            string churn = Path.Combine(AppContext.BaseDirectory, "Ridgeline.SaveChurn.dll");
            RunTrials(work, "h", 5000, workers, trials, (dir, rng) => HarnessTrial(churn, dir, rng));
            Report(output, "crash.harness", "writes");
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    // each worker its own folder and seeded random, the trials dealt out in turn
    static void RunTrials(string work, string folder, int seedBase, int workers, int trials, Action<string, Random> trial)
    {
        var tasks = new Task[workers];
        for (int w = 0; w < workers; w++)
        {
            int worker = w;
            tasks[w] = Task.Run(() =>
            {
                string dir = Path.Combine(work, folder + worker);
                var rng = new Random(seedBase + worker);
                for (int t = worker; t < trials; t += workers) trial(dir, rng);
            });
        }
        Task.WaitAll(tasks);
    }

    void Report(BenchOutput output, string prefix, string writesName)
    {
        output.Figure(prefix + ".trials", _done, "trials");
        output.Figure(prefix + ".corrupt", _corrupt, "trials");
        output.Figure(prefix + ".progress_lost", _lost, "trials");
        output.Figure(prefix + ".backup_missing", _backupMissing, "trials");
        output.Figure(prefix + ".killed_mid_write", _midWrite, "trials");
        output.Figure(prefix + "." + writesName, _writesSeen, "writes");
    }

    void Trial(string exe, string dir, Random rng)
    {
        string data = Path.Combine(dir, "data");
        string main = Path.Combine(data, PreferenceStore.FileName), bak = Path.Combine(data, PreferenceStore.BackupName);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--bot", "--scene", "GamePlay", "--data-dir", data, "--config-dir", Path.Combine(dir, "config"), "--log-dir", Path.Combine(dir, "logs") })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        long before = SequenceOf(main) ?? 0;
        long seen = before;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var killAt = TimeSpan.FromSeconds(rng.NextDouble() * MaxKillSeconds);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < killAt && !p.HasExited)
        {
            // what a player would have on disk at this moment
            if (SequenceOf(main) is long s && s > seen) seen = s;
            Thread.Sleep(3);
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();

        bool midWrite = File.Exists(main + ".tmp") || File.Exists(bak + ".tmp");
        var rt = new GameRuntime(new RuntimeOptions { DataDirectory = data });
        string report = rt.Prefs.LoadReport;
        bool corrupt = report.StartsWith("damaged", StringComparison.Ordinal) || report.Contains("dropped", StringComparison.Ordinal);
        bool lost = rt.Prefs.Sequence < seen;
        bool noBackup = rt.Prefs.Sequence > 0 && !File.Exists(bak);
        if (corrupt || lost || noBackup) Console.Error.WriteLine($"crash: trial in {dir}: load '{report}', sequence {rt.Prefs.Sequence} (seen {seen}), backup {File.Exists(bak)}");
        lock (this)
        {
            _done++;
            if (corrupt) _corrupt++;
            if (lost) _lost++;
            if (noBackup) _backupMissing++;
            if (midWrite) _midWrite++;
            _writesSeen += (int)Math.Max(0, rt.Prefs.Sequence - before);
        }
    }

    /// <summary>The harness reports each frame once its write has returned; the save must hold the last one reported.</summary>
    void HarnessTrial(string dll, string data, Random rng)
    {
        string main = Path.Combine(data, PreferenceStore.FileName), bak = Path.Combine(data, PreferenceStore.BackupName);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(data);
        long before = SequenceOf(main) ?? 0;
        int acked = 0;
        using var first = new ManualResetEventSlim();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data is { } l && int.TryParse(l, out int n)) Volatile.Write(ref acked, n); first.Set(); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        first.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(rng.Next(0, 40));
        int lastAcked = Volatile.Read(ref acked);
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();

        bool midWrite = File.Exists(main + ".tmp") || File.Exists(bak + ".tmp");
        var rt = new GameRuntime(new RuntimeOptions { DataDirectory = data });
        string report = rt.Prefs.LoadReport;
        bool corrupt = report is not ("loaded" or "missing;restored");
        bool lost = rt.Prefs.GetInt("frame", -1) < lastAcked;
        bool noBackup = !File.Exists(bak);
        if (corrupt || lost || noBackup) Console.Error.WriteLine($"crash: harness in {data}: load '{report}', frame {rt.Prefs.GetInt("frame", -1)} (reported {lastAcked}), backup {File.Exists(bak)}");
        lock (this)
        {
            _done++;
            if (corrupt) _corrupt++;
            if (lost) _lost++;
            if (noBackup) _backupMissing++;
            if (midWrite) _midWrite++;
            _writesSeen += (int)Math.Max(0, rt.Prefs.Sequence - before);
        }
    }

    /// <summary>The write count in the save as it is on disk now; null when there is none or it does not read.</summary>
    static long? SequenceOf(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.TryGetProperty("sequence", out var s) && s.TryGetInt64(out long n) ? n : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException) { return null; }
    }
}
