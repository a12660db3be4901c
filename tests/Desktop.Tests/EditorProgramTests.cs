/*
 * Launches the built desktop program in a real window through DesktopProcess and judges it from
 * outside, by exit code, stderr, log and screenshot. One test opens a shipped level and checks
 * that it is drawn and left unchanged, the other passes paths that must be turned away. Both skip
 * when no display can be had.
 */
using Vantrel.Desktop.Editing;

namespace Vantrel.Desktop.Tests;

/// <summary>The level editor in the real program's window: it opens a level, draws it with its panels and closes clean.</summary>
public sealed class EditorProgramTests
{
    [SkippableFact]
    public void The_editor_opens_a_shipped_level_draws_it_from_above_and_exits_0_leaving_the_file_as_it_was()
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var run = new DesktopProcess();
        var shot = Path.Combine(run.DataFolder, "editor.png");
        var level = Path.Combine(Engine.Content.ContentFolder.Locate(), "levels", "level-07.json");
        var before = File.ReadAllText(level);

        var result = run.RunWindowed(null, "--edit", "levels/level-07.json", "--frames", "5", "--screenshot", shot, "--windowed", "1280x720");

        // Read before the asserts so that a bad exit code is reported together with the log.
        var log = File.ReadAllText(Path.Combine(run.DataFolder, EditorApp.LogFileName));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}\n{log}");
        Assert.Matches(@"Editor: levels/level-07\.json, \d+ pieces, 0 content errors", log);
        Assert.DoesNotContain("[Error]", log);
        Assert.Equal(before, File.ReadAllText(level));
        var image = PngImage.Load(shot);
        Assert.True(image.DistinctColors() > 200, "the screenshot is nearly blank");

        // The palette and the panel are dark; the level between them is lit ground.
        var palette = image.Mean(10, 400, 180, 200);
        // Both sample areas are fixed pixels of the 1280x720 window asked for above, so a change
        // to that size or to the panel layout means choosing them anew.
        var view = image.Mean(260, 300, 200, 200);
        Assert.True(palette.R < 0.25 && palette.G < 0.25, $"no palette on the left: {palette}");
        Assert.True(view.G > 0.4, $"no level in the view: {view}");
    }

    /// <summary>
    /// The second path starts with levels/ but climbs out of it, so looking at the prefix alone
    /// would let it through.
    /// </summary>
    [SkippableTheory]
    [InlineData("assets/managers.json", "levels/NAME.json")]
    [InlineData("levels/../assets/x.json", "levels/NAME.json")]
    public void A_file_that_is_not_a_level_is_refused_with_exit_1(string file, string expected)
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var run = new DesktopProcess();

        // The frame limit ends the run even if the editor opens the file after all.
        var result = run.RunWindowed(null, "--edit", file, "--frames", "5");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(expected, result.Stderr, StringComparison.Ordinal);
    }
}
