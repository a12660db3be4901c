using Vantrel.Engine.Diagnostics;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Storage;

/// <summary>A test with a fresh folder of its own and a capturing log, both gone afterwards.</summary>
public abstract class TemporaryFolderTest : IDisposable
{
    private readonly TemporaryFolder folder = new("files");

    protected string Folder => folder.Path;

    protected Log Log { get; } = new() { Capture = true };

    public void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
