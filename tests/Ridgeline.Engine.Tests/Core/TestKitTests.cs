/*
 * Tests the helpers that other tests lean on: named steps, a message recorder, a fake ad network
 * and a recording audio device. Each test drives one helper directly and reads back what it
 * recorded; only the message recorder needs a running host.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Core;

public class TestKitTests
{
    /// <summary>
    /// Note() without text records the calling method's name, as the expected "Ping" shows, while
    /// Hit passes its own text so that the argument is kept too.
    /// </summary>
    sealed class Heard : MessageRecorder
    {
        public void Ping() => Note();
        public void Hit(float damage) => Note("Hit " + damage);
    }

    [Fact]
    public void A_failing_step_is_reported_by_name_with_the_steps_before_it()
    {
        var steps = new Steps();
        steps.Step("open", () => { });
        int got = steps.Step("count", () => 3);
        // The step before returned 3, so the comparison with 4 throws inside the step. Steps wraps
        // that assertion error as the inner exception and leaves "close" out of Done.
        var ex = Assert.Throws<StepFailedException>(() => steps.Step("close", () => Assert.Equal(4, got)));
        Assert.Equal("close", ex.StepName);
        Assert.StartsWith("step 'close' failed: ", ex.Message);
        Assert.Contains("open → count", ex.Message);
        Assert.IsAssignableFrom<Xunit.Sdk.XunitException>(ex.InnerException);
        Assert.Equal(new[] { "open", "count" }, steps.Done);
    }

    [Fact]
    public void The_recorder_notes_messages_by_name_and_with_their_argument_in_order()
    {
        using var host = new TestHost();
        var go = host.Runtime.CreateObject("target");
        var heard = go.AddComponent<Heard>();
        go.SendMessage("Ping");
        go.SendMessage("Hit", 2.5f);
        go.SendMessage("Ping");
        // No method matches, so nothing is noted and nothing is thrown.
        go.SendMessage("Unknown");
        Assert.Equal(new[] { "Ping", "Hit 2.5", "Ping" }, heard.got);
        Assert.Equal(2, heard.Count("Ping"));
    }

    [Fact]
    public void The_fake_network_uses_up_a_video_only_when_told_and_counts_each_readiness_check()
    {
        var keeps = new FakeAdNetwork();
        keeps.ShowRewardedVideo();
        Assert.True(keeps.IsRewardedVideoAvailable());

        // Each readiness query adds to interstitialChecks but not to calls, which is why calls
        // holds only the show.
        var once = new FakeAdNetwork { videoUsedUpOnShow = true, interstitialReady = false };
        once.ShowRewardedVideo();
        Assert.False(once.IsRewardedVideoAvailable());
        Assert.False(once.IsInterstitialReady());
        Assert.False(once.IsInterstitialReady());
        Assert.Equal(2, once.interstitialChecks);
        Assert.Equal(new[] { "ShowRewardedVideo" }, once.calls);
    }

    [Fact]
    public void The_recording_device_counts_a_stop_once_and_a_paused_voice_is_not_playing()
    {
        var dev = new RecordingAudioDevice();
        int a = dev.Play(new AudioClip("shot", new float[8]), 0.5f, 1f, 0f, false);
        dev.SetVolume(a, 0.2f);
        // The volume given to Play and the current one are kept apart, so the later SetVolume must
        // not overwrite 0.5.
        Assert.Equal((0.5f, 0.2f), (dev.Last.playVolume, dev.Last.volume));
        dev.SetPaused(a, true);
        Assert.False(dev.IsPlaying(a));
        dev.SetPaused(a, false);
        Assert.True(dev.IsPlaying(a));
        dev.Stop(a); dev.Stop(a);
        Assert.Equal(1, dev.stops);
        Assert.Equal(1, dev.Count("shot"));
    }
}
