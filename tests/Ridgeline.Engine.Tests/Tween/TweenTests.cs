/*
 * Checks easing functions and keyframe curves against known values. Exact points pin the shape of
 * chosen eases, while a loop over the whole enum checks the ends that they share.
 */
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.Tweening;

namespace Ridgeline.Engine.Tests.Tween;

public class EasingTests
{
    /// <summary>
    /// OutCubic at 0.5 gives 1 − 0.5³ = 0.875. OutBack passes 1 before it settles, hence 1.0877.
    /// </summary>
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
            // Just before the end a curve must already be near 1, so nothing jumps on the last
            // frame.
            Assert.Equal(1f, Easing.Evaluate(e, 0.99999f), 1);
        }
    }

    [Fact]
    public void Designer_curve_passes_through_its_keys()
    {
        var c = new AnimationCurve(new AnimationCurve.Keyframe(0, 0), new AnimationCurve.Keyframe(0.5f, 2f), new AnimationCurve.Keyframe(1, 1));
        Assert.Equal(2f, c.Evaluate(0.5f), 4);
        // Time 3 lies past the last key at 1, whose value is held.
        Assert.Equal(1f, c.Evaluate(3f), 4);
        Assert.Equal(0.5f, AnimationCurve.Linear().Evaluate(0.5f), 4);
    }
}
