using System.Text;
using System.Text.Json;
using Vantrel.Engine.Storage;

namespace Vantrel.Engine.Content;

/// <summary>
/// The content files of one load: read from a content folder, or given in memory (tests, fuzzing, round trips).
/// Only JSON files under assets/, templates/, levels/ and scenes/ are content; fonts and sounds are not.
/// </summary>
public sealed class ContentSource
{
    public static readonly IReadOnlyList<string> Folders = new[] { "assets", "templates", "levels", "scenes" };

    private readonly SortedDictionary<string, ContentFile> files;
    private Dictionary<string, FileParse>? parsedAhead;
    private ContentLimits? parsedAheadWith;

    private ContentSource(SortedDictionary<string, ContentFile> files)
    {
        this.files = files;
    }

    public IReadOnlyCollection<ContentFile> Files => files.Values;

    /// <summary>
    /// Reads every content file under the folder. Only regular files are read, never more than the size cap,
    /// counted as the bytes come in; anything else in a file's place (a FIFO, a device, a folder named like a
    /// file) and every read error are listed with the reason, and become content errors of that file.
    /// </summary>
    public static ContentSource FromFolder(string contentFolder, ContentLimits? limits = null)
    {
        limits ??= ContentLimits.Default;
        var cap = (int)Math.Min(limits.MaxFileBytes, Array.MaxLength - 1);
        var result = new SortedDictionary<string, ContentFile>(StringComparer.Ordinal);
        foreach (var folder in Folders)
        {
            var dir = System.IO.Path.Combine(contentFolder, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var path in Enumerate(dir, folder, result))
            {
                var relative = System.IO.Path.GetRelativePath(contentFolder, path).Replace('\\', '/');
                result[relative] = Read(relative, path, cap);
            }
        }

        return new ContentSource(result);
    }

    /// <summary>
    /// Reads the folder and checks and parses every file on a worker thread, so a host can open its window
    /// meanwhile; the load that then builds from it stays on the world's thread.
    /// </summary>
    public static Task<ContentSource> ReadAheadAsync(string contentFolder, ContentLimits? limits = null)
    {
        limits ??= ContentLimits.Default;
        return Task.Run(() =>
        {
            var source = FromFolder(contentFolder, limits);
            var parsed = new Dictionary<string, FileParse>(StringComparer.Ordinal);
            foreach (var file in source.files.Values)
            {
                try
                {
                    parsed[file.Path] = LoadSession.Prepare(file, limits);
                }
                catch (JsonException)
                {
                    // Left for the load to parse again, so it fails as it would have without reading ahead.
                }
            }

            source.parsedAhead = parsed;
            source.parsedAheadWith = limits;
            return source;
        });
    }

    /// <summary>The file's parse done ahead under the same caps, or null.</summary>
    internal FileParse? ParsedAhead(ContentFile file, ContentLimits limits) =>
        parsedAheadWith == limits && parsedAhead != null && parsedAhead.TryGetValue(file.Path, out var parsed) ? parsed : null;

    private static ContentFile Read(string relative, string path, int cap)
    {
        try
        {
            var bytes = RegularFile.ReadAllBytes(path, cap);
            return new ContentFile(relative, bytes, bytes.Length);
        }
        catch (UnreadableFileException ex)
        {
            return new ContentFile(relative, null, 0, ex.Message);
        }
    }

    // A folder that cannot be listed (unreadable, a link loop) is one unreadable entry, not an exception out of the load.
    private static List<string> Enumerate(string dir, string folder, SortedDictionary<string, ContentFile> result)
    {
        try
        {
            return Directory.EnumerateFileSystemEntries(dir, "*.json", new EnumerationOptions
            {
                RecurseSubdirectories = true,
                AttributesToSkip = 0,
                IgnoreInaccessible = false,
                MaxRecursionDepth = 32,
            }).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            result[folder + "/"] = new ContentFile(folder + "/", null, 0, $"could not be listed ({ex.Message})");
            return [];
        }
    }

    /// <summary>Content given as texts keyed by relative path ("levels/level-01.json").</summary>
    public static ContentSource FromTexts(IEnumerable<KeyValuePair<string, string>> texts)
    {
        var result = new SortedDictionary<string, ContentFile>(StringComparer.Ordinal);
        foreach (var (path, text) in texts)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            result[path] = new ContentFile(path, bytes, bytes.Length);
        }

        return new ContentSource(result);
    }

    public bool Contains(string path) => files.ContainsKey(path);

    public ContentFile? Get(string path) => files.GetValueOrDefault(path);

    /// <summary>A copy with one file added or replaced.</summary>
    public ContentSource With(string path, byte[] bytes)
    {
        var copy = new SortedDictionary<string, ContentFile>(files, StringComparer.Ordinal) { [path] = new ContentFile(path, bytes, bytes.Length) };
        return new ContentSource(copy);
    }

    public ContentSource With(string path, string text) => With(path, Encoding.UTF8.GetBytes(text));

    public ContentSource Without(string path)
    {
        var copy = new SortedDictionary<string, ContentFile>(files, StringComparer.Ordinal);
        copy.Remove(path);
        return new ContentSource(copy);
    }
}
