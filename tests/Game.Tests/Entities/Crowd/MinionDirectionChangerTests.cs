/*
 * Checks a redirector that catches running units of the other side and sends them to the nearest
 * of a changeable list of targets. Units are launched with Attack, run into the redirector, are
 * listed in EnteredMinions and get a target. Later changes to the target list, or a call to
 * SendOn, act on the units that are listed and on those still to come. Times and distances rest on
 * a running speed of 13 units a second.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class MinionDirectionChangerTests
{
    [Fact]
    public void Enemy_units_are_sent_to_the_nearest_end_target_and_own_units_pass()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f, seed: 5);
        var arena = Fixtures.Arena(host);
        // The targets mirror each other, so a unit's side of the centre line decides: from X -1
        // the one at -30 is nearer, from X 1 the one at 30.
        var targets = arena.Targets(new Vector3(-30, 0, 10), new Vector3(30, 0, 10));
        var changer = arena.Redirector(arena.BotSide, new Vector3(0, 0, 5), targets);
        var left = arena.Unit(arena.PlayerSide, new Vector3(-1, 0, 0));
        var right = arena.Unit(arena.PlayerSide, new Vector3(1, 0, 0));
        // Starts beyond the redirector and runs towards -Z, so it has to cross the redirector at Z
        // 5 to reach the end checked below.
        var own = arena.Unit(arena.BotSide, new Vector3(1, 0, 10));
        host.StepFrames(1);
        left.Attack();
        right.Attack();
        host.StepFor(2f);
        own.Attack(); // once the others are out of its way
        host.StepFor(2f);

        Assert.Equal([left, right], changer.EnteredMinions);
        Assert.True(left.Holder.Position.X < -20f);
        Assert.True(right.Holder.Position.X > 20f);
        Assert.True(own.Holder.Position.Z < -10f); // ran on through
        // An unchanged X shows that it was not turned towards any target on its way.
        Assert.Equal(1f, own.Holder.Position.X, 3);
    }

    [Fact]
    public void With_no_target_an_arrival_dies_as_in_a_cell()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var arena = Fixtures.Arena(host);
        arena.Redirector(arena.BotSide, new Vector3(0, 0, 3), arena.Targets());
        var unit = arena.Unit(arena.PlayerSide, Vector3.Zero);
        var cells = 0;
        unit.onEnterCell.AddListener(() => cells++);
        host.StepFrames(1);
        unit.Attack();

        // At 13 a second this is 6.5 units of running, enough to pass the redirector at Z 3.
        host.StepFor(0.5f);

        Assert.Equal(1, cells);
        Assert.False(unit.Holder.SceneObject.ActiveInTree);
    }

    [Fact]
    public void A_change_in_the_number_of_targets_re_aims_the_units_still_on_their_way()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var arena = Fixtures.Arena(host);
        var targets = arena.Targets(new Vector3(0, 0, 60), new Vector3(-60, 0, 5));
        var changer = arena.Redirector(arena.BotSide, new Vector3(0, 0, 3), targets);
        var units = arena.Row(arena.PlayerSide, new Vector3(-1, 0, 0), 2, 2f);
        // Each pass of the lambda has its own counter. ToList makes the subscriptions happen now;
        // a lazy query would subscribe when read, too late to count.
        var sets = units.Select(u =>
        {
            var n = 0;
            u.TargetSet.Subscribe(_ => n++);
            return (Func<int>)(() => n);
        }).ToList();
        host.StepFrames(1);
        units.ForEach(u => u.Attack());
        host.StepFor(0.5f);
        // Both now head for the first target: from Z 3 it is 57 away, the second about 59 to 61.
        Assert.Equal(2, changer.EnteredMinions.Count);

        // The first reports arrival and leaves the list; the far target goes: the other is re-aimed.
        units[0].HandleReachedTarget();
        targets.Remove(targets.List[0]);
        host.StepFrames(2);
        // The unit that reported arrival keeps its one target; the other was set twice, at entry
        // and after the removal.
        Assert.Equal([1, 2], sets.Select(s => s()));
        host.StepFor(3f);
        Assert.True(units[1].Holder.Position.X < -20f);

        // Emptying the list leaves the units heading where they were.
        targets.Clear();
        host.StepFrames(3);
        // With nothing to choose from, no unit gets a new target, so the counts stay.
        Assert.Equal([1, 2], sets.Select(s => s()));
    }

    [Fact]
    public void Once_sent_on_units_run_on_from_their_target_s_point_those_there_already_and_those_still_to_come()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f, seed: 2);
        var arena = Fixtures.Arena(host);
        var target = new Vector3(20, 0, 10);
        var changer = arena.Redirector(arena.BotSide, new Vector3(0, 0, 3), arena.Targets(target));
        var early = arena.Unit(arena.PlayerSide, Vector3.Zero);
        // Needs 43 units to reach the redirector, over 3 s, so at SendOn after 2.5 s it is still
        // on its way. The early one has about 24 units to go and has arrived by then.
        var late = arena.Unit(arena.PlayerSide, new Vector3(0, 0, -40));
        host.StepFrames(1);
        early.Attack();
        late.Attack();
        host.StepFor(2.5f);
        // Without the call, the first stands at its point as any unit sent to a target does.
        var standing = early.Holder.Position;
        // The margin is a little over one step, 13 × 0.05 = 0.65.
        Assert.True(Vector3.Distance(standing, target + early.TargetOffset) < 0.7f);

        changer.SendOn();
        host.StepFor(1f);

        // The run goes on from the unit's own offset point, straight along its side's direction,
        // so X stays put.
        Assert.Equal(target.X + early.TargetOffset.X, early.Holder.Position.X, 3);
        Assert.True(early.Holder.Position.Z > standing.Z + 10f, $"it stayed at {early.Holder.Position}");
        Assert.Equal(MinionLaunch.Running, early.Launch);
        // The other was not yet there: it reaches the redirector after the call, goes to the target all the same, then runs on.
        host.StepFor(5f);
        Assert.Contains(late, changer.EnteredMinions);
        Assert.True(late.Holder.Position.Z > target.Z + 10f && float.Abs(late.Holder.Position.X - (target.X + late.TargetOffset.X)) < 0.7f, $"the later one is at {late.Holder.Position}");
    }
}
