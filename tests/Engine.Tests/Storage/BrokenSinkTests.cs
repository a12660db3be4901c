/*
 * Checks that a log sink which fails does not take the frames, the log or the other sinks down
 * with it. One test writes to a full disk through FileLogSink, the other uses a sink that throws;
 * in both, a Recorder added behind the failing sink shows that lines still get through. The
 * failure itself has to be reported once, to a writer that the test can read.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Storage;

/// <summary>
/// One test replaces Console.Error for the whole process, so it must not run beside others that use
/// it.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class BrokenSinkTests
{
    // Every write to /dev/full fails as a full disk does (ENOSPC).
    private const string FullDisk = "/dev/full";

    private sealed class ThrowsEveryFrame : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("broken");
    }

    private sealed class Recorder : ILogSink
    {
        public List<LogLine> Lines { get; } = new();

        public void Write(LogLine line) => Lines.Add(line);
    }

    private sealed class Throwing : ILogSink
    {
        public int Calls { get; private set; }

        /// <summary>
        /// The call is counted before the throw, so the test can tell a dropped sink from one that
        /// is tried again.
        /// </summary>
        public void Write(LogLine line)
        {
            Calls++;
            throw new InvalidOperationException("sink broke");
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_stops_writing_says_so_once_and_the_frames_go_on()
    {
        using var host = HeadlessHost.Create().DeclareException<InvalidOperationException>();
        var alert = new StringWriter();
        using var file = new FileLogSink(FullDisk, alert);
        var after = new Recorder();
        host.World.Log.AddSink(file);
        host.World.Log.AddSink(after);
        host.World.CreateObject("broken").AddComponent<ThrowsEveryFrame>();

        host.StepFrames(30);
        host.World.Log.Info("still logging");

        Assert.True(file.Failed);
        // Exactly one notice, although more lines are logged after the first failed write.
        var notice = Assert.Single(alert.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"the log file {FullDisk} cannot be written", notice, StringComparison.Ordinal);
        Assert.Equal(30, host.Exceptions.Count);
        Assert.Contains(after.Lines, l => l.Text == "still logging");
        Assert.Contains(host.World.Log.Lines, l => l.Text == "still logging");
    }

    [Fact]
    public void A_sink_that_throws_is_dropped_once_and_the_other_sinks_keep_their_lines()
    {
        using var host = HeadlessHost.Create();
        var throwing = new Throwing();
        var after = new Recorder();
        var log = host.World.Log;
        log.AddSink(throwing);
        log.AddSink(after);
        var stderr = Console.Error;
        var alert = new StringWriter();
        Console.SetError(alert);
        try
        {
            log.Info("one");
            log.Warning("two");
        }
        finally
        {
            // Restored even if logging throws, or later tests would write into this test's buffer.
            Console.SetError(stderr);
        }

        // Two lines were logged but only the first reached this sink.
        Assert.Equal(1, throwing.Calls);
        Assert.Equal(["one", "two"], after.Lines.Select(l => l.Text));
        Assert.Contains("the log sink Throwing failed (InvalidOperationException: sink broke)", alert.ToString(), StringComparison.Ordinal);
    }
}
