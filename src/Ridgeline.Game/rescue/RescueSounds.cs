using Ridgeline.Engine;
using static Ridgeline.Engine.Synth;

namespace Ridgeline.Game.Rescue;

/// <summary>The rescue levels' loops, made in code on first use: the rotor's beat and the hose's rush of water.</summary>
public static class RescueSounds
{
    static AudioClip? _rotor, _water;
    static readonly object Gate = new();

    /// <summary>A two-second loop of the rotor: a low thump about seven times a second over engine hum.</summary>
    public static AudioClip Rotor
    {
        get { lock (Gate) return _rotor ??= Clip("rescue_rotor", MakeRotor()); }
    }

    /// <summary>A two-second loop of water rushing from the hose.</summary>
    public static AudioClip Water
    {
        get { lock (Gate) return _water ??= Clip("rescue_water", MakeWater()); }
    }

    static float[] MakeRotor()
    {
        const float len = 2f;
        var b = Buffer(len);
        var hum = LowPass(Unison(len, 92f, Wave.Saw, 3, 10f), 420f);
        Mix(b, hum, 0f, 0.25f);
        const int beats = 14;
        for (int i = 0; i < beats; i++)
        {
            var thump = LowPass(Noise(0.12f, NoiseColor.Brown, 300 + i), 260f);
            Decay(thump, 0.04f, 0.004f);
            Mix(b, thump, i * len / beats, 1f, wrap: true);
        }
        return Normalize(b, 0.6f);
    }

    static float[] MakeWater()
    {
        const float len = 2f;
        var hiss = BandPass(Noise(len, NoiseColor.Pink, 411), 1800f, 1800f, 0.6f);
        var body = LowPass(Noise(len, NoiseColor.Brown, 412), 500f);
        Mix(hiss, body, 0f, 0.6f, wrap: true);
        return Normalize(hiss, 0.5f);
    }
}
