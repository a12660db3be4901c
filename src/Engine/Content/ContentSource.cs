using System.Text;

namespace Vantrel.Engine.Content;

/// <summary>
/// The content files of one load: read from a content folder, or given in memory (tests, fuzzing, round trips).
/// Only JSON files under assets/, templates/, levels/ and scenes/ are content; fonts and sounds are not.
/// </summary>
public sealed class ContentSource
{
    public static readonly IReadOnlyList<string> Folders = new[] { "assets", "templates", "levels", "scenes" };

    private readonly SortedDictionary<string, ContentFile> files;

    private ContentSource(SortedDictionary<string, ContentFile> files)
    {
        this.files = files;
    }

    public IReadOnlyCollection<ContentFile> Files => files.Values;

    /// <summary>Reads every content file under the folder; files over the size cap are listed but not read.</summary>
    public static ContentSource FromFolder(string contentFolder, ContentLimits? limits = null)
    {
        limits ??= ContentLimits.Default;
        var result = new SortedDictionary<string, ContentFile>(StringComparer.Ordinal);
        foreach (var folder in Folders)
        {
            var dir = System.IO.Path.Combine(contentFolder, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var path in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                var relative = System.IO.Path.GetRelativePath(contentFolder, path).Replace('\\', '/');
                var length = new FileInfo(path).Length;
                result[relative] = new ContentFile(relative, length > limits.MaxFileBytes ? null : File.ReadAllBytes(path), length);
            }
        }

        return new ContentSource(result);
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
