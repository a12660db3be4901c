using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vantrel.Engine.Storage;

/// <summary>A file that could not be read as a whole regular file: what is in its place, its size, or the read error.</summary>
public sealed class UnreadableFileException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// Reads a file only when it is a regular file, and never more than a cap, counting the bytes actually
/// read rather than trusting the reported length. A FIFO, a device or a directory in a file's place is
/// refused without blocking: on Linux the file is opened non-blocking and its type checked on the open
/// handle, so nothing can be swapped in between the check and the read.
/// </summary>
public static class RegularFile
{
    /// <summary>All bytes of the file at <paramref name="path"/>; throws <see cref="UnreadableFileException"/> on anything else.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var handle = OpenRegular(path);
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    throw new UnreadableFileException($"is larger than the limit of {maxBytes} bytes");
                }

                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }

            int read;
            try
            {
                read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new UnreadableFileException($"could not be read ({ex.Message})", ex);
            }

            if (read == 0)
            {
                return buffer[..total];
            }

            total += read;
            if (total > maxBytes)
            {
                throw new UnreadableFileException($"is larger than the limit of {maxBytes} bytes");
            }
        }
    }

    /// <summary>
    /// True when a regular file itself is at <paramref name="path"/>: not a link (not followed), a device, a
    /// FIFO or a folder. For deciding whether a file may be moved or replaced.
    /// </summary>
    public static bool IsRegular(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            return info.Exists && info.LinkTarget == null && (info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) == 0;
        }

        var name = Encoding.UTF8.GetBytes(Path.GetFullPath(path) + "\0");
        var status = new byte[256];
        return Native.Statx(Native.CurrentFolder, name, Native.NoFollow, Native.StatxType, status) == 0
            && (BitConverter.ToUInt16(status, 28) & Native.TypeMask) == Native.RegularType;
    }

    public static string ReadAllText(string path, int maxBytes) =>
        new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(StripBom(ReadAllBytes(path, maxBytes)));

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\xEF\xBB\xBF"u8) ? bytes.AsSpan(3) : bytes;

    private static SafeFileHandle OpenRegular(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return OpenChecked(path);
        }

        var name = Encoding.UTF8.GetBytes(Path.GetFullPath(path) + "\0");
        var fd = Native.Open(name, Native.ReadOnly | Native.NonBlocking | Native.CloseOnExec);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error == Native.NoSuchFile
                ? new UnreadableFileException("does not exist", new FileNotFoundException(null, path))
                : new UnreadableFileException($"could not be opened ({Marshal.GetPInvokeErrorMessage(error)})");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var status = new byte[256];
        if (Native.Statx(fd, new byte[1], Native.EmptyPath, Native.StatxType, status) != 0)
        {
            handle.Dispose();
            throw new UnreadableFileException($"could not be examined ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }

        var kind = BitConverter.ToUInt16(status, 28) & Native.TypeMask;
        if (kind != Native.RegularType)
        {
            handle.Dispose();
            throw new UnreadableFileException($"is {Describe(kind)}, not a regular file");
        }

        return handle;
    }

    // Elsewhere: refuse what the file system reports as not a plain file, then open it normally.
    private static SafeFileHandle OpenChecked(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw Directory.Exists(path)
                    ? new UnreadableFileException("is a directory, not a regular file")
                    : new UnreadableFileException("does not exist", new FileNotFoundException(null, path));
            }

            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception ex) when (ex is not UnreadableFileException and (IOException or UnauthorizedAccessException))
        {
            throw new UnreadableFileException($"could not be opened ({ex.Message})", ex);
        }
    }

    private static string Describe(int kind) => kind switch
    {
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x4000 => "a directory",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a plain file",
    };

    private static class Native
    {
        public const int ReadOnly = 0;
        public const int NonBlocking = 0x800;
        public const int CloseOnExec = 0x80000;
        public const int EmptyPath = 0x1000;
        public const int NoFollow = 0x100;
        public const int CurrentFolder = -100;
        public const uint StatxType = 0x1;
        public const int TypeMask = 0xF000;
        public const int RegularType = 0x8000;
        public const int NoSuchFile = 2;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Open(byte[] path, int flags);

        // statx's layout is the same on every Linux architecture; the mode is the 16-bit field at offset 28.
        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Statx(int directory, byte[] path, int flags, uint mask, byte[] status);
    }
}
