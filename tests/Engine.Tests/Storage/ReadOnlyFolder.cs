using System.Diagnostics;

namespace Vantrel.Engine.Tests.Storage;

/// <summary>
/// Makes a folder refuse renames and new files for the length of a test. Permissions do not stop root
/// (CI runs as root), so there the folder is made immutable instead; the test is skipped where neither works.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string folder;
    private readonly bool immutable;

    private ReadOnlyFolder(string folder, bool immutable)
    {
        this.folder = folder;
        this.immutable = immutable;
    }

    public static ReadOnlyFolder Make(string folder)
    {
        Skip.If(OperatingSystem.IsWindows(), "read-only folders are tested on Unix");
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root")
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyFolder(folder, immutable: false);
        }

        Skip.IfNot(Run("chattr", "+i", folder), "running as root on a file system without the immutable attribute");
        return new ReadOnlyFolder(folder, immutable: true);
    }

    public void Dispose()
    {
        if (immutable)
        {
            Run("chattr", "-i", folder);
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, UseShellExecute = false })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
