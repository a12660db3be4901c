using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Storage;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Analytics;

/// <summary>
/// Appends each event as one JSON line to analytics.jsonl in the data folder and logs an information line.
/// A failing write is logged once; the game goes on. The file grows across sessions, so it is capped: past
/// <see cref="MaxBytes"/> it is kept as <c>analytics.jsonl.1</c> (replacing the one before) and started afresh.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>About seven thousand events; with the previous generation the two files hold at most twice this.</summary>
    public const int MaxBytes = 1024 * 1024;

    private readonly string path;
    private readonly Log log;
    private readonly Clock clock;
    private bool writeFailed;

    private readonly WriteBehindFiles? writes;

    /// <param name="writes">Where the appends run, off the calling thread, in order; at once when null.</param>
    public JsonLinesAnalytics(string folder, Log log, Clock clock, WriteBehindFiles? writes = null)
    {
        path = Path.Combine(folder, FileName);
        this.log = log;
        this.clock = clock;
        this.writes = writes;
    }

    public string FilePath => path;

    public void GameStarted(string level)
    {
        log.Info($"Analytics| game started: level {level}");
        Append(writer =>
        {
            writer.WriteString("event", "game_started");
            writer.WriteString("level", level);
        });
    }

    public void GameFinished(bool levelComplete, float score, string level, IReadOnlyList<(string Name, double Value)>? measures = null)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"Analytics| game finished: level {level}, complete {(levelComplete ? "true" : "false")}, score {score}");
        foreach (var (name, value) in measures ?? [])
        {
            line.Append(CultureInfo.InvariantCulture, $", {name} {value}");
        }

        log.Info(line.ToString());
        Append(writer =>
        {
            writer.WriteString("event", "game_finished");
            writer.WriteString("level", level);
            writer.WriteBoolean("levelComplete", levelComplete);
            writer.WriteNumber("score", score);
            foreach (var (name, value) in measures ?? [])
            {
                writer.WriteNumber(name, value);
            }
        });
    }

    private void Append(Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            fields(writer);
            writer.WriteNumber("realTime", Math.Round(clock.RealTime, 3));
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        var line = buffer.ToArray();
        if (writes == null)
        {
            Report(AppendNow(line));
            return;
        }

        // A finished level's event lands beside the save, off the frame.
        writes.Run(() => Rethrow(AppendNow(line)), Report);
    }

    private static void Rethrow(Exception? error)
    {
        if (error != null)
        {
            throw error;
        }
    }

    private Exception? AppendNow(byte[] line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length + line.Length > MaxBytes)
            {
                PreviousFile.Keep(path);
            }

            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(line, 0, line.Length);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex;
        }
    }

    private void Report(Exception? error)
    {
        if (error != null && !writeFailed)
        {
            writeFailed = true;
            log.Error($"Analytics| could not append to {path} ({error.Message}); events are only logged from now on");
        }
    }
}
