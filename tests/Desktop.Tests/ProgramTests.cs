/*
 * Runs the built program as a separate process and judges it from outside: by exit code, standard
 * error, log, files left behind and screenshot pixels. DesktopProcess supplies a data folder for
 * each test, and starts the program either in a window or plainly. Tests that need a window are
 * skipped where there is no display; those that end before a window opens run anywhere and often
 * unset the display variables to prove it. Exit code 1 means the run could not start or go on, and
 * 2 means a bad option.
 */
using Xunit.Abstractions;

namespace Vantrel.Desktop.Tests;

/// <summary>The real program in a real window: it runs, logs, draws the scene and exits as asked.</summary>
public sealed class ProgramTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void Runs_the_asked_frames_and_writes_a_screenshot_of_the_scene()
    {
        SkipWithoutDisplay();
        using var run = new DesktopProcess();
        var shot = Path.Combine(run.DataFolder, "shot.png");

        // The window size is fixed because the regions measured below are fractions of the
        // picture, chosen for this scene's framing.
        var result = run.RunWindowed(null, "--frames", "45", "--screenshot", shot, "--seed", "7", "--windowed", "960x540", "--scene", "scenes/showcase.json");

        output.WriteLine(result.Stderr);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}\n{run.Log}");
        // The steps must equal the frames: a run with a frame count advances the world once for
        // each drawn frame.
        Assert.Contains("Closing after 45 frames (45 steps)", run.Log);
        Assert.Contains($"Screenshot written to {shot}", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
        Assert.Contains("Scene scenes/showcase.json ready: 84 figures", run.Log);
        Assert.Matches(@"Start-up phases: runtime and options \+\d+ ms, .*window \+\d+ ms, .*content \+\d+ ms, first frame \+\d+ ms", run.Log);

        var image = PngImage.Load(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));
        Assert.True(image.DistinctColors() > 500, "the screenshot is nearly blank");
        // Sky above: bright and blue; the ground below it is another colour, with more green than blue.
        var sky = image.Mean(0, 0, image.Width, image.Height / 20);
        // Mean gives each channel from 0 to 1, unlike the single pixels further down, which run
        // from 0 to 255. The strip is the top 27 of 540 rows.
        Assert.True(sky.B > 0.75 && sky.B > sky.R + 0.08, $"the top of the frame is not sky: {sky}");
        // The bottom left corner, 80 by 54 pixels in this window.
        var ground = image.Mean(0, image.Height * 9 / 10, image.Width / 12, image.Height / 10);
        Assert.True(ground.G > ground.B && ground.G > 0.45, $"the bottom corner is not ground: {ground}");
        // The player's crowd stands in the lower middle: plenty of saturated blue there.
        var blue = 0;
        // The region is x 384 to 575 and y 270 to 404, which is 25,920 pixels; the 800 asked for
        // are about 3 percent of it.
        for (var y = image.Height / 2; y < image.Height * 3 / 4; y++)
        {
            for (var x = image.Width * 2 / 5; x < image.Width * 3 / 5; x++)
            {
                var (r, g, b) = image[x, y];
                // Blue has to lead both other channels by a margin, so white and grey pixels are
                // not counted however bright they are.
                if (b > 170 && b > r + 60 && b > g + 20) blue++;
            }
        }
        Assert.True(blue > 800, $"only {blue} crowd-blue pixels where the crowd stands");
    }

    [SkippableFact]
    public void A_scene_that_cannot_load_is_logged_and_the_program_exits_1()
    {
        SkipWithoutDisplay();
        using var run = new DesktopProcess();

        var result = run.RunWindowed(null, "--frames", "5", "--scene", "scenes/no-such-scene.json", "--windowed", "640x360");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("The game cannot start", run.Log);
        Assert.Contains("no-such-scene.json", run.Log);
    }

    [SkippableFact]
    public void A_level_tried_with_level_runs_in_a_throwaway_folder_and_touches_no_saved_game()
    {
        SkipWithoutDisplay();
        using var home = new DesktopProcess();
        // Only the path is made up here. The folder is not created, so finding it after the run
        // would mean that the program wrote there.
        var xdg = Path.Combine(home.DataFolder, "xdg");
        // A temporary folder of its own, so what other runs side by side leave in the shared one does not count.
        var temporary = Directory.CreateDirectory(Path.Combine(home.DataFolder, "tmp")).FullName;
        // VANTREL_DATA_DIR is unset so that a value from the machine running the tests cannot
        // decide the folder.
        var env = new Dictionary<string, string?> { ["HOME"] = home.DataFolder, ["XDG_DATA_HOME"] = xdg, ["VANTREL_DATA_DIR"] = null, ["TMPDIR"] = temporary };

        var result = DesktopProcess.RunWindowedInItsOwnFolder(env, "--level", "7", "--frames", "20", "--windowed", "640x360");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}");
        // Nothing of the game's own under the home folder (the sound server may keep its cookie there).
        Assert.False(Directory.Exists(xdg));
        // The search also covers the tmp folder made above, so a throwaway folder with vantrel in
        // its name must be gone by the time the program exits.
        Assert.Empty(Directory.GetFileSystemEntries(home.DataFolder, "*vantrel*", SearchOption.AllDirectories));

        // Named, the folder is the one used, and the log says which level was played.
        using var run = new DesktopProcess();
        Assert.Equal(0, run.RunWindowed(env, "--level", "level-07", "--frames", "20", "--windowed", "640x360").ExitCode);
        // The choice was given as a file name, and the log shows it resolved to its number in the
        // list and its full name.
        Assert.Contains("Level 7 of the list, Level 07 Take the Cells, chosen with --level level-07", run.Log);
        // The saved game lands in the named folder, in contrast to the first run, which left
        // nothing.
        Assert.True(File.Exists(Path.Combine(run.DataFolder, "playerData.json")));
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_1()
    {
        using var run = new DesktopProcess();
        // Unsetting both variables gives the same result on a machine that has a display, so this
        // test needs no skip.
        var result = run.RunPlain(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "1");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("needs a graphical display", result.Stderr);
    }

    [Fact]
    public void Version_names_the_game_and_the_commit_it_was_built_from()
    {
        using var run = new DesktopProcess();
        // No display needed: the version is answered before any window or data folder.
        var result = run.RunPlain(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--version");

        Assert.Equal(0, result.ExitCode);
        // A build from a git checkout carries the full 40 digit commit; any other build must say
        // so in the fixed wording.
        Assert.Matches(@"^Vantrel \d+\.\d+\.\d+ \(commit ([0-9a-f]{40}|unknown: built outside a git checkout)\)\s*$", result.Stdout);
        Assert.Equal("", result.Stderr);
        Assert.False(Directory.Exists(Path.Combine(run.DataFolder, "vantrel.log")));
    }

    [Fact]
    public void A_bad_option_is_named_with_the_usage_and_exits_2()
    {
        using var run = new DesktopProcess();
        var result = run.RunPlain(null, "--windowed", "big");

        // 2 sets a mistake on the command line apart from a run that failed, which exits with 1.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--windowed expects WIDTHxHEIGHT", result.Stderr);
        Assert.Contains("usage:", result.Stderr);
    }

    [SkippableFact]
    public void An_exception_escaping_the_loop_is_logged_and_the_program_exits_1()
    {
        SkipWithoutDisplay();
        using var run = new DesktopProcess();
        // A copy of the program beside a content folder without its fonts: the host fails while starting up.
        var copy = Path.Combine(run.DataFolder, "program");
        CopyFolder(AppContext.BaseDirectory, copy);
        Directory.CreateDirectory(Path.Combine(copy, "content", "scenes"));

        var result = run.RunWindowed(copy, null, "--frames", "5", "--windowed", "640x360");

        Assert.Equal(1, result.ExitCode);
        // The log must name the exception's type, and the exit code of 1 shows that the program
        // closed itself instead of crashing.
        Assert.Contains("Unhandled FileNotFoundException, closing", run.Log);
        Assert.Contains("DejaVuSans.ttf is missing", run.Log);
    }

    [SkippableTheory]
    [InlineData("level-01", "The game cannot start")] // the first level is built at the start
    [InlineData("level-05", "The game cannot go on")] // a later one is checked once the game is up
    public void A_level_with_a_content_error_is_logged_with_its_place_and_the_program_exits_1(string level, string verdict)
    {
        SkipWithoutDisplay();
        using var run = new DesktopProcess();
        var copy = Path.Combine(run.DataFolder, "program");
        CopyFolder(AppContext.BaseDirectory, copy);
        // The content is copied beside the program as well, so the damage below stays in the copy
        // and other tests keep their levels.
        CopyFolder(Engine.Content.ContentFolder.Locate(), Path.Combine(copy, "content"));
        var file = Path.Combine(copy, "content", "levels", level + ".json");
        var text = File.ReadAllText(file);
        var brace = text.IndexOf('{', StringComparison.Ordinal);
        // The key goes in right after the first brace, turning "{ ..." into "{ "bogus": 1, ...".
        // The file remains well-formed JSON, so it is the unknown key that gets reported and not a
        // syntax error.
        File.WriteAllText(file, text[..(brace + 1)] + " \"bogus\": 1," + text[(brace + 1)..]);

        // 1800 frames leave the later check time to finish while the game runs. The run must still
        // stop before reaching them, which the last assertion confirms.
        var result = run.RunWindowed(copy, null, "--frames", "1800", "--windowed", "640x360");

        Assert.True(result.ExitCode == 1, $"exit code {result.ExitCode}\n{run.Log}");
        Assert.Contains($"Content: levels/{level}.json:", run.Log);
        Assert.Contains("unknown key 'bogus'", run.Log);
        Assert.Contains(verdict, run.Log);
        Assert.DoesNotContain("Closing after 1800 frames", run.Log);
    }

    [SkippableFact]
    public void The_text_atlases_the_last_start_used_are_made_ahead_and_draw_the_same_first_frame()
    {
        SkipWithoutDisplay();
        using var run = new DesktopProcess();
        var remembered = Path.Combine(run.DataFolder, "font-atlases.txt");
        // A damaged list is only a list of nothing to make ahead.
        File.WriteAllText(remembered, "garbage\n999 bold\n12 italic\n");
        var first = Path.Combine(run.DataFolder, "first.png");
        var second = Path.Combine(run.DataFolder, "second.png");

        Assert.Equal(0, run.RunWindowed(null, "--frames", "1", "--seed", "7", "--windowed", "960x540", "--screenshot", first).ExitCode);
        var sizes = File.ReadAllLines(remembered);
        Assert.NotEmpty(sizes);
        // The pattern matches neither "garbage" nor "12 italic", so the first run must have
        // rewritten the damaged list instead of adding to it.
        Assert.All(sizes, line => Assert.Matches(@"^\d+ (bold|regular)$", line));
        // The same arguments again, but this time the list left by the first run is there to be
        // used.
        Assert.Equal(0, run.RunWindowed(null, "--frames", "1", "--seed", "7", "--windowed", "960x540", "--screenshot", second).ExitCode);

        var (a, b) = (PngImage.Load(first), PngImage.Load(second));
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (a[x, y] != b[x, y]) differing++;
            }
        }
        // Seed, size and frame count are equal in both runs, so no tolerance is needed: a single
        // differing pixel means that atlases made ahead draw differently.
        Assert.Equal(0, differing);
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_is_given_up_with_one_notice_and_the_game_runs_on()
    {
        SkipWithoutDisplay();
        Skip.If(!File.Exists("/dev/full"), "no /dev/full here to stand in for a full disk");
        using var run = new DesktopProcess();
        // Every write to /dev/full fails as on a full disk.
        File.CreateSymbolicLink(run.LogPath, "/dev/full");

        var result = run.RunWindowed(null, "--frames", "20", "--windowed", "640x360");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}");
        // The log is written to more than once in a run, so exactly one notice shows that the
        // program stops trying after the first failure.
        var notices = result.Stderr.Split('\n').Count(l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.True(notices == 1, $"{notices} notices of the failed log file:\n{result.Stderr}");
    }

    [SkippableFact]
    public void A_second_program_on_the_same_data_folder_says_so_and_exits_1_leaving_the_first_ones_log()
    {
        SkipWithoutDisplay();
        using var run = new DesktopProcess();
        // The frame count is high enough to keep this process alive for the whole test; the
        // finally block ends it.
        using var first = run.StartWindowed("--frames", "100000", "--windowed", "320x240");
        try
        {
            var deadline = DateTime.UtcNow.AddMinutes(2);
            // Once the first frame is drawn, the first program surely holds the data folder. The
            // wait also ends if that process exits or two minutes pass, and the assertion after it
            // then fails instead of hanging.
            while (!run.Log.Contains("First frame drawn", StringComparison.Ordinal) && !first.HasExited && DateTime.UtcNow < deadline)
                Thread.Sleep(100);
            Assert.Contains("First frame drawn", run.Log);
            var logBefore = run.Log;

            var second = run.RunWindowed(null, "--frames", "5", "--windowed", "320x240");

            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"the data folder {run.DataFolder} is already in use by another running Vantrel (process ", second.Stderr);
            // The first program may go on logging, so the old text must be the beginning of the
            // log, not all of it. A second program that emptied or replaced the log would break
            // this.
            Assert.StartsWith(logBefore, run.Log, StringComparison.Ordinal);
            Assert.False(first.HasExited);
        }
        finally
        {
            // In a finally block, so that a failed assertion leaves no window running. The whole
            // tree is killed and waited for because the last run needs the data folder free.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The lock dies with its holder, however it ends.
        Assert.Equal(0, run.RunWindowed(null, "--frames", "2", "--windowed", "320x240").ExitCode);
    }

    /// <summary>
    /// Copies a folder tree. The subfolders are made first because File.Copy does not create them,
    /// and the target itself is made separately for a source without subfolders. File.Copy throws
    /// if a file is already there, so the target has to be new or free of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Attribute arguments must be constants, so FOLDER marks where the test puts its own data
    /// folder, in both the value and the expected message. The last row uses /proc, where no
    /// ordinary file can be created.
    /// </summary>
    [Theory]
    [InlineData("--raise", "nosuch@5", "--raise nosuch: there is no channel asset 'nosuch'")]
    [InlineData("--play", "nosuch.wav", "--play nosuch.wav: there is no such clip in content/sounds (there are: bomb.wav,")]
    [InlineData("--record", "FOLDER", "--record FOLDER: is a folder; give the name of a file to record into")]
    [InlineData("--record", "/proc/vantrel.rpl", "--record /proc/vantrel.rpl: cannot be written (")]
    public void An_option_naming_what_is_not_there_is_refused_with_exit_2_before_any_window(string option, string value, string error)
    {
        using var run = new DesktopProcess();
        value = value.Replace("FOLDER", run.DataFolder, StringComparison.Ordinal);
        // With no display the program would exit with 1 and say so. Exit code 2 without that
        // message proves that the option is checked first.
        var result = run.RunPlain(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--data-dir", run.DataFolder, option, value, "--frames", "1");

        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith($"Vantrel: {error.Replace("FOLDER", run.DataFolder, StringComparison.Ordinal)}", result.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("needs a graphical display", result.Stderr);
    }

    [SkippableFact]
    public void A_recording_that_cannot_be_written_later_is_reported_in_one_line_and_the_run_ends_well()
    {
        SkipWithoutDisplay();
        using var run = new DesktopProcess();
        // /dev/full can be opened but every write to it fails, so the recording passes the check
        // made at the start and only breaks during the run.
        var result = run.RunWindowed(null, "--frames", "300", "--windowed", "320x240", "--record", "/dev/full");

        Assert.Equal(0, result.ExitCode);
        // Exactly one line of standard error may name the file, however many frames follow the
        // failed write.
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("/dev/full", StringComparison.Ordinal));
        Assert.Contains("Recording to /dev/full stopped after", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", result.Stderr + run.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_data_folder_is_called_read_only_not_in_use_by_the_process_named_in_its_old_lock()
    {
        // A drive mounted read-only, with the lock file of a run long gone: in a mount namespace of its own.
        using var run = new DesktopProcess();
        // The script receives the data folder as "$0". It mounts an empty file system there,
        // writes the lock file while that is still possible, then remounts it read-only and starts
        // the program. The private mount namespace keeps all this from the rest of the machine.
        // DISPLAY only has to be set so that the run is not refused for lacking a display.
        var result = DesktopProcess.RunScript(
            $"unshare -m sh -c 'mount -t tmpfs tmpfs \"$0\" && echo 123 > \"$0/vantrel.lock\" && mount -o remount,ro \"$0\" && exec $PROGRAM --data-dir \"$0\" --frames 1' '{run.DataFolder}'",
            new Dictionary<string, string?> { ["DISPLAY"] = ":0" });

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"Vantrel: the data folder {run.DataFolder} is read-only: make it writable", result.Stderr);
        // The lock file names process 123, but a folder that cannot be written says nothing about
        // another program running, so that message must not appear.
        Assert.DoesNotContain("in use", result.Stderr);
    }

    /// <summary>
    /// Has to come first in a test, before a process is started. A null reason means a display is
    /// available; otherwise Skip.If ends the test as skipped and shows the reason.
    /// </summary>
    private static void SkipWithoutDisplay()
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
    }
}
