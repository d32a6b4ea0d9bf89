/*
 * Records short runs to a file and checks that they replay frame for frame, stay small, and are
 * refused when damaged. Rig builds a runtime on a tape clock with a recorder as its FrameTap;
 * Script plays scripted input into it and Seen turns what game code can read into one comparable
 * string. A replay builds a second runtime from the parsed tape alone and puts a RunPlayer in the
 * recorder's place. Rig.Finish must come before parsing a whole run, since it writes the closing
 * and returns the bytes of the file.
 */
using System.Numerics;
using Ridgeline.Engine.Replay;

namespace Ridgeline.Engine.Tests.Replay;

public class RunFileTests
{
    /// <summary>
    /// Goes into each header and is what Parse and Read are told to expect; a different text is
    /// refused as another build.
    /// </summary>
    const string Build = "test build 1";

    /// <summary>A runtime on a tape clock, recording into a file of its own.</summary>
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// The GUID gives each rig a directory of its own, so tests cannot meet in one file.
        /// </summary>
        public readonly string dir = Path.Combine(Path.GetTempPath(), "ridgeline-run-" + Guid.NewGuid().ToString("N"));
        public readonly TapeClock clock = new(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local));
        public readonly GameRuntime rt;
        public readonly RunRecorder recorder;
        public string file => recorder.Path;

        /// <summary>
        /// The steps function gives frame lengths in microseconds; without it frames last the
        /// 16,667 passed as stepMicros.
        /// </summary>
        public Rig(Func<long>? steps = null)
        {
            Directory.CreateDirectory(dir);
            rt = new GameRuntime(new RuntimeOptions { Clock = clock, Seed = 5 });
            rt.Prefs.SetInt("coins", 120);
            rt.Prefs.SetFloat("volume", 0.25f);
            rt.Prefs.SetString("name", "Ridge ⛰");
            var header = new RunHeader { build = Build, seed = 5, wallStart = clock.WallStart }.With("level", "7");
            // The prefs must be filled before this call, because the header takes the save from
            // them and the replay later restores it.
            header.TakeSave(rt.Prefs);
            recorder = RunRecorder.Create(Path.Combine(dir, "a.run"), header, clock, rt.Log, stepMicros: 16_667);
            recorder.stepSource = steps;
            rt.FrameTap = recorder;
        }

        public byte[] Finish()
        {
            // The closing values are fixed, so a test can compare them with tape.end after
            // parsing.
            Assert.True(recorder.Finish(new RunEnd { reason = "won", outcome = "won", kills = 3, health = 41, coins = 900, gameSeconds = 12.5f, digest = 0xABCDEF }));
            return File.ReadAllBytes(file);
        }

        public void Dispose()
        {
            // The recorder lets go of its file first, as an open file can keep the directory from
            // being deleted. A failed delete is ignored so that it cannot hide the test's own
            // result.
            recorder.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>What game code reads of a frame's input, time and screen.</summary>
    static string Seen(GameRuntime rt)
    {
        var i = rt.Input;
        // Each active key adds a sign and its number: "v" for pressed this frame, "^" for let go,
        // "-" for held. The down edge is tested first, so a key with several states is written
        // once.
        var keys = string.Concat(Enumerable.Range(0, (int)Key.Count).Select(k => i.GetKeyDown((Key)k) ? "v" + k : i.GetKeyUp((Key)k) ? "^" + k : i.GetKey((Key)k) ? "-" + k : ""));
        string touches = string.Join(";", Enumerable.Range(0, i.touchCount).Select(n => { var t = i.GetTouch(n); return $"{t.fingerId}:{t.phase}@{t.position}+{t.deltaPosition}"; }));
        // The frame time is written as its raw bits, so even the smallest float difference fails
        // the comparison. The invariant culture keeps the text free of the machine's number
        // format.
        return FormattableString.Invariant(
            $"dt {BitConverter.SingleToInt32Bits(rt.Time.unscaledDeltaTime)} real {rt.Time.realtimeSinceStartup} now {rt.Time.Now.Ticks} keys {keys} mouse {i.GetMouseButton(0)}{i.GetMouseButton(1)}{i.GetMouseButton(2)} ")
            + FormattableString.Invariant($"at {i.mousePosition} wheel {i.mouseScrollDelta} pad {i.gamepadConnected} {i.GetButton(GamepadButton.South)} {i.GetAxis(GamepadAxis.RightX)} {i.GetAxis(GamepadAxis.RightTrigger)} ")
            + FormattableString.Invariant($"typed '{i.inputString}' touches {touches} screen {rt.Screen.width}x{rt.Screen.height} {rt.Screen.hasFocus} {rt.Screen.fullScreen}");
    }

    /// <summary>A minute of everything a player does: keys (quick taps too), both pointer kinds, the wheel, the pad, typing, touches, focus and a resize.</summary>
    static void Script(GameRuntime rt, int f)
    {
        var i = rt.Input;
        // Down on frames 3, 40, 77 and up on 20, 57, 94: the key is held for 17 frames out of 37.
        if (f % 37 == 3) i.SetKey(Key.Space, true);
        if (f % 37 == 20) i.SetKey(Key.Space, false);
        if (f == 50) i.SetKey(Key.Q, true);
        if (f == 51) i.SetKey(Key.Q, false);
        // quick taps, down and up again between two frames, and one heard only from the press queue
        if (f == 60) { i.SetKey(Key.R, true); i.SetKey(Key.R, false); i.SetMouseButton(MouseButton.Right, true); i.SetMouseButton(MouseButton.Right, false); }
        if (f == 61) i.PressedKeyEvent(Key.E);
        if (f % 90 == 10) i.SetMouseButton(MouseButton.Left, true);
        if (f % 90 == 40) i.SetMouseButton(MouseButton.Left, false);
        // Whole pixels up to frame 299, fractions from then on, so both kinds of position pass
        // through the recording.
        i.SetMousePosition(f < 300 ? new Vector2(600 + f % 40, 300 - f % 25) : new Vector2(600.25f + f * 0.5f, 300.75f));
        // The frames are 7, 52, 97, 142: odd and even alternate, so the wheel turns by -1.5 and 1
        // in turn.
        if (f % 45 == 7) i.AddScroll(f % 2 == 0 ? 1f : -1.5f);
        if (f == 100) i.gamepadConnected = true;
        if (f is > 100 and < 200) i.SetGamepadAxis(GamepadAxis.RightX, MathF.Sin(f * 0.1f));
        if (f == 150) i.SetGamepadButton(GamepadButton.South, true);
        if (f == 155) i.SetGamepadButton(GamepadButton.South, false);
        if (f == 210) { i.AddTypedChar('h'); i.AddTypedChar('é'); }
        if (f is >= 250 and < 255) i.SetTouches(new[] { new Touch { fingerId = 1, position = new Vector2(10 + f, 20), phase = f == 250 ? TouchPhase.Began : TouchPhase.Moved } });
        if (f == 320) rt.Screen.hasFocus = false;
        if (f == 330) { rt.Screen.hasFocus = true; rt.Screen.width = 1600; rt.Screen.height = 900; }
    }

    [Fact]
    public void A_replay_reads_every_frame_as_the_recording_did()
    {
        // The fixed seed makes the uneven frame lengths the same on every test run.
        var rng = new Random(3);
        using var rig = new Rig(() => 6_000 + rng.Next(0, 2_000)); // a jittery 144 fps
        var seen = new List<string>();
        for (int f = 0; f < 400; f++)
        {
            Script(rig.rt, f);
            rig.rt.Frame();
            seen.Add(Seen(rig.rt));
            // Runs after frames 100, 200, 300 and 400, since f counts from 0; the marks checked
            // below carry those counts.
            if (f % 100 == 99) rig.recorder.Mark((ulong)f * 31, f / 60f);
        }
        var data = rig.Finish();

        var tape = RunFile.Parse(data, "a.run", Build);
        Assert.Equal((400, "7", 5, "won", 0xABCDEFUL), (tape.frameCount, tape.header.Launch("level"), tape.header.seed, tape.end.outcome, tape.end.digest));
        Assert.Equal(new[] { 100, 200, 300, 400 }, tape.marks.Select(m => m.frames));
        // The replay gets its start time, seed and save from the tape, so anything the header
        // failed to carry shows up as a difference.
        var clock = new TapeClock(tape.header.wallStart);
        var rt = new GameRuntime(new RuntimeOptions { Clock = clock, Seed = tape.header.seed });
        tape.header.RestoreSave(rt.Prefs);
        Assert.Equal((120, 0.25f, "Ridge ⛰"), (rt.Prefs.GetInt("coins"), rt.Prefs.GetFloat("volume"), rt.Prefs.GetString("name")));
        var player = new RunPlayer(tape, clock, paced: false);
        rt.FrameTap = player;
        for (int f = 0; f < 400; f++)
        {
            // whatever the backend feeds meanwhile is replaced by the recording
            rt.Input.SetKey(Key.Escape, true);
            rt.Input.AddScroll(9f);
            rt.Frame();
            Assert.True(seen[f] == Seen(rt), $"frame {f}:\n  recorded {seen[f]}\n  replayed {Seen(rt)}");
        }
        Assert.True(player.Done);
    }

    [Fact]
    public void The_marks_tell_where_a_replay_parted()
    {
        using var rig = new Rig();
        // after every tenth frame the world's digest is its count of tens
        for (int f = 0; f < 60; f++) { rig.rt.Frame(); if (f % 10 == 9) rig.recorder.Mark((ulong)(f + 1) / 10, f); }
        var tape = RunFile.Parse(rig.Finish(), "a.run", Build);
        var clock = new TapeClock(tape.header.wallStart);
        var rt = new GameRuntime(new RuntimeOptions { Clock = clock });
        // The digest the replay's world reports. It changes only after rt.Frame() has returned, so
        // a mark can be compared with it at the next frame or in Finish at the earliest.
        ulong replayed = 0;
        var player = new RunPlayer(tape, clock, paced: false) { digest = () => replayed };
        rt.FrameTap = player;
        // the replay's world goes astray after frame 40 only
        for (int f = 0; f < 60; f++) { rt.Frame(); if (f % 10 == 9) replayed = f == 39 ? 99UL : (ulong)(f + 1) / 10; }
        player.Finish();
        // The recorded digests are 1 to 6. At frame 40 the tape says 4 and the replay 99; the
        // digest agrees again from frame 50, yet the first parting stays reported.
        Assert.Equal(new RunMark(40, 39f, 4), player.partedAt);
        Assert.Equal(99UL, player.partedDigest);
        // Marks 10, 20, 30 and 40 are counted; checking ends with the one that differs.
        Assert.Equal(4, player.marksChecked);
    }

    [Fact]
    public void Five_minutes_at_144_frames_a_second_stay_well_under_a_megabyte()
    {
        var rng = new Random(11);
        // 144 frames a second is about 6,944 microseconds each; the jitter makes it 6,344 to
        // 7,543.
        using var rig = new Rig(() => 6_944 + rng.Next(-600, 600));
        for (int f = 0; f < 144 * 300; f++)
        {
            // a player turning the view most of the time and firing in bursts
            var i = rig.rt.Input;
            i.SetMousePosition(new Vector2(640 + (int)(200 * MathF.Sin(f * 0.01f)), 360 + (int)(80 * MathF.Cos(f * 0.013f))));
            i.SetMouseButton(MouseButton.Right, f % 600 < 400);
            i.SetKey(Key.Space, f % 300 < 120);
            rig.rt.Frame();
            if (f % 720 == 0) rig.recorder.Mark((ulong)f, f / 144f);
        }
        var data = rig.Finish();
        // 43,200 frames in 400,000 bytes leaves about 9 bytes a frame, closing and marks included.
        Assert.True(data.Length < 400_000, $"{data.Length} bytes for five minutes");
    }

    /// <summary>
    /// A whole, valid recording of 120 scripted frames, quick taps included, for the tests that
    /// damage it.
    /// </summary>
    static byte[] Sample()
    {
        using var rig = new Rig();
        for (int f = 0; f < 120; f++) { Script(rig.rt, f); rig.rt.Frame(); }
        return rig.Finish();
    }

    [Theory]
    [InlineData("cut", "ends early")]
    [InlineData("cut-in-header", "ends early")]
    [InlineData("no-closing", "damaged")]
    [InlineData("flip", "damaged")]
    [InlineData("other-build", "another build")]
    [InlineData("not-ours", "not a Ridgeline recording")]
    [InlineData("empty", "not a Ridgeline recording")]
    [InlineData("other-format", "another format")]
    public void A_recording_that_cannot_be_played_is_refused_with_a_sentence(string harm, string said)
    {
        var data = Sample();
        // Each arm does one kind of harm. Losing just the last two bytes must read as damage, not
        // as an early end, and the last arm changes the first byte behind the magic to get another
        // format.
        byte[] bad = harm switch
        {
            "cut" => data[..(data.Length * 2 / 3)],
            "cut-in-header" => data[..20],
            "no-closing" => data[..^2],
            "flip" => Flip(data, data.Length / 2),
            "other-build" => data,
            "not-ours" => "{\"level\": 3}"u8.ToArray(),
            "empty" => Array.Empty<byte>(),
            _ => Flip(data, RunFile.Magic.Length),
        };
        // For "other-build" the bytes stay whole and only the expected build differs.
        var ex = Assert.Throws<RunFileException>(() => RunFile.Parse(bad, "x.run", harm == "other-build" ? "test build 2" : Build));
        Assert.Contains(said, ex.Message);
        Assert.Contains("x.run", ex.Message);
    }

    [Fact]
    public void Every_single_byte_changed_is_refused_and_never_crashes()
    {
        var data = Sample();
        for (int at = 0; at < data.Length; at++)
        {
            // Record.Exception returns null when the parse succeeds, which fails the type check
            // and is reported as "accepted".
            var ex = Record.Exception(() => RunFile.Parse(Flip(data, at), "x.run", Build));
            Assert.True(ex is RunFileException, $"byte {at}: {ex?.GetType().Name ?? "accepted"} {ex?.Message}");
        }
    }

    /// <summary>
    /// Works on a copy, so the caller can harm the same recording again at another place. XOR with
    /// a non-zero value changes the byte whatever it held.
    /// </summary>
    static byte[] Flip(byte[] data, int at)
    {
        var c = (byte[])data.Clone();
        c[at] ^= 0x5A;
        return c;
    }

    [Fact]
    public void A_file_given_up_on_stays_cut_short_and_the_run_goes_on()
    {
        using var rig = new Rig();
        for (int f = 0; f < 30; f++) rig.rt.Frame();
        // Disposed without Finish, so the file never gets its closing, while the recorder is still
        // the runtime's FrameTap for the next frame.
        rig.recorder.Dispose();
        rig.rt.Frame();
        // 31 frames of 16,667 microseconds make about 0.517 seconds: game time went on.
        Assert.True(rig.rt.Time.realtimeSinceStartup > 0.5f);
        var ex = Assert.Throws<RunFileException>(() => RunFile.Read(rig.file, Build));
        Assert.Contains("ends early", ex.Message);
        // A missing file must come back as the same exception type with a readable sentence, not
        // as a raw file error.
        Assert.Contains("There is no recording", Assert.Throws<RunFileException>(() => RunFile.Read(rig.file + ".nope", Build)).Message);
    }
}
