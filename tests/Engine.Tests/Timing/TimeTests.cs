/*
 * Steps a headless host or a ManualTimeProvider by known amounts and checks when clocks and timers
 * move. The host tests turn frames into time through FrameDelta and TimeScale, so an expected time
 * follows from the frame count and those numbers. The provider tests call Advance directly, which
 * shows the pass in which a timer fires. The second class looks at when a delay starts to count
 * and at whether disposed timers leave the queue.
 */
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Tests.Timing;

public sealed class TimeTests
{
    [Fact]
    public void The_clock_scales_game_time_caps_the_delta_and_counts_frames()
    {
        // The 0.5 s asked for is capped at 0.1 s of real time, and the scale of 0.5 makes that
        // 0.05 s of game time; two frames give 0.2 and 0.1.
        using var host = HeadlessHost.Create(new HostSettings { FrameDelta = 0.5f });
        var clock = host.World.Clock;
        clock.TimeScale = 0.5f;

        host.StepFrames(2);

        Assert.Equal(2, clock.FrameCount);
        Assert.Equal(0.1f, clock.RealDeltaTime, 5);
        Assert.Equal(0.05f, clock.DeltaTime, 5);
        Assert.Equal(0.2, clock.RealTime, 5);
        Assert.Equal(0.1, clock.GameTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1f);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_are_bounded_per_frame()
    {
        using var host = HeadlessHost.Create(new HostSettings { FrameDelta = 1f / 60f });
        host.StepFor(1f);
        Assert.Equal(1.0, host.World.Clock.FixedTime, 2);

        // At scale 0 game time stands still, so 30 more frames add no fixed steps.
        host.World.Clock.TimeScale = 0f;
        host.StepFrames(30);
        Assert.Equal(1.0, host.World.Clock.FixedTime, 2);
    }

    [Fact]
    public void Delays_run_on_game_time_and_real_time_on_the_main_thread()
    {
        using var host = HeadlessHost.Create(new HostSettings { FrameDelta = 0.1f });
        var thread = Environment.CurrentManagedThreadId;
        var game = 0;
        var real = 0;
        var threads = new List<int>();
        // No provider is named, so this one runs on game time. At half speed, ten 0.1 s frames are
        // 1 s real but 0.5 s game; the game timer needs all twenty.
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => { game++; threads.Add(Environment.CurrentManagedThreadId); });
        Observable.Timer(TimeSpan.FromSeconds(1), host.World.RealTime).Subscribe(_ => real++);
        host.World.Clock.TimeScale = 0.5f;

        host.StepFrames(10);
        Assert.Equal((0, 1), (game, real));
        host.StepFrames(10);
        Assert.Equal((1, 1), (game, real));
        Assert.All(threads, t => Assert.Equal(thread, t));
    }

    [Fact]
    public void A_periodic_timer_keeps_its_schedule_and_timers_armed_while_firing_wait_a_pass()
    {
        var provider = new ManualTimeProvider();
        var ticks = new List<double>();
        using var periodic = provider.CreateTimer(_ => ticks.Add(provider.Seconds), null, TimeSpan.FromSeconds(0.3), TimeSpan.FromSeconds(0.3));
        var nested = 0;
        // The inner timer is due at once, yet it is armed inside a pass and waits for the next:
        // nested is 0 after the first Advance and 1 at the end.
        using var outer = provider.CreateTimer(_ => provider.CreateTimer(_ => nested++, null, TimeSpan.Zero, Timeout.InfiniteTimeSpan), null, TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);

        for (var i = 0; i < 10; i++)
        {
            provider.Advance(0.25);
            if (i == 0)
            {
                Assert.Equal(0, nested);
            }
        }

        Assert.Equal(1, nested);
        // Due times stay on multiples of 0.3 and fire at the next 0.25 step: 0.3 at 0.5, 0.6 at
        // 0.75, 1.5 at 1.5, 1.8 at 2.0. Nothing falls due between 1.5 and 1.75, hence the gap.
        Assert.Equal(new[] { 0.5, 0.75, 1.0, 1.25, 1.5, 2.0, 2.25, 2.5 }, ticks);
        Assert.Equal(TimeSpan.TicksPerSecond, provider.TimestampFrequency);
    }

    [Fact]
    public void R3_delay_measures_elapsed_game_time()
    {
        using var host = HeadlessHost.Create(new HostSettings { FrameDelta = 0.1f });
        var subject = new Subject<int>();
        var got = new List<long>();
        subject.Delay(TimeSpan.FromSeconds(0.5)).Subscribe(_ => got.Add(host.World.Clock.FrameCount));
        // Sent before the first frame; 0.5 s is then five frames of 0.1 s.
        subject.OnNext(1);

        host.StepFrames(10);

        Assert.Equal(new long[] { 5 }, got);
    }
}

public sealed class TimerArmingTests
{
    private sealed class DelayOnStart : Vantrel.Engine.Scene.Component
    {
        public long FiredAt = -1;

        protected internal override void OnStart() =>
            Observable.Timer(TimeSpan.FromSeconds(0.2)).Subscribe(_ => FiredAt = World.Clock.FrameCount);
    }

    [Fact]
    public void A_timer_armed_during_a_frame_counts_from_that_frames_time()
    {
        using var host = HeadlessHost.Create(new HostSettings { FrameDelta = 0.02f });
        var probe = host.World.CreateObject("o").AddComponent<DelayOnStart>();

        host.StepFrames(12);

        // Armed in frame 1 at 0.02 s: due at 0.22 s, which is frame 11.
        Assert.Equal(11, probe.FiredAt);
    }

    [Fact]
    public void Disposed_and_rescheduled_timers_leave_the_queue_and_let_go_of_their_state_while_live_ones_keep_their_order()
    {
        var provider = new ManualTimeProvider();
        var fired = new List<int>();
        var live = new List<ITimer>();
        var dropped = new List<WeakReference>();
        for (var i = 0; i < 10_000; i++)
        {
            if (i % 1_000 == 0)
            {
                var n = i / 1_000;
                // Timer n is due after 60 - n minutes, so the one made last fires first.
                live.Add(provider.CreateTimer(_ => fired.Add(n), null, TimeSpan.FromMinutes(60 - n), Timeout.InfiniteTimeSpan));
            }

            dropped.Add(DropTimer(provider));
            if (i % 500 == 0)
            {
                // Moved, not dropped: its earlier place goes stale as well.
                live[^1].Change(TimeSpan.FromMinutes(60 - (i / 1_000)), Timeout.InfiniteTimeSpan);
            }
        }

        // At least the 10 live timers remain; the upper bound allows some stale entries but not
        // the 10,000 disposed ones.
        Assert.InRange(provider.QueuedCount, 10, 200);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.DoesNotContain(dropped, w => w.IsAlive);

        // 3,600 s reaches the longest delay, so all ten fire in one pass and in due order.
        provider.Advance(3_600);
        Assert.Equal([9, 8, 7, 6, 5, 4, 3, 2, 1, 0], fired);
        Assert.Equal(0, provider.QueuedCount);
    }

    [Fact]
    public void A_one_hour_R3_timer_made_and_dropped_every_frame_does_not_pile_up_in_the_game_time_queue()
    {
        using var host = HeadlessHost.Create();
        for (var i = 0; i < 5_000; i++)
        {
            // 5,000 frames of at most 0.1 s are under ten minutes, so no timer expires and
            // disposal alone must keep the queue short.
            Observable.Timer(TimeSpan.FromHours(1)).Subscribe(_ => { }).Dispose();
            host.StepFrames(1);
        }

        Assert.InRange(host.World.GameTime.QueuedCount, 0, 200);
    }

    // A timer holding a large state, disposed at once; the weak reference tells whether the state was let go.
    private static WeakReference DropTimer(ManualTimeProvider provider)
    {
        // Made in a method of its own so that no local of the test keeps the array alive through
        // the collection.
        var state = new byte[1_000];
        provider.CreateTimer(_ => { }, state, TimeSpan.FromHours(1), Timeout.InfiniteTimeSpan).Dispose();
        return new WeakReference(state);
    }
}
