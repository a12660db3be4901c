using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;

namespace Vantrel.Entities;

/// <summary>
/// Moves its target back and forth between the world positions of two points, read as each half begins
/// (so it follows points that move), once per pass, counting the passes itself.
/// </summary>
public sealed class MoverPoints : PassMover
{
    public Transform? startPoint;
    public Transform? endPoint;
    [Range(0, 3600)]
    public float firstTimeDuration;
    public int loopsCount;

    [NonSerialized]
    public Tween tween;

    [NonSerialized]
    public Tween tween2;

    public bool isPaused;
    public bool isFirstTime = true;

    protected override StartReports Reports => StartReports.PassBegins | StartReports.SecondLegBegins;

    protected override ref int PassCount => ref loopsCount;

    protected override ref bool Paused => ref isPaused;

    protected override bool FirstTime
    {
        get => isFirstTime;
        set => isFirstTime = value;
    }

    protected override float FirstTimeDuration => firstTimeDuration;

    protected override ref Tween FirstLeg => ref tween;

    protected override ref Tween SecondLeg => ref tween2;

    /// <summary>Puts the target on the start point at once.</summary>
    public void MoveToStartPos()
    {
        if (target.IsAlive() && startPoint.IsAlive())
        {
            target.Position = startPoint.Position;
        }
    }

    /// <summary>Puts the target on the end point at once.</summary>
    public void MoveToEndPos()
    {
        if (target.IsAlive() && endPoint.IsAlive())
        {
            target.Position = endPoint.Position;
        }
    }

    // Each point's position is read as its leg begins.
    protected override Tween? BuildFirstLeg(float legDuration) =>
        target.IsAlive() && startPoint.IsAlive() ? target.TweenMove(startPoint.Position, legDuration) : null;

    protected override Tween? BuildSecondLeg() =>
        target.IsAlive() && endPoint.IsAlive() ? target.TweenMove(endPoint.Position, duration) : null;
}
