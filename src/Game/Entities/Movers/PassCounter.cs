namespace Vantrel.Entities;

/// <summary>The pass counting of the back-and-forth movers: 0 and 1 give one pass, N gives N, negative never stops.</summary>
internal static class PassCounter
{
    /// <summary>Counts a finished pass; true when another one should start.</summary>
    public static bool CountPass(ref int loopsCount, int loops)
    {
        loopsCount++;
        return loops < 0 || loopsCount < loops;
    }
}
