using System.Runtime.CompilerServices;
using Ridgeline.Engine;

namespace Ridgeline.DevScenes;

/// <summary>
/// "CrashCheck", for checking the crash report: on its third frame a behaviour stores the key
/// <see cref="Key"/> and then fails in the way <c>RIDGELINE_CRASH_CHECK</c> names: "thread" (an
/// exception on a thread it started, while the main loop waits for it), "finaliser" (an object
/// whose finaliser throws, collected while the main loop waits), or "loop" (the sound device
/// throwing in the main loop, outside any component). Without the variable it only says so.
/// </summary>
public static class CrashCheckScene
{
    public const string Name = "CrashCheck";
    public const string Key = "crashCheck";
    public const string Variable = "RIDGELINE_CRASH_CHECK";

    public static void Build(GameRuntime rt)
    {
        rt.CreateObject("Main Camera").AddComponent<Camera>();
        rt.CreateObject("Crash").AddComponent<Fail>();
    }

    sealed class Fail : Behaviour
    {
        int _frames;

        protected override void Update()
        {
            if (++_frames != 3) return;
            string kind = Environment.GetEnvironmentVariable(Variable) ?? "";
            Log.Info($"Crash check: '{kind}'.");
            if (kind is not ("thread" or "finaliser" or "loop")) { Log.Warn($"Crash check: set {Variable} to thread, finaliser or loop."); return; }
            Runtime.Prefs.SetInt(Key, 1);
            switch (kind)
            {
                case "thread":
                    var t = new Thread(static () => throw new InvalidOperationException("crash check: thrown on a thread")) { Name = "crash check", IsBackground = true };
                    t.Start();
                    t.Join();
                    break;
                case "finaliser":
                    Leave();
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    Thread.Sleep(5000);
                    break;
                case "loop":
                    Runtime.Audio = new FailingDevice();
                    break;
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        static void Leave() => _ = new Bomb();
    }

    sealed class Bomb
    {
        ~Bomb() => throw new InvalidOperationException("crash check: thrown in a finaliser");
    }

    sealed class FailingDevice : IAudioDevice
    {
        public bool Available => false;
        public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop) => 0;
        public void Stop(int voice) { }
        public void SetPaused(int voice, bool paused) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPan(int voice, float pan) { }
        public bool IsPlaying(int voice) => false;
        public float MasterVolume { get; set; } = 1f;
        public void Update() => throw new InvalidOperationException("crash check: the sound device failed in the main loop");
    }
}
