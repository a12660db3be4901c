using System.Diagnostics;

namespace Vantrel.Engine.Tests.Storage;

/// <summary>Things that can stand where a file is expected, by name, for tables of damaged files.</summary>
public static class SpecialFiles
{
    public const long Huge = 3L * 1024 * 1024 * 1024;

    /// <summary>
    /// Puts the named thing at <paramref name="path"/>: "fifo", "link to /dev/zero", "directory", "3 GB" (sparse),
    /// "unreadable". False for any other name (the caller writes it as text). Skips where the thing cannot be had.
    /// </summary>
    public static bool TryPut(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                Skip.If(OperatingSystem.IsWindows(), "no FIFOs here");
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                return true;
            case "link to /dev/zero":
                Skip.If(OperatingSystem.IsWindows(), "no /dev/zero here");
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "directory":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return true;
            case "3 GB":
                using (var big = File.Create(path))
                {
                    big.SetLength(Huge);
                }

                return true;
            case "unreadable":
                Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "permissions do not stop root");
                File.WriteAllText(path, "{}");
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(path, UnixFileMode.None);
                }

                return true;
            default:
                return false;
        }
    }
}
