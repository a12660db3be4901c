/*
 * Turns an option and environment variables into one folder path, taking the first usable source
 * and treating blank ones as unset; it only computes the path and does not create the folder.
 */
namespace Vantrel.Engine.Storage;

/// <summary>Where the game keeps the player's files: an option, else VANTREL_DATA_DIR, else the per-user data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VANTREL_DATA_DIR";

    public static string Resolve(string? option, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option))
        {
            return Path.GetFullPath(option);
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        var xdg = environment("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is passed over, whereas a relative option or VANTREL_DATA_DIR
        // is resolved against the current directory. /data here gives /data/vantrel.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "vantrel");
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "vantrel");
    }
}
