using System.Diagnostics;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Scene;
using Vantrel.Managers;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The levels the start left unbuilt are checked in a process of the program's own, once the first frame is up; a
/// level with errors (found there, or when one is first built) stops the game as bad content at the start does.
/// </summary>
/// <remarks>
/// Apart because the check loads the whole content and builds every level, some hundred megabytes of garbage in a
/// second: in the game's process every collection it causes stops the frame being played.
/// </remarks>
public sealed class LevelCheck : IDisposable
{
    /// <summary>The first argument of the check's own process (followed by the content folder); no player's option.</summary>
    public const string ProcessArgument = "--check-levels-apart";

    private const string FilePrefix = "file\t";
    private const string LinePrefix = "line\t";
    private const string CountPrefix = "errors\t";

    private readonly LoadedContent content;
    private readonly Task<Found> check;
    private readonly CancellationTokenSource stop = new();
    private bool checkTaken;
    private bool reported;

    private LevelCheck(LoadedContent content, Func<CancellationToken, Found> run)
    {
        this.content = content;
        check = Task.Factory.StartNew(() => run(stop.Token), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>What the check found: the number of errors, the files they are in and the lines that report them.</summary>
    public sealed record Found(int Count, IReadOnlyList<string> Files, IReadOnlyList<string> Lines)
    {
        public static Found Of(IReadOnlyList<ContentError> errors) =>
            new(errors.Count, errors.Select(e => e.File).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList(), ContentErrorReport.Lines(errors));
    }

    /// <summary>Starts the check of the levels of <paramref name="contentFolder"/> in a process of this program's own.</summary>
    public static LevelCheck Start(LoadedContent content, string contentFolder) => new(content, token => RunApart(contentFolder, token));

    /// <summary>
    /// The check's own process: checks the levels of the folder and writes what it found to <paramref name="output"/>;
    /// 0 when clean, 1 on errors.
    /// </summary>
    public static int RunHere(string contentFolder, TextWriter output)
    {
        var source = ContentSource.FromFolder(contentFolder);
        var errors = ContentValidator.ValidateBuiltOnUse(source, new[] { typeof(ManagerSO).Assembly }, ContentLoader.IsLevel);
        Write(Found.Of(errors), output);
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>Writes what the check found, a line for each part, for the game's process to read.</summary>
    public static void Write(Found found, TextWriter output)
    {
        output.WriteLine(CountPrefix + found.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var file in found.Files) output.WriteLine(FilePrefix + OneLine(file));
        foreach (var line in found.Lines) output.WriteLine(LinePrefix + OneLine(line));
        output.Flush();
    }

    /// <summary>What <see cref="Write"/> wrote; throws when it is not whole (a process that died half way).</summary>
    public static Found Read(IEnumerable<string> output)
    {
        int? count = null;
        var files = new List<string>();
        var lines = new List<string>();
        foreach (var line in output)
        {
            if (line.StartsWith(CountPrefix, StringComparison.Ordinal) && int.TryParse(line.AsSpan(CountPrefix.Length), out var n)) count = n;
            else if (line.StartsWith(FilePrefix, StringComparison.Ordinal)) files.Add(line[FilePrefix.Length..]);
            else if (line.StartsWith(LinePrefix, StringComparison.Ordinal)) lines.Add(line[LinePrefix.Length..]);
        }

        if (count is not { } errors || (errors > 0) != (files.Count > 0)) throw new InvalidDataException("the check's process gave no whole answer");
        return new Found(errors, files, lines);
    }

    /// <summary>
    /// False once a level is known to have errors, each then logged once; <paramref name="stale"/> when the content
    /// has been reloaded since, so the check's files are no longer those in play and only a build's errors count.
    /// </summary>
    public bool Passed(Log log, bool stale)
    {
        if (reported)
        {
            return false;
        }

        // A build's errors are logged by the build itself.
        var found = content.BuildErrors.Count > 0 ? Found.Of(content.BuildErrors) : null;
        if (found == null && !checkTaken && check.IsCompleted)
        {
            checkTaken = true;
            if (check.IsFaulted)
            {
                log.Warning($"The levels could not be checked: {check.Exception!.GetBaseException().Message}");
            }
            else if (!stale && check.Result.Count > 0)
            {
                found = check.Result;
                foreach (var line in found.Lines)
                {
                    log.Error($"Content: {line}");
                }
            }
        }

        if (found == null)
        {
            return true;
        }

        reported = true;
        log.Error($"The game cannot go on: {found.Count} content error(s) in {string.Join(", ", found.Files)}, listed above");
        return false;
    }

    /// <summary>Ends a check still running (its process with it): the game is closing.</summary>
    public void Dispose()
    {
        stop.Cancel();
        try
        {
            check.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Its failure only matters to a game still running.
        }

        stop.Dispose();
    }

    private static Found RunApart(string contentFolder, CancellationToken token)
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is not known");
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through the host (dotnet Vantrel.Desktop.dll): the program is its first argument.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") start.ArgumentList.Add(typeof(LevelCheck).Assembly.Location);
        start.ArgumentList.Add(ProcessArgument);
        start.ArgumentList.Add(contentFolder);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        using var stopping = token.Register(() =>
        {
            try
            {
                process.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already ended.
            }
        });
        var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
        var output = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line) output.Add(line);
        process.WaitForExit();
        token.ThrowIfCancellationRequested();
        if (process.ExitCode is not (0 or 1))
        {
            var last = errors.GetAwaiter().GetResult().Trim().Split('\n').LastOrDefault(l => l.Trim().Length > 0)?.Trim();
            throw new InvalidOperationException($"the check's process ended with code {process.ExitCode}{(last != null ? $": {last}" : "")}");
        }

        return Read(output);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
