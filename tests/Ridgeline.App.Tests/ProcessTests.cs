/*
 * Runs the built game through dotnet as separate processes and judges it by exit code, printed
 * text and the files it leaves. The helpers and tests point its settings, logs and save, or its
 * home folder, into a TempDir. ProcessTests covers runs without a display, AudioDeviceProcessTests
 * plays sound through ALSA, WindowedProcessTests ends a game on a virtual display with a signal,
 * and DataFolderLockTests starts a second copy against a lock held by the test process itself.
 * Tests that need a platform feature return early where it is missing, and so pass without
 * checking anything.
 */
using System.Runtime.InteropServices;
using System.Diagnostics;

namespace Ridgeline.App.Tests;

/// <summary>The executable as a person starts it, without a window.</summary>
public class ProcessTests
{
    /// <summary>
    /// Runs the game to its end with no display to open and with the XDG folders below dataDir.
    /// Unless the arguments say otherwise, settings therefore land in config/ridgeline and logs in
    /// state/ridgeline/logs, where the tests look for them.
    /// </summary>
    static (int code, string output) RunExe(string dataDir, params string[] args)
    {
        var dll = typeof(Ridgeline.AppOptions).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dataDir, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dataDir, "state");
        using var p = Process.Start(psi)!;
        // Both pipes have to be emptied at the same time, or a child that fills the error pipe
        // would stall while this side waits for the end of its output.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not stop");
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public void ExportIconsWritesThePngsAndAWindowsIconHoldingThemUpTo256()
    {
        using var dir = new TempDir();
        string folder = Path.Combine(dir.Path, "icons");
        var (code, output) = RunExe(dir.Path, "--export-icons", folder);
        Assert.True(code == 0, output);
        var ico = File.ReadAllBytes(Path.Combine(folder, "ridgeline.ico"));
        // Reads little-endian numbers from the icon. The shift binds tighter than the bitwise or,
        // so the bytes 0 and 1 give 0 | (1 << 8) = 256.
        int U16(int at) => ico[at] | ico[at + 1] << 8;
        int U32(int at) => U16(at) | U16(at + 2) << 16;
        // An icon file opens with three 16-bit fields: a reserved zero, the type, which is 1 for
        // icons, and the number of pictures.
        Assert.Equal(0, U16(0));
        Assert.Equal(1, U16(2));
        var sizes = Ridgeline.Game.Art.GameIcon.Sizes.Where(s => s <= 256).ToArray();
        Assert.Equal(sizes.Length, U16(4));
        // The header takes 6 bytes and each directory entry 16, so with three pictures the first
        // would begin at byte 54. From here on, end is where the next picture has to start.
        int end = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            int e = 6 + 16 * i, length = U32(e + 8), offset = U32(e + 12);
            // Width and height have one byte each, and the format writes 256 as 0. The remainder
            // gives just that: 256 becomes 0, while 48 stays 48.
            Assert.Equal(sizes[i] % 256, ico[e]);
            Assert.Equal(sizes[i] % 256, ico[e + 1]);
            // This field of the entry is the colour depth in bits per pixel.
            Assert.Equal(32, U16(e + 6));
            Assert.Equal(end, offset);   // the pictures follow the directory back to back
            end += length;
            var png = File.ReadAllBytes(Path.Combine(folder, $"icon-{sizes[i]}.png"));
            // The icon holds the PNG file's own bytes, so the exported picture and the embedded
            // one must match exactly.
            Assert.Equal(png, ico.AsSpan(offset, length).ToArray());
        }
        // No bytes may follow the last picture.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void WithoutADisplayTheGameNamesHeadlessAndExitsWithTwo()
    {
        using var dir = new TempDir();
        var (code, output) = RunExe(dir.Path, "--data-dir", dir.Path);
        Assert.Equal(2, code);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void HeadlessRunsTheScenesForTheFramesAskedAndLogsTheRun()
    {
        using var dir = new TempDir();
        var (code, output) = RunExe(dir.Path, "--headless", "--frames", "120", "--data-dir", Path.Combine(dir.Path, "data"));
        Assert.True(code == 0, output);
        // The run was given no log folder, so the log goes below XDG_STATE_HOME, which RunExe set.
        // Assert.Single also shows that one run writes one log.
        var logs = Directory.GetFiles(Path.Combine(dir.Path, "state", "ridgeline", "logs"), "ridgeline-*.log");
        var text = File.ReadAllText(Assert.Single(logs));
        Assert.Contains("Headless run ended after 120 frames in scene 'MainMenu'", text);
        Assert.True(File.Exists(Path.Combine(dir.Path, "config", "ridgeline", "settings.json")));
    }

    [Fact]
    public void LevelPicksTheOlderConvoyModesLevelInItsOwnScene()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var (code, output) = RunExe(dir.Path, "--headless", "--frames", "30", "--scene", "ConvoyGamePlay", "--level", "25", "--data-dir", data);
        Assert.True(code == 0, output);
        // level 25 is the fifth of the third mission
        using var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, Ridgeline.Engine.PreferenceStore.FileName)));
        var entries = save.RootElement.GetProperty("entries");
        Assert.Equal(3, entries.GetProperty("GameMission").GetProperty("i").GetInt32());
        // The key belongs to mission 3 but holds the overall level number, 25, and not 5, the
        // place within the mission.
        Assert.Equal(25, entries.GetProperty("GameLevelM3").GetProperty("i").GetInt32());
    }

    [Fact]
    public void OddFilesInPlaceOfTheSettingsAndTheSaveGetASentenceAndTheGameRuns()
    {
        using var dir = new TempDir();
        string cfg = Path.Combine(dir.Path, "config", "ridgeline"), data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(cfg);
        Directory.CreateDirectory(data);
        string settings = Path.Combine(cfg, "settings.json");
        // Settings become a pipe and the save a device, so one run meets both kinds. Where either
        // cannot be made, the test ends here.
        if (!Ridgeline.Engine.Testing.OddFiles.Make("fifo", settings) || !Ridgeline.Engine.Testing.OddFiles.Make("dev-zero", Path.Combine(data, "prefs.json"))) return;
        var (code, output) = RunExe(dir.Path, "--headless", "--frames", "90", "--data-dir", data);
        Assert.True(code == 0, output);
        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "state", "ridgeline", "logs"), "ridgeline-*.log")));
        Assert.Contains("is a FIFO (named pipe), not a file", text);
        Assert.Contains("Save notice shown: Settings cannot be read from", text);
        Assert.Contains("is a device, not a file", text);
        // Reaching the last frame shows that neither file blocked the game, as a plain read of a
        // pipe or an endless device would.
        Assert.Contains("Headless run ended after 90 frames", text);
        Assert.NotNull(Ridgeline.Engine.SafeFile.NotRegular(settings)); // left as it was
    }

    [Fact]
    public void AnUnknownSceneIsRefused()
    {
        using var dir = new TempDir();
        var (code, output) = RunExe(dir.Path, "--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", dir.Path);
        Assert.Equal(2, code);
        Assert.Contains("Startup", output);
    }

    [Fact]
    public void ADeveloperSceneStartsByName()
    {
        using var dir = new TempDir();
        var (code, output) = RunExe(dir.Path, "--headless", "--frames", "3", "--scene", "Proving", "--data-dir", Path.Combine(dir.Path, "data"));
        Assert.True(code == 0, output);
        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "state", "ridgeline", "logs"), "ridgeline-*.log")));
        Assert.Contains("in scene 'Proving'", text);
    }
}

public class AudioDeviceProcessTests
{
    [Fact]
    public async Task OverlappingOneShotsAndALoopPlayOnARealDevice()
    {
        // ALSA's null device stands in for a sound card, so this runs on any Linux machine with ALSA
        if (!OperatingSystem.IsLinux()) return;
        using var home = new TempDir();
        File.WriteAllText(Path.Combine(home.Path, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Ridgeline.AppOptions).Assembly.Location);
        psi.ArgumentList.Add("--check-audio");
        // ALSA reads .asoundrc from the home folder, so this makes the child use the file written
        // above instead of the user's own.
        psi.Environment["HOME"] = home.Path;
        // and not a sound server the machine may run (CI starts one for the smoke run): its start-up is not paced like a card
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(home.Path, "no-server");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000));
        if (p.ExitCode == 3) return; // no ALSA on this machine: nothing to play on
        Assert.True(p.ExitCode == 0, output + await err);
        Assert.Contains("one-shots started 70, distinct 70", output);
        Assert.Contains("loop playing True", output);
    }
}

public class WindowedProcessTests
{
    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle. Calling libc directly
    /// allows SIGTERM, which the game can answer by closing in order.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Fact]
    public async Task ATermSignalEndsTheWindowedGameInOrder()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        using var dir = new TempDir();
        // The search starts between 90 and 189 depending on the process id, so test processes
        // running at once tend to begin at different displays. Declared before the game process,
        // the server is disposed after it.
        using var xvfb = TestDisplay.Start(90 + Environment.ProcessId % 100);
        int display = xvfb.number;

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Ridgeline.AppOptions).Assembly.Location);
        foreach (var a in new[] { "--data-dir", Path.Combine(dir.Path, "data"), "--config-dir", Path.Combine(dir.Path, "config"), "--log-dir", Path.Combine(dir.Path, "logs") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = $":{display}";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        using var p = Process.Start(psi)!;
        // Both streams are read in the background, because the game keeps running until the signal
        // below and reading to the end here would wait for an exit that has not been asked for.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // wait for the first frames: the loader writes the settings file before the window opens
        string logs = Path.Combine(dir.Path, "logs");
        // Polls every 50 ms for at most about 20 seconds and gives up early if the game exits, so
        // an early failure is reported at once with its output.
        for (int i = 0; i < 400 && !LogSays(logs, "a close or SIGTERM ends the run in order") && !p.HasExited; i++) Thread.Sleep(50);
        await Task.Delay(1500);
        if (p.HasExited) Assert.Fail("the game stopped on its own: " + await output + await err);
        // 15 is SIGTERM. A result of 0 means only that the signal was sent; the wait below shows
        // that the game acted on it.
        Assert.Equal(0, kill(p.Id, 15));
        Assert.True(p.WaitForExit(20_000), "the game did not stop on SIGTERM");
        string said = await output + await err;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {said}");
        Assert.True(LogSays(logs, "Window closed after"), "the run log was not closed in order");
    }

    /// <summary>
    /// Tells whether a run log in the folder contains the text, and can be called while the game is
    /// still writing. A missing folder or an IOException counts as "not yet", which suits the
    /// polling caller.
    /// </summary>
    static bool LogSays(string dir, string text)
    {
        if (!Directory.Exists(dir)) return false;
        foreach (var f in Directory.GetFiles(dir, "ridgeline-*.log"))
        {
            try
            {
                // The sharing flags let this open succeed while the game holds the log open for
                // writing, and keep it from blocking the game's own access.
                using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(s).ReadToEnd().Contains(text)) return true;
            }
            catch (IOException) { }
        }
        return false;
    }
}

/// <summary>One game per data folder.</summary>
public class DataFolderLockTests
{
    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_says_so_and_exits_with_two()
    {
        using var dir = new TempDir();
        string data = Path.Combine(dir.Path, "data");
        using (var held = DataFolderLock.TryTake(data, out var by, out _))
        {
            Assert.NotNull(held);
            // The lock also refuses a second taker within the same process, returning null and
            // giving the holder's process id as text.
            Assert.Null(DataFolderLock.TryTake(data, out by, out _));
            Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), by);

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(Ridgeline.AppOptions).Assembly.Location);
            foreach (var a in new[] { "--headless", "--frames", "600", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir.Path, "config");
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir.Path, "state");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            // The output is not needed, but it must be read so that the child cannot block on a
            // full pipe.
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(2, p.ExitCode);
            string said = await err;
            Assert.Contains("Another copy of Ridgeline is already running", said);
            Assert.Contains($"(process {Environment.ProcessId})", said);
            // The refused copy must stop before it writes a save into a folder that another
            // process holds.
            Assert.False(File.Exists(Path.Combine(data, Ridgeline.Engine.PreferenceStore.FileName)));
        }
        // released with its holder
        using var again = DataFolderLock.TryTake(data, out var none, out _);
        // Leaving the block above disposed the lock, so it can be taken again, and no other holder
        // is reported.
        Assert.NotNull(again);
        Assert.Null(none);
    }
}
