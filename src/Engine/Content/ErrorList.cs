namespace Vantrel.Engine.Content;

/// <summary>The errors of one load, each once, in the order found.</summary>
internal sealed class ErrorList
{
    private readonly HashSet<ContentError> seen = new();
    private readonly List<ContentError> list = new();

    public int Count => list.Count;

    public void Add(ContentLocation at, string message) => Add(at.File, at.Path, message);

    public void Add(string file, string path, string message)
    {
        var error = new ContentError(file, path, message);
        if (seen.Add(error))
        {
            list.Add(error);
        }
    }

    /// <summary>Grouped by file (files in path order), each file's errors in the order found.</summary>
    public IReadOnlyList<ContentError> Sorted() => list.OrderBy(e => e.File, StringComparer.Ordinal).ToList();
}
