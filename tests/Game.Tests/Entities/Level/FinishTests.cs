/*
 * Sends columns of player units into finishes and checks the hit points, the shared total and what
 * becomes of the units. A finish of the other side loses one point for each unit it takes; one of
 * the units' own side ignores them. A frame is stepped before launching, because the finishes add
 * their health to the total and show their text in it. The tests then run long enough for the
 * units to arrive and, where it matters, for the finish to fall and the cheering units to come
 * out.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class FinishTests
{
    // A column of player units, one metre apart, that stop running once inside a finish, as the unit template does.
    private static List<Minion> Column(Arena arena, int count)
    {
        var units = new List<Minion>();
        for (var i = 0; i < count; i++)
        {
            var unit = arena.Unit(arena.PlayerSide, new Vector3(0, 0, -i), name: $"unit{i}");
            unit.onFinishZoneEntered.AddCall(unit, nameof(Minion.Enabled), false);
            units.Add(unit);
        }

        return units;
    }

    [Fact]
    public void The_finish_takes_its_hit_points_of_units_and_six_come_out_to_cheer_when_it_falls()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var total = new FloatVariable();
        var finish = arena.Finish(arena.BotSide, new Vector3(0, 0, 8), 10, total);
        // Two units more than the finish has hit points, to show that it stops taking them once it
        // has fallen.
        var units = Column(arena, 12);
        var (jumped, fallen) = (0, 0);
        finish.onMinionJumped.AddListener(() => jumped++);
        finish.onZeroHP.AddListener(() => fallen++);
        host.StepFrames(1);
        Assert.Equal(10, total.Value);
        Assert.Equal("10", finish.healthText!.Text);

        Arena.Launch(units);
        host.StepFor(3f);

        Assert.Equal((10, 1), (jumped, fallen));
        Assert.Equal(0, finish.health);
        Assert.Equal(0, total.Value);
        Assert.Equal("0", finish.healthText.Text);
        // Entry order matters beyond this line: the first six to enter are matched with the
        // cheering points by index.
        Assert.Equal(units.Take(10), finish.enteredMinions);
        var points = finish.pointsParent!.Children;
        for (var i = 0; i < 6; i++)
        {
            Assert.True(units[i].Holder.SceneObject.Active);
            Assert.True(Vector3.Distance(points[i].Position, units[i].Holder.Position) < 1e-3f);
        }

        // Units 6 to 9 were taken but have no cheering point, so they stay hidden; units 10 and 11
        // came too late to be taken.
        Assert.All(units.Skip(6).Take(4), u => Assert.False(u.Holder.SceneObject.Active));
        Assert.All(units.Skip(10), u => Assert.DoesNotContain(u, finish.enteredMinions));
    }

    [Fact]
    public void Two_finishes_add_up_and_own_side_units_change_nothing()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var total = new FloatVariable();
        var own = arena.Finish(arena.PlayerSide, new Vector3(0, 0, 8), 20, total);
        // Placed 30 m to the side, out of the column's path, so it only contributes its 10 points
        // to the total of 30.
        arena.Finish(arena.BotSide, new Vector3(30, 0, 8), 10, total);
        var units = Column(arena, 3);
        host.StepFrames(1);
        Assert.Equal(30, total.Value);

        Arena.Launch(units);
        host.StepFor(1.5f);

        Assert.Equal(20, own.health);
        Assert.Empty(own.enteredMinions);
        Assert.Equal(30, total.Value);
    }

    [Fact]
    public void Units_the_finish_has_taken_touch_nothing_on_their_way_in()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var finish = arena.Finish(arena.BotSide, new Vector3(0, 0, 8), 20, new FloatVariable());
        // A crowd pressed together runs in; an enemy stands where they walk to inside.
        var units = Column(arena, 8);
        // Overrides the one metre spacing: at 0.2 m the eight units span just 1.4 m and crowd the
        // entrance together.
        for (var i = 0; i < units.Count; i++) units[i].Holder.Position = new Vector3(0, 0, -0.2f * i);
        var guard = arena.Unit(arena.BotSide, finish.inPoint!.Position);
        host.StepFrames(1);

        Arena.Launch(units);
        // Waits until the last unit is taken, then leaves half a second for the walk inside, where
        // contacts would show. The result is not checked here, but the final health of 12, which
        // is 20 less 8, requires all eight to have entered.
        host.StepUntil(() => finish.enteredMinions.Count == units.Count, 300);
        host.StepFor(0.5f);

        // Heaped on the door they would touch one another all the way in, and the enemy would take one with it.
        Assert.Equal(0, host.World.Physics.TriggerPairCount);
        Assert.True(guard.Holder.SceneObject.Active);
        Assert.Equal(12, finish.health);
    }

    /// <summary>
    /// The column has as many units as the finish has hit points, so each unit is needed to bring
    /// it down. With zero the column is empty and launching it does nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] // falls at start, nobody comes out
    [InlineData(4, 4)] // fewer than six: indices 4 and 5 are skipped
    public void A_small_finish_falls_with_what_it_has(int health, int cheering)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var finish = arena.Finish(arena.BotSide, new Vector3(0, 0, 8), health, new FloatVariable());
        var units = Column(arena, health);
        var fallen = 0;
        finish.onZeroHP.AddListener(() => fallen++);
        host.StepFrames(1);
        // A finish with no health falls in the first frame, before any launch; with 4 it must
        // still stand.
        Assert.Equal(health == 0 ? 1 : 0, fallen);

        Arena.Launch(units);
        host.StepFor(2.5f);

        // Checked again after the run, so the finish that fell at the start must not report its
        // fall a second time.
        Assert.Equal(1, fallen);
        Assert.Equal(cheering, units.Count(u => u.Holder.SceneObject.Active));
    }
}
