using Vantrel.Desktop.Figures;
using Vantrel.Engine.Animation;

namespace Vantrel.Desktop.SceneView;

/// <summary>
/// Turns an animator into a figure pose. Float parameters named after the poses ("running", "idle", "cheer") steer a
/// blend when any is set above zero, as a blend tree does; otherwise the current state, cross-faded from the previous
/// one, picks the pose by its name.
/// </summary>
public static class AnimatorPose
{
    public static readonly int RunningId = Animator.StringToHash("running");
    public static readonly int IdleId = Animator.StringToHash("idle");
    public static readonly int CheerId = Animator.StringToHash("cheer");

    /// <summary>Cycles per second of state time for each pose.</summary>
    public const float RunRate = 1.6f;
    public const float IdleRate = 0.8f;
    public const float CheerRate = 1.1f;

    public enum Kind { Idle, Run, Cheer }

    /// <summary>Which pose a state's name means; unknown names idle.</summary>
    public static Kind Classify(string state)
    {
        if (state.Contains("run", StringComparison.OrdinalIgnoreCase) || state.Contains("walk", StringComparison.OrdinalIgnoreCase)) return Kind.Run;
        if (state.Contains("cheer", StringComparison.OrdinalIgnoreCase) || state.Contains("dance", StringComparison.OrdinalIgnoreCase)
            || state.Contains("win", StringComparison.OrdinalIgnoreCase))
        {
            return Kind.Cheer;
        }

        return Kind.Idle;
    }

    /// <param name="offset">A per-figure phase offset in cycles, so a crowd does not move in lockstep.</param>
    public static FigurePose Of(Animator? animator, float offset, float fallbackTime)
    {
        if (animator == null) return FigurePose.Idling(fallbackTime * IdleRate + offset);

        float run = 0, idle = 0, cheer = 0;
        var floats = animator.Floats;
        if (floats.Count > 0)
        {
            run = Math.Max(0, animator.GetFloat(RunningId));
            idle = Math.Max(0, animator.GetFloat(IdleId));
            cheer = Math.Max(0, animator.GetFloat(CheerId));
        }
        if (run + idle + cheer <= 1e-4f)
        {
            run = idle = cheer = 0;
            Add(Classify(animator.CurrentState), animator.TransitionWeight, ref run, ref idle, ref cheer);
            if (animator.IsInTransition && animator.PreviousState.Length > 0)
                Add(Classify(animator.PreviousState), 1 - animator.TransitionWeight, ref run, ref idle, ref cheer);
        }

        var total = run + idle + cheer;
        var rate = total > 0 ? (run * RunRate + idle * IdleRate + cheer * CheerRate) / total : IdleRate;
        return new FigurePose(run, idle, cheer, animator.StateTime * rate + offset);
    }

    private static void Add(Kind kind, float weight, ref float run, ref float idle, ref float cheer)
    {
        switch (kind)
        {
            case Kind.Run: run += weight; break;
            case Kind.Cheer: cheer += weight; break;
            default: idle += weight; break;
        }
    }
}
