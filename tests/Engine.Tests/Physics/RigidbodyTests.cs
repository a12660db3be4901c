using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private const float Step = 0.02f;

    public RigidbodyTests() => ContactLog.Reset();

    public void Dispose() => ContactLog.Reset();

    private static Rigidbody Ball(World world, string name, Vector3 position, bool gravity = true)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>();
        obj.AddComponent<ContactLog>();
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    private static SceneObject Ground(World world)
    {
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        ground.AddComponent<ContactLog>();
        return ground;
    }

    [Fact]
    public void A_body_falls_under_gravity_lands_on_a_static_collider_and_reports_the_hit_on_both_sides()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        Ground(world);
        var ball = Ball(world, "ball", new Vector3(0, 3, 0));

        host.StepFrames(10);
        // Free fall: about g t^2 / 2 after 0.2 s.
        Assert.InRange(ball.Transform.Position.Y, 3f - 0.22f, 3f - 0.17f);
        Assert.InRange(ball.Velocity.Y, -2f, -1.7f);

        host.StepFrames(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(new[] { "ground hit ball", "ball hit ground" }, ContactLog.Lines);
    }

    [Fact]
    public void Destroying_a_resting_body_synthesizes_the_exit_for_the_other_side()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        Ground(world);
        var ball = Ball(world, "ball", new Vector3(0, 0.5f, 0));
        host.StepFrames(5);
        ContactLog.Lines.Clear();

        world.Destroy(ball.SceneObject);
        host.StepFrames(2);

        Assert.Equal(new[] { "ground left ball" }, ContactLog.Lines);
        Assert.Equal(0, world.Physics.CollisionCount);
    }
}
