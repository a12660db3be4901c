namespace Vantrel.Utility;

/// <summary>A counter that hands out 0, 1, 2, ...; it starts over when a new world becomes current. Main thread only.</summary>
public static class IndexGiver
{
    private static readonly WorldCounter counter = new();

    /// <summary>The next index to hand out; 0 before the first call in a world.</summary>
    public static int index
    {
        get => counter.Value;
        set => counter.Value = value;
    }

    /// <summary>The current index, then advances it: the first call returns 0.</summary>
    public static int GetIndex() => counter.Value++;
}
