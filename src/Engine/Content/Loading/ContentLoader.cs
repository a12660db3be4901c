using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>Loads the game's content files: the asset library, templates, levels and scenes.</summary>
public static class ContentLoader
{
    public const string StartScene = "scenes/main.json";

    /// <summary>
    /// The level files (templates under levels/): a game plays one at a time, so its start builds a level when the
    /// level is first played and checks the rest apart (<see cref="ContentValidator.ValidateBuiltOnUse"/>).
    /// </summary>
    public static bool IsLevel(string templateId) => templateId.StartsWith("levels/", StringComparison.Ordinal);

    /// <summary>
    /// Loads every asset, template and level of the source and stages the named scenes (all scenes when null)
    /// outside play. Never throws on bad content: the result lists the errors, file by file.
    /// </summary>
    /// <remarks>
    /// Templates <paramref name="buildOnUse"/> picks are loaded as their bare roots and built when first copied (or
    /// through <see cref="LoadedContent.Build"/>); their errors are found then, not in this result.
    /// </remarks>
    public static LoadedContent Load(World world, ContentSource source, IReadOnlyCollection<string>? scenes = null, TypeRegistry? registry = null, ContentLimits? limits = null,
        Func<string, bool>? buildOnUse = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(source);
        return new LoadSession(world, registry ?? TypeRegistry.For(world), limits ?? ContentLimits.Default).Run(source, scenes, buildOnUse);
    }

    /// <summary>
    /// The hosts' start: loads the content folder and builds the scene (default "scenes/main.json") into the world,
    /// whose manager start-up then runs in its creation hook. On any content error nothing enters the world: every
    /// error is logged and a ContentException listing them all is thrown, and the host should refuse to start.
    /// Call it after the world is current and its start-up hooks have run (see WorldStartup).
    /// </summary>
    public static LoadedContent LoadGame(World world, string contentFolder, string scene = StartScene, TypeRegistry? registry = null, Func<string, bool>? buildOnUse = null) =>
        LoadGame(world, ContentSource.FromFolder(contentFolder), scene, registry, buildOnUse);

    /// <summary>
    /// The same, from content already read (see <see cref="ContentSource.ReadAheadAsync"/>). With
    /// <paramref name="buildOnUse"/> (such as <see cref="IsLevel"/>) those templates are built when first copied; one
    /// built during the start (the first level) with errors fails the start too, the others' errors are the host's to
    /// find (<see cref="ContentValidator.ValidateBuiltOnUse"/>, <see cref="LoadedContent.BuildErrors"/>).
    /// </summary>
    public static LoadedContent LoadGame(World world, ContentSource source, string scene = StartScene, TypeRegistry? registry = null, Func<string, bool>? buildOnUse = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(source);
        scene = scene.Replace('\\', '/');
        if (scene.StartsWith("content/", StringComparison.Ordinal))
        {
            scene = scene["content/".Length..];
        }

        var content = Load(world, source, new[] { scene }, registry, buildOnUse: buildOnUse);
        if (content.HasErrors)
        {
            foreach (var line in ContentErrorReport.Lines(content.Errors))
            {
                world.Log.Error($"Content: {line}");
            }

            content.Discard();
            throw new ContentException(content.Errors);
        }

        content.Commit(scene);
        if (content.BuildErrors.Count > 0)
        {
            throw new ContentException(content.BuildErrors);
        }

        world.Log.Info($"Content: {content.Assets.Count} assets, {content.Templates.Count} templates, scene {scene}");
        return content;
    }
}
