using Vantrel.Desktop.Hosting;

namespace Vantrel.Desktop.Tests.Hosting;

public sealed class StepCostTests
{
    [Fact]
    public void The_longest_step_is_named_with_its_frame_beside_the_mean_and_the_hitches()
    {
        var cost = new StepCost();
        cost.Add(1, 0.002, 100);
        cost.Add(2, 0.016, 0);   // a level change
        cost.Add(3, 0.005, 0);
        cost.Add(4, 0.001, 300);

        Assert.Equal(0.006, cost.MeanSeconds, 9);
        Assert.Equal((0.016, 2L, 2L), (cost.LongestSeconds, cost.LongestFrame, cost.Hitches));
        Assert.StartsWith("World steps: mean 6.00 ms, longest 16.00 ms at frame 2, 2 over 4 ms, 100 bytes allocated a step; collections gen0 ", cost.ToString(), StringComparison.Ordinal);
        Assert.Equal("World steps: none", new StepCost().ToString());
    }
}
