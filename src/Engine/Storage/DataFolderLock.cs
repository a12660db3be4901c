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
    /// that process's id as written in the file (null when unknown). A folder that cannot serve (a file in
    /// its place, one that cannot be created, a read-only one, a system folder that holds no files) throws
    /// <see cref="DataFolderException"/> saying which it is and what to do.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out int? holder)
    {
        holder = null;
        Prepare(folder);
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = OpenShared(path);
        }
        catch (IOException) when (OperatingSystem.IsMacOS() && File.Exists(path))
        {
            holder = null;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unusable(folder, path, ex);
        }

        if (!TryLock(stream))
        {
            stream.Dispose();
            holder = ReadHolder(path);
            return null;
        }

        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush(flushToDisk: true);
            CheckWritable(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            throw ex as DataFolderException ?? Unusable(folder, path, ex);
        }

        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();

    private static void Prepare(string folder)
    {
        if (File.Exists(folder) || (!Directory.Exists(folder) && new FileInfo(folder).LinkTarget != null))
        {
            throw new DataFolderException($"{folder} is a file, not a folder: move it away, or choose another data folder with --data-dir or {DataFolder.EnvironmentVariable}.");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"{folder} cannot be created ({Reason(ex)}): choose another data folder with --data-dir or {DataFolder.EnvironmentVariable}.", ex);
        }
    }

    // A folder whose lock file could be opened may still refuse new files (a read-only folder with an old lock
    // file in it): saves would all fail later, so it is found out now.
    private static void CheckWritable(string folder)
    {
        var probe = Path.Combine(folder, $".vantrel-write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unusable(folder, probe, ex);
        }
    }

    private static DataFolderException Unusable(string folder, string path, Exception ex)
    {
        var elsewhere = $"choose another data folder with --data-dir or {DataFolder.EnvironmentVariable}";
        var message = Directory.Exists(path) ? $"{folder} holds a folder named {Path.GetFileName(path)} where a file of the game goes: remove that folder, or {elsewhere}."
            : IsReadOnly(ex) ? $"{folder} is read-only: make it writable (or remount its drive read-write), or {elsewhere}."
            : $"{folder} is not an ordinary folder and cannot hold the game's files ({Reason(ex)}); a system folder such as /proc or /sys never can: {elsewhere}.";
        return new DataFolderException(message, ex);
    }

    // EACCES and EPERM arrive as UnauthorizedAccessException; EROFS as an IOException carrying its errno.
    private const int ReadOnlyFileSystem = 30;

    private static bool IsReadOnly(Exception ex) =>
        ex is UnauthorizedAccessException || (ex is IOException && (ex.HResult == ReadOnlyFileSystem || ex.Message.Contains("Read-only file system", StringComparison.Ordinal)));

    private static string Reason(Exception ex) => ex.Message.TrimEnd('.');

    private static FileStream OpenShared(string path) =>
        OperatingSystem.IsMacOS()
            ? new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
            : new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);

    // A byte-range lock, so other processes can still read who holds it. On macOS there are none: the exclusive
    // opening above is the lock, and a failing opening there is taken as held.
    private static bool TryLock(FileStream stream)
    {
        if (OperatingSystem.IsMacOS())
        {
            return true;
        }

        try
        {
            stream.Lock(0, 1);
            return true;
        }
        catch (IOException)
        {
            return false;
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

/// <summary>A data folder that cannot be used; the message says which problem it is and what to do.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : IOException(message, inner);
