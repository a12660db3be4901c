using Vantrel.Engine.Animation;
using Vantrel.Engine.Tweens;

namespace Vantrel.Entities;

/// <summary>
/// Drives a blend-tree state from code: blends from the current pose's parameter to a target pose's by
/// tweening one down to 0 and the other up to 1, or tweens or sets a single parameter. Calls chain.
/// </summary>
public sealed class BlendTreeHandler
{
    public Animator animator;
    public string blendTreeName;
    public int curID;
    public Tween curTween;
    public Tween nextTween;

    public BlendTreeHandler(Animator animator, string blendTreeName)
        : this(animator, blendTreeName, -1)
    {
    }

    /// <summary>A handler that knows the animator is already in the pose of <paramref name="startID"/>.</summary>
    public BlendTreeHandler(Animator animator, string blendTreeName, int startID)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(blendTreeName);
        this.animator = animator;
        this.blendTreeName = blendTreeName;
        curID = startID;
    }

    /// <summary>Tweens the parameter to the value over the time (which nothing can stop), or sets it at once when the time is 0.</summary>
    public BlendTreeHandler SetFloat(int ID, float targetValue, float time)
    {
        BlendTreeOps.SetFloat(animator, ID, targetValue, time);
        return this;
    }

    /// <summary>Lowers the current pose to 0 and raises the target pose to 1 over the time; completePrev first snaps interrupted blends to their ends.</summary>
    public BlendTreeHandler BlendTo(int targetID, float time, bool completePrev)
    {
        BlendTreeOps.BlendTo(animator, blendTreeName, ref curID, ref curTween, ref nextTween, targetID, time, completePrev);
        return this;
    }

    /// <summary>Forgets the current pose and stops the blend tweens where they are.</summary>
    public BlendTreeHandler Reset()
    {
        BlendTreeOps.Reset(ref curID, ref curTween, ref nextTween);
        return this;
    }
}
