using System.Globalization;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// Reports the start and the end of each played level, labelled with the completed-level count. The end
/// carries the label its start had: a win advances the count before the end is reported, and a started
/// and a finished event of one level must pair up.
/// </summary>
public sealed class AnalyticsManagerSO : ManagerSOReceiver
{
    public const float CompleteScore = 200f;
    public const float DeadScore = 100f;

    public FloatVariable? completedLevels;

    private string? started;

    public void HandleStart()
    {
        started = Label;
        World.RequireCurrent().Analytics.GameStarted(started);
    }

    public void HandleComplete() => Finish(true, CompleteScore);

    public void HandleDead() => Finish(false, DeadScore);

    // A finish without a start (a channel raised by hand) is labelled with the count as it is.
    private void Finish(bool complete, float score)
    {
        var label = started ?? Label;
        started = null;
        World.RequireCurrent().Analytics.GameFinished(complete, score, label);
    }

    private string Label => string.Format(CultureInfo.InvariantCulture, "{0}", (float)completedLevels);
}
