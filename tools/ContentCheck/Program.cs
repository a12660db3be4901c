using System.CommandLine;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.ContentCheck;

/// <summary>
/// Validates a content folder: `dotnet run --project tools/ContentCheck -- content/`. Lists every error of every
/// file and exits 1 on any, 2 on bad usage, 0 when all of it loads clean. `schema --out content/schema` writes the
/// content files' JSON Schemas; with `--name-in content` it also names them in the files that do not yet.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());

        var game = new[] { typeof(Vantrel.Managers.ManagerSO).Assembly };
        var folder = new Argument<string>("CONTENT_FOLDER") { Description = "the content folder to check (for example content/)" };
        var output = new Option<string>("--out") { Description = "the folder to write the schemas into (for example content/schema)", Required = true };
        var nameIn = new Option<string?>("--name-in") { Description = "a content folder whose files get a \"$schema\" key where they have none" };
        var schema = new Command("schema", "Writes the JSON Schemas of the content files, from the game's types.") { output, nameIn };
        schema.SetAction(r => SchemaCommand.Run(r.GetRequiredValue(output), r.GetValue(nameIn), SchemaCommand.Registry(game), log));
        var root = new RootCommand("Checks every content file and lists every error.") { folder, schema };
        root.SetAction(r => ContentValidator.Run(r.GetRequiredValue(folder), log, game));
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            log.Error($"ContentCheck: {result.Errors[0].Message}");
            log.Error("Usage: ContentCheck CONTENT_FOLDER | ContentCheck schema --out FOLDER [--name-in CONTENT_FOLDER]  (--help for more)");
            return 2;
        }

        return result.Invoke();
    }
}
