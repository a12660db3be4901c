/*
 * Turns the text of a replay into a Replay, and writes one step's input as the text such a file
 * holds. Reading narrows in stages: the path overload gets the bytes under a size limit, the byte
 * overload proves them to be UTF-8, and the text overload hands them to a Parser, which takes the
 * header up to "frames" and then the steps up to "end". The delta, the screen and the last input
 * carry over from line to line, so the order of lines matters. FormatFrame and the parser's
 * ParseInput are two halves of one format and must change together.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vantrel.Engine.Input;
using Vantrel.Engine.Storage;

namespace Vantrel.Engine.Hosting;

/// <summary>
/// The replay file: UTF-8 text, one entry per line. A header ("vantrel-replay 1", then runtime, seed, scene, content
/// digest and one "save NAME BASE64" per saved file), "frames", then the steps: "d DELTA" and "s WIDTH HEIGHT DPI"
/// set the delta and screen of the steps after them; "f POINTER DELTA BUTTONS KEYS PAD TOUCHES" is one step's input;
/// "r N" repeats the step before N more times; "end FRAMES HASH" closes it. Numbers are written so that they read
/// back to the same bits. Reading checks every line and names the first that is wrong, and stays within bounds: only
/// a regular file of at most <see cref="MaxBytes"/> is read, and it may hold at most <see cref="MaxFrames"/> steps
/// however they are counted, so no file can make the reader block or run out of memory.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Compared exactly, before the version is looked at, so changing it makes files that begin
    /// with the present word unreadable.
    /// </summary>
    public const string Magic = "vantrel-replay";

    /// <summary>The largest replay file read: a recording of <see cref="MaxFrames"/> steps of busy input fits.</summary>
    public const int MaxBytes = 96 * 1024 * 1024;

    /// <summary>The most steps a replay holds: over four and a half hours at 60 frames a second.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>The longest saved file name in the header; the game's own are a few tens of characters.</summary>
    public const int MaxNameLength = 100;

    /// <summary>
    /// The invariant culture keeps the sign and digits the same on every machine, which is also how
    /// the parser reads them.
    /// </summary>
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// "R" gives text that parses back to the same float: 1f / 60f is written as 0.016666668. A
    /// culture with a decimal comma would break the format, since commas part the values of a
    /// field.
    /// </summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a replay; a damaged, truncated or foreign file throws <see cref="ReplayException"/> naming the line.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        // Both catches turn their failure into a ReplayException that shows the file name without
        // its folder; exceptions of other kinds pass through unchanged.
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxBytes);
        }
        catch (UnreadableFileException e)
        {
            throw new ReplayException($"{Path.GetFileName(path)}: {e.Message}: not a replay that can be played");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{Path.GetFileName(path)}: cannot be read: {e.Message}");
        }

        return Read(bytes, Path.GetFileName(path));
    }

    /// <summary>Reads a replay from its bytes; bytes that are not UTF-8 are refused with their line and offset.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes, string name)
    {
        var offset = 0;
        var line = 1;
        while (offset < bytes.Length)
        {
            // A character cut off by the end of the data gives NeedMoreData rather than Done, so
            // it is refused here too.
            if (System.Text.Rune.DecodeFromUtf8(bytes[offset..], out _, out var used) != System.Buffers.OperationStatus.Done)
            {
                throw new ReplayException($"{name}: line {line}: byte {offset} is not UTF-8 text: the file is damaged");
            }

            // Looking at the first byte is enough, since in UTF-8 a newline byte is never part of
            // a longer character. Counting after the check keeps a newline on the line that it
            // ends.
            line += bytes[offset] == (byte)'\n' ? 1 : 0;
            offset += used;
        }

        return Read(new StringReader(Encoding.UTF8.GetString(bytes)), name);
    }

    /// <summary>
    /// The name is used only in messages. The reader is read to its end when parsing succeeds, and
    /// it is left for the caller to dispose.
    /// </summary>
    public static Replay Read(TextReader reader, string name)
    {
        var parser = new Parser(reader, name);
        return parser.Run();
    }

    /// <summary>
    /// Appends six fields parted by single spaces, with no line break at the end. A group with
    /// nothing in it is written as "-", because the parser refuses empty fields. A pointer at
    /// (10.5, 20) that has not moved, with button 0 held and nothing else, gives "f 10.5,20 0,0 1 -
    /// - -".
    /// </summary>
    internal static void FormatFrame(StringBuilder line, InputSnapshot input)
    {
        line.Append("f ").Append(Number(input.PointerPosition.X)).Append(',').Append(Number(input.PointerPosition.Y));
        line.Append(' ').Append(Number(input.PointerDelta.X)).Append(',').Append(Number(input.PointerDelta.Y));
        // Bit i stands for button i, so buttons 0 and 1 held together are written as 3.
        var buttons = 0;
        for (var i = 0; i < InputSnapshot.ButtonCount; i++)
        {
            buttons |= input.Buttons[i] ? 1 << i : 0;
        }

        line.Append(' ').Append(Number(buttons)).Append(' ');
        if (input.Keys.Count == 0)
        {
            line.Append('-');
        }
        else
        {
            // Sorted, so that one set of keys is always one text whatever order they were pressed in.
            line.AppendJoin(',', input.Keys.Order().Select(k => k.ToString()));
        }

        line.Append(' ');
        // A pad that is not connected loses its axes and buttons here, whatever the snapshot holds
        // for them.
        if (!input.PadConnected)
        {
            line.Append('-');
        }
        else
        {
            line.AppendJoin(',', input.PadAxes.Select(Number));
            var pad = 0;
            for (var i = 0; i < InputSnapshot.PadButtonCount; i++)
            {
                pad |= input.PadButtons[i] ? 1 << i : 0;
            }

            line.Append('/').Append(Number(pad));
        }

        line.Append(' ');
        if (input.Touches.Count == 0)
        {
            line.Append('-');
        }
        else
        {
            // Touches keep the order they have in the snapshot, unlike the keys. Keys and phases
            // are written by name, so renaming an enum member makes older recordings that use it
            // unreadable, while renumbering one does not.
            line.AppendJoin(';', input.Touches.Select(t =>
                $"{Number(t.FingerId)}:{Number(t.Position.X)}:{Number(t.Position.Y)}:{Number(t.DeltaPosition.X)}:{Number(t.DeltaPosition.Y)}:{t.Phase}"));
        }
    }

    /// <summary>
    /// Good for one Run only, since the reader's position and the line number move forward
    /// together. The first fault throws, so a partly read replay is never returned.
    /// </summary>
    private sealed class Parser(TextReader reader, string name)
    {
        /// <summary>
        /// The last line actually read, 0 before the first. Reaching the end does not raise it, so
        /// messages about a file cut short name its last line.
        /// </summary>
        private int lineNumber;

        public Replay Run()
        {
            var first = Next() ?? throw Fail("the file is empty: not a replay");
            var magic = first.Split(' ');
            if (magic.Length != 2 || magic[0] != Magic)
            {
                throw Fail($"not a replay file: it should start with \"{Magic} {Replay.FormatVersion}\"");
            }

            // NumberStyles.None takes digits only, without sign or spaces. A malformed version and
            // a well-formed but unsupported one get separate messages.
            if (!int.TryParse(magic[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1)
            {
                throw Fail($"the format version '{magic[1]}' is not a whole number of at least 1");
            }

            if (version != Replay.FormatVersion)
            {
                throw Fail($"replay format version {version}; this build reads version {Replay.FormatVersion}");
            }

            // Consumes the lines through "frames", so the loop below starts at the first step
            // entry.
            var header = ReadHeader();
            var frames = new List<ReplayFrame>();
            // NaN and a width of 0 mean "not set yet". Neither can come from the file, as Float
            // refuses NaN and the width must be at least 1, so the "f" case can test for them. The
            // DPI needs no such mark because it is set along with the width.
            var (delta, width, height, dpi) = (float.NaN, 0, 0, 0f);
            ReplayFrame? last = null;
            while (Next() is { } line)
            {
                var (key, rest) = Split(line);
                switch (key)
                {
                    case "d":
                        delta = Float(rest, "the delta");
                        if (delta < 0f)
                        {
                            throw Fail($"the delta {rest} is below 0");
                        }

                        break;
                    case "s":
                        var parts = Fields(rest, 3, "WIDTH HEIGHT DPI");
                        width = Whole(parts[0], "the width", 1);
                        height = Whole(parts[1], "the height", 1);
                        dpi = Float(parts[2], "the DPI scale");
                        break;
                    case "f":
                        if (float.IsNaN(delta) || width == 0)
                        {
                            throw Fail("a frame before the delta (d) and screen (s) lines that it needs");
                        }

                        // A frame counts as one step against the limit, checked before its input
                        // is parsed.
                        CheckRoom(frames.Count, 1, "a frame");
                        last = new ReplayFrame(delta, width, height, dpi, ParseInput(rest));
                        frames.Add(last);
                        break;
                    case "r":
                        var count = Whole(rest, "the repeat count", 1);
                        if (last == null)
                        {
                            throw Fail("a repeat (r) before any frame");
                        }

                        // The whole count is checked before the loop, so a short line with a huge
                        // number is refused before any frame is added.
                        CheckRoom(frames.Count, count, $"the repeat count {count}");
                        for (var i = 0; i < count; i++)
                        {
                            // Only the input is repeated; the delta and screen are those in force
                            // now. After an "f" line, "d 0.02" and then "r 3" add three steps with
                            // the old input and a delta of 0.02.
                            frames.Add(last with { Delta = delta, Width = width, Height = height, DpiScale = dpi });
                        }

                        break;
                    case "end":
                        var end = Fields(rest, 2, "FRAMES HASH");
                        var total = Whole(end[0], "the frame count", 0);
                        // Repeats count as the steps they expand to: one "f" followed by "r 3"
                        // must end with a count of 4.
                        if (total != frames.Count)
                        {
                            throw Fail($"the end line counts {total} frames but the file holds {frames.Count}");
                        }

                        // The length is tested as well because TryParse alone would accept a
                        // shorter hash such as "ff"; leading zeros have to be written out.
                        if (end[1].Length != 16 || !ulong.TryParse(end[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
                        {
                            throw Fail($"the state hash '{end[1]}' is not 16 hex digits");
                        }

                        // Empty lines may follow the end line, but even a single space is refused.
                        // Before it, an empty line fails as an unknown entry.
                        while (Next() is { } after)
                        {
                            if (after.Length > 0)
                            {
                                throw Fail("text after the end line");
                            }
                        }

                        return new Replay
                        {
                            Seed = header.Seed,
                            Scene = header.Scene,
                            ContentDigest = header.Digest,
                            Runtime = header.Runtime,
                            SavedFiles = header.Saved,
                            Frames = frames,
                            FinalHash = hash,
                        };
                    default:
                        throw Fail($"'{Shorten(line)}' is not a replay entry (d, s, f, r or end)");
                }
            }

            // Only the "end" case returns, so running out of lines means that the closing entry is
            // missing.
            throw new ReplayException($"{name}: ends after line {lineNumber} ({frames.Count} frames) without its end line: the recording was cut short");
        }

        /// <summary>
        /// Header lines may come in any order before "frames". A repeated runtime, seed, scene or
        /// content line replaces the one before it, while save lines add up.
        /// </summary>
        private (int Seed, string Scene, string Digest, string Runtime, List<(string, byte[])> Saved) ReadHeader()
        {
            // Nullable, so that a missing seed can be told from a seed of 0.
            int? seed = null;
            string? scene = null, digest = null, runtime = null;
            var saved = new List<(string, byte[])>();
            while (true)
            {
                var line = Next() ?? throw new ReplayException($"{name}: ends after line {lineNumber} in its header: the recording was cut short");
                var (key, rest) = Split(line);
                switch (key)
                {
                    case "runtime":
                        runtime = rest;
                        break;
                    case "seed":
                        // A minimum of int.MinValue admits any int and makes Whole accept a
                        // leading sign.
                        seed = Whole(rest, "the seed", int.MinValue);
                        break;
                    case "scene":
                        scene = rest.Length > 0 ? rest : throw Fail("the scene is empty");
                        break;
                    case "content":
                        digest = rest.Length > 0 ? rest : throw Fail("the content digest is empty");
                        break;
                    case "save":
                        saved.Add(SavedFile(rest));
                        break;
                    case "frames":
                        // Seed, scene and content are required, the runtime is not. "unknown" is
                        // passed on explicitly because Replay would otherwise default to the
                        // runtime of the machine doing the reading.
                        return (seed ?? throw Fail("the header has no seed line"),
                            scene ?? throw Fail("the header has no scene line"),
                            digest ?? throw Fail("the header has no content line"),
                            runtime ?? "unknown", saved);
                    default:
                        throw Fail($"'{Shorten(line)}' is not a header entry (runtime, seed, scene, content, save or frames)");
                }
            }
        }

        // Only a plain file name: a replay must not be able to write anywhere but into the run's own data folder.
        private (string, byte[]) SavedFile(string rest)
        {
            var parts = Fields(rest, 2, "NAME BASE64");
            var file = parts[0];
            if (file.Length > MaxNameLength)
            {
                throw Fail($"the saved file name '{Shorten(file)}' is {file.Length} characters long; at most {MaxNameLength} are allowed");
            }
            // "." and ".." are made of allowed characters, so they are named separately. Slashes,
            // backslashes and colons fail the character test; the name is later joined to the data
            // folder by RestoreSavedFiles.
            if (file is "." or ".." || !file.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            {
                throw Fail($"the saved file name '{Shorten(file)}' is not a plain file name");
            }

            try
            {
                return (file, Convert.FromBase64String(parts[1]));
            }
            catch (FormatException)
            {
                throw Fail($"the saved file {file} is not valid base64");
            }
        }

        /// <summary>
        /// Takes the fields in the order FormatFrame writes them. A "-" for keys, pad or touches
        /// leaves that part of the new snapshot as it was created.
        /// </summary>
        private InputSnapshot ParseInput(string rest)
        {
            var parts = Fields(rest, 6, "POINTER DELTA BUTTONS KEYS PAD TOUCHES");
            var input = new InputSnapshot
            {
                PointerPosition = Pair(parts[0], "the pointer position"),
                PointerDelta = Pair(parts[1], "the pointer delta"),
            };
            var buttons = Whole(parts[2], "the buttons", 0);
            // The shift gives the first mask with a bit beyond the last button: with three buttons
            // the limit would be 8, so 7 passes and 8 is refused.
            if (buttons >= 1 << InputSnapshot.ButtonCount)
            {
                throw Fail($"the buttons {buttons} name a button past the {InputSnapshot.ButtonCount} there are");
            }

            for (var i = 0; i < InputSnapshot.ButtonCount; i++)
            {
                input.Buttons[i] = (buttons & (1 << i)) != 0;
            }

            if (parts[3] != "-")
            {
                foreach (var key in parts[3].Split(','))
                {
                    // Enum.TryParse also accepts numbers, so numerals are turned away first; only
                    // key names count.
                    if (int.TryParse(key, out _) || !Enum.TryParse<Key>(key, ignoreCase: false, out var k) || !Enum.IsDefined(k))
                    {
                        throw Fail($"'{Shorten(key)}' is not a key");
                    }

                    input.Keys.Add(k);
                }
            }

            if (parts[4] != "-")
            {
                ParsePad(parts[4], input);
            }

            if (parts[5] != "-")
            {
                foreach (var touch in parts[5].Split(';'))
                {
                    var t = touch.Split(':');
                    if (t.Length != 6 || !Enum.TryParse<TouchPhase>(t[5], ignoreCase: false, out var phase) || !Enum.IsDefined(phase))
                    {
                        throw Fail($"the touch '{Shorten(touch)}' is not ID:X:Y:DX:DY:PHASE");
                    }

                    input.Touches.Add(new Touch(Whole(t[0], "a finger id", 0), new Vector2(Float(t[1], "a touch"), Float(t[2], "a touch")),
                        new Vector2(Float(t[3], "a touch"), Float(t[4], "a touch")), phase));
                }
            }

            return input;
        }

        private void ParsePad(string text, InputSnapshot input)
        {
            var slash = text.Split('/');
            var axes = slash[0].Split(',');
            // Split returns at least one part, so slash[0] exists even without a slash, and this
            // test then refuses the text before slash[1] is used.
            if (slash.Length != 2 || axes.Length != InputSnapshot.PadAxisCount)
            {
                throw Fail($"the pad '{Shorten(text)}' is not {InputSnapshot.PadAxisCount} axes and a button mask (A,A,.../MASK)");
            }

            input.PadConnected = true;
            for (var i = 0; i < axes.Length; i++)
            {
                input.PadAxes[i] = Float(axes[i], "a pad axis");
            }

            var mask = Whole(slash[1], "the pad buttons", 0);
            if (mask >= 1 << InputSnapshot.PadButtonCount)
            {
                throw Fail($"the pad buttons {mask} name a button past the {InputSnapshot.PadButtonCount} there are");
            }

            for (var i = 0; i < InputSnapshot.PadButtonCount; i++)
            {
                input.PadButtons[i] = (mask & (1 << i)) != 0;
            }
        }

        private void CheckRoom(int held, int adding, string what)
        {
            // Subtracting avoids overflow. With 10 steps held and 2147483647 to add, a sum would
            // wrap below zero and pass, whereas 999990 is plainly too small.
            if (adding > MaxFrames - held)
            {
                throw Fail($"{what} takes the replay past {MaxFrames} frames, the most a replay holds: the file is damaged");
            }
        }

        private string? Next()
        {
            var line = reader.ReadLine();
            if (line != null)
            {
                lineNumber++;
            }

            return line;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "throw
        /// Fail(...)" after ?? or in a conditional, and the compiler sees that the path ends there.
        /// </summary>
        private ReplayException Fail(string what) => new($"{name}: line {lineNumber}: {what}");

        private static (string Key, string Value) Split(string line)
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            // Cuts at the first space only: "s 800 600 1" gives "s" and "800 600 1", and "frames"
            // gives an empty value. A scene or runtime may therefore contain spaces.
            return space < 0 ? (line, "") : (line[..space], line[(space + 1)..]);
        }

        private string[] Fields(string rest, int count, string form)
        {
            var parts = rest.Split(' ');
            // A doubled, leading or trailing space yields an empty part and is refused, so each
            // field has just one spelling of its separators.
            if (parts.Length != count || parts.Any(p => p.Length == 0))
            {
                throw Fail($"expected {form}, got '{Shorten(rest)}'");
            }

            return parts;
        }

        private Vector2 Pair(string text, string what)
        {
            var xy = text.Split(',');
            if (xy.Length != 2)
            {
                throw Fail($"{what} '{Shorten(text)}' is not X,Y");
            }

            return new Vector2(Float(xy[0], what), Float(xy[1], what));
        }

        private float Float(string text, string what)
        {
            // The Float style accepts exponents, which "R" writes for very small or large values
            // such as 1E-05. The finite test is needed because "NaN" parses, and a number too
            // large for a float can parse as infinity.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                throw Fail($"{what} '{Shorten(text)}' is not a finite number");
            }

            return value;
        }

        private int Whole(string text, string what, int min)
        {
            // A sign is accepted only where negative values are allowed, so with a minimum of 0
            // both "+5" and "-0" are refused.
            var style = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
            if (!int.TryParse(text, style, CultureInfo.InvariantCulture, out var value) || value < min)
            {
                throw Fail($"{what} '{Shorten(text)}' is not a whole number{(min > int.MinValue ? $" of at least {min}" : "")}");
            }

            return value;
        }

        /// <summary>
        /// Keeps messages short when a damaged line is very long: text of up to 40 characters is
        /// shown whole, longer text as its first 40 and an ellipsis.
        /// </summary>
        private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
    }
}
