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
    public void The_grid_finds_exactly_the_overlapping_pairs_of_a_brute_force_test(int seed, float cellSize)
    {
        using var host = HeadlessHost.Create(0.02f);
        var world = host.World;
        world.Physics.TriggerCellSize = cellSize;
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
