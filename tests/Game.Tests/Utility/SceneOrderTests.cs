/*
 * Compares SceneOrder.Before, which orders two components directly, with the order in which the
 * world's own walk finds them. The scene is built to be awkward, with nested parents, several
 * roots and siblings moved after creation, so that creation order cannot give the right answer by
 * chance.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class SceneOrderTests
{
    [Fact]
    public void Components_come_in_the_order_of_a_walk_of_the_scene()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var world = host.World;
        var nest = world.CreateObject("nest", arena.Level);
        var inner = world.CreateObject("inner", nest);
        var other = world.CreateObject("other root");
        var units = new List<Minion>();
        foreach (var parent in new[] { arena.Level, nest, inner, nest, other, arena.Level, inner })
        {
            var unit = arena.Unit(arena.PlayerSide, Vector3.Zero);
            unit.Holder.Reparent(parent.Transform);
            units.Add(unit);
        }

        // A unit below another unit's own object, a second unit on one object, and siblings no longer in creation order.
        var below = arena.Unit(arena.PlayerSide, Vector3.Zero);
        below.Holder.Reparent(units[1].SceneObject.Transform);
        units.Add(below);
        // Two components on one object have no difference in hierarchy, so only their order on
        // that object can decide.
        units.Add(units[2].SceneObject.AddComponent<Minion>());
        units[3].Holder.SiblingIndex = 0;
        nest.Transform.SiblingIndex = 0;
        other.Transform.SiblingIndex = 0;

        var walk = world.FindAll<Minion>();
        Assert.Equal(units.Count, walk.Count);
        foreach (var a in units)
        {
            // Nine units give 72 ordered pairs. Taking a pair both ways round also catches an
            // answer of true, or of false, for both directions.
            foreach (var b in units.Where(b => !ReferenceEquals(a, b)))
            {
                Assert.Equal(walk.IndexOf(a) < walk.IndexOf(b), SceneOrder.Before(a, b));
            }
        }
    }
}
