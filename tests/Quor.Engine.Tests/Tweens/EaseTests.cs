/*
 * Checks the easing curves at their start, middle and end, and then close to both ends for every
 * value of the enum.
 */
using Quor.Engine.Tweens;

namespace Quor.Engine.Tests.TweenTesting;

public class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.Unset, 0.75f)] // the default ease is out-quad
    public void Ease_maps_ends_exactly_and_the_middle_to_its_value(Ease ease, float middle)
    {
        // The ends are compared without tolerance, since a tween has to finish exactly on its
        // target. The middle gets four decimals because the sine values in the table are rounded.
        // InExpo, for example, gives 2^-5 = 0.03125 at one half.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(middle, Eases.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Every_named_ease_is_continuous_near_its_ends()
    {
        // Going through the enum covers Unset and any ease added later without a table row. The
        // ranges reach slightly past 0 and 1 because the back and elastic curves overshoot.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.InRange(Eases.Evaluate(ease, 0.0001f), -0.01f, 0.01f);
            Assert.InRange(Eases.Evaluate(ease, 0.9999f), 0.99f, 1.01f);
        }
    }
}
