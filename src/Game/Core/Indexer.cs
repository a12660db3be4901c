using Vantrel.Utility;

namespace Vantrel;

/// <summary>A counter that hands out 1, 2, 3, ...; it starts over when a new world becomes current. Main thread only.</summary>
public static class Indexer
{
    private static readonly WorldRun run = new();
    private static int index;

    /// <summary>Advances the index and returns it: the first call returns 1.</summary>
    public static int GetIndex()
    {
        if (run.Began())
        {
            index = 0;
        }

        return ++index;
    }
}
