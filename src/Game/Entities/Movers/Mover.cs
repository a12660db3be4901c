using System.Numerics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;

namespace Vantrel.Entities;

/// <summary>
/// Moves its target back and forth: to <see cref="startPos"/> (skipped with <see cref="useTargetStartPos"/>),
/// then to <see cref="endPos"/> or <see cref="moveTarget"/>, once per pass, counting the passes itself.
/// </summary>
public sealed class Mover : TweenExtTarget
{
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

    private void StartPass()
    {
        if (isPaused)
        {
            return;
        }

        var d = isFirstTime ? firstTimeDuration : duration;
        if (tween.IsActive)
        {
            tween.Play();
            return;
        }

        if (useTargetStartPos)
        {
            SecondHalf();
            return;
        }

        if (target.IsAlive())
        {
            tween = target.TweenLocalMove(startPos, d).SetEase(ease).OnComplete(SecondHalf);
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

        if (!target.IsAlive())
        {
            return;
        }

        tween2 = moveTarget.IsAlive()
            ? target.TweenMove(moveTarget.Position, duration)
            : target.TweenLocalMove(endPos, duration);
        tween2.SetEase(ease).OnComplete(PassEnd);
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
