/*
 * Checks when tweens end and what their handles do afterwards: on completion, kill, a destroyed or
 * retired target, a throwing callback, or a newer tween of the clock's time scale. Each test
 * builds a TweenFixture, starts tweens through its target or its world, and advances them only by
 * calling Frames. Ended tweens return to a pool, so a Tween handle may outlive the run it was made
 * for and has to notice that.
 */
using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Tweens;

namespace Vantrel.Engine.Tests.Tweens;

public sealed class TweenLifetimeTests
{
    [Fact]
    public void Finished_tweens_go_back_to_the_pool_and_their_handles_stay_dead()
    {
        using var f = new TweenFixture();
        var old = f.Target.TweenLocalMove(Vector3.One, 0.1f);
        f.World.Tweens.To(() => 0f, _ => { }, 1f, 0.1f);
        f.Frames(2);
        var allocated = f.World.Tweens.Allocated;

        var fresh = f.Target.TweenLocalMove(Vector3.Zero, 1f);
        var second = f.Target.TweenScale(2f, 1f);
        // The two new tweens reuse the pooled objects, as the unchanged Allocated count shows. A
        // handle that merely pointed at its object would now complete or pause one of them.
        old.Kill(complete: true);
        old.Pause();

        Assert.Equal(2, allocated);
        Assert.Equal(allocated, f.World.Tweens.Allocated);
        Assert.False(old.IsActive);
        Assert.True(fresh.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.NotEqual(old, fresh);
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void A_completion_with_state_is_called_once_with_it_replaces_the_one_before_and_allocates_nothing_once_warm()
    {
        using var f = new TweenFixture();
        var calls = new List<(string, int)>();
        void Throw(int n)
        {
            // The state travels as a value and the static lambda captures nothing, so its delegate
            // is created once and reused by later calls.
            f.Target.TweenLocalMove(Vector3.One, 0.1f).OnComplete((Calls: calls, N: n), static s => s.Calls.Add(("state", s.N)));
            // Killed before it can finish, so its callback must stay silent; a "killed" entry in
            // the list would give it away.
            f.Target.TweenScale(2f, 0.1f).OnComplete((Calls: calls, N: -n), static s => s.Calls.Add(("killed", s.N))).Kill();
        }

        f.Target.TweenLocalMove(Vector3.Zero, 0.1f).OnComplete(() => calls.Add(("replaced", 0))).OnComplete((Calls: calls, N: 0), static s => s.Calls.Add(("state", s.N)));
        f.Frames(2);
        // The warm-up: it fills the pool and creates the cached delegates, so that the measured
        // second call finds them ready.
        Throw(1);
        f.Frames(2);
        Assert.Equal([("state", 0), ("state", 1)], calls);
        // Clear keeps the list's capacity, so adding to it below does not allocate inside the
        // measured stretch.
        calls.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Throw(2);
        f.Frames(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal([("state", 2)], calls);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        using var f = new TweenFixture();
        var completed = false;
        var tween = f.Target.TweenLocalMove(Vector3.One, 1f).OnComplete(() => completed = true);
        var number = 0f;
        // This tween only moves a local variable; SetTarget is what ties its life to a component
        // of the destroyed object.
        var linked = f.World.Tweens.To(() => number, v => number = v, 1f, 1f).SetTarget(f.Target.SceneObject.AddComponent<Light>());
        f.Frames(2);

        f.World.Destroy(f.Target.SceneObject);
        f.Frames(2);
        // Completing through the dead handle must neither run the callback nor revive the tween.
        tween.Complete();
        f.Frames(10);

        Assert.False(tween.IsActive);
        Assert.False(linked.IsActive);
        Assert.False(completed);
        Assert.Empty(f.Host.Exceptions);
    }

    [Fact]
    public void A_retired_material_stops_its_tweens()
    {
        using var f = new TweenFixture();
        var material = new Material();
        var tween = material.TweenColor(Color.Red, 1f);
        f.Frames(1);

        material.Retire();
        f.Frames(1);

        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_stops_only_its_tween()
    {
        using var f = new TweenFixture();
        f.Host.DeclareException<InvalidOperationException>();
        var bad = f.World.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f);

        f.Frames(10);

        Assert.False(bad.IsActive);
        // One report in ten frames: the tween stopped at its first throw instead of throwing again
        // on each frame.
        Assert.Single(f.Host.Exceptions);
        Assert.Equal(10f, f.X);
        Assert.False(good.IsActive);
    }

    [Fact]
    public void Only_one_time_scale_tween_drives_the_clock_and_it_runs_on_real_time()
    {
        using var f = new TweenFixture();
        var clock = f.World.Clock;
        // Run on scaled time, this tween would slow itself down as the scale fell and never reach
        // 0.
        var first = f.World.Tweens.TimeScale(0f, 1f).SetEase(Ease.Linear);
        f.Frames(10);
        Assert.Equal(0f, clock.TimeScale);
        Assert.False(first.IsActive);

        var slow = f.World.Tweens.TimeScale(0.5f, 1f);
        f.Frames(5);
        // Starting a second time-scale tween ends the first at once, before any frame runs, so two
        // never pull at the clock together.
        var back = f.World.Tweens.TimeScale(1f, 0.5f).SetEase(Ease.Linear);
        Assert.False(slow.IsActive);
        Assert.True(f.World.Tweens.IsTweening(clock));

        f.Frames(5);
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(back.IsActive);

        f.World.Tweens.TimeScale(0.2f, 1f);
        // The clock counts as the target of these tweens, and the count of 1 shows that the
        // finished ones are no longer found under it.
        Assert.Equal(1, f.World.Tweens.Kill(clock));
    }

    [Fact]
    public void An_overshooting_time_scale_tween_never_goes_below_zero()
    {
        using var f = new TweenFixture();
        // Out-back runs past its end before settling: going from 1 to 0, an eased progress of 1.1
        // would give -0.1, which has to be held at 0.
        f.World.Tweens.TimeScale(0f, 1f).SetEase(Ease.OutBack);

        f.Frames(8); // out-back is past its end here

        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Empty(f.Host.Exceptions);
    }
}
