/*
 * Turns the command line into a set of run options fixed at creation, or into a message and an
 * exit code when there is nothing to run. Parse declares the options, attaches custom parsers and
 * validators, lets the library parse, then checks the combinations no single option can judge.
 * Number is the shared parser for whole-number options; its errors and those of the validators
 * arrive in the same parse result. Values are copied into the object only when no error is left. A
 * null return comes with text to print and exit code 2 for bad input, 0 for help or version.
 */
using System.CommandLine;
using Ridgeline.Engine;

namespace Ridgeline;

/// <summary>What the command line asked for. Window options override the settings for this run only.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Parse refuses this together with Screenshot, and demands it for FixedFps.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; 0 runs until closed.</summary>
    public int Frames { get; init; }
    /// <summary>
    /// Null leaves the choice of folder to AppPaths.Resolve; the same goes for ConfigDir and
    /// LogDir.
    /// </summary>
    public string? DataDir { get; init; }
    public string? ConfigDir { get; init; }
    public string? LogDir { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Parse never returns this and Fullscreen both true; both false means the command line made no
    /// choice.
    /// </summary>
    public bool Windowed { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Null when not given. Parse checks width and height separately, so one can be set while the
    /// other is null.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>
    /// From Parse, a value here comes with Frames above 0 or with a Replay, so the run has a last
    /// frame to save.
    /// </summary>
    public string? Screenshot { get; init; }
    public bool ExitAfterFirstFrame { get; init; }
    public bool Stats { get; init; }
    public bool CheckAudio { get; init; }
    /// <summary>Write the icon as PNGs in the usual sizes to this folder and exit (packaging).</summary>
    public string? ExportIcons { get; init; }
    public bool Bot { get; init; }
    /// <summary>Seed of the human-like player that plays the gameplay scenes, when given.</summary>
    public int? Human { get; init; }
    /// <summary>The level the gameplay scene plays (mission 1 unless <see cref="Mission"/> says otherwise).</summary>
    public int? Level { get; init; }
    /// <summary>
    /// 1 or 2 when given. Null is kept apart from 1, so the default is applied by whoever reads it.
    /// </summary>
    public int? Mission { get; init; }
    /// <summary>Write the run to this file (time steps and input, see Ridgeline.Engine.Replay).</summary>
    public string? Record { get; init; }
    /// <summary>Play this recorded run back instead of taking input.</summary>
    public string? Replay { get; init; }
    /// <summary>Stop a replay this many seconds into the recording.</summary>
    public double? Until { get; init; }
    /// <summary>The run's random seed; from the clock when not given.</summary>
    public int? Seed { get; init; }
    /// <summary>Headless: every frame is 1/N s, played as fast as the machine goes.</summary>
    public int? FixedFps { get; init; }

    // the token as a whole number in [min, max], or an error that names the option and the range
    static int Number(System.CommandLine.Parsing.ArgumentResult r, int min, int max)
    {
        string name = r.Parent is System.CommandLine.Parsing.OptionResult o ? o.Option.Name : "value";
        // The 0 returned with an error is only a filler: the error makes Parse return null, so no
        // caller gets to see it.
        if (r.Tokens.Count != 1) { r.AddError($"{name} needs one number."); return 0; }
        string t = r.Tokens[0].Value;
        // Only digits with an optional leading sign pass: "-5" parses, while "1,000", "2.5" and "
        // 7" do not. Digits too large for an int fail here too, so the range check below sees only
        // values that fit.
        if (!int.TryParse(t, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int v))
        {
            r.AddError($"{name} needs a whole number; '{t}' is not one.");
            return 0;
        }
        // Both ends are allowed: with 1 to 30, 1 and 30 pass, 0 and 31 do not.
        if (v < min || v > max)
        {
            // int.MaxValue as the maximum means there is no upper limit worth naming. So -1 for
            // --frames gives "must be 0 or more", while 31 for --level gives "must be between 1
            // and 30".
            r.AddError(max == int.MaxValue ? $"{name} must be {min} or more." : $"{name} must be between {min} and {max}.");
            return 0;
        }
        return v;
    }

    /// <summary>The parsed options, or null with the messages to print (help included).</summary>
    public static AppOptions? Parse(string[] args, out string? message, out int exitCode)
    {
        // The option names are repeated as plain text in the combination errors further down, so
        // renaming one means changing both places. The descriptions are what --help prints.
        var headless = new Option<bool>("--headless") { Description = "Run the same scenes without a window or sound (tests, servers)." };
        // Not nullable, unlike the other numbers: leaving it out and writing --frames 0 both give
        // 0, run until closed.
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
        var exportIcons = new Option<string?>("--export-icons") { Description = "Write the game's icon as PNG files in the usual sizes to DIR and exit (for packaging).", HelpName = "DIR" };
        var bot = new Option<bool>("--bot") { Description = "Let the autoplayer play the gameplay scenes (soak runs, benchmarks)." };
        var human = new Option<int?>("--human") { Description = "Let the human-like player (reaction time, turn rate, aim error) play the gameplay scenes, with this seed.", HelpName = "SEED" };
        var level = new Option<int?>("--level") { Description = "Play this level (1-30) when the gameplay scene starts (with --scene GamePlay).", HelpName = "N" };
        var mission = new Option<int?>("--mission") { Description = "The mission of --level (1 or 2; default 1).", HelpName = "M" };
        var record = new Option<string?>("--record") { Description = "Record the run (time steps and input) to FILE, to play it again with --replay. The file is closed when the level is won or lost, or the run ends.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play the run recorded in FILE again, with no other input (windowed, or with --headless); prints how it ended.", HelpName = "FILE" };
        var until = new Option<double?>("--until") { Description = "With --replay: stop SECONDS into the recording (with --screenshot, to look at that moment).", HelpName = "SECONDS" };
        var fixedFps = new Option<int?>("--fixed-fps") { Description = "With --headless: every frame is 1/N s of game time, played as fast as the machine goes (tests, benchmarks).", HelpName = "N" };
        var seed = new Option<int?>("--seed") { Description = "The run's random seed (default: taken from the clock). The same seed, build, frame times and input play the same game.", HelpName = "N" };
        var stats = new Option<bool>("--stats") { Description = "At the end of a --frames run, print managed allocation per frame and draw calls." };

        // every bad value gets a sentence of ours, not the parser's type names
        frames.CustomParser = r => Number(r, 0, int.MaxValue);
        // 0 is a valid seed, so only null can mean that no human-like player was asked for.
        human.CustomParser = r => Number(r, 0, int.MaxValue);
        width.CustomParser = r => Number(r, GameSettings.MinWidth, GameSettings.MaxSide);
        height.CustomParser = r => Number(r, GameSettings.MinHeight, GameSettings.MaxSide);
        level.CustomParser = r => Number(r, 1, 30);
        mission.CustomParser = r => Number(r, 1, 2);
        // The minimum of 1 keeps the frame time 1/N defined; at the maximum of 1000 a frame is 1
        // ms.
        fixedFps.CustomParser = r => Number(r, 1, 1000);
        // The range covers each int, so negative seeds pass and only the format can be refused.
        seed.CustomParser = r => Number(r, int.MinValue, int.MaxValue);
        until.CustomParser = r =>
        {
            if (r.Tokens.Count != 1) { r.AddError("--until needs one number of seconds."); return null; }
            string t = r.Tokens[0].Value;
            // Float style also accepts forms such as "1.5" and "1e3", with a point as the decimal
            // mark whatever the system's language. The finite test matters because "NaN" parses,
            // and NaN < 0 is false, so it would slip through the negative check below.
            if (!double.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            {
                r.AddError($"--until needs a number of seconds; '{t}' is not one.");
                return null;
            }
            if (v < 0) { r.AddError("--until must be 0 or more."); return null; }
            return v;
        };
        // Only a single token is looked at; a missing value is left to the library's own error. An
        // empty folder must stop here because Path.GetFullPath in AppPaths throws on an empty
        // string.
        foreach (var o in new[] { dataDir, configDir, logDir, scene, screenshot, record, replay, exportIcons })
            o.Validators.Add(r => { if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError($"{r.Option.Name} needs a value; it was empty."); });
        // "--data-dir --headless" is a forgotten value, not a folder named "--headless"
        foreach (var o in new[] { dataDir, configDir, logDir, scene, screenshot, record, replay, exportIcons })
            o.Validators.Add(r =>
            {
                // A value like ./--odd starts with a dot and passes, which is the way out the
                // message offers.
                if (r.Tokens.Count == 1 && r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
                    r.AddError($"{r.Option.Name} needs a value; '{r.Tokens[0].Value}' is an option, not one (write ./{r.Tokens[0].Value} for a path that starts with --).");
            });
        // The same list without scene, which is a name and not a path.
        foreach (var o in new[] { dataDir, configDir, logDir, screenshot, record, replay, exportIcons })
            o.Validators.Add(r =>
            {
                // Blank values already have their message from the first validator; returning here
                // avoids a second one for the same token.
                if (r.Tokens.Count != 1 || string.IsNullOrWhiteSpace(r.Tokens[0].Value)) return;
                string v = r.Tokens[0].Value;
                if (v.IndexOf('\0') >= 0 || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) r.AddError($"{r.Option.Name}: '{v}' is not a usable path.");
            });

        // An option is recognised only if it is listed here; declaring it above is not enough.
        // RootCommand brings --help and --version itself.
        var root = new RootCommand("Ridgeline: hold the ridge above the mountain road.")
        {
            headless, frames, dataDir, configDir, logDir, scene, windowed, fullscreen, width, height, screenshot, firstFrame, stats, checkAudio, exportIcons, bot, human, level, mission,
            record, replay, until, fixedFps, seed,
        };
        var result = root.Parse(args);
        var errors = new List<string>();
        // The library's errors are all kept, so several bad values are reported in one go. The
        // combination checks below run only while the list is empty, so at most one of them adds a
        // message.
        foreach (var e in result.Errors) errors.Add(e.Message);
        if (errors.Count == 0 && result.GetValue(windowed) && result.GetValue(fullscreen)) errors.Add("--windowed and --fullscreen cannot be used together.");
        if (errors.Count == 0 && result.GetValue(headless) && result.GetValue(screenshot) is not null) errors.Add("--screenshot needs a window; leave out --headless.");
        bool replaying = result.GetValue(replay) is not null;
        // With 0 frames the run has no last frame to save, unless a replay brings its own end.
        if (errors.Count == 0 && result.GetValue(screenshot) is not null && result.GetValue(frames) == 0 && !replaying) errors.Add("--screenshot needs --frames N (N > 0), or --replay.");
        if (errors.Count == 0 && replaying && result.GetValue(record) is not null) errors.Add("--record and --replay cannot be used together.");
        // GetResult tells whether an option was written at all, whatever its value. --bot is read
        // by value instead, so "--bot false" does not clash with a replay. The loop stops at the
        // first clash, in the order listed.
        if (errors.Count == 0 && replaying)
        {
            // the recording says how the run was started
            foreach (var (given, name) in new[] { (result.GetResult(scene) is not null, "--scene"), (result.GetResult(level) is not null, "--level"), (result.GetResult(mission) is not null, "--mission"), (result.GetValue(bot), "--bot"), (result.GetResult(fixedFps) is not null, "--fixed-fps"), (result.GetResult(seed) is not null, "--seed") })
                if (given) { errors.Add($"{name} cannot be used with --replay: the recording says how its run started."); break; }
        }
        if (errors.Count == 0 && result.GetResult(until) is not null && !replaying) errors.Add("--until needs --replay FILE.");
        if (errors.Count == 0 && result.GetResult(fixedFps) is not null && !result.GetValue(headless)) errors.Add("--fixed-fps needs --headless: a window runs at the pace of its screen.");
        if (errors.Count > 0)
        {
            message = string.Join(Environment.NewLine, errors) + Environment.NewLine + "See --help for the options.";
            exitCode = 2;
            return null;
        }
        // The root command has no action of its own, so an ordinary run has none here and falls
        // through to the options.
        if (result.Action is not null)
        {
            // --help or --version: let the library print it
            var output = new StringWriter();
            // The text goes into the writer rather than to the console, so the caller prints help
            // the same way as errors.
            result.Invoke(new InvocationConfiguration { Output = output });
            message = output.ToString();
            exitCode = 0;
            return null;
        }
        message = null;
        exitCode = 0;
        // Past this point the combinations hold: Until comes only with Replay, FixedFps only with
        // Headless, and Record never with Replay. A new option needs its property, its
        // declaration, its place in the root command and a line here.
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
            ExportIcons = result.GetValue(exportIcons),
            Bot = result.GetValue(bot),
            Human = result.GetValue(human),
            Level = result.GetValue(level),
            Mission = result.GetValue(mission),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            Until = result.GetValue(until),
            FixedFps = result.GetValue(fixedFps),
            Seed = result.GetValue(seed),
        };
    }
}
