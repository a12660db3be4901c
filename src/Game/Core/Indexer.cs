using Vantrel.Utility;

namespace Vantrel;

/// <summary>A counter that hands out 1, 2, 3, ...; it starts over when a new world becomes current. Main thread only.</summary>
public static class Indexer
{
    private static readonly WorldCounter counter = new();

    /// <summary>The last index handed out; 0 before the first call in a world.</summary>
    public static int index
    {
        get => counter.Value;
        set => counter.Value = value;
    }

    /// <summary>Advances the index and returns it: the first call returns 1.</summary>
    public static int GetIndex() => ++counter.Value;
}
