/*
 * Checks the passes of Mover and MoverPoints: a pass goes to the start position in its first half
 * and to the end position in its second, and the loop count decides how many follow. Staged.Add
 * creates the movers, and Staged.Count counts the start and completion events. Most tests step a
 * given number of 0.1 s frames and check the state at the border between two halves, so their
 * numbers depend on frameDelta and on the length of a half.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Tweens;
using Vantrel.Entities;
using Vantrel.Game.Tests.Utility;

namespace Vantrel.Game.Tests.Entities;

public sealed class MoverTests
{
    // Each half takes 5 frames of 0.1 s, so a pass is 10 frames.
    private static Mover Mover(HeadlessHost host, int loops, Action<Mover>? more = null) =>
        Staged.Add<Mover>(host, "mover", m =>
        {
            // The length of the first half in the first pass only; later passes use the regular
            // duration, which is also five frames here.
            m.firstTimeDuration = 0.5f;
            m.startPos = new Vector3(0, 0, 0);
            m.endPos = new Vector3(10, 0, 0);
            m.loops = loops;
            // Begins mid-way between start and end, so that the way to the start is a real
            // movement.
            m.Transform.LocalPosition = new Vector3(5, 0, 0);
            // Runs last, so a test can override the settings above.
            more?.Invoke(m);
        });

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Passes_follow_the_loop_count(int loops, int passes)
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var mover = Mover(host, loops);
        var completions = Staged.Count(mover.onComplete);

        // After five frames the first half has gone from 5 to 0, after ten the second has reached
        // 10.
        host.StepFrames(5);
        Assert.Equal(0f, mover.Transform.LocalPosition.X, 3);
        host.StepFrames(5);
        Assert.Equal(10f, mover.Transform.LocalPosition.X, 3);
        // One pass more than needed: with three passes, 10 + 30 = 40 frames are stepped while the
        // passes take 30. A pass too many would show in the counts below.
        host.StepFrames(10 * passes);

        Assert.Equal(passes, completions());
        // A loop count of 0 gives one pass, just like 1.
        Assert.Equal(passes, mover.loopsCount);
        Assert.Equal(10f, mover.Transform.LocalPosition.X, 3);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Endless_passes_never_stop()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var mover = Mover(host, -1);
        var completions = Staged.Count(mover.onComplete);

        host.StepFrames(200);

        // 200 frames at 10 a pass make 20 completions, and the tween is still alive.
        Assert.Equal(20, completions());
        Assert.True(mover.tween.IsActive);
    }

    [Fact]
    public void Play_reports_its_start_twice_in_the_first_pass()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var mover = Mover(host, 0, m => m.playOnStart = false);
        var starts = Staged.Count(mover.onStart);
        var direct = Mover(host, 0, m =>
        {
            // With useTargetStartPos there is no way to the start: the pass begins with its second
            // half.
            m.playOnStart = false;
            m.useTargetStartPos = true;
        });
        var directStarts = Staged.Count(direct.onStart);

        mover.Play();
        direct.Play();
        // The play itself reports one start. The second comes when the second half begins, which
        // is at once for the direct mover and after five frames for the other.
        Assert.Equal(1, starts());
        Assert.Equal(2, directStarts());

        host.StepFrames(6);
        Assert.Equal(2, starts());
        Assert.Equal(10f, direct.Transform.LocalPosition.X, 3); // straight to the end, over duration
    }

    [Fact]
    public void After_stop_and_play_a_used_up_count_gives_one_more_pass_starting_over()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var mover = Mover(host, 2, m => m.firstTimeDuration = 0f);
        var completions = Staged.Count(mover.onComplete);
        // The first pass takes only 5 frames, as its first half has no length, and the second
        // takes 10, so both are over well before frame 25.
        host.StepFrames(25);
        Assert.Equal(2, completions());

        mover.Stop();
        // Stop makes the next play count as a first time again, but it does not clear loopsCount,
        // which goes on from 2 to 3 below.
        Assert.True(mover.isFirstTime);
        mover.Play();
        host.StepFrames(1);
        Assert.Equal(0f, mover.Transform.LocalPosition.X, 3); // the first-time duration again: at once
        host.StepFrames(20);

        Assert.Equal(3, completions());
        Assert.Equal(3, mover.loopsCount);
    }

    [Fact]
    public void Stop_mid_pass_kills_both_halves_and_reports_nothing()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var mover = Mover(host, 0);
        var completions = Staged.Count(mover.onComplete);
        // Two frames into the second half, so the mover is stopped between the two positions.
        host.StepFrames(7);
        var x = mover.Transform.LocalPosition.X;

        mover.Stop();
        host.StepFrames(20);

        // Compared without tolerance: once both halves are killed, nothing may touch the position
        // again.
        Assert.Equal(x, mover.Transform.LocalPosition.X);
        Assert.Equal(0, completions());
        Assert.True(mover.isPaused);
    }

    [Fact]
    public void A_move_target_is_a_world_position_read_when_the_second_half_begins()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var goal = host.World.CreateObject("goal");
        goal.Transform.Position = new Vector3(0, 0, 4);
        var parent = host.World.CreateObject("parent");
        // The parent is far off to the side, so treating the goal's position as a local one would
        // leave the mover at x = 100.
        parent.Transform.Position = new Vector3(100, 0, 0);
        var mover = Staged.Add<Mover>(host, "mover", m =>
        {
            m.firstTimeDuration = 0.5f;
            m.moveTarget = goal.Transform;
        }, parent);

        host.StepFrames(3);
        // Frame 3, still in the first half, so this position is the one read at frame 5.
        goal.Transform.Position = new Vector3(0, 0, 8);
        host.StepFrames(7);
        // Frame 10, when the second half is over: this move comes too late, and the mover stays at
        // z = 8.
        goal.Transform.Position = new Vector3(0, 0, 20);
        host.StepFrames(5);

        Assert.Equal(new Vector3(0, 0, 8), mover.Transform.Position);
    }

    [Fact]
    public void Position_helpers()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var mover = Mover(host, 0, m => m.playOnStart = false);

        // Returns the mover itself, so calls can be chained.
        Assert.Same(mover, mover.SetStartY(2f));
        Assert.Equal(2f, mover.endPos.Y);
        Assert.Equal(0f, mover.startPos.Y);
        mover.SetEndY(-1f);
        Assert.Equal(-1f, mover.startPos.Y);

        // Both moves take effect at once; no frame is stepped here.
        mover.MoveToEndPos();
        Assert.Equal(mover.endPos, mover.Transform.LocalPosition);
        mover.MoveToStartPos();
        Assert.Equal(mover.startPos, mover.Transform.LocalPosition);
        // SetStartPos and SetEndPos work the other way round and store the current local position.
        mover.Transform.LocalPosition = new Vector3(7, 7, 7);
        mover.SetStartPos();
        mover.SetEndPos();
        Assert.Equal(new Vector3(7, 7, 7), mover.startPos);
        Assert.Equal(new Vector3(7, 7, 7), mover.endPos);
    }

    [Fact]
    public void MoverPoints_reads_its_points_as_each_half_begins()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var a = host.World.CreateObject("a");
        var b = host.World.CreateObject("b");
        b.Transform.Position = new Vector3(10, 0, 0);
        var mover = Staged.Add<MoverPoints>(host, "mover", m =>
        {
            m.startPoint = a.Transform;
            m.endPoint = b.Transform;
            m.firstTimeDuration = 0.5f;
            m.loops = 2;
            m.ease = Ease.Linear;
        });
        var completions = Staged.Count(mover.onComplete);

        // The start is read when a pass begins (frame 10), the end when its second half begins (frame 15).
        host.StepFrames(7);
        // Frame 7, in the second half of the first pass: too late for that pass, which ends at the
        // old end point, but in time for the next.
        a.Transform.Position = new Vector3(0, 5, 0);
        host.StepFrames(3);
        Assert.Equal(new Vector3(10, 0, 0), mover.Transform.Position);
        host.StepFrames(2);
        // Frame 12: the second pass is on its way to the start point, and the end point is not
        // read before frame 15.
        b.Transform.Position = new Vector3(0, 0, 5);
        host.StepFrames(3);
        // Frame 15: the mover is on the start point as it was moved at frame 7.
        Assert.Equal(new Vector3(0, 5, 0), mover.Transform.Position);
        host.StepFrames(5);
        Assert.Equal(new Vector3(0, 0, 5), mover.Transform.Position);
        // Long enough for a third pass, which the loop count of 2 must prevent.
        host.StepFrames(10);

        Assert.Equal(2, completions());
    }

    [Fact]
    public void MoverPoints_puts_a_parented_target_on_its_points()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var parent = host.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(50, 0, 0);
        var a = host.World.CreateObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = host.World.CreateObject("b");
        b.Transform.Position = new Vector3(4, 5, 6);
        var mover = Staged.Add<MoverPoints>(host, "mover", m =>
        {
            m.startPoint = a.Transform;
            m.endPoint = b.Transform;
            m.playOnStart = false;
        }, parent);

        // The points are world positions: written as local ones, the first would put the mover at
        // x = 50 + 1 = 51.
        mover.MoveToStartPos();
        Assert.Equal(new Vector3(1, 2, 3), mover.Transform.Position);
        mover.MoveToEndPos();
        Assert.Equal(new Vector3(4, 5, 6), mover.Transform.Position);
    }
}
