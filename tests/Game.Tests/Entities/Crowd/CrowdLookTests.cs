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
        var converter = arena.Unit(arena.PlayerSide, new Vector3(5, 0, 0));
        host.StepFrames(2);
        // The side shows in the figure's shape too, not in its colour alone.
        Assert.Equal((red, "unit:horns:2B2D3A"), (renderer.SharedMaterial, renderer.Figure));

        thrown.HandleExplosion();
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
        var labelObject = host.World.CreateObject("count", group.SceneObject);
        var label = labelObject.AddComponent<TextLabel3D>();
        var count = group.SceneObject.AddComponent<CrowdCount>();
        (count.group, count.label) = (group, label);
        host.StepFrames(2);
        Assert.Equal("4", label.Text);

        group.AddMinions(units.Skip(4).ToList());
        Assert.Equal("8", label.Text);
        host.StepFrames(1);
        Assert.Equal(Vector3.One, labelObject.Transform.LossyScale, new Near());
        Assert.Equal(group.Target!.Position.X, labelObject.Transform.Position.X, 3);

        foreach (var unit in units)
        {
            unit.HandleCellEnter();
        }

        Assert.Equal("0", label.Text);
        Assert.False(labelObject.Active);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
