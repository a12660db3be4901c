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

    // With nothing added, removed or reparented, only the colliders whose objects (or objects above them) moved and
    // those resized or switched are read again; the rest are taken as they were. Holders with a collider of their own
    // never build their matrix, so a holder moved again while its matrix is stale must still carry its children along.
    [Theory]
    [InlineData(11)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void Pairs_stay_exact_when_only_a_few_holders_and_colliders_move_or_change(int seed)
    {
        using var host = HeadlessHost.Create(0.02f);
        var world = host.World;
        var random = new Random(seed);
        var colliders = new List<Collider>();
        var holders = new List<SceneObject>();
        for (var h = 0; h < 40; h++)
        {
            var holder = world.CreateObject($"holder{h}");
            holder.Transform.Position = new Vector3(Next(random, -12, 12), 0, Next(random, -12, 12));
            holders.Add(holder);
            if (h % 2 == 0)
            {
                colliders.Add(AddShape(holder, random, h));
            }

            for (var c = 0; c < 1 + (h % 3); c++)
            {
                var child = world.CreateObject($"part{h}.{c}", holder);
                child.Transform.LocalPosition = new Vector3(Next(random, -1.5f, 1.5f), 0, Next(random, -1.5f, 1.5f));
                colliders.Add(AddShape(child, random, h + c));
            }
        }

        for (var i = 0; i < 100; i++)
        {
            var loose = world.CreateObject($"loose{i}");
            loose.Transform.Position = new Vector3(Next(random, -12, 12), 0, Next(random, -12, 12));
            colliders.Add(AddShape(loose, random, i));
        }

        host.StepFrames(1);
        Assert.Equal(BruteForcePairs(colliders), world.Physics.TriggerPairCount);
        for (var step = 0; step < 24; step++)
        {
            // Holders moved twice between two steps, the first time through a child's world position.
            for (var h = step % 6; h < holders.Count; h += 6)
            {
                var t = holders[h].Transform;
                t.Position += new Vector3(Next(random, -1, 1), 0, Next(random, -1, 1));
                if (t.ChildCount > 0)
                {
                    t.Rotation *= Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), 0.3f);
                }
            }

            var c = colliders[random.Next(colliders.Count)];
            switch (step % 4)
            {
                case 0:
                    c.Transform.LocalPosition += new Vector3(Next(random, -1, 1), 0, Next(random, -1, 1));
                    break;
                case 1 when c is SphereCollider sphere:
                    sphere.Radius *= 1.5f;
                    break;
                case 1 when c is BoxCollider box:
                    box.Size *= 1.5f;
                    break;
                case 2:
                    c.IsTrigger = !c.IsTrigger;
                    break;
                default:
                    c.Transform.LocalScale *= 1.2f;
                    break;
            }

            host.StepFrames(1);
            Assert.Equal(BruteForcePairs(colliders), world.Physics.TriggerPairCount);
        }
    }

    // Among still volumes, one moved step after step (its matrix never built again, as the broad phase reads a root's
    // pose alone) is followed at every step: in, and out again, each at the step it happens.
    [Fact]
    public void A_volume_moved_step_after_step_among_still_ones_enters_and_exits_when_it_should()
    {
        using var host = HeadlessHost.Create(0.02f);
        var world = host.World;
        world.CreateObject("box").AddComponent<BoxCollider>().IsTrigger = true;
        for (var i = 0; i < 6; i++)
        {
            var far = world.CreateObject($"far{i}").AddComponent<BoxCollider>();
            far.IsTrigger = true;
            far.Transform.Position = new Vector3(20 + (3 * i), 0, 0);
        }

        var mover = world.CreateObject("mover");
        var sphere = mover.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        sphere.IsTrigger = true;
        mover.AddComponent<ContactLog>();
        mover.Transform.Position = new Vector3(-3, 0, 0);
        host.StepFrames(5);
        ContactLog.Reset();
        var log = new List<string>();
        for (var step = 0; step < 12; step++)
        {
            mover.Transform.Position += new Vector3(0.5f, 0, 0);
            host.StepFrames(1);
            log.AddRange(ContactLog.Lines.Select(line => $"{step}: {line}"));
            ContactLog.Reset();
        }

        // The sphere reaches the box's face (x = -0.5) at x = -0.75 and leaves past x = 0.75.
        Assert.Equal(["4: mover enter box", "7: mover exit box"], log);
    }

    private static Collider AddShape(SceneObject obj, Random random, int kind)
    {
        Collider c = (kind % 3) switch
        {
            0 => obj.AddComponent<SphereCollider>(),
            1 => obj.AddComponent<BoxCollider>(),
            _ => obj.AddComponent<CapsuleCollider>(),
        };
        c.IsTrigger = random.Next(3) != 0;
        return c;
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
        // The centres lie at 0, 0.3 and 0.6 with radii of 0.5, so all three spheres overlap one
        // another.
        other.Transform.Position = new Vector3(0.6f, 0, 0);
        if (secondEnabledLater)
        {
            // Lets the first sphere go through a step alone, so the second joins an object that
            // the grid already holds.
            second.Enabled = false;
            host.StepFrames(1);
            second.Enabled = true;
        }

        host.StepFrames(1);
        // One pair for each sphere with the third; a count of 3 would mean the two on one object
        // had paired.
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
        // The box reaches to x = 0.5 and the sphere back to 0.3, so they overlap by 0.2. At x = 3
        // the sphere is well clear.
        b.Transform.Position = new Vector3(0.8f, 0, 0);
        b.SceneObject.AddComponent<ContactLog>();
        ContactLog.Reset();

        host.StepFrames(10);
        Assert.Equal(1, world.Physics.TriggerPairCount);

        b.Transform.Position = new Vector3(3f, 0, 0);
        host.StepFrames(2);
        Assert.Equal(0, world.Physics.TriggerPairCount);
        // A single enter over ten still frames, then the exit. Just b carries a log, so a's side
        // does not appear.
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
                if ((a.IsTrigger || b.IsTrigger) && !OneLine(a.SceneObject, b.SceneObject) && ColliderGeometry.Overlap(a.ComputeGeometry(), b.ComputeGeometry()))
                {
                    expected++;
                }
            }
        }

        return expected;
    }

    // An object and those below it move as one body and never pair.
    private static bool OneLine(SceneObject a, SceneObject b)
    {
        for (var o = a; o != null; o = o.Parent)
        {
            if (o == b) return true;
        }

        for (var o = b; o != null; o = o.Parent)
        {
            if (o == a) return true;
        }

        return false;
    }

    /// <summary>
    /// Maps a draw from 0 up to 1 linearly onto min to max, so 0.25 between -20 and 20 gives -10.
    /// </summary>
    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
