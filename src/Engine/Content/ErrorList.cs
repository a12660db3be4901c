namespace Vantrel.Engine.Content;

/// <summary>
/// The errors of one load, each once, in the order found. While a part of the load works through another file (an
/// instance's overrides, a reference to a template or an asset), errors it finds name that file as the one they may
/// follow from; at the end those that do (the file has errors of its own) are reported under it.
/// </summary>
internal sealed class ErrorList
{
    private readonly HashSet<(string File, string Path, string Message)> seen = new();
    private readonly List<Entry> list = new();
    private readonly Stack<string> through = new();

    public int Count => list.Count;

    public void Add(ContentLocation at, string message) => Add(at.File, at.Path, message);

    public void Add(string file, string path, string message, int line = 0, int column = 0, string? through = null)
    {
        if (seen.Add((file, path, message)))
        {
            list.Add(new Entry(file, path, message, line, column, through ?? (this.through.Count > 0 ? this.through.Peek() : null)));
        }
    }

    /// <summary>Until disposed, errors found may follow from the errors of <paramref name="file"/> (null: no other file is involved).</summary>
    public IDisposable Through(string? file)
    {
        if (file == null)
        {
            return NoScope.Instance;
        }

        through.Push(file);
        return new Scope(this);
    }

    /// <summary>
    /// Every error with its line and column, grouped by file: files with errors that others follow from come first,
    /// then the rest in path order, each file's own errors in the order found, and after them those that follow from it.
    /// </summary>
    public IReadOnlyList<ContentError> Sorted(Func<string, byte[]?> bytesOf)
    {
        var broken = list.Select(e => e.File).ToHashSet(StringComparer.Ordinal);
        var positions = new Dictionary<string, JsonPositions?>(StringComparer.Ordinal);
        var located = list.Select(e => Locate(e, broken, positions, bytesOf)).ToList();
        var errors = located.Select(e => e.CausedBy == null ? e : e with { CausedBy = RootCause(e.CausedBy, located) }).ToList();
        var causes = errors.Where(e => e.CausedBy != null).Select(e => e.CausedBy!).ToHashSet(StringComparer.Ordinal);
        var result = new List<ContentError>(errors.Count);
        foreach (var file in errors.Where(e => e.CausedBy == null).Select(e => e.File).Distinct()
                     .OrderBy(f => causes.Contains(f) ? 0 : 1).ThenBy(f => f, StringComparer.Ordinal))
        {
            result.AddRange(errors.Where(e => e.CausedBy == null && e.File == file));
            result.AddRange(errors.Where(e => e.CausedBy == file).OrderBy(e => e.File, StringComparer.Ordinal));
        }

        return result;
    }

    private static ContentError Locate(Entry e, HashSet<string> broken, Dictionary<string, JsonPositions?> positions, Func<string, byte[]?> bytesOf)
    {
        var (line, column) = (e.Line, e.Column);
        if (line == 0)
        {
            if (!positions.TryGetValue(e.File, out var map))
            {
                map = bytesOf(e.File) is { } bytes ? JsonPositions.For(bytes) : null;
                positions[e.File] = map;
            }

            (line, column) = map?.Find(e.Path) ?? (0, 0);
        }

        var cause = e.Through != null && e.Through != e.File && broken.Contains(e.Through) ? e.Through : null;
        return new ContentError(e.File, e.Path, e.Message) { Line = line, Column = column, CausedBy = cause };
    }

    // A file whose errors all follow from a third file's passes its followers on to that file.
    private static string? RootCause(string file, List<ContentError> errors)
    {
        var visited = new HashSet<string>(StringComparer.Ordinal);
        while (visited.Add(file))
        {
            if (errors.Any(e => e.File == file && e.CausedBy == null))
            {
                return file;
            }

            file = errors.First(e => e.File == file).CausedBy!;
        }

        return null;
    }

    private sealed record Entry(string File, string Path, string Message, int Line, int Column, string? Through);

    private sealed class Scope(ErrorList owner) : IDisposable
    {
        public void Dispose() => owner.through.Pop();
    }

    private sealed class NoScope : IDisposable
    {
        public static readonly NoScope Instance = new();

        public void Dispose()
        {
        }
    }
}
