using System.CommandLine;

namespace Ridgeline;

/// <summary>What the command line asked for. Window options override the settings for this run only.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; 0 runs until closed.</summary>
    public int Frames { get; init; }
    public string? DataDir { get; init; }
    public string? ConfigDir { get; init; }
    public string? LogDir { get; init; }
    public string? Scene { get; init; }
    public bool Windowed { get; init; }
    public bool Fullscreen { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public string? Screenshot { get; init; }
    public bool ExitAfterFirstFrame { get; init; }
    public bool Stats { get; init; }
    public bool CheckAudio { get; init; }
    public bool Bot { get; init; }
    /// <summary>The level the gameplay scene plays (mission 1 unless <see cref="Mission"/> says otherwise).</summary>
    public int? Level { get; init; }
    public int? Mission { get; init; }

    /// <summary>The parsed options, or null with the messages to print (help included).</summary>
    public static AppOptions? Parse(string[] args, out string? message, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the same scenes without a window or sound (tests, servers)." };
        var frames = new Option<int>("--frames") { Description = "Stop after N frames (0: run until closed).", HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves and screenshots instead of the usual one.", HelpName = "DIR" };
        var configDir = new Option<string?>("--config-dir") { Description = "Folder for settings.json instead of the usual one.", HelpName = "DIR" };
        var logDir = new Option<string?>("--log-dir") { Description = "Folder for the run logs instead of the usual one.", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first one.", HelpName = "NAME" };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window this time (not saved)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen this time (not saved)." };
        var width = new Option<int?>("--width") { Description = "Window width this time (not saved).", HelpName = "PIXELS" };
        var height = new Option<int?>("--height") { Description = "Window height this time (not saved).", HelpName = "PIXELS" };
        var screenshot = new Option<string?>("--screenshot") { Description = "After the last frame (see --frames), save the picture to FILE (PNG) and exit.", HelpName = "FILE" };
        var firstFrame = new Option<bool>("--exit-after-first-frame") { Description = "Print the time from start to the first drawn frame and exit." };
        var checkAudio = new Option<bool>("--check-audio") { Description = "Play a short test on the sound device, report what it did and exit." };
        var bot = new Option<bool>("--bot") { Description = "Let the autoplayer play the gameplay scenes (soak runs, benchmarks)." };
        var level = new Option<int?>("--level") { Description = "Play this level (1-30) when the gameplay scene starts (with --scene GamePlay).", HelpName = "N" };
        var mission = new Option<int?>("--mission") { Description = "The mission of --level (1 or 2; default 1).", HelpName = "M" };
        var stats = new Option<bool>("--stats") { Description = "At the end of a --frames run, print managed allocation per frame and draw calls." };

        // validators run even when the value did not convert, so read the token itself
        static int? Number(System.CommandLine.Parsing.OptionResult r) =>
            r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;
        frames.Validators.Add(r => { if (Number(r) < 0) r.AddError("--frames must be 0 or more."); });
        level.Validators.Add(r => { if (Number(r) is int v && (v < 1 || v > 30)) r.AddError("--level must be between 1 and 30."); });
        mission.Validators.Add(r => { if (Number(r) is int v && (v < 1 || v > 2)) r.AddError("--mission must be 1 or 2."); });
        foreach (var o in new[] { width, height })
            o.Validators.Add(r => { if (Number(r) is int v && (v < 320 || v > 16384)) r.AddError($"{r.Option.Name} must be between 320 and 16384."); });

        var root = new RootCommand("Ridgeline: hold the ridge above the mountain road.")
        {
            headless, frames, dataDir, configDir, logDir, scene, windowed, fullscreen, width, height, screenshot, firstFrame, stats, checkAudio, bot, level, mission,
        };
        var result = root.Parse(args);
        var errors = new List<string>();
        foreach (var e in result.Errors) errors.Add(e.Message);
        if (errors.Count == 0 && result.GetValue(windowed) && result.GetValue(fullscreen)) errors.Add("--windowed and --fullscreen cannot be used together.");
        if (errors.Count == 0 && result.GetValue(headless) && result.GetValue(screenshot) is not null) errors.Add("--screenshot needs a window; leave out --headless.");
        if (errors.Count == 0 && result.GetValue(screenshot) is not null && result.GetValue(frames) == 0) errors.Add("--screenshot needs --frames N (N > 0).");
        if (errors.Count > 0)
        {
            message = string.Join(Environment.NewLine, errors) + Environment.NewLine + "See --help for the options.";
            exitCode = 2;
            return null;
        }
        if (result.Action is not null)
        {
            // --help or --version: let the library print it
            var output = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = output });
            message = output.ToString();
            exitCode = 0;
            return null;
        }
        message = null;
        exitCode = 0;
        return new AppOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            DataDir = result.GetValue(dataDir),
            ConfigDir = result.GetValue(configDir),
            LogDir = result.GetValue(logDir),
            Scene = result.GetValue(scene),
            Windowed = result.GetValue(windowed),
            Fullscreen = result.GetValue(fullscreen),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Screenshot = result.GetValue(screenshot),
            ExitAfterFirstFrame = result.GetValue(firstFrame),
            Stats = result.GetValue(stats),
            CheckAudio = result.GetValue(checkAudio),
            Bot = result.GetValue(bot),
            Level = result.GetValue(level),
            Mission = result.GetValue(mission),
        };
    }
}
