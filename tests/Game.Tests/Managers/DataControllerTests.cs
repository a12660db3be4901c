/*
 * Checks how the player's progress is read from the save file, pushed into the game's variables
 * and written back, including damaged, missing and unreadable files. A Rig connects the data
 * controller, the variables and the levels to a headless host whose data folder is a temporary
 * one. The files are laid out before Init, because Init does the loading. A "freshInstall" marker
 * in the settings store decides whether Init treats the run as a first launch, so tests that
 * expect a save to be loaded set it beforehand. Saves go through a write queue, which has to be
 * flushed before the file is read.
 */
using System.Text.Json.Nodes;
using Vantrel.Data;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Storage;
using R3;
using Vantrel.Managers;
using Vantrel.Tests.Shared;

namespace Vantrel.Game.Tests.Managers;

public sealed class DataControllerTests : IDisposable
{
    /// <summary>
    /// Every value differs from its default (0 coins, 1 completed level, volume 1 and so on), so a
    /// fallback to defaults cannot pass for a load. Several tests replace exact pieces of this
    /// text, so its spacing matters to them.
    /// </summary>
    private const string Good = """
        {
          "levelIndex": 3,
          "coins": 250,
          "completedLevelsCount": 7,
          "levelProgressIndex": 2,
          "soundVolume": 0.5,
          "soundMuted": true,
          "tapticActive": false,
          "unlockedSkins": [ { "skinIndex": 0, "categoryIndex": 1 }, { "skinIndex": 3, "categoryIndex": 1 } ],
          "selectedSkins": [ { "skinIndex": 3, "categoryIndex": 1 } ]
        }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// folder and none sees another's save.
    /// </summary>
    private readonly TemporaryFolder data = new("save");

    private string Folder => data.Path;

    private string SavePath => Path.Combine(Folder, DataControllerSO.FileName);

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_first_launch_writes_the_defaults_in_key_order_sets_the_marker_and_pushes_them()
    {
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host, levelCount: 1);
        // Sound volume and taptic are moved off their defaults first, so the checks below show
        // that Init pushes defaults over existing values.
        rig.soundVolume.Value = 0.3f;
        rig.tapticActive.Value = false;

        rig.data.Init();

        var keys = JsonNode.Parse(File.ReadAllText(SavePath))!.AsObject().Select(kv => kv.Key);
        Assert.Equal(new[] { "levelIndex", "coins", "completedLevelsCount", "levelProgressIndex", "soundVolume", "soundMuted", "tapticActive", "unlockedSkins", "selectedSkins" }, keys);
        // A new store reads the folder again, which proves that the marker was saved and not just
        // set in memory.
        Assert.Equal(1, new SettingsStore(Folder).GetInt("freshInstall"));
        Assert.Equal((0f, 0f, 1f, 0f, 1f, false, true), (rig.levelIndex.Value, rig.currency.Value, rig.completedLevels.Value, rig.progressBarIndex.Value, rig.soundVolume.Value, rig.soundMuted.Value, rig.tapticActive.Value));
        Assert.Empty(rig.unlockedSkins.List);
        // Checks the indented layout. Line endings are normalised so that the check holds on every
        // platform.
        Assert.Contains("\n  \"coins\": 0,", File.ReadAllText(SavePath).ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_saved_values_are_pushed_in_order_and_the_level_loads_between_the_coins_and_the_progress()
    {
        MarkLaunched();
        File.WriteAllText(SavePath, Good);
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host, levelCount: 5);
        var order = new List<string>();
        // Each variable adds its name when it changes, and the level instance adds the level's
        // name, so one list shows how the two kinds of event interleave.
        foreach (var v in new Vantrel.Variables.Variable[] { rig.tapticActive, rig.soundVolume, rig.soundMuted, rig.currency, rig.levelIndex, rig.progressBarIndex, rig.completedLevels })
        {
            v.Changed.Subscribe(_ => order.Add(v.Name));
        }

        rig.levelInstance.Changed.Subscribe(_ => order.Add(rig.levelInstance.Value?.Name ?? "no level"));
        rig.level.Init();
        // Changes raised while the level manager starts do not count; only those from loading the
        // data are compared.
        order.Clear();
        rig.data.Init();

        // The level index is reported twice before level 3 appears. The progress values come after
        // the level, so code that reacts to them already finds it loaded.
        Assert.Equal(new[] { "tapticActive", "soundVolume", "soundMuted", "currency", "levelIndex", "levelIndex", "level 3", "progressBarIndex", "completedLevels" }, order);
        Assert.Equal((3f, 250f, 7f, 2f, 0.5f, true, false), (rig.levelIndex.Value, rig.currency.Value, rig.completedLevels.Value, rig.progressBarIndex.Value, rig.soundVolume.Value, rig.soundMuted.Value, rig.tapticActive.Value));
        Assert.Equal(new[] { (0, 1), (3, 1) }, rig.unlockedSkins.List.Select(s => (s.skinIndex, s.categoryIndex)));
        // The variable's list holds the same SkinData objects as the loaded record, not copies.
        Assert.Same(rig.data.playerData!.selectedSkins[0], rig.selectedSkins.List[0]);
        // Loading an intact file must not rewrite it.
        Assert.Equal(Good, File.ReadAllText(SavePath));
    }

    [Fact]
    public void Saving_truncates_counters_copies_the_skin_lists_and_twice_gives_the_same_file()
    {
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host, levelCount: 1);
        rig.data.Init();
        // Counters are cut towards zero: 12.9 becomes 12, 4.7 becomes 4 and -0.5 becomes 0, where
        // rounding down would give -1.
        rig.currency.Value = 12.9f;
        rig.levelIndex.Value = 4.7f;
        rig.completedLevels.Value = -0.5f;
        rig.soundVolume.Value = 0.25f;
        rig.unlockedSkins.List.Add(new SkinData(3, 1));
        rig.selectedSkins.List.Add(new SkinData(3, 1));

        rig.data.SavePlayerData();
        // SavePlayerData only queues the write, so reading the file without a flush could give the
        // old text.
        host.World.Writes.Flush();
        var first = File.ReadAllText(SavePath);
        // If saving appended the skins to the record's lists instead of replacing them, this
        // second save would contain them twice.
        rig.data.SavePlayerData();
        host.World.Writes.Flush();

        Assert.Equal(first, File.ReadAllText(SavePath));
        var saved = JsonNode.Parse(first)!;
        Assert.Equal(12, (int)saved["coins"]!);
        Assert.Equal(4, (int)saved["levelIndex"]!);
        Assert.Equal(0, (int)saved["completedLevelsCount"]!);
        Assert.Equal(0.25, (double)saved["soundVolume"]!);
        Assert.Equal(3, (int)saved["selectedSkins"]![0]!["skinIndex"]!);
    }

    [Fact]
    public void A_missing_variable_saves_as_false_or_0()
    {
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host);
        rig.data.Init();
        // The references are removed after Init, so loading runs normally and only saving meets
        // the missing variables.
        rig.data.currency = null;
        rig.data.tapticActive = null;

        rig.data.SavePlayerData();
        host.World.Writes.Flush();

        var saved = JsonNode.Parse(File.ReadAllText(SavePath))!;
        Assert.Equal(0, (int)saved["coins"]!);
        Assert.False((bool)saved["tapticActive"]!);
    }

    [Fact]
    public void A_restart_on_the_same_folder_finds_coins_level_skins_and_settings_as_they_were()
    {
        // The first host is disposed at the end of this block, before the second opens the same
        // folder. There is no flush here, so the queued save must reach the disk by then.
        using (var host = HeadlessHost.Create(dataFolder: Folder))
        {
            var rig = new Rig(host, levelCount: 5).Start();
            rig.currency.Value = 340;
            rig.levelIndex.Value = 4;
            rig.completedLevels.Value = 9;
            rig.progressBarIndex.Value = 3;
            rig.soundVolume.Value = 0.4f;
            rig.soundMuted.Value = true;
            rig.tapticActive.Value = false;
            rig.unlockedSkins.List.Add(new SkinData(2, 1));
            rig.selectedSkins.List.Add(new SkinData(2, 1));
            rig.data.SavePlayerData();
        }

        using var again = HeadlessHost.Create(dataFolder: Folder);
        var next = new Rig(again, levelCount: 5).Start();

        Assert.Equal((340f, 4f, 9f, 3f, 0.4f, true, false), (next.currency.Value, next.levelIndex.Value, next.completedLevels.Value, next.progressBarIndex.Value, next.soundVolume.Value, next.soundMuted.Value, next.tapticActive.Value));
        // Exactly one level may be live, and it must be the saved one and not the first.
        Assert.Equal("level 4", Assert.Single(next.LiveLevels()).Name);
        Assert.Equal((2, 1), next.unlockedSkins.List.Select(s => (s.skinIndex, s.categoryIndex)).Single());
        Assert.Equal((2, 1), next.selectedSkins.List.Select(s => (s.skinIndex, s.categoryIndex)).Single());
        Assert.Equal(150f, next.coins.PlayerSkinCost);
    }

    [Fact]
    public void A_later_launch_without_a_file_writes_the_defaults_and_keeps_other_settings()
    {
        // The marker is present but there is no save file, so this counts as a later launch with
        // the progress missing.
        var store = MarkLaunched();
        store.SetInt("other", 5);
        store.Save();
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host);

        rig.data.Init();

        Assert.True(File.Exists(SavePath));
        // Unlike a first launch, this path must leave unrelated settings alone.
        Assert.Equal(5, new SettingsStore(Folder).GetInt("other"));
        Assert.Equal(1f, rig.completedLevels.Value);
    }

    [Fact]
    public void A_first_launch_with_an_old_file_keeps_it_aside_clears_the_settings_and_starts_from_defaults()
    {
        // The store holds a setting but not the marker, so the save beside it belongs to an
        // earlier installation.
        var store = new SettingsStore(Folder);
        store.SetInt("other", 5);
        store.Save();
        File.WriteAllText(SavePath, Good);
        // The ".old" name is already taken, which forces the next free one, ".old.1"; the earlier
        // copy must not be overwritten.
        File.WriteAllText(SavePath + ".old", "an earlier one");
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host);

        rig.data.Init();

        Assert.Equal(0f, rig.currency.Value);
        Assert.Equal(Good, File.ReadAllText(SavePath + ".old.1"));
        Assert.Equal("an earlier one", File.ReadAllText(SavePath + ".old"));
        var settings = new SettingsStore(Folder);
        Assert.False(settings.HasKey("other"));
        Assert.Equal(1, settings.GetInt("freshInstall"));
        Assert.True(host.World.Log.Contains(LogLevel.Warning, "the old save is kept as " + SavePath + ".old.1"));
    }

    [Fact]
    public void A_damaged_settings_store_counts_as_a_later_launch_so_the_progress_is_kept()
    {
        // The marker is in the text, but the store cannot be parsed. Treating that as a first
        // launch would put a good save aside and lose the player's progress.
        File.WriteAllText(Path.Combine(Folder, SettingsStore.FileName), "{ \"freshInstall\": 1, broken");
        File.WriteAllText(SavePath, Good);
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host, levelCount: 5);

        rig.data.Init();

        Assert.Equal(250f, rig.currency.Value);
        Assert.Equal(Good, File.ReadAllText(SavePath));
        Assert.True(File.Exists(Path.Combine(Folder, SettingsStore.FileName + ".bad")));
        Assert.False(File.Exists(SavePath + ".old"));
        // A second launch on the same folder must load the save too, so recovering from the
        // damaged store must not leave the game looking newly installed.
        using var again = HeadlessHost.Create(dataFolder: Folder);
        var next = new Rig(again, levelCount: 5);
        next.data.Init();
        Assert.Equal(250f, next.currency.Value);
    }

    /// <summary>
    /// The truncated text ends inside the third key. The last two rows are valid JSON with the
    /// wrong kind of root, so they get past the parser and need a check of their own.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles() => new()
    {
        // name, file text (or a marker), the error that must be logged
        { "truncated", Good[..60], "could not be read" },
        { "random bytes", "\u0007\u00ff\u0013garbage{{", "could not be read" },
        { "empty", "", "it is empty" },
        { "not an object", "[1, 2, 3]", "not an object" },
        { "null", "null", "not an object" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_cannot_be_parsed_is_kept_aside_reported_and_the_game_starts_from_defaults(string name, string text, string error)
    {
        MarkLaunched();
        File.WriteAllText(SavePath, text);
        // Occupies the ".bad" name, so the damaged file has to go to ".bad.1" and the earlier copy
        // survives.
        File.WriteAllText(SavePath + ".bad", "an earlier damaged save");
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host);

        rig.data.Init();

        Assert.Equal(0f, rig.currency.Value);
        Assert.Equal(1f, rig.completedLevels.Value);
        Assert.Equal(text, File.ReadAllText(SavePath + ".bad.1"));
        Assert.Equal("an earlier damaged save", File.ReadAllText(SavePath + ".bad"));
        // The first check wants the path in the message, the second the particular reason.
        Assert.True(host.World.Log.Contains(LogLevel.Error, $"DataController| {SavePath} could not be read"), name);
        Assert.True(host.World.Log.Contains(LogLevel.Error, error), name);
        // Init has already put a readable file with the defaults where the damaged one was.
        Assert.Equal(0, JsonNode.Parse(File.ReadAllText(SavePath))!["coins"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("folder", "is a directory, not a regular file")]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("huge", "is larger than the limit of 1048576 bytes")]
    public void Something_unreadable_in_place_of_the_file_starts_from_defaults_without_blocking(string kind, string problem)
    {
        MarkLaunched();
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(SavePath);
                break;
            case "fifo":
                // Opening a FIFO for reading normally blocks until something writes to it, so the
                // kind of file must be found out before it is opened. The mkfifo command has to
                // exist on the machine.
                System.Diagnostics.Process.Start("mkfifo", SavePath).WaitForExit();
                break;
            default:
                // Trailing spaces keep the JSON valid, so its size, over 2 MiB against a limit of
                // 1 MiB, is the only reason to refuse it.
                File.WriteAllText(SavePath, Good + new string(' ', 2 * 1024 * 1024));
                break;
        }

        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host);

        rig.data.Init();

        Assert.Equal((0f, 1f), (rig.currency.Value, rig.completedLevels.Value));
        Assert.True(host.World.Log.Contains(LogLevel.Error, $"DataController| {SavePath} {problem}; starting from defaults"), problem);
        // Whatever was there is kept aside, and a fresh save takes its place.
        Assert.True(PlayerDataExists(SavePath + ".bad"), kind);
        Assert.True(File.Exists(SavePath));
    }

    /// <summary>
    /// Each row names the field expected to fall back, the text to replace, its replacement and the
    /// error to be logged. In the last row one broken entry is dropped from the list and the other
    /// entry stays.
    /// </summary>
    [Theory]
    [InlineData("coins", "\"coins\": 250,", "", "\"coins\" is missing")]
    [InlineData("coins", "\"coins\": 250,", "\"coins\": \"lots\",", "\"coins\" should be a whole number, got the text \"lots\"")]
    [InlineData("coins", "\"coins\": 250,", "\"coins\": -40,", "\"coins\" is -40, which cannot be negative")]
    [InlineData("levelIndex", "\"levelIndex\": 3,", "\"levelIndex\": -1,", "\"levelIndex\" is -1, which cannot be negative")]
    [InlineData("soundMuted", "\"soundMuted\": true,", "\"soundMuted\": 1,", "\"soundMuted\" should be true or false, got the number 1")]
    [InlineData("soundVolume", "\"soundVolume\": 0.5,", "\"soundVolume\": 7,", "\"soundVolume\" is 7, outside 0 to 1")]
    [InlineData("unlockedSkins", "{ \"skinIndex\": 0, \"categoryIndex\": 1 }, ", "{ \"skinIndex\": \"x\" }, ", "\"unlockedSkins\"[0] should be an object")]
    public void A_bad_key_takes_its_default_with_an_error_and_every_good_value_is_kept(string key, string replace, string with, string error)
    {
        MarkLaunched();
        var text = Good.Replace(replace, with, StringComparison.Ordinal);
        File.WriteAllText(SavePath, text);
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host, levelCount: 5);

        rig.Start();

        var expected = new PlayerData { levelIndex = 3, coins = 250, completedLevelsCount = 7, levelProgressIndex = 2, soundVolume = 0.5f, soundMuted = true, tapticActive = false };
        var defaults = new PlayerData();
        // Reflection covers each public field of the record except the skin lists, so a new field
        // is compared too and needs a value in the expected record if the save sets one.
        foreach (var field in typeof(PlayerData).GetFields().Where(f => f.FieldType != typeof(List<SkinData>)))
        {
            // Only the damaged field may have its default. For the skin row no field here matches
            // the key, so all of them must keep their saved values.
            var want = field.Name == key ? field.GetValue(defaults) : field.GetValue(expected);
            Assert.Equal(want, field.GetValue(rig.data.playerData));
        }

        Assert.Equal(key == "unlockedSkins" ? 1 : 2, rig.unlockedSkins.List.Count);
        Assert.Single(rig.selectedSkins.List);
        Assert.True(host.World.Log.Contains(LogLevel.Error, $"DataController| {SavePath}: {error}"), error);
        // One bad key gives one error; a fault must not set off further reports about the good
        // values.
        Assert.Equal(1, host.World.Log.Lines.Count(l => l.Level == LogLevel.Error));
        // The file as it was found is kept even though most of it could be used.
        Assert.Equal(text, File.ReadAllText(SavePath + ".bad"));
        // The repaired record is written, so the next launch starts clean.
        using var again = HeadlessHost.Create(dataFolder: Folder);
        new Rig(again, levelCount: 5).Start();
        Assert.DoesNotContain(again.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The doubled backslash puts a JSON escape into the file, not the character itself. Such an
    /// escape names half of a surrogate pair, which is not valid text on its own. In the last row
    /// "levelIndex" also appears a second time, and this later, bad value is the one reported.
    /// </summary>
    [Theory]
    [InlineData("\"coins\": 250,", "\"coins\": 250, \"coins\": 250,", "\"coins\" is given more than once; the last one is kept")]
    [InlineData("[ { \"skinIndex\": 3, \"categoryIndex\": 1 } ]", "[ { \"skinIndex\": 3, \"categoryIndex\": 1, \"categoryIndex\": 1 } ]", "\"selectedSkins\"[0]: \"categoryIndex\" is given more than once")]
    [InlineData("\"coins\": 250,", "\"coins\": 250, \"\\uD800\": 1,", "a key that is not valid text (a lone surrogate escape) is left out")]
    [InlineData("\"coins\": 250,", "\"coins\": 250, \"note\": \"\\uDC00\", \"levelIndex\": \"\\uD83D\",", "\"levelIndex\" should be a whole number, got the text \"\\uD83D\"")]
    public void A_repeated_key_or_a_lone_surrogate_keeps_the_good_values_aside_a_copy_and_saving_works(string replace, string with, string error)
    {
        MarkLaunched();
        var text = Good.Replace(replace, with, StringComparison.Ordinal);
        // Guards the test data: a replacement that matched nothing would leave the file intact and
        // test nothing.
        Assert.NotEqual(Good, text);
        File.WriteAllText(SavePath, text);
        File.WriteAllText(SavePath + ".bad", "an earlier damaged save");
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host, levelCount: 5);

        rig.Start();

        // The level index is not compared, because the last row spoils it.
        Assert.Equal((250f, 7f), (rig.currency.Value, rig.completedLevels.Value));
        Assert.Equal(2, rig.unlockedSkins.List.Count);
        Assert.Single(rig.selectedSkins.List);
        Assert.True(host.World.Log.Contains(LogLevel.Error, $"DataController| {SavePath}: {error}"), error);
        Assert.Equal(text, File.ReadAllText(SavePath + ".bad.1"));

        // Loading such a file must also leave a record that can be changed and written again, so a
        // save is made and read back.
        rig.currency.Value = 400;
        rig.data.SavePlayerData();
        host.World.Writes.Flush();
        Assert.Equal(400, JsonNode.Parse(File.ReadAllText(SavePath))!["coins"]!.GetValue<int>());
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Text.Contains("before Init", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_old_save_loadable()
    {
        MarkLaunched();
        File.WriteAllText(SavePath, Good);
        // What a save killed between the temporary file and the rename leaves behind: the old file and a torn temporary.
        var torn = $"{SavePath}.999999999.{Guid.NewGuid():N}.tmp";
        File.WriteAllText(torn, Good[..40]);
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host, levelCount: 5);

        rig.data.Init();

        Assert.Equal(250f, rig.currency.Value);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
        // After a normal save the cleanup finds exactly one stale temporary, the torn one.
        rig.data.SavePlayerData();
        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(Folder));
        Assert.False(File.Exists(torn));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_once_and_the_values_stay_in_memory()
    {
        using var host = HeadlessHost.Create(dataFolder: Folder);
        var rig = new Rig(host);
        rig.data.Init();
        rig.currency.Value = 77;
        // A folder where the file goes makes every write fail, for root too.
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);

        rig.data.SavePlayerData();
        host.World.Writes.Flush();
        rig.data.SavePlayerData();
        host.World.Writes.Flush();

        // Both saves fail, but the error is logged once, so a lasting fault does not fill the log.
        Assert.Equal(1, host.World.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith($"DataController| Could not save {SavePath}", StringComparison.Ordinal)));
        // The record takes the new value even though it could not be written, so a later save can
        // still store it.
        Assert.Equal(77, rig.data.playerData!.coins);
        // With the folder gone the next save succeeds, and the recovery is logged.
        Directory.Delete(SavePath);
        rig.data.SavePlayerData();
        host.World.Writes.Flush();
        Assert.Equal(77, JsonNode.Parse(File.ReadAllText(SavePath))!["coins"]!.GetValue<int>());
        Assert.True(host.World.Log.Contains(LogLevel.Info, "DataController| Saving to " + SavePath + " works again"));
    }

    /// <summary>
    /// File.Exists is false for a directory, and in the folder case a directory is what was put
    /// aside.
    /// </summary>
    private static bool PlayerDataExists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// Makes the next Init count as a later launch by saving the marker to disk, so it has to run
    /// before that Init. The store is returned for tests that add further settings; they must call
    /// Save again.
    /// </summary>
    private SettingsStore MarkLaunched()
    {
        var store = new SettingsStore(Folder);
        store.SetInt("freshInstall", 1);
        store.Save();
        return store;
    }
}
