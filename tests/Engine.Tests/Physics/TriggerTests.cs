/*
 * Checks which trigger contacts the physics reports, to whom and in what order, and the exact
 * shape tests behind them. Most tests build a small scene with the Sphere helper, step a
 * HeadlessHost and compare the lines gathered by ContactLog with the expected ones. Those lines
 * and the OnEnter hook are static per thread, so they are reset around each test, and cleared
 * within a test where only later contacts matter. A contact takes effect in StepFrames, so objects
 * are moved first and the log is read after.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    // One fixed step per frame.
    private const float Step = 0.02f;

    /// <summary>
    /// xUnit builds a new instance for every test case, so each starts with an empty log and no
    /// hook.
    /// </summary>
    public TriggerTests() => ContactLog.Reset();

    /// <summary>
    /// Also drops a hook that a test left set, such as the throwing one, before other tests use
    /// this thread.
    /// </summary>
    public void Dispose() => ContactLog.Reset();

    /// <summary>
    /// Each object carries its own log, so one contact between two of them gives two lines, one per
    /// side. Two spheres of the default radius overlap when their centres are less than 1 apart.
    /// </summary>
    private static SceneObject Sphere(World world, string name, Vector3 position, bool trigger = true, float radius = 0.5f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        obj.AddComponent<ContactLog>();
        return obj;
    }

    /// <summary>
    /// With radii of 0.5 the spheres touch at a distance of 1, so 0.5 is inside and 1.5 is outside.
    /// Stepping three frames after each move shows that a lasting state is reported once, not at
    /// every step.
    /// </summary>
    [Fact]
    public void Moving_into_and_out_of_a_volume_reports_enter_and_exit_to_both_sides_once()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        Sphere(world, "volume", Vector3.Zero);
        var mover = Sphere(world, "mover", new Vector3(5, 0, 0), trigger: false);

        host.StepFrames(2);
        Assert.Empty(ContactLog.Lines);

        mover.Transform.Position = new Vector3(0.5f, 0, 0);
        host.StepFrames(3);
        Assert.Equal(new[] { "volume enter mover", "mover enter volume" }, ContactLog.Lines);

        ContactLog.Lines.Clear();
        mover.Transform.Position = new Vector3(1.5f, 0, 0);
        host.StepFrames(3);
        Assert.Equal(new[] { "volume exit mover", "mover exit volume" }, ContactLog.Lines);
    }

    // A hook that adds a component reaches the new one from the next contact on; one it destroys hears no more.
    [Fact]
    public void Components_added_or_destroyed_by_a_contact_hook_take_contacts_from_the_next_one()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        var volume = Sphere(world, "volume", Vector3.Zero);
        // A second log on the volume, so each contact is written twice on that side while both
        // live.
        var doomed = volume.AddComponent<ContactLog>();
        var first = Sphere(world, "first", new Vector3(5, 0, 0), trigger: false);
        var second = Sphere(world, "second", new Vector3(-5, 0, 0), trigger: false);
        host.StepFrames(1);
        ContactLog.OnEnter = log =>
        {
            // The hook runs for every log that hears an enter; only the volume's original log may
            // go on to make the changes.
            if (log.SceneObject != volume || log == doomed) return;
            // Cleared so that the change happens once; otherwise the second contact would add yet
            // another log.
            ContactLog.OnEnter = null;
            volume.AddComponent<ContactLog>();
            world.Destroy(doomed);
        };

        // A destroy takes effect at the end of the frame, so the doomed log still hears this contact; the new one does not.
        first.Transform.Position = new Vector3(0.5f, 0, 0);
        host.StepFrames(1);
        Assert.Equal(new[] { "volume enter first", "volume enter first", "first enter volume" }, ContactLog.Lines);

        ContactLog.Lines.Clear();
        second.Transform.Position = new Vector3(-0.5f, 0, 0);
        host.StepFrames(1);
        // Again two volume lines, but now from the original log and the added one. Three would
        // mean that the destroyed log still listens, one that the new log was missed.
        Assert.Equal(new[] { "volume enter second", "volume enter second", "second enter volume" }, ContactLog.Lines);
    }

    [Fact]
    public void Events_of_one_step_come_in_the_order_of_creation_whatever_the_positions()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        var volume = Sphere(world, "volume", new Vector3(0, 0, 0), radius: 10f);
        var names = new[] { "c", "a", "d", "b" };
        // These start at x = 50 to 53, well outside the volume's radius of 10, so the first step
        // records no enter.
        var objects = names.Select((n, i) => Sphere(world, n, new Vector3(50 + i, 0, 0), trigger: false, radius: 0.1f)).ToList();
        host.StepFrames(1);

        // Enter in reverse spatial order: creation order still decides.
        for (var i = 0; i < objects.Count; i++)
        {
            objects[i].Transform.Position = new Vector3(-i, 0, 0);
        }

        host.StepFrames(1);
        var volumeLines = ContactLog.Lines.Where(l => l.StartsWith("volume", StringComparison.Ordinal)).ToList();
        Assert.Equal(names.Select(n => $"volume enter {n}"), volumeLines);

        ContactLog.Lines.Clear();
        volume.Transform.Position = new Vector3(100, 0, 0);
        host.StepFrames(1);
        // The volume is older than the spheres, so its side comes first in each pair, and the
        // pairs follow the order c, a, d, b.
        Assert.Equal(names.SelectMany(n => new[] { $"volume exit {n}", $"{n} exit volume" }), ContactLog.Lines);
    }

    /// <summary>
    /// Covers three overlaps that must stay silent: two solids 0.5 apart, a sphere and a box
    /// trigger on one object, and a child's collider against its parent's. The parent stands at x =
    /// 20, out of reach of the solids, so any line would come from a forbidden pair.
    /// </summary>
    [Fact]
    public void Two_solids_report_nothing_and_colliders_of_one_object_or_of_a_parent_and_child_never_pair()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        Sphere(world, "a", Vector3.Zero, trigger: false);
        Sphere(world, "b", new Vector3(0.5f, 0, 0), trigger: false);
        var parent = Sphere(world, "parent", new Vector3(20, 0, 0));
        var second = parent.AddComponent<BoxCollider>();
        second.IsTrigger = true;
        var child = world.CreateObject("child", parent);
        child.AddComponent<SphereCollider>();
        child.AddComponent<ContactLog>();

        host.StepFrames(3);

        Assert.Empty(ContactLog.Lines);
    }

    [Fact]
    public void A_stand_in_gives_way_to_the_next_collider_added_which_takes_its_trigger_flag()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        var volume = world.CreateObject("volume");
        var standIn = volume.AddComponent<BoxCollider>();
        standIn.IsTrigger = true;
        standIn.IsStandIn = true;
        volume.AddComponent<ContactLog>();
        // Spans x = 2 to 3, which the sphere of radius 3 reaches but a unit box, ending at 0.5,
        // does not. The contact therefore proves that the new sphere is in use.
        Sphere(world, "mover", new Vector3(2.5f, 0, 0), trigger: false);

        var sphere = volume.AddComponent<SphereCollider>();
        sphere.Radius = 3f;
        var second = volume.AddComponent<BoxCollider>();
        host.StepFrames(1);

        Assert.True(standIn.IsDestroyed);
        Assert.Equal(new Collider[] { sphere, second }, volume.GetComponents<Collider>());
        Assert.True(sphere.IsTrigger);
        Assert.False(second.IsTrigger);
        Assert.Equal(3, world.Physics.ColliderCount);

        // The mover's collider is older than the sphere, so its side hears first.
        Assert.Equal(new[] { "mover enter volume", "volume enter mover" }, ContactLog.Lines);
    }

    [Fact]
    public void Destroying_or_deactivating_an_object_inside_ends_its_pairs_without_exits_and_reactivation_enters_again()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        Sphere(world, "volume", Vector3.Zero, radius: 3f);
        var doomed = Sphere(world, "doomed", new Vector3(1, 0, 0), trigger: false);
        var sleeper = Sphere(world, "sleeper", new Vector3(-1, 0, 0), trigger: false);
        host.StepFrames(1);
        ContactLog.Lines.Clear();

        world.Destroy(doomed);
        sleeper.SetActive(false);
        host.StepFrames(3);
        // Neither side hears an exit, not even the volume, which is still active.
        Assert.Empty(ContactLog.Lines);
        Assert.Equal(0, world.Physics.TriggerPairCount);

        sleeper.SetActive(true);
        host.StepFrames(1);
        // The pair was dropped on deactivation, so the same overlap counts as new although nothing
        // moved. The destroyed object does not return.
        Assert.Equal(new[] { "volume enter sleeper", "sleeper enter volume" }, ContactLog.Lines);
    }

    [Fact]
    public void Contacts_reach_disabled_components_and_a_throwing_hook_leaves_the_rest_delivered()
    {
        using var host = HeadlessHost.Create(Step).DeclareException<InvalidOperationException>();
        var world = host.World;
        var volume = Sphere(world, "volume", Vector3.Zero);
        // Disabled, yet its lines are still expected below: contact hooks do not depend on
        // Enabled.
        volume.GetComponent<ContactLog>()!.Enabled = false;
        Sphere(world, "first", new Vector3(0.2f, 0, 0), trigger: false);
        Sphere(world, "second", new Vector3(-0.2f, 0, 0), trigger: false);
        ContactLog.OnEnter = log =>
        {
            // ContactLog writes its line before calling the hook, so "first enter volume" is
            // recorded even though this throws. The lines for the second sphere then show that
            // delivery went on.
            if (log.SceneObject.Name == "first")
            {
                throw new InvalidOperationException("boom");
            }
        };

        host.StepFrames(1);

        Assert.Equal(
            new[] { "volume enter first", "first enter volume", "volume enter second", "second enter volume" },
            ContactLog.Lines);
        Assert.Single(host.Exceptions);
    }

    /// <summary>
    /// The probe's radius of 0.5 and the shape's reach of 0.5 meet at a distance of 1. The rotated
    /// box at 1.3 is the telling case: the probe's centre is near (0.92, 0.92), so its bounding box
    /// starts at about 0.42 on X and Z, inside the volume's 0.71, while the shapes are still 0.3
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("box", 0.9f, true)]
    [InlineData("box", 1.1f, false)]
    [InlineData("capsule", 0.9f, true)]
    [InlineData("capsule", 1.1f, false)]
    [InlineData("rotated box", 0.95f, true)]
    [InlineData("rotated box", 1.3f, false)] // the bounding boxes overlap, the shapes do not
    public void Overlap_is_tested_exactly_not_by_bounding_boxes(string shape, float distance, bool overlaps)
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        var volume = world.CreateObject("volume");
        volume.AddComponent<ContactLog>();
        Collider collider = shape switch
        {
            "capsule" => volume.AddComponent<CapsuleCollider>(),
            _ => volume.AddComponent<BoxCollider>(),
        };
        collider.IsTrigger = true;
        if (shape == "rotated box")
        {
            // A unit box turned 45 degrees faces the diagonal at 0.5; its bounding box reaches 1.0 along it.
            volume.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), float.Pi / 4f);
        }

        // A probe sphere of radius 0.5 on the diagonal (box) or along X (capsule, radius 0.5 and height 2 along Y).
        var direction = shape == "capsule" ? Vector3.UnitX : Vector3.Normalize(new Vector3(1, 0, 1));
        // The unrotated box has its face across X, so it is probed there rather than along the
        // diagonal, where it has an edge.
        if (shape == "box")
        {
            direction = Vector3.UnitX;
        }

        Sphere(world, "probe", direction * distance, trigger: false);
        host.StepFrames(1);

        Assert.Equal(overlaps, ContactLog.Lines.Contains("volume enter probe"));
    }

    /// <summary>
    /// No frame is stepped: the closest points must follow the position and scale just set. Scale 2
    /// doubles the default sizes, so around x = 10 the box reaches 1 each way and the sphere has
    /// radius 1.
    /// </summary>
    [Fact]
    public void Closest_point_lies_on_the_surface_or_is_the_point_itself_inside()
    {
        using var host = HeadlessHost.Create(Step);
        var obj = host.World.CreateObject("box");
        obj.Transform.Position = new Vector3(10, 0, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = obj.AddComponent<BoxCollider>();
        var sphere = obj.AddComponent<SphereCollider>();
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleAxis.X;

        Assert.Equal(new Vector3(11, 0, 0), box.ClosestPoint(new Vector3(20, 0, 0)));
        // A point inside the box comes back unchanged instead of being pushed to a face.
        Assert.Equal(new Vector3(10.5f, 0.2f, 0), box.ClosestPoint(new Vector3(10.5f, 0.2f, 0)));
        Assert.Equal(new Vector3(10, 1, 0), sphere.ClosestPoint(new Vector3(10, 5, 0)));
        // Capsule along X: radius 1, height 4 (scaled), so its inner segment runs from x = 9 to 11.
        var p = capsule.ClosestPoint(new Vector3(30, 0, 0));
        // The segment's end at 11 plus the radius of 1 gives 12, compared to four decimals to
        // allow for float rounding.
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(new Vector3(11, 1, 0), capsule.ClosestPoint(new Vector3(11, 7, 0)));
    }
}
