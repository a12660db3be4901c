namespace Vantrel.Engine.Analytics;

/// <summary>The publisher's two play events; fire-and-forget.</summary>
public interface IAnalytics
{
    void GameStarted(string level);

    /// <summary>The end of a level; <paramref name="measures"/> are numbers of the game's own that ride along (how it went).</summary>
    void GameFinished(bool levelComplete, float score, string level, IReadOnlyList<(string Name, double Value)>? measures = null);
}
