using Vantrel.Engine.Diagnostics;

namespace Vantrel.Desktop.Hosting;

/// <summary>Passes only warnings and errors to the console: the full story is in the log file.</summary>
public sealed class ConsoleWarnings : ILogSink
{
    private readonly ConsoleLogSink console = new();

    public void Write(LogLine line)
    {
        if (line.Level != LogLevel.Info) console.Write(line);
    }
}
