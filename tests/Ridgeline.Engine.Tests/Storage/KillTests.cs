/*
 * Runs 100 kill trials spread over eight parallel workers, each with its own save folder. A trial
 * starts the child program, waits for its first output line, kills it after a short random pause,
 * then reads the backup directly and loads the save through a new runtime. The results go into one
 * locked list, which is checked after all workers have finished.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>
/// A child process changes the store every frame and is killed at random moments; after each kill
/// the save and its backup must both read, and hold at least the last frame the child reported.
/// </summary>
public class KillTests
{
    const int Trials = 100;
    const int Workers = 8;

    static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Ridgeline.SaveChurn.dll");

    /// <summary>
    /// acked is the last frame number read before the kill, and stored is what the save held
    /// afterwards, or -1 for none. When error is set, the disk was not examined and the other
    /// results mean nothing.
    /// </summary>
    sealed record Outcome(int acked, int stored, string report, bool backupReads, string? error);

    static async Task<Outcome> Trial(string dir, Random rng)
    {
        // Redirection needs UseShellExecute off. Both streams are read all the time, because a
        // child that fills an unread pipe would block.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ChildDll);
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        int acked = 0;
        var firstLine = new TaskCompletionSource();
        var reader = Task.Run(async () =>
        {
            // a number counts only once its whole line has arrived
            while (await p.StandardOutput.ReadLineAsync() is { } line)
            {
                if (int.TryParse(line, out int n)) Volatile.Write(ref acked, n);
                firstLine.TrySetResult();
            }
            // Also set when the output ends, so a child that dies without printing does not hold
            // the trial for the full 30 seconds.
            firstLine.TrySetResult();
        });
        var err = p.StandardError.ReadToEndAsync();
        await firstLine.Task.WaitAsync(TimeSpan.FromSeconds(30));
        await Task.Delay(rng.Next(0, 25));
        // Read before the kill, so it is a lower bound: the child may get further before it dies,
        // and the save may be ahead of this number but not behind it.
        int lastAcked = Volatile.Read(ref acked);
        p.Kill();
        await p.WaitForExitAsync();
        await reader;
        string said = await err;
        if (said.Length > 0) return new Outcome(lastAcked, -1, "", false, said);

        bool backupReads;
        try
        {
            using var b = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, PreferenceStore.BackupName)));
            backupReads = b.RootElement.GetProperty("entries").TryGetProperty("frame", out _);
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException) { backupReads = false; }
        var rt = new GameRuntime(new RuntimeOptions { DataDirectory = dir });
        return new Outcome(lastAcked, rt.Prefs.GetInt("frame", -1), rt.Prefs.LoadReport, backupReads, null);
    }

    [Fact]
    public async Task A_kill_at_any_moment_leaves_a_good_save_a_good_backup_and_every_reported_frame()
    {
        string root = Path.Combine(Path.GetTempPath(), "rl-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var outcomes = new List<Outcome>();
            var workers = Enumerable.Range(0, Workers).Select(w => Task.Run(async () =>
            {
                // each worker keeps its folder, so every start reads what the last kill left
                string dir = Path.Combine(root, "w" + w);
                var rng = new Random(2200 + w);
                // Worker 0 takes 0, 8, up to 96 and worker 4 takes 4, 12, up to 92: four workers
                // run 13 trials and four run 12, together 100.
                for (int t = w; t < Trials; t += Workers)
                {
                    var o = await Trial(dir, rng);
                    lock (outcomes) outcomes.Add(o);
                }
            })).ToArray();
            await Task.WhenAll(workers);

            Assert.Equal(Trials, outcomes.Count);
            Assert.All(outcomes, o =>
            {
                Assert.Null(o.error);
                // The main file may be missing after a kill, provided the backup was restored in
                // its place.
                Assert.Contains(o.report, new[] { "loaded", "missing;restored" });
                Assert.True(o.backupReads, "the backup is there and reads");
                Assert.True(o.stored >= o.acked, $"frame {o.acked} was reported written but the save holds {o.stored}");
            });
            // Without this, the test could pass with no frame number ever read back from a child.
            Assert.Contains(outcomes, o => o.acked > 0);
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }
}
