using System.Reflection;
using System.Runtime.CompilerServices;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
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

    /// <summary>
    /// The errors of the templates a game's load leaves for their first use (<paramref name="buildOnUse"/>), found by
    /// loading the source in a world of its own and building each of them there, one at a time: what a load that
    /// builds everything reports of them. Touches no other world, so a host may run it on another thread while it plays.
    /// </summary>
    public static IReadOnlyList<ContentError> ValidateBuiltOnUse(ContentSource source, IReadOnlyList<Assembly> gameAssemblies, Func<string, bool> buildOnUse, TypeRegistry? registry = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(buildOnUse);
        var previous = World.Current;
        try
        {
            using var world = WorldStartup.Start(new WorldOptions { GameAssemblies = gameAssemblies });
            var content = ContentLoader.Load(world, source, Array.Empty<string>(), registry, buildOnUse: buildOnUse);
            var errors = new List<ContentError>(content.Errors);
            foreach (var root in content.Unbuilt)
            {
                errors.AddRange(content.Build(root));
                // One built tree at a time: what has been checked is garbage before the next is built.
                world.DiscardTemplate(root);
            }

            content.Discard();
            return errors;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// The validator tool's run: logs every error of every file of the folder and a summary line; returns the exit
    /// code, 0 when clean, 1 on any error, 2 when there is no such folder.
    /// </summary>
    /// <remarks>The game assemblies are those the calling program builds on (<see cref="WorldStartup.GameAssembliesOf"/>).</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Run(string contentFolder, Log log, TypeRegistry? registry = null) =>
        Run(contentFolder, log, registry, WorldStartup.GameAssembliesOf(Assembly.GetCallingAssembly()));

    /// <summary>The validator tool's run over the content types of these game assemblies and the engine's.</summary>
    public static int Run(string contentFolder, Log log, IReadOnlyList<Assembly> gameAssemblies) => Run(contentFolder, log, null, gameAssemblies);

    private static int Run(string contentFolder, Log log, TypeRegistry? registry, IReadOnlyList<Assembly> gameAssemblies)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Directory.Exists(contentFolder))
        {
            log.Error($"ContentCheck: no content folder at {contentFolder}");
            return 2;
        }

        var source = ContentSource.FromFolder(contentFolder);
        var previous = World.Current;
        using var world = WorldStartup.Start(new WorldOptions { GameAssemblies = gameAssemblies });
        IReadOnlyList<ContentError> errors;
        try
        {
            errors = Validate(world, source, registry);
        }
        finally
        {
            previous?.MakeCurrent();
        }

        foreach (var line in ContentErrorReport.Lines(errors))
        {
            log.Error(line);
        }

        var files = errors.Select(e => e.File).Distinct().Count();
        log.Info(errors.Count == 0
            ? $"ContentCheck: {source.Files.Count} files, no errors"
            : $"ContentCheck: {source.Files.Count} files, {errors.Count} error{(errors.Count == 1 ? "" : "s")} in {files} file{(files == 1 ? "" : "s")}");
        return errors.Count == 0 ? 0 : 1;
    }
}
