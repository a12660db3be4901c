using System.Reflection;
using Vantrel.Engine.Analytics;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Haptics;
using Vantrel.Engine.Storage;

namespace Vantrel.Engine.Scene;

/// <summary>What a host decides when it makes a world.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random source and of the game's shared random source.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>The data folder: saved game, settings, log, screenshots.</summary>
    public string DataFolder { get; init; } = "";

    public IAudioBackend? Audio { get; init; }

    /// <summary>
    /// The player's settings, when the host read them before the world (the window opens at their size first); they
    /// must be those of <see cref="DataFolder"/>. Null: read from the data folder on first use.
    /// </summary>
    public Preferences? Preferences { get; init; }

    /// <summary>Null: a camera shake, drawn by the desktop host.</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>Null: events appended to analytics.jsonl in the data folder.</summary>
    public IAnalytics? Analytics { get; init; }

    /// <summary>The game's assemblies: content may name their components and assets, and their start-up hooks run.</summary>
    public IReadOnlyList<Assembly> GameAssemblies { get; init; } = Array.Empty<Assembly>();
}
