using System.Text;
using Vantrel.Engine.Input;

namespace Vantrel.Engine.Hosting;

/// <summary>
/// Writes a replay as the run goes, one line per step, so a long session is on disk as it is played. A step that
/// repeats the one before is written as a count. The end line, with the final state hash, is written by
/// <see cref="Finish"/>; a file without it reads as cut short.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly StreamWriter writer;
    private readonly StringBuilder line = new();
    private string? lastFrame;
    private int repeats;
    private float delta = float.NaN;
    private (int, int, float) screen = (-1, -1, float.NaN);
    private bool finished;

    /// <summary>Creates (or replaces) the file and writes the header.</summary>
    public ReplayWriter(string path, Replay header)
    {
        ArgumentNullException.ThrowIfNull(header);
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        Path = path;
        writer.WriteLine($"{ReplayFile.Magic} {Replay.FormatVersion}");
        writer.WriteLine($"runtime {header.Runtime}");
        writer.WriteLine($"seed {ReplayFile.Number(header.Seed)}");
        writer.WriteLine($"scene {header.Scene}");
        writer.WriteLine($"content {header.ContentDigest}");
        foreach (var (name, bytes) in header.SavedFiles)
        {
            writer.WriteLine($"save {name} {Convert.ToBase64String(bytes)}");
        }

        writer.WriteLine("frames");
    }

    public string Path { get; }

    /// <summary>Steps written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Records the step about to run: its delta, the screen and the input the world is given.</summary>
    public void Frame(float frameDelta, Screen screenNow, InputSnapshot input)
    {
        ObjectDisposedException.ThrowIf(finished, this);
        var size = (screenNow.Width, screenNow.Height, screenNow.DpiScale);
        if (BitConverter.SingleToInt32Bits(frameDelta) != BitConverter.SingleToInt32Bits(delta))
        {
            FlushRepeats();
            delta = frameDelta;
            writer.WriteLine($"d {ReplayFile.Number(frameDelta)}");
        }

        if (size != screen)
        {
            FlushRepeats();
            screen = size;
            writer.WriteLine($"s {ReplayFile.Number(size.Width)} {ReplayFile.Number(size.Height)} {ReplayFile.Number(size.DpiScale)}");
        }

        line.Clear();
        ReplayFile.FormatFrame(line, input);
        var text = line.ToString();
        if (text == lastFrame)
        {
            repeats++;
        }
        else
        {
            FlushRepeats();
            writer.WriteLine(text);
            lastFrame = text;
        }

        Frames++;
    }

    /// <summary>Writes the end line with the state hash the run ended on, and closes the file.</summary>
    public void Finish(ulong finalHash)
    {
        if (finished)
        {
            return;
        }

        FlushRepeats();
        writer.WriteLine($"end {ReplayFile.Number(Frames)} {Diagnostics.StateHash.Format(finalHash)}");
        finished = true;
        writer.Dispose();
    }

    public void Dispose()
    {
        if (!finished)
        {
            FlushRepeats();
            finished = true;
            writer.Dispose();
        }
    }

    private void FlushRepeats()
    {
        if (repeats > 0)
        {
            writer.WriteLine($"r {ReplayFile.Number(repeats)}");
            repeats = 0;
        }
    }
}
