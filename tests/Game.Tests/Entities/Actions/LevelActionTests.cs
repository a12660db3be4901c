/*
 * Exercises the components that run actions on triggers, level counts, keys, holds, delays and
 * random timers. Time moves only when a test steps the headless host, so expected results can be
 * exact frame numbers or game times. The usual order is to build and configure components, add
 * listeners, step one frame so that they start, then fire events or change inputs and step again.
 * Listeners write to local lists or counters, which the assertions read.
 */
using System.Numerics;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class LevelActionTests
{
    /// <summary>
    /// Raises the trigger event on demand, so no physics or colliders are needed.
    /// </summary>
    private sealed class Volume : Triggerable
    {
        public void Fire() => PublishTriggered();
    }

    private static Volume NewVolume(HeadlessHost host, string name) => host.World.CreateObject(name).AddComponent<Volume>();

    /// <summary>
    /// Fills the list before any frame is stepped, because a doer that starts with an empty list
    /// does not react to volumes added later. The caller can still set take or waitForAll before
    /// stepping. Runs holds the frame number of each run.
    /// </summary>
    private static (DoOnTrigger Doer, List<long> Runs) Doer(HeadlessHost host, params Volume[] volumes)
    {
        var doer = host.World.CreateObject("doer").AddComponent<DoOnTrigger>();
        doer.triggerables.AddRange(volumes);
        var runs = new List<long>();
        doer.onTriggered.AddListener(() => runs.Add(host.World.Clock.FrameCount));
        return (doer, runs);
    }

    /// <summary>
    /// With take 2 and firings ABAB, the counter reads 0, 1 and 2 for the first three, which run,
    /// and 3 for the fourth, which is refused. Separate counters per volume would give four runs. A
    /// take of 0 switches the limit off.
    /// </summary>
    [Theory]
    [InlineData(1, "AAAAA", 2)]  // the test precedes the count: the default take runs twice
    [InlineData(0, "ABABAB", 6)] // no limit over every volume
    [InlineData(2, "ABAB", 3)]   // one counter shared by both volumes
    public void Each_firing_mode_runs_until_the_shared_counter_passes_take(int take, string firings, int expected)
    {
        using var host = HeadlessHost.Create();
        var a = NewVolume(host, "A");
        var b = NewVolume(host, "B");
        var (doer, runs) = Doer(host, a, b);
        doer.take = take;
        host.StepFrames(1);

        foreach (var f in firings)
        {
            (f == 'A' ? a : b).Fire();
        }

        // No frame is stepped after the firings, so in this mode the action has to run inside Fire
        // itself.
        Assert.Equal(expected, runs.Count);
    }

    [Fact]
    public void Wait_for_all_runs_once_at_the_frame_check_after_the_last_volume_fired_and_consumes_the_list()
    {
        using var host = HeadlessHost.Create();
        var a = NewVolume(host, "A");
        var b = NewVolume(host, "B");
        var (doer, runs) = Doer(host, a, b);
        doer.waitForAll = true;
        host.StepFrames(2);

        // Firing the same volume twice counts once: the first firing removes it from the list, and
        // only b is still awaited.
        a.Fire();
        a.Fire();
        host.StepFrames(2);
        Assert.Empty(runs);
        Assert.Equal(new Triggerable[] { b }, doer.Triggerables);

        b.Fire();
        Assert.Empty(runs);
        // The last firing only empties the list; the run comes from the check in the next frame,
        // hence firedIn + 1. Later firings find nothing to consume and cause no second run.
        var firedIn = host.World.Clock.FrameCount;
        host.StepFrames(3);
        b.Fire();
        a.Fire();
        host.StepFrames(2);

        Assert.Equal(new[] { firedIn + 1 }, runs);
        Assert.Empty(doer.Triggerables);
    }

    /// <summary>
    /// Add after the start puts the volume in the list, yet its firing runs nothing. Adding null
    /// logs an error and leaves the list unchanged.
    /// </summary>
    [Fact]
    public void An_empty_list_at_start_never_runs_and_adding_nothing_is_an_error()
    {
        using var host = HeadlessHost.Create();
        var (doer, runs) = Doer(host);
        host.StepFrames(1);
        var late = NewVolume(host, "late");

        doer.Add(late);
        doer.Add(null);
        late.Fire();
        host.StepFrames(1);

        Assert.Empty(runs);
        Assert.Equal(new Triggerable[] { late }, doer.Triggerables);
        Assert.Contains(host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Triggerable is null");
    }

    /// <summary>
    /// The gathered list replaces the old entry instead of extending it. A child without a volume
    /// is skipped, and the search stops at one level, so the grandchild is left out.
    /// </summary>
    [Fact]
    public void Get_from_childs_takes_the_direct_childrens_volumes_in_order()
    {
        using var host = HeadlessHost.Create();
        var doer = host.World.CreateObject("doer").AddComponent<DoOnTrigger>();
        doer.triggerables.Add(NewVolume(host, "old"));
        var first = host.World.CreateObject("first", doer.SceneObject).AddComponent<Volume>();
        host.World.CreateObject("bare", doer.SceneObject);
        var second = host.World.CreateObject("second", doer.SceneObject).AddComponent<Volume>();
        host.World.CreateObject("grandchild", second.SceneObject).AddComponent<Volume>();

        doer.GetFromChilds();

        Assert.Equal(new Triggerable[] { first, second }, doer.Triggerables);
    }

    [Fact]
    public void The_created_list_holds_the_live_and_hidden_doers_and_no_template_or_destroyed_one()
    {
        using var host = HeadlessHost.Create();
        var world = host.World;
        var live = world.CreateObject("live").AddComponent<DoOnTrigger>();
        var shelf = world.CreateObject("shelf");
        var hidden = world.CreateObject("hidden", shelf).AddComponent<DoOnTrigger>();
        // The shelf is hidden only after its doer was added, so that doer already counts as
        // created and stays listed. The copy made below starts its life hidden and does not.
        shelf.SetActive(false);
        var gone = world.CreateObject("gone").AddComponent<DoOnTrigger>();
        var template = world.CreateTemplate("template");
        template.AddComponent<DoOnTrigger>();
        // A copy made inside a hidden object is not created until it is shown.
        var copy = world.Instantiate(template, shelf.Transform).GetComponent<DoOnTrigger>()!;
        world.Destroy(gone.SceneObject);
        host.StepFrames(1);
        Assert.Equal([live, hidden], DoOnTrigger.CreatedIn(world));

        shelf.SetActive(true);

        Assert.Equal([live, hidden, copy], DoOnTrigger.CreatedIn(world));
        // Compared as sets, since only membership has to agree with the world's own search; the
        // order is checked just above.
        Assert.Equal(world.FindAll<DoOnTrigger>().ToHashSet(), DoOnTrigger.CreatedIn(world).ToHashSet());
    }

    /// <summary>
    /// A zero or negative delay calls back inside Perform, before any frame. Otherwise the delay
    /// counts scaled game time: at scale 0.5 each 1/60 s frame adds 1/120 s, so one second takes
    /// 120 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(-2f, 1f, 0)]
    [InlineData(1f, 1f, 60)]   // one second of game time
    [InlineData(1f, 0.5f, 120)] // slowed down: twice the frames
    public void Action_with_delay_invokes_after_that_much_game_time(float delay, float timeScale, int frames)
    {
        using var host = HeadlessHost.Create();
        host.World.Clock.TimeScale = timeScale;
        var action = new ActionWithDelay { delay = delay };
        var calls = 0;
        action.action.AddListener(() => calls++);

        action.Perform();
        if (frames == 0)
        {
            Assert.Equal(1, calls);
            return;
        }

        host.StepFrames(frames - 1);
        Assert.Equal(0, calls);
        // Steps two frames, not one, so that rounding in the summed frame times may push the call
        // one frame late.
        host.StepFrames(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Delayed_actions_overlap_and_outlive_the_component_that_asked()
    {
        using var host = HeadlessHost.Create();
        var doAction = host.World.CreateObject("do").AddComponent<DoAction>();
        doAction.doOnStart = true;
        doAction.action.delay = 0.5f;
        var calls = 0;
        doAction.action.action.AddListener(() => calls++);
        host.StepFrames(1);
        // The first call, made at start, is still waiting here, so the second must neither replace
        // nor restart it. Destroying the object cancels neither, and 0.6 s is enough for both 0.5
        // s delays.
        doAction.Perform();
        host.World.Destroy(doAction.SceneObject);

        host.StepFor(0.6f);

        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The level 2 entry matches at start, runs then, and is spent: the final return to 2 adds
    /// nothing. The level 3 entry did not match at start, so it runs at both arrivals at 3.
    /// </summary>
    [Fact]
    public void Level_actions_run_at_start_once_or_every_time_the_count_arrives()
    {
        using var host = HeadlessHost.Create();
        var completed = new FloatVariable { Value = 2 };
        var doer = host.World.CreateObject("doer").AddComponent<DoOnLevel>();
        doer.completedLevels = completed;
        var now = new LevelAction { Level = 2 };
        var later = new LevelAction { Level = 3 };
        doer.list.AddRange(new[] { now, later });
        var trace = new List<string>();
        now.action.AddListener(() => trace.Add($"2 at {completed.Value}"));
        later.action.AddListener(() => trace.Add($"3 at {completed.Value}"));
        host.StepFrames(1);

        foreach (var count in new[] { 3f, 4f, 3f, 2f })
        {
            completed.Value = count;
            host.StepFrames(1);
        }

        Assert.Equal(new[] { "2 at 2", "3 at 3", "3 at 3" }, trace);
    }

    /// <summary>
    /// Actions follow the change of the count and not its current value. After the doer is switched
    /// back on the count still reads 1, yet nothing runs until it leaves 1 and arrives again.
    /// </summary>
    [Theory]
    [InlineData(false)] // component disabled
    [InlineData(true)]  // object switched off
    public void A_level_count_reached_while_suppressed_is_lost(bool switchObjectOff)
    {
        using var host = HeadlessHost.Create();
        var completed = new FloatVariable { Value = 0 };
        var doer = host.World.CreateObject("doer").AddComponent<DoOnLevel>();
        doer.completedLevels = completed;
        var action = new LevelAction { Level = 1 };
        doer.list.Add(action);
        var calls = 0;
        action.action.AddListener(() => calls++);
        host.StepFrames(1);

        Suppress(doer, switchObjectOff, true);
        completed.Value = 1;
        host.StepFrames(2);
        Suppress(doer, switchObjectOff, false);
        host.StepFrames(2);
        Assert.Equal(0, calls);

        completed.Value = 0;
        host.StepFrames(1);
        completed.Value = 1;
        host.StepFrames(1);
        Assert.Equal(1, calls);
    }

    private static void Suppress(Component c, bool switchObjectOff, bool suppress)
    {
        if (switchObjectOff)
        {
            c.SceneObject.SetActive(!suppress);
        }
        else
        {
            c.Enabled = !suppress;
        }
    }

    /// <summary>
    /// Frame 1 is the start. The press held over frames 2 to 4 runs once, at 2, and the release
    /// runs at 5. The press in frame 6 is missed because down is disabled, while up still sees the
    /// release at 7. The new press after enabling runs at 8.
    /// </summary>
    [Fact]
    public void Key_actions_run_on_their_edge_and_not_while_disabled()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("keys");
        var down = obj.AddComponent<DoOnKey>();
        down.key = Key.Space;
        var up = obj.AddComponent<DoOnKeyRelease>();
        up.key = Key.Space;
        var trace = new List<string>();
        down.action.action.AddListener(() => trace.Add($"down {host.World.Clock.FrameCount}"));
        up.action.action.AddListener(() => trace.Add($"up {host.World.Clock.FrameCount}"));
        host.StepFrames(1);

        host.Input.KeyDown(Key.Space);
        host.StepFrames(3);
        host.Input.KeyUp(Key.Space);
        host.StepFrames(1);
        down.Enabled = false;
        host.Input.KeyDown(Key.Space);
        host.StepFrames(1);
        host.Input.KeyUp(Key.Space);
        host.StepFrames(1);
        down.Enabled = true;
        host.Input.KeyDown(Key.Space);
        host.StepFrames(1);

        Assert.Equal(new[] { "down 2", "up 5", "up 7", "down 8" }, trace);
    }

    /// <summary>
    /// Windows of 0.5 s follow one another from the start at 1/60 s, closing near 0.52, 1.02 and
    /// 1.52. The hold ends at about 0.22, but the first window still runs at its close, because one
    /// held frame is enough. The second has none, and the third is held from about 1.12.
    /// </summary>
    [Fact]
    public void Hold_runs_at_the_close_of_each_window_with_a_held_frame()
    {
        using var host = HeadlessHost.Create();
        var hold = host.World.CreateObject("hold").AddComponent<DoOnHold>();
        hold.holdTime = 0.5f;
        var closes = new List<double>();
        hold.onHold.AddListener(() => closes.Add(Math.Round(host.World.Clock.GameTime, 2)));
        host.StepFrames(1);

        host.Input.Hold();
        host.StepFor(0.2f);
        host.Input.Release();
        host.StepFor(0.9f); // the second window holds nothing
        host.Input.Hold();
        host.StepFor(0.5f);

        Assert.Equal(new[] { 0.52, 1.52 }, closes);
    }

    [Fact]
    public void Enabler_switches_its_target_off_at_start_then_on_and_off_for_random_spans()
    {
        using var host = HeadlessHost.Create();
        var target = host.World.CreateObject("target");
        var enabler = host.World.CreateObject("enabler").AddComponent<Enabler>();
        enabler.target = target;
        Assert.Equal(new Vector2(7, 10), enabler.enableDuration);
        Assert.Equal(new Vector2(7, 10), enabler.disableDuration);
        var switches = new List<(double At, bool On)>();
        host.StepFrames(1);
        Assert.False(target.Active);
        var last = false;

        // Steps 3600 frames, one minute of game time. With spans of at most ten seconds, that
        // gives about six switches or more.
        for (var i = 0; i < 60 * 60; i++)
        {
            host.StepFrames(1);
            if (target.Active != last)
            {
                last = target.Active;
                switches.Add((host.World.Clock.GameTime, last));
            }
        }

        Assert.True(switches.Count >= 6);
        var previous = 1 / 60.0; // the component started in the first frame
        for (var i = 0; i < switches.Count; i++)
        {
            // The target starts switched off, so even entries switch it on and odd ones switch it
            // off.
            Assert.Equal(i % 2 == 0, switches[i].On);
            // A switch is seen only at a frame, so each bound is widened by 0.02 s, slightly more
            // than one 1/60 s frame.
            Assert.InRange(switches[i].At - previous, 7 - 0.02, 10 + 0.02);
            previous = switches[i].At;
        }

        // Both differences are spans spent switched on, so unequal values show that the length is
        // drawn anew each cycle.
        Assert.NotEqual(switches[1].At - switches[0].At, switches[3].At - switches[2].At);
    }
}
