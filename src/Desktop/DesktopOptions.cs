namespace Vantrel.Desktop;

/// <summary>The command line of the desktop program, parsed once at start (see <see cref="DesktopCommandLine"/>).</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string DefaultScene = "scenes/main.json";

    /// <summary>Frames to run with a fixed delta before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Whether --windowed named the size: it then wins over the saved window settings for this run.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Running figures added to the scene, for measuring crowds.</summary>
    public int ExtraFigures { get; init; }
    /// <summary>The scene file to start, relative to the content folder.</summary>
    public string Scene { get; init; } = DefaultScene;
    /// <summary>A clip of content/sounds played as the game starts, to check the sound device.</summary>
    public string? PlayClip { get; init; }
    /// <summary>The scripted player steers and taps through the screens in place of the player's hands.</summary>
    public bool Autoplay { get; init; }
    /// <summary>A replay file to write: the run's seed, content digest, saved game and each frame's input.</summary>
    public string? RecordPath { get; init; }
    /// <summary>A replay file to play back instead of live input.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Run without a window (with a replay): no display needed.</summary>
    public bool Headless { get; init; }
    /// <summary>Print the world's state hash every N frames; null prints only the final one.</summary>
    public int? HashEvery { get; init; }
    /// <summary>Play a replay whose content digest differs from this content's, instead of refusing it.</summary>
    public bool IgnoreDigest { get; init; }
    /// <summary>Reload content files saved while the game runs.</summary>
    public bool Watch { get; init; }
    /// <summary>
    /// A level to start at once: its number in the level list or a level file's name. Without <see cref="DataDir"/> it is
    /// played in a throwaway data folder, so the saved game is not touched.
    /// </summary>
    public string? Level { get; init; }
    /// <summary>A level file of the content folder to open in the level editor instead of playing ("levels/level-07.json").</summary>
    public string? EditFile { get; init; }
    /// <summary>Channel assets raised at given frames, to reach a screen for a screenshot or a test.</summary>
    public IReadOnlyList<(string Channel, int Frame)> Raises { get; init; } = [];

    /// <summary>Parses the arguments; a bad argument yields an error message naming it and no options.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error) =>
        DesktopCommandLine.Parse(args, out error);
}
