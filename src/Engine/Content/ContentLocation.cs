namespace Vantrel.Engine.Content;

/// <summary>A place in a content file: the file (relative to the content folder) and a JSON path in it, "$" at the top.</summary>
internal readonly record struct ContentLocation(string File, string Path)
{
    public static ContentLocation Top(string file) => new(file, "$");

    /// <summary>The value under this key of the object here: "$.a.b", or "$['odd key']".</summary>
    public ContentLocation Key(string key) => new(File, JsonText.Key(Path, key));

    /// <summary>The element at this index of the list here: "$.list[2]".</summary>
    public ContentLocation Index(int index) => new(File, JsonText.Index(Path, index));

    public override string ToString() => $"{File}: {Path}";
}
