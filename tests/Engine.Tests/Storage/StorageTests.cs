/*
 * Checks how the engine puts data on disk: records as JSON, settings, atomic file writes, the
 * choice of data folder and the log file. The tests that touch files create a HeadlessHost and
 * work inside its data folder, while the JSON and folder-choice tests run on values alone.
 * SaveRecord and its base are the sample whose fields the JSON test expects in a fixed order.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Storage;

namespace Vantrel.Engine.Tests.Storage;

public class BaseRecord
{
    public int first = 1;
}

public sealed class SaveRecord : BaseRecord
{
    public string name = "x";
    public List<int> items = new() { 1, 2 };
    /// <summary>
    /// A property, so it is absent from the expected JSON although it is public.
    /// </summary>
    public float Total => first * 2;

    /// <summary>
    /// The attribute is what brings a private field into the JSON; it is declared last and written
    /// last.
    /// </summary>
    [Serialized]
    private int hidden = 3;

    public int Hidden => hidden;
}

public sealed class StorageTests
{
    [Fact]
    public void Records_are_written_pretty_with_fields_in_declaration_order_and_read_back()
    {
        var json = JsonRecords.Serialize(new SaveRecord { first = 5, name = "n" });

        Assert.Equal("{\n  \"first\": 5,\n  \"name\": \"n\",\n  \"items\": [\n    1,\n    2\n  ],\n  \"hidden\": 3\n}", json.ReplaceLineEndings("\n"));
        // Keys out of order, a comment, a trailing comma and the unknown key "extra" are accepted.
        var back = JsonRecords.Deserialize<SaveRecord>("{ \"name\": \"m\", /* note */ \"first\": 2, \"hidden\": 9, \"extra\": 1, }")!;
        Assert.Equal((2, "m", 9), (back.first, back.name, back.Hidden));
    }

    [Fact]
    public void Settings_keep_ints_floats_and_strings_across_a_reload()
    {
        using var host = HeadlessHost.Create();
        var store = new SettingsStore(host.DataFolder);
        store.SetInt("freshInstall", 1);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "ada");
        store.Save();

        var again = new SettingsStore(host.DataFolder);
        Assert.Equal(1, again.GetInt("freshInstall"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("ada", again.GetString("name"));
        Assert.Equal(7, again.GetInt("missing", 7));
        // A stored string read as an int gives 0 and does not throw.
        Assert.Equal(0, again.GetInt("name"));
        again.DeleteAll();
        Assert.False(again.HasKey("volume"));
    }

    [Fact]
    public void Atomic_writes_replace_the_file_and_leave_no_temporary_behind()
    {
        using var host = HeadlessHost.Create();
        var path = Path.Combine(host.DataFolder, "sub", "playerData.json");
        // The folder "sub" does not exist yet, so the write has to create it.
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");

        Assert.Equal("two", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [SkippableFact]
    public void An_atomic_write_that_cannot_finish_leaves_the_old_file_whole()
    {
        using var host = HeadlessHost.Create();
        var folder = Path.Combine(host.DataFolder, "saves");
        var path = Path.Combine(folder, "playerData.json");
        AtomicFile.WriteAllText(path, "one");

        // The file itself stays writable; only a write through a temporary in its folder is refused.
        Exception? failure;
        using (ReadOnlyFolder.Make(folder))
        {
            failure = Record.Exception(() => AtomicFile.WriteAllText(path, "two"));
        }

        // Either exception will do; a null failure, meaning the write went through, fails here.
        Assert.True(failure is IOException or UnauthorizedAccessException, $"expected the write to fail, got {failure?.GetType().Name ?? "no error"}");
        Assert.Equal("one", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("/opt/x", "/env", "/xdg", "/opt/x")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/vantrel")]
    [InlineData(null, null, null, "/home/p/.local/share/vantrel")]
    [InlineData(null, null, "relative", "/home/p/.local/share/vantrel")]
    public void The_data_folder_is_the_option_then_the_variable_then_the_user_folder(string? option, string? env, string? xdg, string expected)
    {
        // A null entry stands for an unset variable. The option wins, then VANTREL_DATA_DIR as
        // given, then XDG_DATA_HOME with "vantrel" appended; a relative XDG_DATA_HOME is passed
        // over in favour of HOME.
        var vars = new Dictionary<string, string?> { ["VANTREL_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/p" };
        Assert.Equal(expected, DataFolder.Resolve(option, k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public void Log_lines_carry_level_text_and_context_and_reach_the_file()
    {
        using var host = HeadlessHost.Create();
        var path = Path.Combine(host.DataFolder, "vantrel.log");
        using (var sink = new FileLogSink(path))
        {
            host.World.Log.AddSink(sink);
            var obj = host.World.CreateObject("wall");
            host.World.Log.Warning("low", obj);
            // Detached before the using block disposes it, so that the log holds no closed sink;
            // disposal also comes before the file is read.
            host.World.Log.RemoveSink(sink);
        }

        var line = Assert.Single(host.World.Log.Lines);
        Assert.Equal((LogLevel.Warning, "low"), (line.Level, line.Text));
        Assert.Contains("[Warning] low (wall)", File.ReadAllText(path), StringComparison.Ordinal);
    }
}
