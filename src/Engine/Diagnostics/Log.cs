using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Diagnostics;

/// <summary>The world's log. Lines go to every sink and, when capture is on (tests), into <see cref="Lines"/>.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly List<LogLine> lines = new();
    private readonly Func<long> frame;

    public Log(Func<long>? frame = null)
    {
        this.frame = frame ?? (() => 0);
    }

    /// <summary>When true every line is kept in <see cref="Lines"/>; tests turn it on.</summary>
    public bool Capture { get; set; }

    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>The frame new lines are stamped with.</summary>
    public long CurrentFrame => frame();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void ClearCaptured() => lines.Clear();

    public void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);

    public void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);

    public void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    public void Write(LogLevel level, string text, object? context = null)
    {
        var line = new LogLine(level, text, context, frame());
        if (Capture)
        {
            lines.Add(line);
        }

        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(line);
            }
            catch (Exception e)
            {
                // Logging never throws into its caller: a sink that breaks is dropped, and said so once.
                var broken = sinks[i];
                sinks.RemoveAt(i--);
                SayDropped(broken, e);
            }
        }
    }

    private static void SayDropped(ILogSink sink, Exception e)
    {
        try
        {
            Console.Error.WriteLine($"Vantrel: the log sink {sink.GetType().Name} failed ({e.GetType().Name}: {e.Message}) and no longer receives lines.");
        }
        catch (IOException)
        {
            // Standard error is gone too: there is nowhere left to tell.
        }
    }

    /// <summary>True when a captured line has this level and contains this text.</summary>
    public bool Contains(LogLevel level, string text) =>
        lines.Exists(l => l.Level == level && l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>A short description of a log context: an object's path, a component's path and type, an asset's name.</summary>
    public static string Describe(object? context) => context switch
    {
        null => "",
        SceneObject o => o.Path,
        Component c => c.SceneObject is { } owner ? $"{owner.Path}:{c.GetType().Name}" : c.GetType().Name,
        Asset a => $"{a.GetType().Name} '{a.Name}'",
        _ => context.ToString() ?? "",
    };
}
