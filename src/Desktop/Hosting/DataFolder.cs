namespace Vantrel.Desktop.Hosting;

/// <summary>Where the program keeps its log, settings, saves and screenshots.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VANTREL_DATA_DIR";

    /// <summary>The option wins, then the environment variable, then the per-user data folder.</summary>
    public static string Resolve(string? option, Func<string, string?> getEnvironment)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var fromEnv = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = getEnvironment("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "vantrel");
    }
}
