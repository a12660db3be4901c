/*
 * Checks what value a tween has after a given time, and when its callbacks run, across easing,
 * loops, delay, pause, kill, completion and real time. The tests mostly move the fixture's target
 * along X and read it back as f.X after stepping frames of 0.1 seconds. Most moves run from 0 to
 * 10 in one second, so with linear easing each frame adds 1 and the expected numbers can be worked
 * out by hand.
 */
using System.Numerics;
using Vantrel.Engine.Tweens;

namespace Vantrel.Engine.Tests.Tweens;

public sealed class TweenTimingTests
{
    [Fact]
    public void A_move_eases_out_quad_by_default_and_is_discarded_at_its_end()
    {
        using var f = new TweenFixture();
        var completed = 0;
        var tween = f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);

        // Half way, out-quad gives 1 - (1 - 0.5)² = 0.75, so X is 7.5 where a linear move would be
        // at 5.
        f.Frames(5);
        Assert.Equal(7.5f, f.X, 4);
        Assert.True(tween.IsActive);

        f.Frames(5);
        Assert.Equal(10f, f.X);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, f.World.Tweens.ActiveCount);

        // Frames after the end show that the discarded tween does not complete a second time.
        f.Frames(3);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// One cycle takes 10 frames, so 25 frames are two whole cycles and a half. Restart then stands
    /// at 5, while Incremental has 10 + 10 + 5 = 25. A yoyo at 15 frames is half way back, also at
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 25, 5f)] // third cycle, half way
    [InlineData(LoopType.Restart, 3, 30, 10f)] // done: at the end
    [InlineData(LoopType.Yoyo, 2, 15, 5f)] // second cycle runs back
    [InlineData(LoopType.Yoyo, 2, 20, 0f)] // an even yoyo ends at the start
    [InlineData(LoopType.Yoyo, 3, 30, 10f)]
    [InlineData(LoopType.Incremental, 3, 25, 25f)] // each cycle adds the change again
    [InlineData(LoopType.Incremental, 3, 30, 30f)]
    [InlineData(LoopType.Restart, 0, 10, 10f)] // 0 and 1 both play once
    [InlineData(LoopType.Restart, 1, 10, 10f)]
    public void Loops_of_each_type(LoopType type, int loops, int frames, float expected)
    {
        using var f = new TweenFixture();
        var completed = 0;
        f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);

        f.Frames(frames);

        Assert.Equal(expected, f.X, 3);
        // Completion is due only when the frames cover all the cycles: 3 loops need 30 frames, so
        // the 25-frame rows expect 0. The Math.Max makes 0 loops count as one cycle of 10 frames.
        Assert.Equal(frames == Math.Max(loops, 1) * 10 ? 1 : 0, completed);
    }

    [Fact]
    public void Endless_yoyo_never_completes()
    {
        using var f = new TweenFixture();
        var completed = false;
        var tween = f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        // 95 frames are nine and a half cycles, so the target is half way through a run back, at
        // 5.
        f.Frames(95);

        Assert.Equal(5f, f.X, 3);
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Delay_waits_and_the_start_value_is_read_when_it_ends()
    {
        using var f = new TweenFixture();
        var started = 0;
        f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);

        f.Frames(4);
        // The target is moved during the delay, at 0.4 of its 0.5 seconds. Ten frames in all leave
        // 0.5 seconds of movement, from 2 towards 10, which gives 6. A start value read at
        // creation would give 5 instead.
        f.Target.LocalPosition = new Vector3(2, 0, 0);
        Assert.Equal(0, started);

        f.Frames(6);
        Assert.Equal(1, started);
        Assert.Equal(2f + 8f * 0.5f, f.X, 3);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        using var f = new TweenFixture();
        var tween = f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        f.Frames(3);
        tween.Pause();
        Assert.False(tween.IsPlaying);

        f.Frames(20);
        Assert.Equal(3f, f.X, 3);

        // Three frames were played before the pause, so seven more finish the move; the 20 paused
        // frames must not count.
        tween.Play();
        f.Frames(7);
        Assert.Equal(10f, f.X);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_with_and_without_completing(bool complete, float expected, int completions)
    {
        using var f = new TweenFixture();
        var completed = 0;
        var tween = f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        f.Frames(5);

        tween.Kill(complete);
        // The second kill meets a dead handle, so the completion count must stay at 1 in the
        // completing case, and at 0 in the other.
        tween.Kill(complete);
        f.Frames(10);

        Assert.Equal(expected, f.X, 3);
        Assert.Equal(completions, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_its_start_and_lands_on_the_end()
    {
        using var f = new TweenFixture();
        f.Target.LocalPosition = new Vector3(4, 0, 0);
        var tween = f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetLoops(2, LoopType.Yoyo).SetDelay(3f);

        // The delay has not passed, so the start value of 4 has to be read here. Two yoyo loops
        // end where they began, so the right landing point is 4, not 10.
        tween.Complete();

        Assert.Equal(4f, f.X, 4);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_all_and_complete_all_touch_only_that_target()
    {
        using var f = new TweenFixture();
        var other = f.World.CreateObject("other").Transform;
        f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f);
        f.Target.TweenScale(3f, 1f);
        var untouched = other.TweenLocalMove(new Vector3(10, 0, 0), 1f);
        f.Frames(1);

        // The move and the scale were started on the transform but are found here through its
        // scene object, and the return value counts both. The values land at once, with no frame
        // stepped.
        Assert.Equal(2, f.World.Tweens.Complete(f.Target.SceneObject));
        Assert.Equal(10f, f.X);
        Assert.Equal(new Vector3(3f), f.Target.LocalScale);
        Assert.False(f.World.Tweens.IsTweening(f.Target));
        Assert.True(untouched.IsActive);

        Assert.Equal(1, other.KillTweens());
        Assert.Equal(0, f.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Real_time_tweens_run_under_time_scale_0_and_game_time_ones_wait()
    {
        using var f = new TweenFixture();
        var other = f.World.CreateObject("other").Transform;
        f.World.Clock.TimeScale = 0f;
        f.Target.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetRealTime();
        other.TweenLocalMove(new Vector3(10, 0, 0), 1f);

        // Ten frames of real time finish the first move, while the second gets no game time at all
        // and stays at 0.
        f.Frames(10);

        Assert.Equal(10f, f.X);
        Assert.Equal(0f, other.LocalPosition.X);
    }

    [Fact]
    public void A_tween_made_in_a_completion_starts_on_the_next_frame_from_where_the_first_ended()
    {
        using var f = new TweenFixture();
        f.Target.TweenLocalMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => f.Target.TweenLocalMove(new Vector3(20, 0, 0), 0.5f).SetEase(Ease.Linear));

        f.Frames(5);
        Assert.Equal(10f, f.X);
        // The second move is made during frame 5 and must not advance in that same frame, or X
        // would already be 12 there. Its first step comes in frame 6: a fifth of the way from 10
        // to 20.
        f.Frames(1);
        Assert.Equal(12f, f.X, 3);
        f.Frames(4);
        Assert.Equal(20f, f.X);
    }

    [Fact]
    public void Zero_duration_lands_on_the_first_step()
    {
        using var f = new TweenFixture();
        var completed = 0;
        f.Target.TweenLocalMove(new Vector3(10, 0, 0), 0f).OnComplete(() => completed++);
        // A negative duration is held to the same rule as zero: the end value is set on the first
        // step.
        f.Target.TweenScale(2f, -1f);

        f.Frames(1);

        Assert.Equal(10f, f.X);
        Assert.Equal(new Vector3(2f), f.Target.LocalScale);
        Assert.Equal(1, completed);
    }
}
