/*
 * Pins down what happens when a variable is used after Retire or through a null field: the call is
 * logged as an error and nothing is written or notified. Two theories take their cases from tables
 * of delegates, so one body checks many operations, and a fact covers reads after retirement. For
 * null fields the delegate runs inside the OnStart of a nested component, because the log line
 * must carry the component that made the call.
 */
using R3;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Variables;

public sealed class MissingAssetTests
{
    // Each operation on a retired counter: one error, no write, no notification, nothing raised.
    public static TheoryData<string, Action<FloatVariable>> RetiredOperations => new()
    {
        { "Value set", v => v.Value = 9f },
        { "Publish", v => v.Publish() },
        { "FakeChanged", v => v.FakeChanged() },
        { "SetValueAndPublish", v => v.SetValueAndPublish(9f) },
        { "IncreaseBy", v => v.IncreaseBy(9f) },
        { "DecreaseBy", v => v.DecreaseBy(Probe.Float(1f)) },
        { "Raise", v => v.Raise() },
        { "Write", v => v.Write(9f) },
        { "Checked", v => v.Checked(nameof(FloatVariable.IncreaseBy))?.IncreaseBy(9f) },
    };

    [Theory]
    [MemberData(nameof(RetiredOperations))]
    public void An_operation_on_a_retired_variable_is_logged_once_and_has_no_effect(string operation, Action<FloatVariable> call)
    {
        using var host = HeadlessHost.Create();
        var counter = Probe.Float(4f, name: "coins");
        var heard = 0;
        counter.Changed.Subscribe(_ => heard++);
        var raised = Probe.Raised(host.World);
        // Retire comes last in the setup: Probe.Float writes the 4 and Changed is subscribed while
        // the variable is live, so the single error below can only come from the call.
        counter.Retire();

        call(counter);

        var error = Assert.Single(host.World.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("on a missing asset: FloatVariable 'coins'", error.Text, StringComparison.Ordinal);
        Assert.Equal(0, heard);
        Assert.Empty(raised);
        // Stored goes to the serialized field because counter.Value gives 0 once retired and could
        // not show that the 4 survived.
        Assert.Equal(4f, Probe.Stored(counter));
        Assert.NotEmpty(operation);
    }

    [Fact]
    public void Reading_a_retired_variable_is_an_error_and_gives_the_default()
    {
        using var host = HeadlessHost.Create();
        var counter = Probe.Float(4f);
        counter.Retire();

        // The property and Read each log an error of their own, hence the two counted below.
        Assert.Equal(0f, counter.Value);
        Assert.Equal(0f, counter.Read());
        Assert.Equal(2, Probe.Errors(host.World));
    }

    // The null-safe helpers are the path game code takes for fields the designer may leave unset.
    public static TheoryData<string, Action> NullCalls => new()
    {
        { "Publish", () => ((Variable?)null).Raise() },
        { "Value", () => Assert.Equal(0f, ((FloatVariable?)null).Read()) },
        { "Value", () => ((BoolVariable?)null).Write(true) },
        { "IncreaseBy", () => ((FloatVariable?)null).Checked(nameof(FloatVariable.IncreaseBy))?.IncreaseBy(1f) },
        { "IncreaseBy", () => Probe.Float(2f).IncreaseBy((FloatVariable?)null) },
        { "Add", () => ((GameObjectList?)null).Checked(nameof(GameObjectList.Add))?.Add(null) },
    };

    [Theory]
    [MemberData(nameof(NullCalls))]
    public void A_call_through_an_unset_field_is_logged_with_the_calling_component_and_has_no_effect(string operation, Action call)
    {
        using var host = HeadlessHost.Create();
        // Body must be set before the frame is stepped, since OnStart invokes it then. It is
        // static, so each case replaces the delegate of the one before.
        Caller.Body = call;
        var caller = host.World.CreateObject("hud").AddComponent<Caller>();

        host.StepFrames(1);

        var error = Assert.Single(host.World.Log.Lines, l => l.Level == LogLevel.Error);
        // The logged operation is the underlying member, not the helper: Raise reports Publish,
        // and Read and Write report Value.
        Assert.StartsWith($"{operation} on a missing asset", error.Text, StringComparison.Ordinal);
        Assert.Same(caller, error.Context);
    }

    private sealed class Caller : Component
    {
        public static Action Body { get; set; } = () => { };

        protected override void OnStart() => Body();
    }
}
