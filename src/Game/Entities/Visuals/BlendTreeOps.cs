using Vantrel.Engine.Animation;
using Vantrel.Engine.Tweens;

namespace Vantrel.Entities;

/// <summary>What both blend-tree handlers do, on the state each keeps in its own fields.</summary>
internal static class BlendTreeOps
{
    public static void SetFloat(Animator animator, int id, float targetValue, float time)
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

    public static void BlendTo(Animator animator, string blendTreeName, ref int curID, ref Tween curTween, ref Tween nextTween, int targetID, float time, bool completePrev)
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

    public static void Reset(ref int curID, ref Tween curTween, ref Tween nextTween)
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
