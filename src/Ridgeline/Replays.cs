using System.Diagnostics;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.Replay;
using Ridgeline.Game;

namespace Ridgeline;

/// <summary>
/// --replay FILE: the recorded run again, from its seed, its settings and its save (held in
/// memory: a replay never writes the player's save or settings), with every frame's time step
/// and input taken from the file. At the end it says whether the run went as recorded.
/// </summary>
public static class Replays
{
    /// <summary>The replay parted from the recording (a different build of the same version, or a fault to chase).</summary>
    public const int ExitParted = 1;

    public static int Run(AppOptions options, AppPaths paths, EngineLog log)
    {
        RunTape tape;
        try { tape = RunFile.Read(options.Replay!, BuildId.Current); }
        catch (RunFileException ex)
        {
            log.Info(ex.Message);
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        var h = tape.header;
        var settings = SettingsFile.FromJson(h.Launch("settings") ?? "");
        int? mission = Number(h.Launch("mission")), level = Number(h.Launch("level"));
        if (settings is null || (h.Launch("mission") is not null && mission is null) || (h.Launch("level") is not null && level is null))
        {
            Console.Error.WriteLine($"The recording '{options.Replay}' is damaged (its settings or level do not read), so it cannot be played.");
            return 2;
        }
        string about = FormattableString.Invariant(
            $"Replaying {options.Replay}: {tape.frameCount} frames, {tape.totalMicros / 1e6:0.0} s recorded {h.wallStart:yyyy-MM-dd HH:mm}, {tape.presses} presses, {tape.pointerMoves} pointer moves; it ended {tape.end.reason}: {tape.end}");
        log.Info(about);
        Console.WriteLine(about);

        var clock = new TapeClock(h.wallStart);
        var rt = new GameRuntime(new RuntimeOptions { Clock = clock, Seed = h.seed, Log = log });
        h.RestoreSave(rt.Prefs);
        var start = App.Launch(rt, settings, null, h.Launch("scene"), mission, level, h.Launch("bot") == "1", h.Launch("settingsUnreadable"), Number(h.Launch("human")));
        // the window opens as the recorded screen was (the game reads the recorded size anyway);
        // the settings the game sees stay as recorded
        var window = settings.Clone();
        if (tape.firstWidth >= GameSettings.MinWidth && tape.firstHeight >= GameSettings.MinHeight)
        {
            window.width = Math.Min(tape.firstWidth, GameSettings.MaxSide);
            window.height = Math.Min(tape.firstHeight, GameSettings.MaxSide);
        }
        window.windowMode = WindowMode.Windowed;
        if (start is null) return 2;

        int frames = tape.frameCount;
        if (options.Until is double until) frames = tape.FramesUntil(until);
        if (options.Frames > 0) frames = Math.Min(frames, options.Frames);
        var player = new RunPlayer(tape, clock, paced: !options.Headless) { digest = () => RunDigest.Of(rt) };
        rt.FrameTap = player;
        var wall = Stopwatch.StartNew();
        bool parted = false;
        RunDigest.Summary last = default;
        bool After()
        {
            if (player.Played >= frames)
            {
                // before the hosts shut the world down: the marks after the last frame, and how it stands
                player.Finish();
                last = RunDigest.Summarise(rt);
                Parted();
                return false;
            }
            Parted();
            return true;
        }
        void Parted()
        {
            // say so once, as it happens: the first mark missed is where to look
            if (player.partedAt is { } at && !parted)
            {
                parted = true;
                Console.WriteLine(FormattableString.Invariant($"Replay parted from the recording at {at.seconds:0} s of game time (after frame {at.frames}): digest {player.partedDigest:X16}, recorded {at.digest:X16}."));
            }
        }
        int code = options.Headless
            ? App.RunHeadless(rt, options, start, null, unpaced: true, frames: frames, after: After)
            : App.RunWindow(rt, options, window, paths, start, null, frames: Math.Max(frames, 1), after: After);
        double seconds = wall.Elapsed.TotalSeconds;
        if (code != 0) return code;
        return Report(tape, player, last, seconds) ? 0 : ExitParted;
    }

    /// <summary>Prints how the replay ended against the recording; true when it went as recorded (or was stopped early on purpose).</summary>
    static bool Report(RunTape tape, RunPlayer player, RunDigest.Summary now, double wallSeconds)
    {
        var end = tape.end;
        var speed = FormattableString.Invariant($"{player.Played} frames, {player.PlayedMicros / 1e6:0.0} s of the recording in {wallSeconds:0.00} s");
        if (player.Played < tape.frameCount)
        {
            Console.WriteLine(FormattableString.Invariant($"Replay stopped after {player.Played} of {tape.frameCount} frames ({speed}); {(player.partedAt is null ? "as recorded so far" : "it had parted from the recording")}."));
            return player.partedAt is null;
        }
        bool same = player.partedAt is null && now.digest == end.digest && now.outcome == end.outcome && now.kills == end.kills && now.health == end.health && now.coins == end.coins;
        if (same)
            Console.WriteLine($"Replay ended as recorded ({end.reason}): {now}. Checked {player.marksChecked} marks; {speed}.");
        else
        {
            Console.WriteLine($"Replay did not end as recorded: {now}");
            Console.WriteLine($"  the recording ended ({end.reason}): {end}");
        }
        return same;
    }

    static int? Number(string? s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : null;
}
