using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;

namespace Vantrel.Entities;

/// <summary>
/// Moves its target back and forth between the world positions of two points, read as each half begins
/// (so it follows points that move), once per pass, counting the passes itself.
/// </summary>
public sealed class MoverPoints : TweenExtTarget
{
    public Transform? startPoint;
    public Transform? endPoint;
    public float firstTimeDuration;
    public int loopsCount;

    [NonSerialized]
    public Tween tween;

    [NonSerialized]
    public Tween tween2;

    public bool isPaused;
    public bool isFirstTime = true;

    public override void Play()
    {
        isPaused = false;
        StartPass();
        isFirstTime = false;
        onStart.Invoke();
    }

    public override void Stop()
    {
        isPaused = true;
        isFirstTime = true;
        tween.Kill();
        tween2.Kill();
    }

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

    private void StartPass()
    {
        if (isPaused)
        {
            return;
        }

        onStart.Invoke();
        var d = isFirstTime ? firstTimeDuration : duration;
        if (tween.IsActive)
        {
            tween.Play();
            return;
        }

        if (target.IsAlive() && startPoint.IsAlive())
        {
            tween = target.TweenMove(startPoint.Position, d).SetEase(ease).OnComplete(SecondHalf);
        }
    }

    private void SecondHalf()
    {
        onStart.Invoke();
        if (tween2.IsActive)
        {
            tween2.Play();
            return;
        }

        if (target.IsAlive() && endPoint.IsAlive())
        {
            tween2 = target.TweenMove(endPoint.Position, duration).SetEase(ease).OnComplete(PassEnd);
        }
    }

    private void PassEnd()
    {
        onComplete.Invoke();
        if (!isPaused && PassCounter.CountPass(ref loopsCount, loops))
        {
            StartPass();
        }
    }
}
