/*
 * Tests the rigidbody helpers: pushers, velocity limiters, an explosion and setters that switch
 * several bodies. Body creates gravity-free bodies far from the origin, Volume puts a trigger
 * around the origin, and Enter moves a body into it and steps one frame so that physics notices.
 * Velocities are then compared over counted frames, and since a frame is one physics step, the
 * expected changes can be worked out by hand. Bodies usually get a frame outside the volume first,
 * so that the later move counts as an entry.
 */
using System.Numerics;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class PhysicsHelpersTests
{
    // One fixed physics step per frame.
    private const float Step = 0.02f;
    /// <summary>
    /// Well outside the volume, which reaches 10 m from the origin along each axis.
    /// </summary>
    private static readonly Vector3 Far = new(100, 0, 0);

    private static TriggerObject Volume(HeadlessHost host)
    {
        var obj = host.World.CreateObject("volume");
        obj.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 20);
        return obj.AddComponent<TriggerObject>();
    }

    /// <summary>
    /// Gravity is off so that a change of velocity comes from the helper under test. With the
    /// default mass of 1, an impulse equals the change of velocity it causes.
    /// </summary>
    private static Rigidbody Body(HeadlessHost host, string name, float mass = 1f, bool kinematic = false)
    {
        var obj = host.World.CreateObject(name);
        obj.Tag = "Player";
        obj.Transform.Position = Far;
        obj.AddComponent<SphereCollider>();
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    private static RigidbodyPusher Pusher(HeadlessHost host, TriggerObject trigger, Vector3 direction)
    {
        var pusher = host.World.CreateObject("pusher").AddComponent<RigidbodyPusher>();
        pusher.trigger = trigger;
        pusher.direction = direction;
        return pusher;
    }

    /// <summary>
    /// The step is part of entering: setting the position alone raises no trigger event. On return
    /// the body may already have been pushed.
    /// </summary>
    private static void Enter(HeadlessHost host, Rigidbody body)
    {
        body.Transform.Position = Vector3.Zero;
        host.StepFrames(1);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_default_pusher_turns_an_entering_body_dynamic_and_gives_it_one_local_impulse()
    {
        using var host = HeadlessHost.Create(Step);
        var pusher = Pusher(host, Volume(host), new Vector3(0, 0, 2));
        var body = Body(host, "crate", mass: 2f, kinematic: true);
        // Turned a quarter about Y: the body's forward is the world's +X.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), float.Pi / 2f);
        host.StepFrames(1);

        Enter(host, body);
        host.StepFrames(5);

        Assert.False(body.IsKinematic);
        Assert.Same(body, pusher.rb);
        // An impulse of 2 on a mass of 2 gives 1 m/s. Five more frames inside the volume have not
        // raised it, so the push came once.
        AssertNear(new Vector3(1, 0, 0), body.Velocity);
    }

    [Fact]
    public void Pushing_on_stay_repeats_every_frame_and_a_second_body_is_pushed_by_both_loops_until_it_leaves()
    {
        using var host = HeadlessHost.Create(Step);
        var pusher = Pusher(host, Volume(host), new Vector3(1, 0, 0));
        pusher.pushOnStay = true;
        pusher.local = false;
        // VelocityChange ignores mass, so a push adds exactly 1 m/s along world X.
        pusher.mode = ForceMode.VelocityChange;
        var first = Body(host, "first");
        var second = Body(host, "second");
        host.StepFrames(1);

        Enter(host, first);
        var a = first.Velocity.X;
        host.StepFrames(1);
        Assert.Equal(a + 1f, first.Velocity.X, 3);

        // The second body replaces the first as the pusher's rb. The loop begun for the first body
        // goes on but pushes whatever rb holds, so the second gains 2 m/s a frame and the first
        // keeps its speed.
        Enter(host, second);
        var b = second.Velocity.X;
        var frozen = first.Velocity.X;
        host.StepFrames(1);
        Assert.Equal(b + 2f, second.Velocity.X, 3);
        Assert.Equal(frozen, first.Velocity.X, 3);

        second.Transform.Position = Far;
        // Two frames let the exit be noticed and the loops end before the speed is taken for
        // comparison.
        host.StepFrames(2);
        var left = second.Velocity.X;
        host.StepFrames(2);
        Assert.Null(pusher.rb);
        Assert.Equal(left, second.Velocity.X, 3);
    }

    [Fact]
    public void A_collider_without_a_body_pushes_its_parents_and_with_none_at_all_the_pusher_warns_once()
    {
        using var host = HeadlessHost.Create(Step);
        var pusher = Pusher(host, Volume(host), new Vector3(0, 3, 0));
        pusher.local = false;
        var parent = Body(host, "parent");
        // The child has a collider but no Rigidbody, so the body to push has to be found on its
        // parent.
        var child = host.World.CreateObject("child", parent.SceneObject);
        child.Tag = "Player";
        child.AddComponent<BoxCollider>().IsTrigger = true;
        // Has no Rigidbody on itself and no parent to supply one.
        var loose = host.World.CreateObject("loose");
        loose.Tag = "Player";
        loose.Transform.Position = Far;
        loose.AddComponent<SphereCollider>();
        host.StepFrames(1);

        Enter(host, parent);
        Assert.Same(parent, pusher.rb);

        loose.Transform.Position = new Vector3(2, 0, 0);
        host.StepFrames(1);
        pusher.SetTarget(null);
        pusher.Push();

        // The log holds exactly one warning, even after both the loose collider's move into the
        // volume and a Push with the target cleared.
        Assert.Single(host.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("RigidbodyPusher|", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2f, 5f, 6f, -1f)] // too fast: brake by (6 - 5)
    [InlineData(2f, 5f, 1f, 1f)]  // too slow: speed up by (2 - 1)
    [InlineData(2f, 5f, 3f, 0f)]  // inside the band
    [InlineData(0f, 0f, 3f, -3f)] // the defaults brake any moving body
    public void The_velocity_limiter_adds_a_force_of_the_velocity_times_the_gap(float min, float max, float speed, float factor)
    {
        using var host = HeadlessHost.Create(Step);
        var body = Body(host, "ball");
        body.Velocity = new Vector3(0, 0, speed);
        var limiter = host.World.CreateObject("limiter").AddComponent<VelocityLimiter>();
        limiter.target = body;
        limiter.min = min;
        limiter.max = max;

        // The watch reports at its start, before the frame's physics step, which applies the force.
        host.StepFrames(1);

        // The force is velocity times gap, and with mass 1 one step adds force times 0.02. For
        // speed 6 and max 5 the force is 6 * -1 = -6, so the speed becomes 6 - 0.12 = 5.88.
        Assert.Equal(speed * (1f + (factor * Step)), body.Velocity.Z, 3);
    }

    [Fact]
    public void The_axis_limiter_corrects_the_body_inside_its_trigger_and_stops_once_it_has_left()
    {
        using var host = HeadlessHost.Create(Step);
        var limiter = host.World.CreateObject("limiter").AddComponent<VelocityLimiterXYZ>();
        limiter.trigger = Volume(host);
        limiter.min = new Vector3(-10, -10, -10);
        // Only X has a tight limit: a speed of 3 is above its maximum of 1, while Y and Z stay
        // inside their ranges.
        limiter.max = new Vector3(1, 10, 10);
        var body = Body(host, "ball");
        host.StepFrames(1);

        Enter(host, body);
        body.Velocity = new Vector3(3, 0, 0);
        host.StepFrames(2);
        Assert.Same(body, limiter.target);
        Assert.True(body.Velocity.X < 3f);

        body.Transform.Position = Far;
        host.StepFrames(2);
        Assert.Null(limiter.target);
        // The speed is set back above the limit after the exit; it staying at 3 shows that the
        // limiter no longer acts on the body.
        body.Velocity = new Vector3(3, 0, 0);
        host.StepFrames(3);
        Assert.Equal(3f, body.Velocity.X, 4);
    }

    [Fact]
    public void An_explosion_pushes_listed_bodies_away_and_up_and_skips_missing_ones_and_an_empty_list()
    {
        using var host = HeadlessHost.Create(Step);
        var explosion = host.World.CreateObject("bomb").AddComponent<ExplosionForce>();
        explosion.mode = ForceMode.Impulse;
        var near = Body(host, "near");
        near.Transform.Position = new Vector3(2, 0, 0);
        var gone = Body(host, "gone");
        host.World.Destroy(gone.SceneObject);
        host.StepFrames(1);

        // No targets have been assigned yet, so this push has to pass without an error or an
        // effect.
        explosion.Push();
        Assert.Equal(Vector3.Zero, near.Velocity);

        // The destroyed body and the null come before the valid one, so skipping must carry on
        // through the list, not end it.
        explosion.targets = new List<Rigidbody?> { gone, null, near };
        explosion.Push();

        // Read without stepping a frame, as an impulse changes the velocity at once. The body is
        // level with the bomb, so its upward speed comes from the explosion's lift and not from
        // its direction.
        Assert.True(near.Velocity.X > 0f && near.Velocity.Y > 0f, $"{near.Velocity}");
    }

    [Fact]
    public void Setters_switch_every_listed_body_and_skip_missing_ones()
    {
        using var host = HeadlessHost.Create(Step);
        var a = Body(host, "a");
        var b = Body(host, "b");
        var obj = host.World.CreateObject("setters");
        var kinematic = obj.AddComponent<KinematicSetter>();
        // The null sits between the two bodies, so b is reached only if the loop goes on past it.
        kinematic.rigidbodies = new List<Rigidbody?> { a, null, b };
        var interpolate = obj.AddComponent<InterpolateSetter>();
        interpolate.rigidbodies = new List<Rigidbody?> { null, a };
        interpolate.interpolation = RigidbodyInterpolation.Extrapolate;

        kinematic.SetKinematic(true);
        interpolate.Set();

        Assert.True(a.IsKinematic && b.IsKinematic);
        Assert.Equal(RigidbodyInterpolation.Extrapolate, a.Interpolation);
        // b is not in the interpolation list and must keep its None.
        Assert.Equal(RigidbodyInterpolation.None, b.Interpolation);
    }
}
