using System.Numerics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Utility;

/// <summary>
/// Turns the target's local rotation by <see cref="rotation"/> (Euler degrees) from the angles it has when
/// played, so every fresh play adds the rotation again.
/// </summary>
public sealed class Rotator : TweenExtTarget
{
    public Vector3 rotation;
    public RotateMode mode = RotateMode.Fast;
    public Vector3 defaultRotation;

    [NonSerialized]
    public Tween tween;

    public override void Play()
    {
        if (target.IsAlive())
        {
            defaultRotation = target.LocalEulerAngles;
        }

        PlayRecorded(ref tween, t => mode == RotateMode.LocalAxisAdd
            ? t.TweenLocalRotate(rotation, duration, mode)
            : t.TweenLocalRotate(defaultRotation + rotation, duration, mode));
    }

    public override void Stop() => tween.Kill();
}
