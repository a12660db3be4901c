/*
 * Samples the easing curves through Eases.Evaluate, which maps progress from 0 to 1 to an eased
 * value. One test pins the start, the middle and the end of the listed curves; the other walks the
 * values of the enum in small steps, so a curve added there is checked for jumps without a new
 * row.
 */
using Vantrel.Engine.Tweens;

namespace Vantrel.Engine.Tests.Tweens;

public sealed class EaseTests
{
    /// <summary>
    /// Middles follow from the formulas: in-quad is 0.5 squared, 0.25, and out-quad is its mirror,
    /// 1 - 0.25 = 0.75. The in-out curves meet at 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Unset, 0.75f)] // the default, out-quad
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
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.08770f)] // dips below the start
    [InlineData(Ease.OutBack, 1.08770f)] // overshoots the end
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Every_ease_starts_at_0_ends_at_1_and_has_its_midpoint(Ease ease, float middle)
    {
        // The ends must be exact; the middle is compared to four decimals.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(middle, Eases.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Every_ease_is_continuous()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // No jumps between neighbouring samples (bounce and elastic move fast, but not this fast).
            var last = 0f;
            // A step of 0.001 may move the value by less than 0.05; the first is measured from 0.
            for (var i = 1; i <= 1000; i++)
            {
                var v = Eases.Evaluate(ease, i / 1000f);
                Assert.True(float.Abs(v - last) < 0.05f, $"{ease} jumps at {i / 1000f}");
                last = v;
            }
        }
    }
}
