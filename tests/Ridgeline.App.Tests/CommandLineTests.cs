/*
 * Checks how AppOptions.Parse reads arguments, and how its result combines with saved settings and
 * folders. A good line gives options, a null message and code 0; a bad one gives null, code 2 and
 * a message naming the trouble; --help gives null with code 0 and the help as the message. The
 * settings tests call SettingsOverrides.Apply at the start of a run and ForSaving at its end with
 * the same saved settings and options, because ForSaving works out again what Apply forced.
 */
using Ridgeline.Engine;

namespace Ridgeline.App.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = AppOptions.Parse(new[]
        {
            "--headless", "--frames", "12", "--data-dir", "/tmp/d", "--config-dir", "/tmp/c", "--log-dir", "/tmp/l",
            "--scene", "Valley", "--fullscreen", "--width", "1600", "--height", "900", "--level", "30", "--mission", "2",
            "--record", "/tmp/r.run", "--fixed-fps", "30", "--seed", "-7",
        }, out var msg, out int code)!;
        Assert.Null(msg);
        Assert.Equal(0, code);
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(("/tmp/d", "/tmp/c", "/tmp/l", "Valley"), (o.DataDir, o.ConfigDir, o.LogDir, o.Scene));
        Assert.True(o.Fullscreen);
        Assert.False(o.Windowed);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal((30, 2), (o.Level, o.Mission));
        Assert.Equal(("/tmp/r.run", 30, -7), (o.Record, o.FixedFps, o.Seed));
        // Needs a line of its own, since --replay is refused together with --record, --level or
        // --seed. It also shows that --screenshot is accepted without --frames in a replay.
        var replay = AppOptions.Parse(new[] { "--replay", "/tmp/r.run", "--until", "12.5", "--screenshot", "/tmp/a.png" }, out msg, out code)!;
        Assert.Equal(("/tmp/r.run", 12.5), (replay.Replay, replay.Until));
    }

    [Fact]
    public void NoOptionsMeansTheWindowUntilClosed()
    {
        var o = AppOptions.Parse(Array.Empty<string>(), out _, out _)!;
        Assert.False(o.Headless);
        Assert.Equal(0, o.Frames);
        // Null keeps "not given" apart from any number, so SettingsOverrides.Apply leaves the
        // saved width alone.
        Assert.Null(o.Width);
        Assert.Null(o.Scene);
    }

    /// <summary>
    /// The range rows sit just outside the limits: level 0 and 31 are refused while
    /// EveryOptionIsRead accepts 30, and mission 3 is refused while 2 is accepted.
    /// </summary>
    [Theory]
    [InlineData("--windowed --fullscreen", "cannot be used together")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames many", "many")]
    [InlineData("--width 100", "--width")]
    [InlineData("--screenshot /tmp/x.png", "--frames")]
    [InlineData("--headless --frames 3 --screenshot /tmp/x.png", "window")]
    [InlineData("--no-such-thing", "--no-such-thing")]
    [InlineData("--level 31", "--level")]
    [InlineData("--level 0", "--level")]
    [InlineData("--mission 3", "--mission")]
    [InlineData("--record /tmp/a.run --replay /tmp/b.run", "cannot be used together")]
    [InlineData("--replay /tmp/b.run --level 3", "--level cannot be used with --replay")]
    [InlineData("--replay /tmp/b.run --bot", "--bot cannot be used with --replay")]
    [InlineData("--replay /tmp/b.run --seed 4", "--seed cannot be used with --replay")]
    [InlineData("--until 12", "--until needs --replay")]
    [InlineData("--replay /tmp/b.run --until soon", "'soon' is not one")]
    [InlineData("--replay /tmp/b.run --until -1", "--until must be 0 or more")]
    [InlineData("--fixed-fps 60", "--fixed-fps needs --headless")]
    [InlineData("--headless --fixed-fps 0", "--fixed-fps")]
    [InlineData("--seed x", "--seed needs a whole number")]
    public void BadCommandLinesAreRefusedWithExitCodeTwo(string line, string mentioned)
    {
        // Arguments are split at spaces, so no value in these rows can contain one or be empty;
        // the next theory splits at a bar for that reason.
        var o = AppOptions.Parse(line.Split(' '), out var msg, out int code);
        Assert.Null(o);
        Assert.Equal(2, code);
        Assert.Contains(mentioned, msg);
    }

    /// <summary>
    /// A trailing bar yields an empty value, and a bar with a space yields a blank one; both count
    /// as missing. 99999999999 is too large for an int and gets the same sentence as text that is
    /// no number.
    /// </summary>
    [Theory]
    [InlineData("--data-dir|", "--data-dir needs a value")]
    [InlineData("--config-dir| ", "--config-dir needs a value")]
    [InlineData("--log-dir|", "--log-dir needs a value")]
    [InlineData("--data-dir|--headless", "--data-dir needs a value; '--headless' is an option")]
    [InlineData("--headless|--config-dir|--frames|--frames|3", "--config-dir needs a value; '--frames' is an option")]
    [InlineData("--scene|--bot", "--scene needs a value; '--bot' is an option")]
    [InlineData("--screenshot|--frames|--frames|5", "--screenshot needs a value")]
    [InlineData("--width|abc", "--width needs a whole number; 'abc' is not one.")]
    [InlineData("--height|12.5", "--height needs a whole number")]
    [InlineData("--width|99999999999", "--width needs a whole number")]
    [InlineData("--frames|x", "--frames needs a whole number")]
    [InlineData("--height|239", "--height must be between 240 and 16384.")]
    [InlineData("--width|319", "--width must be between 320 and 16384.")]
    public void BadValuesGetASentenceOfOurs(string line, string expected)
    {
        var o = AppOptions.Parse(line.Split('|'), out var msg, out int code);
        Assert.Null(o);
        Assert.Equal(2, code);
        Assert.Contains(expected, msg);
        // Keeps .NET type names, as found in raw exception text, out of what the player reads.
        Assert.DoesNotContain("System.", msg);
    }

    /// <summary>
    /// Five options times six flags gives 30 pairs, among them --data-dir followed by itself.
    /// </summary>
    public static TheoryData<string, string> ValueOptionsFollowedByAFlag()
    {
        var d = new TheoryData<string, string>();
        foreach (var o in new[] { "--data-dir", "--config-dir", "--log-dir", "--scene", "--screenshot" })
            foreach (var f in new[] { "--headless", "--bot", "--windowed", "--frames", "--data-dir", "--help" })
                d.Add(o, f);
        return d;
    }

    [Theory]
    [MemberData(nameof(ValueOptionsFollowedByAFlag))]
    public void AnOptionIsNeverTakenAsTheValueOfAnother(string option, string flag)
    {
        var o = AppOptions.Parse(new[] { option, flag }, out var msg, out int code);
        Assert.Null(o);
        // Holds for --help as the second argument too: the missing value wins, so the code is 2
        // and not the 0 of a help request.
        Assert.Equal(2, code);
        Assert.Contains(option, msg);
    }

    [Fact]
    public void TheFlagAndTheFileShareOneSizeLimit()
    {
        // the smallest height the file keeps is also accepted on the command line
        var fromFile = new GameSettings { width = 1, height = 1 }.Sanitized();
        // Sanitized raises 1 by 1 to the smallest size the file keeps. Were that below the flag's
        // own minimum of 320 by 240, Parse would refuse it and the message would not be null.
        var o = AppOptions.Parse(new[] { "--width", fromFile.width.ToString(), "--height", fromFile.height.ToString() }, out var msg, out _);
        Assert.Null(msg);
        Assert.Equal((fromFile.width, fromFile.height), (o!.Width, o.Height));
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var o = AppOptions.Parse(new[] { "--help" }, out var msg, out int code);
        Assert.Null(o);
        Assert.Equal(0, code);
        foreach (var opt in new[] { "--headless", "--frames", "--data-dir", "--scene", "--windowed", "--fullscreen", "--width", "--height", "--screenshot" })
            Assert.Contains(opt, msg);
    }

    [Fact]
    public void OverridesApplyForTheRunButAreNotSaved()
    {
        var saved = new GameSettings { windowMode = WindowMode.Windowed, width = 1280, height = 720, musicVolume = 0.5f };
        var o = AppOptions.Parse(new[] { "--fullscreen", "--width", "1920", "--height", "1080" }, out _, out _)!;
        // Apply changes a clone; had it changed saved itself, ForSaving would have no earlier
        // values to go back to.
        var run = SettingsOverrides.Apply(saved, o);
        Assert.Equal((WindowMode.Fullscreen, 1920, 1080), (run.windowMode, run.width, run.height));
        Assert.Equal((WindowMode.Windowed, 1280), (saved.windowMode, saved.width)); // the saved copy is untouched

        // the player turns the music down during the run and the game saves
        run.musicVolume = 0.2f;
        // The run's width of 1920 equals what the option forced, so the saved 1280 is written; the
        // volume was not set by an option and keeps its new 0.2.
        var written = SettingsOverrides.ForSaving(run, saved, o);
        Assert.Equal(0.2f, written.musicVolume);
        Assert.Equal((WindowMode.Windowed, 1280, 720), (written.windowMode, written.width, written.height));
    }

    [Fact]
    public void AWindowChangeThePlayerMakesDuringTheRunIsSaved()
    {
        var saved = new GameSettings { width = 1280 };
        var o = AppOptions.Parse(new[] { "--width", "1920" }, out _, out _)!;
        var run = SettingsOverrides.Apply(saved, o);
        run.width = 1600; // picked in the options screen
        // 1600 differs from the forced 1920, which marks it as the player's own choice, so it is
        // written.
        Assert.Equal(1600, SettingsOverrides.ForSaving(run, saved, o).width);
    }

    [Fact]
    public void FoldersFollowXdgAndTheOverrides()
    {
        // Variables come from this dictionary through the lookup passed to Resolve, so the
        // machine's real environment plays no part.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_CONFIG_HOME"] = "/cfg", ["XDG_STATE_HOME"] = "relative/ignored" };
        var none = AppOptions.Parse(Array.Empty<string>(), out _, out _)!;
        var p = AppPaths.Resolve(none, k => env.GetValueOrDefault(k));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("/cfg/ridgeline/settings.json", p.SettingsFile);
            // The relative XDG_STATE_HOME is ignored and the default under HOME is used, as it is
            // for the data folder, whose variable is not set.
            Assert.Equal("/home/p/.local/state/ridgeline/logs", p.Logs);
            Assert.Equal("/home/p/.local/share/ridgeline", p.Data);
        }
        var o = AppOptions.Parse(new[] { "--data-dir", "/x/data", "--config-dir", "/x/cfg", "--log-dir", "/x/logs" }, out _, out _)!;
        var q = AppPaths.Resolve(o, k => env.GetValueOrDefault(k));
        // Given folders win over XDG_CONFIG_HOME and are used as they are, with no ridgeline
        // folder added; screenshots follow the data folder.
        Assert.Equal(("/x/data", "/x/cfg", "/x/logs"), (q.Data, q.Config, q.Logs));
        Assert.Equal("/x/data/screenshots", q.Screenshots);
    }
}
