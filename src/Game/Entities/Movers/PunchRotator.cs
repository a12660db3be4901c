using System.Numerics;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Punches the target's local rotation by <see cref="offset"/> (Euler degrees); it springs back.</summary>
public sealed class PunchRotator : TweenExtTarget
{
    public Vector3 offset;
    [Range(0, 1)]
    public float elasticity = 0.5f;
    [Range(0, 100)]
    public int vibrato = 3;

    [NonSerialized]
    public Tween tween;

    public override void Play() => PlayRecorded(ref tween, t => t.TweenPunchRotation(offset, duration, vibrato, elasticity));

    public override void Stop() => tween.Kill();
}
