using System.Text;
using Vantrel.Engine.Input;

namespace Vantrel.Engine.Hosting;

/// <summary>
/// Writes a replay as the run goes, one line per step, so a long session is on disk as it is played. A step that
/// repeats the one before is written as a count. The end line, with the final state hash, is written by
/// <see cref="Finish"/>; a file without it reads as cut short. A write that fails (a full disk) stops the
/// recording there: <see cref="Failure"/> says why, what was written stays in the file, and the run goes on.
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
    private readonly Action<string>? failed;

    /// <summary>Creates (or replaces) the file and writes the header.</summary>
    /// <param name="failed">Told once, in one line, when a later write fails and the recording stops.</param>
    public ReplayWriter(string path, Replay header, Action<string>? failed = null)
    {
        this.failed = failed;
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

    /// <summary>
    /// True once the recording holds as much as a replay may (<see cref="ReplayFile.MaxFrames"/> steps, or close to
    /// <see cref="ReplayFile.MaxBytes"/>): the host then finishes it with the state hash of that step.
    /// </summary>
    public bool Full => !finished && (Frames >= ReplayFile.MaxFrames || writer.BaseStream.Position >= ReplayFile.MaxBytes - (64 * 1024));

    /// <summary>Records the step about to run: its delta, the screen and the input the world is given.</summary>
    public void Frame(float frameDelta, Screen screenNow, InputSnapshot input)
    {
        if (Failure != null)
        {
            return;
        }

        ObjectDisposedException.ThrowIf(finished, this);
        try
        {
            WriteFrame(frameDelta, screenNow, input);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>Why the recording stopped early, or null while it is going well.</summary>
    public string? Failure { get; private set; }

    private void WriteFrame(float frameDelta, Screen screenNow, InputSnapshot input)
    {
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

        try
        {
            if (Failure == null)
            {
                FlushRepeats();
                writer.WriteLine($"end {ReplayFile.Number(Frames)} {Diagnostics.StateHash.Format(finalHash)}");
            }

            finished = true;
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        if (!finished)
        {
            finished = true;
            try
            {
                if (Failure == null)
                {
                    FlushRepeats();
                }

                writer.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    private void Fail(Exception e)
    {
        if (Failure != null)
        {
            return;
        }

        Failure = $"Recording to {Path} stopped after {Frames} frames: it cannot be written ({e.Message}); what was written before is kept there";
        finished = true;
        try
        {
            writer.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
            // The buffered tail cannot be written either: the file keeps what reached it.
        }

        failed?.Invoke(Failure);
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
