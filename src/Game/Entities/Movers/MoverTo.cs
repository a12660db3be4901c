/*
 * Play resumes the recorded tween while it is active, and reads targetPos and duration only when
 * it builds a new one.
 */
using System.Numerics;
using Vantrel.Engine.Tweens;

namespace Vantrel.Utility;

/// <summary>Moves the target's local position to <see cref="targetPos"/>.</summary>
public sealed class MoverTo : TweenExtTarget
{
    public Vector3 targetPos;

    [NonSerialized]
    public Tween tween;

    public override void Play() => PlayRecorded(ref tween, t => t.TweenLocalMove(targetPos, duration));

    public override void Stop() => tween.Kill();
}
