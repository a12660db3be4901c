/*
 * Checks the settings, temporary data folder and frame stepping of HeadlessHost, using the world's
 * clock and random seed as evidence.
 */
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Settings_can_be_named_one_at_a_time_and_the_temporary_folder_goes_with_the_host()
    {
        // Declared outside the using block, so the path can still be checked after the host is
        // disposed.
        string folder;
        using (var host = HeadlessHost.Create(seed: 7))
        {
            folder = host.DataFolder;
            Assert.Equal(7, host.World.Random.Seed);
            Assert.Equal(1f / 60f, host.Settings.FrameDelta);
            Assert.True(Directory.Exists(folder));
        }

        Assert.False(Directory.Exists(folder));
        using var fast = HeadlessHost.Create(frameDelta: 0.1f);
        // One second in steps of 0.1 is 10 frames.
        fast.StepFor(1f);
        Assert.Equal(10, fast.World.Clock.FrameCount);
        using var plain = HeadlessHost.Create();
        Assert.Equal(12345, plain.World.Random.Seed);
    }

    [Fact]
    public void Step_until_stops_as_soon_as_the_condition_holds_and_reports_a_timeout()
    {
        using var host = HeadlessHost.Create();
        Assert.True(host.StepUntil(() => host.World.Clock.FrameCount == 5, maxFrames: 10));
        Assert.Equal(5, host.World.Clock.FrameCount);
        Assert.False(host.StepUntil(() => false, maxFrames: 3));
        // The timed-out wait still ran its 3 frames, so the clock goes from 5 to 8.
        Assert.Equal(8, host.World.Clock.FrameCount);
    }
}
