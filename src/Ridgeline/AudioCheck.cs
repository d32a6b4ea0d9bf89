using Ridgeline.Engine;
using Ridgeline.Engine.Raylib;

namespace Ridgeline;

/// <summary>
/// --check-audio: opens the sound device, plays a loop under a burst of overlapping one-shots and
/// reports what the device did. Needs no window.
/// </summary>
public static class AudioCheck
{
    public static int Run(EngineLog log, TextWriter output)
    {
        using var device = new RaylibAudioDevice(log);
        if (!device.Available) { output.WriteLine("audio: no sound device"); return 3; }
        var click = Tone("click", 880f, 0.15f);
        var loop = Tone("loop", 220f, 0.2f);
        int music = device.Play(loop, 0.3f, 1f, 0f, true);
        var shots = new List<int>();
        for (int i = 0; i < 70; i++) shots.Add(device.Play(click, 0.2f, 1f + i * 0.01f, (i % 3) - 1, false));
        int playing = 0;
        foreach (var s in shots) if (device.IsPlaying(s)) playing++;
        output.WriteLine($"audio: one-shots started {shots.Count(s => s != 0)}, distinct {shots.Distinct().Count()}, playing together {playing}");
        var until = DateTime.UtcNow.AddSeconds(0.6);
        while (DateTime.UtcNow < until) { device.Update(); Thread.Sleep(10); }
        int left = shots.Count(device.IsPlaying);
        bool loopAlive = device.IsPlaying(music);
        output.WriteLine($"audio: after 0.6 s one-shots still playing {left}, loop playing {loopAlive}");
        device.Stop(music);
        bool stopped = !device.IsPlaying(music);
        output.WriteLine($"audio: loop stopped {stopped}");
        // how many overlap depends on how fast the device drains (a null device is not paced),
        // so that count is reported, not judged
        bool ok = playing <= RaylibAudioDevice.MaxVoices && left == 0 && loopAlive && stopped && shots.All(s => s != 0) && shots.Distinct().Count() == shots.Count;
        output.WriteLine(ok ? "audio: ok" : "audio: FAILED");
        return ok ? 0 : 1;
    }

    static AudioClip Tone(string name, float hz, float seconds)
    {
        const int rate = 44100;
        var s = new float[(int)(rate * seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float env = MathF.Min(1f, MathF.Min(i / 200f, (s.Length - i) / 200f));
            s[i] = MathF.Sin(i * hz * MathF.Tau / rate) * 0.5f * env;
        }
        return new AudioClip(name, s, rate);
    }
}
