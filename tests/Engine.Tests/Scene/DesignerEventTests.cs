/*
 * Tests events whose calls are stored as a target, a method name and an argument, and are resolved
 * by name when needed. Gauge is the usual target: its methods differ in parameter kind and return
 * type, and most note their run in a list, so a test can read which overload ran and in what
 * order. Calls either carry a stored argument or take the value the event passes, and listeners
 * are added beside them. Calls that fail to resolve or throw must not stop the others.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Scene;

/// <summary>
/// Members here are looked up by string, so renaming one breaks tests without a compile error.
/// </summary>
public sealed class Gauge : Asset
{
    public float value;
    public List<string> calls = new();

    public bool Flag { get; set; }

    public void IncreaseBy(float amount)
    {
        value += amount;
        calls.Add("float");
    }

    /// <summary>
    /// Shares its name with the float version, so only the kind of argument can tell the two apart.
    /// </summary>
    public void IncreaseBy(Gauge other)
    {
        value += other.value;
        calls.Add("gauge");
    }

    public void Say(string text) => calls.Add(text);

    public void Refuse(string why) => throw new InvalidOperationException(why);

    public void Count(int n) => calls.Add($"int {n}");

    public void Take(Component component) => calls.Add(component.GetType().Name);

    /// <summary>
    /// Returns a value and logs nothing, so its effect shows only in the total; an event must
    /// accept such a method and drop the result.
    /// </summary>
    public Gauge Chain(float amount)
    {
        value += amount;
        return this;
    }

    public int Peek() => calls.Count;

    public bool Judge(Component component)
    {
        calls.Add("judge " + component.GetType().Name);
        return true;
    }

    /// <summary>
    /// Static on purpose: the lookup has to refuse it although the name exists and is public.
    /// </summary>
    public static void Forbidden() { }
}

public sealed class Door : Component
{
}

public sealed class DesignerEventTests
{
    /// <summary>
    /// The total is 2 + 10 + 1 + 100 = 113. The integer 1 lands in the float overload, "Flag" is a
    /// property set by name, and Chain and Peek leave no entry in the list.
    /// </summary>
    [Fact]
    public void Calls_run_in_order_and_overloads_are_told_apart_by_the_argument_kind()
    {
        using var host = HeadlessHost.Create();
        var gauge = new Gauge();
        var other = new Gauge { value = 10 };
        var door = host.World.CreateObject("door");
        var ev = new DesignerEvent()
            .AddCall(gauge, "IncreaseBy", 2f)
            .AddReferenceCall(gauge, "IncreaseBy", other)
            .AddCall(gauge, "IncreaseBy", 1)
            .AddCall(gauge, "Say", "hi")
            .AddCall(gauge, "Count", 3)
            .AddCall(gauge, "Flag", true)
            .AddCall(door, "SetActive", false)
            .AddCall(gauge, "Chain", 100f)
            .AddCall(gauge, "Peek");

        ev.Invoke();

        Assert.Equal(113f, gauge.value);
        Assert.Equal(new[] { "float", "gauge", "float", "hi", "int 3" }, gauge.calls);
        Assert.True(gauge.Flag);
        Assert.False(door.Active);
        Assert.False(ev.IsEmpty);
        // An event without calls must run quietly rather than throw.
        new DesignerEvent().Invoke();
    }

    /// <summary>
    /// Take and Judge receive the Door through a Component parameter, so a derived type is
    /// accepted, and Judge's bool result is ignored. Say keeps its stored text whatever the event
    /// passes.
    /// </summary>
    [Fact]
    public void An_event_with_an_argument_passes_it_to_calls_that_take_it()
    {
        using var host = HeadlessHost.Create();
        var gauge = new Gauge();
        var door = host.World.CreateObject("door").AddComponent<Door>();
        var ev = new DesignerEvent<Door>();
        ev.AddPassedCall(gauge, "Take");
        ev.AddPassedCall(gauge, "Judge");
        ev.AddCall(gauge, "Say", "stored");
        Door? heard = null;
        ev.AddListener(d => heard = d);

        ev.Invoke(door);

        Assert.Equal(new[] { "Door", "judge Door", "stored" }, gauge.calls);
        Assert.Same(door, heard);
    }

    /// <summary>
    /// The names cover a static method, methods inherited from object, a name that does not exist,
    /// and Say, which takes a string, asked for with a bool.
    /// </summary>
    [Theory]
    [InlineData("Forbidden", DesignerArgKind.None)]
    [InlineData("ToString", DesignerArgKind.None)]
    [InlineData("GetType", DesignerArgKind.None)]
    [InlineData("Missing", DesignerArgKind.None)]
    [InlineData("Say", DesignerArgKind.Bool)]
    [InlineData("OnValidate", DesignerArgKind.None)]
    [InlineData("Retire", DesignerArgKind.None)]
    public void Only_public_instance_methods_of_our_own_types_with_a_matching_kind_resolve(string method, DesignerArgKind kind)
    {
        Assert.Null(DesignerMethods.Find(typeof(Gauge), method, kind, null, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// The event is invoked twice: "after" must appear both times, but the failure for "Missing"
    /// only once in the log.
    /// </summary>
    [Fact]
    public void A_call_that_cannot_resolve_is_logged_once_and_skipped_and_destroyed_targets_are_skipped()
    {
        using var host = HeadlessHost.Create();
        var gauge = new Gauge();
        var door = host.World.CreateObject("door");
        var ev = new DesignerEvent().AddCall(gauge, "Missing").AddCall(door, "SetActive", false).AddCall(gauge, "Say", "after");
        host.World.Destroy(door);
        host.StepFrames(1);

        ev.Invoke();
        ev.Invoke();

        Assert.Equal(new[] { "after", "after" }, gauge.calls);
        Assert.Single(host.World.Log.Lines, l => l.Text.Contains("Missing", StringComparison.Ordinal));
    }
}

public sealed class DesignerEventFailureTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throwing_call_or_listener_is_logged_with_its_target_and_method_and_the_rest_still_run(bool passesValue)
    {
        using var host = HeadlessHost.Create().DeclareException<InvalidOperationException>();
        var gauge = new Gauge { Name = "meter" };
        var heard = new List<string>();
        // The variable has the base type so that both forms share the setup below; passing the
        // value needs the cast back to the typed event.
        DesignerEvent ev = passesValue ? new DesignerEvent<int>() : new DesignerEvent();
        ev.AddCall(gauge, "Say", "before").AddCall(gauge, "Refuse", "no").AddCall(gauge, "Say", "after");
        ev.AddListener(() => throw new InvalidOperationException("listener broke"));
        ev.AddListener(() => heard.Add("second listener"));

        if (ev is DesignerEvent<int> typed)
        {
            typed.Invoke(7);
        }
        else
        {
            ev.Invoke();
        }

        Assert.Equal(["before", "after"], gauge.calls);
        Assert.Equal(["second listener"], heard);
        // One exception comes from Refuse and one from the first listener.
        Assert.Equal(2, host.Exceptions.Count);
        // The text names the target's type and method, not the asset's name "meter"; the object
        // itself is found through the line's Context.
        var call = Assert.Single(host.World.Log.Lines, l => l.Text.StartsWith("Designer event call Gauge.Refuse: InvalidOperationException: no\n", StringComparison.Ordinal));
        Assert.Same(gauge, call.Context);
        Assert.Single(host.World.Log.Lines, l => l.Text.StartsWith("Designer event listener ", StringComparison.Ordinal) && l.Text.Contains("InvalidOperationException: listener broke", StringComparison.Ordinal));
    }
}

public sealed class PassedValueTests
{
    /// <summary>
    /// The passed type selects the overload: a float reaches IncreaseBy(float), while bool fits
    /// neither version and finds nothing.
    /// </summary>
    [Fact]
    public void An_event_that_passes_a_float_reaches_a_method_taking_a_float()
    {
        var gauge = new Gauge();
        var ev = new DesignerEvent<float>();
        ev.AddPassedCall(gauge, "IncreaseBy");

        ev.Invoke(2.5f);

        Assert.Equal(2.5f, gauge.value);
        Assert.Null(DesignerMethods.Find(typeof(Gauge), "IncreaseBy", DesignerArgKind.Passed, typeof(bool), out _));
    }
}
