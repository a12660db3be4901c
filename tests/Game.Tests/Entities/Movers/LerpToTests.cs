/*
 * Checks how LerpTo follows a goal: at full speed, part way from a start target, with a speed
 * ramp, through a variable, and when stopped, disabled or given other objects. Setup creates a
 * host with frames of 0.1 s, a goal at the origin and a LerpTo that follows it from the start. The
 * tests move the goal, step frames and read the position; the goal has to be moved before the step
 * that should see it.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Game.Tests.Utility;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class LerpToTests
{
    private static (HeadlessHost Host, SceneObject Goal, LerpTo Lerp) Setup(Action<LerpTo> setup)
    {
        var host = HeadlessHost.Create(frameDelta: 0.1f);
        var goal = host.World.CreateObject("goal");
        var lerp = Staged.Add<LerpTo>(host, "lerp", l =>
        {
            l.targetTransform = goal.Transform;
            l.doAtStart = true;
            // Runs after the defaults above, so a test can override them, for example to clear the
            // target or to keep the motion from starting.
            setup(l);
        });
        return (host, goal, lerp);
    }

    [Fact]
    public void With_full_speed_it_sits_on_the_goal_every_frame()
    {
        var (host, goal, lerp) = Setup(_ => { });
        // Setup creates the host but does not dispose it, so each test takes it over here.
        using var _ = host;
        host.StepFrames(1);

        for (var i = 1; i <= 5; i++)
        {
            goal.Transform.Position = new Vector3(i, 0, i * 2);
            host.StepFrames(1);
            // The goal moves before each step and is reached within that same frame, so the
            // follower does not lag behind.
            Assert.Equal(goal.Transform.Position, lerp.Transform.Position);
        }
    }

    [Fact]
    public void A_start_target_puts_the_goal_part_way()
    {
        var (host, goal, lerp) = Setup(l => l.lerp = 0.25f);
        using var _ = host;
        var start = host.World.CreateObject("start");
        start.Transform.Position = new Vector3(0, 0, 10);
        goal.Transform.Position = new Vector3(0, 0, 30);
        lerp.startTarget = start.Transform;

        host.StepFrames(3);

        // A quarter of the way from 10 to 30: 10 + 0.25 * 20 = 15. The value holds over three
        // frames, so the share is taken from the start target and not from the last position.
        Assert.Equal(new Vector3(0, 0, 15), lerp.Transform.Position);
    }

    [Fact]
    public void A_ramp_smooths_the_motion_only_while_the_factor_is_below_one()
    {
        var (host, goal, lerp) = Setup(l =>
        {
            l.speed = 0.5f;
            l.speedSetTime = 1f;
        });
        using var _ = host;
        goal.Transform.Position = new Vector3(100, 0, 0);

        host.StepFrames(1);
        Assert.Equal(0f, lerp.Transform.Position.X); // the ramp starts from 0
        // The factor has already risen, yet the position has not moved: this frame's motion used
        // the value from before the rise.
        Assert.InRange(lerp.realSpeed, 0.01f, 0.49f);
        host.StepFrames(1);
        Assert.InRange(lerp.Transform.Position.X, 1f, 49f);
        // Twelve frames make 1.2 s, longer than the ramp of one second, so the factor has settled
        // at 0.5. Each frame then covers only part of the remaining way, and the goal is
        // approached but not reached.
        host.StepFrames(10);
        Assert.Equal(0.5f, lerp.realSpeed);
        Assert.InRange(lerp.Transform.Position.X, 90f, 99.99f);

        // From its last value up to a factor past 1: on the goal from then on.
        lerp.speed = 12f;
        lerp.StartLerp();
        host.StepFrames(2);
        // Exactly 100: a factor above 1 lands on the goal and does not carry the object past it.
        Assert.Equal(100f, lerp.Transform.Position.X);
    }

    [Fact]
    public void It_follows_the_variable_when_no_transform_is_set_and_stays_still_with_nothing()
    {
        var variable = new GameObjectVariable { Name = "target" };
        var (host, goal, lerp) = Setup(l =>
        {
            l.targetTransform = null;
            l.targetVariable = variable;
        });
        using var _ = host;
        lerp.Transform.Position = new Vector3(1, 1, 1);

        // The variable is still empty, so there is no goal and the object keeps its place.
        host.StepFrames(3);
        Assert.Equal(new Vector3(1, 1, 1), lerp.Transform.Position);

        goal.Transform.Position = new Vector3(0, 4, 0);
        // The variable is read while running: the new goal is reached in the next frame without
        // another StartLerp.
        variable.Value = goal;
        host.StepFrames(1);
        Assert.Equal(new Vector3(0, 4, 0), lerp.Transform.Position);

        host.World.Destroy(goal);
        host.StepFrames(3);
        Assert.Equal(new Vector3(0, 4, 0), lerp.Transform.Position);
        // The host collects exceptions, so a failure on the destroyed goal would show only here.
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Stopping_disabling_and_retargeting()
    {
        var (host, goal, lerp) = Setup(l => l.doAtStart = false);
        using var _ = host;
        goal.Transform.Position = new Vector3(5, 0, 0);
        host.StepFrames(2);
        Assert.Equal(Vector3.Zero, lerp.Transform.Position);

        lerp.StartLerp();
        host.StepFrames(1);
        Assert.Equal(new Vector3(5, 0, 0), lerp.Transform.Position);

        // Disabling pauses the motion: the goal moves to 6 and the object stays at 5.
        lerp.Enabled = false;
        goal.Transform.Position = new Vector3(6, 0, 0);
        host.StepFrames(1);
        Assert.Equal(5f, lerp.Transform.Position.X);
        // No frame runs between enabling and stopping, so the object gets no chance to catch up
        // with the goal at 6.
        lerp.Enabled = true;
        lerp.StopLerp();
        host.StepFrames(1);
        Assert.Equal(5f, lerp.Transform.Position.X);
        // Stopping ends the motion but leaves the speed factor at its full value.
        Assert.Equal(12f, lerp.realSpeed);

        var mover = host.World.CreateObject("moved");
        var other = host.World.CreateObject("other");
        other.Transform.Position = new Vector3(0, 0, 9);
        // SetTarget chooses the object that is moved, SetLerpTarget the place it moves to.
        lerp.SetTarget(mover);
        lerp.SetLerpTarget(other.Transform);
        lerp.StartLerp();
        host.StepFrames(1);
        Assert.Equal(new Vector3(0, 0, 9), mover.Transform.Position);

        // With no object to move, the running lerp still has to get through a frame.
        lerp.SetTarget(null);
        host.StepFrames(1);
        Assert.Null(lerp.lerpObject);
    }
}
