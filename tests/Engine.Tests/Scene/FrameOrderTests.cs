/*
 * Pins the order of the phases within a frame: starts, fixed steps, timers, the pointer pass,
 * per-frame ticks, updates, routines and the end of the frame. Probes, routines, timers and
 * subscriptions append to one shared list, which is compared with the expected sequence after
 * stepping a known number of frames. A test gets that list from HookProbe.Begin before it adds
 * probes, and clears it once the setup has left entries of its own. The later tests cover what is
 * created or subscribed in the middle of a frame, which has to wait for the next one.
 */
using System.Collections;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tests.UI;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Tests.Scene;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Static so that static lambdas and nested components can reach it; a test points it at the
    /// list from HookProbe.Begin, so probes and lambdas write into the same sequence.
    /// </summary>
    private static List<string> trace = new();

    private sealed class Spawner : Component
    {
        public List<string> Trace = new();

        protected internal override void OnUpdate()
        {
            // Acts in frame 2 only, in the middle of the update phase, when the tick of that frame
            // has already gone by.
            if (World.Clock.FrameCount == 2)
            {
                var child = World.CreateObject("late");
                child.AddComponent<HookProbe>();
                Trace.Add("spawned");
                Watch.EveryUpdate().Subscribe(_ => Trace.Add($"tick@{World.Clock.FrameCount}")).AddTo(this);
            }
        }
    }

    private sealed class RoutineRunner : Component
    {
        public List<string> Trace = new();

        /// <summary>
        /// Runs to its first yield inside StartRoutine, then records one entry after each kind of
        /// wait, which shows where in the frame that wait is resumed.
        /// </summary>
        public IEnumerator Body()
        {
            Trace.Add("routine.begin");
            yield return new WaitForFixedStep();
            Trace.Add("routine.fixed");
            yield return null;
            Trace.Add("routine.frame");
            yield return new WaitForEndOfFrame();
            Trace.Add("routine.end-of-frame");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        // A frame of 0.02 s holds one fixed step and is just long enough for the 0.02 s timer
        // below to come due in the first frame.
        using var host = HeadlessHost.Create(HostSettings(0.02f));
        trace = HookProbe.Begin(withFrameHooks: true);
        var obj = host.World.CreateObject("a");
        obj.AddComponent<HookProbe>();
        Assert.Equal(new[] { "a.create", "a.enabled" }, trace);

        var runner = obj.AddComponent<RoutineRunner>();
        runner.Trace = trace;
        Observable.Timer(TimeSpan.FromSeconds(0.02), host.World.GameTime).Subscribe(_ => trace.Add("timer"));
        Watch.EveryUpdate().Subscribe(_ => trace.Add("tick"));
        // The pointer pass: the canvas hit test first, so the finger knows it went down over a button.
        CanvasFixture.Button(CanvasFixture.Canvas(host).SceneObject);
        host.World.Touch.FingerDown += f => trace.Add(f.IsOverGui ? "pointer.down-over-ui" : "pointer.down");
        runner.StartRoutine(runner.Body());
        // Drops the create and enabled entries and "routine.begin", which were recorded during
        // setup, before any frame ran.
        trace.Clear();

        host.Input.Press(new System.Numerics.Vector2(640, 80));
        host.StepFrames(1);

        Assert.Equal(
            new[]
            {
                "a.start@1", "a.fixed", "routine.fixed", "timer", "pointer.down-over-ui", "tick", "a.update", "routine.frame", "a.after",
                "routine.end-of-frame",
            },
            trace);
    }

    [Fact]
    public void A_call_after_the_next_fixed_step_comes_once_after_its_routines_and_not_for_an_inactive_owner()
    {
        using var host = HeadlessHost.Create(HostSettings(0.02f));
        trace = HookProbe.Begin();
        var obj = host.World.CreateObject("a");
        var runner = obj.AddComponent<RoutineRunner>();
        runner.Trace = trace;
        var hidden = host.World.CreateObject("b").AddComponent<RoutineRunner>();
        host.StepFrames(1);
        trace.Clear();

        runner.StartRoutine(runner.Body());
        // The call registers another one while it runs; that one must wait for the fixed step of
        // the second frame instead of joining the pass under way.
        host.World.AfterNextFixedStep(runner, static c =>
        {
            trace.Add("after");
            c.World.AfterNextFixedStep(c, static _ => trace.Add("after.again"));
        });
        host.World.AfterNextFixedStep(hidden, static _ => trace.Add("hidden"));
        // Deactivated after its call was registered, so the owner's state has to count when the
        // call comes due.
        hidden.SceneObject.SetActive(false);
        host.StepFrames(2);

        Assert.Equal(new[] { "routine.begin", "routine.fixed", "after", "routine.frame", "routine.end-of-frame", "after.again" }, trace);
    }

    [Fact]
    public void A_bare_world_runs_the_pointer_pass_in_its_frame()
    {
        // The current world is put back at the end, before the using disposes the temporary one.
        var previous = World.Current;
        using var world = new World();
        world.MakeCurrent();
        var downs = 0;
        world.Touch.FingerDown += _ => downs++;

        world.SetInput(new ScriptedInput().Press().Snapshot);
        world.Step(1f / 60f);

        Assert.Equal(1, downs);
        previous?.MakeCurrent();
    }

    [Fact]
    public void Things_made_during_a_frame_start_and_tick_in_the_next_one()
    {
        using var host = HeadlessHost.Create();
        trace = HookProbe.Begin(withFrameHooks: true);
        host.World.CreateObject("spawner").AddComponent<Spawner>().Trace = trace;

        host.StepFrames(3);

        // Create and enabled run inside AddComponent and so precede "spawned"; start, fixed step,
        // tick and update all wait for frame 3.
        Assert.Equal(new[] { "late.create", "late.enabled", "spawned", "late.start@3", "late.fixed", "tick@3", "late.update", "late.after" }, trace);
    }

    [Fact]
    public void Updates_run_in_creation_order_even_when_started_late()
    {
        using var host = HeadlessHost.Create();
        trace = HookProbe.Begin(withFrameHooks: true);
        var first = host.World.CreateObject("a");
        // Inactive before the probe is added, so a gets its start one frame after b, yet keeps its
        // earlier place in the order.
        first.SetActive(false);
        first.AddComponent<HookProbe>();
        host.World.CreateObject("b").AddComponent<HookProbe>();
        host.StepFrames(1);
        first.SetActive(true);
        trace.Clear();

        host.StepFrames(1);

        Assert.Equal(new[] { "a.start@2", "a.fixed", "b.fixed", "a.update", "b.update", "a.after", "b.after" }, trace);
    }

    private sealed class StartWatcher : Component
    {
        protected internal override void OnStart() =>
            Watch.EveryUpdate().Subscribe(this, static (_, c) => trace.Add($"start-sub@{c.World.Clock.FrameCount}")).AddTo(this);

        protected internal override void OnFixedStep()
        {
            // Without this check, the fixed step of frame 2 would subscribe once more and add
            // entries to the trace.
            if (World.Clock.FrameCount == 1)
            {
                Watch.EveryUpdate().Subscribe(this, static (_, c) => trace.Add($"fixed-sub@{c.World.Clock.FrameCount}")).AddTo(this);
            }
        }
    }

    [Fact]
    public void Per_frame_work_set_up_before_the_tick_of_a_frame_still_waits_for_the_next_frame()
    {
        using var host = HeadlessHost.Create(HostSettings(0.02f));
        trace = HookProbe.Begin(withFrameHooks: true);
        var watcher = host.World.CreateObject("watcher").AddComponent<StartWatcher>();
        // The third way in: the timer comes due in frame 1, after the fixed step but still ahead
        // of the tick.
        Observable.Timer(TimeSpan.FromSeconds(0.02), host.World.GameTime)
            .Subscribe(_ => Watch.EveryUpdate().Subscribe(_ => trace.Add($"timer-sub@{host.World.Clock.FrameCount}")).AddTo(watcher));

        host.StepFrames(2);

        Assert.Equal(new[] { "start-sub@2", "fixed-sub@2", "timer-sub@2" }, trace);
    }

    private static HostSettings HostSettings(float delta) => new() { FrameDelta = delta };
}
