using System.CommandLine;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;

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

        var folder = new Argument<string>("CONTENT_FOLDER") { Description = "the content folder to check (for example content/)" };
        var root = new RootCommand("Checks every content file and lists every error.") { folder };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            log.Error($"ContentCheck: {result.Errors[0].Message}");
            log.Error("Usage: ContentCheck CONTENT_FOLDER  (--help for more)");
            return 2;
        }
        if (result.Action != null) return result.Invoke();

        return ContentValidator.Run(result.GetRequiredValue(folder), log, new[] { typeof(Vantrel.Managers.ManagerSO).Assembly });
    }
}
