/*
 * Checks how ColliderObject reports solid contacts, by dropping a tagged ball onto a box that
 * carries the component. Scene builds both objects and sets the tag filter; the tests then step
 * 0.02 s frames and read the published events, the actions and the world's log. One test needs no
 * physics and looks at the colliders on the object itself.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class ColliderObjectTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The box is 1 m high and centred at y -0.5, so its top lies at y 0, below the ball at y 1.
    /// Without filter arguments the tag list is empty. debug is on because the tests read the log
    /// lines.
    /// </summary>
    private static (ColliderObject Volume, Rigidbody Ball) Scene(HeadlessHost host, string ballTag, params string[] filter)
    {
        var ground = host.World.CreateObject("B");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var volume = ground.AddComponent<ColliderObject>();
        volume.filterTag = filter.ToList();
        volume.debug = true;

        var ball = host.World.CreateObject("A");
        ball.Tag = ballTag;
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AddComponent<SphereCollider>();
        return (volume, ball.AddComponent<Rigidbody>());
    }

    [Fact]
    public void A_landing_body_is_listed_then_published_and_logged_and_its_removal_logs_the_exit()
    {
        using var host = HeadlessHost.Create(Step);
        var (volume, ball) = Scene(host, "Player", "Player");
        var trace = new List<string>();
        volume.Entered.Subscribe(c => trace.Add($"entered {c.SceneObject.Name}"));
        volume.Exit.Subscribe(c => trace.Add($"exit {c.SceneObject.Name}"));
        volume.actionOnTriggerEnter.AddListener(() => trace.Add("enter action"));
        volume.actionOnTriggerExit.AddListener(() => trace.Add("exit action"));

        host.StepFrames(60);
        // The whole trace is compared, so this fixes the order, event before action, and also that
        // a ball at rest is not reported again.
        Assert.Equal(new[] { "entered A", "enter action" }, trace);
        Assert.True(host.World.Log.Contains(LogLevel.Info, "A entered B"));

        // Destroying a body in contact must still produce an exit, and its subscriber can still
        // read the name.
        host.World.Destroy(ball.SceneObject);
        host.StepFrames(2);
        Assert.Equal(new[] { "entered A", "enter action", "exit A", "exit action" }, trace);
        Assert.Contains(host.World.Log.Lines, l => l.Text == "A exit B");
    }

    [Fact]
    public void A_collider_added_after_the_component_takes_the_place_of_the_box_it_added()
    {
        using var host = HeadlessHost.Create(Step);
        var obj = host.World.CreateObject("B");
        obj.AddComponent<ColliderObject>();

        var sphere = obj.AddComponent<SphereCollider>();

        // One collider is left, the sphere, so the box that ColliderObject had added for itself is
        // gone.
        Assert.Same(sphere, Assert.Single(obj.GetComponents<Collider>()));
        Assert.False(sphere.IsTrigger);
    }

    /// <summary>
    /// The first case passes no filter, and an empty list blocks even Player; in the second, Enemy
    /// is not listed.
    /// </summary>
    [Theory]
    [InlineData("Player")]
    [InlineData("Enemy", "Player")]
    public void Unlisted_tags_and_an_empty_filter_let_nothing_through(string tag, params string[] filter)
    {
        using var host = HeadlessHost.Create(Step);
        var (volume, _) = Scene(host, tag, filter);
        var count = 0;
        volume.Entered.Subscribe(_ => count++);

        host.StepFrames(60);

        Assert.Equal(0, count);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Text.Contains("entered", StringComparison.Ordinal));
    }
}
