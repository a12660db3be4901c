using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Storage;

namespace Vantrel.Engine.Tests.Storage;

public sealed class FileSafetyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-files-").FullName;
    private readonly Log log = new() { Capture = true };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(".bad")]
    [InlineData(".old")]
    public void Kept_aside_files_are_numbered_and_never_replace_an_earlier_copy(string suffix)
    {
        var path = Path.Combine(folder, "settings.json");
        var kept = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, $"copy {i}");
            kept.Add(DamagedFiles.KeepAside(path, suffix, log));
        }

        Assert.Equal([path + suffix, path + suffix + ".1", path + suffix + ".2"], kept);
        Assert.Equal(["copy 0", "copy 1", "copy 2"], kept.Select(k => File.ReadAllText(k!)));
        Assert.False(File.Exists(path));
        Assert.Null(DamagedFiles.KeepAside(path, suffix, log));
        Assert.Empty(log.Lines);
    }

    [SkippableFact]
    public void A_file_that_cannot_be_moved_stays_in_place_and_the_log_says_so()
    {
        var path = Path.Combine(folder, "playerData.json");
        File.WriteAllText(path, "{ damaged");
        using (ReadOnlyFolder.Make(folder))
        {
            Assert.Null(DamagedFiles.KeepAside(path, ".bad", log));
        }

        Assert.Equal("{ damaged", File.ReadAllText(path));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_write_has_its_own_temporary_and_a_failed_write_leaves_the_old_file_and_no_temporary()
    {
        var path = Path.Combine(folder, "playerData.json");
        Assert.NotEqual(AtomicFile.TemporaryPathFor(path), AtomicFile.TemporaryPathFor(path));
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");
        Assert.Equal("two", File.ReadAllText(path));

        Directory.CreateDirectory(Path.Combine(folder, "taken"));
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(Path.Combine(folder, "taken"), "x"));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Fact]
    public void Stale_temporaries_of_dead_writers_are_removed_and_a_live_writers_are_kept()
    {
        var path = Path.Combine(folder, "settings.json");
        var dead = $"{path}.2147483000.{Guid.NewGuid():N}.tmp";
        var live = $"{path}.1.{Guid.NewGuid():N}.tmp";
        var other = Path.Combine(folder, "notes.tmp");
        foreach (var file in new[] { dead, live, other, AtomicFile.TemporaryPathFor(path) })
        {
            File.WriteAllText(file, "half");
        }

        Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(folder, log));
        Assert.Equal(new[] { live, other }.Order(), Directory.GetFiles(folder).Order());
    }
}
