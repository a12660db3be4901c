using Vantrel.Desktop.Hosting;

namespace Vantrel.Desktop.Tests.Hosting;

public sealed class StepCostTests
{
    [Fact]
    public void The_longest_step_is_named_with_its_frame_beside_the_mean_and_the_hitches()
    {
        var cost = new StepCost();
        var warm = FramePhases.WarmUpFrames;
        cost.Add(warm, 0.002, 5000);   // still warming up: its bytes are not counted
        cost.Add(warm + 1, 0.016, 0);   // a level change
        cost.Add(warm + 2, 0.005, 0);
        cost.Add(warm + 3, 0.001, 300);

        Assert.Equal(0.006, cost.MeanSeconds, 9);
        Assert.Equal((0.016, (long)warm + 1, 2L), (cost.LongestSeconds, cost.LongestFrame, cost.Hitches));
        Assert.StartsWith($"World steps: mean 6.00 ms, longest 16.00 ms at frame {warm + 1}, 2 over 4 ms, 100 bytes allocated a step after {warm}; collections gen0 ", cost.ToString(), StringComparison.Ordinal);
        Assert.EndsWith($"; over 4 ms at frames {warm + 1} (16.0 ms), {warm + 2} (5.0 ms)", cost.ToString(), StringComparison.Ordinal);
        Assert.Equal("World steps: none", new StepCost().ToString());
    }
}
