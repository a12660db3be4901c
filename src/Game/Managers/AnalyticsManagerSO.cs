using System.Globalization;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>Reports the start and the end of each played level, labelled with the completed-level count.</summary>
public sealed class AnalyticsManagerSO : ManagerSOReceiver
{
    public const float CompleteScore = 200f;
    public const float DeadScore = 100f;

    public FloatVariable? completedLevels;

    public void HandleStart() => World.RequireCurrent().Analytics.GameStarted(Label);

    public void HandleComplete() => World.RequireCurrent().Analytics.GameFinished(true, CompleteScore, Label);

    public void HandleDead() => World.RequireCurrent().Analytics.GameFinished(false, DeadScore, Label);

    private string Label => string.Format(CultureInfo.InvariantCulture, "{0}", (float)completedLevels);
}
