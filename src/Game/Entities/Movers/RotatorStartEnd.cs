using System.Numerics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Utility;

/// <summary>
/// Turns the target to <see cref="endRotation"/> and back to <see cref="startRotation"/>, counting the
/// passes itself: <see cref="TweenExt.loops"/> passes (0 and 1 both give one), endless when negative.
/// </summary>
public sealed class RotatorStartEnd : PassMover
{
    public Vector3 startRotation;
    public Vector3 endRotation;
    public int loopsCount;
    public bool isPaused;

    [NonSerialized]
    public Tween tween;

    [NonSerialized]
    public Tween tween2;

    protected override StartReports Reports => StartReports.None;

    protected override ref int PassCount => ref loopsCount;

    protected override ref bool Paused => ref isPaused;

    protected override ref Tween FirstLeg => ref tween;

    protected override ref Tween SecondLeg => ref tween2;

    public void SetStartRotation()
    {
        if (target.IsAlive())
        {
            startRotation = target.LocalEulerAngles;
        }
    }

    public void SetEndRotation()
    {
        if (target.IsAlive())
        {
            endRotation = target.LocalEulerAngles;
        }
    }

    public void MoveToStartRotation()
    {
        if (target.IsAlive())
        {
            target.LocalEulerAngles = startRotation;
        }
    }

    /// <summary>Counts a finished pass and starts the next one while passes remain.</summary>
    public void IncrementLoops() => CountPass();

    protected override Tween? BuildFirstLeg(float legDuration) =>
        target.IsAlive() ? target.TweenLocalRotate(endRotation, legDuration) : null;

    protected override Tween? BuildSecondLeg() =>
        target.IsAlive() ? target.TweenLocalRotate(startRotation, duration) : null;
}
