using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Utility;

/// <summary>
/// The pass machine of the movers that count their passes themselves (<see cref="TweenExt.loops"/> is their pass
/// count, not the tween library's): a pass is a first leg (which a mover may lack or skip) and a second leg, each a
/// recorded tween that a new start resumes while it still exists. After the second leg the pass ends with
/// <see cref="TweenExt.onComplete"/> and, unless paused, is counted: 0 and 1 both give one pass, N gives N, negative
/// never stops; the count is never reset. <see cref="Stop"/> pauses and kills both legs without completing them.
/// </summary>
/// <remarks>
/// The state lives in each mover's own serialized fields (their names and order are what content and copies use),
/// reached through the members below; each mover also says at which moments it reports its start, besides the end
/// of <see cref="Play"/>.
/// </remarks>
public abstract class PassMover : TweenExtTarget
{
    /// <summary>The moments of a pass, besides the end of <see cref="Play"/>, at which a mover invokes onStart.</summary>
    [Flags]
    protected enum StartReports
    {
        None = 0,
        PassBegins = 1,
        SecondLegBegins = 2,
    }

    protected abstract StartReports Reports { get; }

    protected abstract ref int PassCount { get; }

    protected abstract ref bool Paused { get; }

    /// <summary>Whether the next pass is the first since Play (it takes <see cref="FirstTimeDuration"/>); movers without a first time have none.</summary>
    protected virtual bool FirstTime
    {
        get => false;
        set { }
    }

    protected virtual float FirstTimeDuration => duration;

    /// <summary>False for a mover whose pass is its second leg alone.</summary>
    protected virtual bool HasFirstLeg => true;

    /// <summary>True while the first leg is skipped (the pass begins with the second leg); read after a resume.</summary>
    protected virtual bool SkipsFirstLeg => false;

    /// <summary>The first leg's recorded tween; only asked of movers that have one.</summary>
    protected virtual ref Tween FirstLeg => throw new NotSupportedException($"{GetType().Name} has no first leg");

    protected abstract ref Tween SecondLeg { get; }

    public override void Play()
    {
        Paused = false;
        StartPass();
        FirstTime = false;
        onStart.Invoke();
    }

    public override void Stop()
    {
        Paused = true;
        FirstTime = true;
        if (HasFirstLeg)
        {
            FirstLeg.Kill();
        }

        SecondLeg.Kill();
    }

    /// <summary>A new tween for the first leg over the given duration, or null when there is nothing to move.</summary>
    protected virtual Tween? BuildFirstLeg(float legDuration) => null;

    /// <summary>A new tween for the second leg, or null when there is nothing to move.</summary>
    protected abstract Tween? BuildSecondLeg();

    /// <summary>Counts a finished pass and starts the next one while passes remain; nothing while paused.</summary>
    protected void CountPass()
    {
        if (Paused)
        {
            return;
        }

        PassCount++;
        if (loops < 0 || PassCount < loops)
        {
            StartPass();
        }
    }

    private void StartPass()
    {
        if (Paused)
        {
            return;
        }

        if ((Reports & StartReports.PassBegins) != 0)
        {
            onStart.Invoke();
        }

        var d = FirstTime ? FirstTimeDuration : duration;
        if (!HasFirstLeg)
        {
            BeginSecondLeg();
            return;
        }

        ref var first = ref FirstLeg;
        if (first.IsActive)
        {
            first.Play();
            return;
        }

        if (SkipsFirstLeg)
        {
            BeginSecondLeg();
            return;
        }

        if (BuildFirstLeg(d) is { } leg)
        {
            first = leg.SetEase(ease).OnComplete(BeginSecondLeg);
        }
    }

    private void BeginSecondLeg()
    {
        if ((Reports & StartReports.SecondLegBegins) != 0)
        {
            onStart.Invoke();
        }

        ref var second = ref SecondLeg;
        if (second.IsActive)
        {
            second.Play();
            return;
        }

        if (BuildSecondLeg() is { } leg)
        {
            second = leg.SetEase(ease).OnComplete(EndPass);
        }
    }

    private void EndPass()
    {
        onComplete.Invoke();
        CountPass();
    }
}
