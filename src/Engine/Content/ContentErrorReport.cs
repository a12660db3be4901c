namespace Vantrel.Engine.Content;

/// <summary>
/// How a list of content errors reads, in the log and on screen: each file's own errors as they are, and the errors
/// that follow from them (a level using a broken template) grouped under the file they follow from, so the cause
/// comes first and is not lost among its effects. Expects the order a load gives (see <see cref="LoadedContent.Errors"/>).
/// </summary>
public static class ContentErrorReport
{
    /// <summary>Every error, one a line: those that follow from another file's errors indented under a line that says so.</summary>
    public static IReadOnlyList<string> Lines(IReadOnlyList<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var lines = new List<string>(errors.Count + 4);
        string? group = null;
        foreach (var error in errors)
        {
            if (error.CausedBy == null)
            {
                group = null;
                lines.Add(error.ToString());
                continue;
            }

            if (group != error.CausedBy)
            {
                group = error.CausedBy;
                lines.Add("  " + FollowLine(errors, group) + ":");
            }

            lines.Add("    " + error);
        }

        return lines;
    }

    /// <summary>
    /// At most <paramref name="maxLines"/> lines for a small space: each own error, and for each file that others
    /// follow from one line that counts them and names where; then how many more there are.
    /// </summary>
    public static IReadOnlyList<string> Summary(IReadOnlyList<ContentError> errors, int maxLines)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var entries = new List<(string Line, int Errors)>();
        var grouped = new HashSet<string>(StringComparer.Ordinal);
        foreach (var error in errors)
        {
            if (error.CausedBy == null)
            {
                entries.Add((error.ToString(), 1));
            }
            else if (grouped.Add(error.CausedBy))
            {
                var count = errors.Count(e => e.CausedBy == error.CausedBy);
                entries.Add(("  " + FollowLine(errors, error.CausedBy) + ": " + Places(errors, error.CausedBy), count));
            }
        }

        if (entries.Count <= maxLines)
        {
            return entries.Select(e => e.Line).ToList();
        }

        var shown = entries.Take(Math.Max(0, maxLines - 1)).ToList();
        var more = errors.Count - shown.Sum(e => e.Errors);
        return shown.Select(e => e.Line).Append($"... and {more} more error{(more == 1 ? "" : "s")} (all of them are in the log)").ToList();
    }

    /// <summary>"1 error in levels/level-01.json follows from it" / "12 errors in 8 files follow from the errors of templates/gates/add.json".</summary>
    private static string FollowLine(IReadOnlyList<ContentError> errors, string cause)
    {
        var followers = errors.Where(e => e.CausedBy == cause).ToList();
        var files = followers.Select(e => e.File).Distinct().Count();
        var where = files == 1 ? followers[0].File : $"{files} files";
        return followers.Count == 1
            ? $"1 error in {where} follows from the errors of {cause}"
            : $"{followers.Count} errors in {where} follow from the errors of {cause}";
    }

    private static string Places(IReadOnlyList<ContentError> errors, string cause)
    {
        const int Named = 4;
        var places = errors.Where(e => e.CausedBy == cause).Select(e => e.Place).ToList();
        var text = string.Join(", ", places.Take(Named));
        return places.Count > Named ? $"{text}, ..." : text;
    }
}
