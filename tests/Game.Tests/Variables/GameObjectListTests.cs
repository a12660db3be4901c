/*
 * Checks which objects a GameObjectList holds after adds, removes, a clear and inserts by child
 * index, and what gets logged when a call is refused. Each test creates its own headless host, so
 * the objects, the broker and the log it inspects belong to that host's world. Probe supplies the
 * broker recorder and the error count that are compared at the end.
 */
using R3;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Variables;

public sealed class GameObjectListTests
{
    [Fact]
    public void Add_and_Remove_keep_one_entry_per_object_and_notify_nobody()
    {
        using var host = HeadlessHost.Create();
        var list = new GameObjectList();
        var a = host.World.CreateObject("a");
        var b = host.World.CreateObject("b");
        var heard = 0;
        list.Changed.Subscribe(_ => heard++);
        var raised = Probe.Raised(host.World);

        list.Add(a);
        list.Add(b);
        // The repeated Add must leave the first entry where it is: the result is a, b and not a,
        // b, a or b, a.
        list.Add(a);
        Assert.Equal(new[] { a, b }, list.List);

        // Removing an object that was never added changes nothing and, as the error count at the
        // end shows, is not an error either.
        list.Remove(host.World.CreateObject("absent"));
        list.Remove(a);
        Assert.Equal(new[] { b }, list.List);

        list.Clear();
        Assert.Empty(list.List);
        Assert.Equal(0, heard);
        Assert.Empty(raised);
        Assert.Equal(0, Probe.Errors(host.World));
    }

    [Fact]
    public void A_destroyed_item_can_still_be_removed()
    {
        using var host = HeadlessHost.Create();
        var list = new GameObjectList();
        var unit = host.World.CreateObject("unit");
        list.Add(unit);
        host.World.Destroy(unit);
        host.StepFrames(1);

        list.Remove(unit);

        Assert.Empty(list.List);
    }

    [Fact]
    public void InsertUsingChildIndex_puts_an_item_at_its_sibling_index_once()
    {
        using var host = HeadlessHost.Create();
        var parent = host.World.CreateObject("points");
        var children = Enumerable.Range(0, 3).Select(i => host.World.CreateObject($"p{i}", parent)).ToArray();
        var others = new[] { host.World.CreateObject("x"), host.World.CreateObject("y") };
        var list = new GameObjectList();
        list.Add(others[0]);
        list.Add(others[1]);

        // children[2] has sibling index 2 and the list holds two items, so the index equals the
        // count and the insert lands at the end. The repeated call must not add a second entry.
        list.InsertUsingChildIndex(children[2]);
        list.InsertUsingChildIndex(children[2]);

        Assert.Equal(new[] { others[0], others[1], children[2] }, list.List);
        list.InsertUsingChildIndex(children[0]);
        Assert.Equal(new[] { children[0], others[0], others[1], children[2] }, list.List);
        Assert.Equal(0, Probe.Errors(host.World));
    }

    [Fact]
    public void InsertUsingChildIndex_past_the_count_is_rejected_and_the_list_is_unchanged()
    {
        using var host = HeadlessHost.Create();
        var parent = host.World.CreateObject("points");
        host.World.CreateObject("p0", parent);
        host.World.CreateObject("p1", parent);
        var third = host.World.CreateObject("p2", parent);
        var list = new GameObjectList { Name = "points" };
        list.Add(host.World.CreateObject("x"));

        // Index 2 against a count of 1 would leave a gap, so the call is refused with one error.
        // An index equal to the count is still accepted, as the test above relies on.
        list.InsertUsingChildIndex(third);

        Assert.Single(list.List);
        var error = Assert.Single(host.World.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("'p2' has child index 2, past the 1 items", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Adding_no_object_is_an_error_and_leaves_the_list_unchanged()
    {
        using var host = HeadlessHost.Create();
        var list = new GameObjectList();
        var gone = host.World.CreateObject("gone");
        host.World.Destroy(gone);
        host.StepFrames(1);

        // Four calls but three errors: the three attempts to add are refused with one each, which
        // leaves none for Remove(null).
        list.Add(null);
        list.InsertUsingChildIndex(null);
        list.Add(gone);
        list.Remove(null);

        Assert.Empty(list.List);
        Assert.Equal(3, Probe.Errors(host.World));
    }
}
