/*
 * Measures the game from outside by building it, launching the executable and reading figures from
 * the text it prints. Run finds the solution folder, makes a work folder, makes sure there is a
 * display, then publishes each build and launches it repeatedly through Exec. Value picks numbers
 * out of the captured output by line prefix, and Median reduces the launch samples to one figure.
 * A failed publish or launch is reported on stderr and skipped, so the other figures can still
 * appear. The finally block ends the virtual display before deleting the work folder.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ridgeline.Bench;

/// <summary>
/// Cold start of the published game to its first drawn frame, plain and ReadyToRun, plus the
/// managed allocation of a steady frame with the window open. Publishes into a temporary
/// folder and runs the executable itself (never through dotnet run) on a virtual display.
/// </summary>
public sealed class StartupSuite : IBenchSuite
{
    public string Name => "startup";
    const int Runs = 5;

    public void Run(BenchOutput output)
    {
        // The root is looked up before anything is created, so this early return leaves nothing to
        // clean up.
        var root = FindRoot();
        if (root is null) { Console.Error.WriteLine("startup: Ridgeline.sln not found above " + AppContext.BaseDirectory); return; }
        var work = Path.Combine(Path.GetTempPath(), "ridgeline-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        Process? xvfb = null;
        try
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                (xvfb, display) = StartXvfb();
                if (xvfb is null) { Console.Error.WriteLine("startup: no display and no Xvfb; nothing measured"); return; }
            }
            // ReadyToRun output is native code, so that publish needs a concrete runtime
            // identifier.
            string rid = OperatingSystem.IsLinux() ? "linux-x64" : OperatingSystem.IsWindows() ? "win-x64" : "osx-arm64";
            var builds = new (string name, string extra)[]
            {
                ("plain", ""),
                ("r2r", $"-r {rid} --self-contained false -p:PublishReadyToRun=true"),
            };
            foreach (var (name, extra) in builds)
            {
                string outDir = Path.Combine(work, name);
                var (code, text) = Exec("dotnet", $"publish \"{Path.Combine(root, "src", "Ridgeline")}\" -c Release -o \"{outDir}\" -nologo -v q {extra}", null, 600_000);
                if (code != 0) { Console.Error.WriteLine($"startup: publish {name} failed:\n{text}"); continue; }
                string exe = Path.Combine(outDir, OperatingSystem.IsWindows() ? "Ridgeline.exe" : "Ridgeline");
                var inside = new List<double>();
                var wall = new List<double>();
                // The bound is inclusive: six launches, of which the first is dropped, leaving
                // five samples.
                for (int i = 0; i <= Runs; i++)
                {
                    // Each launch gets its own data, config and log folders, so files one run
                    // leaves there are not found by the next.
                    string dir = Path.Combine(work, "run-" + name + i);
                    var sw = Stopwatch.StartNew();
                    var (rc, o) = Exec(exe, $"--exit-after-first-frame --data-dir \"{dir}/data\" --config-dir \"{dir}/config\" --log-dir \"{dir}/logs\"", display, 60_000, stopAt: "first-frame ");
                    // Exec returns only after the process has ended, so the wall figure also holds
                    // process creation and shutdown, which the game's own number need not include.
                    double w = sw.Elapsed.TotalMilliseconds;
                    // One bad launch ends the loop for this build, but samples already taken are
                    // kept, so the median may rest on fewer than five.
                    if (rc != 0 || FirstFrame(o) is not double ms) { Console.Error.WriteLine($"startup: run failed ({rc}):\n{o}"); break; }
                    if (i == 0) continue; // the first run warms the disk cache
                    inside.Add(ms);
                    wall.Add(w);
                }
                // With no samples Median would index out of range. Leaving here also skips the
                // steady scenes when the plain build never started properly.
                if (inside.Count == 0) continue;
                output.Figure($"startup.first-frame.{name}", Median(inside), "ms");
                output.Figure($"startup.first-frame-wall.{name}", Median(wall), "ms");
                // The figure names below carry no build name, so only one build may report them.
                if (name == "plain")
                {
                    // steady frames: the valley (big meshes) and the check scene (text in three scripts, billboards)
                    foreach (var (scene, label) in new[] { ("Valley", "valley"), ("RenderCheck", "text") })
                    {
                        string dir = Path.Combine(work, "steady-" + label);
                        var (rc, o) = Exec(exe, $"--scene {scene} --frames 240 --stats --data-dir \"{dir}/data\" --config-dir \"{dir}/config\" --log-dir \"{dir}/logs\"", display, 120_000);
                        if (rc != 0) { Console.Error.WriteLine($"startup: {scene} run failed ({rc}):\n{o}"); continue; }
                        // Each figure is written only if its line was found in the output; a
                        // missing one is left out rather than reported as zero.
                        if (Value(o, "frame-alloc ") is double bytes) output.Figure($"startup.steady-frame-alloc.{label}", bytes, "bytes");
                        if (Value(o, "mesh-draw-calls ") is double calls) output.Figure($"startup.mesh-draw-calls.{label}", calls, "calls");
                        if (Value(o, "frame-time ") is double ft) output.Figure($"startup.frame-time.{label}", ft, "ms");
                    }
                }
            }
        }
        finally
        {
            if (xvfb is not null) { try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { } xvfb.Dispose(); }
            // A file still in use leaves the temporary folder behind instead of failing the suite.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static double? FirstFrame(string o) => Value(o, "first-frame ");

    /// <summary>
    /// Returns the first number that follows the prefix at the start of a line: with prefix
    /// "frame-time ", the line "frame-time 4.2 ms" gives 4.2. Trim also drops a trailing carriage
    /// return. A matching line whose number does not parse is passed over and the search goes on;
    /// null means no line fitted.
    /// </summary>
    static double? Value(string o, string prefix)
    {
        foreach (var line in o.Split('\n'))
        {
            if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var parts = line[prefix.Length..].Trim().Split(' ');
            if (double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        }
        return null;
    }

    static double Median(List<double> v)
    {
        // Sorts the caller's list in place. Five samples give index 2; four give the mean of
        // indexes 1 and 2.
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>
    /// Climbs from the folder of the binaries first, then from the current directory, and returns
    /// null if neither path has the solution file above it.
    /// </summary>
    internal static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ridgeline.sln"))) return d.FullName;
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ridgeline.sln"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Tries displays 90 to 109, skipping numbers whose socket or lock file exists. The caller owns
    /// the returned process and must end it; a null process means no display could be started.
    /// </summary>
    internal static (Process?, string) StartXvfb()
    {
        for (int n = 90; n < 110; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            Process p;
            try
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                p = Process.Start(psi)!;
            }
            catch (System.ComponentModel.Win32Exception) { return (null, ""); }
            // The socket file is the sign that the server is up; the wait is at most 100 x 50 ms,
            // or 5 seconds.
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            if (File.Exists($"/tmp/.X11-unix/X{n}")) return (p, ":" + n);
            try { p.Kill(); } catch (InvalidOperationException) { }
        }
        return (null, "");
    }

    /// <summary>
    /// Runs a program and returns its exit code with stdout followed by stderr; -1 stands for a
    /// timeout. A null display leaves the inherited environment as it is.
    /// </summary>
    static (int, string) Exec(string file, string args, string? display, int timeoutMs, string? stopAt = null)
    {
        var psi = new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read here; reading them one after
        // the other could hang once the child filled the unread pipe.
        var err = p.StandardError.ReadToEndAsync();
        var o = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { try { p.Kill(true); } catch (InvalidOperationException) { } return (-1, o + err.Result); }
        return (p.ExitCode, o + err.Result);
    }
}
