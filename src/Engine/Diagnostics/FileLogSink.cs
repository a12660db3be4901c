using System.Globalization;
using Vantrel.Engine.Storage;

namespace Vantrel.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file, each with its clock time and frame, flushing each line so a crash loses
/// nothing. The previous run's file is kept beside it as <c>name.1</c>. The file cannot be flooded: it
/// takes <see cref="BurstBytes"/> at once and then <see cref="BytesPerSecond"/> on average, so under any
/// flood an hour adds at most a few megabytes; lines past that are counted, and the count is written as
/// soon as there is room again (and at the end). A write that fails (a full disk, a vanished drive) ends
/// the file's part: the sink says so once on standard error and drops every later line, so a broken disk
/// never throws into the code that logs.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>What the file takes at once, from the start or after a quiet spell.</summary>
    public const int BurstBytes = 2 * 1024 * 1024;

    /// <summary>What it takes on average under a flood: 900 KB an hour.</summary>
    public const int BytesPerSecond = 256;

    /// <summary>The longest line written; a longer one (a runaway stack trace) is cut.</summary>
    public const int MaxLineChars = 16 * 1024;

    private readonly StreamWriter writer;
    private readonly TextWriter? alert;
    private readonly Func<DateTimeOffset> clock;
    private double budget = BurstBytes;
    private DateTimeOffset lastRefill;
    private long droppedLines;
    private long droppedBytes;

    /// <param name="path">The log file, created or emptied; a regular file there is first kept as <c>path.1</c>.</param>
    /// <param name="alert">Where the one failure notice goes; standard error unless given.</param>
    /// <param name="clock">The time put on each line and pacing the budget; the local clock unless given.</param>
    public FileLogSink(string path, TextWriter? alert = null, Func<DateTimeOffset>? clock = null)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        KeptPrevious = PreviousFile.Keep(path);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        Path = path;
        this.alert = alert;
        this.clock = clock ?? (() => DateTimeOffset.Now);
        lastRefill = this.clock();
        WriteRaw(string.Create(CultureInfo.InvariantCulture, $"Log opened {lastRefill:yyyy-MM-dd HH:mm:ss zzz}{(KeptPrevious ? $"; the previous run's log is {System.IO.Path.GetFileName(path)}{PreviousFile.Suffix}" : "")}"));
    }

    public string Path { get; }

    /// <summary>True when the previous run's file was kept as <c>name.1</c>.</summary>
    public bool KeptPrevious { get; }

    /// <summary>True once a write has failed; nothing more is written.</summary>
    public bool Failed { get; private set; }

    /// <summary>Lines left out so far because the budget was spent.</summary>
    public long DroppedLines { get; private set; }

    public void Write(LogLine line)
    {
        if (Failed)
        {
            return;
        }

        var now = clock();
        var text = line.ToString();
        if (text.Length > MaxLineChars)
        {
            text = string.Concat(text.AsSpan(0, MaxLineChars), $" ... ({text.Length - MaxLineChars} more characters cut)");
        }

        var entry = string.Create(CultureInfo.InvariantCulture, $"{now:HH:mm:ss.fff} {line.Frame,6} {text}");
        Refill(now);
        var cost = entry.Length + 1;
        if (cost > budget)
        {
            droppedLines++;
            droppedBytes += cost;
            DroppedLines++;
            return;
        }

        if (droppedLines > 0)
        {
            budget -= WriteDropped(now);
        }

        budget -= cost;
        WriteRaw(entry);
    }

    public void Dispose()
    {
        if (!Failed && droppedLines > 0)
        {
            WriteDropped(clock());
        }

        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The last buffered bytes could not be flushed; the notice was given, or is given now.
            Fail(e);
        }
    }

    private void Refill(DateTimeOffset now)
    {
        var seconds = (now - lastRefill).TotalSeconds;
        if (seconds > 0)
        {
            budget = double.Min(BurstBytes, budget + (seconds * BytesPerSecond));
            lastRefill = now;
        }
    }

    private int WriteDropped(DateTimeOffset now)
    {
        var notice = string.Create(CultureInfo.InvariantCulture,
            $"{now:HH:mm:ss.fff}        [Warning] {droppedLines} log lines ({droppedBytes} bytes) were left out here: the log takes at most {BytesPerSecond} bytes a second under a flood");
        droppedLines = 0;
        droppedBytes = 0;
        WriteRaw(notice);
        return notice.Length + 1;
    }

    private void WriteRaw(string text)
    {
        try
        {
            writer.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        if (Failed)
        {
            return;
        }

        Failed = true;
        try
        {
            (alert ?? Console.Error).WriteLine($"Vantrel: the log file {Path} cannot be written ({e.Message}); it stops here and the game goes on.");
        }
        catch (IOException)
        {
            // Standard error is gone too: there is nowhere left to tell.
        }
    }
}
