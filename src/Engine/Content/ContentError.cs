namespace Vantrel.Engine.Content;

/// <summary>
/// One problem in a content file: the file (relative to the content folder), the JSON path and what was wrong, with
/// the 1-based line and column of that place in the file (0 when the problem has no place in a file, such as a type
/// clash). <see cref="CausedBy"/> names another file whose own errors this one follows from (a level whose
/// template is broken), so reports can list it under that file's errors instead of as a problem of its own.
/// </summary>
public sealed record ContentError(string File, string Path, string Message)
{
    public int Line { get; init; }

    public int Column { get; init; }

    public string? CausedBy { get; init; }

    /// <summary>"file:line:column", or the file alone when the error has no position.</summary>
    public string Place => Line > 0 ? $"{File}:{Line}:{Column}" : File;

    public override string ToString() => $"{Place}: {Path}: {Message}";
}
