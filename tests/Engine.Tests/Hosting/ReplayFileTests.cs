/*
 * Pins down the replay text format from both sides: what ReplayWriter writes must read back bit
 * for bit, and what ReplayFile cannot accept must be refused with a message naming the file and,
 * where there is one, the line. The round trip goes through a temporary file, while most damaged
 * texts are put together from the Header, Body and End constants and read from a string. Further
 * tests cover paths that are not regular files, bytes that are not text, and a replay whose
 * content digest differs from the content at hand.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Hosting;

public sealed class ReplayFileTests
{
    private const string Header = "vantrel-replay 1\nruntime test\nseed -3\nscene scenes/arena.json\ncontent sha256:ab\nframes\n";
    private const string Body = "d 0.016666668\ns 1280 720 1\nf 1,2 0,0 0 - - -\nr 2\n";
    /// <summary>
    /// The frame count must match the frames read, and the hash must have its full 16 hex digits.
    /// </summary>
    private const string End = "end 3 00000000000000ff\n";

    [Fact]
    public void Every_input_of_a_frame_reads_back_to_the_same_bits()
    {
        var path = Path.GetTempFileName();
        try
        {
            var screen = new Screen { Width = 800, Height = 600, DpiScale = 1.5f };
            // Fractions such as 0.1 and -1e-7 have no exact binary form, so a writer that rounded
            // its decimals would fail the comparison below.
            var input = new InputSnapshot { PointerPosition = new Vector2(0.1f, 719.25f), PointerDelta = new Vector2(-1e-7f, 3f), PadConnected = true };
            input.Buttons[2] = true;
            input.Keys.UnionWith([Key.Space, Key.A, Key.F12]);
            input.PadAxes[(int)PadAxis.LeftY] = -0.33333334f;
            input.PadButtons[(int)PadButton.RightStick] = true;
            input.Touches.Add(new Touch(3, new Vector2(5.5f, 6f), new Vector2(0.25f, -1f), TouchPhase.Moved));
            // The extremes are deliberate: the lowest int as the seed, and a saved file with the
            // byte 255, which is not valid text by itself.
            var header = new Replay { Seed = int.MinValue, Scene = "scenes/x.json", ContentDigest = "sha256:00", SavedFiles = [("playerData.json", [1, 2, 255])] };
            // The writer is disposed at the end of this block, before the file is read back.
            using (var writer = new ReplayWriter(path, header))
            {
                writer.Frame(1f / 60f, screen, input);
                // The same frame again, which the writer must fold into a repeat count.
                writer.Frame(1f / 60f, screen, input);
                // Changes the same Screen instance that the earlier frames were given. Those must
                // still read back as 800 wide, so the writer has to take the values at the time of
                // the call.
                screen.Width = 1024;
                // An empty snapshot after a busy one shows that no input is carried over: the pad
                // must read as disconnected again.
                writer.Frame(0.1f / 3f, screen, new InputSnapshot());
                // Writes the closing line; a file without it is refused as cut short. The top bit
                // of this hash is set, so reading it as a signed number would overflow.
                writer.Finish(0xfedcba9876543210UL);
            }

            var replay = ReplayFile.Read(path);

            Assert.Equal((int.MinValue, "scenes/x.json", "sha256:00", 0xfedcba9876543210UL), (replay.Seed, replay.Scene, replay.ContentDigest, replay.FinalHash));
            Assert.Equal([1, 2, 255], Assert.Single(replay.SavedFiles).Bytes);
            Assert.Equal(3, replay.Frames.Count);
            foreach (var frame in replay.Frames.Take(2))
            {
                var read = frame.Input;
                Assert.Equal((1f / 60f, 800, 600, 1.5f), (frame.Delta, frame.Width, frame.Height, frame.DpiScale));
                Assert.Equal(input.PointerPosition, read.PointerPosition);
                Assert.Equal(input.PointerDelta, read.PointerDelta);
                Assert.Equal(input.Buttons, read.Buttons);
                Assert.True(input.Keys.SetEquals(read.Keys));
                Assert.True(read.PadConnected);
                Assert.Equal(input.PadAxes, read.PadAxes);
                Assert.Equal(input.PadButtons, read.PadButtons);
                Assert.Equal(input.Touches, read.Touches);
            }

            Assert.Equal((0.1f / 3f, 1024), (replay.Frames[2].Delta, replay.Frames[2].Width));
            Assert.False(replay.Frames[2].Input.PadConnected);
            // The second frame repeats the first: written as a count, not a second line.
            Assert.Contains("\nr 1\n", File.ReadAllText(path), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each row breaks one rule of the format. Two rows probe the cap of 1000000 frames: Body holds
    /// 3, so r 999997 fills it exactly and the next f line is refused, while r 2147483647 would
    /// overflow an int if simply added to the 3. The key 7 is refused because keys go by name,
    /// although a plain enum parse would take a number. The overlong file name is shortened inside
    /// its message.
    /// </summary>
    [Theory]
    [InlineData("", "run.rpl: line 0: the file is empty: not a replay")]
    [InlineData("PK\u0003\u0004 zip", "run.rpl: line 1: not a replay file")]
    [InlineData("vantrel-replay 2\n", "run.rpl: line 1: replay format version 2; this build reads version 1")]
    [InlineData("vantrel-replay x\n", "run.rpl: line 1: the format version 'x' is not a whole number")]
    [InlineData("vantrel-replay 1\nseed 1\n", "run.rpl: ends after line 2 in its header: the recording was cut short")]
    [InlineData("vantrel-replay 1\nseed 1\nscene a\nframes\n", "run.rpl: line 4: the header has no content line")]
    [InlineData("vantrel-replay 1\ncolour blue\n", "run.rpl: line 2: 'colour blue' is not a header entry")]
    [InlineData("vantrel-replay 1\nsave ../../.bashrc AAAA\n", "run.rpl: line 2: the saved file name '../../.bashrc' is not a plain file name")]
    [InlineData("vantrel-replay 1\nsave a.json ***\n", "run.rpl: line 2: the saved file a.json is not valid base64")]
    [InlineData(Header + Body, "run.rpl: ends after line 10 (3 frames) without its end line: the recording was cut short")]
    [InlineData(Header + "d 0.016666668\ns 1280 720 1\nf 1,2 0,0 0 - -", "run.rpl: line 9: expected POINTER DELTA BUTTONS KEYS PAD TOUCHES, got '1,2 0,0 0 - -'")]
    [InlineData(Header + "f 1,2 0,0 0 - - -\n", "run.rpl: line 7: a frame before the delta (d) and screen (s) lines")]
    [InlineData(Header + Body + "#!&garbage\n" + End, "run.rpl: line 11: '#!&garbage' is not a replay entry")]
    [InlineData(Header + "d NaN\n", "run.rpl: line 7: the delta 'NaN' is not a finite number")]
    [InlineData(Header + "d 0.1\ns 1280 720 1\nf 1,2 0,0 9 - - -\n", "run.rpl: line 9: the buttons 9 name a button past the 3 there are")]
    [InlineData(Header + "d 0.1\ns 1280 720 1\nf 1,2 0,0 0 Space,Hyper - -\n", "run.rpl: line 9: 'Hyper' is not a key")]
    [InlineData(Header + "d 0.1\ns 1280 720 1\nf 1,2 0,0 0 7 - -\n", "run.rpl: line 9: '7' is not a key")]
    [InlineData(Header + "d 0.1\ns 1280 720 1\nf 1,2 0,0 0 - 0,0/1 -\n", "run.rpl: line 9: the pad '0,0/1' is not 6 axes")]
    [InlineData(Header + Body + "end 4 00000000000000ff\n", "run.rpl: line 11: the end line counts 4 frames but the file holds 3")]
    [InlineData(Header + Body + "end 3 ff\n", "run.rpl: line 11: the state hash 'ff' is not 16 hex digits")]
    [InlineData(Header + Body + End + "f 1,2 0,0 0 - - -\n", "run.rpl: line 12: text after the end line")]
    [InlineData(Header + Body + "r 2147483647\n", "run.rpl: line 11: the repeat count 2147483647 takes the replay past 1000000 frames, the most a replay holds")]
    [InlineData(Header + Body + "r 999997\nf 1,2 0,0 0 - - -\n", "run.rpl: line 12: a frame takes the replay past 1000000 frames")]
    [InlineData("vantrel-replay 1\nsave aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.json AAAA\n", "run.rpl: line 2: the saved file name 'aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa…' is 106 characters long; at most 100 are allowed")]
    public void A_damaged_truncated_or_foreign_replay_is_refused_naming_its_line(string text, string message)
    {
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(new StringReader(text), "run.rpl"));

        // Only the start is compared, so a message may go on after the part that matters.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These paths can hang a careless reader: opening a FIFO waits for a writer, and the two
    /// devices never reach an end. The kind of file therefore has to be checked before its content
    /// is read. The rows need a Unix system with mkfifo.
    /// </summary>
    [Theory]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("folder", "is a directory, not a regular file")]
    [InlineData("/dev/zero", "is a character device, not a regular file")]
    [InlineData("/dev/urandom", "is a character device, not a regular file")]
    [InlineData("huge", "is larger than the limit of 100663296 bytes")]
    public void Only_a_regular_file_within_the_size_cap_is_read_without_blocking(string kind, string problem)
    {
        using var temporary = new TemporaryFolder("replay-read");
        var folder = temporary.Path;
        // Device paths are used as given and match no case in the switch, since there is nothing
        // to create for them.
        var path = kind.StartsWith('/') ? kind : Path.Combine(folder, "run.rpl");
        switch (kind)
        {
            case "fifo":
                // Waits for the command to end, so that the FIFO exists before the read.
                System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "huge":
                using (var file = File.Create(path))
                {
                    // 1073741824 bytes, well past the limit of 100663296, yet setting only the
                    // length writes no data.
                    file.SetLength(1L << 30); // a sparse gigabyte
                }

                break;
        }

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));

        // The message carries the file name without its folder, so /dev/zero is reported as zero.
        Assert.Equal($"{Path.GetFileName(path)}: {problem}: not a replay that can be played", e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_text_are_refused_with_their_line()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes("vantrel-replay 1\nseed 1\n"), 0xC3, 0x28, (byte)'\n']);
            var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));
            Assert.Equal($"{Path.GetFileName(path)}: line 3: byte 24 is not UTF-8 text: the file is damaged", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_replay_of_other_content_is_refused_unless_asked_to_go_on()
    {
        var replay = ReplayFile.Read(new StringReader(Header + Body + End), "run.rpl");

        // Null means that the digests match and there is nothing to say.
        Assert.Null(replay.CheckDigest("sha256:ab", ignoreMismatch: false, "run.rpl"));
        var e = Assert.Throws<ReplayDigestException>(() => replay.CheckDigest("sha256:cd", ignoreMismatch: false, "run.rpl"));
        Assert.Equal("run.rpl was recorded with other content (sha256:ab); this content is sha256:cd. Run it anyway with --ignore-digest; it may end elsewhere.", e.Message);
        // With the mismatch allowed, the same difference comes back as a warning text instead of
        // an exception, so the caller still has something to show.
        Assert.Contains("going on as asked", replay.CheckDigest("sha256:cd", ignoreMismatch: true, "run.rpl"), StringComparison.Ordinal);
    }
}
