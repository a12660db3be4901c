namespace Vantrel.Tests.Shared;

/// <summary>
/// A fresh folder of the test's own under the system's temporary folder ("vantrel-NAME-" and a random tail), gone with
/// everything in it when disposed, read-only entries too.
/// </summary>
public sealed class TemporaryFolder : IDisposable
{
    public TemporaryFolder(string name) => Path = Directory.CreateTempSubdirectory($"vantrel-{name}-").FullName;

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        if (!Directory.Exists(Path))
        {
            return;
        }

        foreach (var entry in new DirectoryInfo(Path).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            entry.Attributes = FileAttributes.Normal;
        }

        Directory.Delete(Path, recursive: true);
    }
}
