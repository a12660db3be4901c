using System.Numerics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;

namespace Vantrel.Entities;

/// <summary>
/// Moves its target back and forth: to <see cref="startPos"/> (skipped with <see cref="useTargetStartPos"/>),
/// then to <see cref="endPos"/> or <see cref="moveTarget"/>, once per pass, counting the passes itself.
/// </summary>
public sealed class Mover : PassMover
{
    [Range(0, 3600)]
    public float firstTimeDuration;
    public bool useTargetStartPos;
    public Vector3 startPos;
    public Vector3 endPos;
    public Transform? moveTarget;
    public int loopsCount;

    [NonSerialized]
    public Tween tween;

    [NonSerialized]
    public Tween tween2;

    public bool isPaused;
    public bool isFirstTime = true;

    protected override StartReports Reports => StartReports.SecondLegBegins;

    protected override ref int PassCount => ref loopsCount;

    protected override ref bool Paused => ref isPaused;

    protected override bool FirstTime
    {
        get => isFirstTime;
        set => isFirstTime = value;
    }

    protected override float FirstTimeDuration => firstTimeDuration;

    protected override bool SkipsFirstLeg => useTargetStartPos;

    protected override ref Tween FirstLeg => ref tween;

    protected override ref Tween SecondLeg => ref tween2;

    public void MoveToStartPos()
    {
        if (target.IsAlive())
        {
            target.LocalPosition = startPos;
        }
    }

    public void MoveToEndPos()
    {
        if (target.IsAlive())
        {
            target.LocalPosition = endPos;
        }
    }

    public void SetStartPos()
    {
        if (target.IsAlive())
        {
            startPos = target.LocalPosition;
        }
    }

    public void SetEndPos()
    {
        if (target.IsAlive())
        {
            endPos = target.LocalPosition;
        }
    }

    /// <summary>Sets the Y of <see cref="endPos"/> (the names are crossed, as levels already use them).</summary>
    public Mover SetStartY(float y)
    {
        endPos.Y = y;
        return this;
    }

    /// <summary>Sets the Y of <see cref="startPos"/>.</summary>
    public Mover SetEndY(float y)
    {
        startPos.Y = y;
        return this;
    }

    protected override Tween? BuildFirstLeg(float legDuration) =>
        target.IsAlive() ? target.TweenLocalMove(startPos, legDuration) : null;

    // The move target's position is read as the second leg begins.
    protected override Tween? BuildSecondLeg() =>
        !target.IsAlive() ? null
        : moveTarget.IsAlive() ? target.TweenMove(moveTarget.Position, duration)
        : target.TweenLocalMove(endPos, duration);
}
