/*
 * Turns calls on scene objects and materials into calls on a world's TweenRunner, and keeps no
 * state of its own. The runner takes a pooled core, records the kind, target and end value in it,
 * and returns a Tween handle; later steps come from the runner's Advance. Transforms, lights,
 * sprites and trails supply their own world, while a material goes to whichever world is current
 * at the call.
 */
using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tweens;

/// <summary>Tweens made from what they drive, on the object's world (assets use the current world).</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Starting a move does not replace an earlier one on the same transform: both stay active and
    /// step in the order they were made, so kill the old one first if only one should run. A NaN
    /// duration is taken as 0.
    /// </summary>
    public static Tween TweenMove(this Transform target, Vector3 end, float duration) => target.World.Tweens.Move(target, end, duration);

    public static Tween TweenLocalMove(this Transform target, Vector3 end, float duration) => target.World.Tweens.LocalMove(target, end, duration);

    public static Tween TweenScale(this Transform target, Vector3 end, float duration) => target.World.Tweens.Scale(target, end, duration);

    /// <summary>
    /// The single number is spread over the three axes, so 0.5 gives an end scale of (0.5, 0.5,
    /// 0.5).
    /// </summary>
    public static Tween TweenScale(this Transform target, float end, float duration) => target.World.Tweens.Scale(target, end, duration);

    public static Tween TweenRotate(this Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        target.World.Tweens.Rotate(target, euler, duration, mode);

    public static Tween TweenLocalRotate(this Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        target.World.Tweens.LocalRotate(target, euler, duration, mode);

    /// <summary>
    /// A count below 1 is raised to 1, so 0 still gives one hop.
    /// </summary>
    public static Tween TweenJump(this Transform target, Vector3 end, float power, int count, float duration, bool snapping = false) =>
        target.World.Tweens.Jump(target, end, power, count, duration, snapping);

    public static Tween TweenLocalJump(this Transform target, Vector3 end, float power, int count, float duration, bool snapping = false) =>
        target.World.Tweens.LocalJump(target, end, power, count, duration, snapping);

    /// <summary>
    /// A negative vibrato is raised to 0 by the runner.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        target.World.Tweens.PunchPosition(target, punch, duration, vibrato, elasticity, snapping);

    public static Tween TweenPunchRotation(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        target.World.Tweens.PunchRotation(target, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchScale(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        target.World.Tweens.PunchScale(target, punch, duration, vibrato, elasticity);

    /// <summary>Kills every tween of the transform; with complete, each jumps to its end first.</summary>
    public static int KillTweens(this Transform target, bool complete = false) => target.World.Tweens.Kill(target, complete);

    /// <summary>
    /// Runs the runner's Kill with complete set, and returns how many live tweens were tied to this
    /// transform.
    /// </summary>
    public static int CompleteTweens(this Transform target) => target.World.Tweens.Complete(target);

    public static Tween TweenColor(this Material target, Color end, float duration) => World.RequireCurrent().Tweens.Color(target, end, duration);

    /// <summary>
    /// A null property throws before a core is taken, so no half-made tween is left behind.
    /// </summary>
    public static Tween TweenColor(this Material target, Color end, string property, float duration) =>
        World.RequireCurrent().Tweens.Color(target, end, property, duration);

    public static Tween TweenColor(this SpriteRenderer target, Color end, float duration) => target.World.Tweens.Color(target, end, duration);

    public static Tween TweenColor(this Light target, Color end, float duration) => target.World.Tweens.Color(target, end, duration);

    /// <summary>Fades a material, a sprite or a canvas group; on a component, on its own world.</summary>
    public static Tween TweenFade(this IFadeable target, float alpha, float duration) =>
        (target is Component c ? c.World : World.RequireCurrent()).Tweens.Fade(target, alpha, duration);

    public static Tween TweenWidth(this TrailRenderer target, float end, float duration) => target.World.Tweens.Width(target, end, duration);
}
