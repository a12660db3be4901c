using System.Numerics;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Punches the target's local position by <see cref="offset"/>; it springs back to where it was.</summary>
public sealed class PunchMover : TweenExtTarget
{
    public Vector3 offset;
    [Range(0, 1)]
    public float elasticity = 0.5f;
    [Range(0, 100)]
    public int vibrato = 3;

    [NonSerialized]
    public Tween tween;

    public override void Play() => PlayRecorded(ref tween, t => t.TweenPunchPosition(offset, duration, vibrato, elasticity));

    public override void Stop() => tween.Kill();
}
