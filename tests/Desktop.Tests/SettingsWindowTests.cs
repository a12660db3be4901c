/*
 * Starts the real program on a prepared settings.json and reads the window's size from the
 * screenshot it saves. The settings have to be in the run's data folder before the program starts.
 * One test covers valid sizes and the switch that overrides them, the other a file that cannot be
 * parsed. Both are skipped where there is no display.
 */
namespace Vantrel.Desktop.Tests;

/// <summary>The window the saved settings ask for, opened by the real program under the virtual display.</summary>
public sealed class SettingsWindowTests
{
    [SkippableTheory]
    [InlineData("{ \"windowWidth\": 1024, \"windowHeight\": 576 }", null, 1024, 576)]
    [InlineData("{ \"windowWidth\": 1024, \"windowHeight\": 576 }", "800x600", 800, 600)]   // --windowed wins for the run
    [InlineData("{ \"windowWidth\": 100, \"windowHeight\": 10 }", null, 320, 240)]              // no smaller than the least window
    public void The_window_opens_at_the_saved_size_unless_the_command_line_names_one(string settings, string? windowed, int width, int height)
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var run = new DesktopProcess();
        File.WriteAllText(Path.Combine(run.DataFolder, "settings.json"), settings);
        var shot = Path.Combine(run.DataFolder, "window.png");
        // With no size given the switch is left out altogether, so the saved settings decide.
        // Otherwise the spread adds the switch and its value as two arguments.
        string[] args = ["--frames", "5", "--screenshot", shot, .. windowed == null ? Array.Empty<string>() : ["--windowed", windowed]];

        var result = run.RunWindowed(null, args);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}\n{run.Log}");
        var image = PngImage.Load(shot);
        // In the last case both sides are below the least size, and 100 x 10 has to come out as
        // 320 x 240.
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    [SkippableFact]
    public void A_damaged_settings_file_is_reported_once_in_the_log_and_on_the_terminal_and_the_window_opens_at_the_default_size()
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var run = new DesktopProcess();
        // The JSON breaks off after a colon, so there is no width to read and the whole file fails
        // to parse.
        File.WriteAllText(Path.Combine(run.DataFolder, "settings.json"), "{ \"windowWidth\": ");
        var shot = Path.Combine(run.DataFolder, "window.png");

        var result = run.RunWindowed(null, "--frames", "2", "--screenshot", shot);

        // Damaged settings must not stop the program: it still ends with 0 and has drawn its
        // window.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}\n{run.Log}");
        var image = PngImage.Load(shot);
        // No --windowed is passed, so this size can only be the program's own default.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Read on another thread before the window, it still reaches both places, and only once.
        Assert.Single(run.Log.Split('\n'), l => l.Contains("Settings:", StringComparison.Ordinal) && l.Contains("kept it as", StringComparison.Ordinal));
        Assert.Contains("kept it as", result.Stderr, StringComparison.Ordinal);
        // The damaged text stays available under another name after the run, so a user's settings
        // are not lost.
        Assert.True(File.Exists(Path.Combine(run.DataFolder, "settings.json.bad")), "the damaged file is kept aside");
    }
}
