/*
 * Plays the built application as child processes under `dotnet` and judges it from outside, by
 * exit code, printed text and the recording files it leaves. Each test calls Start, which launches
 * a Run at once, and later Wait, which collects the result; between the two, several children can
 * be running together. Recordings are read back with RunFile to compare their marks and endings,
 * then handed to a fresh process through --replay. Homes and recordings lie in a temporary folder
 * of the test's own.
 */
using System.Diagnostics;
using Ridgeline.Engine.Replay;

namespace Ridgeline.App.Tests;

/// <summary>Recorded runs, played by the executable in processes of their own.</summary>
public class RecordAndReplayTests
{
    sealed class Run
    {
        public readonly Process process;
        readonly Task<string> _out, _err;

        public Run(string home, string[] args)
        {
            // Redirecting the streams and editing the child's environment both need
            // UseShellExecute to be false.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(Ridgeline.AppOptions).Assembly.Location);
            foreach (var a in args) psi.ArgumentList.Add(a);
            // Data, settings and logs all go under home, so runs going on at the same time must be
            // given different homes.
            psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(Path.Combine(home, "data"));
            psi.ArgumentList.Add("--config-dir"); psi.ArgumentList.Add(Path.Combine(home, "config"));
            psi.ArgumentList.Add("--log-dir"); psi.ArgumentList.Add(Path.Combine(home, "logs"));
            // The child inherits the test's environment; without these two variables it is not
            // pointed at the desktop the tests were started from.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            process = Process.Start(psi)!;
            // Both reads begin before anyone waits: a child that fills an unread pipe blocks on
            // its next write and would never exit.
            _out = process.StandardOutput.ReadToEndAsync();
            _err = process.StandardError.ReadToEndAsync();
        }

        public (int code, string output) Wait(int seconds = 90)
        {
            // On a timeout the whole process tree is killed first, because Assert.Fail throws and
            // nothing after it runs.
            if (!process.WaitForExit(seconds * 1000)) { process.Kill(true); Assert.Fail("the game did not stop"); }
            // Result blocks until each stream closes. Standard output comes first and errors after
            // it, not interleaved as they were printed.
            return (process.ExitCode, _out.Result + _err.Result);
        }
    }

    static Run Start(string home, params string[] args) => new(home, args);

    [Fact]
    public void Three_levels_play_alike_in_separate_processes_and_replay_to_the_same_end()
    {
        using var dir = new TempDir();
        // an early level, the first with the helicopter, a late and long one
        var levels = new (int mission, int level)[] { (1, 1), (1, 10), (1, 28) };
        // The order matters later: copies a and b of a level are added side by side, so level i
        // owns entries 2i and 2i + 1.
        var runs = new List<(string file, Run run)>();
        foreach (var (m, l) in levels)
            foreach (var copy in new[] { "a", "b" })
            {
                string home = Path.Combine(dir.Path, $"{m}-{l}-{copy}");
                string file = Path.Combine(dir.Path, $"{m}-{l}-{copy}.run");
                // Both copies get the same seed, and each level a different one: 1:10 gives 1000 *
                // 1 + 10 = 1010.
                runs.Add((file, Start(home, "--headless", "--fixed-fps", "30", "--bot", "--scene", "GamePlay", "--mission", $"{m}", "--level", $"{l}",
                                      "--seed", $"{1000 * m + l}", "--record", file)));
            }
        var tapes = new List<RunTape>();
        foreach (var (file, run) in runs)
        {
            var (code, output) = run.Wait();
            Assert.True(code == 0, output);
            tapes.Add(RunFile.ParseAnyBuild(File.ReadAllBytes(file), file));
        }

        var replays = new List<Run>();
        for (int i = 0; i < levels.Length; i++)
        {
            // For i = 1 these are tapes 2 and 3, the two copies of level 1:10.
            RunTape a = tapes[2 * i], b = tapes[2 * i + 1];
            string what = $"level {levels[i].mission}:{levels[i].level}";
            Assert.True(a.end.outcome is "won" or "lost", $"{what} was not played to its end: {a.end}");
            Assert.True(a.marks.Count >= 3, $"{what}: only {a.marks.Count} marks");
            // the digest every 5 s of game time, and the end, alike in both processes
            for (int k = 0; k < Math.Min(a.marks.Count, b.marks.Count); k++)
                Assert.True(a.marks[k] == b.marks[k], $"{what} parted at {a.marks[k].seconds} s: {a.marks[k].digest:X16} / {b.marks[k].digest:X16}");
            // The loop above stops at the shorter tape, so a surplus mark in the longer one shows
            // only here.
            Assert.Equal(a.marks.Count, b.marks.Count);
            Assert.Equal(a.end.ToString(), b.end.ToString());
            // Copy a alone is replayed, since b has just been shown to have the same marks and
            // end.
            replays.Add(Start(Path.Combine(dir.Path, $"replay-{i}"), "--headless", "--replay", runs[2 * i].file));
        }
        foreach (var r in replays)
        {
            var (code, output) = r.Wait();
            Assert.True(code == 0, output);
            Assert.Contains("Replay ended as recorded", output);
        }
    }

    [Fact]
    public void A_run_stopped_by_SIGTERM_closes_its_recording_and_replays_to_the_same_moment()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "stopped.run");
        // real time, as a player's run: frame steps as the machine gave them
        var run = Start(Path.Combine(dir.Path, "rec"), "--headless", "--bot", "--scene", "GamePlay", "--level", "3", "--record", file);
        var sw = Stopwatch.StartNew();
        while (!File.Exists(file) && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(50);
        // the scene builds first; on a loaded machine that alone can take seconds
        Thread.Sleep(6000);
        // Process.Kill would send SIGKILL on Linux, which a program cannot handle; SIGTERM leaves
        // it the chance to close the recording.
        using (var kill = Process.Start("kill", new[] { "-TERM", run.process.Id.ToString() })) kill.WaitForExit();
        var (code, output) = run.Wait();
        Assert.True(code == 0, output);
        Assert.Contains("Recording saved to", output);
        var tape = RunFile.ParseAnyBuild(File.ReadAllBytes(file), file);
        Assert.Equal("stopped", tape.end.reason);
        // Guards against a run stopped before play was under way, whose replay would prove little.
        Assert.True(tape.frameCount > 30, $"{tape.frameCount} frames");

        var (rc, replayed) = Start(Path.Combine(dir.Path, "play"), "--headless", "--replay", file).Wait();
        Assert.True(rc == 0, replayed);
        Assert.Contains("Replay ended as recorded (stopped)", replayed);
    }

    [Fact]
    public void A_recording_that_cannot_be_played_is_refused_with_a_sentence_and_exit_code_two()
    {
        using var dir = new TempDir();
        var (code, output) = Start(dir.Path, "--headless", "--replay", Path.Combine(dir.Path, "none.run")).Wait();
        Assert.Equal(2, code);
        Assert.Contains("There is no recording at", output);

        string cut = Path.Combine(dir.Path, "cut.run");
        // The magic and version are right and one more byte follows, so reading fails for want of
        // data and not for an unknown format.
        File.WriteAllBytes(cut, RunFile.Magic.Concat(new byte[] { RunFile.FormatVersion, 40 }).ToArray());
        (code, output) = Start(dir.Path, "--headless", "--replay", cut).Wait();
        Assert.Equal(2, code);
        Assert.Contains("ends early", output);
    }
}
