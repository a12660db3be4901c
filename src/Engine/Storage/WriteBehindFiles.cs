namespace Vantrel.Engine.Storage;

/// <summary>
/// Whole-file replacements (and other file work, such as appends) written on a thread of their own, so a save (a flushed write and a rename, about a
/// millisecond on a quiet disk and far more on a busy one) never stalls a frame. Writes land in the order asked;
/// a replacement of a file whose earlier replacement has not started yet takes its place, so three saves in one
/// frame cost one write. Each write is atomic (<see cref="AtomicFile"/>). Outcomes come back on the thread that
/// calls <see cref="Pump"/> or <see cref="Flush"/> (the world's main thread, at the end of every frame), never on
/// the writer's. <see cref="Flush"/> waits until everything asked so far is on disk; the world flushes when it
/// is disposed, and the process flushes on exit, so nothing asked is lost by closing.
/// </summary>
public sealed class WriteBehindFiles : IDisposable
{
    /// <summary>How long closing waits for a stuck disk before giving up on what is still queued.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly LinkedList<Job> queued = new();
    private readonly Queue<(Action<Exception?> Done, Exception? Error)> outcomes = new();
    private Thread? writer;
    private bool writing;
    private bool disposed;

    public WriteBehindFiles() => AppDomain.CurrentDomain.ProcessExit += FlushOnExit;

    /// <summary>True while a write is queued or under way.</summary>
    public bool Busy
    {
        get
        {
            lock (gate)
            {
                return writing || queued.Count > 0;
            }
        }
    }

    /// <summary>
    /// Queues <paramref name="bytes"/> to replace the file at <paramref name="path"/>. <paramref name="done"/> is
    /// called with null or the write's exception at the next <see cref="Pump"/> or <see cref="Flush"/> after it
    /// landed; a replacement overtaken by a newer one of the same file reports nothing.
    /// </summary>
    public void Replace(string path, byte[] bytes, Action<Exception?>? done = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            for (var node = queued.First; node != null; node = node.Next)
            {
                if (node.Value.Path is { } queuedPath && queuedPath == full)
                {
                    queued.Remove(node);
                    break;
                }
            }

            Enqueue(new Job(full, bytes, null, done));
        }
    }

    /// <summary>
    /// Queues other file work (an append, a file moved aside) to run on the writer after everything asked before
    /// it; <paramref name="done"/> is reported as for <see cref="Replace"/>. The work must touch files only.
    /// </summary>
    public void Run(Action work, Action<Exception?>? done = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            Enqueue(new Job(null, null, work, done));
        }
    }

    // Under the gate.
    private void Enqueue(Job job)
    {
        queued.AddLast(job);
        if (writer == null)
        {
            writer = new Thread(Write) { IsBackground = true, Name = "Vantrel file writes" };
            writer.Start();
        }

        Monitor.PulseAll(gate);
    }

    /// <summary>Reports the outcomes of the writes that have landed since the last call; never waits.</summary>
    public void Pump()
    {
        while (true)
        {
            (Action<Exception?> Done, Exception? Error) outcome;
            lock (gate)
            {
                if (outcomes.Count == 0)
                {
                    return;
                }

                outcome = outcomes.Dequeue();
            }

            outcome.Done(outcome.Error);
        }
    }

    /// <summary>Waits until every write asked so far has landed (or failed), then reports their outcomes.</summary>
    public void Flush()
    {
        Wait(Timeout.InfiniteTimeSpan);
        Pump();
    }

    /// <summary>Flushes, then stops the writer; later writes are refused.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Flush();
        AppDomain.CurrentDomain.ProcessExit -= FlushOnExit;
        lock (gate)
        {
            disposed = true;
            Monitor.PulseAll(gate);
        }
    }

    private bool Wait(TimeSpan limit)
    {
        var until = limit == Timeout.InfiniteTimeSpan ? DateTime.MaxValue : DateTime.UtcNow + limit;
        lock (gate)
        {
            while (writing || queued.Count > 0)
            {
                var left = until == DateTime.MaxValue ? Timeout.InfiniteTimeSpan : until - DateTime.UtcNow;
                if (left != Timeout.InfiniteTimeSpan && left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(gate, left);
            }
        }

        return true;
    }

    // A process that ends without disposing its world still gets its saves onto the disk.
    private void FlushOnExit(object? sender, EventArgs e) => Wait(ExitWait);

    private void Write()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (queued.Count == 0)
                {
                    if (disposed)
                    {
                        return;
                    }

                    Monitor.Wait(gate);
                }

                job = queued.First!.Value;
                queued.RemoveFirst();
                writing = true;
            }

            Exception? error = null;
            try
            {
                if (job.Work != null)
                {
                    job.Work();
                }
                else
                {
                    AtomicFile.WriteAllBytes(job.Path!, job.Bytes!);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                error = ex;
            }

            lock (gate)
            {
                writing = false;
                if (job.Done != null)
                {
                    outcomes.Enqueue((job.Done, error));
                }

                Monitor.PulseAll(gate);
            }
        }
    }

    private sealed record Job(string? Path, byte[]? Bytes, Action? Work, Action<Exception?>? Done);
}
