namespace Ridgeline.Engine;

public enum Wave { Sine, Triangle, Saw, Square, Pulse25 }

/// <summary>
/// A small kit for making sounds in code: oscillators with sweeps, noise, envelopes, filters,
/// drive and echo, all on plain float buffers at one sample rate. Sounds are built by rendering
/// parts and mixing them into a longer buffer, then turned into an <see cref="AudioClip"/>.
/// Every generator takes an explicit seed so the same clip comes out every run.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int Samples(float seconds) => (int)(seconds * Rate);

    static float Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(p * Math.Tau),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1),
            Wave.Square => p < 0.5 ? 1f : -1f,
            Wave.Pulse25 => p < 0.25 ? 1f : -1f,
            _ => 0f,
        };
    }

    /// <summary>A tone whose pitch glides exponentially from <paramref name="f0"/> to <paramref name="f1"/> Hz.</summary>
    public static float[] Tone(float seconds, float f0, float f1, Wave wave = Wave.Sine, float amplitude = 1f)
    {
        var b = Buffer(seconds);
        double phase = 0;
        double ratio = f1 / (double)f0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)b.Length;
            double f = f0 * Math.Pow(ratio, t);
            b[i] = Osc(wave, phase) * amplitude;
            phase += f / Rate;
        }
        return b;
    }

    public static float[] Tone(float seconds, float freq, Wave wave = Wave.Sine, float amplitude = 1f) => Tone(seconds, freq, freq, wave, amplitude);

    /// <summary>Several slightly detuned oscillators summed (a fuller pad or lead).</summary>
    public static float[] Unison(float seconds, float freq, Wave wave, int voices = 3, float detuneCents = 8f, float amplitude = 1f)
    {
        var b = Buffer(seconds);
        for (int v = 0; v < voices; v++)
        {
            float cents = voices == 1 ? 0 : (v / (float)(voices - 1) * 2 - 1) * detuneCents;
            double f = freq * Math.Pow(2, cents / 1200.0);
            double phase = v * 0.37;
            for (int i = 0; i < b.Length; i++) { b[i] += Osc(wave, phase) * amplitude / voices; phase += f / Rate; }
        }
        return b;
    }

    public enum NoiseColor { White, Pink, Brown }

    public static float[] Noise(float seconds, NoiseColor color = NoiseColor.White, int seed = 1, float amplitude = 1f)
    {
        var b = Buffer(seconds);
        uint s = (uint)seed * 2654435761u | 1u;
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        for (int i = 0; i < b.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float w = (s & 0xFFFFFF) / 8388608f - 1f;
            float v;
            switch (color)
            {
                case NoiseColor.Pink:
                    b0 = 0.99765f * b0 + w * 0.0990460f;
                    b1 = 0.96300f * b1 + w * 0.2965164f;
                    b2 = 0.57000f * b2 + w * 1.0526913f;
                    v = (b0 + b1 + b2 + w * 0.1848f) * 0.25f;
                    break;
                case NoiseColor.Brown:
                    brown = (brown + 0.02f * w) / 1.02f;
                    v = brown * 3.5f;
                    break;
                default: v = w; break;
            }
            b[i] = v * amplitude;
        }
        return b;
    }

    // ---- envelopes ----

    /// <summary>Attack, decay to sustain, hold, release over the whole buffer (seconds).</summary>
    public static float[] Adsr(float[] b, float attack, float decay, float sustain, float release)
    {
        int n = b.Length;
        int a = Samples(attack), d = Samples(decay), r = Samples(release);
        for (int i = 0; i < n; i++)
        {
            float e;
            if (i < a) e = a > 0 ? i / (float)a : 1f;
            else if (i < a + d) e = 1f - (1f - sustain) * ((i - a) / (float)Math.Max(1, d));
            else e = sustain;
            int fromEnd = n - i;
            if (fromEnd < r) e *= fromEnd / (float)r;
            b[i] *= e;
        }
        return b;
    }

    /// <summary>A fast attack then exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float[] Decay(float[] b, float tau, float attack = 0.002f)
    {
        int a = Math.Max(1, Samples(attack));
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float e = MathF.Exp(-t / MathF.Max(1e-4f, tau));
            if (i < a) e *= i / (float)a;
            b[i] *= e;
        }
        return b;
    }

    /// <summary>Multiplies by a curve of time (0..1 through the buffer).</summary>
    public static float[] Shape(float[] b, Func<float, float> gainOfT)
    {
        for (int i = 0; i < b.Length; i++) b[i] *= gainOfT(i / (float)b.Length);
        return b;
    }

    public static float[] FadeEdges(float[] b, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int fi = Math.Min(b.Length, Samples(fadeIn)), fo = Math.Min(b.Length, Samples(fadeOut));
        for (int i = 0; i < fi; i++) b[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) b[b.Length - 1 - i] *= i / (float)fo;
        return b;
    }

    // ---- filters ----

    /// <summary>Resonant low-pass (RBJ biquad) whose cutoff may move from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    public static float[] LowPass(float[] b, float f0, float f1 = -1f, float q = 0.707f) => Biquad(b, f0, f1 < 0 ? f0 : f1, q, 0);

    public static float[] HighPass(float[] b, float f0, float f1 = -1f, float q = 0.707f) => Biquad(b, f0, f1 < 0 ? f0 : f1, q, 1);

    public static float[] BandPass(float[] b, float f0, float f1 = -1f, float q = 1f) => Biquad(b, f0, f1 < 0 ? f0 : f1, q, 2);

    static float[] Biquad(float[] b, float f0, float f1, float q, int kind)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        double ratio = f1 / (double)f0;
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            if ((i & 31) == 0)
            {
                double f = Math.Clamp(f0 * Math.Pow(ratio, i / (double)b.Length), 10, Rate * 0.45);
                double w = Math.Tau * f / Rate, cw = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
                double a0 = 1 + alpha;
                switch (kind)
                {
                    case 0: b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = (1 - cw) / 2; break;
                    case 1: b0 = (1 + cw) / 2; b1 = -(1 + cw); b2 = (1 + cw) / 2; break;
                    default: b0 = alpha; b1 = 0; b2 = -alpha; break;
                }
                a1 = -2 * cw; a2 = 1 - alpha;
                b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
            }
            double x = b[i];
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            b[i] = (float)y;
        }
        return b;
    }

    /// <summary>Soft saturation; <paramref name="drive"/> above 1 adds grit.</summary>
    public static float[] Drive(float[] b, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * drive) * norm;
        return b;
    }

    /// <summary>Feedback echo; with <paramref name="wrap"/> the tail folds onto the start (seamless loops).</summary>
    public static float[] Echo(float[] b, float delaySeconds, float feedback, float mix, bool wrap = false)
    {
        int d = Math.Max(1, Samples(delaySeconds));
        var wet = new float[b.Length];
        int passes = wrap ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                int j = i - d;
                float back = j >= 0 ? wet[j] : (wrap && pass > 0 ? wet[j + b.Length] : 0f);
                float src = j >= 0 ? b[j] : (wrap ? b[j + b.Length] : 0f);
                wet[i] = (src + back) * feedback;
            }
        for (int i = 0; i < b.Length; i++) b[i] += wet[i] * mix;
        return b;
    }

    // ---- mixing ----

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at a time offset; with <paramref name="wrap"/> what runs past the end starts again at the beginning.</summary>
    public static float[] Mix(float[] dst, float[] src, float atSeconds, float gain = 1f, bool wrap = false)
    {
        int off = Samples(atSeconds);
        for (int i = 0; i < src.Length; i++)
        {
            int j = off + i;
            if (j >= dst.Length) { if (!wrap) break; j %= dst.Length; }
            if (j < 0) continue;
            dst[j] += src[i] * gain;
        }
        return dst;
    }

    public static float[] Gain(float[] b, float g) { for (int i = 0; i < b.Length; i++) b[i] *= g; return b; }

    public static float Peak(float[] b)
    {
        float p = 0f;
        foreach (var v in b) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(float[] b)
    {
        double s = 0;
        foreach (var v in b) s += v * v;
        return (float)Math.Sqrt(s / Math.Max(1, b.Length));
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (silence stays silence).</summary>
    public static float[] Normalize(float[] b, float peak = 0.9f)
    {
        float p = Peak(b);
        if (p > 1e-6f) Gain(b, peak / p);
        return b;
    }

    public static AudioClip Clip(string name, float[] b) => new(name, b, Rate);

    // ---- music helpers ----

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Kick(float length = 0.45f)
    {
        var body = Decay(Tone(length, 140f, 42f, Wave.Sine), 0.13f);
        var click = Decay(HighPass(Noise(0.02f, NoiseColor.White, 7), 2000f), 0.004f);
        Mix(body, click, 0f, 0.35f);
        return Drive(body, 1.6f);
    }

    public static float[] Snare(float length = 0.3f, int seed = 3)
    {
        var noise = Decay(BandPass(Noise(length, NoiseColor.White, seed), 1800f, 1800f, 0.8f), 0.07f);
        var tone = Decay(Tone(length, 220f, 160f, Wave.Triangle), 0.05f);
        Mix(noise, tone, 0f, 0.5f);
        return noise;
    }

    public static float[] Hat(float length = 0.06f, int seed = 5, bool open = false)
    {
        var n = HighPass(Noise(open ? 0.25f : length, NoiseColor.White, seed), 7000f);
        return Decay(n, open ? 0.08f : 0.015f);
    }

    /// <summary>WAV bytes (16-bit mono PCM) of a clip, for checking sounds outside the game.</summary>
    public static byte[] ToWav(AudioClip clip)
    {
        var s = clip.samples;
        using var ms = new MemoryStream(44 + s.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + s.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(clip.sampleRate); w.Write(clip.sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(s.Length * 2);
        foreach (var v in s) w.Write((short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
