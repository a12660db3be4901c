/*
 * Checks how raised channels reach the entries of a receiver: which entries run, in what order,
 * and when the receiver is deaf. Entry builds an action that appends its label to a shared list,
 * so the tests compare the order of reactions as well as their number. VariableReceiver lives on
 * an object and listens once a stepped frame has started it, whereas VariableReceiverExt needs no
 * object and listens from Init.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Variables;

public sealed class VariableReceiverTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so these channels are not
    /// shared between cases.
    /// </summary>
    private readonly Variable a = new() { Name = "a" };
    private readonly Variable b = new() { Name = "b" };
    private readonly Variable other = new() { Name = "other" };

    [Fact]
    public void An_entry_runs_once_for_each_of_its_channels_and_ignores_the_rest()
    {
        using var host = HeadlessHost.Create();
        var order = new List<string>();
        var receiver = host.World.CreateObject("receiver").AddComponent<VariableReceiver>();
        receiver.list.Add(Entry(order, "ab", a, b));
        receiver.list.Add(Entry(order, "b", b));
        host.StepFrames(1);

        a.Publish();
        b.Publish();
        other.Publish();
        // A new channel with the same name is not the channel the entry holds, since matching goes
        // by identity. Publishing a gives "ab", and publishing b gives "ab" and then "b" in list
        // order.
        new Variable { Name = "a" }.Publish();

        Assert.Equal(new[] { "ab", "ab", "b" }, order);
    }

    [Fact]
    public void Channels_raised_before_it_starts_are_not_heard()
    {
        using var host = HeadlessHost.Create();
        var order = new List<string>();
        var receiver = host.World.CreateObject("receiver").AddComponent<VariableReceiver>();
        receiver.list.Add(Entry(order, "a", a));

        // Published before the frame that starts the receiver, and the later start must not replay
        // it.
        a.Publish();
        host.StepFrames(1);

        Assert.Empty(order);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum Mute
    {
        OwnObjectInactive,
        ComponentDisabled,
        ParentInactive,
    }

    [Theory]
    [InlineData(Mute.OwnObjectInactive, false)]
    [InlineData(Mute.ComponentDisabled, false)]
    [InlineData(Mute.ParentInactive, true)]   // only the object's own flag counts
    public void A_muted_receiver_drops_channels_and_does_not_replay_them(Mute mute, bool heard)
    {
        using var host = HeadlessHost.Create();
        var order = new List<string>();
        var parent = host.World.CreateObject("parent");
        var obj = host.World.CreateObject("receiver", parent);
        var receiver = obj.AddComponent<VariableReceiver>();
        receiver.list.Add(Entry(order, "a", a));
        host.StepFrames(1);

        Set(mute, false);
        a.Publish();
        Assert.Equal(heard ? 1 : 0, order.Count);

        // Unmuting and stepping a frame must not deliver the dropped channel, so the count is
        // unchanged until the next Publish. The parent case heard the first one and goes from 1 to
        // 2, the other two from 0 to 1.
        Set(mute, true);
        host.StepFrames(1);
        Assert.Equal(heard ? 1 : 0, order.Count);
        a.Publish();
        Assert.Equal(heard ? 2 : 1, order.Count);

        void Set(Mute m, bool on)
        {
            switch (m)
            {
                case Mute.OwnObjectInactive: obj.SetActive(on); break;
                case Mute.ComponentDisabled: receiver.Enabled = on; break;
                case Mute.ParentInactive: parent.SetActive(on); break;
            }
        }
    }

    [Fact]
    public void A_destroyed_receiver_reacts_no_more()
    {
        using var host = HeadlessHost.Create();
        var order = new List<string>();
        var obj = host.World.CreateObject("receiver");
        obj.AddComponent<VariableReceiver>().list.Add(Entry(order, "a", a));
        host.StepFrames(1);

        host.World.Destroy(obj);
        host.StepFrames(1);
        a.Publish();

        Assert.Empty(order);
    }

    [Fact]
    public void The_manager_receiver_reacts_from_Init_on_without_any_object()
    {
        using var host = HeadlessHost.Create();
        var order = new List<string>();
        var receiver = new VariableReceiverExt();
        receiver.list.Add(Entry(order, "ab", a, b));
        // An entry without listeners or calls must run harmlessly when b is raised.
        receiver.list.Add(new VariableAction { message = { b } });

        // Raised before Init and therefore not heard. The two expected entries come from a and b
        // after it, with no frame stepped.
        a.Publish();
        receiver.Init();
        a.Publish();
        b.Publish();
        other.Publish();

        Assert.Equal(new[] { "ab", "ab" }, order);
    }

    [Fact]
    public void A_reaction_that_raises_another_channel_is_answered_before_it_returns()
    {
        using var host = HeadlessHost.Create();
        var order = new List<string>();
        var receiver = host.World.CreateObject("receiver").AddComponent<VariableReceiver>();
        var first = new VariableAction { message = { a } };
        // The call to b is registered ahead of the listener, so "b" coming first shows that
        // Publish runs b's entry to its end before returning. A queued broker would give "a done"
        // first.
        first.action.AddCall(b, nameof(Variable.Publish));
        first.action.AddListener(() => order.Add("a done"));
        receiver.list.Add(first);
        receiver.list.Add(Entry(order, "b", b));
        host.StepFrames(1);

        a.Publish();

        Assert.Equal(new[] { "b", "a done" }, order);
    }

    /// <summary>
    /// The params array lets one entry listen to several channels, and the label is appended once
    /// for each run.
    /// </summary>
    private static VariableAction Entry(List<string> order, string label, params Variable[] channels)
    {
        var entry = new VariableAction();
        entry.message.AddRange(channels);
        entry.action.AddListener(() => order.Add(label));
        return entry;
    }
}
