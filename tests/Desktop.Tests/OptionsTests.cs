/*
 * Tests the command line without starting the program: DesktopOptions.Parse turns arguments into
 * an options object, or returns null with a message in error. The cases cover single values,
 * combinations that exclude or require each other, and the help text. Two small helpers are
 * checked here as well: DisplayCheck, which decides from environment variables whether a display
 * exists, and BuildInfo.Split, which takes a build stamp apart.
 */
namespace Vantrel.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed's "-4" begins with a dash and must still be taken as the value of --seed, not
        // as another option.
        var o = DesktopOptions.Parse(
            ["--frames", "120", "--screenshot", "out/a.png", "--data-dir", "d", "--seed", "-4", "--windowed", "800x600", "--figures", "2000"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(120, o.Frames);
        // Paths come back absolute, resolved against the current folder, so the expected values
        // are built with GetFullPath too.
        Assert.Equal(Path.GetFullPath("out/a.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal(-4, o.Seed);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(2000, o.ExtraFigures);
    }

    [Fact]
    public void No_options_mean_an_endless_run_in_the_default_window()
    {
        var o = DesktopOptions.Parse([], out _)!;

        // Null stands for no limit; zero cannot mean that, since --frames 0 is refused.
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal((DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight), (o.Width, o.Height));
    }

    /// <summary>
    /// Each row is one option with one value. The --raise rows lack the frame, put a slash in the
    /// channel name and use frame 0, which is too low because frames count from 1. The last two
    /// rows are refused for the option's name itself, the second because it has no dashes.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames expects")]
    [InlineData("--frames", "-3", "--frames expects")]
    [InlineData("--frames", "ten", "--frames expects")]
    [InlineData("--seed", "1.5", "--seed expects")]
    [InlineData("--windowed", "800", "--windowed expects")]
    [InlineData("--windowed", "100x100", "--windowed expects")]
    [InlineData("--windowed", "800x600x2", "--windowed expects")]
    [InlineData("--figures", "1000000", "--figures expects")]
    [InlineData("--raise", "uiPlay", "--raise expects CHANNEL@FRAME")]
    [InlineData("--raise", "ui/Play@3", "--raise expects CHANNEL@FRAME")]
    [InlineData("--raise", "uiPlay@0", "--raise expects CHANNEL@FRAME")]
    [InlineData("--fullscreen", "1", "unknown option '--fullscreen'")]
    [InlineData("frames", "1", "unknown option 'frames'")]
    public void A_bad_value_is_refused_with_its_name(string option, string value, string message)
    {
        var o = DesktopOptions.Parse([option, value], out var error);

        // A refusal is a null result together with a message; callers need to check for null
        // before using the options.
        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_flags_and_the_replay_options_are_read()
    {
        var o = DesktopOptions.Parse(["--replay", "run.rpl", "--headless", "--hash-every", "60", "--ignore-digest"], out var error)!;

        Assert.Null(error);
        Assert.Equal(Path.GetFullPath("run.rpl"), o.ReplayPath);
        Assert.True(o.Headless && o.IgnoreDigest);
        // --watch and --autoplay are parsed in calls of their own because each is refused beside
        // --replay. Autoplay with --record is allowed.
        Assert.True(DesktopOptions.Parse(["--watch"], out _)!.Watch);
        Assert.True(DesktopOptions.Parse(["--autoplay", "--record", "a.rpl"], out _)!.Autoplay);
        Assert.Equal(60, o.HashEvery);
        Assert.False(DesktopOptions.Parse([], out _)!.Watch);
    }

    /// <summary>
    /// Rows of three kinds: options that need --replay, options that exclude each other, and values
    /// that are missing or malformed. In "--watch --scene" the flag takes no value, so --scene is
    /// the last argument and has none. An empty path and a blank level are refused like missing
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, "--headless needs --replay FILE")]
    [InlineData(new[] { "--record", "a.rpl", "--replay", "b.rpl" }, "--record and --replay can't be used together")]
    [InlineData(new[] { "--hash-every", "0" }, "--hash-every expects a whole number of at least 1, got '0'")]
    [InlineData(new[] { "--record", "" }, "--record expects a file path")]
    [InlineData(new[] { "--watch", "--scene" }, "option --scene needs a value")]
    [InlineData(new[] { "--ignore-digest" }, "--ignore-digest needs --replay FILE")]
    [InlineData(new[] { "--replay", "a.rpl", "--seed", "3" }, "--seed can't be used with --replay: the replay brings its own seed, scene and input")]
    [InlineData(new[] { "--replay", "a.rpl", "--scene", "scenes/arena.json" }, "--scene can't be used with --replay")]
    [InlineData(new[] { "--replay", "a.rpl", "--autoplay" }, "--autoplay can't be used with --replay")]
    [InlineData(new[] { "--record", "a.rpl", "--figures", "10" }, "--figures can't be recorded")]
    [InlineData(new[] { "--record", "a.rpl", "--raise", "uiPlay@10" }, "--raise can't be used with --record or --replay")]
    [InlineData(new[] { "--replay", "a.rpl", "--watch" }, "--watch can't be used with --record or --replay")]
    [InlineData(new[] { "--replay", "a.rpl", "--level", "3" }, "--level can't be used with --replay")]
    [InlineData(new[] { "--record", "a.rpl", "--level", "3" }, "--level can't be recorded")]
    [InlineData(new[] { "--level", " " }, "--level expects a level number or a level file's name")]
    public void Options_that_do_not_go_together_or_lack_their_form_are_refused(string[] args, string message)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        // Only the start is compared, since some rows give just the first part of a longer
        // message.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Help_lists_every_option_once_with_its_form()
    {
        var help = DesktopCommandLine.HelpText();

        foreach (var option in new[] { "--frames <N>", "--screenshot <PATH>", "--data-dir <PATH>", "--seed <N>", "--windowed <WxH>",
                     "--figures <N>", "--play <CLIP>", "--scene <FILE>", "--level <N|NAME>", "--autoplay", "--record <FILE>", "--replay <FILE>", "--headless",
                     "--hash-every <N>", "--ignore-digest", "--watch", "--help", "--version" })
        {
            // A line counts when it begins with the option, or has it after a comma, as when a
            // shorter form is listed first. Assert.Single fails both when an option is missing
            // from the help and when it is listed twice.
            Assert.Single(help.Split('\n'), line => line.TrimStart().StartsWith(option, StringComparison.Ordinal) || line.Contains(", " + option, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_level_is_read_as_given()
    {
        // The level stays the text that was typed; whether it is a number or a file name is
        // settled later by LevelStart.Apply, which has the scene's level list at hand.
        Assert.Equal("level-07", DesktopOptions.Parse(["--level", "level-07"], out _)!.Level);
        Assert.Null(DesktopOptions.Parse([], out _)!.Level);
    }

    [Fact]
    public void An_option_without_its_value_is_refused()
    {
        Assert.Null(DesktopOptions.Parse(["--seed", "1", "--frames"], out var error));
        Assert.Equal("option --frames needs a value", error);
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    [InlineData("  ", null, false)]
    public void A_display_is_there_when_either_variable_names_one(string? x11, string? wayland, bool expected)
    {
        // HasDisplay gets its lookup as a function, so the test supplies the variables without
        // touching the real environment. Empty and blank values count as unset.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Raised_channels_are_read_in_order_with_their_frames()
    {
        var o = DesktopOptions.Parse(["--raise", "uiPlay@10", "--raise", "levelCompleted@30"], out var error)!;

        Assert.Null(error);
        // A repeated --raise adds to the list instead of replacing the earlier one, and without
        // the option the list is empty, not null.
        Assert.Equal(new[] { ("uiPlay", 10), ("levelCompleted", 30) }, o.Raises);
        Assert.Empty(DesktopOptions.Parse([], out _)!.Raises);
    }

    /// <summary>
    /// The stamp is split at the plus sign. A stamp without one, or with nothing after it, has a
    /// null commit instead of an empty string.
    /// </summary>
    [Theory]
    [InlineData("0.3.0+1bd45e494929965273c501fb5b0f9728b72adcf6", "0.3.0", "1bd45e494929965273c501fb5b0f9728b72adcf6")]
    [InlineData("0.3.0", "0.3.0", null)]
    [InlineData("0.3.0+", "0.3.0", null)]
    public void The_build_stamp_splits_into_version_and_commit(string stamp, string version, string? commit) =>
        Assert.Equal((version, commit), BuildInfo.Split(stamp));
}
