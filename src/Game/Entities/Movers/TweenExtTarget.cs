using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Utility;

/// <summary>A tween component that animates a target transform, its own unless the designer names another.</summary>
public abstract class TweenExtTarget : TweenExt, ITargetInjectable
{
    public Transform? target;

    /// <summary>The object's transform becomes the target; nothing empties it.</summary>
    public virtual void SetTarget(SceneObject? target) => this.target = target.IsAlive() ? target.Transform : null;

    protected override void OnValidate()
    {
        if (target == null)
        {
            target = Transform;
        }
    }

    /// <summary>
    /// The shared play: resume the recorded tween if it still exists, else build one on the target with
    /// this component's ease, loops and completion; then report the start. No target: nothing to animate.
    /// </summary>
    protected void PlayRecorded(ref Tween tween, Func<Transform, Tween> build)
    {
        if (tween.IsActive)
        {
            tween.Play();
        }
        else if (target.IsAlive())
        {
            tween = build(target).SetEase(ease).SetLoops(loops, loopType).OnComplete(onComplete.Invoke);
        }

        onStart.Invoke();
    }
}
