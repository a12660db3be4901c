namespace Vantrel.Utility;

/// <summary>A counter that hands out 0, 1, 2, ...; it starts over when a new world becomes current. Main thread only.</summary>
public static class IndexGiver
{
    private static readonly WorldRun run = new();
    private static int index;

    /// <summary>The current index, then advances it: the first call returns 0.</summary>
    public static int GetIndex()
    {
        if (run.Began())
        {
            index = 0;
        }

        return index++;
    }
}
