/*
 * Checks audio sources as the runtime drives them, and the sample buffers that the synth makes.
 * The source tests put a recording device into the runtime before they play; its Last is the voice
 * started most recently, and tests keep that voice to see later changes to the source arrive on
 * it. Some changes must reach the voice at once, others after the host steps a frame. The synth
 * tests need no host, since they only measure the arrays they get back.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

public sealed class AudioTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The samples are all zero, as only the length matters here: 0.5 s gives 22050 samples.
    /// </summary>
    static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * 44100)]);

    /// <summary>
    /// Awake playback is off so that a voice starts only when the test asks for one.
    /// </summary>
    AudioSource Source(Vector3 at)
    {
        var go = Rt.CreateObject("speaker");
        go.transform.position = at;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = Clip(1f);
        return s;
    }

    [Fact]
    public void Play_pause_stop_and_mute_reach_the_device()
    {
        var dev = new RecordingAudioDevice();
        Rt.Audio = dev;
        var s = Source(Vector3.Zero);
        s.volume = 0.5f; s.loop = true;
        s.Play();
        var v = dev.Last;
        // Volume and loop were set before Play, so they have to arrive with the new voice.
        Assert.Equal((0.5f, true), (v.volume, v.loop));
        Assert.True(s.isPlaying);
        s.Pause();
        Assert.True(v.paused);
        Assert.False(s.isPlaying);
        s.UnPause();
        Assert.True(s.isPlaying);
        // Muting sends zero to the voice but leaves the source's own volume alone, which is how
        // 0.5 comes back afterwards.
        s.mute = true;
        Assert.Equal(0f, v.volume);
        s.mute = false;
        Assert.Equal(0.5f, v.volume);
        s.Stop();
        Assert.True(v.stopped);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Without_a_sound_card_a_clip_still_plays_for_its_length()
    {
        // No device is set in this test, so the end of the clip must come from the host's clock:
        // still playing at 0.9 s, over at 1.1 s of a one-second clip.
        var s = Source(Vector3.Zero);
        s.Play();
        Assert.True(s.isPlaying);
        _host.Advance(0.9f);
        Assert.True(s.isPlaying);
        _host.Advance(0.2f);
        Assert.False(s.isPlaying);
        s.loop = true;
        s.Play();
        _host.Advance(3f);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_and_pan_to_their_side()
    {
        var dev = new RecordingAudioDevice();
        Rt.Audio = dev;
        var cam = Rt.CreateObject("camera");
        cam.AddComponent<AudioListener>();
        var near = Source(new Vector3(2, 0, 0)); near.spatialBlend = 1f; near.minDistance = 1f;
        var far = Source(new Vector3(-40, 0, 0)); far.spatialBlend = 1f; far.minDistance = 1f;
        var flat = Source(new Vector3(-40, 0, 0)); flat.spatialBlend = 0f;
        near.Play(); var vn = dev.Last;
        far.Play(); var vf = dev.Last;
        flat.Play(); var v2 = dev.Last;
        // Volume falls as minDistance over distance: 1/2 against 1/40, a ratio of 20 where 5 is
        // asked for.
        Assert.True(vn.volume > vf.volume * 5f, $"near {vn.volume} far {vf.volume}");
        Assert.True(vn.pan > 0.9f && vf.pan < -0.9f);
        // With no spatial blend the distance of 40 counts for nothing: full volume, centred.
        Assert.Equal((1f, 0f), (v2.volume, v2.pan));
        near.transform.position = new Vector3(0, 0, 50);
        _host.Step();
        // 50 units straight ahead gives 1/50 = 0.02 and no pan; the voice picked this up in one
        // step, without a new Play.
        Assert.True(vn.volume < 0.05f && MathF.Abs(vn.pan) < 0.05f, "follows the source as it moves");
    }

    // the listener stands at (10, 0, 10) facing +X (turned 90° right), so its left is +Z, not -X
    [Theory]
    [InlineData(10f, 0f, 15f, -1f)]    // left
    [InlineData(10f, 0f, 5f, 1f)]      // right
    [InlineData(15f, 0f, 10f, 0f)]     // ahead
    [InlineData(5f, 0f, 10f, 0f)]      // behind
    [InlineData(15f, 0f, 15f, -0.7071f)] // ahead and to the left
    public void A_spatial_source_pans_by_where_it_is_from_the_listener(float x, float y, float z, float pan)
    {
        var dev = new RecordingAudioDevice();
        Rt.Audio = dev;
        var ears = Rt.CreateObject("ears");
        ears.transform.position = new Vector3(10, 0, 10);
        ears.transform.rotation = Maths.Euler(0f, 90f, 0f);
        ears.AddComponent<AudioListener>();
        var s = Source(new Vector3(x, y, z));
        s.spatialBlend = 1f;
        s.minDistance = 5f;
        s.Play();
        // Pan is the sideways part of the direction to the source. For (15, 0, 15) the offset is
        // (5, 0, 5), 7.07 long, so 5/7.07 = 0.7071 to the left, hence the minus.
        Assert.Equal(pan, dev.Last.pan, 3);
        var (l, r) = StereoPan.Gains(dev.Last.pan);
        Assert.Equal(1f, l * l + r * r, 4);   // the same power wherever it sits
        if (pan < 0) Assert.True(l > r);

        // half spatial: half way to the centre; farther off: quieter by the log rolloff, same side
        s.spatialBlend = 0.5f;
        _host.Step();
        Assert.Equal(pan * 0.5f, dev.Last.pan, 3);
        s.spatialBlend = 1f;
        var at = new Vector3(x, y, z) - ears.transform.position;
        // Moving out along the same line keeps the pan and changes only the volume: from 5 units
        // away to 20 gives 5/20 = 0.25.
        s.transform.position = ears.transform.position + at * 4f;
        _host.Step();
        Assert.Equal(5f / (at.Length() * 4f), dev.Last.volume, 3);
        Assert.Equal(pan, dev.Last.pan, 3);
    }

    [Fact]
    public void One_shots_and_clips_at_a_point_play_and_clean_up()
    {
        var dev = new RecordingAudioDevice();
        Rt.Audio = dev;
        var s = Source(Vector3.Zero);
        s.PlayOneShot(Clip(0.3f), 0.5f);
        Assert.Equal(0.5f, dev.Last.volume);
        Assert.False(dev.Last.loop);
        // The one-shot has a voice of its own, so the source's playing state must not follow it.
        Assert.False(s.isPlaying, "a one-shot is not the source's main clip");

        // This creates a temporary object at the point to carry the sound; it must be gone once
        // the 0.5 s clip is over.
        var src = AudioSource.PlayClipAtPoint(Clip(0.5f), new Vector3(3, 0, 0), 0.8f);
        Assert.NotNull(src);
        Assert.Equal(new Vector3(3, 0, 0), src!.transform.position);
        Assert.NotNull(Rt.Find("One shot audio"));
        _host.Advance(1f);
        Assert.Null(Rt.Find("One shot audio"));
    }

    [Fact]
    public void Listener_pause_holds_every_source()
    {
        var dev = new RecordingAudioDevice();
        Rt.Audio = dev;
        var s = Source(Vector3.Zero);
        s.Play();
        var v = dev.Last;
        // The pause is set on the type, not on one listener, and must reach a running voice
        // without a step. It is set back before the test ends.
        AudioListener.pause = true;
        Assert.True(v.paused);
        Assert.False(s.isPlaying);
        AudioListener.pause = false;
        Assert.False(v.paused);
        Assert.True(s.isPlaying);
    }
}

public sealed class SynthTests
{
    /// <summary>
    /// Counts sign changes between neighbouring samples. Zero counts as positive, so -0.1, 0, 0.1
    /// is one crossing and not two.
    /// </summary>
    static int ZeroCrossings(float[] b)
    {
        int n = 0;
        for (int i = 1; i < b.Length; i++) if (b[i - 1] < 0 != b[i] < 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Wave.Sine, 440f)]
    [InlineData(Wave.Square, 220f)]
    [InlineData(Wave.Saw, 110f)]
    public void Oscillators_run_at_their_frequency(Wave wave, float hz)
    {
        var b = Synth.Tone(1f, hz, wave);
        // A wave crosses zero twice a cycle, so one second at 440 Hz gives about 880; the 3 allows
        // for the ends of the buffer.
        Assert.InRange(ZeroCrossings(b), 2 * hz - 3, 2 * hz + 3);
        Assert.InRange(Synth.Peak(b), 0.9f, 1.0001f);
    }

    [Fact]
    public void A_low_pass_keeps_the_low_tone_and_removes_the_high_one()
    {
        var low = Synth.LowPass(Synth.Tone(0.5f, 100f), 800f);
        var high = Synth.LowPass(Synth.Tone(0.5f, 8000f), 800f);
        // A full-scale sine has an RMS near 0.71. 100 Hz lies three octaves below the cutoff and
        // 8000 Hz ten times above it.
        Assert.True(Synth.Rms(low) > 0.6f);
        Assert.True(Synth.Rms(high) < 0.05f);
    }

    [Fact]
    public void Mixing_with_wrap_folds_the_tail_onto_the_start_and_normalize_sets_the_peak()
    {
        var dst = new float[Synth.Rate];
        var src = Synth.Tone(0.5f, 200f);
        // Half a second mixed in at 0.75 s ends at 1.25 s, so the last quarter second lands on the
        // first quarter of the one-second buffer.
        Synth.Mix(dst, src, 0.75f, 1f, wrap: true);
        Assert.True(Synth.Peak(dst.AsSpan(0, Synth.Rate / 4).ToArray()) > 0.9f);
        Synth.Normalize(dst, 0.5f);
        Assert.Equal(0.5f, Synth.Peak(dst), 3);
        // Silence has no peak to scale by; it must stay zero and not turn into NaN through a
        // division.
        Assert.Equal(0f, Synth.Peak(Synth.Normalize(new float[10])));
    }

    [Fact]
    public void Envelopes_start_and_end_quietly()
    {
        var b = Synth.Adsr(Synth.Tone(1f, 300f), 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.True(MathF.Abs(b[0]) < 1e-3f && MathF.Abs(b[^1]) < 1e-2f);
        var d = Synth.Decay(Synth.Tone(1f, 300f), 0.05f);
        // The tail starts at 0.5 s, ten times the 0.05 s given to Decay, and must be below a
        // thousandth by then.
        Assert.True(Synth.Peak(d.AsSpan(Synth.Rate / 2).ToArray()) < 1e-3f);
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed()
    {
        // The arrays are compared sample by sample, so one differing value fails the first assert.
        Assert.Equal(Synth.Noise(0.1f, Synth.NoiseColor.Pink, 4), Synth.Noise(0.1f, Synth.NoiseColor.Pink, 4));
        Assert.NotEqual(Synth.Noise(0.1f, Synth.NoiseColor.White, 4), Synth.Noise(0.1f, Synth.NoiseColor.White, 5));
    }

    [Fact]
    public void A_clip_becomes_a_16_bit_mono_wav()
    {
        // A 44-byte header is followed by two bytes a sample, so sample i starts at 44 + 2i. The 2
        // is clamped to full scale instead of overflowing, and -1 becomes -32767.
        var wav = Synth.ToWav(new AudioClip("x", new[] { 0f, 1f, -1f, 2f }));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 50));
    }
}
