using System.Text.Json;
using Vantrel.Engine.Content;
using Vantrel.Variables;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Options that name something outside the command line (a channel asset, a sound clip, a file to record into),
/// checked before the window opens so a mistake is refused at once instead of found, or lost, later in the run.
/// </summary>
public static class StartChecks
{
    private static readonly JsonDocumentOptions AssetReading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>What is wrong with the options, or null; the caller exits 2.</summary>
    public static string? Problem(DesktopOptions options)
    {
        string contentFolder;
        try
        {
            contentFolder = ContentFolder.Locate();
        }
        catch (DirectoryNotFoundException)
        {
            // Without content nothing can start; the program says so with the rest of its start-up.
            return options.RecordPath != null ? RecordProblem(options.RecordPath) : null;
        }

        if (options.RecordPath != null && RecordProblem(options.RecordPath) is { } record)
        {
            return record;
        }

        if (options.PlayClip != null && ClipProblem(options.PlayClip, contentFolder) is { } clip)
        {
            return clip;
        }

        if (options.Raises.Count > 0)
        {
            var channels = Channels(contentFolder);
            foreach (var (channel, _) in options.Raises)
            {
                if (!channels.Contains(channel))
                {
                    return $"--raise {channel}: there is no channel asset '{channel}' in the content's assets";
                }
            }
        }

        return null;
    }

    /// <summary>The file must be one that can be created or replaced: not a folder, in a place that can be written.</summary>
    public static string? RecordProblem(string path)
    {
        if (Directory.Exists(path))
        {
            return $"--record {path}: is a folder; give the name of a file to record into";
        }

        var existed = File.Exists(path);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(path);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--record {path}: cannot be written ({e.Message.TrimEnd('.')})";
        }
    }

    private static string? ClipProblem(string clip, string contentFolder)
    {
        var sounds = Path.Combine(contentFolder, "sounds");
        if (Path.GetFileName(clip) == clip && File.Exists(Path.Combine(sounds, clip)))
        {
            return null;
        }

        string[] known = Directory.Exists(sounds) ? [.. Directory.GetFiles(sounds, "*.wav").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)] : [];
        return $"--play {clip}: there is no such clip in content/sounds (there are: {string.Join(", ", known)})";
    }

    /// <summary>The ids of the assets whose type is a channel (<see cref="Variable"/> or a kind of it).</summary>
    private static HashSet<string> Channels(string contentFolder)
    {
        var kinds = typeof(Variable).Assembly.GetTypes().Where(t => typeof(Variable).IsAssignableFrom(t)).Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var folder = Path.Combine(contentFolder, "assets");
        if (!Directory.Exists(folder))
        {
            return ids;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(file), AssetReading);
                if (!document.RootElement.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array)
                {
                    continue;
                }

                foreach (var asset in assets.EnumerateArray())
                {
                    if (asset.ValueKind == JsonValueKind.Object
                        && asset.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                        && asset.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String
                        && kinds.Contains(type.GetString()!))
                    {
                        ids.Add(id.GetString()!);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
            {
                // A broken asset file is the content loader's to report, with its line; it names no channel here.
            }
        }

        return ids;
    }
}
