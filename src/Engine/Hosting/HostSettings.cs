using System.Reflection;

namespace Vantrel.Engine.Hosting;

/// <summary>Settings of a headless host; every field has a test-friendly default.</summary>
public sealed record HostSettings
{
    /// <summary>Real seconds per frame.</summary>
    public float FrameDelta { get; init; } = 1f / 60f;

    public int Seed { get; init; } = 12345;

    /// <summary>The data folder; null makes a temporary one that the host deletes when disposed.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The content folder LoadScene reads; null finds the repository's content/ above the test assembly.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The game assemblies of the world; null takes those the creating test assembly builds on (see <see cref="GameAssemblyAttribute"/>).</summary>
    public IReadOnlyList<Assembly>? GameAssemblies { get; init; }
}
