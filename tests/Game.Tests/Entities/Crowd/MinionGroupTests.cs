/*
 * Checks a group of launched units: its size on screen, the unit it follows, and how it ends. A
 * group scales by 0.25 for each unit and takes the holder nearest the centre as its target, whose
 * position it copies as frames pass. A death takes the unit out and chooses the target anew, and
 * the last one removes the group. ExplodeMinions instead removes the group at once and leaves the
 * units in the world.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class MinionGroupTests
{
    [Fact]
    public void A_group_scales_with_its_units_and_follows_the_one_nearest_the_centre()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var first = arena.Unit(arena.PlayerSide, new Vector3(-1, 0, 0));
        var group = arena.Group([first]);
        Assert.Equal(new Vector3(0.25f), group.Transform.LocalScale);

        // Two holders equally near the centre: the one added first wins.
        var second = arena.Unit(arena.PlayerSide, new Vector3(1, 0, 0));
        group.AddMinion(second);
        // At X -1 and 1 both are 1 away from the centre between them.
        Assert.Same(first.Holder, group.Target);
        Assert.Equal(new Vector3(0.5f), group.Transform.LocalScale);

        var extra = arena.Row(arena.PlayerSide, new Vector3(0.5f, 0, 5), 8, 0.1f);
        group.AddMinions(extra);
        Assert.Equal(10, group.Count);
        // Ten units at 0.25 each.
        Assert.Equal(new Vector3(2.5f), group.Transform.LocalScale);
        Assert.Equal([first, second, .. extra], group.Minions);
        Assert.All(group.Minions, m => Assert.Same(group, m.Group));

        host.StepFrames(2);
        Assert.Equal(group.Target!.Position, group.Transform.Position);
    }

    [Fact]
    public void A_dead_unit_leaves_the_group_and_the_last_death_removes_it()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var units = arena.Row(arena.PlayerSide, Vector3.Zero, 3, 2f, removeOnDeath: false);
        var group = arena.Group(units);
        host.StepFrames(1);
        // The middle of the row is nearest the centre.
        Assert.Same(units[1].Holder, group.Target);

        units[1].HandleCellEnter();
        // A second report of the same death must change nothing, or the scale below would be
        // wrong.
        units[1].HandleCellEnter();
        Assert.Equal([units[0], units[2]], group.Minions);
        // The two left are equally far from the centre, so the earlier one is taken.
        Assert.Same(units[0].Holder, group.Target);
        Assert.Equal(new Vector3(0.5f), group.Transform.LocalScale);
        host.StepFor(0.15f);
        // Gone from the list at once, but the holder is destroyed later, between 0.15 and 0.25 s
        // after the death.
        Assert.False(units[1].Holder.SceneObject.IsDestroyed);
        host.StepFor(0.1f);
        Assert.True(units[1].Holder.SceneObject.IsDestroyed);

        units[0].HandleCellEnter();
        units[2].HandleCellEnter();
        host.StepFrames(1);
        Assert.True(group.SceneObject.IsDestroyed);
        host.StepFor(0.3f);
        // The group itself is already destroyed by now, so the delayed removal of a unit must not
        // depend on it.
        Assert.True(units[2].Holder.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ExplodeMinions_throws_every_unit_once_and_removes_only_the_group()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var units = arena.Row(arena.PlayerSide, Vector3.Zero, 3, 2f);
        var group = arena.Group(units);
        host.StepFrames(1);
        // Thrown before the counters are attached, so that the group's call is seen to throw an
        // exploded unit again.
        units[0].HandleExplosion();
        var explosions = units.Select(u =>
        {
            var n = 0;
            R3.ObservableSubscribeExtensions.Subscribe(u.Exploded, _ => n++);
            return (Func<int>)(() => n);
        }).ToList();

        group.ExplodeMinions();
        host.StepFrames(1);

        Assert.All(explosions, n => Assert.Equal(1, n()));
        Assert.True(group.SceneObject.IsDestroyed);
        // The destroyed group keeps its list and the units keep their reference to it; code that
        // reads Group after an explosion meets a destroyed object.
        Assert.Equal(3, group.Count);
        Assert.All(units, u => Assert.False(u.Holder.SceneObject.IsDestroyed));
        Assert.All(units, u => Assert.Same(group, u.Group));

        // The destroyed group no longer reacts to its units' deaths.
        units[1].HandleCellEnter();
        host.StepFor(0.5f);
        Assert.False(units[0].Holder.SceneObject.IsDestroyed);
    }
}
