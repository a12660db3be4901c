namespace Vantrel.Variables;

/// <summary>The coins of the current level. Writing its fields notifies nobody; the holding variable does.</summary>
public sealed class PlayerScore
{
    public float finishCoins;
    public float finishMults = 1f;
    public float coins;

    public float Total => (finishCoins + coins) * finishMults;

    public void Reset()
    {
        coins = 0f;
        finishCoins = 0f;
        finishMults = 1f;
    }
}
