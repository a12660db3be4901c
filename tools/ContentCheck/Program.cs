using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Scene;

namespace Vantrel.ContentCheck;

/// <summary>
/// Validates a content folder: `dotnet run --project tools/ContentCheck -- content/`. Lists every error of every
/// file and exits 1 on any, 2 on bad usage, 0 when all of it loads clean.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        if (args.Length != 1 || !Directory.Exists(args[0]))
        {
            log.Error(args.Length == 1 ? $"No content folder at {args[0]}" : "Usage: ContentCheck CONTENT_FOLDER");
            return 2;
        }

        // Game types must be loaded before the registry scans for them.
        _ = typeof(Vantrel.Managers.ManagerSO);
        using var world = new World();
        world.MakeCurrent();
        var source = ContentSource.FromFolder(args[0]);
        var errors = ContentValidator.Validate(world, source);
        foreach (var error in errors)
        {
            log.Error(error.ToString());
        }

        var files = errors.Select(e => e.File).Distinct().Count();
        log.Info(errors.Count == 0
            ? $"ContentCheck: {source.Files.Count} files, no errors"
            : $"ContentCheck: {source.Files.Count} files, {errors.Count} error{(errors.Count == 1 ? "" : "s")} in {files} file{(files == 1 ? "" : "s")}");
        return errors.Count == 0 ? 0 : 1;
    }
}
