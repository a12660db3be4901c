namespace Vantrel.Engine.Diagnostics;

/// <summary>Where log lines go besides the in-memory capture: the console, a file.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}
