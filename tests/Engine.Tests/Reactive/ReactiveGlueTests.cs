/*
 * Checks how R3 observables behave inside the engine: watched values, the world's message broker,
 * failing subscribers and reactive lists. The watcher depends on frames, so its test steps the
 * host between changes, while the broker, subjects and lists deliver during the call that
 * publishes. Each test gathers what subscribers saw in a local list or counter and compares it in
 * order.
 */
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Reactive;

namespace Vantrel.Engine.Tests.Reactive;

public sealed class ReactiveGlueTests
{
    private sealed class Box
    {
        public int Value;
    }

    /// <summary>
    /// Values are compared once per frame, not on each write. Going 1, 2, 1 within a frame reports
    /// nothing, 4 then 5 reports only 5, and the extra second frame adds no repeat.
    /// </summary>
    [Fact]
    public void A_watched_value_reports_at_once_then_once_per_frame_when_it_differs()
    {
        using var host = HeadlessHost.Create();
        var box = new Box { Value = 1 };
        var seen = new List<int>();
        Watch.EveryValueChanged(box, b => b.Value).Subscribe(seen.Add);
        Assert.Equal(new[] { 1 }, seen);

        box.Value = 2;
        box.Value = 1;
        host.StepFrames(1);
        Assert.Equal(new[] { 1 }, seen);

        box.Value = 3;
        host.StepFrames(1);
        box.Value = 4;
        box.Value = 5;
        host.StepFrames(2);
        Assert.Equal(new[] { 1, 3, 5 }, seen);
    }

    /// <summary>
    /// The nested Publish(2) runs to its end inside the first subscriber's handling of 1, so a2 and
    /// b2 come before b1. The i == 1 test keeps the handler from publishing without end, and the
    /// string subscriber hears none of the integers.
    /// </summary>
    [Fact]
    public void The_broker_delivers_in_order_and_nested_publishes_at_once()
    {
        using var host = HeadlessHost.Create();
        var broker = host.World.Broker;
        var log = new List<string>();
        broker.Receive<int>().Subscribe(i =>
        {
            log.Add($"a{i}");
            if (i == 1)
            {
                broker.Publish(2);
            }
        });
        broker.Receive<int>().Subscribe(i => log.Add($"b{i}"));
        broker.Receive<string>().Subscribe(s => log.Add(s));

        broker.Publish(1);

        Assert.Equal(new[] { "a1", "a2", "b2", "b1" }, log);
    }

    /// <summary>
    /// The subject is a plain R3 one that is never handed to the host, yet its failures must arrive
    /// there. Two exceptions for two values also show that the throwing subscriber stays
    /// subscribed.
    /// </summary>
    [Fact]
    public void A_throwing_subscriber_is_reported_and_delivery_goes_on()
    {
        using var host = HeadlessHost.Create();
        host.DeclareException<InvalidOperationException>();
        var subject = new Subject<int>();
        var after = 0;
        subject.Subscribe(_ => throw new InvalidOperationException("bad subscriber"));
        subject.Subscribe(_ => after++);

        subject.OnNext(1);
        subject.OnNext(2);

        Assert.Equal(2, after);
        Assert.Equal(2, host.Exceptions.Count);
        Assert.True(host.World.Log.Contains(Diagnostics.LogLevel.Error, "bad subscriber"));
    }

    /// <summary>
    /// Each handler reads list.Count while it runs, which shows the list has already changed.
    /// Inserting "b" at 0 moves "a" to index 1, hence "-a@1". Removing a missing item publishes
    /// nothing, and Clear publishes only the new count, with no removal per item.
    /// </summary>
    [Fact]
    public void A_reactive_list_publishes_after_it_changed()
    {
        var list = new ReactiveList<string>();
        var events = new List<string>();
        list.ObserveAdd().Subscribe(e => events.Add($"+{e.Value}@{e.Index} n={list.Count}"));
        list.ObserveRemove().Subscribe(e => events.Add($"-{e.Value}@{e.Index} n={list.Count}"));
        list.ObserveCountChanged().Subscribe(c => events.Add($"#{c}"));

        list.Add("a");
        list.Insert(0, "b");
        list.Remove("a");
        list.Remove("missing");
        list.Clear();

        Assert.Equal(new[] { "+a@0 n=1", "#1", "+b@0 n=2", "#2", "-a@1 n=1", "#1", "#0" }, events);
    }
}
