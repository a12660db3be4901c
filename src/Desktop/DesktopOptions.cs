using System.Globalization;

namespace Vantrel.Desktop;

/// <summary>The command line of the desktop program, parsed once at start.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Frames to run with a fixed delta before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool ShowHelp { get; init; }
    /// <summary>Running figures added to the scene, for measuring crowds.</summary>
    public int ExtraFigures { get; init; }
    /// <summary>The scene file to start, relative to the content folder.</summary>
    public string Scene { get; init; } = DefaultScene;
    public const string DefaultScene = "scenes/showcase.json";
    /// <summary>A clip of content/sounds played as the game starts, to check the sound device.</summary>
    public string? PlayClip { get; init; }

    public const string Usage =
        "usage: Vantrel.Desktop [--frames N] [--screenshot PATH] [--data-dir PATH] [--seed N] [--windowed WxH]\n" +
        "  --frames N         run exactly N frames of fixed delta, then exit\n" +
        "  --screenshot PATH  write a PNG of the last frame to PATH\n" +
        "  --data-dir PATH    keep settings, saves, log and screenshots in PATH\n" +
        "  --seed N           seed the random sources, for repeatable runs\n" +
        "  --windowed WxH     open a window of W by H pixels (default 1280x720)\n" +
        "  --figures N        add N running figures to the scene, to measure crowds\n" +
        "  --play CLIP        play a clip of content/sounds at start, to check the sound device\n" +
        "  --scene FILE       start this scene of the content folder (default scenes/showcase.json)";

    /// <summary>Parses the arguments; a bad argument yields an error message naming it and no options.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                options = options with { ShowHelp = true };
                continue;
            }

            if (!arg.StartsWith("--", StringComparison.Ordinal) || !IsKnown(arg))
            {
                error = $"unknown option '{arg}'";
                return null;
            }

            if (i + 1 >= args.Count)
            {
                error = $"option {arg} needs a value";
                return null;
            }

            var value = args[++i];
            switch (arg)
            {
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames expects a whole number of at least 1, got '{value}'";
                        return null;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--figures":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var extra) || extra > 100_000)
                    {
                        error = $"--figures expects a whole number from 0 to 100000, got '{value}'";
                        return null;
                    }
                    options = options with { ExtraFigures = extra };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--play":
                    options = options with { PlayClip = value };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed expects a whole number, got '{value}'";
                        return null;
                    }
                    options = options with { Seed = seed };
                    break;
                case "--windowed":
                    if (!TryParseSize(value, out var w, out var h))
                    {
                        error = $"--windowed expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '{value}'";
                        return null;
                    }
                    options = options with { Width = w, Height = h };
                    break;
                case "--screenshot":
                    if (value.Length == 0)
                    {
                        error = "--screenshot expects a file path";
                        return null;
                    }
                    options = options with { ScreenshotPath = Path.GetFullPath(value) };
                    break;
                case "--data-dir":
                    if (value.Length == 0)
                    {
                        error = "--data-dir expects a folder path";
                        return null;
                    }
                    options = options with { DataDir = Path.GetFullPath(value) };
                    break;
            }
        }

        return options;
    }

    private static bool IsKnown(string arg) =>
        arg is "--frames" or "--screenshot" or "--data-dir" or "--seed" or "--windowed" or "--figures" or "--play" or "--scene";

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680
            && height is >= 240 and <= 4320;
    }
}
