namespace Vantrel.Engine.Content;

/// <summary>Caps that refuse hostile or runaway content before it is parsed or expanded.</summary>
public sealed record ContentLimits
{
    public static ContentLimits Default { get; } = new();

    /// <summary>A file larger than this is refused unread.</summary>
    public long MaxFileBytes { get; init; } = 2 * 1024 * 1024;

    /// <summary>JSON nesting (objects and arrays) deeper than this is refused.</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>An array with more elements than this is refused.</summary>
    public int MaxListLength { get; init; } = 10_000;

    /// <summary>Template instances nested deeper than this are refused.</summary>
    public int MaxInstanceDepth { get; init; } = 16;

    /// <summary>One load builds at most this many objects, counting every expanded instance.</summary>
    public int MaxObjects { get; init; } = 200_000;
}
