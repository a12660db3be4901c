using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The levels the start left unbuilt are checked on another thread, in a world of their own, once the first frame is
/// up; a level with errors (found there, or when one is first built) stops the game as bad content at the start does.
/// </summary>
internal sealed class LevelCheck
{
    private readonly LoadedContent content;
    private readonly Task<IReadOnlyList<ContentError>> check;
    private bool checkTaken;
    private bool reported;

    private LevelCheck(LoadedContent content, Task<IReadOnlyList<ContentError>> check)
    {
        this.content = content;
        this.check = check;
    }

    public static LevelCheck Start(LoadedContent content, ContentSource source)
    {
        var assemblies = content.World.GameAssemblies;
        // The check's world is its own: nothing it builds or logs reaches the game's world.
        var check = Task.Factory.StartNew(() => ContentValidator.ValidateBuiltOnUse(source, assemblies, ContentLoader.IsLevel),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return new LevelCheck(content, check);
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
        IReadOnlyList<ContentError> errors = content.BuildErrors;
        if (errors.Count == 0 && !checkTaken && check.IsCompleted)
        {
            checkTaken = true;
            if (check.IsFaulted)
            {
                log.Warning($"The levels could not be checked: {check.Exception!.GetBaseException().Message}");
            }
            else if (!stale && check.Result.Count > 0)
            {
                errors = check.Result;
                foreach (var line in ContentErrorReport.Lines(errors))
                {
                    log.Error($"Content: {line}");
                }
            }
        }

        if (errors.Count == 0)
        {
            return true;
        }

        reported = true;
        var files = errors.Select(e => e.File).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        log.Error($"The game cannot go on: {errors.Count} content error(s) in {string.Join(", ", files)}, listed above");
        return false;
    }
}
