/*
 * Runs groups of units through Mult gates in a headless host and checks the label, how many units
 * a group gains, at what pace and on which side. The scene tests build an arena, place gates and
 * rows of units along z, step one frame, launch the units and then step time until the growth is
 * over. Each test makes its own host and disposes it at the end, so no state passes between tests.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class GateTests
{
    [Theory]
    [InlineData(Mult.Type.Add, 2, "+2")]
    [InlineData(Mult.Type.Muiltiply, 2, "x2")]
    [InlineData(Mult.Type.Muiltiply, 3, "x3")]
    public void The_label_shows_the_rule(Mult.Type type, int amount, string label)
    {
        using var host = HeadlessHost.Create();
        var gate = Fixtures.Arena(host).Gate(Vector3.Zero, type, amount);
        host.StepFrames(1);

        Assert.Equal(label, gate.text!.Text);
    }

    [Fact]
    public void A_default_gate_adds_two()
    {
        var gate = new Mult();

        Assert.Equal((Mult.Type.Add, 2, 2), (gate.type, gate.multiplyBy, gate.addAmount));
    }

    [Fact]
    public void A_group_of_ten_runs_on_as_twenty_through_x2_and_as_twenty_five_through_plus_five_one_unit_every_six_hundredths()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var units = arena.Row(arena.PlayerSide, new Vector3(-2.25f, 0, 0), 10, 0.5f);
        var group = arena.Group(units);
        var x2 = arena.Gate(new Vector3(0, 0, 8), Mult.Type.Muiltiply, 2);
        arena.Gate(new Vector3(0, 0, 30), Mult.Type.Add, 5);
        // Counts calls of the gate's event: it fires for each of the ten units that enter, not
        // once for the group, and the ten units the gate adds do not raise it again.
        var perUnit = 0;
        x2.onPlayerGroupEntered.AddListener(() => perUnit++);
        var growth = new List<double>();
        group.Minions.ObserveCountChanged().Subscribe(_ => growth.Add(host.World.Clock.GameTime));
        host.StepFrames(1);

        Arena.Launch(units);
        Assert.True(host.StepUntil(() => group.Count == 20, 120));
        Assert.Equal(10, perUnit);
        // Ten added units give ten times and so nine gaps.
        var gaps = growth.Zip(growth.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 0.06 - 0.017, 0.06 + 0.017));
        // Nine gaps of 0.06 make 0.54 s. The tolerance for the whole run is hardly wider than for
        // one gap, so small delays must not add up from unit to unit.
        Assert.InRange(growth[^1] - growth[0], 0.54 - 0.02, 0.54 + 0.02);

        Assert.True(host.StepUntil(() => group.Count == 25, 180));
        // One more second would show growth past 25 and brings the last units beyond the second
        // gate at z = 30.
        host.StepFor(1f);
        Assert.Equal(25, group.Count);
        Assert.All(group.Minions, m => Assert.Same(arena.PlayerSide, m.Side));
        Assert.All(group.Minions, m => Assert.True(m.Holder.Position.Z > 31));
    }

    [Fact]
    public void A_gate_serves_each_group_once_and_a_second_group_gets_its_own_turn()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var gate = arena.Gate(new Vector3(0, 0, 5), Mult.Type.Add, 3);
        var first = arena.Group(arena.Row(arena.PlayerSide, new Vector3(-1, 0, 0), 3));
        var second = arena.Group(arena.Row(arena.BotSide, new Vector3(-1, 0, 40), 4));
        var playerUnits = 0;
        gate.onPlayerGroupEntered.AddListener(() => playerUnits++);
        host.StepFrames(1);

        // The first group runs through, then leaves the track before the bot group comes the other way.
        Arena.Launch(first.Minions.ToList());
        host.StepFor(1.5f);
        Assert.Equal(6, first.Count);
        // Walks a copy, because destroying a unit takes it out of the group while the loop runs.
        foreach (var unit in first.Minions.ToList())
        {
            host.World.Destroy(unit.Holder.SceneObject);
        }

        Arena.Launch(second.Minions.ToList());
        host.StepFor(3.5f);

        Assert.Equal(7, second.Count);
        Assert.All(second.Minions, m => Assert.Same(arena.BotSide, m.Side));
        // Still the three units of the first group: the bot units do not raise the player event.
        Assert.Equal(3, playerUnits);
        Assert.Equal(new[] { second }, gate.duplicatedGroup); // the emptied first group is gone from the record
    }

    [Fact]
    public void A_factor_of_one_still_makes_one_unit()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        arena.Gate(new Vector3(0, 0, 5), Mult.Type.Muiltiply, 1);
        var group = arena.Group(arena.Row(arena.PlayerSide, new Vector3(-1, 0, 0), 4));
        host.StepFrames(1);

        Arena.Launch(group.Minions.ToList());
        host.StepFor(1.2f);

        // Four units times one would stay four, but the gate adds a fifth.
        Assert.Equal(5, group.Count);
    }
}
