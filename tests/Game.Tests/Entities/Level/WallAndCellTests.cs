/*
 * Checks how walls lose health to the units that enter them and how cells change sides. Units are
 * launched at a wall or cell, or created right inside it, and the tests then read the health,
 * label, side and events frame by frame. Physics steps change the state, and a watch that runs
 * once a frame turns it into events, so several tests depend on what happens within one frame and
 * in which order.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class WallAndCellTests
{
    /// <summary>
    /// Unit i stands at z = -i * spacing, so the units reach the wall one by one in list order. The
    /// wall test relies on that order to know which units are used up.
    /// </summary>
    private static List<Minion> Column(Arena arena, int count, float spacing = 1f)
    {
        var units = new List<Minion>();
        for (var i = 0; i < count; i++)
        {
            units.Add(arena.Unit(arena.PlayerSide, new Vector3(0, 0, -i * spacing), name: $"unit{i}"));
        }

        return units;
    }

    [Fact]
    public void A_wall_of_twenty_five_consumes_every_unit_that_enters_falls_once_and_lets_the_rest_run_on_once_taken_down()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var units = Column(arena, 30);
        var group = arena.Group(units);
        var wall = arena.Wall(new Vector3(0, 0, 5), 25);
        var labels = new List<string>();
        var (zeros, halves) = (0, 0);
        wall.onZeroHealth.AddListener(() => zeros++);
        wall.onHalfHealth.AddListener(() => halves++);
        wall.onZeroHealth.AddCall(wall.SceneObject, nameof(Engine.Scene.SceneObject.SetActive), false); // as the template takes it down
        host.StepFrames(1);
        Assert.Equal("25", wall.hpText!.Text);

        Arena.Launch(units);
        // Samples the label after each frame and keeps it only when it has changed, so the list
        // holds the sequence of values and not 240 entries.
        for (var i = 0; i < 240; i++)
        {
            host.StepFrames(1);
            if (labels.Count == 0 || labels[^1] != wall.hpText.Text)
            {
                labels.Add(wall.hpText.Text);
            }
        }

        Assert.Equal(0, wall.health);
        // The half event comes once although 25 is odd: the half is an integer, 25 / 2 = 12.
        Assert.Equal((1, 1), (zeros, halves));
        // 26 labels, from 25 down to 0. Two units entering in the same frame would skip a number,
        // so this also shows that they arrive singly.
        Assert.Equal(Enumerable.Range(0, 26).Reverse().Select(h => h.ToString()), labels);
        Assert.Equal(5, group.Count);
        Assert.All(group.Minions, m => Assert.True(m.Holder.Position.Z > 20));
        // The wall takes the first 25 units in column order; the last five come after it has been
        // taken down and run on.
        Assert.Equal(units.Take(25), units.Where(u => u.IsDestroyed));
    }

    [Theory]
    [InlineData(10, 1, true)]  // one unit a frame: 5 is seen
    [InlineData(6, 2, false)]  // 4 to 2 in one frame passes over 3
    [InlineData(4, 2, true)]   // the same jump lands on 2
    public void Health_is_watched_once_a_frame(int start, int perFrame, bool halfSeen)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var wall = arena.Wall(new Vector3(0, 0, 5), start);
        var halves = 0;
        wall.onHalfHealth.AddListener(() => halves++);
        host.StepFrames(1);

        // Each frame, the units of one row arrive together.
        for (var row = 0; row * perFrame < start; row++)
        {
            // The units of a row stand 0.7 apart from x = -1, at the wall's own position, so they
            // enter together and not one after another.
            for (var i = 0; i < perFrame; i++)
            {
                arena.Unit(arena.PlayerSide, new Vector3(i * 0.7f - 1, 0, 5));
            }

            // Lets the wall take the row and the watch read the new health before the next row is
            // created.
            host.StepFrames(2);
        }

        // With 6 health and rows of two the watch sees 4, 2 and 0 but never the half, 3. With 4
        // health it sees 2, which is the half.
        Assert.Equal(halfSeen ? 1 : 0, halves);
    }

    [Theory]
    [InlineData(0, "zero half")] // both at start, the zero watch first
    [InlineData(1, "zero half")] // 0 is also the integer half of 1
    public void A_wall_at_its_integer_half_and_zero_together_reports_zero_first(int start, string expected)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var wall = arena.Wall(new Vector3(0, 0, 5), start);
        // Both listeners write to one list, since two counters could not show which event came
        // first.
        var trace = new List<string>();
        wall.onZeroHealth.AddListener(() => trace.Add("zero"));
        wall.onHalfHealth.AddListener(() => trace.Add("half"));
        host.StepFrames(1);
        // A wall that starts at 0 reports both events in the first frame and needs no unit.
        if (start > 0)
        {
            arena.Unit(arena.PlayerSide, new Vector3(0, 0, 5));
            host.StepFrames(2);
        }

        Assert.Equal(expected, string.Join(" ", trace));
    }

    [Fact]
    public void A_cell_changes_hands_to_the_unit_that_takes_it_and_lets_its_new_sides_units_pass()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var cell = arena.Cell(new Vector3(0, 0, 5), arena.BotSide);
        var trace = new List<string>();
        cell.onSideChanged.AddListener(() => trace.Add($"changed {host.World.Clock.FrameCount}"));
        cell.onPlayerSide.AddListener(() => trace.Add($"player {host.World.Clock.FrameCount}"));
        cell.onBotSide.AddListener(() => trace.Add($"bot {host.World.Clock.FrameCount}"));
        var taker = arena.Unit(arena.PlayerSide, new Vector3(0, 0, 0));
        var passer = arena.Unit(arena.PlayerSide, new Vector3(0, 0, -6));
        host.StepFrames(1);
        // The cell reports its starting side in the first frame, without a change event.
        Assert.Equal(new[] { "bot 1" }, trace);

        // The second unit starts six metres behind the first, so the cell has already changed
        // hands when it arrives.
        Arena.Launch([taker, passer]);
        host.StepFor(2f);

        Assert.Same(arena.PlayerSide, cell.Side);
        // The unit that takes the cell is used up; being destroyed or merely inactive both count.
        Assert.True(taker.IsDestroyed || !taker.Holder.SceneObject.ActiveInTree);
        Assert.False(passer.IsDestroyed);
        Assert.True(passer.Holder.Position.Z > 10);
        // The starting side, the change and the new side. The order matters below, where entry 1
        // is read as the change and entry 2 as the side event.
        Assert.Equal(3, trace.Count);
        var changedAt = long.Parse(trace[1].Split(' ')[1]);
        Assert.Equal($"player {changedAt}", trace[2]); // the frame's read comes after its physics step
    }

    [Fact]
    public void A_unit_without_a_side_takes_a_cell_for_no_side()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var cell = arena.Cell(new Vector3(0, 0, 0), arena.PlayerSide);
        var sides = 0;
        cell.onPlayerSide.AddListener(() => sides++);
        cell.onBotSide.AddListener(() => sides++);
        var changes = 0;
        cell.onSideChanged.AddListener(() => changes++);
        host.StepFrames(1);

        arena.Unit(null!, new Vector3(0, 0, 0));
        host.StepFrames(3);

        Assert.Null(cell.Side);
        // The one side event is the report of the starting side. Losing the cell to no side raises
        // the change event but neither side event.
        Assert.Equal((1, 1), (changes, sides));
    }
}
