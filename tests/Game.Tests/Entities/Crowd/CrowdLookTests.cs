/*
 * Checks what a crowd shows the player: a unit's colours and figure, and the number floating over
 * a group. Units, sides and groups come from the shared arena fixture, and the tests move unit
 * holders by hand, then step a frame or more so that looks and labels catch up. Some checks come
 * straight after a call with no frame between, because there the label has to change within the
 * call itself.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class CrowdLookTests
{
    [Fact]
    public void A_converted_unit_changes_into_its_new_sides_colours()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var blue = new Material { Name = "blue" };
        var red = new Material { Name = "red" };
        var thrown = arena.Unit(arena.BotSide, Vector3.Zero);
        var renderer = thrown.model!.SceneObject.AddComponent<MeshRenderer>();
        var look = thrown.SceneObject.AddComponent<SideLook>();
        (look.minion, look.meshRenderer, look.playerSide, look.playerMaterial, look.botMaterial) = (thrown, renderer, arena.PlayerSide, blue, red);
        (look.playerFigure, look.botFigure) = ("unit", "unit:horns:2B2D3A");
        // Placed 5 units off, so the bot's unit still wears its own side's look for the first
        // check.
        var converter = arena.Unit(arena.PlayerSide, new Vector3(5, 0, 0));
        host.StepFrames(2);
        // The side shows in the figure's shape too, not in its colour alone.
        Assert.Equal((red, "unit:horns:2B2D3A"), (renderer.SharedMaterial, renderer.Figure));

        thrown.HandleExplosion();
        // The tweens on the holder have to stop first, or they could carry the unit away from the
        // spot set on the next line. The converter is then put 0.3 units away, close enough to win
        // it over.
        host.World.Tweens.Kill(thrown.Holder);
        thrown.Holder.Position = Vector3.Zero;
        converter.Holder.Position = new Vector3(0.3f, 0, 0);
        host.StepFrames(3);

        Assert.Equal((blue, "unit"), (renderer.SharedMaterial, renderer.Figure));
    }

    [Fact]
    public void The_count_follows_a_group_at_once_keeps_its_size_and_hides_when_empty()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var units = arena.Row(arena.PlayerSide, Vector3.Zero, 8, 1f, removeOnDeath: false);
        var group = arena.Group(units.Take(4).ToList());
        var label = group.GetComponent<CrowdCount>()!.label!;
        var labelObject = label.SceneObject;
        host.StepFrames(2);
        Assert.Equal("4", label.Text);

        group.AddMinions(units.Skip(4).ToList());
        // Read without stepping: the number changes inside AddMinions. The frame after it shows
        // that doubling the crowd did not scale the label.
        Assert.Equal("8", label.Text);
        host.StepFrames(1);
        Assert.Equal(Vector3.One, labelObject.Transform.LossyScale, new Near());
        Assert.Equal(group.Head.X, labelObject.Transform.Position.X, 3);

        // Walks the test's own list rather than the group's, since the group's count falls to zero
        // during this loop. Text and visibility are again checked without a frame in between.
        foreach (var unit in units)
        {
            unit.HandleCellEnter();
        }

        Assert.Equal("0", label.Text);
        Assert.False(labelObject.Active);
    }

    [Fact]
    public void Groups_of_one_side_running_together_show_one_number_over_the_biggest()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var big = arena.Group(arena.Row(arena.PlayerSide, new Vector3(-3, 0, 0), 30, 0.2f));
        var small = arena.Group(arena.Row(arena.PlayerSide, new Vector3(-1, 0, -1), 10, 0.2f));
        var enemy = arena.Group(arena.Row(arena.BotSide, new Vector3(-1, 0, 1), 5, 0.2f));
        static TextLabel3D Label(MinionGroup g) => g.GetComponent<CrowdCount>()!.label!;
        host.StepFrames(1);
        // 30 + 10 of the same side stand together as 40 over the larger group. The enemy's 5 are
        // just as close but stay out of the sum and keep their own label.
        Assert.Equal(("40", true), (Label(big).Text, Label(big).SceneObject.Active));
        Assert.False(Label(small).SceneObject.Active);
        Assert.Equal(("5", true), (Label(enemy).Text, Label(enemy).SceneObject.Active));

        // Apart again, each shows its own.
        foreach (var unit in small.Minions) unit.Holder.Position += new Vector3(0, 0, -20);
        host.StepFrames(1);
        Assert.Equal(("30", "10"), (Label(big).Text, Label(small).Text));
        Assert.True(Label(small).SceneObject.Active);
    }

    [Fact]
    public void A_long_streams_count_stands_over_its_front_not_its_middle()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        // Forty metres of stream, one unit a metre, as a gate's new units trail behind a crowd.
        var units = Enumerable.Range(0, 41).Select(i => arena.Unit(arena.PlayerSide, new Vector3(0, 0, -i))).ToList();
        var group = arena.Group(units);
        host.StepFrames(1);
        var head = group.Head;
        // Units stand at z 0 down to -40, so the front is at 0. The head lies in the middle of the
        // foremost HeadDepth metres, hence half that depth behind the front.
        Assert.InRange(head.Z, -MinionGroup.HeadDepth / 2 - 0.01f, -MinionGroup.HeadDepth / 2 + 0.01f);
        Assert.Equal(head.Z, group.GetComponent<CrowdCount>()!.label!.Transform.Position.Z, 3);
        // The group's target sits near the middle of the stream, around z -20, so a label hung on
        // it would float far behind the front.
        Assert.True(group.Target!.Position.Z < -15f, "the unit nearest the centre is mid-stream");
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Leaves room for float rounding in the scale, which is worked out through the label's
        /// parents.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
