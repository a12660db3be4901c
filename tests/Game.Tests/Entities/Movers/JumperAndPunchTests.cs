/*
 * Plays Jumper, PunchMover and PunchRotator with fixed frame lengths and checks where they end up
 * and how often they report a start or an end. Staged.Add creates the component with its settings
 * and Staged.Count returns a function that reads how often an event has fired. Frame counts stand
 * for time, so a changed frameDelta needs new step counts.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Entities;
using Vantrel.Game.Tests.Utility;

namespace Vantrel.Game.Tests.Entities;

public sealed class JumperAndPunchTests
{
    [Fact]
    public void Jumper_with_defaults_hops_once_three_high_to_its_local_end_point()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var peak = 0f;
        var jumper = Staged.Add<Jumper>(host, "j", j =>
        {
            j.Transform.Position = new Vector3(10, 0, 0);
            j.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // own forward is world +X
            j.endPos = new Vector3(0, 0, 2);
            j.ease = Ease.Linear;
        });
        var completions = Staged.Count(jumper.onComplete);

        // Ten frames of 0.05 s cover the whole hop of half a second. The height is read after each
        // frame, as the peak lies mid-way and is gone at the end.
        for (var i = 0; i < 10; i++)
        {
            host.StepFrames(1);
            peak = float.Max(peak, jumper.Transform.Position.Y);
        }

        Assert.Equal(3f, peak, 2);
        // From x = 10, the local end point (0, 0, 2) turned by 90 degrees lies at x = 12. The
        // distance check allows for rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), jumper.Transform.Position) < 1e-4f);
        Assert.Equal(1, completions());
        host.StepFrames(20);
        Assert.Equal(1, completions());
    }

    [Fact]
    public void Jumper_lands_on_its_jump_target_counts_passes_and_stops()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var pad = host.World.CreateObject("pad");
        pad.Transform.Position = new Vector3(0, 1, 5);
        var jumper = Staged.Add<Jumper>(host, "j", j =>
        {
            j.jumpTo = pad.Transform;
            j.loops = 3;
        });
        // Both counters are attached after Add and still catch the first start, so the play begins
        // in a stepped frame and not inside Add.
        var completions = Staged.Count(jumper.onComplete);
        var starts = Staged.Count(jumper.onStart);

        // Five frames of 0.1 s make one pass. The three after it lead into the second pass, so
        // Stop cuts that one short and only one of the three loops is counted.
        host.StepFrames(5);
        Assert.Equal(new Vector3(0, 1, 5), jumper.Transform.Position);
        host.StepFrames(3);
        jumper.Stop();
        host.StepFrames(20);

        Assert.Equal(1, completions());
        Assert.Equal(1, jumper.loopsCount);
        Assert.Equal(3, starts()); // the pass and the play, then the second pass

        // SetEndPos stores the current local position, and MoveToEndPos goes back to it at once,
        // even though jumpTo still points to the pad.
        jumper.Transform.LocalPosition = new Vector3(3, 0, 0);
        jumper.SetEndPos();
        jumper.Transform.LocalPosition = Vector3.Zero;
        jumper.MoveToEndPos();
        Assert.Equal(new Vector3(3, 0, 0), jumper.Transform.LocalPosition);
    }

    [Fact]
    public void Punches_spring_back_and_a_second_play_mid_way_resumes()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var mover = Staged.Add<PunchMover>(host, "pm", p => p.offset = new Vector3(0, 1, 0));
        var rotator = Staged.Add<PunchRotator>(host, "pr", p => p.offset = new Vector3(0, 0, 30));
        var completions = Staged.Count(mover.onComplete);
        var starts = Staged.Count(mover.onStart);
        host.StepFrames(2);
        Assert.NotEqual(Vector3.Zero, mover.Transform.LocalPosition);
        Assert.NotEqual(Quaternion.Identity, rotator.Transform.LocalRotation);

        var first = mover.tween;
        mover.Play();
        // The same tween is still running: playing again mid-way does not start a second one,
        // which would add its offset to a position already moved.
        Assert.Equal(first, mover.tween);
        host.StepFrames(4);

        // Six frames in all bring the punch to its end, exactly back at rest and with one
        // completion for the two plays.
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, rotator.Transform.LocalRotation);
        Assert.Equal(1, completions());
        Assert.Equal(2, starts()); // each play reports its start, resumed or not

        // The punch has ended, so this play starts a new one, which Stop kills mid-way.
        rotator.Play();
        host.StepFrames(1);
        rotator.Stop();
        Assert.False(rotator.tween.IsActive);
    }
}
