/*
 * Compares when the reaction components run their designer events as variables are written.
 * OnVariableChanged answers to any write, while OnEqualBool and OnEqualFloat also compare the
 * written value with their own. Each test fills the component's list first and then steps a frame
 * so that it starts, and only then writes; the counter from Probe.Counting tells how often the
 * event ran. Disabling mutes OnEqualFloat but not the other two.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Variables;

public sealed class ValueReactionTests
{
    [Fact]
    public void OnVariableChanged_runs_once_per_write_of_either_variable_while_disabled_too()
    {
        using var host = HeadlessHost.Create();
        var x = Probe.Float(0f, name: "x");
        var y = new BoolVariable { Name = "y" };
        var obj = host.World.CreateObject("watcher");
        var watcher = obj.AddComponent<OnVariableChanged>();
        watcher.list.Add(new VariableAction { message = { x, y }, action = Probe.Counting(out var count) });
        host.StepFrames(1);

        x.Value = 1f;
        y.Value = true;
        // Two writes have been counted so far. After disabling, writing the same 1 to x makes
        // three, and y.Publish() adds nothing because it goes to the broker and not to Changed.
        watcher.Enabled = false;
        obj.SetActive(false);
        x.Value = 1f;
        y.Publish();

        Assert.Equal(3, count());

        host.World.Destroy(obj);
        host.StepFrames(1);
        // Unlike disabling, destroying the object ends the reaction, so the count stays at 3.
        x.Value = 2f;
        Assert.Equal(3, count());
    }

    [Fact]
    public void OnEqualBool_fires_on_every_write_of_the_value_even_while_disabled()
    {
        using var host = HeadlessHost.Create();
        var flag = new BoolVariable();
        var watcher = host.World.CreateObject("watcher").AddComponent<OnEqualBool>();
        watcher.list.Add(new EqualBool { equalValue = true, variables = { flag }, action = Probe.Counting(out var count) });
        host.StepFrames(1);

        // Three of the four writes are true, one of them a repeat and one made while disabled,
        // which gives the 3 below.
        flag.Value = true;
        flag.Value = true;
        flag.Value = false;
        watcher.Enabled = false;
        flag.Value = true;

        Assert.Equal(3, count());
    }

    /// <summary>
    /// 2.9999998f is the closest float below 3, so its row would fail under even the smallest
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2.99f }, false, 0)]
    [InlineData(new[] { 3f, 3f, 2f }, false, 2)]         // every write of the value, not only changes into it
    [InlineData(new[] { 2.9999998f }, false, 0)]         // exact equality, no tolerance
    [InlineData(new[] { 3.5f, 4f }, false, 0)]           // above the value is not equal to it
    [InlineData(new[] { 3f }, true, 0)]                  // muted while disabled
    public void OnEqualFloat_fires_on_exact_writes_of_the_value_while_enabled(float[] writes, bool disabled, int expected)
    {
        using var host = HeadlessHost.Create();
        var count = Probe.Float(0f);
        var watcher = host.World.CreateObject("watcher").AddComponent<OnEqualFloat>();
        watcher.list.Add(new EqualFloat { equalValue = 3f, variables = { count }, action = Probe.Counting(out var fired) });
        host.StepFrames(1);
        // The flag is set after the starting frame, so the muted case tests a component that has
        // started and not one that never did.
        watcher.Enabled = !disabled;

        foreach (var w in writes)
        {
            count.Value = w;
        }

        Assert.Equal(expected, fired());
    }

    [Fact]
    public void OnEqualFloat_is_muted_by_its_own_object_and_not_by_its_parent()
    {
        using var host = HeadlessHost.Create();
        var count = Probe.Float(0f);
        var parent = host.World.CreateObject("parent");
        var obj = host.World.CreateObject("watcher", parent);
        obj.AddComponent<OnEqualFloat>().list.Add(new EqualFloat { equalValue = 3f, variables = { count }, action = Probe.Counting(out var fired) });
        host.StepFrames(1);

        // An inactive parent leaves the object's own flag on, so the write is counted. Clearing
        // the object's own flag then mutes the second write and the count stays at 1.
        parent.SetActive(false);
        count.Value = 3f;
        Assert.Equal(1, fired());

        parent.SetActive(true);
        obj.SetActive(false);
        count.Value = 3f;
        Assert.Equal(1, fired());
    }

    [Fact]
    public void An_unset_variable_in_a_list_is_reported_and_the_others_still_react()
    {
        using var host = HeadlessHost.Create();
        var flag = new BoolVariable();
        var obj = host.World.CreateObject("watcher");
        // The null stands before flag, so a loop that stopped at the unset entry would never reach
        // the variable that still has to react.
        obj.AddComponent<OnEqualBool>().list.Add(new EqualBool { equalValue = true, variables = { null!, flag }, action = Probe.Counting(out var equal) });
        obj.AddComponent<OnVariableChanged>().list.Add(new VariableAction { message = { null!, flag }, action = Probe.Counting(out var changed) });
        host.StepFrames(1);

        flag.Value = true;

        Assert.Equal((1, 1), (equal(), changed()));
        // One error from each component for its own null entry.
        Assert.Equal(2, Probe.Errors(host.World));
    }
}
