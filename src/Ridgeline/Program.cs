using System.Diagnostics;
using System.Runtime.InteropServices;
using Ridgeline;
using Ridgeline.DevScenes;
using Ridgeline.Engine;
using Ridgeline.Engine.Raylib;

return App.Run(args);

namespace Ridgeline
{
    public static class App
    {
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
            try
            {
                return RunGame(options, paths, log);
            }
            finally
            {
                runLog?.Dispose();
            }
        }

        static int RunGame(AppOptions options, AppPaths paths, EngineLog log)
        {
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

            var rt = new GameRuntime(new RuntimeOptions { DataDirectory = paths.Data, Log = log });
            log.Info("Preference store: " + rt.Prefs.LoadReport);
            GameSettings.Attach(rt, settings, current =>
            {
                var toWrite = SettingsOverrides.ForSaving(current, saved, options);
                if (file.Save(toWrite)) saved = toWrite.Clone();
            });
            Ridgeline.Game.GameSetup.Install(rt);
            if (file.Unreadable is not null) Ridgeline.Game.Core.SaveWatch.Install(rt).Notify("settings_unreadable", paths.SettingsFile);
            if (options.Bot) Ridgeline.Game.Player.PlayerBot.EnableFor(rt);
            else if (options.Human is int humanSeed) Ridgeline.Game.Player.HumanBot.EnableFor(rt, humanSeed);
            if (options.Level is int level)
            {
                rt.MakeCurrent();
                Ridgeline.Game.Core.GameController.Instance.ChooseLevel(options.Mission ?? 1, level);
            }
            if (options.Scene is not null && rt.Scenes.Get(options.Scene) is null && DeveloperScenes.Has(options.Scene))
                DeveloperScenes.Register(rt);
            var start = options.Scene is null ? rt.Scenes.Get(0) : rt.Scenes.Get(options.Scene);
            if (start is null)
            {
                var names = new List<string>();
                for (int i = 0; i < rt.Scenes.sceneCountInBuild; i++) names.Add(rt.Scenes.Get(i)!.name);
                Console.Error.WriteLine($"No scene named '{options.Scene}'. Scenes: {string.Join(", ", names)}. Developer scenes: {string.Join(", ", DeveloperScenes.Names)}.");
                return 2;
            }

            return options.Headless ? RunHeadless(rt, options, start) : RunWindow(rt, options, settings, paths, start);
        }

        static int RunWindow(GameRuntime rt, AppOptions options, GameSettings settings, AppPaths paths, SceneDefinition start)
        {
            var desktop = new DesktopOptions
            {
                width = settings.width,
                height = settings.height,
                windowMode = settings.windowMode,
                vsync = settings.vsync,
                frameCap = settings.frameCap,
                frames = options.Frames,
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
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.RequestClose(); };
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestClose(); });
            rt.Log.Info($"Window open ({settings.width}×{settings.height}); a close or SIGTERM ends the run in order.");
            rt.LoadSceneNow(start.name);
            int code = host.Run();
            rt.Log.Info($"Window closed after {rt.Time.frameCount} frames in scene '{rt.Scenes.activeSceneName}'.");
            rt.Shutdown();
            rt.Audio = new NullAudioDevice();
            return code;
        }

        static int RunHeadless(GameRuntime rt, AppOptions options, SceneDefinition start)
        {
            using var stop = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
            rt.LoadSceneNow(start.name);
            const double frameSeconds = 1.0 / 60.0;
            var clock = Stopwatch.StartNew();
            double next = 0;
            var platform = Ridgeline.Engine.Services.GameServices.Of(rt).Platform;
            for (int frame = 0; !stop.IsCancellationRequested && !platform.quitRequested && (options.Frames == 0 || frame < options.Frames); frame++)
            {
                rt.Frame();
                rt.Audio.Update();
                next += frameSeconds;
                double wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.25) next = clock.Elapsed.TotalSeconds; // fell behind: do not race to catch up
            }
            rt.Log.Info($"Headless run ended after {rt.Time.frameCount} frames in scene '{rt.Scenes.activeSceneName}'.");
            rt.Shutdown();
            return 0;
        }
    }
}
