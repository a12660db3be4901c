/*
 * Plants a damaged or unusual settings file in a temporary folder, opens a SettingsStore on it and
 * checks the store's answers, the captured log and the files left on disk. PutInPlace describes
 * the planted thing before the store moves it, so that the copy set aside can be compared with it.
 * Saved values are read back through a second store on the same folder, which proves that they
 * reached the disk.
 */
using System.Text;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Storage;

namespace Vantrel.Engine.Tests.Storage;

/// <summary>Whatever is found in the settings file's place, the store starts, keeps what was there and can save again.</summary>
public sealed class SettingsFileTests : TemporaryFolderTest
{

    private string SettingsPath => Path.Combine(Folder, SettingsStore.FileName);

    /// <summary>
    /// Pairs what to plant with the words that must follow the path in the log. The first item is a
    /// kind SpecialFiles knows, such as "fifo", or else the file's literal text. The 200 nested
    /// brackets are balanced, so only their depth is wrong.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{ \"volume\": 1, \"volume\": 2 }", "has the key 'volume' twice" },
        { "[1, 2]", "holds an array where an object of settings was expected" },
        { "42", "holds a number where an object" },
        { "\"text\"", "holds a string where an object" },
        { "null", "holds null where an object" },
        { "{ \"volume\": true }", "has 'volume' = a boolean, where a number or a string was expected" },
        { "{ \"volume\": { \"x\": 1 } }", "has 'volume' = an object" },
        { "{ \"skins\": [1] }", "has 'skins' = an array" },
        { "{ \"volume\": null }", "has 'volume' = null" },
        { "{ \"volume\": 1e400 }", "has 'volume' = 1e400, a number out of range" },
        { "{ \"name\": \"\\uD800\" }", "holds text that cannot be decoded" },
        { "{ \"\\uDC00\": 1 }", "holds text that cannot be decoded" },
        { "{ \"volume\": ", "is not valid JSON" },
        { "", "is not valid JSON" },
        { "{ \"name\": \"\xFF\" }", "holds text that cannot be decoded" },
        { new string('[', 200) + new string(']', 200), "is not valid JSON" },
        { "fifo", "is a FIFO, not a regular file" },
        { "link to /dev/zero", "is a character device, not a regular file" },
        { "directory", "is a directory, not a regular file" },
        { "3 GB", $"is larger than the limit of {SettingsStore.MaxFileBytes} bytes" },
        { "unreadable", "could not be opened" },
    };

    [SkippableTheory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_as_bad_logged_once_and_the_store_starts_from_defaults(string content, string problem)
    {
        var before = PutInPlace(content);

        var store = new SettingsStore(Folder, Log);

        Assert.False(store.HasKey("volume"));
        var line = Assert.Single(Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"{SettingsPath} {problem}", line.Text, StringComparison.Ordinal);
        Assert.Equal(SettingsPath + ".bad", store.KeptAs);
        Assert.Contains(store.KeptAs!, line.Text, StringComparison.Ordinal);
        Assert.Equal(before, Describe(store.KeptAs!));

        store.SetInt("volume", 3);
        Assert.True(store.Save());
        Assert.Equal(3, new SettingsStore(Folder).GetInt("volume"));
    }

    [Fact]
    public void Earlier_bad_copies_are_never_replaced()
    {
        // The name .bad is taken, so the second copy has to go to .bad.1 and both texts survive.
        File.WriteAllText(SettingsPath + ".bad", "first");
        File.WriteAllText(SettingsPath, "second");

        var store = new SettingsStore(Folder, Log);

        Assert.Equal(SettingsPath + ".bad.1", store.KeptAs);
        Assert.Equal(("first", "second"), (File.ReadAllText(SettingsPath + ".bad"), File.ReadAllText(SettingsPath + ".bad.1")));
    }

    [SkippableFact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_never_written_over()
    {
        File.WriteAllText(SettingsPath, "{ damaged");
        SettingsStore store;
        // Read-only just while the store opens: it can read the file but not rename it. The folder
        // is writable again by the time Save runs, so the false below comes from the store
        // remembering the failure, not from permissions.
        using (ReadOnlyFolder.Make(Folder))
        {
            store = new SettingsStore(Folder, Log);
        }

        Assert.Null(store.KeptAs);
        Assert.True(Log.Contains(LogLevel.Error, $"{SettingsPath} is not valid JSON"));
        Assert.True(Log.Contains(LogLevel.Error, "it could not be kept aside, so it will not be written over"));
        store.SetInt("volume", 1);
        Assert.False(store.Save());
        Assert.True(Log.Contains(LogLevel.Error, "not saved"));
        Assert.Equal("{ damaged", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Comments_and_trailing_commas_are_read()
    {
        File.WriteAllText(SettingsPath, "{ // sound\n \"volume\": 0.5, /* who */ \"name\": \"ada\", \"level\": 3, }");

        var store = new SettingsStore(Folder, Log);

        Assert.Equal((0.5f, "ada", 3), (store.GetFloat("volume"), store.GetString("name"), store.GetInt("level")));
        // Comments and trailing commas are not logged as damage.
        Assert.Empty(Log.Lines);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_naming_the_key_and_saving_goes_on(float value)
    {
        var store = new SettingsStore(Folder, Log);
        store.SetFloat("volume", 0.5f);
        // Refused with a log entry and no exception; the 0.5 set before stays and is what gets
        // saved.
        store.SetFloat("volume", value);
        store.SetString("name", "ada");

        Assert.True(Log.Contains(LogLevel.Error, "'volume' cannot be set to"));
        Assert.True(store.Save());
        var again = new SettingsStore(Folder);
        Assert.Equal((0.5f, "ada"), (again.GetFloat("volume"), again.GetString("name")));
    }

    [Fact]
    public void A_lone_surrogate_in_a_key_or_a_text_is_refused_and_saving_goes_on()
    {
        var store = new SettingsStore(Folder, Log);
        store.SetString("name", "a\uD800");
        store.SetInt("\uDC00", 1);
        // A proper surrogate pair, which must pass; the two errors counted below come from the
        // lone halves in a value and in a key.
        store.SetString("ok", "\U0001F600");

        Assert.Equal(2, Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("unpaired surrogate", StringComparison.Ordinal)));
        Assert.True(store.Save());
        Assert.Equal("\U0001F600", new SettingsStore(Folder).GetString("ok"));
    }

    // Puts the case's file in the settings file's place; returns a description to compare the kept copy with.
    private string PutInPlace(string content)
    {
        if (!SpecialFiles.TryPut(content, SettingsPath))
        {
            // Latin-1 writes "\xFF" as the single byte FF, which is not valid UTF-8. Encoding as
            // UTF-8 would produce a valid two-byte sequence and lose the case.
            File.WriteAllBytes(SettingsPath, Encoding.Latin1.GetBytes(content));
        }

        return Describe(SettingsPath);
    }

    /// <summary>
    /// The order of the checks matters: a link is described by its target without following it, and
    /// a directory is caught before Length, which throws for one. Empty and over-1 MiB files are
    /// described by size, so the 3 GB case is not read into memory and a FIFO, whose length is 0,
    /// is not opened, which would block.
    /// </summary>
    private static string Describe(string path)
    {
        var info = new FileInfo(path);
        return info.LinkTarget is { } target ? "link " + target
            : Directory.Exists(path) ? "directory"
            : info.Length > 1024 * 1024 || info.Length == 0 ? $"file of {info.Length} bytes"
            : Convert.ToHexString(File.ReadAllBytes(path));
    }
}
