/*
 * Checks how files are kept whole when they are damaged, replaced or left behind by a stopped
 * writer. KeepAside renames a bad file, AtomicFile writes through a temporary, and
 * RemoveStaleTemporaries clears away abandoned ones. The base class supplies the folder and the
 * log that the tests inspect.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Storage;

namespace Vantrel.Engine.Tests.Storage;

public sealed class FileSafetyTests : TemporaryFolderTest
{

    [Theory]
    [InlineData(".bad")]
    [InlineData(".old")]
    public void Kept_aside_files_are_numbered_and_never_replace_an_earlier_copy(string suffix)
    {
        var path = Path.Combine(Folder, "settings.json");
        var kept = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, $"copy {i}");
            kept.Add(DamagedFiles.KeepAside(path, suffix, Log));
        }

        // The first copy gets the bare suffix; later ones add .1 and .2 because the earlier names
        // are taken.
        Assert.Equal([path + suffix, path + suffix + ".1", path + suffix + ".2"], kept);
        Assert.Equal(["copy 0", "copy 1", "copy 2"], kept.Select(k => File.ReadAllText(k!)));
        Assert.False(File.Exists(path));
        // With no file left to move, the result is null and nothing is logged.
        Assert.Null(DamagedFiles.KeepAside(path, suffix, Log));
        Assert.Empty(Log.Lines);
    }

    [SkippableFact]
    public void A_file_that_cannot_be_moved_stays_in_place_and_the_log_says_so()
    {
        var path = Path.Combine(Folder, "playerData.json");
        File.WriteAllText(path, "{ damaged");
        // Renaming changes the folder, so a read-only folder blocks the move while the file itself
        // stays readable.
        using (ReadOnlyFolder.Make(Folder))
        {
            Assert.Null(DamagedFiles.KeepAside(path, ".bad", Log));
        }

        Assert.Equal("{ damaged", File.ReadAllText(path));
        // Null is also the answer for a missing file; the error line is what distinguishes a
        // failed move.
        var line = Assert.Single(Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_write_has_its_own_temporary_and_a_failed_write_leaves_the_old_file_and_no_temporary()
    {
        var path = Path.Combine(Folder, "playerData.json");
        Assert.NotEqual(AtomicFile.TemporaryPathFor(path), AtomicFile.TemporaryPathFor(path));
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");
        Assert.Equal("two", File.ReadAllText(path));

        Directory.CreateDirectory(Path.Combine(Folder, "taken"));
        // The target is a directory, which a file cannot replace, so the write fails.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(Path.Combine(Folder, "taken"), "x"));
        // GetFiles leaves out directories, so a forgotten temporary would show up beside the one
        // expected file.
        Assert.Equal([path], Directory.GetFiles(Folder));
    }

    [Fact]
    public void Stale_temporaries_of_dead_writers_are_removed_and_live_writers_and_other_files_are_kept()
    {
        var path = Path.Combine(Folder, "settings.json");
        var dead = $"{path}.2147483000.{Guid.NewGuid():N}.tmp";
        // Has the same form as the dead name, but its number belongs to a running writer, so it
        // must stay.
        var live = $"{path}.1.{Guid.NewGuid():N}.tmp";
        var other = Path.Combine(Folder, "notes.tmp");
        foreach (var file in new[] { dead, live, other, AtomicFile.TemporaryPathFor(path) })
        {
            File.WriteAllText(file, "half");
        }

        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(Folder, Log));
        // Of four files only the dead writer's goes; the plain .tmp file and this process's own
        // temporary remain with the live one.
        Assert.Equal(3, Directory.GetFiles(Folder).Length);
        Assert.False(File.Exists(dead));
    }
}
