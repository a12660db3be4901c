/*
 * Covers the life of scene objects and components: when their hooks run, when destruction takes
 * effect, and what ends with them, such as subscriptions and routines. A test builds objects in a
 * headless host, changes their state, steps frames and compares hook traces or counters.
 * Activation and enabling act at once, while start, update and an ordinary Destroy wait for a
 * frame, so it matters whether an assertion stands before or after StepFrames. Further tests look
 * at exceptions thrown in hooks, tree queries, load hooks for new worlds, and the clearing away of
 * finished subscriptions.
 */
using System.Collections;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Tests.Scene;

public sealed class LifetimeTests
{
    private static List<string> trace = new();

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Counts in static fields instead of recording strings as HookProbe does, so the hooks
    /// themselves allocate nothing while allocation is measured.
    /// </summary>
    private sealed class Ending : Component
    {
        public static int Disabled;
        public static int Destroyed;

        protected internal override void OnDisabled() => Disabled++;

        protected internal override void OnDestroyed() => Destroyed++;
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Goes up before each wait, so it reads 1 as soon as the routine is started and then shows
        /// how often it was resumed.
        /// </summary>
        public int Steps;

        public IEnumerator Run()
        {
            // Has no end of its own; only the world can stop it.
            while (true)
            {
                Steps++;
                yield return new WaitForSeconds(0.5f);
            }
        }
    }

    [Fact]
    public void An_object_created_inactive_runs_its_hooks_when_first_activated()
    {
        using var host = HeadlessHost.Create();
        trace = HookProbe.Begin();
        var parent = host.World.CreateObject("p");
        parent.SetActive(false);
        var child = host.World.CreateObject("c", parent);
        child.AddComponent<HookProbe>();
        host.StepFrames(2);
        Assert.Empty(trace);
        Assert.False(child.ActiveInTree);

        // Create and enabled run inside this call, without a frame; start and update follow in the
        // next step.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.enabled" }, trace);
        host.StepFrames(1);
        Assert.Equal(new[] { "c.create", "c.enabled", "c.start", "c.update" }, trace);

        // Off and on again brings disabled and enabled, but no second create or start.
        parent.SetActive(false);
        parent.SetActive(true);
        host.StepFrames(1);
        Assert.Equal(new[] { "c.create", "c.enabled", "c.start", "c.update", "c.disabled", "c.enabled", "c.update" }, trace);
    }

    [Fact]
    public void A_disabled_component_waits_for_its_start_until_enabled()
    {
        using var host = HeadlessHost.Create();
        trace = HookProbe.Begin();
        var obj = host.World.CreateObject("o");
        var probe = obj.AddComponent<HookProbe>();
        // AddComponent has already enabled the probe, so the trace shows enabled and then
        // disabled; the start is still owed and comes after the next enabling.
        probe.Enabled = false;
        host.StepFrames(2);
        Assert.Equal(new[] { "o.create", "o.enabled", "o.disabled" }, trace);

        probe.Enabled = true;
        host.StepFrames(1);
        Assert.Equal(new[] { "o.create", "o.enabled", "o.disabled", "o.enabled", "o.start", "o.update" }, trace);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = HeadlessHost.Create();
        trace = HookProbe.Begin();
        var parent = host.World.CreateObject("p");
        parent.AddComponent<HookProbe>();
        var child = host.World.CreateObject("c", parent);
        child.AddComponent<HookProbe>();
        host.StepFrames(1);
        trace.Clear();

        // Only marks the tree: both objects still get their update in the coming frame and are
        // taken down at its end.
        host.World.Destroy(parent);
        Assert.True(parent.IsAlive());
        host.StepFrames(1);

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        // The whole tree is disabled before anything in it is destroyed, parent ahead of child in
        // both passes.
        Assert.Equal(new[] { "p.update", "c.update", "p.disabled", "c.disabled", "p.destroyed", "c.destroyed" }, trace);
        Assert.DoesNotContain(parent.Transform, host.World.RootTransforms);
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check of their own.
        SceneObject? missing = null;
        Assert.False(missing.IsAlive());
    }

    [Fact]
    public void Delayed_destroy_counts_game_time()
    {
        using var host = HeadlessHost.Create(new HostSettings { FrameDelta = 0.1f });
        var obj = host.World.CreateObject("o");
        host.World.Clock.TimeScale = 0.5f;
        host.World.Destroy(obj, 1f);

        // A frame of 0.1 s at half speed is 0.05 s of game time: 19 frames make 0.95 s, the
        // twentieth completes the second.
        host.StepFrames(19);
        Assert.True(obj.IsAlive());
        host.StepFrames(1);
        Assert.False(obj.IsAlive());
    }

    // A crowd destroys units all the time: taking a tree apart must not feed the collector.
    [Fact]
    public void Destroying_a_tree_runs_every_hook_and_ends_its_subscriptions_without_allocating()
    {
        using var host = HeadlessHost.Create();
        var subject = new Subject<int>();
        var seen = 0;
        // Builds ten Ending components: one on the root, and for each of three children two of its
        // own plus one on a grandchild. Each child also owns a subscription.
        SceneObject Tree(string name)
        {
            var root = host.World.CreateObject(name);
            root.AddComponent<Ending>();
            for (var i = 0; i < 3; i++)
            {
                var child = host.World.CreateObject($"{name}{i}", root);
                child.AddComponent<Ending>();
                child.AddComponent<Ending>();
                host.World.CreateObject($"{name}{i}x", child).AddComponent<Ending>();
                subject.Subscribe(_ => seen++).AddTo(child);
            }

            return root;
        }

        // The first tree is destroyed only to get one-time costs, such as compiling methods and
        // growing buffers, out of the way before the second is measured.
        var warm = Tree("w");
        var measured = Tree("m");
        host.StepFrames(1);
        host.World.Lifecycle.DestroyNow(warm);
        (Ending.Disabled, Ending.Destroyed) = (0, 0);

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.World.Lifecycle.DestroyNow(measured);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal((10, 10), (Ending.Disabled, Ending.Destroyed));
        // Looks at the deepest level, the grandchild under the last child; the tree links can
        // still be followed after destruction.
        Assert.False(measured.Transform.GetChild(2).GetChild(0).SceneObject.IsAlive());
        // Reaches none of the six subscriptions, three from each tree.
        subject.OnNext(1);
        Assert.Equal(0, seen);
    }

    [Fact]
    public void Subscriptions_end_with_the_object_not_with_its_deactivation()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("o");
        var probe = obj.AddComponent<HookProbe>();
        var subject = new Subject<int>();
        var seen = 0;
        subject.Subscribe(_ => seen++).AddTo(probe);

        obj.SetActive(false);
        subject.OnNext(1);
        Assert.Equal(1, seen);

        host.World.Destroy(obj);
        host.StepFrames(1);
        subject.OnNext(2);
        Assert.Equal(1, seen);

        // Adding a subscription to an object that is already destroyed ends it at once.
        var late = 0;
        subject.Subscribe(_ => late++).AddTo(obj);
        subject.OnNext(3);
        Assert.Equal(0, late);
    }

    [Theory]
    [InlineData("component", "component", true)]   // the component destroyed on its own ends what it owns
    [InlineData("component", "object", true)]      // and so does its object's destruction
    [InlineData("object", "component", false)]     // the object's own subscriptions outlive its components
    [InlineData("object", "object", true)]
    public void A_subscription_ends_with_what_it_was_added_to(string owner, string destroyed, bool ended)
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("o");
        var probe = obj.AddComponent<HookProbe>();
        var subject = new Subject<int>();
        var seen = 0;
        var subscription = subject.Subscribe(_ => seen++);
        _ = owner == "component" ? subscription.AddTo(probe) : subscription.AddTo(obj);

        // Disabling does not end a subscription of either owner, so the first value is counted in
        // all four cases.
        probe.Enabled = false;
        subject.OnNext(1);
        if (destroyed == "component")
        {
            host.World.Destroy(probe);
        }
        else
        {
            host.World.Destroy(obj);
        }

        host.StepFrames(1);
        subject.OnNext(2);

        // One means that the second value no longer arrived; two means that the subscription
        // outlived the destruction.
        Assert.Equal(ended ? 1 : 2, seen);
        // The probe is dead in all four cases, destroyed by itself or along with its object, so it
        // can no longer keep a subscription alive.
        var late = 0;
        subject.Subscribe(_ => late++).AddTo(probe);
        subject.OnNext(3);
        Assert.Equal(0, late);
    }

    [Fact]
    public void Routines_wait_in_game_time_and_end_when_their_object_is_deactivated()
    {
        using var host = HeadlessHost.Create(new HostSettings { FrameDelta = 0.1f });
        var obj = host.World.CreateObject("o");
        var waiter = obj.AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Run());
        Assert.Equal(1, waiter.Steps);

        // Five frames of 0.1 s make up the 0.5 s wait, so the routine is resumed once.
        host.StepFrames(5);
        Assert.Equal(2, waiter.Steps);
        // At scale 0 no game time passes, however many frames run.
        host.World.Clock.TimeScale = 0f;
        host.StepFrames(10);
        Assert.Equal(2, waiter.Steps);
        host.World.Clock.TimeScale = 1f;
        // Deactivation ends the routine for good: after reactivation, ten frames of 0.1 s would
        // otherwise have resumed it again.
        obj.SetActive(false);
        obj.SetActive(true);
        host.StepFrames(10);
        Assert.Equal(2, waiter.Steps);
    }

    [Fact]
    public void An_exception_in_one_hook_is_logged_with_the_path_and_the_frame_goes_on()
    {
        using var host = HeadlessHost.Create();
        host.DeclareException<InvalidOperationException>();
        trace = HookProbe.Begin();
        var root = host.World.CreateObject("level");
        host.World.CreateObject("bad", root).AddComponent<Thrower>();
        // Created after the throwing object, so its update comes later in the same frame and shows
        // that the frame went on.
        host.World.CreateObject("good").AddComponent<HookProbe>();

        host.StepFrames(2);

        Assert.Equal(2, trace.Count(t => t == "good.update"));
        Assert.Equal(2, host.Exceptions.Count);
        Assert.Contains(host.World.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error && l.ToString().Contains("level/bad", StringComparison.Ordinal) && l.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void An_undeclared_exception_fails_the_test_at_dispose()
    {
        // Not in a using: Dispose itself is expected to throw and is called inside the assertion.
        var host = HeadlessHost.Create();
        host.World.CreateObject("bad").AddComponent<Thrower>();
        host.StepFrames(1);

        var error = Assert.Throws<Diagnostics.UnexpectedExceptionsException>(host.Dispose);
        Assert.IsType<InvalidOperationException>(Assert.Single(error.Exceptions));
    }

    [Fact]
    public void Queries_find_live_components_by_type_tag_and_position_in_the_tree()
    {
        using var host = HeadlessHost.Create();
        var root = host.World.CreateObject("root");
        var hidden = host.World.CreateObject("hidden", root);
        // Comes before the shown object in the tree, so a search that failed to skip inactive
        // objects would return the wrong probe.
        hidden.SetActive(false);
        var hiddenProbe = hidden.AddComponent<HookProbe>();
        var shown = host.World.CreateObject("shown", root);
        shown.Tag = "Player";
        var shownProbe = shown.AddComponent<HookProbe>();

        Assert.Same(shownProbe, host.World.FindFirst<HookProbe>());
        Assert.Same(shownProbe, root.FindComponentBelow<HookProbe>());
        Assert.Same(hiddenProbe, root.FindComponentBelow<HookProbe>(includeInactive: true));
        // The search upwards begins at the component's own object, so it finds that object's
        // Transform and not the root's.
        Assert.Same(shown, shownProbe.FindComponentAbove<Transform>()!.SceneObject);
        Assert.True(shownProbe.CompareTag("Player"));
        Assert.Equal("root/shown", shown.Path);
        Assert.Equal(1, shown.Transform.SiblingIndex);
    }
}

public static class LoadHookProbe
{
    // Per thread: worlds of test classes running side by side on other threads are not this test's.
    [ThreadStatic]
    private static List<World>? seen;

    /// <summary>
    /// Created on first use, because an initializer on a thread-static field would run on one
    /// thread only.
    /// </summary>
    public static List<World> Seen => seen ??= new();

    [RunAtLoad]
    private static void Register(World world) => Seen.Add(world);
}

public sealed class LoadHookTests
{
    [Fact]
    public void Hooks_marked_to_run_at_load_run_once_per_new_world_before_anything_else()
    {
        // Earlier tests on this thread may have left their worlds in the list.
        LoadHookProbe.Seen.Clear();
        using var host = HeadlessHost.Create();

        Assert.Same(host.World, Assert.Single(LoadHookProbe.Seen));
    }
}

public sealed class OwnedSubscriptionTests
{
    [Fact]
    public void Subscriptions_that_completed_on_their_own_do_not_pile_up_on_an_object()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("volume");
        var subject = new Subject<int>();
        var live = 0;
        subject.Subscribe(_ => live++).AddTo(obj);

        for (var i = 0; i < 1000; i++)
        {
            // Take(1) completes with the value sent on the next line, so each round leaves one
            // finished subscription behind.
            subject.Take(1).Subscribe(_ => { }).AddTo(obj);
            subject.OnNext(i);
        }

        // 1,001 subscriptions were added and one is still live. The upper bound lets finished ones
        // linger for a while, but not gather without limit.
        Assert.InRange(obj.OwnedCount, 1, 64);
        Assert.Equal(1000, live);
        host.World.Destroy(obj);
        host.StepFrames(1);
        subject.OnNext(0);
        Assert.Equal(1000, live);
    }
}
