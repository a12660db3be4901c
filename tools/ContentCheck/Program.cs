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
        if (args.Length != 1)
        {
            log.Error("Usage: ContentCheck CONTENT_FOLDER");
            return 2;
        }

        // The registry scans the game assembly, so it is loaded first.
        _ = typeof(Vantrel.Managers.ManagerSO);
        return ContentValidator.Run(args[0], log);
    }
}
