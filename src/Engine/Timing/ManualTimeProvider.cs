namespace Vantrel.Engine.Timing;

/// <summary>
/// A time provider that only moves when the frame loop advances it, and fires its timers on the main
/// thread from <see cref="Advance"/>. Timers armed while timers are firing wait for a later pass;
/// periodic timers keep their schedule rather than drifting by the frame's lateness. A disposed or
/// rescheduled timer lets go of its callback at once, and its old place in the queue is swept out once
/// such places make up half the queue, so timers made and dropped every frame keep memory flat.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly PriorityQueue<Entry, (long Due, long Seq)> queue = new();
    private readonly List<Entry> deferred = new();
    private long now;
    private long sequence;
    private long passStart;
    private int stale;
    private bool firing;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Places in the queue, live and stale: what the sweeping keeps in check.</summary>
    internal int QueuedCount => queue.Count + deferred.Count;

    /// <summary>Timers waiting to fire: the queue's live places.</summary>
    internal int ArmedCount => QueuedCount - stale;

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
        firing = true;
        try
        {
            while (queue.TryPeek(out var entry, out var key) && key.Due <= now)
            {
                queue.Dequeue();
                if (entry.Version != entry.Timer.Version)
                {
                    stale--;
                    continue;
                }

                if (key.Seq >= passStart)
                {
                    deferred.Add(entry);
                    continue;
                }

                var timer = entry.Timer;
                timer.Dequeued();
                if (timer.Period > 0)
                {
                    timer.Arm(key.Due + timer.Period);
                }
                else
                {
                    timer.Spent();
                }

                try
                {
                    timer.Fire();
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
                else
                {
                    stale--;
                }
            }

            deferred.Clear();
            firing = false;
            SweepIfStale();
        }
    }

    private void Schedule(Timer timer)
    {
        queue.Enqueue(new Entry(timer, timer.Version), (timer.Due, sequence++));
    }

    /// <summary>A queued place of a timer stopped being live (disposed, changed or fired one-shot).</summary>
    private void Abandoned()
    {
        stale++;
        SweepIfStale();
    }

    // Rebuilding costs the queue's length and happens only after as many places went stale: amortised
    // constant per timer. The kept places keep their keys, so the firing order is unchanged.
    private void SweepIfStale()
    {
        if (firing || stale < 64 || stale * 2 < queue.Count)
        {
            return;
        }

        var live = new List<(Entry, (long, long))>(queue.Count - stale);
        foreach (var (entry, key) in queue.UnorderedItems)
        {
            if (entry.Version == entry.Timer.Version)
            {
                live.Add((entry, key));
            }
        }

        queue.Clear();
        queue.EnqueueRange(live);
        stale = 0;
    }

    private readonly record struct Entry(Timer Timer, int Version);

    private sealed class Timer : ITimer
    {
        private readonly ManualTimeProvider owner;
        private TimerCallback? callback;
        private object? state;
        private bool queued;

        public Timer(ManualTimeProvider owner, TimerCallback callback, object? state)
        {
            this.owner = owner;
            this.callback = callback;
            this.state = state;
        }

        public int Version { get; private set; }

        public long Due { get; private set; }

        public long Period { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (callback == null)
            {
                return false;
            }

            Invalidate();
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
            queued = true;
            owner.Schedule(this);
        }

        /// <summary>Its place has just been taken out of the queue to fire.</summary>
        public void Dequeued() => queued = false;

        /// <summary>A one-shot timer that fires is done with its place.</summary>
        public void Spent() => Version++;

        public void Fire() => callback?.Invoke(state);

        public void Dispose()
        {
            Invalidate();
            callback = null;
            state = null;
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }

        private void Invalidate()
        {
            Version++;
            if (queued)
            {
                queued = false;
                owner.Abandoned();
            }
        }
    }
}
