/*
 * Carries content errors as an exception, both as a list and as text. The list constructor has
 * Describe build the message from ContentErrorReport.Lines under a count; the constructors that
 * take a message leave Errors empty, not null.
 */
namespace Vantrel.Engine.Content;

/// <summary>Thrown when content has errors; the message lists every one of them.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    /// <summary>
    /// Goes through Describe too, so its message starts "The content has 0 errors:".
    /// </summary>
    public ContentException()
        : this(Array.Empty<ContentError>())
    {
    }

    public ContentException(string message)
        : base(message)
    {
        Errors = Array.Empty<ContentError>();
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
        Errors = Array.Empty<ContentError>();
    }

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors) =>
        $"The content has {errors.Count} error{(errors.Count == 1 ? "" : "s")}:{Environment.NewLine}"
        + string.Join(Environment.NewLine, ContentErrorReport.Lines(errors).Select(line => "  " + line));
}
