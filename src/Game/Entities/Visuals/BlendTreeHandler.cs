using Vantrel.Engine.Animation;
using Vantrel.Engine.Tweens;

namespace Vantrel.Entities;

/// <summary>
/// Drives a blend-tree state from code: blends from the current pose's parameter to a target pose's by
/// tweening one down to 0 and the other up to 1, or tweens or sets a single parameter. Calls chain.
/// </summary>
/// <remarks>
/// The one blend-tree handler: <see cref="Utility.BlendTreeHandler"/> is the same handler as a component set up in
/// the editor, and runs the operations below on its own fields.
/// </remarks>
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
        SetFloat(animator, ID, targetValue, time);
        return this;
    }

    /// <summary>Lowers the current pose to 0 and raises the target pose to 1 over the time; completePrev first snaps interrupted blends to their ends.</summary>
    public BlendTreeHandler BlendTo(int targetID, float time, bool completePrev)
    {
        BlendTo(animator, blendTreeName, ref curID, ref curTween, ref nextTween, targetID, time, completePrev);
        return this;
    }

    /// <summary>Forgets the current pose and stops the blend tweens where they are.</summary>
    public BlendTreeHandler Reset()
    {
        Reset(ref curID, ref curTween, ref nextTween);
        return this;
    }

    // The operations on the state either form of the handler keeps.
    internal static void SetFloat(Animator animator, int id, float targetValue, float time)
    {
        var from = animator.GetFloat(id);
        if (time != 0f)
        {
            Tween(animator, id, from, targetValue, time);
        }
        else
        {
            animator.SetFloat(id, targetValue);
        }
    }

    internal static void BlendTo(Animator animator, string blendTreeName, ref int curID, ref Tween curTween, ref Tween nextTween, int targetID, float time, bool completePrev)
    {
        animator.Play(blendTreeName);
        if (curID != -1)
        {
            var previous = curID;
            var from = animator.GetFloat(previous);
            curTween.Kill(completePrev);
            curTween = Tween(animator, previous, from, 0f, time);
        }

        curID = targetID;
        var start = animator.GetFloat(targetID);
        nextTween.Kill(completePrev);
        nextTween = Tween(animator, targetID, start, 1f, time);
    }

    internal static void Reset(ref int curID, ref Tween curTween, ref Tween nextTween)
    {
        curID = -1;
        nextTween.Kill();
        curTween.Kill();
    }

    // The start is the value read before any interrupted tween was completed, so a snap to the old end
    // does not move where the new tween begins. The tween stops by itself if the animator is destroyed.
    private static Tween Tween(Animator animator, int id, float from, float to, float time) =>
        animator.World.Tweens.To(() => from, v => animator.SetFloat(id, v), to, time).SetTarget(animator);
}
