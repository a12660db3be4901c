namespace Vantrel.Engine.Timing;

/// <summary>
/// A time provider that only moves when the frame loop advances it, and fires its timers on the main
/// thread from <see cref="Advance"/>. Timers armed while timers are firing wait for a later pass;
/// periodic timers keep their schedule rather than drifting by the frame's lateness.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly PriorityQueue<Entry, (long Due, long Seq)> queue = new();
    private readonly List<Entry> deferred = new();
    private long now;
    private long sequence;
    private long passStart;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Seconds elapsed on this provider.</summary>
    public double Seconds => (double)now / TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => now;

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(now);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves time forward and fires every timer that is due, in due order.</summary>
    public void Advance(double seconds, Action<Exception>? onError = null)
    {
        AdvanceTime(seconds);
        FireDue(onError);
    }

    /// <summary>Moves time forward without firing: the frame sets the time with its clock and fires later, in its timers phase.</summary>
    public void AdvanceTime(double seconds)
    {
        if (seconds > 0)
        {
            now += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        }
    }

    /// <summary>Fires every timer that is due, in due order; timers armed meanwhile wait for the next pass.</summary>
    public void FireDue(Action<Exception>? onError = null)
    {
        passStart = sequence;
        try
        {
            while (queue.TryPeek(out var entry, out var key) && key.Due <= now)
            {
                queue.Dequeue();
                if (entry.Version != entry.Timer.Version)
                {
                    continue;
                }

                if (key.Seq >= passStart)
                {
                    deferred.Add(entry);
                    continue;
                }

                var timer = entry.Timer;
                if (timer.Period > 0)
                {
                    timer.Arm(key.Due + timer.Period);
                }
                else
                {
                    timer.Version++;
                }

                try
                {
                    timer.Callback(timer.State);
                }
                catch (Exception ex) when (onError != null)
                {
                    onError(ex);
                }
            }
        }
        finally
        {
            foreach (var entry in deferred)
            {
                if (entry.Version == entry.Timer.Version)
                {
                    queue.Enqueue(entry, (entry.Timer.Due, sequence++));
                }
            }

            deferred.Clear();
        }
    }

    private void Schedule(Timer timer)
    {
        queue.Enqueue(new Entry(timer, timer.Version), (timer.Due, sequence++));
    }

    private readonly record struct Entry(Timer Timer, int Version);

    private sealed class Timer : ITimer
    {
        private readonly ManualTimeProvider owner;

        public Timer(ManualTimeProvider owner, TimerCallback callback, object? state)
        {
            this.owner = owner;
            Callback = callback;
            State = state;
        }

        public TimerCallback Callback { get; }

        public object? State { get; }

        public int Version { get; set; }

        public long Due { get; private set; }

        public long Period { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            Version++;
            Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                return true;
            }

            Arm(owner.now + Math.Max(0, dueTime.Ticks));
            return true;
        }

        public void Arm(long due)
        {
            Due = due;
            owner.Schedule(this);
        }

        public void Dispose() => Version++;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
