using System.Reflection;

namespace Vantrel.Desktop;

/// <summary>
/// The game's version and the commit it was built from, both stamped into the assembly by the build
/// (the SDK appends "+commit" to the informational version when it builds from a git checkout).
/// </summary>
public static class BuildInfo
{
    public static string Version { get; }
    public static string? Commit { get; }

    static BuildInfo()
    {
        var stamp = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        (Version, Commit) = Split(stamp);
    }

    /// <summary>"1.2.3+abc..." into the version and the commit; no "+" means the build did not know its commit.</summary>
    public static (string Version, string? Commit) Split(string informationalVersion)
    {
        ArgumentNullException.ThrowIfNull(informationalVersion);
        var plus = informationalVersion.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return (informationalVersion, null);
        var commit = informationalVersion[(plus + 1)..];
        return (informationalVersion[..plus], commit.Length == 0 ? null : commit);
    }

    public static string Describe() => $"Vantrel {Version} (commit {Commit ?? "unknown: built outside a git checkout"})";
}
