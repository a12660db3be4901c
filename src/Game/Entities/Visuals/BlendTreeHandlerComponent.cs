using Vantrel.Engine.Animation;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Entities;

namespace Vantrel.Utility;

/// <summary>
/// The editor's blend-tree handler: blends from the current pose's parameter to a target pose's by
/// tweening one down to 0 and the other up to 1, or tweens or sets a single parameter. Calls chain.
/// </summary>
/// <remarks>
/// The component form of <see cref="Entities.BlendTreeHandler"/>, whose operations it runs on its own fields; without
/// an animator it logs a warning instead.
/// </remarks>
public sealed class BlendTreeHandler : Component
{
    public Animator? animator;
    public string blendTreeName = "BlendTree";
    public int curID = -1;

    [NonSerialized]
    public Tween curTween;

    [NonSerialized]
    public Tween nextTween;

    /// <summary>Tweens the parameter to the value over the time (which nothing can stop), or sets it at once when the time is 0.</summary>
    public BlendTreeHandler SetFloat(int ID, float targetValue, float time)
    {
        if (HasAnimator())
        {
            Entities.BlendTreeHandler.SetFloat(animator!, ID, targetValue, time);
        }

        return this;
    }

    /// <summary>Lowers the current pose to 0 and raises the target pose to 1 over the time; completePrev first snaps interrupted blends to their ends.</summary>
    public BlendTreeHandler BlendTo(int targetID, float time, bool completePrev)
    {
        if (HasAnimator())
        {
            Entities.BlendTreeHandler.BlendTo(animator!, blendTreeName, ref curID, ref curTween, ref nextTween, targetID, time, completePrev);
        }

        return this;
    }

    /// <summary>Forgets the current pose and stops the blend tweens where they are.</summary>
    public BlendTreeHandler Reset()
    {
        Entities.BlendTreeHandler.Reset(ref curID, ref curTween, ref nextTween);
        return this;
    }

    private bool HasAnimator()
    {
        if (animator.IsAlive())
        {
            return true;
        }

        World.Log.Warning($"BlendTreeHandler: no animator set on '{SceneObject.Path}'.", this);
        return false;
    }
}
