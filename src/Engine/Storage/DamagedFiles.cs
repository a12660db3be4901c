using Vantrel.Engine.Diagnostics;

namespace Vantrel.Engine.Storage;

/// <summary>
/// Moves a file that could not be used out of the way under a name of its own, so the player's data
/// is never lost (a directory in a file's place is moved too): <c>name.bad</c>, then <c>name.bad.1</c>, <c>name.bad.2</c> and so on. An earlier
/// copy is never replaced.
/// </summary>
public static class DamagedFiles
{
    /// <summary>How many numbered copies are tried before giving up.</summary>
    public const int MaxCopies = 1000;

    /// <summary>
    /// Renames <paramref name="path"/> to <c>path + suffix</c>, or the first free <c>path + suffix + ".N"</c>.
    /// Returns the new path, or null when the file could not be moved (it is then left where it was and
    /// the reason is logged as an error). A missing file returns null without logging.
    /// </summary>
    public static string? KeepAside(string path, string suffix, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        var full = Path.GetFullPath(path);
        if (!Exists(full))
        {
            return null;
        }

        for (var n = 0; n <= MaxCopies; n++)
        {
            var target = n == 0 ? full + suffix : $"{full}{suffix}.{n}";
            if (Exists(target))
            {
                continue;
            }

            try
            {
                // Without overwrite the move fails instead of replacing a copy another process made meanwhile.
                if (Directory.Exists(full))
                {
                    Directory.Move(full, target);
                }
                else
                {
                    File.Move(full, target, overwrite: false);
                }

                return target;
            }
            catch (IOException) when (Exists(target))
            {
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not keep {full} aside as {target} ({ex.Message}); it is left as it is.");
                return null;
            }
        }

        log.Error($"Could not keep {full} aside: {full}{suffix} and {MaxCopies} numbered copies already exist; it is left as it is.");
        return null;
    }

    // Anything in the file's place counts, a directory or a dangling link included.
    private static bool Exists(string path)
    {
        if (File.Exists(path) || Directory.Exists(path))
        {
            return true;
        }

        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
