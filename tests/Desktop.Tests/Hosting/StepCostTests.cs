/*
 * Checks the figures and the wording of two timing summaries: StepCost for world steps and
 * FramePhases for drawing. Samples are added by hand with known durations, so each mean,
 * percentile and hitch count can be worked out on paper. Both leave the first
 * FramePhases.WarmUpFrames frames out of some figures, and the tests place samples on either side
 * of that limit.
 */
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
        cost.Add(new StepSample(warm + 2, 0.005, 0, Paused: 0.003, Cpu: 0.0045, Generation: 1));
        cost.Add(warm + 3, 0.001, 300);

        // The warm-up frame does count here: (2 + 16 + 5 + 1) / 4 = 6 ms. The bytes leave it out:
        // (0 + 0 + 300) / 3 = 100. Only the 16 ms and 5 ms steps pass the 4 ms limit, hence two
        // hitches.
        Assert.Equal(0.006, cost.MeanSeconds, 9);
        Assert.Equal((0.016, (long)warm + 1, 2L), (cost.LongestSeconds, cost.LongestFrame, cost.Hitches));
        Assert.StartsWith($"World steps: mean 6.00 ms, longest 16.00 ms at frame {warm + 1}, 2 over 4 ms, 100 bytes allocated a step after {warm}; collections gen0 ", cost.ToString(), StringComparison.Ordinal);
        Assert.EndsWith($"; over 4 ms at frames {warm + 1} (16.0 ms), {warm + 2} (5.0 ms, cpu 4.5 ms, 3.0 ms collecting gen1)", cost.ToString(), StringComparison.Ordinal);
        Assert.Equal("World steps: none", new StepCost().ToString());
        Assert.Equal("Steps over 4 ms: none", new StepCost().AllHitches());
    }

    [Fact]
    public void The_closing_line_names_the_first_hitches_and_counts_the_rest_while_the_full_list_names_them_all()
    {
        var cost = new StepCost();
        var hitches = StepCost.NamedHitches + 3;
        // Frames start at 1 and each one is a hitch, so a frame's number is also its place in the
        // list.
        for (var frame = 1; frame <= hitches; frame++) cost.Add(frame, 0.010, 0);

        Assert.EndsWith($"{StepCost.NamedHitches} (10.0 ms) and 3 more", cost.ToString(), StringComparison.Ordinal);
        Assert.EndsWith($", {hitches} (10.0 ms)", cost.AllHitches(), StringComparison.Ordinal);
        // Each entry ends in " ms)", and splitting yields one piece more than there are entries.
        Assert.Equal(hitches, cost.AllHitches().Split(" ms)").Length - 1);
    }

    // Drawing's own work is summed from collecting and batching, and only once the warm-up's frames are past.
    [Fact]
    public void Drawing_s_own_work_is_counted_after_the_warm_up_with_its_median_and_90th_percentile()
    {
        var phases = new FramePhases();
        Assert.DoesNotContain("own work", phases.ToString(), StringComparison.Ordinal);
        for (var frame = 1; frame <= FramePhases.WarmUpFrames; frame++) phases.Add(0, 0.050, 0.050, 0.2, 0.1);
        Assert.DoesNotContain("own work", phases.ToString(), StringComparison.Ordinal);

        // Collecting and batching add up to exactly ms milliseconds, giving 1 to 10: mean 5.5, the
        // sixth value as the median and the tenth as p90. The other arguments would raise the
        // figures if they were summed too.
        for (var ms = 1; ms <= 10; ms++) phases.Add(0, (ms - 0.5) / 1000, 0.0005, 0.002, 0.001);
        Assert.EndsWith($"drawing's own work (collect and batches) after {FramePhases.WarmUpFrames} frames: mean 5.50 ms, median 6.00 ms, p90 10.00 ms", phases.ToString(), StringComparison.Ordinal);
    }
}
