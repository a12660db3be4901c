namespace Vantrel.Engine.Content;

/// <summary>One content file: its path relative to the content folder ('/' separated), its bytes, and its size on disk.</summary>
/// <remarks>
/// Bytes is null when the file could not be read whole; <see cref="ReadError"/> then says why (too large, not a
/// regular file, a read error), as the end of a sentence about the file.
/// </remarks>
public sealed record ContentFile(string Path, byte[]? Bytes, long Length, string? ReadError = null);
