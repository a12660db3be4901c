using System.Numerics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Utility;

/// <summary>Scales the target to <see cref="targetScale"/>, from nothing when <see cref="fromZero"/>; every play starts over.</summary>
public sealed class Scaler : TweenExtTarget
{
    public Vector3 targetScale;
    public bool fromZero;

    [NonSerialized]
    public Tween tween;

    public override void Play()
    {
        tween.Kill();
        if (fromZero && target.IsAlive())
        {
            target.LocalScale = Vector3.Zero;
        }

        PlayRecorded(ref tween, t => t.TweenScale(targetScale, duration));
    }

    public override void Stop() => tween.Kill();

    /// <summary>Takes the target's current scale as the scale to reach.</summary>
    public void SetCurrentScale()
    {
        if (target.IsAlive())
        {
            targetScale = target.LocalScale;
        }
    }
}
