using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>Checks content without playing it: every file, every scene, every error, then drops what it built.</summary>
public static class ContentValidator
{
    /// <summary>Every error of every file of the source, grouped by file; empty when all of it loads clean.</summary>
    public static IReadOnlyList<ContentError> Validate(World world, ContentSource source, TypeRegistry? registry = null, ContentLimits? limits = null)
    {
        var content = ContentLoader.Load(world, source, null, registry, limits);
        content.Discard();
        return content.Errors;
    }
}
