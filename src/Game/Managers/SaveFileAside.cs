/*
 * Renames a damaged file within its own folder to the first free name: path plus suffix, then the
 * same with .1 up to .999. It returns the new path, or null when there is no file, the move fails
 * or all names are taken.
 */
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Managers;

/// <summary>Stand-in until the storage layer's shared helper for damaged files is in place.</summary>
internal static class SaveFileAside
{
    public static string? Keep(string path, string suffix, Log log)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        for (var n = 0; n < 1000; n++)
        {
            var target = n == 0 ? path + suffix : $"{path}{suffix}.{n}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                // Refusing to overwrite protects a file that appears at the target after the check
                // above; the move then throws and is logged.
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not keep {path} aside as {target} ({ex.Message}); it is left as it is.");
                return null;
            }
        }

        return null;
    }
}
