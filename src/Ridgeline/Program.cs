using System.Diagnostics;
using System.Runtime.InteropServices;
using Ridgeline;
using Ridgeline.DevScenes;
using Ridgeline.Engine;
using Ridgeline.Engine.Raylib;
using Ridgeline.Engine.Replay;

// first of all: the physics' pair order rests on it (see HashSeed)
HashSeed.Fix();
return App.Run(args);

namespace Ridgeline
{
    public static class App
    {
        /// <summary>
        /// RunWindow returns this too, when a display was found but the window still could not be
        /// opened.
        /// </summary>
        public const int ExitNoDisplay = 2;
        /// <summary>Another copy holds the data folder.</summary>
        public const int ExitAlreadyRunning = 2;

        public static int Run(string[] args)
        {
            var options = AppOptions.Parse(args, out var message, out int code);
            if (options is null)
            {
                (code == 0 ? Console.Out : Console.Error).WriteLine(message);
                return code;
            }
            if (options.CheckAudio)
            {
                var quiet = new EngineLog();
                quiet.AddSink(new ConsoleWarnings());
                return AudioCheck.Run(quiet, Console.Out);
            }
            if (options.ExportIcons is not null) return ExportIcons(options.ExportIcons);
            if (!options.Headless && !DesktopHost.DisplayAvailable())
            {
                Console.Error.WriteLine("Ridgeline needs a display to open its window, and none was found (DISPLAY / WAYLAND_DISPLAY are not set). Run with --headless to play without a window.");
                return ExitNoDisplay;
            }

            // the valley takes a moment to make: start on it while the window opens
            var prepare = Task.Run(static () => Ridgeline.Game.Art.Valley.Default.Prepare());
            var paths = AppPaths.Resolve(options);
            var log = new EngineLog { MinimumLevel = LogLevel.Debug };
            RunLog? runLog = null;
            try { runLog = RunLog.Open(paths.Logs, DateTime.Now); log.AddSink(runLog); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"No log file ({ex.Message})."); }
            log.AddSink(new ConsoleWarnings());
            var crash = new CrashReport(paths.State, args) { BeforeExit = () => runLog?.Dispose() };
            log.AddSink(crash);
            crash.Install();
            try
            {
                return RunGame(options, paths, log, crash);
            }
            catch (Exception ex)
            {
                crash.Crash(ex, "the main loop", exit: false);
                return CrashReport.ExitCode;
            }
            finally
            {
                runLog?.Dispose();
            }
        }

        /// <summary>The icon as icon-SIZE.png in each of the usual sizes, and as ridgeline.ico (for the Windows executable).</summary>
        static int ExportIcons(string folder)
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Cannot make '{folder}': {ex.Message}"); return 1; }
            var forIco = new List<(int, byte[])>();
            foreach (int size in Ridgeline.Game.Art.GameIcon.Sizes)
            {
                string path = Path.Combine(folder, $"icon-{size}.png");
                if (!RgbaImage.WritePng(path, Ridgeline.Game.Art.GameIcon.Rgba(size), size, size)) { Console.Error.WriteLine($"Could not write {path}."); return 1; }
                Console.WriteLine(path);
                if (size <= WindowsIcon.MaxSize) forIco.Add((size, File.ReadAllBytes(path)));
            }
            string ico = Path.Combine(folder, "ridgeline.ico");
            try { File.WriteAllBytes(ico, WindowsIcon.Build(forIco)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Could not write {ico}: {ex.Message}"); return 1; }
            Console.WriteLine(ico);
            return 0;
        }

        static int RunGame(AppOptions options, AppPaths paths, EngineLog log, CrashReport crash)
        {
            if (options.Replay is not null) return Replays.Run(options, paths, log);
            log.Info($"Ridgeline starting ({(options.Headless ? "headless" : "window")}); data {paths.Data}, settings {paths.SettingsFile}");
            var file = new SettingsFile(paths.SettingsFile, log);
            var saved = file.Load(DateTime.Now);
            if (!File.Exists(paths.SettingsFile)) file.Save(saved);
            var settings = SettingsOverrides.Apply(saved, options);

            // before the save is read: a second copy must not load it and later write over the first one's
            using var folderLock = DataFolderLock.TryTake(paths.Data, out var heldBy, out var lockProblem);
            if (folderLock is null && heldBy is not null)
            {
                string held = DataFolderLock.HeldMessage(paths.Data, heldBy);
                log.Info(held);
                Console.Error.WriteLine(held);
                // started from a desktop menu there is no terminal to read: say it in a window too
                if (!options.Headless && DesktopHost.DisplayAvailable() && MessageWindow.Show("Ridgeline", held, log, options.Frames))
                    log.Info("Said so in a window as well.");
                return ExitAlreadyRunning;
            }
            if (folderLock is null) log.Warn($"No lock on the data folder '{paths.Data}': {lockProblem}");

            // a recorded run (and a fixed-step one) reads its time from a clock that moves only between frames
            int seed = options.Seed ?? Environment.TickCount;
            var tape = options.Record is not null || options.FixedFps is not null ? new TapeClock(DateTime.Now) : null;
            var rt = new GameRuntime(new RuntimeOptions { DataDirectory = paths.Data, Log = log, Seed = seed, Clock = tape });
            crash.Runtime = rt;
            log.Info("Preference store: " + rt.Prefs.LoadReport);
            RunHeader? header = null;
            if (options.Record is not null)
            {
                header = Recording.Header(seed, tape!.WallStart, options, settings, file.Unreadable is null ? null : paths.SettingsFile);
                header.TakeSave(rt.Prefs);
                settings.online = new Ridgeline.Engine.OnlineSettings();
            }
            var start = Launch(rt, settings, current =>
            {
                var toWrite = SettingsOverrides.ForSaving(current, saved, options);
                if (header is not null) toWrite.online = saved.online.Clone(); // played offline, not saved so
                if (file.Save(toWrite)) saved = toWrite.Clone();
            }, options.Scene, options.Mission, options.Level, options.Bot, file.Unreadable is null ? null : paths.SettingsFile, options.Human);
            if (start is null) return 2;
            if (CrashReport.TakePending(paths.State) is { } report)
            {
                log.Warn($"The last run stopped on an error; its report: {report}");
                Ridgeline.Game.Core.SaveWatch.Install(rt).Notify("last_run_crashed", report);
            }

            long step = options.FixedFps is int fps ? (long)Math.Round(1e6 / fps) : 0;
            Recording? recording = null;
            if (header is not null)
            {
                RunRecorder recorder;
                try { recorder = RunRecorder.Create(options.Record!, header, tape!, log, step); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                {
                    Console.Error.WriteLine($"The run cannot be recorded to '{options.Record}': {ex.Message}");
                    return 2;
                }
                rt.FrameTap = recorder;
                recording = new Recording(rt, recorder);
                log.Info($"Recording the run to {recorder.Path}.");
            }
            else if (step > 0) rt.FrameTap = new FixedStep(tape!, step);

            try
            {
                return options.Headless ? RunHeadless(rt, options, start, recording, step > 0)
                                        : RunWindow(rt, options, settings, paths, start, recording);
            }
            finally
            {
                // a crash on the way out still leaves a file that says how far the run got
                recording?.Close("ended by a fault");
                (recording?.Recorder as IDisposable)?.Dispose();
            }
        }

        /// <summary>
        /// Hands the runtime its settings, the game's scenes, the bot and the level, in the one
        /// order a recorded run and its replay share; null (and a sentence) when the scene is unknown.
        /// </summary>
        internal static SceneDefinition? Launch(GameRuntime rt, GameSettings settings, Action<GameSettings>? save, string? scene, int? mission, int? level, bool bot,
                                                string? unreadableSettings, int? human = null)
        {
            GameSettings.Attach(rt, settings, save);
            Ridgeline.Game.GameSetup.Install(rt);
            // a settings file that did not read is told on screen, in a replay as in the run
            if (unreadableSettings is not null) Ridgeline.Game.Core.SaveWatch.Install(rt).Notify("settings_unreadable", unreadableSettings);
            if (bot) Ridgeline.Game.Player.PlayerBot.EnableFor(rt);
            else if (human is int humanSeed) Ridgeline.Game.Player.HumanBot.EnableFor(rt, humanSeed);
            if (level is int l)
            {
                rt.MakeCurrent();
                Ridgeline.Game.Core.GameController.Instance.ChooseLevel(mission ?? 1, l);
                // the older convoy mode numbers its levels 1–30 across its three missions
                if (scene == Ridgeline.Game.Classic.ConvoyScene.Name) Ridgeline.Game.Classic.ClassicMenu.ChooseLevel(l);
            }
            if (scene is not null && rt.Scenes.Get(scene) is null && DeveloperScenes.Has(scene))
                DeveloperScenes.Register(rt);
            var start = scene is null ? rt.Scenes.Get(0) : rt.Scenes.Get(scene);
            if (start is null)
            {
                var names = new List<string>();
                for (int i = 0; i < rt.Scenes.sceneCountInBuild; i++) names.Add(rt.Scenes.Get(i)!.name);
                Console.Error.WriteLine($"No scene named '{scene}'. Scenes: {string.Join(", ", names)}. Developer scenes: {string.Join(", ", DeveloperScenes.Names)}.");
            }
            return start;
        }

        /// <summary>Triangles of the first start's test frame: about the valley's ground on the "high" preset at a busy moment.</summary>
        const int TestFrameTriangles = 40_000;

        /// <summary>
        /// The first start: a second of a hidden test frame decides the graphics preset, which is
        /// saved and told in the log (multisampling follows when the window next opens).
        /// </summary>
        static void PickGraphicsPreset(GameRuntime rt, DesktopHost host, GameSettings settings)
        {
            var valley = Ridgeline.Game.Art.Valley.Default;
            var ground = TestGround.Grid(valley.terrain, TestFrameTriangles);
            double ms = host.MeasureTestFrame(ground, valley.ridge + new System.Numerics.Vector3(0f, 1.7f, 0f), Maths.Euler(12f, 0f, 0f), 1.0);
            string preset = GraphicsPresets.ForTestFrame(ms);
            bool windowMsaa = settings.msaa > 0;
            GraphicsPresets.Apply(settings, preset);
            GameSettings.For(rt).Apply(save: true);
            rt.Log.Info(FormattableString.Invariant($"Graphics: first start, a test frame of {TestFrameTriangles} triangles took {ms:0.0} ms here; preset \"{preset}\" chosen (change it in Options → Display)")
                + (windowMsaa != settings.msaa > 0 ? "; multisampling follows from the next start." : "."));
        }

        /// <summary>The window of a run; <paramref name="after"/> is called after every frame and ends the run when it returns false.</summary>
        internal static int RunWindow(GameRuntime rt, AppOptions options, GameSettings settings, AppPaths paths, SceneDefinition start,
                                      Recording? recording, int frames = 0, Func<bool>? after = null)
        {
            var desktop = new DesktopOptions
            {
                width = settings.width,
                height = settings.height,
                windowMode = settings.windowMode,
                vsync = settings.vsync,
                msaa = settings.msaa > 0,
                frameCap = settings.frameCap,
                frames = frames > 0 ? frames : options.Frames,
                screenshotPath = options.Screenshot,
                screenshotFolder = paths.Screenshots,
                exitAfterFirstFrame = options.ExitAfterFirstFrame,
                printStats = options.Stats,
            };
            using var host = DesktopHost.Open(rt, desktop);
            if (host is null)
            {
                Console.Error.WriteLine("The game window could not be opened (no usable display or OpenGL 3.3). Run with --headless to play without a window.");
                return ExitNoDisplay;
            }
            Ridgeline.Engine.Services.GameServices.Of(rt).Clipboard = new RaylibClipboard();
            // a few sizes, so the title bar and the task bar each take one drawn for them
            RgbaImage.SetWindowIcons(Ridgeline.Game.Art.GameIcon.Rgba, 16, 32, 48, 64);
            using var audio = new RaylibAudioDevice(rt.Log);
            rt.Audio = audio;
            audio.MasterVolume = settings.masterVolume;
            GameSettings.For(rt).changed += s =>
            {
                audio.MasterVolume = s.masterVolume;
                host.ApplyFramePacing(s.vsync, s.frameCap);
                host.ApplyWindowMode(s.windowMode);
            };
            // a kill or Ctrl+C ends the loop like the window's close button: save flushed, log closed, exit 0
            bool signalled = false;
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; signalled = true; host.RequestClose(); };
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; signalled = true; host.RequestClose(); });
            rt.Log.Info($"Window open ({settings.width}×{settings.height}); a close or SIGTERM ends the run in order.");
            if (settings.graphicsPreset.Length == 0) PickGraphicsPreset(rt, host, settings);
            rt.LoadSceneNow(start.name);
            var platform = Ridgeline.Engine.Services.GameServices.Of(rt).Platform;
            while (true)
            {
                bool go = host.RunFrame();
                if (recording is not null && recording.AfterFrame()) host.ShowNotice(recording.Notice!);
                if (after is not null && !after()) go = false;
                if (!go) break;
            }
            int code = host.ExitCode;
            rt.Log.Info($"Window closed after {rt.Time.frameCount} frames in scene '{rt.Scenes.activeSceneName}'.");
            recording?.Close(platform.quitRequested ? "quit" : signalled ? "stopped" : desktop.frames > 0 && host.FramesRun >= desktop.frames ? "frames done" : "window closed");
            host.PrintStats();
            rt.Shutdown();
            rt.Audio = new NullAudioDevice();
            return code;
        }

        /// <summary>Headless frames, paced to real time unless <paramref name="unpaced"/>; a recording ends the run when its level ends.</summary>
        internal static int RunHeadless(GameRuntime rt, AppOptions options, SceneDefinition start, Recording? recording, bool unpaced,
                                        int frames = 0, Func<bool>? after = null)
        {
            using var stop = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
            rt.LoadSceneNow(start.name);
            const double frameSeconds = 1.0 / 60.0;
            var clock = Stopwatch.StartNew();
            double next = 0;
            var platform = Ridgeline.Engine.Services.GameServices.Of(rt).Platform;
            if (frames == 0) frames = options.Frames;
            string reason = "frames done";
            for (int frame = 0; ; frame++)
            {
                if (stop.IsCancellationRequested) { reason = "stopped"; break; }
                if (platform.quitRequested) { reason = "quit"; break; }
                if (frames > 0 && frame >= frames) break;
                rt.Frame();
                rt.Audio.Update();
                // no one is there to play on after the level: the recorded run ends with it
                if (recording is not null && recording.AfterFrame()) { reason = ""; break; }
                if (after is not null && !after()) break;
                if (unpaced) continue;
                next += frameSeconds;
                double wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.25) next = clock.Elapsed.TotalSeconds; // fell behind: do not race to catch up
            }
            rt.Log.Info($"Headless run ended after {rt.Time.frameCount} frames in scene '{rt.Scenes.activeSceneName}'.");
            if (reason.Length > 0) recording?.Close(reason);
            rt.Shutdown();
            return 0;
        }
    }
}
