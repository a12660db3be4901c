/*
 * Covers the variables themselves and their two ways of telling others: Changed, which follows
 * each write, and the world's broker, which Publish reaches. The tests fix the order of the two,
 * nested writes, the floor of the float counter, designer calls, conversions to plain values and
 * edits through OnValidate. Probe records what is heard on either path. Nearly all tests create a
 * host first, since raising, logging and the running state are checked against it.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Variables;

public sealed class VariableTests
{
    [Fact]
    public void Every_write_notifies_with_zero_even_when_the_value_is_the_same()
    {
        using var host = HeadlessHost.Create();
        var flag = new BoolVariable();
        // The payload is 0 and not the new value, so a listener has to read the value from the
        // variable itself.
        var payloads = new List<int>();
        flag.Changed.Subscribe(payloads.Add);

        flag.Value = true;
        flag.Value = true;

        Assert.Equal(new[] { 0, 0 }, payloads);
        Assert.True(flag.Value);
    }

    [Fact]
    public void SetValueAndPublish_notifies_value_listeners_then_the_broker_with_the_new_value()
    {
        using var host = HeadlessHost.Create();
        var item = Probe.Float(1f, name: "item");
        var order = new List<string>();
        // Both listeners read the value while being notified, so "7" in each shows that it is
        // stored before anyone is told.
        item.Changed.Subscribe(_ => order.Add($"changed {item.Value}"));
        host.World.Broker.Receive<Variable>().Subscribe(v => order.Add($"broker {((FloatVariable)v).Value}"));

        item.SetValueAndPublish(7f);

        Assert.Equal(new[] { "changed 7", "broker 7" }, order);
    }

    [Fact]
    public void Publish_and_FakeChanged_keep_to_their_own_paths()
    {
        using var host = HeadlessHost.Create();
        var score = Probe.Float(4f);
        var changes = Probe.Values(score);
        var raised = Probe.Raised(host.World);

        // Publish reaches only the broker and FakeChanged only Changed, where the listener reads
        // the unchanged 4.
        score.Publish();
        Assert.Empty(changes);
        Assert.Same(score, Assert.Single(raised));

        score.FakeChanged();
        Assert.Equal(new[] { 4f }, changes);
        Assert.Single(raised);
    }

    [Fact]
    public void A_channel_is_raised_as_itself_and_told_apart_by_identity()
    {
        using var host = HeadlessHost.Create();
        var a = new Variable { Name = "same" };
        var b = new Variable { Name = "same" };
        var raised = Probe.Raised(host.World);

        a.Publish();
        b.Publish();

        Assert.Equal(2, raised.Count);
        Assert.Same(a, raised[0]);
        Assert.Same(b, raised[1]);
    }

    [Fact]
    public void A_listener_that_writes_from_inside_a_notification_is_heard_before_the_next_listener()
    {
        using var host = HeadlessHost.Create();
        var index = Probe.Float(0f);
        var order = new List<string>();
        index.Changed.Subscribe(_ =>
        {
            order.Add($"first {index.Value}");
            // The condition ends the recursion. Writing 1 gives "first 1", and the nested write of
            // 2 runs both listeners, giving "first 2" and "second 2". Back in the outer
            // notification the second listener reads the current value and reports 2 again, so it
            // never sees the 1.
            if (index.Value == 1f)
            {
                index.Value = 2f;
            }
        });
        index.Changed.Subscribe(_ => order.Add($"second {index.Value}"));

        index.Value = 1f;

        Assert.Equal(new[] { "first 1", "first 2", "second 2", "second 2" }, order);
    }

    /// <summary>
    /// heard lists each notified value in order. For 3 with floor 0 and delta -5, the sum -2 is
    /// written and heard before the floor writes 0, so listeners can briefly see a value below the
    /// floor. With 2, floor 5 and delta 0, the unchanged 2 is still written and then lifted to 5.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, -5f, new[] { -2f, 0f })]   // below the floor: the sum, then the floor
    [InlineData(0f, 0f, 1f, new[] { 1f })]
    [InlineData(2f, 5f, 0f, new[] { 2f, 5f })]     // a floor above the value lifts it
    [InlineData(5f, 5f, 0f, new[] { 5f })]         // equal to the floor is not rewritten
    [InlineData(1f, 0f, -1f, new[] { 0f })]
    [InlineData(-4f, -10f, -3f, new[] { -7f })]    // a negative floor allows negative counts
    public void IncreaseBy_and_DecreaseBy_add_then_enforce_the_floor(float start, float floor, float delta, float[] heard)
    {
        foreach (var byVariable in new[] { false, true })
        {
            foreach (var increase in new[] { true, false })
            {
                using var host = HeadlessHost.Create();
                var counter = Probe.Float(start, floor);
                var changes = Probe.Values(counter);
                // Decreasing by the negated delta must give the same notifications as increasing
                // by delta, so one row serves all four overloads.
                var amount = increase ? delta : -delta;
                var amountVariable = Probe.Float(amount, float.MinValue, "amount");

                switch (increase, byVariable)
                {
                    case (true, false): counter.IncreaseBy(amount); break;
                    case (true, true): counter.IncreaseBy(amountVariable); break;
                    case (false, false): counter.DecreaseBy(amount); break;
                    case (false, true): counter.DecreaseBy(amountVariable); break;
                }

                Assert.Equal(heard, changes);
                Assert.Equal(heard[^1], counter.Value);
            }
        }
    }

    [Fact]
    public void A_direct_write_ignores_the_floor()
    {
        using var host = HeadlessHost.Create();
        var counter = Probe.Float(3f, 0f);

        // The floor is enforced by IncreaseBy and DecreaseBy, not by the setter, so code that
        // assigns Value has to keep the range itself.
        counter.Value = -2f;

        Assert.Equal(-2f, counter.Value);
    }

    [Fact]
    public void Designer_events_pick_the_overload_by_argument_kind()
    {
        using var host = HeadlessHost.Create();
        var counter = Probe.Float(10f);
        var step = Probe.Float(3f, name: "step");
        var channel = new Variable { Name = "done" };
        var raised = Probe.Raised(host.World);
        // The calls run in the order added: 10 + 2 is 12, minus the 3 held by step is 9, plus 1 is
        // 10. The last amount is an int and must still reach the float overload.
        var e = new DesignerEvent()
            .AddCall(counter, nameof(FloatVariable.IncreaseBy), 2f)
            .AddReferenceCall(counter, nameof(FloatVariable.DecreaseBy), step)
            .AddCall(counter, nameof(FloatVariable.IncreaseBy), 1)
            .AddCall(channel, nameof(Variable.Publish));

        e.Invoke();

        Assert.Equal(10f, counter.Value);
        Assert.Same(channel, Assert.Single(raised));
        Assert.Equal(0, Probe.Errors(host.World));
    }

    /// <summary>
    /// The states in which a conversion can find its variable. It is public because it appears in
    /// the signature of a public test method.
    /// </summary>
    public enum Holder
    {
        Missing,
        Retired,
        Live,
    }

    /// <summary>
    /// Each case converts a variable made by Make and names the default it should fall back to. For
    /// the score and the list that default is null, which ?? turns into "none" so that the expected
    /// value is a real object.
    /// </summary>
    public static TheoryData<string, Func<Holder, object>, object> Conversions => new()
    {
        { "bool", h => (bool)Make<BoolVariable, bool>(h, true), false },
        { "float", h => (float)Make<FloatVariable, float>(h, 2.5f), 0f },
        { "colour", h => (Color)Make<ColorVariable, Color>(h, new Color(1f, 0.5f, 0.25f, 1f)), default(Color) },
        { "vector", h => (Vector3)Make<Vector3Variable, Vector3>(h, Vector3.One), Vector3.Zero },
        { "score", h => (object?)(PlayerScore?)Make<PlayerScoreVariable, PlayerScore?>(h, new PlayerScore()) ?? "none", "none" },
        { "list", h => (object?)(GameObjectList?)Make<GameObjectListVariable, GameObjectList?>(h, new GameObjectList()) ?? "none", "none" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_missing_or_retired_variable_converts_to_the_default_silently(string kind, Func<Holder, object> convert, object expected)
    {
        using var host = HeadlessHost.Create();

        Assert.Equal(expected, convert(Holder.Missing));
        Assert.Equal(expected, convert(Holder.Retired));
        // Guards against a conversion that gives the default whatever it is handed.
        Assert.NotEqual(expected, convert(Holder.Live));
        // Converting a retired variable stays silent, unlike reading its Value, which logs an
        // error.
        Assert.Equal(0, Probe.Errors(host.World));
        Assert.NotEmpty(kind);
    }

    [Fact]
    public void A_retired_list_converts_to_no_list()
    {
        using var host = HeadlessHost.Create();
        var list = new GameObjectList();
        List<SceneObject>? live = list;
        list.Retire();
        List<SceneObject>? gone = list;
        List<SceneObject>? none = (GameObjectList?)null;

        // The conversion hands out the list's own List and not a copy, so changes made through it
        // are changes to the GameObjectList.
        Assert.Same(list.List, live);
        Assert.Null(gone);
        Assert.Null(none);
    }

    [Fact]
    public void An_edit_while_running_notifies_once_and_an_edit_at_load_notifies_nobody()
    {
        using var host = HeadlessHost.Create();
        var flag = new BoolVariable();
        var changes = Probe.Values(flag);

        // No frame has been stepped yet, so this counts as an edit at load. The same call after
        // one frame counts as an edit while running and notifies.
        flag.OnValidate();
        Assert.Empty(changes);

        host.StepFrames(1);
        flag.OnValidate();
        Assert.Single(changes);
    }

    [Fact]
    public void A_player_score_totals_its_coins_times_the_multiplier_and_resets()
    {
        var score = new PlayerScore();
        Assert.Equal(0f, score.Total);
        // The multiplier starts at 1, since 0 would keep the total at 0 whatever coins were added.
        Assert.Equal(1f, score.finishMults);

        score.coins = 12f;
        score.finishCoins = 30f;
        score.finishMults = 2f;
        // (12 + 30) * 2 = 84, so the multiplier applies to both kinds of coins.
        Assert.Equal(84f, score.Total);

        score.Reset();
        Assert.Equal(0f, score.Total);
        Assert.Equal((0f, 0f, 1f), (score.coins, score.finishCoins, score.finishMults));
    }

    [Fact]
    public void Changing_a_held_score_in_place_notifies_nobody_until_the_variable_is_written()
    {
        using var host = HeadlessHost.Create();
        var holder = new PlayerScoreVariable();
        var changes = Probe.Values(holder);
        var raised = Probe.Raised(host.World);
        var score = holder.Value!;

        // This changes the held object without passing through the variable's setter, so neither
        // path can notice it.
        score.coins = 5f;
        Assert.Empty(changes);
        Assert.Empty(raised);

        // Handing back the same instance is enough: a write notifies without comparing old and
        // new, once on Changed and once on the broker.
        holder.SetValueAndPublish(score);
        Assert.Same(score, Assert.Single(changes));
        Assert.Single(raised);
    }

    // A variable holding a non-default value, handed out live, retired, or not at all.
    private static TVariable? Make<TVariable, T>(Holder holder, T value)
        where TVariable : VariableSO<T>, new()
    {
        if (holder == Holder.Missing)
        {
            return null;
        }

        // The value is written while the variable is still live, because a write after Retire is
        // refused. The retired case thus holds a non-default value that the conversion must not
        // show.
        var variable = new TVariable();
        variable.Value = value;
        if (holder == Holder.Retired)
        {
            variable.Retire();
        }

        return variable;
    }
}
