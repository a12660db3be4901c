/*
 * Checks that confetti bursts outlive the units that fire them and that landed bursts are reused.
 * Three units burst and die together, which builds a stock of flights under the level. A later
 * source then fires two at a time from that stock, and the test counts pieces, scene objects and
 * allocated bytes to show that nothing new is made.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class ConfettiTests
{
    /// <summary>
    /// The unit is a child of the level, and the detached burst ends up under the level too, so
    /// destroying the unit does not take the pieces along.
    /// </summary>
    private static Confetti Puff(World world, SceneObject level, float x)
    {
        var unit = world.CreateObject("unit", level);
        unit.Transform.Position = new Vector3(x, 0f, 0f);
        var puff = unit.AddComponent<Confetti>();
        (puff.detached, puff.count, puff.lifetime) = (true, 7, 0.45f);
        return puff;
    }

    [Fact]
    public void Puffs_of_dying_units_fly_on_flights_that_are_flown_again_once_landed_and_then_create_nothing()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.02f);
        var world = host.World;
        var level = world.CreateObject("Level");
        int Pieces() => world.FindAll<MeshRenderer>().Count(r => r.SceneObject.Name == "Puff");

        // Three units die at once, each puffing where it stood, and are gone: the puffs fly on.
        var dying = new[] { Puff(world, level, -4f), Puff(world, level, 0f), Puff(world, level, 4f) };
        foreach (var unit in dying)
        {
            unit.Burst();
            world.Destroy(unit.SceneObject);
        }

        host.StepFrames(1);
        // Three bursts of 7 pieces each make 21.
        Assert.Equal(21, Pieces());
        Assert.Equal(3, level.Transform.Children.Count(c => c.SceneObject.Name == "Burst"));
        // 0.6 s is longer than the 0.45 s lifetime, so all pieces have landed.
        host.StepFor(0.6f);
        Assert.Equal(0, Pieces());

        // Later deaths, a few at a time, reuse the landed flights and their pieces.
        var objects = world.FindAll<Transform>().Count;
        var source = Puff(world, level, 2f);
        for (var round = 0; round < 5; round++)
        {
            source.Burst();
            source.Burst();
            Assert.Equal(14, Pieces());
            // Reused pieces must start at the new source, not where the earlier units stood at -4,
            // 0 and 4.
            Assert.All(world.FindAll<MeshRenderer>().Where(r => r.SceneObject.Name == "Puff"), r => Assert.Equal(2f, r.Transform.Position.X, 0.01f));
            host.StepFor(0.6f);
            Assert.Equal(0, Pieces());
        }

        // The one extra object is the source unit. Two bursts per round need fewer flights than
        // the three already there.
        Assert.Equal(objects + 1, world.FindAll<Transform>().Count);
        var before = GC.GetAllocatedBytesForCurrentThread();
        source.Burst();
        source.Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
