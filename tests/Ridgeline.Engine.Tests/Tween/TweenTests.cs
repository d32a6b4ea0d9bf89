using Ridgeline.Engine.Testing;
using Ridgeline.Engine.Tweening;

namespace Ridgeline.Engine.Tests.Tween;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]
    [InlineData(Ease.OutBack, 0.75f, 1.0640f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    public void Curves_at_chosen_times(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 0.99999f), 1);
        }
    }

    [Fact]
    public void Designer_curve_passes_through_its_keys()
    {
        var c = new AnimationCurve(new AnimationCurve.Keyframe(0, 0), new AnimationCurve.Keyframe(0.5f, 2f), new AnimationCurve.Keyframe(1, 1));
        Assert.Equal(2f, c.Evaluate(0.5f), 4);
        Assert.Equal(1f, c.Evaluate(3f), 4);
        Assert.Equal(0.5f, AnimationCurve.Linear().Evaluate(0.5f), 4);
    }
}

public class TweenRunnerTests
{
    [Fact]
    public void Values_follow_the_curve_after_the_delay_and_complete_once()
    {
        using var host = new TestHost(frameTime: 0.1f);
        var runner = TweenRunner.Of(host.Runtime);
        var seen = new List<float>();
        int done = 0;
        runner.Value(10f, 20f, 1f, seen.Add).SetDelay(0.2f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.Step(1);
        Assert.Empty(seen);
        host.Step(6);
        Assert.Equal(15f, seen[^1], 3);
        host.Step(10);
        Assert.Equal(20f, seen[^1], 3);
        Assert.Equal(1, done);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void Game_time_tweens_stand_still_at_time_scale_zero_and_unscaled_ones_run_on()
    {
        using var host = new TestHost(frameTime: 0.1f);
        var runner = TweenRunner.Of(host.Runtime);
        float scaled = 0, real = 0;
        runner.Value(0f, 1f, 1f, v => scaled = v);
        runner.Value(0f, 1f, 1f, v => real = v).SetUnscaled();
        host.Time.timeScale = 0f;
        host.Step(5);
        Assert.Equal(0f, scaled, 3);
        Assert.Equal(0.5f, real, 3);
    }

    [Fact]
    public void Ping_pong_goes_there_and_back_and_killing_stops_without_completing()
    {
        using var host = new TestHost(frameTime: 0.25f);
        var runner = TweenRunner.Of(host.Runtime);
        float v = 0;
        bool completed = false;
        var t = runner.Value(0f, 1f, 1f, x => v = x).SetLoops(2, LoopType.PingPong).OnComplete(() => completed = true);
        host.Step(6);
        Assert.Equal(0.5f, v, 3); // on the way back
        host.Step(2);
        Assert.Equal(0f, v, 3);
        Assert.True(completed);

        completed = false;
        var forever = runner.Value(0f, 1f, 1f, x => v = x).SetLoops(-1).OnComplete(() => completed = true).SetTarget(this);
        host.Step(20);
        Assert.True(forever.isPlaying);
        runner.Kill(this);
        host.Step();
        Assert.False(completed);
        Assert.Equal(0, runner.Count);
    }
}
