/*
 * Turns the program's arguments into one DesktopOptions, or into a single error text. Build
 * gathers the static option fields into Root, the one parser that Parse, RunBuiltIn and HelpText
 * share. Parse checks in two stages: FirstError reports what is wrong with an argument by itself,
 * then Conflict refuses options that don't go together, and only after both are the values copied
 * out. Parse does not act on --help or --version, so a caller has to ask RunBuiltIn as well and go
 * on to the game only when that returns null.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Vantrel.Desktop;

/// <summary>
/// The program's options as one parser: each option is declared once with its help, its value's form and its
/// check, so --help, completions and error messages come from the same place.
/// </summary>
public static class DesktopCommandLine
{
    private static readonly Option<int?> Frames = Whole("--frames", "N", "run exactly N frames of fixed delta, then exit", 1, int.MaxValue,
        "a whole number of at least 1");
    private static readonly Option<string?> Screenshot = FilePath("--screenshot", "PATH", "write a PNG of the last frame to PATH (with --frames)", "a file path");
    private static readonly Option<string?> DataDir = FilePath("--data-dir", "PATH",
        "keep the saved game, settings, log and screenshots in PATH (also VANTREL_DATA_DIR)", "a folder path");
    private static readonly Option<int?> Seed = Whole("--seed", "N", "seed the random sources, for repeatable runs", int.MinValue, int.MaxValue,
        "a whole number");
    private static readonly Option<(int Width, int Height)?> Windowed = new("--windowed")
    {
        HelpName = "WxH",
        Description = $"open a window of W by H pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})",
        CustomParser = ParseSize,
    };
    /// <summary>
    /// The number is nullable so that an option left out (null) stays apart from one given as 0;
    /// Parse turns the null into 0 only after Conflict has looked at it.
    /// </summary>
    private static readonly Option<int?> Figures = Whole("--figures", "N", "add N running figures to the scene, to measure crowds", 0, 100_000,
        "a whole number from 0 to 100000");
    private static readonly Option<string?> Play = Text("--play", "CLIP", "play a clip of content/sounds at start, to check the sound device");
    private static readonly Option<string?> Scene = Text("--scene", "FILE",
        $"start this scene of the content folder (default {DesktopOptions.DefaultScene})");
    private static readonly Option<string?> Level = Text("--level", "N|NAME",
        "start level N of the level list, or the level file NAME (level-07), in a throwaway data folder unless --data-dir is given");
    private static readonly Option<bool> Autoplay = Flag("--autoplay", "let the scripted player play the game from the menu");
    private static readonly Option<string?> Record = FilePath("--record", "FILE", "record the run's input to a replay FILE", "a file path");
    private static readonly Option<string?> Replay = FilePath("--replay", "FILE", "play a replay FILE back in place of live input", "a file path");
    private static readonly Option<bool> Headless = Flag("--headless", "run without a window (with --replay); no display needed");
    private static readonly Option<int?> HashEvery = Whole("--hash-every", "N", "print the world's state hash every N frames", 1, int.MaxValue,
        "a whole number of at least 1");
    private static readonly Option<bool> IgnoreDigest = Flag("--ignore-digest", "play a replay recorded with other content anyway (with --replay)");
    private static readonly Option<bool> Watch = Flag("--watch", "reload content files saved while the game runs");
    private static readonly Option<string?> Edit = Text("--edit", "FILE",
        "open a level file of the content folder (levels/NAME.json, or a new one) in the level editor");
    /// <summary>
    /// With one value per name, "--raise a@1 b@2" leaves b@2 unmatched and fails as an unknown
    /// option. The name has to be repeated before each value; ParseRaises then gets the values of
    /// all the repeats in one call.
    /// </summary>
    private static readonly Option<List<(string Channel, int Frame)>> Raise = new("--raise")
    {
        HelpName = "CHANNEL@N",
        Description = "raise the channel asset CHANNEL at frame N, to reach a screen (repeatable)",
        CustomParser = ParseRaises,
        AllowMultipleArgumentsPerToken = false,
    };

    /// <summary>
    /// Must stay below the option fields: static fields are initialised in the order they are
    /// written, so a Root built above them would collect nulls.
    /// </summary>
    private static readonly RootCommand Root = Build();

    /// <summary>Parses the arguments; a bad argument yields an error message naming it and no options.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = Root.Parse(args.ToArray());
        error = FirstError(result);
        if (error != null) return null;

        var size = result.GetValue(Windowed);
        error = Conflict(result);
        if (error != null) return null;
        // File paths are made absolute here, while the working folder is still the one they were
        // typed in; the editor later moves it to the data folder. Scene and EditFile go on as
        // typed, since they name files of the content folder.
        return new DesktopOptions
        {
            Frames = result.GetValue(Frames),
            ScreenshotPath = FullPath(result.GetValue(Screenshot)),
            DataDir = FullPath(result.GetValue(DataDir)),
            Seed = result.GetValue(Seed),
            Width = size?.Width ?? DesktopOptions.DefaultWidth,
            Height = size?.Height ?? DesktopOptions.DefaultHeight,
            SizeGiven = size != null,
            ExtraFigures = result.GetValue(Figures) ?? 0,
            PlayClip = result.GetValue(Play),
            Scene = result.GetValue(Scene) ?? DesktopOptions.DefaultScene,
            Level = result.GetValue(Level),
            Autoplay = result.GetValue(Autoplay),
            RecordPath = FullPath(result.GetValue(Record)),
            ReplayPath = FullPath(result.GetValue(Replay)),
            Headless = result.GetValue(Headless),
            HashEvery = result.GetValue(HashEvery),
            Watch = result.GetValue(Watch),
            EditFile = result.GetValue(Edit),
            Raises = result.GetValue(Raise) ?? [],
            IgnoreDigest = result.GetValue(IgnoreDigest),
        };
    }

    /// <summary>
    /// Runs what the parser answers by itself (--help, and the [suggest] directive that shells' completion
    /// scripts call) and returns its exit code; null when the arguments are for the game.
    /// </summary>
    public static int? RunBuiltIn(IReadOnlyList<string> args)
    {
        var result = Root.Parse(args.ToArray());
        // Root has no action of its own, so Action is set only when something like --help or a
        // directive brings one. Errors are tested first because the parser answers them with an
        // action too, which would print its own wording in place of FirstError's.
        if (result.Errors.Count > 0 || result.UnmatchedTokens.Count > 0 || result.Action == null) return null;
        return result.Invoke();
    }

    /// <summary>The generated help: usage and every option once, with its value's form.</summary>
    public static string HelpText()
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        // Runs the real --help action with its output sent to the string writer, so this text and
        // what --help prints can't drift apart.
        Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString().TrimEnd();
    }

    private static RootCommand Build()
    {
        // An option declared above but left out of this list is unknown to Root, and typing it
        // would be refused as an unknown option.
        var root = new RootCommand("Vantrel: a casual 3D crowd game.")
        {
            Frames, Screenshot, DataDir, Seed, Windowed, Figures, Play, Scene, Level, Autoplay, Record, Replay, Headless, HashEvery, IgnoreDigest, Watch, Raise, Edit,
        };
        // --version names the build as well as the version: a report is only useful with its commit.
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion();
        return root;
    }

    /// <summary>
    /// Returns the first broken rule, or null when the options fit together. GetResult tells
    /// whether an option was given, whatever its value, so --figures 0 is still refused with
    /// --replay. Flags go by their value, so "--autoplay false" counts as not given.
    /// </summary>
    private static string? Conflict(ParseResult r)
    {
        if (r.GetValue(Headless) && r.GetValue(Replay) == null) return "--headless needs --replay FILE: without a window only a replay can run";
        if (r.GetValue(Record) != null && r.GetValue(Replay) != null) return "--record and --replay can't be used together";
        if (r.GetValue(IgnoreDigest) && r.GetValue(Replay) == null) return "--ignore-digest needs --replay FILE";
        if (r.GetValue(Replay) != null)
        {
            // A replay carries its own start: another seed, scene or added crowd would make it another run.
            foreach (var (option, given) in new[] { ("--seed", r.GetResult(Seed) != null), ("--scene", r.GetResult(Scene) != null), ("--level", r.GetResult(Level) != null), ("--figures", r.GetResult(Figures) != null), ("--autoplay", r.GetValue(Autoplay)) })
            {
                if (given) return $"{option} can't be used with --replay: the replay brings its own seed, scene and input";
            }
        }
        if (r.GetValue(Record) != null && r.GetResult(Figures) != null) return "--figures can't be recorded: its crowd is added outside the game's own start";
        if (r.GetValue(Record) != null && r.GetResult(Level) != null) return "--level can't be recorded: the level is chosen outside the game's own start, so a replay could not repeat it";
        // Text makes no check of its own, so a blank value such as --level " " gets this far and
        // is stopped here.
        if (r.GetResult(Level) != null && string.IsNullOrWhiteSpace(r.GetValue(Level))) return "--level expects a level number or a level file's name";
        if ((r.GetValue(Record) != null || r.GetValue(Replay) != null) && r.GetResult(Raise) != null)
            return "--raise can't be used with --record or --replay: a raised channel is not input, so a replay could not repeat it";
        // --headless and --ignore-digest need no entry below: the rules above let them through
        // only with --replay, which is refused here. --frames, --screenshot, --seed, --windowed
        // and --data-dir stay allowed, as the editor uses them too.
        if (r.GetValue(Edit) != null)
        {
            // The editor opens a level, not the game: the options that shape a run of the game mean nothing there.
            foreach (var (option, given) in new[] { ("--record", r.GetValue(Record) != null), ("--replay", r.GetValue(Replay) != null), ("--scene", r.GetResult(Scene) != null), ("--level", r.GetResult(Level) != null), ("--autoplay", r.GetValue(Autoplay)), ("--watch", r.GetValue(Watch)), ("--raise", r.GetResult(Raise) != null), ("--figures", r.GetResult(Figures) != null) })
            {
                if (given) return $"{option} can't be used with --edit: the editor opens a level, not a run of the game (F5 play-tests it)";
            }
        }
        if ((r.GetValue(Record) != null || r.GetValue(Replay) != null) && r.GetValue(Watch))
            return "--watch can't be used with --record or --replay: content reloaded during the run is not in the replay";
        return null;
    }

    // The parser's own messages are worded for a generic tool; ours name the option and the form it expects.
    private static string? FirstError(ParseResult result)
    {
        // Root takes no positional arguments, so a stray word ends up here as well: foo gives
        // "unknown option 'foo'". Being tested first, it wins over a bad value elsewhere among the
        // arguments.
        if (result.UnmatchedTokens.Count > 0) return $"unknown option '{result.UnmatchedTokens[0]}'";
        foreach (var e in result.Errors)
        {
            // Catches an option typed without its value: a final --seed has no tokens although its
            // arity asks for one, which gives "option --seed needs a value". Implicit results
            // belong to options that were not typed and are passed over.
            if (e.SymbolResult is OptionResult { Tokens.Count: 0, Implicit: false } o && o.Option.Arity.MinimumNumberOfValues > 0)
                return $"option {o.Option.Name} needs a value";
        }
        // For a value refused by one of the custom parsers below, this is the text it passed to
        // AddError.
        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }

    private static Option<int?> Whole(string name, string form, string description, int min, int max, string expected) => new(name)
    {
        HelpName = form,
        Description = description,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // A sign is accepted only where the range goes below zero, which is the case for
            // --seed alone; elsewhere "-5" and "+5" fail as text would. Spaces and separators fail
            // everywhere. TryParse also returns false for a number too large for an int, so
            // overflow ends in the same message. For --figures, 100001 parses but is over max.
            var style = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
            if (int.TryParse(text, style, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
            r.AddError($"{name} expects {expected}, got '{text}'");
            // This null never reaches a DesktopOptions, because the error just added makes Parse
            // stop at FirstError.
            return null;
        },
    };

    private static Option<string?> FilePath(string name, string form, string description, string expected) => new(name)
    {
        HelpName = form,
        Description = description,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // Only empty text is refused, which keeps it from Path.GetFullPath, where it would
            // throw. Whether the path exists is not looked at.
            if (text.Length > 0) return text;
            r.AddError($"{name} expects {expected}");
            return null;
        },
    };

    /// <summary>
    /// Without a custom parser the text is taken as it stands, so a bad clip, scene or level name
    /// is not noticed at this stage.
    /// </summary>
    private static Option<string?> Text(string name, string form, string description) => new(name) { HelpName = form, Description = description };

    private static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>
    /// Null means the option was not given and has to stay null; a relative path is resolved
    /// against the current working folder.
    /// </summary>
    private static string? FullPath(string? path) => path == null ? null : Path.GetFullPath(path);

    // "levelCompleted@120": an asset id of letters and digits, then the frame.
    private static List<(string Channel, int Frame)> ParseRaises(ArgumentResult r)
    {
        var raises = new List<(string, int)>();
        foreach (var token in r.Tokens)
        {
            var text = token.Value;
            // For "levelCompleted@120" the @ is at index 14, which gives ("levelCompleted", 120).
            // An @ at index 0 would leave the name empty and is refused. In "a@b@3" the last @
            // splits off 3, and the name "a@b" then fails the letters-and-digits test.
            var at = text.LastIndexOf('@');
            if (at > 0 && text[..at].All(char.IsAsciiLetterOrDigit)
                && int.TryParse(text[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame >= 1)
            {
                raises.Add((text[..at], frame));
                continue;
            }
            // The loop goes on after a bad token, so each one adds its error; FirstError shows the
            // first.
            r.AddError($"--raise expects CHANNEL@FRAME (an asset id and a frame of at least 1), got '{text}'");
        }
        return raises;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // "800X600" splits into 800 and 600 and is accepted. "800x600x2" gives three parts and
        // "320x200" has a height under 240, so both fall through to the error. NumberStyles.None
        // refuses signs and spaces.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 320 and <= 7680
            && height is >= 240 and <= 4320)
        {
            return (width, height);
        }
        r.AddError($"--windowed expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '{text}'");
        return null;
    }

    /// <summary>
    /// Build puts this in place of the parser's own --version action. It writes to the output
    /// configured for the call, and its 0 becomes the exit code that RunBuiltIn returns.
    /// </summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(BuildInfo.Describe());
            return 0;
        }
    }
}
