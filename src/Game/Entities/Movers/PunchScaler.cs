using System.Numerics;
using Vantrel.Engine.Tweens;

namespace Vantrel.Utility;

/// <summary>Punches the target's local scale by <see cref="additionalScale"/> and lets it spring back.</summary>
public sealed class PunchScaler : TweenExtTarget
{
    public Vector3 additionalScale;
    public float elasticity = 0.5f;
    public int vibrato = 3;

    [NonSerialized]
    public Tween tween;

    public override void Play() => PlayRecorded(ref tween, t => t.TweenPunchScale(additionalScale, duration, vibrato, elasticity));

    public override void Stop() => tween.Kill();
}
