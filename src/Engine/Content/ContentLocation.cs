namespace Vantrel.Engine.Content;

/// <summary>
/// A place in a content file: the file (relative to the content folder) and a JSON path in it, "$" at the top.
/// The path's text is made only when asked for (an error names it): a load passes through hundreds of thousands
/// of places and reports a handful.
/// </summary>
internal readonly struct ContentLocation : IEquatable<ContentLocation>
{
    private readonly Step? step;

    public ContentLocation(string file, string path)
        : this(file, path == "$" ? null : new Step(path))
    {
    }

    private ContentLocation(string file, Step? step)
    {
        File = file;
        this.step = step;
    }

    public string File { get; }

    /// <summary>"$.children[4].components[0].fields.health".</summary>
    public string Path => step?.Text ?? "$";

    /// <summary>The top of the file, "$".</summary>
    public bool IsTop => step == null;

    public static ContentLocation Top(string file) => new(file, (Step?)null);

    /// <summary>The value under this key of the object here: "$.a.b", or "$['odd key']".</summary>
    public ContentLocation Key(string key) => new(File, new Step(step, key, -1));

    /// <summary>The element at this index of the list here: "$.list[2]".</summary>
    public ContentLocation Index(int index) => new(File, new Step(step, null, index));

    public bool Equals(ContentLocation other) => File == other.File && Path == other.Path;

    public override bool Equals(object? obj) => obj is ContentLocation other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(File, Path);

    public static bool operator ==(ContentLocation left, ContentLocation right) => left.Equals(right);

    public static bool operator !=(ContentLocation left, ContentLocation right) => !left.Equals(right);

    public override string ToString() => $"{File}: {Path}";

    private sealed class Step
    {
        private readonly Step? parent;
        private readonly string? key;
        private readonly int index;
        private string? text;

        public Step(string text)
        {
            this.text = text;
            index = -1;
        }

        public Step(Step? parent, string? key, int index)
        {
            this.parent = parent;
            this.key = key;
            this.index = index;
        }

        public string Text => text ??= key != null ? JsonText.Key(parent?.Text ?? "$", key) : JsonText.Index(parent?.Text ?? "$", index);
    }
}
