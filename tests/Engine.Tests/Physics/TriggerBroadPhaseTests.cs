using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Physics;

public sealed class TriggerBroadPhaseTests
{
    // Random scenes of small, large and huge colliders: the grid must find exactly the pairs a
    // brute-force exact test finds, whatever the cell size.
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 0.3f)]
    [InlineData(4, 5f)]
    [InlineData(5, 0f)]   // 0: the size the grid tunes for itself
    public void The_grid_finds_exactly_the_overlapping_pairs_of_a_brute_force_test(int seed, float cellSize)
    {
        using var host = HeadlessHost.Create(0.02f);
        var world = host.World;
        if (cellSize > 0) world.Physics.TriggerCellSize = cellSize;
        var random = new Random(seed);
        var colliders = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var obj = world.CreateObject($"o{i}");
            obj.Transform.Position = new Vector3(Next(random, -20, 20), Next(random, -2, 2), Next(random, -20, 20));
            obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Next(random, 0, 6), Next(random, 0, 6), 0);
            Collider c = (i % 3) switch
            {
                0 => obj.AddComponent<SphereCollider>(),
                1 => obj.AddComponent<BoxCollider>(),
                _ => obj.AddComponent<CapsuleCollider>(),
            };
            var huge = i % 50 == 0;
            obj.Transform.LocalScale = new Vector3(huge ? 30f : Next(random, 0.3f, 3f));
            c.IsTrigger = random.Next(2) == 0;
            colliders.Add(c);
        }

        host.StepFrames(1);
        Assert.Equal(BruteForcePairs(colliders), world.Physics.TriggerPairCount);

        // Moved without turning (shapes shifted from their offsets), and some turned too.
        foreach (var c in colliders)
        {
            c.Transform.Position += new Vector3(Next(random, -3, 3), 0, Next(random, -3, 3));
            if (random.Next(4) == 0)
            {
                c.Transform.Rotation *= Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), 1f);
            }
        }

        host.StepFrames(1);
        var expected = BruteForcePairs(colliders);
        Assert.True(expected > 50, $"the scene should have plenty of overlaps, has {expected}");
        Assert.Equal(expected, world.Physics.TriggerPairCount);

        // Most stand still (their pairs with each other are carried over, not enumerated), a few move,
        // some leave and new ones arrive with later ids.
        for (var i = 0; i < colliders.Count; i++)
        {
            if (i % 5 == 0)
            {
                colliders[i].Transform.Position += new Vector3(Next(random, -2, 2), 0, Next(random, -2, 2));
            }
        }

        for (var i = colliders.Count - 1; i >= 0; i -= 7)
        {
            world.Destroy(colliders[i].SceneObject);
            colliders.RemoveAt(i);
        }

        for (var i = 0; i < 30; i++)
        {
            var obj = world.CreateObject($"late{i}");
            obj.Transform.Position = new Vector3(Next(random, -20, 20), 0, Next(random, -20, 20));
            var c = obj.AddComponent<SphereCollider>();
            c.Radius = Next(random, 0.2f, 2f);
            c.IsTrigger = true;
            colliders.Add(c);
        }

        host.StepFrames(2);
        Assert.Equal(BruteForcePairs(colliders), world.Physics.TriggerPairCount);

        // With nothing added or removed, pairs carried over since the list changed must still name the right proxies.
        for (var i = 0; i < colliders.Count; i += 4)
        {
            colliders[i].Transform.Position += new Vector3(Next(random, -2, 2), 0, Next(random, -2, 2));
        }

        host.StepFrames(1);
        Assert.Equal(BruteForcePairs(colliders), world.Physics.TriggerPairCount);
    }

    // A crowd of small spheres among a few large volumes: the cell fits the spheres, not the volumes,
    // and it follows the crowd when the crowd changes; a size that is set stays.
    [Fact]
    public void The_cell_is_tuned_to_the_size_most_colliders_fit_in_unless_set()
    {
        using var host = HeadlessHost.Create(0.02f);
        var world = host.World;
        var spheres = new List<SphereCollider>();
        for (var i = 0; i < 200; i++)
        {
            var c = world.CreateObject($"s{i}").AddComponent<SphereCollider>();
            c.Transform.Position = new Vector3(i % 20, 0, i / 20);
            c.Radius = 0.25f;
            c.IsTrigger = true;
            spheres.Add(c);
        }

        for (var i = 0; i < 10; i++)
        {
            world.CreateObject($"b{i}").AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        }

        host.StepFrames(1);
        Assert.InRange(world.Physics.TriggerCellSize, 0.5f, 0.65f);

        foreach (var c in spheres) c.Radius = 1f;
        host.StepFrames(TriggerContactsRetune);
        Assert.InRange(world.Physics.TriggerCellSize, 2f, 2.6f);

        world.Physics.TriggerCellSize = 3f;
        foreach (var c in spheres) c.Radius = 0.1f;
        host.StepFrames(TriggerContactsRetune);
        Assert.Equal(3f, world.Physics.TriggerCellSize);
    }

    private const int TriggerContactsRetune = 31;

    // Spheres are tested exactly inside the grid: two on one object must still never pair, however they came to share it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_spheres_of_one_object_never_pair_but_each_pairs_with_a_third(bool secondEnabledLater)
    {
        using var host = HeadlessHost.Create(0.02f);
        var world = host.World;
        var both = world.CreateObject("both");
        var first = both.AddComponent<SphereCollider>();
        var second = both.AddComponent<SphereCollider>();
        first.IsTrigger = second.IsTrigger = true;
        second.Center = new Vector3(0.3f, 0, 0);
        var other = world.CreateObject("other").AddComponent<SphereCollider>();
        other.Transform.Position = new Vector3(0.6f, 0, 0);
        if (secondEnabledLater)
        {
            second.Enabled = false;
            host.StepFrames(1);
            second.Enabled = true;
        }

        host.StepFrames(1);
        Assert.Equal(2, world.Physics.TriggerPairCount);
    }

    // Two still volumes stay in contact without being tested again; when one moves off, the exit comes.
    [Fact]
    public void A_pair_of_still_volumes_stays_entered_until_one_moves_away()
    {
        using var host = HeadlessHost.Create(0.02f);
        var world = host.World;
        var a = world.CreateObject("a").AddComponent<BoxCollider>();
        var b = world.CreateObject("b").AddComponent<SphereCollider>();
        a.IsTrigger = true;
        b.Transform.Position = new Vector3(0.8f, 0, 0);
        b.SceneObject.AddComponent<ContactLog>();
        ContactLog.Reset();

        host.StepFrames(10);
        Assert.Equal(1, world.Physics.TriggerPairCount);

        b.Transform.Position = new Vector3(3f, 0, 0);
        host.StepFrames(2);
        Assert.Equal(0, world.Physics.TriggerPairCount);
        Assert.Equal(["b enter a", "b exit a"], ContactLog.Lines);
        ContactLog.Reset();
    }

    // Volumes below a parent are still too when nothing moves; a child moved under the other volume's object (its world
    // pose kept) becomes one body with it, and the pair ends though neither moved.
    [Fact]
    public void Still_child_volumes_stay_entered_until_one_is_given_to_the_other()
    {
        using var host = HeadlessHost.Create(0.02f);
        var world = host.World;
        var holderA = world.CreateObject("holder a");
        var holderB = world.CreateObject("holder b");
        var a = world.CreateObject("a", holderA).AddComponent<BoxCollider>();
        var b = world.CreateObject("b", holderB).AddComponent<SphereCollider>();
        a.IsTrigger = true;
        holderB.Transform.Position = new Vector3(0.8f, 0, 0);
        b.SceneObject.AddComponent<ContactLog>();
        ContactLog.Reset();

        host.StepFrames(10);
        Assert.Equal(1, world.Physics.TriggerPairCount);

        b.Transform.Reparent(a.Transform);
        host.StepFrames(2);
        Assert.Equal(0, world.Physics.TriggerPairCount);
        Assert.Equal(["b enter a", "b exit a"], ContactLog.Lines);
        ContactLog.Reset();
    }

    private static int BruteForcePairs(List<Collider> colliders)
    {
        var expected = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                if ((a.IsTrigger || b.IsTrigger) && ColliderGeometry.Overlap(a.ComputeGeometry(), b.ComputeGeometry()))
                {
                    expected++;
                }
            }
        }

        return expected;
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
