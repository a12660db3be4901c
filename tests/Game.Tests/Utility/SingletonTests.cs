/*
 * Checks the singleton base classes, whose registration is static and therefore outlives a single
 * world. The first component created registers itself, and reading Instance looks for a live one
 * when the registered one is gone or cleared. Assigning Instance is stricter than creating: a
 * different component is rejected and its object destroyed while a live one is registered.
 * Destruction takes effect as frames are stepped, so tests step one before looking at the result.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class SingletonTests
{
    /// <summary>
    /// The text must match the logged line exactly, including the type name.
    /// </summary>
    private const string Warning = "Deleting other Service singleton instance";

    private sealed class Service : Singleton<Service>
    {
    }

    private sealed class Keeper : SingletonDDOL<Keeper>
    {
    }

    [Fact]
    public void The_first_created_component_registers_and_later_ones_do_not()
    {
        using var host = HeadlessHost.Create();
        var first = host.World.CreateObject("first").AddComponent<Service>();
        var second = host.World.CreateObject("second").AddComponent<Service>();

        Assert.Same(first, Service.Instance);
        Assert.Same(first, Service.instance);
        // Merely adding a second component is tolerated; only assigning it to Instance destroys
        // it.
        Assert.False(second.IsDestroyed);
        Assert.Empty(host.World.Log.Lines);
    }

    [Fact]
    public void Setting_another_instance_destroys_its_object_with_a_warning()
    {
        using var host = HeadlessHost.Create();
        var first = host.World.CreateObject("first").AddComponent<Service>();
        var second = host.World.CreateObject("second").AddComponent<Service>();

        // Assigning does not replace the registered instance: first is still live, so second is
        // the one that goes.
        Service.Instance = second;
        Service.Instance = first; // the registered one again: nothing happens
        host.StepFrames(1);

        Assert.Same(first, Service.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // Exactly one line means that the repeated assignment of first logged nothing.
        var line = Assert.Single(host.World.Log.Lines);
        Assert.Equal((LogLevel.Warning, Warning), (line.Level, line.Text));
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_by_the_next_live_one()
    {
        using var host = HeadlessHost.Create();
        var first = host.World.CreateObject("first").AddComponent<Service>();
        var second = host.World.CreateObject("second").AddComponent<Service>();

        // With first destroyed, the getter must drop the stale reference and find second, which
        // never registered itself.
        host.World.Destroy(first.SceneObject);
        host.StepFrames(1);

        Assert.Same(second, Service.Instance);
    }

    [Fact]
    public void Setting_over_a_destroyed_instance_registers_the_new_one()
    {
        using var host = HeadlessHost.Create();
        var first = host.World.CreateObject("first").AddComponent<Service>();
        host.World.Destroy(first.SceneObject);
        host.StepFrames(1);
        var template = host.World.CreateTemplate("template").AddComponent<Service>();

        // The registered instance is destroyed, so there is no live rival: the template is
        // accepted with no warning.
        Service.Instance = template;

        Assert.Same(template, Service.Instance);
        Assert.Empty(host.World.Log.Lines);
    }

    [Fact]
    public void Setting_null_clears_the_registration_without_destroying()
    {
        using var host = HeadlessHost.Create();
        var first = host.World.CreateObject("first").AddComponent<Service>();
        // Clearing only forgets the reference. The component still lives in the world, so the next
        // read finds it again.
        Service.Instance = null;

        Assert.Same(first, Service.Instance); // looked up again
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void An_instance_of_an_earlier_world_counts_as_gone()
    {
        // The old host is disposed at the end of this block, while the static registration made
        // inside it remains and must no longer count.
        using (var old = HeadlessHost.Create())
        {
            old.World.CreateObject("old").AddComponent<Service>();
            Assert.NotNull(Service.Instance);
        }

        Assert.Null(Service.Instance); // no world: nothing to find, no crash

        using var host = HeadlessHost.Create();
        // A new world without a Service must not bring back the old one, and the component added
        // next must register without a warning about a rival.
        Assert.Null(Service.Instance);
        var fresh = host.World.CreateObject("new").AddComponent<Service>();
        Assert.Same(fresh, Service.Instance);
        Assert.Empty(host.World.Log.Lines);
    }

    [Fact]
    public void The_surviving_kind_marks_its_object()
    {
        using var host = HeadlessHost.Create();
        // Keeper differs from Service only in its base class, which must set the survival mark on
        // the object.
        var keeper = host.World.CreateObject("keeper").AddComponent<Keeper>();

        Assert.Same(keeper, Keeper.Instance);
        Assert.True(keeper.SceneObject.SurvivesSceneChange);
    }
}
