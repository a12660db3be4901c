using System.Numerics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;

namespace Vantrel.Entities;

/// <summary>
/// Jumps its target to a landing point, <see cref="jumpCount"/> hops of height <see cref="power"/> per
/// pass: <see cref="jumpTo"/>'s position, else <see cref="endPos"/> in this component's own local space.
/// </summary>
public sealed class Jumper : TweenExtTarget
{
    public float power = 3f;
    public int jumpCount = 1;
    public Vector3 endPos;
    public Transform? jumpTo;
    public int loopsCount;
    public bool isPaused;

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
        tween2.Kill();
    }

    public void MoveToEndPos()
    {
        if (target.IsAlive())
        {
            target.LocalPosition = endPos;
        }
    }

    public void SetEndPos()
    {
        if (target.IsAlive())
        {
            endPos = target.LocalPosition;
        }
    }

    private void StartPass()
    {
        if (isPaused)
        {
            return;
        }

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

        var landing = jumpTo.IsAlive() ? jumpTo.Position : Transform.LocalToWorldPoint(endPos);
        tween2 = target.TweenJump(landing, power, jumpCount, duration).SetEase(ease).OnComplete(PassEnd);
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
