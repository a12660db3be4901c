/*
 * Runs the desktop program as a child process and judges its replay feature by exit codes, output
 * and log. One test records a session in a window, plays it back headless and compares the state
 * hashes printed by both runs. The other two write replay files by hand and check that bad ones
 * are refused with the right message. Each test owns a DesktopProcess whose data folder holds its
 * replay files, and Hashes picks the hash texts out of what a run prints.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Vantrel.Desktop.Tests;

/// <summary>A run recorded in the window plays back in another process with no display, to the same state hash.</summary>
public sealed partial class ReplayTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_session_recorded_in_the_window_replays_headless_in_another_process_to_its_state_hash()
    {
        // A reason other than null means that no window can be opened here, so the test is skipped
        // with that text rather than failed.
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var run = new DesktopProcess();
        var path = Path.Combine(run.DataFolder, "run.rpl");

        var recorded = run.RunWindowed(null, "--scene", "scenes/arena.json", "--frames", "240", "--seed", "11", "--record", path, "--hash-every", "80");
        Assert.True(recorded.ExitCode == 0, $"exit code {recorded.ExitCode}\n{recorded.Stderr}\n{run.Log}");
        var hashes = Hashes().Matches(recorded.Stdout).Select(m => m.Value).ToList();
        // Cutting each match at its last space leaves only its label. 240 frames with a hash every
        // 80 give three numbered hashes, then one without a number. That last one has to be the
        // closing hash, as the next line takes it for the final state.
        Assert.Equal(["frame 80 state hash", "frame 160 state hash", "frame 240 state hash", "state hash"], hashes.Select(h => h[..h.LastIndexOf(' ')]));
        var final = hashes[^1][^16..];

        // Playback uses the same interval of 80 as the recording, so the two lists of hashes line
        // up entry by entry.
        var played = run.RunPlain(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--replay", path, "--headless", "--hash-every", "80");
        output.WriteLine(played.Stdout + played.Stderr);

        Assert.True(played.ExitCode == 0, $"exit code {played.ExitCode}\n{played.Stdout}\n{played.Stderr}");
        // The closing line checked below also contains text that the pattern matches, so only as
        // many matches as the recording had are compared.
        Assert.Equal(hashes, Hashes().Matches(played.Stdout).Select(m => m.Value).Take(hashes.Count));
        Assert.Contains($"replay matches the recording: state hash {final}", played.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_replay_or_one_of_other_content_is_refused_and_other_content_runs_when_asked()
    {
        using var run = new DesktopProcess();
        var path = Path.Combine(run.DataFolder, "run.rpl");
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        // One frame line and 59 repeats of it make the 60 frames that the end line states.
        File.WriteAllText(path, "vantrel-replay 1\nseed 1\nscene scenes/arena.json\ncontent sha256:00\nframes\nd 0.016666668\ns 1280 720 1\nf 0,0 0,0 0 - - -\nr 59\nend 60 0000000000000000\n");

        var other = run.RunPlain(noDisplay, "--replay", path, "--headless");
        Assert.Equal(1, other.ExitCode);
        Assert.Contains("Vantrel: run.rpl was recorded with other content (sha256:00); this content is sha256:", other.Stderr, StringComparison.Ordinal);
        Assert.Contains("Run it anyway with --ignore-digest", other.Stderr, StringComparison.Ordinal);

        // Asked to go on, it runs to its end and says the hash is not the recorded one.
        var anyway = run.RunPlain(noDisplay, "--replay", path, "--headless", "--ignore-digest");
        // Exit code 3 tells a run that finished on another hash from a replay that was refused,
        // which gives 1.
        Assert.Equal(3, anyway.ExitCode);
        Assert.Contains("going on as asked", anyway.Stderr, StringComparison.Ordinal);
        Assert.Matches(@"state hash [0-9a-f]{16} after 60 frames", anyway.Stdout);
        Assert.Contains("but the recording ended on 0000000000000000: the run drifted", anyway.Stdout, StringComparison.Ordinal);

        File.WriteAllText(path, "vantrel-replay 1\nseed 1\nscene scenes/arena.json\ncontent sha256:00\nframes\nd 0.016666668\nf 0,0");
        var damaged = run.RunPlain(noDisplay, "--replay", path, "--headless");
        Assert.Equal(1, damaged.ExitCode);
        Assert.Equal("Vantrel: run.rpl: line 7: a frame before the delta (d) and screen (s) lines that it needs", damaged.Stderr.Trim());
        Assert.Equal("", damaged.Stdout);
    }

    [Fact]
    public void A_replay_that_cannot_be_read_within_bounds_is_refused_in_one_line_and_leaves_no_temporary_folder()
    {
        using var run = new DesktopProcess();
        // A temporary folder of its own, so what other runs side by side leave in the shared one does not count.
        var temporary = Directory.CreateDirectory(Path.Combine(run.DataFolder, "tmp")).FullName;
        // On Unix .NET takes its temporary path from TMPDIR, so the last assertion can look for
        // leftovers in this folder.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["TMPDIR"] = temporary };
        const string Head = "vantrel-replay 1\nseed 1\nscene scenes/arena.json\ncontent sha256:00\n";
        // A null text asks for a FIFO instead of a file. In the first case one frame plus
        // 2147483647 repeats is 2147483648, one more than an int holds, so the count has to be
        // refused without overflowing. The second error breaks off inside the long name, which is
        // why the messages are compared by their start.
        var cases = new (string Name, string? Text, string Error)[]
        {
            ("repeat.rpl", Head + "frames\nd 0.016666668\ns 1280 720 1\nf 0,0 0,0 0 - - -\nr 2147483647\nend 2147483648 0000000000000000\n", "repeat.rpl: line 9: the repeat count 2147483647 takes the replay past 1000000 frames"),
            ("name.rpl", Head + $"save {new string('a', 300)} AAAA\nframes\n", "name.rpl: line 5: the saved file name 'aaaa"),
            ("fifo.rpl", null, "fifo.rpl: is a FIFO, not a regular file"),
        };
        foreach (var (name, text, error) in cases)
        {
            var path = Path.Combine(run.DataFolder, name);
            if (text != null) File.WriteAllText(path, text);
            else System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();

            var result = run.RunPlain(noDisplay, "--replay", path, "--headless");

            Assert.True(result.ExitCode == 1, $"{name}: exit {result.ExitCode}\n{result.Stderr}");
            // Exactly one line that is not empty may reach stderr, so a stack trace after the
            // message fails the test.
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"Vantrel: {error}", line, StringComparison.Ordinal);
        }

        // A replay whose scene line names a level says so and leaves no folder behind either.
        var level = Path.Combine(run.DataFolder, "level.rpl");
        // The digest in Head fits no real content, so --ignore-digest is needed for the scene line
        // to be the reason for the refusal.
        File.WriteAllText(level, Head.Replace("scenes/arena.json", "levels/level-01.json", StringComparison.Ordinal) + "frames\nend 0 0000000000000000\n");
        var scene = run.RunPlain(noDisplay, "--replay", level, "--headless", "--ignore-digest");
        Assert.Equal(1, scene.ExitCode);
        Assert.Contains("levels/level-01.json", scene.Stderr, StringComparison.Ordinal);
        Assert.Contains("is not a scene but a level", scene.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", scene.Stderr, StringComparison.Ordinal);
        // The three cases and the level replay all ran with this temporary folder, so one look
        // covers the four of them.
        Assert.Empty(Directory.GetDirectories(temporary, "vantrel-replay-*"));
    }

    /// <summary>
    /// The optional group lets one pattern match both the numbered hashes and the closing one. The
    /// 16 hex digits stand at the end of each match, where the first test cuts them off.
    /// </summary>
    [GeneratedRegex(@"(frame \d+ )?state hash [0-9a-f]{16}")]
    private static partial Regex Hashes();
}
