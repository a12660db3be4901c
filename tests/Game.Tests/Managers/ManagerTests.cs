/*
 * Checks how managers are started and how two kinds of them behave afterwards, mostly by recording
 * the order of calls in a shared list of names. Startup fills a ManagerStartup while its object is
 * inactive and then activates it, which runs each manager's Init at once. The small nested manager
 * and component types write their names into the trace when they are called. Failures and repeats
 * are read from the world's log.
 */
using R3;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Managers;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Managers;

public sealed class ManagerTests
{
    /// <summary>
    /// The managers and components under test are handed this same list, so its order is the order
    /// of their calls. xUnit makes a new instance, and so an empty list, for each test.
    /// </summary>
    private readonly List<string> trace = new();

    [Fact]
    public void The_game_manager_sets_the_frame_rate_and_undoes_an_outside_change_on_the_next_frame()
    {
        using var host = HeadlessHost.Create();
        var clock = host.World.Clock;
        var game = new GameManagerSO();
        Assert.Equal(60, game.targetFPS);
        game.targetFPS = 50;

        game.Init();
        Assert.Equal(50, clock.TargetFrameRate);

        host.StepFrames(2);
        // The change is made between frames, after Init has already applied 50. The value can
        // return only if the manager applies it again while frames run.
        clock.TargetFrameRate = 30;
        host.StepFrames(1);
        Assert.Equal(50, clock.TargetFrameRate);
    }

    [Fact]
    public void A_receiver_manager_runs_its_designer_event_before_its_own_handling_of_the_channel()
    {
        using var host = HeadlessHost.Create();
        var purchase = new Variable { Name = "purchase" };
        var manager = new ShopManager { trace = trace, channel = purchase };
        // The receiver entry and the manager's own subscription listen to the same variable, so
        // one publish reaches both and their order shows.
        var entry = new VariableAction { message = { purchase } };
        entry.action.AddListener(() => trace.Add("designer"));
        manager.receiver.list.Add(entry);

        manager.Init();
        purchase.Publish();

        Assert.Equal(new[] { "designer", "own" }, trace);
    }

    [Fact]
    public void Start_up_runs_every_Init_once_in_list_order_before_any_scene_component_starts()
    {
        using var host = HeadlessHost.Create();
        var level = Manager("level");
        var data = Manager("data");
        var currency = Manager("currency");
        // The component exists before the managers are started, so the order seen below does not
        // come from the order of creation.
        host.World.CreateObject("menu").AddComponent<Starter>().trace = trace;
        Startup(host, level, data, currency);
        // No frame has been stepped yet: the Inits are complete as soon as Startup returns.
        // "start" joins the trace only with the frames below, and once, although three are
        // stepped.
        Assert.Equal(new[] { "level", "data", "currency" }, trace);

        host.StepFrames(3);

        Assert.Equal(new[] { "level", "data", "currency", "start" }, trace);
    }

    [Fact]
    public void A_manager_met_twice_in_one_world_is_initialised_once_with_a_warning()
    {
        using var host = HeadlessHost.Create();
        var level = Manager("level");
        var data = Manager("data");

        // level repeats inside one list, and data repeats in a second startup object. Each repeat
        // gives one warning, which makes two.
        Startup(host, level, data, level);
        Startup(host, data);

        Assert.Equal(new[] { "level", "data" }, trace);
        Assert.Equal(2, host.World.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("ManagerStartup| ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_world_initialises_the_same_asset_again()
    {
        var level = Manager("level");
        // The first world is disposed before the second is created. The same asset must then run
        // Init again, so the once-only rule counts per world and not per asset.
        using (var first = HeadlessHost.Create())
        {
            Startup(first, level);
        }

        using var second = HeadlessHost.Create();
        Startup(second, level);

        Assert.Equal(new[] { "level", "level" }, trace);
    }

    [Fact]
    public void A_missing_or_failing_manager_is_reported_and_the_rest_still_start()
    {
        using var host = HeadlessHost.Create();
        host.DeclareException<InvalidOperationException>();
        var retired = Manager("retired");
        retired.Retire();
        var broken = Manager("broken");
        broken.fails = true;

        // Entry 0 is null and entry 1 is retired, and both are reported as missing under their
        // list index. The other two follow, so that a gap or a throw cannot hide a stopped loop.
        Startup(host, null!, retired, broken, Manager("audio"));

        // broken is in the trace because it records its name before it throws; audio after it
        // shows that the loop went on.
        Assert.Equal(new[] { "broken", "audio" }, trace);
        Assert.True(host.World.Log.Contains(LogLevel.Error, "ManagerStartup| managers[0] is missing"));
        Assert.True(host.World.Log.Contains(LogLevel.Error, "ManagerStartup| managers[1] is missing"));
        // The logged exception carries the manager itself as context, so the entry points to the
        // asset that failed.
        Assert.Same(broken, host.World.Log.Lines.Single(l => l.Text.StartsWith(nameof(InvalidOperationException), StringComparison.Ordinal)).Context);
    }

    // The start scene's first object: created inactive so its list is filled before its creation hook runs.
    private static ManagerStartup Startup(HeadlessHost host, params ManagerSO[] managers)
    {
        var obj = host.World.CreateObject("startup");
        obj.SetActive(false);
        var startup = obj.AddComponent<ManagerStartup>();
        startup.managers.AddRange(managers);
        obj.SetActive(true);
        return startup;
    }

    private TracingManager Manager(string name) => new() { Name = name, trace = trace };

    private sealed class TracingManager : ManagerSO
    {
        public List<string> trace = new();
        public bool fails;

        public override void Init()
        {
            // Recorded before the throw, so that a failing Init still shows up as having been
            // called.
            trace.Add(Name);
            if (fails)
            {
                throw new InvalidOperationException("broken manager");
            }
        }
    }

    private sealed class ShopManager : ManagerSOReceiver
    {
        public List<string> trace = new();
        public Variable channel = new();

        public override void Init()
        {
            // The base call must come first: it subscribes the designer's list, and subscribers
            // are served in the order they joined. Swapped, the trace would read own, designer.
            base.Init();
            // The broker delivers published variables by type, so the filter on the channel keeps
            // other variables out. A current world is required, so a host must exist before Init
            // is called.
            World.RequireCurrent().Broker.Receive<Variable>().Where(v => v == channel).Subscribe(_ => trace.Add("own"));
        }
    }

    private sealed class Starter : Component
    {
        public List<string> trace = new();

        protected override void OnStart() => trace.Add("start");
    }
}
