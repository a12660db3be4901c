/*
 * Checks the frame time text and the longest frame that FrameTimer reports for hand-picked frame
 * lengths in seconds.
 */
using Vantrel.Desktop.Hosting;

namespace Vantrel.Desktop.Tests.Hosting;

public sealed class FrameTimerTests
{
    /// <summary>
    /// The rate is frames over total time: 10 and 30 ms give 2 / 0.04 = 50 fps, not the 66.7 that
    /// averaging 100 and 33.3 would give.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0625 }, "62.50 ms  16.0 fps")]
    [InlineData(new[] { 0.010, 0.030 }, "20.00 ms  50.0 fps")]
    // A stall among quick frames: the rate is that of the same frames the milliseconds average.
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0, 0.25 }, "75.00 ms  13.3 fps")]
    public void The_overlay_time_and_rate_come_from_the_same_frames(double[] frames, string expected)
    {
        var timer = new FrameTimer(window: 4);
        foreach (var f in frames) timer.Add(f);

        Assert.Equal(expected, timer.Describe());
    }

    [Fact]
    public void Only_the_recent_window_counts()
    {
        var timer = new FrameTimer(window: 2);
        foreach (var f in new[] { 0.5, 0.5, 0.02, 0.02 }) timer.Add(f);

        Assert.Equal("20.00 ms  50.0 fps", timer.Describe());
        // The maximum outlives the window: 0.5 has left the average but is still reported.
        Assert.Equal(0.5, timer.MaxSeconds);
        Assert.Equal("0.00 ms  0.0 fps", new FrameTimer().Describe());
    }
}
