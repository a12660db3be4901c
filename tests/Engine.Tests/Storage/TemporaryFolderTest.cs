using Vantrel.Engine.Diagnostics;

namespace Vantrel.Engine.Tests.Storage;

/// <summary>A test with a fresh folder of its own and a capturing log, both gone afterwards.</summary>
public abstract class TemporaryFolderTest : IDisposable
{
    protected string Folder { get; } = Directory.CreateTempSubdirectory("vantrel-files-").FullName;

    protected Log Log { get; } = new() { Capture = true };

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
