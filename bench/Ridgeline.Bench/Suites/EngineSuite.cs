/*
 * Times the engine's frame loop, its calls by method name and its timed calls, and counts the
 * managed bytes they allocate. Run makes four independent measurements, each with its own runtime
 * and manual clock, so simulated frames go by as fast as the processor allows. Each one builds its
 * objects, runs them untimed to get start-up work and JIT compilation out of the way, then
 * measures a fixed number of frames or calls. The nested behaviours are the loads being run. Byte
 * counts come from the calling thread's own counter, so work done on other threads would not show
 * in them.
 */
using System.Collections;
using System.Diagnostics;
using Ridgeline.Engine;

namespace Ridgeline.Bench.Suites;

/// <summary>Frame loop and dispatch-by-name figures of the engine core.</summary>
public sealed class EngineSuite : IBenchSuite
{
    public string Name => "engine";

    public sealed class Trivial : Behaviour
    {
        public int n;
        protected internal override void Update() => n++;
    }

    /// <summary>
    /// Tick and Hit are also reached through the strings "Tick" and "Hit", so renaming either one
    /// compiles but breaks the measurements.
    /// </summary>
    public sealed class Target : Behaviour
    {
        public int n;
        public void Tick() => n++;
        public void Hit(float d) => n += (int)d;
    }

    /// <summary>A little of everything a real scene does each frame.</summary>
    public sealed class Mixed : Behaviour
    {
        /// <summary>
        /// Shared by every copy, so the endless loop below does not create a wait object per pass
        /// and add to the bytes per steady frame.
        /// </summary>
        static readonly WaitForSeconds Half = new(0.5f);
        public int n;
        protected internal override void Start()
        {
            InvokeRepeating(nameof(Tick), 0.1f, 0.25f);
            StartCoroutine(Loop());
        }
        protected internal override void Update()
        {
            transform.position += transform.forward * (Time.deltaTime * 0.1f);
            // True on one frame in eight (8, 16, 24 and so on), and the objects of a runtime send
            // together on that frame rather than spread out.
            if ((Time.frameCount & 7) == 0) gameObject.SendMessage("Hit", 1f);
        }
        public void Tick() => n++;
        public void Hit(float d) => n += (int)d;
        IEnumerator Loop()
        {
            while (true) { yield return null; yield return Half; n++; }
        }
    }

    /// <summary>
    /// The caller keeps the clock because Frames has to advance the same one the runtime reads.
    /// </summary>
    static GameRuntime NewRuntime(ManualClock clock) =>
        new(new RuntimeOptions { Clock = clock, Seed = 1, DataDirectory = null });

    static void Frames(GameRuntime rt, ManualClock clock, int n, float dt = 1f / 60f)
    {
        // The clock moves before the frame runs, so each frame sees dt of elapsed time.
        for (int i = 0; i < n; i++) { clock.Advance(dt); rt.Frame(); }
    }

    public void Run(BenchOutput output)
    {
        UpdateCost(output);
        SendMessageCost(output);
        InvokeCost(output);
        SteadyFrameAllocations(output);
    }

    static void UpdateCost(BenchOutput output)
    {
        var clock = new ManualClock();
        var rt = NewRuntime(clock);
        for (int i = 0; i < 10_000; i++) rt.CreateObject("t" + i).AddComponent<Trivial>();
        Frames(rt, clock, 300);
        var sw = Stopwatch.StartNew();
        const int frames = 2000;
        Frames(rt, clock, frames);
        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        output.Figure("update_10k_components_per_frame", msPerFrame, "ms");
        // Milliseconds to nanoseconds, then shared among the components: 1 ms a frame gives 100 ns
        // each. The frame's fixed overhead is included in that share.
        output.Figure("update_per_component", msPerFrame * 1e6 / 10_000, "ns");
    }

    static void SendMessageCost(BenchOutput output)
    {
        var clock = new ManualClock();
        var rt = NewRuntime(clock);
        var go = rt.CreateObject("target");
        var target = go.AddComponent<Target>();
        // Captures nothing, and its cast is part of the baseline that the message calls are
        // divided by.
        Action<Behaviour> direct = static b => ((Target)b).Tick();
        const int n = 20_000_000;
        for (int i = 0; i < 100_000; i++) { go.SendMessage("Tick"); direct(target); go.SendMessage("Hit", 1f); }

        // The fastest of three rounds is kept, which sheds rounds slowed by other activity on the
        // machine; bytes holds the last round only.
        double best = double.MaxValue, bestMsg = double.MaxValue, bestTyped = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) direct(target);
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / n);

            // Read once ahead of both message loops, so the difference covers 2n calls and is
            // divided by 2.0 * n at the end.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < n; i++) go.SendMessage("Tick");
            bestMsg = Math.Min(bestMsg, sw.Elapsed.TotalNanoseconds / n);
            sw.Restart();
            for (int i = 0; i < n; i++) go.SendMessage("Hit", 1f);
            bestTyped = Math.Min(bestTyped, sw.Elapsed.TotalNanoseconds / n);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        output.Figure("direct_delegate_call", best, "ns");
        output.Figure("sendmessage_call", bestMsg, "ns");
        output.Figure("sendmessage_ratio_to_delegate", bestMsg / best, "x");
        output.Figure("sendmessage_float_arg_ratio_to_delegate", bestTyped / best, "x");
        output.Figure("sendmessage_bytes_per_call", bytes / (2.0 * n), "B");
    }

    static void InvokeCost(BenchOutput output)
    {
        const int count = 10_000;
        const int frames = 1000;

        // the same objects, once with a repeating timed call each and once without
        double Measure(bool withInvokes, out double bytesPerCall)
        {
            var clock = new ManualClock();
            var rt = NewRuntime(clock);
            var targets = new Target[count];
            for (int i = 0; i < count; i++)
            {
                targets[i] = rt.CreateObject("t" + i).AddComponent<Target>();
                // The period equals the default frame step, so about one call per object falls due
                // each frame; dividing by count * frames relies on that.
                if (withInvokes) targets[i].InvokeRepeating("Tick", 0f, 1f / 60f);
            }
            Frames(rt, clock, 200);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            Frames(rt, clock, frames);
            double ns = sw.Elapsed.TotalNanoseconds;
            // Everything the frames allocated is counted here, without subtracting the run that
            // has no timed calls.
            bytesPerCall = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(count * frames);
            return ns;
        }

        double with = Measure(true, out double bytes);
        double without = Measure(false, out _);
        // The difference leaves the cost of the timed calls alone: 2 s with and 1 s without, over
        // 10 million calls, is 100 ns each. Noise can make it negative, hence the floor of zero.
        double perCall = Math.Max(0, with - without) / (count * (double)frames);

        var probe = new ManualClock();
        var rt2 = NewRuntime(probe);
        var ts = new Behaviour[count];
        // The baseline walks 10,000 separate objects, as the timed calls do, so it pays for
        // similar memory access; calling one object repeatedly would look cheaper. No frame is run
        // on this runtime.
        for (int i = 0; i < count; i++) ts[i] = rt2.CreateObject("d" + i).AddComponent<Target>();
        Action<Behaviour> direct = static b => ((Target)b).Tick();
        for (int w = 0; w < 50; w++) for (int i = 0; i < count; i++) direct(ts[i]);
        var sw2 = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) for (int i = 0; i < count; i++) direct(ts[i]);
        double directPer = sw2.Elapsed.TotalNanoseconds / (count * (double)frames);

        output.Figure("invoke_fire_per_call", perCall, "ns");
        output.Figure("direct_delegate_call_10k_objects", directPer, "ns");
        output.Figure("invoke_ratio_to_delegate", perCall / directPer, "x");
        output.Figure("invoke_bytes_per_call", bytes, "B");
    }

    static void SteadyFrameAllocations(BenchOutput output)
    {
        var clock = new ManualClock();
        var rt = NewRuntime(clock);
        for (int i = 0; i < 500; i++)
        {
            var go = rt.CreateObject("m" + i);
            go.AddComponent<Mixed>();
            go.AddComponent<Trivial>();
        }
        // Ten simulated seconds, enough for the coroutines and repeating calls to have started and
        // cycled before counting begins.
        Frames(rt, clock, 600);
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 3600; // one simulated minute at 60 frames per second
        Frames(rt, clock, frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.Figure("bytes_per_steady_frame", bytes / (double)frames, "B");
        // Collections are counted for the whole process, unlike the bytes above, which belong to
        // this thread.
        output.Figure("gen0_collections_per_simulated_minute", GC.CollectionCount(0) - gen0, "count");
    }
}
