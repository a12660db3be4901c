namespace Vantrel.Engine.Content;

/// <summary>One problem in a content file: the file (relative to the content folder), the JSON path and what was wrong.</summary>
public sealed record ContentError(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}
