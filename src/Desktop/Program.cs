using Vantrel.Desktop.Hosting;

namespace Vantrel.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The program started by itself to check the levels apart from the game (see LevelCheck).
        if (args is [LevelCheck.ProcessArgument, var contentFolder]) return LevelCheck.RunHere(contentFolder, Console.Out);
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            // Before any log exists, the command line is the only place to answer.
            Console.Error.WriteLine($"Vantrel: {error}");
            Console.Error.WriteLine("usage: Vantrel.Desktop [options]  (--help lists every option)");
            return 2;
        }
        if (DesktopCommandLine.RunBuiltIn(args) is { } builtIn) return builtIn;
        if (StartChecks.Problem(options) is { } problem)
        {
            Console.Error.WriteLine($"Vantrel: {problem}");
            return 2;
        }
        // No window, so no display is needed: checked before the display is.
        if (options.Headless) return HeadlessReplay.Run(options, Console.Out, Console.Error);
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        return options.EditFile != null ? Editing.EditorApp.Run(options) : DesktopApp.Run(options);
    }
}
