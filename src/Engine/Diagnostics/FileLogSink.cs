namespace Vantrel.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file, flushing each line so a crash loses nothing. A write that fails (a full
/// disk, a vanished drive) ends the file's part: the sink says so once on standard error and drops every
/// later line, so a broken disk never throws into the code that logs.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly TextWriter? alert;

    /// <param name="path">The log file, created or emptied.</param>
    /// <param name="alert">Where the one failure notice goes; standard error unless given.</param>
    public FileLogSink(string path, TextWriter? alert = null)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        Path = path;
        this.alert = alert;
    }

    public string Path { get; }

    /// <summary>True once a write has failed; nothing more is written.</summary>
    public bool Failed { get; private set; }

    public void Write(LogLine line)
    {
        if (Failed)
        {
            return;
        }

        try
        {
            writer.WriteLine($"{line.Frame,6} {line}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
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
