/*
 * Checks that CrowdFocus moves a point along with the launched crowd, makes its camera follow that
 * point, widens the view for big crowds and announces when the crowd is gone. Each test builds an
 * arena, wires the focus to a side and a launch channel, and steps one frame before anything
 * happens. The launch channel is then published before the units are set running, and the point is
 * examined after some simulated time. Crowds run towards positive Z, so "ahead" means a larger Z.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Entities;
using Vantrel.Managers;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Managers;

public sealed class CrowdFocusTests
{
    [Fact]
    public void After_a_launch_the_point_follows_the_crowd_stops_short_of_the_finish_and_says_when_the_crowd_is_spent()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var camera = host.World.CreateObject("CM Hit").AddComponent<VirtualCamera>();
        var (launched, spent) = (new Variable { Name = "launched" }, new Variable { Name = "spent" });
        var focus = host.World.CreateObject("Crowd Focus").AddComponent<CrowdFocus>();
        (focus.focusCamera, focus.side, focus.attackDirection, focus.launched, focus.crowdSpent) = (camera, arena.PlayerSide, arena.AttackPlayer, launched, spent);
        // The finish stands at Z 20, which puts the furthest place for the point at 17.
        focus.stopAt = arena.Targets(new Vector3(0, 0, 20));
        var spentCount = 0;
        // The broker carries every published variable, so messages are counted by reference to the
        // spent one only.
        host.World.Broker.Receive<Variable>().Subscribe(v => spentCount += ReferenceEquals(v, spent) ? 1 : 0);
        var units = arena.Row(arena.PlayerSide, new Vector3(-1, 0, 0), 3);
        host.StepFrames(1);

        launched.Publish();
        var group = arena.Group(units);
        Arena.Launch(units);
        host.StepFor(0.5f);
        Assert.Same(focus.Transform, camera.Follow);
        Assert.True(focus.Transform.Position.Z > group.Target!.Position.Z, "the point stands ahead of the crowd");

        // Close to the finish, the point waits 3 m short of it instead of running on ahead of the crowd.
        Assert.True(host.StepUntil(() => group.Target!.Position.Z > 14f, 60 * 10));
        host.StepFor(0.3f);
        Assert.InRange(focus.Transform.Position.Z, 15f, 17.01f);
        // Nothing may be announced while the crowd is still alive.
        Assert.Equal(0, spentCount);

        // Each unit reports its hit before it is destroyed, so the crowd ends by fighting and not
        // merely by vanishing.
        foreach (var unit in units) unit.onEnemyMinionHit.Invoke();
        foreach (var unit in units) host.World.Destroy(unit.Holder.SceneObject);
        host.StepFor(1.2f);
        // Exactly one message is expected for the whole crowd of three, not one for each unit.
        Assert.Equal(1, spentCount);
        Assert.False(focus.Following);
    }

    [Fact]
    public void The_camera_pulls_back_as_the_watched_crowd_grows_and_its_count_grows_with_it()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var camera = host.World.CreateObject("CM Hit").AddComponent<VirtualCamera>();
        camera.FollowOffset = new Vector3(0, 9, -11);
        var launched = new Variable { Name = "launched" };
        var focus = host.World.CreateObject("Crowd Focus").AddComponent<CrowdFocus>();
        (focus.focusCamera, focus.side, focus.attackDirection, focus.launched) = (camera, arena.PlayerSide, arena.AttackPlayer, launched);
        var small = arena.Row(arena.PlayerSide, new Vector3(-1, 0, 0), 30, 0.2f);
        host.StepFrames(1);

        launched.Publish();
        var group = arena.Group(small);
        Arena.Launch(small);
        host.StepFor(1f);
        // Thirty units are not enough to pull the camera back, so the offset must be exactly the
        // one set above.
        Assert.Equal(new Vector3(0, 9, -11), camera.FollowOffset);
        var count = group.GetComponent<CrowdCount>()!;
        Assert.Equal(1f, count.Grow);

        // Four hundred more (a gate's work): the view widens over the next frames, up to its limit, and the number grows.
        var more = Enumerable.Range(0, 8).SelectMany(row => arena.Row(arena.PlayerSide, group.Target!.Position + new Vector3(-2.5f, 0, -0.2f * row), 50, 0.1f)).ToList();
        group.AddMinions(more);
        // Units added to a running group are launched separately, as the first thirty were.
        Arena.Launch(more);
        host.StepFor(2f);
        // The widening grows with the square root of the crowd: 30 + 400 = 430 units, divided by
        // the size at which it begins, and capped at the maximum. The range below allows 2 percent
        // under it for a view that is still easing in.
        var expected = float.Min(float.Sqrt(430f / focus.pullBackFrom), focus.pullBackMax);
        Assert.InRange(focus.PullBack, expected * 0.98f, expected * 1.001f);
        // The whole offset is scaled by one factor, so the camera moves further away along the
        // same line.
        Assert.Equal(new Vector3(0, 9, -11) * focus.PullBack, camera.FollowOffset);
        Assert.InRange(count.Grow, 2f, count.growMax);
    }

    [Fact]
    public void The_point_watches_the_head_of_the_biggest_crowd_not_a_few_ahead_of_it()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var camera = host.World.CreateObject("CM Hit").AddComponent<VirtualCamera>();
        var launched = new Variable { Name = "launched" };
        var focus = host.World.CreateObject("Crowd Focus").AddComponent<CrowdFocus>();
        (focus.focusCamera, focus.side, focus.attackDirection, focus.launched) = (camera, arena.PlayerSide, arena.AttackPlayer, launched);
        // A column of 41 units from Z 0 back to Z -40. Its head is about 20 m ahead of its middle,
        // so following the middle would miss the 3.5 m tolerance below.
        var stream = Enumerable.Range(0, 41).Select(i => arena.Unit(arena.PlayerSide, new Vector3(0, 0, -i))).ToList();
        // Two units start 15 m in front of the column and 4 m to the side; a point that followed
        // the foremost units would go to them.
        var few = arena.Row(arena.PlayerSide, new Vector3(4, 0, 15), 2);
        host.StepFrames(1);

        launched.Publish();
        var crowd = arena.Group(stream);
        var ahead = arena.Group(few);
        Arena.Launch(stream);
        Arena.Launch(few);
        host.StepFor(1.5f);
        // It trails a running crowd by about its speed times the damping.
        var forward = new Vector3(0, 0, 1) * focus.lookAhead;
        Assert.InRange(Vector3.Distance(focus.Transform.Position, crowd.Head + forward), 0f, 3.5f);
        // Being near the column is not enough: the point must also be clearly away from the two in
        // front.
        Assert.True(Vector3.Distance(focus.Transform.Position, ahead.Head + forward) > 12f);
    }
}
