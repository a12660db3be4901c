namespace Vantrel.Engine.Content;

/// <summary>One content file: its path relative to the content folder ('/' separated), its bytes, and its size on disk.</summary>
/// <remarks>Bytes is null when the file was too large to read.</remarks>
public sealed record ContentFile(string Path, byte[]? Bytes, long Length);
