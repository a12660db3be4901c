/*
 * Checks the arithmetic of transforms: world poses derived from a parent, reparenting, sibling
 * order, Euler conversion and LookAt. Each test builds a small tree in a headless host and reads
 * results straight away, without stepping a frame. The conversion test needs no host. Positions
 * and directions are compared through Near, which allows for rounding in rotations.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Scene;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_and_converts_points_and_directions()
    {
        using var host = HeadlessHost.Create();
        var parent = host.World.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees about Y to (2, 0,
        // 0) and moved by 10 to x = 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, parent.Transform.Forward);
        Near(-Vector3.UnitZ, parent.Transform.Right);
        Near(new Vector3(0, 0, 1), parent.Transform.WorldToLocalPoint(new Vector3(12, 0, 0)));
        // Directions undo the rotation but not the scale, so the length stays 1; a point would be
        // halved.
        Near(Vector3.UnitZ, parent.Transform.WorldToLocalDirection(Vector3.UnitX));
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        parent.Transform.Position = new Vector3(0, 5, 0);
        // Only the parent moved, so the child's world position is worked out from its unchanged
        // local one.
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparent_keeps_the_world_pose_or_the_local_one()
    {
        using var host = HeadlessHost.Create();
        var a = host.World.CreateObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        var b = host.World.CreateObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);

        b.Transform.Reparent(a.Transform, keepWorldPose: true);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        // Keeping the world pose rewrites the local one: (1, 1, 1) minus the parent's (3, 0, 0) is
        // (-2, 1, 1).
        Near(new Vector3(-2, 1, 1), b.Transform.LocalPosition);

        b.Transform.Reparent(null, keepWorldPose: false);
        // Here the local position is kept instead and, without a parent, becomes the world
        // position.
        Near(new Vector3(-2, 1, 1), b.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => a.Transform.Reparent(a.Transform));
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        using var host = HeadlessHost.Create();
        var p = host.World.CreateObject("p");
        var first = host.World.CreateObject("1", p);
        var second = host.World.CreateObject("2", p);
        second.Transform.SiblingIndex = 0;

        Assert.Same(second.Transform, p.Transform.GetChild(0));
        // Moving the second child to the front pushes the first one back by one place.
        Assert.Equal(1, first.Transform.SiblingIndex);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // Compares rotations and not angles, since different angles can describe one rotation. A
        // quaternion and its negative are also the same rotation, hence the absolute value.
        Assert.True(float.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Look_at_turns_forward_towards_the_target()
    {
        using var host = HeadlessHost.Create();
        var o = host.World.CreateObject("o");
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, o.Transform.Forward);
        // Turning to a target straight behind must go round the vertical axis and not tip the
        // object upside down.
        Near(new Vector3(0, 1, 0), o.Transform.Up);
    }
}
