using System.Globalization;

namespace Vantrel.Engine.Storage;

/// <summary>
/// One running program per data folder: a lock on <c>vantrel.lock</c> in the folder, held for as long
/// as this object lives. The operating system drops it when the process ends, however it ends, so a
/// crash never leaves the folder locked. The holder's process id is written in the file to name it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vantrel.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock, or returns null when another process holds it; <paramref name="holder"/> is then
    /// that process's id as written in the file (null when unknown). Folder errors are thrown as they are.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out int? holder)
    {
        holder = null;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = Open(path);
        }
        catch (IOException ex) when (ex is not FileNotFoundException and not DirectoryNotFoundException)
        {
            holder = ReadHolder(path);
            return null;
        }

        stream.SetLength(0);
        stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        stream.Flush(flushToDisk: true);
        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsMacOS())
        {
            // No byte-range locks there: an exclusive opening is the lock, and the holder cannot be named.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }

        // A shared opening, then a byte-range lock, so other processes can still read who holds it.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        try
        {
            stream.Lock(0, 1);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static int? ReadHolder(string path)
    {
        try
        {
            return int.TryParse(RegularFile.ReadAllText(path, 64).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            return null;
        }
    }
}
