/*
 * Synthesises the game's effects and music as sample buffers and hands them out as clips looked up
 * by name. Get maps a name to its maker, wraps the samples the maker returns in a clip, and keeps
 * that clip in a cache guarded by one lock; the properties are shorthands for the same call. A
 * maker renders layers of tone and noise, gives them envelopes, mixes them at offsets in seconds,
 * and sets the peak last. The makers share no state, so one can be changed without touching
 * another.
 */
using Ridgeline.Engine;
using static Ridgeline.Engine.Synth;

namespace Ridgeline.Game.Art;

/// <summary>
/// The game's sounds, made in code on first use and kept. Effects are short and peak at 0.9 or
/// below; the two music loops are whole bars long and wrap their tails so they loop without a seam.
/// </summary>
public static partial class Sounds
{
    /// <summary>
    /// Each name is the key into both dictionaries and also the name given to the clip. A new sound
    /// needs a constant here and an entry in Makers before Get can find it.
    /// </summary>
    public const string MiniGunShot = "minigun_shot", RocketLaunch = "rocket_launch", Shell = "shell", Explosion = "explosion",
        BulletHitMetal = "bullet_hit_metal", BodyHit = "body_hit", ButtonClick = "button_click", LockOnBeep = "lock_beep",
        PanelWhoosh = "panel_whoosh", StarDing = "star_ding", WheelTick = "wheel_tick", Coin = "coin", Beep = "beep",
        JetFlyby = "jet_flyby", MenuMusic = "music_menu", GameplayMusic = "music_gameplay";

    /// <summary>
    /// Holds method references, so building the table renders nothing. Every constant above has an
    /// entry, which the properties below rely on. In this indexer form a repeated key would
    /// silently replace the earlier maker instead of throwing.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> Makers = new()
    {
        [MiniGunShot] = MakeMiniGunShot,
        [RocketLaunch] = MakeRocketLaunch,
        [Shell] = MakeShell,
        [Explosion] = MakeExplosion,
        [BulletHitMetal] = MakeBulletHitMetal,
        [BodyHit] = MakeBodyHit,
        [ButtonClick] = MakeButtonClick,
        [LockOnBeep] = MakeLockOnBeep,
        [PanelWhoosh] = MakePanelWhoosh,
        [StarDing] = MakeStarDing,
        [WheelTick] = MakeWheelTick,
        [Coin] = MakeCoin,
        [Beep] = MakeBeep,
        [JetFlyby] = MakeJetFlyby,
        [MenuMusic] = MakeMenuMusic,
        [GameplayMusic] = MakeGameplayMusic,
    };

    /// <summary>
    /// Touched only while Gate is held. Entries are added and never removed, so later calls get the
    /// same clip instance.
    /// </summary>
    static readonly Dictionary<string, AudioClip> Cache = new();
    static readonly object Gate = new();

    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>The clip of that name (made once), or null for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        // The lock stays held while a maker runs, so two threads asking for one sound cannot both
        // render it. A caller wanting another sound waits until that maker is done.
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var c)) return c;
            // Unknown names are not cached. A null name throws in the lookup above and does not
            // reach this return.
            if (!Makers.TryGetValue(name, out var make)) return null;
            // If the maker throws, nothing has been stored yet and the next call tries again.
            c = Clip(name, make());
            Cache[name] = c;
            return c;
        }
    }

    /// <summary>
    /// The null-forgiving mark holds because each property's constant has a maker; with an entry
    /// taken out of Makers this would still compile but yield null.
    /// </summary>
    public static AudioClip miniGunShot => Get(MiniGunShot)!;
    public static AudioClip rocketLaunch => Get(RocketLaunch)!;
    public static AudioClip shell => Get(Shell)!;
    public static AudioClip explosion => Get(Explosion)!;
    public static AudioClip bulletHitMetal => Get(BulletHitMetal)!;
    public static AudioClip bodyHit => Get(BodyHit)!;
    public static AudioClip buttonClick => Get(ButtonClick)!;
    public static AudioClip lockOnBeep => Get(LockOnBeep)!;
    public static AudioClip panelWhoosh => Get(PanelWhoosh)!;
    public static AudioClip starDing => Get(StarDing)!;
    public static AudioClip wheelTick => Get(WheelTick)!;
    public static AudioClip coin => Get(Coin)!;
    public static AudioClip beep => Get(Beep)!;
    public static AudioClip jetFlyby => Get(JetFlyby)!;
    public static AudioClip menuMusic => Get(MenuMusic)!;
    public static AudioClip gameplayMusic => Get(GameplayMusic)!;

    // ---------------------------------------------------------------- effects

    static float[] MakeMiniGunShot()
    {
        var b = Buffer(0.16f);
        var crack = Decay(BandPass(Noise(0.16f, NoiseColor.White, 11), 2600f, 900f, 0.9f), 0.018f);
        var body = Decay(Tone(0.16f, 210f, 80f, Wave.Triangle), 0.035f);
        var tail = Decay(LowPass(Noise(0.16f, NoiseColor.Pink, 12), 1400f, 500f), 0.05f);
        Mix(b, crack, 0f, 1f);
        Mix(b, body, 0f, 0.9f);
        Mix(b, tail, 0.004f, 0.5f);
        // The peak is set last because Drive and the fades change the level.
        return Normalize(FadeEdges(Drive(b, 2.2f)), 0.85f);
    }

    static float[] MakeRocketLaunch()
    {
        float len = 1.6f;
        var b = Buffer(len);
        var pop = Decay(LowPass(Noise(0.2f, NoiseColor.White, 21), 3000f), 0.03f);
        var thrust = BandPass(Noise(len, NoiseColor.Pink, 22), 500f, 2600f, 0.7f);
        // Shape's t runs from 0 to 1 over the buffer, not in seconds. Here the rise ends at t =
        // 1/18, about 0.09 s into 1.6 s, and the decay still leaves exp(-2.2), about 0.11, at the
        // end.
        Shape(thrust, t => MathF.Min(1f, t * 18f) * MathF.Exp(-t * 2.2f));
        var rumble = LowPass(Noise(len, NoiseColor.Brown, 23), 220f);
        Shape(rumble, t => MathF.Min(1f, t * 10f) * MathF.Exp(-t * 2.8f));
        var hiss = HighPass(Noise(len, NoiseColor.White, 24), 4000f);
        Shape(hiss, t => MathF.Min(1f, t * 25f) * MathF.Exp(-t * 4f));
        Mix(b, pop, 0f, 0.9f);
        Mix(b, thrust, 0.01f, 1.0f);
        Mix(b, rumble, 0f, 0.9f);
        Mix(b, hiss, 0.01f, 0.25f);
        // The thrust has not died away at the end, so the closing fade is much longer than the
        // opening one; a hard cut would click.
        return Normalize(FadeEdges(Drive(b, 1.4f), 0.001f, 0.05f), 0.85f);
    }

    static float[] MakeShell()
    {
        // The 1.55 s whistle and the 0.85 s impact fill the 2.4 s exactly, so a new length for
        // either must be carried into len and the offsets of thump and dirt.
        float len = 2.4f;
        var b = Buffer(len);
        // the whistle falls in pitch as it comes in, louder as it nears
        var whistle = Tone(1.55f, 1900f, 620f, Wave.Sine);
        var air = BandPass(Noise(1.55f, NoiseColor.White, 31), 1600f, 700f, 3f);
        // Mixed in before shaping, so the air swells with the whistle: gain 0.15 at the start,
        // 0.36 halfway, 1 at the end.
        Mix(whistle, air, 0f, 0.6f);
        Shape(whistle, t => 0.15f + 0.85f * t * t);
        Mix(b, FadeEdges(whistle, 0.05f, 0.02f), 0f, 0.45f);
        var thump = Decay(Tone(0.85f, 95f, 32f, Wave.Sine), 0.16f);
        var dirt = Decay(LowPass(Noise(0.85f, NoiseColor.Brown, 32), 900f, 150f), 0.22f);
        Mix(b, thump, 1.55f, 1f);
        Mix(b, dirt, 1.55f, 0.9f);
        return Normalize(FadeEdges(Drive(b, 1.3f), 0.01f, 0.05f), 0.85f);
    }

    static float[] MakeExplosion()
    {
        float len = 2.6f;
        var b = Buffer(len);
        var crack = Decay(HighPass(Noise(0.3f, NoiseColor.White, 41), 1200f), 0.02f);
        var boom = Decay(Tone(1.2f, 70f, 28f, Wave.Sine), 0.35f);
        var roar = LowPass(Noise(len, NoiseColor.Pink, 42), 2200f, 160f, 0.9f);
        Shape(roar, t => MathF.Min(1f, t * 60f) * MathF.Exp(-t * 3.2f));
        var rumble = LowPass(Noise(len, NoiseColor.Brown, 43), 180f);
        // The rumble rises in about 0.09 s against 0.04 s for the roar and ends near 0.17 of full
        // level against 0.04, so it carries the tail.
        Shape(rumble, t => MathF.Min(1f, t * 30f) * MathF.Exp(-t * 1.8f));
        var debris = Decay(BandPass(Noise(1.2f, NoiseColor.White, 44), 3500f, 1500f, 1.2f), 0.25f);
        Mix(b, crack, 0f, 0.8f);
        Mix(b, boom, 0f, 1.1f);
        Mix(b, roar, 0f, 1.0f);
        Mix(b, rumble, 0f, 1.0f);
        Mix(b, debris, 0.12f, 0.2f);
        return Normalize(FadeEdges(Drive(b, 1.8f), 0.001f, 0.1f), 0.9f);
    }

    static float[] MakeBulletHitMetal()
    {
        var b = Buffer(0.4f);
        // The upper partials are not whole multiples of the lowest (3420 / 2150 is about 1.59),
        // which makes the ring sound like struck metal and not like a musical note.
        float[] partials = { 2150f, 3420f, 5230f, 7010f };
        // Paired with partials by index; a shorter array here would throw in the loop.
        float[] taus = { 0.12f, 0.09f, 0.06f, 0.04f };
        // Gains come out at 0.45, 0.275, 0.217 and 0.188, so higher partials are quieter as well
        // as shorter.
        for (int i = 0; i < partials.Length; i++) Mix(b, Decay(Tone(0.4f, partials[i], partials[i] * 0.985f, Wave.Sine), taus[i]), 0f, 0.35f / (i + 1) + 0.1f);
        var tick = Decay(HighPass(Noise(0.03f, NoiseColor.White, 51), 3000f), 0.004f);
        Mix(b, tick, 0f, 0.8f);
        return Normalize(FadeEdges(b), 0.8f);
    }

    static float[] MakeBodyHit()
    {
        var b = Buffer(0.22f);
        Mix(b, Decay(Tone(0.22f, 130f, 55f, Wave.Sine), 0.05f), 0f, 1f);
        Mix(b, Decay(LowPass(Noise(0.22f, NoiseColor.Pink, 61), 700f), 0.035f), 0f, 0.8f);
        return Normalize(FadeEdges(Drive(b, 1.5f)), 0.8f);
    }

    static float[] MakeButtonClick()
    {
        var b = Buffer(0.06f);
        Mix(b, Decay(Tone(0.06f, 1900f, 1500f, Wave.Sine), 0.008f), 0f, 0.8f);
        Mix(b, Decay(BandPass(Noise(0.06f, NoiseColor.White, 71), 4000f, 4000f, 1.5f), 0.004f), 0f, 0.6f);
        return Normalize(FadeEdges(b, 0.0005f, 0.005f), 0.7f);
    }

    static float[] MakeLockOnBeep()
    {
        // The first tone ends at 0.08 s and the second starts at 0.12 s, a 0.04 s gap that keeps
        // them apart as two beeps.
        var b = Buffer(0.3f);
        var a = Adsr(LowPass(Tone(0.08f, 1320f, Wave.Square), 4000f), 0.003f, 0.02f, 0.7f, 0.02f);
        var c = Adsr(LowPass(Tone(0.1f, 1760f, Wave.Square), 4500f), 0.003f, 0.02f, 0.7f, 0.03f);
        Mix(b, a, 0f, 0.5f);
        Mix(b, c, 0.12f, 0.5f);
        return Normalize(b, 0.6f);
    }

    static float[] MakePanelWhoosh()
    {
        float len = 0.5f;
        var n = BandPass(Noise(len, NoiseColor.Pink, 81), 350f, 2800f, 1.4f);
        // The sine reaches zero at t = 1/1.15, about 0.87, and Min holds it there. Without Min it
        // would go negative and the noise would swell up again before the end.
        Shape(n, t => MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f)) * (1f - 0.3f * t));
        var air = HighPass(Noise(len, NoiseColor.White, 82), 5000f);
        Shape(air, t => MathF.Sin(MathF.PI * t) * 0.2f);
        Mix(n, air, 0f, 1f);
        return Normalize(FadeEdges(n, 0.01f, 0.03f), 0.7f);
    }

    static float[] MakeStarDing()
    {
        var b = Buffer(1.0f);
        float f = Note(91); // G6
        Mix(b, Decay(Tone(1.0f, f, Wave.Sine), 0.35f), 0f, 0.7f);
        Mix(b, Decay(Tone(1.0f, f * 2f, Wave.Sine), 0.18f), 0f, 0.25f);
        Mix(b, Decay(Tone(1.0f, f * 2.76f, Wave.Sine), 0.1f), 0f, 0.15f);
        // Seven semitones above the main note, a fifth, entering 0.07 s late so it is heard as a
        // second glint.
        Mix(b, Decay(Tone(0.8f, Note(98), Wave.Sine), 0.25f), 0.07f, 0.35f); // D7 sparkle
        return Normalize(FadeEdges(Echo(b, 0.11f, 0.3f, 0.4f)), 0.75f);
    }

    static float[] MakeWheelTick()
    {
        var b = Buffer(0.07f);
        Mix(b, Decay(BandPass(Noise(0.07f, NoiseColor.White, 91), 3200f, 2600f, 2f), 0.008f), 0f, 1f);
        Mix(b, Decay(Tone(0.07f, 950f, 700f, Wave.Triangle), 0.01f), 0f, 0.5f);
        return Normalize(FadeEdges(b, 0.0005f, 0.005f), 0.65f);
    }

    static float[] MakeCoin()
    {
        var b = Buffer(0.5f);
        var first = Adsr(LowPass(Tone(0.08f, Note(83), Wave.Pulse25), 6000f), 0.002f, 0.01f, 0.8f, 0.01f);
        var second = Decay(LowPass(Tone(0.42f, Note(88), Wave.Pulse25), 6000f), 0.12f);
        Mix(b, first, 0f, 0.5f);
        // Enters 5 ms before the first note ends, so there is no gap, and its 0.42 s finish just
        // inside the 0.5 s buffer.
        Mix(b, second, 0.075f, 0.5f);
        return Normalize(FadeEdges(b), 0.65f);
    }

    static float[] MakeBeep()
    {
        var b = Adsr(Tone(0.18f, 880f, Wave.Sine), 0.005f, 0.03f, 0.8f, 0.04f);
        Mix(b, Adsr(Tone(0.18f, 1760f, Wave.Sine), 0.005f, 0.03f, 0.5f, 0.04f), 0f, 0.15f);
        return Normalize(b, 0.6f);
    }

    static float[] MakeJetFlyby()
    {
        float len = 3.6f;
        var b = Buffer(len);
        // loudest as it passes at 45 %, brighter on approach, duller going away
        static float Pass(float t) => 1f / (1f + 60f * (t - 0.45f) * (t - 0.45f));
        var roar = LowPass(Noise(len, NoiseColor.Pink, 101), 5000f, 700f, 0.8f);
        // Pass gives 1 at t = 0.45, which is 1.62 s in, but still about 0.08 at the start and 0.05
        // at the end; the long edge fades below take those to silence.
        Shape(roar, Pass);
        var rumble = LowPass(Noise(len, NoiseColor.Brown, 102), 250f);
        Shape(rumble, t => Pass(t) * 0.9f);
        var whine = Tone(len, 2600f, 1300f, Wave.Saw);
        // Filters whine in place, so the returned array can be ignored.
        LowPass(whine, 3500f, 1500f);
        Shape(whine, t => Pass(t) * 0.08f);
        Mix(b, roar, 0f, 1f);
        Mix(b, rumble, 0f, 0.8f);
        Mix(b, whine, 0f, 1f);
        return Normalize(FadeEdges(b, 0.2f, 0.3f), 0.85f);
    }
}
