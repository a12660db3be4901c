using System.Globalization;
using System.Text;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Engine.Storage;

/// <summary>
/// Writes that either land whole or leave the old file as it was: a temporary file of this write's own,
/// flushed to disk, then renamed over the target. Two writers on one folder never share a temporary,
/// so neither can rename the other's half-written file into place.
/// </summary>
public static class AtomicFile
{
    private const string TemporaryExtension = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = TemporaryPathFor(full);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Deletes temporaries left in <paramref name="folder"/> by writers that died mid-write; one whose
    /// writer process is still running is left alone. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, Log? log = null)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporaryExtension))
        {
            if (WriterOf(Path.GetFileName(file)) is not { } pid || IsRunning(pid))
            {
                continue;
            }

            if (TryDelete(file))
            {
                removed++;
            }
        }

        if (removed > 0)
        {
            log?.Info($"Removed {removed} unfinished temporary file(s) from {folder}.");
        }

        return removed;
    }

    /// <summary>The temporary of one write: <c>name.PID.RANDOM.tmp</c> beside the target.</summary>
    internal static string TemporaryPathFor(string full) =>
        string.Create(CultureInfo.InvariantCulture, $"{full}.{Environment.ProcessId}.{Guid.NewGuid():N}{TemporaryExtension}");

    // Reads the writer's process id back out of a temporary's name; null for any other .tmp file.
    private static int? WriterOf(string fileName)
    {
        var parts = fileName[..^TemporaryExtension.Length].Split('.');
        return parts.Length >= 3
            && parts[^1].Length == 32 && parts[^1].All(Uri.IsHexDigit)
            && int.TryParse(parts[^2], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
            ? pid
            : null;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
