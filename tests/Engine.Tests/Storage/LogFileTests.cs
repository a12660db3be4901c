/*
 * Drives FileLogSink and JsonLinesAnalytics against real files in a temporary folder that lives
 * for one test case. The log tests feed a sink through a clock under their control or directly,
 * dispose it, and only then read the file back. The analytics test starts from a file just under
 * its cap and runs once with direct writes and once through WriteBehindFiles, where Flush has to
 * come before each read.
 */
using System.Text.RegularExpressions;
using Vantrel.Engine.Analytics;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Storage;
using Vantrel.Engine.Timing;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Storage;

/// <summary>The log and analytics files: bounded under a flood, the previous generation kept beside them.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly TemporaryFolder temporary = new("logfile");

    private readonly string folder;

    public LogFileTests() => folder = temporary.Path;

    public void Dispose() => temporary.Dispose();

    [Fact]
    public void An_hour_of_a_distinct_error_line_every_frame_adds_at_most_the_burst_and_the_hourly_rate()
    {
        var path = Path.Combine(folder, "vantrel.log");
        File.WriteAllText(path, "the crashed run's log\n");
        var now = new DateTimeOffset(2027, 1, 2, 0, 0, 0, TimeSpan.Zero);
        var log = new Log();
        var sink = new FileLogSink(path, clock: () => now);
        log.AddSink(sink);

        // 216,000 frames at 60 a second make one hour, and the sink sees only this simulated time
        // because its clock reads the captured variable.
        for (var i = 0; i < 216_000; i++)
        {
            now = now.AddSeconds(1.0 / 60);
            // Each text differs, so folding equal lines together could not keep the file small.
            // The product peaks near 1.71 billion, which still fits an int.
            log.Error($"Something broke for unit {i} at a place that names it ({i * 7919 % 1000} of them)");
        }

        log.Error("the last words");
        sink.Dispose();

        var bytes = new FileInfo(path).Length;
        var lines = File.ReadAllLines(path);
        // The lower bound proves the burst was really written; the upper one adds an hour at the
        // steady rate and 4096 bytes of slack.
        Assert.InRange(bytes, FileLogSink.BurstBytes, FileLogSink.BurstBytes + (3600 * FileLogSink.BytesPerSecond) + 4096);
        Assert.True(sink.DroppedLines > 150_000, $"{sink.DroppedLines} dropped");
        Assert.Contains(lines, l => l.Contains("log lines (", StringComparison.Ordinal) && l.Contains("were left out here", StringComparison.Ordinal));
        Assert.StartsWith("Log opened 2027-01-02 00:00:00 +00:00; the previous run's log is vantrel.log.1", lines[0], StringComparison.Ordinal);
        Assert.All(lines.Skip(1), l => Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d "), l));
        Assert.Equal("the crashed run's log\n", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void A_runaway_line_is_cut_and_a_link_in_the_logs_place_is_not_moved()
    {
        var target = Path.Combine(folder, "elsewhere.log");
        var path = Path.Combine(folder, "vantrel.log");
        // The target does not exist yet; opening the log through the link creates it.
        File.CreateSymbolicLink(path, target);
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogLine(LogLevel.Error, new string('x', 100_000), null, 3));
        }

        Assert.False(File.Exists(path + ".1"));
        Assert.False(RegularFile.IsRegular("/dev/full")); // nor would a device be
        // Index 0 is the line written on opening, so the cut line is at index 1.
        var line = File.ReadAllLines(target)[1];
        Assert.InRange(line.Length, FileLogSink.MaxLineChars, FileLogSink.MaxLineChars + 100);
        Assert.EndsWith("characters cut)", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // appended off the calling thread, as the world does, in the order asked
    public void The_analytics_file_past_its_cap_becomes_the_previous_one_and_starts_again(bool writeBehind)
    {
        var path = Path.Combine(folder, JsonLinesAnalytics.FileName);
        // With the newline this is MaxBytes - 9 bytes: still under the cap, but the next event is
        // longer than the 9 bytes left.
        var old = new string('{', JsonLinesAnalytics.MaxBytes - 10) + "\n";
        File.WriteAllText(path, old);
        using var writes = new WriteBehindFiles();
        var analytics = new JsonLinesAnalytics(folder, new Log(), new Clock(), writeBehind ? writes : null);

        analytics.GameStarted("4");
        writes.Flush();

        Assert.Equal(old, File.ReadAllText(path + ".1"));
        Assert.Contains("\"level\":\"4\"", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
        analytics.GameFinished(true, 200, "4");
        analytics.GameStarted("5");
        writes.Flush();
        // Splitting at the quotes puts the first property's name at index 1 and its value, the
        // event name, at index 3.
        Assert.Equal(new[] { "game_started", "game_finished", "game_started" }, File.ReadAllLines(path).Select(l => l.Split('"')[3]));
    }
}
