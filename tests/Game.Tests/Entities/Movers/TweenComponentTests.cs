/*
 * Exercises the tween components and the Timer on a headless host whose frames last 0.1 s, so
 * elapsed time is set by the number of frames stepped. Staged.Add builds a component, and its
 * callback sets the fields before the component can start itself; Staged.Count turns an event into
 * a counter that is read later. A test then steps frames and compares the transform, the counters
 * and the world's number of active tweens. The frame counts follow from the durations, so changing
 * the frame length or a component's default duration moves the expected values.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;
using Timer = Vantrel.Utility.Timer;

namespace Vantrel.Game.Tests.Utility;

public sealed class TweenComponentTests
{
    /// <summary>
    /// At 0.1 s a frame, a 1 s tween ends on the tenth step.
    /// </summary>
    private static HeadlessHost Host() => HeadlessHost.Create(frameDelta: 0.1f);

    /// <summary>
    /// Measures the distance between the two vectors, for a value read part-way through a tween,
    /// where rounding can show. End values are compared exactly instead, because a finished tween
    /// must land on its target.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Both_play_flags_play_twice_and_the_second_play_resumes_the_first_tween()
    {
        using var host = Host();
        Func<int> starts = null!;
        var mover = Staged.Add<MoverTo>(host, "m", m =>
        {
            m.playOnEveryActivation = true;
            m.targetPos = new Vector3(0, 0, 10);
            m.duration = 1f;
            // Subscribed inside the callback, since a counter made after Add returns would miss a
            // start raised during it.
            starts = Staged.Count(m.onStart);
        });
        var completions = Staged.Count(mover.onComplete);
        var first = mover.tween;

        host.StepFrames(1);

        // Two starts but one active tween, the same as before the frame: the second play must not
        // add a rival tween on the same transform.
        Assert.Equal(2, starts());
        Assert.Equal(first, mover.tween);
        Assert.Equal(1, host.World.Tweens.ActiveCount);
        // With the first frame this makes ten, the tween's whole 1 s, and two plays still give a
        // single completion.
        host.StepFrames(9);
        Assert.Equal(new Vector3(0, 0, 10), mover.Transform.LocalPosition);
        Assert.Equal(1, completions());
    }

    [Fact]
    public void MoverTo_endless_yoyo_goes_back_and_forth_and_never_completes()
    {
        using var host = Host();
        var mover = Staged.Add<MoverTo>(host, "m", m =>
        {
            m.targetPos = new Vector3(10, 0, 0);
            m.duration = 1f;
            m.loops = -1;
            m.loopType = LoopType.Yoyo;
        });
        var completions = Staged.Count(mover.onComplete);

        host.StepFrames(10);
        Assert.Equal(10f, mover.Transform.LocalPosition.X, 3);
        host.StepFrames(10);
        Assert.Equal(0f, mover.Transform.LocalPosition.X, 3);
        // The mover is back at 0 here. 105 frames are ten and a half legs of 1 s: ten legs bring
        // it to 0 again and the half leg takes it to 5.
        host.StepFrames(105);

        Assert.Equal(5f, mover.Transform.LocalPosition.X, 3);
        Assert.Equal(0, completions());
        Assert.True(mover.haveLoops());
    }

    [Theory]
    [InlineData(RotateMode.Fast)]
    [InlineData(RotateMode.FastBeyond360)]
    [InlineData(RotateMode.LocalAxisAdd)]
    public void Rotator_played_again_after_completion_adds_its_rotation_again(RotateMode mode)
    {
        using var host = Host();
        var rotator = Staged.Add<Rotator>(host, "r", r =>
        {
            r.rotation = new Vector3(0, 90, 0);
            r.mode = mode;
        });
        host.StepFrames(6);
        Assert.Equal(90f, rotator.Transform.LocalEulerAngles.Y, 2);

        rotator.Play();
        host.StepFrames(6);

        var q = rotator.Transform.LocalRotation;
        // At a half turn the same rotation can be written as different Euler angles, so
        // quaternions are compared. q and -q are the same rotation, hence the absolute value,
        // which is 1 for a match.
        Assert.True(float.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), float.Pi), q)) > 0.9999f, $"{q}");
        // Holds 90, the angle the second play set out from, not the 0 of the first.
        Assert.Equal(90f, rotator.defaultRotation.Y, 2);
    }

    [Fact]
    public void Scaler_from_zero_vanishes_at_once_grows_and_restarts_when_played_again()
    {
        using var host = Host();
        var scaler = Staged.Add<Scaler>(host, "s", s =>
        {
            s.targetScale = new Vector3(2, 2, 2);
            s.fromZero = true;
            s.duration = 1f;
            s.ease = Ease.Linear;
            s.playOnStart = false;
        });
        host.StepFrames(1);

        scaler.Play();
        // Checked before any frame is stepped: Play itself has to set the zero scale, or the
        // object would still show at its old size.
        Assert.Equal(Vector3.Zero, scaler.Transform.LocalScale);
        host.StepFrames(5);
        // Half of a linear 1 s tween from 0 to 2 gives 1.
        Near(new Vector3(1, 1, 1), scaler.Transform.LocalScale);

        // Played at half size, the scaler drops to zero and begins again instead of resuming as
        // MoverTo does, so it needs the full ten frames.
        scaler.Play();
        Assert.Equal(Vector3.Zero, scaler.Transform.LocalScale);
        host.StepFrames(10);
        Assert.Equal(new Vector3(2, 2, 2), scaler.Transform.LocalScale);
        Assert.Equal(0, host.World.Tweens.ActiveCount);

        scaler.Transform.LocalScale = new Vector3(3, 1, 3);
        scaler.SetCurrentScale();
        Assert.Equal(new Vector3(3, 1, 3), scaler.targetScale);
    }

    [Fact]
    public void PunchScaler_springs_back_to_its_scale()
    {
        using var host = Host();
        var punch = Staged.Add<PunchScaler>(host, "p", p => p.additionalScale = new Vector3(0.5f, 0.5f, 0.5f));
        var completions = Staged.Count(punch.onComplete);
        host.StepFrames(2);
        Assert.NotEqual(Vector3.One, punch.Transform.LocalScale);

        host.StepFrames(5);

        // Exact equality matters, as any remainder would add up over repeated punches.
        Assert.Equal(Vector3.One, punch.Transform.LocalScale);
        Assert.Equal(1, completions());
    }

    [Fact]
    public void RotatorStartEnd_makes_its_passes_reporting_each_return_and_resumes_counting_after_stop()
    {
        using var host = Host();
        var rotator = Staged.Add<RotatorStartEnd>(host, "r", r =>
        {
            r.endRotation = new Vector3(0, 90, 0);
            r.loops = 2;
        });
        var returns = Staged.Count(rotator.onComplete);

        // A leg takes five frames, so a pass out and back takes ten. onComplete fires at the
        // return, not at the far end.
        host.StepFrames(5);
        Assert.Equal(90f, rotator.Transform.LocalEulerAngles.Y, 2);
        host.StepFrames(5);
        Assert.Equal(1, returns());
        host.StepFrames(10);
        Assert.Equal(2, returns());
        // Both passes are used up after 20 frames, so ten more must change nothing.
        host.StepFrames(10);
        Assert.Equal(2, returns());
        Assert.Equal(2, rotator.loopsCount);

        // Every further Play after the count is used up makes one pass.
        rotator.Play();
        // Stops three frames into the five-frame outward leg, before any return could be counted.
        host.StepFrames(3);
        rotator.Stop();
        host.StepFrames(10);
        Assert.Equal(2, returns());
        Assert.True(rotator.isPaused);

        rotator.Play();
        // The resumed leg takes its full five frames for the angle that is left, and the way back
        // takes five more, so the return comes within these twelve.
        host.StepFrames(12);
        Assert.Equal(3, returns());
        Assert.Equal(3, rotator.loopsCount);
        Assert.Equal(0f, rotator.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void RotatorStartEnd_editor_helpers_store_and_apply_angles()
    {
        using var host = Host();
        var rotator = Staged.Add<RotatorStartEnd>(host, "r", r => r.playOnStart = false);
        rotator.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        rotator.SetStartRotation();
        rotator.Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        rotator.SetEndRotation();

        // The transform stands at 60 here, so reading 30 afterwards shows that the stored start
        // was applied.
        rotator.MoveToStartRotation();

        Assert.Equal(30f, rotator.startRotation.Y, 3);
        Assert.Equal(60f, rotator.endRotation.Y, 3);
        Assert.Equal(30f, rotator.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Timer_completes_after_its_game_time_later_when_slowed_and_not_once_stopped()
    {
        using var host = Host();
        var timer = Staged.Add<Timer>(host, "t", t =>
        {
            t.duration = 2f;
            t.playOnStart = false;
        });
        var starts = Staged.Count(timer.onStart);
        var completions = Staged.Count(timer.onComplete);

        timer.Play();
        Assert.Equal(1, starts());
        // 1.9 s of the 2 s have passed; the next frame completes the timer.
        host.StepFrames(19);
        Assert.Equal(0, completions());
        host.StepFrames(1);
        Assert.Equal(1, completions());

        host.World.Clock.TimeScale = 0.5f;
        timer.Play();
        // At half speed a frame adds 0.05 s of game time, so 2 s take 40 frames instead of 20.
        host.StepFrames(39);
        Assert.Equal(1, completions());
        host.StepFrames(1);
        Assert.Equal(2, completions());

        timer.Play();
        host.StepFrames(5);
        timer.Stop();
        // 50 slowed frames are 2.5 s of game time, enough for a completion had Stop not ended the
        // run.
        host.StepFrames(50);
        Assert.Equal(2, completions());
    }

    [Fact]
    public void Timer_played_twice_completes_twice_and_ends_with_its_object()
    {
        using var host = Host();
        var timer = Staged.Add<Timer>(host, "t", t =>
        {
            t.duration = 1f;
            t.playOnStart = false;
        });
        var completions = Staged.Count(timer.onComplete);

        timer.Play();
        host.StepFrames(5);
        timer.Play();
        // The two plays run side by side: the first ends ten frames after its start, the second
        // five frames later, at frame 15.
        host.StepFrames(10);
        Assert.Equal(2, completions());

        timer.Play();
        timer.SceneObject.SetActive(false);
        // Deactivation ends the run in progress, and a play on the inactive object must not
        // complete either, though 20 frames are twice the duration.
        timer.Play();
        host.StepFrames(20);
        Assert.Equal(2, completions());
    }

    [Fact]
    public void SetTarget_retargets_and_nothing_leaves_nothing_to_animate()
    {
        using var host = Host();
        var other = host.World.CreateObject("other");
        var mover = Staged.Add<MoverTo>(host, "m", m =>
        {
            m.targetPos = new Vector3(5, 0, 0);
            m.playOnStart = false;
        });
        var starts = Staged.Count(mover.onStart);
        Assert.Same(mover.Transform, mover.target);

        mover.SetTarget(other);
        mover.Play();
        host.StepFrames(5);
        Assert.Equal(new Vector3(5, 0, 0), other.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);

        mover.SetTarget(null);
        // With no target, Play still raises onStart, so the count reaches 2, but it creates no
        // tween.
        mover.Play();
        host.StepFrames(5);
        Assert.Null(mover.target);
        Assert.Equal(2, starts());
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_copy_animates_its_own_transform_with_its_own_tween()
    {
        using var host = Host();
        var template = host.World.CreateTemplate("t");
        var mover = template.AddComponent<MoverTo>();
        mover.targetPos = new Vector3(0, 3, 0);

        var a = host.World.Instantiate(template).GetComponent<MoverTo>()!;
        var b = host.World.Instantiate(template).GetComponent<MoverTo>()!;
        host.StepFrames(5);

        // The copy must point at its own transform; a target carried over from the template would
        // move the template instead.
        Assert.Same(a.Transform, a.target);
        Assert.Equal(new Vector3(0, 3, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 3, 0), b.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, template.Transform.LocalPosition);
    }
}
