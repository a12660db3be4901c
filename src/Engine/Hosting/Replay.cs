using System.Runtime.InteropServices;

namespace Vantrel.Engine.Hosting;

/// <summary>
/// A recorded run: what it started from (seed, scene, content digest, the saved files of its data folder) and every
/// step's delta, screen and input, with the state hash the recording ended on. See <see cref="ReplayFile"/> for the
/// file's form.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;

    public int Seed { get; init; }

    /// <summary>The start scene, relative to the content folder.</summary>
    public string Scene { get; init; } = "";

    /// <summary>The <see cref="Content.ContentDigest"/> of the content it was recorded with.</summary>
    public string ContentDigest { get; init; } = "";

    /// <summary>The runtime it was recorded on; another runtime may round floats its own way.</summary>
    public string Runtime { get; init; } = RuntimeInformation.FrameworkDescription + " " + RuntimeInformation.ProcessArchitecture;

    /// <summary>Files of the data folder as the run found them (the saved game, the settings), by file name.</summary>
    public IReadOnlyList<(string Name, byte[] Bytes)> SavedFiles { get; init; } = [];

    public List<ReplayFrame> Frames { get; init; } = new();

    /// <summary>The state hash after the last frame, as the recording saw it.</summary>
    public ulong FinalHash { get; set; }

    /// <summary>The named files of a data folder that exist there, to start a recording from.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> ReadSavedFiles(string dataFolder, params string[] names) =>
        names.Where(n => File.Exists(Path.Combine(dataFolder, n)))
            .Select(n => (n, File.ReadAllBytes(Path.Combine(dataFolder, n))))
            .ToList();

    /// <summary>Writes the saved files into a data folder, as the run found them, before the game reads them.</summary>
    public void RestoreSavedFiles(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        foreach (var (name, bytes) in SavedFiles)
        {
            File.WriteAllBytes(Path.Combine(dataFolder, name), bytes);
        }
    }

    /// <summary>Refuses a replay of other content unless asked to go on; returns a warning to log when it goes on.</summary>
    public string? CheckDigest(string digest, bool ignoreMismatch, string fileName)
    {
        if (string.Equals(digest, ContentDigest, StringComparison.Ordinal))
        {
            return null;
        }

        var message = $"{fileName} was recorded with other content ({ContentDigest}); this content is {digest}";
        if (!ignoreMismatch)
        {
            throw new ReplayDigestException($"{message}. Run it anyway with --ignore-digest; it may end elsewhere.");
        }

        return $"{message}; going on as asked, the run may end elsewhere";
    }
}
