using System.Numerics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Utility;

/// <summary>
/// Turns the target to <see cref="endRotation"/> and back to <see cref="startRotation"/>, counting the
/// passes itself: <see cref="TweenExt.loops"/> passes (0 and 1 both give one), endless when negative.
/// </summary>
public sealed class RotatorStartEnd : TweenExtTarget
{
    public Vector3 startRotation;
    public Vector3 endRotation;
    public int loopsCount;
    public bool isPaused;

    [NonSerialized]
    public Tween tween;

    [NonSerialized]
    public Tween tween2;

    public override void Play()
    {
        isPaused = false;
        StartPass();
        onStart.Invoke();
    }

    public override void Stop()
    {
        isPaused = true;
        tween.Kill();
        tween2.Kill();
    }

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
    public void IncrementLoops()
    {
        if (isPaused)
        {
            return;
        }

        loopsCount++;
        if (loops < 0 || loopsCount < loops)
        {
            StartPass();
        }
    }

    private void StartPass()
    {
        if (isPaused)
        {
            return;
        }

        if (tween.IsActive)
        {
            tween.Play();
            return;
        }

        if (target.IsAlive())
        {
            tween = target.TweenLocalRotate(endRotation, duration).SetEase(ease).OnComplete(SecondHalf);
        }
    }

    private void SecondHalf()
    {
        if (tween2.IsActive)
        {
            tween2.Play();
            return;
        }

        if (target.IsAlive())
        {
            tween2 = target.TweenLocalRotate(startRotation, duration).SetEase(ease).OnComplete(() =>
            {
                onComplete.Invoke();
                IncrementLoops();
            });
        }
    }
}
