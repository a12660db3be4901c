using System.Globalization;
using R3;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// Reports the start and the end of each played level, labelled with the completed-level count. The end
/// carries the label its start had: a win advances the count before the end is reported, and a started
/// and a finished event of one level must pair up. The end also says how the level went: the player's units at
/// most, the units that went into the enemy's finish, and the seconds it took (real time, pauses left out).
/// </summary>
public sealed class AnalyticsManagerSO : ManagerSOReceiver
{
    public const float CompleteScore = 200f;
    public const float DeadScore = 100f;

    /// <summary>Frames between two counts of the player's units while a level is played.</summary>
    public const int SampleFrames = 10;

    public FloatVariable? completedLevels;

    /// <summary>The side whose units are counted for the finished event.</summary>
    public Variable? playerSide;

    private string? started;
    private double startedAt;
    private int unitsAtMost;
    private long frames;

    public override void Init()
    {
        base.Init();
        Observable.EveryUpdate().Subscribe(this, static (_, m) => m.Sample());
    }

    public void HandleStart()
    {
        var world = World.RequireCurrent();
        started = Label;
        startedAt = world.Clock.RealTime;
        unitsAtMost = CrowdCensus.Count(world, playerSide);
        world.Analytics.GameStarted(started);
    }

    public void HandleComplete() => Finish(true, CompleteScore);

    public void HandleDead() => Finish(false, DeadScore);

    // A finish without a start (a channel raised by hand) is labelled with the count as it is.
    private void Finish(bool complete, float score)
    {
        var world = World.RequireCurrent();
        var label = started ?? Label;
        var seconds = started != null ? world.Clock.RealTime - startedAt : 0;
        var most = started != null ? Math.Max(unitsAtMost, CrowdCensus.Count(world, playerSide)) : CrowdCensus.Count(world, playerSide);
        started = null;
        world.Analytics.GameFinished(complete, score, label,
            [("unitsAtMost", most), ("unitsIntoFinish", UnitsIntoFinish(world)), ("seconds", Math.Round(seconds, 2))]);
    }

    // While a level is played, the player's units are counted now and then; the largest count is reported.
    private void Sample()
    {
        if (started == null || ++frames % SampleFrames != 0)
        {
            return;
        }

        unitsAtMost = Math.Max(unitsAtMost, CrowdCensus.Count(World.RequireCurrent(), playerSide));
    }

    // The player's units that jumped into the other side's finishes.
    private int UnitsIntoFinish(World world)
    {
        var total = 0;
        foreach (var finish in world.FindAll<FinishObject>())
        {
            if (finish.Side != playerSide)
            {
                total += finish.enteredMinions.Count;
            }
        }

        return total;
    }

    private string Label => string.Format(CultureInfo.InvariantCulture, "{0}", (float)completedLevels);
}
