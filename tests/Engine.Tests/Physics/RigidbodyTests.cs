/*
 * Exercises rigid bodies in a headless world: falling, contacts, forces, explosions, kinematic
 * pushing, render interpolation, repeatability and waking. Tests build their scene with Ball and
 * Ground, step the host by a counted number of frames, then compare positions, velocities or the
 * contact log with values worked out by hand. The log is static, so it is cleared before and after
 * each test.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    /// <summary>
    /// Used as the frame length of every host here, so that one frame is one physics step and 50
    /// frames are one second.
    /// </summary>
    private const float Step = 0.02f;

    public RigidbodyTests() => ContactLog.Reset();

    public void Dispose() => ContactLog.Reset();

    /// <summary>
    /// The sphere's radius is 0.5, so a ball resting on the ground has its centre at y = 0.5. The
    /// contact log goes on before the body, and gravity can be left out for tests that need an
    /// undisturbed velocity.
    /// </summary>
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

    /// <summary>
    /// Centred at -0.5 with a height of 1, which puts the top surface at y = 0.
    /// </summary>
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
        // With g = 9.81, 0.2 s of falling gives about -1.96 m/s.
        Assert.InRange(ball.Velocity.Y, -2f, -1.7f);

        host.StepFrames(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // The ground was created first and is told first. One line a side also shows that a
        // resting contact is not reported again on later steps.
        Assert.Equal(new[] { "ground hit ball", "ball hit ground" }, ContactLog.Lines);
    }

    [Fact]
    public void Ground_turned_into_a_trigger_stops_holding_a_body_up()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        var ground = Ground(world);
        var ball = Ball(world, "ball", new Vector3(0, 1, 0));
        host.StepFrames(60);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        // Thirty steps are 0.6 s, a fall of about 1.8 m, which takes the centre from 0.5 to well
        // below 0.
        host.StepFrames(30);

        Assert.True(ball.Transform.Position.Y < 0f, $"the ball rests at {ball.Transform.Position.Y} on a trigger");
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

        // The destroyed ball logs nothing, though it carries a log too; only the surviving side
        // hears of the exit.
        Assert.Equal(new[] { "ground left ball" }, ContactLog.Lines);
        Assert.Equal(0, world.Physics.CollisionCount);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // F / m * dt
    [InlineData(ForceMode.Acceleration, 0.08f)]   // a * dt
    [InlineData(ForceMode.Impulse, 2f)]           // J / m
    [InlineData(ForceMode.VelocityChange, 4f)]    // dv
    public void Each_force_mode_changes_the_velocity_by_its_own_rule_over_one_step(ForceMode mode, float expected)
    {
        using var host = HeadlessHost.Create(Step);
        var ball = Ball(host.World, "ball", Vector3.Zero, gravity: false);
        ball.Mass = 2f;
        // Lets the body enter the simulation with its new mass before a force is applied.
        host.StepFrames(2);

        // With a force of 4, a mass of 2 and a step of 0.02, the modes give 4 / 2 × 0.02 = 0.04, 4
        // × 0.02 = 0.08, 4 / 2 = 2 and 4.
        ball.AddForce(new Vector3(4, 0, 0), mode);
        host.StepFrames(1);
        Assert.Equal(expected, ball.Velocity.X, 4);

        // Continuous modes act over one step only.
        host.StepFrames(1);
        Assert.Equal(expected, ball.Velocity.X, 4);
    }

    [Fact]
    public void Relative_force_follows_the_body_torque_uses_its_inertia_and_a_kinematic_body_ignores_both()
    {
        using var host = HeadlessHost.Create(Step);
        var ball = Ball(host.World, "ball", Vector3.Zero, gravity: false);
        ball.Mass = 2f;
        // A quarter turn about Y carries the body's own +Z onto the world's +X, so a relative push
        // along Z must show up as velocity along X.
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), float.Pi / 2f);
        var still = Ball(host.World, "still", new Vector3(5, 0, 0), gravity: false);
        still.IsKinematic = true;
        host.StepFrames(2);

        ball.AddRelativeForce(new Vector3(0, 0, 2), ForceMode.Impulse);
        ball.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        still.AddForce(new Vector3(0, 0, 100), ForceMode.VelocityChange);

        // Impulses act at once. A solid sphere of radius 0.5 and mass 2: I = 2/5 m r^2 = 0.2.
        Assert.Equal(5f, ball.AngularVelocity.Y, 3);
        host.StepFrames(1);
        // An impulse of 2 on a mass of 2 gives 1 m/s, all of it along world X.
        Assert.Equal(1f, ball.Velocity.X, 3);
        Assert.Equal(0f, ball.Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, still.Velocity);
    }

    [Fact]
    public void An_explosion_pushes_from_its_lowered_centre_with_linear_falloff_to_the_radius()
    {
        using var host = HeadlessHost.Create(Step);
        var near = Ball(host.World, "near", new Vector3(3, 0, 0), gravity: false);
        var outside = Ball(host.World, "outside", new Vector3(0, 0, 6), gravity: false);
        host.StepFrames(2);

        near.AddExplosionForce(10f, Vector3.Zero, 5f, 1f, ForceMode.Impulse);
        // The upward modifier of 1 lowers the point the push comes from to (0, -1, 0), but the
        // falloff is still measured from the given centre: 1 - 2.5 / 5 = 0.5 for the near ball.
        outside.AddExplosionForce(10f, Vector3.Zero, 5f, 1f, ForceMode.Impulse);

        // Nearest point 2.5 m away: half of the force, along the line from (0, -1, 0) to the centre.
        var expected = Vector3.Normalize(new Vector3(3, 1, 0)) * 5f;
        Assert.True(Vector3.Distance(expected, near.Velocity) < 1e-3f, $"{near.Velocity}");
        // Its nearest point is 6 - 0.5 = 5.5 m away, beyond the radius of 5, so it gets nothing.
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_gets_a_velocity_and_pushes_a_dynamic_one()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        Ground(world);
        var pusher = world.CreateObject("pusher");
        pusher.Transform.Position = new Vector3(-3, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        var kinematic = pusher.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        var crate = world.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        host.StepFrames(10);

        // The front face starts at x = -2.5 and the crate's back face at -0.5. At 0.04 a frame,
        // the first 50 frames close the gap and the last 10 push.
        for (var i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            host.StepFrames(1);
        }

        // The velocity is derived from the movement: 0.04 m in 0.02 s is 2 m/s.
        Assert.Equal(2f, kinematic.Velocity.X, 2);
        // The pusher's front face ends at x = -0.1: the crate's back face is pushed along to it.
        Assert.True(crate.Transform.Position.X > 0.3f, $"the crate should have been pushed, is at {crate.Transform.Position}");
    }

    [Fact]
    public void Collision_enters_of_one_step_come_in_creation_order_and_deactivation_synthesizes_exits_to_both_sides()
    {
        using var host = HeadlessHost.Create(Step);
        var world = host.World;
        Ground(world);
        var names = new[] { "c", "a", "b" };
        // The names are out of alphabetical order and x runs from 4 down to -4, so sorting by name
        // or by rising position would not give the expected order. Equal heights make all three
        // land in the same step.
        var balls = names.Select((n, i) => Ball(world, n, new Vector3(4 - (i * 4), 1, 0))).ToList();

        host.StepFrames(40);
        Assert.Equal(names.SelectMany(n => new[] { $"ground hit {n}", $"{n} hit ground" }), ContactLog.Lines);

        ContactLog.Lines.Clear();
        // Unlike a destroyed object, a deactivated one still hears its own exit.
        balls[1].SceneObject.SetActive(false);
        host.StepFrames(1);
        Assert.Equal(new[] { "ground left a", "a left ground" }, ContactLog.Lines);
    }

    [Fact]
    public void An_interpolating_body_is_drawn_between_its_last_two_steps()
    {
        using var host = HeadlessHost.Create(Step);
        var ball = Ball(host.World, "ball", Vector3.Zero, gravity: false);
        ball.Interpolation = RigidbodyInterpolation.Interpolate;
        ball.Velocity = new Vector3(1, 0, 0);
        host.StepFrames(3);

        var x = ball.Transform.Position.X;
        var (position, _) = ball.RenderPose(0.5f);

        // Half a step back from the latest position: 0.5 × 0.02 s at 1 m/s is 0.01 m.
        // Extrapolation goes the same distance ahead.
        Assert.Equal(x - (0.5f * Step), position.X, 4);
        ball.Interpolation = RigidbodyInterpolation.Extrapolate;
        Assert.Equal(x + (0.5f * Step), ball.RenderPose(0.5f).Position.X, 4);
    }

    [Fact]
    public void The_same_scene_runs_the_same_way_twice()
    {
        static List<Vector3> Run()
        {
            using var host = HeadlessHost.Create(Step);
            Ground(host.World);
            // Spacing is tighter than the diameter of 1, and some neighbours, such as the first
            // two at about 0.91 apart, overlap from the start. That makes the solver work on many
            // contacts at once.
            var bodies = Enumerable.Range(0, 30)
                .Select(i => Ball(host.World, $"b{i}", new Vector3((i % 3) * 0.3f, 1 + (i * 0.8f), (i % 2) * 0.3f)))
                .ToList();
            host.StepFrames(150);
            return bodies.Select(b => b.Transform.Position).ToList();
        }

        // Compares the positions exactly, without tolerance, so a difference in the last bit of
        // one body fails the test.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_takes_its_body_along_and_wakes_what_rests_on_it()
    {
        using var host = HeadlessHost.Create(Step);
        var ground = Ground(host.World);
        var ball = Ball(host.World, "ball", new Vector3(0, 0.5f, 0));
        // A long rest of 2.4 s gives the ball time to fall asleep, so that the move below has to
        // wake it.
        host.StepFrames(120);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        // The top surface drops to -4.5, further than the ball can fall in the 0.6 s that follow.
        ground.Transform.Position = new Vector3(0, -5f, 0);
        host.StepFrames(30);

        Assert.True(ball.Transform.Position.Y < 0f, $"the ball should fall once the ground has gone, is at {ball.Transform.Position}");
    }
}
