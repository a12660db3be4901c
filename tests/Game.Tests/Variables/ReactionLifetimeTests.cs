/*
 * Puts each of five reaction components through one scenario: fire, destroy only the component,
 * fire again and compare. The switch adds the kind under test to an object that also holds a
 * label, and the kind reports either through the calls counter or through the label's text. Fire
 * touches the channel, the flag and the number alike, and a kind answers only to the one it was
 * wired to.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;
using Vantrel.Engine.Scene;
using Vantrel.Variables;
using Vantrel.Variables.Utility;

namespace Vantrel.Game.Tests.Variables;

/// <summary>The reactions' subscriptions are the component's: destroying it alone silences it, its object living on.</summary>
public sealed class ReactionLifetimeTests
{
    [Theory]
    [InlineData(nameof(VariableReceiver))]
    [InlineData(nameof(OnVariableChanged))]
    [InlineData(nameof(OnEqualBool))]
    [InlineData(nameof(OnEqualFloat))]
    [InlineData(nameof(TextFromVariable))]
    public void A_reaction_destroyed_on_its_own_stops_reacting(string kind)
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("holder");
        var channel = new Variable { Name = "channel" };
        var flag = new BoolVariable { Name = "flag" };
        var number = Probe.Float(0f, name: "number");
        var label = obj.AddComponent<TextLabel>();
        var calls = 0;
        var action = new DesignerEvent();
        action.AddListener(() => calls++);
        Component reaction = kind switch
        {
            nameof(VariableReceiver) => Add<VariableReceiver>(obj, r => r.list.Add(new VariableAction { message = { channel }, action = action })),
            nameof(OnVariableChanged) => Add<OnVariableChanged>(obj, r => r.list.Add(new VariableAction { message = { flag }, action = action })),
            nameof(OnEqualBool) => Add<OnEqualBool>(obj, r => r.list.Add(new EqualBool { equalValue = true, variables = { flag }, action = action })),
            nameof(OnEqualFloat) => Add<OnEqualFloat>(obj, r => r.list.Add(new EqualFloat { equalValue = 3f, variables = { number }, action = action })),
            _ => Add<TextFromVariable>(obj, r => { r.floatVariable = number; r.text = label; }),
        };
        // The reaction has to start before Fire, as it does not hear what is raised earlier.
        host.StepFrames(1);
        void Fire()
        {
            channel.Publish();
            flag.Value = true;
            number.Value = 3f;
        }

        Fire();
        var heard = (calls, label.Text);
        host.World.Destroy(reaction);
        host.StepFrames(1);
        // A fresh text makes a late write visible: a surviving TextFromVariable would put "3"
        // back, which could not be told from the "3" already there.
        label.Text = "after";
        Fire();

        // Guards against a kind that never worked passing as silenced. The event kinds raise
        // calls, while TextFromVariable leaves it at 0 and shows "3".
        Assert.True(heard.calls > 0 || heard.Text == "3", $"{kind} did not react while it lived");
        Assert.True(obj.IsAlive());
        Assert.Equal((heard.calls, "after"), (calls, label.Text));
    }

    private static T Add<T>(SceneObject obj, Action<T> setUp)
        where T : Component, new()
    {
        var component = obj.AddComponent<T>();
        setUp(component);
        return component;
    }
}
