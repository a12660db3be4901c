/*
 * Checks how DataFolderLock.TryAcquire answers a path it cannot use and one it can. xUnit builds a
 * new instance for each case, so the constructor and Dispose give every case its own temporary
 * folder. The first test prepares a bad path and reads the exception's text; the second holds the
 * lock while it looks at what the folder contains.
 */
using Vantrel.Engine.Storage;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TemporaryFolder temporary = new("lock");

    private readonly string folder;

    public DataFolderLockTests() => folder = temporary.Path;

    public void Dispose() => temporary.Dispose();

    [Theory]
    [InlineData("a file", "is a file, not a folder: move it away")]
    [InlineData("/proc", "/proc is not an ordinary folder and cannot hold the game's files (")]
    [InlineData("/sys/kernel/vantrel-test", "/sys/kernel/vantrel-test cannot be created (")]
    [InlineData("a folder for the lock", "holds a folder named vantrel.lock where a file of the game goes: remove that folder")]
    public void A_folder_that_cannot_serve_says_which_problem_it_has_and_what_to_do(string kind, string problem)
    {
        // A kind that starts with a slash is itself the path, so "/proc" is tried as it stands;
        // the others are built at "data" inside the temporary folder.
        var path = kind.StartsWith('/') ? kind : Path.Combine(folder, "data");
        if (kind == "a file") File.WriteAllText(path, "not a folder");
        // CreateDirectory makes "data" as well, so the only obstacle is the folder sitting at the
        // lock file's name.
        if (kind == "a folder for the lock") Directory.CreateDirectory(Path.Combine(path, DataFolderLock.FileName));

        var error = Assert.Throws<DataFolderException>(() => DataFolderLock.TryAcquire(path, out _));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.EndsWith("choose another data folder with --data-dir or VANTREL_DATA_DIR.", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("in use", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_usable_folder_is_locked_with_the_process_id_and_no_probe_is_left_behind()
    {
        using var held = DataFolderLock.TryAcquire(folder, out _);

        Assert.NotNull(held);
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(Path.Combine(folder, DataFolderLock.FileName)));
    }
}
