/*
 * Checks the timers and cached wait objects of Get against a world clock whose frames are stepped
 * by hand. Record subscribes to a delay and notes the frame, thread and values it delivers, while
 * Waiter does the same for a routine that yields the waits in turn. Changing the time scale
 * separates game time from real time, so the frame numbers tell which clock a wait follows.
 */
using System.Collections;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Game.Tests.Core;

public sealed class GetTests
{
    // 1/16 s frames: game and real time add up exactly, so the firing frame is exact.
    private static HostSettings ExactFrames => new() { FrameDelta = 0.0625f };

    private sealed class Recording
    {
        public List<long> Values { get; } = new();

        public long? FiredAtFrame { get; set; }

        public bool Completed { get; set; }

        public int Thread { get; set; }
    }

    /// <summary>
    /// Subscribes at once, before the test steps a frame, so the recorded frame number is also the
    /// length of the delay in frames.
    /// </summary>
    private static Recording Record(World world, Observable<long> source)
    {
        var rec = new Recording();
        source.Subscribe(
            v =>
            {
                rec.Values.Add(v);
                rec.FiredAtFrame = world.Clock.FrameCount;
                rec.Thread = Environment.CurrentManagedThreadId;
            },
            _ => rec.Completed = true);
        return rec;
    }

    [Fact]
    public void Delay_follows_the_time_scale_and_DelayRealtime_ignores_it()
    {
        using var host = HeadlessHost.Create(ExactFrames);
        host.World.Clock.TimeScale = 0.5f;
        var game = Record(host.World, Get.Delay(1f));
        var real = Record(host.World, Get.DelayRealtime(1f));

        // At 0.0625 s a frame, 1 s takes 16 frames, or 32 at half speed. 40 frames pass both and
        // would also show a second firing.
        host.StepFrames(40);

        Assert.Equal(16, real.FiredAtFrame);  // 1 s of real time
        Assert.Equal(32, game.FiredAtFrame);  // 1 s of game time at half speed
        foreach (var rec in new[] { game, real })
        {
            Assert.Equal(new[] { 0L }, rec.Values);
            Assert.True(rec.Completed);
            // The callbacks must arrive on the thread that steps the world, not on a timer thread.
            Assert.Equal(Environment.CurrentManagedThreadId, rec.Thread);
        }
    }

    [Fact]
    public void Delay_waits_while_time_is_frozen()
    {
        using var host = HeadlessHost.Create(ExactFrames);
        host.World.Clock.TimeScale = 0f;
        var game = Record(host.World, Get.Delay(0.1f));
        var real = Record(host.World, Get.DelayRealtime(0.1f));

        // 6.25 s of real time, far more than the 0.1 s delay, yet game time has not moved.
        host.StepFrames(100);

        Assert.Empty(game.Values);
        Assert.Equal(new[] { 0L }, real.Values);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.001f)] // exactly the infinite-timeout pattern of -1 ms
    public void A_zero_or_negative_delay_fires_on_the_next_frame(float delay)
    {
        using var host = HeadlessHost.Create(ExactFrames);
        var game = Record(host.World, Get.Delay(delay));
        var real = Record(host.World, Get.DelayRealtime(delay));

        host.StepFrames(1);

        // Even with no time to wait, the value comes with the first stepped frame and not during
        // the subscription.
        Assert.Equal(1, game.FiredAtFrame);
        Assert.Equal(1, real.FiredAtFrame);
    }

    [Fact]
    public void Delays_need_a_world()
    {
        // States the precondition: a world left current by another test would make the calls below
        // succeed.
        Assert.Null(World.Current);
        // Nothing subscribes here, so the exception has to come from the call itself.
        Assert.Throws<InvalidOperationException>(() => Get.Delay(1f));
        Assert.Throws<InvalidOperationException>(() => Get.DelayRealtime(1f));
    }

    [Fact]
    public void Wait_objects_are_cached_per_value_and_kind()
    {
        Assert.Same(Get.DelayInSeconds(0.5f), Get.DelayInSeconds(0.5f));
        Assert.NotSame(Get.DelayInSeconds(0.5f), Get.DelayInSeconds(0.25f));
        Assert.Equal(0.25f, Get.DelayInSeconds(0.25f).Seconds);
        Assert.Same(Get.DelayInSecondsRealtime(0.5f), Get.DelayInSecondsRealtime(0.5f));
        Assert.Equal(0.5f, Get.DelayInSecondsRealtime(0.5f).Seconds);
        // The caches are keyed by the number of seconds, with one for game time and one for real
        // time.
        Assert.Same(Get.DelayInSeconds(0.5f), Get.delays[0.5f]);
        Assert.Same(Get.DelayInSecondsRealtime(0.5f), Get.delaysRealtime[0.5f]);
        Assert.Same(Get.EndOfFrame, Get.EndOfFrame);
        Assert.Same(Get.FixedUpdate, Get.FixedUpdate);
    }

    /// <summary>
    /// Runs one routine through four kinds of wait and notes the frame in which it resumes after
    /// each.
    /// </summary>
    private sealed class Waiter : Component
    {
        public List<string> Trace { get; } = new();

        public IEnumerator Body()
        {
            yield return Get.FixedUpdate;
            Trace.Add($"fixed@{World.Clock.FrameCount}");
            yield return Get.EndOfFrame;
            Trace.Add($"end@{World.Clock.FrameCount}");
            yield return Get.DelayInSeconds(0.5f);
            Trace.Add($"game@{World.Clock.FrameCount}");
            yield return Get.DelayInSecondsRealtime(0.5f);
            Trace.Add($"real@{World.Clock.FrameCount}");
        }
    }

    [Fact]
    public void Routines_resume_on_the_cached_waits()
    {
        using var host = HeadlessHost.Create(ExactFrames);
        host.World.Clock.TimeScale = 0.5f;
        var waiter = host.World.CreateObject("w").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Body());

        host.StepFrames(40);

        // Half speed: 0.5 s of game time takes 16 frames, 0.5 s of real time 8.
        Assert.Equal(new[] { "fixed@1", "end@1", "game@17", "real@25" }, waiter.Trace);
    }
}
