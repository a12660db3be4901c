/*
 * Covers Preferences on top of a SettingsStore: defaults, saving and reading back, repair of
 * values edited by hand, key bindings, and sharing with a World. Open builds both over a folder,
 * so opening the same folder again stands for a restart and sees only what Save put on disk. Tests
 * of damaged input write the settings file first and open it afterwards.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Storage;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Storage;

public sealed class PreferencesTests
{
    /// <summary>
    /// Store and preferences get the same log, so a test that passes its own sees the warnings of
    /// both; without one a throwaway log is used.
    /// </summary>
    private static Preferences Open(string folder, Log? log = null)
    {
        log ??= new Log();
        return new Preferences(new SettingsStore(folder, log), log);
    }

    [Fact]
    public void Every_value_survives_a_restart_and_a_fresh_folder_starts_from_the_defaults()
    {
        using var folder = new TemporaryFolder("prefs");
        var fresh = Open(folder.Path);
        Assert.Equal((false, (1280, 720), 1f, false, false, true),
            (fresh.Fullscreen, fresh.WindowSize, fresh.UiScale, fresh.ReducedMotion, fresh.ColorBlindSafe, fresh.Keys.IsDefault));

        fresh.Fullscreen = true;
        fresh.WindowSize = (1600, 900);
        fresh.UiScale = 1.5f;
        fresh.ReducedMotion = true;
        fresh.ColorBlindSafe = true;
        Assert.True(fresh.Keys.TryBind(KeyAction.Restart, Key.T, out _));
        Assert.True(fresh.Save());

        // A second store reads the file afresh, so nothing can pass by still being in memory. Up
        // was not rebound and must keep its default beside the changed Restart.
        var again = Open(folder.Path);
        Assert.Equal((true, (1600, 900), 1.5f, true, true, Key.T, Key.Up),
            (again.Fullscreen, again.WindowSize, again.UiScale, again.ReducedMotion, again.ColorBlindSafe, again.Keys[KeyAction.Restart], again.Keys[KeyAction.Up]));
    }

    [Theory]
    [InlineData("5", 2f)]          // beyond the largest
    [InlineData("0.1", 0.75f)]     // below the smallest
    [InlineData("1.3", 1.25f)]     // between two steps: the nearest one
    [InlineData("\"big\"", 1f)]    // not a number: the default
    public void A_hand_edited_interface_scale_is_brought_onto_the_screens_steps(string stored, float expected)
    {
        using var folder = new TemporaryFolder("prefs-scale");
        // The stored text goes in as raw JSON, so the quoted case becomes a string where a number
        // belongs. Width 5 and height 99999 lie outside the limits on opposite sides, and each is
        // pulled to its own limit.
        File.WriteAllText(folder.File(SettingsStore.FileName), $"{{ \"uiScale\": {stored}, \"windowWidth\": 5, \"windowHeight\": 99999 }}");
        var prefs = Open(folder.Path);
        Assert.Equal(expected, prefs.UiScale);
        Assert.Equal((Preferences.MinWindowWidth, Preferences.MaxWindowSide), prefs.WindowSize);
    }

    [Fact]
    public void Window_sizes_step_through_the_list_and_round_to_the_first()
    {
        using var folder = new TemporaryFolder("prefs-size");
        var prefs = Open(folder.Path);
        var seen = new List<(int, int)>();
        // One step per entry visits the whole list once. Starting at the default 1280x720, the
        // fourth step wraps from 2560x1440 to 1024x576, and the fifth is back at the start.
        for (var i = 0; i < Preferences.WindowSizes.Count; i++)
        {
            prefs.WindowSize = prefs.NextWindowSize();
            seen.Add(prefs.WindowSize);
        }
        Assert.Equal([(1600, 900), (1920, 1080), (2560, 1440), (1024, 576), (1280, 720)], seen);
    }

    [Theory]
    [InlineData("{ \"key.Restart\": \"F12\" }", "two actions have the same key")]        // Screenshot keeps F12
    [InlineData("{ \"key.Restart\": \"Banana\" }", "not a key that can be bound")]
    [InlineData("{ \"key.Pause\": \"LeftShift\" }", "not a key that can be bound")]
    public void Saved_keys_that_cannot_all_hold_leave_every_default_and_say_why(string file, string problem)
    {
        using var folder = new TemporaryFolder("prefs-keys");
        File.WriteAllText(folder.File(SettingsStore.FileName), file);
        var log = new Log();
        var lines = new List<LogLine>();
        // The sink has to be in place before Open, because the warning is written while the saved
        // keys are being read.
        log.AddSink(new ListSink(lines));
        var prefs = Open(folder.Path, log);
        // A rejected binding must not be half applied: the whole set of keys reads as default.
        Assert.True(prefs.Keys.IsDefault);
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Preferences_read_before_the_world_are_the_worlds_own_and_must_be_of_its_folder()
    {
        using var folder = new TemporaryFolder("prefs-ahead");
        File.WriteAllText(folder.File(SettingsStore.FileName), "{ \"windowWidth\": 1600, \"windowHeight\": 900, \"best\": 7 }");
        var ahead = Open(folder.Path);

        // A trailing separator names the same folder.
        using (var world = new World(new WorldOptions { DataFolder = folder.Path + Path.DirectorySeparatorChar, Preferences = ahead }))
        {
            Assert.Same(ahead, world.Preferences);
            // One store: a setting written through the world and the window size changed through the preferences both survive the save.
            Assert.Same(ahead.Store, world.Settings);
            // SetInt alone is not what saves: the Save below goes through the preferences and must
            // carry 8, not the 7 they read at the start.
            world.Settings.SetInt("best", 8);
            ahead.WindowSize = (1024, 576);
            Assert.True(ahead.Save());
        }
        var reread = Open(folder.Path);
        Assert.Equal(((1024, 576), 8), (reread.WindowSize, reread.Store.GetInt("best")));

        using var other = new TemporaryFolder("prefs-other");
        // The preferences belong to the first folder, so a world on another one refuses them, and
        // the message has to name the folder that was asked for.
        var error = Assert.Throws<ArgumentException>(() => new World(new WorldOptions { DataFolder = other.Path, Preferences = ahead }));
        Assert.Contains(other.Path, error.Message, StringComparison.Ordinal);
    }

    private sealed class ListSink(List<LogLine> lines) : ILogSink
    {
        public void Write(LogLine line) => lines.Add(line);
    }
}
