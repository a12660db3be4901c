namespace Vantrel.Engine.Analytics;

/// <summary>The publisher's two play events; fire-and-forget.</summary>
public interface IAnalytics
{
    void GameStarted(string level);

    void GameFinished(bool levelComplete, float score, string level);
}
