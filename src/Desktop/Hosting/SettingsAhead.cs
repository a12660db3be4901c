using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Storage;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The player's settings read on another thread while the main thread sets the rest of the start going: the window
/// cannot open without them, and reading them cold (the JSON reader, the key names) took the main thread 15-35 ms.
/// What the reading logs is held until the main thread takes the settings, then written to its log, as are the
/// store's later lines (a save that fails): no line is written from two threads.
/// </summary>
internal sealed class SettingsAhead
{
    private readonly Task<(Preferences Preferences, Log Log)> reading;

    private SettingsAhead(Task<(Preferences, Log)> reading) => this.reading = reading;

    public static SettingsAhead Read(string dataFolder) =>
        new(Task.Factory.StartNew(() =>
        {
            var held = new Log { Capture = true };
            return (new Preferences(new SettingsStore(dataFolder, held), held), held);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    /// <summary>Waits for the settings; their lines so far, and every later one, go to <paramref name="log"/>. On the main thread.</summary>
    public Preferences Take(Log log)
    {
        var (preferences, held) = reading.GetAwaiter().GetResult();
        var onward = new Onward(log);
        foreach (var line in held.Lines) onward.Write(line);
        held.Capture = false;
        held.ClearCaptured();
        held.AddSink(onward);
        return preferences;
    }

    private sealed class Onward(Log log) : ILogSink
    {
        public void Write(LogLine line) => log.Write(line.Level, line.Text, line.Context);
    }
}
